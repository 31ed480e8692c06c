using System.Numerics;
using Raylib_cs;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using Color = SnowClear.Platform.Runtime.Rendering.Color;

namespace SnowClear.Desktop.Rendering;

/// <summary>
/// The sky above the horizon, one pass over the screen behind the world: the weather's gradient, the sun's disc by
/// day or the moon by night where the scene's light comes from, two layers of cloud drifting at
/// different speeds (thicker when it snows), stars at night, and the fog's own colour at the
/// horizon so the distant ground fades into the sky without a seam.
/// </summary>
internal sealed unsafe class SkyRenderer : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        // At the far plane: drawn behind the world, only the pixels it left are shaded.
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); gl_Position.z = gl_Position.w; }
        """;

    private const string FragmentSource = """
        #version 330
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec4 view;        // tan(fov/2) across and up, 1 / screen width and height
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 fogColor;
        uniform vec3 sunDirection; // towards the sun (or the moon)
        uniform vec3 sunColor;
        uniform vec4 skyParams;    // night 0..1, cloud cover 0..1, time in seconds, sun shown 0..1
        uniform sampler2D clouds;
        uniform float invGamma;
        out vec4 finalColor;

        float hash(vec3 p)
        {
            p = fract(p * vec3(0.1031, 0.1030, 0.0973));
            p += dot(p, p.yxz + 33.33);
            return fract((p.x + p.y) * p.z);
        }

        void main()
        {
            vec2 ndc = gl_FragCoord.xy * view.zw * 2.0 - 1.0;
            vec3 d = normalize(camForward + ndc.x * view.x * camRight + ndc.y * view.y * camUp);
            float up = max(d.y, 0.0);
            float night = skyParams.x;
            vec3 col = mix(skyHorizon, skyTop, sqrt(up));

            // Stars: one in a few hundred cells of the sky's direction, each a soft point.
            if (night > 0.01) {
                vec3 g = d * 260.0;
                vec3 cell = floor(g);
                float h = hash(cell);
                float star = step(0.9975, h) * smoothstep(0.5, 0.1, length(fract(g) - 0.5));
                float twinkle = 0.7 + 0.3 * sin(skyParams.z * (1.5 + 3.0 * h) + h * 40.0);
                col += vec3(0.9, 0.93, 1.0) * star * twinkle * night * smoothstep(0.02, 0.2, up);
            }

            // The sun by day: a bright disc in a glow; the moon by night: a pale disc, a faint halo.
            float a = dot(d, sunDirection);
            float shown = skyParams.w;
            vec3 sunDisc = mix(sunColor * 1.6 + 0.4, vec3(0.92, 0.94, 1.0), night);
            float size = mix(0.99965, 0.99975, night);
            float disc = smoothstep(size - 0.00006, size, a);
            float glow = mix(pow(max(a, 0.0), 48.0) * 0.35 + pow(max(a, 0.0), 6.0) * 0.12, pow(max(a, 0.0), 200.0) * 0.25, night);
            col += (sunColor * glow) * shown;

            // Clouds: a plane high above, two layers of one tiling noise drifting apart.
            float t = skyParams.z;
            vec2 p = d.xz / (d.y + 0.12);
            float n = texture(clouds, p * 0.16 + vec2(t * 0.004, t * 0.0015)).r * 0.62
                + texture(clouds, p * 0.41 + vec2(t * -0.0025, t * 0.005)).r * 0.38;
            float cover = skyParams.y;
            float cloud = smoothstep(1.0 - cover, 1.0 - cover + 0.3, n) * smoothstep(0.0, 0.18, d.y);
            vec3 lit = mix(mix(skyHorizon, vec3(1.0), 0.55), skyTop * 1.6 + 0.05, night);
            vec3 shade = mix(lit * 0.72, lit, n);
            col = mix(col + sunDisc * disc * shown * (1.0 - cloud), shade + sunColor * glow * 0.5 * shown, cloud * 0.9);

            // Down at the horizon the sky is the fog the far ground fades into.
            col = mix(fogColor, col, smoothstep(0.0, 0.14, d.y));
            finalColor = vec4(col, 1.0);
            if (invGamma != 1.0) {
                finalColor.rgb = pow(max(finalColor.rgb, vec3(0.0)), vec3(invGamma));
            }
        }
        """;

    private const int NoiseSize = 128;

    private readonly Shader _shader;
    private readonly Raylib_cs.Texture2D _noise;
    private readonly int _camRight, _camUp, _camForward, _view, _skyTop, _skyHorizon, _fogColor, _sunDirection, _sunColor, _skyParams, _clouds, _invGamma;

    public SkyRenderer()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _camRight = Raylib.GetShaderLocation(_shader, "camRight");
        _camUp = Raylib.GetShaderLocation(_shader, "camUp");
        _camForward = Raylib.GetShaderLocation(_shader, "camForward");
        _view = Raylib.GetShaderLocation(_shader, "view");
        _skyTop = Raylib.GetShaderLocation(_shader, "skyTop");
        _skyHorizon = Raylib.GetShaderLocation(_shader, "skyHorizon");
        _fogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _sunDirection = Raylib.GetShaderLocation(_shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(_shader, "sunColor");
        _skyParams = Raylib.GetShaderLocation(_shader, "skyParams");
        _clouds = Raylib.GetShaderLocation(_shader, "clouds");
        _invGamma = Raylib.GetShaderLocation(_shader, "invGamma");
        var pixels = CloudNoise(NoiseSize, 5);
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = NoiseSize, Height = NoiseSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            _noise = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(_noise, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_noise, TextureWrap.Repeat);
        Available = Raylib.IsShaderValid(_shader);
    }

    /// <summary>False where the shader did not compile; the plain gradient is drawn then.</summary>
    public bool Available { get; }

    /// <summary>
    /// By night the disc stands low over the horizon where the light comes from: the moonlight
    /// falls from higher up (for its shadows), but a moon that high sits above the top of a
    /// level look and is never seen.
    /// </summary>
    public static Vector3 MoonLowered(Vector3 towards, float night)
    {
        const float MaxRise = 0.26f; // sin 15°
        var flat = new Vector3(towards.X, 0f, towards.Z);
        if (night <= 0f || towards.Y <= MaxRise || flat.LengthSquared() < 1e-6f)
        {
            return towards;
        }
        var low = (Vector3.Normalize(flat) * MathF.Sqrt(1f - (MaxRise * MaxRise))) + new Vector3(0f, MaxRise, 0f);
        return Vector3.Normalize(Vector3.Lerp(towards, low, Math.Clamp(night, 0f, 1f)));
    }

    /// <summary>How night-like a weather's sky is, 0 by day to 1 at night, from its zenith's brightness.</summary>
    public static float Night(Color top)
    {
        float luminance = (0.3f * top.R) + (0.59f * top.G) + (0.11f * top.B);
        return 1f - Math.Clamp((luminance - 0.05f) / 0.2f, 0f, 1f);
    }

    /// <summary>How much of the sky the clouds cover: a few on a clear day, most of it while it snows.</summary>
    public static float CloudCover(RenderEnvironment env)
        => env.Snowfall ? 0.62f + (0.3f * env.SnowStrength) : 0.4f;

    /// <summary>The sky over rows 0..<paramref name="rows"/> of the screen (from the top), seen along the camera's axes, under the brightness <paramref name="gamma"/>.</summary>
    public void Draw(RenderEnvironment env, Light? sun, Quaternion rotation, float fieldOfView, Vector2 screen, float time, int rows, float gamma = 1f)
    {
        var right = Vector3.Transform(Rotations.Right, rotation);
        var up = Vector3.Transform(Rotations.Up, rotation);
        var forward = Vector3.Transform(Rotations.Forward, rotation);
        float tanY = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        var view = new Vector4(tanY * screen.X / MathF.Max(1f, screen.Y), tanY, 1f / MathF.Max(1f, screen.X), 1f / MathF.Max(1f, screen.Y));
        var top = Rgb(env.SkyTopColor);
        var horizon = Rgb(env.SkyHorizonColor);
        var fog = Rgb(env.FogColor);
        var towards = sun != null ? -Vector3.Normalize(sun.Transform.Forward) : Vector3.Normalize(new Vector3(-0.3f, 1f, -0.4f));
        var sunColour = sun != null ? Rgb(sun.Color) : Vector3.One;
        float night = Night(env.SkyTopColor);
        float shown = towards.Y > -0.05f ? 1f : 0f;
        towards = MoonLowered(towards, night);
        var parameters = new Vector4(night, CloudCover(env), time % 100_000f, shown);
        Set(_camRight, right);
        Set(_camUp, up);
        Set(_camForward, forward);
        Raylib.SetShaderValue(_shader, _view, &view, ShaderUniformDataType.Vec4);
        Set(_skyTop, top);
        Set(_skyHorizon, horizon);
        Set(_fogColor, fog);
        Set(_sunDirection, towards);
        Set(_sunColor, sunColour);
        Raylib.SetShaderValue(_shader, _skyParams, &parameters, ShaderUniformDataType.Vec4);
        float invGamma = Brightness.Exponent(gamma);
        Raylib.SetShaderValue(_shader, _invGamma, &invGamma, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValueTexture(_shader, _clouds, _noise);
        Raylib.DrawRectangle(0, 0, (int)screen.X, rows, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(_shader, location, &value, ShaderUniformDataType.Vec3);

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>
    /// A tiling cloud noise: value noise on lattices of 4, 8, 16 and 32 cells across, summed with
    /// halving weights, every lattice wrapping at the edge so the texture repeats without a seam.
    /// </summary>
    internal static byte[] CloudNoise(int size, int seed)
    {
        var sum = new float[size * size];
        float weight = 0.5f;
        for (int cells = 4; cells <= 32; cells *= 2)
        {
            var lattice = new float[cells * cells];
            uint state = (uint)(seed * 7919 + cells);
            for (int i = 0; i < lattice.Length; i++)
            {
                // xorshift: the same clouds on every run.
                state ^= state << 13;
                state ^= state >> 17;
                state ^= state << 5;
                lattice[i] = (state & 0xFFFF) / 65535f;
            }
            for (int y = 0; y < size; y++)
            {
                float fy = (float)y * cells / size;
                int y0 = (int)fy;
                float ty = Smooth(fy - y0);
                for (int x = 0; x < size; x++)
                {
                    float fx = (float)x * cells / size;
                    int x0 = (int)fx;
                    float tx = Smooth(fx - x0);
                    int x1 = (x0 + 1) % cells, y1 = (y0 + 1) % cells;
                    float a = lattice[(y0 * cells) + x0], b = lattice[(y0 * cells) + x1];
                    float c = lattice[(y1 * cells) + x0], d = lattice[(y1 * cells) + x1];
                    float v = float.Lerp(float.Lerp(a, b, tx), float.Lerp(c, d, tx), ty);
                    sum[(y * size) + x] += v * weight;
                }
            }
            weight *= 0.5f;
        }
        // Stretched to the whole range: the sum of the lattices gathers round the middle.
        float low = sum.Min(), high = sum.Max();
        var bytes = new byte[size * size];
        for (int i = 0; i < bytes.Length; i++)
        {
            bytes[i] = (byte)Math.Clamp((sum[i] - low) / MathF.Max(1e-6f, high - low) * 255f, 0f, 255f);
        }
        return bytes;
    }

    private static float Smooth(float t) => t * t * (3f - (2f * t));

    public void Dispose()
    {
        Raylib.UnloadTexture(_noise);
        Raylib.UnloadShader(_shader);
    }
}
