using SnowClear.Platform.Runtime;

namespace SnowClear.Game.State;

/// <summary>The control lists: one per thing the player can be doing.</summary>
public enum ControlMode
{
    Driving,
    Excavator,
    TruckBed,
    Loader,
    OnFoot,
    Menus,
}

/// <summary>
/// One thing the player does: its default key and second binding (a mouse button where it has
/// one), the pad's way of doing it and what the mouse does for it beside the bindings (shown).
/// </summary>
public sealed record ControlAction(ControlMode Mode, string Id, string Label, KeyCode DefaultKey, string Pad, string Mouse = "", int DefaultMouse = -1, PadKind PadKind = PadKind.Fixed, PadInput DefaultPad = PadInput.None)
{
    /// <summary>Where settings.json keeps the pad's button: "Pad.OnFoot.Jump" (sticks are kept per list's layout).</summary>
    public string PadStoreKey { get; } = ControlBindings.PadPrefix + Mode + "." + Id;

    /// <summary>Where settings.json keeps the key: "Key.Driving.Forward".</summary>
    public string StoreKey { get; } = ControlBindings.KeyPrefix + Mode + "." + Id;

    /// <summary>Where it keeps the second binding: "Key2.Driving.Forward".</summary>
    public string SecondStoreKey { get; } = ControlBindings.SecondKeyPrefix + Mode + "." + Id;

    public InputBinding DefaultSecond => DefaultMouse >= 0 ? InputBinding.Mouse(DefaultMouse) : InputBinding.None;
}

/// <summary>What of the pad an action takes: nothing (its pad is shown, not bound), a button or trigger, a trigger alone, a stick.</summary>
public enum PadKind
{
    Fixed,
    Button,
    Trigger,
    Stick,
}

/// <summary>What came of pressing a key for an action.</summary>
public enum BindResult
{
    Bound,
    Unchanged,

    /// <summary>The key belonged to another action of the list; that action took this one's old key.</summary>
    Swapped,

    /// <summary>The key is kept for the game (Esc cancels, P pauses, F10 takes photos) and cannot be bound.</summary>
    Refused,
}

/// <summary>
/// The keys of every action, per mode, stored as key names under "Key.Mode.Action" in
/// settings.json (a bad or missing name means the default). Within a mode no key does two things.
/// </summary>
public static class ControlBindings
{
    public const string KeyPrefix = "Key.";
    public const string SecondKeyPrefix = "Key2.";
    public const string PadPrefix = "Pad.";

    /// <summary>Where a layout's swapped sticks are kept: "PadSticks.OnFoot" = 1 walks with the right stick and looks with the left.</summary>
    public const string SticksPrefix = "PadSticks.";

    /// <summary>
    /// The lists whose actions the mouse's buttons may do: on foot, where the mouse is held for
    /// looking and its buttons are free. Elsewhere they press the screen's buttons and drag the view.
    /// </summary>
    public static bool TakesMouse(ControlMode mode) => mode is ControlMode.OnFoot;

    /// <summary>Keys the game keeps: Esc backs out of everything (and cancels a rebinding), P pauses, F10 takes photos.</summary>
    public static readonly KeyCode[] Reserved = [KeyCode.Escape, KeyCode.P, KeyCode.F10];

    public static IReadOnlyList<ControlAction> All => s_all;

