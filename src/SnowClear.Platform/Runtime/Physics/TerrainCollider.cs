using System.Numerics;
using Jitter2.Collision.Shapes;
using SnowClear.Platform.Runtime.Terrains;

namespace SnowClear.Platform.Runtime.Physics;

/// <summary>
/// Collision for a height-map terrain. It reads the heights directly, so an edit is seen by the
/// very next step and ray cast; bodies over an edited patch are woken and drop their old contacts.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private TerrainData? _data;

    /// <summary>The data to collide with; by default that of the <see cref="Terrain"/> on the same object.</summary>
    public TerrainData? TerrainData
    {
        get => _data ?? SceneObject?.GetComponent<Terrain>()?.TerrainData;
        set
        {
            _data = value;
            ShapeChanged();
        }
    }

    internal TerrainProxy? Proxy;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale)
    {
    }

    protected internal override Component CloneForTemplate()
    {
        var copy = (TerrainCollider)base.CloneForTemplate();
        copy.Proxy = null;
        return copy;
    }
}
