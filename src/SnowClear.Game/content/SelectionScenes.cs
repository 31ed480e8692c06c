/*
 * Builds the menu screens that lead to a level: mode and weather, the snow-clearing card pager,
 * the hunting grid and a plain coming-soon screen. Each Build method works around a screen script
 * that exists before the widgets, so buttons can call it, and that is attached only after its
 * widget fields are set. Level cards start locked, with the overlay from LockOverlay as first
 * child and the button disabled; opening them is not done here. Texts that depend on results start
 * blank and are handed to CardProgress along with the catalog's level index.
 */
using System.Globalization;
using System.Numerics;
using SnowClear.Game.Content.Levels;
using SnowClear.Game.Flow;
using SnowClear.Game.Services;
using SnowClear.Game.Services.Hooks;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Content;

/// <summary>The screens between the main menu and a level: mode and weather, then one screen per level group.</summary>
public static class SelectionScenes
{
    /// <summary>
    /// The position is the weather number: it selects the colour, the word key and the value passed
    /// to SelectWeather, so the order matters. These English strings serve as the buttons' object
    /// names; the text on screen comes from Weather.
    /// </summary>
    private static readonly string[] WeatherNames = ["Clear day", "Snowfall", "Dusk", "Night"];
    /// <summary>
    /// Parallel to WeatherNames. A shorter array would throw while the weather buttons are built.
    /// </summary>
    private static readonly Color[] WeatherColors =
    [
        new(0.3f, 0.6f, 0.9f), new(0.55f, 0.62f, 0.7f), new(0.85f, 0.48f, 0.28f), new(0.12f, 0.16f, 0.36f),
    ];

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Color CardColor = new(0.93f, 0.95f, 0.98f);
    private static readonly Color CardInk = new(0.1f, 0.16f, 0.26f);
    // A locked card: greyed as a whole but not faded, and a dark strip on top saying what opens it.
    private static readonly Color LockedTint = new(0.74f, 0.77f, 0.82f);
    private static readonly Color LockStrip = new(0.1f, 0.14f, 0.22f);
    private static readonly Color LockInk = new(1f, 0.88f, 0.55f);
    private static readonly Color BackColor = new(0.3f, 0.34f, 0.42f);
    private static readonly Color GoColor = new(0.2f, 0.62f, 0.32f);
    private static readonly Color StarColor = new(0.95f, 0.68f, 0.1f);

