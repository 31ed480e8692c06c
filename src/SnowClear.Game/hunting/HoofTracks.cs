using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.Terrains;

namespace SnowClear.Game.Hunting;

/// <summary>
/// Hoof prints in the snow, all in one mesh of fixed size so that a hunt makes nothing while it is
/// played: each print is a cloven pair of dents laid on the ground, the oldest print gives its
/// place to the newest, and a print fades out over <see cref="Lifetime"/> seconds of game time.
/// The mesh is rewritten at most every <see cref="RefreshInterval"/>, which is all a fade needs.
/// </summary>
public class HoofTracks : Script
{
    private const int VerticesPerPrint = 8;

    /// <summary>Prints kept at once; a newer one takes the oldest one's place.</summary>
    public int Capacity = 480;

    /// <summary>Seconds from a print until it has faded away.</summary>
    public float Lifetime = 180f;

    /// <summary>Seconds between two rewrites of the mesh.</summary>
    public float RefreshInterval = 0.25f;

    /// <summary>The ground the prints lie on; without one they lie flat at the height they were made.</summary>
    public Terrain? Ground;

    /// <summary>A cloven pair of dents per print (a hoof); a sole and a heel when false (a boot).</summary>
    public bool Cloven = true;

    /// <summary>The colour of a fresh print: the blue-grey of shaded snow.</summary>
    public Color32 Ink = new(112, 124, 150, 235);

    // Above the snow by this much, so the ground never shows through.
    private const float Lift = 0.03f;

    private Mesh? _mesh;
    private Vector3[] _at = [];
    private Vector3[] _heading = [];
    private float[] _made = [];
    private float[] _size = [];
    private int _next;
    private int _count;
    private bool _dirty;
    private float _sinceRefresh;

    /// <summary>Prints made so far over the whole hunt.</summary>
    public int Made { get; private set; }

    /// <summary>The mesh the prints are drawn from.</summary>
    public Mesh? Mesh => _mesh;

    protected override void Awake() => Prepare();

    /// <summary>Builds the mesh and its arrays once, for <see cref="Capacity"/> prints.</summary>
    public void Prepare()
    {
        if (_mesh != null)
        {
            return;
        }
        int capacity = Math.Max(1, Capacity);
        _at = new Vector3[capacity];
        _heading = new Vector3[capacity];
        _made = new float[capacity];
        _size = new float[capacity];
        Array.Fill(_made, float.NegativeInfinity);
        _mesh = new Mesh("Hoof tracks")
        {
            Vertices = new Vector3[capacity * VerticesPerPrint],
        };
        _mesh.Normals = Enumerable.Repeat(Vector3.UnitY, capacity * VerticesPerPrint).ToArray();
        _mesh.Colors = new Color32[capacity * VerticesPerPrint];
        var indices = new int[capacity * 12];
        for (int p = 0; p < capacity; p++)
        {
            for (int half = 0; half < 2; half++)
            {
                int v = (p * VerticesPerPrint) + (half * 4);
                int i = (p * 12) + (half * 6);
                // Clockwise seen from above.
                indices[i] = v;
                indices[i + 1] = v + 1;
                indices[i + 2] = v + 2;
                indices[i + 3] = v;
                indices[i + 4] = v + 2;
                indices[i + 5] = v + 3;
            }
        }
        _mesh.Triangles = indices;
        if (GetComponent<MeshFilter>() is { } filter)
        {
            filter.SharedMesh = _mesh;
        }
    }

    /// <summary>How many prints show now (not yet faded).</summary>
    public int Live
    {
        get
        {
            int live = 0;
            for (int p = 0; p < _made.Length; p++)
            {
                if (Strength(p) > 0f)
                {
                    live++;
                }
            }
            return live;
        }
    }

