using System.Numerics;
using SnowClear.Game.Machines;
using SnowClear.Game.State;
using SnowClear.Platform.Kits.VehicleKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;
using static SnowClear.Game.Content.ModelKit;

namespace SnowClear.Game.Content;

/// <summary>
/// A guard rail round the edge of the playable square, with tall invisible walls behind it so no
/// machine drives off the ground, and the <see cref="MachineRecovery"/> that sets back up any
/// machine that still gets lost (through the ground, or tipped onto its roof).
/// </summary>
public static class MapEdges
{
    /// <summary>Rail posts stand this far apart; each stretch between two is one rail piece and one wall piece.</summary>
    public const float Span = 30f;

    /// <summary>The rail stands this far inside the ground's edge.</summary>
    public const float Inset = 2f;

    public const float WallThickness = 4f;

    /// <summary>How far above the highest ground of a stretch its invisible wall reaches.</summary>
    public const float WallHeight = 8f;

    /// <param name="machines">The machines to keep on the map; null takes every machine in the scene so far.</param>
    /// <param name="centre">Centre of the ground (x, z).</param>
    /// <param name="halfSize">Half the side of the square ground.</param>
    /// <param name="ground">Ground height at (x, z); flat ground at 0 when null.</param>
    public static MachineRecovery Build(Scene scene, Palette p, Vector2 centre, float halfSize,
        Func<float, float, float>? ground = null, IEnumerable<VehicleController>? machines = null)
    {
        machines ??= scene.Objects.Select(o => o.GetComponent<VehicleController>()).OfType<VehicleController>().ToArray();
        ground ??= static (_, _) => 0f;
        var root = scene.CreateObject("Map edge");
        float rail = halfSize - Inset;
        int spans = Math.Max(1, (int)MathF.Ceiling(2f * rail / Span));
        float step = 2f * rail / spans;
        // Each side runs from one corner to the next; along it, "out" points off the map.
        (Vector2 From, Vector2 Along, Vector2 Out)[] sides =
        [
            (new(-rail, -rail), Vector2.UnitX, -Vector2.UnitY),
            (new(rail, -rail), Vector2.UnitY, Vector2.UnitX),
            (new(rail, rail), -Vector2.UnitX, Vector2.UnitY),
            (new(-rail, rail), -Vector2.UnitY, -Vector2.UnitX),
        ];
        foreach (var (from, along, outward) in sides)
        {
            for (int i = 0; i < spans; i++)
            {
                var a = centre + from + (along * (step * i));
                var b = a + (along * step);
                float ha = ground(a.X, a.Y), hb = ground(b.X, b.Y);
                Box(scene, "Rail post", root, p.Steel, new Vector3(a.X, ha + 0.5f, a.Y), new Vector3(0.18f, 1.0f, 0.18f));

                // The rail itself, tilted to follow the ground between its posts.
                var mid = (a + b) * 0.5f;
                float yaw = MathF.Atan2(along.X, along.Y) * (180f / MathF.PI);
                float pitch = -MathF.Atan2(hb - ha, step) * (180f / MathF.PI);
                float length = MathF.Sqrt((step * step) + ((hb - ha) * (hb - ha)));
                Box(scene, "Rail", root, p.WarningStripe, new Vector3(mid.X, ((ha + hb) * 0.5f) + 0.8f, mid.Y),
                    new Vector3(0.12f, 0.3f, length), new Vector3(pitch, yaw, 0f));

                // Behind it, a wall no machine climbs or tips over.
                float low = MathF.Min(ha, hb) - 4f, high = MathF.Max(ha, hb) + WallHeight;
                var wallAt = mid + (outward * (WallThickness * 0.5f));
                var wall = Node(scene, "Edge wall", root, new Vector3(wallAt.X, (low + high) * 0.5f, wallAt.Y), new Vector3(0f, yaw, 0f));
                wall.AddComponent(new BoxCollider { Size = new Vector3(WallThickness, high - low, step + WallThickness) });
            }
        }

        var canvas = UiBuilder.Canvas(scene, "Map edge notice", sortOrder: 5).SceneObject;
        var notice = UiBuilder.Panel(canvas, "Recovered", new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(420f, 56f), new Color(0.05f, 0.1f, 0.2f, 0.85f)).SceneObject;
        var label = UiBuilder.Label(notice, "Text", Words.Get("machine.recovered"), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 50f), 24);
        label.Bold = true;

        var recovery = new MachineRecovery
        {
            Machines = [.. machines],
            Centre = centre,
            HalfSize = halfSize - Inset,
            GroundHeight = ground,
            Notice = notice,
        };
        root.AddComponent(recovery);
        return recovery;
    }
}
