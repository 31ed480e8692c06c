using SnowClear.Platform.Runtime;
using SnowClear.Testing;
using G = SnowClear.Game.GlobalScripts;

namespace SnowClear.Game.Tests.playthrough;

[Collection("Statics")]
public class MachineSoundTests
{
    [Fact]
    public void TheSticksOfTheExcavatorAreHeardAndItsTracksAreStriped()
    {
        var game = GameplaySession.Start(2);
        Assert.True(game.WaitFor(() => game.IsShown("Play button"), 2f));
        game.TapButton("Play button");
        var controllers = game.Runtime.FindObjectsOfType<AudioController>(includeInactive: true);
        Assert.Equal(3, controllers.Count);
        var ex = Assert.Single(controllers, c => c.ForExcavator);
        Assert.Single(controllers, c => c.ForTruck && !c.ForExcavator);
        Assert.Single(controllers, c => c.ForWheelLoader && !c.ForExcavator);

        var cab = ex.Excavatorcabsound!.GetComponent<AudioSource>()!;
        game.Host.SetAxis(InputNames.MouseX, 1f);
        game.Host.Step(10);
        Assert.True(cab.IsPlaying, "the cab turned in silence");
        game.Host.SetAxis(InputNames.MouseX, 0f);
        game.Host.Step(2);
        Assert.False(cab.IsPlaying);

        // Curling the bucket in the snow: the scoop plays through the controller's own source.
        Assert.False(ex.Source!.IsPlaying);
        game.Host.SetAxis(InputNames.Horizontal, -1f);
        game.Host.Step(12);
        Assert.True(G.bucketfilled);
        Assert.True(ex.Source.IsPlaying, "no scoop");

        var tracks = game.Runtime.FindObjectsOfType<ExcavatorChainRotation>(includeInactive: true);
        Assert.Equal(2, tracks.Count);
        Assert.All(tracks, t => Assert.NotNull(t.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture));
    }
}
