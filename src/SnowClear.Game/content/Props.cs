/*
 * Assembles scenery from scaled unit meshes and boxes with the helpers of ModelKit. Each method
 * creates a root at the given position under the optional parent, adds its parts in the root's
 * local space and returns the root, so a caller can move or tag the prop as one object. Positions
 * mark the ground point of the prop. Nothing is kept between calls, and materials come from the
 * palette passed in.
 */
using System.Numerics;
using SnowClear.Platform.Runtime;
using static SnowClear.Game.Content.ModelKit;

namespace SnowClear.Game.Content;

/// <summary>Scenery of the snowy town edge: pines, street lights, walls, houses and snow heaps.</summary>
public static class Props
{
    public static SceneObject Pine(Scene scene, Palette p, SceneObject? parent, Vector3 position, float height = 7f)
    {
        var tree = Node(scene, "Pine", parent, position);
        // The centre sits at half the trunk's length (0.12 of 0.24), which puts its foot on the
        // ground.
        Part(scene, "Trunk", tree, Meshes.UnitCylinder, p.Bark, new Vector3(0f, height * 0.12f, 0f), scale: new Vector3(0.35f, height * 0.24f, 0.35f));
        for (int i = 0; i < 3; i++)
        {
            // t runs 0, 1/3, 2/3, so tiers rise and narrow. For a height of 7 the radii are about
            // 2.24, 2.05 and 1.87.
            float t = i / 3f;
            float radius = height * (0.32f - (t * 0.08f));
            float y = height * (0.3f + (t * 0.22f));
            Part(scene, "Needles", tree, Meshes.UnitCone, p.Pine, new Vector3(0f, y + (height * 0.17f), 0f), scale: new Vector3(radius * 2f, height * 0.36f, radius * 2f));
            // A cap of snow on each tier.
            Part(scene, "Snow cap", tree, Meshes.UnitCone, p.Snow, new Vector3(0f, y + (height * 0.27f), 0f), scale: new Vector3(radius * 1.1f, height * 0.17f, radius * 1.1f));
        }
        return tree;
    }

    public static SceneObject StreetLight(Scene scene, Palette p, SceneObject? parent, Vector3 position, float yaw)
    {
        var lamp = Node(scene, "Street light", parent, position, new Vector3(0f, yaw, 0f));
        Part(scene, "Pole", lamp, Meshes.UnitCylinder, p.Steel, new Vector3(0f, 3f, 0f), scale: new Vector3(0.16f, 6f, 0.16f));
        // The arm reaches along local +z, from -0.05 to 1.25, so yaw decides which side the lamp
        // hangs over.
        Box(scene, "Bracket", lamp, p.Steel, new Vector3(0f, 5.95f, 0.6f), new Vector3(0.1f, 0.1f, 1.3f));
        Box(scene, "Lamp head", lamp, p.Lamp, new Vector3(0f, 5.85f, 1.2f), new Vector3(0.35f, 0.14f, 0.6f));
        return lamp;
    }

    /// <summary>A low concrete wall of <paramref name="length"/> along its local z; tagged "Wall" for the road level.</summary>
    public static SceneObject Wall(Scene scene, Palette p, SceneObject? parent, Vector3 position, float yaw, float length)
    {
        // Raised by half of its 1.2 height, so callers pass a point on the ground.
        var wall = Box(scene, "Wall", parent, p.Concrete, position + new Vector3(0f, 0.6f, 0f), new Vector3(0.5f, 1.2f, length), new Vector3(0f, yaw, 0f));
        wall.Tag = "Wall";
        // Sizes are fractions of the parent box: 1.2 makes the snow 0.6 wide on a 0.5 wall, and 1
        // follows any length.
        Box(scene, "Wall snow", wall, p.Snow, new Vector3(0f, 0.55f, 0f), new Vector3(1.2f, 0.15f, 1f));
        return wall;
    }

    public static SceneObject House(Scene scene, Palette p, SceneObject? parent, Vector3 position, float yaw, Vector3 size)
    {
        var house = Node(scene, "House", parent, position, new Vector3(0f, yaw, 0f));
        Box(scene, "Walls", house, p.Brick, new Vector3(0f, size.Y * 0.5f, 0f), size);
        // A pitched roof from two tilted slabs, with snow on top.
        float half = size.X * 0.5f;
        float slope = 32f;
        // Length along the slope plus 0.4, of which half overhangs the eave and half passes the
        // ridge. For a width of 8: 4 / cos 32° + 0.4 is about 5.12, with a rise of about 2.5.
        float slab = half / MathF.Cos(slope * Mathf.Deg2Rad) + 0.4f;
        float rise = half * MathF.Tan(slope * Mathf.Deg2Rad);
        for (int side = -1; side <= 1; side += 2)
        {
            // The sign of side mirrors both offset and tilt, so each slab falls away from the
            // ridge.
            var roof = Box(scene, "Roof", house, p.Roof, new Vector3(side * half * 0.5f, size.Y + (rise * 0.5f), 0f), new Vector3(slab, 0.2f, size.Z + 0.6f), new Vector3(0f, 0f, -side * slope));
            Box(scene, "Roof snow", roof, p.Snow, new Vector3(0f, 0.9f, 0f), new Vector3(0.98f, 0.6f, 0.98f));
        }
        // The 0.02 offset leaves most of the 0.05 thickness in front of the wall, so the faces do
        // not coincide and flicker. The door's size is fixed and does not shrink with a small
        // house.
        Box(scene, "Door", house, p.Bark, new Vector3(0f, 1.05f, (size.Z * 0.5f) + 0.02f), new Vector3(1.1f, 2.1f, 0.05f));
        Box(scene, "Window", house, p.Lamp, new Vector3(size.X * 0.28f, size.Y * 0.55f, (size.Z * 0.5f) + 0.02f), new Vector3(1.0f, 0.9f, 0.05f));
        Box(scene, "Window", house, p.Lamp, new Vector3(-size.X * 0.28f, size.Y * 0.55f, (size.Z * 0.5f) + 0.02f), new Vector3(1.0f, 0.9f, 0.05f));
        return house;
    }

    /// <summary>A rounded heap of snow, as the plough leaves it.</summary>
    public static SceneObject SnowHeap(Scene scene, Palette p, SceneObject? parent, Vector3 position, float radius, float height)
    {
        var heap = Node(scene, "Snow heap", parent, position);
        // The sphere is centred on the ground point, so its lower half is buried and the visible
        // dome is as high as the height argument.
        Part(scene, "Heap", heap, Meshes.UnitSphere, p.Snow, new Vector3(0f, 0f, 0f), scale: new Vector3(radius * 2f, height * 2f, radius * 1.6f));
        return heap;
    }
}
