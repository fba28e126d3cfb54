using System.Numerics;

namespace BusGame.Content.City;

/// <summary>
/// Where the city's pedestrian crossings are: across every arm of a junction where three or more streets meet,
/// on the line the pavements' walkers follow round the corner, short of the traffic's stop lines. The road
/// paint and the people who use the crossings both take them from here, so the two always agree.
/// </summary>
public static class StreetCrossings
{
    /// <summary>Distance from a junction's centre to a crossing's centre line: where the walkers' pavement lines meet.</summary>
    public const float Back = RoadGraph.HalfWidth + 1.7f;

    /// <summary>Width of the striped band, along the street.</summary>
    public const float Width = 2.4f;

    /// <summary>Streets shorter than this are only a gate's piece of road or a stub: no crossing on them.</summary>
    public const float MinStreetLength = 30f;

    /// <summary>Whether a street carries a crossing at one of its ends, given how many streets meet there.</summary>
    public static bool At(RoadStreet street, int streetsAtNode) => street.Gate == 0 && streetsAtNode >= 3 && street.Length >= MinStreetLength;

    /// <summary>How many streets meet at each node of a road graph.</summary>
    public static int[] StreetsAtNodes(RoadGraph roads)
    {
        var count = new int[roads.Nodes.Count];
        foreach (var s in roads.Streets)
        {
            count[s.A]++;
            count[s.B]++;
        }
        return count;
    }

    /// <summary>The centre of the crossing on a street at one of its end nodes, and the street's direction away from that node.</summary>
    public static Vector3 Centre(RoadGraph roads, RoadStreet street, int node, out Vector3 outward)
    {
        outward = node == street.A ? street.Direction : -street.Direction;
        return roads.Nodes[node].Position + outward * Back;
    }
}