    private static readonly ControlAction[] s_all =
    [
        new(ControlMode.Driving, "Forward", "Gas / forward", KeyCode.W, "RT", PadKind: PadKind.Trigger, DefaultPad: PadInput.RightTrigger),
        new(ControlMode.Driving, "Back", "Brake / reverse", KeyCode.S, "LT", PadKind: PadKind.Trigger, DefaultPad: PadInput.LeftTrigger),
        new(ControlMode.Driving, "Left", "Steer left", KeyCode.A, "Left stick", PadKind: PadKind.Stick, DefaultPad: PadInput.LeftStick),
        new(ControlMode.Driving, "Right", "Steer right", KeyCode.D, "Left stick", PadKind: PadKind.Stick, DefaultPad: PadInput.LeftStick),
        new(ControlMode.Driving, "Brake", "Hand brake", KeyCode.Space, "A", PadKind: PadKind.Button, DefaultPad: PadInput.South),

        new(ControlMode.Excavator, "CabLeft", "Turn the cab left", KeyCode.J, "Left stick", PadKind: PadKind.Stick, DefaultPad: PadInput.LeftStick),
        new(ControlMode.Excavator, "CabRight", "Turn the cab right", KeyCode.L, "Left stick", PadKind: PadKind.Stick, DefaultPad: PadInput.LeftStick),
        new(ControlMode.Excavator, "BoomUp", "Boom up", KeyCode.I, "Left stick", PadKind: PadKind.Stick, DefaultPad: PadInput.LeftStick),
        new(ControlMode.Excavator, "BoomDown", "Boom down", KeyCode.K, "Left stick", PadKind: PadKind.Stick, DefaultPad: PadInput.LeftStick),
        new(ControlMode.Excavator, "ArmUp", "Arm up", KeyCode.T, "Right stick", PadKind: PadKind.Stick, DefaultPad: PadInput.RightStick),
        new(ControlMode.Excavator, "ArmDown", "Arm down", KeyCode.G, "Right stick", PadKind: PadKind.Stick, DefaultPad: PadInput.RightStick),
        new(ControlMode.Excavator, "BucketIn", "Curl the bucket in", KeyCode.F, "Right stick", PadKind: PadKind.Stick, DefaultPad: PadInput.RightStick),
        new(ControlMode.Excavator, "BucketOut", "Curl the bucket out", KeyCode.H, "Right stick", PadKind: PadKind.Stick, DefaultPad: PadInput.RightStick),

        new(ControlMode.TruckBed, "BedUp", "Raise the bed", KeyCode.G, "Right stick", PadKind: PadKind.Stick, DefaultPad: PadInput.RightStick),
        new(ControlMode.TruckBed, "BedDown", "Lower the bed", KeyCode.T, "Right stick", PadKind: PadKind.Stick, DefaultPad: PadInput.RightStick),

        new(ControlMode.Loader, "ArmUp", "Arm up", KeyCode.T, "Right stick", PadKind: PadKind.Stick, DefaultPad: PadInput.RightStick),
        new(ControlMode.Loader, "ArmDown", "Arm down", KeyCode.G, "Right stick", PadKind: PadKind.Stick, DefaultPad: PadInput.RightStick),
        new(ControlMode.Loader, "BucketIn", "Curl the bucket in", KeyCode.F, "Right stick", PadKind: PadKind.Stick, DefaultPad: PadInput.RightStick),
        new(ControlMode.Loader, "BucketOut", "Curl the bucket out", KeyCode.H, "Right stick", PadKind: PadKind.Stick, DefaultPad: PadInput.RightStick),

        new(ControlMode.OnFoot, "Forward", "Walk forward", KeyCode.W, "Left stick", PadKind: PadKind.Stick, DefaultPad: PadInput.LeftStick),
        new(ControlMode.OnFoot, "Back", "Walk back", KeyCode.S, "Left stick", PadKind: PadKind.Stick, DefaultPad: PadInput.LeftStick),
        new(ControlMode.OnFoot, "Left", "Step left", KeyCode.A, "Left stick", PadKind: PadKind.Stick, DefaultPad: PadInput.LeftStick),
        new(ControlMode.OnFoot, "Right", "Step right", KeyCode.D, "Left stick", PadKind: PadKind.Stick, DefaultPad: PadInput.LeftStick),
        new(ControlMode.OnFoot, "Run", "Run", KeyCode.LeftShift, "Left stick press", PadKind: PadKind.Button, DefaultPad: PadInput.LeftStickPress),
        new(ControlMode.OnFoot, "Jump", "Jump", KeyCode.Space, "A", PadKind: PadKind.Button, DefaultPad: PadInput.South),
        new(ControlMode.OnFoot, "Crouch", "Crouch / stand", KeyCode.C, "B", PadKind: PadKind.Button, DefaultPad: PadInput.East),
        new(ControlMode.OnFoot, "Fire", "Fire", KeyCode.LeftControl, "RT", DefaultMouse: 0, PadKind: PadKind.Button, DefaultPad: PadInput.RightTrigger),
        new(ControlMode.OnFoot, "Scope", "Scope", KeyCode.None, "LT", DefaultMouse: 1, PadKind: PadKind.Button, DefaultPad: PadInput.LeftTrigger),
        new(ControlMode.OnFoot, "ZoomIn", "Zoom in", KeyCode.None, "RB", "Wheel up", PadKind: PadKind.Button, DefaultPad: PadInput.RightShoulder),
        new(ControlMode.OnFoot, "ZoomOut", "Zoom out", KeyCode.None, "LB", "Wheel down", PadKind: PadKind.Button, DefaultPad: PadInput.LeftShoulder),
        new(ControlMode.OnFoot, "Binoculars", "Binoculars", KeyCode.B, "D-pad up", PadKind: PadKind.Button, DefaultPad: PadInput.DpadUp),
        // Run holds the breath too while the scope is up (the pad's left stick press with it); this key does only that.
        new(ControlMode.OnFoot, "HoldBreath", "Hold the breath (scoped)", KeyCode.None, "-", PadKind: PadKind.Button),
        new(ControlMode.OnFoot, "Skip", "Skip the bullet camera", KeyCode.Return, "A or RT", "Left mouse"),

        new(ControlMode.Menus, "Up", "Focus up", KeyCode.UpArrow, "D-pad"),
        new(ControlMode.Menus, "Down", "Focus down", KeyCode.DownArrow, "D-pad"),
        new(ControlMode.Menus, "Left", "Focus left", KeyCode.LeftArrow, "D-pad"),
        new(ControlMode.Menus, "Right", "Focus right", KeyCode.RightArrow, "D-pad"),
        new(ControlMode.Menus, "Press", "Press the button", KeyCode.Return, "A"),
    ];

