/*
 * Tests ExplodeMesh, which replaces an object with one flying fragment per triangle of its mesh.
 * Burst builds a scene holding a single such object, the first step makes the fragments, and
 * Fragments finds them by their "Tri" name prefix. Tests then check names, materials and corner
 * positions straight after that step, or run the host longer to watch drift and removal. Several
 * assertions rely on fragments being listed in triangle order.
 */
using System.Numerics;
using SnowClear.Game.Effects;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Effects;

public class ExplodeMeshTests
{
    /// <summary>
    /// White and black let a fragment's colour tell which sub-mesh it came from. Both materials are
    /// shared by the tests in this class, so fragments must not alter them.
    /// </summary>
    private static readonly Material Snow = new("Snow", Color.White);
    private static readonly Material Coal = new("Coal", Color.Black);

    /// <summary>A scene with one object carrying the mesh and an <see cref="ExplodeMesh"/>.</summary>
    private static HeadlessHost Burst(Mesh mesh, Material[] materials, Vector3 at, Vector3 euler, Vector3 scale)
        => TestHost.With(scene =>
        {
            var o = scene.CreateObject("Snowman");
            o.Transform.Position = at;
            o.Transform.EulerAngles = euler;
            o.Transform.LocalScale = scale;
            o.Layer = 10;
            o.AddComponent<MeshFilter>().SharedMesh = mesh;
            o.AddComponent<MeshRenderer>().SharedMaterials = materials;
            o.AddComponent<ExplodeMesh>();
        });

    /// <summary>
    /// Skips destroyed objects, so an empty list means the fragments are gone. Scene order is kept,
    /// which the name and corner checks depend on.
    /// </summary>
    private static List<SceneObject> Fragments(HeadlessHost host)
        => [.. host.Scene.Objects.Where(o => !o.IsDestroyed && o.Name.StartsWith("Tri", StringComparison.Ordinal))];

    /// <summary>
    /// Goes through the fragment's transform, so position, rotation and scale are all included in
    /// the result.
    /// </summary>
    private static Vector3[] WorldCorners(SceneObject o)
        => [.. o.GetComponent<MeshFilter>()!.SharedMesh!.Vertices.Select(v => o.Transform.TransformPoint(v))];

    [Fact]
    public void ACubeBecomesTwelveBothSidedTrianglesThatLeaveWithTheCubeAfterASecond()
    {
        var host = Burst(MeshBuilder.Box(1f, 1f, 1f), [Snow], new Vector3(0f, 5f, 0f), Vector3.Zero, Vector3.One);
        host.Step();
        var pieces = Fragments(host);
        // A box has six faces of two triangles each, hence Tri0 to Tri11.
        Assert.Equal(Enumerable.Range(0, 12).Select(i => "Tri" + i), pieces.Select(p => p.Name));
        Assert.Null(host.Scene.Objects.FirstOrDefault(o => o.Name == "Snowman" && !o.IsDestroyed));
        foreach (var p in pieces)
        {
            var mesh = p.GetComponent<MeshFilter>()!.SharedMesh!;
            // The second triple is the first one reversed, so the triangle also faces the other
            // way.
            Assert.Equal([0, 1, 2, 2, 1, 0], mesh.Triangles);
            Assert.NotNull(p.GetComponent<BoxCollider>());
            Assert.False(p.GetComponent<Rigidbody>()!.UseGravity);
            Assert.Equal(10, p.Layer);
        }

        // The two runs bracket the lifetime: the pieces still exist a little after 0.9 seconds and
        // are gone by a little after 1.1.
        host.RunSeconds(0.9f);
        Assert.Equal(12, Fragments(host).Count);
        host.RunSeconds(0.2f);
        Assert.Empty(Fragments(host));
    }

