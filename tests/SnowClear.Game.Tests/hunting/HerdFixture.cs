using System.Numerics;
using SnowClear.Game.Content.Demos;
using SnowClear.Game.Content.Hunting;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Hunting;

/// <summary>The forest with the hunter in sight of the level-10 herd (of the forest's kinds unless given others), run headless.</summary>
internal sealed class HerdFixture
{
    public required HeadlessHost Host;
    public required ForestMap Forest;
    public required HunterParts Hunter;
    public required HerdParts Herd;

    public static HerdFixture Build(IReadOnlyList<AnimalKind>? kinds = null)
    {
        GameStatics.Reset();
        (ForestMap, HunterParts, HerdParts)? parts = null;
        var host = TestHost.With(scene => parts = HerdDemoScene.BuildHunt(scene, kinds));
        host.Step();
        var (forest, hunter, herd) = parts!.Value;
        return new HerdFixture { Host = host, Forest = forest, Hunter = hunter, Herd = herd };
    }

    public IEnumerable<SceneObject> LivingDeer => Host.Runtime.FindAllWithTag(DeerModel.Tag);

    /// <summary>Turns the hunter's eye on <paramref name="point"/>, pulls the trigger and waits for the bullet to land.</summary>
    public bool ShootAt(Vector3 point)
    {
        bool fired = PullTrigger(point);
        Host.RunUntil(() => Hunter.Rifle.InFlight == 0, 120);
        return fired;
    }

    /// <summary>Turns the hunter's eye on <paramref name="point"/> and pulls the trigger; the bullet is still in the air.</summary>
    public bool PullTrigger(Vector3 point)
    {
        Host.RunUntil(() => Hunter.Rifle.Ready && Hunter.Rifle.Loaded, 200);
        Hunter.Camera.Transform.LookAt(point);
        return Hunter.Rifle.Fire();
    }
}
