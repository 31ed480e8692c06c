using System.Numerics;
using SnowClear.Platform.Runtime.ImmediateGui;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Platform.Runtime;

public sealed partial class GameRuntime
{
    private UiSystem? _ui;
    private Gui? _gui;

    /// <summary>Canvases, pointer routing and the draw lists; made on first use.</summary>
    public UiSystem Ui
    {
        get
        {
            if (_ui == null)
            {
                _ui = new UiSystem(this);
                AddSystem(_ui);
                // Right behind the UI system: the GUI pass ends after the UI events are routed.
                _gui = new Gui(this);
                AddSystem(_gui);
            }
            return _ui;
        }
    }

    /// <summary>The player's text size: every text's font size times this, a larger one only where its box holds it.</summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>
    /// The part of a window of that size the canvases lay out in: all of it below the strip an
    /// advert banner reserves across the top, so no HUD or panel ever sits under the banner.
    /// </summary>
    public Vector2 CanvasArea(Vector2 screen)
    {
        float top = Ads.ReservedTop(screen.X, screen.Y);
        return top > 0f && top < screen.Y ? new Vector2(screen.X, screen.Y - top) : screen;
    }

    /// <summary>The immediate-mode GUI for the scripts' GUI pass.</summary>
    public Gui Gui
    {
        get
        {
            _ = Ui;
            return _gui!;
        }
    }
}