    public static IEnumerable<ControlAction> Of(ControlMode mode) => All.Where(a => a.Mode == mode);

    /// <summary>The action of a list by its id; read every frame by the input, so no allocation.</summary>
    public static ControlAction Find(ControlMode mode, string id)
    {
        foreach (var a in s_all)
        {
            if (a.Mode == mode && a.Id == id)
            {
                return a;
            }
        }
        throw new ArgumentException($"No action {mode}.{id}.", nameof(id));
    }

    public static string StoreKey(ControlAction action) => action.StoreKey;

    /// <summary>The action's key: the stored one if it names a key that may be bound, else the default.</summary>
    public static KeyCode KeyOf(SettingsStore store, ControlAction action)
    {
        string name = store.GetString(StoreKey(action));
        return name.Length > 0 && Enum.TryParse(name, ignoreCase: false, out KeyCode key) && Enum.IsDefined(key) && Array.IndexOf(Reserved, key) < 0
            ? key
            : action.DefaultKey;
    }

    public static KeyCode KeyOf(SettingsStore store, ControlMode mode, string id) => KeyOf(store, Find(mode, id));

    /// <summary>The action's binding in <paramref name="slot"/> (0 its key, 1 its second): the stored one if it may be bound there, else the default.</summary>
    public static InputBinding BindingOf(SettingsStore store, ControlAction action, int slot)
    {
        if (slot == 0)
        {
            string first = store.GetString(action.StoreKey);
            return first.StartsWith("Mouse", StringComparison.Ordinal) && TakesMouse(action.Mode) && InputBinding.TryParse(first, out var mouse)
                ? mouse
                : new InputBinding(KeyOf(store, action));
        }
        if (!store.HasKey(action.SecondStoreKey))
        {
            return action.DefaultSecond;
        }
        string name = store.GetString(action.SecondStoreKey);
        return InputBinding.TryParse(name, out var b) && MayBind(action, b) ? b : action.DefaultSecond;
    }

