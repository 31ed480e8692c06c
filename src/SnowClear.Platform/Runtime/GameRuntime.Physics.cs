using System.Buffers;

namespace SnowClear.Platform.Runtime;

public sealed partial class GameRuntime
{
    private PhysicsWorld? _physics;

    /// <summary>The physics world, made and joined to the frame on first use.</summary>
    public PhysicsWorld Physics
    {
        get
        {
            if (_physics == null)
            {
                _physics = new PhysicsWorld(this);
                AddSystem(_physics);
            }
            return _physics;
        }
    }

    /// <summary>Whether anything has used physics yet (tools skip it when not).</summary>
    public bool HasPhysics => _physics != null;

    /// <summary>Delivers a trigger enter or leave to the enabled scripts of <paramref name="receiver"/>.</summary>
    public void SendTrigger(SceneObject receiver, Collider other, bool enter)
    {
        if (!receiver.ActiveInHierarchy || receiver.IsDestroyed)
        {
            return;
        }
        // A snapshot: a call may add or remove components.
        var components = receiver.Components;
        int count = components.Count;
        var snapshot = ArrayPool<Component>.Shared.Rent(count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                snapshot[i] = components[i];
            }
            for (int i = 0; i < count; i++)
            {
                if (snapshot[i] is Script s && s.EnableCalled && !s.Destroyed && Has(s, enter ? Calls.TriggerEnter : Calls.TriggerExit))
                {
                    if (enter)
                    {
                        RunGuarded(s, "OnTriggerEnter", (s, other), static a => a.s.OnTriggerEnter(a.other));
                    }
                    else
                    {
                        RunGuarded(s, "OnTriggerExit", (s, other), static a => a.s.OnTriggerExit(a.other));
                    }
                }
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(snapshot, clearArray: true);
        }
    }

    /// <summary>Whether any live script on the object listens for contacts.</summary>
    public bool WantsCollisions(SceneObject receiver)
    {
        if (!receiver.ActiveInHierarchy || receiver.IsDestroyed)
        {
            return false;
        }
        var components = receiver.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Script s && s.EnableCalled && !s.Destroyed && Has(s, Calls.CollisionEnter))
            {
                return true;
            }
        }
        return false;
    }

    public void SendCollision(SceneObject receiver, Collision collision)
    {
        if (!receiver.ActiveInHierarchy || receiver.IsDestroyed)
        {
            return;
        }
        var components = receiver.Components;
        int count = components.Count;
        var snapshot = ArrayPool<Component>.Shared.Rent(count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                snapshot[i] = components[i];
            }
            for (int i = 0; i < count; i++)
            {
                if (snapshot[i] is Script s && s.EnableCalled && !s.Destroyed && Has(s, Calls.CollisionEnter))
                {
                    RunGuarded(s, "OnCollisionEnter", (s, collision), static a => a.s.OnCollisionEnter(a.collision));
                }
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(snapshot, clearArray: true);
        }
    }
}
