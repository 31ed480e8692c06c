using System.Numerics;
using SnowClear.Game.Hunting;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using Xunit;

namespace SnowClear.Testing;

/// <summary>On foot: walk, look, jump, raise the scope and fire, all through the input axes and buttons.</summary>
public sealed partial class GameplaySession
{
    public FirstPersonController Hunter => Runtime.FindObjectsOfType<FirstPersonController>().Single();

    public HuntingRifle Rifle => Runtime.FindObjectsOfType<HuntingRifle>().Single();

    public Vector3 HunterAt => Hunter.Transform.Position;

    /// <summary>Turns on the spot, with the look axis, until the hunter faces <paramref name="point"/> (within a degree).</summary>
    public void TurnToward(Vector3 point, float seconds = 3f)
    {
        float Off()
        {
            var to = point - HunterAt;
            return Mathf.DeltaAngle(Hunter.Yaw, MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg);
        }
        Assert.True(WaitFor(() =>
        {
            float off = Off();
            // A mouse pushed as far as the turn still needs, never more than a brisk flick.
            SetAxis(InputNames.MouseX, Math.Clamp(off / LookPerUnit, -3f, 3f));
            return MathF.Abs(off) < 1f;
        }, seconds), $"the hunter never faced {point}");
        SetAxis(InputNames.MouseX, 0f);
        Host.Step();
    }

    /// <summary>Walks (or runs) toward <paramref name="point"/>, steering with the look axis, until within <paramref name="within"/> on the ground plane.</summary>
    public bool WalkTo(Vector3 point, float within = 1f, float seconds = 60f, bool run = false, Func<bool>? stopWhen = null)
    {
        SetButtonHeld(InputNames.Run, run);
        bool arrived = WaitFor(() =>
        {
            var to = point - HunterAt;
            var flat = new Vector2(to.X, to.Z);
            if (flat.Length() <= within || (stopWhen?.Invoke() ?? false))
            {
                return true;
            }
            float off = Mathf.DeltaAngle(Hunter.Yaw, MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg);
            SetAxis(InputNames.MouseX, Math.Clamp(off / LookPerUnit * 0.5f, -2f, 2f));
            // Slow down for sharp turns, so the hunter does not circle the point.
            SetAxis(InputNames.Vertical, MathF.Abs(off) > 60f ? 0.2f : 1f);
            return false;
        }, seconds);
        SetAxis(InputNames.MouseX, 0f);
        SetAxis(InputNames.Vertical, 0f);
        SetButtonHeld(InputNames.Run, false);
        Host.Step();
        return arrived;
    }

    /// <summary>
    /// A running leap onto <paramref name="top"/>: forward until <paramref name="takeOffAt"/> from it,
    /// jump, and let go of the stick once above it; then wait to stand again.
    /// </summary>
    public void JumpOnto(Vector3 top, float takeOffAt = 0.9f, float push = 0.5f, float seconds = 4f)
    {
        float Flat() => new Vector2(top.X - HunterAt.X, top.Z - HunterAt.Z).Length();
        // A measured run-up: too fast and the leap carries the hunter off the far side.
        SetAxis(InputNames.Vertical, push);
        Assert.True(WaitFor(() => Flat() <= takeOffAt, seconds), "the hunter never reached the take-off");
        SetButtonHeld(InputNames.Jump, true);
        var motor = Hunter.GetComponent<CharacterMotor>()!;
        Assert.True(WaitFor(() => !motor.Grounded && Flat() < 0.3f, seconds), "the leap never carried the hunter over the top");
        SetAxis(InputNames.Vertical, 0f);
        SetButtonHeld(InputNames.Jump, false);
        Assert.True(WaitFor(() => motor.Grounded, seconds), "the hunter never landed");
        Host.Step(10);
    }

    /// <summary>The right mouse button: raises the scope, or lowers it again.</summary>
    public void ToggleScope() => PressButton(InputNames.Fire2);

    /// <summary>Lays the crosshair on <paramref name="point"/> with one frame of exactly the look it needs, as a steady hand would.</summary>
    public void AimAt(Vector3 point)
    {
        var eye = Camera.FindMain(Runtime)!.Transform.Position;
        var to = point - eye;
        float yaw = MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg;
        float pitch = -MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * Mathf.Rad2Deg;
        SetAxis(InputNames.MouseX, Mathf.DeltaAngle(Hunter.Yaw, yaw) / LookPerUnit);
        SetAxis(InputNames.MouseY, -(pitch - Hunter.Pitch) / LookPerUnit);
        Host.Step();
        SetAxis(InputNames.MouseX, 0f);
        SetAxis(InputNames.MouseY, 0f);
        Host.Step(3);
    }

    /// <summary>B: raises the binoculars, or lowers them.</summary>
    public void ToggleBinoculars() => PressButton(InputNames.Binoculars);

    /// <summary>
    /// The left mouse button: one shot, if the rifle is ready, and the frames until its bullet
    /// has landed (or the bullet camera has taken it, which lands it at its own pace).
    /// </summary>
    public void Fire()
    {
        var rifle = Rifle;
        PressButton(InputNames.Fire1);
        Host.RunUntil(() => rifle.InFlight == 0 || rifle.Held, 120);
    }

    private float LookPerUnit => Hunter.LookSensitivity * Math.Clamp(Hunter.LookScale, 0.01f, 1f);

    private void PressButton(string name)
    {
        SetButtonHeld(name, true);
        Host.Step();
        SetButtonHeld(name, false);
        Host.Step();
    }

    private void SetButtonHeld(string name, bool held)
    {
        Record($"button {name} {(held ? "down" : "up")}");
        Host.SetButton(name, held);
    }
}
