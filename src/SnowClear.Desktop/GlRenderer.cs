using System.Runtime.InteropServices;

namespace SnowClear.Desktop;

/// <summary>
/// The OpenGL renderer behind the window, read from the driver once a context is current, and
/// whether it rasterises in software (where multisampling costs the whole frame).
/// </summary>
internal static unsafe class GlRenderer
{
    private const uint GlRendererName = 0x1F01;

    /// <summary>The driver's GL_RENDERER string, or null when it cannot be asked.</summary>
    public static string? Name()
    {
        IntPtr export = Rendering.GlDriver.Open()?.Find("glGetString") ?? IntPtr.Zero;
        if (export == IntPtr.Zero)
        {
            return null;
        }
        byte* text = ((delegate* unmanaged<uint, byte*>)export)(GlRendererName);
        return text == null ? null : Marshal.PtrToStringUTF8((IntPtr)text);
    }

    /// <summary>Mesa's and others' software rasterisers by the names their drivers give.</summary>
    public static bool IsSoftware(string renderer)
    {
        string[] software = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "gdi generic"];
        return software.Any(name => renderer.Contains(name, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The system's OpenGL library by the names it goes by.</summary>
    internal static string[] Libraries()
        => OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
}
