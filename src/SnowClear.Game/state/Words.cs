using System.Globalization;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.State;

/// <summary>The languages the game's texts come in.</summary>
public enum Language
{
    English,
    German,
}

/// <summary>
/// What the player reads, by stable id, in the language chosen: one table a language. A text is
/// looked up when a screen is built or a message shown, so a frame in play costs a dictionary read
/// at most. The log, the analytics and the scripts' fields keep their own texts; only the shown
/// ones come from here. Numbers, clocks and dates are written per language by hand, as the build
/// carries no culture data.
/// </summary>
public static class Words
{
    private static IReadOnlyDictionary<string, string> s_table = WordsEnglish.Table;
    private static Language s_current = Language.English;

    /// <summary>The language texts come in now; set at start and when the setting changes.</summary>
    public static Language Current => s_current;

    /// <summary>The system's locale as the environment names it ("de_DE.UTF-8"), set by the host at start.</summary>
    public static string? SystemLocale { get; set; }

    /// <summary>The language the command line asked for; it wins over the setting until the player picks one.</summary>
    public static Language? Forced { get; set; }

    /// <summary>What the "Language" setting's System choice means here: the system's language where the game has it, else English.</summary>
    public static Language SystemLanguage => FromLocale(SystemLocale) ?? Language.English;

    /// <summary>The language the settings and the command line choose.</summary>
    public static Language Chosen(SettingsStore store) => Forced ?? PlayerSettings.Language.Read(store) switch
    {
        1 => Language.English,
        2 => Language.German,
        _ => SystemLanguage,
    };

    /// <summary>Takes up the chosen language; true when it changed.</summary>
    public static bool Apply(SettingsStore store)
    {
        var before = s_current;
        Use(Chosen(store));
        return before != s_current;
    }

    /// <summary>Every language with its table, for the tests and the audit.</summary>
    public static IReadOnlyDictionary<Language, IReadOnlyDictionary<string, string>> Tables { get; } =
        new Dictionary<Language, IReadOnlyDictionary<string, string>>
        {
            [Language.English] = WordsEnglish.Table,
            [Language.German] = WordsGerman.Table,
        };

    public static void Use(Language language)
    {
        s_current = language;
        s_table = Tables[language];
    }

    /// <summary>The text of <paramref name="id"/>; the English one where the language lacks it, the id itself where both do.</summary>
    public static string Get(string id)
        => s_table.TryGetValue(id, out var text) || WordsEnglish.Table.TryGetValue(id, out text) ? text : id;

    /// <summary>The text of <paramref name="id"/>, or <paramref name="fallback"/> where no table has it (a name the game does not translate).</summary>
    public static string Or(string id, string fallback)
        => s_table.TryGetValue(id, out var text) || WordsEnglish.Table.TryGetValue(id, out text) ? text : fallback;

    /// <summary>The text of <paramref name="id"/> in <paramref name="language"/>.</summary>
    public static string Get(Language language, string id)
        => Tables[language].TryGetValue(id, out var text) || WordsEnglish.Table.TryGetValue(id, out text) ? text : id;

    /// <summary>The text of <paramref name="id"/> with its {0}, {1}… filled in.</summary>
    public static string Format(string id, params object?[] args) => string.Format(CultureInfo.InvariantCulture, Get(id), args);

    /// <summary>The language a locale name such as "de_DE.UTF-8" asks for; null for one the game has no texts in.</summary>
    public static Language? FromLocale(string? locale)
    {
        if (string.IsNullOrEmpty(locale))
        {
            return null;
        }
        string code = locale.Length >= 2 ? locale[..2].ToLowerInvariant() : locale;
        return code switch
        {
            "de" => Language.German,
            "en" => Language.English,
            _ => null,
        };
    }

    /// <summary>
    /// A pad or mouse wording ("Left stick ←→", "Right mouse") in the chosen language; button names
    /// such as "RT" stay as they are. Arrows at the end are kept.
    /// </summary>
    public static string Pad(string text)
    {
        int cut = text.Length;
        while (cut > 0 && (text[cut - 1] is >= '\u2190' and <= '\u2193' || text[cut - 1] == ' '))
        {
            cut--;
        }
        return cut > 0 && s_table.TryGetValue(Slug("pad.", text[..cut]), out var head) ? head + text[cut..] : text;
    }

    /// <summary>An id from a prefix and an English name: lower case, words joined by "_", other signs dropped ("Boom up / down" is "boom_up_down").</summary>
    public static string Slug(string prefix, string name)
    {
        var id = new System.Text.StringBuilder(prefix);
        foreach (char c in name.ToLowerInvariant())
        {
            if (char.IsAsciiLetterOrDigit(c))
            {
                id.Append(c);
            }
            else if (c == ' ' && id.Length > prefix.Length && id[^1] != '_')
            {
                id.Append('_');
            }
        }
        return id.ToString().TrimEnd('_');
    }

    /// <summary>The language of a command-line or stored code: "en" or "de".</summary>
    public static Language? FromCode(string? code) => code?.ToLowerInvariant() switch
    {
        "en" => Language.English,
        "de" => Language.German,
        _ => null,
    };

    // ---------------------------------------------------------------- numbers, clocks, dates

    /// <summary>A whole number with the language's thousands mark: 12,500 or 12.500.</summary>
    public static string Number(long value)
    {
        string s = value.ToString("#,0", CultureInfo.InvariantCulture);
        return Current == Language.German ? s.Replace(',', '.') : s;
    }

    /// <summary>A measure rounded to a whole number (half away from zero, as "0" formats it), with the thousands mark.</summary>
    public static string Whole(double value)
        => double.IsFinite(value) ? Number((long)Math.Round(value, MidpointRounding.AwayFromZero)) : double.IsNaN(value) ? "-" : "\u221e";

    /// <summary>A number with <paramref name="places"/> decimals and the language's decimal mark: 1.5 or 1,5.</summary>
    public static string Decimal(double value, int places)
    {
        string s = value.ToString("F" + places.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        return Current == Language.German ? s.Replace('.', ',') : s;
    }

    /// <summary>A percentage as the language writes it: 80% or 80 %.</summary>
    public static string Percent(int value)
        => value.ToString(CultureInfo.InvariantCulture) + (Current == Language.German ? "\u00a0%" : "%");

    /// <summary>A clock of minutes and seconds, 2:05 in both languages.</summary>
    public static string Clock(int seconds)
    {
        seconds = Math.Max(0, seconds);
        return (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    private static readonly string[] s_months = ["Jan", "Feb", "Mar", "Apr", "May", "Jun", "Jul", "Aug", "Sep", "Oct", "Nov", "Dec"];

    /// <summary>A day and time: "24 Dec 2026, 07:15" or "24.12.2026, 07:15".</summary>
    public static string When(DateTime when)
    {
        string time = when.ToString("HH:mm", CultureInfo.InvariantCulture);
        return Current == Language.German
            ? when.ToString("dd.MM.yyyy", CultureInfo.InvariantCulture) + ", " + time
            : when.Day.ToString(CultureInfo.InvariantCulture) + " " + s_months[when.Month - 1] + " " + when.Year.ToString(CultureInfo.InvariantCulture) + ", " + time;
    }
}