    /// <summary>
    /// Holds two steps on one screen: the Missions and Free battle pair, and a hidden layer with
    /// the modes and weathers. The script receives both and its handlers decide what happens on a
    /// click.
    /// </summary>
    public static void BuildModeSelection(Scene scene)
    {
        var screen = GameBuildList.Screen(scene, Words.Get("select.title"));
        screen.AddComponent<AudioSource>();
        // Made with new instead of AddComponent so that the handlers below can be bound to it now
        // and the component attached when it is complete.
        var script = new MissionSelection();

        var bg = UiBuilder.Panel(screen, "bg", Centre, new Vector2(0f, -35f), new Vector2(1000f, 470f)).SceneObject;
        var btns = UiBuilder.Rect(screen, "btns", Centre, Vector2.Zero, Vector2.Zero).Stretch().SceneObject;
        UiBuilder.Button(btns, "Back", Words.Get("select.back"), TopLeft, new Vector2(24f, -80f), new Vector2(180f, 56f), script.OnBtnBack, fontSize: 22, color: BackColor);

        var missions = UiBuilder.Button(screen, "Missions", Words.Get("select.missions"), Centre, new Vector2(-230f, -20f), new Vector2(400f, 220f), script.Missions, fontSize: 40).SceneObject;
        UiBuilder.Label(missions, "Hint", Words.Get("select.missions_hint"), Bottom, new Vector2(0f, 30f), new Vector2(380f, 30f), 18);
        var freebattle = UiBuilder.Button(screen, "Free battle", Words.Get("select.free_battle"), Centre, new Vector2(230f, -20f), new Vector2(400f, 220f), script.FreeBattle, fontSize: 40, color: GoColor).SceneObject;
        UiBuilder.Label(freebattle, "Hint", Words.Get("select.free_battle_hint"), Bottom, new Vector2(0f, 30f), new Vector2(380f, 30f), 18);

        var scroll = UiBuilder.Rect(screen, "scroll", Centre, new Vector2(0f, -50f), new Vector2(1000f, 480f)).SceneObject;
        // Starts hidden because it covers the same middle area as the two large buttons above.
        scroll.SetActive(false);
        UiBuilder.Label(scroll, "Modes", Words.Get("select.mode"), Centre, new Vector2(0f, 215f), new Vector2(600f, 40f), 28).Bold = true;
        (string Label, string Hint, string Scene)[] modes =
        [
            ("Snow clearing", "select.snow_clearing", "MissionOneSelection"),
            ("Hunting", "select.hunting", "MissionTwoSelection"),
            ("Rescue", "select.rescue", ""),
        ];
        // Kept in the order of the table above, since the script gets these buttons by position.
        var modeButtons = new SceneObject[modes.Length];
        for (int i = 0; i < modes.Length; i++)
        {
            // These locals are declared inside the loop body, so each click handler captures its
            // own target. The label is only the object's name; the id is the word key for the
            // visible text.
            var (label, id, target) = modes[i];
            // The hint key is built from the mode's key, so "select.hunting" gives
            // "select.hunting_hint". The third mode shows the coming-soon text instead and needs
            // no hint entry of its own.
            string hint = Words.Get(i == 2 ? "level.coming_soon" : id + "_hint");
            // Centres the three buttons at x = -340, 0 and 340; at 310 wide they leave gaps of 30.
            // An empty target gives a null handler, so that button has no scene to change to.
            var button = UiBuilder.Button(scroll, label, Words.Get(id), Centre, new Vector2((i - 1) * 340f, 100f), new Vector2(310f, 130f),
                target.Length > 0 ? () => script.ChangeScene(target) : null, fontSize: 30);
            // Relies on the button's caption being its first child, which is why it is fetched
            // before the hint is added. The caption is then moved up by 18 to leave room for the
            // hint beneath it.
            var text = button.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<UiRect>()!;
            text.Place(Centre, new Vector2(0f, 18f), new Vector2(300f, 50f));
            UiBuilder.Label(button.SceneObject, "Hint", hint, Bottom, new Vector2(0f, 28f), new Vector2(300f, 28f), 17);
            // Snow clearing opens by progress; hunting is always there; the third mode is not built yet.
            button.Interactable = i == 1;
            if (i == 2)
            {
                UiBuilder.Label(button.SceneObject, "Lock", Words.Get("select.locked"), new Vector2(1f, 1f), new Vector2(-10f, -8f), new Vector2(70f, 20f), 14, color: new Color(1f, 0.8f, 0.3f)).Bold = true;
            }
            modeButtons[i] = button.SceneObject;
        }

        UiBuilder.Label(scroll, "Weathers", Words.Get("select.weather"), Centre, new Vector2(0f, -20f), new Vector2(600f, 40f), 28).Bold = true;
        var chosen = UiBuilder.Label(scroll, "Chosen weather", "", Centre, new Vector2(0f, -200f), new Vector2(600f, 34f), 22);
        // Clamps so that an out-of-range number still finds a name: 7 shows as weather 3 and -1 as
        // weather 0. Only the label is corrected; the stored setting is left as it is.
        void ShowChosen(int v) => chosen.Content = Words.Format("select.weather_chosen", Weather(Math.Clamp(v, 0, WeatherNames.Length - 1)));
        for (int i = 0; i < WeatherNames.Length; i++)
        {
            // Copied for the handler below. With the loop variable itself, a click on any button
            // would select 4, and the clamp in ShowChosen would label it as weather 3.
            int weather = i;
            // Four buttons centred on the screen: i - 1.5 gives x = -375, -125, 125 and 375, and a
            // width of 230 leaves gaps of 20.
            UiBuilder.Button(scroll, WeatherNames[i], Weather(i), Centre, new Vector2((i - 1.5f) * 250f, -110f), new Vector2(230f, 90f), () =>
            {
                script.SelectWeather(weather);
                // The label is set from the clicked number, not read back from the settings, so it
                // does not depend on when the choice is saved.
                ShowChosen(weather);
            }, fontSize: 24, color: WeatherColors[i]);
        }
        // Fills the label before the first click, from the weather already in the settings.
        ShowChosen(scene.Runtime.Settings.GetInt(SettingKeys.Enviroment));

        var loading = UiBuilder.Rect(screen, "loading", Centre, Vector2.Zero, Vector2.Zero).Stretch().SceneObject;
        loading.SetActive(false);
        // Stretch replaces the fixed 1280 by 720 size, so the shade fills its parent whatever the
        // window's shape.
        UiBuilder.Panel(loading, "Shade", Centre, Vector2.Zero, new Vector2(1280f, 720f), new Color(0.04f, 0.06f, 0.1f, 0.95f), 0f).GetComponent<UiRect>()!.Stretch();
        UiBuilder.Label(loading, "Loading", Words.Get("select.loading_free"), Centre, new Vector2(0f, 20f), new Vector2(800f, 60f), 40).Bold = true;
        UiBuilder.Label(loading, "Tip", Words.Get("select.tip_night"), Centre, new Vector2(0f, -50f), new Vector2(800f, 40f), 22);
        loading.AddComponent(new LoadingAd());
        screen.AddComponent<ShowSmartBanner>();
        MoreGamesIcon(screen, GameBuildList.ModeSelection);

        script.bg = bg;
        script.btns = btns;
        script.missions = missions;
        script.freebattle = freebattle;
        script.scroll = scroll;
        script.loading = loading;
        // On this screen levelsContent holds the three mode buttons, not level cards.
        script.levelsContent = modeButtons;
        screen.AddComponent(script);
    }

