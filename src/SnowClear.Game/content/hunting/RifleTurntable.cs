using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.Content.Hunting;

/// <summary>
/// Draws a rifle's 3D model into its picture on the choice panel, turning slowly round its
/// upright axis and seen a little from above: a small depth-buffered painter, flat-shaded per
/// triangle, so the panel needs no camera of its own. It paints while its page is shown, on
/// unscaled time, and into buffers it keeps, so turning allocates nothing.
/// </summary>
public sealed class RifleTurntable : Script
{
    /// <summary>Degrees a second it turns.</summary>
    public float Speed = 30f;

    /// <summary>How far it is seen from above, degrees.</summary>
    public float Tilt = 14f;

    public Mesh? Model;
    public Texture2D? Picture;

    /// <summary>The angle it shows now, degrees.</summary>
    public float Angle = 35f;

    private float[] _depth = [];
    private float _scale;
    private Vector3 _centre;

    protected override void Update()
    {
        Angle = Mathf.Repeat(Angle + (Speed * Time.UnscaledDeltaTime), 360f);
        Paint();
    }

    /// <summary>Paints the model at <see cref="Angle"/> into the picture.</summary>
    public void Paint()
    {
        if (Model == null || Picture == null)
        {
            return;
        }
        int w = Picture.Width, h = Picture.Height;
        if (_depth.Length != w * h)
        {
            _depth = new float[w * h];
            var b = Model.Bounds;
            _centre = b.Center;
            // Fits the rifle's length across the picture at any angle, with a margin.
            float reach = MathF.Max(b.Extents.Z, b.Extents.X) * 2f;
            _scale = MathF.Min((w - 24) / MathF.Max(reach, 1e-3f), (h - 12) / MathF.Max(b.Extents.Y * 2.6f, 1e-3f));
        }
        Array.Fill(_depth, float.MaxValue);
        Picture.Fill(default);
        var turn = Matrix4x4.CreateTranslation(-_centre) * Matrix4x4.CreateRotationY(Angle * Mathf.Deg2Rad) * Matrix4x4.CreateRotationZ(Tilt * Mathf.Deg2Rad);
        var light = Vector3.Normalize(new Vector3(-0.4f, 0.8f, -0.6f));
        var v = Model.Vertices;
        var c = Model.Colors;
        var tris = Model.Triangles;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            var a = Vector3.Transform(v[tris[t]], turn);
            var b = Vector3.Transform(v[tris[t + 1]], turn);
            var d = Vector3.Transform(v[tris[t + 2]], turn);
            var n = Vector3.Cross(b - a, d - a);
            float len = n.Length();
            if (len < 1e-12f)
            {
                continue;
            }
            n /= len;
            // Facing the eye (which looks along +z): the far sides are hidden by the depth test anyway.
            float shade = 0.42f + (0.58f * MathF.Max(0f, MathF.Abs(Vector3.Dot(n, light))));
            var ca = c.Length == v.Length ? c[tris[t]] : new Color32(200, 200, 200);
            var cb = c.Length == v.Length ? c[tris[t + 1]] : ca;
            var cd = c.Length == v.Length ? c[tris[t + 2]] : ca;
            var colour = new Color32(
                (byte)Math.Min(255f, (ca.R + cb.R + cd.R) / 3f * shade),
                (byte)Math.Min(255f, (ca.G + cb.G + cd.G) / 3f * shade),
                (byte)Math.Min(255f, (ca.B + cb.B + cd.B) / 3f * shade),
                255);
            Fill(Screen(a, w, h), Screen(b, w, h), Screen(d, w, h), colour, w, h);
        }
        Picture.Apply();
    }

    // Across is z (the rifle's length), up is y; x is the depth toward the eye.
    private Vector3 Screen(Vector3 p, int w, int h) => new((w / 2f) + (p.Z * _scale), (h / 2f) + (p.Y * _scale), p.X);

    private void Fill(Vector3 a, Vector3 b, Vector3 c, Color32 colour, int w, int h)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float area = Edge(a, b, c.X, c.Y);
        if (MathF.Abs(area) < 1e-6f)
        {
            return;
        }
        for (int y = y0; y <= y1; y++)
        {
            float py = y + 0.5f;
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f;
                float wa = Edge(b, c, px, py) / area;
                float wb = Edge(c, a, px, py) / area;
                float wc = 1f - wa - wb;
                if (wa < 0f || wb < 0f || wc < 0f)
                {
                    continue;
                }
                float z = (wa * a.Z) + (wb * b.Z) + (wc * c.Z);
                int i = (y * w) + x;
                if (z < _depth[i])
                {
                    _depth[i] = z;
                    Picture!.SetPixel(x, y, colour);
                }
            }
        }
    }

    private static float Edge(Vector3 a, Vector3 b, float x, float y) => ((b.X - a.X) * (y - a.Y)) - ((b.Y - a.Y) * (x - a.X));
}
