using System.Numerics;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Effects;

/// <summary>Turns about local y at 50 degrees per second.</summary>
public class ObjectRotaion1 : Script
{
    protected override void Update() => Transform.Rotate(new Vector3(0f, 50f * Time.DeltaTime, 0f));
}
