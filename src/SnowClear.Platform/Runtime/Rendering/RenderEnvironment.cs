namespace SnowClear.Platform.Runtime.Rendering;

public enum FogMode
{
    Off,
    /// <summary>Fades from nothing at <see cref="RenderEnvironment.FogStart"/> to full at <see cref="RenderEnvironment.FogEnd"/>.</summary>
    Linear,
    /// <summary>exp(-(density·distance)²): soft near, thick far.</summary>
    ExponentialSquared,
}

/// <summary>The look of the whole scene: sky gradient, ambient light, fog and falling snow. Scene builders set it.</summary>
public sealed class RenderEnvironment
{
    public Color SkyTopColor { get; set; } = new(0.36f, 0.52f, 0.74f);
    public Color SkyHorizonColor { get; set; } = new(0.82f, 0.87f, 0.92f);
    public Color AmbientColor { get; set; } = new(0.45f, 0.5f, 0.58f);
    public float AmbientIntensity { get; set; } = 1f;

    public FogMode Fog { get; set; } = FogMode.ExponentialSquared;
    public Color FogColor { get; set; } = new(0.8f, 0.85f, 0.9f);
    public float FogDensity { get; set; } = 0.008f;
    public float FogStart { get; set; } = 30f;
    public float FogEnd { get; set; } = 300f;

    /// <summary>Screen-wide falling snow drawn around the camera.</summary>
    public bool Snowfall { get; set; }

    /// <summary>0..1: how thick the falling snow is.</summary>
    public float SnowStrength
    {
        get => _snowStrength;
        set => _snowStrength = float.IsFinite(value) ? Mathf.Clamp01(value) : 0f;
    }

    private float _snowStrength = 0.5f;

    /// <summary>Back to the defaults, for a scene that sets nothing.</summary>
    public void Reset()
    {
        var d = new RenderEnvironment();
        SkyTopColor = d.SkyTopColor;
        SkyHorizonColor = d.SkyHorizonColor;
        AmbientColor = d.AmbientColor;
        AmbientIntensity = d.AmbientIntensity;
        Fog = d.Fog;
        FogColor = d.FogColor;
        FogDensity = d.FogDensity;
        FogStart = d.FogStart;
        FogEnd = d.FogEnd;
        Snowfall = d.Snowfall;
        SnowStrength = d.SnowStrength;
    }

    /// <summary>0 where the fog hides nothing, 1 where it hides everything, at a distance from the eye.</summary>
    public float FogAmount(float distance) => Fog switch
    {
        FogMode.Linear => FogEnd > FogStart ? Mathf.Clamp01((distance - FogStart) / (FogEnd - FogStart)) : (distance >= FogEnd ? 1f : 0f),
        FogMode.ExponentialSquared => 1f - MathF.Exp(-MathF.Pow(MathF.Max(0f, FogDensity) * distance, 2f)),
        _ => 0f,
    };
}
