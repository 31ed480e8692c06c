using SnowClear.Platform.Runtime;

namespace SnowClear.Platform.Kits.FpsKit;

/// <summary>Takes a dead body away after it has lain for <see cref="StayTime"/> seconds; the death enables it.</summary>
public sealed class BodyRemover : Script
{
    public float StayTime = 15f;

    private float _lain;

    protected internal override void OnEnable() => _lain = 0f;

    protected internal override void Update()
    {
        _lain += Time.DeltaTime;
        if (_lain >= StayTime)
        {
            Enabled = false;
            Destroy(SceneObject);
        }
    }
}
