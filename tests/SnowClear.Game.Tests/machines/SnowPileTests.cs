/*
 * Checks how a Digger turns the snow pieces its bucket touches into a heap that grows in steps.
 * Build gives it seven meshes and one pose per step; Gather then feeds it one piece and runs a
 * frame, and At tells whether a mesh has reached a pose. A piece's name decides how much the
 * counter grows, and the window the counter lies in decides which step runs. Each step has a flag
 * in onetimecheck that starts true and goes false once the step has run.
 */
using System.Numerics;
using SnowClear.Game.Machines;
using SnowClear.Game.State;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Machines;

[Collection("Statics")]
public class SnowPileTests
{
    private sealed class Pile
    {
        public required HeadlessHost Host;
        public required Digger Digger;
        public required SceneObject[] Meshes;
        public required Transform[] Poses;
        public required Scene Scene;

        /// <summary>A fresh piece touched by the bucket, and a frame for the pile to follow.</summary>
        public SceneObject Gather(string name)
        {
            var piece = Scene.CreateObject(name);
            piece.AddComponent(new BoxCollider { IsTrigger = true });
            // The trigger event is sent directly, so the piece needs no position near the bucket.
            // The frame after it lets the pile apply the step for the new counter before another
            // piece raises it.
            Host.Runtime.SendTrigger(Digger.SceneObject, piece.GetComponent<Collider>()!, enter: true);
            Host.Step();
            return piece;
        }

        /// <summary>
        /// Neighbouring poses lie more than one unit apart, so within this tolerance a mesh can
        /// match only one of them.
        /// </summary>
        public bool At(int mesh, int step) => Vector3.Distance(Meshes[mesh].Transform.Position, Poses[step].Position) < 1e-3f;
    }

    private static Pile Build(bool forLoaders = true)
    {
        GlobalScripts.ResetForTests();
        Digger? digger = null;
        Scene? built = null;
        var meshes = new SceneObject[7];
        // The length comes from Digger, so there is a pose for each step however many steps it
        // defines.
        var poses = new Transform[Digger.PileSteps];
        var host = TestHost.With(scene =>
        {
            built = scene;
            var loader = scene.CreateObject("Wheel Loader");
            var sensor = scene.CreateObject("Bucket sensor", loader);
            for (int i = 0; i < meshes.Length; i++)
            {
                meshes[i] = scene.CreateObject($"Mesh {i}");
                // The three axes differ, so a test can tell whether a step changed the height
                // alone or replaced the whole scale.
                meshes[i].Transform.LocalScale = new Vector3(2f, 1f, 3f);
            }
            for (int k = 0; k < poses.Length; k++)
            {
                poses[k] = scene.CreateObject($"Pose {k}").Transform;
                poses[k].Position = new Vector3(k, 0.5f * k, 0f);
                poses[k].LocalScale = new Vector3(1f + k, 1f, 1f);
            }
            digger = new Digger { SnowMeshes = meshes, SnowPosition = poses, ForLoadersOnly = forLoaders };
            sensor.AddComponent(digger);
        });
        host.Step();
        return new Pile { Host = host, Digger = digger!, Meshes = meshes, Poses = poses, Scene = built! };
    }

    /// <summary>
    /// The counter moves in halves, so 3 and 3.5 are neighbouring values: step 1 still holds at 3
    /// and step 2 begins at 3.5. Step 0 holds at 0 and is over at 0.5, and step 22 ends with 70
    /// included.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, true)]
    [InlineData(0, 0.5f, false)]
    [InlineData(1, 0.5f, true)]
    [InlineData(1, 3f, true)]
    [InlineData(1, 3.5f, false)]
    [InlineData(2, 3.5f, true)]
    [InlineData(2, 6f, true)]
    [InlineData(5, 12f, false)]
    [InlineData(5, 12.5f, true)]
    [InlineData(21, 63f, true)]
    [InlineData(21, 63.5f, false)]
    [InlineData(22, 63.5f, true)]
    [InlineData(22, 70f, true)]
    [InlineData(22, 70.5f, false)]
    public void EachStepHasItsCounterWindow(int step, float counter, bool inside)
        => Assert.Equal(inside, Digger.InWindow(step, counter));

