using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.Terrains;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Platform.Kits.Minimap;

/// <summary>
/// A corner map seen from above with the player's marker. The map picture is painted once from a
/// terrain (hill shading and its snow, earth and road layers); every frame the marker moves to
/// the player's place on it and points the way the player faces.
/// </summary>
public class MinimapController : Script
{
    private const int Headings = 36;

    public Transform? Player;

    /// <summary>World units across the map's square (when not painted from a terrain).</summary>
    public float Span = 120f;

    /// <summary>World x, z at the map's bottom left corner and its size in world units.</summary>
    public Vector2 WorldMin = new(-60f, -60f);
    public Vector2 WorldSize = new(120f, 120f);

    /// <summary>The map picture and the marker on it (scene data; the marker is a child of the map).</summary>
    public Image? Map;
    public Image? Marker;

    public Color MarkerColor = new(1f, 0.35f, 0.1f);

    private Texture2D?[]? _arrows;
    private bool[]? _painted;

    public void SetPlayer(Transform? player) => Player = player;

    // A map nobody painted shows the scene's terrain.
    protected internal override void Start()
    {
        if (Map != null && Map.Texture == null && Runtime.ActiveTerrain is { } terrain)
        {
            PaintTerrain(terrain);
        }
        // Every heading made before play, so a turn only swaps pictures; painted now when a window
        // draws them, as each is first shown otherwise (painting allocates nothing).
        if (Marker != null)
        {
            _arrows ??= new Texture2D?[Headings];
            _painted ??= new bool[Headings];
            for (int i = 0; i < Headings; i++)
            {
                _arrows[i] ??= new Texture2D(ArrowSize, ArrowSize, "Minimap marker");
                if (Runtime.Drawn)
                {
                    Heading(i);
                }
            }
        }
    }

    /// <summary>Paints the map from a terrain seen from above and fits the map to it.</summary>
    public void PaintTerrain(Terrain terrain, int resolution = 128)
    {
        if (terrain.TerrainData is not { } data || Map == null)
        {
            return;
        }
        var origin = terrain.GetPosition();
        WorldMin = new Vector2(origin.X, origin.Z);
        WorldSize = new Vector2(data.Size.X, data.Size.Z);
        Span = MathF.Max(WorldSize.X, WorldSize.Y);
        var tex = new Texture2D(resolution, resolution, "Minimap");
        var sun = Vector3.Normalize(new Vector3(-0.5f, 0.8f, 0.35f));
        Color32[] layers = [new(236, 242, 250), new(120, 88, 60), new(96, 98, 104)];
        for (int y = 0; y < resolution; y++)
        {
            float v = (y + 0.5f) / resolution;
            for (int x = 0; x < resolution; x++)
            {
                float u = (x + 0.5f) / resolution;
                Vector3 n = data.GetInterpolatedNormal(u * data.Size.X, v * data.Size.Z);
                float shade = 0.62f + (0.38f * MathF.Max(0f, Vector3.Dot(n, sun)));
                Vector3 c = Vector3.Zero;
                float total = 0f;
                for (int layer = 0; layer < data.AlphamapLayers && data.AlphamapWidth > 0; layer++)
                {
                    float weight = data.GetAlphamapWeight(u, v, layer);
                    var lc = layers[Math.Min(layer, layers.Length - 1)];
                    c += new Vector3(lc.R, lc.G, lc.B) * weight;
                    total += weight;
                }
                c = total > 1e-3f ? c / total : new Vector3(layers[0].R, layers[0].G, layers[0].B);
                c *= shade;
                tex.SetPixel(x, y, new Color32((byte)Math.Clamp(c.X, 0f, 255f), (byte)Math.Clamp(c.Y, 0f, 255f), (byte)Math.Clamp(c.Z, 0f, 255f), 235));
            }
        }
        tex.Apply();
        Map.Texture = tex;
        Map.Color = Color.White;
    }

    protected internal override void LateUpdate()
    {
        if (Marker == null || Map == null || Marker.GetComponent<UiRect>() is not { } marker)
        {
            return;
        }
        if (!Player.IsAlive())
        {
            Marker.Enabled = false;
            return;
        }
        Marker.Enabled = true;
        Vector3 p = Player!.Position;
        Vector2 size = new(MathF.Max(WorldSize.X, 1e-3f), MathF.Max(WorldSize.Y, 1e-3f));
        Vector2 f = new(Mathf.Clamp01((p.X - WorldMin.X) / size.X), Mathf.Clamp01((p.Z - WorldMin.Y) / size.Y));
        marker.AnchorMin = marker.AnchorMax = f;
        marker.Pivot = new Vector2(0.5f, 0.5f);
        marker.AnchoredPosition = Vector2.Zero;

        // The marker picture turns by swapping one of a few pre-painted headings.
        int heading = ((int)MathF.Round(Rotations.Wrap360(Player.EulerAngles.Y) / (360f / Headings))) % Headings;
        Marker.Texture = Heading(heading);
    }

    private const int ArrowSize = 32;

    /// <summary>The marker picture for a heading, painted the first time it is asked for.</summary>
    private Texture2D Heading(int heading)
    {
        _arrows ??= new Texture2D?[Headings];
        _painted ??= new bool[Headings];
        var tex = _arrows[heading] ??= new Texture2D(ArrowSize, ArrowSize, "Minimap marker");
        if (!_painted[heading])
        {
            PaintArrow(tex, heading * (360f / Headings), MarkerColor);
            _painted[heading] = true;
        }
        return tex;
    }

    /// <summary>An arrow pointing up the map (+z) turned clockwise by <paramref name="yaw"/> degrees.</summary>
    private static void PaintArrow(Texture2D tex, float yaw, Color color)
    {
        const int size = ArrowSize;
        float a = yaw * Mathf.Deg2Rad;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        var fill = new Color32((byte)(color.R * 255f), (byte)(color.G * 255f), (byte)(color.B * 255f), 255);
        var edge = new Color32(20, 20, 24, 255);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Into the arrow's own frame: up is its nose.
                float px = (x + 0.5f - (size * 0.5f)) / (size * 0.5f);
                float py = (y + 0.5f - (size * 0.5f)) / (size * 0.5f);
                float lx = (px * cos) - (py * sin);
                float ly = (px * sin) + (py * cos);
                float inside = ArrowDistance(lx, ly);
                tex.SetPixel(x, y, inside < -0.12f ? fill : inside < 0f ? edge : new Color32(0, 0, 0, 0));
            }
        }
        tex.Apply();
    }

    /// <summary>Negative inside an arrowhead with its nose at (0, 0.9) and its tail notch at (0, -0.3), by how far.</summary>
    private static float ArrowDistance(float x, float y)
        => MathF.Min(Triangle(x, y, 0f, 0.9f, 0.7f, -0.8f, 0f, -0.3f), Triangle(x, y, 0f, 0.9f, 0f, -0.3f, -0.7f, -0.8f));

    // Corners clockwise; negative inside.
    private static float Triangle(float x, float y, float ax, float ay, float bx, float by, float cx, float cy)
        => -MathF.Min(Side(x, y, ax, ay, bx, by), MathF.Min(Side(x, y, bx, by, cx, cy), Side(x, y, cx, cy, ax, ay)));

    // Signed distance of (x, y) from the line a->b; positive on its right.
    private static float Side(float x, float y, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay;
        float len = MathF.Sqrt((dx * dx) + (dy * dy));
        return ((x - ax) * dy - ((y - ay) * dx)) / len;
    }
}
