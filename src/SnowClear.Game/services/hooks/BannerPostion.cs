namespace SnowClear.Game.Services.Hooks;

/// <summary>Which corner a hook puts the big banner in.</summary>
public enum BannerPostion
{
    TopLeft = 0,
    TopRight = 1,
}
