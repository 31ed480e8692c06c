namespace SnowClear.Platform.Runtime;

public sealed partial class GameRuntime
{
    /// <summary>Whether the game window has the keyboard; the host reports changes.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Raised with the new state when the window gains or loses focus (pause menus listen).</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Called by the host. Losing focus lets go of every held key and button.</summary>
    public void SetFocus(bool focused)
    {
        if (focused == HasFocus)
        {
            return;
        }
        HasFocus = focused;
        if (!focused)
        {
            Input.ReleaseAll();
        }
        Log.Info(focused ? "Window focus regained" : "Window focus lost");
        // The game hears of it when a photo break ends, and only if it still holds.
        if (!Photo.IsActive)
        {
            FocusChanged?.Invoke(focused);
        }
    }

    internal void RaiseFocusChanged() => FocusChanged?.Invoke(HasFocus);
}
