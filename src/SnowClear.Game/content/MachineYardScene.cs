/*
 * Fills a scene with a snowy yard: sun, ground, three posed machines, props and a camera aimed at
 * them. Build, the delegate inside Definition, runs BuildYard and drops the camera it returns,
 * while the menus call BuildYard directly and add their own components to that camera.
 */
using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.Content;

/// <summary>The three machines side by side in a snowy yard, for looking at the models.</summary>
public static class MachineYardScene
{
    public const string Name = "MachineYard";

    public static SceneDefinition Definition => new(Name, Build);

    public static void Build(Scene scene) => BuildYard(scene);

    /// <summary>Builds the yard and returns its camera.</summary>
    internal static SceneObject BuildYard(Scene scene)
    {
        var p = new Palette();
        var env = scene.Runtime.Rendering;
        // The settings hang off the runtime rather than the scene, so they are reset before this
        // yard's snow is set, not after.
        env.Reset();
        env.Snowfall = true;
        env.SnowStrength = 0.4f;

        ModelKit.Sun(scene, 40f, -30f, 0.9f);

        ModelKit.Part(scene, "Ground", null, MeshBuilder.Plane(160f, 160f, 1, 1), p.Snow, Vector3.Zero);

        var excavator = MachineModels.Excavator(scene, p);
        excavator.Root.Transform.Position = new Vector3(-7f, 0f, 0f);
        excavator.Cab.Transform.LocalEulerAngles = new Vector3(0f, 20f, 0f);
        excavator.Boom.Transform.LocalEulerAngles = new Vector3(-10f, 0f, 0f);
        var truck = MachineModels.Truck(scene, p);
        truck.Root.Transform.Position = new Vector3(2f, 0f, -1f);
        truck.Root.Transform.EulerAngles = new Vector3(0f, -25f, 0f);
        truck.Bed.Transform.LocalEulerAngles = new Vector3(-30f, 0f, 0f);
        truck.Ram.Transform.LocalScale = new Vector3(1f, 11.5f, 1f);
        truck.Ram.Transform.LocalEulerAngles = new Vector3(-26.5f, 0f, 0f);
        var loader = MachineModels.Loader(scene, p);
        loader.Root.Transform.Position = new Vector3(10f, 0f, 1f);
        loader.Root.Transform.EulerAngles = new Vector3(0f, -50f, 0f);

        var props = scene.CreateObject("Props");
        for (int i = 0; i < 9; i++)
        {
            // x runs from -24 to 24 in steps of 6, z cycles through 18, 21 and 24, and the last
            // argument through 6 to 9: i = 5 gives x 6, z 24 and 7.
            Props.Pine(scene, p, props, new Vector3(-24f + (i * 6f), 0f, 18f + ((i % 3) * 3f)), 6f + (i % 4));
        }
        Props.StreetLight(scene, p, props, new Vector3(-13f, 0f, 6f), 90f);
        Props.House(scene, p, props, new Vector3(20f, 0f, 22f), -20f, new Vector3(8f, 4f, 6f));
        Props.Wall(scene, p, props, new Vector3(-16f, 0f, -4f), 0f, 14f);
        Props.SnowHeap(scene, p, props, new Vector3(-3f, 0f, 7f), 2.5f, 1.4f);

        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(-14f, 6f, 16f);
        // Aimed after the position is set, since the direction depends on where the camera stands.
        // The menus' CameraDrift repeats this target as its Center, so move both together.
        cam.Transform.LookAt(new Vector3(2f, 1.5f, 2f));
        cam.AddComponent<Camera>().FieldOfView = 55f;
        return cam;
    }
}
