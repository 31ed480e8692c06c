/*
 * Runs small headless scenes to check what distance and trigger volumes do in the hunt: far deer
 * leaving play, a bullet crossing a deer's flee volume, an attack mark, an edge trigger and a
 * spawner that follows the hunter. The deer tests build a fixture, step it until a deer is in
 * play, quieten the deer, then move the hunter or fire and let simulated time run. The attack mark
 * and spawner tests build their own scenes and teleport kinematic bodies made by Mover in and out
 * of trigger volumes. Results are read from object state and from logged texts, so changing a log
 * message can break a test.
 */
using System.Numerics;
using SnowClear.Game.Content.Hunting;
using SnowClear.Game.Hunting;
using SnowClear.Platform.Kits.AnimalAiKit;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Hunting;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because these tests
/// reset static state through GameStatics.
/// </summary>
[Collection("Statics")]
public class ZoneTests
{
    /// <summary>
    /// The two rows bracket the limit: a deer exactly 190 units away stays in play, one at 190.5
    /// goes.
    /// </summary>
    [Theory]
    [InlineData(190f, false)]
    [InlineData(190.5f, true)]
    public void ADeerLeftFarBehindLeavesPlayAtTheNextCheckWithoutAKill(float distance, bool removed)
    {
        var f = SpawnFixture.Build(hunterAt: new Vector3(0f, 0f, -100f));
        f.Host.Step(3);
        var deer = Assert.Single(f.InPlay);
        // The deer has to be quiet before the distance is set, because the rows differ by half a
        // unit and a few steps of roaming would blur them.
        Calm(deer);
        // The hunter stands off; the first check comes 10 s after the deer's first frame.
        f.Hunter.Transform.Position = deer.Transform.Position + new Vector3(0f, 0f, -distance);
        f.Host.RunSeconds(10.1f);
        Assert.Equal(removed, !deer.ActiveSelf);
        Assert.Equal(removed, f.Host.HasLogged("dino off Forcefully"));
        Assert.Equal(removed, f.Spawner.check);
        // One doe is expected to rest in the pool in either case, so the count is 2 when the deer
        // has gone back and 1 when it is still in play.
        Assert.Equal(removed ? 1 : 0, f.Pool.RestingCount(AnimalKind.Doe.PoolSlot) - 1);
        Assert.False(f.Host.HasLogged("Alive False"));
    }

    [Fact]
    public void NoDeerIsTakenInItsFirstTenSecondsAndOneAlreadyGoneIsLeftAlone()
    {
        var f = SpawnFixture.Build(hunterAt: new Vector3(0f, 0f, -100f));
        f.Host.Step(3);
        var deer = Assert.Single(f.InPlay);
        Calm(deer);
        // 300 units is far past the limit, so at 9.8 s it is the timing alone that keeps the deer
        // in play.
        f.Hunter.Transform.Position = deer.Transform.Position + new Vector3(0f, 0f, -300f);
        f.Host.RunSeconds(9.8f);
        Assert.True(deer.ActiveSelf);
        Assert.False(f.Host.HasLogged("dino off Forcefully"));

        // Put away by other means before the check: the check passes it by.
        deer.SetActive(false);
        // 9.8 s and 6 s make 15.8 s, well past the first check at 10 s.
        f.Host.RunSeconds(6f);
        Assert.False(f.Host.HasLogged("dino off Forcefully"));
        Assert.False(f.Spawner.check);
    }

    [Fact]
    public void AFarDeerMadeOutrightIsDestroyedThreeSecondsAfterItIsPutAway()
    {
        // Without the pool the deer is created outright and marked Instantiated, which leads to a
        // destroy instead of a return to the pool.
        var f = SpawnFixture.Build(s => s.UsePool = false, hunterAt: new Vector3(0f, 0f, -100f));
        f.Host.Step(3);
        var deer = Assert.Single(f.InPlay);
        Assert.True(deer.GetComponent<dinodestroy>()!.Instantiated);
        Calm(deer);
        f.Hunter.Transform.Position = deer.Transform.Position + new Vector3(0f, 0f, -250f);
        f.Host.RunSeconds(10.1f);
        Assert.True(f.Host.HasLogged("dino Destroy Forcefully"));
        Assert.False(deer.ActiveSelf);
        // The deer is put away at about 10 s, so its destruction is due at about 13 s. The run
        // stands at 12.9 s after this line and at 13.2 s after the next one, on either side of
        // that moment.
        f.Host.RunSeconds(2.8f);
        Assert.False(deer.IsDestroyed);
        f.Host.RunSeconds(0.3f);
        Assert.True(deer.IsDestroyed);
    }

