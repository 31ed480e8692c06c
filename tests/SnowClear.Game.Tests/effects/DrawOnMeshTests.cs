/*
 * Tests DrawOnMesh, which paints a ten by ten black square into a mesh's texture under the
 * pointer. Build puts a white texture on a 2 by 2 quad five units in front of the camera and
 * returns the pieces in a Board. A test then aims, sets the button or a touch and steps the host,
 * since painting happens during a step, and reads the result back through BlackTexels. Square
 * lists the expected texels in the same order, so the two sequences compare directly.
 */
using System.Numerics;
using SnowClear.Game.Effects;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Effects;

public class DrawOnMeshTests
{
    /// <summary>
    /// BlackTexels matches Black exactly, alpha included, so the starting fill must be a different
    /// colour.
    /// </summary>
    private static readonly Color32 White = new(255, 255, 255, 255);
    private static readonly Color32 Black = new(0, 0, 0, 255);

    /// <summary>
    /// Build fills this in stages: the texture first, because the scene callback reads it, then the
    /// camera and renderer inside the callback, and the host from the call's result.
    /// </summary>
    private sealed class Board
    {
        public HeadlessHost Host = null!;
        public Camera Cam = null!;
        public Texture2D Texture = null!;
        public MeshRenderer Renderer = null!;

        /// <summary>Points the pointer at the board's texture coordinate (the board spans x, y −1..1 at z 5).</summary>
        public void Aim(Vector2 uv)
        {
            // For example, uv (0.75, 0.25) becomes world (0.5, −0.5, 5). This holds only while
            // Build leaves the quad unrotated at z 5 with corners at ±1.
            var world = new Vector3((uv.X * 2f) - 1f, (uv.Y * 2f) - 1f, 5f);
            var screen = Cam.WorldToScreenPoint(world, Host.Input.ScreenSize);
            Host.SetPointer(new Vector2(screen.X, screen.Y));
        }

        /// <summary>
        /// Scans row by row from y 0 with x rising, the order Square uses. The scan is lazy, so it
        /// sees the texture as it is when enumerated, not when the method was called.
        /// </summary>
        public IEnumerable<(int X, int Y)> BlackTexels()
        {
            for (int y = 0; y < Texture.Height; y++)
            {
                for (int x = 0; x < Texture.Width; x++)
                {
                    if (Texture.GetPixel(x, y) == Black)
                    {
                        yield return (x, y);
                    }
                }
            }
        }
    }

