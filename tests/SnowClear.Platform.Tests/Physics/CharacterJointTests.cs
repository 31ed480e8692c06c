/*
 * Checks that two bodies tied by a character joint behave as a ragdoll, both when simulated and
 * after being held kinematic. Ragdoll builds a torso and leg over terrain, runs three steps and
 * hands back the parts with a Journal of the torso's contacts. Gap measures how far the joint has
 * opened, so the tests can assert that the bodies stay together.
 */
using System.Numerics;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime.Physics;
using static SnowClear.Platform.Tests.Physics.PhysicsScenes;

namespace SnowClear.Platform.Tests.Physics;

public class CharacterJointTests
{
    /// <summary>A torso with a leg sunk into it at the hip, as ragdoll limbs are built, dropped onto a terrain.</summary>
    private static (HeadlessHost Host, Rigidbody Torso, Rigidbody Leg, CharacterJoint Hip, Journal Journal) Ragdoll(bool kinematic)
    {
        Rigidbody? torso = null, leg = null;
        CharacterJoint? hip = null;
        Journal? journal = null;
        var host = Host(scene =>
        {
            Terrain(scene, level: 0f);
            var t = scene.CreateObject("Torso");
            t.Transform.Position = new Vector3(0f, 1.2f, 0f);
            t.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 1.2f) });
            torso = new Rigidbody { Mass = 45f, Friction = 0.8f, IsKinematic = kinematic };
            t.AddComponent(torso);
            journal = t.AddComponent<Journal>();
            var l = scene.CreateObject("Leg");
            // The leg's capsule spans Y 0.3 to 1.2 and the torso's underside is at 0.95, so they
            // overlap by 0.25 m. The anchor lands at Y 1.15, Z 0.45, which is (0, -0.05, 0.45) in
            // the torso's frame, the point Gap uses; if one changes, the other must follow.
            l.Transform.Position = new Vector3(0f, 0.75f, 0.45f);
            l.AddComponent(new CapsuleCollider { Radius = 0.06f, Height = 0.9f });
            leg = new Rigidbody { Mass = 4f, Friction = 0.8f, IsKinematic = kinematic };
            l.AddComponent(leg);
            hip = new CharacterJoint { ConnectedBody = torso, Anchor = new Vector3(0f, 0.4f, 0f), SwingLimit = 60f };
            l.AddComponent(hip);
        });
        host.Step(3);
        return (host, torso!, leg!, hip!, journal!);
    }

    private static float Gap(Rigidbody torso, Rigidbody leg)
    {
        // The hip in the leg's frame and in the torso's: the joint holds them together.
        Vector3 onLeg = leg.Transform.TransformPoint(new Vector3(0f, 0.4f, 0f));
        Vector3 onTorso = torso.Transform.TransformPoint(new Vector3(0f, -0.05f, 0.45f));
        return Vector3.Distance(onLeg, onTorso);
    }

    [Fact]
    public void AJointedRagdollFallsWithoutFightingItselfAndComesToRest()
    {
        var (host, torso, leg, hip, journal) = Ragdoll(kinematic: false);
        Assert.True(hip.IsBuilt);
        torso.AddForce(new Vector3(60f, 0f, 30f), ForceMode.Impulse);
        float worst = 0f;
        for (int i = 0; i < 300; i++)
        {
            host.Step();
            // The widest opening of the whole fall is kept, as a joint that springs apart on
            // impact may have closed again by the end.
            worst = MathF.Max(worst, Gap(torso, leg));
        }
        // Overlapping limbs would push each other apart if they collided, so the torso must log no
        // contact with the leg.
        Assert.DoesNotContain("contact Leg", journal.Lines);
        Assert.Contains("contact Terrain", journal.Lines);
        Assert.True(worst < 0.08f, $"joint opened {worst} m");
        Assert.True(torso.IsSleeping && leg.IsSleeping, $"torso {torso.Velocity}, leg {leg.Velocity}");
        Assert.True(leg.Position.Y > 0.03f, $"leg sank to {leg.Position.Y}");
    }

    [Fact]
    public void WhileKinematicTheLimbsFollowTheirTransformsAndAtDeathTheyHang()
    {
        var (host, torso, leg, _, _) = Ragdoll(kinematic: true);
        leg.Transform.Position += new Vector3(0.3f, 0f, 0f);
        host.Step(5);
        Assert.Equal(0.3f, leg.Position.X, 3);

        // Moved back before release so that the joint starts closed; otherwise it would begin 0.3
        // m open and pull the bodies together hard.
        leg.Transform.Position -= new Vector3(0.3f, 0f, 0f);
        host.Step(2);
        torso.IsKinematic = false;
        leg.IsKinematic = false;
        host.RunSeconds(3f);
        Assert.True(Gap(torso, leg) < 0.08f);
    }
}
