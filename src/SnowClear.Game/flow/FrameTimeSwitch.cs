using SnowClear.Game.State;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Flow;

/// <summary>Shows the frame-time read-out beside it while the player's "show frame time" setting is on.</summary>
public class FrameTimeSwitch : Script
{
    private fpsDisplay? _readout;

    protected override void Awake() => _readout = GetComponent<fpsDisplay>();

    protected override void Update()
    {
        if (_readout != null)
        {
            _readout.Enabled = PlayerSettings.ShowFrameTime.IsOn(Settings);
        }
    }

    /// <summary>A read-out object for a scene, off until the setting says otherwise.</summary>
    public static void AddTo(Scene scene)
    {
        var o = scene.CreateObject("Frame time");
        o.AddComponent(new fpsDisplay { Enabled = false });
        o.AddComponent<FrameTimeSwitch>();
    }
}
