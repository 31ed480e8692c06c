/*
 * Checks how bodies move under gravity, forces, explosions, constraints, collision filters and
 * kinematic pushing, how a child collider follows its transform, and that steady stepping
 * allocates nothing. Each test builds a small scene through Host, keeps references to objects made
 * in the callback, steps the simulation and compares the outcome with values worked out from the
 * setup. Tests that apply forces step the host first.
 */
using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Terrains;
using SnowClear.Testing;
using static SnowClear.Platform.Tests.Physics.PhysicsScenes;

namespace SnowClear.Platform.Tests.Physics;

public class MotionTests
{
    [Fact]
    public void SleepingBodySettlesIntoAFreshlyLoweredPatch()
    {
        SceneObject crate = null!;
        TerrainData data = null!;
        var host = Host(s =>
        {
            data = Terrain(s, level: 0.5f).Data;
            crate = Box(s, "Crate", new Vector3(0.3f, 6f, 0.2f), Vector3.One, Motion.Dynamic);
        });
        var rb = crate.GetComponent<Rigidbody>()!;
        Assert.True(host.RunUntil(() => rb.IsSleeping, 600), "the premise: the crate comes to rest");
        // The surface is at 0.5 of 10 m, so 5 m, and a 1 m crate rests with its centre half a
        // metre higher.
        Assert.Equal(5.5f, crate.Transform.Position.Y, 0.05f);

        // Dig a pit 2 m deep under it: read, lower, write back.
        var (x, z) = host.Runtime.ActiveTerrain!.WorldToSample(crate.Transform.Position);
        // Seven samples each way, centred on the crate's own. Taking 0.2 of the 10 m height off
        // digs the 2 m, and the whole block changes alike, so index order does not matter.
        var block = data.GetHeights(x - 3, z - 3, 7, 7);
        for (int i = 0; i < 7; i++)
        {
            for (int j = 0; j < 7; j++)
            {
                block[i, j] -= 0.2f;
            }
        }
        data.SetHeights(x - 3, z - 3, block);
        // Cast 1.2 m to the side to miss the crate, and with no step in between: queries have to
        // see the lowered surface straight after SetHeights.
        Assert.True(host.Runtime.Physics.Raycast(crate.Transform.Position + new Vector3(1.2f, 0f, 0f), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(3f, hit.Point.Y, 0.01f);

        host.RunSeconds(3f);
        // The crate was asleep on the old surface, so it gets down here if the terrain edit wakes
        // it.
        Assert.Equal(3.5f, crate.Transform.Position.Y, 0.05f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void ExplosionPushesAwayFromItsCentreAndFadesWithDistance(float upwards)
    {
        var bodies = new List<Rigidbody>();
        var host = Host(s =>
        {
            // Distances from the blast are 3, 3, about 2.1 and 12 m; the last lies outside the
            // radius of 10.
            foreach (var p in new[] { new Vector3(3f, 0f, 0f), new Vector3(0f, 0f, -3f), new Vector3(-1.5f, 0f, 1.5f), new Vector3(12f, 0f, 0f) })
            {
                bodies.Add(Box(s, "B", p, Vector3.One, Motion.Dynamic, gravity: false).GetComponent<Rigidbody>()!);
            }
        });
        host.Step();
        foreach (var rb in bodies)
        {
            rb.AddExplosionForce(20f, Vector3.Zero, 10f, upwards, ForceMode.Impulse);
        }
        host.Step(2);
        // The fourth body is left out because its velocity is zero, and normalizing that gives
        // NaN.
        for (int i = 0; i < 3; i++)
        {
            Vector3 v = bodies[i].Velocity;
            // The upward modifier acts as if the blast came from that far below its centre: with
            // 2, a body at (3, 0, 0) is thrown along (3, 2, 0).
            Vector3 away = Vector3.Normalize(bodies[i].Position - new Vector3(0f, -upwards, 0f));
            Assert.True(Vector3.Dot(Vector3.Normalize(v), away) > 0.99f, $"body {i}: {v} not along {away}");
            if (upwards > 0f)
            {
                Assert.True(v.Y > 0.1f, "an upward modifier throws bodies up");
            }
        }
        // Nearer is stronger; out of the radius nothing happens.
        Assert.True(bodies[2].Velocity.Length() > bodies[0].Velocity.Length());
        Assert.Equal(Vector3.Zero, bodies[3].Velocity);
    }

    /// <summary>
    /// With a mass of 2, an impulse of 2 gives 2 / 2 = 1, an acceleration of 50 gives 50 * 0.02 = 1
    /// and a force of 100 gives 100 / 2 * 0.02 = 1; VelocityChange leaves mass out.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]
    [InlineData(ForceMode.Impulse, 2f, 1f)]
    [InlineData(ForceMode.Acceleration, 50f, 1f)]
    [InlineData(ForceMode.Force, 100f, 1f)]
    public void ForceModesChangeVelocityAsDocumented(ForceMode mode, float amount, float expectedSpeed)
    {
        Rigidbody rb = null!;
        var host = Host(s =>
        {
            rb = Box(s, "B", Vector3.Zero, Vector3.One, Motion.Dynamic, gravity: false).GetComponent<Rigidbody>()!;
            rb.Mass = 2f;
            rb.Drag = 0f;
        });
        host.Step();
        // Force and acceleration act for one 0.02 s step.
        rb.AddForce(new Vector3(amount, 0f, 0f), mode);
        host.Runtime.Physics.Step(0.02f);
        Assert.Equal(expectedSpeed, rb.Velocity.X, 0.02f);
    }

    [Fact]
    public void FrozenAxesDoNotMove()
    {
        Rigidbody rb = null!;
        var host = Host(s =>
        {
            rb = Box(s, "B", Vector3.Zero, Vector3.One, Motion.Dynamic, gravity: false).GetComponent<Rigidbody>()!;
            rb.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotation;
        });
        host.Step();
        rb.AddForce(new Vector3(5f, 0f, 5f), ForceMode.VelocityChange);
        rb.AddTorque(new Vector3(3f, 3f, 3f), ForceMode.VelocityChange);
        host.RunSeconds(0.5f);
        Assert.Equal(0f, rb.Position.X, 1e-3f);
        Assert.True(rb.Position.Z > 1f);
        Assert.True(Quaternion.Dot(rb.Rotation, Quaternion.Identity) > 0.9999f);
    }

    /// <summary>
    /// The first row is the control, in which the crate comes to rest at 0.5. In the other two it
    /// falls through the ground, and -1 is an upper bound.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0.5f)]
    [InlineData(true, false, -1f)]
    [InlineData(false, true, -1f)]
    public void IgnoredPairsAndLayersPassThroughEachOther(bool ignorePair, bool ignoreLayers, float maxY)
    {
        SceneObject ground = null!, crate = null!;
        var host = Host(s =>
        {
            ground = Ground(s);
            crate = Box(s, "Crate", new Vector3(0f, 2f, 0f), Vector3.One, Motion.Dynamic);
            crate.Layer = 5;
        });
        var physics = host.Runtime.Physics;
        if (ignorePair)
        {
            physics.IgnoreCollision(ground.GetComponent<Collider>()!, crate.GetComponent<Collider>()!);
        }
        if (ignoreLayers)
        {
            physics.IgnoreLayerCollision(0, 5);
        }
        host.RunSeconds(1.5f);
        Assert.True(crate.Transform.Position.Y <= maxY + 0.05f, $"crate at {crate.Transform.Position.Y}");
        // The lower bound applies just to the resting row; a crate that falls through is far below
        // -1 after 1.5 seconds.
        Assert.True(crate.Transform.Position.Y > maxY - 0.05f || maxY < 0f);
    }

    [Fact]
    public void KinematicBodyFollowsItsTransformAndPushesDynamicOnes()
    {
        SceneObject pusher = null!, crate = null!;
        var host = Host(s =>
        {
            Ground(s);
            pusher = Box(s, "Pusher", new Vector3(-3f, 0.5f, 0f), Vector3.One, Motion.Kinematic);
            crate = Box(s, "Crate", new Vector3(0f, 0.5f, 0f), Vector3.One, Motion.Dynamic);
        });
        for (int i = 0; i < 120; i++)
        {
            pusher.Transform.Position += new Vector3(0.05f, 0f, 0f);
            host.Step();
        }
        Assert.Equal(3f, pusher.Transform.Position.X, 1e-3f);
        // The pusher ends at X = 3, and two 1 m boxes side by side have centres 1 m apart, so a
        // pushed crate ends near 4 or beyond. An untouched one would still be at 0.
        Assert.True(crate.Transform.Position.X > 3.4f, $"crate at {crate.Transform.Position}");
    }
}

public class ChildColliderTests
{
    [Fact]
    public void ChildColliderMovedOnItsBodyIsFoundWhereItNowIs()
    {
        SceneObject blade = null!;
        var host = Host(s =>
        {
            var machine = s.CreateObject("Machine");
            machine.Transform.Position = new Vector3(0f, 1f, 0f);
            machine.AddComponent(new BoxCollider());
            machine.AddComponent(new Rigidbody { IsKinematic = true });
            blade = s.CreateObject("Blade", machine);
            blade.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
            blade.AddComponent(new BoxCollider { Size = new Vector3(3f, 1f, 0.2f) });
        });
        host.Step(3);
        var physics = host.Runtime.Physics;
        Assert.True(physics.Raycast(new Vector3(1f, 5f, 2f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("Blade", hit.Collider.Name);
        blade.Transform.LocalPosition = new Vector3(0f, 0f, 4f);
        host.Step(3);
        // The scene has no ground, so a hit here would mean the blade's shape was left behind at
        // its old place.
        Assert.False(physics.Raycast(new Vector3(1f, 5f, 2f), -Vector3.UnitY, out _, 10f));
        Assert.True(physics.Raycast(new Vector3(1f, 5f, 4f), -Vector3.UnitY, out hit, 10f));
        Assert.Equal("Blade", hit.Collider.Name);
        Assert.Equal(1.5f, hit.Point.Y, 0.01f);
    }
}

public class StepAllocationTests
{
    [Fact]
    public void SteadyStepsWithCastsAllocateNothing()
    {
        var bodies = new List<Rigidbody>();
        var host = Host(s =>
        {
            Terrain(s, level: 0.2f);
            // The zone reaches from Y = 1 to 5, so the crates near its middle are still inside
            // after landing on the 2 m surface, and trigger overlaps are part of the measured
            // step.
            Box(s, "Zone", new Vector3(0f, 3f, 0f), new Vector3(4f), trigger: true);
            for (int i = 0; i < 10; i++)
            {
                bodies.Add(Box(s, "Crate", new Vector3(i - 5f, 4f, 0f), Vector3.One, Motion.Dynamic).GetComponent<Rigidbody>()!);
            }
        });
        var physics = host.Runtime.Physics;
        host.RunSeconds(2f);
        void Busy()
        {
            foreach (var rb in bodies)
            {
                rb.AddForce(new Vector3(0f, 0f, 1f));
            }
            physics.Step(0.02f);
            physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out _, 20f);
            physics.SphereCast(new Vector3(2f, 10f, 0f), 0.3f, -Vector3.UnitY, out _, 20f);
        }
        // The 2 seconds of settling and the 50 warm-up calls come first, so buffers that grow once
        // are not counted.
        Assert.Equal(0, Allocations.SteadyState(Busy, callsPerWindow: 50, warmUp: 50));
    }
}
