namespace SnowClear.Game.Hunting;

/// <summary>The four-picture carousel: the same arrows and wrap as <see cref="weapontoggler"/>.</summary>
public class weapontoggler1 : weapontoggler
{
    protected override int Count => 4;
}
