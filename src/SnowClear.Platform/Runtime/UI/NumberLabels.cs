namespace SnowClear.Platform.Runtime.UI;

/// <summary>
/// The texts of a label that shows a whole number (a clock, a speed), built up front for a range
/// of values so a changing reading costs no new string in play. Values outside the range are
/// formatted when asked.
/// </summary>
public sealed class NumberLabels
{
    private readonly string[] _texts;
    private readonly int _min;
    private readonly Func<int, string> _format;

    public NumberLabels(int min, int max, Func<int, string> format)
    {
        ArgumentNullException.ThrowIfNull(format);
        _min = min;
        _format = format;
        _texts = new string[Math.Max(0, max - min + 1)];
        for (int i = 0; i < _texts.Length; i++)
        {
            _texts[i] = format(min + i);
        }
    }

    public string this[int value]
    {
        get
        {
            long i = (long)value - _min;
            return i >= 0 && i < _texts.Length ? _texts[i] : _format(value);
        }
    }
}
