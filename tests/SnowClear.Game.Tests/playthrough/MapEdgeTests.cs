/*
 * Drives machines hard at the map's border, in real levels and in the driving demo, and drops or
 * overturns one on purpose to see it recovered. The level tests start through Play, which hands
 * back a session already past its Play button, while the demo steps a bare HeadlessHost. The
 * drives record the extremes reached on the way, so a brief overshoot fails even if the machine
 * ends up inside the border.
 */
using System.Numerics;
using SnowClear.Game.Content;
using SnowClear.Game.Content.Demos;
using SnowClear.Game.Content.Gameplay;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Kits.VehicleKit;
using SnowClear.Platform.Runtime;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Playthrough;

[Collection("Statics")]
public class MapEdgeTests
{
    private static GameplaySession Play(int level)
    {
        var settings = new SettingsStore();
        settings.SetInt("Tank1", 9);
        var game = GameplaySession.Start(level, settings);
        Assert.True(game.WaitFor(() => game.IsShown("Play button"), 2f));
        game.TapButton("Play button");
        return game;
    }

    [Theory]
    [InlineData(0, 1f, 0f)]
    [InlineData(1, -1f, 0f)]
    [InlineData(0, 0f, -1f)]
    [InlineData(4, 0f, -1f)]
    [InlineData(5, 1f, 0f)]
    public void AMachineDrivenStraightAtTheEdgeStaysOnTheMap(int level, float dx, float dz)
    {
        var game = Play(level);
        var machine = VehicleSceneManager.For(game.Runtime).ActiveVehicle!;
        if (machine.Tracked)
        {
            // The excavator walks at a crawler's pace: it sets off 70 m short of the edge, or the level's clock would run out first.
            var from = machine.Transform.Position;
            float edge = (GameplayMap.GroundSize * 0.5f) - 70f;
            // Only the driven axis is replaced: dx = -1 gives X = -edge, while Z keeps its value
            // because dz is 0. The lift of 0.3 and the half second after it let the machine settle
            // at the new place before the target is measured from there.
            machine.Transform.Position = new Vector3(dx != 0f ? dx * edge : from.X, from.Y + 0.3f, dz != 0f ? dz * edge : from.Z);
            game.WaitSeconds(0.5f);
        }
        var target = machine.Transform.Position + (new Vector3(dx, 0f, dz) * 600f);
        float furthest = 0f;
        float lowest = float.MaxValue;

        // The stop condition serves as a probe: it samples the position whenever DriveTo asks and
        // returns false, so it doesn't cut the drive short. Taking the larger of |X| and |Z| gives
        // one figure for all four edges; X = -150 with Z = 3 counts as 150.
        game.DriveTo(target, seconds: 70f, stopWhen: () =>
        {
            var at = machine.Transform.Position;
            furthest = MathF.Max(furthest, MathF.Max(MathF.Abs(at.X), MathF.Abs(at.Z)));
            lowest = MathF.Min(lowest, at.Y);
            return false;
        });

        // It got to the rail, and never past it nor below the ground.
        Assert.InRange(furthest, GameplayMap.GroundSize * 0.5f - 20f, GameplayMap.GroundSize * 0.5f - MapEdges.Inset);
        Assert.True(lowest > -1f, $"{machine.Name} sank to {lowest}");
    }

    [Theory]
    [InlineData("fallen", 0f, -30f, 0f)]
    [InlineData("roof", 0f, 2f, 180f)]
    public void ALostMachineIsPutBackUprightWithAShortMessage(string how, float dx, float y, float roll)
    {
        var game = Play(0);
        var machine = VehicleSceneManager.For(game.Runtime).ActiveVehicle!;
        game.WaitSeconds(1f);
        var start = machine.Transform.Position;

        machine.Transform.Position = new Vector3(start.X + dx, y, start.Z);
        machine.Transform.EulerAngles = new Vector3(0f, 0f, roll);
        // Clearing the velocity keeps speed from before the move out of the recovery.
        machine.Body!.Velocity = Vector3.Zero;

        Assert.True(game.WaitFor(() => game.IsShown("Recovered"), 8f), $"{how}: never put back; up {Vector3.Transform(Vector3.UnitY, machine.Transform.Rotation).Y} at {machine.Transform.Position} active {VehicleSceneManager.For(game.Runtime).ActiveVehicle?.Name}");
        var at = machine.Transform.Position;
        Assert.True(Vector3.Distance(at with { Y = 0f }, start with { Y = 0f }) < 3f, $"{how}: put back at {at}, not where it stood ({start})");
        game.WaitSeconds(1f);
        // The Y of the turned up vector is the cosine of the tilt, so 0.9 allows about 25 degrees,
        // and a machine on its roof gives -1.
        Assert.True(Vector3.Transform(Vector3.UnitY, machine.Transform.Rotation).Y > 0.9f, $"{how}: not upright");
        Assert.True(machine.Transform.Position.Y > -0.5f);
        // The level goes on, and the message goes away.
        Assert.False(game.IsShown("Failed panel"));
        Assert.True(game.WaitFor(() => !game.IsShown("Recovered"), 4f));
    }

    [Fact]
    public void TheDrivingDemoHasItsEdgeToo()
    {
        GameStatics.Reset();
        var host = new HeadlessHost([DrivingDemoScene.Definition], frameDelta: 1f / 30f);
        host.Load(0);
        host.Step();
        var truck = VehicleSceneManager.For(host.Runtime).ActiveVehicle!;
        host.SetAxis("Vertical", 1f);
        float furthest = 0f;
        // 1200 steps of 1/30 s make 40 seconds at full throttle, on an axis set once before the
        // loop.
        for (int i = 0; i < 30 * 40; i++)
        {
            host.Step();
            furthest = MathF.Max(furthest, MathF.Abs(truck.Transform.Position.Z));
            Assert.True(truck.Transform.Position.Y > -5f);
        }
        Assert.InRange(furthest, DrivingDemoScene.TerrainSize * 0.5f - 25f, DrivingDemoScene.TerrainSize * 0.5f - MapEdges.Inset);
    }
}
