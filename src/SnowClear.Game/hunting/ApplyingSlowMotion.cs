using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Hunting;

/// <summary>Asks for one slow-motion episode when its object starts.</summary>
public class ApplyingSlowMotion : Script
{
    public float delay = 1f;
    public float desiredFreezeDuration = 5f;
    public float desiredTimeScale = 0.5f;

    protected override void Start() => SlowMotion.For(Runtime).AddSlowMotion(desiredFreezeDuration, desiredTimeScale, delay);
}
