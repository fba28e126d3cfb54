using System.Numerics;
using BusGame.Content.Countryside;
using BusGame.Engine;
using BusGame.Traffic;

namespace BusGame;

/// <summary>
/// The city's traffic, lighter, on the country tracks: tractors and a few cars on a lane each way of every
/// track, meeting in the village and farm yards, and pulling onto the verge to let the bus by.
/// </summary>
public static class OffroadTraffic
{
    /// <summary>Vehicles for each density setting (0 off .. 3 busy): a handful, the tracks are long and quiet.</summary>
    public static readonly int[] VehicleCounts = [0, 4, 7, 10];

    /// <summary>Metres of lane each vehicle has at least.</summary>
    public const float LanePerVehicle = 250f;

    /// <summary>Share of the vehicles that are tractors, in hundredths.</summary>
    public const int TractorShare = 45;

    /// <summary>Room a lane keeps from the track's edge: on the narrowest track the two lanes still pass apart.</summary>
    private const float EdgeRoom = 1f;

    /// <summary>Lanes end at the edge of a site's yard.</summary>
    private const float LaneEnds = CountrysideMap.YardRadius;

    /// <summary>Vehicles wait to drive through a yard while the bus is this close to it (plus half its length).</summary>
    private const float YardKeepOut = 70f;

    /// <summary>Room either side of a bridge where nobody pulls over.</summary>
    private const float NarrowMargin = 4f;

    public static TrafficSystem? Build(CountrysideMap map, int density, int seed, Transform bus, CarController? busCar, float busHalfLength, float busHalfWidth)
    {
        density = Math.Clamp(density, 0, VehicleCounts.Length - 1);
        if (density == 0) return null;
        var lanes = new List<TrafficLane>();
        var narrows = new List<float[]>();
        foreach (var edge in map.Edges)
        {
            AddLane(map, edge, false, lanes, narrows);
            AddLane(map, edge, true, lanes, narrows);
        }
        var nodes = new Vector3[map.Sites.Count];
        foreach (var s in map.Sites) nodes[s.Id] = new Vector3(s.At.X, s.Height, s.At.Y);

        var root = new GameObject("Traffic");
        var system = root.AddComponent<TrafficSystem>();
        system.Seed(seed);
        system.Bus = bus;
        system.BusCar = busCar;
        system.BusHalfLength = busHalfLength;
        system.BusHalfWidth = busHalfWidth;
        // nobody sets off through a yard while the bus is near it, so whoever is in one is out before the bus comes
        system.Network = new TrafficNetwork(lanes, nodes) { BusKeepOut = YardKeepOut, StopForBusInJunctions = false };
        system.Passing = new NarrowTrackPassing(narrows.ToArray());
        float laneLength = 0f;
        foreach (var lane in lanes) laneLength += lane.Length;
        int count = Math.Min(VehicleCounts[density], (int)(laneLength / LanePerVehicle));
        for (int i = 0; i < count; i++)
        {
            var kind = system.NextInt(100) < TractorShare ? TrafficKind.Tractor : TrafficKind.Car;
            system.Waiting.Add(TrafficBuilder.Vehicle(root, system, i, kind));
        }
        return system;
    }

    /// <summary>One lane of a track, from yard to yard, to the right of the centre line, with the stretch over its bridge or ford.</summary>
    private static void AddLane(CountrysideMap map, TrackEdge edge, bool back, List<TrafficLane> lanes, List<float[]> narrows)
    {
        var centre = edge.Points;
        int n = centre.Length;
        var from = map.Sites[back ? edge.B : edge.A];
        var to = map.Sites[back ? edge.A : edge.B];
        float offset = Math.Clamp(edge.HalfWidth - EdgeRoom, EdgeRoom, Content.City.RoadGraph.LaneOffset);
        var points = new List<Vector3>(n);
        var indices = new List<int>(n);
        for (int k = 0; k < n; k++)
        {
            int i = back ? n - 1 - k : k;
            var p = centre[i];
            var flat = new Vector2(p.X, p.Z);
            if (Vector2.Distance(flat, from.At) < LaneEnds || Vector2.Distance(flat, to.At) < LaneEnds) continue;
            int j0 = Math.Max(0, i - 1), j1 = Math.Min(n - 1, i + 1);
            var d = centre[j1] - centre[j0];
            d.Y = 0f;
            d = Vector3.Normalize(d) * (back ? -1f : 1f);
            points.Add(p + new Vector3(d.Z, 0f, -d.X) * offset);
            indices.Add(i);
        }
        if (points.Count < 4) return;
        var distances = new float[points.Count];
        for (int i = 1; i < points.Count; i++) distances[i] = distances[i - 1] + Vector3.Distance(points[i - 1], points[i]);

        float[] span = [];
        // a ford is only shallow water across the track: a vehicle may stand beside the way in it
        if (edge.Crossing is { Kind: CrossingKind.Bridge } c)
        {
            int c0 = (int)MathF.Round(c.Start / CountrysideMap.Spacing), c1 = (int)MathF.Round(c.End / CountrysideMap.Spacing);
            float lo = float.MaxValue, hi = float.MinValue;
            for (int i = 0; i < indices.Count; i++)
            {
                if (indices[i] < c0 || indices[i] > c1) continue;
                lo = MathF.Min(lo, distances[i]);
                hi = MathF.Max(hi, distances[i]);
            }
            if (lo <= hi) span = [lo - NarrowMargin, hi + NarrowMargin];
        }
        int index = lanes.Count;
        var road = new Content.City.RoadLane(index, edge.Id, from.Id, to.Id, points[0], points[^1]);
        lanes.Add(new TrafficLane
        {
            Road = road,
            Start = points[0],
            End = points[^1],
            Direction = Vector3.Normalize(TrafficSystem.Flat(points[^1] - points[0])),
            Points = points.ToArray(),
            Distances = distances,
            Offset = offset,
        });
        narrows.Add(span);
    }
}
