using System.Numerics;
using SnowClear.Game.Content.Hunting;
using SnowClear.Game.Content.Levels;
using SnowClear.Game.Flow;
using SnowClear.Game.Hunting;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Playthrough;

/// <summary>
/// A level in play allocates nothing frame after frame: every level played through its input
/// (driving along the guide arrow, loading the truck, walking, looking round, scoping and
/// firing), once to settle and once measured, counting only what the frames allocate.
/// </summary>
[Collection("Statics")]
public class PlayAllocationTests
{
    public static TheoryData<int> Levels()
    {
        var levels = new TheoryData<int>();
        for (int i = 0; i < LevelCatalog.Count; i++)
        {
            if (LevelCatalog.Get(i).IsBuilt)
            {
                levels.Add(i);
            }
        }
        return levels;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void PlayAllocatesNothingPerFrame(int level)
    {
        var record = LevelCatalog.Get(level);
        var game = GameplaySession.PlayLevel(level, open: Math.Min(level + 2, LevelCatalog.GroupSize));
        Action<float> play = record.Mode == LevelMode.Hunting ? _ => Hunt(game)
            : record.Route != null ? seconds => Assert.False(game.FollowGuideArrow(seconds), "the route ended inside the window")
            : _ => Dig(game);

        play(3.5f);
        // New deer dropped by the spawners are new objects: the herd is complete before the count.
        Assert.True(game.WaitFor(() => game.Runtime.FindObjectsOfType<Spawner1>().All(s => s.Objectman == null || game.Runtime.CountWithTag(s.Objectman.Tag) >= s.enemyCount), 60f));
        var clock = game.Runtime.FindObjectOfType<TimeController>()!;
        float clockBefore = clock.timeToCompleteLevel;
        long frames = game.Runtime.Time.FrameCount;
        long bytes = game.Host.FrameBytes;
        long engine = game.Runtime.Physics.EngineBytes;
        play(2.5f);

        frames = game.Runtime.Time.FrameCount - frames;
        bytes = game.Host.FrameBytes - bytes;
        engine = game.Runtime.Physics.EngineBytes - engine;
        Assert.True(frames > 60 && clock.timeToCompleteLevel < clockBefore - 1f, $"level {level}: the level's clock never ran ({frames} frames)");
        Assert.True(bytes - engine == 0, $"level {level}: {bytes} B ({engine} B in the physics engine) over {frames} played frames");
    }

    /// <summary>
    /// A deer shot down in a hunt: the bullet camera's flight, the impact, the banner, the death
    /// and the corpse laid and taken back. The level's first kill may make what a kill needs; the
    /// second allocates nothing from the frame its trigger is pulled to the corpse's return.
    /// </summary>
    [Fact]
    public void ASecondDeerShotInAHuntAllocatesNothing()
    {
        var game = GameplaySession.PlayLevel(11);
        var hunt = new ScriptedHunter(game);
        var counter = game.Find("Counter").GetComponent<Text>()!;
        var cam = game.Runtime.FindWithTag(BulletCamBuilder.ActionCameraTag)!.GetComponent<Camera>()!;
        bool Settled() => !cam.Enabled && game.Runtime.Time.TimeScale == 1f;

        Assert.True(hunt.HuntUntil(() => counter.Content == "1 / 4", seconds: 300f), $"no first kill: shots {hunt.Shots}");
        Assert.True(game.WaitFor(Settled, 600f), "the first flight never handed back");
        // The test's own copy of the log keeps a string a line; the game's sinks write the text as it stands.
        game.Runtime.Log.RemoveSink(game.Host.LogLines);

        // Up to the frame before the shot that kills: the hunter's walk is measured with the level's play.
        long bytes = 0, engine = 0;
        while (counter.Content == "1 / 4")
        {
            int shots = hunt.Shots;
            Assert.True(hunt.HuntUntil(() =>
            {
                if (hunt.Shots == shots)
                {
                    (bytes, engine) = (game.Host.FrameBytes, game.Host.FrameEngineBytes);
                }
                return hunt.Shots > shots;
            }, seconds: 300f), $"no second shot: shots {hunt.Shots}");
        }
        Assert.Equal("2 / 4", counter.Content);
        Assert.True(game.WaitFor(Settled, 600f), "the second flight never handed back");
        // The impact's puff and the corpse have their time.
        game.WaitSeconds(8f);

        bytes = game.Host.FrameBytes - bytes;
        engine = game.Host.FrameEngineBytes - engine;
        Assert.True(bytes - engine == 0, $"{bytes} B ({engine} B in the physics engine) over the second kill");
    }

    /// <summary>A scoop at the heap, swung a little way and back, and tipped out again.</summary>
    private static void Dig(GameplaySession game)
    {
        game.CurlBucket(12);
        game.RaiseBoom(10);
        game.SwingCab(0.5f, 20);
        game.SwingCab(-0.5f, 20);
        game.LowerBoom(10);
        game.OpenBucket(52);
        game.CurlBucket(40);
    }

    /// <summary>A few steps ahead, a look round, the scope up and down, a shot into the ground ahead.</summary>
    private static void Hunt(GameplaySession game)
    {
        var at = game.HunterAt;
        var ahead = at + (Vector3.Normalize(game.Hunter.Transform.Forward with { Y = 0f }) * 4f);
        game.WalkTo(ahead, within: 0.5f, seconds: 3f);
        var side = Vector3.Cross(Vector3.UnitY, game.Hunter.Transform.Forward with { Y = 0f });
        game.TurnToward(game.HunterAt + (side * 10f));
        game.ToggleScope();
        game.Host.Step(20);
        game.ToggleScope();
        game.AimAt(game.HunterAt + (Vector3.Normalize(game.Hunter.Transform.Forward with { Y = 0f }) * 12f) - new Vector3(0f, 1f, 0f));
        game.Fire();
        game.Host.Step(40);
    }
}
