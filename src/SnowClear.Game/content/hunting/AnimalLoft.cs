using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.Content.Hunting;

/// <summary>
/// One cross-section of a lofted body: an ellipse round <see cref="Centre"/> of half-width
/// <see cref="Width"/> and half-depth <see cref="Depth"/>, hanging on bone <see cref="Bone"/>, or
/// blended toward <see cref="Blend"/> by <see cref="BlendWeight"/>.
/// </summary>
internal readonly record struct Ring(Vector3 Centre, float Width, float Depth, int Bone, int Blend = -1, float BlendWeight = 0f, Color32? Paint = null);

/// <summary>
/// Builds an animal as smooth tubes lofted through cross-sections (trunk, neck, head, legs, ears,
/// tail, antlers), coloured per vertex, darker on the back and lighter underneath, with each
/// vertex weighted to its bones; <see cref="Finish"/> hangs the mesh as a skin on the skeleton.
/// </summary>
internal sealed class AnimalLoft
{
    private static readonly Material s_painted = new("Animal", new Color(1f, 1f, 1f));
    private readonly List<Vector3> _vertices = [];
    private readonly List<Color32> _colours = [];
    private readonly List<int> _boneA = [];
    private readonly List<int> _boneB = [];
    private readonly List<float> _weightB = [];
    private readonly List<int> _indices = [];
    private readonly AnimalLoft? _far;

    /// <param name="withFar">Also build a body of fewer sides for the renderer to bend when the animal is far off.</param>
    public AnimalLoft(bool withFar = false) => _far = withFar ? new AnimalLoft() : null;

    /// <summary>
    /// A tube through <paramref name="rings"/> with <paramref name="sides"/> vertices a ring, coloured
    /// <paramref name="top"/> on its upper side and <paramref name="under"/> below; closed at both ends.
    /// <paramref name="across"/> is the rings' width axis (the animal's side for a trunk or leg).
    /// </summary>
    /// <paramref name="minor"/> tubes (eyes, small tines) are left out of the far body.
    public void Tube(ReadOnlySpan<Ring> rings, int sides, Color32 top, Color32 under, Vector3 across, Color32? tip = null, bool minor = false)
    {
        if (_far != null && !minor)
        {
            _far.Tube(rings, sides >= 7 ? sides - 3 : Math.Max(3, sides - 2), top, under, across, tip);
        }
        int first = _vertices.Count;
        var lastUp = Vector3.UnitY;
        for (int r = 0; r < rings.Length; r++)
        {
            var ring = rings[r];
            var along = Vector3.Normalize(rings[Math.Min(r + 1, rings.Length - 1)].Centre - rings[Math.Max(r - 1, 0)].Centre);
            var side = across - (Vector3.Dot(across, along) * along);
            side = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) : Vector3.Normalize(Vector3.Cross(along, Vector3.UnitY + new Vector3(0.01f, 0f, 0f)));
            var up = Vector3.Normalize(Vector3.Cross(along, side));
            // The first ring's up axis leans to the world's up (or forward for an upright tube), so the
            // darker side is the back; each next ring keeps to its neighbour's, or the tube would twist.
            if (r == 0 ? Vector3.Dot(up, Vector3.UnitY) + (0.01f * Vector3.Dot(up, Vector3.UnitZ)) < 0f : Vector3.Dot(up, lastUp) < 0f)
            {
                up = -up;
            }
            lastUp = up;
            var colourEnd = tip is { } t && r == rings.Length - 1 ? t : (Color32?)null;
            for (int k = 0; k < sides; k++)
            {
                float a = 2f * MathF.PI * k / sides;
                float sin = MathF.Sin(a);
                var p = ring.Centre + (side * (MathF.Cos(a) * ring.Width)) + (up * (sin * ring.Depth));
                float light = Mathf.Clamp01(0.5f - (sin * 0.9f));
                Add(p, ring.Paint ?? colourEnd ?? Mix(top, under, light * light), ring);
            }
        }
        for (int r = 0; r + 1 < rings.Length; r++)
        {
            for (int k = 0; k < sides; k++)
            {
                int a = first + (r * sides) + k;
                int b = first + (r * sides) + ((k + 1) % sides);
                int c = a + sides;
                int d = b + sides;
                var outward = _vertices[a] - rings[r].Centre;
                Triangle(a, c, b, outward);
                Triangle(b, c, d, outward);
            }
        }
        Cap(rings[0], first, sides, -1f, rings, tip: null, top, under);
        Cap(rings[^1], first + ((rings.Length - 1) * sides), sides, 1f, rings, tip, top, under);
    }

    private void Cap(Ring ring, int start, int sides, float direction, ReadOnlySpan<Ring> rings, Color32? tip, Color32 top, Color32 under)
    {
        var along = Vector3.Normalize(rings[^1].Centre - rings[0].Centre) * direction;
        // A rounded end: the centre pokes out a little past the last ring.
        var centre = ring.Centre + (along * (0.45f * MathF.Min(ring.Width, ring.Depth)));
        int c = Add(centre, ring.Paint ?? tip ?? Mix(top, under, 0.3f), ring);
        for (int k = 0; k < sides; k++)
        {
            int a = start + k;
            int b = start + ((k + 1) % sides);
            Triangle(a, b, c, along);
        }
    }

    private int Add(Vector3 p, Color32 colour, in Ring ring)
    {
        _vertices.Add(p);
        _colours.Add(colour);
        _boneA.Add(ring.Bone);
        _boneB.Add(ring.Blend < 0 ? ring.Bone : ring.Blend);
        _weightB.Add(ring.Blend < 0 ? 0f : ring.BlendWeight);
        return _vertices.Count - 1;
    }

    private void Triangle(int a, int b, int c, Vector3 outward)
    {
        // Clockwise seen from outside, as the renderer's front faces are.
        if (Vector3.Dot(Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]), outward) < 0f)
        {
            (b, c) = (c, b);
        }
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    private static Color32 Mix(Color32 a, Color32 b, float t)
        => new((byte)(a.R + ((b.R - a.R) * t)), (byte)(a.G + ((b.G - a.G) * t)), (byte)(a.B + ((b.B - a.B) * t)), 255);

    /// <summary>The mesh in the rest pose, smooth-shaded.</summary>
    public Mesh Build(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = [.. _vertices],
            Colors = [.. _colours],
            Triangles = [.. _indices],
        };
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>
    /// Hangs the body as a skin under <paramref name="root"/> on <paramref name="bones"/> (in the
    /// order the rings number them), as they stand now: the rest pose.
    /// </summary>
    public SkinnedMesh Finish(Scene t, string name, SceneObject root, Transform[] bones)
    {
        var mesh = Build(name);
        var skin = ModelKit.Part(t, "Skin", root, mesh, s_painted, Vector3.Zero);
        var skinned = skin.AddComponent<SkinnedMesh>();
        skinned.Bind(mesh, bones, [.. _boneA], [.. _boneB], [.. _weightB]);
        if (_far != null)
        {
            skinned.BindFar(_far.Build(name + " far"), [.. _far._boneA], [.. _far._boneB], [.. _far._weightB]);
        }
        return skinned;
    }
}
