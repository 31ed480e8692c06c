using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.Effects;

/// <summary>
/// Paints with the pointer: while button 0 (or the first finger) is down, the texture of the
/// object under it gets a black square where the ray lands. Sits on a camera and shoots through it.
/// </summary>
public class DrawOnMesh : Script
{
    private static readonly Color32 Ink = new(0, 0, 0, 255);

    public Camera? cam;
    public int PixelsSize = 10;

    protected override void Start() => cam = GetComponent<Camera>();

    protected override void Update()
    {
        Vector2 pointer;
        if (Input.GetMouseButton(0))
        {
            pointer = Input.MousePosition;
        }
        else if (Input.TouchCount > 0 && Input.GetTouch(0).Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
        {
            pointer = Input.GetTouch(0).Position;
        }
        else
        {
            return;
        }
        if (cam == null)
        {
            return;
        }
        var (origin, direction) = cam.ScreenPointToRay(pointer, Input.ScreenSize);
        if (!Physics.Raycast(origin, direction, out var hit))
        {
            return;
        }
        var rend = hit.Transform?.SceneObject.GetComponent<MeshRenderer>();
        // Only a mesh collider knows the texture coordinate of a hit.
        if (rend?.SharedMaterial?.MainTexture == null || hit.Collider is not MeshCollider)
        {
            return;
        }
        var tex = rend.Material.MainTexture;
        if (tex == null)
        {
            return;
        }
        int x = (int)(hit.TextureCoord.X * tex.Width);
        int y = (int)(hit.TextureCoord.Y * tex.Height);
        // A square reaching past an edge is cut off there, so it always stays on the texture.
        tex.FillBlock(x, y, PixelsSize, PixelsSize, Ink);
        tex.Apply();
    }
}
