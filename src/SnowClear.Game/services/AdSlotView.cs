using SnowClear.Platform.Kits.Ads;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Services;

/// <summary>
/// Draws a house advert slot only while the house service holds an advert for it and the player
/// has the house adverts on, so a panel that hides the icon advert really takes it off the
/// screen. Other services draw their own adverts.
/// </summary>
public sealed class AdSlotView : Script
{
    public bool Native;
    private bool? _shown;

    protected override void LateUpdate()
    {
        if (Runtime.Ads is not HouseAdsService house)
        {
            return;
        }
        bool shown = house.ShowsPictures && (Native ? house.HoldsNativeAd(SceneObject) : house.HoldsAdIcon(SceneObject));
        if (shown == _shown)
        {
            return;
        }
        _shown = shown;
        if (GetComponent<Image>() is { } image)
        {
            image.Enabled = shown;
        }
        if (GetComponent<Button>() is { } button)
        {
            button.Interactable = shown;
        }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.SetActive(shown);
        }
    }
}
