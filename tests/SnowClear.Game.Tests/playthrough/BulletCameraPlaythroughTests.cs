using System.Numerics;
using SnowClear.Game.Content.Hunting;
using SnowClear.Game.Controls;
using SnowClear.Game.Hunting;
using SnowClear.Game.State;
using SnowClear.Platform.Kits.BulletCamKit;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Playthrough;

/// <summary>The kill shot's bullet camera in a real hunt: skipped, switched off, paused.</summary>
[Collection("Statics")]
public class BulletCameraPlaythroughTests
{
    private sealed class Hunt
    {
        public Hunt(int bulletCamera = 2)
        {
            var settings = new SettingsStore();
            settings.SetInt(SettingKeys.Tank2, 1);
            settings.SetInt(PlayerSettings.BulletCamera.Key, bulletCamera);
            Game = GameplaySession.Start(10, settings);
            Game.PressPlay();
            Game.Host.Step();
            Counter = Game.Find("Counter").GetComponent<Text>()!;
            Cam = Game.Runtime.FindObjectOfType<ActionCamraControl>()!;
            Eye = Game.Hunter.Eye!.SceneObject.GetComponent<Camera>()!;
        }

        public GameplaySession Game { get; }
        public Text Counter { get; }
        public ActionCamraControl Cam { get; }
        public Camera Eye { get; }
        public GameTime Time => Game.Runtime.Time;
        public Camera? Showing => Camera.FindRenderCamera(Game.Runtime);

        /// <summary>
        /// The sights on the head of the nearest deer standing, farther than 30 m, held until the
        /// head keeps still (the bullet takes a few frames to get there, and a grazing head bobs),
        /// and one press of fire; returns how far it was.
        /// </summary>
        public float ShootTheNearestDeer()
        {
            var at = Game.HunterAt;
            var deer = Game.Runtime.FindAllWithTag(DeerModel.Tag)
                .Where(d => d.ActiveInHierarchy && d.GetComponent<CharacterDamage>()!.hitPoints > 0f)
                .OrderBy(d => Vector3.DistanceSquared(d.Transform.Position, at))
                .First();
            float distance = Vector3.Distance(Eye.Transform.Position, ScriptedHunter.HeadPoint(deer));
            Assert.True(distance > 30f, $"the nearest deer is only {distance:0.0} m away");
            bool still = false;
            for (int i = 0; i < 150 && !still; i++)
            {
                var head = ScriptedHunter.HeadPoint(deer);
                Game.AimAt(head);
                still = Vector3.Distance(head, ScriptedHunter.HeadPoint(deer)) < 0.01f;
            }
            Assert.True(still, "the deer's head never kept still");
            var eye = Eye.Transform;
            Assert.True(Game.Runtime.Physics.Raycast(eye.Position, eye.Forward, out var hit, 300f, ~(1 << HunterBuilder.PlayerLayer))
                && hit.Collider.GetComponent<HitZone>()?.Animal == deer, "something stands between the hunter and the deer");
            Game.Fire();
            return distance;
        }
    }

