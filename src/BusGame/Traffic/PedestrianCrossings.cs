using System.Numerics;
using BusGame.Content.City;

namespace BusGame.Traffic;

/// <summary>
/// One crossing across one arm of a junction, as walkers and drivers share it: who is on it, who waits at its
/// kerb, and how many vehicles have set off over it and are not yet clear of it.
/// </summary>
public sealed class PedestrianCrossing
{
    public required int Street { get; init; }
    public required int Node { get; init; }

    /// <summary>The middle of the striped band, on the street's centre line.</summary>
    public required Vector3 Centre { get; init; }

    /// <summary>Along the street, away from the junction; and across it, from one kerb to the other.</summary>
    public required Vector3 Along { get; init; }
    public required Vector3 Across { get; init; }

    /// <summary>The junction's lights, when it has any: walkers then cross in their own stage.</summary>
    public TrafficSignal? Signal { get; init; }

    /// <summary>People between the corners at its two ends.</summary>
    public int Walkers;

    /// <summary>People at a kerb waiting to cross.</summary>
    public int Waiting;

    /// <summary>Vehicles committed to drive over it that have not yet cleared it.</summary>
    public int Reserved;

    /// <summary>When the last walker stepped off it (traffic time).</summary>
    public double LastWalked = double.NegativeInfinity;

    /// <summary>Since when a driver has been waiting at its stop line for the people on it, and when that was last seen.</summary>
    public double DriverWaitingSince = double.NegativeInfinity;
    public double DriverSeen = double.NegativeInfinity;

    /// <summary>How long a driver waits at a zebra before those still at the kerb let it go first.</summary>
    public const float DriverPatience = 6f;

    /// <summary>A driver held here is noted each step it waits.</summary>
    public void NoteDriverWaiting(double time)
    {
        if (time - DriverSeen > 0.5) DriverWaitingSince = time;
        DriverSeen = time;
    }

    /// <summary>The waiting driver has set off: the next one's patience starts afresh.</summary>
    public void DriverGone() => DriverSeen = DriverWaitingSince = double.NegativeInfinity;

    /// <summary>Whether a driver has waited at this zebra longer than anyone should: people at the kerb let it go.</summary>
    public bool DriverOutOfPatience(double time) => Signal == null && time - DriverSeen < 0.5 && time - DriverWaitingSince > DriverPatience;

    /// <summary>Whether a point lies on the band, grown by a margin along the street and one beyond the kerbs.</summary>
    public bool Covers(Vector3 p, float marginAlong, float marginAcross)
    {
        var d = p - Centre;
        float a = d.X * Along.X + d.Z * Along.Z;
        float b = d.X * Across.X + d.Z * Across.Z;
        return MathF.Abs(a) <= StreetCrossings.Width * 0.5f + marginAlong && MathF.Abs(b) <= RoadGraph.HalfWidth + marginAcross;
    }

    /// <summary>Ground distance from a point to the band (0 on it).</summary>
    public float DistanceTo(Vector3 p)
    {
        var d = p - Centre;
        float a = MathF.Max(0f, MathF.Abs(d.X * Along.X + d.Z * Along.Z) - StreetCrossings.Width * 0.5f);
        float b = MathF.Max(0f, MathF.Abs(d.X * Across.X + d.Z * Across.Z) - RoadGraph.HalfWidth);
        return MathF.Sqrt(a * a + b * b);
    }
}

/// <summary>
/// The crossings of the streets traffic drives, found by lane: the one a vehicle meets as it leaves its lane
/// for the junction, and the one it meets as it comes out onto its next lane.
/// </summary>
public sealed class CrossingSet
{
    public List<PedestrianCrossing> All { get; } = new();

    private readonly PedestrianCrossing?[] atLaneEnd;
    private readonly PedestrianCrossing?[] atLaneStart;
    private readonly Dictionary<(int Street, int Node), PedestrianCrossing> byPlace = new();
    private readonly List<TrafficSignal> signals = new();
    private readonly List<List<PedestrianCrossing>> signalCrossings = new();

    public CrossingSet(TrafficNetwork network, CityLayout? layout)
    {
        var roads = network.Roads;
        var streetsAt = StreetCrossings.StreetsAtNodes(roads);
        foreach (var s in roads.Streets)
        {
            if (!roads.IsUsable(s, layout)) continue;
            foreach (int node in new[] { s.A, s.B })
            {
                if (!StreetCrossings.At(s, streetsAt[node])) continue;
                var centre = StreetCrossings.Centre(roads, s, node, out var outward);
                network.Junctions.TryGetValue(node, out var junction);
                var c = new PedestrianCrossing
                {
                    Street = s.Index,
                    Node = node,
                    Centre = centre with { Y = 0f },
                    Along = outward,
                    Across = RoadGraph.RightOf(outward),
                    Signal = junction?.Signal,
                };
                All.Add(c);
                byPlace[(s.Index, node)] = c;
                if (c.Signal == null) continue;
                int at = signals.IndexOf(c.Signal);
                if (at < 0)
                {
                    signals.Add(c.Signal);
                    signalCrossings.Add(new List<PedestrianCrossing>(4));
                    at = signals.Count - 1;
                }
                signalCrossings[at].Add(c);
            }
        }
        atLaneEnd = new PedestrianCrossing?[roads.Lanes.Count];
        atLaneStart = new PedestrianCrossing?[roads.Lanes.Count];
        foreach (var lane in roads.Lanes)
        {
            atLaneEnd[lane.Index] = At(lane.Street, lane.To);
            atLaneStart[lane.Index] = At(lane.Street, lane.From);
        }
    }

