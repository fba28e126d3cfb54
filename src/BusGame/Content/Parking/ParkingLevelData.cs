using System.Text.Json.Serialization;

namespace BusGame.Content.Parking;

/// <summary>The parking levels as they are stored in <c>assets/levels/parking.json</c>.</summary>
public sealed class ParkingLevelFile
{
    public List<ParkingLevelData> Levels { get; set; } = [];
}

/// <summary>
/// One parking level: the yard it is played in, where the bus starts, the target bay, the obstacles,
/// the base reward, the instruction and the demonstration drive. Positions are in metres in the yard's
/// frame (its middle at the origin); a yaw of 0 faces +Z and 90 faces +X.
/// </summary>
public sealed class ParkingLevelData
{
    public int Level { get; set; }
    public YardData Yard { get; set; } = new();
    public int Reward { get; set; }
    public string Instruction { get; set; } = "";
    public PoseData Start { get; set; } = new();
    public BayData Bay { get; set; } = new();
    public List<ObstacleData> Obstacles { get; set; } = [];

    /// <summary>The demonstration drive: driving commands for the bus's rear axle, from the start pose into the bay.</summary>
    public List<DemoCommand> Demo { get; set; } = [];
}

public sealed class YardData
{
    /// <summary>"depot", "supermarket", "station", "oldtown" or "ferry".</summary>
    public string Kind { get; set; } = "";
    public float Width { get; set; }
    public float Depth { get; set; }
}

public sealed class PoseData
{
    public float X { get; set; }
    public float Z { get; set; }
    public float Yaw { get; set; }
}

/// <summary>The target bay: its middle, the direction from its open end to its back, and its size.</summary>
public sealed class BayData
{
    public float X { get; set; }
    public float Z { get; set; }
    public float Yaw { get; set; }
    public float Width { get; set; }
    public float Length { get; set; }
}

/// <summary>Something in the yard that costs lives when the bus touches it (every kind is tagged "hit").</summary>
public sealed class ObstacleData
{
    /// <summary>"cone", "bollard", "barrier", "car", "van", "bus", "wall", "lamp", "planter", "crate" or "bin".</summary>
    public string Kind { get; set; } = "";
    public float X { get; set; }
    public float Z { get; set; }
    public float Yaw { get; set; }

    /// <summary>A wall's length along its own x axis.</summary>
    public float Length { get; set; }

    /// <summary>Picks the paint of a parked vehicle.</summary>
    public int Variant { get; set; }
}

/// <summary>
/// One move of the demonstration drive in a gear ("D" or "R"): a straight of so many metres, or an arc
/// of a radius over which the direction of travel turns by <see cref="Turn"/> degrees (positive: to the left).
/// </summary>
public sealed class DemoCommand
{
    public string Gear { get; set; } = "";
    public float? Straight { get; set; }
    public float? Radius { get; set; }
    public float? Turn { get; set; }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(ParkingLevelFile))]
internal sealed partial class ParkingLevelJson : JsonSerializerContext
{
}
