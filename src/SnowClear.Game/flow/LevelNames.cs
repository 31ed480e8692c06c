using System.Globalization;
using SnowClear.Game.Content.Levels;
using SnowClear.Game.State;

namespace SnowClear.Game.Flow;

/// <summary>
/// A level named as its card names it ("Level 1" is the first card of its screen; a hunt started
/// from the mode screen is the Free battle), with the level index beside it for whoever reads a
/// file name or a log line.
/// </summary>
public static class LevelNames
{
    /// <summary>Whether this play of <paramref name="level"/> came from the mode screen's Free battle (it stores Mode 2).</summary>
    public static bool IsFreeBattle(int level, int storedMode) => level == LevelCatalog.FreeBattleLevel && storedMode == 2;

    /// <summary>"Level 1", "Hunting level 2" or "Free battle", as the player reads it.</summary>
    public static string Card(int level, bool freeBattle = false)
    {
        if (freeBattle)
        {
            return Words.Get("select.free_battle");
        }
        var (group, card) = LevelCatalog.CardOf(level);
        return Words.Format(group == 1 ? "names.hunting_level" : "select.level", Words.Number(card));
    }

    /// <summary>A level's name as its card shows it under the number, in the chosen language.</summary>
    public static string CardName(int level)
        => LevelCatalog.Get(level).IsBuilt ? Words.Get("level." + level.ToString(CultureInfo.InvariantCulture) + ".name") : Words.Get("level.coming_soon");

    /// <summary>"level-1-index-8", "hunting-level-2-index-11", "free-battle-index-10": for file names, in English whatever the language.</summary>
    public static string ForFile(int level, bool freeBattle = false)
    {
        string index = "index-" + level.ToString(CultureInfo.InvariantCulture);
        if (freeBattle)
        {
            return "free-battle-" + index;
        }
        var (group, card) = LevelCatalog.CardOf(level);
        return (group == 1 ? "hunting-level-" : "level-") + card.ToString(CultureInfo.InvariantCulture) + "-" + index;
    }

    /// <summary>"Level 1 (index 8)": for the log, in English.</summary>
    public static string ForLog(int level, bool freeBattle = false)
    {
        var (group, card) = LevelCatalog.CardOf(level);
        string name = freeBattle ? "Free battle" : (group == 1 ? "Hunting level " : "Level ") + card.ToString(CultureInfo.InvariantCulture);
        return name + " (index " + level.ToString(CultureInfo.InvariantCulture) + ")";
    }
}
