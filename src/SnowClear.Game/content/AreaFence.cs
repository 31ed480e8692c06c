using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;

namespace SnowClear.Game.Content;

/// <summary>
/// Invisible walls round a square of ground, for the scenes whose walkers and loose bodies would
/// otherwise go over its edge and fall for ever.
/// </summary>
public static class AreaFence
{
    public const float Thickness = 2f;

    /// <param name="centre">Centre of the fenced square (x, z).</param>
    /// <param name="halfSize">Half its side: the walls' inner faces stand here.</param>
    /// <param name="low">Bottom of the walls, below the lowest ground.</param>
    /// <param name="high">Top of the walls, above anything thrown.</param>
    public static SceneObject Build(Scene scene, Vector2 centre, float halfSize, float low, float high)
    {
        var root = scene.CreateObject("Area fence");
        float h = high - low, across = (2f * halfSize) + (2f * Thickness);
        for (int i = 0; i < 4; i++)
        {
            bool alongX = i < 2;
            float s = (i % 2 == 0 ? -1f : 1f) * (halfSize + (Thickness * 0.5f));
            var side = scene.CreateObject("Fence", root);
            side.Transform.Position = alongX ? new Vector3(centre.X, low + (h * 0.5f), centre.Y + s) : new Vector3(centre.X + s, low + (h * 0.5f), centre.Y);
            side.AddComponent(new BoxCollider { Size = alongX ? new Vector3(across, h, Thickness) : new Vector3(Thickness, h, across) });
        }
        return root;
    }
}
