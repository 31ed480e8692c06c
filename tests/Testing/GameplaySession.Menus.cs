using System.Numerics;
using SnowClear.Platform.Kits.Ads;
using SnowClear.Platform.Runtime.UI;
using Xunit;

namespace SnowClear.Testing;

public sealed partial class GameplaySession
{
    /// <summary>Clicks the button and steps one frame, so a scene it loads has started.</summary>
    public void Tap(string name)
    {
        TapButton(name);
        Host.Step();
    }

    /// <summary>Clicks the button drawn under that name, in the middle of where it is on screen.</summary>
    public void TapButton(string name)
    {
        var button = Runtime.FindObjectsOfType<Button>().FirstOrDefault(b => b.SceneObject.Name == name && b.IsActiveAndEnabled)
            ?? throw new InvalidOperationException($"No visible button '{name}'.");
        var rect = button.GetComponent<UiRect>()!.GetScreenRect(Host.Input.ScreenSize);
        // Screen rects have y down; the pointer has y up.
        float x = rect.X + (rect.Width / 2f), yDown = rect.Y + (rect.Height / 2f);
        ClickAt(x, yDown);
    }

    /// <summary>Says yes to the question on screen (a reset, a delete, leaving a level).</summary>
    public void Confirm()
    {
        Assert.True(IsShown("Confirm dialog"), "no question was asked");
        Tap("Yes");
    }

    /// <summary>Says no to the question on screen.</summary>
    public void Decline()
    {
        Assert.True(IsShown("Confirm dialog"), "no question was asked");
        Tap("No");
    }

    /// <summary>
    /// A mouse click at (x, y), y down, routed as the window routes it: an advert drawn there (or a
    /// full-window card) takes it, and only otherwise does the game see the press.
    /// </summary>
    public void ClickAt(float x, float yDown)
    {
        RecordClick(x, yDown);
        var size = Host.Input.ScreenSize;
        if (Runtime.Ads is HouseAdsService house && house.ClaimPress(x, yDown, (int)size.X, (int)size.Y))
        {
            // Press and release, as a click the game saw would take.
            Host.Step(2);
            return;
        }
        Host.Click(new Vector2(x, size.Y - yDown));
    }

    /// <summary>
    /// Waits for the level's briefing and presses its Play button: the clock runs and the machine is
    /// in hand. Before a hunt the rifle shown on the choice panel is taken first.
    /// </summary>
    public void PressPlay(float seconds = 2f)
    {
        Assert.True(WaitFor(() => IsShown("Play button"), seconds), "the briefing never showed its Play button");
        if (IsShown("Rifle choice"))
        {
            TapButton("Select");
        }
        TapButton("Play button");
    }

    /// <summary>Waits out an interstitial's close delay and clicks its close button where the house card draws it.</summary>
    public bool CloseInterstitial(float seconds = 10f)
    {
        if (Runtime.Ads is not HouseAdsService house || !house.InterstitialOpen)
        {
            return false;
        }
        var size = Host.Input.ScreenSize;
        var shapes = new List<AdShape>();
        bool Closable()
        {
            shapes.Clear();
            house.Describe((int)size.X, (int)size.Y, shapes);
            return shapes.Any(s => s.Action == AdAction.CloseInterstitial);
        }
        if (!WaitFor(Closable, seconds))
        {
            return false;
        }
        var close = shapes.First(s => s.Action == AdAction.CloseInterstitial);
        float x = close.X + (close.W / 2f), y = close.Y + (close.H / 2f);
        RecordClick(x, y);
        house.Press(house.ActionAt(x, y, (int)size.X, (int)size.Y));
        Host.Step();
        return !house.InterstitialOpen;
    }
}
