using System.Numerics;
using SnowClear.Platform.Runtime;

namespace SnowClear.Platform.Kits.FpsKit;

/// <summary>
/// Ready-made copies of templates, by pool index, so animals and corpses come and go without
/// being built each time. Resting copies wait inactive under a hidden store; a spawn hands out
/// the copy recycled last, placed before it wakes, and makes a new one only when a pool is empty.
/// </summary>
public sealed class ObjectPool : Script
{
    /// <summary>One pool: what it copies and how many copies it makes up front.</summary>
    public sealed class Entry
    {
        public SceneObject? Template;
        public int Size = 1;
    }

    /// <summary>The pools by index; index 0 stays empty, as 0 means "not pooled" to the animals.</summary>
    public Entry?[] Pools = [];

    private Stack<SceneObject>?[] _resting = [];
    private SceneObject? _store;

    /// <summary>The pool of the running scene, if it has one.</summary>
    public static ObjectPool? For(GameRuntime runtime) => runtime.Kit<Current>().Live;

    /// <summary>How many copies pool <paramref name="index"/> holds ready.</summary>
    public int RestingCount(int index) => (uint)index < (uint)_resting.Length ? _resting[index]?.Count ?? 0 : 0;

    /// <summary>An active copy from pool <paramref name="index"/> at the pose, or none when the pool has no template.</summary>
    public SceneObject? Spawn(int index, Vector3 position, Quaternion rotation)
    {
        Fill();
        if ((uint)index >= (uint)_resting.Length || _resting[index] is not { } resting)
        {
            return null;
        }
        SceneObject? obj = null;
        while (resting.Count > 0 && obj == null)
        {
            var candidate = resting.Pop();
            obj = candidate.IsAlive() ? candidate : null;
        }
        obj ??= Make(index);
        if (obj == null)
        {
            return null;
        }
        // Placed before it wakes, so its enable calls and its body see the new pose.
        obj.Transform.SetParent(null, true);
        obj.Transform.SetPositionAndRotation(position, rotation);
        obj.SetActive(true);
        return obj;
    }

    /// <summary>Puts <paramref name="obj"/> to rest in pool <paramref name="index"/>; an unknown pool only deactivates it.</summary>
    public void Recycle(int index, SceneObject? obj)
    {
        if (!obj.IsAlive())
        {
            return;
        }
        obj!.SetActive(false);
        Fill();
        if ((uint)index >= (uint)_resting.Length || _resting[index] is not { } resting || resting.Contains(obj))
        {
            return;
        }
        obj.Transform.SetParent(_store!.Transform, true);
        resting.Push(obj);
    }

    protected internal override void Awake()
    {
        Runtime.Kit<Current>().Pool = this;
        Fill();
    }

    protected internal override void OnDestroy()
    {
        var directory = Runtime.Kit<Current>();
        if (directory.Pool == this)
        {
            directory.Pool = null;
        }
    }

    protected internal override Component CloneForTemplate()
    {
        // A copied pool makes copies of its own rather than sharing this one's.
        var copy = (ObjectPool)base.CloneForTemplate();
        copy._store = null;
        copy._resting = [];
        return copy;
    }

    /// <summary>Makes the copies up front, once.</summary>
    private void Fill()
    {
        if (_store != null)
        {
            return;
        }
        _store = SceneObject.Scene.CreateObject("Pool store", SceneObject);
        _store.SetActive(false);
        _resting = new Stack<SceneObject>?[Pools.Length];
        for (int i = 0; i < Pools.Length; i++)
        {
            if (Pools[i]?.Template == null)
            {
                continue;
            }
            int size = Math.Max(0, Pools[i]!.Size);
            _resting[i] = new Stack<SceneObject>(Math.Max(4, size * 2));
            for (int k = 0; k < size; k++)
            {
                _resting[i]!.Push(Make(i)!);
            }
        }
    }

    private SceneObject? Make(int index)
    {
        var template = Pools[index]?.Template;
        if (template == null)
        {
            return null;
        }
        // Made under the inactive store, so the copy sleeps until it is first spawned.
        var copy = Runtime.Instantiate(template, _store!.Transform);
        copy.SetActive(false);
        Runtime.PrepareWaiting(copy);
        return copy;
    }

    private sealed class Current
    {
        public ObjectPool? Pool;

        public ObjectPool? Live => Pool.IsAlive() ? Pool : null;
    }
}
