using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Flow;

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
