using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Platform.Tests.UI;

public class TextMarkupTests
{
    [Theory]
    [InlineData("<size=35>50%</size>", "50%|35")]
    [InlineData("Level <size=40>3</size> of 9", "Level |0;3|40; of 9|0")]
    [InlineData("<size=20>a<size=40>b</size>c</size>", "a|20;b|40;c|20")]
    [InlineData("<size=30>unclosed", "<size=30>unclosed|0")]
    [InlineData("stray</size> close", "stray</size> close|0")]
    [InlineData("<size=abc>x</size>", "<size=abc>x</size>|0")]
    [InlineData("<size=0>x</size>", "<size=0>x</size>|0")]
    [InlineData("<size=12>crossed<b>tags</size></b>", "<size=12>crossed|0;tags</size>|0")]
    [InlineData("a < b > c", "a < b > c|0")]
    [InlineData("<", "<|0")]
    [InlineData("<size=>", "<size=>|0")]
    [InlineData("<<size=10>>", "<<size=10>>|0")]
    [InlineData("<<size=10>>x</size>", "<|0;>x|10")]
    [InlineData("", "")]
    public void SizeMarkupSplitsIntoRunsAndAnythingMalformedStaysLiteral(string text, string expected)
    {
        var spans = TextMarkup.Parse(text);
        Assert.Equal(expected, string.Join(";", spans.Select(s => $"{s.Text}|{s.Size}")));
    }

    [Fact]
    public void ColourAndBoldTagsApplyAndStripLeavesWhatThePlayerReads()
    {
        var spans = TextMarkup.Parse("<color=#FF0000>Time's Up</color> <b>now</b>");
        Assert.Equal(Color.FromBytes(255, 0, 0), spans[0].Color);
        Assert.True(spans[^1].Bold);
        Assert.Equal("Time's Up now", TextMarkup.Strip("<color=#FF0000>Time's Up</color> <b>now</b>"));
    }

    [Fact]
    public void LayoutWrapsAtTheRectWidthKeepsLineBreaksAndAlignsInTheBox()
    {
        var m = EstimatedTextMeasurer.Instance;
        var layout = new TextLayout();
        // 20 px text: each glyph 11.2 px wide, so "aaaa bbbb" (100.8) does not fit in 80 px.
        layout.Build("aaaa bbbb\ncc", 20, 80f, 200f, TextAnchor.LowerRight, bold: false, wrap: true, lineSpacing: 1f, m);
        Assert.Equal(3, layout.LineCount);
        Assert.Equal(["aaaa", "bbbb", "cc"], layout.Pieces.Select(p => p.Text.TrimEnd()));
        var last = layout.Pieces[^1];
        Assert.Equal(80f - (2 * 11.2f), last.X, 3);
        Assert.Equal(200f - m.LineHeight(20), last.Y, 3);

        // The size mark-up scales with the canvas like the label's own size.
        layout.Build("<size=35>50%</size>", 24, 500f, 100f, TextAnchor.MiddleCenter, false, true, 1f, m, markupScale: 2f);
        Assert.Equal(70, Assert.Single(layout.Pieces).PixelSize);
    }

    [Fact]
    public void APadTagIsTheButtonsPictureAWordOfItsOwnAndAnUnknownOneStaysText()
    {
        var spans = TextMarkup.Parse("Press <pad=South> to jump, <pad=RightTrigger> to fire");
        Assert.Equal(["Press ", " A ", " to jump, ", " RT ", " to fire"], spans.Select(s => s.Text));
        Assert.Equal([false, true, false, true, false], spans.Select(s => s.Badge));
        Assert.Equal("Press  A  to jump,  RT  to fire", TextMarkup.Strip("Press <pad=South> to jump, <pad=RightTrigger> to fire"));
        Assert.Equal("<pad=Banana> and <pad=3>", TextMarkup.Strip("<pad=Banana> and <pad=3>"));

        var layout = new TextLayout();
        layout.Build("<pad=South><pad=East> go", 20, 500f, 100f, TextAnchor.UpperLeft, false, true, 1f, EstimatedTextMeasurer.Instance);
        // Two badges side by side stay two pictures.
        Assert.Equal([(" A ", true), (" B ", true), (" go", false)], layout.Pieces.Select(p => (p.Text, p.Badge)));
        Assert.True(layout.Pieces[1].X > layout.Pieces[0].X);
    }