    /// <summary>
    /// Stacks the cards in one place, hidden, and gives them to the script as pages. Left and Right
    /// go to the script; this method chooses no first page.
    /// </summary>
    public static void BuildMissionOne(Scene scene)
    {
        var screen = GameBuildList.Screen(scene, Words.Get("select.snow_clearing"));
        screen.AddComponent<AudioSource>();
        var script = new MissionOneSelection();

        var buttonBack = UiBuilder.Button(screen, "Back", Words.Get("select.back"), TopLeft, new Vector2(24f, -80f), new Vector2(180f, 56f), script.OnBtnBack, fontSize: 22, color: BackColor).SceneObject;

        var back = UiBuilder.Rect(screen, "back", Centre, Vector2.Zero, Vector2.Zero).Stretch().SceneObject;
        // The catalog's card list sets the number of pages. The cards, progress and dots arrays
        // share that length, and the same k means the same card in each.
        var cards = new SceneObject[LevelCatalog.GroupOneCards.Length];
        var progress = new CardProgress.Card[cards.Length];
        var dots = new Image[cards.Length];
        for (int k = 0; k < cards.Length; k++)
        {
            // The card's place k and the level's index are separate numbers: the catalog maps one
            // to the other, so reordering its list moves levels between cards.
            cards[k] = Card(back, script, k, LevelCatalog.Get(LevelCatalog.GroupOneCards[k]), out progress[k]);
            // Subtracting half of the last index centres the row for any number of cards: four
            // dots stand at x = -39, -13, 13 and 39. The radius of 7 is half the side, which makes
            // them round.
            dots[k] = UiBuilder.Panel(back, $"Dot {k + 1}", Centre, new Vector2((k - ((cards.Length - 1) * 0.5f)) * 26f, -250f), new Vector2(14f, 14f), CardProgress.DotOff, 7f);
        }
        UiBuilder.Button(back, "Left", "<", Centre, new Vector2(-420f, -20f), new Vector2(100f, 140f), script.ClickLeft, fontSize: 56);
        UiBuilder.Button(back, "Right", ">", Centre, new Vector2(420f, -20f), new Vector2(100f, 140f), script.ClickRight, fontSize: 56);

        var loading = UiBuilder.Rect(screen, "loading", Centre, Vector2.Zero, Vector2.Zero).Stretch().SceneObject;
        loading.SetActive(false);
        UiBuilder.Label(loading, "Loading", Words.Get("select.loading_level"), Centre, new Vector2(0f, 60f), new Vector2(800f, 60f), 40).Bold = true;
        var bar = UiBuilder.ProgressBar(loading, "Bar", Centre, new Vector2(0f, -20f), new Vector2(700f, 30f));
        var percent = UiBuilder.Label(loading, "Percent", "<size=35>0%</size>", Centre, new Vector2(0f, -80f), new Vector2(300f, 50f), 30);
        UiBuilder.Label(loading, "Tip", Words.Get("select.tip_pause"), Centre, new Vector2(0f, -170f), new Vector2(900f, 40f), 22, color: new Color(0.8f, 0.88f, 1f));
        loading.AddComponent(new LoadingAd());
        screen.AddComponent<ShowSmartBanner>();

        // CardProgress keeps a reference to the script, so the fields assigned to the script below
        // are visible through it too.
        screen.AddComponent(new CardProgress { cards = progress, dots = dots, pager = script });
        script.back = back;
        script.button_back = buttonBack;
        script.loading = loading;
        // Must stay in the order of the dots and progress arrays, which are matched to the cards
        // by position.
        script.levelsContent = cards;
        script.loadingslider = bar;
        script.loadingtext = percent;
        screen.AddComponent(script);
    }

