using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Flow;

/// <summary>Shows its panel with a fixed text each time it is enabled.</summary>
public class PopUp : Script
{
    public SceneObject? pop_up_panel;
    public Text? pop_up_text;
    public string text_to_show = "";

    protected override void OnEnable()
    {
        pop_up_panel?.SetActive(true);
        if (pop_up_text != null)
        {
            pop_up_text.Content = text_to_show;
        }
    }
}
