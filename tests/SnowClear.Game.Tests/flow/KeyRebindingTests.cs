using SnowClear.Game.Content.Gameplay;
using SnowClear.Game.Controls;
using SnowClear.Game.Flow;
using SnowClear.Game.State;
using SnowClear.Platform.Kits.TouchInputKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Flow;

[Collection("Statics")]
public sealed class KeyRebindingTests : IDisposable
{
    public void Dispose() => GameStatics.Reset();

    /// <summary>
    /// The last two columns name the action that loses its key and what it holds afterwards. Giving
    /// K to CabLeft takes it from BoomDown, which gets CabLeft's old J in exchange.
    /// </summary>
    [Theory]
    [InlineData(ControlMode.Excavator, "CabLeft", KeyCode.K, BindResult.Swapped, "BoomDown", KeyCode.J)]
    [InlineData(ControlMode.Excavator, "CabLeft", KeyCode.Z, BindResult.Bound, null, KeyCode.None)]
    [InlineData(ControlMode.Excavator, "CabLeft", KeyCode.J, BindResult.Unchanged, null, KeyCode.None)]
    [InlineData(ControlMode.Excavator, "CabLeft", KeyCode.Escape, BindResult.Refused, null, KeyCode.None)]
    [InlineData(ControlMode.Driving, "Forward", KeyCode.P, BindResult.Refused, null, KeyCode.None)]
    // The same key in another list is no conflict: the excavator's J can steer too.
    [InlineData(ControlMode.Driving, "Left", KeyCode.J, BindResult.Bound, null, KeyCode.None)]
    [InlineData(ControlMode.OnFoot, "Run", KeyCode.Space, BindResult.Swapped, "Jump", KeyCode.LeftShift)]
    // A mouse-only action takes a key; the key's old owner gets "none".
    [InlineData(ControlMode.OnFoot, "Scope", KeyCode.W, BindResult.Swapped, "Forward", KeyCode.None)]
    public void AKeyUsedInTheSameListIsSwappedAndTheGamesOwnKeysAreRefused(ControlMode mode, string id, KeyCode key, BindResult expected, string? otherId, KeyCode otherKey)
    {
        var store = new SettingsStore();
        var action = ControlBindings.Find(mode, id);
        // Kept from before the call, because a refused binding must leave this key in place.
        var before = ControlBindings.KeyOf(store, action);

        var result = ControlBindings.Bind(store, action, key, out var other);

        Assert.Equal(expected, result);
        Assert.Equal(expected is BindResult.Refused ? before : key, ControlBindings.KeyOf(store, action));
        // Without a swap there is no displaced action, so both sides are null.
        Assert.Equal(otherId, other?.Id);
        if (otherId != null)
        {
            Assert.Equal(otherKey, ControlBindings.KeyOf(store, mode, otherId));
        }
        // Whatever happened, no key does two things in one list.
        var keys = ControlBindings.Of(mode).Select(a => ControlBindings.KeyOf(store, a)).Where(k => k != KeyCode.None).ToArray();
        // Actions without a key are left out, since several may have none at once. Among the rest,
        // fewer distinct keys than keys would mean a double use.
        Assert.Equal(keys.Length, keys.Distinct().Count());
    }

