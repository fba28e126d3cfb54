using System.Numerics;
using BusGame.Engine;

namespace BusGame.Traffic;

/// <summary>The kinds of ambient vehicle, each with its size and manner.</summary>
public enum TrafficKind { Car, Van, Taxi, Bus, Tractor }

/// <summary>What kept a vehicle at its stop line the last time it asked to enter the junction.</summary>
public enum TrafficWait { None, Signal, Junction, Room, Bus, Walker }

/// <summary>
/// One ambient vehicle: where it is along its lane or through a junction, how fast it goes, and the kinematic
/// body that the player's bus bumps into. Moved by <see cref="TrafficSystem"/>, never by physics.
/// </summary>
public sealed class TrafficVehicle
{
    public required TrafficKind Kind { get; init; }
    public required float Length { get; init; }
    public required float Width { get; init; }
    public required GameObject Root { get; init; }
    public required RigidBody Body { get; init; }

    /// <summary>Tail lamps, brightened while braking, and the lamps shown at night.</summary>
    public MeshRenderer? TailLamps { get; init; }
    public GameObject? NightLamps { get; init; }

    /// <summary>Cruising speed in metres a second.</summary>
    public float Cruise;

    public TrafficLane? Lane;
    public float S;
    public TrafficTurn? Turn;
    public float TurnS;
    public TrafficTurn? NextTurn;
    public bool Committed;

    public float Speed;
    public float Acceleration;
    public float StoppedFor;
    public float HornWait;

    /// <summary>Set while the player's bus is what holds this vehicle up.</summary>
    public bool YieldingToBus;

    /// <summary>Set while the bus holds this vehicle up, directly or through the queue ahead of it.</summary>
    public bool HeldUpByBus;

    public TrafficWait Waiting;

    /// <summary>Metres this vehicle has pulled over to the right of its lane, onto the verge, to let the bus by.</summary>
    public float Aside;

    /// <summary>Crossings this vehicle holds for itself: the one at its stop line and the one on the far side of the junction it has set off into, and the one it is coming off.</summary>
    public PedestrianCrossing? EntryCrossing;
    public PedestrianCrossing? ExitCrossing;
    public PedestrianCrossing? LeavingCrossing;

    public Vector3 Position;
    public Vector3 Direction = Vector3.UnitZ;

    public float HalfLength => Length * 0.5f;
}