    /// <summary>A level card: its button on the root, the lock overlay as its first child, hidden until the pager shows it.</summary>
    private static SceneObject Card(SceneObject parent, MissionOneSelection script, int k, LevelRecord level, out CardProgress.Card progress)
    {
        var rect = UiBuilder.Rect(parent, $"Card {k + 1}", Centre, new Vector2(0f, -20f), new Vector2(620f, 400f));
        var card = rect.SceneObject;
        card.AddComponent(new Image { Color = CardColor, CornerRadius = 18f });
        var button = card.AddComponent<Button>();
        // Disabled from the start, so a card cannot start a level until something else opens it.
        button.Interactable = false;
        // Card k opens when the card before it is won.
        LockOverlay(card, button, k == 0 ? Words.Get("select.locked") : Words.Format("select.locked_win", Words.Number(k)), 48f, 24, 18f);

        // The player sees the place on this screen, counted from 1. The name, subtitle and par
        // time below follow the catalog's level instead.
        var number = UiBuilder.Label(card, "Number", Words.Number(k + 1), Centre, new Vector2(0f, 70f), new Vector2(300f, 160f), 120, color: CardInk);
        number.Bold = true;
        UiBuilder.Label(card, "Title", Words.Format("select.level", Words.Number(k + 1)), Centre, new Vector2(0f, -40f), new Vector2(560f, 40f), 28, color: CardInk).Bold = true;
        UiBuilder.Label(card, "Name", LevelNames.CardName(level.Index), Centre, new Vector2(0f, -85f), new Vector2(560f, 36f), 24, color: CardInk);
        // Builds a key such as "level.3.subtitle". The invariant culture keeps the key independent
        // of the player's regional settings.
        UiBuilder.Label(card, "Subtitle", Words.Get("level." + level.Index.ToString(CultureInfo.InvariantCulture) + ".subtitle"), Centre, new Vector2(0f, -118f), new Vector2(560f, 28f), 18, color: new Color(0.35f, 0.42f, 0.52f));
        // Done, Stars and Best stay empty here. They are handed out in the progress record, so a
        // card without a result shows nothing in these places.
        var done = UiBuilder.Label(card, "Done", "", TopLeft, new Vector2(24f, -16f), new Vector2(220f, 36f), 22, TextAnchor.MiddleLeft, GoColor);
        done.Bold = true;
        var stars = UiBuilder.Label(card, "Stars", "", new Vector2(1f, 1f), new Vector2(-24f, -12f), new Vector2(200f, 44f), 38, TextAnchor.MiddleRight, StarColor);
        var best = UiBuilder.Label(card, "Best", "", Centre, new Vector2(0f, -148f), new Vector2(560f, 26f), 18, color: CardInk);
        UiBuilder.Label(card, "Par", LevelProgress.ParText(level.ParTime), TopLeft, new Vector2(24f, -48f), new Vector2(320f, 26f), 16, TextAnchor.MiddleLeft, new Color(0.35f, 0.42f, 0.52f));
        // Stays null for a level that cannot be played, so the progress record then carries no
        // start prompt.
        SceneObject? start = null;
        // A card whose level cannot be played yet says so instead of starting it.
        if (!LevelCatalog.IsPlayable(level.Index))
        {
            var soon = UiBuilder.Label(card, "Coming soon", Words.Get("level.coming_soon"), Bottom, new Vector2(0f, 40f), new Vector2(400f, 40f), 26, color: new Color(0.8f, 0.3f, 0.2f));
            soon.Bold = true;
            soon.SceneObject.SetActive(false);
            // The click only reveals the note. No call to the script is attached on this branch,
            // so the level cannot be started from here.
            button.OnClick.AddListener(() => soon.SceneObject.SetActive(true));
        }
        else
        {
            var play = UiBuilder.Label(card, "Play", Words.Get("select.click_to_start"), Bottom, new Vector2(0f, 10f), new Vector2(400f, 36f), 22, color: GoColor);
            // Gives the prompt separate wording for pad and touch; the text set above is the one
            // for keys.
            DeviceHint.On(play, Words.Get("select.press_a"), Words.Get("select.tap"));
            start = play.SceneObject;
            int index = level.Index;
            // Passes the level's catalog index, not the card's place k.
            button.OnClick.AddListener(() => script.levels(index));
        }
        progress = new CardProgress.Card(level.Index, done, stars, best, start);
        card.SetActive(false);
        return card;
    }

