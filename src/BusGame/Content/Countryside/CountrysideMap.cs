using System.Numerics;

namespace BusGame.Content.Countryside;

/// <summary>What the bus drives on. Grass is everything off the tracks.</summary>
public enum TrackSurface { Asphalt, Gravel, Dirt }

public enum SiteKind { Village, Farm }

public enum CrossingKind { Bridge, Ford }

/// <summary>A village or farm of the countryside: a flat yard on the track network where a bus stop can stand.</summary>
public sealed record CountrySite(int Id, string Name, SiteKind Kind, Vector2 At, float Height);

/// <summary>Where a track crosses a river: the span along the track (arc length) and the deck width of a bridge.</summary>
public sealed record TrackCrossing(CrossingKind Kind, int River, float Start, float End, float DeckWidth, float WaterHeight)
{
    public float Middle => (Start + End) / 2f;
}

/// <summary>
/// A track between two sites: its centre line sampled every <see cref="CountrysideMap.Spacing"/> metres with
/// the height the bus drives at, its surface and width, and the river it crosses, if any.
/// </summary>
public sealed class TrackEdge
{
    public required int Id { get; init; }
    public required int A { get; init; }
    public required int B { get; init; }
    public required TrackSurface Surface { get; init; }
    public required float Width { get; init; }

    /// <summary>Centre line from A to B; Y is the driving height.</summary>
    public required Vector3[] Points { get; init; }
    public TrackCrossing? Crossing { get; init; }

    public float Length => (Points.Length - 1) * CountrysideMap.Spacing;
    public float HalfWidth => Width / 2f;

    /// <summary>The steepest grade along the track (rise over run).</summary>
    public float MaxGrade { get; internal set; }

    public int Other(int site) => site == A ? B : A;

    /// <summary>A point at arc length s from A (clamped to the track).</summary>
    public Vector3 At(float s)
    {
        float f = Math.Clamp(s / CountrysideMap.Spacing, 0f, Points.Length - 1);
        int i = Math.Min((int)f, Points.Length - 2);
        return Vector3.Lerp(Points[i], Points[i + 1], f - i);
    }

    /// <summary>The direction of travel from A towards B at arc length s, flat.</summary>
    public Vector3 Direction(float s)
    {
        float f = Math.Clamp(s / CountrysideMap.Spacing, 0f, Points.Length - 1);
        int i = Math.Min((int)f, Points.Length - 2);
        var d = Points[i + 1] - Points[i];
        d.Y = 0f;
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }
}

/// <summary>A river: centre line with its water height, and its width between the banks.</summary>
public sealed record River(string Name, Vector3[] Points, float Width);

/// <summary>
/// The countryside of the offroad levels: lowland farms and paved lanes in the south, a river valley
/// across the middle, and highland villages on steep narrow tracks in the north, closed by a ring of
/// high hills. Sites, tracks and rivers are fixed here; heights come from <see cref="CountryTerrain"/>.
/// </summary>
public sealed partial class CountrysideMap
{
    /// <summary>Distance between the samples of a track's centre line.</summary>
    public const float Spacing = 2f;

    /// <summary>Half the side of the square the world covers, centred on the origin.</summary>
    public const float Extent = 640f;

    /// <summary>Radius of the flat yard of a site.</summary>
    public const float YardRadius = 15f;

    /// <summary>Tracks are level this far from each end, so stops and starts stand on flat ground.</summary>
    public const float LevelEnds = 18f;

    private static CountrysideMap? instance;
    private static readonly object Gate = new();

    /// <summary>The one map (pure data, built once per process).</summary>
    public static CountrysideMap Instance
    {
        get
        {
            if (instance != null) return instance;
            lock (Gate) return instance ??= new CountrysideMap();
        }
    }

    public IReadOnlyList<CountrySite> Sites { get; }
    public IReadOnlyList<TrackEdge> Edges { get; }
    public IReadOnlyList<River> Rivers { get; }

    private CountrysideMap()
    {
        Rivers = BuildRivers();
        var sites = new List<CountrySite>();
        foreach (var (name, kind, x, z) in SiteTable)
            sites.Add(new CountrySite(sites.Count, name, kind, new Vector2(x, z), CountryTerrain.BaseHeight(x, z)));
        Sites = sites;
        var edges = new List<TrackEdge>();
        foreach (var def in EdgeTable) edges.Add(BuildEdge(edges.Count, def));
        Edges = edges;
    }

