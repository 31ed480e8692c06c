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
