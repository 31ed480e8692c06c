using System.Numerics;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.ImmediateGui;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Flow;

/// <summary>
/// Menus by pad or keys: the d-pad (or the left stick, or the menu keys — the arrows unless
/// rebound) moves a visible focus to the nearest button that way, A (or the press key, Enter)
/// presses it, B presses the screen's way back. Only buttons a click would reach count, so a
/// dialog or an overlay keeps the focus to itself. The ring shows while the pad or those keys
/// are in use.
/// </summary>
public class MenuFocus : Script
{
    /// <summary>Buttons B presses, the first one reachable: the ways back of the screens.</summary>
    public static readonly string[] BackNames = ["Close", "Back", "No", "Resume", "Later", "Close privacy"];

    private const float StickPush = 0.6f;

    private readonly GuiStyle _ring = new() { Background = new Color(1f, 0.82f, 0.25f), CornerRadius = 3f };
    private bool _stickHeld;
    private bool _byKeys;

    public Button? Focused { get; private set; }

    protected override void Update()
    {
        // A binding being chosen takes the pad's presses itself.
        if (Input.PadLayout != GamepadLayout.Menus || Input.PadCaptured)
        {
            return;
        }
        if (Input.MouseDelta != Vector2.Zero)
        {
            _byKeys = false;
        }
        var dir = Direction();
        bool pressKey = MenuKeyDown("Press");
        bool press = Input.GetPadButtonDown(PadButtons.South) || pressKey;
        bool back = Input.GetPadButtonDown(PadButtons.East);
        if (dir == Vector2.Zero && !press && !back)
        {
            return;
        }
        _byKeys |= pressKey || KeyDirection() != Vector2.Zero;
        var reachable = Reachable();
        if (Focused == null || !reachable.Contains(Focused))
        {
            Focused = First(reachable);
            // The first press of the pad shows where the focus is rather than acting.
            return;
        }
        if (dir != Vector2.Zero)
        {
            Focused = Nearest(reachable, Focused, dir) ?? Focused;
        }
        else if (press)
        {
            Focused.Press();
        }
        else if (reachable.FirstOrDefault(b => Array.IndexOf(BackNames, b.SceneObject.Name) >= 0) is { } way)
        {
            way.Press();
        }
    }

    protected override void OnGUI()
    {
        if (Focused == null || (Input.LastDevice != InputDevice.Gamepad && !_byKeys) || Input.PadLayout != GamepadLayout.Menus || !Focused.IsActiveAndEnabled)
        {
            return;
        }
        _ring.Background = MarkerPalette.For(PlayerSettings.ColourBlindMode.Read(Settings), MarkerKind.Focus);
        var r = CentreRect(Focused);
        const float t = 4f;
        Gui.Box(new Rect(r.X - t, r.Y - t, r.Width + (2 * t), t), null, _ring);
        Gui.Box(new Rect(r.X - t, r.Y + r.Height, r.Width + (2 * t), t), null, _ring);
        Gui.Box(new Rect(r.X - t, r.Y, t, r.Height), null, _ring);
        Gui.Box(new Rect(r.X + r.Width, r.Y, t, r.Height), null, _ring);
    }

    /// <summary>The list's key, or its second key, went down this frame.</summary>
    private bool MenuKeyDown(string id)
    {
        var (first, second) = ControlBindings.BindingsOf(Settings, ControlMode.Menus, id);
        return first.Down(Input) || second.Down(Input);
    }

    /// <summary>This frame's step from the menu keys, if one went down.</summary>
    private Vector2 KeyDirection()
    {
        if (MenuKeyDown("Up"))
        {
            return Vector2.UnitY;
        }
        if (MenuKeyDown("Down"))
        {
            return -Vector2.UnitY;
        }
        if (MenuKeyDown("Left"))
        {
            return -Vector2.UnitX;
        }
        return MenuKeyDown("Right") ? Vector2.UnitX : Vector2.Zero;
    }

    /// <summary>This frame's step: a menu key or d-pad press, or the left stick pushed past half way (once per push).</summary>
    private Vector2 Direction()
    {
        var keys = KeyDirection();
        if (keys != Vector2.Zero)
        {
            return keys;
        }
        if (Input.GetPadButtonDown(PadButtons.DpadUp))
        {
            return Vector2.UnitY;
        }
        if (Input.GetPadButtonDown(PadButtons.DpadDown))
        {
            return -Vector2.UnitY;
        }
        if (Input.GetPadButtonDown(PadButtons.DpadLeft))
        {
            return -Vector2.UnitX;
        }
        if (Input.GetPadButtonDown(PadButtons.DpadRight))
        {
            return Vector2.UnitX;
        }
        var stick = Input.Pad.LeftStick;
        if (stick.Length() < StickPush)
        {
            _stickHeld = false;
            return Vector2.Zero;
        }
        if (_stickHeld)
        {
            return Vector2.Zero;
        }
        _stickHeld = true;
        return MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, MathF.Sign(stick.Y));
    }

    /// <summary>The usable buttons that a click on their middle would reach.</summary>
    private List<Button> Reachable()
    {
        var all = FindObjectsOfType<Button>();
        var ui = Runtime.Ui;
        all.RemoveAll(b => !b.IsActiveAndEnabled || !b.Interactable || ui.SelectableAt(InputCentre(b)) != b);
        return all;
    }

    private Rect CentreRect(Button b) => b.GetComponent<UiRect>()!.GetScreenRect(Input.ScreenSize);

    /// <summary>The button's middle as an input position (origin bottom left, y up).</summary>
    private Vector2 InputCentre(Button b)
    {
        var r = CentreRect(b);
        return new Vector2(r.X + (r.Width / 2f), Input.ScreenSize.Y - (r.Y + (r.Height / 2f)));
    }

    /// <summary>The top-left-most button: reading order.</summary>
    private Button? First(List<Button> buttons)
        => buttons.OrderByDescending(b => MathF.Round(InputCentre(b).Y / 20f)).ThenBy(b => InputCentre(b).X).FirstOrDefault();

    /// <summary>The closest button in the direction, straight ahead counting more than aside.</summary>
    private Button? Nearest(List<Button> buttons, Button from, Vector2 dir)
    {
        var at = InputCentre(from);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in buttons)
        {
            if (b == from)
            {
                continue;
            }
            var d = InputCentre(b) - at;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f)
            {
                continue;
            }
            float aside = MathF.Abs((d.X * dir.Y) - (d.Y * dir.X));
            float score = along + (2f * aside);
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }
}
