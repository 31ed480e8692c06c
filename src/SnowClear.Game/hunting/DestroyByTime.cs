using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Hunting;

/// <summary>Removes its object a fixed time after it first runs.</summary>
public class DestroyByTime : Script
{
    public float lifetime = 3f;

    protected override void Start() => Destroy(SceneObject, lifetime);
}
