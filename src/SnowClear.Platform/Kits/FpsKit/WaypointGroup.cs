using SnowClear.Platform.Runtime;

namespace SnowClear.Platform.Kits.FpsKit;

/// <summary>A patrol route: its child nodes in order, or the ones listed.</summary>
public sealed class WaypointGroup : Script
{
    /// <summary>The route; when empty, the group's children in order.</summary>
    public Transform[] Waypoints = [];

    public int Count => Waypoints.Length > 0 ? Waypoints.Length : Transform.ChildCount;

    public Transform? Get(int index)
    {
        int n = Count;
        if (n == 0)
        {
            return null;
        }
        int i = ((index % n) + n) % n;
        return Waypoints.Length > 0 ? Waypoints[i] : Transform.GetChild(i);
    }
}
