using System.Runtime.InteropServices;

namespace SnowClear.Platform.Runtime;

/// <summary>
/// Files read from outside are looked at before they are opened: only a regular file of a sane size
/// is read, so a FIFO, a device or a link to one given by name can neither block nor flood a read.
/// </summary>
public static partial class PlainFile
{
    private const int RegularKind = 0x8000;
    private const int KindMask = 0xF000;

    /// <summary>Why the file at <paramref name="path"/> is not read, or null when it is a regular file of at most <paramref name="maxBytes"/>.</summary>
    public static string? Refusal(string path, long maxBytes)
    {
        if (Directory.Exists(path))
        {
            return "it is a folder, not a file";
        }
        if (Kind(path) is int kind && kind != RegularKind)
        {
            return "it is not a regular file";
        }
        var info = new FileInfo(path);
        if (info.Exists && info.Length > maxBytes)
        {
            return $"it is {info.Length} bytes, above the {maxBytes} byte limit";
        }
        return null;
    }

    /// <summary>Reads at most <paramref name="maxBytes"/>; a file that has grown past them since it was looked at is an <see cref="IOException"/>.</summary>
    public static byte[] ReadAll(string path, long maxBytes)
    {
        if (Refusal(path, maxBytes) is { } why)
        {
            throw new IOException($"{path} is not read: {why}");
        }
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var kept = new MemoryStream();
        var buffer = new byte[81920];
        int got;
        while ((got = file.Read(buffer, 0, buffer.Length)) > 0)
        {
            kept.Write(buffer, 0, got);
            if (kept.Length > maxBytes)
            {
                throw new IOException($"{path} is not read: it grew above the {maxBytes} byte limit while being read");
            }
        }
        return kept.ToArray();
    }

    /// <summary>The file type bits of the file a path leads to (links followed), or null where they cannot be had.</summary>
    private static int? Kind(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return File.Exists(path) && File.GetAttributes(path).HasFlag(FileAttributes.Device) ? 0 : null;
        }
        try
        {
            // The runtime's own stat: the mode is the second field of its status record.
            var status = new byte[256];
            return Stat(path, status) == 0 ? BitConverter.ToInt32(status, 4) & KindMask : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);
}
