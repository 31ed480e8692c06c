/*
 * Drives a deer's CharacterDamage from its first wound to the moment it or its body leaves the
 * scene, checking hit points, health bar, alert, death and clean-up against the running game loop.
 * A test builds a DeerFixture, takes a deer from the pool with SpawnPooled or makes one with
 * MakeInstantiated, and steps the host so that start-up values settle before anything is read.
 * Blows go through the fixture's Hit, and the outcome is read from the component, its
 * npcController, the pool and the log. A pooled deer dies into a separate corpse, while one built
 * from RagdollTemplate goes limp in place. CharacterDamage keeps alive and actioncam in static
 * fields, so the class joins the "Statics" collection and does not run in parallel with the others
 * there.
 */
using System.Numerics;
using SnowClear.Game.Hunting;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Hunting;

[Collection("Statics")]
public class CharacterDamageTests
{
    /// <summary>One hit of a case: damage on the body zone (multiplier 1), a blast, or a knife from behind.</summary>
    public sealed record Blow(float Damage, bool Explosion = false, bool KnifeFromBehind = false);

    /// <summary>
    /// The bar shows damage dealt out of 225, not points left: a deer lowered to 100 that takes 60
    /// has 40 left, yet its bar stands at 0.6 - 60/225 * 0.6 = 0.44. The alert looks at the ratio
    /// before the blow, so a first hit on 225 of 225 raises none, while 100/225 = 0.44 is already
    /// low enough. The knife's 2 points become 64 and leave 161.
    /// </summary>
    public static TheoryData<string, bool, Blow[], float, bool, float, int> HitCases => new()
    {
        // name, spawned (lowered to 100), blows, hit points after, alerted, bar x after, kills
        { "re-armed at 225, a hit of 100 leaves 125 and no alert", false, [new(100f)], 125f, false, 0.6f - (100f / 225f * 0.6f), 0 },
        { "a second hit of 50 alerts: 125/225 is below 0.65 before it", false, [new(100f), new(50f)], 75f, true, 0.6f - (150f / 225f * 0.6f), 0 },
        { "spawned at 100, a 60-point hit alerts", true, [new(60f)], 40f, true, 0.6f - (60f / 225f * 0.6f), 0 },
        { "a hit equal to the rest kills and empties the bar", true, [new(40f), new(60f)], 0f, true, 0f, 1 },
        { "hits after death do nothing", true, [new(100f), new(30f), new(500f)], 0f, true, 0f, 1 },
        { "explosions never alert", true, [new(10f, Explosion: true), new(10f, Explosion: true)], 80f, false, 0.6f - (20f / 225f * 0.6f), 0 },
        { "a knife from behind takes 32 times and leaves the bar", false, [new(2f, KnifeFromBehind: true)], 225f - 64f, false, 0.6f, 0 },
    };

    /// <summary>
    /// Plays the blows of one case in order on a fresh pooled deer and compares only the end state,
    /// so a case with several blows also proves that they add up.
    /// </summary>
    [Theory]
    [MemberData(nameof(HitCases))]
    public void HitPointsAlertsAndTheHealthBar(string name, bool spawned, Blow[] blows, float hitPoints, bool alerted, float barX, int kills)
    {
        var f = DeerFixture.Build();
        var deer = f.SpawnPooled(Vector3.Zero, lowerTo100: spawned);
        var damage = deer.GetComponent<CharacterDamage>()!;
        var npc = damage.npcController!;
        var bar = damage.Healthbar!.Transform;
        int died = 0;
        // The event gets its own counter, because the fixture's kill count and the log line could
        // be right while onDie fired twice or not at all.
        damage.onDie.AddListener(() => died++);
        f.Host.Step();
        Assert.Equal(225f, damage.initialHitPoints);
        // Lowering a spawned deer to 100 touches hitPoints alone; initialHitPoints stays 225, and
        // the alert ratio and the bar keep that as their base.
        Assert.Equal(spawned ? 100f : 225f, damage.hitPoints);
        Assert.Equal(new Vector3(0.6f, 0.6f, 1f), bar.LocalScale);

        foreach (var blow in blows)
        {
            // The knife bonus needs both the weapon and the position: the hunter is put two units
            // behind the deer, and a step must run before the blow for PlayerIsBehind to be worked
            // out from the new place.
            if (blow.KnifeFromBehind)
            {
                npc.PlayerWeapon = new SwingingKnife();
                f.Hunter.Transform.Position = deer.Transform.Position - (deer.Transform.Forward * 2f);
                f.Host.Step();
                Assert.True(npc.PlayerIsBehind, name);
            }
            f.Hit(deer, blow.Damage, explosion: blow.Explosion);
        }

        Assert.Equal(hitPoints, damage.hitPoints, 3);
        Assert.Equal(alerted, npc.Damaged);
        Assert.Equal(barX, bar.LocalScale.X, 3);
        // Three separate traces of a death must agree. In the case with hits after death, a second
        // pass through the death code would raise them to 2.
        Assert.Equal(kills, f.Kills);
        Assert.Equal(kills, f.Host.LogLines.Lines.Count(l => l.Message == "Alive False"));
        Assert.Equal(kills, died);
        if (alerted)
        {
            // An alerted deer takes the hunter as its target, with an eye height of a quarter of
            // 1.8, which is 0.45.
            Assert.Same(f.Hunter.Transform, npc.Target);
            Assert.Equal(1.8f * 0.25f, npc.TargetEyeHeight, 4);
            Assert.True(npc.PlayerAttacked);
        }
    }

