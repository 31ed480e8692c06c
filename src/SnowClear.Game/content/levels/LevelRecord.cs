using System.Numerics;

namespace SnowClear.Game.Content.Levels;

/// <summary>What a level is played as; a level that is not built yet is never opened.</summary>
public enum LevelMode
{
    NotBuilt,
    SnowClearing,
    Hunting,
}

/// <summary>A spot and a heading on the ground.</summary>
public readonly record struct Pose(Vector3 Position, float Yaw);

/// <summary>Where the three machines stand when a snow-clearing level starts (the loader only where it works).</summary>
public readonly record struct MachineStart(Pose Excavator, Pose Truck, Pose? Loader);

/// <summary>The machine whose guide arrow follows a route.</summary>
public enum RouteMachine
{
    Excavator,
    Truck,
    Loader,
}

/// <summary>A guide route: waypoints in order, the last one just short of the site.</summary>
public sealed record GuideRoute(RouteMachine Machine, Vector3[] Waypoints);

/// <summary>
/// A hunting trip: how many deer, how many rounds, where the hunter starts (null: the area's own
/// start), how far the rifle counts a hit on a deer, and the herds grazing in the forest when it
/// starts (how many, and how many deer each; a size of 0 gives one more than the target, 3 to 5).
/// </summary>
public sealed record HuntSetup(int KillTarget, int Bullets, Pose? PlayerStart = null, float GunRange = HuntSetup.DefaultGunRange, int Herds = 1, int HerdSize = 0)
{
    /// <summary>Deer grazing at the start, all herds together.</summary>
    public int StartDeer => Math.Max(1, Herds) * (HerdSize > 0 ? HerdSize : Math.Clamp(KillTarget + 1, 3, 5));

    /// <summary>How far the hunting rifle counts a hit on a deer.</summary>
    public const float DefaultGunRange = 150f;
}

/// <summary>
/// Everything about one level in one place: the screens, the gameplay scene, the level's scripts
/// and the command line read it. <see cref="GoalSteps"/> counts the checkpoint, the loads or the
/// kills the level needs; <see cref="Briefing"/> is the text the level opens with.
/// <see cref="ParTime"/> is the seconds a steady player takes: the scripted players' times with a
/// margin for a person at the controls; the stars are reckoned against it, the clock only fails.
/// </summary>
public sealed record LevelRecord(
    int Index,
    LevelMode Mode,
    string CardName,
    string Subtitle,
    int TimeLimit,
    string Briefing,
    int GoalSteps,
    MachineStart? Machines = null,
    Vector3? Checkpoint = null,
    GuideRoute? Route = null,
    HuntSetup? Hunt = null,
    int ParTime = 0)
{
    public bool IsBuilt => Mode != LevelMode.NotBuilt;
}
