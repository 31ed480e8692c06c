using System.Numerics;

namespace SnowClear.Platform.Runtime;

/// <summary>
/// Copies of a few upright, round models (trees) baked into the mesh of the
/// <see cref="MeshFilter"/> beside this, with what a renderer may draw instead where they are small
/// on screen: each copy as a picture of its model turned to face the eye, and <see cref="Rest"/>
/// (the rest of that mesh) as it is. The arrays are shared by copies made from a template and not changed.
/// </summary>
public sealed class Impostors : Component
{
    /// <summary>The models, each standing on its origin, round about its vertical axis.</summary>
    public Mesh[] Models { get; init; } = [];

    /// <summary>Where each copy stands (world space), which model it is and its uniform scale.</summary>
    public ImpostorPlacement[] Placements { get; init; } = [];

    /// <summary>What the mesh holds besides the copies, or null when nothing.</summary>
    public Mesh? Rest { get; init; }
}

/// <summary>One copy of a model: its foot in world space and its uniform scale.</summary>
public readonly record struct ImpostorPlacement(int Model, Vector3 Foot, float Scale);
