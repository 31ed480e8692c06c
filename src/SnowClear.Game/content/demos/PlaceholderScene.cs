/*
 * Builds a ground slab, a row of five blocks and one box that turns, using bare scene objects
 * whose placing and size come from their transforms alone. Build runs once through Definition;
 * after that the nested Spin script is the part that changes anything.
 */
using System.Numerics;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Content.Demos;

/// <summary>A few snow blocks and a turning machine stand-in: the smallest scene the host can show.</summary>
public static class PlaceholderScene
{
    public const string Name = "Placeholder";

    public static SceneDefinition Definition => new(Name, Build);

    public static void Build(Scene scene)
    {
        var ground = scene.CreateObject("Ground");
        ground.Transform.LocalScale = new Vector3(40f, 0.2f, 40f);
        ground.Tag = "Terrain";
        for (int i = 0; i < 5; i++)
        {
            var heap = scene.CreateObject($"Snow {i}");
            // Centres are 4 units apart, x from -8 to 8, while the height scale grows from 1 to
            // 2.2.
            heap.Transform.LocalPosition = new Vector3(-8f + (i * 4f), 0.6f, 6f);
            heap.Transform.LocalScale = new Vector3(2f, 1f + (i * 0.3f), 2f);
        }
        var machine = scene.CreateObject("Machine");
        machine.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        machine.Transform.LocalScale = new Vector3(2f, 1.5f, 4f);
        machine.AddComponent<Spin>();
    }

    private sealed class Spin : Script
    {
        /// <summary>
        /// Scaling by the frame's time keeps the turn at 30 degrees a second, a full circle in 12
        /// seconds, at any frame rate.
        /// </summary>
        protected override void Update() => Transform.Rotate(Rotations.Up, 30f * Time.DeltaTime);
    }
}
