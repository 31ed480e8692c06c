/*
 * Checks the simplified meshes used at a distance and the rule that picks between them. Shape
 * builds a named test mesh, MeshLod.Simplify makes a copy for each cell size, and the copy is
 * measured against its source for triangle count, bounds, winding and colours. Facing supplies the
 * source's winding sign, so the inward-face check holds for either winding convention.
 */
using System.Numerics;
using SnowClear.Desktop.Rendering;
using SnowClear.Platform.Runtime.Rendering;
using Mesh = SnowClear.Platform.Runtime.Rendering.Mesh;

namespace SnowClear.Desktop.Tests;

/// <summary>
/// Coarse copies of meshes for the distance: fewer triangles, the same outline within a cell,
/// faces still facing out, hard edges and colours kept apart, and a level chosen only where a
/// cell is about a pixel on screen.
/// </summary>
public class MeshLodTests
{
    public static TheoryData<string> Shapes => ["Cylinder", "Cone", "Sphere", "Two-colour pine"];

    [Theory]
    [MemberData(nameof(Shapes))]
    public void CoarseCopiesDropTrianglesAndKeepShapeFacingAndColours(string shape)
    {
        var mesh = Shape(shape);
        float radius = mesh.Bounds.Extents.Length();
        foreach (float share in MeshLod.CellShares)
        {
            float cell = share * radius;
            var coarse = MeshLod.Simplify(mesh, cell);
            Assert.NotNull(coarse);
            Assert.True(coarse.Triangles.Length < mesh.Triangles.Length * (1f - MeshLod.MinSaving), $"{coarse.Triangles.Length / 3} of {mesh.Triangles.Length / 3} left at {share}");
            // Twelve indices are four triangles, the fewest that can close a solid.
            Assert.True(coarse.Triangles.Length >= 12, "too little left to show a shape");
            // Within a cell of the original bounds.
            Assert.True(Vector3.Distance(coarse.Bounds.Min, mesh.Bounds.Min) <= cell * 1.8f);
            // The 1.8 limit sits just above √3 ≈ 1.73, the diagonal of a cube one cell wide.
            Assert.True(Vector3.Distance(coarse.Bounds.Max, mesh.Bounds.Max) <= cell * 1.8f);
            var v = coarse.Vertices;
            var n = coarse.Normals;
            var t = coarse.Triangles;
            for (int i = 0; i < t.Length; i += 3)
            {
                Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
                var face = Vector3.Cross(b - a, c - a);
                // A zero cross product means two corners coincide or all three lie on a line,
                // which would draw nothing.
                Assert.True(face.LengthSquared() > 0f, "a folded triangle was kept");
                // Wound as the original's faces are, against their vertex normals.
                var mean = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
                Assert.True(Vector3.Dot(face, mean) * Facing(mesh) > 0f, $"triangle {i / 3} faces inwards");
            }
            // Colours are not blended into new ones.
            var before = mesh.Colors.Length > 0 ? mesh.Colors.ToHashSet() : [new Color32(255, 255, 255)];
            // A mesh without colours counts as plain white here, so its copy may hold white or no
            // colours at all.
            Assert.Subset(before, coarse.Colors.ToHashSet());
        }
    }

    [Fact]
    public void SmallMeshesStayAsTheyAre()
    {
        Assert.Null(MeshLod.Simplify(MeshBuilder.Box(1f, 1f, 1f), 0.5f));
        Assert.Null(MeshLod.Simplify(MeshBuilder.Cylinder(), 0f));
    }

    [Theory]
    [InlineData(1f, 5f, 0)]
    [InlineData(1f, 100f, 0)]
    [InlineData(1f, 150f, 1)]
    [InlineData(1f, 400f, 2)]
    [InlineData(20f, 400f, 0)]
    [InlineData(1f, float.NaN, 0)]
    public void TheLevelFollowsTheCellSizeOnScreen(float radius, float distance, int level)
    {
        // Half of a 60 degree view on 720 pixels gives about 1.6 mm per pixel per metre, so at 400
        // m a pixel spans about 0.64 m. A mesh of radius 1 drops to level 2 there, while one of
        // radius 20 has cells twenty times larger and stays at 0.
        float perMetre = TerrainDetail.PixelPerMetre(MathF.Tan(30f * MathF.PI / 180f), 720f);
        Assert.Equal(level, MeshLod.Level(radius, distance, perMetre));
    }

    /// <summary>+1 or -1: how the cross product of a mesh's triangle edges lies against its normals.</summary>
    private static float Facing(Mesh mesh)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;
        float sum = 0f;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            sum += MathF.Sign(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]));
        }
        // Each triangle adds +1 or -1, so the sum must reach the full count. With 100 triangles, a
        // single reversed one leaves 98 and a single flat one 99, both below 99.5.
        Assert.True(MathF.Abs(sum) > (t.Length / 3) - 0.5f, "the original mesh is wound both ways");
        return MathF.Sign(sum);
    }

    private static Mesh Shape(string shape)
    {
        switch (shape)
        {
            case "Cylinder":
                return MeshBuilder.Cylinder(0.5f, 2f, 24);
            case "Cone":
                return MeshBuilder.Cone(0.5f, 1f, 24);
            case "Sphere":
                return MeshBuilder.Sphere(0.5f, 16, 12);
            // An unknown name also ends up here without an error, so a new entry in Shapes needs
            // its own case above.
            default:
                var b = new MeshBuilder { Color = new Color32(40, 80, 50) };
                b.AddCylinder(new Vector3(0f, 0.5f, 0f), 0.4f, 0f, 1f, 16, true);
                // The colour is changed between the two pieces, which gives the mesh a colour
                // border that simplifying must not blend.
                b.Color = new Color32(240, 244, 250);
                b.AddCylinder(new Vector3(0f, 0.8f, 0f), 0.2f, 0f, 0.4f, 16, false);
                return b.ToMesh("Pine");
        }
    }
}
