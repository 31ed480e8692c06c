using System.Numerics;

namespace SnowClear.Platform.Runtime.Rendering;

public enum ParticlePreset
{
    /// <summary>Slow flakes drifting down from a wide box above the emitter.</summary>
    Snowfall,
    /// <summary>A short white burst, as when a bucket drops its load.</summary>
    SnowPuff,
    Smoke,
    Fire,
}

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Life01 => Lifetime > 0f ? Mathf.Clamp01(Age / Lifetime) : 1f;
}

/// <summary>
/// A pool of camera-facing particles simulated on the scaled game clock (a time scale of 0 holds
/// them). The pool has a fixed size: emission past it is dropped, nothing is allocated per frame.
/// Its own seeded randomness keeps a run reproducible without disturbing the game's.
/// </summary>
public sealed class ParticleEmitter : Script
{
    private Particle[] _particles = new Particle[256];
    private GameRandom? _random;
    private float _emitDebt;

    public ParticleEmitter()
    {
        UsePreset(ParticlePreset.SnowPuff);
    }

    /// <summary>Most particles alive at once. Changing it clears the pool.</summary>
    public int Capacity
    {
        get => _particles.Length;
        set
        {
            int n = Math.Clamp(value, 1, 100_000);
            if (n != _particles.Length)
            {
                _particles = new Particle[n];
                AliveCount = 0;
            }
        }
    }

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public bool IsPlaying { get; private set; }
    public float LifetimeMin { get; set; }
    public float LifetimeMax { get; set; }
    public float SpeedMin { get; set; }
    public float SpeedMax { get; set; }
    public float SizeMin { get; set; }
    public float SizeMax { get; set; }

    /// <summary>Size at death as a multiple of the birth size.</summary>
    public float EndSizeFactor { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public Vector3 Gravity { get; set; }

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag { get; set; }

    /// <summary>Half-size of the local box particles are born in.</summary>
    public Vector3 ShapeExtents { get; set; }

    /// <summary>Local direction of launch, spread by up to <see cref="SpreadAngle"/> degrees.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;
    public float SpreadAngle { get; set; }

    /// <summary>Randomness seed; 0 derives one from the emitter's creation order.</summary>
    public int Seed { get; set; }

    public int AliveCount { get; private set; }
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, AliveCount);

    public Color ColorAt(in Particle p) => Color.Lerp(StartColor, EndColor, p.Life01);
    public float SizeAt(in Particle p) => p.Size * Mathf.LerpUnclamped(1f, EndSizeFactor, p.Life01);

    /// <summary>Sets every tuning value to one of the stock looks (the pool size stays).</summary>
    public void UsePreset(ParticlePreset preset)
    {
        Gravity = Vector3.Zero;
        Drag = 0f;
        EndSizeFactor = 1f;
        ShapeExtents = Vector3.Zero;
        Direction = Vector3.UnitY;
        switch (preset)
        {
            case ParticlePreset.Snowfall:
                EmissionRate = 60f;
                (LifetimeMin, LifetimeMax) = (6f, 9f);
                (SpeedMin, SpeedMax) = (0.8f, 1.6f);
                (SizeMin, SizeMax) = (0.05f, 0.12f);
                StartColor = Color.White;
                EndColor = Color.White.WithAlpha(0.6f);
                ShapeExtents = new Vector3(25f, 0.5f, 25f);
                Direction = -Vector3.UnitY;
                SpreadAngle = 20f;
                break;
            case ParticlePreset.SnowPuff:
                EmissionRate = 0f;
                (LifetimeMin, LifetimeMax) = (0.6f, 1.2f);
                (SpeedMin, SpeedMax) = (1.5f, 4f);
                (SizeMin, SizeMax) = (0.15f, 0.35f);
                EndSizeFactor = 2.5f;
                StartColor = new Color(0.97f, 0.98f, 1f, 0.9f);
                EndColor = new Color(0.97f, 0.98f, 1f, 0f);
                Gravity = new Vector3(0f, -4f, 0f);
                Drag = 1.5f;
                ShapeExtents = new Vector3(0.5f, 0.2f, 0.5f);
                SpreadAngle = 60f;
                break;
            case ParticlePreset.Smoke:
                EmissionRate = 12f;
                (LifetimeMin, LifetimeMax) = (2f, 3.5f);
                (SpeedMin, SpeedMax) = (0.6f, 1.2f);
                (SizeMin, SizeMax) = (0.25f, 0.45f);
                EndSizeFactor = 4f;
                StartColor = new Color(0.3f, 0.3f, 0.32f, 0.7f);
                EndColor = new Color(0.55f, 0.55f, 0.58f, 0f);
                Gravity = new Vector3(0.3f, 0.4f, 0f);
                Drag = 0.4f;
                ShapeExtents = new Vector3(0.1f, 0f, 0.1f);
                SpreadAngle = 15f;
                break;
            case ParticlePreset.Fire:
                EmissionRate = 40f;
                (LifetimeMin, LifetimeMax) = (0.4f, 0.8f);
                (SpeedMin, SpeedMax) = (1f, 2.2f);
                (SizeMin, SizeMax) = (0.2f, 0.4f);
                EndSizeFactor = 0.3f;
                StartColor = new Color(1f, 0.8f, 0.25f, 0.95f);
                EndColor = new Color(0.85f, 0.15f, 0.05f, 0f);
                Gravity = new Vector3(0f, 1.5f, 0f);
                ShapeExtents = new Vector3(0.3f, 0.05f, 0.3f);
                SpreadAngle = 12f;
                break;
        }
    }

