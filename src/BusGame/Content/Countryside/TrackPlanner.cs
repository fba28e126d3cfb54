using System.Numerics;

namespace BusGame.Content.Countryside;

/// <summary>One track driven in one direction.</summary>
public readonly record struct TrackStep(TrackEdge Edge, bool Forward)
{
    /// <summary>The site the step arrives at.</summary>
    public int To => Forward ? Edge.B : Edge.A;
    public int From => Forward ? Edge.A : Edge.B;
}

/// <summary>A point on the track network: an edge and the arc length along it from its end A.</summary>
public readonly record struct TrackPoint(TrackEdge Edge, float S);

/// <summary>
/// Finds drives along the tracks: the shortest way between two sites (never starting back down the track
/// the bus came in on), and from wherever the bus is to a stop's parking pose, arriving the way the pose faces.
/// </summary>
public sealed class TrackPlanner(CountrysideMap map)
{
    /// <summary>Distance a parking pose stands before the site it serves.</summary>
    public const float StopBeforeSite = 14f;

    public CountrysideMap Map { get; } = map;

    /// <summary>The shortest chain of tracks from one site to another; null when none joins them.</summary>
    public List<TrackStep>? Steps(int from, int to, TrackEdge? cameIn = null)
    {
        var steps = new List<TrackStep>();
        return StepsInto(from, to, cameIn, steps) ? steps : null;
    }

    // the search's buffers, reused by every plan made while driving (the route guide's and the autopilot's)
    private float[] dist = [];
    private TrackStep?[] via = [];
    private bool[] done = [];
    private readonly List<TrackStep> planSteps = new(64);
    private readonly List<Vector3>[] candidates = [new(2048), new(2048)];

    private bool StepsInto(int from, int to, TrackEdge? cameIn, List<TrackStep> steps)
    {
        steps.Clear();
        int n = Map.Sites.Count;
        if (dist.Length != n)
        {
            dist = new float[n];
            via = new TrackStep?[n];
            done = new bool[n];
        }
        Array.Fill(dist, float.MaxValue);
        Array.Clear(via);
        Array.Clear(done);
        dist[from] = 0f;
        var edges = Map.Edges;
        for (int round = 0; round < n; round++)
        {
            int u = -1;
            for (int i = 0; i < n; i++)
                if (!done[i] && dist[i] < float.MaxValue && (u < 0 || dist[i] < dist[u])) u = i;
            if (u < 0) break;
            done[u] = true;
            for (int k = 0; k < edges.Count; k++)
            {
                var e = edges[k];
                if (e.A != u && e.B != u) continue;
                // no turning round in a yard: the first track is never the one the bus arrived on
                if (u == from && cameIn != null && e.Id == cameIn.Id) continue;
                int v = e.Other(u);
                float d = dist[u] + e.Length;
                if (d < dist[v])
                {
                    dist[v] = d;
                    via[v] = new TrackStep(e, e.A == u);
                }
            }
        }
        if (from == to) return true;
        if (via[to] == null) return false;
        for (int at = to; at != from;)
        {
            var s = via[at]!.Value;
            steps.Add(s);
            at = s.From;
        }
        steps.Reverse();
        return true;
    }

    /// <summary>The parking pose on the last track of a drive: a little before the site, facing the way of travel.</summary>
    public static (Vector3 Position, Vector3 Forward, TrackPoint At) StopPose(TrackStep arrival)
    {
        var e = arrival.Edge;
        float s = arrival.Forward ? e.Length - StopBeforeSite : StopBeforeSite;
        var dir = e.Direction(s) * (arrival.Forward ? 1f : -1f);
        return (e.At(s), dir, new TrackPoint(e, s));
    }

    /// <summary>The centre line of a drive from one track point to another, in steps of the map's spacing.</summary>
    public static List<Vector3> Points(TrackPoint from, bool fromForward, IReadOnlyList<TrackStep> between, TrackPoint to, bool toForward)
    {
        var list = new List<Vector3>();
        PointsInto(list, from, fromForward, between, between.Count, to, toForward);
        return list;
    }

    /// <summary>The same centre line written into <paramref name="list"/> (cleared first), through the first <paramref name="count"/> steps between.</summary>
    private static void PointsInto(List<Vector3> list, TrackPoint from, bool fromForward, IReadOnlyList<TrackStep> between, int count, TrackPoint to, bool toForward)
    {
        list.Clear();
        if (count == 0 && from.Edge == to.Edge)
        {
            AppendSpan(list, from.Edge, from.S, to.S);
            return;
        }
        AppendSpan(list, from.Edge, from.S, fromForward ? from.Edge.Length : 0f);
        for (int i = 0; i < count; i++)
        {
            var step = between[i];
            AppendSpan(list, step.Edge, step.Forward ? 0f : step.Edge.Length, step.Forward ? step.Edge.Length : 0f);
        }
        AppendSpan(list, to.Edge, toForward ? 0f : to.Edge.Length, to.S);
    }

