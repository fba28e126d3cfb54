/*
 * Finds the nearest triangle of a mesh along a ray. The constructor files each triangle under the
 * square ground cells its bounds touch; Raycast walks the cells under the ray's own bounds and
 * runs Intersect on each triangle found there once. The vertex and index arrays are kept, not
 * copied, so they must stay unchanged, and a mesh that moves needs a new instance. Raycast writes
 * to the shared stamps, so two calls on one instance must not overlap.
 */
using System.Numerics;

namespace BusGame.Engine;

/// <summary>
/// The world-space triangles of a static mesh collider in a grid over the ground plane, for ray
/// casts (the solver's triangles take part in contacts but do not answer rays).
/// </summary>
[SharedByCopies]
internal sealed class MeshRayData
{
    private const float CellSize = 4f;
    private readonly Vector3[] vertices;
    private readonly int[] triangles;
    private readonly Dictionary<long, List<int>> cells = new();
    /// <summary>
    /// Holds, per triangle, the number of the last ray that tested it, so a triangle listed in
    /// several cells is tested once without clearing the array for each ray.
    /// </summary>
    private readonly int[] stamp;
    private int stampValue;

    public MeshRayData(Vector3[] worldVertices, int[] indices)
    {
        vertices = worldVertices;
        triangles = indices;
        stamp = new int[indices.Length / 3];
        // The bounds start inside out so the first vertex sets both; with no vertices they stay
        // so, and rays fail the bounds check.
        Min = new Vector3(float.MaxValue);
        Max = new Vector3(float.MinValue);
        foreach (var v in worldVertices)
        {
            Min = Vector3.Min(Min, v);
            Max = Vector3.Max(Max, v);
        }
        for (int t = 0; t < indices.Length / 3; t++)
        {
            var a = vertices[indices[t * 3]];
            var b = vertices[indices[t * 3 + 1]];
            var c = vertices[indices[t * 3 + 2]];
            // Uses the triangle's bounding rectangle on X and Z: X from 3 to 9 covers cells 0, 1
            // and 2.
            int x0 = Cell(MathF.Min(a.X, MathF.Min(b.X, c.X))), x1 = Cell(MathF.Max(a.X, MathF.Max(b.X, c.X)));
            int z0 = Cell(MathF.Min(a.Z, MathF.Min(b.Z, c.Z))), z1 = Cell(MathF.Max(a.Z, MathF.Max(b.Z, c.Z)));
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    long key = Key(x, z);
                    if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<int>(4);
                    list.Add(t);
                }
        }
    }

    public Vector3 Min { get; }
    public Vector3 Max { get; }

    /// <summary>
    /// Floor rather than a plain cast, which would put -1 and 1 in the same cell 0.
    /// </summary>
    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);
    /// <summary>
    /// The cast to uint keeps a negative z from spreading its sign bits over the x half.
    /// </summary>
    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    /// <summary>The nearest triangle the ray meets before <paramref name="maxDistance"/> (both faces count).</summary>
    public bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = maxDistance;
        normal = Vector3.Zero;
        var end = origin + dir * maxDistance;
        var lo = Vector3.Min(origin, end);
        var hi = Vector3.Max(origin, end);
        if (hi.X < Min.X || lo.X > Max.X || hi.Y < Min.Y || lo.Y > Max.Y || hi.Z < Min.Z || lo.Z > Max.Z) return false;
        // Clipping to the mesh keeps a very long ray from walking empty cells.
        lo = Vector3.Max(lo, Min);
        hi = Vector3.Min(hi, Max);
        stampValue++;
        bool found = false;
        int x0 = Cell(lo.X), x1 = Cell(hi.X), z0 = Cell(lo.Z), z1 = Cell(hi.Z);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!cells.TryGetValue(Key(x, z), out var list)) continue;
                foreach (int t in list)
                {
                    if (stamp[t] == stampValue) continue;
                    stamp[t] = stampValue;
                    var a = vertices[triangles[t * 3]];
                    var b = vertices[triangles[t * 3 + 1]];
                    var c = vertices[triangles[t * 3 + 2]];
                    // The comparison is strict, so a hit at exactly maxDistance does not count and
                    // each later hit must be nearer.
                    if (Intersect(origin, dir, a, b, c, out float d) && d < distance && d >= 0f)
                    {
                        distance = d;
                        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                        // Turned to face the ray's origin, whatever the winding of the triangle.
                        normal = Vector3.Dot(n, dir) > 0f ? -n : n;
                        found = true;
                    }
                }
            }
        return found;
    }

    /// <summary>
    /// The Möller-Trumbore test: u and v place the hit within the triangle, and t counts in lengths
    /// of d, so it is a distance when d has unit length.
    /// </summary>
    private static bool Intersect(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // A determinant near zero means the ray runs parallel to the triangle, or the triangle has
        // no area.
        if (MathF.Abs(det) < 1e-9f) return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f;
    }
}
