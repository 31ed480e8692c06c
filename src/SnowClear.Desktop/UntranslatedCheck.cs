using SnowClear.Game.State;

namespace SnowClear.Desktop;

/// <summary>
/// Finds English left on a screen shown in another language: a text that is word for word an
/// English one of the table where that language has its own, or one built of English words
/// (two or more of the small ones no German sentence holds). Names and key caps pass.
/// </summary>
public sealed class UntranslatedCheck
{
    private static readonly HashSet<string> s_english = ["the", "and", "you", "your", "with", "to", "of", "is", "are", "for", "this", "it", "on", "or", "at", "from", "its", "be", "not", "yet", "now"];

    private readonly HashSet<string> _englishOnly = [];

    public UntranslatedCheck(Language language)
    {
        Language = language;
        var own = Words.Tables[language];
        foreach (var (id, english) in Words.Tables[Language.English])
        {
            if (own.TryGetValue(id, out var text) && text != english && english.Length >= 3)
            {
                _englishOnly.Add(english);
            }
        }
    }

    public Language Language { get; }

    /// <summary>Why <paramref name="plain"/> is no text of the language: an id the tables lack, or English; null when it is.</summary>
    public string? Problem(string plain)
    {
        string text = plain.Trim();
        if (LooksLikeId(text))
        {
            return "is a text id no table has";
        }
        if (Language == Language.English)
        {
            return null;
        }
        if (_englishOnly.Contains(text))
        {
            return "is the English text, untranslated";
        }
        int english = 0;
        var seen = new HashSet<string>();
        foreach (var word in text.Split([' ', '\n', ',', '.', ':', ';', '!', '?', '(', ')', '"', '/'], StringSplitOptions.RemoveEmptyEntries))
        {
            string w = word.ToLowerInvariant();
            if (s_english.Contains(w) && seen.Add(w))
            {
                english++;
            }
        }
        return english >= 2 ? "reads as English (" + string.Join(", ", seen) + ")" : null;
    }

    // "settings.master_volume": what a lookup shows for an id that no table has.
    private static bool LooksLikeId(string text)
    {
        int dot = text.IndexOf('.');
        if (dot <= 0 || dot == text.Length - 1 || !char.IsAsciiLetterLower(text[0]))
        {
            return false;
        }
        foreach (char c in text)
        {
            if (!(char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c is '_' or '.'))
            {
                return false;
            }
        }
        return true;
    }
}
