namespace SnowClear.Platform.Runtime;

public sealed partial class GameRuntime
{
    private PhotoMode? _photo;

    /// <summary>The photo break: when on, frames draw but play nothing.</summary>
    public PhotoMode Photo => _photo ??= new PhotoMode(this);

    /// <summary>Whether the last frame played (false for a photo-mode frame); a recorder keeps only those.</summary>
    public bool LastFrameSimulated { get; private set; }
}
