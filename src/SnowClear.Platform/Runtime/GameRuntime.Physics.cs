using SnowClear.Platform.Runtime.Physics;

namespace SnowClear.Platform.Runtime;

public sealed partial class GameRuntime
{
    // Made with the runtime, not on the first contact of a run.
    private static readonly Action<(Script Script, Collider Other)> s_triggerEnter = static a => a.Script.OnTriggerEnter(a.Other);
    private static readonly Action<(Script Script, Collider Other)> s_triggerExit = static a => a.Script.OnTriggerExit(a.Other);
    private static readonly Action<(Script Script, Collision Collision)> s_collisionEnter = static a => a.Script.OnCollisionEnter(a.Collision);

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
        var snapshot = ComponentSnapshots.Take(receiver.Components, out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                if (snapshot[i] is Script s && s.EnableCalled && !s.Destroyed && Has(s, enter ? Calls.TriggerEnter : Calls.TriggerExit))
                {
                    if (enter)
                    {
                        RunGuarded(s, "OnTriggerEnter", (s, other), s_triggerEnter);
                    }
                    else
                    {
                        RunGuarded(s, "OnTriggerExit", (s, other), s_triggerExit);
                    }
                }
            }
        }
        finally
        {
            ComponentSnapshots.Return(snapshot, count);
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
        var snapshot = ComponentSnapshots.Take(receiver.Components, out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                if (snapshot[i] is Script s && s.EnableCalled && !s.Destroyed && Has(s, Calls.CollisionEnter))
                {
                    RunGuarded(s, "OnCollisionEnter", (s, collision), s_collisionEnter);
                }
            }
        }
        finally
        {
            ComponentSnapshots.Return(snapshot, count);
        }
    }
}
