namespace SnowClear.Platform.Runtime.Rendering;

/// <summary>
/// The directional light (sun) shining along the object's forward axis. The renderer uses the
/// first enabled one on an active object; ambient light comes from <see cref="RenderEnvironment"/>.
/// </summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.9f);
    public float Intensity { get; set; } = 1f;

    public static Light? FindSun(GameRuntime runtime) => Scan(runtime.PersistentScene) ?? Scan(runtime.ActiveScene);

    private static Light? Scan(Scene scene)
    {
        foreach (var light in scene.Lights)
        {
            var o = light.SceneObject;
            if (!o.IsDestroyed && o.ActiveInHierarchy && light.Enabled && !light.Destroyed)
            {
                return light;
            }
        }
        return null;
    }
}
