using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Services;

/// <summary>The reward wheel's free-turn screen; a finished rewarded video makes its button usable again.</summary>
public class FreeTurnScreen : Script
{
    public RewardButton? FreeTurnButton;
}
