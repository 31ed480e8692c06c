using SnowClear.Platform.Runtime;

namespace SnowClear.Game;

/// <summary>Makes its button open this game's store page, where players rate it.</summary>
public class RateUS : Script
{
    public Button? RateUSButton;

    protected override void Start()
    {
        RateUSButton = GetComponent<Button>();
        RateUSButton?.OnClick.AddListener(() => StoreLink.Wrapper(Runtime, nameof(RateUS))?.RateUs());
    }
}
