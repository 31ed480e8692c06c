using System.Numerics;
using SnowClear.Game.Effects;
using SnowClear.Game.Flow;
using SnowClear.Game.Hunting;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;
using static SnowClear.Game.Content.ModelKit;

namespace SnowClear.Game.Content;

/// <summary>
/// The paint shop panel of the main menu: a truck cab standing at the edge of the yard, its door a
/// 1024² texture the player paints with the pointer, and a four-colour carousel for the paint.
/// </summary>
public static class PaintCorner
{
    public const int DoorTexels = 1024;

    /// <summary>Where the cab stands: behind the menu camera, out of the yard's view.</summary>
    public static readonly Vector3 StandAt = new(-60f, 0f, 60f);

    public static readonly (string Name, Color Colour)[] Paints =
    [
        ("Fire red", Color.FromBytes(196, 58, 40)),
        ("Road yellow", Color.FromBytes(238, 178, 32)),
        ("Ice blue", Color.FromBytes(60, 120, 200)),
        ("Pine green", Color.FromBytes(50, 130, 70)),
    ];

    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Color Shade = new(0.03f, 0.05f, 0.1f, 0.72f);

    public sealed record Parts(PaintShop Shop, Button OpenButton, SceneObject Door, Camera Camera);

    /// <summary>Adds the shop to the main menu: its button, the cab, the camera and the panel; <paramref name="hideWhileOpen"/> make way for it.</summary>
    public static Parts Build(Scene scene, SceneObject screen, SceneObject?[] hideWhileOpen)
    {
        var p = new Palette();
        var stand = Node(scene, "Paint stand", null, StandAt);
        // The door every truck wears: what is painted here shows on them.
        var texture = TruckPaint.Door(scene.Runtime.Settings);
        var doorPaint = new Material("Door paint", Paints[0].Colour) { MainTexture = texture };
        var cabPaint = new Material("Cab paint", Paints[0].Colour);
        var door = Cab(scene, p, stand, doorPaint, cabPaint, out var cab);

        var camObj = Node(scene, "Paint camera", stand, new Vector3(-0.95f, 1.75f, -4f));
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        // Above the yard's camera while the shop is open.
        cam.Depth = 5f;
        camObj.AddComponent(new DrawOnMesh { PixelsSize = 18 });

        var canvas = UiBuilder.Canvas(scene, "Paint shop", sortOrder: 4).SceneObject;
        var panel = UiBuilder.Panel(canvas, "Paint panel", Left, new Vector2(40f, 0f), new Vector2(380f, 620f), Shade, 16f).SceneObject;
        UiBuilder.Label(panel, "Title", "<b>" + Words.Get("paint.title") + "</b>", Top, new Vector2(0f, -40f), new Vector2(360f, 60f), 40);
        UiBuilder.Label(panel, "Hint", Words.Get("paint.hint"), Top, new Vector2(0f, -110f), new Vector2(330f, 70f), 19);

        // The colour carousel: four pictures, one showing, arrows either side.
        UiBuilder.Label(panel, "Colour heading", Words.Get("paint.colour"), Top, new Vector2(0f, -185f), new Vector2(330f, 34f), 22);
        var swatches = UiBuilder.Rect(panel, "Colours", Top, new Vector2(0f, -280f), new Vector2(190f, 130f)).SceneObject;
        var icons = new SceneObject?[Paints.Length];
        for (int k = 0; k < Paints.Length; k++)
        {
            var icon = UiBuilder.Panel(swatches, Paints[k].Name, Centre, Vector2.Zero, new Vector2(190f, 130f), Paints[k].Colour, 14f).SceneObject;
            UiBuilder.Label(icon, "Name", Words.Get(Words.Slug("paint.", Paints[k].Name)), Bottom, new Vector2(0f, 22f), new Vector2(180f, 34f), 22).Bold = true;
            icons[k] = icon;
        }
        var shop = new PaintShop
        {
            door = texture,
            paintWork = [cab.GetComponent<MeshRenderer>(), door.GetComponent<MeshRenderer>()],
            truckPaint = [TruckPaint.Bodywork(scene.Runtime.Settings), TruckPaint.DoorPaint(scene.Runtime.Settings)],
            colours = [.. Paints.Select(x => x.Colour)],
            panel = canvas,
            paintCamera = camObj,
            hideWhileOpen = hideWhileOpen,
        };
        UiBuilder.Button(panel, "Colour back", "<", Top, new Vector2(-140f, -280f), new Vector2(56f, 90f), shop.Backward, fontSize: 34);
        UiBuilder.Button(panel, "Colour forward", ">", Top, new Vector2(140f, -280f), new Vector2(56f, 90f), shop.Forward, fontSize: 34);
        UiBuilder.Button(panel, "Clear door", Words.Get("paint.clear"), Top, new Vector2(0f, -418f), new Vector2(300f, 56f), shop.ClearDoor, fontSize: 24, color: new Color(0.36f, 0.4f, 0.48f));
        UiBuilder.Button(panel, "Paint back", Words.Get("paint.back"), Bottom, new Vector2(0f, 60f), new Vector2(300f, 70f), shop.Close, fontSize: 30, color: new Color(0.2f, 0.62f, 0.32f));

        // The carousel sits on the always-active screen, so its first frame shows a picture even
        // before the panel first opens; the shop then turns it to the saved colour.
        shop.picker = (weapontoggler1)screen.AddComponent(new weapontoggler1 { icons = icons });
        screen.AddComponent(shop);
        // Bottom middle of the menu, clear of the column and the icon advert.
        // Right of the menu column even on a 4:3 window.
        var open = UiBuilder.Button(screen, "Paint shop", Words.Get("paint.open"), Bottom, new Vector2(60f, 40f), new Vector2(260f, 60f), shop.Open, fontSize: 24, color: new Color(0.55f, 0.32f, 0.7f));
        shop.hideWhileOpen = [.. hideWhileOpen, open.SceneObject];
        return new Parts(shop, open, door, cam);
    }

