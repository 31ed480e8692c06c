using System.Numerics;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;

namespace SnowClear.Game.Hunting;

/// <summary>
/// The level's blood drops, made once and laid in turn: a wounded deer drops one every few
/// metres and the oldest is taken up again when all are down. Each sits on the snow under the
/// spot, so the trail can be followed over a bank.
/// </summary>
public class BloodTrail : Script
{
    /// <summary>The drops, inactive until laid.</summary>
    public SceneObject[] Drops = [];

    /// <summary>Layers a drop may lie on (the ground and what stands on it, not the animals' zones).</summary>
    public int GroundMask = ~HitZone.LayerMask;

    private int _next;

    /// <summary>Drops laid so far, over the level.</summary>
    public int Laid { get; private set; }

    /// <summary>Lays the next drop on the ground under <paramref name="at"/>; returns where it lies.</summary>
    public Vector3 Drop(Vector3 at, Transform? skip = null)
    {
        if (Drops.Length == 0)
        {
            return at;
        }
        Vector3 point = at;
        Vector3 normal = Vector3.UnitY;
        var from = at + new Vector3(0f, 1.5f, 0f);
        if (Physics.Raycast(from, -Vector3.UnitY, out var ground, 4f, GroundMask) && (skip == null || !ground.Collider.Transform.IsChildOf(skip)))
        {
            point = ground.Point;
            normal = ground.Normal;
        }
        var drop = Drops[_next];
        _next = (_next + 1) % Drops.Length;
        Laid++;
        drop.Transform.Position = point + (normal * 0.012f);
        // Each drop turned its own way, so a trail does not look stamped.
        float turn = (Laid * 137.5f) % 360f;
        drop.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * Mathf.Deg2Rad);
        drop.SetActive(true);
        return point;
    }

    /// <summary>The drops lying now.</summary>
    public int Lying()
    {
        int n = 0;
        foreach (var d in Drops)
        {
            if (d.ActiveSelf)
            {
                n++;
            }
        }
        return n;
    }
}
