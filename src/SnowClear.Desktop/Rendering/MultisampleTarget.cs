using System.Runtime.InteropServices;
using Raylib_cs;
using SnowClear.Platform.Runtime;

namespace SnowClear.Desktop.Rendering;

/// <summary>
/// Anti-aliasing by a multisampled framebuffer of our own: the frame is drawn into it and resolved
/// into the window, so the sample count can change at any frame (the window hint is 4x or nothing
/// and holds for the life of the window). Off draws straight into the window at no cost. Whatever
/// fails (no entry point, an incomplete framebuffer) falls back to off with one log line.
/// </summary>
/// <param name="find">Looks up a GL entry point by name; the driver's loader when null.</param>
internal sealed unsafe class MultisampleTarget(Log log, Func<string, IntPtr>? find = null) : IDisposable
{
    private const uint Framebuffer = 0x8D40;
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Renderbuffer = 0x8D41;
    private const uint ColorAttachment0 = 0x8CE0;
    private const uint DepthStencilAttachment = 0x821A;
    private const uint Rgba8 = 0x8058;
    private const uint Depth24Stencil8 = 0x88F0;
    private const uint FramebufferComplete = 0x8CD5;
    private const uint MaxSamplesName = 0x8D57;
    private const uint RenderbufferSamples = 0x8CAB;
    private const uint ColorBufferBit = 0x4000;
    private const uint Nearest = 0x2600;

    private delegate* unmanaged<int, uint*, void> _genFramebuffers;
    private delegate* unmanaged<int, uint*, void> _deleteFramebuffers;
    private delegate* unmanaged<uint, uint, void> _bindFramebuffer;
    private delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    private delegate* unmanaged<int, uint*, void> _deleteRenderbuffers;
    private delegate* unmanaged<uint, uint, void> _bindRenderbuffer;
    private delegate* unmanaged<uint, int, uint, int, int, void> _renderbufferStorageMultisample;
    private delegate* unmanaged<uint, uint, int*, void> _getRenderbufferParameteriv;
    private delegate* unmanaged<uint, uint, uint, uint, void> _framebufferRenderbuffer;
    private delegate* unmanaged<uint, uint> _checkFramebufferStatus;
    private delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blitFramebuffer;
    private delegate* unmanaged<uint, int*, void> _getIntegerv;

    private bool _loaded;
    private bool _unavailable;
    private uint _fbo, _color, _depth;
    private int _width, _height;
    // The count asked for last, and one that failed: not tried again until another is asked for.
    private int _asked;
    private int _failed;
    private int _madeFor;
    private int _told;
    private bool _bound;

    /// <summary>The samples the driver granted for the count asked; 0 when drawing straight into the window.</summary>
    public int Samples { get; private set; }

    /// <summary>GL_MAX_SAMPLES of the driver; 0 before the first framebuffer was asked for.</summary>
    public int MaxSamples { get; private set; }

    /// <summary>
    /// At the start of a frame: with <paramref name="asked"/> above 0, binds a framebuffer of that
    /// many samples (clamped to the driver's most) and the window's size, making it when the count
    /// or the size changed. False when the frame draws straight into the window.
    /// </summary>
    public bool Begin(int asked, int width, int height)
    {
        if (asked != _asked)
        {
            _asked = asked;
            _failed = 0;
            if (asked == 0 && _fbo != 0)
            {
                Release();
                _told = 0;
                log.Info("Anti-aliasing off: the frame is drawn straight into the window.");
            }
        }
        if (asked <= 0 || asked == _failed || _unavailable || width <= 0 || height <= 0)
        {
            return false;
        }
        if (_fbo == 0 || asked != _madeFor || width != _width || height != _height)
        {
            if (!Make(asked, width, height))
            {
                _failed = asked;
                Release();
                return false;
            }
            if (asked != _told)
            {
                // Once for each count asked, not again at every resize.
                _told = asked;
                log.Info($"Anti-aliasing {asked}x asked: {Samples} samples granted (the driver offers up to {MaxSamples}).");
            }
        }
        _bindFramebuffer(Framebuffer, _fbo);
        _bound = true;
        return true;
    }

