using System.Reflection;

namespace SnowClear.Platform.Runtime;

public sealed partial class GameRuntime
{
    public void Frame(float realDelta, Action? draw = null)
    {
        Photo.BeforeInput(realDelta);
        Input.BeginFrame(InputSource);
        if (Photo.RunFrame(realDelta))
        {
            // A photo break: nothing plays, not even the clock; the frame only draws.
            LastFrameSimulated = false;
            draw?.Invoke();
            Input.EndFrame();
            return;
        }
        LastFrameSimulated = true;
        FrameObserver?.InputRead(realDelta);
        for (int k = 0; k < _systems.Count; k++)
        {
            _systems[k].InputRead();
        }
        Time.Advance(realDelta);

        int steps = Time.TakeFixedSteps();
        for (int i = 0; i < steps; i++)
        {
            Time.InFixedStep = true;
            RunStarts();
            CallAll(Phase.FixedUpdate);
            for (int k = 0; k < _systems.Count; k++)
            {
                _systems[k].FixedStep(Time.FixedDeltaTime);
            }
            Time.InFixedStep = false;
        }
        FlushDestroys();

        RunStarts();
        CallAll(Phase.Update);
        TimedCalls.RunDue();
        QueueDueDelayedDestroys();
        Routines.RunPass();
        CallAll(Phase.LateUpdate);
        FlushDestroys();

        // By index: a system may be made on first use inside another's call (a canvas shown by a trigger).
        for (int k = 0; k < _systems.Count; k++)
        {
            _systems[k].BeforeGui();
        }
        CallAll(Phase.OnGUI);
        for (int k = 0; k < _systems.Count; k++)
        {
            _systems[k].AfterGui();
        }
        FlushDestroys();

        draw?.Invoke();
        Input.EndFrame();
        FrameObserver?.FrameSimulated();
        Scenes.ApplyPending();
        Time.EndFrame();
    }

    /// <summary>Ends the run: every live script hears of it once.</summary>
    public void Shutdown()
    {
        foreach (var s in _scripts.ToArray())
        {
            if (s.Awoken && !s.IsDestroyed && Has(s, Calls.Quit))
            {
                Call(s, Phase.ApplicationQuit);
            }
        }
        QuitRequested = true;
    }

    private void RunStarts()
    {
        for (int i = 0; i < _scripts.Count; i++)
        {
            var s = _scripts[i];
            if (!s.Started && s.EnableCalled && !s.Destroyed)
            {
                s.Started = true;
                if (Has(s, Calls.Start))
                {
                    Call(s, Phase.Start);
                }
            }
        }
    }

    // The every-frame calls, in the order of their lists.
    private static readonly Calls[] PassCalls = [Calls.Update, Calls.LateUpdate, Calls.FixedUpdate, Calls.OnGui];

    private void CallAll(Phase phase)
    {
        var scripts = _scriptsByCall[phase switch
        {
            Phase.Update => 0,
            Phase.LateUpdate => 1,
            Phase.FixedUpdate => 2,
            _ => 3,
        }];
        // Scripts made during the pass wait for the next one.
        int count = scripts.Count;
        for (int i = 0; i < count && i < scripts.Count; i++)
        {
            var s = scripts[i];
            if (s.Started && s.EnableCalled && !s.Destroyed)
            {
                Call(s, phase);
            }
        }
    }

    private void Call(Script s, Phase phase)
    {
        try
        {
            switch (phase)
            {
                case Phase.Start: s.Start(); break;
                case Phase.Update: s.Update(); break;
                case Phase.LateUpdate: s.LateUpdate(); break;
                case Phase.FixedUpdate: s.FixedUpdate(); break;
                case Phase.OnGUI: s.OnGUI(); break;
                case Phase.ApplicationQuit: s.OnApplicationQuit(); break;
            }
        }
        catch (Exception e) when (!RethrowScriptErrors)
        {
            ReportError(s, phase.ToString(), e);
        }
    }

    /// <summary>Runs a callback into game code; a failure is logged (or rethrown in tests) and the game goes on.</summary>
    public void RunGuarded(Component owner, string what, Action action)
    {
        try
        {
            action();
        }
        catch (TargetInvocationException e) when (!RethrowScriptErrors && e.InnerException != null)
        {
            ReportError(owner, what, e.InnerException);
        }
        catch (Exception e) when (!RethrowScriptErrors)
        {
            ReportError(owner, what, e);
        }
    }

    /// <summary>As <see cref="RunGuarded(Component, string, Action)"/>, with the callback's state passed in so a hot path allocates no closure.</summary>
    public void RunGuarded<TState>(Component owner, string what, TState state, Action<TState> action)
    {
        try
        {
            action(state);
        }
        catch (TargetInvocationException e) when (!RethrowScriptErrors && e.InnerException != null)
        {
            ReportError(owner, what, e.InnerException);
        }
        catch (Exception e) when (!RethrowScriptErrors)
        {
            ReportError(owner, what, e);
        }
    }

    private void ReportError(Component owner, string what, Exception e)
        => Log.Error($"{owner.GetType().Name} on '{owner.SceneObject?.Name}' failed in {what}: {e.GetType().Name}: {e.Message}");
}
