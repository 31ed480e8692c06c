using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Hunting;

/// <summary>A blast effect that removes itself once it has played out.</summary>
public class SU_Explosion : Script
{
    public float destroyAfterSeconds = 8f;

    protected override void Awake() => Destroy(SceneObject, destroyAfterSeconds);
}
