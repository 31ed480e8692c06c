using System.Numerics;

namespace SnowClear.Platform.Runtime.Rendering;

public enum CameraClearFlags
{
    /// <summary>The environment's sky gradient behind the scene.</summary>
    Sky,
    SolidColor,
}

/// <summary>
/// A view into the world along the object's forward axis. Of all enabled cameras on active
/// objects, the one of highest depth draws (the first made wins a tie).
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public float Depth { get; set; }
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Sky;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Layers this camera draws, one bit per layer; all by default.</summary>
    public int CullingMask { get; set; } = -1;

    public bool SeesLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>The first enabled camera on an active object tagged "MainCamera".</summary>
    public static Camera? FindMain(GameRuntime runtime)
    {
        Camera? found = Scan(runtime.PersistentScene, null, mainOnly: true);
        return found ?? Scan(runtime.ActiveScene, null, mainOnly: true);
    }

    /// <summary>The camera that draws this frame: enabled, on an active object, of highest depth.</summary>
    public static Camera? FindRenderCamera(GameRuntime runtime)
    {
        Camera? best = Scan(runtime.PersistentScene, null, mainOnly: false);
        return Scan(runtime.ActiveScene, best, mainOnly: false);
    }

    /// <summary>World-to-view matrix (row-vector form); view space has +z forward, as the world.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var view);
            return view;
        }
    }

    /// <summary>
    /// Pixel position of a world point for a screen of <paramref name="screenSize"/> (origin bottom
    /// left, y up) and its distance in front of the camera in z; z is negative behind the camera.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        Vector3 v = Vector3.Transform(world, ViewMatrix);
        float tan = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        float aspect = screenSize.Y > 0 ? screenSize.X / screenSize.Y : 1f;
        float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        float nx = v.X / (z * tan * aspect);
        float ny = v.Y / (z * tan);
        return new Vector3((nx + 1f) * 0.5f * screenSize.X, (ny + 1f) * 0.5f * screenSize.Y, v.Z);
    }

    /// <summary>The ray from the camera through a pixel (origin bottom left); the direction is unit length.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen, Vector2 screenSize)
    {
        float tan = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        float aspect = screenSize.Y > 0 ? screenSize.X / screenSize.Y : 1f;
        float nx = (screen.X / MathF.Max(1f, screenSize.X) * 2f) - 1f;
        float ny = (screen.Y / MathF.Max(1f, screenSize.Y) * 2f) - 1f;
        var local = Vector3.Normalize(new Vector3(nx * tan * aspect, ny * tan, 1f));
        return (Transform.Position, Vector3.Normalize(Vector3.Transform(local, Transform.Rotation)));
    }

    private static Camera? Scan(Scene scene, Camera? best, bool mainOnly)
    {
        foreach (var cam in scene.Cameras)
        {
            var o = cam.SceneObject;
            if (o.IsDestroyed || !o.ActiveInHierarchy || (mainOnly && o.Tag != MainCameraTag) || !cam.Enabled || cam.Destroyed)
            {
                continue;
            }
            if (mainOnly)
            {
                return cam;
            }
            if (best == null || cam.Depth > best.Depth)
            {
                best = cam;
            }
        }
        return best;
    }
}