    public CountrySite? Site(string name)
    {
        foreach (var s in Sites)
            if (string.Equals(s.Name, name, StringComparison.Ordinal)) return s;
        return null;
    }

    /// <summary>The edges that end at a site.</summary>
    public IEnumerable<TrackEdge> EdgesAt(int site) => Edges.Where(e => e.A == site || e.B == site);

    // ---- building the tracks ----

    private readonly record struct EdgeDef(string A, string B, TrackSurface Surface, float Width, float MaxGrade, float Bend,
        CrossingKind? Crossing = null, int River = 0, float DeckWidth = 0f);

    private TrackEdge BuildEdge(int id, EdgeDef def)
    {
        var a = Site(def.A) ?? throw new InvalidOperationException("no site " + def.A);
        var b = Site(def.B) ?? throw new InvalidOperationException("no site " + def.B);
        var pa = a.At;
        var pb = b.At;
        var along = Vector2.Normalize(pb - pa);
        var side = new Vector2(-along.Y, along.X);
        var controls = new List<Vector2> { pa };
        // leave and reach the yards straight, so stops and starts stand on a straight piece
        controls.Add(pa + along * 22f);
        float crossAt = -1f;
        Vector2 crossPoint = default, crossNormal = default;
        if (def.Crossing != null && RiverCrossing(Rivers[def.River], pa, pb) is (Vector2 c, Vector2 n, _))
        {
            crossPoint = c;
            crossNormal = Vector2.Dot(n, along) < 0f ? -n : n;
            // cross square to the river, straight for a while on both sides
            controls.Add(c - crossNormal * 42f);
            controls.Add(c - crossNormal * 16f);
            controls.Add(c + crossNormal * 16f);
            controls.Add(c + crossNormal * 42f);
        }
        else if (MathF.Abs(def.Bend) > 0.01f)
        {
            var mid = (pa + pb) / 2f + side * def.Bend;
            controls.Add(mid);
        }
        controls.Add(pb - along * 22f);
        controls.Add(pb);
        var flat = SampleCurve(controls, Spacing);

        // arc length of the crossing's middle
        if (def.Crossing != null)
        {
            float best = float.MaxValue;
            for (int i = 0; i < flat.Count; i++)
            {
                float d = Vector2.Distance(flat[i], crossPoint);
                if (d < best)
                {
                    best = d;
                    crossAt = i * Spacing;
                }
            }
        }

        var heights = Profile(flat, a.Height, b.Height, def, crossAt, out var crossing);
        var points = new Vector3[flat.Count];
        for (int i = 0; i < flat.Count; i++) points[i] = new Vector3(flat[i].X, heights[i], flat[i].Y);
        var edge = new TrackEdge { Id = id, A = a.Id, B = b.Id, Surface = def.Surface, Width = def.Width, Points = points, Crossing = crossing };
        float grade = 0f;
        for (int i = 1; i < points.Length; i++) grade = MathF.Max(grade, MathF.Abs(points[i].Y - points[i - 1].Y) / Spacing);
        edge.MaxGrade = grade;
        return edge;
    }

