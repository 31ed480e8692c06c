namespace SnowClear.Desktop.Input;

/// <summary>What the window can do with the pointer.</summary>
public interface ICursorDevice
{
    /// <summary>Locks the pointer to the window and hides it (raylib's DisableCursor).</summary>
    void Lock();

    /// <summary>Frees the pointer and shows it (raylib's EnableCursor).</summary>
    void Unlock();

    void Hide();
    void Show();
}

/// <summary>
/// Follows the scripts' cursor lock and visibility, calling the window only when they change.
/// Locking hides the pointer and unlocking shows it, so a hidden-and-unlocked request hides it
/// again after unlocking.
/// </summary>
public sealed class CursorController(ICursorDevice device)
{
    private bool _locked;
    private bool _visible = true;

    public bool Locked => _locked;
    public bool Visible => _visible;

    public void Apply(bool locked, bool visible)
    {
        if (locked != _locked)
        {
            _locked = locked;
            if (locked)
            {
                device.Lock();
                _visible = false;
            }
            else
            {
                device.Unlock();
                _visible = true;
            }
        }
        if (!_locked && visible != _visible)
        {
            if (visible)
            {
                device.Show();
            }
            else
            {
                device.Hide();
            }
            _visible = visible;
        }
    }
}
