/*
 * Fixes the conventions of Transform: the Euler order and handedness, how poses carry over to a
 * new parent, where LookAt points, and how a parent's active flag affects searches. The tests take
 * a fresh scene from NewScene, set a pose through one property and read it back through another.
 * Positions and directions are compared with Near, which allows a small distance because the
 * results come from float rotations.
 */
using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Testing;

namespace SnowClear.Platform.Tests.Runtime;

public class TransformTests
{
    private static Scene NewScene() => TestHost.With(_ => { }).Scene;

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(350f, 10f, 200f)]
    [InlineData(-30f, -90f, -10f)]
    [InlineData(80f, 270f, 5f)]
    [InlineData(90f, 30f, 0f)]
    [InlineData(270f, 120f, 0f)]
    public void EulerAnglesReadBackIn0To360AsTheSameRotation(float x, float y, float z)
    {
        var t = NewScene().CreateObject("T").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Vector3 e = t.EulerAngles;
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 360f));
        // Compares rotations, not angles, because with a pitch of 90 or 270 different yaw and roll
        // pairs give the same rotation, so the numbers read back may differ from those set.
        Assert.True(Rotations.Angle(Rotations.Euler(x, y, z), Rotations.Euler(e)) < 0.05f, $"{e} is not the rotation ({x}, {y}, {z})");
        // Here (-30, -90, -10) must read back as (330, 270, 350). A pitch given as 350 falls
        // outside this range, so that row is checked only as a rotation.
        if (x is > -89f and < 89f)
        {
            // Away from the poles the angles themselves come back, wrapped.
            Assert.Equal(Rotations.Wrap360(x), e.X, 2);
            Assert.Equal(Rotations.Wrap360(y), e.Y, 2);
            Assert.Equal(Rotations.Wrap360(z), e.Z, 2);
        }
    }

    [Fact]
    public void EulerOrderIsZThenXThenYInALeftHandedWorld()
    {
        var t = NewScene().CreateObject("T").Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        // Forward starts as +z: a yaw of +90 swings it to +x, and a pitch of +90 tips it down to
        // -y.
        Near(new Vector3(1, 0, 0), t.Forward);
        t.EulerAngles = new Vector3(90, 0, 0);
        Near(new Vector3(0, -1, 0), t.Forward);
        // Roll first, then pitch, then yaw: after (0, 90, 90) right points up and forward along +x.
        t.EulerAngles = new Vector3(0, 90, 90);
        Near(new Vector3(0, 1, 0), t.Right);
        Near(new Vector3(1, 0, 0), t.Forward);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPoseOrTheLocalPoseAsAsked()
    {
        var scene = NewScene();
        var parent = scene.CreateObject("Parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        var kept = scene.CreateObject("Kept").Transform;
        kept.Position = new Vector3(1, 2, 3);
        kept.EulerAngles = new Vector3(0, 45, 0);
        kept.SetParent(parent, keepWorldPose: true);
        Near(new Vector3(1, 2, 3), kept.Position);
        Assert.True(Rotations.Angle(Rotations.Euler(0, 45, 0), kept.Rotation) < 0.01f);
        // The parent is scaled by 2, so keeping a world scale of 1 means the local scale has to
        // become 0.5.
        Near(Vector3.One, kept.LossyScale);

        var local = scene.CreateObject("Local").Transform;
        local.LocalPosition = new Vector3(0, 0, 1);
        local.SetParent(parent, keepWorldPose: false);
        // One unit forward of a parent turned 90° and scaled 2: two units along +x.
        Near(new Vector3(12, 0, 0), local.Position);
        Assert.Same(local, parent.Find("Local"));
        Assert.Equal(["Kept", "Local"], parent.Children.Select(c => c.SceneObject.Name));

        // Local is already a child of parent, so this would close a loop in the tree; it must be
        // refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(local));
    }

    [Fact]
    public void LookAtPointsForwardAtTheTargetWithUpKeptUp()
    {
        var t = NewScene().CreateObject("Cam").Transform;
        t.Position = new Vector3(0, 5, -10);
        t.LookAt(new Vector3(0, 0, 0));
        // The way to the target is (0, -5, 10), about (0, -0.447, 0.894) at length 1. Up is
        // perpendicular to it, which puts Up.Y near 0.894 and explains the 0.8 limit.
        Near(Vector3.Normalize(new Vector3(0, -5, 10)), t.Forward);
        Assert.True(t.Up.Y > 0.8f);
        Near(new Vector3(1, 0, 0), t.Right);
    }

    [Fact]
    public void InactiveParentHidesItsChildrenFromFinds()
    {
        var scene = NewScene();
        var parent = scene.CreateObject("Group");
        var child = scene.CreateObject("Lamp", parent);
        child.Tag = "waypoint";
        Assert.Same(child, scene.Runtime.FindWithTag("waypoint"));
        parent.SetActive(false);
        // The child's own flag stays set; finds go by ActiveInHierarchy, which also needs the
        // parents to be active.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Null(scene.Runtime.FindWithTag("waypoint"));
        Assert.Null(scene.Runtime.FindObject("Lamp"));
    }
}
