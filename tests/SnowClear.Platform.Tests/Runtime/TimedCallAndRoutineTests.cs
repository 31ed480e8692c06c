/*
 * Covers what scripts do over time: calls scheduled by method name, coroutines and scene loads in
 * the background. Each test lets a script schedule work, moves the headless host forward by steps
 * or seconds, and reads counters the script keeps. Timing margins matter, because the checks rely
 * on which due times fall inside each run.
 */
using System.Collections;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;
using SnowClear.Testing;

namespace SnowClear.Platform.Tests.Runtime;

public class TimedCallAndRoutineTests
{
    private sealed class Waiter : Script
    {
        public int Calls;
        public int RoutineSteps;
        public bool RoutineFinished;

        public void Fire() => Calls++;

        public IEnumerator WaitTwice()
        {
            RoutineSteps++;
            yield return new WaitForSeconds(1f);
            RoutineSteps++;
            yield return new WaitForSeconds(1f);
            RoutineFinished = true;
        }
    }

    /// <summary>
    /// The scene callback assigns the script while the host is being built, and one step is run so
    /// that tests schedule their work on a scene that is already running.
    /// </summary>
    private static (HeadlessHost Host, Waiter W) Make()
    {
        Waiter? w = null;
        var host = TestHost.With(s => w = s.CreateObject("W").AddComponent<Waiter>());
        host.Step();
        return (host, w!);
    }

    [Fact]
    public void TimeScaleZeroHoldsTimedCallsAndRoutines()
    {
        var (host, w) = Make();
        w.Invoke(nameof(Waiter.Fire), 0.5f);
        w.StartCoroutine(w.WaitTwice());
        host.Runtime.Time.TimeScale = 0f;
        // Time passes for the host but not for the scaled clock, so neither the 0.5 s call nor the
        // first 1 s wait comes due.
        host.RunSeconds(5f);
        Assert.Equal(0, w.Calls);
        Assert.Equal(1, w.RoutineSteps);

        host.Runtime.Time.TimeScale = 1f;
        host.RunSeconds(0.6f);
        Assert.Equal(1, w.Calls);
        // The two runs add up to 2.7 s of scaled time, enough for both 1 s waits.
        host.RunSeconds(2.1f);
        Assert.True(w.RoutineFinished);
    }

    [Fact]
    public void TimedCallsSurviveAnInactiveObjectButRoutinesStop()
    {
        var (host, w) = Make();
        w.Invoke(nameof(Waiter.Fire), 0.5f);
        var routine = w.StartCoroutine(w.WaitTwice());
        w.SceneObject.SetActive(false);
        host.RunSeconds(3f);
        Assert.Equal(1, w.Calls);
        Assert.True(routine.IsDone);
        Assert.False(w.RoutineFinished);
        // StartCoroutine runs the body up to its first yield at once, which gives the single step.
        // Deactivating the object then ends the routine for good, while the timed call still
        // fires.
        Assert.Equal(1, w.RoutineSteps);
    }

    [Fact]
    public void RepeatingCallsRunUntilCancelledAndEndWithTheirScript()
    {
        var (host, w) = Make();
        w.InvokeRepeating(nameof(Waiter.Fire), 0.1f, 0.25f);
        // Stops between the fourth call at 0.85 s and the fifth, due at 1.1 s, so small frame
        // rounding cannot change the count.
        host.RunSeconds(1.05f);
        // At 0.1, 0.35, 0.6, 0.85 s.
        Assert.Equal(4, w.Calls);
        Assert.True(w.IsInvoking(nameof(Waiter.Fire)));
        w.CancelInvoke(nameof(Waiter.Fire));
        host.RunSeconds(1f);
        Assert.Equal(4, w.Calls);

        w.Invoke(nameof(Waiter.Fire), 0.5f);
        host.Runtime.Destroy(w.SceneObject);
        host.RunSeconds(1f);
        Assert.Equal(4, w.Calls);
        // The pending entry must be gone from the queue, not merely skipped when it comes due.
        Assert.Equal(0, host.Runtime.TimedCalls.PendingCount);
    }

    [Fact]
    public void UnknownTimedCallIsLoggedNotThrown()
    {
        var (host, w) = Make();
        w.Invoke("NoSuchMethod", 0f);
        host.Step();
        Assert.Contains(host.Errors(), e => e.Contains("NoSuchMethod"));
    }

    private sealed class Loader : Script
    {
        public SceneLoadOperation? Op;
        public List<float> Progress = [];
        public bool Resumed;

        public IEnumerator LoadNext()
        {
            Op = Scenes.LoadSceneAsync(1);
            // Set before the first yield, so the load cannot activate the scene early. Progress
            // then stops at 0.9, which is what ends the loop below.
            Op.AllowSceneActivation = false;
            while (Op.Progress < 0.9f)
            {
                Progress.Add(Op.Progress);
                yield return null;
            }
            Progress.Add(Op.Progress);
            yield return new WaitForSeconds(0.5f);
            Op.AllowSceneActivation = true;
            yield return Op;
            Resumed = true;
        }
    }

    [Fact]
    public void BackgroundLoadHoldsAtNinetyPercentUntilActivationIsAllowed()
    {
        Loader? loader = null;
        var host = TestHost.WithScenes(
            s =>
            {
                var o = s.CreateObject("Loader");
                loader = o.AddComponent<Loader>();
                // The routine runs on this object, so it has to outlive the switch to the second
                // scene or Resumed would never be set.
                s.Runtime.DontDestroyOnLoad(o);
            },
            s => s.CreateObject("Level"));
        host.Step();
        loader!.StartCoroutine(loader.LoadNext());
        // The steps must be enough to reach 0.9 yet end within the routine's 0.5 s wait, so the
        // load is seen while still held.
        host.Step(10);
        Assert.Equal("Scene0", host.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(0.9f, loader.Op!.Progress);
        Assert.False(loader.Op.IsDone);

        Assert.True(host.RunUntil(() => loader.Resumed, 120));
        Assert.Equal("Scene1", host.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(1, host.Runtime.Scenes.ActiveSceneIndex);
        Assert.Equal(1f, loader.Op.Progress);
        Assert.Equal(0f, loader.Progress[0]);
        Assert.NotNull(host.Runtime.FindObject("Level"));
    }
}

public class PreparedTimedCallTests
{
    private sealed class Scooper : Script
    {
        public int Calls;

        public void Off() => Calls++;

        /// <summary>
        /// Adds 10 where Off adds 1, so a total of 11 shows that each ran exactly once.
        /// </summary>
        public void Blink() => Calls += 10;
    }

    [Fact]
    public void ACallPreparedAtLoadIsScheduledAndRunInPlayWithoutAllocating()
    {
        Scooper? w = null;
        var host = TestHost.With(s => w = s.CreateObject("W").AddComponent<Scooper>());
        host.Step();
        w!.PrepareInvoke(nameof(Scooper.Off));
        w.PrepareInvoke(nameof(Scooper.Blink));
        // Only the two Invoke calls fall between the readings; preparation comes before them and
        // the step after. The counter is per thread, so work on other threads does not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Invoke(nameof(Scooper.Off), 0f);
        w.Invoke(nameof(Scooper.Blink), 0f);
        long scheduled = GC.GetAllocatedBytesForCurrentThread() - before;
        host.Step();
        Assert.Equal(11, w.Calls);
        Assert.Equal(0, scheduled);
    }
}
