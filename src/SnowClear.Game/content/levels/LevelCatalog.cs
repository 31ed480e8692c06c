using System.Numerics;

namespace SnowClear.Game.Content.Levels;

/// <summary>The four groups of ten levels: snow clearing 0–8, hunting 9–14, the rest still to come.</summary>
public static class LevelCatalog
{
    public const int GroupSize = 10;
    public const int Count = 4 * GroupSize;

    /// <summary>The road job with the loader, its traffic and its snow pile.</summary>
    public const int RoadLevel = 8;

    /// <summary>What the mode screen's Free battle starts.</summary>
    public const int FreeBattleLevel = 10;

    /// <summary>The one scene every level is played in.</summary>
    public const string SceneName = "GamePlay";

    /// <summary>The first group's cards in pager order: the road job opens the group.</summary>
    public static readonly int[] GroupOneCards = [8, 0, 1, 2, 3, 4, 5, 6, 7, 9];

    private static readonly Vector3 A = TownSites.SiteA;
    private static readonly Vector3 B = TownSites.SiteB;

    // Beside each heap: where the excavator digs from and where the truck waits to be loaded.
    // The excavator stands at the foot of the heap with its bucket in the snow; the truck waits
    // beside it, bed toward the heap and cab toward the road, a quarter turn of the cab away.
    private static readonly Pose ExcavatorAtA = new(A + new Vector3(4f, 0f, 16f), 90f);
    private static readonly Pose TruckAtA = new(A + new Vector3(4.5f, 0f, 10.5f), -90f);
    private static readonly Pose ExcavatorAtB = new(B + new Vector3(28f, 0f, 16f), -90f);
    private static readonly Pose TruckAtB = new(B + new Vector3(27.5f, 0f, 21.5f), 90f);

    // Checkpoints stand clear of the parked machines, which would otherwise count as arrived.
    private static readonly Vector3 GateA = A + new Vector3(-12f, 0f, -4f);
    private static readonly Vector3 GateB = B + new Vector3(44f, 0f, 0f);

    /// <summary>Up the middle of the road, the last waypoint just short of the road's checkpoint.</summary>
    private static readonly GuideRoute RoadRoute = new(RouteMachine.Loader,
        [new(0f, 1.5f, 112f), new(0f, 1.5f, 126f), new(0f, 1.5f, 140f), new(0f, 1.5f, 154f), new(0f, 1.5f, 166f)]);

    // The machines' routes keep to the road and its spur; each ends a few metres short of its site.
    private static GuideRoute Route(RouteMachine machine, params (float X, float Z)[] points)
        => new(machine, [.. points.Select(p => new Vector3(p.X, 1.5f, p.Z))]);

    private static readonly GuideRoute TruckToA = Route(RouteMachine.Truck, (3f, -20f), (3f, 0f), (4f, 14f), (6f, 21f));
    private static readonly GuideRoute ExcavatorToA = Route(RouteMachine.Excavator, (-2f, -14f), (0f, 4f), (4f, 16f), (6f, 21f));
    private static readonly GuideRoute TruckAToDump = Route(RouteMachine.Truck, (12f, 38f), (3f, 24f), (3f, 0f), (3f, -26f), (14f, -40f), (40f, -40f), (60f, -40f));
    private static readonly GuideRoute TruckToB = Route(RouteMachine.Truck, (-3f, 0f), (-3f, 30f), (-4f, 50f), (-6f, 63f));
    private static readonly GuideRoute ExcavatorToB = Route(RouteMachine.Excavator, (2f, 8f), (0f, 30f), (-3f, 50f), (-6f, 63f));
    private static readonly GuideRoute TruckBToDump = Route(RouteMachine.Truck, (-12f, 89f), (2f, 80f), (3f, 50f), (3f, 10f), (3f, -26f), (14f, -40f), (40f, -40f), (60f, -40f));

