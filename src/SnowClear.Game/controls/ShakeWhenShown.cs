using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Controls;

/// <summary>Shakes the camera the moment an object shows up: a wreck's fire, say.</summary>
public class ShakeWhenShown : Script
{
    public SceneObject? watched;
    public CameraKick? kick;
    public float seconds = 0.6f;
    public float strength = 1f;

    private bool _wasShown = true;

    protected override void LateUpdate()
    {
        bool shown = watched is { ActiveInHierarchy: true };
        if (shown && !_wasShown)
        {
            kick?.Shake(seconds, strength);
        }
        _wasShown = shown;
    }
}
