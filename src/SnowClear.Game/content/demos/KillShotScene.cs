using System.Numerics;
using SnowClear.Game.Content.Hunting;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Content.Demos;

/// <summary>What <see cref="KillShotScene.Build"/> made.</summary>
public sealed record KillShotParts(HunterParts Hunter, BulletCamParts BulletCam, SceneObject Stag, SceneObject NearStag);

/// <summary>
/// The rifle range with the bullet camera and two of the forest's stags, side on: one straight down the
/// hunter's line of sight 60 units out with its head at eye height (one shot from the start is a
/// head shot: docs/scripts/kill-shot-head.txt), and a wounded one 30 units out, 20 degrees to the
/// right (docs/scripts/kill-shot-body.txt turns to it and takes it with a body shot).
/// </summary>
public static class KillShotScene
{
    public const string Name = "KillShot";
    public const float StagDistance = 60f;
    public const float NearStagDistance = 30f;
    public const float NearStagBearing = 20f;

    public static SceneDefinition Definition => new(Name, s => Build(s));

    public static KillShotParts Build(Scene scene)
    {
        var hunter = RifleRangeScene.BuildRange(scene);
        var bulletCam = BulletCamBuilder.Build(scene, hunter);
        var corpse = StandInStag.Corpse(scene);
        // Facing +x: the head sits on the line from the hunter's eye along +z.
        var stag = StandInStag.Build(scene, "Stag", new Vector3(-StandInStag.HeadForward, 0f, StagDistance), 90f, corpse, 100f);
        float b = NearStagBearing * Mathf.Deg2Rad;
        var near = StandInStag.Build(scene, "Near stag", new Vector3(MathF.Sin(b), 0f, MathF.Cos(b)) * NearStagDistance, 90f, corpse, 60f);
        return new KillShotParts(hunter, bulletCam, stag, near);
    }
}