    /// <summary>How strong the print nearest <paramref name="point"/> within <paramref name="within"/> metres still shows, 0..1; 0 when there is none.</summary>
    public float StrengthNear(Vector3 point, float within)
    {
        float best = 0f;
        for (int p = 0; p < _made.Length; p++)
        {
            var d = _at[p] - point;
            d.Y = 0f;
            if (d.LengthSquared() <= within * within)
            {
                best = MathF.Max(best, Strength(p));
            }
        }
        return best;
    }

    /// <summary>Leaves a print of a hoof of <paramref name="size"/> metres at <paramref name="at"/>, pointing along <paramref name="heading"/>.</summary>
    public void Print(Vector3 at, Vector3 heading, float size)
    {
        Prepare();
        heading.Y = 0f;
        if (!(heading.LengthSquared() > 1e-6f) || !float.IsFinite(at.X + at.Z))
        {
            return;
        }
        int p = _next;
        _next = (_next + 1) % _at.Length;
        _count = Math.Min(_count + 1, _at.Length);
        _at[p] = at;
        _heading[p] = Vector3.Normalize(heading);
        _made[p] = Time.Time;
        _size[p] = size;
        Made++;
        Lay(p);
        _dirty = true;
    }

    protected override void LateUpdate()
    {
        _sinceRefresh += Time.DeltaTime;
        if (_sinceRefresh < RefreshInterval || _mesh == null)
        {
            return;
        }
        _sinceRefresh = 0f;
        bool fading = false;
        var colours = _mesh.Colors;
        for (int p = 0; p < _made.Length; p++)
        {
            float s = Strength(p);
            byte a = (byte)(Ink.A * s);
            int v = p * VerticesPerPrint;
            if (colours[v].A != a)
            {
                var c = new Color32(Ink.R, Ink.G, Ink.B, a);
                for (int k = 0; k < VerticesPerPrint; k++)
                {
                    colours[v + k] = c;
                }
                fading = true;
            }
        }
        if (fading || _dirty)
        {
            _dirty = false;
            _mesh.MarkChanged();
        }
    }

    /// <summary>Full for the first half of its life, then fading to nothing.</summary>
    private float Strength(int p)
    {
        float age = Time.Time - _made[p];
        if (!(age >= 0f) || !(Lifetime > 0f))
        {
            return 0f;
        }
        return Mathf.Clamp01(2f * (1f - (age / Lifetime)));
    }

    /// <summary>Writes the print's two dents onto the ground.</summary>
    private void Lay(int p)
    {
        var vertices = _mesh!.Vertices;
        Vector3 forward = _heading[p];
        var side = new Vector3(forward.Z, 0f, -forward.X);
        float size = _size[p];
        for (int half = 0; half < 2; half++)
        {
            // A hoof: two halves side by side with a gap. A boot: the sole in front, a narrower
            // heel behind it, as a boot leaves them.
            float across = Cloven ? (half == 0 ? -1f : 1f) * (size * (0.08f + 0.17f)) : 0f;
            float along = Cloven ? 0f : (half == 0 ? 0.18f : -0.33f) * size;
            float halfLength = size * (Cloven ? 0.5f : half == 0 ? 0.32f : 0.17f);
            float halfWidth = size * (Cloven ? 0.17f : half == 0 ? 0.19f : 0.15f);
            Vector3 centre = _at[p] + (side * across) + (forward * along);
            int v = (p * VerticesPerPrint) + (half * 4);
            vertices[v] = OnGround(centre - (side * halfWidth) - (forward * halfLength));
            vertices[v + 1] = OnGround(centre - (side * halfWidth) + (forward * halfLength));
            vertices[v + 2] = OnGround(centre + (side * halfWidth) + (forward * halfLength));
            vertices[v + 3] = OnGround(centre + (side * halfWidth) - (forward * halfLength));
        }
    }

    private Vector3 OnGround(Vector3 at)
    {
        if (Ground != null && Ground.TerrainData != null)
        {
            at.Y = Ground.SampleHeight(at);
        }
        at.Y += Lift;
        return at;
    }
}
