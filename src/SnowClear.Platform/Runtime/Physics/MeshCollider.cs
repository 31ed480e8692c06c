using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SnowClear.Platform.Runtime.Physics;

/// <summary>
/// A triangle mesh in the object's local space. Meant for static scenery; on a rigid body it is
/// treated as a kinematic-only shape by the engine. UVs, when given, let ray casts report a texture coordinate.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            ShapeChanged();
        }
    }

    /// <summary>Three indices a triangle.</summary>
    public int[] Triangles
    {
        get => _indices;
        set
        {
            _indices = value ?? [];
            ShapeChanged();
        }
    }

    public Vector2[]? Uvs { get; set; }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        if (_indices.Length < 3 || _vertices.Length < 3)
        {
            return;
        }
        var verts = new JVector[_vertices.Length];
        for (int i = 0; i < verts.Length; i++)
        {
            verts[i] = (_vertices[i] * scale).ToJ();
        }
        int count = _indices.Length / 3 * 3;
        var mesh = new TriangleMesh(verts, _indices.AsSpan(0, count), false);
        into.AddRange(TriangleShape.CreateAllShapes(mesh));
    }

    /// <summary>Texture coordinate at a point of one triangle, from the mesh's UVs.</summary>
    internal Vector2 TextureCoordAt(TriangleShape triangle, Vector3 worldPoint)
    {
        if (Uvs == null || Uvs.Length != _vertices.Length)
        {
            return Vector2.Zero;
        }
        int t = triangle.Index * 3;
        if (t + 2 >= _indices.Length)
        {
            return Vector2.Zero;
        }
        int ia = _indices[t], ib = _indices[t + 1], ic = _indices[t + 2];
        triangle.GetWorldVertices(out JVector ja, out JVector jb, out JVector jc);
        Vector3 a = ja.ToNumerics(), b = jb.ToNumerics(), c = jc.ToNumerics();
        Vector3 v0 = b - a, v1 = c - a, v2 = worldPoint - a;
        float d00 = Vector3.Dot(v0, v0), d01 = Vector3.Dot(v0, v1), d11 = Vector3.Dot(v1, v1);
        float d20 = Vector3.Dot(v2, v0), d21 = Vector3.Dot(v2, v1);
        float denom = (d00 * d11) - (d01 * d01);
        if (MathF.Abs(denom) < 1e-12f)
        {
            return Uvs[ia];
        }
        float v = ((d11 * d20) - (d01 * d21)) / denom;
        float w = ((d00 * d21) - (d01 * d20)) / denom;
        float u = 1f - v - w;
        return (Uvs[ia] * u) + (Uvs[ib] * v) + (Uvs[ic] * w);
    }
}
