/*
 * Slows scaled time to a twentieth by default; nothing here restores it.
 */
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Flow;

/// <summary>The slow-motion switch.</summary>
public class TimeManager : Script
{
    public float SlowdownFactore = 0.05f;

    public void DoSlowmotion() => Time.TimeScale = SlowdownFactore;
}