    /// <summary>
    /// The hunting group (levels 10 to 19): ten buttons in two rows, opened one by one by "Tank2";
    /// a button whose level is not built yet says so and starts nothing.
    /// </summary>
    public static void BuildMissionTwo(Scene scene)
    {
        var screen = GameBuildList.Screen(scene, Words.Get("select.hunting"));
        screen.AddComponent<AudioSource>();
        var script = new MissionTwoSelection();
        script.backBtn = UiBuilder.Button(screen, "Back", Words.Get("select.back"), TopLeft, new Vector2(24f, -80f), new Vector2(180f, 56f), script.OnBtnBack, fontSize: 22, color: BackColor).SceneObject;

        var back = UiBuilder.Rect(screen, "back", Centre, Vector2.Zero, Vector2.Zero).Stretch().SceneObject;
        // Entry k must be the handler for level GroupSize + k, because the loop pairs them by
        // position. The array's length also sets how many cards are built.
        Action[] starts =
        [
            script.OnBtnLevel1, script.OnBtnLevel2, script.OnBtnLevel3, script.OnBtnLevel4, script.OnBtnLevel5,
            script.OnBtnLevel6, script.OnBtnLevel7, script.OnBtnLevel8, script.OnBtnLevel9, script.OnBtnLevel10,
        ];
        var buttons = new SceneObject[starts.Length];
        // A list, because only playable levels add an entry. Positions here can therefore differ
        // from positions in the buttons array, and each entry carries its level index.
        var progress = new List<CardProgress.Card>();
        for (int k = 0; k < starts.Length; k++)
        {
            var level = LevelCatalog.Get(LevelCatalog.GroupSize + k);
            // Five columns 230 apart and two rows 250 apart. For k = 7 the column is 7 % 5 - 2 =
            // 0, so the card is at x = 0 in the lower row, y = -170. Cards of 210 by 220 leave
            // gaps of 20 and 30.
            var at = new Vector2(((k % 5) - 2) * 230f, k < 5 ? 80f : -170f);
            var rect = UiBuilder.Rect(back, $"Level {k + 1}", Centre, at, new Vector2(210f, 220f));
            var card = rect.SceneObject;
            card.AddComponent(new Image { Color = CardColor, CornerRadius = 14f });
            var button = card.AddComponent<Button>();
            button.Interactable = false;
            // The lock is the card's first child: the screen script lifts it off the open ones.
            bool playable = LevelCatalog.IsPlayable(level.Index);
            // The number k names the card before this one as the player counts: the fourth card
            // has k = 3 and asks for a win on 3. The first card has none before it, and an unbuilt
            // level cannot be opened by a win, so both show the plain locked text.
            LockOverlay(card, button, playable && k > 0 ? Words.Format("select.win_to_open", Words.Number(k)) : Words.Get("select.locked"), 32f, 15, 14f);
            UiBuilder.Label(card, "Number", Words.Number(k + 1), Centre, new Vector2(0f, 30f), new Vector2(200f, 90f), 64, color: CardInk).Bold = true;
            UiBuilder.Label(card, "Name", LevelNames.CardName(level.Index), Centre, new Vector2(0f, -40f), new Vector2(200f, 30f), 19, color: CardInk);
            if (LevelCatalog.IsPlayable(level.Index))
            {
                // A level without hunt data shows a target of 0 instead of failing.
                UiBuilder.Label(card, "Goal", Words.Format("select.deer", Words.Number(level.Hunt?.KillTarget ?? 0)), Centre, new Vector2(0f, -70f), new Vector2(200f, 26f), 16, color: new Color(0.35f, 0.42f, 0.52f));
                button.OnClick.AddListener(starts[k]);
                // A won hunt shows as the snow-clearing cards do: done, its stars, the best time left.
                var done = UiBuilder.Label(card, "Done", "", TopLeft, new Vector2(10f, -6f), new Vector2(110f, 28f), 15, TextAnchor.MiddleLeft, GoColor);
                done.Bold = true;
                var stars = UiBuilder.Label(card, "Stars", "", new Vector2(1f, 1f), new Vector2(-8f, -4f), new Vector2(90f, 30f), 22, TextAnchor.MiddleRight, StarColor);
                var best = UiBuilder.Label(card, "Best", "", Bottom, new Vector2(0f, 12f), new Vector2(200f, 24f), 14, color: CardInk);
                // No start prompt is passed, since these cards have none.
                progress.Add(new CardProgress.Card(level.Index, done, stars, best));
            }
            else
            {
                UiBuilder.Label(card, "Coming soon", Words.Get("level.coming_soon"), Centre, new Vector2(0f, -70f), new Vector2(200f, 26f), 17, color: new Color(0.8f, 0.3f, 0.2f)).Bold = true;
            }
            // Unplayable cards are stored too, so that index k still means card k for the script.
            buttons[k] = card;
        }

        var loading = UiBuilder.Rect(screen, "loading", Centre, Vector2.Zero, Vector2.Zero).Stretch().SceneObject;
        loading.SetActive(false);
        UiBuilder.Panel(loading, "Shade", Centre, Vector2.Zero, new Vector2(1280f, 720f), new Color(0.04f, 0.06f, 0.1f, 0.95f), 0f).GetComponent<UiRect>()!.Stretch();
        UiBuilder.Label(loading, "Loading", Words.Get("select.loading_forest"), Centre, new Vector2(0f, 20f), new Vector2(800f, 60f), 40).Bold = true;
        UiBuilder.Label(loading, "Tip", Words.Get("select.tip_hear"), Centre, new Vector2(0f, -50f), new Vector2(900f, 40f), 22);
        loading.AddComponent(new LoadingAd());

        script.back = back;
        script.loading = loading;
        script.levelsContent = buttons;
        screen.AddComponent(script);
        // Neither dots nor a pager are set: the grid shows its cards together, so there are no
        // pages to follow.
        screen.AddComponent(new CardProgress { cards = [.. progress] });
        screen.AddComponent<SelectionSceneAds>();
    }

