using System.Numerics;
using SnowClear.Desktop.Input;
using SnowClear.Platform.Runtime;
using SnowClear.Testing;

namespace SnowClear.Desktop.Tests.Input;

/// <summary>A script's keys are held and mapped as a player's keys are.</summary>
[Collection("Statics")]
public class ScriptedKeyTests
{
    [Fact]
    public void KeyWDownAloneDrivesTheTruckOfLevelZeroAndLettingGoStopsIt()
    {
        var game = GameplaySession.PlayLevel(0);
        var truck = game.Driven!;
        var start = truck.Transform.Position;
        var script = ScriptedInputSource.Parse("0 key W down\n150 key W up", devices: null);
        game.Runtime.InputSource = script;

        game.Host.Step(150);
        float driven = Vector3.Distance(truck.Transform.Position, start);
        Assert.True(driven > 5f, $"holding W moved the truck {driven:0.00} m");
        Assert.True(Vector3.Dot(truck.Transform.Position - start, truck.Transform.Forward) > 0f, "W drove the truck backwards");
        Assert.True(game.Runtime.Input.GetKey(KeyCode.W));

        // Off the throttle a heavy truck runs on against its engine's braking: slower within seconds, standing soon after.
        float released = truck.Speed;
        game.Host.Step(150);
        Assert.False(game.Runtime.Input.GetKey(KeyCode.W));
        Assert.True(truck.Speed < 0.75f * released, $"{truck.Speed:F1} km/h 5 s after letting go at {released:F1}");
        game.Host.Step(300);
        Assert.InRange(MathF.Abs(truck.Speed), 0f, 1f);
    }

    public static TheoryData<string, string, float> Mapped() => new()
    {
        // script, the axis it moves, the value while held
        { "1 key W down\n4 key W up", InputNames.Vertical, 1f },
        { "1 key UpArrow down\n4 key UpArrow up", InputNames.Vertical, 1f },
        { "1 key S down\n4 key S up", InputNames.Vertical, -1f },
        { "1 key A down\n4 key A up", InputNames.Horizontal, -1f },
        { "1 key RightArrow down\n4 key RightArrow up", InputNames.Horizontal, 1f },
    };

    /// <summary>
    /// Under a keyboard that reports nothing held (the window's devices each frame), a scripted
    /// key still stays down from its down line to its up line and moves the axis its binding
    /// names; with no devices at all it does the same.
    /// </summary>
    [Theory]
    [MemberData(nameof(Mapped))]
    public void AHeldKeyStaysDownUntilItsUpLineAndMovesItsAxis(string text, string axis, float value)
    {
        foreach (bool window in new[] { true, false })
        {
            var script = ScriptedInputSource.Parse(text, devices: null);
            if (window)
            {
                script.Devices = new IdleKeyboard(script);
            }
            var input = new InputState { ScreenSize = new Vector2(640, 480) };
            var axes = new List<float>();
            for (int i = 0; i < 6; i++)
            {
                script.Poll(input);
                axes.Add(input.GetAxis(axis));
            }
            Assert.Equal([0f, value, value, value, 0f, 0f], axes);
        }
    }

    /// <summary>The window's input: a keyboard with nothing down, the script's keys added before mapping.</summary>
    private sealed class IdleKeyboard(ScriptedInputSource script) : IInputSource
    {
        private readonly DeviceFrame _frame = new();
        private readonly InputMapper _mapper = new();

        public void Poll(InputState input)
        {
            _frame.Clear();
            _frame.ScreenSize = input.ScreenSize;
            script.HoldKeys(_frame);
            _mapper.Apply(_frame, input);
        }
    }
}
