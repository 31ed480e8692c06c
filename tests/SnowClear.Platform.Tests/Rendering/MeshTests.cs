/*
 * Checks the geometry that MeshBuilder produces and the bookkeeping Mesh does when it is edited.
 * The shape tests take a name from Shapes, turn it into a mesh with Build, and test array sizes,
 * index ranges, winding and facing; Closed picks the facing rule. Other tests follow Version,
 * TopologyVersion and OnlyMovedSince through edits, since a renderer relies on them to know how
 * much to upload again. Arrays are edited in place, so a Mark call has to follow before versions
 * and bounds reflect the edit.
 */
using System.Numerics;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Platform.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Names are passed instead of meshes so that each case reads clearly in test output; a new
    /// name also needs an arm in Build, which otherwise throws.
    /// </summary>
    public static TheoryData<string> Shapes => ["box", "sphere", "cylinder", "cone", "capsule", "plane", "bumpy plane"];

    private static Mesh Build(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(2f, 1f, 3f),
        "sphere" => MeshBuilder.Sphere(1.5f, 16, 10),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 12),
        "cone" => MeshBuilder.Cone(1f, 2f, 12),
        "capsule" => MeshBuilder.Capsule(0.5f, 3f, 12, 6),
        "plane" => MeshBuilder.Plane(10f, 6f, 5, 3),
        "bumpy plane" => MeshBuilder.Plane(10f, 10f, 8, 8, (x, z) => MathF.Sin(x) * MathF.Cos(z) * 0.5f),
        _ => throw new ArgumentException(shape),
    };

    /// <summary>
    /// Planes have no inside, so the outward test does not apply to them.
    /// </summary>
    private static bool Closed(string shape) => shape is not ("plane" or "bumpy plane");

    [Theory]
    [MemberData(nameof(Shapes))]
    public void BuildersMakeWholeTrianglesWithinTheVertexRangeAndFullArrays(string shape)
    {
        var mesh = Build(shape);

        Assert.True(mesh.VertexCount > 0);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uv.Length);
        // Colours are expected even from builders that are given none, so code may index the
        // arrays in parallel.
        Assert.Equal(mesh.VertexCount, mesh.Colors.Length);
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var indices = mesh.GetIndices(s);
            Assert.Equal(0, indices.Length % 3);
            Assert.All(indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        }
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        // The small margin absorbs rounding between stored vertices and the computed bounds.
        Assert.All(mesh.Vertices, v => Assert.True(Inside(mesh.Bounds, v, 1e-4f), $"{v} outside {mesh.Bounds}"));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TrianglesWindClockwiseTowardsTheirVertexNormals(string shape)
    {
        var mesh = Build(shape);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product of the two edges from the first corner gives the face direction.
            // Swapping the last two corners would negate it, so its sign reveals the winding.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // The squared length of 1e-12 means a cross product of length 1e-6. Below that the
            // direction is too uncertain for the sign test to mean anything.
            Assert.True(face.LengthSquared() > 1e-12f, $"{shape}: degenerate triangle {i / 3}");
            // The sum is not divided by three, because only the sign of the dot product is used.
            var avg = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, avg) > 0f, $"{shape}: triangle {i / 3} faces away from its normals");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ClosedShapesFaceOutwardAndPlanesFaceUp(string shape)
    {
        var mesh = Build(shape);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        if (Closed(shape))
        {
            // Every closed builder shape is convex, so each face must point away from the centre.
            foreach (var (a, b, c) in Triangles(t))
            {
                var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
                var centroid = (v[a] + v[b] + v[c]) / 3f;
                // The slightly negative limit tolerates rounding.
                Assert.True(Vector3.Dot(face, centroid - mesh.Bounds.Center) > -1e-5f, $"{shape}: a triangle at {centroid} faces inward");
            }
        }
        else
        {
            // A unit normal with Y above 0.5 leans less than 60 degrees from up. The bumpy surface
            // has a slope of at most 0.5, so its exact normals stay near 0.89 or higher.
            Assert.All(mesh.Normals, nn => Assert.True(nn.Y > 0.5f));
        }
    }

    [Fact]
    public void RecalculateNormalsRecoversABuildersNormals()
    {
        var sphere = MeshBuilder.Sphere(2f, 20, 14);
        // The clone keeps the built normals for comparison even if recalculation writes into the
        // same array.
        var built = (Vector3[])sphere.Normals.Clone();

        sphere.RecalculateNormals();

        // Seams duplicate vertices, so only interior normals match closely; all still point outward.
        for (int i = 0; i < built.Length; i++)
        {
            // A dot product of 0.8 allows about 37 degrees of difference.
            Assert.True(Vector3.Dot(built[i], sphere.Normals[i]) > 0.8f, $"vertex {i}: {built[i]} vs {sphere.Normals[i]}");
        }
    }

    [Fact]
    public void VersionsTellAnInPlaceEditFromANewShape()
    {
        var mesh = MeshBuilder.Plane(4f, 4f, 2, 2);
        int version = mesh.Version, topology = mesh.TopologyVersion;

        // Writing into the array changes no version by itself; MarkChanged raises Version and
        // refreshes the bounds, so their top moves to 5.
        mesh.Vertices[0] = new Vector3(-2f, 5f, -2f);
        mesh.MarkChanged();
        Assert.True(mesh.Version > version);
        Assert.Equal(topology, mesh.TopologyVersion);
        Assert.Equal(5f, mesh.Bounds.Max.Y, 4);

        version = mesh.Version;
        // Assigning a shorter index list changes which triangles exist, so both counters must
        // rise.
        mesh.Triangles = mesh.Triangles[..3];
        Assert.True(mesh.Version > version);
        Assert.True(mesh.TopologyVersion > topology);
    }

    /// <summary>
    /// The cases are an incomplete triangle, an index past the last vertex and a negative index.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 99 })]
    [InlineData(new[] { 0, -1, 2 })]
    public void IndicesThatAreNotWholeTrianglesInRangeAreRefused(int[] indices)
    {
        var mesh = MeshBuilder.Box(1f, 1f, 1f);
        int topology = mesh.TopologyVersion;

        Assert.ThrowsAny<ArgumentException>(() => mesh.SetIndices(indices, 0));
        // A refused call must leave the topology counter alone, or a renderer would rebuild for
        // nothing.
        Assert.Equal(topology, mesh.TopologyVersion);
    }

    [Fact]
    public void AppendThroughAMirrorKeepsFacesOutward()
    {
        var b = new MeshBuilder();
        // Scaling X by -1 mirrors the box, which reverses its winding unless Append swaps corners.
        // The scale is applied before the translation, so the box ends up centred on (3, 0, 0).
        b.Append(MeshBuilder.Box(1f, 1f, 1f), Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(3f, 0f, 0f));
        var mesh = b.ToMesh();
        var v = mesh.Vertices;
        foreach (var (a, bb, c) in Triangles(mesh.Triangles))
        {
            var face = Vector3.Cross(v[bb] - v[a], v[c] - v[a]);
            Assert.True(Vector3.Dot(face, ((v[a] + v[bb] + v[c]) / 3f) - new Vector3(3f, 0f, 0f)) > 0f);
        }
    }

    private static IEnumerable<(int, int, int)> Triangles(int[] t)
    {
        // The bound stops before a trailing group of one or two indices, so this never reads past
        // the end.
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            yield return (t[i], t[i + 1], t[i + 2]);
        }
    }

    private static bool Inside(Bounds b, Vector3 p, float eps)
        => p.X >= b.Min.X - eps && p.Y >= b.Min.Y - eps && p.Z >= b.Min.Z - eps && p.X <= b.Max.X + eps && p.Y <= b.Max.Y + eps && p.Z <= b.Max.Z + eps;

    /// <summary>A skin's bend moves only positions and normals; any other change since asks for the whole mesh again.</summary>
    [Fact]
    public void OnlyMovedTellsABendFromAnyOtherEdit()
    {
        // Vertices are assigned first, so indices 0 to 2 name existing vertices when Triangles is
        // set.
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Triangles = [0, 1, 2] };
        int uploaded = mesh.Version;
        // With no edit since that version the answer is false, so a caller cannot read false as
        // proof of a full change.
        Assert.False(mesh.OnlyMovedSince(uploaded));
        mesh.Vertices[1] = new Vector3(2f, 0f, 0f);
        mesh.MarkMoved();
        Assert.True(mesh.OnlyMovedSince(uploaded));
        Assert.Equal(2f, mesh.Bounds.Max.X);
        mesh.MarkMoved();
        Assert.True(mesh.OnlyMovedSince(uploaded));
        mesh.Colors = [new(1, 2, 3), new(1, 2, 3), new(1, 2, 3)];
        // The colour edit came after the uploaded version, so a later MarkMoved must not hide it.
        mesh.MarkMoved();
        Assert.False(mesh.OnlyMovedSince(uploaded));
        int again = mesh.Version;
        mesh.MarkMoved();
        // Measured from a version taken after the colour edit, only a move has happened, so the
        // answer is true again.
        Assert.True(mesh.OnlyMovedSince(again));
        mesh.MarkChanged();
        Assert.False(mesh.OnlyMovedSince(again));
    }
}
