using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Platform.Runtime.UI;

/// <summary>
/// Makes the panel it sits on modal. While the panel is open, the topmost such panel draws above
/// every canvas, over a shade that covers the whole window in <see cref="Graphic.Color"/>; the
/// pointer, hover and pad focus reach only what lies inside it (a press beside it lands on the
/// shade and reaches nothing), and <see cref="UiSystem.KeysReach"/> tells key handlers beneath it
/// to keep still.
/// </summary>
public sealed class Modal : Graphic
{
    /// <summary>Dark enough that the text of the screen beneath cannot be read through it.</summary>
    public static readonly Color DefaultShade = new(0.1f, 0.12f, 0.16f, 0.985f);

    public Modal()
    {
        Color = DefaultShade;
    }

    protected internal override void OnEnable() => Runtime.Ui.Register(this);

    protected internal override void OnDisable() => Runtime.Ui.Unregister(this);
}
