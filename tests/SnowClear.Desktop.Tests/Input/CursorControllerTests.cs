/*
 * Checks that CursorController turns the wanted cursor state of each frame into the fewest window
 * calls. A recording device stands in for the window, and its calls are compared frame by frame.
 */
using SnowClear.Desktop.Input;

namespace SnowClear.Desktop.Tests.Input;

public class CursorControllerTests
{
    private sealed class FakeCursor : ICursorDevice
    {
        public List<string> Calls { get; } = [];
        public void Lock() => Calls.Add("lock");
        public void Unlock() => Calls.Add("unlock");
        public void Hide() => Calls.Add("hide");
        public void Show() => Calls.Add("show");
    }

    // Frame by frame: the scripts' (L locked or - free, v visible or h hidden) and the window
    // calls that should follow ("-" for none).
    [Theory]
    [InlineData("-v -v", "- | -")]
    [InlineData("-h -h -v", "hide | - | show")]
    [InlineData("Lv Lv -v", "lock | - | unlock")]
    [InlineData("Lh -h", "lock | unlock hide")]
    [InlineData("-h Lh Lv -v", "hide | lock | - | unlock")]
    public void TheWindowIsToldOnlyWhatChanged(string frames, string expected)
    {
        // Locking overrides hiding: "Lh" only locks, and the hide is sent after the unlock if
        // still wanted. After "-h Lh Lv" a plain unlock is enough, with no show.
        var fake = new FakeCursor();
        var cursor = new CursorController(fake);
        var perFrame = new List<string>();
        foreach (var f in frames.Split(' '))
        {
            // Emptied before each Apply, so the list holds this frame's calls alone.
            fake.Calls.Clear();
            cursor.Apply(f[0] == 'L', f[1] == 'v');
            perFrame.Add(fake.Calls.Count == 0 ? "-" : string.Join(" ", fake.Calls));
        }
        Assert.Equal(expected, string.Join(" | ", perFrame));
    }
}
