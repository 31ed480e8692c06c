using SnowClear.Platform.Runtime;

namespace SnowClear.Platform.Kits.FpsKit;

/// <summary>
/// The level's opening: after <see cref="Duration"/> seconds of play it hands over to the level's
/// objectives through <see cref="Ended"/>.
/// </summary>
public class LevelIntro : Script
{
    public float Duration = 1f;

    public bool HasEnded { get; private set; }

    public event Action? Ended;

    private float _elapsed;

    protected internal override void Update()
    {
        if (HasEnded)
        {
            return;
        }
        _elapsed += Time.DeltaTime;
        if (_elapsed >= Duration)
        {
            HasEnded = true;
            Ended?.Invoke();
        }
    }
}