    private static void AppendSpan(List<Vector3> list, TrackEdge e, float s0, float s1)
    {
        float step = CountrysideMap.Spacing * MathF.Sign(s1 - s0);
        if (step == 0f)
        {
            Add(list, e.At(s0));
            return;
        }
        for (float s = s0; step > 0 ? s < s1 : s > s1; s += step) Add(list, e.At(s));
        Add(list, e.At(s1));
    }

    private static void Add(List<Vector3> list, Vector3 p)
    {
        if (list.Count > 0 && Vector3.DistanceSquared(list[^1], p) < 0.25f) return;
        list.Add(p);
    }

    /// <summary>The track point nearest a position; a heading prefers the track the bus is lined up with.</summary>
    public TrackPoint Nearest(Vector3 p, Vector3? heading = null)
    {
        TrackPoint best = new(Map.Edges[0], 0f);
        float bestScore = float.MaxValue;
        var edges = Map.Edges;
        for (int k = 0; k < edges.Count; k++)
        {
            var e = edges[k];
            var pts = e.Points;
            for (int i = 0; i < pts.Length; i++)
            {
                float dx = pts[i].X - p.X, dz = pts[i].Z - p.Z;
                float d2 = dx * dx + dz * dz;
                if (d2 > bestScore * bestScore + 400f) continue;
                float score = MathF.Sqrt(d2);
                if (heading is Vector3 h && i < pts.Length - 1)
                {
                    var dir = e.Direction(i * CountrysideMap.Spacing);
                    score += 6f * (1f - MathF.Abs(dir.X * h.X + dir.Z * h.Z));
                }
                if (score < bestScore)
                {
                    bestScore = score;
                    best = new TrackPoint(e, i * CountrysideMap.Spacing);
                }
            }
        }
        return best;
    }

    /// <summary>
    /// A drive from anywhere to a parking pose: onto the nearest track, then along the tracks, arriving in
    /// the direction the pose faces. A drive that starts by turning round costs a long way, so the bus goes on.
    /// </summary>
    /// <remarks>The list returned is the planner's own, good until the next plan: callers copy the points out at once.</remarks>
    public List<Vector3> Path(Vector3 from, Vector3 to, Vector3 heading, Vector3? targetHeading)
    {
        var flatHeading = Flat(heading);
        var start = Nearest(from, flatHeading);
        var end = Nearest(to, targetHeading is Vector3 th ? Flat(th) : null);
        bool endForward = targetHeading is not Vector3 t || Vector3.Dot(end.Edge.Direction(end.S), Flat(t)) >= 0f;
        int entry = endForward ? end.Edge.A : end.Edge.B;
        float bestCost = float.MaxValue;
        int best = -1;
        for (int option = 0; option < 2; option++)
        {
            bool forward = option == 0;
            var along = start.Edge.Direction(start.S) * (forward ? 1f : -1f);
            float turn = Vector3.Dot(along, flatHeading) < 0f ? 600f : 0f;
            if (start.Edge == end.Edge && forward == endForward && (forward ? end.S >= start.S : end.S <= start.S))
            {
                float cost = MathF.Abs(end.S - start.S) + turn;
                if (cost < bestCost)
                {
                    bestCost = cost;
                    best = option;
                    PointsInto(candidates[option], start, forward, planSteps, 0, end, endForward);
                }
                continue;
            }
            int exit = forward ? start.Edge.B : start.Edge.A;
            if (!StepsInto(exit, entry, null, planSteps)) continue;
            float through = 0f;
            for (int i = 0; i < planSteps.Count; i++) through += planSteps[i].Edge.Length;
            float c = (forward ? start.Edge.Length - start.S : start.S) + through
                + (endForward ? end.S : end.Edge.Length - end.S) + turn;
            // driving through the stop's own track from its far end would arrive facing the wrong way
            if (planSteps.Count > 0 && planSteps[^1].Edge == end.Edge) c += 600f;
            if (c < bestCost)
            {
                bestCost = c;
                best = option;
                PointsInto(candidates[option], start, forward, planSteps, planSteps.Count, end, endForward);
            }
        }
        if (best >= 0) return candidates[best];
        var none = candidates[0];
        none.Clear();
        none.Add(to);
        return none;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }
}
