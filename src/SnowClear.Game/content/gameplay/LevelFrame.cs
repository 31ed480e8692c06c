using System.Numerics;
using SnowClear.Game.Content.Levels;
using SnowClear.Game.Controls;
using SnowClear.Game.Flow;
using SnowClear.Game.Machines;
using SnowClear.Game.Services;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Kits.SkyEnvironmentSwitcher;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;
using static SnowClear.Game.Content.ModelKit;

namespace SnowClear.Game.Content.Gameplay;

/// <summary>
/// What every level has, whatever its mode: the HUD and dialogs, the weather, and the level flow
/// with its countdown, objectives and briefing. A mode's set is built between <see cref="Begin"/>
/// and <see cref="Finish"/>.
/// </summary>
public sealed class LevelFrame
{
    /// <summary>
    /// What a mode's set hands the frame: its root, the object the dialogs treat as the machine
    /// manager, the canvas they hide, and what PLAY starts besides the flow.
    /// </summary>
    public sealed record ModeSet(SceneObject Root, SceneObject? Manager = null, SceneObject? VehicleCanvas = null, Action? OnPlay = null);

    private LevelFrame(GameplayHud hud, SkyEnvironmentSwitcher weather)
    {
        Hud = hud;
        Weather = weather;
    }

    public GameplayHud Hud { get; }

    /// <summary>The weather picked on the mode screen; a set may swap in its own versions of the looks.</summary>
    public SkyEnvironmentSwitcher Weather { get; }

    public static LevelFrame Begin(Scene scene)
    {
        var hud = GameplayHud.Build(scene);
        var weather = scene.CreateObject("Weather");
        var switcher = weather.AddComponent<SkyEnvironmentSwitcher>();
        weather.AddComponent<ChangeEnviroment>();
        return new LevelFrame(hud, switcher);
    }

    /// <summary>The level flow: play, pause, dialogs, countdown, objectives and the briefing.</summary>
    public void Finish(Scene scene, ModeSet set)
    {
        var hud = Hud;
        var flow = scene.CreateObject("Level flow");
        flow.AddComponent(new AudioSource { IgnorePause = true, PlayOnAwake = false });
        var click = AudioSynth.UiClick("click");
        var dialogs = new GameDialogs
        {
            successPanel = hud.SuccessPanel,
            failedPanel = hud.FailedPanel,
            pausedPanel = hud.PausedPanel,
            ExcavatorManager = set.Manager,
            PauseBtn = hud.PauseButton,
            vehicleCanvas = set.VehicleCanvas,
            buttonSound = click,
            lvlComplete = AudioSynth.Sequence("level complete", [523.25f, 659.25f, 783.99f, 1046.5f], 0.16f),
            lvlFail = AudioSynth.Sequence("level failed", [392f, 329.63f, 261.63f], 0.22f),
        };
        flow.AddComponent(dialogs);
        var gameManager = new GameManager1
        {
            PlayButton = hud.PlayButton,
            ContinueBtn = hud.ContinueButton,
            ratePanel = hud.RatePanel,
            buttonSound = click,
        };
        flow.AddComponent(gameManager);
        flow.AddComponent<FocusPause>();
        var photo = flow.AddComponent<PhotoModeSwitch>();
        flow.AddComponent<GameUI>();
        var limits = LevelCatalog.TimeLimits();
        flow.AddComponent(new TimeController { timecounterText = hud.Clock, TimeUptext = hud.TimeUp, timeToCompleteLevels = limits });

        // The snow-clearing levels have no intro: it ends in their first frame, before the
        // briefing reads the size of the goal.
        var intro = flow.AddComponent(new LevelIntro { Duration = 0f }) as LevelIntro;

        int laidOut = limits.Length;
        var levelRoots = new SceneObject[laidOut];
        var objectives = new ObjectiveCounter.Level[laidOut];
        for (int i = 0; i < laidOut; i++)
        {
            var root = scene.CreateObject($"Level {i}");
            root.SetActive(false);
            levelRoots[i] = root;
            objectives[i] = new ObjectiveCounter.Level { All = [Goal(scene, root, LevelCatalog.Get(i))] };
        }
        flow.AddComponent(new ObjectiveCounter { AllObjectives = objectives, toFade = hud.Fade, levelIntro = intro });
        flow.AddComponent(new LevelManger { ActiveLevels = levelRoots, textStatment = hud.Briefing, texttarget = hud.Counter });

        var b = hud.Buttons;
        b["play"].OnClick.AddListener(() =>
        {
            hud.PlayButton.SetActive(false);
            set.OnPlay?.Invoke();
            gameManager.StartGame();
        });
        b["pause"].OnClick.AddListener(gameManager.OnTapPause);
        b["resume"].OnClick.AddListener(gameManager.OnTapResume);
        b["pause photo"].OnClick.AddListener(photo.OnTapPhoto);
        // The pause panel's Restart and Home ask first; LevelScreens binds them.
        foreach (var key in new[] { "success restart", "failed restart" })
        {
            b[key].OnClick.AddListener(gameManager.OnTapRestart);
        }
        foreach (var key in new[] { "success home", "failed home" })
        {
            b[key].OnClick.AddListener(gameManager.OnTapMain);
        }
        b["next"].OnClick.AddListener(gameManager.OnTapNext);
        b["rate"].OnClick.AddListener(() =>
        {
            gameManager.OnRated();
            if (VornikAds.HasLiveInstance)
            {
                VornikAds.Instance?.RateUs();
            }
        });
        b["later"].OnClick.AddListener(gameManager.OnLater);
        LevelScreens.Build(scene, hud, flow, gameManager);
    }

    /// <summary>
    /// A level's goal: its site checkpoint if it has one, then as many steps as the level counts
    /// (loads, the unloading, kills), all counted on the objective counter.
    /// </summary>
    private static ObjectiveCounter.Objective Goal(Scene scene, SceneObject levelRoot, LevelRecord level)
    {
        var steps = new List<ObjectiveCounter.AssociatedObject>();
        if (level.Checkpoint is { } at)
        {
            steps.Add(new ObjectiveCounter.AssociatedObject { AObject = Checkpoint(scene, levelRoot, at) });
        }
        while (steps.Count < level.GoalSteps)
        {
            steps.Add(new ObjectiveCounter.AssociatedObject { AObject = Node(scene, $"Step {steps.Count}", levelRoot, Vector3.Zero) });
        }
        return new ObjectiveCounter.Objective { type = ObjectiveCounter.ObjectiveTypes.Kill, AsociatedObjects = [.. steps] };
    }

    private static SceneObject Checkpoint(Scene scene, SceneObject levelRoot, Vector3 at)
    {
        var gate = Node(scene, "Site checkpoint", levelRoot, at + new Vector3(0f, 2f, 0f));
        gate.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(8f, 4f, 8f) });
        gate.AddComponent<Checkpoint>();
        var marker = new Material("Checkpoint", new Color(0.2f, 0.85f, 0.35f, 0.28f));
        Part(scene, "Marker", gate, Meshes.UnitCylinder, marker, new Vector3(0f, -1.9f, 0f), scale: new Vector3(8f, 0.2f, 8f));
        MarkerColour.Checkpoint(gate, marker);
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2f;
            Part(scene, "Flag pole", gate, Meshes.UnitCylinder, marker, new Vector3(MathF.Cos(a) * 4f, 0f, MathF.Sin(a) * 4f), scale: new Vector3(0.15f, 4f, 0.15f));
        }
        gate.SetActive(false);
        return gate;
    }
}
