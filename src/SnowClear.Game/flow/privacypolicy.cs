using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Flow;

/// <summary>Opens and closes the privacy text; its button steps aside while the text is up.</summary>
public class privacypolicy : Script
{
    public SceneObject? scrollview;
    public SceneObject? crossbt;
    public SceneObject? privacyButton;

    public void OnPrivacyButtonClicked()
    {
        scrollview?.SetActive(true);
        crossbt?.SetActive(true);
        privacyButton?.SetActive(false);
    }

    public void OnExitButtonClicked()
    {
        scrollview?.SetActive(false);
        crossbt?.SetActive(false);
        privacyButton?.SetActive(true);
    }
}
