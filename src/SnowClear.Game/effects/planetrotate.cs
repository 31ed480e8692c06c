using System.Numerics;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Effects;

/// <summary>Turns about local z at <see cref="speed"/> degrees per second.</summary>
public class planetrotate : Script
{
    public int speed;

    protected override void Update() => Transform.Rotate(new Vector3(0f, 0f, speed * Time.DeltaTime));
}
