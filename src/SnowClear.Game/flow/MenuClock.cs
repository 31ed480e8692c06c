using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Flow;

/// <summary>Menus run at full speed whatever the last level left behind (a dialog leaves 0).</summary>
public sealed class MenuClock : Script
{
    protected override void Awake() => Time.TimeScale = 1f;
}
