using System.Numerics;
using SnowClear.Game.Controls;
using SnowClear.Game.Flow;
using SnowClear.Game.State;
using SnowClear.Platform.Kits.TouchInputKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Content.Gameplay;

/// <summary>
/// The working-mode HUD as built: switch it all on and off, or only the sticks (the keys stay).
/// The sticks themselves show for fingers only; the titles and the key hints stay for everyone.
/// </summary>
public sealed record WorkingModeHudParts(Canvas Canvas, SceneObject Sticks, VirtualJoystick CabBoom, VirtualJoystick ArmBucket, KeyAxisBindings Keys, TouchControlsVisibility Visibility)
{
    public void Show(bool on) => Canvas.SceneObject.SetActive(on);

    public void ShowSticks(bool on) => Sticks.SetActive(on);
}

/// <summary>
/// The two sticks of the working mode, left "Cab / Boom" and right "Arm / Bucket", each with the
/// keys that do the same written under it; without fingers on the screen the sticks go and the
/// titles sit on their key hints, which are then the whole working HUD. The left stick turns both rigs ("Mouse X" for the cab,
/// "Joystick Move X" for the arm rig) and tilts the boom ("Mouse Y"); the right one moves the arm
/// ("Joystick Move Y") and curls the bucket ("Horizontal", which A / D also drive).
/// </summary>
public static class WorkingModeHud
{
    public const string CanvasName = "Working Mode HUD";

    // The keys come from the player's key lists, read when the scene is built: slot 0 the keys, 1 the second keys.
    private static KeyCode Key(SettingsStore s, ControlMode mode, string id, int slot = 0)
        => slot == 0 ? ControlBindings.KeyOf(s, mode, id) : ControlBindings.SecondKeyOf(s, mode, id);

    public static KeyAxisBinding CabTurn(SettingsStore s, int slot = 0) => new(InputNames.MouseX, Key(s, ControlMode.Excavator, "CabLeft", slot), Key(s, ControlMode.Excavator, "CabRight", slot));
    public static KeyAxisBinding RigTurn(SettingsStore s, int slot = 0) => CabTurn(s, slot) with { Axis = InputNames.JoystickMoveX };
    public static KeyAxisBinding BoomTilt(SettingsStore s, int slot = 0) => new(InputNames.MouseY, Key(s, ControlMode.Excavator, "BoomDown", slot), Key(s, ControlMode.Excavator, "BoomUp", slot));

    /// <summary>The arm of the excavator or the loader; the truck's bed rises with the first key.</summary>
    public static KeyAxisBinding ArmTilt(SettingsStore s, ControlMode mode = ControlMode.Excavator, int slot = 0) => mode == ControlMode.TruckBed
        ? new(InputNames.JoystickMoveY, Key(s, mode, "BedUp", slot), Key(s, mode, "BedDown", slot))
        : new(InputNames.JoystickMoveY, Key(s, mode, "ArmDown", slot), Key(s, mode, "ArmUp", slot));

    public static KeyAxisBinding BucketCurl(SettingsStore s, ControlMode mode = ControlMode.Excavator, int slot = 0)
        => new(InputNames.Horizontal, Key(s, mode, "BucketIn", slot), Key(s, mode, "BucketOut", slot));

    public static IReadOnlyList<KeyAxisBinding> KeyBindings(SettingsStore s) => [CabTurn(s), RigTurn(s), BoomTilt(s), ArmTilt(s), BucketCurl(s), .. SecondKeys(s)];

    /// <summary>The excavator's second keys, where the player gave any.</summary>
    private static IEnumerable<KeyAxisBinding> SecondKeys(SettingsStore s)
        => new[] { CabTurn(s, 1), RigTurn(s, 1), BoomTilt(s, 1), ArmTilt(s, slot: 1), BucketCurl(s, slot: 1) }.Where(Bound);

    private static bool Bound(KeyAxisBinding b) => b.Negative != KeyCode.None || b.Positive != KeyCode.None;

    public static IReadOnlyList<string> CabBoomX { get; } = [InputNames.MouseX, InputNames.JoystickMoveX];
    public static IReadOnlyList<string> CabBoomY { get; } = [InputNames.MouseY];
    public static IReadOnlyList<string> ArmBucketX { get; } = [InputNames.Horizontal];
    public static IReadOnlyList<string> ArmBucketY { get; } = [InputNames.JoystickMoveY];

