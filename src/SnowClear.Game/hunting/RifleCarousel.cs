namespace SnowClear.Game.Hunting;

/// <summary>The rifle panel's carousel: the same arrows and wrap as <see cref="weapontoggler"/>, through as many pictures as it was given.</summary>
public class RifleCarousel : weapontoggler
{
    protected override int Count => icons.Length;
}
