using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.Content;

/// <summary>Small helpers to lay out models from primitives: a named node, a drawn part under it.</summary>
public static class ModelKit
{
    /// <summary>An empty node (a pivot) at a local pose.</summary>
    public static SceneObject Node(Scene scene, string name, SceneObject? parent, Vector3 position, Vector3 euler = default)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalEulerAngles = euler;
        return o;
    }

    /// <summary>A drawn part: a mesh and one material at a local pose.</summary>
    public static SceneObject Part(Scene scene, string name, SceneObject? parent, Mesh mesh, Material material, Vector3 position, Vector3 euler = default, Vector3? scale = null)
    {
        var o = Node(scene, name, parent, position, euler);
        if (scale is { } s)
        {
            o.Transform.LocalScale = s;
        }
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    /// <summary>The scene's sun: a directional light pitched down and turned by the given angles.</summary>
    public static Light Sun(Scene scene, float pitch, float yaw, float intensity)
    {
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Rotations.Euler(pitch, yaw, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = intensity;
        return light;
    }

    public static SceneObject Box(Scene scene, string name, SceneObject? parent, Material material, Vector3 position, Vector3 size, Vector3 euler = default)
        => Part(scene, name, parent, Meshes.UnitBox, material, position, euler, size);

    /// <summary>A wheel or roller: a cylinder lying along x.</summary>
    public static SceneObject Wheel(Scene scene, string name, SceneObject parent, Material material, Vector3 position, float radius, float width)
        => Part(scene, name, parent, Meshes.UnitCylinder, material, position, new Vector3(0, 0, 90), new Vector3(radius * 2f, width, radius * 2f));
}

/// <summary>Unit primitives shared by every model, scaled per part.</summary>
public static class Meshes
{
    public static Mesh UnitBox { get; } = MeshBuilder.Box(1f, 1f, 1f);

    /// <summary>Radius 0.5, height 1, along y.</summary>
    public static Mesh UnitCylinder { get; } = MeshBuilder.Cylinder(0.5f, 1f, 20);

    public static Mesh UnitCone { get; } = MeshBuilder.Cone(0.5f, 1f, 16);
    public static Mesh UnitSphere { get; } = MeshBuilder.Sphere(0.5f, 16, 10);
}
