using System.Numerics;
using EMesh = BusGame.Engine.Mesh;

namespace BusGame.Desktop.Rendering;

/// <summary>
/// A small depth picture of the view drawn on the processor from the solid cores of big nearby objects
/// (buildings), so that whatever stands wholly behind them is never sent to the graphics driver: in a
/// street the houses on either side hide most of the city, and software GL pays for every triangle sent.
/// It only ever errs towards drawing: cores lie inside their meshes, a pixel counts as covered only when
/// the rays through its four corners all hit the core, and it keeps the farthest of those four hits.
/// </summary>
internal sealed class OcclusionBuffer
{
    public const int Width = 128, Height = 72;
    private const int GridWidth = Width + 1;

    /// <summary>Nearer than this (in the view's depth) nothing is hidden.</summary>
    public const float NearDepth = 0.5f;

    private readonly float[] depth = new float[Width * Height];
    private readonly float[] hits = new float[(Width + 1) * (Height + 1)];
    private readonly Vector3[] rays = new Vector3[(Width + 1) * (Height + 1)];
    private Matrix4x4 viewProj;
    private Vector3 eye;

    public int Occluders { get; private set; }

    /// <summary>Starts a frame for a perspective view from <paramref name="eyePosition"/> looking along <paramref name="forward"/>.</summary>
    public void Begin(Matrix4x4 viewProjection, Vector3 eyePosition, Vector3 forward)
    {
        viewProj = viewProjection;
        eye = eyePosition;
        Array.Fill(depth, float.PositiveInfinity);
        Occluders = 0;
        // rays through the grid of pixel corners, scaled to one unit of view depth, so a hit's distance along one is its depth
        Matrix4x4.Invert(viewProjection, out var inv);
        Vector3 Corner(float nx, float ny)
        {
            var far = Vector4.Transform(new Vector4(nx, ny, 1f, 1f), inv);
            var d = new Vector3(far.X, far.Y, far.Z) / far.W - eyePosition;
            return d / Vector3.Dot(d, forward);
        }
        Vector3 c00 = Corner(-1, -1), c10 = Corner(1, -1), c01 = Corner(-1, 1), c11 = Corner(1, 1);
        for (int y = 0; y <= Height; y++)
        {
            float v = (float)y / Height;
            var left = Vector3.Lerp(c00, c01, v);
            var right = Vector3.Lerp(c10, c11, v);
            for (int x = 0; x <= Width; x++) rays[y * GridWidth + x] = Vector3.Lerp(left, right, (float)x / Width);
        }
    }

