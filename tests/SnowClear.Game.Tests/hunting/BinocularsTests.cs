using SnowClear.Game.Hunting;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Hunting;

[Collection("Statics")]
public class BinocularsTests
{
    /// <summary>In level 10, B brings the far snow close without the rifle: the view narrows, the rifle is away and fires nothing; B again, and all is as it was.</summary>
    [Fact]
    public void TheBinocularsZoomWithoutTheRifleAndGoDownAgain()
    {
        var game = GameplaySession.PlayLevel(10);
        var eye = game.Hunter.Eye!.SceneObject.GetComponent<Camera>()!;
        var binoculars = game.Hunter.SceneObject.GetComponent<Binoculars>()!;
        float wide = eye.FieldOfView;
        Assert.True(game.WaitFor(() => game.Rifle.Ready && game.Rifle.Loaded, 3f));

        game.ToggleBinoculars();
        Assert.True(binoculars.Up);
        Assert.False(game.Rifle.Zoomed);
        Assert.InRange(eye.FieldOfView, 1f, wide / 5f);
        Assert.True(game.Hunter.LookScale < 0.2f);
        Assert.True(game.IsShown("Binoculars overlay"));
        Assert.False(game.IsShown("Rifle"));
        int shots = game.Rifle.ShotsFired;
        game.Fire();
        Assert.Equal(shots, game.Rifle.ShotsFired);

        game.ToggleBinoculars();
        Assert.False(binoculars.Up);
        Assert.Equal(wide, eye.FieldOfView, 3);
        Assert.Equal(1f, game.Hunter.LookScale);
        Assert.False(game.IsShown("Binoculars overlay"));
        Assert.True(game.IsShown("Rifle"));
        game.Fire();
        Assert.Equal(shots + 1, game.Rifle.ShotsFired);

        // The scope takes over from the binoculars: they go down and the rifle's lens is in front.
        game.ToggleBinoculars();
        game.ToggleScope();
        Assert.False(binoculars.Up);
        Assert.True(game.Rifle.Zoomed);
        Assert.False(game.IsShown("Binoculars overlay"));
    }

    /// <summary>The binoculars sit in the on-foot key list on B (and the pad's d-pad up), and can be bound like the rest.</summary>
    [Fact]
    public void TheBinocularsAreOnBInTheOnFootKeysAndCanBeRebound()
    {
        var store = new SettingsStore();
        var action = ControlBindings.Find(ControlMode.OnFoot, "Binoculars");
        Assert.Contains(action, ControlBindings.Of(ControlMode.OnFoot));
        Assert.Equal(KeyCode.B, ControlBindings.KeyOf(store, action));
        Assert.Equal("D-pad up", action.Pad);
        Assert.Equal(BindResult.Bound, ControlBindings.Bind(store, action, KeyCode.N, out _));
        Assert.Equal(KeyCode.N, ControlBindings.KeyOf(store, action));
        store.SetString(action.StoreKey, "NotAKey");
        Assert.Equal(KeyCode.B, ControlBindings.KeyOf(store, action));
    }
}
