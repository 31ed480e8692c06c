using SnowClear.Game.Content;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Desktop;

public sealed partial class UiAuditWalk
{
    /// <summary>A fresh install from the consent card through every screen of the main menu.</summary>
    private void WalkMenus()
    {
        Open(new SettingsStore(), r => r.Scenes.LoadFirst(GameBuildList.Splash));
        Snap("consent");
        Tap("Yes", "consent");
        Wait(0.5f);
        Snap("splash");
        WaitFor(() => Scene == "MainMenu", 8f);
        Wait(1f);
        Snap("main menu");

        Tap("Settings", "main menu");
        Snap("settings");
        Tap("Controls", "settings");
        for (int page = 0; page < ControlsPages; page++)
        {
            Snap($"controls, {ListName()}");
            Tap("Next list", "controls");
        }
        Tap("Back", "controls", within: "Controls");
        Tap("Back", "settings", within: "Settings");

        Tap("How to play", "main menu");
        for (int page = 0; page < HelpScreen.Pages.Count; page++)
        {
            Snap($"how to play, {HelpScreen.Pages[page].Title}");
            Tap("Next", "how to play");
        }
        Tap("Close", "how to play");

        Tap("Paint shop", "main menu");
        Snap("paint shop");
        Tap("Paint back", "paint shop");

        Tap("Replays", "main menu");
        Snap("replays, empty");
        Tap("Close", "replays");

        Tap("Privacy policy", "main menu");
        Snap("privacy policy");
        Tap("Close privacy", "privacy policy");

        Tap("Rate us", "main menu");
        Snap("rate prompt");
        if (FindButton("Later") != null)
        {
            Tap("Later", "rate prompt");
        }

        Tap("Exit", "main menu");
        Snap("quit");
        Tap("No", "quit");

        Tap("Play", "main menu");
        Snap("mode selection");
        Tap("Missions", "mode selection");
        Snap("mode and weather");
    }

    private const int ControlsPages = 6;

    private string ListName()
        => Runtime.FindObject("List")?.GetComponent<Text>()?.PlainText is { Length: > 0 } name ? name : "list";

    private void WalkCards()
    {
    }

    private void WalkLevels()
    {
    }
}
