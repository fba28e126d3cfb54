using System.Numerics;
using BusGame.Content.City;

namespace BusGame.Traffic;

/// <summary>A junction as traffic sees it: who holds it, and its signals when it has any.</summary>
public sealed class TrafficJunction
{
    public required int Node { get; init; }
    public required Vector3 Position { get; init; }

    /// <summary>Signalled junctions give way by light; the others to whoever got there first.</summary>
    public TrafficSignal? Signal { get; set; }

    /// <summary>Vehicles between the stop line and the next lane, and the lane they all came from.</summary>
    public int Occupants;
    public int ApproachLane = -1;

    /// <summary>
    /// Vehicles from the approach facing that one, sharing the junction with it: allowed while nobody in it
    /// turns across the oncoming side; and how many of those in the junction do turn across it.
    /// </summary>
    public int OpposingOccupants;
    public int OpposingLane = -1;
    public int FarTurners;

    /// <summary>The approach whose first vehicle waits to go next, and when it last asked.</summary>
    public int ClaimLane = -1;
    public double ClaimSeen;

    /// <summary>The vehicles on a turn through this junction now.</summary>
    public List<TrafficVehicle> Crossing { get; } = new(8);
}

/// <summary>The drive from the end of one lane into the start of another, through their junction.</summary>
public sealed class TrafficTurn
{
    public required int From { get; init; }
    public required int To { get; init; }
    public required Vector3[] Points { get; init; }
    public required float[] Distances { get; init; }
    public float Length => Distances[^1];

    /// <summary>Position and heading at a distance along the turn.</summary>
    public void Sample(float s, out Vector3 position, out Vector3 direction) => TrafficNetwork.SamplePolyline(Points, Distances, s, out position, out direction);
}

/// <summary>One driving lane between the stop lines at its two ends.</summary>
public sealed class TrafficLane
{
    public required RoadLane Road { get; init; }
    public required Vector3 Start { get; init; }
    public required Vector3 End { get; init; }
    public required Vector3 Direction { get; init; }
    public float Length => Distances?[^1] ?? Vector3.Distance(Start, End);
    public int Index => Road.Index;

    /// <summary>A lane that bends and climbs (a country track): its points, Y the driving height, and the distance to each.</summary>
    public Vector3[]? Points { get; init; }
    public float[]? Distances { get; init; }

    /// <summary>How far right of the road's centre line the lane runs.</summary>
    public float Offset { get; init; } = RoadGraph.LaneOffset;

    /// <summary>Turns out of this lane's end, one per lane it leads into.</summary>
    public List<TrafficTurn> Exits { get; } = new();

    /// <summary>Vehicles on this lane (between the stop lines), in no particular order.</summary>
    public List<TrafficVehicle> Vehicles { get; } = new(16);

    public Vector3 PointAt(float s)
    {
        if (Points == null) return Start + Direction * s;
        TrafficNetwork.SamplePolyline(Points, Distances!, s, out var p, out _);
        return p;
    }

    /// <summary>Position and flat heading at a distance along the lane.</summary>
    public void Sample(float s, out Vector3 position, out Vector3 direction)
    {
        if (Points == null)
        {
            position = Start + Direction * s;
            direction = Direction;
            return;
        }
        TrafficNetwork.SamplePolyline(Points, Distances!, s, out position, out direction);
        direction.Y = 0f;
        direction = direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : Direction;
    }
}

/// <summary>
/// The lanes of the shown part of the city as traffic drives them: each lane cut back from the junction at
/// both ends to a stop line, and a rounded turn from every lane into each lane it may continue on.
/// </summary>
public sealed class TrafficNetwork
{
    /// <summary>Distance from a junction's centre to its stop lines.</summary>
    public const float StopLineBack = 7.5f;

    private readonly Dictionary<int, TrafficJunction> junctions = new();

    public List<TrafficLane> Lanes { get; } = new();

    /// <summary>The junctions with lights, in the order they were found.</summary>
    public List<TrafficJunction> Signalled { get; } = new();
    public IReadOnlyDictionary<int, TrafficJunction> Junctions => junctions;
    public RoadGraph Roads { get; }

    /// <summary>Vehicles wait at the stop line while the bus is this close to the junction's centre, plus half its length.</summary>
    public float BusKeepOut { get; init; } = 9f;

    /// <summary>
    /// Whether a vehicle stops for the bus inside a junction. Where it only sets off while the bus is well away
    /// (a country yard) it drives on through, and the bus waits for it: neither stands waiting for the other.
    /// </summary>
    public bool StopForBusInJunctions { get; init; } = true;

    /// <summary>Whether the lanes lie at street level; country lanes carry their own heights.</summary>
    public bool Flat { get; } = true;

    /// <summary>Lanes by road lane index (null where the lane is not driven in this layout).</summary>
    private readonly TrafficLane?[] byRoadLane;

