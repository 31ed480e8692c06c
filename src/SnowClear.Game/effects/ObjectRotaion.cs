using System.Numerics;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Effects;

/// <summary>Spins about local z ever faster: each frame's turn is 30 degrees more than the last.</summary>
public class ObjectRotaion : Script
{
    public float rotation;

    protected override void Update()
    {
        Transform.Rotate(new Vector3(0f, 0f, rotation));
        rotation += 30f;
    }
}
