/*
 * Checks the FPS kit's object pool, slow motion, hit zone and NPC registry, each against a small
 * scene built in the callback of TestHost.With. The callback stores the objects it makes in
 * locals, the test then drives time with host.Step and reads the state that is left. The nested
 * scripts are probes: Waker logs positions, Hits logs damage, and Brain is an empty script that
 * acts as an NPC controller or registry member. Steps inside a test build on each other, so the
 * order of calls is part of what is checked.
 */
using System.Numerics;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Testing;

namespace SnowClear.Platform.Tests.Kits;

public class FpsKitTests
{
    /// <summary>Notes where its object stood each time it woke.</summary>
    private sealed class Waker : Script
    {
        /// <summary>
        /// Grows by one entry per enabling, so its length counts the wakes and its last entry is
        /// the newest.
        /// </summary>
        public List<Vector3> WokeAt = [];

        protected internal override void OnEnable() => WokeAt.Add(Transform.Position);
    }

    private sealed class Hits : Script, IDamageReceiver
    {
        public readonly List<(float Damage, Rigidbody? Body, float Force, bool IsPlayer)> Taken = [];

        public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion, Rigidbody? hitBody, float bodyForce)
            => Taken.Add((damage, hitBody, bodyForce, isPlayer));
    }

    private sealed class Brain : Script
    {
    }

    [Fact]
    public void PoolHandsBackTheSameObjectAfterARecycleAndPlacesItBeforeItWakes()
    {
        ObjectPool pool = null!;
        var host = TestHost.With(s =>
        {
            var deer = s.CreateTemplate("Deer");
            deer.AddComponent<Waker>();
            var puff = s.CreateTemplate("Puff");
            // The list index is the pool number used below: 0 is a null entry without a template,
            // 1 holds one deer and 2 holds two puffs.
            pool = (ObjectPool)s.CreateObject("Pool").AddComponent(new ObjectPool { Pools = [null, new() { Template = deer, Size = 1 }, new() { Template = puff, Size = 2 }] });
        });
        host.Step();
        Assert.Same(pool, ObjectPool.For(host.Runtime));
        Assert.Equal(1, pool.RestingCount(1));

        var first = pool.Spawn(1, new Vector3(5f, 0f, 5f), Quaternion.Identity)!;
        Assert.True(first.ActiveInHierarchy);
        Assert.Null(first.Transform.Parent);
        var waker = first.GetComponent<Waker>()!;
        // One entry in the list proves two things: filling the pool did not wake the copy, and the
        // spawn moved it before enabling it.
        Assert.Equal([new Vector3(5f, 0f, 5f)], waker.WokeAt);

        pool.Recycle(1, first);
        Assert.False(first.ActiveSelf);
        pool.Recycle(1, first); // twice is still one resting copy
        Assert.Equal(1, pool.RestingCount(1));
        var again = pool.Spawn(1, new Vector3(-3f, 1f, 0f), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.Equal(new Vector3(-3f, 1f, 0f), waker.WokeAt[^1]);

        // An empty pool makes one more; a pool without a template gives nothing.
        var second = pool.Spawn(1, Vector3.Zero, Quaternion.Identity);
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        // Pool 0 is the null entry and 9 lies past the end of the three pools; both give null
        // instead of throwing.
        Assert.Null(pool.Spawn(0, Vector3.Zero, Quaternion.Identity));
        Assert.Null(pool.Spawn(9, Vector3.Zero, Quaternion.Identity));

        // The pool's own bookkeeping makes no garbage (waking a copy's scripts is the runtime's).
        long bytes = Allocations.SteadyState(() => pool.Recycle(2, pool.Spawn(2, Vector3.One, Quaternion.Identity)));
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void SlowMotionWaitsItsDelayHoldsItsScaleAndEasesBackToOne()
    {
        var host = TestHost.With(s => s.CreateObject("Slow").AddComponent<SlowMotion>());
        // At 0.05 s a frame the 0.5 s delay is ten frames: after 8 steps (0.4 s) the scale is
        // still 1, after 12 (0.6 s) it is 0.5.
        host.FrameDelta = 0.05f;
        var time = host.Runtime.Time;
        var slow = SlowMotion.For(host.Runtime);
        host.Step();

        slow.AddSlowMotion(freezeDuration: 1f, timeScale: 0.5f, delay: 0.5f);
        host.Step(8);
        Assert.Equal(1f, time.TimeScale);
        host.Step(4);
        Assert.Equal(0.5f, time.TimeScale);

        // A pause in the middle holds the episode back; play goes on with it.
        time.TimeScale = 0f;
        // Forty frames are 2 s, longer than the whole 1 s freeze. The 0.5 seen after the pause
        // therefore shows that the episode did not run on meanwhile.
        host.Step(40);
        Assert.Equal(0f, time.TimeScale);
        time.TimeScale = 1f;
        host.Step();
        Assert.Equal(0.5f, time.TimeScale);

        var seen = new List<float>();
        // The cap of 40 frames ends the loop even if the scale never returns to one; the assertion
        // after it then fails instead of the test hanging.
        for (int i = 0; i < 40 && time.TimeScale < 1f; i++)
        {
            host.Step();
            seen.Add(time.TimeScale);
        }
        Assert.Equal(1f, time.TimeScale);
        Assert.True(seen.Count(s => s > 0.5f && s < 1f) >= 3, "eases, does not jump: " + string.Join(", ", seen));
        // Comparing with a sorted copy shows that the scale did not dip on its way up.
        Assert.Equal(seen.Order(), seen);
        Assert.Equal(0, slow.PendingEpisodes);

        // The bullet camera's slowdown: untouched while its tiny step runs, eased once it is back.
        time.TimeScale = 0.2f;
        // The step is set to 1e-7 but reads back as 1e-4 below, so code that tests for the tiny
        // step must compare with the larger value.
        time.FixedDeltaTime = 1e-7f;
        host.Step(30);
        Assert.Equal(0.2f, time.TimeScale);
        Assert.Equal(1e-4f, time.FixedDeltaTime);
        time.FixedDeltaTime = 0.02f;
        host.Step(12);
        Assert.Equal(1f, time.TimeScale);
    }

    [Fact]
    public void HitZoneScalesTheDamageAndNamesItsBodyPart()
    {
        Hits hits = null!;
        HitZone head = null!;
        Brain brain = null!;
        TestHost.With(s =>
        {
            var deer = s.CreateObject("Deer");
            hits = deer.AddComponent<Hits>();
            brain = deer.AddComponent<Brain>();
            var part = s.CreateObject("Head", deer);
            part.Layer = HitZone.Layer;
            // The Rigidbody is added while the initializer runs, so it sits on the same object as
            // the zone and GetComponent finds it below.
            head = (HitZone)part.AddComponent(new HitZone { DamageMultiplier = 3f, BodyPart = part.AddComponent<Rigidbody>(), BodyForce = 2f, NpcController = brain });
        });

        Assert.True(head.ApplyDamage(40f, Vector3.UnitZ, Vector3.Zero, null, isPlayer: true, isExplosion: false));
        // 40 damage times the multiplier 3 gives 120; the body, its force and the player flag
        // arrive unchanged.
        Assert.Equal((120f, head.GetComponent<Rigidbody>(), 2f, true), hits.Taken.Single());
        Assert.Same(brain.SceneObject, head.Animal);
        Assert.Equal(8192, HitZone.LayerMask);
        Assert.True(head.ControllerEnabled);
        brain.Enabled = false;
        Assert.False(head.ControllerEnabled);
    }

    [Fact]
    public void RegistryForgetsUnregisteredAndDestroyedNpcs()
    {
        var brains = new List<Brain>();
        var host = TestHost.With(s =>
        {
            for (int i = 0; i < 3; i++)
            {
                var o = s.CreateObject($"Deer {i}");
                // The three stand at x = 0, 10 and 20, so a radius of 15 around the origin takes
                // in the first two but not the third.
                o.Transform.Position = new Vector3(10f * i, 0f, 0f);
                brains.Add(o.AddComponent<Brain>());
            }
        });
        var registry = NpcRegistry.For(host.Runtime);
        brains.ForEach(registry.Register);
        // Registering the same script twice keeps one entry, so the count stays at three.
        registry.Register(brains[0]);
        Assert.Equal(3, registry.Count);

        Assert.True(registry.Unregister(brains[0]));
        Assert.False(registry.Unregister(brains[0]));
        Assert.Same(brains[1], registry.Nearest(Vector3.Zero, 15f));
        host.Runtime.Destroy(brains[1].SceneObject);
        // A frame runs between destroying the object and asking again; the destroyed NPC was not
        // unregistered by hand.
        host.Step();
        Assert.Null(registry.Nearest(Vector3.Zero, 15f));
        Assert.Equal([brains[2]], registry.Members);
    }
}
