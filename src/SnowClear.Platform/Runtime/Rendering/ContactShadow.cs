namespace SnowClear.Platform.Runtime.Rendering;

/// <summary>
/// A soft dark patch on the ground under the object, where the renderer draws no sun shadows: so
/// a machine or an animal stands on the snow instead of floating over it.
/// </summary>
public sealed class ContactShadow : Component
{
    /// <summary>Half the patch's width, in metres.</summary>
    public float Radius { get; set; } = 1f;

    /// <summary>Half the patch's length along the object's forward axis, in metres; its radius when 0.</summary>
    public float Length { get; set; }
}
