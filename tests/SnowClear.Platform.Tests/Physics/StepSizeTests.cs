using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using static SnowClear.Platform.Tests.Physics.PhysicsScenes;

namespace SnowClear.Platform.Tests.Physics;

public class StepSizeTests
{
    /// <summary>Speed of a dragged, weightless box after 0.1 s of physics in steps of <paramref name="step"/>.</summary>
    private static float SpeedAfterATenth(float step, bool warmUpAtNormalStep)
    {
        SceneObject box = null!;
        var host = Host(s => box = Box(s, "Slider", Vector3.Zero, Vector3.One, Motion.Dynamic, gravity: false));
        var rb = box.GetComponent<Rigidbody>()!;
        rb.Drag = 1f;
        rb.AngularDrag = 1f;
        var physics = host.Runtime.Physics;
        if (warmUpAtNormalStep)
        {
            physics.Step(0.02f);
        }
        rb.Velocity = new Vector3(4f, 0f, 0f);
        int steps = (int)MathF.Round(0.1f / step);
        for (int i = 0; i < steps; i++)
        {
            physics.Step(step);
        }
        return rb.Velocity.X;
    }

    [Fact]
    public void DragTakesTheSameTollPerSecondAtTinyStepsAsAtNormalOnes()
    {
        float normal = SpeedAfterATenth(0.02f, warmUpAtNormalStep: false);
        Assert.Equal(4f * MathF.Exp(-0.1f), normal, 0.02f);
        // The slow-motion case: damping worked out for 0.02 s steps, then 1e-4 s steps.
        Assert.Equal(normal, SpeedAfterATenth(1e-4f, warmUpAtNormalStep: true), 0.02f);
    }
}