    /// <summary>
    /// The driving height along a track: the ground smoothed, level near both yards, down to the ford's bed
    /// or straight over a bridge, then no steeper than the track's grade and rounded over crests and dips.
    /// </summary>
    private float[] Profile(List<Vector2> flat, float ha, float hb, EdgeDef def, float crossAt, out TrackCrossing? crossing)
    {
        int n = flat.Count;
        float length = (n - 1) * Spacing;
        var raw = new float[n];
        for (int i = 0; i < n; i++) raw[i] = CountryTerrain.BaseHeight(flat[i].X, flat[i].Y);
        var p = Smooth(raw, 30, null);
        var fixedAt = new bool[n];
        for (int i = 0; i < n; i++)
        {
            float s = i * Spacing;
            if (s <= LevelEnds) { p[i] = ha; fixedAt[i] = true; }
            else if (length - s <= LevelEnds) { p[i] = hb; fixedAt[i] = true; }
        }
        crossing = null;
        if (def.Crossing is CrossingKind kind && crossAt >= 0f)
        {
            var river = Rivers[def.River];
            float half = river.Width / 2f + 3f;
            float water = WaterHeightNear(river, flat[(int)(crossAt / Spacing)]);
            int i0 = (int)MathF.Floor((crossAt - half) / Spacing), i1 = (int)MathF.Ceiling((crossAt + half) / Spacing);
            i0 = Math.Clamp(i0, 1, n - 2);
            i1 = Math.Clamp(i1, 1, n - 2);
            if (kind == CrossingKind.Ford)
            {
                // the bed of the ford: the wheels run under a hand's depth of water
                float bed = water - FordDepth;
                for (int i = i0; i <= i1; i++) { p[i] = bed; fixedAt[i] = true; }
            }
            else
            {
                // the deck clears the water and runs straight from bank to bank
                float deck = MathF.Max((p[i0] + p[i1]) / 2f, water + 2.2f);
                for (int i = i0; i <= i1; i++) { p[i] = deck; fixedAt[i] = true; }
            }
            crossing = new TrackCrossing(kind, def.River, i0 * Spacing, i1 * Spacing, def.DeckWidth, water);
        }
        LimitGrade(p, fixedAt, def.MaxGrade * Spacing);
        var rounded = Smooth(p, 12, fixedAt);
        LimitGrade(rounded, fixedAt, def.MaxGrade * Spacing);
        return rounded;
    }

    /// <summary>How deep the water runs over a ford's bed.</summary>
    public const float FordDepth = 0.4f;

    /// <summary>Vertical curves are at least this round, so no crest throws a bus off its wheels.</summary>
    public const float CrestRadius = 90f;

    /// <summary>
    /// Keeps every step within the grade, and eases the grade in from the fixed stretches (yards, fords,
    /// decks) so the track rounds off into them instead of kinking.
    /// </summary>
    private static void LimitGrade(float[] p, bool[] fixedAt, float step)
    {
        int n = p.Length;
        var near = new float[n];
        float d = float.MaxValue;
        for (int i = 0; i < n; i++) near[i] = d = fixedAt[i] ? 0f : d + Spacing;
        d = float.MaxValue;
        for (int i = n - 1; i >= 0; i--) near[i] = MathF.Min(near[i], d = fixedAt[i] ? 0f : d + Spacing);
        float Allowed(int i) => MathF.Min(step, Spacing * near[i] / CrestRadius);
        for (int i = 1; i < n; i++)
            if (!fixedAt[i]) p[i] = Math.Clamp(p[i], p[i - 1] - Allowed(i), p[i - 1] + Allowed(i));
        for (int i = n - 2; i >= 0; i--)
            if (!fixedAt[i]) p[i] = Math.Clamp(p[i], p[i + 1] - Allowed(i), p[i + 1] + Allowed(i));
    }

    private static float[] Smooth(float[] p, int radius, bool[]? keep)
    {
        var result = new float[p.Length];
        for (int i = 0; i < p.Length; i++)
        {
            if (keep != null && keep[i]) { result[i] = p[i]; continue; }
            float sum = 0f, weight = 0f;
            for (int k = -radius; k <= radius; k++)
            {
                int j = Math.Clamp(i + k, 0, p.Length - 1);
                float w = radius + 1 - MathF.Abs(k);
                sum += p[j] * w;
                weight += w;
            }
            result[i] = sum / weight;
        }
        return result;
    }

