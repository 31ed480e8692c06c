using System.Globalization;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.ImmediateGui;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Flow;

/// <summary>A frame-time read-out in the top left corner, averaged over the scaled frame time.</summary>
public class fpsDisplay : Script
{
    public float deltaTime;

    private readonly GuiStyle _style = new() { Alignment = TextAnchor.UpperLeft, TextColor = Color.White };

    protected override void Update() => deltaTime += (Time.DeltaTime - deltaTime) * 0.1f;

    protected override void OnGUI()
    {
        int w = (int)Gui.ScreenSize.X, h = (int)Gui.ScreenSize.Y;
        _style.FontSize = h * 2 / 20;
        Gui.Label(new Rect(0, 0, w, h * 2 / 100), Text, _style);
    }

    /// <summary>"12.3 ms (81 fps)"; paused, the figure grows without bound.</summary>
    public string Text => Words.Format("fps.line", Words.Decimal(deltaTime * 1000f, 1), Words.Whole(1f / deltaTime));
}
