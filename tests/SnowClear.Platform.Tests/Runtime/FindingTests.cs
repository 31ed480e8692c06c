using SnowClear.Platform.Runtime;
using SnowClear.Testing;

namespace SnowClear.Platform.Tests.Runtime;

public class FindingTests
{
    private sealed class Marker : Script
    {
    }

    private sealed class Other : Script
    {
    }

    /// <summary>
    /// The in-place walk the state hash uses finds the same components in the same order as the
    /// list it replaces, or recorded hashes would no longer agree: kept objects first, objects
    /// with two markers, with none, switched off, a child, and a marker removed.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EachOfTypeWalksWhatFindObjectsOfTypeFinds(bool includeInactive)
    {
        var host = TestHost.With(s =>
        {
            var two = s.CreateObject("Two");
            two.AddComponent<Marker>();
            two.AddComponent<Other>();
            two.AddComponent<Marker>();
            s.CreateObject("None").AddComponent<Other>();
            var off = s.CreateObject("Off");
            off.AddComponent<Marker>();
            off.SetActive(false);
            s.CreateObject("Child", two).AddComponent<Marker>();
            var removed = s.CreateObject("Removed");
            s.Runtime.Destroy(removed.AddComponent<Marker>());
            removed.AddComponent<Marker>();
            var kept = s.CreateObject("Kept");
            kept.AddComponent<Marker>();
            s.Runtime.DontDestroyOnLoad(kept);
        });
        host.Step();

        var walked = new List<Marker>();
        foreach (var m in host.Runtime.EachOfType<Marker>(includeInactive))
        {
            walked.Add(m);
        }
        var found = host.Runtime.FindObjectsOfType<Marker>(includeInactive);
        Assert.Equal(includeInactive ? 6 : 5, found.Count);
        Assert.Equal(found, walked);
    }
}
