using System.Numerics;
using SnowClear.Game.Content.Levels;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Content.Gameplay;

/// <summary>
/// The gameplay scene: the level frame (HUD, dialogs, play flow, objectives, weather) around one
/// set per mode. Every level is played here; the level's record chooses the set and what is on.
/// </summary>
public static class GameplayScene
{
    public const string Name = LevelCatalog.SceneName;

    public static SceneDefinition Definition => new(Name, Build);

    /// <summary>Makes <paramref name="level"/> the level to play; a level that cannot be played is refused.</summary>
    public static void SelectLevel(int level)
    {
        if (!LevelCatalog.IsPlayable(level))
        {
            throw new ArgumentOutOfRangeException(nameof(level), level,
                $"level {level} cannot be played (playable levels: {LevelCatalog.PlayableRange()})");
        }
        GlobalScripts.CurrLevelIndex = level;
    }

    /// <summary>Starts the gameplay scene at <paramref name="level"/>, as a level card does.</summary>
    public static void Open(GameRuntime runtime, int level)
    {
        SelectLevel(level);
        runtime.Scenes.LoadFirst(runtime.Scenes.IndexOf(Name));
    }

    public static void Build(Scene scene)
    {
        var record = LevelCatalog.Get(GlobalScripts.CurrLevelIndex);
        var p = new Palette();
        // Physics in step with 60 fps frames, so driving machines move smoothly every frame.
        scene.Runtime.Time.FixedDeltaTime = 1f / 60f;
        if (record.Mode == LevelMode.Hunting)
        {
            var frame = LevelFrame.Begin(scene);
            var hunting = HuntingSet.Build(scene, p, frame, record);
            frame.Finish(scene, hunting);
        }
        else
        {
            // Free battle and any level without a set of its own land on the town map.
            var snow = SnowClearingSet.BuildWorld(scene, p);
            var frame = LevelFrame.Begin(scene);
            var set = SnowClearingSet.Build(scene, p, frame, snow, GlobalScripts.CurrLevelIndex);
            frame.Finish(scene, set);
            MapEdges.Build(scene, p, Vector2.Zero, GameplayMap.GroundSize * 0.5f);
        }
    }
}
