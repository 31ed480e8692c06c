using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.Hunting;

/// <summary>
/// Turns a flat marker (a deer's health bar) to face the camera that draws the frame, so it reads
/// as a bar from any side instead of a stick seen edge on.
/// </summary>
public sealed class FacesTheView : Script
{
    private Camera? _camera;

    protected override void LateUpdate()
    {
        if (_camera == null || !_camera.IsActiveAndEnabled)
        {
            _camera = Camera.FindRenderCamera(Runtime);
            if (_camera == null)
            {
                return;
            }
        }
        Transform.Rotation = _camera.Transform.Rotation;
    }
}
