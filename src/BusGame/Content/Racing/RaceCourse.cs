using System.Numerics;

namespace BusGame.Content.Racing;

/// <summary>
/// The centreline of a race's course: a smooth curve through the data's points, sampled every
/// <see cref="Step"/> metres, with places on it by distance along and across, and the checks the
/// level data must pass (no part of the course running into another, no bend too tight).
/// </summary>
public sealed class RaceCourse
{
    public const float Step = 3f;

    /// <summary>How far past the finish line the last waypoint lies, so vehicles cross the line before their lap turns over.</summary>
    public const float WaypointsPastFinish = 45f;
    public const float WaypointSpacing = 15f;

    private readonly Vector3[] samples;

    private RaceCourse(RaceData data, Vector3[] samples)
    {
        Data = data;
        this.samples = samples;
        Length = (samples.Length - (data.Closed ? 0 : 1)) * Step;
        Crossing = FindCrossing();
        SharpestRadius = FindSharpestRadius();
    }

    public RaceData Data { get; }
    public bool Closed => Data.Closed;
    public float Width => Data.Width;

    /// <summary>The centreline's length in metres (a circuit's lap).</summary>
    public float Length { get; }
    public IReadOnlyList<Vector3> Samples => samples;
    public Vector2? Crossing { get; }
    public float SharpestRadius { get; }