    private static LevelRecord Snow(int i, string name, string subtitle, int seconds, int par, int steps, string briefing, MachineStart start, Vector3? checkpoint = null, GuideRoute? route = null)
        => new(i, LevelMode.SnowClearing, name, subtitle, seconds, briefing, steps, start, checkpoint, route, ParTime: par);

    // Hunting trips: the briefing names the kill target; three rounds a deer leave room for a miss or two.
    // The herds at the start hold enough deer that the target can be met in half the time, as the
    // spawner brings only one deer at a time.
    private static LevelRecord Hunt(int i, string name, int seconds, int par, int kills, int herds, int herdSize, string briefing)
        => new(i, LevelMode.Hunting, name, "On foot with a rifle", seconds, briefing, kills, Hunt: new HuntSetup(kills, kills * 3, Herds: herds, HerdSize: herdSize), ParTime: par);

    private static LevelRecord Later(int i) => new(i, LevelMode.NotBuilt, "Coming soon", "", 0, "", 0);

    private static readonly LevelRecord[] s_levels = Build();

    // Per machine, in level order, the levels whose route it drives: one route group each.
    private static readonly int[][] s_routeLevels =
        [.. Enum.GetValues<RouteMachine>().Select(m => s_levels.Where(l => l.Route?.Machine == m).Select(l => l.Index).ToArray())];

    // Par times: the scripted player's time in the level with about a third more for a person at
    // the controls, so three and a half pars still fit inside each snow level's clock. The
    // excavator's walks are slow enough that their clocks leave no margin: their par is the
    // scripted time, and one and a half pars is the person's margin.
    private static LevelRecord[] Build()
    {
        var levels = new LevelRecord[Count];
        levels[0] = Snow(0, "Truck to the heap", "Dump truck", 150, 25, 1,
            "Drive the Snow dumper Truck to the Snow Heap.",
            new(ExcavatorAtA, new(new Vector3(3f, 0f, -40f), 0f), null), GateA, TruckToA);
        levels[1] = Snow(1, "Excavator to the heap", "Excavator", 150, 42, 1,
            "Drive the Snow Excavator to the Snow Heap.",
            new(new(new Vector3(-3f, 0f, -30f), 0f), TruckAtA, null), GateA, ExcavatorToA);
        levels[2] = Snow(2, "Load the truck", "Excavator and truck", 420, 45, 1,
            "Use Excavator and put Snow Heap into the Truck",
            new(ExcavatorAtA, TruckAtA, null));
        // The dump-site levels count the arrival and the unloading.
        levels[3] = Snow(3, "Dump the snow", "Dump truck", 240, 65, 2,
            "Drive Truck to the destination and dump the Snow.",
            new(ExcavatorAtA, TruckAtA, null), TownSites.DumpSite, TruckAToDump);
        levels[4] = Snow(4, "To the second heap", "Dump truck", 240, 30, 1,
            "There to much Snow Gathered is this city. Its Time to Clear it All. Go to Site. \n ",
            new(ExcavatorAtB, new(new Vector3(-3f, 0f, -20f), 0f), null), GateB, TruckToB);
        levels[5] = Snow(5, "Excavator, second heap", "Excavator", 240, 65, 1,
            "Take Excavator to Blocked Site. ",
            new(new(new Vector3(3f, 0f, -10f), 0f), TruckAtB, null), GateB, ExcavatorToB);
        levels[6] = Snow(6, "Load at the second heap", "Excavator and truck", 480, 45, 1,
            "Fill Dumper Truck with Snow. ",
            new(ExcavatorAtB, TruckAtB, null));
        levels[7] = Snow(7, "Dump again", "Dump truck", 300, 80, 2,
            "Now Take all Truck to squander Site and Dispose All Snow Ice there.",
            new(ExcavatorAtB, TruckAtB, null), TownSites.DumpSite, TruckBToDump);
        levels[8] = Snow(8, "Clear the road", "Wheel loader", 360, 45, 1,
            "Roads Are Blocked With Snow. Clear The Snow From Roads.",
            new(new(new Vector3(24f, 0f, 96f), 0f), new(new Vector3(28f, 0f, 86f), 0f), new(new Vector3(0f, 0f, 100f), 0f)),
            new Vector3(0f, 0f, 172f), RoadRoute);
        // Thirty deer: six herds round the forest and a deer every half minute or so once one
        // leaves play; a quick hunter needs under ten of the twenty minutes.
        levels[9] = Hunt(9, "Hunting trip", 1200, 450, 30, 6, 6,
            "Explore Your Surrounding and Find Deers \n  Hunt 30 deers in this Forest");
        levels[10] = Hunt(10, "Free hunt", 300, 60, 2, 1, 3,
            "Its Time to Show Your Hunting Skills. \n You have to Hunt 2 Deers to Clear this level. Have Fun!");
        levels[11] = Hunt(11, "Four deer", 360, 100, 4, 2, 4,
            "Its Time to Show Your Hunting Skills. \n You have to Hunt 4 Deers to Clear this level. Have Fun!");
        levels[12] = Hunt(12, "Six deer", 420, 140, 6, 2, 5,
            "Its Time to Show Your Hunting Skills. \n You have to Hunt 6 Deers to Clear this level. Have Fun!");
        levels[13] = Hunt(13, "Ten deer", 480, 160, 10, 3, 5,
            "Its Time to Show Your Hunting Skills. \n You have to Hunt 10 Deers to Clear this level. Have Fun!");
        levels[14] = Hunt(14, "Fifteen deer", 600, 200, 15, 4, 6,
            "Its Time to Show Your Hunting Skills. \n You have to Hunt 15 Deers to Clear this level. Have Fun!");
        for (int i = 15; i < Count; i++)
        {
            levels[i] = Later(i);
        }
        return levels;
    }

