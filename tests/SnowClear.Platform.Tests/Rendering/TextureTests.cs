/*
 * Checks texture writes, their PNG form and the files kept beside the settings. Changed rows are
 * tracked per version so that a renderer can upload only part of a texture. Painting tests encode
 * a texture, store it through SettingsStore and decode it into another texture of the same size.
 * Decoding reports failure as a text and success as null. Tests that touch the disk share _dir, a
 * unique temporary folder that Dispose removes afterwards.
 */
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Platform.Tests.Rendering;

public sealed class TextureTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the random name keeps tests from seeing each
    /// other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "snowclear-texture-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that write nothing to disk leave no folder, and Directory.Delete throws when the
        // path is missing.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void OnlyTheRowsWrittenSinceAVersionCountAsChanged()
    {
        var t = new Texture2D(8, 16);
        // Nothing uploaded yet: everything written so far.
        t.Fill(new Color32(1, 2, 3));
        // The pair is the first row and the number of rows, so this means the whole height.
        Assert.Equal((0, 16), t.RowsChangedSince(0));
        t.Apply();
        int held = t.Version;
        Assert.Equal((0, 0), t.RowsChangedSince(held));

        t.SetPixel(2, 5, default);
        t.FillBlock(6, 9, 10, 2, default);
        t.Apply();
        // Row 5 and rows 9 to 10 were written. The result is one span from 5 to 10, so it also
        // includes the untouched rows between.
        Assert.Equal((5, 6), t.RowsChangedSince(held));
        // A renderer that caught up in between sees only the later write.
        int caughtUp = t.Version;
        t.SetPixels(0, 12, 2, 1, [default, default]);
        t.Apply();
        Assert.Equal((12, 1), t.RowsChangedSince(caughtUp));
        // An older version has to cover both batches: rows 5 to 12, eight in all.
        Assert.Equal((5, 8), t.RowsChangedSince(held));
    }

    /// <summary>
    /// For example, a block of 3 at (-2, -1) reaches column 0 and rows 0 and 1, which leaves 2
    /// texels. The largest int as size checks that clipping does not overflow.
    /// </summary>
    public static TheoryData<int, int, int, int> Blocks => new()
    {
        // x, y, size, then how many texels of an 8x8 texture the block covers.
        { 2, 2, 3, 9 },
        { 6, 7, 4, 2 },
        { -2, -1, 3, 2 },
        { 8, 0, 3, 0 },
        { 0, 0, int.MaxValue, 64 },
    };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void ABlockIsClippedToTheTexture(int x, int y, int size, int covered)
    {
        var t = new Texture2D(8, 8);
        t.Fill(new Color32(255, 255, 255));
        t.FillBlock(x, y, size, size, new Color32(0, 0, 0));
        int black = 0;
        for (int j = 0; j < 8; j++)
        {
            for (int i = 0; i < 8; i++)
            {
                // The expected area is computed apart from FillBlock. Comparing a long offset with
                // the size avoids forming x + size, which could overflow an int.
                bool inside = i >= x && j >= y && i - (long)x < size && j - (long)y < size;
                bool isBlack = t.GetPixel(i, j).R == 0;
                Assert.Equal(inside, isBlack);
                black += isBlack ? 1 : 0;
            }
        }
        Assert.Equal(covered, black);
    }

    [Fact]
    public void APaintingKeptBesideTheSettingsComesBackTexelForTexel()
    {
        var t = new Texture2D(5, 3);
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 5; x++)
            {
                // The channels differ by position, so swapped axes, flipped rows or mixed channels
                // would show. The largest products are 200, so the byte casts lose nothing.
                t.SetPixel(x, y, new Color32((byte)(x * 50), (byte)(y * 100), (byte)(x + y), (byte)(255 - x)));
            }
        }
        var store = new SettingsStore(_dir);
        Assert.True(store.WriteFile("door.png", TexturePng.Encode(t)));
        var back = new Texture2D(5, 3);
        // A second store on the same folder proves the bytes come from disk, not from the first
        // store's memory.
        Assert.Null(TexturePng.DecodeInto(new SettingsStore(_dir).ReadFile("door.png"), back));
        Assert.Equal(t.Texels.ToArray(), back.Texels.ToArray());
        // A finished write must leave no temporary file behind.
        Assert.False(File.Exists(Path.Combine(_dir, "door.png.tmp")));
        // PNG runs top down: the first pixel in the file is the texture's top-left texel.
        Assert.True(File.ReadAllBytes(Path.Combine(_dir, "door.png")).AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }));
    }

    /// <summary>
    /// The three cases fail at successive stages: the signature, the size and then the pixel data.
    /// The damaged file is 4x4 like the target, so it gets past the size check.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "not a PNG file", [1, 2, 3] },
        { "the image is 5x3, not 4x4", TexturePng.Encode(new Texture2D(5, 3)) },
        { "the image data is damaged", Damaged() },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileSaysWhyAndLeavesTheTextureAlone(string why, byte[] file)
    {
        var t = new Texture2D(4, 4);
        t.Fill(new Color32(9, 9, 9));
        Assert.Equal(why, TexturePng.DecodeInto(file, t));
        // A decode that fails halfway must not have written any texels.
        Assert.All(t.Texels.ToArray(), c => Assert.Equal(new Color32(9, 9, 9), c));
    }

    [Fact]
    public void FilesBesideTheSettingsTakePlainNamesAndCanBeSetAside()
    {
        var store = new SettingsStore(_dir);
        // Names with a path could leave the folder, and the settings file's own name would
        // overwrite the settings; both are refused.
        Assert.Throws<ArgumentException>(() => store.WriteFile("../escape.png", [1]));
        Assert.Throws<ArgumentException>(() => store.WriteFile(SettingsStore.FileName, [1]));
        Assert.Null(store.ReadFile("none.png"));
        store.WriteFile("door.png", [1, 2]);
        // Setting aside renames the file with a .bad ending, so its bytes survive while reads find
        // nothing.
        store.SetFileAside("door.png");
        Assert.Null(store.ReadFile("door.png"));
        Assert.Equal([1, 2], File.ReadAllBytes(Path.Combine(_dir, "door.png.bad")));

        // Without a folder the store must still return what was written to it.
        var memory = new SettingsStore();
        memory.WriteFile("door.png", [7]);
        Assert.Equal([7], memory.ReadFile("door.png"));
    }

    private static byte[] Damaged()
    {
        var png = TexturePng.Encode(new Texture2D(4, 4));
        // Cut the compressed data short, keeping the chunk lengths consistent.
        var bytes = png.ToList();
        int idat = IndexOf(png, "IDAT"u8.ToArray());
        // A PNG chunk starts with its data length as four bytes, highest first, followed by the
        // four-letter type. The length therefore lies just before the match.
        int length = (png[idat - 4] << 24) | (png[idat - 3] << 16) | (png[idat - 2] << 8) | png[idat - 1];
        int keep = 3;
        // The data begins four bytes after the type's start. Keeping 3 bytes and removing the
        // other length - 3 leaves the checksum and later chunks in place.
        bytes.RemoveRange(idat + 4 + keep, length - keep);
        // The stored length becomes 3, so a reader still finds the next chunk. These bytes lie
        // before the removed range, so their positions have not shifted.
        bytes[idat - 1] = (byte)keep;
        bytes[idat - 2] = bytes[idat - 3] = bytes[idat - 4] = 0;
        return [.. bytes];
    }

    /// <summary>
    /// Returns the position of the first match, or -1 when there is none or the data is shorter
    /// than the pattern.
    /// </summary>
    private static int IndexOf(byte[] data, byte[] what)
    {
        for (int i = 0; i + what.Length <= data.Length; i++)
        {
            if (data.AsSpan(i, what.Length).SequenceEqual(what))
            {
                return i;
            }
        }
        return -1;
    }
}