    public void Play() => IsPlaying = true;

    /// <summary>Stops emitting; live particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        _emitDebt = 0f;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => AliveCount = 0;

    /// <summary>Emits <paramref name="count"/> particles at once; those that do not fit the pool are dropped.</summary>
    public void Emit(int count)
    {
        // The stream is the one of the seed at the first burst, as if made then.
        if (_random == null || (!_randomDrawn && _randomSeed != SeedNow()))
        {
            _randomSeed = SeedNow();
            _random = new GameRandom(_randomSeed);
        }
        _randomDrawn = true;
        Vector3 origin = SceneObject != null ? Transform.Position : Vector3.Zero;
        Quaternion rotation = SceneObject != null ? Transform.Rotation : Quaternion.Identity;
        Vector3 dir = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        float spread = Mathf.Clamp(SpreadAngle, 0f, 180f) * Mathf.Deg2Rad;
        for (int i = 0; i < count && AliveCount < _particles.Length; i++)
        {
            var local = new Vector3(
                _random.Range(-1f, 1f) * ShapeExtents.X,
                _random.Range(-1f, 1f) * ShapeExtents.Y,
                _random.Range(-1f, 1f) * ShapeExtents.Z);
            Vector3 launch = Vector3.Transform(SpreadDirection(dir, spread), rotation);
            _particles[AliveCount++] = new Particle
            {
                Position = origin + Vector3.Transform(local, rotation),
                Velocity = launch * _random.Range(SpeedMin, SpeedMax),
                Age = 0f,
                Lifetime = MathF.Max(0.01f, _random.Range(LifetimeMin, LifetimeMax)),
                Size = _random.Range(SizeMin, SizeMax),
            };
        }
    }

    /// <summary>Moves the particles on by <paramref name="dt"/> seconds and emits what the rate owes.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f || !float.IsFinite(dt))
        {
            return;
        }
        float keep = MathF.Max(0f, 1f - (Drag * dt));
        Vector3 gravity = Gravity * dt;
        int i = 0;
        while (i < AliveCount)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last live particle into the hole: the pool stays packed.
                _particles[i] = _particles[--AliveCount];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
        if (IsPlaying && EmissionRate > 0f)
        {
            _emitDebt += EmissionRate * dt;
            int n = (int)_emitDebt;
            _emitDebt -= n;
            if (n > 0)
            {
                Emit(n);
            }
        }
    }

    protected internal override void Awake()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void Update() => Simulate(Time.DeltaTime);

    private int _randomSeed;
    private bool _randomDrawn;

    private int SeedNow() => Seed != 0 ? Seed : (int)(CreationOrder * 7919 % int.MaxValue) + 1;

    // The random stream made with the emitter (with the level), not at its first burst in play.
    internal override void Added()
    {
        if (_random == null)
        {
            _randomSeed = SeedNow();
            _random = new GameRandom(_randomSeed);
            _randomDrawn = false;
        }
    }

    protected internal override Component CloneForTemplate()
    {
        var copy = (ParticleEmitter)base.CloneForTemplate();
        copy._randomDrawn = false;
        copy._particles = new Particle[_particles.Length];
        copy.AliveCount = 0;
        copy._random = null;
        copy._emitDebt = 0f;
        copy.IsPlaying = false;
        return copy;
    }

    private Vector3 SpreadDirection(Vector3 dir, float spread)
    {
        if (spread <= 0f)
        {
            return dir;
        }
        // Uniform over the spherical cap around dir.
        float cosMax = MathF.Cos(spread);
        float cos = Mathf.LerpUnclamped(1f, cosMax, _random!.Value);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - (cos * cos)));
        float phi = _random.Value * MathF.Tau;
        Vector3 t = MathF.Abs(dir.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitY)) : Vector3.UnitX;
        Vector3 b = Vector3.Cross(dir, t);
        return Vector3.Normalize((dir * cos) + (((t * MathF.Cos(phi)) + (b * MathF.Sin(phi))) * sin));
    }
}
