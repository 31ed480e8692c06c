using System.Numerics;
using SnowClear.Platform.Kits.AnimalAiKit;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Hunting;

/// <summary>
/// A deer hit but not killed: it runs from the shot, dropping blood every <see cref="DropSpacing"/>
/// metres, slows as it weakens, and after <see cref="BedDownAfter"/> seconds lies down where it
/// is and stays there to be found. It leaves its herd when hit. Re-armed whenever the deer comes back into play from its pool.
/// </summary>
public class WoundedDeer : Script
{
    /// <summary>Metres between blood drops while it runs.</summary>
    public float DropSpacing = 1.6f;

    /// <summary>Seconds from the wound until it beds down.</summary>
    public float BedDownAfter = 22f;

    /// <summary>Its running speed at the end, as a share of its speed when hit.</summary>
    public float WeakestSpeed = 0.35f;

    /// <summary>How far its body sinks when it lies down, metres (its legs fold into the snow).</summary>
    public float LieDepth = 0.55f;

    public BloodTrail? Trail;

    // The legs sink with the body and fold under it ("Lie").
    private static readonly string[] s_lowered = ["Body", "Chest", "Neck", "Health bar", "Leg FL", "Leg FR", "Leg BL", "Leg BR"];

    private AnimalBrain? _brain;
    private NpcController? _npc;
    private TerrainAgent? _agent;
    private float _runSpeed;
    private float _since;
    private Vector3 _lastDrop;
    private Vector3 _from;
    private float _scale = 1f;

    public bool Wounded { get; private set; }
    public bool Bedded { get; private set; }

    /// <summary>Seconds since the wound.</summary>
    public float SinceWound => _since;

    protected override void Awake()
    {
        _brain = GetComponent<AnimalBrain>();
        _npc = GetComponent<NpcController>();
        _agent = GetComponent<TerrainAgent>();
        if (_agent != null)
        {
            _runSpeed = _agent.RunSpeed;
        }
        _scale = Transform.Find("Body") is { } body ? body.LocalPosition.Y : 1f;
    }

    protected override void OnEnable()
    {
        if (Bedded)
        {
            Stand();
        }
        Wounded = false;
        Bedded = false;
        _since = 0f;
        if (_agent != null)
        {
            _agent.RunSpeed = _runSpeed;
        }
    }

    /// <summary>The rifle's hit that left it alive: bleed at <paramref name="hitPoint"/> and run from <paramref name="shooter"/>.</summary>
    public void Wound(Vector3 hitPoint, Vector3 shooter)
    {
        _from = shooter;
        Trail ??= FindObjectOfType<BloodTrail>();
        _lastDrop = Trail?.Drop(hitPoint, Transform) ?? hitPoint;
        if (Bedded)
        {
            return;
        }
        if (!Wounded)
        {
            Wounded = true;
            _since = 0f;
            // The herd bolts from the shot, but a hurt deer runs its own way and never rejoins it.
            if (_brain?.Herd is { } herd)
            {
                herd.Alarm(_brain, shooter);
                herd.Remove(_brain);
            }
        }
        _brain?.Flee(shooter);
    }

    protected override void Update()
    {
        if (!Wounded || Bedded)
        {
            return;
        }
        float dt = Time.DeltaTime;
        _since += dt;
        float weak = Mathf.Clamp01(_since / BedDownAfter);
        if (_agent != null)
        {
            _agent.RunSpeed = _runSpeed * (1f - ((1f - WeakestSpeed) * weak));
        }
        // Hurt, it keeps going away from the shot instead of settling back to graze.
        if (_brain != null && _brain.Current != AnimalBrain.Mood.Flee && _since < BedDownAfter)
        {
            _brain.Flee(_from);
        }
        Vector3 at = Transform.Position;
        Vector3 gone = at - _lastDrop;
        gone.Y = 0f;
        if (gone.LengthSquared() >= DropSpacing * DropSpacing && Trail != null)
        {
            _lastDrop = Trail.Drop(at, Transform);
        }
        if (_since >= BedDownAfter)
        {
            BedDown();
        }
    }

    /// <summary>Lies down: the brain rests, the legs fold under it and it stays where it is.</summary>
    private void BedDown()
    {
        Bedded = true;
        if (_brain != null)
        {
            _brain.Enabled = false;
        }
        _npc?.StopMoving();
        _agent?.Halt();
        var clips = _brain?.Clips;
        clips?.CrossFade(clips.GetClip("Lie") != null ? "Lie" : "Idle");
        Sink(-LieDepth * _scale);
        Trail?.Drop(Transform.Position, Transform);
    }

    private void Stand()
    {
        Sink(LieDepth * _scale);
        if (_brain != null)
        {
            _brain.Enabled = true;
        }
    }

    private void Sink(float by)
    {
        foreach (var name in s_lowered)
        {
            if (Transform.Find(name) is { } part)
            {
                part.LocalPosition += new Vector3(0f, by, 0f);
            }
        }
    }
}
