using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Desktop.Rendering;

/// <summary>The brightness setting as a gamma: the lit shaders raise each colour to 1/gamma, the sky's colours here.</summary>
public static class Brightness
{
    /// <summary>The exponent the shaders use: 1 (no change, the shaders skip it) for a gamma that is no number.</summary>
    public static float Exponent(float gamma) => float.IsFinite(gamma) && gamma > 0.05f ? 1f / gamma : 1f;

    public static Color Apply(Color c, float gamma)
    {
        float e = Exponent(gamma);
        return e == 1f ? c : new Color(MathF.Pow(Math.Clamp(c.R, 0f, 1f), e), MathF.Pow(Math.Clamp(c.G, 0f, 1f), e), MathF.Pow(Math.Clamp(c.B, 0f, 1f), e), c.A);
    }
}
