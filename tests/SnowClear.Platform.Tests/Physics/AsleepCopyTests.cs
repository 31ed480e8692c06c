using System.Numerics;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;

namespace SnowClear.Platform.Tests.Physics;

/// <summary>
/// A copy made asleep at load holds its physics body from then on, out of the simulation until
/// it wakes; woken, it moves exactly as a copy made at that moment would, and its body goes with
/// its scene if it never woke.
/// </summary>
public class AsleepCopyTests
{
    private static (HeadlessHost Host, SceneObject Template) Build()
    {
        SceneObject template = null!;
        var host = PhysicsScenes.Host(s =>
        {
            PhysicsScenes.Ground(s);
            // A resting box beside the drop: the copy lands against it, so contact order matters.
            PhysicsScenes.Box(s, "Block", new Vector3(0.9f, 0.5f, 0f), Vector3.One, Motion.Dynamic);
            template = s.CreateTemplate("Ball");
            template.AddComponent(new Rigidbody { Mass = 0.5f, Drag = 0.3f, Friction = 0.8f });
            template.AddComponent(new SphereCollider { Radius = 0.4f });
        });
        return (host, template);
    }

    [Fact]
    public void AWokenCopyFallsAsOneMadeThenAndAnUnwokenOneLeavesWithItsScene()
    {
        Vector3 drop = new(0.2f, 3f, 0.1f);
        Vector3 aside = new(8f, 1f, 8f);
        var (made, template) = Build();
        made.Runtime.Instantiate(template, aside, Quaternion.Identity, null);
        made.RunSeconds(1f);
        var fresh = made.Runtime.Instantiate(template, drop, Quaternion.Identity, null);
        made.RunSeconds(2f);

        var (woken, template2) = Build();
        woken.Runtime.Physics.Flush();
        int bodies = woken.Runtime.Physics.Engine.RigidBodies.Count;
        var sleeper = woken.Runtime.InstantiateAsleep(template2);
        var never = woken.Runtime.InstantiateAsleep(template2);
        var between = woken.Runtime.Instantiate(template2, aside, Quaternion.Identity, null);
        woken.RunSeconds(1f);
        // Asleep it takes no part in the simulation.
        Assert.Equal(bodies + 1, woken.Runtime.Physics.BodyCount);
        woken.Runtime.Wake(sleeper, drop, Quaternion.Identity);
        woken.RunSeconds(2f);

        // Numbered as if made when it woke: the engine orders contacts by body and shape numbers.
        var late = sleeper.GetComponent<Rigidbody>()!.Body!;
        var early = between.GetComponent<Rigidbody>()!.Body!;
        Assert.True(late.RigidBodyId > early.RigidBodyId, "the woken body keeps the number it was made with");
        Assert.True(late.Shapes[0].ShapeId > early.Shapes[0].ShapeId, "the woken shape keeps the number it was made with");
        Assert.Equal(fresh.Transform.Position, sleeper.Transform.Position);
        Assert.Equal(fresh.Transform.Rotation, sleeper.Transform.Rotation);
        Assert.Equal(made.Runtime.FindObject("Block")!.Transform.Position, woken.Runtime.FindObject("Block")!.Transform.Position);
        Assert.InRange(sleeper.Transform.Position.Y, 0.35f, 0.45f);

        Assert.False(never.ActiveSelf);
        woken.Runtime.Scenes.LoadScene(0);
        woken.Step(2);
        // The scene built again holds its own bodies, none left over for the copy that never woke.
        Assert.Equal(bodies, woken.Runtime.Physics.Engine.RigidBodies.Count);
    }
}
