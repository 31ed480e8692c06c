using System.Numerics;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Effects;

/// <summary>Spins tyres about local x by a fixed turn per frame, once any instance has started.</summary>
public class rotationScript : Script
{
    /// <summary>Shared by every instance for the whole run.</summary>
    public static bool tyresCheck;

    public int speed;

    protected override void Start() => tyresCheck = true;

    protected override void Update()
    {
        if (tyresCheck)
        {
            // Per frame, not per second: faster frames spin faster.
            Transform.Rotate(new Vector3(speed, 0f, 0f));
        }
    }
}