    [Fact]
    public void TheFirstFrameShowsTheFirstMeshAtTheFirstPose()
    {
        var pile = Build();
        Assert.True(pile.Meshes[0].ActiveSelf);
        Assert.True(pile.At(0, 0));
        Assert.Equal(pile.Poses[0].LocalScale, pile.Meshes[0].Transform.LocalScale);
        Assert.All(pile.Meshes[1..], m => Assert.False(m.ActiveSelf));
        // Step 0 needs no piece: its window holds the starting counter of 0, so the first frame
        // uses it up and leaves step 1 waiting.
        Assert.False(pile.Digger.onetimecheck[0]);
        Assert.True(pile.Digger.onetimecheck[1]);
    }

    [Fact]
    public void PiecesAddHalfForASideAndOneForTheCentreAndStepThePile()
    {
        var pile = Build();
        var centre = pile.Gather("Center");
        pile.Gather("Left");
        pile.Gather("Right");
        // 1 + 0.5 + 0.5 = 2, which is inside step 1's window, so the heap is at pose 1 and step 2
        // is still waiting.
        Assert.Equal(2f, pile.Digger.counter);
        Assert.False(centre.ActiveSelf);
        Assert.True(pile.At(0, 1));
        Assert.True(pile.Digger.onetimecheck[2]);
        Assert.False(pile.Meshes[5].ActiveSelf);

        // These two bring the counter to 3 and then 3.5. Only the second crosses into step 2,
        // which also shows the two base mounds, meshes 5 and 6.
        pile.Gather("Center");
        pile.Gather("Left");
        Assert.Equal(3.5f, pile.Digger.counter);
        Assert.True(pile.At(0, 2));
        Assert.True(pile.Meshes[5].ActiveSelf);
        Assert.True(pile.Meshes[6].ActiveSelf);
    }

    [Fact]
    public void APieceTouchedAgainCountsOnce()
    {
        var pile = Build();
        var piece = pile.Gather("Right");
        pile.Host.Runtime.SendTrigger(pile.Digger.SceneObject, piece.GetComponent<Collider>()!, enter: true);
        // A name that is none of the known pieces adds nothing, so the total remains the 0.5 of
        // the first touch.
        pile.Gather("Snowman");
        Assert.Equal(0.5f, pile.Digger.counter);
    }

    [Fact]
    public void TheHeapGrowsAndSwitchesMeshesStepByStepToTheEnd()
    {
        var pile = Build();
        // Whole pieces make the counter equal to the number gathered: 21 here, then 30 and 64.
        for (int i = 0; i < 21; i++)
        {
            pile.Gather("Center");
        }
        // Steps 3 to 6 raised both base mounds by 0.2 + 0.1 + 0.2 + 0.1, keeping x and z.
        foreach (int mound in new[] { 5, 6 })
        {
            Assert.True(Vector3.Distance(new Vector3(2f, 1.6f, 3f), pile.Meshes[mound].Transform.LocalScale) < 1e-4f, pile.Meshes[mound].Transform.LocalScale.ToString());
        }
        Assert.True(pile.At(0, 7));

        for (int i = 21; i < 30; i++)
        {
            pile.Gather("Center");
        }
        Assert.True(pile.Meshes[1].ActiveSelf);
        Assert.True(pile.At(1, 10));
        Assert.False(pile.Meshes[2].ActiveSelf);

        // 64 is the first whole count inside the last window, which begins at 63.5. All steps have
        // run by then, and the meshes used earlier stay at the last pose they were given.
        for (int i = 30; i < 64; i++)
        {
            pile.Gather("Center");
        }
        Assert.All(pile.Digger.onetimecheck, Assert.False);
        Assert.True(pile.At(4, 22));
        Assert.True(pile.At(1, 21));
        Assert.True(pile.At(0, 20));

        // Past the last window nothing moves any more.
        var last = pile.Meshes[4].Transform.Position;
        for (int i = 64; i < 75; i++)
        {
            pile.Gather("Center");
        }
        Assert.Equal(last, pile.Meshes[4].Transform.Position);
    }

    /// <summary>
    /// At 1.5 the counter is in step 1's window, yet no flag is used up: with ForLoadersOnly false,
    /// counting and hiding go on while the heap is left alone.
    /// </summary>
    [Fact]
    public void ASensorNotOnTheLoaderCountsAndHidesButShowsNothing()
    {
        var pile = Build(forLoaders: false);
        var piece = pile.Gather("Center");
        pile.Gather("Left");
        Assert.Equal(1.5f, pile.Digger.counter);
        Assert.False(piece.ActiveSelf);
        Assert.All(pile.Meshes, m => Assert.False(m.ActiveSelf));
        Assert.All(pile.Digger.onetimecheck, Assert.True);
    }
}
