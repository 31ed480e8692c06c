/*
 * Builds the object trees of the splash, the main menu and the next-level loader. The splash and
 * the main menu both start from Backdrop and MenuCanvas, while the loader takes a plain screen
 * from GameBuildList. Each menu creates its script objects first so that button handlers can refer
 * to them, then lays out the panels, hides the modal ones, fills in the scripts' references and
 * only then attaches the scripts to the screen object. A script that is created but not attached
 * would still receive clicks without being part of the scene.
 */
using System.Numerics;
using SnowClear.Game.Controls;
using SnowClear.Game.Effects;
using SnowClear.Game.Flow;
using SnowClear.Game.Services;
using SnowClear.Game.Services.Hooks;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Content;

/// <summary>The screens around the levels: splash with the consent card, the main menu and the next-level loader.</summary>
public static class MenuScenes
{
    /// <summary>
    /// Anchors are fractions of the parent, with x from left to right and y from bottom to top.
    /// Offsets from Top therefore go down with negative y, and offsets from Bottom go up with
    /// positive y.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 BottomRight = new(1f, 0f);
    /// <summary>
    /// The alpha of 0.72 lets the yard show through the splash band and the menu column; the card
    /// colours below give no alpha of their own.
    /// </summary>
    private static readonly Color Shade = new(0.03f, 0.05f, 0.1f, 0.72f);
    private static readonly Color CardColor = new(0.93f, 0.95f, 0.98f);
    private static readonly Color CardInk = new(0.1f, 0.16f, 0.26f);
    private static readonly Color Green = new(0.2f, 0.62f, 0.32f);
    private static readonly Color Grey = new(0.36f, 0.4f, 0.48f);
    private static readonly Color Red = new(0.66f, 0.24f, 0.22f);
    private static readonly Color AdColor = new(0.98f, 0.78f, 0.26f);

    /// <summary>The privacy policy as the scroll view shows it.</summary>
    public static string PrivacyText => Words.Get("privacy.text");

    /// <summary>The three machines in the snowy yard under a slowly swinging camera, behind a menu's buttons.</summary>
    internal static void Backdrop(Scene scene)
    {
        // The yard hands back its camera so that the drift and the menu music can be attached to
        // it.
        var camera = MachineYardScene.BuildYard(scene);
        // The same point the yard's camera already looks at, which keeps the machines as the
        // middle of the swing.
        camera.AddComponent(new CameraDrift { Center = new Vector3(2f, 1.5f, 2f) });
        GameMusic.AttachMenuTheme(camera);
        FrameTimeSwitch.AddTo(scene);
        var pad = scene.CreateObject("Pad");
        pad.AddComponent(new PadLayoutSwitch { menus = true });
        pad.AddComponent<MenuFocus>();
    }

    /// <summary>
    /// Gives both menus a canvas with a MenuClock on its own object. Callers take the SceneObject
    /// from the result and use it as the parent of their panels and the home of their scripts.
    /// </summary>
    private static Canvas MenuCanvas(Scene scene)
    {
        var canvas = UiBuilder.Canvas(scene, "Screen");
        canvas.SceneObject.AddComponent<MenuClock>();
        return canvas;
    }

    /// <summary>
    /// The box height follows the font size at 1.6 times, so size 96 gets 153.6 and size 64 gets
    /// 102.4. The width stays at 900 whatever the size.
    /// </summary>
    private static Text Title(SceneObject parent, Vector2 anchor, Vector2 position, int size)
    {
        var title = UiBuilder.Label(parent, "Title", "SnowClear", anchor, position, new Vector2(900f, size * 1.6f), size, TextAnchor.MiddleCenter);
        title.Bold = true;
        title.ShadowColor = new Color(0f, 0f, 0f, 0.65f);
        title.ShadowOffset = new Vector2(3f, -3f);
        return title;
    }

    // ---------------------------------------------------------------- splash

