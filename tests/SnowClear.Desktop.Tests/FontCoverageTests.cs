using SnowClear.Desktop.Rendering;
using SnowClear.Game.State;

namespace SnowClear.Desktop.Tests;

/// <summary>Every letter and sign of every language's texts is one the UI font is rasterised with, so none shows as "?".</summary>
public class FontCoverageTests
{
    [Fact]
    public void EveryCharacterOfEveryTableIsInTheFontsGlyphs()
    {
        var glyphs = new HashSet<int>(UiFonts.Codepoints);
        foreach (var (language, table) in Words.Tables)
        {
            foreach (var (id, text) in table)
            {
                foreach (var rune in text.EnumerateRunes())
                {
                    if (rune.Value is not ('\n' or '\t'))
                    {
                        Assert.True(glyphs.Contains(rune.Value), $"{language} {id}: U+{rune.Value:X4} is not in the UI font's glyphs");
                    }
                }
            }
        }
    }
}