    /// <summary>
    /// Follows one pooled copy through a wound, a flight, a death and a second life, so that
    /// anything left over from the first life would show in the second.
    /// </summary>
    [Fact]
    public void AHurtDeerRunsFromTheHunterAndComesBackFromThePoolCalm()
    {
        var f = DeerFixture.Build();
        var deer = f.SpawnPooled(Vector3.Zero);
        f.Host.Step();
        f.Hit(deer, 60f, "Leg");
        f.Host.RunSeconds(3f);
        // The hunter stands at +z; a leg hit of 30 on 100 alerts the deer, and it bolts the other way.
        Assert.True(deer.Transform.Position.Z < -10f, $"deer at {deer.Transform.Position}");
        // The leg zone halves the blow: 60 becomes 30, and 100 - 30 = 70.
        Assert.Equal(70f, deer.GetComponent<CharacterDamage>()!.hitPoints);

        f.Hit(deer, 100f, "Head");
        Assert.False(deer.ActiveSelf);
        var again = f.SpawnPooled(new Vector3(5f, 0f, 0f));
        // The pool hands back the very same object, which makes the calm checks below a test of
        // re-arming and not of a new deer.
        Assert.Same(deer, again);
        // Thirty steps give a deer that was still alarmed time to bolt beyond the half unit
        // allowed below.
        f.Host.Step(30);
        var npc = again.GetComponent<CharacterDamage>()!.npcController!;
        Assert.False(npc.Damaged);
        Assert.Null(npc.Target);
        Assert.True(Vector3.Distance(again.Transform.Position, new Vector3(5f, 0f, 0f)) < 0.5f);
    }

    [Fact]
    public void AKillSwapsTheDeerForAPosedCorpseShovedByTheShotAndRecyclesIt()
    {
        var f = DeerFixture.Build();
        var deer = f.SpawnPooled(new Vector3(3f, 0f, 0f));
        // A turn of 40 degrees makes the rotation check count; an unturned deer would match a
        // corpse left at its default rotation.
        deer.Transform.Rotation = Rotations.Euler(0f, 40f, 0f);
        f.Host.Step(2);
        // The pose has to be taken before the shot, since the killing hit puts the deer away
        // within the same call.
        var pose = (deer.Transform.Position, deer.Transform.Rotation, Chest: deer.Transform.Find("Chest")!.Position);

        // 50 points kill a deer of 100 here, so the chest zone at least doubles the damage.
        f.Hit(deer, 50f, "Chest");

        var damage = deer.GetComponent<CharacterDamage>()!;
        var corpse = damage.temp!;
        // This static flag tells the two deaths apart: it is false after a death into a corpse and
        // still true after a ragdoll death.
        Assert.False(CharacterDamage.alive);
        Assert.True(f.Host.HasLogged("Enemy killedddddd"));
        // The shot came from (0, 1.65, 60): attacker position, five spaces, direction, five spaces.
        Assert.Contains(f.Host.LogLines.Lines, l => l.Message.StartsWith("(0.0, 1.6, 60.0)     (", StringComparison.Ordinal) && l.Message.EndsWith("     ", StringComparison.Ordinal));
        Assert.True(corpse.ActiveSelf);
        Assert.Equal(DeerFixture.CorpsePool, corpse.GetComponent<DestroyObject1>()!.ID);
        Assert.True(Vector3.Distance(pose.Position, corpse.Transform.Position) < 1e-4f);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.99999 allows about half a degree.
        Assert.True(Quaternion.Dot(pose.Rotation, corpse.Transform.Rotation) > 0.99999f);
        Assert.True(Vector3.Distance(pose.Chest, corpse.Transform.Find("Chest")!.Position) < 1e-4f);
        Assert.False(deer.ActiveSelf);
        Assert.Equal(1, f.Pool.RestingCount(DeerFixture.DeerPool));
        Assert.Equal(1, f.Kills);

        // The chest is pushed away from the hunter, who stands at +z.
        f.Host.Step(3);
        // The shove appears as velocity on the corpse's own chest body once physics has stepped,
        // hence the three steps before reading it.
        Assert.True(corpse.Transform.Find("Chest")!.SceneObject.GetComponent<Rigidbody>()!.Velocity.Z < -0.05f);
    }

