using System.Globalization;

namespace SnowClear.Game.Controls;

/// <summary>A stick reading as the cameras log it when a stick starts to move.</summary>
internal static class AxisReading
{
    // A key pushes a stick all the way: those readings are logged without a new string.
    public static string Text(float v) => v == 1f ? "1" : v == -1f ? "-1" : v.ToString(CultureInfo.InvariantCulture);
}