    // The player's text size on a 20-unit label at canvas scale 1 (estimated glyphs: 0.56 of the size
    // wide): larger only where the box holds the larger text, smaller always.
    [Theory]
    [InlineData(1f, 300f, 40f, 20)]
    [InlineData(1.2f, 300f, 40f, 24)]
    [InlineData(1.2f, 60f, 40f, 20)]
    [InlineData(1.2f, 300f, 25f, 20)]
    [InlineData(0.9f, 60f, 40f, 18)]
    [InlineData(float.NaN, 300f, 40f, 20)]
    // Two words on one line at 20 (123 wide) would wrap at 24 in a box 130 wide: they stay as laid out.
    [InlineData(1.2f, 130f, 200f, 20, "Hello world")]
    [InlineData(1.2f, 200f, 200f, 24, "Hello world")]
    public void ThePlayersTextSizeGrowsATextOnlyWhereItsBoxHoldsIt(float textScale, float width, float height, int size, string content = "Hello")
    {
        var text = new Text { Content = content, FontSize = 20 };
        var layout = text.LayoutFor(new Rect(0f, 0f, width, height), 1f, EstimatedTextMeasurer.Instance, textScale);
        Assert.All(layout.Pieces, p => Assert.Equal(size, p.PixelSize));
        Assert.Equal(1, layout.LineCount);
        // Asked again, the same answer from the same box.
        Assert.All(text.LayoutFor(new Rect(0f, 0f, width, height), 1f, EstimatedTextMeasurer.Instance, textScale).Pieces, p => Assert.Equal(size, p.PixelSize));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.UpperCenter, 0.5f, 0f)]
    [InlineData(TextAnchor.UpperRight, 1f, 0f)]
    [InlineData(TextAnchor.MiddleLeft, 0f, 0.5f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.MiddleRight, 1f, 0.5f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 1f)]
    [InlineData(TextAnchor.LowerCenter, 0.5f, 1f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void EachAlignmentPutsTheTextAtItsPlaceInTheBox(TextAnchor align, float across, float down)
    {
        var m = EstimatedTextMeasurer.Instance;
        var layout = new TextLayout();
        layout.Build("Pause", 20, 300f, 100f, align, bold: false, wrap: true, lineSpacing: 1f, m);
        var piece = Assert.Single(layout.Pieces);
        float width = m.MeasureWidth("Pause", 20, false);
        Assert.Equal((300f - width) * across, piece.X, 3);
        Assert.Equal((100f - m.LineHeight(20)) * down, piece.Y, 3);
    }

    /// <summary>
    /// A plain reading that fits one line is laid out without building anything; it must land
    /// where the same text read through the mark-up path lands, bold or not, whatever the box.
    /// </summary>
    [Theory]
    [InlineData("012:05", false, TextAnchor.MiddleCenter, 300f)]
    [InlineData("R  12 km/h", true, TextAnchor.LowerRight, 300f)]
    [InlineData("3 / 30", false, TextAnchor.UpperLeft, 20f)]
    [InlineData("Overlong", false, TextAnchor.MiddleRight, 20f)]
    public void AOneLineReadingLaysOutAsTheMarkupPathDoes(string text, bool bold, TextAnchor align, float width)
    {
        var m = EstimatedTextMeasurer.Instance;
        var plain = new TextLayout();
        plain.Build(text, 20, width, 60f, align, bold, wrap: true, lineSpacing: 1f, m);
        var marked = new TextLayout();
        marked.Build($"<size=20>{text}</size>", 20, width, 60f, align, bold, wrap: true, lineSpacing: 1f, m);

        Assert.Equal(marked.LineCount, plain.LineCount);
        Assert.Equal(marked.Pieces.Select(p => (p.Text, p.X, p.Y, p.PixelSize, p.Bold)), plain.Pieces.Select(p => (p.Text, p.X, p.Y, p.PixelSize, p.Bold)));
        Assert.Equal(marked.Width, plain.Width, 3);
        Assert.Equal(marked.Height, plain.Height, 3);
        // On one line the piece is the label's own string: a new reading costs no copy. One that
        // wraps ("3 / 30" in 20 px) goes the long way and lands the same all the same.
        if (plain.LineCount == 1)
        {
            Assert.Same(text, Assert.Single(plain.Pieces).Text);
        }
    }
}
