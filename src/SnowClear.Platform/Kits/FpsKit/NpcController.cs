using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Animation;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Platform.Runtime.Physics;

namespace SnowClear.Platform.Kits.FpsKit;

/// <summary>
/// An NPC's brain stem: who it is after (hunting the player, alerted by damage, its target and
/// faction), where it goes (patrol along a waypoint group, stand watch, go to a point walking or
/// running, flee) through its <see cref="INavAgent"/>, and the switches a death throws (agent,
/// animator, attack, the controller itself). Senses and the animal's own moods live in the
/// animal's brain beside it; hit points live in its damage script.
/// </summary>
public sealed class NpcController : Script
{
    /// <summary>What a fresh NPC writes to the log when it stands on nothing it can walk.</summary>
    public const string NoGroundWarning = "NPC has no walkable ground under it and leaves play: ";

    public enum Plan
    {
        None,
        Watch,
        Patrol,
        GoTo,
        Flee,
    }

    // Who it is after.
    public bool HuntPlayer;
    public bool Damaged;
    public bool IgnoreFire;
    public Transform? Target;
    public float TargetEyeHeight;
    public NpcController? TargetNpc;
    public bool PlayerAttacked;
    public int Faction = 1;
    public float EyeHeight = 1.2f;

    /// <summary>Set while the player stands close behind the NPC, where a blow does most harm.</summary>
    public bool PlayerIsBehind;

    /// <summary>Game time of the last hit taken; minus infinity before any.</summary>
    public float LastAttackTime = float.NegativeInfinity;

    /// <summary>Behind means within this many metres and outside the NPC's front half-circle.</summary>
    public float BehindDistance = 3f;

    // What it drives.
    public AudioSource? Voice;

    /// <summary>The mover; a script that is an <see cref="INavAgent"/>. Found on the object when empty.</summary>
    public Script? Agent;

    /// <summary>The clip player or animator of the model; found in the object's hierarchy when empty.</summary>
    public Script? Animator;

    public NpcAttack? Attack;

    /// <summary>The NPC's colliders; all colliders of its hierarchy when left empty.</summary>
    public Collider[] Colliders = [];

    /// <summary>The player's walker capsule; the object tagged "Player" when empty.</summary>
    public CharacterController? PlayerWalker;

    /// <summary>The player's current weapon; a blow from behind counts when it is an <see cref="IMeleeWeapon"/> mid-swing.</summary>
    public Component? PlayerWeapon;

    // Spawning and the route.
    public bool Spawned;
    public INpcSpawner? Spawner;
    public WaypointGroup? WaypointGroup;
    public int FirstWaypoint;

    /// <summary>Walks the route without stopping; otherwise it lingers <see cref="WaypointPause"/> seconds at each waypoint.</summary>
    public bool WalkOnPatrol;
    public float WaypointPause = 8f;
    public bool StandWatch;

    /// <summary>Metres from a waypoint that count as reached.</summary>
    public float WaypointRadius = 2f;

    /// <summary>How far one flight takes it from what it flees.</summary>
    public float FleeDistance = 60f;

    private int _waypoint;
    private bool _started;
    private float _pauseLeft;
    private Transform? _player;
    private float _nextPlayerSearch = float.NegativeInfinity;

    public Plan Current { get; private set; }

    public INavAgent? NavAgent => Agent as INavAgent;

    /// <summary>The waypoint it is walking to on patrol.</summary>
    public int CurrentWaypoint => _waypoint;

    public bool LifeStarted => _started;

    /// <summary>Where it goes now: the agent's destination, when it has one.</summary>
    public Vector3 Destination { get; private set; }

    protected internal override void Awake()
    {
        Agent ??= SceneObject.GetComponent<INavAgent>() as Script;
        Animator ??= (Script?)SceneObject.GetComponentInChildren<AnimationPlayer>() ?? SceneObject.GetComponentInChildren<Animator>();
        Attack ??= SceneObject.GetComponent<NpcAttack>();
        if (Colliders.Length == 0)
        {
            Colliders = [.. SceneObject.GetComponentsInChildren<Collider>(true)];
        }
    }

    protected internal override void Start()
    {
        // A spawner starts its NPCs itself; one placed in the scene starts on its own.
        if (!_started && !Spawned)
        {
            StartLife();
        }
    }

    /// <summary>A pooled NPC comes back with a clean slate: nothing alerted it yet in this life.</summary>
    protected internal override void OnEnable()
    {
        Damaged = false;
        PlayerAttacked = false;
        Target = null;
        TargetNpc = null;
        TargetEyeHeight = 0f;
        PlayerIsBehind = false;
        LastAttackTime = float.NegativeInfinity;
    }

    protected internal override void OnDisable()
    {
        _started = false;
        Current = Plan.None;
    }

    /// <summary>
    /// Start of life: joins the NPC registry, then hunts the player, patrols from
    /// <see cref="FirstWaypoint"/> of its group, or stands watch. A fresh NPC with no ground to
    /// walk writes the warning and leaves play: destroyed after 3 s when made outright, handed
    /// back to its pool otherwise.
    /// </summary>
    public void StartLife()
    {
        _started = true;
        var agent = NavAgent;
        if (agent == null || !agent.HasGround())
        {
            Log.Warning(NoGroundWarning + Name);
            var removal = SceneObject.GetComponent<INpcRemoval>();
            if (removal is { IsInstantiated: true })
            {
                Destroy(SceneObject, 3f);
            }
            else
            {
                removal?.RemoveFromPlay();
                SceneObject.SetActive(false);
            }
            return;
        }
        NpcRegistry.For(Runtime).Register(this);
        var player = PlayerNode;
        if (HuntPlayer && player != null)
        {
            GoToPosition(player.Position, true);
        }
        else if (!StandWatch && WaypointGroup != null && WaypointGroup.Count > 0)
        {
            Patrol(FirstWaypoint);
        }
        else
        {
            Watch();
        }
    }

