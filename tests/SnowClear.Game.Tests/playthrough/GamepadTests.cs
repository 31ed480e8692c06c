using System.Numerics;
using SnowClear.Game.Flow;
using SnowClear.Game.State;
using SnowClear.Platform.Kits.VehicleKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Playthrough;

[Collection("Statics")]
public sealed class GamepadTests : IDisposable
{
    public void Dispose() => GameStatics.Reset();

    private static readonly string[] ToolAxes = [InputNames.MouseX, InputNames.JoystickMoveX, InputNames.MouseY, InputNames.JoystickMoveY, InputNames.Horizontal, InputNames.Vertical];

    [Theory]
    // The axes the excavator's rigs read (cab, arm rig turn, boom, arm, bucket, throttle) under each held stick.
    [InlineData(1f, 0f, 0f, 0f, new[] { 1f, 1f, 0f, 0f, 0f, 0f })]
    [InlineData(0f, 1f, 0f, 0f, new[] { 0f, 0f, 1f, 0f, 0f, 0f })]
    [InlineData(0f, 0f, 0f, 1f, new[] { 0f, 0f, 0f, 1f, 0f, 0f })]
    [InlineData(0f, 0f, -1f, 0f, new[] { 0f, 0f, 0f, 0f, -1f, 0f })]
    public void EachStickOfTheWorkingLayoutMovesOnlyItsOwnTools(float lx, float ly, float rx, float ry, float[] axes)
    {
        var game = GameplaySession.PlayLevel(2);
        Assert.False(GlobalScripts.OnDrive);
        game.Host.Step(5);
        Assert.Equal(GamepadLayout.Working, game.Runtime.Input.PadLayout);
        var bucket = game.Find("Excavator").Transform.Find("Cab/Boom/Arm/Bucket")!;
        var before = bucket.LocalRotation;

        game.Host.SetGamepad(new GamepadState(new Vector2(lx, ly), new Vector2(rx, ry), 0f, 0f, PadButtons.None));
        game.Host.Step(20);

        Assert.Equal(axes, ToolAxes.Select(game.Runtime.Input.GetAxis).ToArray());
        // The left stick leaves the bucket alone; the right stick's sideways push curls it.
        bool curled = MathF.Abs(Quaternion.Dot(before, bucket.LocalRotation)) < 0.99999f;
        if (lx != 0f || ly != 0f)
        {
            Assert.False(curled);
        }
        if (rx != 0f)
        {
            Assert.True(curled);
        }
    }

    [Fact]
    public void TheDrivingLayoutOnlyDrives()
    {
        var game = GameplaySession.PlayLevel(0);
        var truck = VehicleSceneManager.For(game.Runtime).ActiveVehicle!;
        var start = truck.Transform.Position;
        game.Host.Step(2);
        Assert.Equal(GamepadLayout.Driving, game.Runtime.Input.PadLayout);

        // Gas on the right trigger, the stick a little to the side.
        game.Host.SetGamepad(new GamepadState(new Vector2(0.3f, 0.8f), Vector2.Zero, 0f, 1f, PadButtons.None));
        game.Host.Step(90);

        var input = game.Runtime.Input;
        Assert.Equal(1f, input.GetAxis(InputNames.Vertical));
        Assert.Equal(0.3f, input.GetAxis(InputNames.Horizontal), 4);
        // The stick's forward push is not the throttle, and no tool axis moves.
        Assert.Equal(0f, input.GetAxis(InputNames.JoystickMoveX));
        Assert.Equal(0f, input.GetAxis(InputNames.JoystickMoveY));
        Assert.Equal(0f, input.GetAxis(InputNames.MouseY));
        Assert.True(Vector3.Distance(start, truck.Transform.Position) > 3f, "the truck did not move");
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
        // The hint names the pad now, not the keys.
        Assert.StartsWith("Steer with the left stick", game.Find("Touch hint").Transform.Find("Hint")!.SceneObject.GetComponent<Text>()!.Content);

        // A paused level hands the pad to the menu focus: the sticks stop driving.
        game.Host.SetGamepad(default);
        game.TapButton("Pause button");
        game.Host.Step();
        Assert.Equal(GamepadLayout.Menus, input.PadLayout);
    }