    /// <summary>
    /// Copies what is drawn so far into the window and leaves the window bound, for reading the
    /// screen or for the end of the frame; nothing when the frame draws into the window already.
    /// </summary>
    public void Resolve()
    {
        if (!_bound)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        _bindFramebuffer(ReadFramebuffer, _fbo);
        _bindFramebuffer(DrawFramebuffer, 0);
        _blitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, ColorBufferBit, Nearest);
        _bindFramebuffer(Framebuffer, 0);
        _bound = false;
    }

    /// <summary>After a resolve in the middle of the frame, draws into the framebuffer again.</summary>
    public void Resume()
    {
        if (_fbo != 0 && !_bound)
        {
            _bindFramebuffer(Framebuffer, _fbo);
            _bound = true;
        }
    }

    public void Dispose() => Release();

    private bool Make(int asked, int width, int height)
    {
        if (!Load())
        {
            return false;
        }
        Release();
        int max = 0;
        _getIntegerv(MaxSamplesName, &max);
        MaxSamples = max;
        if (max < 2)
        {
            log.Info($"Anti-aliasing {asked}x is not available (the driver offers {max} samples): drawing without it.");
            return false;
        }
        int samples = Math.Min(asked, max);
        uint id;
        _genRenderbuffers(1, &id);
        _color = id;
        _bindRenderbuffer(Renderbuffer, _color);
        _renderbufferStorageMultisample(Renderbuffer, samples, Rgba8, width, height);
        int granted = 0;
        _getRenderbufferParameteriv(Renderbuffer, RenderbufferSamples, &granted);
        _genRenderbuffers(1, &id);
        _depth = id;
        _bindRenderbuffer(Renderbuffer, _depth);
        _renderbufferStorageMultisample(Renderbuffer, samples, Depth24Stencil8, width, height);
        _bindRenderbuffer(Renderbuffer, 0);
        _genFramebuffers(1, &id);
        _fbo = id;
        _bindFramebuffer(Framebuffer, _fbo);
        _framebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, _color);
        _framebufferRenderbuffer(Framebuffer, DepthStencilAttachment, Renderbuffer, _depth);
        uint status = _checkFramebufferStatus(Framebuffer);
        _bindFramebuffer(Framebuffer, 0);
        if (status != FramebufferComplete)
        {
            log.Info($"Anti-aliasing {asked}x is not available (the framebuffer is incomplete, status 0x{status:X4}): drawing without it.");
            return false;
        }
        (_width, _height, _madeFor) = (width, height, asked);
        Samples = granted > 0 ? granted : samples;
        return true;
    }

    private void Release()
    {
        _bound = false;
        Samples = 0;
        if (!_loaded)
        {
            return;
        }
        uint id;
        if (_fbo != 0)
        {
            id = _fbo;
            _deleteFramebuffers(1, &id);
        }
        if (_color != 0)
        {
            id = _color;
            _deleteRenderbuffers(1, &id);
        }
        if (_depth != 0)
        {
            id = _depth;
            _deleteRenderbuffers(1, &id);
        }
        _fbo = _color = _depth = 0;
        _madeFor = 0;
    }

    /// <summary>The entry points from the driver once; false (and one log line) when any is missing.</summary>
    private bool Load()
    {
        if (_loaded || _unavailable)
        {
            return _loaded;
        }
        var driver = find == null ? GlDriver.Open() : null;
        Func<string, IntPtr>? lookup = find ?? (driver != null ? driver.Find : null);
        string? missing = null;
        IntPtr Get(string name)
        {
            IntPtr p = lookup?.Invoke(name) ?? IntPtr.Zero;
            missing ??= p == IntPtr.Zero ? name : null;
            return p;
        }
        _genFramebuffers = (delegate* unmanaged<int, uint*, void>)Get("glGenFramebuffers");
        _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Get("glDeleteFramebuffers");
        _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Get("glBindFramebuffer");
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get("glGenRenderbuffers");
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get("glDeleteRenderbuffers");
        _bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Get("glBindRenderbuffer");
        _renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Get("glRenderbufferStorageMultisample");
        _getRenderbufferParameteriv = (delegate* unmanaged<uint, uint, int*, void>)Get("glGetRenderbufferParameteriv");
        _framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Get("glFramebufferRenderbuffer");
        _checkFramebufferStatus = (delegate* unmanaged<uint, uint>)Get("glCheckFramebufferStatus");
        _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Get("glBlitFramebuffer");
        _getIntegerv = (delegate* unmanaged<uint, int*, void>)Get("glGetIntegerv");
        if (lookup == null || missing != null)
        {
            _unavailable = true;
            log.Info(lookup == null
                ? "Anti-aliasing is not available (no OpenGL library found): drawing without it."
                : $"Anti-aliasing is not available (the driver has no {missing}): drawing without it.");
            return false;
        }
        _loaded = true;
        return true;
    }
}

/// <summary>OpenGL entry points of the current context, asked of the driver by name.</summary>
internal sealed unsafe class GlDriver
{
    private readonly IntPtr _library;
    private readonly delegate* unmanaged<byte*, IntPtr> _getProcAddress;

    private GlDriver(IntPtr library, IntPtr getProcAddress)
    {
        _library = library;
        _getProcAddress = (delegate* unmanaged<byte*, IntPtr>)getProcAddress;
    }

    /// <summary>The system's OpenGL library and its loader (glXGetProcAddressARB, wglGetProcAddress); null without one.</summary>
    public static GlDriver? Open()
    {
        foreach (string name in GlRenderer.Libraries())
        {
            if (NativeLibrary.TryLoad(name, out IntPtr library))
            {
                string loader = OperatingSystem.IsWindows() ? "wglGetProcAddress" : "glXGetProcAddressARB";
                NativeLibrary.TryGetExport(library, loader, out IntPtr getProcAddress);
                return new GlDriver(library, getProcAddress);
            }
        }
        return null;
    }

    /// <summary>The entry point, or zero. The loader serves what is newer than GL 1.1; the library's exports the rest.</summary>
    public IntPtr Find(string name)
    {
        if (_getProcAddress != null)
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* text = bytes)
            {
                IntPtr p = _getProcAddress(text);
                // wglGetProcAddress answers 1, 2, 3 or -1 for a name it does not serve.
                if (p != IntPtr.Zero && p != 1 && p != 2 && p != 3 && p != -1)
                {
                    return p;
                }
            }
        }
        return NativeLibrary.TryGetExport(_library, name, out IntPtr export) ? export : IntPtr.Zero;
    }
}