    /// <summary>A group whose levels are not built yet: its screen script keeps the group's key in range, Back returns to the mode screen.</summary>
    public static void BuildComingSoon(Scene scene, MissionGroupSelection script, string title, string note)
    {
        // The caller supplies the script, so one layout can serve any group's own script type. It
        // must not be attached already, as that is done below. The title and note are used as
        // given, so the caller passes text ready for display.
        var screen = GameBuildList.Screen(scene, title);
        screen.AddComponent<AudioSource>();
        script.backBtn = UiBuilder.Button(screen, "Back", Words.Get("select.back"), TopLeft, new Vector2(24f, -80f), new Vector2(180f, 56f), script.OnBtnBack, fontSize: 22, color: BackColor).SceneObject;
        var panel = UiBuilder.Panel(screen, "Panel", Centre, new Vector2(0f, -20f), new Vector2(720f, 300f)).SceneObject;
        UiBuilder.Label(panel, "Coming soon", Words.Get("level.coming_soon"), Centre, new Vector2(0f, 50f), new Vector2(600f, 70f), 54, color: new Color(1f, 0.85f, 0.4f)).Bold = true;
        UiBuilder.Label(panel, "Note", note, Centre, new Vector2(0f, -40f), new Vector2(640f, 40f), 24);
        // The script's back field normally takes the layer with the level cards; here the panel
        // fills that place.
        script.back = panel;
        screen.AddComponent(script);
        // Nothing to play here yet: no interstitial in front of an empty screen, the banner only.
        screen.AddComponent<ShowSmartBanner>();
    }