    /// <summary>Moves the focus toward a button by d-pad presses, as a player looking at the screen would, then presses A.</summary>
    private static void PadTo(GameplaySession game, string name)
        => FocusTo(game, name, dir => game.Host.TapPad(dir.X > 0 ? PadButtons.DpadRight : dir.X < 0 ? PadButtons.DpadLeft : dir.Y > 0 ? PadButtons.DpadDown : PadButtons.DpadUp),
            () => game.Host.TapPad(PadButtons.South));

    /// <summary>The same with the menu keys: the arrows and Enter.</summary>
    private static void KeysTo(GameplaySession game, string name)
        => FocusTo(game, name, dir => game.Host.TapKey(dir.X > 0 ? KeyCode.RightArrow : dir.X < 0 ? KeyCode.LeftArrow : dir.Y > 0 ? KeyCode.DownArrow : KeyCode.UpArrow),
            () => game.Host.TapKey(KeyCode.Return));

    /// <summary>Steps the focus toward a button (a step is a screen direction, y down), then presses it.</summary>
    private static void FocusTo(GameplaySession game, string name, Action<Vector2> step, Action press)
    {
        var focus = game.Runtime.FindObjectOfType<MenuFocus>()!;
        if (focus.Focused == null || !focus.Focused.IsActiveAndEnabled)
        {
            step(Vector2.UnitY);
        }
        for (int i = 0; i < 12 && focus.Focused?.SceneObject.Name != name; i++)
        {
            var target = game.Runtime.FindObjectsOfType<Button>().First(b => b.SceneObject.Name == name && b.IsActiveAndEnabled);
            var size = game.Runtime.Input.ScreenSize;
            var to = target.GetComponent<UiRect>()!.GetScreenRect(size);
            var from = focus.Focused!.GetComponent<UiRect>()!.GetScreenRect(size);
            float dx = (to.X + (to.Width / 2f)) - (from.X + (from.Width / 2f));
            float dy = (to.Y + (to.Height / 2f)) - (from.Y + (from.Height / 2f));
            step(MathF.Abs(dx) > MathF.Abs(dy) ? new Vector2(MathF.Sign(dx), 0f) : new Vector2(0f, MathF.Sign(dy)));
        }
        Assert.Equal(name, focus.Focused?.SceneObject.Name);
        press();
        game.Host.Step();
    }

    [Fact]
    public void TheMenuKeysMoveTheFocusAndEnterPressesIt()
    {
        var settings = new SettingsStore();
        settings.SetInt(SettingKeys.ConsentAd, 1);
        var game = GameplaySession.Launch(settings);
        Assert.True(game.WaitFor(() => game.SceneName == "MainMenu", 7f));
        game.Host.Step();
        KeysTo(game, "Play");
        Assert.Equal("ModeSelection", game.SceneName);
        KeysTo(game, "Missions");
        Assert.True(game.IsShown("Snow clearing"));
    }

    [Fact]
    public void TheMenusAreWalkedToALevelByTheDpadAndAAlone()
    {
        var settings = new SettingsStore();
        settings.SetInt(SettingKeys.ConsentAd, 1);
        var game = GameplaySession.Launch(settings);
        Assert.True(game.WaitFor(() => game.SceneName == "MainMenu", 7f));
        game.Host.SetGamepad(default);
        game.Host.Step();

        PadTo(game, "Play");
        Assert.Equal("ModeSelection", game.SceneName);
        PadTo(game, "Missions");
        PadTo(game, "Snow clearing");
        Assert.True(game.WaitFor(() => game.SceneName == "MissionOneSelection", 2f));
        game.Host.Step();
        PadTo(game, "Card 1");
        Assert.True(game.WaitFor(() => game.SceneName == "GamePlay", 12f));

        // B backs out: in the paused level it resumes.
        Assert.True(game.WaitFor(() => game.IsShown("Play button"), 2f));
        PadTo(game, "Play button");
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
    }
}
