/*
 * Checks that the physics simulation gives bit-identical results and the same callback order on
 * repeated runs. Run simulates a crowded scene and returns a hash of the final body states, with
 * figures that let a test prove enough happened for the hash to mean something. LandingCalls
 * records contact callbacks, which its crates write into one shared list so that the order between
 * objects is kept. Both build a new host on each call, so two results share no world.
 */
using System.Numerics;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Testing;
using static SnowClear.Platform.Tests.Physics.PhysicsScenes;

namespace SnowClear.Platform.Tests.Physics;

public class DeterminismTests
{
    /// <summary>Boxes and balls rain onto a bumpy terrain and a crate pile; a kinematic sweeper ploughs through.</summary>
    private static (ulong Hash, int Contacts, float Spread, int MostSlots, int MostPairs) Run(int count = 40, bool fitPairTable = true)
    {
        var bodies = new List<Rigidbody>();
        var contacts = new Journal[1];
        SceneObject sweeper = null!;
        var host = Host(s =>
        {
            var (_, data) = Terrain(s, samples: 33, size: 32f, height: 4f, level: 0.2f);
            var bumps = data.GetHeights(0, 0, 33, 33);
            for (int z = 0; z < 33; z++)
            {
                for (int x = 0; x < 33; x++)
                {
                    // Heights are fractions of 4 m: a base of 0.8 m with waves of up to 0.4 m
                    // either way.
                    bumps[z, x] += 0.1f * MathF.Sin(x * 0.7f) * MathF.Cos(z * 0.5f);
                }
            }
            data.SetHeights(0, 0, bumps);
            for (int i = 0; i < count; i++)
            {
                // Six columns and, through integer division, rows 1.1 m apart, each body 0.6 m
                // above the last. Body 7 starts at (-1.9, 7.2, -1.9).
                var p = new Vector3(((i % 6) * 1.1f) - 3f, 3f + (i * 0.6f), ((i / 6) * 1.1f) - 3f);
                var o = i % 3 == 0
                    ? s.CreateObject("Ball " + i)
                    : Box(s, "Crate " + i, p, new Vector3(0.8f, 0.6f, 1f), Motion.Dynamic);
                if (i % 3 == 0)
                {
                    o.Transform.Position = p;
                    o.AddComponent(new SphereCollider { Radius = 0.4f });
                    o.AddComponent(new Rigidbody { Mass = 2f });
                }
                o.Transform.Rotation = Rotations.Euler(new Vector3(i * 7f, i * 13f, 0f));
                bodies.Add(o.GetComponent<Rigidbody>()!);
                if (i == 5)
                {
                    contacts[0] = o.AddComponent<Journal>();
                }
            }
            sweeper = Box(s, "Sweeper", new Vector3(-10f, 1.5f, 0f), new Vector3(1f, 2f, 8f), Motion.Kinematic);
        });
        var physics = host.Runtime.Physics;
        physics.FitsPairTable = fitPairTable;
        int mostSlots = 0, mostPairs = 0;
        for (int frame = 0; frame < 400; frame++)
        {
            // Over 400 frames the sweeper travels 16 m, from X = -10 to 6, right through the
            // columns between -3 and 2.5.
            sweeper.Transform.Position += new Vector3(0.04f, 0f, 0f);
            host.Step();
            mostSlots = Math.Max(mostSlots, physics.PairTable.Slots);
            mostPairs = Math.Max(mostPairs, physics.PairTable.Pairs);
        }
        ulong hash = 14695981039346656037UL;
        float spread = 0f;
        foreach (var rb in bodies)
        {
            Vector3 p = rb.Position;
            Quaternion q = rb.Rotation;
            spread = MathF.Max(spread, MathF.Abs(p.X));
            foreach (float f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
            {
                // Raw float bits go in, so a difference in the last bit counts, and each round
                // builds on the one before, so the order of the bodies matters too.
                hash = (hash ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
            }
        }
        return (hash, contacts[0].Collisions.Count, spread, mostSlots, mostPairs);
    }

    [Fact]
    public void SameSceneTwiceGivesTheSameState()
    {
        var first = Run();
        var second = Run();
        Assert.True(first.Contacts > 0, "the premise: bodies collided");
        // Bodies start within 3 m of X = 0, so a spread above 4 m cannot come from their starting
        // places.
        Assert.True(first.Spread > 4f, "the premise: the sweeper moved bodies about");
        Assert.Equal(first.Hash, second.Hash);
    }

    [Fact]
    public void APairTableKeptSmallGivesTheSameStateAsTheEnginesOwn()
    {
        // Enough bodies that the pairs outgrow the smallest table: the engine grows it, the fit shrinks it back.
        var own = Run(70, fitPairTable: false);
        var fitted = Run(70);
        Assert.Equal(16384, own.MostSlots);
        Assert.True(fitted.MostPairs > 256, $"the premise: {fitted.MostPairs} pairs outgrew 512 slots");
        // The two peaks may come from different frames. The bounds sit a factor of two apart, so a
        // table that doubles in size can meet them: 300 pairs allow 1200 to 2400 slots, which
        // includes 2048.
        Assert.InRange(fitted.MostSlots, 4 * fitted.MostPairs, 8 * fitted.MostPairs);
        Assert.Equal(own.Hash, fitted.Hash);
    }

    /// <summary>Notes each contact call its object gets, with the frame, in one list for all.</summary>
    private sealed class SharedJournal : Script
    {
        public List<(int Frame, string Call)> Calls = null!;

        protected internal override void OnCollisionEnter(Collision collision) => Calls.Add((Runtime.Time.FrameCount, Name + " > " + collision.Collider.Name));
    }

    /// <summary>Eight crates dropped side by side, so they land in one step; in a fresh world or one that held another scene first.</summary>
    private static List<(int Frame, string Call)> LandingCalls(bool afterAnotherScene)
    {
        var calls = new List<(int Frame, string Call)>();
        void Drop(Scene s)
        {
            Ground(s);
            for (int i = 0; i < 8; i++)
            {
                // Equal heights over flat ground let the crates land together, and the 2 m spacing
                // keeps the 0.8 m boxes from touching each other.
                var crate = Box(s, "Crate " + i, new Vector3(((i % 4) * 2f) - 3f, 1f, (i / 4) * 2f), new Vector3(0.8f), Motion.Dynamic);
                crate.AddComponent(new SharedJournal { Calls = calls });
            }
        }
        void Before(Scene s)
        {
            Ground(s);
            for (int i = 0; i < 5; i++)
            {
                Box(s, "Old " + i, new Vector3(i * 1.5f, 1f, 3f), new Vector3(0.8f), Motion.Dynamic);
            }
        }
        HeadlessHost host;
        if (afterAnotherScene)
        {
            host = TestHost.WithScenes(Before, Drop);
            // This host does not come from the Host helper, so the step length is set here; frame
            // numbers can match the other run's if both step alike.
            host.Runtime.Time.FixedDeltaTime = 1f / 50f;
            host.Step(30);
            host.Runtime.Scenes.LoadScene(1);
        }
        else
        {
            host = Host(Drop);
        }
        // Frames are counted from here, as the run with an earlier scene has already stepped 30
        // times.
        int start = host.Runtime.Time.FrameCount;
        host.Step(60);
        return calls.Select(c => (c.Frame - start, c.Call)).ToList();
    }

    [Fact]
    public void ContactCallsComeInOneOrderWhateverTheWorldHeldBefore()
    {
        var fresh = LandingCalls(afterAnotherScene: false);
        // Several calls in one frame are needed, because with one per frame the order would follow
        // from time alone.
        Assert.True(fresh.GroupBy(c => c.Frame).Max(g => g.Count()) >= 4, "the premise: crates landed in one step");
        Assert.Equal(fresh, LandingCalls(afterAnotherScene: true));
    }
}