    public PedestrianCrossing? At(int street, int node) => byPlace.GetValueOrDefault((street, node));

    /// <summary>The crossing just past the stop line at a lane's end.</summary>
    public PedestrianCrossing? AtEnd(int roadLane) => atLaneEnd[roadLane];

    /// <summary>The crossing at the mouth of a lane, met on the way out of the junction before it.</summary>
    public PedestrianCrossing? AtStart(int roadLane) => atLaneStart[roadLane];

    /// <summary>After people have crossed a zebra, the traffic's turn lasts at least this long before those waiting stop it again.</summary>
    public const float TrafficTurnSeconds = 15f;

    /// <summary>
    /// Whether a driver about to enter the junction must wait: someone is on the crossing, or waits at a zebra's
    /// kerb, the traffic has had its turn since the last people crossed, and the driver has not waited too long.
    /// A driver it holds is noted, so that its patience is counted.
    /// </summary>
    public static bool Holds(PedestrianCrossing? c, double time)
    {
        if (c == null) return false;
        bool held = c.Walkers > 0 || (c.Signal == null && c.Waiting > 0 && time - c.LastWalked > TrafficTurnSeconds && !c.DriverOutOfPatience(time));
        if (held) c.NoteDriverWaiting(time);
        return held;
    }

    /// <summary>Moves every signal's cycle on, asking for its walkers' stage while anyone waits at one of its crossings.</summary>
    public void Advance(double time)
    {
        for (int i = 0; i < signals.Count; i++)
        {
            bool waiting = false;
            var list = signalCrossings[i];
            for (int k = 0; k < list.Count; k++) waiting |= list[k].Waiting > 0;
            signals[i].Advance(time, waiting);
        }
    }

    /// <summary>
    /// Metres from a vehicle's front to the first crossing with someone on it that its way ahead passes over,
    /// following the way's points from <paramref name="from"/>; MaxValue when there is none within
    /// <paramref name="lookahead"/>. A crossing the front has already passed is not counted: the vehicle is over it.
    /// </summary>
    public float GapAlong(IReadOnlyList<Vector3> way, int from, Vector3 position, Vector3 forward, float halfLength, float halfWidth, float lookahead)
    {
        float best = float.MaxValue;
        var list = All;
        var right = new Vector3(forward.Z, 0f, -forward.X);
        for (int k = 0; k < list.Count; k++)
        {
            var c = list[k];
            if (c.Walkers == 0 || c.DistanceTo(position) > lookahead + halfLength) continue;
            // the front corners of a turning vehicle swing wide of its way's line: they must not clip the band either
            for (float s = 0f; s <= 4f; s += 0.5f)
            {
                var front = position + forward * (halfLength + s);
                if (c.Covers(front + right * halfWidth, 0.3f, 0.3f) || c.Covers(front - right * halfWidth, 0.3f, 0.3f))
                {
                    best = MathF.Min(best, s);
                    break;
                }
            }
            best = MathF.Min(best, AlongWay(c, way, from, position, halfLength, halfWidth, lookahead));
        }
        return best;
    }

    /// <summary>Metres from the front to where the way first comes onto a crossing's band (grown by the vehicle's half width).</summary>
    private static float AlongWay(PedestrianCrossing c, IReadOnlyList<Vector3> way, int from, Vector3 position, float halfLength, float halfWidth, float lookahead)
    {
        float along = 0f;
        var prev = position;
        for (int i = Math.Max(0, from); i < way.Count && along - halfLength <= lookahead; i++)
        {
            var p = way[i];
            float seg = Flat(p - prev).Length();
            // in short steps: the way's points lie a few metres apart, more than the margin round the band
            int steps = Math.Max(1, (int)MathF.Ceiling(seg / 0.5f));
            for (int k = 1; k <= steps; k++)
            {
                float at = along + seg * k / steps;
                // points of the way still under the vehicle are the front's check
                if (at >= halfLength && c.Covers(Vector3.Lerp(prev, p, k / (float)steps), halfWidth + 0.5f, 0.5f)) return at - halfLength;
            }
            along += seg;
            prev = p;
        }
        return float.MaxValue;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
