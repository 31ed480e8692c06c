using System.Numerics;

namespace SnowClear.Desktop.Rendering;

/// <summary>
/// The environment's falling snow: a fixed set of flakes in a box that moves with the camera and
/// wraps, so snow seems to fill the world at the cost of a few thousand quads. Positions are a
/// function of time, so there is nothing to simulate or allocate.
/// </summary>
internal sealed class SnowField
{
    private const float BoxSize = 36f;
    private const float BoxHeight = 18f;

    private readonly float[] _x, _y, _z, _speed, _size, _phase;

    public SnowField(int count, int seed)
    {
        _x = new float[count];
        _y = new float[count];
        _z = new float[count];
        _speed = new float[count];
        _size = new float[count];
        _phase = new float[count];
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            _x[i] = random.NextSingle();
            _y[i] = random.NextSingle();
            _z[i] = random.NextSingle();
            _speed[i] = 0.9f + (random.NextSingle() * 0.9f);
            _size[i] = 0.035f + (random.NextSingle() * 0.05f);
            _phase[i] = random.NextSingle() * MathF.Tau;
        }
    }

    public int Capacity => _x.Length;

    /// <summary>Adds the flakes to the open quad batch; <paramref name="eye"/> is in world space, the axes mirrored.</summary>
    public int Draw(Vector3 eye, Vector3 right, Vector3 up, float time, float strength)
    {
        int count = (int)(Capacity * Math.Clamp(strength, 0f, 1f));
        float windX = 0.35f * time / BoxSize;
        for (int i = 0; i < count; i++)
        {
            float sway = MathF.Sin((time * 1.1f) + _phase[i]) * 0.25f;
            float fx = Frac(_x[i] + windX - (eye.X / BoxSize));
            float fz = Frac(_z[i] - (eye.Z / BoxSize));
            float fy = Frac(_y[i] - (_speed[i] * time / BoxHeight) - (eye.Y / BoxHeight));
            // World position, then mirrored z for raylib.
            float wx = eye.X + ((fx - 0.5f) * BoxSize) + sway;
            float wy = eye.Y + ((fy - 0.5f) * BoxHeight);
            float wz = eye.Z + ((fz - 0.5f) * BoxSize);
            SceneRenderer.Quad(new Vector3(wx, wy, -wz), right, up, _size[i], 255, 255, 255, 230);
        }
        return count;
    }

    private static float Frac(float v) => v - MathF.Floor(v);
}
