using System.Numerics;
using BusGame.Engine;

namespace BusGame.Content.City;

/// <summary>A position on the ground with a heading (degrees about Y; 0 looks along +Z, 90 along +X).</summary>
public readonly record struct WorldPose(Vector3 Position, float Yaw)
{
    public Quaternion Rotation => MathUtil.FromEuler(0f, Yaw, 0f);
    public Vector3 Forward => RoadGraph.YawToDirection(Yaw);
}

/// <summary>A junction or road end.</summary>
public sealed record RoadNode(int Index, Vector3 Position, CityPart Part);

/// <summary>
/// A two-way street between two nodes. <see cref="Gate"/> is 1..3 for the short piece of road that
/// passes a district's entrance (closed while that entrance's barrier is up), else 0.
/// </summary>
public sealed record RoadStreet(int Index, int A, int B, CityPart Part, int Gate, Vector3 From, Vector3 To)
{
    public float Length => Vector3.Distance(From, To);
    public Vector3 Direction => Vector3.Normalize(To - From);
    public Vector3 PointAt(float t) => Vector3.Lerp(From, To, t);
}

/// <summary>One driving direction of a street: its lane's centre line runs on the right of the street's centre.</summary>
public sealed record RoadLane(int Index, int Street, int From, int To, Vector3 Start, Vector3 End)
{
    public Vector3 Direction => Vector3.Normalize(End - Start);
    public float Length => Vector3.Distance(Start, End);
}

/// <summary>The closest point of a street's centre line to some position.</summary>
public readonly record struct RoadPoint(int Street, float T, Vector3 Point, float Distance);

/// <summary>
/// The drivable lanes of the world (right-hand traffic, both directions of every street) and shortest
/// paths along their centre lines, for the autopilot and for the guide to the next stop.
/// </summary>
[SharedByCopies]
public sealed class RoadGraph
{
    /// <summary>Distance of a lane's centre line from the street's centre line.</summary>
    public const float LaneOffset = 2.25f;

    /// <summary>Half the width of the carriageway (kerb to kerb).</summary>
    public const float HalfWidth = 4.5f;

    /// <summary>Spacing of the points of a path.</summary>
    public const float PathSpacing = 3f;

    private const float CornerRadius = 7f;
    private const float TurnCostRight = 2f;
    private const float TurnCostLeft = 6f;
    private const float TurnCostBack = 40f;

    private readonly List<RoadNode> nodes = new();
    private readonly List<RoadStreet> streets = new();
    private readonly List<RoadLane> lanes = new();
    private readonly List<List<int>> lanesOut = new();

    public IReadOnlyList<RoadNode> Nodes => nodes;
    public IReadOnlyList<RoadStreet> Streets => streets;
    public IReadOnlyList<RoadLane> Lanes => lanes;

    /// <summary>The vector pointing to the right of a direction on the ground.</summary>
    public static Vector3 RightOf(Vector3 direction) => Vector3.Normalize(new Vector3(direction.Z, 0f, -direction.X));

    public static float DirectionToYaw(Vector3 direction) => MathUtil.Wrap360(MathF.Atan2(direction.X, direction.Z) * MathUtil.Rad2Deg);

    public static Vector3 YawToDirection(float yaw)
    {
        float r = yaw * MathUtil.Deg2Rad;
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }

    public int AddNode(Vector3 position, CityPart part)
    {
        nodes.Add(new RoadNode(nodes.Count, position, part));
        lanesOut.Add(new List<int>());
        return nodes.Count - 1;
    }

    public int AddStreet(int a, int b, CityPart part, int gate = 0)
    {
        var pa = nodes[a].Position;
        var pb = nodes[b].Position;
        var street = new RoadStreet(streets.Count, a, b, part, gate, pa, pb);
        streets.Add(street);
        var right = RightOf(pb - pa);
        AddLane(street.Index, a, b, pa + right * LaneOffset, pb + right * LaneOffset);
        AddLane(street.Index, b, a, pb - right * LaneOffset, pa - right * LaneOffset);
        return street.Index;
    }

    private void AddLane(int street, int from, int to, Vector3 start, Vector3 end)
    {
        var lane = new RoadLane(lanes.Count, street, from, to, start, end);
        lanes.Add(lane);
        lanesOut[from].Add(lane.Index);
    }