    public static void BuildSplash(Scene scene)
    {
        Backdrop(scene);
        var screen = MenuCanvas(scene).SceneObject;
        var script = new SplashScreen();

        // One stretched holder for the band, title and bar, so the script can handle the whole
        // splash through a single reference. The consent card is its sibling under the screen, not
        // its child, and does not depend on the holder being active.
        var splash = UiBuilder.Rect(screen, "splash", Centre, Vector2.Zero, Vector2.Zero).Stretch().SceneObject;
        // Across the whole window, however wide.
        var band = UiBuilder.Panel(splash, "Band", Centre, new Vector2(0f, 30f), new Vector2(0f, 230f), Shade, 0f).GetComponent<UiRect>()!;
        // With the anchors at the left and right edges, the width is the parent's width plus
        // SizeDelta.x, which is why that is 0. Both anchors share y 0.5, so SizeDelta.y is the
        // plain height of 230.
        band.AnchorMin = new Vector2(0f, 0.5f);
        band.AnchorMax = new Vector2(1f, 0.5f);
        band.SizeDelta = new Vector2(0f, 230f);
        Title(splash, Centre, new Vector2(0f, 60f), 96);
        UiBuilder.Label(splash, "Tag line", Words.Get("menu.tagline"), Centre, new Vector2(0f, -30f), new Vector2(800f, 50f), 30);
        var bar = UiBuilder.ProgressBar(splash, "Bar", Bottom, new Vector2(0f, 70f), new Vector2(560f, 18f));
        UiBuilder.Label(splash, "Loading", Words.Get("menu.loading"), Bottom, new Vector2(0f, 104f), new Vector2(400f, 34f), 22);

        var card = UiBuilder.ModalPanel(screen, "Consent card");
        var panel = UiBuilder.Panel(card, "Card", Centre, Vector2.Zero, new Vector2(820f, 460f), CardColor, 18f).SceneObject;
        UiBuilder.Label(panel, "Heading", "<b>" + Words.Get("consent.heading") + "</b>", Top, new Vector2(0f, -45f), new Vector2(760f, 60f), 36, color: CardInk);
        UiBuilder.Label(panel, "Question",
            Words.Get("consent.question"),
            Top, new Vector2(0f, -125f), new Vector2(720f, 120f), 24, color: CardInk);
        UiBuilder.Label(panel, "Later", Words.Get("consent.later"),
            Top, new Vector2(0f, -262f), new Vector2(720f, 40f), 19, color: Grey);
        // Both answers go to the script instance created above, which gets its references further
        // down. That order works because the handlers run on a click, after the build has
        // finished.
        UiBuilder.Button(panel, "Yes", Words.Get("consent.yes"), Bottom, new Vector2(-180f, 70f), new Vector2(320f, 70f), () => script.Answer(true), fontSize: 26, color: Green);
        UiBuilder.Button(panel, "No", Words.Get("consent.no"), Bottom, new Vector2(180f, 70f), new Vector2(320f, 70f), () => script.Answer(false), fontSize: 26, color: Grey);
        // Starts hidden; the script gets the card through consentCard.
        card.SetActive(false);

        // The references are filled in before AddComponent, so the script is never on the screen
        // object without them.
        script.splash = splash;
        script.consentCard = card;
        script.progress = bar;
        screen.AddComponent(script);
    }

    // ---------------------------------------------------------------- main menu