    /// <summary>
    /// Covers the death without a corpse: the animal's own limb bodies switch from kinematic to
    /// simulated, and the deer object stays active.
    /// </summary>
    [Fact]
    public void ARagdollDeerGoesLimpInPlaceAndTheShotPushesTheHitBody()
    {
        var f = DeerFixture.Build();
        var deer = f.MakeInstantiated(Vector3.Zero, f.RagdollTemplate);
        f.Host.Step(2);
        var damage = deer.GetComponent<CharacterDamage>()!;
        var neck = deer.Transform.Find("Head")!.SceneObject.GetComponent<Rigidbody>()!;
        Assert.Equal(2, damage.bodies.Length);
        Assert.All(damage.bodies, b => Assert.True(b.IsKinematic));
        // ragdollState is true while the limbs are held kinematic; ragdollActive is the flag that
        // reports the fall after death.
        Assert.True(damage.ragdollState);

        // Alive, the limbs ride along with the animated animal.
        damage.npcController!.GoToPosition(new Vector3(-6f, 0f, -6f), false);
        f.Host.RunSeconds(4f);
        Assert.True(deer.Transform.Position.X < -1f);
        // Compares the physics body with its scene node. If the kinematic bodies stayed behind
        // while the animal walked, the ragdoll would start from the wrong place.
        Assert.True(Vector3.Distance(neck.Position, neck.Transform.Position) < 0.1f, $"neck body at {neck.Position}, node at {neck.Transform.Position}");

        f.Hit(deer, 100f, "Head");

        var fellAt = deer.Transform.Position;
        Assert.True(f.Host.HasLogged("Enemy killedddddd222222222222"));
        Assert.True(CharacterDamage.alive);
        Assert.True(damage.ragdollActive);
        // With the controller left on, it would go on steering an animal that physics is now
        // moving.
        Assert.False(damage.npcController!.Enabled);
        Assert.Null(damage.temp);
        Assert.Equal(1, f.Kills);
        f.Host.Step(3);
        Assert.All(damage.bodies, b => Assert.False(b.IsKinematic));
        Assert.True(deer.ActiveSelf);
        Assert.True(neck.Velocity.Z < -0.1f, $"neck velocity {neck.Velocity}");

        // It settles where it fell, the head still on its neck.
        f.Host.RunSeconds(6f);
        // Height is zeroed on both sides, so sinking to the ground does not count as drifting.
        Assert.True(Vector3.Distance(deer.Transform.Position with { Y = 0f }, fellAt with { Y = 0f }) < 1.5f, $"deer at {deer.Transform.Position}");
        // The same joint seen from both bodies: an unturned head at (0, 1.6, 0.8) puts its point
        // at (0, 1.3, 0.6), exactly the torso's. A gap would mean that the head had come off.
        Vector3 onNeck = neck.Transform.TransformPoint(new Vector3(0f, -0.3f, -0.2f));
        Vector3 onTorso = deer.Transform.TransformPoint(new Vector3(0f, 1.3f, 0.6f));
        Assert.True(Vector3.Distance(onNeck, onTorso) < 0.05f, $"joint gap {Vector3.Distance(onNeck, onTorso)}");
        Assert.All(damage.bodies, b => Assert.True(b.IsSleeping, $"{b.Name} still moving at {b.Velocity}"));
        Assert.Equal(1, f.Kills);
    }

