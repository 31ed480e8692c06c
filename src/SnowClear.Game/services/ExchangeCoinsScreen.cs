using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Services;

/// <summary>The reward wheel's coin-exchange screen; a finished rewarded video makes its button usable again.</summary>
public class ExchangeCoinsScreen : Script
{
    public RewardButton? ExchnageCoinsButton;
}
