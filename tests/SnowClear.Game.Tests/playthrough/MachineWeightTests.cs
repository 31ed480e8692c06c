using System.Numerics;
using SnowClear.Game.Machines;
using SnowClear.Platform.Kits.VehicleKit;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Playthrough;

/// <summary>
/// Probes of how the machines carry their weight on the town map, driven through the on-screen
/// pedals and wheel: roll in a turn, pitch under the brakes, braking loaded and empty, coasting,
/// the excavator's pace, and the snow off the road.
/// </summary>
[Collection("Statics")]
public class MachineWeightTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private sealed class Probe(GameplaySession game)
    {
        public VehicleController Machine { get; } = game.Driven!;

        public float Speed => Machine.Speed;

        /// <summary>Degrees the body leans to its right (roll) and noses down (pitch).</summary>
        public float Roll => MathF.Asin(Math.Clamp(-Machine.Transform.Right.Y, -1f, 1f)) * 180f / MathF.PI;

        public float Pitch => MathF.Asin(Math.Clamp(-Machine.Transform.Forward.Y, -1f, 1f)) * 180f / MathF.PI;

        public Vector3 At => Machine.Transform.Position;

        public void Step(float throttle, float steer = 0f, int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                // The on-screen pedals write these each frame; the probe holds them down.
                Machine.ThrottleInput = throttle;
                Machine.SteerInput = steer;
                game.Host.Step();
            }
        }

        /// <summary>Holds the throttle until the machine runs at <paramref name="kmh"/>.</summary>
        public bool RunUpTo(float kmh, float steer = 0f, float seconds = 20f)
        {
            for (int i = 0; i < seconds * 30f; i++)
            {
                if (Speed >= kmh)
                {
                    return true;
                }
                Step(1f, steer);
            }
            return false;
        }

        /// <summary>Keeps about <paramref name="kmh"/> with a light foot for <paramref name="seconds"/>, calling <paramref name="each"/> every frame.</summary>
        public void Hold(float kmh, float steer, float seconds, Action each)
        {
            for (int i = 0; i < seconds * 30f; i++)
            {
                Step(Math.Clamp((kmh - Speed) * 0.5f, 0f, 1f), steer);
                each();
            }
        }

        /// <summary>Metres run from here until the machine stands, with the pedal at <paramref name="throttle"/>.</summary>
        public float StopWith(float throttle, Action? each = null)
        {
            Vector3 from = At;
            for (int i = 0; i < 60 * 30 && Speed > 0.3f; i++)
            {
                Step(throttle);
                each?.Invoke();
            }
            return Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(At.X, At.Z));
        }
    }

    private static Probe TruckOnTheRoad()
    {
        var game = GameplaySession.PlayLevel(0, open: 2);
        game.WaitSeconds(1f);
        return new Probe(game);
    }

    [Fact]
    public void TheTruckRollsInATurnAndPitchesUnderTheBrakes()
    {
        var truck = TruckOnTheRoad();
        Assert.True(truck.RunUpTo(20f));
        float roll = 0f;
        float slowest = 99f;
        truck.Hold(20f, 1f, 1.5f, () =>
        {
            roll = MathF.Max(roll, MathF.Abs(truck.Roll));
            slowest = MathF.Min(slowest, truck.Speed);
        });
        output.WriteLine($"roll {roll:F2} slowest {slowest:F1}");
        Assert.True(roll >= 2f, $"rolled {roll:F2}° at full lock");
        Assert.True(slowest >= 15f, $"slowed to {slowest:F1} km/h in the turn");

        var again = TruckOnTheRoad();
        Assert.True(again.RunUpTo(20f));
        float pitch = 0f;
        again.StopWith(-1f, () => pitch = MathF.Max(pitch, again.Pitch));
        output.WriteLine($"pitch {pitch:F2}");
        Assert.True(pitch >= 1f, $"nosed down {pitch:F2}° braking");
    }

    [Fact]
    public void TheLoadedTruckBrakesNearlyAsShortAsTheEmptyOneAndNeitherCoastsFar()
    {
        var empty = TruckOnTheRoad();
        Assert.True(empty.RunUpTo(20f));
        float emptyStop = empty.StopWith(-1f);

        var loaded = TruckOnTheRoad();
        loaded.Machine.Payload = 6000f;
        Assert.True(loaded.RunUpTo(20f));
        float loadedStop = loaded.StopWith(-1f);
        output.WriteLine($"stop loaded {loadedStop:F1} empty {emptyStop:F1}");
        Assert.True(loadedStop <= 1.5f * emptyStop, $"loaded {loadedStop:F1} m, empty {emptyStop:F1} m");
        // A heavy truck stops from 20 km/h in a few truck lengths, not a skid.
        Assert.InRange(emptyStop, 2.5f, 12f);

        var coasting = TruckOnTheRoad();
        coasting.Machine.Payload = 6000f;
        Assert.True(coasting.RunUpTo(20f));
        float coast = coasting.StopWith(0f);
        output.WriteLine($"coast {coast:F1}");
        Assert.True(coast < 45f, $"coasted {coast:F1} m");
    }

    [Fact]
    public void DeepSnowOffTheRoadHoldsTheTruckBack()
    {
        var road = TruckOnTheRoad();
        road.Step(1f, 0f, 8 * 30);
        float onRoad = road.Speed;

        var snow = TruckOnTheRoad();
        // Set down in the open snow west of the road, facing north as on the road.
        snow.Machine.Transform.Position += new Vector3(-30f, 0.3f, 0f);
        snow.Step(0f, 0f, 30);
        Assert.True(snow.Machine.SnowDepth > 0.2f, $"snow under the wheels {snow.Machine.SnowDepth:F2} m");
        snow.Step(1f, 0f, 8 * 30);
        float inSnow = snow.Speed;
        output.WriteLine($"snow {inSnow:F1} road {onRoad:F1} depth {snow.Machine.SnowDepth:F2}");
        Assert.True(inSnow <= onRoad * 2f / 3f, $"{inSnow:F1} km/h in snow, {onRoad:F1} on the road");
        Assert.True(inSnow >= 8f, $"stuck in the open snow at {inSnow:F1} km/h");

        // Driven at the deep side of the heap the truck bogs down and stands.
        var heap = TruckOnTheRoad();
        heap.Machine.Transform.Position = new Vector3(36f, 0.4f, 31.5f);
        heap.Step(0f, 0f, 30);
        heap.Step(1f, 0f, 8 * 30);
        output.WriteLine($"heap {heap.Speed:F1} depth {heap.Machine.SnowDepth:F2} at {heap.At}");
        Assert.True(heap.Speed < 3f, $"{heap.Speed:F1} km/h into the heap");
    }

    /// <summary>The pile the loader's blade pushes holds it back: with a full blade it runs slower than with an empty one.</summary>
    [Fact]
    public void TheLoaderSlowsAsItsBladeFills()
    {
        float RunFor(float workDrag)
        {
            var game = GameplaySession.PlayLevel(8, open: 1);
            game.WaitSeconds(0.5f);
            var loader = new Probe(game);
            loader.Machine.WorkDrag = workDrag;
            loader.Step(1f, 0f, 3 * 30);
            return loader.Speed;
        }
        float empty = RunFor(0f), full = RunFor(Digger.FullBladeDrag);
        output.WriteLine($"loader empty {empty:F1} full {full:F1}");
        Assert.True(full < 0.85f * empty, $"{full:F1} km/h with a full blade, {empty:F1} empty");
    }

    [Fact]
    public void TheExcavatorWalksAtACrawlersPaceAndSlewsSlowly()
    {
        var game = GameplaySession.PlayLevel(1, open: 3);
        game.WaitSeconds(1f);
        var excavator = new Probe(game);
        excavator.Step(1f, 0f, 10 * 30);
        output.WriteLine($"excavator {excavator.Speed:F2}");
        Assert.InRange(excavator.Speed, 4f, 5.2f);
        excavator.Step(0f, 0f, 3 * 30);
        float yaw0 = MathF.Atan2(excavator.Machine.Transform.Forward.X, excavator.Machine.Transform.Forward.Z);
        excavator.Step(0f, 1f, 2 * 30);
        float yaw1 = MathF.Atan2(excavator.Machine.Transform.Forward.X, excavator.Machine.Transform.Forward.Z);
        float rate = MathF.Abs(yaw1 - yaw0) * 180f / MathF.PI / 2f;
        output.WriteLine($"slew {rate:F2}");
        Assert.InRange(rate, 8f, 22f);

        // Tracks float over the open snow where the truck's tyres lose half their speed.
        var off = GameplaySession.PlayLevel(1, open: 3);
        off.WaitSeconds(1f);
        var crawler = new Probe(off);
        crawler.Machine.Transform.Position += new Vector3(-30f, 0.3f, 0f);
        crawler.Step(1f, 0f, 10 * 30);
        output.WriteLine($"excavator in snow {crawler.Speed:F2}");
        Assert.True(crawler.Speed >= 0.85f * 5f, $"{crawler.Speed:F2} km/h in snow");
    }
}