    /// <summary>
    /// Chances of 1 and 0 take the luck out of the draw. The middle case shows that a kill not made
    /// by the player starts no episode even at a chance of 1, though it still counts as a kill.
    /// </summary>
    [Theory]
    [InlineData(1f, true, 1)]
    [InlineData(1f, false, 0)]
    [InlineData(0f, true, 0)]
    public void AKillByThePlayerStartsBulletTimeAsOftenAsItsChanceSays(float chance, bool byPlayer, int episodes)
    {
        var f = DeerFixture.Build();
        var deer = f.SpawnPooled(Vector3.Zero);
        f.Host.Step();
        deer.GetComponent<CharacterDamage>()!.sloMoDeathChance = chance;
        f.Hit(deer, 100f, isPlayer: byPlayer);
        Assert.Equal(1, f.Kills);
        Assert.Equal(episodes, Platform.Kits.FpsKit.SlowMotion.For(f.Host.Runtime).PendingEpisodes);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void TheDeathCryIsSilencedWhileTheBulletCameraPlays(bool actioncam, int voices)
    {
        var f = DeerFixture.Build();
        var deer = f.SpawnPooled(Vector3.Zero);
        f.Host.Step();
        CharacterDamage.actioncam = actioncam;
        // Silence before the shot means that a voice counted afterwards comes from the death.
        Assert.Equal(0, f.Host.Runtime.Audio.VoiceCount);
        f.Hit(deer, 100f);
        Assert.Equal(voices, f.Host.Runtime.Audio.VoiceCount);
    }

    /// <summary>
    /// The deer is placed at (500, 500), where the ground check finds nothing. A pooled deer
    /// returns to its pool at once; one made outright is destroyed after a delay. Neither counts as
    /// a kill.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFreshDeerWithNoGroundUnderItLeavesPlay(bool instantiated)
    {
        var f = DeerFixture.Build();
        var at = new Vector3(500f, 0f, 500f);
        var deer = instantiated ? f.MakeInstantiated(at) : f.SpawnPooled(at);
        var npc = deer.GetComponent<CharacterDamage>()!.npcController!;
        // The test does the spawner's part by hand: the deer is marked as spawned, then its life
        // is started, which runs the ground check.
        npc.Spawned = true;
        npc.StartLife();

        Assert.Contains(f.Host.LogLines.Lines, l => l.Message.StartsWith(Platform.Kits.FpsKit.NpcController.NoGroundWarning, StringComparison.Ordinal));
        if (instantiated)
        {
            // 2.9 seconds and then 0.2 more bracket a delay of three seconds.
            f.Host.RunSeconds(2.9f);
            Assert.False(deer.IsDestroyed);
            f.Host.RunSeconds(0.2f);
            Assert.True(deer.IsDestroyed);
        }
        else
        {
            Assert.False(deer.ActiveSelf);
            Assert.Equal(1, f.Pool.RestingCount(DeerFixture.DeerPool));
        }
        Assert.Equal(0, f.Kills);
    }

    /// <summary>
    /// Counts the calls instead of keeping a flag, so that being told twice can be told apart from
    /// being told once.
    /// </summary>
    private sealed class CountingSpawner : INpcSpawner
    {
        public int Unregistered;

        public void Unregister(NpcController npc) => Unregistered++;
    }

    [Theory]
    // how the deer leaves play, kills counted
    [InlineData("corpse", 1)]
    [InlineData("ragdoll", 1)]
    [InlineData("removed", 0)]
    public void LeavingPlayTakesTheDeerOffTheRegistryAndTellsItsSpawnerOnce(string how, int kills)
    {
        var f = DeerFixture.Build();
        var deer = how == "ragdoll" ? f.MakeInstantiated(Vector3.Zero, f.RagdollTemplate) : f.SpawnPooled(Vector3.Zero);
        var damage = deer.GetComponent<CharacterDamage>()!;
        var npc = damage.npcController!;
        var spawner = new CountingSpawner();
        npc.Spawned = true;
        npc.Spawner = spawner;
        npc.StartLife();
        f.Host.Step();
        var registry = NpcRegistry.For(f.Host.Runtime);
        // Checked first, because a deer that had never been registered would pass the later check
        // for its absence.
        Assert.True(registry.Contains(npc));
        if (how == "removed")
        {
            damage.removeoffobj();
        }
        else
        {
            // The second shot lands on a deer that is already dead and must neither unregister it
            // again nor add a kill.
            f.Hit(deer, 100f, "Head");
            f.Hit(deer, 100f, "Head");
        }
        Assert.False(registry.Contains(npc));
        Assert.Equal(1, spawner.Unregistered);
        Assert.Equal(kills, f.Kills);
    }

    /// <summary>
    /// Both cases draw the deer from the same pool and change only poolID, so the outcome hangs on
    /// that number alone. With 0 the deer stays active where it is and its corpse carries the ID 8.
    /// </summary>
    [Theory]
    // pool index, the living deer goes back to its pool
    [InlineData(DeerFixture.DeerPool, true)]
    [InlineData(0, false)]
    public void OnlyAPooledDeerGoesBackToItsPoolAndItsCorpseComesEightPoolsOn(int poolID, bool recycled)
    {
        var f = DeerFixture.Build();
        var deer = f.SpawnPooled(new Vector3(2f, 0f, 0f));
        var damage = deer.GetComponent<CharacterDamage>()!;
        damage.poolID = poolID;
        f.Host.Step();
        f.Hit(deer, 100f, "Head");
        Assert.Equal(poolID + 8, damage.temp!.GetComponent<DestroyObject1>()!.ID);
        Assert.Equal(!recycled, deer.ActiveSelf);
        Assert.Equal(recycled ? 1 : 0, f.Pool.RestingCount(DeerFixture.DeerPool));

        // Taken out of play without a kill, by the same rule.
        var other = f.SpawnPooled(new Vector3(-2f, 0f, 0f));
        other.GetComponent<CharacterDamage>()!.poolID = poolID;
        f.Host.Step();
        // The deer is sent walking before it is removed; one standing still would pass the check
        // that it stops whether or not its movement was cut.
        other.GetComponent<CharacterDamage>()!.npcController!.GoToPosition(new Vector3(-20f, 0f, 0f), false);
        f.Host.Step(5);
        other.GetComponent<CharacterDamage>()!.removeoffobj();
        Assert.Equal(!recycled, other.ActiveSelf);
        // Out of play, it walks on no further (a walk covers a metre a second or more).
        var stoppedAt = other.Transform.Position;
        f.Host.RunSeconds(1f);
        Assert.True(Vector3.Distance(stoppedAt, other.Transform.Position) < 0.1f, $"{stoppedAt} to {other.Transform.Position}");
        // In the recycled case the second spawn took the resting deer out again, so the count
        // returns to 1 and not 2.
        Assert.Equal(recycled ? 1 : 0, f.Pool.RestingCount(DeerFixture.DeerPool));
    }

    [Fact]
    public void TheBarIsScaledAgainst225SoADeerBuiltWith100NeverEmptiesItBeforeDeath()
    {
        var f = DeerFixture.Build();
        // Made outright, it keeps the hit points it was built with.
        f.DeerTemplate.GetComponent<CharacterDamage>()!.Instantiated = true;
        var deer = f.MakeInstantiated(Vector3.Zero);
        f.Host.Step();
        var damage = deer.GetComponent<CharacterDamage>()!;
        var bar = damage.Healthbar!.Transform;
        // Here the starting value is 100, unlike the 225 of a re-armed deer, yet the bar still
        // divides by 225.
        Assert.Equal(100f, damage.initialHitPoints);
        f.Hit(deer, 99f);
        Assert.Equal(1f, damage.hitPoints, 3);
        // One point is left, but the bar stands at 0.6 - 99/225 * 0.6 = 0.336, more than half its
        // full width.
        Assert.Equal(0.6f - (99f / 225f * 0.6f), bar.LocalScale.X, 4);
        Assert.Equal((0.6f, 1f), (bar.LocalScale.Y, bar.LocalScale.Z));
        f.Hit(deer, 1f);
        // Death sets the whole scale to zero, height and depth included, instead of letting the
        // width run down.
        Assert.Equal(Vector3.Zero, bar.LocalScale);
    }

    /// <summary>
    /// Against 225 the three values are 0.64, 0.62 and 0.66, close on either side of the limit.
    /// </summary>
    [Theory]
    // hit points left of 225 after the first hit, the second hit alerts (the ratio before it below 0.65)
    [InlineData(144f, true)]
    [InlineData(139.5f, true)]
    [InlineData(148.5f, false)]
    public void ADeerIsAlertedOnlyBelowSixtyFivePercent(float left, bool alerted)
    {
        var f = DeerFixture.Build();
        var deer = f.SpawnPooled(Vector3.Zero, lowerTo100: false);
        f.Host.Step();
        var damage = deer.GetComponent<CharacterDamage>()!;
        f.Hit(deer, 225f - left);
        // Even a first hit that takes the deer down to 0.62 raises no alert, since the ratio
        // before it was 1.
        Assert.False(damage.npcController!.Damaged);
        f.Hit(deer, 1f);
        Assert.Equal(alerted, damage.npcController.Damaged);
    }

    [Theory]
    // the body is removed, how long it lies
    [InlineData(true, 8f)]
    [InlineData(false, 8f)]
    public void TheBodyRemoverWaitsForTheDeathAndThenTheStayTime(bool removeBody, float stay)
    {
        var f = DeerFixture.Build();
        var deer = f.MakeInstantiated(Vector3.Zero, f.RagdollTemplate);
        var remover = deer.AddComponent<BodyRemover>();
        // A deliberately long time on the remover itself: the body is gone soon after 8 seconds
        // only if bodyStayTime replaces it.
        remover.StayTime = 100f;
        var damage = deer.GetComponent<CharacterDamage>()!;
        damage.removeBody = removeBody;
        damage.bodyStayTime = stay;
        // Re-armed with its remover: a living deer is never taken away.
        deer.SetActive(false);
        deer.SetActive(true);
        f.Host.Step();
        Assert.Same(remover, damage.bodyRemover);
        // Death turns this switch over in both cases. With removal wanted, the remover is off in
        // life and on afterwards; without it, on in life and off afterwards.
        Assert.Equal(!removeBody, remover.Enabled);
        if (removeBody)
        {
            // Twenty seconds is well past the stay time of 8, so a countdown that began in life
            // would have taken the deer by now.
            f.Host.RunSeconds(20f);
            Assert.False(deer.IsDestroyed);
        }
        f.Hit(deer, 100f, "Head");
        Assert.Equal(removeBody, remover.Enabled);
        // 7.8 seconds and then 0.4 more put the two checks on either side of the 8 seconds.
        f.Host.RunSeconds(stay - 0.2f);
        Assert.False(deer.IsDestroyed);
        f.Host.RunSeconds(0.4f);
        Assert.Equal(removeBody, deer.IsDestroyed);
    }

    [Theory]
    // the dropped weapon's lifetime (0 or less keeps it), removed
    [InlineData(5f, true)]
    [InlineData(0f, false)]
    [InlineData(-1f, false)]
    public void AFallingRagdollDropsItsWeaponTurnedAndAheadOfIt(float gunStay, bool removed)
    {
        var f = DeerFixture.Build();
        var gunItem = f.Host.Runtime.ActiveScene.CreateTemplate("Dropped rifle");
        gunItem.AddComponent(new BoxCollider { Size = new Vector3(0.1f, 0.1f, 1f) });
        gunItem.AddComponent<WeaponPickup>();
        var deer = f.MakeInstantiated(new Vector3(4f, 0f, 0f), f.RagdollTemplate);
        // Turned by 90 degrees, the deer's forward is no longer the world's z axis, so a drop
        // offset along the wrong axis would miss its mark.
        deer.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        var held = f.Host.Runtime.ActiveScene.CreateObject("Rifle", deer).Transform;
        held.LocalPosition = new Vector3(0.3f, 1.2f, 0f);
        var damage = deer.GetComponent<CharacterDamage>()!;
        damage.gunObj = held;
        damage.gunItem = gunItem;
        damage.gunStayTime = gunStay;
        f.Host.Step(2);
        Assert.True(held.SceneObject.ActiveSelf);
        Assert.Null(damage.gunInst);
        // Read while the weapon is still held, because the expected drop is measured from this
        // place, this rotation and the deer's heading at the shot.
        var (at, turn, ahead) = (held.Position, held.Rotation, deer.Transform.Forward);

        f.Hit(deer, 100f, "Head");
        f.Host.Step();
        var dropped = damage.gunInst!;
        Assert.False(held.SceneObject.ActiveSelf);
        Assert.True(Vector3.Distance(at + (ahead * 0.45f), dropped.Transform.Position) < 1e-3f, $"weapon at {dropped.Transform.Position}");
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // ignored.
        Assert.True(MathF.Abs(Quaternion.Dot(turn * Rotations.Euler(0f, 180f, 180f), dropped.Transform.Rotation)) > 0.9999f);
        // Just past the longest lifetime of 5 seconds; with 0 or -1 the weapon must still be lying
        // there.
        f.Host.RunSeconds(5.2f);
        Assert.Equal(removed, dropped.IsDestroyed);
    }

    [Fact]
    public void ARagdollDeerBackFromThePoolStillFallsAsARagdoll()
    {
        var f = DeerFixture.Build();
        var deer = f.MakeInstantiated(Vector3.Zero, f.RagdollTemplate);
        f.Host.Step();
        // Put away and brought back, as a pool does: re-armed before its limbs are active again.
        deer.SetActive(false);
        deer.SetActive(true);
        f.Host.Step(2);
        var damage = deer.GetComponent<CharacterDamage>()!;
        // The limbs must be found and held again after re-arming; with an empty list the next
        // death would have no bodies to let go.
        Assert.Equal(2, damage.bodies.Length);
        Assert.All(damage.bodies, b => Assert.True(b.IsKinematic));
        f.Hit(deer, 100f, "Head");
        Assert.True(damage.ragdollActive);
        Assert.True(f.Host.HasLogged("Enemy killedddddd222222222222"));
        f.Host.Step(2);
        Assert.All(damage.bodies, b => Assert.False(b.IsKinematic));
    }

    [Fact]
    public void TheRagdollsPushIsItsOwnAttackForceAlongTheShot()
    {
        // The hit zone's body force plays no part: ten times the attack force, ten times the push.
        float NeckSpeedAfterTheShot(float attackForce)
        {
            // A new fixture for each force keeps the first shot's motion out of the second
            // measurement.
            var f = DeerFixture.Build();
            var deer = f.MakeInstantiated(Vector3.Zero, f.RagdollTemplate);
            var damage = deer.GetComponent<CharacterDamage>()!;
            damage.attackForce = attackForce;
            f.Host.Step(2);
            f.Hit(deer, 100f, "Head");
            f.Host.Step(3);
            return -deer.Transform.Find("Head")!.SceneObject.GetComponent<Rigidbody>()!.Velocity.Z;
        }
        float weak = NeckSpeedAfterTheShot(2.75f), strong = NeckSpeedAfterTheShot(27.5f);
        // Guards the ratio below: a weak push near zero would make the division meaningless.
        Assert.True(weak > 0.05f, $"weak push {weak}");
        // The forces differ by 27.5 / 2.75 = 10; the range from 6 to 14 leaves room for what the
        // joint and three steps of physics do to the speed.
        Assert.True(strong / weak is > 6f and < 14f, $"weak {weak}, strong {strong}");
    }

    /// <summary>
    /// The deer is hidden at once but destroyed three seconds later, and its corpse is a fresh
    /// object, not a pooled one.
    /// </summary>
    [Fact]
    public void ADeerMadeOutrightDiesIntoANewCorpseAndIsGoneThreeSecondsLater()
    {
        var f = DeerFixture.Build();
        var deer = f.MakeInstantiated(new Vector3(-3f, 0f, 0f));
        f.Host.Step(2);
        var damage = deer.GetComponent<CharacterDamage>()!;
        f.Hit(deer, 100f, "Head");
        var corpse = damage.temp!;
        Assert.True(corpse.ActiveSelf);
        // The ID 0 marks a corpse that belongs to no pool, where a pooled one carries its pool's
        // number.
        Assert.Equal(0, corpse.GetComponent<DestroyObject1>()!.ID);
        // Not one of the pool's copies.
        Assert.Equal(1, f.Pool.RestingCount(DeerFixture.CorpsePool));
        Assert.False(deer.ActiveSelf);
        f.Host.RunSeconds(2.9f);
        Assert.False(deer.IsDestroyed);
        f.Host.RunSeconds(0.2f);
        Assert.True(deer.IsDestroyed);
        Assert.Equal(1, f.Kills);
    }
}
