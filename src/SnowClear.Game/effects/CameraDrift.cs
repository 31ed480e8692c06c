/*
 * Rotates the offset between the starting position and Center about the vertical axis, always from
 * the stored start, so rounding errors cannot build up.
 */
using System.Numerics;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Effects;

/// <summary>Swings the camera slowly to and fro across the yard.</summary>
public sealed class CameraDrift : Script
{
    public Vector3 Center;
    private Vector3 _start;

    protected override void Start() => _start = Transform.Position;

    protected override void LateUpdate()
    {
        // Peaks at 0.35 radians, about 20 degrees either side; a full cycle takes 2π / 0.12, about
        // 52 seconds.
        float a = MathF.Sin(Time.Time * 0.12f) * 0.35f;
        var offset = _start - Center;
        Transform.Position = Center + new Vector3((offset.X * MathF.Cos(a)) - (offset.Z * MathF.Sin(a)), offset.Y, (offset.X * MathF.Sin(a)) + (offset.Z * MathF.Cos(a)));
        Transform.LookAt(Center);
    }
}
