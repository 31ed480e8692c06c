/*
 * Checks how scenes are switched: a load is only requested, carried out at the end of the frame,
 * and refused or abandoned without harming the running scene. A marker script records whether it
 * was woken and destroyed. The last tests cover objects kept across loads, including one that its
 * builder moves to the persistent scene before it has woken.
 */
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;
using SnowClear.Testing;

namespace SnowClear.Platform.Tests.Runtime;

public class SceneLoaderTests
{
    private sealed class Marker : Script
    {
        public bool WasDestroyed;
        public bool Woke;

        protected internal override void Awake() => Woke = true;

        protected internal override void OnDestroy() => WasDestroyed = true;
    }

    [Fact]
    public void LoadByNameSwitchesAtTheEndOfTheFrameAndDestroysTheOldScene()
    {
        var host = TestHost.WithScenes(s => s.CreateObject("Old").AddComponent<Marker>(), s => s.CreateObject("New"));
        // The marker is fetched before the switch, because afterwards a search no longer finds it;
        // the reference still shows whether OnDestroy ran.
        var marker = host.Runtime.FindObjectOfType<Marker>()!;
        host.Runtime.Scenes.LoadScene("Scene1");
        // The request alone changes nothing, so code running in this frame still sees the old
        // scene.
        Assert.Equal(0, host.Runtime.Scenes.ActiveSceneIndex);
        host.Step();
        Assert.Equal(1, host.Runtime.Scenes.ActiveSceneIndex);
        Assert.True(marker.WasDestroyed);
        Assert.Null(host.Runtime.FindObject("Old"));
        Assert.NotNull(host.Runtime.FindObject("New"));
    }

    [Theory]
    [InlineData("Nowhere", -1)]
    [InlineData(null, 7)]
    [InlineData(null, -2)]
    public void UnknownSceneLogsAnErrorAndKeepsTheCurrentScene(string? name, int index)
    {
        // Only index 0 exists, so 7 and -2 lie outside on either side. The name case does not use
        // its index.
        var host = TestHost.WithScenes(s => s.CreateObject("Here"));
        if (name != null)
        {
            host.Runtime.Scenes.LoadScene(name);
            // The asynchronous load reports its failure at once, before a frame runs.
            Assert.True(host.Runtime.Scenes.LoadSceneAsync(name).Failed);
        }
        else
        {
            host.Runtime.Scenes.LoadScene(index);
            Assert.True(host.Runtime.Scenes.LoadSceneAsync(index).Failed);
        }
        host.Step(2);
        Assert.Equal("Scene0", host.Runtime.Scenes.ActiveSceneName);
        Assert.NotNull(host.Runtime.FindObject("Here"));
        Assert.NotEmpty(host.Errors());
    }

    [Fact]
    public void ABuilderThatThrowsLeavesTheCurrentSceneRunning()
    {
        // Errors are not rethrown here, so the builder's exception ends in the log, where the test
        // can read it.
        var host = new HeadlessHost(
            [new SceneDefinition("Good", s => s.CreateObject("Here")), new SceneDefinition("Bad", _ => throw new InvalidOperationException("broken level"))],
            rethrowScriptErrors: false);
        host.Load(0);
        host.Runtime.Scenes.LoadScene("Bad");
        host.Step();
        Assert.Equal("Good", host.Runtime.Scenes.ActiveSceneName);
        Assert.Contains(host.Errors(), e => e.Contains("broken level"));
    }

    [Fact]
    public void ObjectsKeptAcrossLoadsSurviveAndAreFoundInTheNextScene()
    {
        var host = TestHost.WithScenes(
            s =>
            {
                var keeper = s.CreateObject("Keeper");
                keeper.Tag = "ExcavatorManager";
                // Called while the scene is still being built.
                s.Runtime.DontDestroyOnLoad(keeper);
            },
            s => s.CreateObject("Level"));
        host.Runtime.Scenes.LoadScene(1);
        host.Step();
        Assert.NotNull(host.Runtime.FindWithTag("ExcavatorManager"));
    }

    [Fact]
    public void AnObjectKeptAcrossLoadsByItsBuilderStillWakesUp()
    {
        Marker? kept = null;
        var host = TestHost.WithScenes(s =>
        {
            var o = s.CreateObject("Keeper");
            kept = o.AddComponent<Marker>();
            s.Runtime.DontDestroyOnLoad(o);
        });
        // Waking must not depend on the object still being in the scene that was built, since it
        // has already moved by then.
        Assert.True(kept!.Woke);
        host.Step();
        Assert.Same(kept, host.Runtime.FindObjectOfType<Marker>());
        // The script is also still registered with the runtime, so it can get its frame calls.
        Assert.Contains(kept, host.Runtime.Scripts);
        Assert.Equal(host.Runtime.PersistentScene, kept.SceneObject.Scene);
    }
}