    public static RaceCourse From(RaceData data)
    {
        var pts = data.Points.Select(p => new Vector3(p[0], 0f, p[1])).ToList();
        var dense = new List<Vector3>();
        int n = pts.Count;
        int segments = data.Closed ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            var p0 = At(pts, i - 1, data.Closed);
            var p1 = At(pts, i, data.Closed);
            var p2 = At(pts, i + 1, data.Closed);
            var p3 = At(pts, i + 2, data.Closed);
            int sub = Math.Max(8, (int)(Vector3.Distance(p1, p2) / 1f));
            for (int k = 0; k < sub; k++) dense.Add(CatmullRom(p0, p1, p2, p3, k / (float)sub));
        }
        if (!data.Closed) dense.Add(pts[^1]);
        else dense.Add(dense[0]);
        // even spacing along the curve
        var even = new List<Vector3> { dense[0] };
        float carry = 0f;
        for (int i = 1; i < dense.Count; i++)
        {
            var a = dense[i - 1];
            var b = dense[i];
            float seg = Vector3.Distance(a, b);
            float t = Step - carry;
            while (t <= seg)
            {
                even.Add(Vector3.Lerp(a, b, t / seg));
                t += Step;
            }
            carry = seg - (t - Step);
        }
        if (data.Closed && even.Count > 1 && Vector3.Distance(even[^1], even[0]) < Step * 0.5f) even.RemoveAt(even.Count - 1);
        return new RaceCourse(data, even.ToArray());
    }

    private static Vector3 At(List<Vector3> pts, int i, bool closed)
    {
        if (closed) return pts[((i % pts.Count) + pts.Count) % pts.Count];
        if (i < 0) return pts[0] * 2f - pts[1];
        if (i >= pts.Count) return pts[^1] * 2f - pts[^2];
        return pts[i];
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    /// <summary>The centreline point at a distance along (wrapped on a circuit, clamped on a point-to-point course).</summary>
    public Vector3 Centre(float along)
    {
        float f = Index(along, out int i);
        return Vector3.Lerp(samples[i], samples[Next(i)], f);
    }

    /// <summary>The unit direction of travel at a distance along.</summary>
    public Vector3 Tangent(float along)
    {
        var a = Centre(along - 2f);
        var b = Centre(along + 2f);
        var d = b - a;
        d.Y = 0f;
        return d.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(d);
    }

    /// <summary>Right of the direction of travel.</summary>
    public Vector3 Right(float along)
    {
        var t = Tangent(along);
        return new Vector3(t.Z, 0f, -t.X);
    }

    public Vector3 Place(float along, float across) => Centre(along) + Right(along) * across;

    public float Yaw(float along)
    {
        var t = Tangent(along);
        return MathF.Atan2(t.X, t.Z) * Engine.MathUtil.Rad2Deg;
    }

    private float Index(float along, out int i)
    {
        float s = Closed ? Wrap(along) : Math.Clamp(along, 0f, Length);
        float x = s / Step;
        i = (int)MathF.Floor(x);
        int last = Closed ? samples.Length - 1 : samples.Length - 2;
        if (i > last) { i = last; return 1f; }
        return x - i;
    }

    private int Next(int i) => Closed ? (i + 1) % samples.Length : Math.Min(i + 1, samples.Length - 1);

    public float Wrap(float along) => Closed ? ((along % Length) + Length) % Length : along;

    /// <summary>The horizontal distance from a point to the nearest centreline sample.</summary>
    public float DistanceToCentre(Vector3 p)
    {
        float best = float.MaxValue;
        foreach (var s in samples)
        {
            float dx = s.X - p.X, dz = s.Z - p.Z;
            float d = dx * dx + dz * dz;
            if (d < best) best = d;
        }
        return MathF.Sqrt(best);
    }

    /// <summary>The distance along of the nearest centreline sample.</summary>
    public float NearestAlong(Vector3 p)
    {
        float best = float.MaxValue;
        int at = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float dx = samples[i].X - p.X, dz = samples[i].Z - p.Z;
            float d = dx * dx + dz * dz;
            if (d < best) { best = d; at = i; }
        }
        return at * Step;
    }

    /// <summary>Where the race runs, as distances along: from just ahead of the grid to a little past the finish.</summary>
    public (float From, float To) RaceSpan()
    {
        float front = Data.Grid.Count > 0 ? Data.Grid.Max(g => g.Along) : 0f;
        float from = front + 30f;
        float to = Data.Finish + WaypointsPastFinish;
        // a circuit's grid stands just past the finish line: the race runs the whole lap to it
        if (Closed && to <= from) to += Length;
        if (!Closed) to = MathF.Min(to, Length);
        return (from, to);
    }

    /// <summary>The distances along of the race's waypoints, evenly spaced over the race span, the last past the finish.</summary>
    public List<float> WaypointDistances()
    {
        var (from, to) = RaceSpan();
        int count = Math.Max(2, (int)MathF.Ceiling((to - from) / WaypointSpacing));
        var list = new List<float>(count + 1);
        for (int k = 0; k <= count; k++) list.Add(from + (to - from) * k / count);
        return list;
    }

    private Vector2? FindCrossing()
    {
        // two parts of the course that are far apart along it must keep their barriers apart
        float clearance = Width + 8f;
        int stride = 2;
        int n = samples.Length;
        float minSeparation = 3f * Width + 40f;
        for (int i = 0; i < n; i += stride)
            for (int j = i + stride; j < n; j += stride)
            {
                float along = (j - i) * Step;
                if (Closed) along = MathF.Min(along, Length - along);
                if (along < minSeparation) continue;
                float dx = samples[i].X - samples[j].X, dz = samples[i].Z - samples[j].Z;
                if (dx * dx + dz * dz < clearance * clearance) return new Vector2(samples[i].X, samples[i].Z);
            }
        return null;
    }

    private float FindSharpestRadius()
    {
        float best = float.MaxValue;
        const int w = 2;
        int n = samples.Length;
        int first = Closed ? 0 : w, last = Closed ? n : n - w;
        for (int i = first; i < last; i++)
        {
            var a = samples[((i - w) % n + n) % n];
            var b = samples[i];
            var c = samples[(i + w) % n];
            var d1 = Vector3.Normalize(b - a);
            var d2 = Vector3.Normalize(c - b);
            float turn = MathF.Acos(Math.Clamp(Vector3.Dot(d1, d2), -1f, 1f));
            if (turn < 1e-4f) continue;
            best = MathF.Min(best, w * Step / turn);
        }
        return best;
    }

    /// <summary>The bend's sharpness at a distance along: turn in degrees over the next 20 m (signed, right positive).</summary>
    public float TurnAhead(float along, float over = 20f)
    {
        var t0 = Tangent(along);
        var t1 = Tangent(along + over);
        float cross = t0.Z * t1.X - t0.X * t1.Z;
        return MathF.Atan2(cross, Vector3.Dot(t0, t1)) * Engine.MathUtil.Rad2Deg;
    }
}
