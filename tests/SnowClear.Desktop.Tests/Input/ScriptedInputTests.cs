/*
 * Checks the input script reader, which plays timed lines of text into an InputState in place of
 * real devices. Parse turns the text into a source, and each Poll plays one frame, counting from
 * 0, so entry i of a recorded list is what the script gave on frame i. The last two tests cover
 * refusal: bad lines must name their number and fault, and the scripts in docs must load.
 */
using System.Numerics;
using SnowClear.Desktop.Input;
using SnowClear.Platform.Runtime;

namespace SnowClear.Desktop.Tests.Input;

public class ScriptedInputTests
{
    [Fact]
    public void AScriptHoldsAxesClicksForOneFrameAndPressesKeysOnTheirFrames()
    {
        // The lines are out of frame order on purpose to the result: "2 button" stands after "4
        // axis" yet still takes effect on frame 2.
        var script = ScriptedInputSource.Parse("""
            # a comment
            1 axis Mouse X 0.5   # names may hold blanks
            2 click 100 50
            3 key Space down
            4 axis Mouse X 0
            2 button Zoom In down
            4 button Zoom In up
            """, devices: null);
        var input = new InputState { ScreenSize = new Vector2(640, 480) };
        var frames = new List<(float MouseX, bool Left, bool Space, bool Zoom)>();
        for (int i = 0; i < 6; i++)
        {
            script.Poll(input);
            frames.Add((input.GetAxis(InputNames.MouseX), input.GetMouseButton(0), input.GetKey(KeyCode.Space), input.GetButton(InputNames.ZoomIn)));
        }
        Assert.Equal([false, false, true, true, false, false], frames.Select(f => f.Zoom));
        // An axis keeps its value until another line changes it: 0.5 from frame 1 to 3, then 0
        // from frame 4. A key or button holds in the same way until its "up" line, whereas a click
        // lasts one frame.
        Assert.Equal([0f, 0.5f, 0.5f, 0.5f, 0f, 0f], frames.Select(f => f.MouseX));
        Assert.Equal([false, false, true, false, false, false], frames.Select(f => f.Left));
        Assert.Equal([false, false, false, true, true, true], frames.Select(f => f.Space));
        // Click positions are window pixels from the top left; the game's pointer has y up.
        Assert.Equal(new Vector2(100, 430), input.MousePosition);
    }

    [Fact]
    public void AClickThatAnAdvertTakesNeverReachesTheGame()
    {
        var script = ScriptedInputSource.Parse("1 click 10 10\n3 click 300 200", devices: null);
        var offered = new List<Vector2>();
        // Returning true claims the click. The claim sees raw window positions with y down, before
        // any flip.
        script.ClickClaim = at =>
        {
            offered.Add(at);
            return at.X < 100;
        };
        var input = new InputState { ScreenSize = new Vector2(640, 480) };
        var left = new List<bool>();
        for (int i = 0; i < 5; i++)
        {
            script.Poll(input);
            left.Add(input.GetMouseButton(0));
        }
        Assert.Equal([new Vector2(10, 10), new Vector2(300, 200)], offered);
        // The claimed click on frame 1 leaves no trace, and the one on frame 3 goes through as
        // usual.
        Assert.Equal([false, false, false, true, false], left);
    }

    [Fact]
    public void ADragHoldsTheButtonWhileThePointerMovesEvenlyThenLetsGo()
    {
        var script = ScriptedInputSource.Parse("1 drag 100 50 140 90 4", devices: null);
        var input = new InputState { ScreenSize = new Vector2(640, 480) };
        var frames = new List<(bool Left, Vector2 At)>();
        for (int i = 0; i < 8; i++)
        {
            script.Poll(input);
            frames.Add((input.GetMouseButton(0), input.MousePosition));
        }
        // Four frames of movement mean five with the button down, 1 to 5, since the start point
        // has a frame of its own. Each step is (140 - 100) / 4 = 10 pixels.
        Assert.Equal([false, true, true, true, true, true, false, false], frames.Select(f => f.Left));
        // Window pixels from the top left, so y runs down the game's y-up pointer.
        Assert.Equal([new(100, 430), new(110, 420), new(120, 410), new(130, 400), new(140, 390)], frames.Skip(1).Take(5).Select(f => f.At));
    }

    /// <summary>
    /// Numbers such as 9999 and lists such as "A,B" are forms that .NET enum parsing accepts, so
    /// they need refusing as key names explicitly. 1e40 is too large for a float and is refused
    /// along with NaN and Infinity.
    /// </summary>
    [Theory]
    [InlineData("x axis Horizontal 1", "frame 'x'")]
    [InlineData("2147483648 axis Horizontal 1", "from 0 to 2147483647")]
    [InlineData("-1 axis Horizontal 1", "frame '-1'")]
    [InlineData("5 axis Horizontal", "expected")]
    [InlineData("5 axis Sideways 1", "no axis named 'Sideways'")]
    [InlineData("5 axis Horizontal NaN", "not a number")]
    [InlineData("5 axis Horizontal 1e40", "not a number")]
    [InlineData("5 key Nope down", "no key named 'Nope'")]
    [InlineData("5 key 9999 down", "no key named '9999'")]
    [InlineData("5 key -1 down", "no key named '-1'")]
    [InlineData("5 key A,B down", "no key named 'A,B'")]
    [InlineData("5 key None down", "no key named 'None'")]
    [InlineData("5 key A pressed", "'down' or 'up'")]
    [InlineData("5 click 1", "expected")]
    [InlineData("5 click 1 Infinity", "not a number")]
    [InlineData("5 jump", "expected")]
    [InlineData("5 button Fire2 pressed", "'down' or 'up'")]
    [InlineData("5 button Fire9 down", "no button named 'Fire9'")]
    [InlineData("5 drag 1 2 3 4", "expected")]
    [InlineData("5 drag 1 2 3 4 -1", "whole number of frames")]
    [InlineData("5 drag 1 2 3 NaN 4", "not a number")]
    public void ABadLineIsRefusedWithItsNumberAndWhatIsWrong(string line, string why)
    {
        var e = Assert.Throws<FormatException>(() => ScriptedInputSource.Parse("1 axis Vertical 1\n" + line, devices: null));
        Assert.StartsWith("input script line 2: ", e.Message);
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void EveryScriptShippedInDocsPassesTheChecks()
    {
        // Climbs from the build output to the folder holding the solution, as the scripts are read
        // from the repository itself.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "SnowClear.sln")))
        {
            dir = dir.Parent;
        }
        var scripts = Directory.GetFiles(Path.Combine(dir!.FullName, "docs", "scripts"), "*.txt");
        // Without this an empty folder would let the loop below pass with nothing checked.
        Assert.NotEmpty(scripts);
        foreach (string script in scripts)
        {
            Assert.NotNull(ScriptedInputSource.Load(script));
        }
    }
}
