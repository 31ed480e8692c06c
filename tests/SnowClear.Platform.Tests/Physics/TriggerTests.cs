/*
 * Checks which trigger calls are made, to whom and how often, as objects move, rest, vanish or are
 * copied. Most cases use Build, which puts a trigger zone and a mover of chosen motions over a
 * ground and gives both a Journal; the test then alternates moves with steps and compares the
 * journal's lines in full, so an extra, missing or reordered call fails. The edge cases at the end
 * use a scene of their own to check that the answer does not depend on what the world held
 * earlier.
 */
using System.Numerics;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Testing;
using static SnowClear.Platform.Tests.Physics.PhysicsScenes;

namespace SnowClear.Platform.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// The zone built below spans -1.5 to 1.5 in x and 0 to 3 in y. A 0.8 mover here ends at x =
    /// -5.6, well clear of it, and at y = 1 it also stays off the ground.
    /// </summary>
    private static readonly Vector3 Outside = new(-6f, 1f, 0f);
    private static readonly Vector3 Inside = new(0f, 1f, 0f);

    /// <summary>
    /// Three trigger motions with four mover motions make 12 pairs. Character is used as a mover
    /// only.
    /// </summary>
    public static TheoryData<Motion, Motion> Pairs()
    {
        var data = new TheoryData<Motion, Motion>();
        foreach (var trigger in new[] { Motion.Static, Motion.Kinematic, Motion.Dynamic })
        {
            foreach (var mover in Enum.GetValues<Motion>())
            {
                data.Add(trigger, mover);
            }
        }
        return data;
    }

    private sealed class ZoneAndMoverRig
    {
        public HeadlessHost Host = null!;
        public SceneObject Zone = null!;
        public SceneObject Mover = null!;
        public Journal ZoneCalls = null!;
        public Journal MoverCalls = null!;

        /// <summary>
        /// Move takes a displacement, so the current position is subtracted: from Outside to Inside
        /// it is (6, 0, 0). Other movers are simply placed at the target.
        /// </summary>
        public void MoveTo(Vector3 p)
        {
            var cc = Mover.GetComponent<CharacterController>();
            if (cc != null)
            {
                cc.Move(p - Mover.Transform.Position);
            }
            else
            {
                Mover.Transform.Position = p;
            }
        }
    }

    private static ZoneAndMoverRig Build(Motion trigger, Motion mover, Vector3 start, bool moverGravity = false, bool twoColliders = false)
    {
        var rig = new ZoneAndMoverRig();
        // The builder runs inside this call, before rig.Host is assigned, so it must work through
        // the scene it is given.
        rig.Host = Host(s =>
        {
            Ground(s);
            // Gravity is off so that a Dynamic zone stays where it was put.
            rig.Zone = Box(s, "Zone", new Vector3(0f, 1.5f, 0f), new Vector3(3f, 3f, 3f), trigger, trigger: true, gravity: false);
            rig.Mover = Box(s, "Mover", start, new Vector3(0.8f, 0.8f, 0.8f), mover, gravity: moverGravity);
            if (twoColliders)
            {
                // A 0.4 cube centred 0.6 above the mover spans 0.4 to 0.8, sitting on top of the
                // main box. Both belong to one object and so report the same name.
                rig.Mover.AddComponent(new BoxCollider { Size = new Vector3(0.4f), Center = new Vector3(0f, 0.6f, 0f) });
            }
            rig.ZoneCalls = rig.Zone.AddComponent<Journal>();
            rig.MoverCalls = rig.Mover.AddComponent<Journal>();
        });
        return rig;
    }

    /// <summary>
    /// Two static objects make no calls, even when one is moved by its transform; a body or a
    /// character on either side is enough.
    /// </summary>
    private static bool Fires(Motion trigger, Motion mover) => trigger != Motion.Static || mover != Motion.Static;

    [Theory]
    [MemberData(nameof(Pairs))]
    public void MovingInAndOutEntersOnceAndLeavesOnce(Motion trigger, Motion mover)
    {
        var rig = Build(trigger, mover, Outside);
        // The steps between moves matter: two moves in a row would leave the mover back outside
        // with nothing to notice. Any call made before the first move would show in the final
        // lists.
        rig.Host.Step(30);
        rig.MoveTo(Inside);
        rig.Host.Step(30);
        rig.MoveTo(Outside);
        rig.Host.Step(30);

        string[] expectedZone = Fires(trigger, mover) ? ["enter Mover", "leave Mover"] : [];
        string[] expectedMover = Fires(trigger, mover) ? ["enter Zone", "leave Zone"] : [];
        Assert.Equal(expectedZone, rig.ZoneCalls.Lines);
        Assert.Equal(expectedMover, rig.MoverCalls.Lines);
    }

    /// <summary>
    /// Only a Dynamic mover falls and sleeps. The Kinematic and Character rows stay put and check
    /// that resting inside for long makes no further calls.
    /// </summary>
    [Theory]
    [InlineData(Motion.Static, Motion.Dynamic)]
    [InlineData(Motion.Static, Motion.Kinematic)]
    [InlineData(Motion.Static, Motion.Character)]
    [InlineData(Motion.Kinematic, Motion.Dynamic)]
    [InlineData(Motion.Dynamic, Motion.Dynamic)]
    public void FallingAsleepInsideIsNotALeave(Motion trigger, Motion mover)
    {
        // The dynamic mover drops in and comes to rest on the ground, inside the zone.
        var rig = Build(trigger, mover, new Vector3(0f, 2f, 0f), moverGravity: true);
        // The mover's underside starts at y = 1.6, and the box comes to rest with its centre near
        // 0.4, still inside the zone.
        rig.Host.RunSeconds(6f);

        // Null for a Character, so it is read only in the Dynamic branch.
        var rb = rig.Mover.GetComponent<Rigidbody>();
        if (mover == Motion.Dynamic)
        {
            Assert.True(rb!.IsSleeping, "the premise: the mover fell asleep inside");
        }
        Assert.Equal(["enter Mover"], rig.ZoneCalls.Lines);
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void DeactivatingOrDestroyingInsideLeavesOnce(Motion trigger, Motion mover)
    {
        // Each way of removal gets a fresh rig, as the first pass takes its mover away.
        foreach (bool destroy in new[] { false, true })
        {
            // The mover starts inside, so the enter must come without any crossing of the border.
            var rig = Build(trigger, mover, Inside);
            rig.Host.Step(20);
            if (destroy)
            {
                rig.Host.Runtime.Destroy(rig.Mover);
            }
            else
            {
                rig.Mover.SetActive(false);
            }
            rig.Host.Step(20);
            string[] expected = Fires(trigger, mover) ? ["enter Mover", "leave Mover"] : [];
            Assert.Equal(expected, rig.ZoneCalls.Lines);
        }
    }

    [Fact]
    public void EachColliderOfAnObjectEntersAndLeavesOnce()
    {
        var rig = Build(Motion.Static, Motion.Kinematic, Outside, twoColliders: true);
        rig.Host.Step(30);
        rig.MoveTo(Inside);
        rig.Host.Step(30);
        rig.MoveTo(Outside);
        rig.Host.Step(30);
        // One call for each of the two colliders, both under the object's name, with both enters
        // ahead of the leaves.
        Assert.Equal(["enter Mover", "enter Mover", "leave Mover", "leave Mover"], rig.ZoneCalls.Lines);
    }

    [Fact]
    public void ChildColliderReportsToItsBodysObjectToo()
    {
        SceneObject body = null!;
        Journal zone = null!, bodyCalls = null!, childCalls = null!;
        var host = Host(s =>
        {
            var z = Box(s, "Zone", Vector3.Zero, new Vector3(3f), Motion.Static, trigger: true);
            zone = z.AddComponent<Journal>();
            body = s.CreateObject("Body");
            body.Transform.Position = Outside;
            // The body has no collider and the child has no Rigidbody, so the child's collider
            // counts as part of the parent's body.
            body.AddComponent(new Rigidbody { IsKinematic = true });
            bodyCalls = body.AddComponent<Journal>();
            var child = s.CreateObject("Wheel", body);
            child.AddComponent(new SphereCollider { Radius = 0.3f });
            childCalls = child.AddComponent<Journal>();
        });
        host.Step(10);
        // Moving the parent carries the child's collider into the zone.
        body.Transform.Position = Vector3.Zero;
        host.Step(10);
        // The zone hears once, under the name of the collider's own object, while the child and
        // the body are each told of the zone.
        Assert.Equal(["enter Wheel"], zone.Lines);
        Assert.Equal(["enter Zone"], childCalls.Lines);
        Assert.Equal(["enter Zone"], bodyCalls.Lines);
    }

    [Fact]
    public void IgnoredPairMakesNoCalls()
    {
        var rig = Build(Motion.Static, Motion.Kinematic, Outside);
        rig.Host.Step(5);
        // The pair is ignored while still apart, so there is no earlier enter to account for.
        rig.Host.Runtime.Physics.IgnoreCollision(rig.Zone.GetComponent<Collider>()!, rig.Mover.GetComponent<Collider>()!);
        rig.MoveTo(Inside);
        rig.Host.Step(20);
        Assert.Empty(rig.ZoneCalls.Lines);
    }

    [Fact]
    public void CopiesFromATemplateAreSeparateColliders()
    {
        Journal zone = null!;
        SceneObject template = null!;
        var host = Host(s =>
        {
            zone = Box(s, "Zone", Vector3.Zero, new Vector3(3f), Motion.Static, trigger: true).AddComponent<Journal>();
            template = Box(s, "Crate", Outside, new Vector3(0.5f), Motion.Kinematic);
        });
        host.Step(5);
        // The two copies span 0.25 to 0.75 on either side of the origin, inside the zone and apart
        // from each other. The template stays outside, so both enters come from the copies.
        host.Runtime.Instantiate(template, new Vector3(0.5f, 0f, 0f), Quaternion.Identity, null);
        host.Runtime.Instantiate(template, new Vector3(-0.5f, 0f, 0f), Quaternion.Identity, null);
        host.Step(5);
        Assert.Equal(["enter Crate", "enter Crate"], zone.Lines);
    }

    // A walker found by a long random hunt on the very edge of a 40 m sphere: here the engine's
    // overlap test says "in" one way round and "out" the other.
    private static readonly Vector3 SphereAt = new(-99.562325f, 10.762312f, -86.42008f);
    /// <summary>
    /// Both turns are about the vertical axis, so they do not tilt the walker's capsule. Keep every
    /// digit of these values, as the case hangs on rounding.
    /// </summary>
    private static readonly Quaternion SphereTurn = new(0f, 0.10349435f, 0f, 0.99463004f);
    /// <summary>
    /// With the caps counted in the height, the upper end of the capsule's axis is about 40.35 from
    /// the sphere's centre, which is the sum of the radii, 40 + 0.35.
    /// </summary>
    private static readonly Vector3 OnTheEdge = new(-76.208435f, 7.180409f, -119.25565f);
    private static readonly Quaternion WalkerTurn = new(0f, 0.46744156f, 0f, 0.88402396f);

    /// <summary>
    /// The ways the same two objects can come into the world; SphereMadeFirst is the one the others
    /// are compared with.
    /// </summary>
    public enum History
    {
        SphereMadeFirst,
        WalkerMadeFirst,
        AfterAnotherScene,
    }

    /// <summary>
    /// What the sphere hears as a walker stands well inside, then on its edge, then well outside,
    /// one list a stage. The engine hands a pair over in the order of its tree's slots, which hang
    /// on what the world held before, so the answer must not.
    /// </summary>
    private static List<string[]> EdgeCalls(History history)
    {
        Journal sphere = null!;
        SceneObject walker = null!;
        void Edge(Scene s)
        {
            void MakeSphere()
            {
                var o = s.CreateObject("Spawner");
                o.Transform.SetPositionAndRotation(SphereAt, SphereTurn);
                o.AddComponent(new SphereCollider { Radius = 40f, IsTrigger = true });
                sphere = o.AddComponent<Journal>();
            }
            void MakeWalker()
            {
                walker = s.CreateObject("Walker");
                // A tenth of the way to the sphere's centre brings the distance from about 40.5 to
                // 36.4, clearly inside.
                walker.Transform.SetPositionAndRotation(Vector3.Lerp(OnTheEdge, SphereAt, 0.1f), WalkerTurn);
                walker.AddComponent(new CharacterController { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
            }
            if (history == History.WalkerMadeFirst)
            {
                MakeWalker();
                MakeSphere();
            }
            else
            {
                MakeSphere();
                MakeWalker();
            }
        }
        // A scene before, left with a crate inside a trigger when it goes.
        void Before(Scene s)
        {
            // The crate overlaps the zone, so a trigger pair is still live when the next scene is
            // loaded.
            Ground(s);
            Box(s, "Zone", new Vector3(0f, 1.5f, 0f), new Vector3(3f), Motion.Static, trigger: true);
            Box(s, "Crate", new Vector3(0f, 1f, 0f), new Vector3(0.8f), Motion.Dynamic);
            Box(s, "Cart", new Vector3(4f, 1f, 0f), new Vector3(0.8f), Motion.Kinematic);
        }
        HeadlessHost host;
        if (history == History.AfterAnotherScene)
        {
            host = TestHost.WithScenes(Before, Edge);
            // This path does not go through Host, so the step is set here to match the other
            // histories.
            host.Runtime.Time.FixedDeltaTime = 1f / 50f;
            host.Step(30);
            host.Runtime.Scenes.LoadScene(1);
        }
        else
        {
            host = Host(Edge);
        }
        var calls = new List<string[]>();
        // The journal is read only after these steps, by which time Edge has run and set sphere
        // and walker, whichever path was taken.
        host.Step(5);
        calls.Add([.. sphere.Lines]);
        // Vector3.Lerp does not clamp, so -0.1 goes a tenth beyond the edge, away from the sphere,
        // to a distance of about 44.5.
        foreach (var at in new[] { OnTheEdge, Vector3.Lerp(OnTheEdge, SphereAt, -0.1f) })
        {
            // Cleared so that each stage holds its own calls; this is also why the lines are
            // copied into a new array.
            sphere.Lines.Clear();
            walker.Transform.Position = at;
            host.Step(5);
            calls.Add([.. sphere.Lines]);
        }
        return calls;
    }

    [Fact]
    public void ATriggersEdgeAnswersTheSameWhateverTheWorldHeldBefore()
    {
        var fresh = EdgeCalls(History.SphereMadeFirst);
        Assert.Equal(["enter Walker"], fresh[0]);
        // The leave may come on the edge or once outside, but just once over the two stages.
        Assert.Equal(["leave Walker"], fresh[1].Concat(fresh[2]));
        foreach (var history in new[] { History.WalkerMadeFirst, History.AfterAnotherScene })
        {
            // Compared stage by stage, so the leave must also fall in the same stage as in the
            // fresh world.
            Assert.Equal(fresh, EdgeCalls(history));
        }
    }
}