    public TrafficNetwork(RoadGraph roads, CityLayout? layout, Func<RoadNode, int, bool> signalled)
    {
        Roads = roads;
        byRoadLane = new TrafficLane?[roads.Lanes.Count];
        foreach (var lane in roads.Lanes)
        {
            if (!roads.IsUsable(lane.Street, layout)) continue;
            var dir = lane.Direction;
            float back = MathF.Min(StopLineBack, lane.Length * 0.3f);
            var t = new TrafficLane { Road = lane, Start = lane.Start + dir * back, End = lane.End - dir * back, Direction = dir };
            byRoadLane[lane.Index] = t;
            Lanes.Add(t);
        }
        var degree = new int[roads.Nodes.Count];
        foreach (var s in roads.Streets)
        {
            if (!roads.IsUsable(s, layout)) continue;
            degree[s.A]++;
            degree[s.B]++;
        }
        foreach (var lane in Lanes)
        {
            int node = lane.Road.To;
            if (!junctions.ContainsKey(node))
            {
                var j = new TrafficJunction { Node = node, Position = roads.Nodes[node].Position };
                if (signalled(roads.Nodes[node], degree[node]))
                {
                    j.Signal = new TrafficSignal(j.Position, junctions.Count);
                    Signalled.Add(j);
                }
                junctions[node] = j;
            }
            foreach (var next in Lanes)
            {
                if (next.Road.From != node) continue;
                // turning back is only for the end of a road
                bool back = next.Road.Street == lane.Road.Street;
                if (back && degree[node] > 1) continue;
                lane.Exits.Add(BuildTurn(lane, next));
            }
        }
    }

    /// <summary>
    /// A network of lanes built elsewhere (the country tracks between villages and farms), which meet at the
    /// nodes: every lane into a node turns into every lane out of it, and back only where nothing else goes on.
    /// </summary>
    public TrafficNetwork(IReadOnlyList<TrafficLane> lanes, IReadOnlyList<Vector3> nodes)
    {
        Roads = new RoadGraph();
        Flat = false;
        int count = 0;
        foreach (var lane in lanes) count = Math.Max(count, lane.Index + 1);
        byRoadLane = new TrafficLane?[count];
        var degree = new int[nodes.Count];
        foreach (var lane in lanes)
        {
            byRoadLane[lane.Index] = lane;
            Lanes.Add(lane);
            degree[lane.Road.From]++;
        }
        foreach (var lane in Lanes)
        {
            int node = lane.Road.To;
            if (!junctions.ContainsKey(node)) junctions[node] = new TrafficJunction { Node = node, Position = nodes[node] };
            foreach (var next in Lanes)
            {
                if (next.Road.From != node || (next.Road.Street == lane.Road.Street && degree[node] > 1)) continue;
                lane.Exits.Add(BuildTurn(lane, next));
            }
        }
    }

    public TrafficLane? Lane(int roadLane) => roadLane >= 0 && roadLane < byRoadLane.Length ? byRoadLane[roadLane] : null;

    public TrafficJunction JunctionAt(TrafficLane lane) => junctions[lane.Road.To];

    private static TrafficTurn BuildTurn(TrafficLane from, TrafficLane to)
    {
        var p0 = from.End;
        var p3 = to.Start;
        var fromDir = from.Points == null ? from.Direction : Vector3.Normalize(from.Points[^1] - from.Points[^2]);
        var toDir = to.Points == null ? to.Direction : Vector3.Normalize(to.Points[1] - to.Points[0]);
        float gap = Vector3.Distance(p0, p3);
        float reach = Vector3.Dot(fromDir, toDir) < -0.9f ? 5f : gap * 0.45f;
        var c1 = p0 + fromDir * reach;
        var c2 = p3 - toDir * reach;
        const int n = 12;
        var points = new Vector3[n + 1];
        var distances = new float[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n;
            float u = 1f - t;
            points[i] = u * u * u * p0 + 3f * u * u * t * c1 + 3f * u * t * t * c2 + t * t * t * p3;
            if (i > 0) distances[i] = distances[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        }
        return new TrafficTurn { From = from.Index, To = to.Index, Points = points, Distances = distances };
    }

    internal static void SamplePolyline(Vector3[] points, float[] distances, float s, out Vector3 position, out Vector3 direction)
    {
        int last = points.Length - 1;
        if (s <= 0f)
        {
            position = points[0];
            direction = Vector3.Normalize(points[1] - points[0]);
            return;
        }
        for (int i = 1; i <= last; i++)
        {
            if (s <= distances[i] || i == last)
            {
                float seg = distances[i] - distances[i - 1];
                float f = seg > 1e-4f ? Math.Clamp((s - distances[i - 1]) / seg, 0f, 1f) : 1f;
                position = Vector3.Lerp(points[i - 1], points[i], f);
                var d = points[i] - points[i - 1];
                direction = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ;
                return;
            }
        }
        position = points[last];
        direction = Vector3.Normalize(points[last] - points[last - 1]);
    }
}
