/*
 * Checks the deer that DeerModel builds: how its zones weigh a shot, which parts it carries, how
 * it moves, and what is left after a kill. Tests of a single deer use SpawnFixture with spawning
 * paused and place their own, from a template or from the pool; tests of a real shot use
 * HerdFixture and its ShootAt. In both cases the host must step before results are read, since
 * animation, physics and the change to a limp body take effect over frames.
 */
using System.Numerics;
using SnowClear.Game.Content.Hunting;
using SnowClear.Game.Hunting;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Animation;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Hunting;

/// <summary>
/// The fixtures work on static game state, so these tests take turns with the others in this
/// collection.
/// </summary>
[Collection("Statics")]
public class DeerModelTests
{
    /// <summary>One 60-point rifle hit on each zone of a deer at the pool's 225 hit points.</summary>
    [Theory]
    [InlineData("Doe", "Neck/Head", 0f)]
    [InlineData("Stag", "Neck/STAG_ Head", 0f)]
    [InlineData("Doe", "Chest", 105f)]
    [InlineData("Doe", "Body", 165f)]
    [InlineData("Stag", "Leg BR", 195f)]
    public void EachZoneWeighsTheShotAndOnlyTheHeadKillsAtOnce(string kindName, string zone, float left)
    {
        // Single throws unless exactly one kind has this name, so a renamed kind fails here and
        // not in a later assertion.
        var kind = AnimalKind.All.Single(k => k.Name == kindName);
        var f = SpawnFixture.Build(s => s.pauseSpawning = true);
        var template = DeerModel.Build(f.Host.Scene, kind, DeerModel.BuildCorpse(f.Host.Scene, kind), default);
        var deer = f.Host.Runtime.Instantiate(template, new Vector3(10f, 0f, 0f), Quaternion.Identity, null);
        f.Host.Step();
        var node = deer.Transform.Find(zone)!;
        Assert.Equal(HitZone.Layer, node.SceneObject.Layer);
        var hit = node.SceneObject.GetComponent<HitZone>()!;
        // The expected remainders fix the multipliers: 225 - 60 x 2 = 105 for the chest, 225 - 60
        // = 165 for the body, 225 - 60 x 0.5 = 195 for a leg. The head must weigh at least 3.75
        // times to use up all 225, and the points must then read exactly 0.
        hit.ApplyDamage(60f, Vector3.UnitZ, Vector3.Zero, f.Hunter.Transform, true, false);
        Assert.Equal(left, deer.GetComponent<CharacterDamage>()!.hitPoints);
        // Holds both ways: the kill is logged for the head and must not be logged for the zones
        // that leave the deer alive.
        Assert.Equal(left == 0f, f.Host.HasLogged("Enemy killedddddd"));
    }

    [Fact]
    public void TheDeerCarriesItsClipsBarVoiceAndFleeVolume()
    {
        var f = SpawnFixture.Build(s => s.pauseSpawning = true);
        // The template itself is inspected, without a corpse and without being instantiated.
        var deer = DeerModel.Build(f.Host.Scene, AnimalKind.Stag, null, default);
        var clips = deer.GetComponent<AnimationPlayer>()!;
        Assert.All(new[] { "Idle", "Walk", "Trot", "Run", "Graze", "Alert", "Lie" }, n => Assert.NotNull(clips.GetClip(n)));
        Assert.Same(deer.Transform.Find("Health bar")!.SceneObject, deer.GetComponent<CharacterDamage>()!.Healthbar);
        Assert.NotNull(deer.GetComponent<CharacterDamage>()!.dieSound);
        // The flee volume is measured by the rifle's flight, not a physics body the steps must refit.
        var flee = deer.Transform.Find("Flee volume")!.SceneObject;
        Assert.Equal(DeerModel.FleeRadius, flee.GetComponent<trigger>()!.Radius);
        Assert.Null(flee.GetComponent<Collider>());
        // A leg path that finds no node, or a node without a HitZone, is left out of the count, so
        // either makes the numbers differ.
        Assert.Equal(DeerModel.Legs.Length, DeerModel.Legs.Count(l => deer.Transform.Find(l)?.SceneObject.GetComponent<HitZone>() != null));
    }

