using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Services;

/// <summary>A reward-wheel button as far as the ads wrapper cares: whether the player may press it.</summary>
public class RewardButton : Script
{
    public bool interactable;

    public RewardButton()
    {
        interactable = true;
    }
}
