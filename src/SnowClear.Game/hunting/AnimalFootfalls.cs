using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;

namespace SnowClear.Game.Hunting;

/// <summary>Hoof falls in the snow while the animal moves: one step each <see cref="Stride"/> metres it covers.</summary>
public class AnimalFootfalls : Script
{
    public AudioSource? Source;
    public AudioClip? Step;

    /// <summary>Metres between two falls.</summary>
    public float Stride = 0.9f;

    /// <summary>Hoof falls so far, for whoever listens.</summary>
    public int Steps { get; private set; }

    private float _covered;

    protected override void OnEnable() => _covered = 0f;

    protected override void Update()
    {
        if (GetComponent<NpcController>()?.NavAgent is not { } agent || agent.Speed <= 0.2f)
        {
            return;
        }
        _covered += agent.Speed * Time.DeltaTime;
        if (_covered >= Stride)
        {
            _covered -= Stride;
            Steps++;
            if (Source != null && Step != null)
            {
                Source.PlayOneShot(Step, agent.Running ? 0.9f : 0.5f);
            }
        }
    }
}
