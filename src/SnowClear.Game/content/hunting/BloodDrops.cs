using System.Numerics;
using SnowClear.Game.Hunting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.Content.Hunting;

/// <summary>The level's blood trail: a ring of dark red splashes, flat on the snow, laid by wounded deer.</summary>
public static class BloodDrops
{
    public const int Count = 160;

    private static readonly Material s_blood = new("Blood drop", Color.FromBytes(132, 10, 14));
    private static readonly Material s_spatter = new("Blood spatter", Color.FromBytes(160, 22, 24));

    public static BloodTrail Build(Scene scene)
    {
        var root = scene.CreateObject("Blood trail");
        var drops = new SceneObject[Count];
        for (int i = 0; i < Count; i++)
        {
            // A splash and two specks beside it, a little different each.
            float size = 0.16f + (0.05f * (i % 3));
            var drop = ModelKit.Part(scene, $"Blood drop {i}", root, Meshes.UnitCylinder, s_blood, Vector3.Zero, default, new Vector3(size, 0.006f, size * 0.8f));
            ModelKit.Part(scene, "Speck", drop, Meshes.UnitCylinder, s_spatter, new Vector3(0.9f, 0f, 0.5f), default, new Vector3(0.35f, 1f, 0.3f));
            ModelKit.Part(scene, "Speck", drop, Meshes.UnitCylinder, s_spatter, new Vector3(-0.7f, 0f, -0.8f), default, new Vector3(0.25f, 1f, 0.25f));
            drop.SetActive(false);
            drops[i] = drop;
        }
        var trail = new BloodTrail { Drops = drops };
        root.AddComponent(trail);
        return trail;
    }
}
