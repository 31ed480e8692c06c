using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Platform.Kits.SkyEnvironmentSwitcher;

/// <summary>One named look of the sky: its colours, fog, falling snow and the sun.</summary>
public sealed record SkyEnvironment(
    string Name,
    Color SkyTop,
    Color SkyHorizon,
    Color Ambient,
    float AmbientIntensity,
    Color FogColor,
    float FogDensity,
    bool Snowfall,
    float SnowStrength,
    Color SunColor,
    float SunIntensity)
{
    /// <summary>Puts this look in place of whatever the render environment and the sun showed.</summary>
    public void Apply(RenderEnvironment rendering, Light? sun)
    {
        ArgumentNullException.ThrowIfNull(rendering);
        rendering.SkyTopColor = SkyTop;
        rendering.SkyHorizonColor = SkyHorizon;
        rendering.AmbientColor = Ambient;
        rendering.AmbientIntensity = AmbientIntensity;
        rendering.Fog = FogMode.ExponentialSquared;
        rendering.FogColor = FogColor;
        rendering.FogDensity = FogDensity;
        rendering.Snowfall = Snowfall;
        rendering.SnowStrength = SnowStrength;
        if (sun != null)
        {
            sun.Color = SunColor;
            sun.Intensity = SunIntensity;
        }
    }
}

/// <summary>
/// Switches the scene's sky between named environments. The four stock ones are a clear day,
/// a snowfall, a dusk and a night ("SpaceScene1" to "SpaceScene4").
/// </summary>
public sealed class SkyEnvironmentSwitcher : Component
{
    public static readonly IReadOnlyList<SkyEnvironment> Stock =
    [
        // The clear day keeps the renderer's own defaults, so a scene looks as it always did.
        new("SpaceScene1", new(0.36f, 0.52f, 0.74f), new(0.82f, 0.87f, 0.92f), new(0.45f, 0.5f, 0.58f), 1f,
            new(0.8f, 0.85f, 0.9f), 0.008f, false, 0.5f, new(1f, 0.96f, 0.9f), 0.9f),
        new("SpaceScene2", new(0.55f, 0.58f, 0.62f), new(0.78f, 0.8f, 0.83f), new(0.5f, 0.52f, 0.56f), 0.9f,
            new(0.76f, 0.78f, 0.81f), 0.022f, true, 0.8f, new(0.85f, 0.88f, 0.92f), 0.55f),
        new("SpaceScene3", new(0.22f, 0.2f, 0.42f), new(0.95f, 0.55f, 0.32f), new(0.5f, 0.38f, 0.36f), 0.8f,
            new(0.72f, 0.52f, 0.45f), 0.012f, false, 0.3f, new(1f, 0.6f, 0.35f), 0.6f),
        new("SpaceScene4", new(0.02f, 0.03f, 0.08f), new(0.08f, 0.11f, 0.2f), new(0.18f, 0.22f, 0.34f), 0.7f,
            new(0.06f, 0.08f, 0.14f), 0.015f, true, 0.35f, new(0.55f, 0.65f, 0.9f), 0.25f),
    ];

    private readonly List<SkyEnvironment> _environments = [.. Stock];

    public IReadOnlyList<SkyEnvironment> Environments => _environments;

    /// <summary>The environment shown first; <see cref="Switch"/> moves it.</summary>
    public int StartIndex { get; set; }

    /// <summary>The one shown now, or null before any switch.</summary>
    public SkyEnvironment? Current { get; private set; }

    public void Add(SkyEnvironment environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        _environments.RemoveAll(e => e.Name == environment.Name);
        _environments.Add(environment);
    }

    /// <summary>Shows the named environment in place of the current one; false (and nothing changes) for an unknown name.</summary>
    public bool Switch(string name)
    {
        int index = _environments.FindIndex(e => e.Name == name);
        if (index < 0)
        {
            Runtime.Log.Error($"No sky environment named '{name}'.");
            return false;
        }
        StartIndex = index;
        Current = _environments[index];
        Current.Apply(Runtime.Rendering, Light.FindSun(Runtime));
        return true;
    }
}
