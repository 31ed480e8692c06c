/*
 * Follows a shot from the rifle's figures to the deer's end: the drop of each bullet, its flight
 * time, the range limit, the words shown for a hit, the scope's distance, and the trail and
 * bedding down of a wounded deer. Most tests build a fresh HerdFixture, aim at a named body part
 * of a deer, fire through the hunter's rifle and read LastShot afterwards. The health bar test
 * starts a whole game session instead. Distances are in metres, while DropCentimetres is in
 * centimetres and positive below the sight line.
 */
using System.Numerics;
using SnowClear.Game.Content.Hunting;
using SnowClear.Game.Hunting;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Hunting;

/// <summary>Each rifle's bullet, the range gate on where it lands, the scope's readout and the hit's words, and a wounded deer's trail.</summary>
[Collection("Statics")]
public class WoundAndRifleTests
{
    /// <summary>
    /// The figures fit a drop of 9.81 × (d² - 100d) / (2 × speed²) metres. At 610 m/s and 200 m
    /// that is 9.81 × 20000 / 744200 = 0.264 m, or 26.4 cm, and at 50 m it is -3.3 cm, which is
    /// above the line.
    /// </summary>
    public static TheoryData<string, float, float, float> Drops => new()
    {
        // rifle, muzzle speed, centimetres low at 100 m and at 200 m
        { "Scout carbine", 610f, 0f, 26.4f },
        { "Hunter bolt-action", 820f, 0f, 14.6f },
        { "Long-range marksman", 930f, 0f, 11.3f },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void Each_rifle_is_zeroed_at_100_m_and_falls_low_at_200_m(string name, float speed, float at100, float at200)
    {
        var rifle = RifleChoice.All.Single(r => r.Name == name);
        Assert.Equal(speed, rifle.MuzzleSpeed);
        Assert.Equal(at100, rifle.DropCentimetres(100f), 1);
        Assert.Equal(at200, rifle.DropCentimetres(200f), 1);
        // A little high short of the zero, as a rifle sighted in at 100 m is.
        Assert.True(rifle.DropCentimetres(50f) < 0f);

        // Handed to the hunter's rifle, the shot at a deer lands on its arc.
        var f = HerdFixture.Build();
        rifle.ApplyTo(f.Hunter.Rifle);
        Assert.Equal(speed, f.Hunter.Rifle.MuzzleSpeed);
        var deer = f.Herd.Herd[0];
        var chest = deer.Transform.Find("Chest")!.Position;
        Assert.True(f.ShootAt(chest));
        var shot = f.Hunter.Rifle.LastShot;
        Assert.True(shot.HasHit);
        Assert.Equal(Vector3.Distance(shot.Origin, shot.Hit.Point), shot.Hit.Distance, 3);
        float d = shot.Hit.Distance;
        // Projects the hit onto the sight line, so what is left between hit and onSight is only
        // the sideways or vertical miss. The drop is looked up at this distance.
        float along = Vector3.Dot(shot.Hit.Point - shot.Origin, Vector3.Normalize(chest - shot.Origin));
        Vector3 onSight = shot.Origin + (Vector3.Normalize(chest - shot.Origin) * along);
        // Short of the zero the drop is negative, so it cancels the length of the offset: 3.3 cm
        // high gives 0.033 + (-3.3 / 100) = 0. This works only for a deer nearer than 100 m, as
        // past the zero both terms are positive and add up.
        Assert.True(MathF.Abs((shot.Hit.Point - onSight).Length() + (rifle.DropCentimetres(along) / 100f)) < 0.01f, $"at {d:0.0} m the hit is {(shot.Hit.Point - onSight).Length():0.000} m off the sight line");
    }

    [Fact]
    public void A_shot_lands_after_its_flight_time_and_a_deer_that_steps_off_the_line_before_it_arrives_is_missed()
    {
        var f = HerdFixture.Build();
        var rifle = f.Hunter.Rifle;
        var time = f.Host.Runtime.Time;
        var first = f.Herd.Herd[0];
        var hurt = first.GetComponent<CharacterDamage>()!;
        float full = hurt.hitPoints;
        var chest = first.Transform.Find("Chest")!.Position;
        float d = Vector3.Distance(f.Hunter.Camera.Transform.Position, chest);
        Assert.True(f.PullTrigger(chest));
        float fired = time.Time;
        // On the trigger frame the bullet is only leaving.
        Assert.Equal(1, rifle.InFlight);
        Assert.Equal(full, hurt.hitPoints);
        // The frame limit makes a bullet that never lands fail the test here instead of running
        // on.
        Assert.True(f.Host.RunUntil(() => rifle.InFlight == 0, 60));
        Assert.Same(first, rifle.LastShot.Hit.Collider.GetComponent<HitZone>()?.Animal);
        Assert.True(hurt.hitPoints < full);
        // About d / muzzle speed later: it lands on the first physics step after its flight.
        float took = time.Time - fired;
        // The bullet may not be early, and may be late by at most one physics step and one frame,
        // since the test sees the landing only between frames. At 820 m/s, 40 m takes about 0.049
        // s.
        Assert.InRange(took, d / rifle.MuzzleSpeed, (d / rifle.MuzzleSpeed) + time.FixedDeltaTime + f.Host.FrameDelta);

        // The next deer is in the sights when the trigger goes, and four metres aside when the bullet gets there.
        var second = f.Herd.Herd[1];
        var other = second.GetComponent<CharacterDamage>()!;
        float before = other.hitPoints;
        var at = second.Transform.Find("Chest")!.Position;
        Assert.True(f.PullTrigger(at));
        var line = Vector3.Normalize(at - f.Hunter.Camera.Transform.Position);
        // The cross product of the sight line and up is level and square to the line, so the deer
        // moves straight aside. It happens between the trigger and the next step, while the bullet
        // is under way.
        second.Transform.Position += Vector3.Normalize(Vector3.Cross(line, Vector3.UnitY)) * 4f;
        Assert.True(f.Host.RunUntil(() => rifle.InFlight == 0, 120));
        // A miss may hit nothing or something else. Both pass, as null and another animal are each
        // different from the second deer.
        Assert.NotSame(second, rifle.LastShot.HasHit ? rifle.LastShot.Hit.Collider.GetComponent<HitZone>()?.Animal : null);
        Assert.Equal(before, other.hitPoints);
    }

    [Fact]
    public void A_shot_past_the_rifles_reach_says_how_far_the_deer_was_and_how_far_the_rifle_reaches()
    {
        var f = HerdFixture.Build();
        var rifle = f.Hunter.Rifle;
        // Shortened so the deer is out of reach. The bullet still has to register a hit, because
        // the message needs the deer's distance, but it may take no hit points.
        rifle.GunRange = 20f;
        var deer = f.Herd.Herd[0];
        float before = deer.GetComponent<CharacterDamage>()!.hitPoints;
        Assert.True(f.ShootAt(deer.Transform.Find("Chest")!.Position));
        var shot = rifle.LastShot;
        Assert.True(shot.Hit.Distance > 20f);
        Assert.True(rifle.TextOutOfRang!.ActiveSelf);
        Assert.Equal(HuntingRifle.OutOfRangeText(shot.Hit.Distance, 20f), rifle.OutOfRangeLabel!.Content);
        Assert.StartsWith("Too far away: ", rifle.OutOfRangeLabel.Content);
        // The distance is shown in whole metres, so a deer at 31.4 m reads as "31 m, this rifle
        // reaches 20 m".
        Assert.Contains($"{MathF.Round(shot.Hit.Distance):0} m, this rifle reaches 20 m", rifle.OutOfRangeLabel.Content);
        Assert.True(f.Host.HasLogged("Too far away"));
        Assert.Equal(before, deer.GetComponent<CharacterDamage>()!.hitPoints);
        // The words for a hit must stay hidden, so the player sees only the out of range message.
        Assert.False(rifle.HitText!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The zone shown is the bare body part, without the "BR" after a leg or the "STAG_" before a
    /// head. Distances round to the nearest metre, 84.4 to 84 and 120.6 to 121, and a kill puts its
    /// word in front.
    /// </summary>
    [Theory]
    [InlineData("Chest", 84.4f, false, "Chest · 84 m")]
    [InlineData("Body", 36f, false, "Body · 36 m")]
    [InlineData("Leg BR", 120.6f, false, "Leg · 121 m")]
    [InlineData("STAG_ Head", 57f, true, "Kill · Head · 57 m")]
    [InlineData("Head", 30f, true, "Kill · Head · 30 m")]
    public void A_hit_names_its_zone_and_distance(string collider, float distance, bool killed, string said)
        => Assert.Equal(said, HuntingRifle.HitLine(HuntingRifle.ZoneName(collider), distance, killed));

    [Fact]
    public void The_scope_reads_the_distance_to_what_is_under_the_reticle()
    {
        var f = HerdFixture.Build();
        var view = f.Hunter.Hud.View;
        var chest = f.Herd.Herd[0].Transform.Find("Chest")!.Position;
        f.Hunter.Camera.Transform.LookAt(chest);
        f.Host.Step();
        // The camera already points at the chest, so only the missing zoom keeps the readout at
        // -1, its value for no distance.
        Assert.Equal(-1, view.RangeMetres);
        Assert.False(f.Hunter.Hud.ScopeOverlay.ActiveInHierarchy);
        f.Hunter.Rifle.ToggleZoom();
        // Aimed again because a frame has run since the first LookAt and may have turned the
        // camera.
        f.Hunter.Camera.Transform.LookAt(chest);
        f.Host.Step();
        var eye = f.Hunter.Camera.Transform;
        // The test casts its own ray with the rifle's HitMask, so the readout must agree with what
        // a bullet can hit.
        Assert.True(f.Host.Runtime.Physics.Raycast(eye.Position, eye.Forward, out var hit, 400f, f.Hunter.Rifle.HitMask));
        Assert.Equal((int)MathF.Round(hit.Distance), view.RangeMetres);
        Assert.InRange(view.RangeMetres, 20, 45);
        Assert.Equal($"{view.RangeMetres} m", f.Hunter.Hud.RangeReadout.Content);
        Assert.True(f.Hunter.Hud.RangeReadout.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_wounded_deer_bleeds_a_trail_runs_weakens_and_beds_down_where_the_trail_ends()
    {
        var f = HerdFixture.Build();
        var deer = f.Herd.Herd[0];
        var wound = deer.GetComponent<WoundedDeer>()!;
        var trail = f.Host.Runtime.FindObjectOfType<BloodTrail>()!;
        // A Vector3 is a value, so this stays where the deer was shot while the deer runs on.
        Vector3 shotAt = deer.Transform.Position;
        // A body hit takes 60 of its hit points, so it lives.
        Assert.True(f.ShootAt(deer.Transform.Find("Body")!.Position));
        Assert.Equal("Body", f.Hunter.Rifle.LastShot.Hit.Collider.SceneObject.Name);
        var said = f.Hunter.Rifle.HitText!;
        Assert.True(said.SceneObject.ActiveSelf);
        Assert.StartsWith("Body · ", said.Content);
        Assert.True(wound.Wounded);
        // The first drop must fall at once, at the hit, and not only when the deer has begun to
        // run.
        Assert.Equal(1, trail.Lying());
        // Hurt, it leaves its herd: the others bolt from the shot, and it runs its own way.
        var brain = deer.GetComponent<Platform.Kits.AnimalAiKit.AnimalBrain>()!;
        // The link is checked from both ends: the deer has no herd, and the herd no longer lists
        // it. Otherwise it could still be drawn along with the others.
        Assert.Null(brain.Herd);
        Assert.DoesNotContain(brain, f.Herd.Herds[0].Members);
        Assert.All(f.Herd.Herds[0].Members, m => Assert.Equal(Platform.Kits.AnimalAiKit.AnimalBrain.Mood.Flee, m.Current));

        float fastest = 0f, late = 0f;
        var agent = deer.GetComponent<Platform.Kits.AnimalAiKit.TerrainAgent>()!;
        // The condition is also used to take samples. It keeps the top speed of the first 3
        // seconds and of the stretch that starts 4 seconds before BedDownAfter, ignores what lies
        // between, and ends the run once the deer is bedded. The limit allows 2 seconds beyond
        // BedDownAfter, at 60 frames a second.
        f.Host.RunUntil(() =>
        {
            if (wound.SinceWound < 3f)
            {
                fastest = MathF.Max(fastest, agent.Speed);
            }
            else if (wound.SinceWound > wound.BedDownAfter - 4f)
            {
                late = MathF.Max(late, agent.Speed);
            }
            return wound.Bedded;
        }, (int)((wound.BedDownAfter + 2f) * 60f));
        Assert.False(said.SceneObject.ActiveSelf);
        Assert.True(wound.Bedded);
        // The deer must have lost over 30 percent of its early speed: after 10 m/s it has to stay
        // below 7.
        Assert.True(late < fastest * 0.7f, $"ran at {fastest:0.0} m/s, at the end {late:0.0} m/s");
        Vector3 bed = deer.Transform.Position;
        Assert.True(Flat(bed - shotAt) > 15f, $"ran {Flat(bed - shotAt):0.0} m");
        // Drops all the way: none farther than a few strides from the one before, the last by the bed.
        var drops = trail.Drops.Take(trail.Laid).Select(d => d.Transform.Position).ToList();
        // Only the first Laid entries of Drops are read, and they must be in the order they fell,
        // as the checks below compare neighbours and take the last as the end of the trail. The
        // minimum count keeps the loop from passing on an empty trail.
        Assert.True(drops.Count >= 8, $"{drops.Count} drops");
        for (int i = 1; i < drops.Count; i++)
        {
            Assert.True(Flat(drops[i] - drops[i - 1]) < 4f, $"drop {i} is {Flat(drops[i] - drops[i - 1]):0.0} m from the last");
        }
        Assert.True(Flat(drops[^1] - bed) < 1f);
        Assert.All(drops, d => Assert.InRange(d.Y - f.Forest.GroundHeight(d.X, d.Z), -0.1f, 0.1f));

        // It stays bedded down to be found, lower than it stood, and the next shot can still take it.
        f.Host.RunSeconds(30f);
        Assert.True(deer.ActiveInHierarchy);
        // Half a minute later the deer may have shifted by less than 0.3 m, so it neither gets up
        // nor slides away.
        Assert.True(Flat(deer.Transform.Position - bed) < 0.3f);
        Assert.True(deer.Transform.Find("Body")!.LocalPosition.Y < 0.6f);
        var body = deer.Transform.Find("Body")!.SceneObject.GetComponent<Collider>()!;
        Vector3 eye = f.Hunter.Camera.Transform.Position;
        // The deer may have run beyond the rifle's normal reach, so the range is raised to keep
        // the limit from turning these hits away.
        f.Hunter.Rifle.GunRange = 500f;
        var damage = deer.GetComponent<CharacterDamage>()!;
        // Stops as soon as the hit points run out, so LastHitText is still that of the killing
        // hit. Five hits are the most it may take.
        for (int i = 0; i < 5 && damage.hitPoints > 0f; i++)
        {
            // Hands the rifle a ready-made hit on the body, without aiming or flight, so terrain
            // between hunter and bed cannot get in the way.
            f.Hunter.Rifle.HitOnAnimal(new RaycastHit { Collider = body, Point = body.Transform.Position, Distance = Vector3.Distance(eye, body.Transform.Position) }, Vector3.Normalize(body.Transform.Position - eye), eye);
        }
        Assert.True(f.Hunter.Rifle.LastHitText.StartsWith("Kill · ", StringComparison.Ordinal), $"{f.Hunter.Rifle.LastHitText}, {deer.GetComponent<CharacterDamage>()!.hitPoints} left");
    }

    [Fact]
    public void Health_bars_hide_when_the_setting_is_off()
    {
        // Tries both values, so bars that were always hidden or always shown would fail one pass.
        // Each pass has its own store, filled before the session starts.
        foreach (bool shown in (bool[])[true, false])
        {
            var settings = new SettingsStore();
            settings.SetInt("HealthBars", shown ? 1 : 0);
            var game = GameplaySession.Start(10, settings);
            game.Host.Step();
            var bars = game.Runtime.FindAllWithTag(DeerModel.Tag).Select(d => d.Transform.Find("Health bar")!.SceneObject).ToList();
            // Needed because Assert.All passes on an empty list, which would hide a session
            // without deer.
            Assert.NotEmpty(bars);
            Assert.All(bars, b => Assert.Equal(shown, b.ActiveSelf));
        }
    }

    /// <summary>
    /// Length over the ground, leaving height out so that slopes do not count: (3, 10, 4) gives 5.
    /// </summary>
    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