    private const float StickSize = 230f;
    private const float KnobSize = 96f;
    private static readonly Color TitleBack = new(0.02f, 0.04f, 0.08f, 0.62f);
    private static readonly Color HintColor = new(1f, 1f, 1f, 1f);

    public static string CabBoomHint(SettingsStore s) => Words.Format("work.keys_cab_boom", Pair(CabTurn(s)), Flip(BoomTilt(s)));

    public static string ArmBucketHint(SettingsStore s, ControlMode mode = ControlMode.Excavator)
        => Words.Format("work.keys_arm_bucket", Flip(ArmTilt(s, mode)), Pair(BucketCurl(s, mode)));

    public static WorkingModeHudParts Build(Scene scene, int sortOrder = 10)
    {
        var canvas = UiBuilder.Canvas(scene, CanvasName, sortOrder);
        var root = canvas.SceneObject;
        UiScaleSetting.On(root);
        var s = scene.Runtime.Settings;
        var keys = new KeyAxisBindings { Bindings = KeyBindings(s) };
        root.AddComponent(keys);

        var sticks = UiBuilder.Rect(root, "Sticks", Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch().SceneObject;
        var left = Group(sticks, "Cab Boom", new Vector2(0f, 0f), new Vector2(36f, 24f), "CAB / BOOM", CabBoomHint(s), CabBoomX, CabBoomY);
        var right = Group(sticks, "Arm Bucket", new Vector2(1f, 0f), new Vector2(-36f, 24f), "ARM / BUCKET", ArmBucketHint(s), ArmBucketX, ArmBucketY);
        return new WorkingModeHudParts(canvas, sticks, left, right, keys, Follow(root, left, right));
    }

    /// <summary>The truck's working controls: one stick, and its keys, that tip the dump bed.</summary>
    public static WorkingModeHudParts BuildTruck(Scene scene, int sortOrder = 10)
    {
        var canvas = UiBuilder.Canvas(scene, "Truck Working HUD", sortOrder);
        var root = canvas.SceneObject;
        UiScaleSetting.On(root);
        var bedKeys = ArmTilt(scene.Runtime.Settings, ControlMode.TruckBed);
        var keys = new KeyAxisBindings { Bindings = [bedKeys, .. new[] { ArmTilt(scene.Runtime.Settings, ControlMode.TruckBed, 1) }.Where(Bound)] };
        root.AddComponent(keys);
        var sticks = UiBuilder.Rect(root, "Sticks", Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch().SceneObject;
        // The bed rises as the stick is pulled down.
        var bed = Group(sticks, "Dump Bed", new Vector2(1f, 0f), new Vector2(-36f, 24f), "DUMP BED",
            Words.Format("work.keys_bed", ControlBindings.KeyName(bedKeys.Negative), ControlBindings.KeyName(bedKeys.Positive)), [], ArmBucketY);
        return new WorkingModeHudParts(canvas, sticks, bed, bed, keys, Follow(root, bed));
    }

    /// <summary>The loader's working controls: one stick for the arm (up and down) and the bucket (sideways).</summary>
    public static WorkingModeHudParts BuildLoader(Scene scene, int sortOrder = 10)
    {
        var canvas = UiBuilder.Canvas(scene, "Loader Working HUD", sortOrder);
        var root = canvas.SceneObject;
        UiScaleSetting.On(root);
        var s = scene.Runtime.Settings;
        var keys = new KeyAxisBindings { Bindings = [ArmTilt(s, ControlMode.Loader), BucketCurl(s, ControlMode.Loader), .. new[] { ArmTilt(s, ControlMode.Loader, 1), BucketCurl(s, ControlMode.Loader, 1) }.Where(Bound)] };
        root.AddComponent(keys);
        var sticks = UiBuilder.Rect(root, "Sticks", Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch().SceneObject;
        var arm = Group(sticks, "Arm Bucket", new Vector2(1f, 0f), new Vector2(-36f, 24f), "ARM / BUCKET", ArmBucketHint(s, ControlMode.Loader), ArmBucketX, ArmBucketY);
        return new WorkingModeHudParts(canvas, sticks, arm, arm, keys, Follow(root, arm));
    }

    // Up first reads better in a hint: "I / K boom" means I raises it.
    private static string Flip(KeyAxisBinding b) => $"{ControlBindings.KeyName(b.Positive)} / {ControlBindings.KeyName(b.Negative)}";

    private static string Pair(KeyAxisBinding b) => $"{ControlBindings.KeyName(b.Negative)} / {ControlBindings.KeyName(b.Positive)}";

    /// <summary>Each group's stick shows for fingers; without it the title drops onto the key hint.</summary>
    private static TouchControlsVisibility Follow(SceneObject root, params VirtualJoystick[] sticks)
    {
        var groups = sticks.Distinct().Select(st => st.Transform.Parent!.SceneObject).ToArray();
        var titles = groups.Select(g => g.Transform.Find("Title Bar")!.SceneObject.GetComponent<UiRect>()!).ToArray();
        return OnScreenControls.Follow(root, [.. sticks.Distinct().Select(st => st.SceneObject)], [], shown =>
        {
            foreach (var title in titles)
            {
                title.AnchoredPosition = shown ? Vector2.Zero : new Vector2(0f, -(GroupHeight - HintHeight - TitleHeight - 6f));
            }
        });
    }

    private const float GroupHeight = 336f;
    private const float HintHeight = 46f;
    private const float TitleHeight = 34f;

    private static VirtualJoystick Group(SceneObject parent, string name, Vector2 corner, Vector2 position, string title, string hint,
        IReadOnlyList<string> x, IReadOnlyList<string> y)
    {
        var group = UiBuilder.Rect(parent, name, corner, position, new Vector2(340f, GroupHeight)).SceneObject;
        // Tight, nearer the corner: the mode buttons stand between the two sticks.
        UiScaleSetting.Tight(group, corner, new Vector2(MathF.Sign(position.X) * 20f, 6f), new Vector2(340f, GroupHeight));
        var top = new Vector2(0.5f, 1f);
        var bar = UiBuilder.Rect(group, "Title Bar", top, Vector2.Zero, new Vector2(200f, TitleHeight)).SceneObject;
        UiBuilder.Panel(bar, "Title Back", Vector2.Zero, Vector2.Zero, Vector2.Zero, TitleBack, 17f).RaycastTarget = false;
        var label = UiBuilder.Label(bar, "Title", Words.Get(title switch { "CAB / BOOM" => "work.cab_boom", "DUMP BED" => "work.dump_bed", _ => "work.arm_bucket" }), top, Vector2.Zero, new Vector2(200f, TitleHeight), 20);
        label.Bold = true;
        label.Color = new Color(1f, 1f, 1f, 0.95f);

        var stick = TouchControlsBuilder.Joystick(group, "Stick", top, new Vector2(0f, -42f), StickSize, KnobSize, x, y);
        stick.DeadZone = 0.12f;

        var bottom = new Vector2(0.5f, 0f);
        UiBuilder.Panel(group, "Hint Back", bottom, Vector2.Zero, new Vector2(340f, HintHeight), TitleBack, 10f).RaycastTarget = false;
        var hintText = UiBuilder.Label(group, "Hint", hint, bottom, Vector2.Zero, new Vector2(324f, HintHeight), 18, TextAnchor.MiddleCenter, HintColor);
        hintText.ShadowColor = new Color(0f, 0f, 0f, 0.5f);
        // The machines share the working sticks: the cab's stick as bound, the arm's the other one.
        var cabStick = ControlBindings.PadOf(parent.Scene.Runtime.Settings, ControlMode.Excavator, "CabLeft");
        string cab = Words.Get(cabStick == PadInput.RightStick ? "hud.stick.right" : "hud.stick.left");
        string arm = Words.Get(cabStick == PadInput.RightStick ? "hud.stick.left" : "hud.stick.right");
        DeviceHint.On(hintText, title switch
        {
            "CAB / BOOM" => Words.Format("work.pad_cab_boom", cab),
            "DUMP BED" => Words.Format("work.pad_bed", arm),
            _ => Words.Format("work.pad_arm_bucket", arm),
        });
        return stick;
    }
}
