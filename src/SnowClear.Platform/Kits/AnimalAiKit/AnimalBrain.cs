using System.Numerics;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Animation;
using SnowClear.Platform.Runtime.Physics;

namespace SnowClear.Platform.Kits.AnimalAiKit;

/// <summary>
/// The moods of a game animal beside its <see cref="NpcController"/>: calm (patrolling or
/// standing watch as the controller plans, grazing and idling when it stands), alert (head up,
/// watching the hunter it has just seen) and fleeing (running straight away from the hunter or
/// the shot). It hears shots through <see cref="Noises"/> within <see cref="HearingRadius"/>,
/// sees the hunter within <see cref="SightRange"/> and a cone of <see cref="SightAngle"/>
/// degrees (less far when the hunter crouches or stands still), and flees when hurt.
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

    public float HearingRadius = 120f;
    public float SightRange = 70f;

    /// <summary>Full width of the sight cone, degrees.</summary>
    public float SightAngle = 200f;

    /// <summary>Sight range is multiplied by this while the hunter stands still…</summary>
    public float StillFactor = 0.45f;

    /// <summary>…and by this while the hunter crouches (its capsule shorter than standing).</summary>
    public float CrouchFactor = 0.6f;

    /// <summary>Below this speed, metres per second, the hunter counts as standing still.</summary>
    public float StillSpeed = 0.4f;

    /// <summary>A hunter seen closer than this makes it bolt at once, without an alert pause.</summary>
    public float PanicDistance = 18f;

    /// <summary>Seconds it stands alert before it bolts, if it still sees the hunter.</summary>
    public float AlertTime = 1.5f;

    /// <summary>Seconds a flight lasts before it calms down, if nothing new frightens it.</summary>
    public float FleeTime = 12f;

    /// <summary>Layers that block its view of the hunter.</summary>
    public int SightMask = ~HitZone.LayerMask;

    /// <summary>Seconds between grazing and looking up while standing.</summary>
    public float GrazeSpell = 6f;

    public float CrossFade = 0.25f;

    private float _moodTime;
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

    public Mood Current { get; private set; }

    /// <summary>Where the last fright came from.</summary>
    public Vector3 Threat => _threat;

    /// <summary>The clip it asked for last.</summary>
    public string? Clip => _clip;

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
    }

    protected internal override void OnDisable() => Noises.For(Runtime).Forget(this);

    /// <summary>A noise reached it; a loud enough one near enough sends it running from the noise.</summary>
    public void Hear(Vector3 position, float loudness, Transform? source)
    {
        if (!IsActiveAndEnabled || Controller is not { IsActiveAndEnabled: true })
        {
            return;
        }
        float reach = HearingRadius * loudness;
        if (Vector3.DistanceSquared(position, Transform.Position) > reach * reach)
        {
            return;
        }
        Flee(source != null ? source.Position : position);
    }

    /// <summary>Runs away from <paramref name="threat"/>.</summary>
    public void Flee(Vector3 threat)
    {
        _threat = threat;
        Current = Mood.Flee;
        _moodTime = 0f;
        Controller?.FleeFrom(threat);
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
        TrackHunter(dt);

        // Hurt: run from whoever did it (the damage script names the target when it alerts).
        if (c.Damaged && !_wasDamaged)
        {
            Flee(c.Target != null ? c.Target.Position : HunterPosition ?? Transform.Position - Transform.Forward);
        }
        _wasDamaged = c.Damaged;

        bool sees = SeesHunter(out float distance);
        switch (Current)
        {
            case Mood.Calm:
                if (sees)
                {
                    if (distance <= PanicDistance)
                    {
                        Flee(HunterPosition!.Value);
                    }
                    else
                    {
                        Current = Mood.Alert;
                        _moodTime = 0f;
                        c.StopMoving();
                    }
                }
                break;
            case Mood.Alert:
                FaceToward(HunterPosition ?? _threat, dt);
                if (sees && (distance <= PanicDistance || _moodTime >= AlertTime))
                {
                    Flee(HunterPosition!.Value);
                }
                else if (!sees && _moodTime >= AlertTime * 2f)
                {
                    CalmDown();
                }
                break;
            case Mood.Flee:
                if (_moodTime >= FleeTime && !sees)
                {
                    CalmDown();
                }
                else if (Agent is { HasDestination: false })
                {
                    // Reached the end of one flight while still frightened: keep going away.
                    c.FleeFrom(sees ? HunterPosition!.Value : _threat);
                }
                break;
        }
        Animate(dt);
    }

    private void CalmDown()
    {
        Current = Mood.Calm;
        _moodTime = 0f;
        var c = Controller!;
        if (c.WaypointGroup != null && c.WaypointGroup.Count > 0 && !c.StandWatch)
        {
            c.Patrol(c.CurrentWaypoint);
        }
        else
        {
            c.Watch();
        }
    }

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
            // Smoothed over a few frames so one still frame mid-stride does not count as standing.
            _hunterSpeed += (v - _hunterSpeed) * MathF.Min(1f, dt * 4f);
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

    /// <summary>How far it can see the hunter now.</summary>
    public float CurrentSightRange
    {
        get
        {
            float range = SightRange;
            if (_hunterKnown && _hunterSpeed < StillSpeed)
            {
                range *= StillFactor;
            }
            if (HunterNode?.SceneObject.GetComponent<CharacterController>() is { } capsule && _standingHeight > 0f
                && capsule.Height < _standingHeight * 0.8f)
            {
                range *= CrouchFactor;
            }
            return range;
        }
    }

    private bool SeesHunter(out float distance)
    {
        distance = float.PositiveInfinity;
        var h = HunterNode;
        if (h == null || !h.SceneObject.ActiveInHierarchy)
        {
            return false;
        }
        float eye = Controller?.EyeHeight ?? 1.2f;
        Vector3 from = Transform.Position + new Vector3(0f, eye, 0f);
        Vector3 at = h.Position + new Vector3(0f, 1.2f, 0f);
        Vector3 to = at - from;
        distance = to.Length();
        if (distance > CurrentSightRange || distance < 1e-3f)
        {
            return false;
        }
        Vector3 flat = new(to.X, 0f, to.Z);
        Vector3 fwd = new(Transform.Forward.X, 0f, Transform.Forward.Z);
        if (flat.LengthSquared() > 1e-6f && fwd.LengthSquared() > 1e-6f)
        {
            float cos = Vector3.Dot(Vector3.Normalize(flat), Vector3.Normalize(fwd));
            if (cos < MathF.Cos(SightAngle * 0.5f * MathF.PI / 180f))
            {
                return false;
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
                return false;
            }
        }
        return true;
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
            clip = agent.Running && agent.Speed > 3f ? "Run" : "Walk";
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
