using System.Numerics;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Hunting;

/// <summary>Switches the range's cube launcher on while the player stands within reach of the bench.</summary>
public sealed class RangeStation : Script
{
    public FPSCubeShooter? Launcher;
    public float Radius = 3f;
    private Transform? _player;

    protected override void Start() => _player = FindWithTag("Player")?.Transform;

    protected override void Update()
    {
        if (Launcher == null || _player == null)
        {
            return;
        }
        var d = _player.Position - Transform.Position;
        bool near = new Vector2(d.X, d.Z).LengthSquared() <= Radius * Radius;
        if (Launcher.Enabled != near)
        {
            Launcher.Enabled = near;
        }
    }
}
