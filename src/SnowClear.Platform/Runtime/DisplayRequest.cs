namespace SnowClear.Platform.Runtime;

/// <summary>
/// The window the game asks for: size, fullscreen and vertical sync. The game sets it; a window
/// backend applies each new request once (<see cref="Version"/> counts them); without a window
/// nothing happens.
/// </summary>
public sealed class DisplayRequest
{
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool Fullscreen { get; private set; }
    public bool VSync { get; private set; } = true;

    /// <summary>The samples the window draws with (0 off); null without a window. Set by the window backend each frame.</summary>
    public int? Antialiasing { get; private set; }

    /// <summary>The samples the window backend was asked for when it got <see cref="Antialiasing"/>; null without a window.</summary>
    public int? AntialiasingAsked { get; private set; }

    /// <summary>The window backend's report: asked for so many samples, drawing with so many.</summary>
    public void ShowAntialiasing(int asked, int granted)
    {
        AntialiasingAsked = asked;
        Antialiasing = granted;
    }

    /// <summary>The world's brightness as a gamma the renderer applies to what it lights (1 as drawn).</summary>
    public float Gamma { get; set; } = 1f;

    /// <summary>Grows with every request that changes something.</summary>
    public int Version { get; private set; }

    public void Request(int width, int height, bool fullscreen, bool vsync)
    {
        width = Math.Clamp(width, 320, 8192);
        height = Math.Clamp(height, 240, 8192);
        if (width == Width && height == Height && fullscreen == Fullscreen && vsync == VSync && Version > 0)
        {
            return;
        }
        Width = width;
        Height = height;
        Fullscreen = fullscreen;
        VSync = vsync;
        Version++;
    }
}