    [Fact]
    public void AWalkingDeerStepsAndARunningOneGallops()
    {
        var f = SpawnFixture.Build(s => s.pauseSpawning = true);
        var deer = f.Pool.Spawn(AnimalKind.Doe.PoolSlot, new Vector3(0f, 0f, 40f), Quaternion.Identity)!;
        var brain = deer.GetComponent<Platform.Kits.AnimalAiKit.AnimalBrain>()!;
        // Keeps the deer from noticing the hunter, so that it follows the orders given below.
        brain.SightRange = 0f;
        f.Host.Step(2);
        var npc = deer.GetComponent<NpcController>()!;
        npc.GoToPosition(new Vector3(0f, 0f, 80f), false);
        f.Host.RunSeconds(2f);
        Assert.Equal("Walk", brain.Clip);
        int steps = deer.GetComponent<AnimalFootfalls>()!.Steps;
        Assert.True(steps >= 2);
        var leg = deer.Transform.Find("Leg FL")!;
        var swing = new List<float>();
        // Sends it back the other way, this time at a run; the steps walked so far are the
        // baseline for the count below.
        npc.GoToPosition(new Vector3(0f, 0f, -60f), true);
        for (int i = 0; i < 60; i++)
        {
            f.Host.Step();
            // Euler angles read 0 to 360, so 350 is turned into -10. Otherwise a leg passing
            // through zero would seem to swing almost a full turn.
            swing.Add(leg.LocalEulerAngles.X > 180f ? leg.LocalEulerAngles.X - 360f : leg.LocalEulerAngles.X);
        }
        Assert.Equal("Run", brain.Clip);
        Assert.True(swing.Max() - swing.Min() > 50f);
        Assert.True(deer.GetComponent<AnimalFootfalls>()!.Steps > steps + 5);
    }

    [Fact]
    public void AKillLeavesACorpseLyingOnTheSnowWhereTheDeerStood()
    {
        var f = HerdFixture.Build();
        var deer = f.Herd.Herd[1];
        // Taken before the shot, because the corpse is compared with the place where the deer was
        // alive.
        Vector3 stood = deer.Transform.Position;
        var head = deer.Transform.Find("Neck/Head")!;
        Assert.True(f.ShootAt(head.Position));
        var corpse = deer.GetComponent<CharacterDamage>()!.temp!;
        // The instance may bear a clone suffix, which is stripped before the names are compared.
        Assert.Equal("Deer corpse", corpse.Name.Replace("(Clone)", "", StringComparison.Ordinal).Trim());
        Assert.Equal(AnimalKind.Doe.CorpseSlot, corpse.GetComponent<DestroyObject1>()!.ID);
        Assert.False(deer.ActiveSelf);
        f.Host.RunSeconds(3f);
        var chest = corpse.Transform.Find("Chest")!;
        Assert.InRange(Vector2.Distance(new(chest.Position.X, chest.Position.Z), new(stood.X, stood.Z)), 0f, 1.5f);
        // Measured from the ground under the chest itself, since the forest floor is not level and
        // the body may have slid.
        Assert.InRange(chest.Position.Y - f.Forest.GroundHeight(chest.Position.X, chest.Position.Z), -0.1f, 0.5f);
        Assert.True(chest.SceneObject.GetComponent<Rigidbody>()!.Velocity.Length() < 0.3f);
    }

    [Fact]
    public void TheRagdollDeerGoesLimpOnItsJointsAndComesToRestOnTheGround()
    {
        var f = SpawnFixture.Build(s => s.pauseSpawning = true);
        var template = DeerModel.BuildRagdoll(f.Host.Scene, AnimalKind.Doe, default);
        var deer = f.Host.Runtime.Instantiate(template, new Vector3(10f, 0f, 0f), Quaternion.Identity, null);
        deer.GetComponent<CharacterDamage>()!.Instantiated = true;
        f.Host.Step(2);
        var damage = deer.GetComponent<CharacterDamage>()!;
        // Six bodies and five joints: just enough to link all the parts into one tree.
        Assert.Equal(6, damage.bodies.Length);
        // While the deer lives its bodies are kinematic, so animation moves them and physics does
        // not; death has to release them.
        Assert.All(damage.bodies, b => Assert.True(b.IsKinematic));
        Assert.Equal(5, deer.GetComponentsInChildren<CharacterJoint>().Count());

        var chest = deer.Transform.Find("Body/Chest")!.SceneObject.GetComponent<HitZone>()!;
        chest.ApplyDamage(200f, Vector3.UnitX, new Vector3(0f, 1.5f, 0f), f.Hunter.Transform, true, false);
        // This death logs a different line from the one the zone test waits for.
        Assert.True(f.Host.HasLogged("Enemy killedddddd222222222222"));
        f.Host.Step(2);
        Assert.All(damage.bodies, b => Assert.False(b.IsKinematic));
        f.Host.RunSeconds(5f);
        var torso = deer.Transform.Find("Body")!;
        Assert.InRange(torso.Position.Y, 0.1f, 0.8f);
        var neck = deer.Transform.Find("Neck")!;
        // The lower bound catches a neck sunk into the torso, the upper one a joint that let go.
        Assert.InRange(Vector3.Distance(neck.Position, torso.Position), 0.3f, 1.2f);
    }

    /// <summary>
    /// Gives 2 kinds x 7 clips = 14 cases. It must stay public and static for MemberData, and a
    /// clip added to the model has to be added here as well as to the list in the clip test above.
    /// </summary>
    public static TheoryData<string, string> ClipsOfEachKind()
    {
        var data = new TheoryData<string, string>();
        foreach (var kind in new[] { "Doe", "Stag" })
        {
            foreach (var clip in new[] { "Idle", "Walk", "Trot", "Run", "Graze", "Alert", "Lie" })
            {
                data.Add(kind, clip);
            }
        }
        return data;
    }

