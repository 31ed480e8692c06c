using System.Numerics;

namespace SnowClear.Game.Content.Levels;

/// <summary>
/// How one machine drives: its controller's tuning, the chassis box the checkpoints see, the
/// suspension of its wheels and where the chase camera follows it. The levels and the demos
/// drive the same three.
/// </summary>
public sealed record MachineSpec(
    string Name,
    bool Tracked,
    float Mass,
    float MaxSpeed,
    float EngineTorque,
    Vector3 ChassisSize,
    Vector3 ChassisCentre,
    float Suspension,
    float ChaseDistance,
    float ChaseHeight,
    float TrackWidth = 2.5f)
{
    public static readonly MachineSpec Excavator = new("Excavator", Tracked: true, Mass: 14000f, MaxSpeed: 12f, EngineTorque: 16000f,
        new Vector3(3.2f, 1.5f, 4.6f), new Vector3(0f, 1.45f, 0f), Suspension: 0.3f, ChaseDistance: 13f, ChaseHeight: 5f);

    public static readonly MachineSpec Truck = new("Dump truck", Tracked: false, Mass: 12000f, MaxSpeed: 45f, EngineTorque: 15000f,
        new Vector3(2.4f, 2.0f, 7.2f), new Vector3(0f, 2.1f, 0.1f), Suspension: 0.4f, ChaseDistance: 12f, ChaseHeight: 4.5f);

    public static readonly MachineSpec Loader = new("Wheel loader", Tracked: false, Mass: 10000f, MaxSpeed: 25f, EngineTorque: 16000f,
        new Vector3(2.2f, 1.5f, 5.0f), new Vector3(0f, 1.95f, -0.3f), Suspension: 0.35f, ChaseDistance: 9f, ChaseHeight: 4.5f);

    public static IReadOnlyList<MachineSpec> All { get; } = [Excavator, Truck, Loader];
}
