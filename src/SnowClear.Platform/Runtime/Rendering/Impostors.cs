using System.Numerics;

namespace SnowClear.Platform.Runtime.Rendering;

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

    /// <summary>Which model each copy is and its pose in world space, as baked into the mesh.</summary>
    public ImpostorPlacement[] Placements { get; init; } = [];

    /// <summary>What the mesh holds besides the copies, or null when nothing.</summary>
    public Mesh? Rest { get; init; }
}

/// <summary>One copy of a model: its world matrix (an upright pose, scaled alike on every axis).</summary>
public readonly record struct ImpostorPlacement(int Model, Matrix4x4 Pose)
{
    /// <summary>Where the copy stands: its origin in world space.</summary>
    public Vector3 Foot => Pose.Translation;

    /// <summary>Its scale, read off the pose's vertical axis.</summary>
    public float Scale => new Vector3(Pose.M21, Pose.M22, Pose.M23).Length();
}
