/*
 * Builds small physics worlds for the tests of this namespace and records what happens in them. A
 * test passes a builder to Host, which has run it by the time it returns, and the builder fills
 * its scene through Box, Ground and Terrain. The test then steps the host and reads results from
 * the objects it kept, or from a Journal, whose lines stand in the order the calls came.
 */
using System.Numerics;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Terrains;
using SnowClear.Testing;

namespace SnowClear.Platform.Tests.Physics;

public enum Motion
{
    Static,
    Dynamic,
    Kinematic,
    Character,
}

/// <summary>Small scene builders for physics tests.</summary>
internal static class PhysicsScenes
{
    public static HeadlessHost Host(Action<Scene> build)
    {
        var host = TestHost.With(build);
        host.Runtime.Time.FixedDeltaTime = 1f / 50f;
        return host;
    }

    /// <summary>
    /// A Static box gets a collider and no Rigidbody, so the gravity argument counts only for
    /// Dynamic and Kinematic ones.
    /// </summary>
    public static SceneObject Box(Scene scene, string name, Vector3 position, Vector3 size, Motion motion = Motion.Static, bool trigger = false, bool gravity = true)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = position;
        // A character returns early with neither box collider nor Rigidbody. Its radius is half
        // the smaller horizontal side: a 0.8 cube gives radius 0.4 and height 0.8.
        if (motion == Motion.Character)
        {
            o.AddComponent(new CharacterController { Radius = MathF.Min(size.X, size.Z) / 2f, Height = size.Y, IsTrigger = trigger });
            return o;
        }
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        if (motion != Motion.Static)
        {
            o.AddComponent(new Rigidbody { IsKinematic = motion == Motion.Kinematic, UseGravity = gravity });
        }
        return o;
    }

    /// <summary>
    /// The slab is 1 thick and centred half a unit below y, so its top face lies exactly at y; it
    /// spans -20 to 20 on both horizontal axes.
    /// </summary>
    public static SceneObject Ground(Scene scene, float y = 0f)
        => Box(scene, "Ground", new Vector3(0f, y - 0.5f, 0f), new Vector3(40f, 1f, 40f));

    /// <summary>A flat terrain of <paramref name="samples"/>² samples over size × size metres, its surface at <paramref name="level"/> × height.</summary>
    public static (SceneObject Object, TerrainData Data) Terrain(Scene scene, int samples = 33, float size = 32f, float height = 10f, float level = 0.5f, Vector3? corner = null)
    {
        var data = new TerrainData(samples, samples, new Vector3(size, height, size));
        // Rows are z and columns are x, the order SetHeights takes.
        var flat = new float[samples, samples];
        for (int z = 0; z < samples; z++)
        {
            for (int x = 0; x < samples; x++)
            {
                flat[z, x] = level;
            }
        }
        data.SetHeights(0, 0, flat);
        var o = scene.CreateObject("Terrain");
        // The position is the terrain's corner, not its middle, so the default of half a size back
        // centres it: size 32 spans -16 to 16.
        o.Transform.Position = corner ?? new Vector3(-size / 2f, 0f, -size / 2f);
        o.AddComponent(new Terrain { TerrainData = data });
        o.AddComponent(new TerrainCollider());
        return (o, data);
    }

    /// <summary>Notes every trigger and contact call its object gets.</summary>
    public sealed class Journal : Script
    {
        public List<string> Lines = [];
        public List<Collision> Collisions = [];

        /// <summary>
        /// Tests compare these lines word for word, and the name is that of the other collider.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) => Lines.Add("enter " + other.Name);
        protected internal override void OnTriggerExit(Collider other) => Lines.Add("leave " + other.Name);

        protected internal override void OnCollisionEnter(Collision collision)
        {
            Lines.Add("contact " + collision.Collider.Name);
            // The world lends the collision for the call only.
            Collisions.Add(new Collision(collision.Collider, [.. collision.Contacts], collision.RelativeVelocity));
        }
    }
}
