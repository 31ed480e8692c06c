using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;

namespace SnowClear.Game.Machines;

/// <summary>
/// Swells a looping source in over a moment each time its object is switched on, so a stick push
/// does not start the hydraulics with a click. It must sit after the source on the same object.
/// </summary>
public class LoopFadeIn : Script
{
    public float Volume = 0.4f;
    public float FadeSeconds = 0.12f;

    private AudioSource? _source;

    protected override void Awake()
    {
        _source = GetComponent<AudioSource>();
        if (_source != null)
        {
            // The source starts playing as the object is switched on, before this runs: from silence.
            _source.Volume = 0f;
        }
    }

    protected override void Update()
    {
        if (_source != null && _source.Volume < Volume)
        {
            float step = FadeSeconds > 0f ? Volume * Time.DeltaTime / FadeSeconds : Volume;
            _source.Volume = MathF.Min(Volume, _source.Volume + step);
        }
    }

    protected override void OnDisable()
    {
        if (_source != null)
        {
            _source.Volume = 0f;
        }
    }
}
