/*
 * Checks how a skinned mesh is bent by its bones, how often, and which of two detail levels is
 * drawn. Rod builds a minimal skin with three vertices and two bones, plus a coarse far version.
 * Tests move the tip bone and call Pose with a frame number, an optional interval and a far flag;
 * its result says whether the mesh was bent. The bent mesh is also put in the MeshFilter, so
 * drawing follows the choice Pose made.
 */
using System.Numerics;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Platform.Tests.Rendering;

public class SkinnedMeshTests
{
    /// <summary>A rod of two bones, the root's below and the tip's above, its middle shared by both; and a coarse copy.</summary>
    private static (HeadlessHost Host, SkinnedMesh Skin, Transform Tip) Rod()
    {
        var host = new HeadlessHost();
        var root = host.Scene.CreateObject("Rod");
        var bottom = host.Scene.CreateObject("Bottom", root);
        var tip = host.Scene.CreateObject("Tip", bottom);
        // The tip sits at height 1 in the rest pose, so Bind must see this position before later
        // movement can be measured against it.
        tip.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var rest = new Mesh("Rod") { Vertices = [new(0f, 0f, 0f), new(0f, 1f, 0f), new(0f, 2f, 0f)], Triangles = [0, 1, 2] };
        var far = new Mesh("Rod far") { Vertices = [new(0f, 0f, 0f), new(0f, 2f, 0f), new(0f, 2f, 0f)], Triangles = [0, 1, 2] };
        var skinObject = host.Scene.CreateObject("Skin", root);
        skinObject.AddComponent(new MeshFilter { SharedMesh = rest });
        skinObject.AddComponent<MeshRenderer>();
        var skin = skinObject.AddComponent<SkinnedMesh>();
        // The arrays run in step with the vertices: first bone, second bone and blend weight.
        // Vertex 0 follows the bottom, vertex 2 the tip, and vertex 1 takes half from each.
        skin.Bind(rest, [bottom.Transform, tip.Transform], [0, 0, 1], [0, 1, 1], [0f, 0.5f, 0f]);
        // The coarse mesh needs its own bone arrays, as its vertex 1 sits at the top and follows
        // only the tip.
        skin.BindFar(far, [0, 1, 1], [0, 1, 1], [0f, 0f, 0f]);
        return (host, skin, tip.Transform);
    }

    [Fact]
    public void TheSkinFollowsItsBonesBlendingWhereTwoShareAVertexAndIsNotBentAgainWhileTheyStandStill()
    {
        var (_, skin, tip) = Rod();
        // The first call bends the mesh even though the bones are still at rest.
        Assert.True(skin.Pose(0));
        Assert.Equal(new Vector3(0f, 2f, 0f), skin.Mesh!.Vertices[2]);
        Assert.Same(skin.NearMesh, skin.Filter!.SharedMesh);
        tip.LocalPosition = new Vector3(1f, 1f, 0f);
        Assert.True(skin.Pose(1));
        // The tip moved by (1, 0, 0) from its rest place, which carries the top vertex from (0, 2,
        // 0) to (1, 2, 0).
        Assert.Equal(new Vector3(1f, 2f, 0f), skin.Mesh.Vertices[2]);
        // Halfway between the bottom bone's place for it and the tip's.
        Assert.Equal(new Vector3(0.5f, 1f, 0f), skin.Mesh.Vertices[1]);
        Assert.Equal(new Vector3(0f, 0f, 0f), skin.Mesh.Vertices[0]);
        // The frame number advances but no bone moved, so there is nothing to redo.
        Assert.False(skin.Pose(2));
        Assert.False(skin.Pose(2));
    }

    public static TheoryData<int, int, bool> Intervals => new()
    {
        // frames since the last pose, every, bent again
        { 1, 1, true },
        { 1, 2, false },
        { 2, 2, true },
        { 2, 3, false },
        { 3, 3, true },
    };

    [Theory]
    [MemberData(nameof(Intervals))]
    public void FarOffItIsBentOnlyEveryFewFrames(int since, int every, bool bent)
    {
        var (_, skin, tip) = Rod();
        skin.Pose(10);
        tip.LocalPosition = new Vector3(0f, 3f, 0f);
        // Bones have moved in each case, so the interval alone decides: after frame 10, frame 11
        // with an interval of 2 is too early and frame 12 is due.
        Assert.Equal(bent, skin.Pose(10 + since, every));
    }

    [Fact]
    public void FarOffTheCoarseBodyIsBentAndDrawnAndNearAgainTheFullOne()
    {
        var (_, skin, tip) = Rod();
        skin.Pose(0);
        tip.LocalPosition = new Vector3(1f, 1f, 0f);
        // Only one frame of the interval of 3 has passed, yet the switch to the coarse mesh bends
        // it immediately.
        Assert.True(skin.Pose(1, 3, far: true));
        Assert.Same(skin.FarMesh, skin.Mesh);
        Assert.Same(skin.FarMesh, skin.Filter!.SharedMesh);
        Assert.Equal(new Vector3(1f, 2f, 0f), skin.Mesh!.Vertices[1]);
        // Coming near again it switches at once, even inside its interval and with the bones still.
        Assert.True(skin.Pose(2, 3, far: false));
        Assert.Same(skin.NearMesh, skin.Mesh);
        Assert.Equal(new Vector3(1f, 2f, 0f), skin.Mesh!.Vertices[2]);
    }

    [Fact]
    public void ACopyOfATemplateBendsAMeshOfItsOwn()
    {
        var (host, skin, _) = Rod();
        // The copy is made from the rod's root, so the bones are duplicated together with the
        // skin.
        var copy = host.Runtime.Instantiate(skin.Transform.Parent!.SceneObject, new Vector3(5f, 0f, 0f), Quaternion.Identity, null);
        var theirs = copy.GetComponentInChildren<SkinnedMesh>()!;
        Assert.NotSame(skin.NearMesh, theirs.NearMesh);
        Assert.NotSame(skin.FarMesh, theirs.FarMesh);
        // The copied skin must refer to the copied bones; otherwise it would follow the template's
        // movement.
        Assert.Same(copy.Transform.Find("Bottom/Tip"), theirs.Bones[1]);
        Assert.True(theirs.Pose(0));
        // Vertices are in the mesh's own space, so the copy's position of (5, 0, 0) does not
        // appear in them.
        Assert.Equal(new Vector3(0f, 2f, 0f), theirs.Mesh!.Vertices[2]);
    }
}
