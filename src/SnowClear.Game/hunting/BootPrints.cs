using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;

namespace SnowClear.Game.Hunting;

/// <summary>
/// The hunter's boots in the snow: a print each <see cref="Stride"/> metres walked on the ground,
/// left and right foot in turn, into <see cref="Tracks"/> (laid as single dents).
/// </summary>
public class BootPrints : Script
{
    public HoofTracks? Tracks;

    /// <summary>Metres between two prints.</summary>
    public float Stride = 0.75f;

    /// <summary>Length of a print, metres.</summary>
    public float BootSize = 0.3f;

    /// <summary>How far either side of the hunter's line each foot falls.</summary>
    public float Gauge = 0.14f;

    private System.Numerics.Vector3 _last;
    private float _covered;
    private bool _left;
    private bool _started;

    protected override void Update()
    {
        if (Tracks == null)
        {
            return;
        }
        var t = Transform;
        var at = t.Position;
        if (!_started)
        {
            _started = true;
            _last = at;
            return;
        }
        var moved = at - _last;
        moved.Y = 0f;
        _last = at;
        if (GetComponent<CharacterController>() is { IsGrounded: false })
        {
            return;
        }
        _covered += moved.Length();
        if (_covered < Stride)
        {
            return;
        }
        _covered = 0f;
        _left = !_left;
        var heading = moved.LengthSquared() > 1e-8f ? moved : t.Forward;
        var side = new System.Numerics.Vector3(heading.Z, 0f, -heading.X);
        side = side.LengthSquared() > 1e-8f ? System.Numerics.Vector3.Normalize(side) : t.Right;
        Tracks.Print(at + (side * ((_left ? -1f : 1f) * Gauge)), heading, BootSize);
    }
}