    public static void BuildMainMenu(Scene scene)
    {
        Backdrop(scene);
        var screen = MenuCanvas(scene).SceneObject;
        screen.AddComponent<AudioSource>();
        // These three are created here but attached at the end of the method. The buttons bind to
        // these very instances, so attaching newly made ones instead would leave the clicks going
        // to objects outside the scene.
        var menu = new MainMenu_CH09 { buttonSound = AudioSynth.UiClick("click") };
        var privacy = new privacypolicy();
        var back = new MiniGameIndex();

        var column = UiBuilder.Panel(screen, "Menu", Left, new Vector2(40f, -25f), new Vector2(400f, 620f), Shade, 16f).SceneObject;
        Title(column, Top, new Vector2(0f, -20f), 64);
        UiBuilder.Label(column, "Tag line", Words.Get("menu.tagline"), Top, new Vector2(0f, -122f), new Vector2(380f, 30f), 20);
        UiBuilder.Button(column, "Play", Words.Get("menu.play"), Top, new Vector2(0f, -205f), new Vector2(320f, 86f), menu.Play, fontSize: 40, color: Green);
        // The small buttons stand in pairs at x -82 and 82. At 156 wide they cover -160 to -4 and
        // 4 to 160, so a pair is exactly as wide as Play's 320, with a gap of 8 in the middle.
        var rate = UiBuilder.Button(column, "Rate us", Words.Get("menu.rate"), Top, new Vector2(-82f, -300f), new Vector2(156f, 58f), menu.FeedBack, fontSize: 22);
        rate.SceneObject.AddComponent<RateUS>();
        var more = UiBuilder.Button(column, "More games", Words.Get("menu.more_games"), Top, new Vector2(82f, -300f), new Vector2(156f, 58f), menu.moreapps, fontSize: 22);
        more.SceneObject.AddComponent<MoreGames>();
        var privacyButton = UiBuilder.Button(column, "Privacy policy", Words.Get("menu.privacy"), Top, new Vector2(-82f, -370f), new Vector2(156f, 58f), privacy.OnPrivacyButtonClicked, fontSize: 20, color: Grey).SceneObject;
        UiBuilder.Button(column, "Ad choices", Words.Get("menu.ad_choices"), Top, new Vector2(82f, -370f), new Vector2(156f, 58f), () =>
        {
            // Set on the type and not on an instance, so the request outlives this menu's objects.
            // It has to be set before the load is started.
            SplashScreen.askAgain = true;
            back.LoadScene();
        }, fontSize: 20, color: Grey);
        // The order matters from here: settings takes the controls screen and the confirm dialog,
        // and the replay screen further down takes the same dialog, so those must exist first.
        var confirm = ConfirmDialog.Build(scene);
        var controls = ControlsScreen.Build(scene);
        var settings = SettingsScreen.Build(scene, controls, confirm);
        var help = HelpScreen.Build(scene);
        UiBuilder.Button(column, "Settings", Words.Get("menu.settings"), Top, new Vector2(-82f, -440f), new Vector2(156f, 58f), () => settings.Open(null), fontSize: 20);
        UiBuilder.Button(column, "How to play", Words.Get("menu.how_to_play"), Top, new Vector2(82f, -440f), new Vector2(156f, 58f), () => help.Open(HelpScreen.ExcavatorPage), fontSize: 20);
        var replays = ReplayScreen.Build(scene, column, confirm);
        UiBuilder.Button(column, "Replays", Words.Get("menu.replays"), Top, new Vector2(-82f, -508f), new Vector2(156f, 58f), replays.Open, fontSize: 20);
        UiBuilder.Button(column, "Exit", Words.Get("menu.exit"), Top, new Vector2(82f, -508f), new Vector2(156f, 58f), menu.Exit, fontSize: 24, color: Red);
        UiBuilder.Label(column, "Hint", Words.Get("menu.hint"), Bottom, new Vector2(0f, 12f), new Vector2(380f, 30f), 17, color: new Color(0.8f, 0.85f, 0.92f));

        // Above the icon advert, out of the way of the menu's buttons and below Play, which the pad's focus starts on.
        var about = AboutScreen.Build(screen);
        // The 224 offset clears the icon advert below, whose offset and height add up to 40 + 170
        // = 210. Change either of those and this one has to follow.
        var aboutButton = UiBuilder.Button(screen, "About", Words.Get("menu.about"), BottomRight, new Vector2(-40f, 224f), new Vector2(170f, 44f), about.Open, fontSize: 20, color: Grey).SceneObject;

        // The icon advert's slot: our own card, clickable to the maker's page.
        var icon = UiBuilder.Button(screen, "Icon ad", "", BottomRight, new Vector2(-40f, 40f), new Vector2(170f, 170f), () => StoreLink.Wrapper(scene.Runtime, "Icon ad")?.MoreApps(), color: AdColor).SceneObject;
        UiBuilder.Label(icon, "Ad", Words.Get("menu.ad_mark"), Top, new Vector2(-40f, -16f), new Vector2(80f, 22f), 14, color: CardInk).Bold = true;
        UiBuilder.Label(icon, "Pitch", "<b>" + Words.Get("menu.icon_pitch_title") + "</b>\n" + Words.Get("menu.icon_pitch"), Centre, new Vector2(0f, -8f), new Vector2(150f, 110f), 17, color: CardInk);
        icon.AddComponent(new VornikIconAd { sceneIndex = GameBuildList.MainMenu });
        icon.AddComponent<AdSlotView>();

        // The policy and its close button open and close together, on a modal panel of their own.
        var policy = UiBuilder.ModalPanel(screen, "Privacy policy panel");
        // The view is 600 high over content of 900. The text starts 24 down and is 860 high,
        // ending at 884, so a longer policy needs both the content and the label made taller.
        var scroll = UiBuilder.ScrollView(policy, "Privacy text", Centre, Vector2.Zero, new Vector2(760f, 600f), 900f);
        // This is UiBuilder's card colour, not the CardColor declared in this class.
        scroll.SceneObject.GetComponent<Image>()!.Color = UiBuilder.CardColor;
        UiBuilder.Label(scroll.Content!.SceneObject, "Text", PrivacyText, Top, new Vector2(0f, -24f), new Vector2(690f, 860f), 22, TextAnchor.UpperLeft);
        policy.AddComponent<PrivacyPolicyAd>();
        policy.SetActive(false);
        // As a child of the panel the cross is hidden with it, though it is added after the panel
        // is switched off. The text view reaches 380 right and 300 up from the centre; the cross
        // covers 390 to 450 across and 240 to 300 up, so it stands just outside the top right
        // corner.
        var cross = UiBuilder.Button(policy, "Close privacy", "X", Centre, new Vector2(420f, 270f), new Vector2(60f, 60f), privacy.OnExitButtonClicked, fontSize: 28, color: Red).SceneObject;

        var dialog = UiBuilder.ModalPanel(screen, "Exit dialog");
        var box = UiBuilder.Panel(dialog, "Box", Centre, Vector2.Zero, new Vector2(640f, 440f), CardColor, 18f).SceneObject;
        UiBuilder.Label(box, "Question", Confirmation.QuitQuestion, Top, new Vector2(0f, -50f), new Vector2(600f, 50f), 34, color: CardInk);
        UiBuilder.Label(box, "Saved", Confirmation.QuitLine, Centre, new Vector2(0f, 20f), new Vector2(560f, 40f), 24, color: CardInk);
        // The native advert's hook asks for its advert as the dialog opens, but the house service
        // draws nothing in a dialog: the question stands alone.
        UiBuilder.Rect(box, "Native ad", Centre, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent(new VornikNativeAd { sceneIndex = GameBuildList.MainMenu });
        UiBuilder.Button(box, "Yes", Confirmation.QuitYes, Bottom, new Vector2(-140f, 60f), new Vector2(240f, 64f), menu.ButtonYes, fontSize: 24, color: Red);
        UiBuilder.Button(box, "No", Confirmation.QuitNo, Bottom, new Vector2(140f, 60f), new Vector2(240f, 64f), menu.ButtonNo, fontSize: 24, color: Green);
        dialog.SetActive(false);

        // The scripts receive the finished panels and buttons before they are attached below.
        menu.dialogexit = dialog;
        privacy.scrollview = policy;
        privacy.crossbt = cross;
        privacy.privacyButton = privacyButton;
        screen.AddComponent(menu);
        screen.AddComponent(privacy);
        screen.AddComponent(back);
        // The panels are read at this moment and must not be null, so all four screens have to be
        // built by now.
        screen.AddComponent(new EscapeToExit { Overlays = [settings.panel!, help.panel!, controls.panel!, replays.panel!] });
        screen.AddComponent<BackToMainMenuAd>();
        // Comes last because it is given the column, the icon advert and the About button, which
        // must already exist.
        PaintCorner.Build(scene, screen, [column, icon, aboutButton]);
    }

    // ---------------------------------------------------------------- next level

    public static void BuildNextLevelLoading(Scene scene)
    {
        // No yard is built here, only a bar on a plain screen.
        var screen = GameBuildList.Screen(scene, "Loading the next level");
        var bar = UiBuilder.ProgressBar(screen, "Bar", Centre, new Vector2(0f, -40f), new Vector2(700f, 28f));
        screen.AddComponent(new LoadingAd());
        // Takes the bar built above, along with a wait of 1.5 seconds and the build index of the
        // gameplay scene.
        screen.AddComponent(new LoadSceneAfter { Seconds = 1.5f, BuildIndex = GameBuildList.GamePlay, Bar = bar });
    }
}
