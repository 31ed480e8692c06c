using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Flow;

/// <summary>Goes back to the first scene of the build.</summary>
public class MiniGameIndex : Script
{
    public void LoadScene() => Scenes.LoadScene(0);
}
