/*
 * Plays levels to check their effects: a snowman bursting into short-lived triangles, the camera
 * shaken by a crash or a landing truck bed, and the number of snowmen standing. Most tests start
 * through Play, which returns a level already running; the truck bed test opens its own and drives
 * to the dump site first. The burst is measured from outside, by counting scene objects and audio
 * voices frame by frame.
 */
using System.Numerics;
using SnowClear.Game.Content.Gameplay;
using SnowClear.Game.Content.Levels;
using SnowClear.Game.Controls;
using SnowClear.Game.Effects;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Playthrough;

[Collection("Statics")]
public class EffectsPlaythroughTests
{
    /// <summary>
    /// The settings must be filled before Start receives them. The button is waited for, since it
    /// may not show on the first frame.
    /// </summary>
    private static GameplaySession Play(int level)
    {
        var settings = new SettingsStore();
        settings.SetInt("Tank1", 9);
        var game = GameplaySession.Start(level, settings);
        Assert.True(game.WaitFor(() => game.IsShown("Play button"), 2f));
        game.TapButton("Play button");
        game.WaitSeconds(0.5f);
        return game;
    }

    /// <summary>
    /// Pieces are known by name alone, so another live object whose name starts with "Tri" would
    /// break the counts; "Truck" does not match.
    /// </summary>
    private static int Fragments(GameplaySession game) => game.Runtime.ActiveScene.Objects.Count(o => !o.IsDestroyed && o.Name.StartsWith("Tri", StringComparison.Ordinal));

    [Fact]
    public void DrivingTheLoaderIntoASnowmanBurstsItIntoTrianglesThatAreGoneASecondLater()
    {
        var game = Play(LevelCatalog.RoadLevel);
        var snowmen = game.Find("Snowmen").Transform;
        Assert.Equal(GameplayEffects.RoadSnowmen.Length, snowmen.ChildCount);
        // Three indices make a triangle, so a submesh of 36 indices adds 12; the burst must leave
        // one piece for each.
        int triangles = Enumerable.Range(0, 3).Sum(s => GameplayEffects.SnowmanMesh().GetIndices(s).Length / 3);

        var target = GameplayEffects.RoadSnowmen[0];
        // Stops as soon as a snowman is gone, so the pieces are counted before their second runs
        // out.
        Assert.True(game.DriveTo(target, within: 1f, seconds: 30f, stopWhen: () => snowmen.ChildCount < GameplayEffects.RoadSnowmen.Length));
        var audio = game.Runtime.GetSystem<AudioSystem>()!;
        int before = audio.VoiceCount;
        game.Host.Step();
        Assert.Equal(GameplayEffects.RoadSnowmen.Length - 1, snowmen.ChildCount);
        // The peak is kept because a short sound could end before the last frame.
        int most = 0;
        for (int i = 0; i < 20; i++)
        {
            game.Host.Step();
            most = Math.Max(most, audio.VoiceCount);
        }
        // The burst's own sound and no pile of clunks from pieces hitting the loader.
        Assert.True(most <= before + 2, $"{most - before} sounds started by the burst");
        Assert.Equal(triangles, Fragments(game));
        game.WaitSeconds(1.1f);
        Assert.Equal(0, Fragments(game));
        Assert.False(game.IsShown("Failed panel"));
    }

    [Fact]
    public void ATrafficCarCrashShakesTheCamera()
    {
        var game = Play(LevelCatalog.RoadLevel);
        var kick = game.Runtime.FindObjectOfType<CameraKick>()!;
        Assert.False(kick.Shaking);
        var car = game.Runtime.FindObjectOfType<RotationHelper>()!;
        // Calls the crash handler directly, so no collision has to be staged.
        car.Oncollid();
        game.Host.Step(2);
        Assert.True(kick.Shaking);
    }

    [Fact]
    public void LoweringTheTippedBedOntoTheFrameAtTheDumpSiteShakesTheCamera()
    {
        var game = GameplaySession.PlayLevel(3, open: 5);
        var route = new[] { new Vector3(3f, 0f, 20f), new(3f, 0f, -30f), new(20f, 0f, -40f), TownSites.DumpSite };
        game.DriveAlong(route, within: 4f, secondsEach: 60f, stopWhen: () => game.ArrivedAtCheckpoint);
        Assert.True(game.IsShown("Truck rig"));
        var kick = game.Runtime.FindObjectOfType<CameraKick>()!;
        var cam = game.Find("Truck rig").GetComponentInChildren<Camera>()!.Transform;

        game.TipBed(frames: 27);
        game.WaitSeconds(0.5f);
        Assert.False(kick.Shaking, "tipping is no slam");
        // Taken once tipping has settled, so a later difference comes from the lowering.
        var rest = cam.Position;
        // The stick stays held while the shake is checked, hence the Release at the end.
        game.LowerBed(frames: 31, letGo: false);
        Assert.True(kick.Shaking, "the bed landed without a jolt");
        Assert.NotEqual(rest, cam.Position);
        game.Release();
    }

    [Fact]
    public void TheTownSnowmenStandOnEveryOtherLevel()
    {
        var game = Play(0);
        Assert.Equal(GameplayEffects.TownSnowmen.Length, game.Find("Snowmen").Transform.ChildCount);
    }
}
