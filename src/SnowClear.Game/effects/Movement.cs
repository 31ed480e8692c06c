using System.Numerics;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Effects;

/// <summary>Drifts along its own axes at a steady (3, 3, 3) units per second.</summary>
public class Movement : Script
{
    public Vector3 nMovement;

    protected override void Start() => nMovement = new Vector3(3f, 3f, 3f);

    protected override void Update() => Transform.Translate(nMovement * Time.DeltaTime);
}
