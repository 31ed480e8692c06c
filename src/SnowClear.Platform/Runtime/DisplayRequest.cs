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

    /// <summary>The multisampling the window was made with (0 off); null without a window. Set by the window backend.</summary>
    public int? Antialiasing { get; set; }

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