    /// <summary>
    /// Where a level's card sits, as the player counts it: the group's screen (0 the snow jobs with
    /// the first hunting trip, 1 the hunts, 2 and 3 still to come) and the card's number from 1. The
    /// first group's cards run in pager order, so the road job is card 1.
    /// </summary>
    public static (int Group, int Card) CardOf(int level)
    {
        int inOne = Array.IndexOf(GroupOneCards, level);
        if (inOne >= 0)
        {
            return (0, inOne + 1);
        }
        int group = Math.Clamp(level / GroupSize, 0, (Count / GroupSize) - 1);
        return (group, level - (group * GroupSize) + 1);
    }

    /// <summary>The record of a level; an index outside the four groups gets a not-built record.</summary>
    public static LevelRecord Get(int level) => (uint)level < (uint)s_levels.Length ? s_levels[level] : Later(level);

    public static IReadOnlyList<LevelRecord> All => s_levels;

    /// <summary>Whether the level can be played now: the selection screens and --level open only these.</summary>
    public static bool IsPlayable(int level) => Get(level).IsBuilt;

    /// <summary>The levels that can be played now, as the command line names them ("0..14").</summary>
    public static string PlayableRange()
    {
        int last = -1;
        while (IsPlayable(last + 1))
        {
            last++;
        }
        return $"0..{last}";
    }

    /// <summary>Seconds per level index of the laid-out levels, as the countdown's table wants them.</summary>
    public static int[] TimeLimits() => [.. s_levels.TakeWhile(l => l.IsBuilt).Select(l => l.TimeLimit)];

    /// <summary>The briefing per level index of the laid-out levels, as the level's script wants them.</summary>
    public static string[] Briefings() => [.. s_levels.TakeWhile(l => l.IsBuilt).Select(l => l.Briefing)];

    /// <summary>The levels whose guide route <paramref name="machine"/> drives, in level order: its route groups, one a level.</summary>
    public static IReadOnlyList<int> RouteLevels(RouteMachine machine) => s_routeLevels[(int)machine];

    /// <summary>Which of <paramref name="machine"/>'s route groups <paramref name="level"/> uses; -1 when it drives no route there.</summary>
    public static int RouteGroup(RouteMachine machine, int level) => Array.IndexOf(s_routeLevels[(int)machine], level);
}
