using System.Numerics;
using SnowClear.Game.Flow;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Desktop.Input;

/// <summary>
/// For a --bench of a level without a script: clicks through what stands before play, as a player
/// would, where each button is drawn: the first-start instructions' Close, the rifle choice's
/// Select before a hunt, then PLAY. Stops once <see cref="Done"/> is set.
/// </summary>
internal sealed class PlayPresser(GameRuntime runtime, IInputSource? devices) : IInputSource
{
    /// <summary>Frames between clicks, so each press lands and its screen has reacted.</summary>
    private const int Pause = 3;

    private bool _release;
    private Vector2 _at;
    private int _wait = Pause;

    /// <summary>The level is playing: nothing more to press.</summary>
    public bool Done { get; set; }

    public void Poll(InputState input)
    {
        devices?.Poll(input);
        if (_release)
        {
            input.SetPointer(_at, Vector2.Zero);
            input.SetMouseButton(0, false);
            _release = false;
            return;
        }
        if (Done || --_wait > 0)
        {
            return;
        }
        _wait = Pause;
        if (Next() is not Button button)
        {
            return;
        }
        var rect = button.GetComponent<UiRect>()!.GetScreenRect(input.ScreenSize);
        // Screen rects have y down; the pointer has y up.
        _at = new Vector2(rect.X + (rect.Width / 2f), input.ScreenSize.Y - (rect.Y + (rect.Height / 2f)));
        input.SetPointer(_at, Vector2.Zero);
        input.SetMouseButton(0, true);
        _release = true;
    }

    private Button? Next()
    {
        if (runtime.FindObjectOfType<HowToPlay>() is { IsOpen: true })
        {
            return Visible("Close");
        }
        if (runtime.FindObject("Rifle choice") != null && Visible("Select") is Button select)
        {
            return select;
        }
        return Visible("Play button");
    }

    private Button? Visible(string name)
        => runtime.FindObjectsOfType<Button>().FirstOrDefault(b => b.SceneObject.Name == name && b.IsActiveAndEnabled);
}
