using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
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
    /// The in-place walk the state hash uses finds the same components in the same order as a
    /// plain search, or recorded hashes would disagree: kept objects first, objects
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

    /// <summary>
    /// The camera that draws, the sun and a tag's count are looked up every frame from lists the
    /// scene keeps; each change to what the scene holds must show in the next look-up.
    /// </summary>
    [Fact]
    public void TheEveryFrameFindsFollowEachChangeToTheScene()
    {
        var host = new HeadlessHost();
        var scene = host.Scene;
        var runtime = host.Runtime;
        var first = scene.CreateObject("First");
        first.AddComponent(new Camera { Depth = 0f });
        var sun = scene.CreateObject("Sun").AddComponent<Light>();
        var deer = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            var d = scene.CreateObject("Deer " + i);
            d.Tag = "Deer";
            deer.Add(d);
        }
        void Expect(string camera, Light? light, int herd)
        {
            Assert.Equal(camera, Camera.FindRenderCamera(runtime)?.SceneObject.Name);
            Assert.Same(light, Light.FindSun(runtime));
            Assert.Equal(herd, runtime.CountWithTag("Deer"));
        }

        Expect("First", sun, 3);
        // A camera added to an object already there, and one made with a new object.
        var later = deer[0].AddComponent(new Camera { Depth = 5f });
        Expect("Deer 0", sun, 3);
        scene.CreateObject("Overlay").AddComponent(new Camera { Depth = 9f });
        Expect("Overlay", sun, 3);
        // Tags changed both ways, with nothing joining or leaving the scene.
        deer[1].Tag = SceneObject.Untagged;
        Expect("Overlay", sun, 2);
        scene.CreateObject("Fawn").Tag = "Deer";
        Expect("Overlay", sun, 3);
        // Switched off and on: no list changes, the look-up still skips it.
        deer[2].SetActive(false);
        Expect("Overlay", sun, 2);
        deer[2].SetActive(true);
        // Destroyed: gone once the frame lets it go.
        runtime.Destroy(scene.Objects.First(o => o.Name == "Overlay"));
        runtime.Destroy(sun.SceneObject);
        var noon = scene.CreateObject("Noon").AddComponent<Light>();
        Expect("Overlay", sun, 3);
        host.Step();
        Expect("Deer 0", noon, 3);
        runtime.Destroy(later);
        host.Step();
        Expect("First", noon, 3);
        // Kept for the whole run: found in the run-long scene.
        runtime.DontDestroyOnLoad(deer[0]);
        host.Step();
        Expect("First", noon, 3);
    }
}