    /// <summary>Both of an action's bindings.</summary>
    public static (InputBinding First, InputBinding Second) BindingsOf(SettingsStore store, ControlAction action)
        => (BindingOf(store, action, 0), BindingOf(store, action, 1));

    public static (InputBinding First, InputBinding Second) BindingsOf(SettingsStore store, ControlMode mode, string id) => BindingsOf(store, Find(mode, id));

    /// <summary>The action's second key, or none when its second is a mouse button or unset.</summary>
    public static KeyCode SecondKeyOf(SettingsStore store, ControlMode mode, string id) => BindingOf(store, Find(mode, id), 1).Key;

    private static bool MayBind(ControlAction action, InputBinding b)
        => b.IsMouse ? TakesMouse(action.Mode) : Array.IndexOf(Reserved, b.Key) < 0 && Enum.IsDefined(b.Key);

    /// <summary>The other action of the same list that <paramref name="key"/> already does, if any.</summary>
    public static ControlAction? Conflict(SettingsStore store, ControlAction action, KeyCode key)
        => key == KeyCode.None ? null : Of(action.Mode).FirstOrDefault(a => a != action && KeyOf(store, a) == key);

    /// <summary>Which action of the list, and which of its slots, already holds <paramref name="binding"/> (not counting <paramref name="action"/>'s <paramref name="slot"/>).</summary>
    public static (ControlAction Action, int Slot)? Holder(SettingsStore store, ControlAction action, int slot, InputBinding binding)
    {
        if (binding.IsNone)
        {
            return null;
        }
        foreach (var a in Of(action.Mode))
        {
            for (int s = 0; s < 2; s++)
            {
                if ((a != action || s != slot) && BindingOf(store, a, s) == binding)
                {
                    return (a, s);
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Binds <paramref name="binding"/> to <paramref name="action"/>'s <paramref name="slot"/>. What
    /// the list already uses is swapped: its holder (another action, or this one's other slot) gets
    /// this slot's old binding. Reserved keys, and the mouse in a list that does not read it, are refused;
    /// <see cref="InputBinding.None"/> clears the slot.
    /// </summary>
    public static BindResult Bind(SettingsStore store, ControlAction action, int slot, InputBinding binding, out ControlAction? other)
    {
        other = null;
        if (!binding.IsNone && !MayBind(action, binding))
        {
            return BindResult.Refused;
        }
        var old = BindingOf(store, action, slot);
        if (old == binding)
        {
            return BindResult.Unchanged;
        }
        var holder = Holder(store, action, slot, binding);
        if (holder is { } h)
        {
            Store(store, h.Action, h.Slot, old);
            other = h.Action;
        }
        Store(store, action, slot, binding);
        return other != null ? BindResult.Swapped : BindResult.Bound;
    }

    private static void Store(SettingsStore store, ControlAction action, int slot, InputBinding binding)
        => store.SetString(slot == 0 ? action.StoreKey : action.SecondStoreKey, binding.StoreName);

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/>. A key another action of the same
    /// list uses is swapped: that action gets this one's old key. Reserved keys are refused.
    /// </summary>
    public static BindResult Bind(SettingsStore store, ControlAction action, KeyCode key, out ControlAction? other)
    {
        other = null;
        if (Array.IndexOf(Reserved, key) >= 0 || !Enum.IsDefined(key))
        {
            return BindResult.Refused;
        }
        var old = KeyOf(store, action);
        if (old == key)
        {
            return BindResult.Unchanged;
        }
        return Bind(store, action, 0, new InputBinding(key), out other);
    }

    /// <summary>A list back to its defaults; the other lists stay.</summary>
    public static void ResetMode(SettingsStore store, ControlMode mode)
    {
        foreach (var a in Of(mode))
        {
            store.DeleteKey(StoreKey(a));
            store.DeleteKey(a.SecondStoreKey);
            store.DeleteKey(a.PadStoreKey);
        }
        // The machines' lists share the working sticks: a reset of one puts them back for all three.
        store.DeleteKey(SticksKey(LayoutOf(mode)));
    }

    /// <summary>How a key is written on screen: "J", "Space", "Shift", "↑".</summary>
    public static string KeyName(KeyCode key) => key switch
    {
        KeyCode.None => "-",
        KeyCode.UpArrow => "\u2191",
        KeyCode.DownArrow => "\u2193",
        KeyCode.LeftArrow => "\u2190",
        KeyCode.RightArrow => "\u2192",
        KeyCode.LeftShift or KeyCode.RightShift => Words.Get("key.shift"),
        KeyCode.LeftControl or KeyCode.RightControl => Words.Get("key.ctrl"),
        KeyCode.LeftAlt or KeyCode.RightAlt => "Alt",
        KeyCode.Return => Words.Get("key.enter"),
        KeyCode.Space => Words.Get("key.space"),
        KeyCode.Escape => Words.Get("key.escape"),
        KeyCode.Backspace => Words.Get("key.backspace"),
        KeyCode.Tab => Words.Get("key.tab"),
        KeyCode.Delete => Words.Get("key.delete"),
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };

    /// <summary>The pad layout whose sticks a list's stick rows choose: the three machines' lists share the working one.</summary>
    public static GamepadLayout LayoutOf(ControlMode mode) => mode switch
    {
        ControlMode.Driving => GamepadLayout.Driving,
        ControlMode.OnFoot => GamepadLayout.OnFoot,
        ControlMode.Menus => GamepadLayout.Menus,
        _ => GamepadLayout.Working,
    };

    /// <summary>Whether the player swapped the sticks of <paramref name="layout"/>; anything but 1 stored reads as not.</summary>
    public static bool SticksSwapped(SettingsStore store, GamepadLayout layout) => store.GetInt(SticksKey(layout), 0) == 1;

    // Read every frame by the input: the keys are made once.
    private static readonly string[] s_sticksKeys = [.. Enum.GetValues<GamepadLayout>().Select(l => SticksPrefix + l)];

    /// <summary>Where settings.json keeps whether the layout's sticks are swapped: "PadSticks.OnFoot".</summary>
    public static string SticksKey(GamepadLayout layout) => s_sticksKeys[(int)layout];

    /// <summary>What of the pad does the action: its stick (after a swap), its stored button or trigger if it may take it, else its default; none for a fixed one.</summary>
    public static PadInput PadOf(SettingsStore store, ControlAction action)
    {
        switch (action.PadKind)
        {
            case PadKind.Fixed:
                return PadInput.None;
            case PadKind.Stick:
                return SticksSwapped(store, LayoutOf(action.Mode)) ? OtherStick(action.DefaultPad) : action.DefaultPad;
        }
        string name = store.GetString(action.PadStoreKey);
        return name.Length > 0 && char.IsLetter(name[0]) && Enum.TryParse(name, ignoreCase: false, out PadInput p) && Enum.IsDefined(p) && (p == PadInput.None || Takes(action, p))
            ? p
            : action.DefaultPad;
    }

    public static PadInput PadOf(SettingsStore store, ControlMode mode, string id) => PadOf(store, Find(mode, id));

    private static PadInput OtherStick(PadInput stick) => stick == PadInput.LeftStick ? PadInput.RightStick : PadInput.LeftStick;

    /// <summary>Whether the action's kind takes that pad input.</summary>
    public static bool Takes(ControlAction action, PadInput p) => action.PadKind switch
    {
        PadKind.Button => p != PadInput.None && !PadInputs.IsStick(p),
        PadKind.Trigger => PadInputs.IsTrigger(p),
        PadKind.Stick => PadInputs.IsStick(p),
        _ => false,
    };

    /// <summary>
    /// Binds a pad input to the action, by the keys' rule: what another action of the list already
    /// uses swaps with it. A stick swaps the layout's two sticks. Refused where the action's kind
    /// does not take it (a stick for a button, a button for the gas), or where the swap would hand
    /// the other action something it cannot take.
    /// </summary>
    public static BindResult BindPad(SettingsStore store, ControlAction action, PadInput input, out ControlAction? other)
    {
        other = null;
        if (!(input == PadInput.None && action.PadKind == PadKind.Button) && !Takes(action, input))
        {
            return BindResult.Refused;
        }
        var old = PadOf(store, action);
        if (old == input)
        {
            return BindResult.Unchanged;
        }
        if (action.PadKind == PadKind.Stick)
        {
            var layout = LayoutOf(action.Mode);
            store.SetInt(SticksKey(layout), SticksSwapped(store, layout) ? 0 : 1);
            other = Of(action.Mode).FirstOrDefault(a => a.PadKind == PadKind.Stick && PadOf(store, a) == old);
            return other != null ? BindResult.Swapped : BindResult.Bound;
        }
        var holder = input == PadInput.None ? null : Of(action.Mode).FirstOrDefault(a => a != action && a.PadKind is PadKind.Button or PadKind.Trigger && PadOf(store, a) == input);
        if (holder != null)
        {
            if (!(old == PadInput.None && holder.PadKind == PadKind.Button) && !Takes(holder, old))
            {
                return BindResult.Refused;
            }
            store.SetString(holder.PadStoreKey, old.ToString());
            other = holder;
        }
        store.SetString(action.PadStoreKey, input.ToString());
        return other != null ? BindResult.Swapped : BindResult.Bound;
    }

    /// <summary>How a pad input is written on screen: "A", "RT", "Left stick".</summary>
    public static string PadName(PadInput p) => p switch
    {
        PadInput.South => "A",
        PadInput.East => "B",
        PadInput.West => "X",
        PadInput.North => "Y",
        PadInput.DpadUp => "D-pad up",
        PadInput.DpadDown => "D-pad down",
        PadInput.DpadLeft => "D-pad left",
        PadInput.DpadRight => "D-pad right",
        PadInput.LeftShoulder => "LB",
        PadInput.RightShoulder => "RB",
        PadInput.LeftStickPress => "Left stick press",
        PadInput.LeftTrigger => "LT",
        PadInput.RightTrigger => "RT",
        PadInput.LeftStick => "Left stick",
        PadInput.RightStick => "Right stick",
        _ => "-",
    };

    /// <summary>What the list's pad column shows for an action: its binding, or the fixed text.</summary>
    public static string PadText(SettingsStore store, ControlAction action)
        => action.PadKind == PadKind.Fixed ? action.Pad : PadName(PadOf(store, action));

    /// <summary>How a binding is written on screen: a key's name, or "Left mouse".</summary>
    public static string BindingName(InputBinding b) => b.MouseButton switch
    {
        0 => Words.Get("pad.left_mouse"),
        1 => Words.Get("pad.right_mouse"),
        2 => Words.Get("pad.middle_mouse"),
        _ => KeyName(b.Key),
    };

    /// <summary>An action's name as the controls list shows it, in the chosen language.</summary>
    public static string LabelOf(ControlAction action) => Words.Get("action." + action.Mode + "." + action.Id);

    /// <summary>"J / L": the keys of two actions, as a hint writes them.</summary>
    public static string Pair(SettingsStore store, ControlMode mode, string first, string second)
        => KeyName(KeyOf(store, mode, first)) + " / " + KeyName(KeyOf(store, mode, second));
}
