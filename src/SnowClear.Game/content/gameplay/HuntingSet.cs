using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Content;

/// <summary>The hunting levels' set: the forest, the hunter and the rifle go here.</summary>
public static class HuntingSet
{
    public static LevelFrame.ModeSet Build(Scene scene, Palette p, LevelFrame frame, LevelRecord level)
    {
        _ = p;
        _ = frame;
        _ = level;
        return new LevelFrame.ModeSet(scene.CreateObject("Hunting"));
    }
}