    // list, action, slot (0 key, 1 second), what is pressed, result, the other action and slot that took the old binding, what it holds now
    [Theory]
    [InlineData(ControlMode.OnFoot, "Jump", 1, "Mouse2", BindResult.Bound, null, 0, "")]
    [InlineData(ControlMode.OnFoot, "Fire", 1, "Mouse1", BindResult.Swapped, "Scope", 1, "Mouse0")]
    [InlineData(ControlMode.OnFoot, "Fire", 1, "None", BindResult.Bound, null, 0, "")]
    [InlineData(ControlMode.OnFoot, "Crouch", 0, "Mouse0", BindResult.Swapped, "Fire", 1, "C")]
    [InlineData(ControlMode.Driving, "Forward", 1, "I", BindResult.Bound, null, 0, "")]
    [InlineData(ControlMode.Driving, "Forward", 1, "S", BindResult.Swapped, "Back", 0, "None")]
    // The action's own other slot swaps with the chosen one.
    [InlineData(ControlMode.Driving, "Forward", 1, "W", BindResult.Swapped, "Forward", 0, "None")]
    [InlineData(ControlMode.Driving, "Forward", 1, "F10", BindResult.Refused, null, 0, "")]
    // The other lists are read from the keyboard alone: there the mouse presses the screen's buttons and drags the view.
    [InlineData(ControlMode.Excavator, "CabLeft", 1, "Mouse0", BindResult.Refused, null, 0, "")]
    [InlineData(ControlMode.Driving, "Forward", 1, "Mouse2", BindResult.Refused, null, 0, "")]
    [InlineData(ControlMode.Menus, "Press", 1, "Space", BindResult.Bound, null, 0, "")]
    public void ASecondKeyOrAMouseButtonFollowsTheSameSwapRule(ControlMode mode, string id, int slot, string pressed, BindResult expected, string? otherId, int otherSlot, string otherHolds)
    {
        var store = new SettingsStore();
        var action = ControlBindings.Find(mode, id);
        var before = ControlBindings.BindingOf(store, action, slot);
        Assert.True(InputBinding.TryParse(pressed, out var binding) || pressed == "None");

        var result = ControlBindings.Bind(store, action, slot, binding, out var other);

        Assert.Equal(expected, result);
        Assert.Equal(expected is BindResult.Refused ? before : binding, ControlBindings.BindingOf(store, action, slot));
        Assert.Equal(otherId, other?.Id);
        if (otherId != null)
        {
            InputBinding.TryParse(otherHolds, out var holds);
            Assert.Equal(holds, ControlBindings.BindingOf(store, ControlBindings.Find(mode, otherId), otherSlot));
        }
        // Whatever happened, nothing does two things in one list, over both slots.
        var all = ControlBindings.Of(mode).SelectMany(a => new[] { ControlBindings.BindingOf(store, a, 0), ControlBindings.BindingOf(store, a, 1) }).Where(b => !b.IsNone).ToArray();
        Assert.Equal(all.Length, all.Distinct().Count());
    }

    // list, action, pad input pressed, result, the action that took the old one, what it does now
    [Theory]
    [InlineData(ControlMode.OnFoot, "Jump", PadInput.North, BindResult.Bound, null, PadInput.None)]
    [InlineData(ControlMode.OnFoot, "Jump", PadInput.East, BindResult.Swapped, "Crouch", PadInput.South)]
    [InlineData(ControlMode.OnFoot, "Fire", PadInput.LeftTrigger, BindResult.Swapped, "Scope", PadInput.RightTrigger)]
    [InlineData(ControlMode.OnFoot, "HoldBreath", PadInput.LeftStickPress, BindResult.Swapped, "Run", PadInput.None)]
    [InlineData(ControlMode.OnFoot, "Jump", PadInput.LeftStick, BindResult.Refused, null, PadInput.None)]
    // A stick row swaps the list's two sticks: walking goes to the right stick.
    [InlineData(ControlMode.OnFoot, "Forward", PadInput.RightStick, BindResult.Bound, null, PadInput.None)]
    [InlineData(ControlMode.Excavator, "CabLeft", PadInput.RightStick, BindResult.Swapped, "ArmUp", PadInput.LeftStick)]
    [InlineData(ControlMode.Excavator, "CabLeft", PadInput.South, BindResult.Refused, null, PadInput.None)]
    // The gas takes a trigger only, and the brake the other.
    [InlineData(ControlMode.Driving, "Forward", PadInput.LeftTrigger, BindResult.Swapped, "Back", PadInput.RightTrigger)]
    [InlineData(ControlMode.Driving, "Forward", PadInput.South, BindResult.Refused, null, PadInput.None)]
    // The hand brake may not take a trigger the gas would have to give up for a button.
    [InlineData(ControlMode.Driving, "Brake", PadInput.RightTrigger, BindResult.Refused, null, PadInput.None)]
    [InlineData(ControlMode.Driving, "Brake", PadInput.West, BindResult.Bound, null, PadInput.None)]
    [InlineData(ControlMode.Menus, "Press", PadInput.West, BindResult.Refused, null, PadInput.None)]
    public void APadButtonOrStickFollowsTheSameSwapRule(ControlMode mode, string id, PadInput pressed, BindResult expected, string? otherId, PadInput otherHas)
    {
        var store = new SettingsStore();
        var action = ControlBindings.Find(mode, id);
        var before = ControlBindings.PadOf(store, action);

        var result = ControlBindings.BindPad(store, action, pressed, out var other);

        Assert.Equal(expected, result);
        Assert.Equal(expected is BindResult.Refused ? before : pressed, ControlBindings.PadOf(store, action));
        Assert.Equal(otherId, other?.Id);
        if (otherId != null)
        {
            Assert.Equal(otherHas, ControlBindings.PadOf(store, mode, otherId));
        }
        // No button or trigger does two things in one list.
        var used = ControlBindings.Of(mode).Where(a => a.PadKind is PadKind.Button or PadKind.Trigger).Select(a => ControlBindings.PadOf(store, a)).Where(p => p != PadInput.None).ToArray();
        Assert.Equal(used.Length, used.Distinct().Count());
        // The list comes back whole.
        ControlBindings.ResetMode(store, mode);
        Assert.Equal(action.PadKind == PadKind.Fixed ? PadInput.None : action.DefaultPad, ControlBindings.PadOf(store, action));
    }

