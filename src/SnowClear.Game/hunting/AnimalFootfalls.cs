using SnowClear.Platform.Kits.AnimalAiKit;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;

namespace SnowClear.Game.Hunting;

/// <summary>
/// Hoof falls in the snow while the animal moves: one step each <see cref="Stride"/> metres it
/// covers, heard from its own place and leaving a print in <see cref="Tracks"/>, left and right
/// hoof in turn; and a snort when it takes alarm (turns alert or bolts while it was calm).
/// </summary>
public class AnimalFootfalls : Script
{
    public AudioSource? Source;
    public AudioClip? Step;
    public AudioClip? Snort;

    /// <summary>Where the prints go; none leaves no prints.</summary>
    public HoofTracks? Tracks;

    /// <summary>Metres between two falls.</summary>
    public float Stride = 0.9f;

    /// <summary>Length of a print, metres; the hooves sit this far either side of the animal's line too.</summary>
    public float HoofSize = 0.13f;

    /// <summary>Hoof falls so far, for whoever listens.</summary>
    public int Steps { get; private set; }

    /// <summary>Snorts so far.</summary>
    public int Snorts { get; private set; }

    private float _covered;
    private bool _left;
    private AnimalBrain.Mood _mood;

    protected override void OnEnable()
    {
        _covered = 0f;
        _mood = AnimalBrain.Mood.Calm;
    }

    protected override void Update()
    {
        SnortOnAlarm();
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
            if (Tracks != null)
            {
                _left = !_left;
                var t = Transform;
                var side = t.Right * ((_left ? -1f : 1f) * HoofSize);
                Tracks.Print(t.Position + side, t.Forward, HoofSize);
            }
        }
    }

    private void SnortOnAlarm()
    {
        if (GetComponent<AnimalBrain>() is not { } brain)
        {
            return;
        }
        var mood = brain.Current;
        if (mood != _mood && _mood == AnimalBrain.Mood.Calm)
        {
            Snorts++;
            if (Source != null && Snort != null)
            {
                Source.PlayOneShot(Snort, 1f);
            }
        }
        _mood = mood;
    }
}
