/*
 * Checks how the rifle sits in the hunter's hands: swapping models keeps the hands mesh and the
 * muzzle point, and a shot moves the model and lets it return. Range resets the statics, loads the
 * rifle range and runs one frame before handing over the hunter's parts. The first test swaps
 * models directly through HunterBuilder.Hold, while the second fires by button and needs frames to
 * pass.
 */
using System.Numerics;
using SnowClear.Game.Content.Demos;
using SnowClear.Game.Content.Hunting;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Hunting;

[Collection("Statics")]
public class HeldRifleTests
{
    private static (HeadlessHost Host, HunterParts Hunter) Range()
    {
        GameStatics.Reset();
        HunterParts? parts = null;
        var host = new HeadlessHost([new SceneDefinition(RifleRangeScene.Name, s => parts = RifleRangeScene.BuildRange(s))]);
        host.Load(0);
        host.Step();
        return (host, parts!);
    }

    /// <summary>The chosen rifle's own model goes into the gloved hands; the shots still leave from the same muzzle.</summary>
    [Fact]
    public void EachRifleOfTheChoiceIsHeldInGlovedHandsWithItsFlashAtItsMuzzle()
    {
        var (_, hunter) = Range();
        var model = hunter.Rifle.Model!;
        var muzzle = hunter.Rifle.Muzzle!.LocalPosition;
        var hands = model.Find("Body/Hands")!.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.True(hands.VertexCount > 100);
        float lastReach = 0f;
        // The reach check compares each rifle with the one before, so it relies on RifleChoice.All
        // running from shortest to longest reach.
        foreach (var choice in RifleChoice.All)
        {
            HunterBuilder.Hold(hunter, choice.Look);
            var body = model.Find("Body")!;
            var mesh = body.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!;
            // Longer barrels reach further out in front of the same hands.
            float reach = body.LocalPosition.Z + mesh.Bounds.Max.Z;
            Assert.True(reach > lastReach);
            lastReach = reach;
            // The flash position is relative to the muzzle, so the muzzle's Z is added to compare
            // it with the barrel end in the model's space, to three decimals.
            Assert.Equal(body.LocalPosition.Z + RifleModel.MuzzleZ(choice.Look) + 0.06f, hunter.Rifle.MuzzleFlash!.Transform.LocalPosition.Z + muzzle.Z, 3);
            Assert.Equal(muzzle, hunter.Rifle.Muzzle!.LocalPosition);
            Assert.Same(hands, model.Find("Body/Hands")!.SceneObject.GetComponent<MeshFilter>()!.SharedMesh);
        }
    }

    /// <summary>A shot kicks the held rifle back and lifts its muzzle; it settles again before the next round is in.</summary>
    [Fact]
    public void RecoilKicksAndLiftsTheRifleInHandThenItSettles()
    {
        var (host, hunter) = Range();
        var model = hunter.Rifle.Model!;
        var rest = (model.LocalPosition, model.LocalRotation);
        host.SetButton("Fire1", true);
        host.Step();
        host.SetButton("Fire1", false);
        host.Step();
        Assert.Equal(1, hunter.Rifle.ShotsFired);
        Assert.True(model.LocalPosition.Z < rest.LocalPosition.Z - 0.02f);
        // Multiplying by the inverse of the rest rotation leaves only the turn the recoil added.
        var lift = Quaternion.Inverse(rest.LocalRotation) * model.LocalRotation;
        // Raising the muzzle is a negative pitch, which Euler angles report from the top of the
        // circle: -5 degrees reads as 355. The upper bound of 359 therefore demands a lift of more
        // than one degree.
        Assert.True(Rotations.ToEuler(lift).X is > 180f and < 359f, $"the muzzle did not rise: {Rotations.ToEuler(lift)}");
        host.RunSeconds(hunter.Rifle.FireInterval);
        Assert.True(Vector3.Distance(rest.LocalPosition, model.LocalPosition) < 1e-4f);
        // A dot product above 0.99999 means the rotation is within about half a degree of rest.
        Assert.True(Quaternion.Dot(rest.LocalRotation, model.LocalRotation) > 0.99999f);
    }
}
