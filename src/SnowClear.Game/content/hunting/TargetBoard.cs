using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.Content.Hunting;

/// <summary>A round target board on two legs, its rings toward the shooter, with a collider on the board.</summary>
public static class TargetBoard
{
    public const float CentreHeight = 1.5f;

    private static readonly Material s_red = new("Target red", new Color(0.8f, 0.12f, 0.1f));
    private static readonly Material s_white = new("Target white", new Color(0.96f, 0.95f, 0.9f));
    private static readonly Material s_wood = new("Target stand", new Color(0.45f, 0.3f, 0.16f));

    /// <summary>Stands a board at <paramref name="ground"/>, turned by <paramref name="yaw"/> so its rings face back along −z of that turn.</summary>
    public static SceneObject Build(Scene scene, SceneObject? parent, string name, Vector3 ground, float yaw = 0f)
    {
        var target = ModelKit.Node(scene, name, parent, ground, new Vector3(0f, yaw, 0f));
        ModelKit.Box(scene, "Leg L", target, s_wood, new Vector3(-0.5f, 0.6f, 0.06f), new Vector3(0.08f, 1.2f, 0.08f));
        ModelKit.Box(scene, "Leg R", target, s_wood, new Vector3(0.5f, 0.6f, 0.06f), new Vector3(0.08f, 1.2f, 0.08f));
        var board = ModelKit.Box(scene, "Board", target, s_white, new Vector3(0f, CentreHeight, 0f), new Vector3(1.4f, 1.4f, 0.08f));
        board.AddComponent<BoxCollider>();
        // A hair in front of the board, so the rings never fight it for the pixel.
        ModelKit.Part(scene, "Ring", target, Meshes.UnitCylinder, s_red, new Vector3(0f, CentreHeight, -0.045f), new Vector3(90f, 0f, 0f), new Vector3(1.1f, 0.005f, 1.1f));
        ModelKit.Part(scene, "Ring gap", target, Meshes.UnitCylinder, s_white, new Vector3(0f, CentreHeight, -0.05f), new Vector3(90f, 0f, 0f), new Vector3(0.75f, 0.005f, 0.75f));
        ModelKit.Part(scene, "Bull", target, Meshes.UnitCylinder, s_red, new Vector3(0f, CentreHeight, -0.055f), new Vector3(90f, 0f, 0f), new Vector3(0.35f, 0.005f, 0.35f));
        return target;
    }
}