    [Fact]
    public void ABulletThroughADeersFleeVolumeSendsItAwayFromThePassingShot()
    {
        var f = HerdFixture.Build();
        var deer = f.Herd.Herd[0];
        var brain = deer.GetComponent<AnimalBrain>()!;
        // Deaf, so only the volume can frighten it.
        brain.HearingRadius = 0f;
        // The rest of the herd is deafened as well, so no neighbour reacts to the noise of the
        // shot.
        foreach (var other in f.Herd.Herd)
        {
            other.GetComponent<AnimalBrain>()!.HearingRadius = 0f;
        }
        f.Host.Step(2);
        // A calm start is checked first, so that the Flee mood found later must come from the
        // shot.
        Assert.Equal(AnimalBrain.Mood.Calm, brain.Current);

        // Aimed 4 units beside the deer: through its volume, into the snow beyond.
        Vector3 eye = f.Hunter.Camera.Transform.Position;
        Vector3 at = deer.Transform.Position + new Vector3(0f, 1f, 0f);
        // The cross product with the up axis gives a level vector at right angles to the line of
        // sight. With the deer straight ahead along +Z it points along +X, and scaling makes it
        // (4, 0, 0).
        Vector3 side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, at - eye)) * 4f;
        Assert.True(f.ShootAt(at + side + new Vector3(0f, -0.5f, 0f)));
        Assert.True(f.Host.HasLogged("Bullet trigger"));
        Assert.Equal(AnimalBrain.Mood.Flee, brain.Current);
        // It runs from where the bullet passed it, which is the hunter's side of the line.
        Assert.True(Vector3.Distance(brain.Threat, deer.Transform.Position) is > 2f and < 7f);
        Assert.Same(deer.Transform.Find("Flee volume"), deer.GetComponent<NpcController>()!.Target);
        var damage = deer.GetComponent<CharacterDamage>()!;
        // Full hit points show that the bullet passed beside the deer and did not strike it.
        Assert.Equal(damage.initialHitPoints, damage.hitPoints);
        float before = Vector3.Distance(deer.Transform.Position, brain.Threat);
        f.Host.RunSeconds(3f);
        // Gaining more than 15 units in 3 s means an average of over 5 units a second away from
        // the threat.
        Assert.True(Vector3.Distance(deer.Transform.Position, brain.Threat) > before + 15f);
    }

    [Fact]
    public void TheHunterWalkingThroughAFleeVolumeDoesNotCountAsABullet()
    {
        var f = SpawnFixture.Build();
        f.Host.Step(3);
        var deer = Assert.Single(f.InPlay);
        Calm(deer);
        // 3 units is nearer than the 4 at which a bullet sets the volume off, so the hunter does
        // stand inside it.
        f.Hunter.Transform.Position = deer.Transform.Position + new Vector3(3f, 0f, 0f);
        f.Host.Step(3);
        Assert.False(f.Host.HasLogged("Bullet trigger"));
        Assert.Equal(AnimalBrain.Mood.Calm, deer.GetComponent<AnimalBrain>()!.Current);
    }

    [Fact]
    public void TheAttackMarkShowsExactlyWhileAPlayerColliderIsInsideAndTheEdgeVolumeStaysOn()
    {
        GameStatics.Reset();
        // These are assigned inside the scene callback and read after the host is built, hence the
        // nullable types and the later null-forgiving marks.
        SceneObject? mark = null, a = null, b = null, rock = null;
        BoxCollider? edge = null;
        var host = TestHost.With(scene =>
        {
            mark = scene.CreateObject("Fire");
            var zone = scene.CreateObject("Attack zone");
            zone.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(4f, 4f, 4f) });
            zone.AddComponent(new triggerattack { fireset = mark });
            var climb = scene.CreateObject("Edge");
            climb.Transform.Position = new Vector3(20f, 0f, 0f);
            climb.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2f, 2f, 2f) });
            // This second box spans heights 2 to 4 and the first one -1 to 1, so a body at height
            // 0 touches the lower box alone. It starts disabled so that switching it on can be
            // seen.
            edge = new BoxCollider { IsTrigger = true, Size = new Vector3(2f, 2f, 2f), Center = new Vector3(0f, 3f, 0f), Enabled = false };
            climb.AddComponent(edge);
            climb.AddComponent(new EdgeClimbTriggerActivate { triggerToActivate = edge });
            a = Mover(scene, "Hunter", "Player");
            b = Mover(scene, "Hunter feet", "Player");
            rock = Mover(scene, "Rock", "Untagged");
        });
        host.Step(5);
        // Switched off once the scene is running, so the mark would have to be turned on again by
        // the rock to fail the next check.
        host.Runtime.FindObject("Fire")!.SetActive(false);
        rock!.Transform.Position = Vector3.Zero;
        host.Step(5);
        Assert.False(mark!.ActiveSelf);
        // The logged name proves that the zone noticed the rock and passed it over, rather than
        // missing the contact.
        Assert.True(host.HasLogged("Rock"));

        a!.Transform.Position = Vector3.Zero;
        b!.Transform.Position = new Vector3(0.5f, 0f, 0f);
        host.Step(5);
        Assert.True(mark.ActiveSelf);
        // Just one of the two player bodies leaves; the other stays inside at x = 0.5. The mark is
        // still expected to go off, so a single player exit is enough to end it.
        a.Transform.Position = new Vector3(50f, 0f, 0f);
        host.Step(5);
        Assert.False(mark.ActiveSelf, string.Join(",", host.LogLines.Lines.Select(l => l.Message)));

        // The rock is untagged, so the edge volume is switched on by a body that is not the
        // player, and it stays on after that body leaves.
        rock.Transform.Position = new Vector3(20f, 0f, 0f);
        host.Step(5);
        Assert.True(edge!.Enabled);
        rock.Transform.Position = new Vector3(60f, 0f, 0f);
        host.Step(5);
        Assert.True(edge.Enabled);
    }

    [Fact]
    public void TheSpawnerFollowsTheHunterOutOfItsVolume()
    {
        GameStatics.Reset();
        SceneObject? hunter = null, spawner = null;
        var host = TestHost.With(scene =>
        {
            hunter = Mover(scene, "Hunter", "Player");
            hunter.Transform.Position = new Vector3(5f, 0f, 5f);
            spawner = scene.CreateObject("Hunt spawner");
            spawner.AddComponent(new SphereCollider { IsTrigger = true, Radius = 10f });
            spawner.AddComponent(new Spawncontrol { SpawnObj = spawner, Player = hunter });
        });
        host.Step(2);
        // The hunter starts about 7.1 units from the spawner, inside its radius of 10, and the
        // spawner jumps to the hunter's position on contact.
        Assert.Equal(new Vector3(5f, 0f, 5f), spawner!.Transform.Position);
        Assert.True(host.HasLogged("Spawner ON"));
        hunter!.Transform.Position = new Vector3(30f, 0f, 5f);
        host.Step(3);
        Assert.True(host.HasLogged("Spawner off"));
        Assert.Equal(new Vector3(30f, 0f, 5f), spawner.Transform.Position);
        // The jump to the hunter's new place puts the hunter inside the volume again, which logs a
        // second entry.
        Assert.Equal(2, host.LogLines.Count("Spawner ON"));
    }

    private static SceneObject Mover(Scene scene, string name, string tag)
    {
        var o = scene.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = new Vector3(50f, 0f, 0f);
        // Kinematic, so the body stays where a test puts it instead of falling or being pushed.
        // The start at x = 50 lies clear of the volumes in these scenes.
        o.AddComponent(new Rigidbody { IsKinematic = true });
        o.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.5f) });
        return o;
    }

    /// <summary>A deer that neither sees nor hears, so it stays where it was put.</summary>
    private static void Calm(SceneObject deer)
    {
        var brain = deer.GetComponent<AnimalBrain>()!;
        brain.SightRange = 0f;
        brain.HearingRadius = 0f;
        brain.RoamRadius = 0f;
        deer.GetComponent<NpcController>()!.Watch();
    }
}