    /// <summary>Whether a street can be driven in a layout: its part is shown, and a gate piece only while its entrance is open.</summary>
    public bool IsUsable(RoadStreet street, CityLayout? layout)
    {
        if (layout is not CityLayout l) return true;
        if (street.Gate == 0) return CityLayouts.HasPart(l, street.Part);
        var district = (CityPart)street.Gate;
        return CityLayouts.HasPart(l, CityPart.City) && CityLayouts.HasPart(l, district) && !CityLayouts.EntranceClosed(l, district);
    }

    public bool IsUsable(int street, CityLayout? layout) => IsUsable(streets[street], layout);

    /// <summary>The node closest to a position (among the nodes of usable streets when a layout is given).</summary>
    public RoadNode NearestNode(Vector3 position, CityLayout? layout = null)
    {
        RoadNode? best = null;
        float bestDistance = float.MaxValue;
        foreach (var s in streets)
        {
            if (!IsUsable(s, layout)) continue;
            foreach (var n in new[] { s.A, s.B })
            {
                float d = Flat(nodes[n].Position - position).LengthSquared();
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = nodes[n];
                }
            }
        }
        return best ?? nodes[0];
    }

    /// <summary>The closest point on the centre line of a (usable) street.</summary>
    public RoadPoint Nearest(Vector3 position, CityLayout? layout = null)
    {
        var best = new RoadPoint(-1, 0f, position, float.MaxValue);
        foreach (var s in streets)
        {
            if (!IsUsable(s, layout)) continue;
            var ab = Flat(s.To - s.From);
            float len2 = ab.LengthSquared();
            float t = len2 > 0 ? Math.Clamp(Vector3.Dot(Flat(position - s.From), ab) / len2, 0f, 1f) : 0f;
            var p = s.PointAt(t);
            float d = Flat(position - p).Length();
            if (d < best.Distance) best = new RoadPoint(s.Index, t, p, d);
        }
        return best;
    }

    /// <summary>Distance from a position to the nearest street's centre line (on the ground plane).</summary>
    public float DistanceToRoad(Vector3 position, CityLayout? layout = null) => Nearest(position, layout).Distance;

    /// <summary>True when the position is on a carriageway (between the kerbs) of a usable street.</summary>
    public bool IsOnRoad(Vector3 position, CityLayout? layout = null) => DistanceToRoad(position, layout) <= HalfWidth;

    /// <summary>The pose on a lane: street, driving direction, fraction along the street, distance right of the centre line.</summary>
    public WorldPose LanePose(int street, bool forward, float t, float offset = LaneOffset)
    {
        var s = streets[street];
        var dir = forward ? s.Direction : -s.Direction;
        var p = s.PointAt(forward ? t : 1f - t) + RightOf(dir) * offset;
        return new WorldPose(p, DirectionToYaw(dir));
    }

    public List<Vector3> Path(Vector3 from, Vector3 to) => Path(from, to, null, null, null);

    /// <summary>
    /// The shortest drive along lane centre lines from near <paramref name="from"/> to near <paramref name="to"/>,
    /// as points a few metres apart with rounded corners. With headings, the drive starts in the direction the
    /// bus faces and arrives in the direction of the target (a stop's bay). Empty when the target cannot be reached.
    /// </summary>
    public List<Vector3> Path(Vector3 from, Vector3 to, CityLayout? layout, Vector3? fromHeading = null, Vector3? toHeading = null)
    {
        var points = new List<Vector3>();
        Path(from, to, layout, fromHeading, toHeading, points);
        return points;
    }

    /// <summary>
    /// The same drive written into <paramref name="into"/> (cleared first): the search reuses its own buffers,
    /// so the route guide and the autopilot plan again while driving without leaving garbage.
    /// </summary>
    public void Path(Vector3 from, Vector3 to, CityLayout? layout, Vector3? fromHeading, Vector3? toHeading, List<Vector3> into)
    {
        into.Clear();
        lock (scratchGate)
        {
            if (LanePath(from, to, layout, fromHeading, toHeading, out _, out _)) BuildPoints(bestPath, into);
        }
    }

    public bool IsReachable(Vector3 from, Vector3 to, CityLayout layout) => IsReachable(from, to, layout, null, null);

    public bool IsReachable(Vector3 from, Vector3 to, CityLayout layout, Vector3? fromHeading, Vector3? toHeading)
    {
        var a = Nearest(from, layout);
        var b = Nearest(to, layout);
        if (a.Street < 0 || b.Street < 0 || a.Distance > HalfWidth + 4f || b.Distance > HalfWidth + 4f) return false;
        lock (scratchGate) return LanePath(from, to, layout, fromHeading, toHeading, out _, out _);
    }

    /// <summary>Length in metres of a path's polyline.</summary>
    public static float PathLength(IReadOnlyList<Vector3> points)
    {
        float total = 0f;
        for (int i = 1; i < points.Count; i++) total += Vector3.Distance(points[i - 1], points[i]);
        return total;
    }

    // the search's buffers, reused from search to search (under scratchGate)
    private readonly object scratchGate = new();
    private float[] dist = Array.Empty<float>();
    private int[] prev = Array.Empty<int>();
    // sized for the longest drive across the city, so a plan made while driving never grows them
    private readonly PriorityQueue<int, float> queue = new(256);
    private readonly List<(int Lane, float T0, float T1)> bestPath = new(256);
    private readonly List<int> chain = new(256);
    private readonly List<Vector3> corners = new(512);
    private readonly List<Vector3> rounded = new(2048);

    // Searches over directed lanes, so a path never turns back on a street unless the road ends there.
    // The lanes of the best drive are left in bestPath; false when there is none.
    // the share of a lane's length at a point t along its street, in the lane's own direction
    private static float Frac(int lane, float t) => lane % 2 == 0 ? t : 1f - t;

    private bool LanePath(Vector3 from, Vector3 to, CityLayout? layout, Vector3? fromHeading, Vector3? toHeading, out RoadPoint start, out RoadPoint end)
    {
        bestPath.Clear();
        start = Nearest(from, layout);
        end = Nearest(to, layout);
        // the bus may stand off the road (a forecourt, a pavement), but the target must be on a road the layout shows
        if (start.Street < 0 || end.Street < 0 || end.Distance > HalfWidth + 4f) return false;

        var sStreet = streets[start.Street];
        var eStreet = streets[end.Street];
        int fwdS = start.Street * 2, backS = start.Street * 2 + 1;
        int fwdE = end.Street * 2, backE = end.Street * 2 + 1;

        // where along their streets the drive starts and ends (see Frac for the share of a lane)
        float startT = start.T, endT = end.T;

        float bestCost = float.MaxValue;
        bool found = false;

        // the same street, straight ahead
        if (start.Street == end.Street)
        {
            for (int k = 0; k < 2; k++)
            {
                int lane = k == 0 ? fwdS : backS;
                if (!Allowed(lane, fromHeading, sStreet) || !Allowed(lane, toHeading, eStreet)) continue;
                float a = Frac(lane, startT), b = Frac(lane, endT);
                if (b + 1e-4f < a) continue;
                float cost = (b - a) * lanes[lane].Length;
                if (cost < bestCost)
                {
                    bestCost = cost;
                    bestPath.Clear();
                    bestPath.Add((lane, a, b));
                    found = true;
                }
            }
        }

        int n = lanes.Count;
        if (dist.Length != n)
        {
            dist = new float[n];
            prev = new int[n];
            // a lane may be queued once per way into it before its best is taken: room for all of them
            queue.EnsureCapacity(4 * n);
        }
        Array.Fill(dist, float.MaxValue);
        Array.Fill(prev, -1);
        queue.Clear();
        for (int k = 0; k < 2; k++)
        {
            int lane = k == 0 ? fwdS : backS;
            if (!Allowed(lane, fromHeading, sStreet)) continue;
            dist[lane] = (1f - Frac(lane, startT)) * lanes[lane].Length;
            queue.Enqueue(lane, dist[lane]);
        }
        while (queue.TryDequeue(out int cur, out float d))
        {
            if (d > dist[cur]) continue;
            if (d >= bestCost) break;
            var curLane = lanes[cur];
            var outs = lanesOut[curLane.To];
            int usableOuts = 0;
            foreach (var o in outs)
                if (IsUsable(lanes[o].Street, layout)) usableOuts++;
            foreach (var o in outs)
            {
                var next = lanes[o];
                if (!IsUsable(next.Street, layout)) continue;
                bool back = next.Street == curLane.Street;
                if (back && usableOuts > 1) continue;
                float turn = TurnCost(curLane.Direction, next.Direction);
                if (o == fwdE || o == backE)
                {
                    if (Allowed(o, toHeading, eStreet))
                    {
                        float total = d + turn + Frac(o, endT) * next.Length;
                        if (total < bestCost)
                        {
                            bestCost = total;
                            Reconstruct(cur, startT);
                            bestPath.Add((o, 0f, Frac(o, endT)));
                            found = true;
                        }
                    }
                }
                float nd = d + turn + next.Length;
                if (nd < dist[o])
                {
                    dist[o] = nd;
                    prev[o] = cur;
                    queue.Enqueue(o, nd);
                }
            }
        }
        return found;
    }

    /// <summary>Fills bestPath with the lanes leading to <paramref name="last"/>; the first starts part-way, at the start point.</summary>
    private void Reconstruct(int last, float startT)
    {
        chain.Clear();
        for (int l = last; l >= 0; l = prev[l]) chain.Add(l);
        chain.Reverse();
        bestPath.Clear();
        for (int i = 0; i < chain.Count; i++)
        {
            int lane = chain[i];
            // in the lane's own direction: even lanes run along the street, odd ones against it
            float t0 = i == 0 ? (lane % 2 == 0 ? startT : 1f - startT) : 0f;
            bestPath.Add((lane, t0, 1f));
        }
    }

    private bool Allowed(int lane, Vector3? heading, RoadStreet street)
    {
        if (heading is not Vector3 h) return true;
        h = Flat(h);
        if (h.LengthSquared() < 1e-6f) return true;
        float along = Vector3.Dot(Vector3.Normalize(h), street.Direction);
        // a heading across the street allows both directions
        if (MathF.Abs(along) < 0.2f) return true;
        return lane % 2 == 0 ? along > 0 : along < 0;
    }

    private static float TurnCost(Vector3 d1, Vector3 d2)
    {
        float dot = Vector3.Dot(d1, d2);
        if (dot > 0.7f) return 0f;
        if (dot < -0.7f) return TurnCostBack;
        float cross = d1.X * d2.Z - d1.Z * d2.X;
        // turning right (clockwise seen from above) keeps to the near side
        return cross < 0 ? TurnCostRight : TurnCostLeft;
    }

    private void BuildPoints(List<(int Lane, float T0, float T1)> path, List<Vector3> into)
    {
        // corner points of the lane polyline
        corners.Clear();
        var first = lanes[path[0].Lane];
        corners.Add(Vector3.Lerp(first.Start, first.End, path[0].T0));
        for (int i = 0; i + 1 < path.Count; i++)
        {
            var a = lanes[path[i].Lane];
            var b = lanes[path[i + 1].Lane];
            var junction = nodes[a.To].Position;
            var d1 = a.Direction;
            var d2 = b.Direction;
            var r1 = RightOf(d1);
            var r2 = RightOf(d2);
            float dot = Vector3.Dot(r1, r2);
            if (dot < -0.7f)
            {
                // turning back at a road end: a loop round the end of the road
                corners.Add(junction + r1 * LaneOffset);
                corners.Add(junction + d1 * LaneOffset * 1.5f);
                corners.Add(junction + r2 * LaneOffset);
            }
            else
            {
                corners.Add(junction + (r1 + r2) * (LaneOffset / (1f + dot)));
            }
        }
        var last = lanes[path[^1].Lane];
        corners.Add(Vector3.Lerp(last.Start, last.End, path[^1].T1));

        // round the corners so a long vehicle can follow the line
        rounded.Clear();
        rounded.Add(corners[0]);
        for (int i = 1; i + 1 < corners.Count; i++)
        {
            var p = corners[i];
            var inDir = p - corners[i - 1];
            var outDir = corners[i + 1] - p;
            float lin = inDir.Length(), lout = outDir.Length();
            if (lin < 1e-3f || lout < 1e-3f) continue;
            inDir /= lin;
            outDir /= lout;
            if (Vector3.Dot(inDir, outDir) > 0.995f)
            {
                rounded.Add(p);
                continue;
            }
            float r = MathF.Min(CornerRadius, MathF.Min(lin, lout) * 0.5f);
            var a = p - inDir * r;
            var b = p + outDir * r;
            for (int k = 0; k <= 6; k++)
            {
                float t = k / 6f;
                var q = (1 - t) * (1 - t) * a + 2 * (1 - t) * t * p + t * t * b;
                rounded.Add(q);
            }
        }
        rounded.Add(corners[^1]);
        Resample(rounded, PathSpacing, into);
    }

    private static void Resample(List<Vector3> line, float spacing, List<Vector3> result)
    {
        result.Add(line[0]);
        float carried = 0f;
        for (int i = 1; i < line.Count; i++)
        {
            var a = line[i - 1];
            var b = line[i];
            float len = Vector3.Distance(a, b);
            if (len < 1e-5f) continue;
            float pos = spacing - carried;
            while (pos <= len)
            {
                result.Add(Vector3.Lerp(a, b, pos / len));
                pos += spacing;
            }
            carried = len - (pos - spacing);
        }
        if (Vector3.Distance(result[^1], line[^1]) > 0.05f) result.Add(line[^1]);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
