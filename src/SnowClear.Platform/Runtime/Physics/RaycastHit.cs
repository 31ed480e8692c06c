using System.Numerics;

namespace SnowClear.Platform.Runtime.Physics;

/// <summary>What a ray or sphere cast hit.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;

    /// <summary>Texture coordinate at the hit on a mesh collider with UVs; on terrain, the 0..1 map position.</summary>
    public Vector2 TextureCoord;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform? Transform => Collider?.Transform;
}

/// <summary>Layer masks: bit n set means layer n.</summary>
public static class LayerMask
{
    public const int Everything = -1;
    public const int Nothing = 0;

    public static int Of(params int[] layers)
    {
        int mask = 0;
        foreach (int l in layers)
        {
            mask |= 1 << Math.Clamp(l, 0, 31);
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => (mask & (1 << Math.Clamp(layer, 0, 31))) != 0;
}
