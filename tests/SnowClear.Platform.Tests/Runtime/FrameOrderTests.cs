/*
 * Checks the order in which the runtime calls scripts, using small scripts that write into a
 * journal or count their calls. Each test builds a scene in a callback, steps the host a known
 * number of frames and compares what was written or counted. Recorders in one scene share one
 * list, so the order of its entries is the order of calls across scripts. The later tests cover
 * inactive, disabled, destroyed, inherited, hidden and throwing scripts.
 */
using System.Collections;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;
using SnowClear.Testing;

namespace SnowClear.Platform.Tests.Runtime;

public class FrameOrderTests
{
    /// <summary>Writes every call it gets into a shared journal.</summary>
    private sealed class Recorder : Script
    {
        /// <summary>
        /// Replaced by the test's shared list after AddComponent returns; entries written before
        /// that would land in this private list and be missed.
        /// </summary>
        public List<string> Journal = [];
        public string Label = "";

        protected internal override void Awake() => Journal.Add(Label + ".Awake");
        protected internal override void OnEnable() => Journal.Add(Label + ".OnEnable");
        protected internal override void Start()
        {
            Journal.Add(Label + ".Start");
            // A delay of zero does not run the method here: Timed is expected after the Updates of
            // this same frame.
            Invoke(nameof(Timed), 0f);
            // The routine runs at once up to its first yield, which is why RoutineStart follows
            // this script's Start and precedes the next script's Start.
            StartCoroutine(Body());
        }

        protected internal override void FixedUpdate() => Journal.Add(Label + ".FixedUpdate");
        protected internal override void Update() => Journal.Add(Label + ".Update");
        protected internal override void LateUpdate() => Journal.Add(Label + ".LateUpdate");
        protected internal override void OnGUI() => Journal.Add(Label + ".OnGUI");
        protected internal override void OnDisable() => Journal.Add(Label + ".OnDisable");
        protected internal override void OnDestroy() => Journal.Add(Label + ".OnDestroy");

        private void Timed() => Journal.Add(Label + ".Timed");

        private IEnumerator Body()
        {
            Journal.Add(Label + ".RoutineStart");
            yield return null;
            Journal.Add(Label + ".RoutineResumed");
        }
    }

    [Fact]
    public void OneFrameRunsThePhasesInOrderAndScriptsInCreationOrder()
    {
        var journal = new List<string>();
        var host = TestHost.With(scene =>
        {
            foreach (var label in new[] { "A", "B" })
            {
                var r = scene.CreateObject(label).AddComponent<Recorder>();
                // Label and journal are set after the component is added, yet the Awake entries
                // below carry them, so waking waits until the builder has returned.
                r.Label = label;
                r.Journal = journal;
            }
        });
        Assert.Equal(["A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable"], journal);

        // 0.02 s fixed step, frames of 1/60 s: the first frame owes no physics step, the second one.
        journal.Clear();
        host.Step();
        Assert.Equal(
            ["A.Start", "A.RoutineStart", "B.Start", "B.RoutineStart", "A.Update", "B.Update",
             "A.Timed", "B.Timed", "A.LateUpdate", "B.LateUpdate", "A.OnGUI", "B.OnGUI"],
            journal);

        journal.Clear();
        // Two frames make 0.0333 s, enough for one 0.02 s step with 0.0133 s left over. Start and
        // Timed do not come again, and the routine resumes between Update and LateUpdate.
        host.Step();
        Assert.Equal(
            ["A.FixedUpdate", "B.FixedUpdate", "A.Update", "B.Update", "A.RoutineResumed", "B.RoutineResumed",
             "A.LateUpdate", "B.LateUpdate", "A.OnGUI", "B.OnGUI"],
            journal);
    }

    [Fact]
    public void InactiveObjectGetsNoCallsUntilActivatedThenEnableAndStartPrecedeUpdate()
    {
        var journal = new List<string>();
        SceneObject? obj = null;
        var host = TestHost.With(scene =>
        {
            obj = scene.CreateObject("Sleeper");
            // Switched off before the script is added, so not even Awake may run.
            obj.SetActive(false);
            var r = obj.AddComponent<Recorder>();
            r.Label = "S";
            r.Journal = journal;
        });
        host.Step(5);
        Assert.Empty(journal);

        obj!.SetActive(true);
        // Activation calls Awake and OnEnable right away, outside a frame; Start waits for the
        // next step.
        Assert.Equal(["S.Awake", "S.OnEnable"], journal);
        host.Step();
        // Index 2 is the first entry after Awake and OnEnable.
        Assert.Equal("S.Start", journal[2]);
        Assert.True(journal.IndexOf("S.Start") < journal.IndexOf("S.Update"));

        journal.Clear();
        obj.SetActive(false);
        host.Step(3);
        Assert.Equal(["S.OnDisable"], journal);
    }

