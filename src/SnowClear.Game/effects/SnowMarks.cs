using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.Effects;

/// <summary>
/// What wheels, tracks and tools have pressed into the snow of a square ground: a texture over
/// the ground that its material multiplies the snow by, white where the snow lies untouched. Marks
/// only darken (a second pass over a rut leaves it as dark as the darker of the two); where snow
/// falls they fill in again, a band of rows at a time, over minutes. Only for the eye: nothing in
/// the game reads it back.
/// </summary>
public class SnowMarks : Script
{
    /// <summary>Texels along each side.</summary>
    public const int Resolution = 2048;

    /// <summary>The shade of a fresh wheel or track rut: snow pressed down, in its own shadow.</summary>
    public static readonly Color32 Rut = new(196, 205, 222, 255);

    /// <summary>Where a blade or bucket has scraped the snow down to the packed layer.</summary>
    public static readonly Color32 Scraped = new(168, 176, 192, 255);

    private static readonly Color32 s_untouched = new(255, 255, 255, 255);

    // Rows filled back in per step, and seconds between steps.
    private const int FadeRows = 32;
    private const float FadeInterval = 0.5f;

    private bool[] _marked = [];
    private int _fadeRow;
    private float _sinceFade;
    private bool _changed;
    private bool _filled;

    /// <summary>The texture the ground's material shows; made with <see cref="Create"/>.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>The middle of the ground the texture covers, in world x and z.</summary>
    public Vector2 Center;

    /// <summary>The side of the square of ground the texture covers, in metres.</summary>
    public float Size = 420f;

    /// <summary>The ground's height: marks are pressed only by what touches it.</summary>
    public float GroundHeight;

    /// <summary>How much the snow fills a mark back in per step at full snowfall, of 255.</summary>
    public int FadeStep = 6;

    /// <summary>Metres per texel.</summary>
    public float Texel => Size / Resolution;

    /// <summary>The texture, white, for a ground of <paramref name="size"/> metres round <paramref name="center"/>.</summary>
    public Texture2D Create(Vector2 center, float size, float groundHeight, int resolution = Resolution)
    {
        Center = center;
        Size = size;
        GroundHeight = groundHeight;
        Texture = new Texture2D(resolution, resolution, "snow marks");
        Texture.Fill(s_untouched);
        Texture.Apply();
        _marked = new bool[resolution];
        return Texture;
    }

    /// <summary>Whether a point is on the ground (within <paramref name="within"/> metres above or below it).</summary>
    public bool Touches(Vector3 point, float within) => MathF.Abs(point.Y - GroundHeight) <= within;

    /// <summary>The mark's shade at a world point: 255 where untouched; 255 outside the ground.</summary>
    public int ShadeAt(Vector3 point)
    {
        if (Texture == null || !ToTexel(point, out int x, out int y))
        {
            return 255;
        }
        return Texture.GetPixel(x, y).R;
    }

    /// <summary>
    /// Presses a mark of <paramref name="width"/> metres along the ground from one point to another;
    /// false (and nothing pressed) on a frame when the snow filled a band in: the caller presses
    /// from the same point next frame. The renderer uploads one band of changed rows per change,
    /// and a mark and a filled band far apart would make it all the rows between them.
    /// </summary>
    public bool Press(Vector3 from, Vector3 to, float width, Color32 shade)
    {
        if (Texture == null)
        {
            return true;
        }
        if (_filled)
        {
            return false;
        }
        var a = ToUv(from) * Texture.Width;
        var b = ToUv(to) * Texture.Width;
        float radius = MathF.Max(1f, width * 0.5f / Texel);
        float soft = MathF.Min(1.5f, radius * 0.5f);
        int x0 = (int)MathF.Floor(MathF.Min(a.X, b.X) - radius), x1 = (int)MathF.Ceiling(MathF.Max(a.X, b.X) + radius);
        int y0 = (int)MathF.Floor(MathF.Min(a.Y, b.Y) - radius), y1 = (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + radius);
        x0 = Math.Max(0, x0);
        y0 = Math.Max(0, y0);
        x1 = Math.Min(Texture.Width - 1, x1);
        y1 = Math.Min(Texture.Height - 1, y1);
        var ab = b - a;
        float length2 = MathF.Max(1e-6f, ab.LengthSquared());
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / length2, 0f, 1f);
                float d = Vector2.Distance(p, a + (ab * t));
                if (d > radius)
                {
                    continue;
                }
                // Soft at the rim, full in the middle of the rut.
                float k = Math.Clamp((radius - d) / soft, 0f, 1f);
                var old = Texture.GetPixel(x, y);
                byte r = (byte)MathF.Min(old.R, float.Lerp(255f, shade.R, k));
                byte g = (byte)MathF.Min(old.G, float.Lerp(255f, shade.G, k));
                byte bl = (byte)MathF.Min(old.B, float.Lerp(255f, shade.B, k));
                if (r != old.R || g != old.G || bl != old.B)
                {
                    Texture.SetPixel(x, y, new Color32(r, g, bl, 255));
                    _marked[y] = true;
                    _changed = true;
                }
            }
        }
        return true;
    }

    protected override void Update() => _filled = false;

    protected override void LateUpdate()
    {
        if (Texture == null)
        {
            return;
        }
        _sinceFade += Time.DeltaTime;
        var env = Runtime.Rendering;
        // Not on a frame with new marks: the band waits for the next.
        if (_sinceFade >= FadeInterval && !_changed)
        {
            _sinceFade = 0f;
            if (env.Snowfall && env.SnowStrength > 0f)
            {
                FillIn(Math.Max(1, (int)MathF.Round(FadeStep * env.SnowStrength)));
                _filled = _changed;
            }
        }
        if (_changed)
        {
            _changed = false;
            Texture.Apply();
        }
    }

    private void FillIn(int step)
    {
        var texture = Texture!;
        int end = Math.Min(texture.Height, _fadeRow + FadeRows);
        for (int y = _fadeRow; y < end; y++)
        {
            if (!_marked[y])
            {
                continue;
            }
            bool still = false;
            for (int x = 0; x < texture.Width; x++)
            {
                var c = texture.GetPixel(x, y);
                if (c.R == 255 && c.G == 255 && c.B == 255)
                {
                    continue;
                }
                var up = new Color32((byte)Math.Min(255, c.R + step), (byte)Math.Min(255, c.G + step), (byte)Math.Min(255, c.B + step), 255);
                texture.SetPixel(x, y, up);
                still |= up.R < 255 || up.G < 255 || up.B < 255;
                _changed = true;
            }
            _marked[y] = still;
        }
        _fadeRow = end >= texture.Height ? 0 : end;
    }

    private Vector2 ToUv(Vector3 p) => new(((p.X - Center.X) / Size) + 0.5f, ((p.Z - Center.Y) / Size) + 0.5f);

    private bool ToTexel(Vector3 p, out int x, out int y)
    {
        var uv = ToUv(p);
        x = (int)MathF.Floor(uv.X * Texture!.Width);
        y = (int)MathF.Floor(uv.Y * Texture.Height);
        return x >= 0 && y >= 0 && x < Texture.Width && y < Texture.Height;
    }
}
