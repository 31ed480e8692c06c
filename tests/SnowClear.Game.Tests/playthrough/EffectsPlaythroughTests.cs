using System.Numerics;
using SnowClear.Game.Content;
using SnowClear.Platform.Runtime;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.playthrough;

[Collection("Statics")]
public class EffectsPlaythroughTests
{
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

    private static int Fragments(GameplaySession game) => game.Runtime.ActiveScene.Objects.Count(o => !o.IsDestroyed && o.Name.StartsWith("Tri", StringComparison.Ordinal));

    [Fact]
    public void DrivingTheLoaderIntoASnowmanBurstsItIntoTrianglesThatAreGoneASecondLater()
    {
        var game = Play(LevelCatalog.RoadLevel);
        var snowmen = game.Find("Snowmen").Transform;
        Assert.Equal(GameplayEffects.RoadSnowmen.Length, snowmen.ChildCount);
        int triangles = Enumerable.Range(0, 3).Sum(s => GameplayEffects.SnowmanMesh().GetIndices(s).Length / 3);

        var target = GameplayEffects.RoadSnowmen[0];
        Assert.True(game.DriveTo(target, within: 1f, seconds: 30f, stopWhen: () => snowmen.ChildCount < GameplayEffects.RoadSnowmen.Length));
        var audio = game.Runtime.GetSystem<AudioSystem>()!;
        int before = audio.VoiceCount;
        game.Host.Step();
        Assert.Equal(GameplayEffects.RoadSnowmen.Length - 1, snowmen.ChildCount);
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
        car.Oncollid();
        game.Host.Step(2);
        Assert.True(kick.Shaking);
    }

    [Fact]
    public void TheTownSnowmenStandOnEveryOtherLevel()
    {
        var game = Play(0);
        Assert.Equal(GameplayEffects.TownSnowmen.Length, game.Find("Snowmen").Transform.ChildCount);
    }
}
