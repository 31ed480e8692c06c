/*
 * Checks that a particle emitter respects its pool, ages particles out, follows game time and
 * repeats exactly. The Emitter helper places one configured emitter in a fresh headless scene, and
 * the tests advance it through host frames or by calling Simulate directly. Particles then exposes
 * the live ones, and snapshots are taken with ToArray before time moves on.
 */
using System.Numerics;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Testing;

namespace SnowClear.Platform.Tests.Rendering;

public class ParticleEmitterTests
{
    private static (HeadlessHost Host, ParticleEmitter Emitter) Emitter(ParticlePreset preset, int capacity, float rate)
    {
        var host = new HeadlessHost();
        var o = host.Scene.CreateObject("Emitter");
        o.Transform.Position = new Vector3(2f, 1f, 3f);
        var emitter = new ParticleEmitter { Capacity = capacity };
        emitter.UsePreset(preset);
        // The rate is set after UsePreset, so the test's value replaces whatever the preset chose.
        emitter.EmissionRate = rate;
        o.AddComponent(emitter);
        return (host, emitter);
    }

    [Theory]
    [InlineData(ParticlePreset.Snowfall)]
    [InlineData(ParticlePreset.SnowPuff)]
    [InlineData(ParticlePreset.Smoke)]
    [InlineData(ParticlePreset.Fire)]
    public void EmissionFarBeyondThePoolStaysWithinIt(ParticlePreset preset)
    {
        // A rate of 10,000 a second and the later burst of 500 both far exceed the 50 slots, so
        // surplus particles have to be dropped without growing the pool.
        var (host, emitter) = Emitter(preset, 50, 10_000f);

        host.Step(5);
        emitter.Emit(500);
        host.Step(5);

        Assert.Equal(50, emitter.AliveCount);
        Assert.Equal(50, emitter.Particles.Length);
        foreach (var p in emitter.Particles)
        {
            // A particle that reached its lifetime must already have been removed from the live
            // range.
            Assert.True(p.Age < p.Lifetime);
            Assert.True(float.IsFinite(p.Position.X) && float.IsFinite(p.Position.Y) && float.IsFinite(p.Position.Z));
        }
    }

    [Fact]
    public void ABurstLivesOutItsLifetimeAndStopEndsEmission()
    {
        // A rate of zero leaves Emit as the source of particles, which makes the count of 20
        // exact.
        var (host, emitter) = Emitter(ParticlePreset.SnowPuff, 64, 0f);
        emitter.Emit(20);
        Assert.Equal(20, emitter.AliveCount);
        // The burst must start around the object's position, not the world origin.
        Assert.All(emitter.Particles.ToArray(), p => Assert.True(Vector3.Distance(p.Position, new Vector3(2f, 1f, 3f)) < 1.5f));

        // Waiting slightly beyond the longest lifetime guarantees that even the last particle has
        // expired.
        host.RunSeconds(emitter.LifetimeMax + 0.1f);
        Assert.Equal(0, emitter.AliveCount);

        var (smokeHost, smoke) = Emitter(ParticlePreset.Smoke, 64, 30f);
        smokeHost.RunSeconds(1f);
        Assert.True(smoke.AliveCount > 0);
        smoke.Stop();
        smokeHost.RunSeconds(smoke.LifetimeMax + 0.1f);
        Assert.Equal(0, smoke.AliveCount);
    }

    [Fact]
    public void ATimeScaleOfZeroHoldsTheParticles()
    {
        var (host, emitter) = Emitter(ParticlePreset.Smoke, 64, 20f);
        host.RunSeconds(0.5f);
        // The copy is needed because the comparison comes after more frames have run.
        var before = emitter.Particles.ToArray();

        host.Runtime.Time.TimeScale = 0f;
        host.RunSeconds(2f);

        Assert.Equal(before, emitter.Particles.ToArray());
    }

    [Fact]
    public void TwoRunsOfTheSameSceneGiveTheSameParticles()
    {
        // Each run builds its own host and emitter, so equal results require random values that
        // start from the same state each time.
        Particle[] Run()
        {
            var (host, emitter) = Emitter(ParticlePreset.Fire, 128, 40f);
            host.RunSeconds(1.5f);
            emitter.Emit(10);
            host.Step(3);
            return emitter.Particles.ToArray();
        }

        var first = Run();
        Assert.NotEmpty(first);
        Assert.Equal(first, Run());
    }

    [Fact]
    public void SimulatingAFullPoolAllocatesNothing()
    {
        var (_, emitter) = Emitter(ParticlePreset.Snowfall, 2000, 5000f);
        // At 5000 a second, one step of 1/60 s asks for about 83 particles, so 24 such steps cover
        // the 2000 slots. The count below confirms that the pool did fill.
        Assert.Equal(0, Allocations.SteadyState(() => emitter.Simulate(1f / 60f)));
        Assert.Equal(2000, emitter.AliveCount);
    }
}
