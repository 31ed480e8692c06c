/*
 * Converts a texture to PNG bytes and back, in memory only. Encoding lays the texels out as
 * unfiltered rows, compresses them and wraps the result in three checksummed chunks. Decoding
 * walks the chunks, gathers the compressed data, inflates it, undoes each row's filter and writes
 * the texture in one step at the end. Both directions flip the rows, and the only shared state is
 * two read-only tables.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace SnowClear.Platform.Runtime.Rendering;

/// <summary>
/// Textures to and from PNG files (8-bit RGBA), so painted textures can be kept on disk and looked
/// at with any image viewer. PNG rows run top to bottom; the texture's row 0 is the bottom.
/// </summary>
public static class TexturePng
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(Texture2D texture)
    {
        int w = texture.Width, h = texture.Height;
        // Each row takes one filter byte plus four bytes per texel: a 2x3 texture gives 3 rows of
        // 9 bytes, 27 in all.
        var raw = new byte[h * ((w * 4) + 1)];
        var texels = texture.Texels;
        for (int row = 0; row < h; row++)
        {
            int o = row * ((w * 4) + 1);
            // Filter 0 (none) on every row.
            raw[o++] = 0;
            var src = texels.Slice((h - 1 - row) * w, w);
            for (int x = 0; x < w; x++, o += 4)
            {
                (raw[o], raw[o + 1], raw[o + 2], raw[o + 3]) = (src[x].R, src[x].G, src[x].B, src[x].A);
            }
        }
        using var packed = new MemoryStream();
        // The inner block disposes the compressor before the bytes are taken, which writes out its
        // remaining data and trailer; leaveOpen keeps the memory stream usable afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            z.Write(raw);
        }
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        // Bit depth 8 and colour type 6 (RGBA); the last three bytes stay 0: standard compression,
        // standard filtering, no interlacing.
        header[8] = 8;
        header[9] = 6;
        using var png = new MemoryStream();
        png.Write(Signature);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Reads a PNG into <paramref name="target"/>, which must have its size. Returns null when it
    /// worked, else why not; the texture is left untouched then.
    /// </summary>
    public static string? DecodeInto(ReadOnlySpan<byte> png, Texture2D target)
    {
        if (png.Length < Signature.Length || !png[..Signature.Length].SequenceEqual(Signature))
        {
            return "not a PNG file";
        }
        int pos = Signature.Length, w = 0, h = 0;
        using var packed = new MemoryStream();
        // 12 bytes is the smallest chunk: length, type and checksum, 4 each, with no data.
        while (pos + 12 <= png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png[pos..]);
            // The 12L makes the sum a long, so a huge length cannot wrap round and pass the check.
            if (length < 0 || pos + 12L + length > png.Length)
            {
                return "a chunk runs past the end of the file";
            }
            var type = System.Text.Encoding.ASCII.GetString(png.Slice(pos + 4, 4));
            var data = png.Slice(pos + 8, length);
            pos += 12 + length;
            if (type == "IHDR")
            {
                if (length != 13 || data[8] != 8 || data[9] != 6 || data[12] != 0)
                {
                    return "only 8-bit RGBA images without interlacing are read";
                }
                w = BinaryPrimitives.ReadInt32BigEndian(data);
                h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
            }
            else if (type == "IDAT")
            {
                // PNG may split one compressed stream over several IDAT chunks, so they are joined
                // before inflating.
                packed.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }
        }
        // Without an IHDR both sizes are still 0, which no texture has, so that ends here too.
        // Checking before the allocations below also keeps them to the target's size.
        if (w != target.Width || h != target.Height)
        {
            return $"the image is {w}x{h}, not {target.Width}x{target.Height}";
        }
        int stride = (w * 4) + 1;
        var raw = new byte[stride * h];
        try
        {
            // Writing left the position at the end; the inflater must start from the beginning.
            packed.Position = 0;
            using var z = new ZLibStream(packed, CompressionMode.Decompress);
            z.ReadExactly(raw);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            return "the image data is damaged";
        }
        // Rows collect here first, so a bad filter in a late row returns before the target is
        // written.
        var rows = new Color32[w * h];
        // Stays all zero for the first row, as PNG filters expect of the row above it.
        var prev = new byte[w * 4];
        var line = new byte[w * 4];
        for (int row = 0; row < h; row++)
        {
            int filter = raw[row * stride];
            if (!Unfilter(filter, raw.AsSpan((row * stride) + 1, w * 4), prev, line))
            {
                return $"row {row} has an unknown filter {filter}";
            }
            int dst = (h - 1 - row) * w;
            for (int x = 0; x < w; x++)
            {
                rows[dst + x] = new Color32(line[x * 4], line[(x * 4) + 1], line[(x * 4) + 2], line[(x * 4) + 3]);
            }
            (prev, line) = (line, prev);
        }
        // Marks the rows as written but does not move the texture's Version; the caller must call
        // Apply for a renderer to upload them.
        target.SetPixels(0, 0, w, h, rows);
        return null;
    }

    /// <summary>
    /// Rebuilds one row into line from its filtered bytes and the finished row above; false means
    /// an unknown filter.
    /// </summary>
    private static bool Unfilter(int filter, ReadOnlySpan<byte> src, byte[] prev, byte[] line)
    {
        for (int i = 0; i < src.Length; i++)
        {
            // Left, above and above-left bytes, one texel (4 bytes) back, or 0 at the row's start.
            int a = i >= 4 ? line[i - 4] : 0, b = prev[i], c = i >= 4 ? prev[i - 4] : 0;
            int add = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => Paeth(a, b, c),
                _ => -1,
            };
            if (add < 0)
            {
                return false;
            }
            // The sum wraps at 256, as the filters require: 200 + 100 gives 44.
            line[i] = (byte)(src[i] + add);
        }
        return true;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20, 12 the
    /// estimate is 18, so 20 is chosen.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream into, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        into.Write(word);
        var name = System.Text.Encoding.ASCII.GetBytes(type);
        into.Write(name);
        into.Write(data);
        // The checksum covers type and data but not the length; the running value is chained
        // through both, then inverted.
        uint crc = Crc(Crc(0xFFFFFFFFu, name), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        into.Write(word);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (byte b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return crc;
    }

    /// <summary>
    /// Precomputes the CRC-32 step for each byte value, so Crc handles a byte per lookup instead of
    /// bit by bit.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }
}
