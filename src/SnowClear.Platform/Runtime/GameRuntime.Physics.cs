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
        foreach (var c in receiver.Components.ToArray())
        {
            if (c is Script s && s.EnableCalled && !s.Destroyed && Has(s, enter ? Calls.TriggerEnter : Calls.TriggerExit))
            {
                RunGuarded(s, enter ? "OnTriggerEnter" : "OnTriggerExit", () =>
                {
                    if (enter)
                    {
                        s.OnTriggerEnter(other);
                    }
                    else
                    {
                        s.OnTriggerExit(other);
                    }
                });
            }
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
        foreach (var c in receiver.Components.ToArray())
        {
            if (c is Script s && s.EnableCalled && !s.Destroyed && Has(s, Calls.CollisionEnter))
            {
                RunGuarded(s, "OnCollisionEnter", () => s.OnCollisionEnter(collision));
            }
        }
    }
}
