namespace SnowClear.Platform.Runtime;

/// <summary>2D gradient (Perlin) noise with values in 0..1; the same input always gives the same value.</summary>
public static class Noise
{
    private static readonly byte[] s_perm = BuildPermutation();

    public static float Perlin(float x, float y)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float xf = x - xi, yf = y - yi;
        int x0 = xi & 255, y0 = yi & 255;
        int x1 = (x0 + 1) & 255, y1 = (y0 + 1) & 255;
        float u = Fade(xf), v = Fade(yf);
        float n00 = Grad(s_perm[s_perm[x0] + y0], xf, yf);
        float n10 = Grad(s_perm[s_perm[x1] + y0], xf - 1f, yf);
        float n01 = Grad(s_perm[s_perm[x0] + y1], xf, yf - 1f);
        float n11 = Grad(s_perm[s_perm[x1] + y1], xf - 1f, yf - 1f);
        float nx0 = n00 + (u * (n10 - n00));
        float nx1 = n01 + (u * (n11 - n01));
        float n = nx0 + (v * (nx1 - nx0));
        // Raw 2D Perlin lies within about ±0.71; map it onto 0..1.
        return Mathf.Clamp01((n * 0.70710677f) + 0.5f);
    }

    private static float Fade(float t) => t * t * t * ((t * ((t * 6f) - 15f)) + 10f);

    private static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };

    private static byte[] BuildPermutation()
    {
        // Fixed shuffle (a small LCG) so the noise is identical on every run and machine.
        var p = new byte[512];
        var basePerm = new byte[256];
        for (int i = 0; i < 256; i++)
        {
            basePerm[i] = (byte)i;
        }
        uint state = 0x9E3779B9u;
        for (int i = 255; i > 0; i--)
        {
            state = (state * 1664525u) + 1013904223u;
            int j = (int)(state % (uint)(i + 1));
            (basePerm[i], basePerm[j]) = (basePerm[j], basePerm[i]);
        }
        for (int i = 0; i < 512; i++)
        {
            p[i] = basePerm[i & 255];
        }
        return p;
    }
}