    /// <summary>A cab in the sun, seen from its left side: the door and its window, the hood, a wheel.</summary>
    private static SceneObject Cab(Scene scene, Palette p, SceneObject stand, Material doorPaint, Material cabPaint, out SceneObject cab)
    {
        Part(scene, "Paint floor", stand, MeshBuilder.Plane(14f, 14f, 1, 1), p.Concrete, new Vector3(0f, 0.01f, 1f));
        cab = Box(scene, "Paint cab", stand, cabPaint, new Vector3(0f, 1.95f, 1.2f), new Vector3(2.6f, 2.3f, 2.4f));
        Box(scene, "Cab window", stand, p.Glass, new Vector3(0f, 2.65f, -0.02f), new Vector3(1.5f, 0.75f, 0.04f));
        Box(scene, "Step", stand, p.Steel, new Vector3(0f, 0.62f, -0.1f), new Vector3(1.2f, 0.12f, 0.3f));
        // Seen from the side: a disc facing the camera, and its hub.
        Part(scene, "Front wheel", stand, Meshes.UnitCylinder, p.Rubber, new Vector3(1.5f, 0.45f, 0.3f), new Vector3(90f, 0f, 0f), new Vector3(0.9f, 0.5f, 0.9f));
        Part(scene, "Hub", stand, Meshes.UnitCylinder, p.Chrome, new Vector3(1.5f, 0.45f, 0.04f), new Vector3(90f, 0f, 0f), new Vector3(0.4f, 0.04f, 0.4f));

        // The door: a quad just proud of the cab's side, texture coordinates 0..1 over it.
        const float w = 1.5f, h = 1.5f;
        var mesh = new Mesh("Truck door") { Vertices = [new(-w / 2f, -h / 2f, 0f), new(-w / 2f, h / 2f, 0f), new(w / 2f, h / 2f, 0f), new(w / 2f, -h / 2f, 0f)] };
        mesh.Normals = [.. Enumerable.Repeat(-Vector3.UnitZ, 4)];
        mesh.Uv = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)];
        mesh.Triangles = [0, 1, 2, 0, 2, 3];
        var door = Part(scene, "Truck door", stand, mesh, doorPaint, new Vector3(0f, 1.5f, -0.03f));
        door.AddComponent(new MeshCollider { Vertices = mesh.Vertices, Triangles = mesh.Triangles, Uvs = mesh.Uv });
        return door;
    }

    /// <summary>A clean door: off-white panel with a grey seam round the edge and a handle.</summary>
    public static Texture2D DoorTexture()
    {
        var t = new Texture2D(DoorTexels, DoorTexels, "Truck door");
        t.Fill(new Color32(246, 246, 242, 255));
        var seam = new Color32(150, 150, 150, 255);
        t.FillBlock(0, 0, DoorTexels, 10, seam);
        t.FillBlock(0, DoorTexels - 10, DoorTexels, 10, seam);
        t.FillBlock(0, 0, 10, DoorTexels, seam);
        t.FillBlock(DoorTexels - 10, 0, 10, DoorTexels, seam);
        t.FillBlock(760, 560, 160, 40, new Color32(120, 120, 124, 255));
        t.Apply();
        return t;
    }
}
