using System.Collections;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Services;

/// <summary>
/// The first scene: asks once whether adverts may be personalised, starts the ads wrapper with the
/// answer, then shows the big banner top left, waits and opens the main menu.
/// </summary>
public class SplashScreen : Script
{
    public const string ConsentKey = SettingKeys.ConsentAd;
    /// <summary>1 when the player allowed personalised adverts, 0 when not.</summary>
    public const string PersonalisedKey = SettingKeys.ConsentPersonalised;
    public const float SplashSeconds = 6f;
    public const int MainMenuIndex = 1;

    /// <summary>Set by the menu's advert-choices button so the card is asked again on the way back here.</summary>
    public static bool askAgain;

    public SceneObject? consentCard;
    public SceneObject? splash;
    /// <summary>Fills while the splash waits.</summary>
    public Image? progress;

    public float Waited { get; private set; }

    private bool _begun;

    protected override void Start()
    {
        if (Settings.GetInt(ConsentKey) == 1 && !askAgain)
        {
            Begin();
        }
        else
        {
            splash?.SetActive(false);
            consentCard?.SetActive(true);
        }
    }

    /// <summary>The consent card's two buttons.</summary>
    public void Answer(bool personalised)
    {
        if (_begun)
        {
            return;
        }
        askAgain = false;
        Settings.SetInt(PersonalisedKey, personalised ? 1 : 0);
        Settings.SetInt(ConsentKey, 1);
        Log.Info(personalised ? "Consent: personalised adverts" : "Consent: general adverts only");
        consentCard?.SetActive(false);
        Begin();
    }

    private void Begin()
    {
        _begun = true;
        splash?.SetActive(true);
        bool consent = Settings.GetInt(PersonalisedKey) == 1;
        var ads = VornikAds.Find(Runtime);
        if (ads == null)
        {
            // The wrapper outlives every scene from here on.
            var holder = Runtime.ActiveScene.CreateObject("VornikAds");
            holder.AddComponent(new VornikAds { userConsent = consent });
            DontDestroyOnLoad(holder);
        }
        else if (ads.userConsent != consent)
        {
            ads.userConsent = consent;
            ads.initializeAds();
        }
        StartCoroutine(ShowThenLoad());
    }

    private IEnumerator ShowThenLoad()
    {
        // One frame for a new wrapper's start, which clears any banner.
        yield return null;
        VornikAds.Find(Runtime)?.ShowBigBannerTopLeft();
        while (Waited < SplashSeconds)
        {
            Waited += Time.DeltaTime;
            if (progress != null)
            {
                progress.FillAmount = Mathf.Clamp01(Waited / SplashSeconds);
            }
            yield return null;
        }
        Scenes.LoadScene(MainMenuIndex);
    }
}