    [Fact]
    public void DisabledScriptGetsNoFrameCallsButKeepsItsStartForLater()
    {
        var journal = new List<string>();
        Recorder? r = null;
        var host = TestHost.With(scene =>
        {
            r = scene.CreateObject("X").AddComponent<Recorder>();
            r.Label = "X";
            r.Journal = journal;
            // Disabling the script, unlike deactivating its object, still lets Awake through; only
            // OnEnable and the frame calls are held back.
            r.Enabled = false;
        });
        host.Step(3);
        Assert.Equal(["X.Awake"], journal);
        r!.Enabled = true;
        host.Step();
        // Only the first three entries are compared, because the same frame goes on to write
        // Update and the later phases.
        Assert.Equal(["X.Awake", "X.OnEnable", "X.Start"], journal.Take(3));
    }

    [Fact]
    public void DestroyIsAppliedAtTheEndOfThePhaseAndDelayedDestroyWaitsOnScaledTime()
    {
        var journal = new List<string>();
        SceneObject? a = null, b = null;
        var host = TestHost.With(scene =>
        {
            a = scene.CreateObject("A");
            var ra = a.AddComponent<Recorder>();
            ra.Label = "A";
            ra.Journal = journal;
            b = scene.CreateObject("B");
            // The script sits on a child of B, so its OnDestroy shows that destroying the parent
            // takes the child along.
            var child = scene.CreateObject("child", b);
            var rb = child.AddComponent<Recorder>();
            rb.Label = "Bc";
            rb.Journal = journal;
        });
        host.Step();
        host.Runtime.Destroy(a);
        // Destroy only queues the object; it stays alive until a frame runs.
        Assert.False(a!.IsDestroyed);
        host.Runtime.Destroy(b, 1f);
        journal.Clear();
        host.Step();
        Assert.True(a.IsDestroyed);
        Assert.Contains("A.OnDestroy", journal);
        Assert.Null(host.Runtime.FindObject("A"));

        // Three real seconds at time scale 0 add nothing to the scaled clock, so the 1 s delay is
        // not used up.
        host.Runtime.Time.TimeScale = 0f;
        host.RunSeconds(3f);
        Assert.False(b!.IsDestroyed);
        host.Runtime.Time.TimeScale = 1f;
        // One frame of about 0.017 s has counted already; 1.1 s more takes the total past the 1 s
        // delay.
        host.RunSeconds(1.1f);
        Assert.True(b.IsDestroyed);
        Assert.True(b.Transform.GetChild(0).SceneObject.IsDestroyed);
        Assert.Contains("Bc.OnDestroy", journal);
    }

    private abstract class Counting : Script
    {
        public int Updates;

        protected internal override void Update() => Updates++;
    }

    /// <summary>Overrides nothing itself: its calls come from the class above.</summary>
    private sealed class Heir : Counting;

    /// <summary>A method of the same name that overrides nothing is no call.</summary>
    private sealed class Hider : Script
    {
        public int Updates;

        /// <summary>
        /// Declared with new, this method does not override Script.Update, so a call made through
        /// the base class never reaches it.
        /// </summary>
        public new void Update() => Updates++;
    }

    [Fact]
    public void ACallReachesAScriptThroughTheClassThatOverridesItAndOnlyThen()
    {
        Heir heir = null!;
        Hider hider = null!;
        var host = TestHost.With(scene =>
        {
            heir = scene.CreateObject("Heir").AddComponent<Heir>();
            hider = scene.CreateObject("Hider").AddComponent<Hider>();
        });
        host.Step(3);
        Assert.Equal(3, heir.Updates);
        Assert.Equal(0, hider.Updates);
    }

    private sealed class Thrower : Script
    {
        public int Updates;

        protected internal override void Update()
        {
            // Counted before the throw, so the total shows that the script is still called in the
            // frames after its failure.
            Updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void AFailingScriptIsLoggedAndTheFrameGoesOnWhenNotRethrowing()
    {
        // With rethrowing off, the exception goes to the log instead of out of Step, and three
        // frames give three errors.
        var host = new HeadlessHost([new SceneDefinition("S", s => s.CreateObject("T").AddComponent<Thrower>())], rethrowScriptErrors: false);
        host.Load(0);
        host.Step(3);
        var t = host.Runtime.FindObjectOfType<Thrower>()!;
        Assert.Equal(3, t.Updates);
        Assert.Equal(3, host.Errors().Count(e => e.Contains("boom")));
    }
}
