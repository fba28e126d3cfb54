using System.Numerics;
using BusGame.Engine;

namespace BusGame.Content.City;

/// <summary>
/// A bus stop beside a street: the bay the bus parks in (on the right lane by the pavement), the volume
/// that holds a bus parked there, the shelter and the spots where waiting passengers stand.
/// </summary>
[SharedByCopies]
public sealed class StopSite
{
    public required int Id { get; init; }
    public required string Name { get; init; }
    public required CityPart District { get; init; }

    /// <summary>The pose the bus takes while it is served (ground level, facing along the lane).</summary>
    public required WorldPose Pose { get; init; }

    /// <summary>Centre of the stop's volume in world space; the volume is turned like <see cref="Pose"/>.</summary>
    public required Vector3 TriggerCenter { get; init; }

    /// <summary>Size of the volume in the stop's own axes: across the lane, up, along the lane.</summary>
    public required Vector3 TriggerSize { get; init; }

    /// <summary>The shelter on the pavement, facing the road.</summary>
    public required WorldPose Shelter { get; init; }

    /// <summary>Where waiting passengers stand, each facing the road; at least six.</summary>
    public required IReadOnlyList<WorldPose> StandingSpots { get; init; }

    public required int Street { get; init; }
    public required bool Forward { get; init; }
    public Vector3 Heading => Pose.Forward;

    public override string ToString() => $"{Id} {Name}";
}

/// <summary>A filling station: a forecourt beside a street that a bus pulls into off the lane.</summary>
[SharedByCopies]
public sealed class FuelSite
{
    public required int Id { get; init; }
    public required string Name { get; init; }
    public required CityPart District { get; init; }

    /// <summary>The middle of the forecourt lane, facing the way the bus drives through it.</summary>
    public required WorldPose Pose { get; init; }

    /// <summary>Centre of the station's volume in world space; the volume is turned like <see cref="Pose"/>.</summary>
    public required Vector3 TriggerCenter { get; init; }

    /// <summary>Size of the volume in the station's own axes: across, up, along.</summary>
    public required Vector3 TriggerSize { get; init; }

    /// <summary>The point on the lane beside the forecourt, where a bus turns in.</summary>
    public required WorldPose Approach { get; init; }

    /// <summary>The drive in: from a point on the lane onto the forecourt's apron, ending inside the volume.</summary>
    public required IReadOnlyList<Vector3> WayIn { get; init; }

    /// <summary>The drive out: from the apron back onto the lane beyond the forecourt.</summary>
    public required IReadOnlyList<Vector3> WayOut { get; init; }

    public required int Street { get; init; }
    public required bool Forward { get; init; }

    public override string ToString() => $"{Id} {Name}";
}

/// <summary>How a district is laid out: its road-end gate on the city wall and the direction away from the city.</summary>
[SharedByCopies]
public sealed record DistrictFrame(CityPart Part, string Title, Vector3 Origin, Vector3 Out)
{
    /// <summary>Sideways axis of the district (to the right of <see cref="Out"/>).</summary>
    public Vector3 Side => RoadGraph.RightOf(Out);

    public Vector3 ToWorld(float u, float v, float y = 0f) => Origin + Out * u + Side * v + new Vector3(0, y, 0);

    /// <summary>World yaw of a local yaw (0 = along <see cref="Out"/>).</summary>
    public float Yaw(float localYaw) => RoadGraph.DirectionToYaw(Out) + localYaw;
}

/// <summary>A street's name and the pieces of road (indices into the road graph's streets) it runs along.</summary>
public sealed record StreetName(string Name, CityPart Part, IReadOnlyList<int> Streets);
