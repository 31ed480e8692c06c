using System.Numerics;
using SnowClear.Desktop.Input;
using SnowClear.Platform.Runtime;

namespace SnowClear.Desktop.Tests.Input;

public class TouchTrackerTests
{
    private const float ScreenHeight = 720f;

    // Each row is one frame: the fingers the device reports (id at x,y from the top left), and the
    // touches the game should see (id, phase, and bottom-left x,y and delta).
    public static TheoryData<string, string> Frames => new()
    {
        { "", "" },
        { "1@10,20", "1 Began 10,700 0,0" },
        { "1@10,20", "1 Stationary 10,700 0,0" },
        { "1@14,25 2@300,400", "1 Moved 14,695 4,-5; 2 Began 300,320 0,0" },
        { "2@300,400", "2 Stationary 300,320 0,0; 1 Ended 14,695 0,0" },
        { "2@300,410 3@5,5 3@6,6", "2 Moved 300,310 0,-10; 3 Began 5,715 0,0" },
        { "", "2 Ended 300,310 0,0; 3 Ended 5,715 0,0" },
        { "1@0,0", "1 Began 0,720 0,0" },
    };

    [Fact]
    public void PhasesComeFromComparingEachFrameWithTheLast()
    {
        var tracker = new TouchTracker();
        foreach (var row in Frames)
        {
            string device = (string)row[0];
            string expected = (string)row[1];
            var touches = tracker.Update(Parse(device), ScreenHeight);
            Assert.Equal(expected, Describe(touches));
        }
    }

    [Fact]
    public void CancellingReportsEveryHeldFingerOnceAndForgetsIt()
    {
        var tracker = new TouchTracker();
        tracker.Update(Parse("4@10,10 5@20,20"), ScreenHeight);
        Assert.Equal("4 Canceled 10,710 0,0; 5 Canceled 20,700 0,0", Describe(tracker.CancelAll()));
        // Still held when focus returns: a new touch, not a move of a cancelled one.
        Assert.Equal("4 Began 10,710 0,0", Describe(tracker.Update(Parse("4@10,10"), ScreenHeight)));
    }

    private static RawTouch[] Parse(string device)
        => device.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p =>
        {
            var idAndPos = p.Split('@');
            var xy = idAndPos[1].Split(',');
            return new RawTouch(int.Parse(idAndPos[0]), new Vector2(float.Parse(xy[0]), float.Parse(xy[1])));
        }).ToArray();

    private static string Describe(IReadOnlyList<Touch> touches)
        => string.Join("; ", touches.Select(t => $"{t.FingerId} {t.Phase} {t.Position.X},{t.Position.Y} {t.DeltaPosition.X},{t.DeltaPosition.Y}"));
}