    /// <summary>Draws a box (in the object's space, placed by <paramref name="model"/>) as an occluder.</summary>
    public void AddBox(Vector3 min, Vector3 max, Matrix4x4 model)
    {
        if (!Matrix4x4.Invert(model, out var inv)) return;
        if (!ScreenRect(min, max, model, out int x0, out int y0, out int x1, out int y1, out _, out _)) return;
        Occluders++;
        var origin = Vector3.Transform(eye, inv);
        if (origin.X > min.X && origin.X < max.X && origin.Y > min.Y && origin.Y < max.Y && origin.Z > min.Z && origin.Z < max.Z) return;
        for (int y = y0; y <= y1 + 1; y++)
            for (int x = x0; x <= x1 + 1; x++)
            {
                int g = y * GridWidth + x;
                hits[g] = Entry(origin, Vector3.TransformNormal(rays[g], inv), min, max);
            }
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                int g = y * GridWidth + x;
                float d = MathF.Max(MathF.Max(hits[g], hits[g + 1]), MathF.Max(hits[g + GridWidth], hits[g + GridWidth + 1]));
                if (d < depth[y * Width + x]) depth[y * Width + x] = d;
            }
    }

    /// <summary>Where a ray from outside enters the box, in units of the ray; infinity when it misses.</summary>
    private static float Entry(Vector3 o, Vector3 d, Vector3 min, Vector3 max)
    {
        var inv = Vector3.One / d;
        var t0 = (min - o) * inv;
        var t1 = (max - o) * inv;
        var lo = Vector3.Min(t0, t1);
        var hi = Vector3.Max(t0, t1);
        float tNear = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        float tFar = MathF.Min(MathF.Min(hi.X, hi.Y), hi.Z);
        // a ray parallel to a pair of faces gives NaN there, and NaN compares false: count it as a miss
        return tNear <= tFar ? tNear : float.PositiveInfinity;
    }

    /// <summary>The buffer pixels a box's outline could touch (one more each side for rounding) and its nearest depth.</summary>
    private bool ScreenRect(Vector3 min, Vector3 max, Matrix4x4 model, out int px0, out int py0, out int px1, out int py1, out float near, out bool behind)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        near = float.MaxValue;
        behind = false;
        px0 = py0 = px1 = py1 = 0;
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var q = Vector4.Transform(new Vector4(Vector3.Transform(p, model), 1f), viewProj);
            if (q.W < NearDepth)
            {
                behind = true;
                continue;
            }
            float sx = (q.X / q.W * 0.5f + 0.5f) * Width, sy = (q.Y / q.W * 0.5f + 0.5f) * Height;
            x0 = MathF.Min(x0, sx); x1 = MathF.Max(x1, sx);
            y0 = MathF.Min(y0, sy); y1 = MathF.Max(y1, sy);
            near = MathF.Min(near, q.W);
        }
        if (behind)
        {
            // the outline of the part in front of the near depth: corners in front and the edges' crossings of it
            for (int e = 0; e < 12; e++)
            {
                var (i, j) = Edges[e];
                var a = Vector4.Transform(new Vector4(Vector3.Transform(CornerOf(min, max, i), model), 1f), viewProj);
                var b = Vector4.Transform(new Vector4(Vector3.Transform(CornerOf(min, max, j), model), 1f), viewProj);
                if ((a.W < NearDepth) == (b.W < NearDepth)) continue;
                var q = Vector4.Lerp(a, b, (NearDepth - a.W) / (b.W - a.W));
                float sx = (q.X / q.W * 0.5f + 0.5f) * Width, sy = (q.Y / q.W * 0.5f + 0.5f) * Height;
                x0 = MathF.Min(x0, sx); x1 = MathF.Max(x1, sx);
                y0 = MathF.Min(y0, sy); y1 = MathF.Max(y1, sy);
            }
            if (x0 > x1) return false;
        }
        px0 = Math.Max(0, (int)MathF.Floor(x0) - 1); px1 = Math.Min(Width - 1, (int)MathF.Floor(x1) + 1);
        py0 = Math.Max(0, (int)MathF.Floor(y0) - 1); py1 = Math.Min(Height - 1, (int)MathF.Floor(y1) + 1);
        return px0 <= px1 && py0 <= py1;
    }

    private static Vector3 CornerOf(Vector3 min, Vector3 max, int i)
        => new((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);

    private static readonly (int, int)[] Edges = { (0, 1), (2, 3), (4, 5), (6, 7), (0, 2), (1, 3), (4, 6), (5, 7), (0, 4), (1, 5), (2, 6), (3, 7) };

    /// <summary>True when the box (object space bounds placed by <paramref name="model"/>) is certainly hidden.</summary>
    public bool Hidden(Vector3 min, Vector3 max, Matrix4x4 model)
    {
        if (Occluders == 0) return false;
        if (!ScreenRect(min, max, model, out int x0, out int y0, out int x1, out int y1, out float near, out bool behind) || behind) return false;
        for (int y = y0; y <= y1; y++)
        {
            int row = y * Width;
            for (int x = x0; x <= x1; x++)
                if (depth[row + x] >= near) return false;
        }
        return true;
    }

    /// <summary>Depth at a pixel of the buffer (for tests): infinity where nothing covers it.</summary>
    public float DepthAt(int x, int y) => depth[y * Width + x];

    /// <summary>
    /// The largest box found inside a closed mesh, for use as an occluder: the bounds narrowed step by step
    /// until sample points on the box all test inside; null when none is found or the mesh is not closed.
    /// </summary>
    public static (Vector3 Min, Vector3 Max)? CoreOf(EMesh mesh)
    {
        if (mesh.TriangleCount < 12 || mesh.TriangleCount > 4000) return null;
        // glass and other see-through meshes hide nothing
        foreach (var colour in mesh.Colors)
            if (colour.A < 0.999f) return null;
        var min = mesh.BoundsMin;
        var max = mesh.BoundsMax;
        var size = max - min;
        if (size.X <= 0 || size.Y <= 0 || size.Z <= 0) return null;
        var centre = (min + max) * 0.5f;
        foreach (float shrink in Shrinks)
        {
            var half = new Vector3(size.X * shrink, 0, size.Z * shrink) * 0.5f;
            // the tallest core at this width: heights are tried from the top down
            for (int step = 20; step >= 4; step--)
            {
                float top = min.Y + size.Y * step / 20f;
                var lo = new Vector3(centre.X - half.X, min.Y + size.Y * 0.01f, centre.Z - half.Z);
                var hi = new Vector3(centre.X + half.X, top - size.Y * 0.01f, centre.Z + half.Z);
                if (AllInside(mesh, lo, hi)) return (lo, hi);
            }
        }
        return null;
    }

    private static readonly float[] Shrinks = { 0.96f, 0.88f, 0.76f, 0.6f };

    private static bool AllInside(EMesh mesh, Vector3 lo, Vector3 hi)
    {
        const int n = 4;
        for (int i = 0; i <= n; i++)
            for (int j = 0; j <= n; j++)
                for (int k = 0; k <= n; k++)
                {
                    // only the box's surface: its inside follows for a box-like mesh
                    if (i != 0 && i != n && j != 0 && j != n && k != 0 && k != n) continue;
                    var p = new Vector3(lo.X + (hi.X - lo.X) * i / n, lo.Y + (hi.Y - lo.Y) * j / n, lo.Z + (hi.Z - lo.Z) * k / n);
                    if (!Inside(mesh, p)) return false;
                }
        return true;
    }

    // level rays, slightly skewed so they do not run along the meshes' edges: a roof laid on top of a
    // closed body (a second shell) would fool an upward ray, and level ones still see every wall
    private static readonly Vector3[] Rays =
    {
        Vector3.Normalize(new Vector3(1f, 0.0173f, 0.0119f)),
        Vector3.Normalize(new Vector3(-1f, 0.0131f, -0.0211f)),
        Vector3.Normalize(new Vector3(0.0157f, 0.0113f, 1f)),
        Vector3.Normalize(new Vector3(-0.0127f, 0.0191f, -1f)),
    };

    /// <summary>
    /// Inside when level rays in four directions each leave the surface more often than they enter it: the
    /// winding, not the parity, so window frames and bands laid over a closed facade do not count as walls.
    /// </summary>
    private static bool Inside(EMesh mesh, Vector3 p)
    {
        foreach (var dir in Rays)
            if (Crossings(mesh, p, dir) <= 0) return false;
        return true;
    }

    private static int Crossings(EMesh mesh, Vector3 origin, Vector3 dir)
    {
        var pos = mesh.Positions;
        var idx = mesh.Indices;
        int count = 0;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            var a = pos[idx[t]];
            var e1 = pos[idx[t + 1]] - a;
            var e2 = pos[idx[t + 2]] - a;
            var pv = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, pv);
            if (MathF.Abs(det) < 1e-9f) continue;
            float invDet = 1f / det;
            var tv = origin - a;
            float u = Vector3.Dot(tv, pv) * invDet;
            if (u < 0f || u > 1f) continue;
            var qv = Vector3.Cross(tv, e1);
            float v = Vector3.Dot(dir, qv) * invDet;
            if (v < 0f || u + v > 1f) continue;
            // a triangle facing along the ray is left through, one facing against it entered
            if (Vector3.Dot(e2, qv) * invDet > 0f) count += det < 0f ? 1 : -1;
        }
        return count;
    }
}
