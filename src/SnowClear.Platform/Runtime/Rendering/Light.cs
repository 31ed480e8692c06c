namespace SnowClear.Platform.Runtime;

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
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy)
            {
                continue;
            }
            var components = o.Components;
            for (int c = 0; c < components.Count; c++)
            {
                if (components[c] is Light light && light.Enabled && !light.Destroyed)
                {
                    return light;
                }
            }
        }
        return null;
    }
}