    // A stored pad binding that is no pad input, or one the action cannot take, reads as the default; the sticks swap only on a 1.
    [Theory]
    [InlineData("Pad.OnFoot.Jump", "North", "Jump", PadInput.North)]
    [InlineData("Pad.OnFoot.Jump", "Banana", "Jump", PadInput.South)]
    [InlineData("Pad.OnFoot.Jump", "LeftStick", "Jump", PadInput.South)]
    [InlineData("Pad.OnFoot.Jump", "7", "Jump", PadInput.South)]
    [InlineData("PadSticks.OnFoot", "1", "Forward", PadInput.RightStick)]
    [InlineData("PadSticks.OnFoot", "2", "Forward", PadInput.LeftStick)]
    [InlineData("PadSticks.OnFoot", "yes", "Forward", PadInput.LeftStick)]
    public void AStoredPadBindingThatCannotBeReadsAsTheDefault(string key, string stored, string id, PadInput expected)
    {
        var store = new SettingsStore();
        if (int.TryParse(stored, out int n) && key.StartsWith("PadSticks", StringComparison.Ordinal))
        {
            store.SetInt(key, n);
        }
        else
        {
            store.SetString(key, stored);
        }
        Assert.Equal(expected, ControlBindings.PadOf(store, ControlMode.OnFoot, id));
    }

    // A stored second binding that is no key, no mouse button there is, or a mouse button in a keyboard list reads as the default.
    [Theory]
    [InlineData(ControlMode.OnFoot, "Fire", "Mouse1", "Mouse1")]
    [InlineData(ControlMode.OnFoot, "Fire", "Mouse7", "Mouse0")]
    [InlineData(ControlMode.OnFoot, "Fire", "Banana", "Mouse0")]
    [InlineData(ControlMode.OnFoot, "Fire", "Escape", "Mouse0")]
    [InlineData(ControlMode.OnFoot, "Jump", "J", "J")]
    [InlineData(ControlMode.Excavator, "BoomUp", "Mouse0", "None")]
    [InlineData(ControlMode.Excavator, "BoomUp", "", "None")]
    public void AStoredSecondBindingThatCannotBeReadsAsTheDefault(ControlMode mode, string id, string stored, string expected)
    {
        var store = new SettingsStore();
        var action = ControlBindings.Find(mode, id);
        store.SetString(action.SecondStoreKey, stored);
        InputBinding.TryParse(expected, out var want);
        Assert.Equal(want, ControlBindings.BindingOf(store, action, 1));
    }

    [Fact]
    public void OnTheScreenASecondKeyAndAMouseClickAreBoundAndTheClickPressesNothingUnderIt()
    {
        var settings = new SettingsStore();
        settings.SetInt("ConsentAd", 1);
        var game = GameplaySession.Launch(settings);
        Assert.True(game.WaitFor(() => game.SceneName == "MainMenu", 7f));
        game.Tap("Settings");
        game.Tap("Controls");
        var lists = game.Runtime.FindObjectOfType<KeyRebinding>()!;
        Assert.Equal(ControlMode.Driving, lists.mode);
        Assert.Equal("-", lists.rows[0].Second!.Content);

        game.TapButton("Second");
        Assert.Equal(1, lists.WaitingSlot);
        game.Host.TapKey(KeyCode.I);
        Assert.Equal("I", lists.rows[0].Second!.Content);
        Assert.Equal("W", lists.rows[0].Key.Content);
        Assert.Equal(KeyCode.I, ControlBindings.SecondKeyOf(settings, ControlMode.Driving, "Forward"));

        // Backspace clears the slot; Reset this list puts the defaults back.
        game.TapButton("Second");
        game.Host.TapKey(KeyCode.Backspace);
        Assert.Equal("-", lists.rows[0].Second!.Content);
        game.TapButton("Second");
        game.Host.TapKey(KeyCode.J);
        game.Tap("Reset list");
        Assert.Equal("-", lists.rows[0].Second!.Content);
        Assert.False(settings.HasKey(ControlBindings.Find(ControlMode.Driving, "Forward").SecondStoreKey));

        // A click binds nothing in a list the mouse does not work.
        game.TapButton("Second");
        game.TapButton("Back");
        Assert.True(lists.IsOpen);
        Assert.Equal("-", lists.rows[0].Second!.Content);
        Assert.Contains("cannot be bound here", lists.message!.Content);

        // On foot, a click over the Back button binds the left button and leaves the list open.
        game.Tap("Previous list");
        game.Tap("Previous list");
        Assert.Equal(ControlMode.OnFoot, lists.mode);
        game.TapButton("Second");
        game.TapButton("Back");
        Assert.True(lists.IsOpen);
        Assert.Equal("Left mouse", lists.rows[0].Second!.Content);
        Assert.Equal(InputBinding.Mouse(0), ControlBindings.BindingOf(settings, ControlBindings.Find(ControlMode.OnFoot, "Forward"), 1));
        // Fire gave up its left button for it.
        Assert.Equal(InputBinding.None, ControlBindings.BindingOf(settings, ControlBindings.Find(ControlMode.OnFoot, "Fire"), 1));
    }

