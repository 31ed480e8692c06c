/*
 * Checks that stepping through a weapon panel wraps at both ends, keeps one picture visible and
 * logs the index. Panel makes the pictures, hands them to the toggler before attaching it, and
 * steps once so it has started. The tests then call the arrow methods directly and compare the
 * index, the pictures and the log after each press.
 */
using SnowClear.Game.Hunting;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Hunting;

public class WeaponTogglerTests
{
    private static (HeadlessHost Host, weapontoggler Toggler, SceneObject[] Icons) Panel(weapontoggler toggler, int pictures)
    {
        SceneObject[] icons = [];
        var host = TestHost.With(scene =>
        {
            var panel = scene.CreateObject("Weapon panel");
            icons = [.. Enumerable.Range(0, pictures).Select(k => scene.CreateObject($"Picture {k}", panel))];
            toggler.icons = icons;
            panel.AddComponent(toggler);
        });
        host.Step();
        return (host, toggler, icons);
    }

    /// <summary>
    /// Fails unless exactly one picture is active, then gives its index to compare with the
    /// toggler's own.
    /// </summary>
    private static int Visible(SceneObject[] icons)
    {
        Assert.Single(icons, o => o.ActiveSelf);
        return Array.FindIndex(icons, o => o.ActiveSelf);
    }

    /// <summary>
    /// Each array holds the index expected after each press, so it needs one entry per arrow. From
    /// 0, "&gt;&lt;&lt;&lt;" goes to 1, 0, 2 and 1.
    /// </summary>
    public static TheoryData<string, string, int[]> Presses => new()
    {
        // Three pictures: one step past either end lands on the other end.
        { "three", "<", [2] },
        { "three", ">>>", [1, 2, 0] },
        { "three", "><<<", [1, 0, 2, 1] },
        // Four pictures.
        { "four", ">>>>", [1, 2, 3, 0] },
        { "four", "<<", [3, 2] },
        { "four", ">>><>", [1, 2, 3, 2, 3] },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void ArrowsWrapAtBothEndsAndShowExactlyOnePicture(string kind, string presses, int[] shown)
    {
        var (host, toggler, icons) = kind == "three" ? Panel(new weapontoggler(), 3) : Panel(new weapontoggler1(), 4);
        Assert.Equal(0, Visible(icons));
        for (int k = 0; k < presses.Length; k++)
        {
            if (presses[k] == '>')
            {
                toggler.arrowforward();
            }
            else
            {
                toggler.arrowbackward();
            }
            Assert.Equal(shown[k], toggler.i);
            Assert.Equal(shown[k], Visible(icons));
            // The index must be the last line logged, so a press may not log anything after it.
            Assert.Equal("i = " + shown[k], host.LogLines.Lines[^1].Message);
        }
    }

    [Fact]
    public void TheThreePictureTogglerLeavesAFourthPictureAlone()
    {
        var (_, toggler, icons) = Panel(new weapontoggler(), 4);
        // Switched on by hand, so a toggler that reached beyond its three pictures would turn it
        // off. One step back from 0 must land on 2, not 3.
        icons[3].SetActive(true);
        toggler.arrowbackward();
        Assert.Equal(2, toggler.i);
        Assert.Equal([false, false, true, true], icons.Select(o => o.ActiveSelf));
    }
}
