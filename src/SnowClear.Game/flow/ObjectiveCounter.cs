/*
 * Runs a level as a list of objectives, with Progress as the index of the current one. The intro's
 * Ended event starts the first objective; after that, EnemyKilled or Progressed finishes the
 * current one through Complete. Complete moves Progress on at once, but the scene objects change
 * later, when the fade driven by Update reaches full alpha and calls SwitchObjective. After the
 * last objective there is no fade, and GameManager1 is told of the success instead.
 */
using SnowClear.Game.State;
using SnowClear.Platform.Kits.BulletCamKit;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Flow;

/// <summary>
/// Counts each level's objectives: the kills (or completed steps) the current one still needs, a
/// fade between objectives, and success through the level flow after the last one.
/// </summary>
public class ObjectiveCounter : Script
{
    /// <summary>
    /// Kill alone is treated differently here: it is counted down through Enemies. The others end
    /// through Progressed.
    /// </summary>
    public enum ObjectiveTypes
    {
        Secure = 0,
        Kill = 1,
        Rescue = 2,
    }

    public sealed class AssociatedObject
    {
        /// <summary>
        /// Read when the fade switches to a following objective, so the last objective's objects
        /// are not hidden by it.
        /// </summary>
        public bool DisableOnNext;
        public SceneObject? AObject;
    }

    public sealed class Objective
    {
        public ObjectiveTypes type;
        public AssociatedObject[] AsociatedObjects = [];
    }

    public sealed class Level
    {
        public Objective[] All = [];
    }

    public static ObjectiveCounter? instance;

    public Level[] AllObjectives = [];
    public Image? toFade;
    public int currentLevel;
    public bool Started;
    public int Progress;
    /// <summary>
    /// Kills left, taken from the length of a Kill objective's object list: each entry counts as
    /// one enemy, even one whose AObject is null.
    /// </summary>
    public int Enemies;
    public Text? lastcheckpointtext;
    public bool fading;
    public bool fadeIn;
    public bool fadeOut;

    /// <summary>The shooter kit's level intro whose end starts the objectives (scene data).</summary>
    public LevelIntro? levelIntro;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        Started = false;
        currentLevel = GlobalScripts.CurrLevelIndex;
        // A kill's re-check three seconds on, made ready with the level.
        PrepareInvoke(nameof(setcheck));
        if (levelIntro != null)
        {
            levelIntro.Ended += InitObjeiveMech;
        }
    }

    protected override void OnDestroy()
    {
        if (levelIntro != null)
        {
            levelIntro.Ended -= InitObjeiveMech;
        }
    }

    /// <summary>
    /// The uint casts turn a negative index into a huge number, so one comparison rejects both
    /// ends: -1 becomes 4294967295 and gives an empty list.
    /// </summary>
    private Objective[] Objectives => (uint)currentLevel < (uint)AllObjectives.Length ? AllObjectives[currentLevel].All : [];

    /// <summary>
    /// Null once Progress has passed the last objective, or when the level has none.
    /// </summary>
    private Objective? Current => (uint)Progress < (uint)Objectives.Length ? Objectives[Progress] : null;

    public void InitObjeiveMech()
    {
        Started = true;
        Progress = 0;
        var first = Current;
        if (first == null)
        {
            return;
        }
        if (first.type == ObjectiveTypes.Kill)
        {
            Enemies = first.AsociatedObjects.Length;
        }
        foreach (var a in first.AsociatedObjects)
        {
            a.AObject?.SetActive(true);
        }
    }

    public void EnemyKilled()
    {
        // Scheduled before the type test, so a kill outside a Kill objective also sets ImpactReady
        // again.
        Invoke(nameof(setcheck), 3f);
        if (Current is not { type: ObjectiveTypes.Kill })
        {
            return;
        }
        Enemies -= 1;
        if (Enemies > 0)
        {
            return;
        }
        Complete(activateOverlay: false);
    }

    /// <summary>
    /// Ends the current objective whatever its type, without looking at Enemies.
    /// </summary>
    public void Progressed() => Complete(activateOverlay: true);

    private void Complete(bool activateOverlay)
    {
        Progress += 1;
        level_caseScenerio();
        // With three objectives, the third completion makes Progress 3, and success follows in
        // five seconds.
        if (Progress >= Objectives.Length)
        {
            GameManager1.instance?.OnSuccessAfter(5f);
            return;
        }
        if (activateOverlay)
        {
            toFade?.SceneObject.SetActive(true);
        }
        fading = true;
        fadeIn = true;
        fadeOut = false;
    }

    /// <summary>
    /// Alpha changes by one per second, so each half of the fade from 0 to 1 and back takes about a
    /// second. The switch happens at full alpha, between the halves, and needs toFade to be set.
    /// </summary>
    protected override void Update()
    {
        if (!Started || !fading || toFade == null)
        {
            return;
        }
        var c = toFade.Color;
        if (fadeIn)
        {
            if (c.A < 1f)
            {
                toFade.Color = c.WithAlpha(c.A + Time.DeltaTime);
            }
            else
            {
                fadeIn = false;
                fadeOut = true;
                SwitchObjective();
            }
        }
        else if (fadeOut)
        {
            if (c.A > 0f)
            {
                toFade.Color = c.WithAlpha(c.A - Time.DeltaTime);
            }
            else
            {
                fadeOut = fading = fadeIn = false;
                toFade.SceneObject.SetActive(false);
            }
        }
    }

    private void SwitchObjective()
    {
        // Progress has already moved on, so the finished objective is at Progress - 1. Hiding
        // comes before showing, so an object listed in both objectives ends up active.
        var all = Objectives;
        if (Progress - 1 >= 0 && Progress - 1 < all.Length)
        {
            foreach (var a in all[Progress - 1].AsociatedObjects)
            {
                if (a.DisableOnNext)
                {
                    a.AObject?.SetActive(false);
                }
            }
        }
        var next = Current;
        if (next == null)
        {
            return;
        }
        foreach (var a in next.AsociatedObjects)
        {
            a.AObject?.SetActive(true);
        }
        if (next.type == ObjectiveTypes.Kill)
        {
            Enemies = next.AsociatedObjects.Length;
        }
    }

    public void level_caseScenerio()
    {
        if (currentLevel == 0)
        {
            Log.Info("Current " + Progress);
        }
    }

    /// <summary>
    /// The text is set at once, but its parent is shown after 3 seconds and hidden at 15, about 12
    /// seconds on screen.
    /// </summary>
    public void checklastobjective(string text)
    {
        if (lastcheckpointtext != null)
        {
            lastcheckpointtext.Content = text;
        }
        Invoke(nameof(on_highlightedtext), 3f);
        Invoke(nameof(off_highlightedtext), 15f);
    }

    public void settextontext(string? settext = null)
    {
        if (lastcheckpointtext != null)
        {
            lastcheckpointtext.Content = settext ?? "";
        }
        Invoke(nameof(on_highlightedtext), 0.1f);
        Invoke(nameof(off_highlightedtext), 5f);
    }

    public void on_highlightedtext() => lastcheckpointtext?.Transform.Parent?.SceneObject.SetActive(true);

    public void off_highlightedtext() => lastcheckpointtext?.Transform.Parent?.SceneObject.SetActive(false);

    public void setcheck() => BulletImpact.ImpactReady = true;
}
