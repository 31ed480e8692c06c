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
public sealed record ControlAction(ControlMode Mode, string Id, string Label, KeyCode DefaultKey, string Pad, string Mouse = "", int DefaultMouse = -1)
{
    /// <summary>Where settings.json keeps the key: "Key.Driving.Forward".</summary>
    public string StoreKey { get; } = ControlBindings.KeyPrefix + Mode + "." + Id;

    /// <summary>Where it keeps the second binding: "Key2.Driving.Forward".</summary>
    public string SecondStoreKey { get; } = ControlBindings.SecondKeyPrefix + Mode + "." + Id;

    public InputBinding DefaultSecond => DefaultMouse >= 0 ? InputBinding.Mouse(DefaultMouse) : InputBinding.None;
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

    /// <summary>The lists whose actions the mouse's buttons may do (the others are read as keys alone).</summary>
    public static bool TakesMouse(ControlMode mode) => mode is ControlMode.Driving or ControlMode.OnFoot;

    /// <summary>Keys the game keeps: Esc backs out of everything (and cancels a rebinding), P pauses, F10 takes photos.</summary>
    public static readonly KeyCode[] Reserved = [KeyCode.Escape, KeyCode.P, KeyCode.F10];

    public static IReadOnlyList<ControlAction> All => s_all;

    private static readonly ControlAction[] s_all =
    [
        new(ControlMode.Driving, "Forward", "Gas / forward", KeyCode.W, "RT"),
        new(ControlMode.Driving, "Back", "Brake / reverse", KeyCode.S, "LT"),
        new(ControlMode.Driving, "Left", "Steer left", KeyCode.A, "Left stick"),
        new(ControlMode.Driving, "Right", "Steer right", KeyCode.D, "Left stick"),
        new(ControlMode.Driving, "Brake", "Hand brake", KeyCode.Space, "A"),

        new(ControlMode.Excavator, "CabLeft", "Turn the cab left", KeyCode.J, "Left stick"),
        new(ControlMode.Excavator, "CabRight", "Turn the cab right", KeyCode.L, "Left stick"),
        new(ControlMode.Excavator, "BoomUp", "Boom up", KeyCode.I, "Left stick"),
        new(ControlMode.Excavator, "BoomDown", "Boom down", KeyCode.K, "Left stick"),
        new(ControlMode.Excavator, "ArmUp", "Arm up", KeyCode.T, "Right stick"),
        new(ControlMode.Excavator, "ArmDown", "Arm down", KeyCode.G, "Right stick"),
        new(ControlMode.Excavator, "BucketIn", "Curl the bucket in", KeyCode.F, "Right stick"),
        new(ControlMode.Excavator, "BucketOut", "Curl the bucket out", KeyCode.H, "Right stick"),

        new(ControlMode.TruckBed, "BedUp", "Raise the bed", KeyCode.G, "Right stick"),
        new(ControlMode.TruckBed, "BedDown", "Lower the bed", KeyCode.T, "Right stick"),

        new(ControlMode.Loader, "ArmUp", "Arm up", KeyCode.T, "Right stick"),
        new(ControlMode.Loader, "ArmDown", "Arm down", KeyCode.G, "Right stick"),
        new(ControlMode.Loader, "BucketIn", "Curl the bucket in", KeyCode.F, "Right stick"),
        new(ControlMode.Loader, "BucketOut", "Curl the bucket out", KeyCode.H, "Right stick"),

        new(ControlMode.OnFoot, "Forward", "Walk forward", KeyCode.W, "Left stick"),
        new(ControlMode.OnFoot, "Back", "Walk back", KeyCode.S, "Left stick"),
        new(ControlMode.OnFoot, "Left", "Step left", KeyCode.A, "Left stick"),
        new(ControlMode.OnFoot, "Right", "Step right", KeyCode.D, "Left stick"),
        new(ControlMode.OnFoot, "Run", "Run", KeyCode.LeftShift, "LB"),
        new(ControlMode.OnFoot, "Jump", "Jump", KeyCode.Space, "A"),
        new(ControlMode.OnFoot, "Crouch", "Crouch / stand", KeyCode.C, "B"),
        new(ControlMode.OnFoot, "Fire", "Fire", KeyCode.LeftControl, "RT", DefaultMouse: 0),
        new(ControlMode.OnFoot, "Scope", "Scope", KeyCode.None, "LT", DefaultMouse: 1),
        new(ControlMode.OnFoot, "ZoomIn", "Zoom in", KeyCode.None, "RB", "Wheel up"),
        new(ControlMode.OnFoot, "ZoomOut", "Zoom out", KeyCode.None, "LB", "Wheel down"),
        new(ControlMode.OnFoot, "Binoculars", "Binoculars", KeyCode.B, "D-pad up"),
        // Run holds the breath too while the scope is up; this key does only that.
        new(ControlMode.OnFoot, "HoldBreath", "Hold the breath (scoped)", KeyCode.None, "Left stick press"),
        new(ControlMode.OnFoot, "Skip", "Skip the bullet camera", KeyCode.Return, "A", "Left mouse"),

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
        }
    }

    /// <summary>How a key is written on screen: "J", "Space", "Shift", "↑".</summary>
    public static string KeyName(KeyCode key) => key switch
    {
        KeyCode.None => "-",
        KeyCode.UpArrow => "\u2191",
        KeyCode.DownArrow => "\u2193",
        KeyCode.LeftArrow => "\u2190",
        KeyCode.RightArrow => "\u2192",
        KeyCode.LeftShift or KeyCode.RightShift => "Shift",
        KeyCode.LeftControl or KeyCode.RightControl => "Ctrl",
        KeyCode.LeftAlt or KeyCode.RightAlt => "Alt",
        KeyCode.Return => "Enter",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };

    /// <summary>How a binding is written on screen: a key's name, or "Left mouse".</summary>
    public static string BindingName(InputBinding b) => b.MouseButton switch
    {
        0 => "Left mouse",
        1 => "Right mouse",
        2 => "Middle mouse",
        _ => KeyName(b.Key),
    };

    /// <summary>"J / L": the keys of two actions, as a hint writes them.</summary>
    public static string Pair(SettingsStore store, ControlMode mode, string first, string second)
        => KeyName(KeyOf(store, mode, first)) + " / " + KeyName(KeyOf(store, mode, second));
}
