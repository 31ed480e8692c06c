/*
 * Checks that the excavator's sounds follow its controls: the cab and scoop sources play while a
 * stick is worked, and the engine's pitch and volume rise under load. Sticks are held with letGo:
 * false so that the sound can be read in mid-movement, before anything is released.
 */
using SnowClear.Game.Machines;
using SnowClear.Platform.Kits.VehicleKit;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Testing;
using G = SnowClear.Game.State.GlobalScripts;

namespace SnowClear.Game.Tests.Playthrough;

/// <summary>
/// Tests that share a collection run one after another in xUnit, which matters because the game's
/// state is static.
/// </summary>
[Collection("Statics")]
public class MachineSoundTests
{
    [Fact]
    public void TheSticksOfTheExcavatorAreHeardAndItsTracksAreStriped()
    {
        var game = GameplaySession.PlayLevel(2);
        var controllers = game.Runtime.FindObjectsOfType<AudioController>(includeInactive: true);
        Assert.Equal(3, controllers.Count);
        // Exactly one controller may serve the excavator. The next two checks leave it out, so a
        // truck or loader flag set on it as well would not upset their counts.
        var ex = Assert.Single(controllers, c => c.ForExcavator);
        Assert.Single(controllers, c => c.ForTruck && !c.ForExcavator);
        Assert.Single(controllers, c => c.ForWheelLoader && !c.ForExcavator);

        var cab = ex.Excavatorcabsound!.GetComponent<AudioSource>()!;
        game.SwingCab(1f, frames: 10, letGo: false);
        Assert.True(cab.IsPlaying, "the cab turned in silence");
        game.LetGo(frames: 2);
        Assert.False(cab.IsPlaying);

        // Curling the bucket in the snow: the scoop plays through the controller's own source.
        Assert.False(ex.Source!.IsPlaying);
        // The source was silent just before, so hearing it now ties the sound to this scoop.
        game.CurlBucket(frames: 12, letGo: false);
        Assert.True(G.bucketfilled);
        Assert.True(ex.Source.IsPlaying, "no scoop");

        var tracks = game.Runtime.FindObjectsOfType<ExcavatorChainRotation>(includeInactive: true);
        Assert.Equal(2, tracks.Count);
        Assert.All(tracks, t => Assert.NotNull(t.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture));
    }

    /// <summary>The excavator's engine idles while the sticks rest and labours, higher and louder, as the bucket digs into the heap.</summary>
    [Fact]
    public void TheExcavatorsEngineLaboursUnderHydraulicLoad()
    {
        var game = GameplaySession.PlayLevel(2);
        var engine = game.Find("Excavator").GetComponent<VehicleController>()!.EngineSound!;
        game.WaitSeconds(1f);
        // The idle values are the yardstick, read after a second's rest. With an idle pitch of
        // 1.00, digging must take it above 1.15 and letting go must bring it back below 1.05.
        float idlePitch = engine.Pitch, idleVolume = engine.Volume;
        game.CurlBucket(frames: 10, letGo: false);
        game.OpenBucket(frames: 20, letGo: false);
        Assert.True(engine.Pitch > idlePitch * 1.15f, $"pitch {engine.Pitch:F2} against {idlePitch:F2} at idle");
        Assert.True(engine.Volume > idleVolume, $"volume {engine.Volume:F2} against {idleVolume:F2} at idle");
        game.LetGo(frames: 90);
        Assert.True(engine.Pitch < idlePitch * 1.05f, $"still labouring at {engine.Pitch:F2}");
    }
}
