using System.Numerics;

namespace SnowClear.Game.Content;

/// <summary>Where each machine starts in each snow-clearing level, and how long the level may take.</summary>
public static class LevelTable
{
    public readonly record struct Pose(Vector3 Position, float Yaw);

    public readonly record struct Start(Pose Excavator, Pose Truck, Pose? Loader);

    private static readonly Vector3 A = GameplayMap.SiteA;
    private static readonly Vector3 B = GameplayMap.SiteB;

    // Beside each heap: where the excavator digs from and where the truck waits to be loaded.
    // The excavator stands at the foot of the heap with its bucket in the snow; the truck waits
    // beside it, bed toward the heap and cab toward the road, a quarter turn of the cab away.
    private static readonly Pose ExcavatorAtA = new(A + new Vector3(4f, 0f, 16f), 90f);
    private static readonly Pose TruckAtA = new(A + new Vector3(4.5f, 0f, 10.5f), -90f);
    private static readonly Pose ExcavatorAtB = new(B + new Vector3(28f, 0f, 16f), -90f);
    private static readonly Pose TruckAtB = new(B + new Vector3(27.5f, 0f, 21.5f), 90f);

    public static readonly Start[] Starts =
    [
        // 0: the truck drives up the road to heap A.
        new(ExcavatorAtA, new(new Vector3(3f, 0f, -40f), 0f), null),
        // 1: the excavator drives to heap A.
        new(new(new Vector3(-3f, 0f, -30f), 0f), TruckAtA, null),
        // 2: the excavator loads the truck at heap A.
        new(ExcavatorAtA, TruckAtA, null),
        // 3: the full truck goes from heap A to the dump site.
        new(ExcavatorAtA, TruckAtA, null),
        // 4: the truck drives north to heap B.
        new(ExcavatorAtB, new(new Vector3(-3f, 0f, -20f), 0f), null),
        // 5: the excavator drives to heap B.
        new(new(new Vector3(3f, 0f, -10f), 0f), TruckAtB, null),
        // 6: the excavator loads the truck at heap B.
        new(ExcavatorAtB, TruckAtB, null),
        // 7: the full truck goes from heap B to the dump site.
        new(ExcavatorAtB, TruckAtB, null),
        // 8: the loader clears the snow on the road.
        new(new(new Vector3(24f, 0f, 96f), 0f), new(new Vector3(28f, 0f, 86f), 0f), new(new Vector3(0f, 0f, 100f), 0f)),
    ];

    /// <summary>Seconds per level index: a careful player has a minute or two to spare.</summary>
    public static readonly int[] TimeLimits = [150, 150, 420, 240, 240, 240, 480, 300, 360, 600, 300, 360, 420, 480, 600];

    /// <summary>Where the site checkpoint of a level stands (a driving goal), if it has one.</summary>
    public static Vector3? CheckpointOf(int level) => level switch
    {
        // Clear of the parked machines, which would otherwise count as arrived.
        0 or 1 => A + new Vector3(-12f, 0f, -4f),
        4 or 5 => B + new Vector3(44f, 0f, 0f),
        3 or 7 => GameplayMap.DumpSite,
        8 => new Vector3(0f, 0f, 172f),
        _ => null,
    };
}
