using System.Numerics;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Animation;
using SnowClear.Platform.Runtime.Physics;

namespace SnowClear.Platform.Kits.AnimalAiKit;

/// <summary>
/// The moods of a game animal beside its <see cref="NpcController"/>, in stages. Calm: it grazes,
/// looks up now and then and, with a <see cref="RoamRadius"/>, walks slowly from one grazing spot
/// to the next, keeping to its <see cref="Herd"/>. Alert: something half-seen or heard (the
/// hunter's steps, a far shot) makes it raise its head and look that way for 1–3 s. Fleeing: a
/// hunter seen clearly, a shot within <see cref="HearingRadius"/>, a wound or a herd mate bolting
/// sends it running, the herd together, along a heading clear of steep ground; stuck for
/// <see cref="StuckTime"/> seconds, it takes another. How far it sees depends on the hunter's
/// stance (crouched or standing), his movement and the light (night and snowfall see less).
/// Animations "Walk", "Run", "Idle", "Graze" and "Alert" go through the clip player.
/// </summary>
public sealed class AnimalBrain : Script
{
    public enum Mood
    {
        Calm,
        Alert,
        Flee,
    }

    public NpcController? Controller;

    /// <summary>The model's clip player; found in the hierarchy when empty.</summary>
    public AnimationPlayer? Clips;

    /// <summary>The hunter; the object tagged "Player" when empty.</summary>
    public Transform? Hunter;

    /// <summary>The animals it keeps with; none for a loner.</summary>
    public Herd? Herd;

    public float HearingRadius = 120f;

    /// <summary>A shot this many times farther than <see cref="HearingRadius"/> still makes it look up.</summary>
    public float FarShotFactor = 1.6f;

    /// <summary>How far it clearly sees a standing hunter who walks, in daylight.</summary>
    public float SightRange = 70f;

    /// <summary>Beyond the clear sight range and within this multiple of it, the hunter is only half-seen: it grows alert.</summary>
    public float HalfSeenFactor = 1.35f;

    /// <summary>Full width of the sight cone, degrees.</summary>
    public float SightAngle = 200f;

    /// <summary>Sight range is multiplied by this while the hunter stands still…</summary>
    public float StillFactor = 0.45f;

    /// <summary>…by this while the hunter crouches (its capsule shorter than standing)…</summary>
    public float CrouchFactor = 0.6f;

    /// <summary>…and by this while he runs.</summary>
    public float RunFactor = 1.25f;

    /// <summary>Below this speed, metres per second, the hunter counts as standing still.</summary>
    public float StillSpeed = 0.4f;

    /// <summary>Above this speed the hunter counts as running.</summary>
    public float RunSpeed = 5f;

    /// <summary>Faster than this the hunter was moved, not walking: it is not counted.</summary>
    public float MaxHunterSpeed = 20f;

    /// <summary>A running hunter's steps are heard this far; a walking one's a third of it, a crouching one's not at all.</summary>
    public float FootfallHearing = 30f;

    /// <summary>Night sees this share of the day's range at the least.</summary>
    public float NightSight = 0.3f;

    /// <summary>Ambient light (luminance × intensity) at which it sees its full range.</summary>
    public float DaylightLevel = 0.45f;

    /// <summary>Share of the range that falling snow at full strength takes away.</summary>
    public float SnowfallDimming = 0.35f;

    /// <summary>Seconds it stands alert, drawn between these, before it grazes again.</summary>
    public float AlertMin = 1f;
    public float AlertMax = 3f;

    /// <summary>Seconds a flight lasts before it calms down, if nothing new frightens it.</summary>
    public float FleeTime = 12f;

    /// <summary>Moving less than a metre for this long, it takes another heading.</summary>
    public float StuckTime = 2f;

    /// <summary>Layers that block its view of the hunter.</summary>
    public int SightMask = ~HitZone.LayerMask;

    /// <summary>Seconds between grazing and looking up while standing.</summary>
    public float GrazeSpell = 6f;

