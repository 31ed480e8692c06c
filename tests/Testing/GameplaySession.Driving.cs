using System.Numerics;
using SnowClear.Game.Content.Levels;
using SnowClear.Game.Flow;
using SnowClear.Game.Machines;
using SnowClear.Game.State;
using SnowClear.Platform.Kits.VehicleKit;
using SnowClear.Platform.Runtime;

namespace SnowClear.Testing;

public sealed partial class GameplaySession
{
    /// <summary>The machine the player drives now, if any.</summary>
    public VehicleController? Driven => VehicleSceneManager.For(Runtime).ActiveVehicle;

    /// <summary>
    /// Whether a machine has driven into this level's checkpoint: the gate that the level's
    /// objective opened has closed behind it. Other levels' gates sit in their own, hidden roots.
    /// </summary>
    public bool ArrivedAtCheckpoint
        => ObjectiveCounter.instance is { Started: true }
            && Runtime.FindObjectsOfType<Checkpoint>(includeInactive: true)
                .Any(c => !c.SceneObject.ActiveSelf && c.Transform.Parent is { SceneObject.ActiveInHierarchy: true });

    /// <summary>Drives to this level's checkpoint until it takes the machine in.</summary>
    public bool DriveToCheckpoint(float within, float seconds)
        => DriveTo(LevelCatalog.Get(GlobalScripts.CurrLevelIndex).Checkpoint!.Value, within, seconds, stopWhen: () => ArrivedAtCheckpoint);

    /// <summary>
    /// Drives to <paramref name="target"/> as a player would with the keys: steer toward it, full
    /// throttle, lift off near it. False if it did not arrive in time.
    /// </summary>
    public bool DriveTo(Vector3 target, float within = 2.5f, float seconds = 60f, Func<bool>? stopWhen = null)
    {
        int frames = (int)MathF.Ceiling(seconds / Host.FrameDelta);
        for (int i = 0; i < frames; i++)
        {
            if (stopWhen?.Invoke() ?? false)
            {
                Release();
                return true;
            }
            if (!SteerToward(target, within))
            {
                Release();
                return Driven != null;
            }
            Host.Step();
        }
        Release();
        return false;
    }

    /// <summary>Drives from waypoint to waypoint, each within its own time budget, until <paramref name="stopWhen"/> holds.</summary>
    public void DriveAlong(IEnumerable<Vector3> waypoints, float within, float secondsEach, Func<bool> stopWhen)
    {
        foreach (var waypoint in waypoints)
        {
            if (stopWhen())
            {
                break;
            }
            DriveTo(waypoint, within, secondsEach, stopWhen);
        }
    }

    /// <summary>The guide arrow of the machine in hand, once its route has started.</summary>
    public SceneObject? GuideArrow => Driven?.GetComponent<WayPointSystem>() is { Arrow: { } arrow } route && route.Looknow ? arrow : null;

    /// <summary>
    /// Drives where the guide arrow points, as a player reading it would: turn toward it, ease off
    /// in a sharp turn, full throttle when it points ahead, until the arrow goes out at the last
    /// waypoint. No route is known to the driver but the arrow.
    /// </summary>
    public bool FollowGuideArrow(float seconds = 60f)
    {
        int budget = (int)MathF.Ceiling(seconds / Host.FrameDelta);
        if (!WaitFor(() => GuideArrow != null, 4f))
        {
            return false;
        }
        var arrow = GuideArrow!;
        int frames = 0;
        while (arrow.ActiveSelf && frames++ < budget && Driven is { } vehicle)
        {
            var heading = Rotations.SafeNormalize(vehicle.Transform.Forward with { Y = 0f });
            var wanted = Rotations.SafeNormalize(arrow.Transform.Forward with { Y = 0f });
            float angle = MathF.Atan2(Vector3.Cross(heading, wanted).Y, Vector3.Dot(heading, wanted)) * Mathf.Rad2Deg;
            SetAxis(InputNames.Horizontal, Mathf.Clamp(angle / 25f, -1f, 1f));
            SetAxis(InputNames.Vertical, MathF.Abs(angle) > 35f ? 0.35f : 1f);
            Host.Step();
        }
        Release();
        return !arrow.ActiveSelf;
    }

    /// <summary>Reverses until <paramref name="until"/> holds or the time is up, then lets go.</summary>
    public void BackUp(Func<bool> until, float seconds)
    {
        SetAxis(InputNames.Vertical, -1f);
        WaitFor(until, seconds);
        Release();
    }

    /// <summary>Keeps the machine at <paramref name="spot"/>, steering back when pushed off, until <paramref name="until"/> holds.</summary>
    public bool WaitAt(Vector3 spot, float within, Func<bool> until, float seconds)
        => WaitFor(() =>
        {
            if (!SteerToward(spot, within))
            {
                SetAxis(InputNames.Vertical, 0f);
            }
            return until();
        }, seconds);

    /// <summary>
    /// Sets this frame's driving axes toward <paramref name="target"/>; false once within reach (or
    /// when nothing is driven), with the axes left as they were.
    /// </summary>
    public bool SteerToward(Vector3 target, float within)
    {
        var vehicle = Driven;
        if (vehicle == null)
        {
            return false;
        }
        var t = vehicle.Transform;
        var to = target - t.Position;
        to.Y = 0f;
        float distance = to.Length();
        if (distance < within)
        {
            return false;
        }
        var forward = Rotations.SafeNormalize(t.Forward with { Y = 0f });
        var dir = to / distance;
        float angle = MathF.Atan2(Vector3.Cross(forward, dir).Y, Vector3.Dot(forward, dir)) * Mathf.Rad2Deg;
        // Left-handed world: a positive angle means the target is to the right.
        SetAxis(InputNames.Horizontal, Mathf.Clamp(angle / 25f, -1f, 1f));
        SetAxis(InputNames.Vertical, distance < 8f ? 0.5f : 1f);
        return true;
    }

    /// <summary>Takes the hands off the wheel and pedals and steps one frame.</summary>
    public void Release()
    {
        SetAxis(InputNames.Horizontal, 0f);
        SetAxis(InputNames.Vertical, 0f);
        Host.Step();
    }
}