    /// <summary>A centripetal Catmull-Rom curve through the control points, resampled at even spacing.</summary>
    internal static List<Vector2> SampleCurve(List<Vector2> c, float spacing)
    {
        var dense = new List<Vector2>();
        for (int i = 0; i < c.Count - 1; i++)
        {
            var p0 = c[Math.Max(0, i - 1)];
            var p1 = c[i];
            var p2 = c[i + 1];
            var p3 = c[Math.Min(c.Count - 1, i + 2)];
            if (i == 0) p0 = p1 - (p2 - p1);
            if (i + 2 >= c.Count) p3 = p2 + (p2 - p1);
            int steps = Math.Max(4, (int)(Vector2.Distance(p1, p2) / 0.5f));
            for (int k = 0; k < steps; k++) dense.Add(CatmullRom(p0, p1, p2, p3, k / (float)steps));
        }
        dense.Add(c[^1]);
        var result = new List<Vector2> { dense[0] };
        float carried = 0f;
        for (int i = 1; i < dense.Count; i++)
        {
            var a = dense[i - 1];
            var b = dense[i];
            float seg = Vector2.Distance(a, b);
            while (carried + seg >= spacing)
            {
                float t = (spacing - carried) / seg;
                a = Vector2.Lerp(a, b, t);
                seg = Vector2.Distance(a, b);
                result.Add(a);
                carried = 0f;
            }
            carried += seg;
        }
        // the last sample is the end point itself, at most a spacing past the previous one
        if (Vector2.Distance(result[^1], c[^1]) > spacing * 0.25f) result.Add(c[^1]);
        else result[^1] = c[^1];
        return result;
    }

    private static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        static float Knot(float ti, Vector2 a, Vector2 b) => ti + MathF.Max(1e-3f, MathF.Sqrt(Vector2.Distance(a, b)));
        float t0 = 0f, t1 = Knot(t0, p0, p1), t2 = Knot(t1, p1, p2), t3 = Knot(t2, p2, p3);
        float u = t1 + (t2 - t1) * t;
        var a1 = (t1 - u) / (t1 - t0) * p0 + (u - t0) / (t1 - t0) * p1;
        var a2 = (t2 - u) / (t2 - t1) * p1 + (u - t1) / (t2 - t1) * p2;
        var a3 = (t3 - u) / (t3 - t2) * p2 + (u - t2) / (t3 - t2) * p3;
        var b1 = (t2 - u) / (t2 - t0) * a1 + (u - t0) / (t2 - t0) * a2;
        var b2 = (t3 - u) / (t3 - t1) * a2 + (u - t1) / (t3 - t1) * a3;
        return (t2 - u) / (t2 - t1) * b1 + (u - t1) / (t2 - t1) * b2;
    }

    // ---- rivers ----

    private static List<River> BuildRivers()
    {
        var list = new List<River>();
        foreach (var (name, width, controls) in RiverTable)
        {
            var flat = SampleCurve(controls.ToList(), Spacing);
            var raw = flat.Select(q => CountryTerrain.BaseHeight(q.X, q.Y) - 2.2f).ToArray();
            var water = Smooth(raw, 40, null);
            // water only runs downhill, from west to east
            for (int i = 1; i < water.Length; i++) water[i] = MathF.Min(water[i], water[i - 1] - 0.002f);
            list.Add(new River(name, flat.Select((q, i) => new Vector3(q.X, water[i], q.Y)).ToArray(), width));
        }
        return list;
    }

    private static float WaterHeightNear(River river, Vector2 at)
    {
        float best = float.MaxValue, h = 0f;
        foreach (var q in river.Points)
        {
            float d = Vector2.DistanceSquared(new Vector2(q.X, q.Z), at);
            if (d < best)
            {
                best = d;
                h = q.Y;
            }
        }
        return h;
    }

    /// <summary>Where the straight line a–b meets the river: the point, the river's normal there, and its index.</summary>
    private static (Vector2, Vector2, int)? RiverCrossing(River river, Vector2 a, Vector2 b)
    {
        for (int i = 0; i < river.Points.Length - 1; i++)
        {
            var p = new Vector2(river.Points[i].X, river.Points[i].Z);
            var q = new Vector2(river.Points[i + 1].X, river.Points[i + 1].Z);
            if (SegmentsCross(a, b, p, q, out var at))
            {
                var t = Vector2.Normalize(q - p);
                return (at, new Vector2(-t.Y, t.X), i);
            }
        }
        return null;
    }

    private static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d, out Vector2 at)
    {
        at = default;
        var r = b - a;
        var s = d - c;
        float den = r.X * s.Y - r.Y * s.X;
        if (MathF.Abs(den) < 1e-6f) return false;
        var ac = c - a;
        float t = (ac.X * s.Y - ac.Y * s.X) / den;
        float u = (ac.X * r.Y - ac.Y * r.X) / den;
        if (t < 0f || t > 1f || u < 0f || u > 1f) return false;
        at = a + r * t;
        return true;
    }
}
