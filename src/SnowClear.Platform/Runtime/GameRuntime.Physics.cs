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
}