    [Fact]
    public void OneFirePressSkipsTheBulletCameraAndGivesTheHunterBackWithTheKillCountedAndNothingFired()
    {
        var h = new Hunt();
        var game = h.Game;
        int rounds = FPSInputControllerMobile.bulletCount;
        h.ShootTheNearestDeer();
        Assert.True(h.Cam.shoot);
        Assert.Same(h.Cam.Actioncam, h.Showing);
        Assert.True(h.Time.TimeScale < 0.001f);
        // The bullet is still on its way: the kill counts when it strikes.
        Assert.Equal("0 / 2", h.Counter.Content);
        // A few frames of the flight, then one press of the fire button.
        game.Host.Step(20);
        Assert.True(h.Cam.shoot);
        // The camera rides the rifle's own bullet, still up, on its arc.
        Assert.Equal(1, game.Rifle.InFlight);
        Assert.True(game.Rifle.FlightPosition(0, out var flying));
        Assert.Equal(0f, Vector3.Distance(flying, h.Cam.bullet!.Transform.Position), 3);
        Assert.Equal(0, game.Rifle.ShotsLanded);
        Assert.True(Vector3.Distance(flying, h.Cam.end) < h.Cam.temp1 - 0.01f, "the bullet has not left the muzzle");
        game.Fire();

        // Two frames after the press (well within half a second) the hunter's view, HUD and speed are back.
        Assert.False(h.Cam.shoot);
        Assert.Same(h.Eye, h.Showing);
        Assert.True(game.IsShown("HUD"));
        Assert.True(RifleHud.Visible);
        Assert.Equal(1f, h.Time.TimeScale);
        Assert.Equal(0.02f, h.Time.FixedDeltaTime);
        Assert.True(game.Host.HasLogged("Bullet camera skipped"));
        // The landing happened as it would have: the bullet where it struck, the kill sound's cue given.
        Assert.Equal(h.Cam.end, h.Cam.bullet!.Transform.Position);
        Assert.False(h.Cam.headshot!.ActiveSelf);
        Assert.Equal("1 / 2", h.Counter.Content);
        Assert.Equal(1, game.Rifle.ShotsFired);
        Assert.Equal(rounds - 1, FPSInputControllerMobile.bulletCount);
        // The game runs on at full speed and the press never became a second shot.
        game.WaitSeconds(3f);
        Assert.Equal(1, game.Rifle.ShotsFired);
        Assert.Equal(1f, h.Time.TimeScale);
        Assert.False(game.Rifle.Zoomed);
        Replays.CheckInAnotherProcess(game, "hunt-level10-skip");
    }

    [Fact]
    public void WithTheBulletCameraOffTheSameKillNeverSlowsTime()
    {
        var h = new Hunt(bulletCamera: 0);
        var game = h.Game;
        h.ShootTheNearestDeer();
        float slowest = h.Time.TimeScale;
        bool cut = false;
        game.Host.RunUntil(() =>
        {
            slowest = MathF.Min(slowest, h.Time.TimeScale);
            cut |= h.Showing != h.Eye;
            return false;
        }, 150);
        Assert.Equal("1 / 2", h.Counter.Content);
        Assert.Equal(1f, slowest);
        Assert.False(cut);
        Assert.False(h.Cam.shoot);
        Assert.Equal(1, game.Rifle.ShotsFired);
    }

    [Theory]
    [InlineData(KeyCode.P)]
    [InlineData(KeyCode.Escape)]
    public void PAndEscPauseTheFlightAndResumeIntoIt(KeyCode key)
    {
        var h = new Hunt();
        var game = h.Game;
        h.ShootTheNearestDeer();
        game.Host.Step(20);
        float flying = h.Time.TimeScale;
        Assert.True(flying is > 0f and < 0.001f);

        game.Host.TapKey(key);
        Assert.True(game.IsShown("Paused panel"));
        Assert.Equal(0f, h.Time.TimeScale);
        var bullet = h.Cam.bullet!.Transform;
        var held = bullet.Position;
        var view = h.Cam.Transform.Position;
        game.Host.Step(30);
        Assert.Equal(held, bullet.Position);
        Assert.Equal(view, h.Cam.Transform.Position);
        Assert.Same(h.Cam.Actioncam, h.Showing);

        game.Host.TapKey(key);
        Assert.False(game.IsShown("Paused panel"));
        Assert.Equal(flying, h.Time.TimeScale);
        Assert.True(h.Cam.shoot);
        Assert.Same(h.Cam.Actioncam, h.Showing);
        // The HUD stays out of the way until the flight is over; then the whole sequence plays out.
        Assert.False(game.IsShown("Pause button"));
        game.Host.Step(5);
        Assert.True(Vector3.Distance(bullet.Position, h.Cam.end) < Vector3.Distance(held, h.Cam.end));
        Assert.True(game.WaitFor(() => !h.Cam.shoot, 120f));
        Assert.Same(h.Eye, h.Showing);
        Assert.True(game.IsShown("Pause button"));
        Assert.True(game.WaitFor(() => h.Time.TimeScale == 1f, 3f));
        Assert.Equal(1, game.Rifle.ShotsFired);
    }
}