    private static Board Build(Func<Collider> collider, int size = 256)
    {
        var board = new Board { Texture = new Texture2D(size, size, "Door") };
        board.Texture.Fill(White);
        board.Texture.Apply();
        board.Host = TestHost.With(scene =>
        {
            var cam = scene.CreateObject("Paint camera");
            board.Cam = cam.AddComponent<Camera>();
            cam.AddComponent<DrawOnMesh>();

            var quad = scene.CreateObject("Board");
            quad.Transform.Position = new Vector3(0f, 0f, 5f);
            var mesh = new Mesh("Board") { Vertices = [new(-1f, -1f, 0f), new(-1f, 1f, 0f), new(1f, 1f, 0f), new(1f, -1f, 0f)] };
            mesh.Uv = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)];
            mesh.Triangles = [0, 1, 2, 0, 2, 3];
            quad.AddComponent<MeshFilter>().SharedMesh = mesh;
            board.Renderer = quad.AddComponent<MeshRenderer>();
            board.Renderer.SharedMaterial = new Material("Door paint") { MainTexture = board.Texture };
            // A mesh collider gets the quad's own vertices, triangles and uvs, so a hit maps to
            // the same texture coordinates the mesh shows. A box is sized to cover the quad; a
            // sphere is attached with its default size.
            var c = collider();
            if (c is MeshCollider mc)
            {
                (mc.Vertices, mc.Triangles, mc.Uvs) = (mesh.Vertices, mesh.Triangles, mesh.Uv);
            }
            else if (c is BoxCollider box)
            {
                box.Size = new Vector3(2f, 2f, 0.1f);
            }
            quad.AddComponent(c);
        });
        board.Host.Step();
        return board;
    }

    /// <summary>
    /// Both bounds are inclusive: Square(60, 63, 58, 63) is 4 × 6 = 24 texels.
    /// </summary>
    private static IEnumerable<(int X, int Y)> Square(int x0, int x1, int y0, int y1)
        => from y in Enumerable.Range(y0, y1 - y0 + 1) from x in Enumerable.Range(x0, x1 - x0 + 1) select (x, y);

    /// <summary>
    /// Aiming at 128.5 rather than 128 hits the middle of the texel, so small projection errors
    /// can't tip the result into a neighbour.
    /// </summary>
    [Fact]
    public void HoldingTheButtonOverTheMiddleOfTexel128And64BlackensTheTenByTenSquareAboveAndRightOfIt()
    {
        var b = Build(() => new MeshCollider());
        b.Aim(new Vector2(128.5f / 256f, 64.5f / 256f));
        b.Host.Step();
        Assert.Empty(b.BlackTexels());

        b.Host.SetMouseButton(0, true);
        // Read before the first painting step, so the three steps below account for the whole
        // difference in version.
        int version = b.Texture.Version;
        b.Host.Step(3);
        Assert.Equal(Square(128, 137, 64, 73), b.BlackTexels());
        // The same square each frame, each one applied.
        Assert.Equal(version + 3, b.Texture.Version);
        // The texture itself is shared: the renderer's copy of the material points at the same one.
        Assert.Same(b.Texture, b.Renderer.SharedMaterial!.MainTexture);
        // The pair is the first changed row and the row count: rows 64 to 73.
        Assert.Equal((64, 10), b.Texture.RowsChangedSince(version));
    }

    [Fact]
    public void DraggingLeavesATrailWithGapsAndReleasingStops()
    {
        var b = Build(() => new MeshCollider());
        b.Host.SetMouseButton(0, true);
        // Steps of 20 texels exceed the square's width of 10, so columns 30–39 and 50–59 stay
        // white: nothing is filled in between frames.
        foreach (float u in new[] { 20.5f, 40.5f, 60.5f })
        {
            b.Aim(new Vector2(u / 256f, 100.5f / 256f));
            b.Host.Step();
        }
        b.Host.SetMouseButton(0, false);
        b.Aim(new Vector2(200.5f / 256f, 100.5f / 256f));
        b.Host.Step();
        var xs = b.BlackTexels().Select(t => t.X).Distinct().Order();
        Assert.Equal(Enumerable.Range(20, 10).Concat(Enumerable.Range(40, 10)).Concat(Enumerable.Range(60, 10)), xs);
    }

    [Fact]
    public void TheFirstFingerPaintsToo()
    {
        var b = Build(() => new MeshCollider());
        // This point is uv (0.65, 0.3), texel (166, 76), far enough from the edges for all 10 × 10
        // = 100 texels to fit. The mouse button stays up, so the touch alone paints.
        var screen = b.Cam.WorldToScreenPoint(new Vector3(0.3f, -0.4f, 5f), b.Host.Input.ScreenSize);
        b.Host.SetTouches(new Touch(0, new Vector2(screen.X, screen.Y), Vector2.Zero, TouchPhase.Stationary));
        b.Host.Step();
        Assert.Equal(100, b.BlackTexels().Count());
    }

    public static TheoryData<string> OtherColliders => ["box", "sphere"];

    [Theory]
    [MemberData(nameof(OtherColliders))]
    public void BoxAndSphereCollidersPaintNothing(string kind)
    {
        var b = Build(() => kind == "box" ? new BoxCollider() : new SphereCollider());
        b.Aim(new Vector2(0.6f, 0.3f));
        b.Host.SetMouseButton(0, true);
        b.Host.Step(2);
        Assert.Empty(b.BlackTexels());
        // The ray did land on the board.
        var (origin, direction) = b.Cam.ScreenPointToRay(b.Host.Input.MousePosition, b.Host.Input.ScreenSize);
        Assert.True(b.Host.Runtime.Physics.Raycast(origin, direction, out var hit));
        Assert.Equal("Board", hit.Transform!.SceneObject.Name);
    }

    [Fact]
    public void ASquareAtTheTopRightCornerIsClippedToTheTexture()
    {
        var b = Build(() => new MeshCollider(), size: 64);
        // Unclipped, the square would span x 60–69 and y 58–67; a 64-texel side ends at 63,
        // leaving 4 × 6 texels.
        b.Aim(new Vector2(60.5f / 64f, 58.5f / 64f));
        b.Host.SetMouseButton(0, true);
        b.Host.Step();
        Assert.Equal(Square(60, 63, 58, 63), b.BlackTexels());
    }
}
