using System.Numerics;
using SnowClear.Platform.Runtime.Physics;

namespace SnowClear.Platform.Runtime.Replay;

/// <summary>An FNV-style hash over the bit patterns of what it is given: equal only when the state is bit for bit equal.</summary>
public sealed class HashBuilder
{
    private const ulong Prime = 1099511628211UL;
    private const ulong Seed = 14695981039346656037UL;
    private ulong _hash = Seed;

    public ulong Value => _hash;

    /// <summary>Starts again, so that one builder serves every part of every hash.</summary>
    public void Reset() => _hash = Seed;

    public void Add(ulong value)
    {
        // A word at a time with a fold: fast enough for a whole height map every second.
        _hash = (_hash ^ value) * Prime;
        _hash ^= _hash >> 32;
    }

    public void Add(int value) => Add((ulong)(uint)value);

    public void Add(long value) => Add((ulong)value);

    public void Add(bool value) => Add(value ? 1 : 0);

    public void Add(float value) => Add(BitConverter.SingleToInt32Bits(value));

    public void Add(double value) => Add(BitConverter.DoubleToInt64Bits(value));

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(Quaternion q)
    {
        Add(q.X);
        Add(q.Y);
        Add(q.Z);
        Add(q.W);
    }

    public void Add(string s)
    {
        Add(s.Length);
        foreach (char c in s)
        {
            Add((int)c);
        }
    }
}

/// <summary>
/// The state of a run as a few named hashes, so that a replay that drifts can say which part
/// drifted first. The runtime's own parts come built in; the game adds its own.
/// </summary>
public sealed class StateHasher
{
    private readonly List<(string Name, Action<GameRuntime, HashBuilder> Hash)> _parts = [];
    private readonly HashBuilder _builder = new();

    public StateHasher()
    {
        Add("physics bodies", HashBodies);
        Add("scene objects", HashObjects);
        Add("terrain", HashTerrain);
        Add("clock", static (rt, h) =>
        {
            var t = rt.Time.Capture();
            h.Add(t.Time);
            h.Add(t.FixedAccumulator);
            // Not the frame count: the last hash may be taken after the frame has ended.
            h.Add(t.TimeScale);
        });
        Add("random", static (rt, h) =>
        {
            h.Add(rt.Random.Seed);
            h.Add(rt.Random.Draws);
        });
    }

    public int Count => _parts.Count;

    public IReadOnlyList<string> Parts
    {
        get
        {
            var names = new string[_parts.Count];
            for (int i = 0; i < names.Length; i++)
            {
                names[i] = _parts[i].Name;
            }
            return names;
        }
    }

    /// <summary>Adds a part; <paramref name="hash"/> feeds the one builder it is given.</summary>
    public StateHasher Add(string name, Action<GameRuntime, HashBuilder> hash)
    {
        _parts.Add((name, hash));
        return this;
    }

    public ulong[] Compute(GameRuntime runtime)
    {
        var values = new ulong[_parts.Count];
        Compute(runtime, values);
        return values;
    }

    /// <summary>As <see cref="Compute(GameRuntime)"/>, into a caller's room of <see cref="Count"/> values: nothing allocated.</summary>
    public void Compute(GameRuntime runtime, Span<ulong> into)
    {
        for (int i = 0; i < _parts.Count; i++)
        {
            _builder.Reset();
            _parts[i].Hash(runtime, _builder);
            into[i] = _builder.Value;
        }
    }

    private static void HashBodies(GameRuntime runtime, HashBuilder h)
    {
        foreach (var rb in runtime.EachOfType<Rigidbody>(includeInactive: true))
        {
            h.Add(rb.SceneObject.Name);
            h.Add(rb.Position);
            h.Add(rb.Rotation);
            h.Add(rb.Velocity);
            h.Add(rb.AngularVelocity);
        }
    }

    private static void HashObjects(GameRuntime runtime, HashBuilder h)
    {
        HashObjects(runtime.ActiveScene, h);
        HashObjects(runtime.PersistentScene, h);
    }

    private static void HashObjects(Scene scene, HashBuilder h)
    {
        var objects = scene.Objects;
        h.Add(objects.Count);
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            h.Add(o.ActiveSelf);
            h.Add(o.Transform.LocalPosition);
            h.Add(o.Transform.LocalRotation);
            h.Add(o.Transform.LocalScale);
        }
    }

    private static void HashTerrain(GameRuntime runtime, HashBuilder h)
    {
        if (runtime.ActiveTerrain?.TerrainData is not { } data)
        {
            return;
        }
        h.Add(data.Version);
        var heights = data.RawHeights;
        for (int i = 0; i < heights.Length; i++)
        {
            h.Add(heights[i]);
        }
    }
}
