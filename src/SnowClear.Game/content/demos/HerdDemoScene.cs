using System.Numerics;
using SnowClear.Game.Content.Hunting;
using SnowClear.Game.Content.Levels;
using SnowClear.Game.Hunting;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Content.Demos;

/// <summary>
/// The forest's animals for looking at them: the hunter stands in sight of the grazing herd and,
/// after <see cref="ShotTime"/> seconds, a scripted marksman turns to the nearest deer and shoots
/// it in the head, so the herd bolts and the corpse lies in the snow.
/// </summary>
public static class HerdDemoScene
{
    public const string Name = "HerdDemo";

    public const float ShotTime = 3f;

    public static SceneDefinition Definition => new(Name, Build);

    public static void Build(Scene scene)
    {
        var (_, hunter, herd) = BuildHunt(scene);
        hunter.Player.AddComponent(new Marksman { Rifle = hunter.Rifle, Look = hunter.Controller, Pool = herd.Herd });
        // Through the scope at its lowest power, so the herd fills the view.
        hunter.Rifle.ToggleZoom();
    }

    /// <summary>The forest, the hunter 36 units from the herd and looking at it, and the animals of level 10 (of <paramref name="kinds"/>, the forest's own when null).</summary>
    public static (ForestMap Forest, HunterParts Hunter, HerdParts Herd) BuildHunt(Scene scene, IReadOnlyList<AnimalKind>? kinds = null)
    {
        var p = new Palette();
        scene.Runtime.Time.FixedDeltaTime = 1f / 60f;
        RifleHud.Visible = true;
        var forest = ForestMap.Build(scene, p);
        var herdAt = forest.Trail[1];
        Vector3 from = herdAt + (Vector3.Normalize(forest.PlayerStart - herdAt) * 36f);
        from.Y = forest.GroundHeight(from.X, from.Z);
        Vector3 to = herdAt - from;
        float yaw = MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg;
        var hunter = HunterBuilder.Build(scene, from, yaw, 10);
        FPSInputControllerMobile.bulletCount = 10;
        var herd = HuntingHerd.Build(scene, forest, hunter, LevelCatalog.Get(10), kinds ?? AnimalKind.All);
        BloodDrops.Build(scene);
        return (forest, hunter, herd);
    }

    /// <summary>Turns the eye to the nearest deer's head and fires once.</summary>
    private sealed class Marksman : Script
    {
        public HuntingRifle? Rifle;
        public FirstPersonController? Look;
        public IReadOnlyList<SceneObject> Pool = [];
        private bool _fired;

        protected override void Update()
        {
            if (_fired || Time.Time < ShotTime || Rifle?.Camera == null)
            {
                return;
            }
            SceneObject? nearest = null;
            foreach (var d in Pool)
            {
                if (d.ActiveInHierarchy && (nearest == null || Vector3.DistanceSquared(d.Transform.Position, Transform.Position) < Vector3.DistanceSquared(nearest.Transform.Position, Transform.Position)))
                {
                    nearest = d;
                }
            }
            var chest = nearest?.Transform.Find("Neck/Head");
            if (chest == null)
            {
                return;
            }
            var eye = Rifle.Camera.Transform;
            Vector3 to = chest.Position - eye.Position;
            Look?.SetLook(MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg, -MathF.Asin(to.Y / to.Length()) * Mathf.Rad2Deg);
            eye.LookAt(chest.Position);
            _fired = Rifle.Fire();
        }
    }
}