    /// <summary>The hints' pad wordings show each button as bound, as its picture.</summary>
    [Fact]
    public void ThePadHintsFollowThePadAsBound()
    {
        var store = new SettingsStore();
        Assert.Equal("Pad: left stick steers, <pad=RightTrigger> accelerates, <pad=LeftTrigger> brakes, <pad=South> is the hand brake, right stick looks", PadWords.Driving(store));
        ControlBindings.BindPad(store, ControlBindings.Find(ControlMode.Driving, "Brake"), PadInput.West, out _);
        ControlBindings.BindPad(store, ControlBindings.Find(ControlMode.Driving, "Left"), PadInput.RightStick, out _);
        Assert.Equal("Pad: right stick steers, <pad=RightTrigger> accelerates, <pad=LeftTrigger> brakes, <pad=West> is the hand brake, left stick looks", PadWords.Driving(store));
        ControlBindings.BindPad(store, ControlBindings.Find(ControlMode.OnFoot, "Jump"), PadInput.North, out _);
        Assert.Contains("<pad=North> jumps", PadWords.OnFoot(store));
    }

    [Fact]
    public void OnTheScreenAPadPressIsBoundAndTheMenuFocusLeavesItAlone()
    {
        var settings = new SettingsStore();
        settings.SetInt("ConsentAd", 1);
        var game = GameplaySession.Launch(settings);
        Assert.True(game.WaitFor(() => game.SceneName == "MainMenu", 7f));
        game.Tap("Settings");
        game.Tap("Controls");
        var lists = game.Runtime.FindObjectOfType<KeyRebinding>()!;
        Assert.Equal("A", lists.rows[4].Pad.Content);

        // The hand brake (the fifth row) on X.
        var pads = game.Runtime.FindObjectsOfType<Button>().Where(b => b.SceneObject.Name == "Pad" && b.IsActiveAndEnabled).ToList();
        var rect = pads[4].GetComponent<UiRect>()!.GetScreenRect(game.Host.Input.ScreenSize);
        game.ClickAt(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
        Assert.Equal(KeyRebinding.PadSlot, lists.WaitingSlot);
        Assert.True(game.Runtime.Input.PadCaptured);
        game.Host.TapPad(PadButtons.West);
        Assert.Null(lists.Waiting);
        Assert.Equal("X", lists.rows[4].Pad.Content);
        Assert.Equal(PadInput.West, ControlBindings.PadOf(settings, ControlMode.Driving, "Brake"));
        Assert.True(lists.IsOpen);
        game.Host.Step(2);
        Assert.False(game.Runtime.Input.PadCaptured);

        // The steering row takes a stick: the right one steers now.
        rect = pads[2].GetComponent<UiRect>()!.GetScreenRect(game.Host.Input.ScreenSize);
        game.ClickAt(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
        game.Host.SetGamepad(new GamepadState(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(1f, 0f), 0f, 0f, PadButtons.None));
        game.Host.Step();
        game.Host.SetGamepad(default);
        game.Host.Step();
        Assert.Equal("Right stick", lists.rows[2].Pad.Content);
        Assert.True(ControlBindings.SticksSwapped(settings, GamepadLayout.Driving));

        // A fixed row says so and waits for nothing.
        game.Tap("Previous list");
        Assert.Equal(ControlMode.Menus, lists.mode);
        pads = game.Runtime.FindObjectsOfType<Button>().Where(b => b.SceneObject.Name == "Pad" && b.IsActiveAndEnabled).ToList();
        rect = pads[0].GetComponent<UiRect>()!.GetScreenRect(game.Host.Input.ScreenSize);
        game.ClickAt(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
        Assert.Null(lists.Waiting);
        Assert.Contains("not bound here", lists.message!.Content);
    }

    /// <summary>
    /// The bad values fail in different ways: one is no key name, "Escape" is a real but reserved
    /// key, and "9999" is a number that .NET enum parsing accepts without a matching member.
    /// </summary>
    [Theory]
    [InlineData("Banana")]
    [InlineData("Escape")]
    [InlineData("")]
    [InlineData("9999")]
    public void AStoredKeyThatIsNoKeyOrAReservedOneReadsAsTheDefault(string stored)
    {
        var store = new SettingsStore();
        var action = ControlBindings.Find(ControlMode.Excavator, "BoomUp");
        // Written straight to the store, because Bind would refuse a reserved key and the bad
        // value would never get there.
        store.SetString(action.StoreKey, stored);
        Assert.Equal(KeyCode.I, ControlBindings.KeyOf(store, action));
    }

    [Fact]
    public void ARebindingMadeOnTheScreenIsWhatTheWorkingHudSaysAndWhatTheKeysDo()
    {
        var settings = new SettingsStore();
        settings.SetInt("ConsentAd", 1);
        var game = GameplaySession.Launch(settings);
        Assert.True(game.WaitFor(() => game.SceneName == "MainMenu", 7f));
        game.Tap("Settings");
        game.Tap("Controls");
        var lists = game.Runtime.FindObjectOfType<KeyRebinding>()!;
        Assert.Equal(ControlMode.Driving, lists.mode);
        game.Tap("Next list");
        Assert.Equal(ControlMode.Excavator, lists.mode);
        Assert.Equal("Turn the cab left", lists.rows[0].Label.Content);

        // Esc while a key is awaited cancels only the wait.
        game.TapButton("Key");
        Assert.Equal("Turn the cab left", lists.Waiting?.Label);
        game.Host.TapKey(KeyCode.Escape);
        Assert.Null(lists.Waiting);
        Assert.True(lists.IsOpen);

        // K turns the cab left now; "Boom down" takes J, and both rows show the clash.
        game.TapButton("Key");
        game.Host.TapKey(KeyCode.K);
        Assert.Equal("K", lists.rows[0].Key.Content);
        Assert.Equal("J", lists.rows[3].Key.Content);
        Assert.Equal(KeyRebinding.ConflictColor, lists.rows[0].KeyBack.Color);
        Assert.Equal(KeyRebinding.ConflictColor, lists.rows[3].KeyBack.Color);
        Assert.Equal("K now does \"Turn the cab left\"; J took over \"Boom down\".", lists.message!.Content);
        game.Tap("Back");
        Assert.True(game.IsShown("Settings screen"));

        // In the excavator's level the hint under the sticks and the keys themselves follow.
        var level = GameplaySession.Start(2, settings);
        Assert.True(level.WaitFor(() => level.IsShown("Play button"), 2f));
        level.TapButton("Play button");
        var hint = level.Find("Cab Boom").Transform.Find("Hint")!.SceneObject.GetComponent<Text>()!;
        Assert.Equal("Keys: K / L turn cab, I / J boom", hint.Content);
        var keys = level.Runtime.FindObjectsOfType<KeyAxisBindings>().First(k => k.Bindings.Any(b => b.Axis == "Mouse X"));
        level.Host.SetKey(KeyCode.K, true);
        level.Host.Step(2);
        Assert.Equal(-1f, keys.ValueOf("Mouse X"));
        Assert.Equal(0f, keys.ValueOf("Mouse Y"));
        level.Host.SetKey(KeyCode.K, false);
        level.Host.SetKey(KeyCode.J, true);
        level.Host.Step(2);
        Assert.Equal(-1f, keys.ValueOf("Mouse Y"));
        Assert.Equal(0f, keys.ValueOf("Mouse X"));

        // Reset puts the one list back; the driving list was never touched.
        ControlBindings.Bind(settings, ControlBindings.Find(ControlMode.Driving, "Brake"), KeyCode.B, out _);
        ControlBindings.ResetMode(settings, ControlMode.Excavator);
        Assert.Equal(KeyCode.J, ControlBindings.KeyOf(settings, ControlMode.Excavator, "CabLeft"));
        Assert.Equal(KeyCode.B, ControlBindings.KeyOf(settings, ControlMode.Driving, "Brake"));
        Assert.Contains("B brakes", GameplayHud.DriveHint(settings));
    }
}
