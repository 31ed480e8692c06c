/*
 * Checks how long a dead deer's corpse and the timed effects last, by stepping a headless host
 * through simulated seconds. The corpse tests share one path: DeerFixture builds the field, a deer
 * is instantiated or drawn from the pool, a hit on a zone kills it, and CharacterDamage.temp then
 * gives the corpse to watch. A pooled corpse must go back to rest in its pool, while that of an
 * instantiated deer must be destroyed.
 */
using System.Numerics;
using SnowClear.Game.Hunting;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Hunting;

/// <summary>
/// Playcheck and the state behind GameStatics.Reset are static, so these tests must not overlap
/// with others that touch them; xUnit runs the tests of one collection in turn.
/// </summary>
[Collection("Statics")]
public class CorpseLifetimeTests
{
    [Theory]
    [InlineData(false, 6f)]
    [InlineData(true, 8f)]
    public void ACorpseEndsItsLifeOnTime(bool instantiated, float lifetime)
    {
        var f = DeerFixture.Build();
        var deer = instantiated ? f.MakeInstantiated(Vector3.Zero) : f.SpawnPooled(Vector3.Zero);
        f.Host.Step();
        f.Hit(deer, 500f, "Head");
        var corpse = deer.GetComponent<CharacterDamage>()!.temp!;
        // A pooled corpse carries its pool index, 3 + 8 = 11; with 0 it is destroyed at the end
        // instead of recycled.
        Assert.Equal(instantiated ? 0 : DeerFixture.CorpsePool, corpse.GetComponent<DestroyObject1>()!.ID);
        Assert.True(f.Host.HasLogged("Enabled"));

        // Brackets the moment from both sides: a pooled corpse must still lie there at 5.9 s and
        // be gone at 6.1 s.
        f.Host.RunSeconds(lifetime - 0.1f);
        Assert.True(corpse.ActiveSelf && !corpse.IsDestroyed);
        f.Host.RunSeconds(0.2f);
        if (instantiated)
        {
            Assert.True(corpse.IsDestroyed);
            Assert.True(f.Host.HasLogged("0  Deer corpse (SceneObject)"));
            Assert.True(deer.IsDestroyed);
        }
        else
        {
            Assert.False(corpse.ActiveSelf);
            Assert.False(corpse.IsDestroyed);
            Assert.Equal(1, f.Pool.RestingCount(DeerFixture.CorpsePool));
            Assert.True(f.Host.HasLogged("Recycled   Deer corpse"));
            Assert.Equal(0, corpse.GetComponent<DestroyObject1>()!.ID);
        }
    }

    [Fact]
    public void TheSameCorpseComesBackForTheNextKillAndNothingPilesUp()
    {
        var f = DeerFixture.Build();
        int before = f.Host.Scene.Objects.Count;
        SceneObject? firstCorpse = null;
        for (int kill = 0; kill < 3; kill++)
        {
            var deer = f.SpawnPooled(new Vector3(kill, 0f, 0f));
            f.Host.Step();
            // Body has multiplier 1, so 100 points just use up the 100 hit points.
            f.Hit(deer, 100f);
            var corpse = deer.GetComponent<CharacterDamage>()!.temp!;
            firstCorpse ??= corpse;
            Assert.Same(firstCorpse, corpse);
            Assert.Equal(DeerFixture.CorpsePool, corpse.GetComponent<DestroyObject1>()!.ID);
            // Past the 6 s lifetime, so the pool's one corpse is at rest again before the next
            // kill asks for it.
            f.Host.RunSeconds(6.2f);
        }
        Assert.Equal(3, f.Kills);
        Assert.Equal(3, f.Host.LogLines.Lines.Count(l => l.Message == "Recycled   Deer corpse"));
        Assert.Equal(before, f.Host.Scene.Objects.Count);
    }

    [Fact]
    public void TheBulletCamerasLandingPlaysOneCorpseSoundWhenACorpseIsThere()
    {
        var f = DeerFixture.Build();
        // With no corpse about, the flag has to outlast the frames; the corpse that appears below
        // uses it up.
        DestroyObject1.Playcheck = true;
        f.Host.Step(3);
        Assert.True(DestroyObject1.Playcheck);

        var deer = f.SpawnPooled(Vector3.Zero);
        f.Host.Step();
        f.Hit(deer, 100f);
        f.Host.Step();
        var corpse = deer.GetComponent<CharacterDamage>()!.temp!;
        Assert.False(DestroyObject1.Playcheck);
        Assert.True(corpse.GetComponent<AudioSource>()!.Enabled);

        // Recycled silent, so its next use waits for the next landing.
        f.Host.RunSeconds(6.2f);
        Assert.False(corpse.GetComponent<AudioSource>()!.Enabled);
    }

    [Fact]
    public void EffectsRemoveThemselvesAndSlowMotionIsAskedForOnce()
    {
        var host = TestHost.With(scene =>
        {
            scene.CreateObject("Puff").AddComponent(new DestroyByTime());
            scene.CreateObject("Blast").AddComponent(new SU_Explosion());
            scene.CreateObject("Slow").AddComponent(new ApplyingSlowMotion());
        });
        host.Step();
        // Fetched while both still exist, so that their destruction can be read from the
        // references later.
        var puff = host.Runtime.FindObject("Puff")!;
        var blast = host.Runtime.FindObject("Blast")!;
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
        host.RunSeconds(1.2f);
        Assert.Equal(0.5f, host.Runtime.Time.TimeScale);
        Assert.True(SlowMotion.For(host.Runtime).IsHolding);
        // Slowed time stretches the remaining lifetimes; step in game time.
        host.RunSeconds(5f);
        Assert.True(puff.IsDestroyed);
        Assert.False(blast.IsDestroyed);
        host.RunSeconds(10f);
        Assert.True(blast.IsDestroyed);
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
    }
}
