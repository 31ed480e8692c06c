/*
 * Checks how a mesh is cut into chunks whose indices fit a size limit. The test splits a plane
 * into two sub-meshes, asks for the plans, maps each chunk's triangles back to the mesh's own
 * vertices and compares that list with the mesh's.
 */
using SnowClear.Desktop.Rendering;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Desktop.Tests;

public class MeshChunkTests
{
    [Theory]
    [InlineData(10, 10, 65535)]
    [InlineData(300, 300, 65535)]
    [InlineData(20, 20, 100)]
    public void EveryTriangleLandsInAChunkSmallEnoughForShortIndicesWithItsWindingReversed(int cellsX, int cellsZ, int max)
    {
        var mesh = MeshBuilder.Plane(100f, 100f, cellsX, cellsZ);
        mesh.SubMeshCount = 2;
        var all = mesh.Triangles;
        // A small first sub-mesh and a big second one, which must split.
        int half = all.Length / 18 * 3;
        mesh.SetIndices(all[..half], 0);
        mesh.SetIndices(all[half..], 1);

        var plans = MeshChunks.Plan(mesh, max);

        var seen = new List<(int, int, int, int)>();
        foreach (var plan in plans)
        {
            Assert.InRange(plan.Source.Length, 1, max);
            Assert.All(plan.Indices, i => Assert.InRange(i, 0, plan.Source.Length - 1));
            for (int t = 0; t < plan.Indices.Length; t += 3)
            {
                // Back to game vertices, then back to the game's winding.
                int a = plan.Source[plan.Indices[t]], c = plan.Source[plan.Indices[t + 1]], b = plan.Source[plan.Indices[t + 2]];
                seen.Add((plan.SubMesh, a, b, c));
            }
        }
        var expected = new List<(int, int, int, int)>();
        for (int s = 0; s < 2; s++)
        {
            var tris = mesh.GetIndices(s);
            for (int t = 0; t < tris.Length; t += 3)
            {
                expected.Add((s, tris[t], tris[t + 1], tris[t + 2]));
            }
        }
        // List equality also checks order, so plans must keep sub-meshes and their triangles in
        // sequence.
        Assert.Equal(expected, seen);
        if (mesh.VertexCount > max)
        {
            // Two sub-meshes already account for two plans, so only a third proves a split.
            Assert.True(plans.Count > 2);
        }
    }
}