    /// <summary>
    /// The lock overlay, as the card's first child: a strip along the card's top with what opens
    /// it. The locked card greys as a whole, its words unfaded, so it can still be read.
    /// </summary>
    private static string Weather(int i) => Words.Get("select.weather." + i.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Call this before giving the card any other child, because the screen scripts expect the
    /// overlay first. It also changes how the button looks while disabled, so the button must
    /// already exist. The radius should match the card's own, so that the strip's corners follow
    /// the card's.
    /// </summary>
    private static void LockOverlay(SceneObject card, Button button, string note, float height, int fontSize, float radius)
    {
        button.FadesWhenDisabled = false;
        // The with expression copies the button's colours and replaces the disabled one, leaving
        // the other states as they were.
        button.Colors = button.Colors with { Disabled = LockedTint };
        var overlay = UiBuilder.Rect(card, "Lock", Centre, Vector2.Zero, Vector2.Zero).Stretch().SceneObject;
        var strip = UiBuilder.Rect(overlay, "Lock strip", Top, Vector2.Zero, Vector2.Zero);
        // Both anchors lie on the card's top edge, from its left corner to its right, so the strip
        // follows the card's width.
        strip.AnchorMin = new Vector2(0f, 1f);
        strip.AnchorMax = Vector2.One;
        // The pivot at the top makes the strip hang down into the card. With a centred pivot, 24
        // of a 48-high strip would stick out above it.
        strip.Pivot = new Vector2(0.5f, 1f);
        // With stretched anchors the width is an addition to the card's, so 0 means exactly as
        // wide; the height is taken as given.
        strip.SizeDelta = new Vector2(0f, height);
        strip.SceneObject.AddComponent(new Image { Color = LockStrip, CornerRadius = radius });
        var mark = UiBuilder.Label(strip.SceneObject, "Lock mark", note, Centre, Vector2.Zero, Vector2.Zero, fontSize, color: LockInk);
        // The label was made with no size of its own, so it gets its area from the strip here.
        mark.GetComponent<UiRect>()!.Stretch(4f);
        mark.Bold = true;
    }

    /// <summary>A corner slot for the maker's other games, clickable to their page.</summary>
    private static void MoreGamesIcon(SceneObject screen, int sceneIndex)
    {
        // Small enough to keep clear of the screen's card on the narrowest window.
        var icon = UiBuilder.Button(screen, "More games icon", "", new Vector2(1f, 0f), new Vector2(-12f, 12f), new Vector2(112f, 112f),
            () => StoreLink.Wrapper(screen.Scene.Runtime, "More games icon")?.MoreApps(), color: new Color(0.98f, 0.78f, 0.26f)).SceneObject;
        // The button was created with an empty caption; this two-line label supplies the text and
        // is kept narrower than the 112-wide icon.
        UiBuilder.Label(icon, "Pitch", "<b>" + Words.Get("select.more_games") + "</b>\n" + Words.Get("select.from_makers"), Centre, Vector2.Zero, new Vector2(106f, 90f), 16, color: CardInk);
        icon.AddComponent(new MoreAppsAdIcon { sceneIndex = sceneIndex });
        icon.AddComponent<AdSlotView>();
    }
}