    /// <summary>How far from home (or its herd's spot) it wanders to graze; 0 keeps it where it is put.</summary>
    public float RoamRadius;

    /// <summary>Seconds it grazes on one spot before it walks to the next, drawn between these.</summary>
    public float RoamPauseMin = 6f;
    public float RoamPauseMax = 20f;

    public float CrossFade = 0.25f;

    /// <summary>Above this speed (m/s) and not running, an animal with a "Trot" clip trots.</summary>
    public float TrotSpeed = 2.2f;

    private float _moodTime;
    private float _alertFor;
    private float _standTime;
    private Vector3 _threat;
    private Vector3 _hunterLast;
    private float _hunterSpeed;
    private bool _hunterKnown;
    private float _standingHeight;
    private string? _clip;
    private bool _wasDamaged;
    private float _nextHunterSearch = float.NegativeInfinity;
    private List<RaycastHit> _sightHits = [];
    private bool _homeSet;
    private Vector3 _home;
    private bool _roaming;
    private float _roamAt;
    private float _stuckClock;
    private Vector3 _stuckFrom;

    public Mood Current { get; private set; }

    /// <summary>Where the last fright came from.</summary>
    public Vector3 Threat => _threat;

    /// <summary>What it looks at while alert.</summary>
    public Vector3 Focus { get; private set; }

    /// <summary>The clip it asked for last.</summary>
    public string? Clip => _clip;

    /// <summary>Times it has taken another heading because it was stuck.</summary>
    public int Reroutes { get; private set; }

    private INavAgent? Agent => Controller?.NavAgent;

    protected internal override Component CloneForTemplate()
    {
        var copy = (AnimalBrain)base.CloneForTemplate();
        copy._sightHits = CopyList(_sightHits);
        return copy;
    }

    protected internal override void Awake()
    {
        Controller ??= SceneObject.GetComponent<NpcController>();
        Clips ??= SceneObject.GetComponentInChildren<AnimationPlayer>();
        // Room for what a look through the woods hits, made at load rather than at the first look.
        _sightHits.Capacity = Math.Max(_sightHits.Capacity, 16);
    }

    protected internal override void OnEnable()
    {
        Noises.For(Runtime).Listen(this);
        Current = Mood.Calm;
        _moodTime = 0f;
        _standTime = 0f;
        _clip = null;
        _hunterKnown = false;
        _wasDamaged = false;
        _homeSet = false;
        _roaming = false;
        _roamAt = float.NegativeInfinity;
    }

    protected internal override void OnDisable()
    {
        Noises.For(Runtime).Forget(this);
        // Out of play (dead, cleaned up, lying wounded): the herd goes on without it, and the
        // pool's next use of this animal is a newcomer, not a member walking back to its old herd.
        Herd?.Remove(this);
    }

    /// <summary>A noise reached it: near enough, it runs from the noise; a little farther, it looks up.</summary>
    public void Hear(Vector3 position, float loudness, Transform? source)
    {
        if (!IsActiveAndEnabled || Controller is not { IsActiveAndEnabled: true })
        {
            return;
        }
        float reach = HearingRadius * loudness;
        float d2 = Vector3.DistanceSquared(position, Transform.Position);
        if (d2 <= reach * reach)
        {
            Flee(source != null ? source.Position : position);
        }
        else if (Current == Mood.Calm && d2 <= reach * reach * FarShotFactor * FarShotFactor)
        {
            BecomeAlert(position);
        }
    }

    /// <summary>Runs away from <paramref name="threat"/>, and its herd with it.</summary>
    public void Flee(Vector3 threat) => Flee(threat, alarmHerd: true);