    [Fact]
    public void EachSubMeshNumbersItsOwnTrianglesAndPaintsThemWithItsOwnMaterial()
    {
        var b = new MeshBuilder();
        b.Append(MeshBuilder.Box(1f, 1f, 1f), Matrix4x4.Identity);
        b.SubMesh = 1;
        b.Append(MeshBuilder.Box(0.2f, 0.2f, 0.2f), Matrix4x4.CreateTranslation(0f, 1f, 0f));
        var mesh = b.ToMesh("Two parts");
        // Only the first four triangles of the coal part, so the two lists differ in length.
        mesh.SetIndices(mesh.GetIndices(1)[..12], 1);
        var host = Burst(mesh, [Snow, Coal], Vector3.Zero, Vector3.Zero, Vector3.One);
        host.Step();

        var pieces = Fragments(host);
        var names = pieces.Select(p => (p.Name, p.GetComponent<MeshRenderer>()!.SharedMaterial!.Color)).ToList();
        // Numbering restarts for each sub-mesh, so Tri0 to Tri3 occur twice, first in white and
        // then in black, sixteen pieces in all.
        var expected = Enumerable.Range(0, 12).Select(i => ("Tri" + i, Color.White))
            .Concat(Enumerable.Range(0, 4).Select(i => ("Tri" + i, Color.Black)));
        Assert.Equal(expected, names);
        // Copies of the material, not the object's own.
        Assert.DoesNotContain(pieces, p => p.GetComponent<MeshRenderer>()!.SharedMaterial == Snow || p.GetComponent<MeshRenderer>()!.SharedMaterial == Coal);
    }

    [Fact]
    public void TheXScaleAloneScalesEveryAxisAndTheTrianglesStartWhereTheObjectDrewThem()
    {
        // The expected corners are worked out by hand: scale by 2 on all axes, turn, then move.
        // The object's own scale is (2, 1, 1), so scaling each axis separately would give a
        // different shape.
        var cube = MeshBuilder.Box(1f, 1f, 1f);
        var at = new Vector3(3f, 2f, -4f);
        var euler = new Vector3(0f, 30f, 0f);
        var host = Burst(cube, [Snow], at, euler, new Vector3(2f, 1f, 1f));
        var turn = Rotations.Euler(0f, 30f, 0f);
        host.Step();

        var pieces = Fragments(host);
        var idx = cube.Triangles;
        for (int k = 0; k < pieces.Count; k++)
        {
            // Triangle k owns indices 3k to 3k + 2, so piece 4 is checked against indices 12, 13
            // and 14.
            var expected = Enumerable.Range(0, 3).Select(n => at + Vector3.Transform(cube.Vertices[idx[(k * 3) + n]] * 2f, turn));
            // One frame of drift at most: a few centimetres.
            foreach (var (got, want) in WorldCorners(pieces[k]).Zip(expected))
            {
                Assert.True(Vector3.Distance(got, want) < 0.1f, $"{pieces[k].Name}: {got} vs {want}");
            }
        }
        // A cube of side 2 on every axis, not 2 × 1 × 1.
        var all = pieces.SelectMany(WorldCorners).Select(p => Vector3.Transform(p - at, Quaternion.Inverse(turn))).ToList();
        Assert.Equal(2f, all.Max(p => p.Y) - all.Min(p => p.Y), 0.2f);
        Assert.Equal(2f, all.Max(p => p.Z) - all.Min(p => p.Z), 0.2f);
    }

    [Fact]
    public void FragmentsDriftOutwardWithoutFallingAndSpinAboutTheUpAxis()
    {
        var centre = new Vector3(0f, 10f, 0f);
        var host = Burst(MeshBuilder.Sphere(1f, 12, 8), [Snow], centre, Vector3.Zero, Vector3.One);
        host.Step();
        var pieces = Fragments(host);
        // Distances are taken after the first step, when the fragments exist, so the later
        // comparison measures only the drift since then.
        var start = pieces.ToDictionary(p => p, p => Vector3.Distance(p.Transform.Position, centre));
        float startY = pieces.Average(p => p.Transform.Position.Y);
        host.RunSeconds(0.5f);

        // Neighbours' boxes overlap at first and jostle a few near the poles; the rest fly out.
        int outward = pieces.Count(p => Vector3.Distance(p.Transform.Position, centre) > start[p] + 0.2f);
        // Integer division rounds the threshold down: 25 pieces would need 22.
        Assert.True(outward >= pieces.Count * 9 / 10, $"{outward} of {pieces.Count} flew outward");
        // More than 0.5 units in half a second means an average outward speed above one unit a
        // second.
        Assert.True(pieces.Average(p => Vector3.Distance(p.Transform.Position, centre) - start[p]) > 0.5f);
        // No gravity: on average the pieces neither sink nor rise.
        Assert.Equal(startY, pieces.Average(p => p.Transform.Position.Y), 0.3f);
        var spins = pieces.Select(p => p.GetComponent<Rigidbody>()!.AngularVelocity).ToList();
        // One piece turning faster than 0.5 about Y, in either direction, is enough.
        Assert.Contains(spins, w => MathF.Abs(w.Y) > 0.5f);
    }
}