    /// <summary>Walks (or runs) the patrol route, beginning at waypoint <paramref name="first"/>.</summary>
    public void Patrol(int first)
    {
        if (WaypointGroup == null || WaypointGroup.Count == 0)
        {
            Watch();
            return;
        }
        _waypoint = ((first % WaypointGroup.Count) + WaypointGroup.Count) % WaypointGroup.Count;
        Current = Plan.Patrol;
        _pauseLeft = 0f;
        HeadFor(WaypointGroup.Get(_waypoint)!.Position, false);
    }

    /// <summary>Stands where it is, looking about.</summary>
    public void Watch()
    {
        Current = Plan.Watch;
        NavAgent?.Stop();
    }

    /// <summary>Goes to <paramref name="position"/>, running when <paramref name="run"/>.</summary>
    public void GoToPosition(Vector3 position, bool run)
    {
        Current = Plan.GoTo;
        HeadFor(position, run);
    }

    /// <summary>Runs <see cref="FleeDistance"/> metres straight away from <paramref name="threat"/>.</summary>
    public void FleeFrom(Vector3 threat)
    {
        Vector3 away = Transform.Position - threat;
        away.Y = 0f;
        if (away.LengthSquared() < 1e-6f)
        {
            away = -Transform.Forward;
            away.Y = 0f;
        }
        away = Vector3.Normalize(away);
        Current = Plan.Flee;
        HeadFor(Transform.Position + (away * FleeDistance), true);
    }

    /// <summary>Runs to <paramref name="destination"/>, a flight its brain chose.</summary>
    public void FleeTo(Vector3 destination)
    {
        Current = Plan.Flee;
        HeadFor(destination, true);
    }

    /// <summary>Stops the agent and forgets the plan.</summary>
    public void StopMoving()
    {
        Current = Plan.None;
        NavAgent?.Stop();
    }

    /// <summary>Stops every routine and timed call the controller runs.</summary>
    public void StopAllRoutines()
    {
        StopAllCoroutines();
        CancelInvoke();
    }

    public void SetAgentEnabled(bool on)
    {
        if (Agent != null)
        {
            Agent.Enabled = on;
        }
    }

    public void SetAnimatorEnabled(bool on)
    {
        if (Animator != null)
        {
            Animator.Enabled = on;
        }
    }

    public void SetAttackEnabled(bool on)
    {
        if (Attack != null)
        {
            Attack.Enabled = on;
        }
    }

    /// <summary>Whether the player's weapon is swinging a blow now.</summary>
    public bool PlayerMeleeActive => PlayerWeapon is IMeleeWeapon m && (m.MeleeSwingDelay > 0f || m.MeleeActive);

    /// <summary>The player's walker, found by the "Player" tag when not set.</summary>
    public CharacterController? Walker
    {
        get
        {
            if (!PlayerWalker.IsAlive())
            {
                PlayerWalker = PlayerNode?.SceneObject.GetComponent<CharacterController>();
            }
            return PlayerWalker;
        }
    }

    /// <summary>The player, looked up by tag; a scene without one is searched again only now and then, as the search walks every object.</summary>
    private Transform? PlayerNode
    {
        get
        {
            if (PlayerWalker.IsAlive())
            {
                return PlayerWalker!.Transform;
            }
            if (!_player.IsAlive() && Time.Time >= _nextPlayerSearch)
            {
                _nextPlayerSearch = Time.Time + 1f;
                _player = FindWithTag("Player")?.Transform;
            }
            return _player.IsAlive() ? _player : null;
        }
    }

    protected internal override void Update()
    {
        UpdateBehind();
        if (Current == Plan.Patrol && WaypointGroup != null && WaypointGroup.Count > 0 && NavAgent is { } agent)
        {
            StepPatrol(agent);
        }
        else if (Current is Plan.GoTo or Plan.Flee && NavAgent is { HasDestination: false })
        {
            Current = Plan.None;
        }
    }

    private void StepPatrol(INavAgent agent)
    {
        if (_pauseLeft > 0f)
        {
            _pauseLeft -= Time.DeltaTime;
            if (_pauseLeft <= 0f)
            {
                NextWaypoint();
            }
            return;
        }
        if (agent.HasDestination && agent.RemainingDistance > WaypointRadius)
        {
            return;
        }
        if (WalkOnPatrol || WaypointPause <= 0f)
        {
            NextWaypoint();
            return;
        }
        agent.Stop();
        _pauseLeft = WaypointPause;
    }

    private void NextWaypoint()
    {
        _pauseLeft = 0f;
        _waypoint = (_waypoint + 1) % WaypointGroup!.Count;
        HeadFor(WaypointGroup.Get(_waypoint)!.Position, false);
    }

    private void UpdateBehind()
    {
        var player = PlayerNode;
        if (player == null)
        {
            PlayerIsBehind = false;
            return;
        }
        Vector3 to = player.Position - Transform.Position;
        to.Y = 0f;
        float d = to.Length();
        PlayerIsBehind = d <= BehindDistance && d > 1e-4f && Vector3.Dot(to / d, Transform.Forward) < 0f;
    }

    private void HeadFor(Vector3 position, bool run)
    {
        Destination = position;
        NavAgent?.SetDestination(position, run);
    }
}