    /// <summary>Runs away from <paramref name="threat"/>; the herd bolts too when <paramref name="alarmHerd"/>.</summary>
    public void Flee(Vector3 threat, bool alarmHerd)
    {
        _threat = threat;
        Current = Mood.Flee;
        _moodTime = 0f;
        _roaming = false;
        ResetStuck();
        var c = Controller;
        if (c == null)
        {
            return;
        }
        Vector3 pos = Transform.Position;
        Vector3 target;
        if (Herd != null)
        {
            // One way for the whole herd; each keeps its place in the group.
            Vector3 offset = pos - Herd.Centre;
            offset.Y = 0f;
            if (offset.LengthSquared() > 64f)
            {
                offset = Vector3.Normalize(offset) * 8f;
            }
            target = Herd.FleeTarget(this, threat, Time.Time) + offset;
        }
        else
        {
            target = ClearFlight(pos, threat);
        }
        c.FleeTo(target);
        if (alarmHerd)
        {
            Herd?.Alarm(this, threat);
        }
    }

    /// <summary>
    /// A point <see cref="NpcController.FleeDistance"/> metres from <paramref name="from"/>, away
    /// from <paramref name="threat"/>, along the straightest heading whose ground is not too steep
    /// and stays inside the walking area.
    /// </summary>
    public Vector3 ClearFlight(Vector3 from, Vector3 threat)
    {
        Vector3 away = from - threat;
        away.Y = 0f;
        if (away.LengthSquared() < 1e-6f)
        {
            away = -Transform.Forward;
            away.Y = 0f;
        }
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitZ;
        float length = Controller?.FleeDistance ?? 60f;
        var walker = Agent as TerrainAgent;
        if (walker == null)
        {
            return from + (away * length);
        }
        foreach (float deg in s_fleeOffsets)
        {
            Vector3 dir = Vector3.Transform(away, Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg * MathF.PI / 180f));
            if (PathClear(walker, from, dir, length))
            {
                return from + (dir * length);
            }
        }
        return from + (away * length);
    }

    private static readonly float[] s_fleeOffsets = [0f, 25f, -25f, 50f, -50f, 75f, -75f, 100f, -100f, 130f, -130f];

    private static bool PathClear(TerrainAgent walker, Vector3 from, Vector3 dir, float length)
    {
        Vector3 prev = from;
        for (float d = 5f; d <= length + 0.01f; d += 5f)
        {
            Vector3 p = from + (dir * d);
            if (!walker.Walkable(prev, p))
            {
                return false;
            }
            prev = p;
        }
        return true;
    }

    protected internal override void Update()
    {
        var c = Controller;
        if (c == null || !c.IsActiveAndEnabled)
        {
            return;
        }
        float dt = Time.DeltaTime;
        _moodTime += dt;
        if (!_homeSet)
        {
            _homeSet = true;
            _home = Transform.Position;
        }
        TrackHunter(dt);

        // Hurt: run from whoever did it (the damage script names the target when it alerts).
        if (c.Damaged && !_wasDamaged)
        {
            Flee(c.Target != null ? c.Target.Position : HunterPosition ?? Transform.Position - Transform.Forward);
        }
        _wasDamaged = c.Damaged;

        var seen = Sees(out _);
        switch (Current)
        {
            case Mood.Calm:
                if (seen == Sight.Clear)
                {
                    Flee(HunterPosition!.Value);
                }
                else if (seen == Sight.Half || HearsSteps())
                {
                    BecomeAlert(HunterPosition!.Value);
                }
                else
                {
                    Roam(c, dt);
                }
                break;
            case Mood.Alert:
                FaceToward(Focus, dt);
                if (seen == Sight.Clear)
                {
                    Flee(HunterPosition!.Value);
                }
                else if (_moodTime >= _alertFor)
                {
                    if (seen == Sight.Half)
                    {
                        // Still something there: keep looking.
                        BecomeAlert(HunterPosition!.Value);
                    }
                    else
                    {
                        CalmDown();
                    }
                }
                break;
            case Mood.Flee:
                if (_moodTime >= FleeTime && seen != Sight.Clear)
                {
                    CalmDown();
                }
                else if (Agent is { HasDestination: false })
                {
                    // Reached the end of one flight while still frightened: keep going away.
                    c.FleeTo(ClearFlight(Transform.Position, seen == Sight.Clear ? HunterPosition!.Value : _threat));
                    ResetStuck();
                }
                else if (Stuck(dt))
                {
                    c.FleeTo(OtherHeading());
                }
                break;
        }
        Animate(dt);
    }

    private void BecomeAlert(Vector3 toward)
    {
        if (Current == Mood.Flee)
        {
            return;
        }
        if (Current != Mood.Alert)
        {
            Controller?.StopMoving();
            _roaming = false;
        }
        Current = Mood.Alert;
        Focus = toward;
        _moodTime = 0f;
        _alertFor = Random.Range(AlertMin, AlertMax);
    }

    private void CalmDown()
    {
        bool wasFleeing = Current == Mood.Flee;
        Current = Mood.Calm;
        _moodTime = 0f;
        var c = Controller!;
        if (wasFleeing)
        {
            // It grazes where the flight ended, not back where it was frightened.
            _home = Transform.Position;
            if (Herd != null && !Herd.AnyFleeing)
            {
                Herd.Settle(Time.Time, Random.Range(RoamPauseMin, RoamPauseMax));
            }
        }
        _roaming = false;
        _roamAt = Time.Time + Random.Range(RoamPauseMin, RoamPauseMax);
        if (c.WaypointGroup != null && c.WaypointGroup.Count > 0 && !c.StandWatch)
        {
            c.Patrol(c.CurrentWaypoint);
        }
        else
        {
            c.Watch();
        }
    }

    /// <summary>Calm and left to itself: graze a while, then walk slowly to another spot near the herd.</summary>
    private void Roam(NpcController c, float dt)
    {
        if (RoamRadius <= 0f || c.Current is NpcController.Plan.Patrol || Agent is not { } agent)
        {
            return;
        }
        float now = Time.Time;
        if (_roaming)
        {
            if (!agent.HasDestination)
            {
                _roaming = false;
                _roamAt = now + Random.Range(RoamPauseMin, RoamPauseMax);
            }
            else if (Stuck(dt))
            {
                _roaming = false;
                _roamAt = now;
            }
            return;
        }
        if (agent.HasDestination)
        {
            // Sent somewhere by someone else: it gets there before it picks its own next spot.
            return;
        }
        if (float.IsNegativeInfinity(_roamAt))
        {
            // A fresh animal grazes a little before its first walk, each its own while.
            _roamAt = now + Random.Range(0f, RoamPauseMax * 0.5f);
        }
        Vector3 centre = _home;
        float spread = RoamRadius;
        bool strayed = false;
        if (Herd != null)
        {
            if (float.IsNaN(Herd.NextMove))
            {
                // A new herd grazes where it was put for a while first.
                Herd.NextMove = now + Random.Range(RoamPauseMax, RoamPauseMax * 2.5f);
            }
            else if (now >= Herd.NextMove)
            {
                Herd.Spot = PickSpot(Herd.Home, Herd.Radius);
                Herd.NextMove = now + Random.Range(RoamPauseMax, RoamPauseMax * 2.5f);
            }
            centre = Herd.Spot;
            spread = MathF.Min(RoamRadius, 6f);
            strayed = Vector3.DistanceSquared(Transform.Position, centre) > 14f * 14f;
        }
        if (now < _roamAt && !strayed)
        {
            return;
        }
        c.GoToPosition(PickSpot(centre, spread), false);
        _roaming = true;
        ResetStuck();
    }

    private Vector3 PickSpot(Vector3 centre, float radius)
    {
        var walker = Agent as TerrainAgent;
        Vector3 pos = Transform.Position;
        for (int i = 0; i < 6; i++)
        {
            float a = Random.Range(0f, MathF.PI * 2f);
            float r = radius * MathF.Sqrt(Random.Value);
            Vector3 p = centre + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            if (walker == null || (walker.InsideArea(p) && walker.Walkable(p, p)))
            {
                return p;
            }
        }
        return pos;
    }

    private void ResetStuck()
    {
        _stuckClock = 0f;
        _stuckFrom = Transform.Position;
    }

    /// <summary>True once every <see cref="StuckTime"/> seconds in which it moved less than a metre while going somewhere.</summary>
    private bool Stuck(float dt)
    {
        _stuckClock += dt;
        if (_stuckClock < StuckTime)
        {
            return false;
        }
        Vector3 moved = Transform.Position - _stuckFrom;
        moved.Y = 0f;
        bool stuck = moved.LengthSquared() < 1f;
        ResetStuck();
        if (stuck)
        {
            Reroutes++;
        }
        return stuck;
    }

    /// <summary>A new way out for a stuck flight: well to one side of the way it tried, still away from the threat.</summary>
    private Vector3 OtherHeading()
    {
        Vector3 pos = Transform.Position;
        Vector3 tried = (Controller?.Destination ?? pos) - pos;
        tried.Y = 0f;
        if (tried.LengthSquared() < 1e-6f)
        {
            tried = Transform.Forward with { Y = 0f };
        }
        tried = tried.LengthSquared() > 1e-6f ? Vector3.Normalize(tried) : Vector3.UnitZ;
        float side = Random.Value < 0.5f ? -1f : 1f;
        float length = (Controller?.FleeDistance ?? 60f) * 0.6f;
        var walker = Agent as TerrainAgent;
        foreach (float deg in s_stuckTurns)
        {
            Vector3 dir = Vector3.Transform(tried, Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * deg * MathF.PI / 180f));
            if (walker == null || PathClear(walker, pos, dir, 10f))
            {
                return pos + (dir * length);
            }
            side = -side;
        }
        return pos - (tried * length);
    }

    private static readonly float[] s_stuckTurns = [70f, 70f, 110f, 110f, 150f];

    private Vector3? HunterPosition => HunterNode?.Position;

    private Transform? HunterNode
    {
        get
        {
            // The search walks every object of the scene: without a hunter, look again only now and then.
            if (!Hunter.IsAlive() && Time.Time >= _nextHunterSearch)
            {
                _nextHunterSearch = Time.Time + 1f;
                Hunter = FindWithTag("Player")?.Transform;
            }
            return Hunter.IsAlive() ? Hunter : null;
        }
    }

    private void TrackHunter(float dt)
    {
        var h = HunterNode;
        if (h == null || dt <= 0f)
        {
            return;
        }
        Vector3 p = h.Position;
        if (_hunterKnown)
        {
            float v = Vector3.Distance(new Vector3(p.X, 0f, p.Z), new Vector3(_hunterLast.X, 0f, _hunterLast.Z)) / dt;
            // Smoothed over a few frames so one still frame mid-stride does not count as standing;
            // a jump no walker makes (the hunter put at his start) is no movement to see.
            if (v <= MaxHunterSpeed)
            {
                _hunterSpeed += (v - _hunterSpeed) * MathF.Min(1f, dt * 4f);
            }
        }
        else
        {
            _hunterSpeed = 0f;
        }
        _hunterLast = p;
        _hunterKnown = true;
        if (h.SceneObject.GetComponent<CharacterController>() is { } capsule)
        {
            _standingHeight = MathF.Max(_standingHeight, capsule.Height);
        }
    }

    private bool HunterCrouches
        => HunterNode?.SceneObject.GetComponent<CharacterController>() is { } capsule && _standingHeight > 0f
            && capsule.Height < _standingHeight * 0.8f;

    /// <summary>How much of its daylight sight the light leaves it: less at night and in falling snow.</summary>
    public float LightFactor
    {
        get
        {
            var env = Runtime.Rendering;
            var a = env.AmbientColor;
            float level = ((0.3f * a.R) + (0.59f * a.G) + (0.11f * a.B)) * env.AmbientIntensity;
            float f = Math.Clamp(level / MathF.Max(1e-3f, DaylightLevel), NightSight, 1f);
            if (env.Snowfall)
            {
                f *= 1f - (SnowfallDimming * Math.Clamp(env.SnowStrength, 0f, 1f));
            }
            return f;
        }
    }

    /// <summary>How far it clearly sees the hunter now.</summary>
    public float CurrentSightRange
    {
        get
        {
            float range = SightRange * LightFactor;
            if (_hunterKnown && _hunterSpeed < StillSpeed)
            {
                range *= StillFactor;
            }
            else if (_hunterKnown && _hunterSpeed > RunSpeed)
            {
                range *= RunFactor;
            }
            if (HunterCrouches)
            {
                range *= CrouchFactor;
            }
            return range;
        }
    }

    private enum Sight
    {
        None,
        Half,
        Clear,
    }

    /// <summary>Whether it hears the hunter's steps: running from farther, walking only near, crouching never.</summary>
    private bool HearsSteps()
    {
        var h = HunterNode;
        if (h == null || HearingRadius <= 0f || !_hunterKnown || _hunterSpeed < StillSpeed || HunterCrouches)
        {
            return false;
        }
        float reach = _hunterSpeed > RunSpeed ? FootfallHearing : FootfallHearing / 3f;
        return Vector3.DistanceSquared(h.Position, Transform.Position) <= reach * reach;
    }

    private Sight Sees(out float distance)
    {
        distance = float.PositiveInfinity;
        var h = HunterNode;
        if (h == null || !h.SceneObject.ActiveInHierarchy)
        {
            return Sight.None;
        }
        float eye = Controller?.EyeHeight ?? 1.2f;
        Vector3 from = Transform.Position + new Vector3(0f, eye, 0f);
        Vector3 at = h.Position + new Vector3(0f, HunterCrouches ? 0.8f : 1.2f, 0f);
        Vector3 to = at - from;
        distance = to.Length();
        float clear = CurrentSightRange;
        if (distance > clear * HalfSeenFactor || distance < 1e-3f)
        {
            return Sight.None;
        }
        Vector3 flat = new(to.X, 0f, to.Z);
        Vector3 fwd = new(Transform.Forward.X, 0f, Transform.Forward.Z);
        if (flat.LengthSquared() > 1e-6f && fwd.LengthSquared() > 1e-6f)
        {
            float cos = Vector3.Dot(Vector3.Normalize(flat), Vector3.Normalize(fwd));
            if (cos < MathF.Cos(SightAngle * 0.5f * MathF.PI / 180f))
            {
                return Sight.None;
            }
        }
        // Trees, rocks and the lie of the land hide the hunter; its own body and the deer's do not.
        _sightHits.Clear();
        Physics.RaycastAll(from, to / distance, _sightHits, distance, SightMask);
        foreach (var hit in _sightHits)
        {
            var t = hit.Collider.Transform;
            if (!t.IsChildOf(h) && !t.IsChildOf(Transform))
            {
                return Sight.None;
            }
        }
        return distance <= clear ? Sight.Clear : Sight.Half;
    }

    private void FaceToward(Vector3 point, float dt)
    {
        Vector3 d = point - Transform.Position;
        if (d.X * d.X + d.Z * d.Z < 1e-6f)
        {
            return;
        }
        float want = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        Transform.Rotation = Rotations.Euler(0f, Mathf.MoveTowardsAngle(Transform.EulerAngles.Y, want, 180f * dt), 0f);
    }

    private void Animate(float dt)
    {
        var agent = Agent;
        string clip;
        if (Current == Mood.Alert)
        {
            clip = "Alert";
            _standTime = 0f;
        }
        else if (agent != null && agent.Speed > 0.2f)
        {
            clip = agent.Running && agent.Speed > 3f ? "Run" : agent.Speed > TrotSpeed && Clips?.GetClip("Trot") != null ? "Trot" : "Walk";
            _standTime = 0f;
        }
        else
        {
            _standTime += dt;
            // Standing calm: heads down to graze, up now and then to look about.
            clip = Current == Mood.Calm && ((int)(_standTime / MathF.Max(0.5f, GrazeSpell)) % 3) != 2 ? "Graze" : "Idle";
        }
        Play(clip);
    }

    private void Play(string clip)
    {
        if (clip == _clip)
        {
            return;
        }
        _clip = clip;
        if (Clips != null && Clips.GetClip(clip) != null)
        {
            Clips.CrossFade(clip, CrossFade);
        }
    }
}
