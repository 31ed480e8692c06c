using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Flow;

/// <summary>Makes its button open the maker's other games in the store.</summary>
public class MoreGames : Script
{
    public Button? MoreAppsButton;

    protected override void Start()
    {
        MoreAppsButton = GetComponent<Button>();
        // The wrapper is looked up at the click, so a menu opened without one does not fail here.
        MoreAppsButton?.OnClick.AddListener(() => StoreLink.Wrapper(Runtime, nameof(MoreGames))?.MoreApps());
    }
}
