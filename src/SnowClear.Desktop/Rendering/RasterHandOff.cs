namespace SnowClear.Desktop.Rendering;

/// <summary>
/// Mesa's software rasteriser sorts each draw into screen tiles on the calling thread, and its
/// pixel threads only start on the tiles once the frame is flushed: at the swap, unless told
/// sooner. Flushing every few dozen draws (and after the sky and the 3D pass) lets them fill
/// pixels while this thread goes on submitting, where they would otherwise idle until the swap.
/// Off on a GPU, whose driver paces its own work.
/// </summary>
internal sealed unsafe class RasterHandOff
{
    /// <summary>Measured on llvmpipe in the busiest snow level and the hunts: fewer flushes leave the threads idle longer, more cost each a pass over every tile.</summary>
    public const int DefaultDrawsPerFlush = 60;
    public const int MinDrawsPerFlush = 1;
    public const int MaxDrawsPerFlush = 10_000;

    private readonly delegate* unmanaged<void> _flush;
    private int _draws;

    /// <param name="flush">glFlush of the current context; zero turns hand-offs off.</param>
    /// <param name="drawsPerFlush">Draws between hand-offs; 0 turns them off.</param>
    public RasterHandOff(IntPtr flush, int drawsPerFlush)
    {
        _flush = (delegate* unmanaged<void>)flush;
        DrawsPerFlush = _flush == null ? 0 : Math.Max(0, drawsPerFlush);
    }

    /// <summary>Never flushes: a GPU, or a renderer without a context yet.</summary>
    public static RasterHandOff Off { get; } = new(IntPtr.Zero, 0);

    /// <summary>Draws between hand-offs; 0 when off.</summary>
    public int DrawsPerFlush { get; }

    public bool Enabled => DrawsPerFlush > 0;

    /// <summary>Hand-offs made since <see cref="BeginFrame"/>.</summary>
    public int Flushes { get; private set; }

    public void BeginFrame()
    {
        _draws = 0;
        Flushes = 0;
    }

    /// <summary>After each draw call: flushes every <see cref="DrawsPerFlush"/> of them.</summary>
    public void Drew()
    {
        if (Enabled && ++_draws >= DrawsPerFlush)
        {
            Now();
        }
    }

    /// <summary>Hands over what is drawn so far. raylib's own batch must have been drawn first.</summary>
    public void Now()
    {
        if (!Enabled)
        {
            return;
        }
        _flush();
        _draws = 0;
        Flushes++;
    }
}
