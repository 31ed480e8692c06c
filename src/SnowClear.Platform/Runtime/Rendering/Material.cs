using System.Numerics;

namespace SnowClear.Platform.Runtime.Rendering;

/// <summary>
/// How a surface looks: colour (multiplied with vertex colours and the texture) and an optional
/// main texture with offset and scale. Renderers that share a material change together.
/// </summary>
public sealed class Material
{
    public const string MainTextureName = "_MainTex";

    public Material(string name = "", Color? color = null)
    {
        Name = name;
        Color = color ?? Color.White;
    }

    /// <summary>A copy with the same settings (and the same texture object).</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
        MainTextureOffset = source.MainTextureOffset;
        MainTextureScale = source.MainTextureScale;
    }

    public string Name { get; set; }
    public Color Color { get; set; }
    public Texture2D? MainTexture { get; set; }
    public Vector2 MainTextureOffset { get; set; }
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    /// <summary>Drawn after opaque surfaces with blending when the colour's alpha is below 1.</summary>
    public bool IsTransparent => Color.A < 0.999f;

    /// <summary>Offset of a named texture; this material has only "_MainTex".</summary>
    public void SetTextureOffset(string name, Vector2 offset)
    {
        CheckName(name);
        MainTextureOffset = offset;
    }

    public Vector2 GetTextureOffset(string name)
    {
        CheckName(name);
        return MainTextureOffset;
    }

    public void SetTextureScale(string name, Vector2 scale)
    {
        CheckName(name);
        MainTextureScale = scale;
    }

    public override string ToString() => Name;

    private static void CheckName(string name)
    {
        if (name != MainTextureName)
        {
            throw new ArgumentException($"Unknown texture '{name}'; materials have only {MainTextureName}.", nameof(name));
        }
    }
}
