using SnowClear.Platform.Runtime.ImmediateGui;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Platform.Runtime;

public sealed partial class GameRuntime
{
    private UiSystem? _ui;

    /// <summary>Canvases, pointer routing and the draw lists; made on first use.</summary>
    public UiSystem Ui
    {
        get
        {
            if (_ui == null)
            {
                _ui = new UiSystem(this);
                AddSystem(_ui);
            }
            return _ui;
        }
    }

    /// <summary>The immediate-mode GUI for the scripts' GUI pass.</summary>
    public Gui Gui => Ui.Gui;
}