    /// <summary>
    /// Each zone's centre lies within the skinned part of the body its bone carries, in every
    /// clip: the head zone sits in the drawn head when it grazes and when it runs.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClipsOfEachKind))]
    public void TheHitZonesFollowTheSkinnedBodyInEveryClip(string kindName, string clip)
    {
        var kind = AnimalKind.All.Single(k => k.Name == kindName);
        var f = SpawnFixture.Build(s => s.pauseSpawning = true);
        var template = DeerModel.Build(f.Host.Scene, kind, null, default);
        var deer = f.Host.Runtime.Instantiate(template, new Vector3(10f, 0f, 0f), Rotations.Euler(0f, 30f, 0f), null);
        f.Host.Step();
        // A running brain would choose clips of its own and replace the one under test.
        deer.GetComponent<Platform.Kits.AnimalAiKit.AnimalBrain>()!.Enabled = false;
        var clips = deer.GetComponent<AnimationPlayer>()!;
        Assert.True(clips.Play(clip));
        var skin = deer.GetComponentInChildren<SkinnedMesh>()!;
        // The head's place before the clip has run any frames, used as the baseline for grazing.
        var rest = deer.Transform.Find(kind.HeadPath)!.Position;
        var heads = new List<Vector3>();
        // Takes six samples, 7 to 42 stepped frames into the clip, while the number itself runs
        // from 0 to 35.
        for (int frame = 0; frame < 40; frame += 7)
        {
            f.Host.Step(7);
            heads.Add(deer.Transform.Find(kind.HeadPath)!.Position);
            skin.Pose(frame);
            var vertices = skin.Mesh!.Vertices;
            var toWorld = skin.Transform.WorldMatrix;
            var data = skin.Data!;
            foreach (var zone in deer.GetComponentsInChildren<HitZone>())
            {
                // A zone follows the drawn body only if its own transform is one of the skin's
                // bones; IndexOf gives -1 if it is not.
                int bone = Array.IndexOf(skin.Bones, zone.Transform);
                Assert.True(bone >= 0, zone.SceneObject.Name + " is no bone");
                Matrix4x4.Invert(zone.Transform.WorldMatrix, out var toZone);
                var box = zone.SceneObject.GetComponent<BoxCollider>()!;
                // Starts inside out, so a bone that carries no vertex of its own fails the check
                // below instead of passing unnoticed.
                Vector3 min = new(float.MaxValue), max = new(float.MinValue);
                for (int v = 0; v < vertices.Length; v++)
                {
                    // Counts just the vertices that hang wholly on this bone; those blended with a
                    // neighbour would stretch the bounds across the joint.
                    if (data.BoneA[v] == bone && data.WeightB[v] == 0f)
                    {
                        // Goes from the skin's space through the world into the zone's, the space
                        // in which the box centre is given.
                        var p = Vector3.Transform(Vector3.Transform(vertices[v], toWorld), toZone);
                        min = Vector3.Min(min, p);
                        max = Vector3.Max(max, p);
                    }
                }
                var c = box.Center;
                Assert.True(c.X >= min.X && c.Y >= min.Y && c.Z >= min.Z && c.X <= max.X && c.Y <= max.Y && c.Z <= max.Z,
                    $"{clip} frame {frame}: the zone of {zone.SceneObject.Name} at {c} is off its skin {min}..{max}");
            }
        }
        // The head has really gone somewhere: down to the snow, or bobbing at the gallop.
        if (clip == "Graze")
        {
            // Taking the minimum means that the head must be more than 0.5 m from its start in
            // each sample, the first included.
            Assert.True(heads.Min(h => Vector3.Distance(rest, h)) > 0.5f);
        }
        if (clip == "Run")
        {
            // Compares the samples with one another, not with the start, because a bobbing head
            // may pass through its resting place.
            Assert.True(heads.Max(a => heads.Max(b => Vector3.Distance(a, b))) > 0.06f);
        }
    }

    [Fact]
    public void TheCorpseFallsOntoItsSideWithItsLegsBent()
    {
        var f = HerdFixture.Build();
        var deer = f.Herd.Herd[1];
        Assert.True(f.ShootAt(deer.Transform.Find("Neck/Head")!.Position));
        var corpse = deer.GetComponent<CharacterDamage>()!.temp!;
        f.Host.RunSeconds(2f);
        var carcass = corpse.Transform.Find("Chest/Carcass")!;
        // A roll of about 90 degrees lays the carcass on its side.
        Assert.InRange(carcass.LocalEulerAngles.Z, 80f, 95f);
        for (int i = 0; i < DeerModel.Legs.Length; i++)
        {
            // Folds 340 to -20 and then drops the sign, so a knee bent either way counts as 20.
            float bend = carcass.Find(DeerModel.LowerLegPath(i))!.LocalEulerAngles.X;
            Assert.InRange(MathF.Abs(bend > 180f ? bend - 360f : bend), 15f, 90f);
        }
    }
}
