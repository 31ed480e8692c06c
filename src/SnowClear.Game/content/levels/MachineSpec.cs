using System.Numerics;

namespace SnowClear.Game.Content.Levels;

/// <summary>
/// How one machine drives: its controller's tuning, the chassis box the checkpoints see, the
/// suspension of its wheels and where the chase camera follows it. The levels and the demos
/// drive the same three. The weight rows: how high the centre of mass sits (the body rolls and
/// pitches about it), the brakes as a share of the load, engine braking off the throttle, and how
/// hard loose snow holds the machine back per metre of depth.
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
    float TrackWidth = 2.5f,
    float CentreOfMassHeight = 1.2f,
    float BrakeTorque = 3000f,
    float BrakeLoadShare = 0f,
    float EngineBrake = 0f,
    float SnowDrag = 0.5f,
    float TrackTurnRate = 35f)
{
    // A crawler excavator walks at 4–5 km/h and slews its tracks round slowly; tracks float on snow.
    public static readonly MachineSpec Excavator = new("Excavator", Tracked: true, Mass: 14000f, MaxSpeed: 5f, EngineTorque: 16000f,
        new Vector3(3.2f, 1.5f, 4.6f), new Vector3(0f, 1.45f, 0f), Suspension: 0.3f, ChaseDistance: 13f, ChaseHeight: 5f,
        CentreOfMassHeight: 1.1f, SnowDrag: 0.25f, TrackTurnRate: 16f);

    // A two-axle tipper on soft springs: brakes of about 0.45 g loaded or empty, holds back off the throttle, bogs in drifts.
    public static readonly MachineSpec Truck = new("Dump truck", Tracked: false, Mass: 12000f, MaxSpeed: 45f, EngineTorque: 15000f,
        new Vector3(2.4f, 2.0f, 7.2f), new Vector3(0f, 2.1f, 0.1f), Suspension: 0.4f, ChaseDistance: 12f, ChaseHeight: 4.5f,
        CentreOfMassHeight: 1.3f, BrakeTorque: 600f, BrakeLoadShare: 0.4f, EngineBrake: 0.1f, SnowDrag: 0.55f);

    // Big tyres and a low bucket: the loader pushes through snow better than the truck.
    public static readonly MachineSpec Loader = new("Wheel loader", Tracked: false, Mass: 10000f, MaxSpeed: 25f, EngineTorque: 16000f,
        new Vector3(2.2f, 1.5f, 5.0f), new Vector3(0f, 1.95f, -0.3f), Suspension: 0.35f, ChaseDistance: 9f, ChaseHeight: 4.5f,
        CentreOfMassHeight: 1.4f, BrakeTorque: 800f, BrakeLoadShare: 0.4f, EngineBrake: 0.06f, SnowDrag: 0.2f);

    public static IReadOnlyList<MachineSpec> All { get; } = [Excavator, Truck, Loader];
}
