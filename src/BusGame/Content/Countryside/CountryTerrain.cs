using System.Numerics;
using BusGame.Engine;

namespace BusGame.Content.Countryside;

/// <summary>
/// The ground of the countryside as a height field on a square grid: rolling lowland, a river valley,
/// steep highlands and a ring of high hills at the edge. Rivers are carved into it, and every track and
/// yard is pressed into it, so the ground under a track is the track's own driving height. It also knows
/// what lies where: track surfaces, distances to the tracks and the rivers, and the fields.
/// </summary>
public sealed class CountryTerrain : IGroundSurfaceMap
{
    /// <summary>Side of a grid cell; each cell is two triangles split along its rising diagonal.</summary>
    public const float Cell = 4f;
    public const int Cells = (int)(2 * CountrysideMap.Extent / Cell);
    public const int Verts = Cells + 1;

    /// <summary>Side of a cell of the surface and distance grids.</summary>
    public const float FineCell = 1f;
    private const int Fine = (int)(2 * CountrysideMap.Extent / FineCell);

    /// <summary>Ground this far beyond a track's edge is at the track's height; then it blends into the hills.</summary>
    public const float Verge = 6f;
    public const float Blend = 10f;

    private readonly float[] heights = new float[Verts * Verts];
    private readonly byte[] surfaces = new byte[Fine * Fine];
    private readonly float[] trackDistance = new float[Verts * Verts];
    private readonly float[] riverDistance = new float[Verts * Verts];
    private readonly byte[] fieldOf = new byte[Cells * Cells];

    private static CountryTerrain? instance;
    private static readonly object Gate = new();

    public static CountryTerrain Instance
    {
        get
        {
            if (instance != null) return instance;
            lock (Gate) return instance ??= new CountryTerrain(CountrysideMap.Instance);
        }
    }

    public CountrysideMap Map { get; }

    /// <summary>The fields of the lowland: axis-aligned rectangles with their crop.</summary>
    public IReadOnlyList<Field> Fields => fields;
    private readonly List<Field> fields = new();

    private CountryTerrain(CountrysideMap map)
    {
        Map = map;
        for (int z = 0; z < Verts; z++)
            for (int x = 0; x < Verts; x++)
            {
                heights[z * Verts + x] = BaseHeight(X(x), X(z));
                riverDistance[z * Verts + x] = float.MaxValue;
                trackDistance[z * Verts + x] = float.MaxValue;
            }
        CarveRivers();
        PressTracks();
        PaintSurfaces();
        PlaceFields();
    }

    private static float X(int i) => -CountrysideMap.Extent + i * Cell;

    /// <summary>The ground before rivers and tracks: rolling in the south, steep in the north, walled in by hills.</summary>
    public static float BaseHeight(float x, float z)
    {
        float north = SmoothStep(-20f, 480f, z);
        float amp = 2.5f + 13f * north;
        float h = amp * (0.6f * MathF.Sin(x * 0.0105f + 0.7f) * MathF.Cos(z * 0.0087f - 0.3f)
                       + 0.28f * MathF.Sin((x * 0.6f + z * 0.8f) * 0.0175f + 1.3f)
                       + 0.12f * MathF.Sin((x * -0.7f + z * 0.5f) * 0.034f + 2.1f));
        h += 24f * north;
        // the broad valley of the river across the middle
        float dz = z - (25f + 28f * MathF.Sin(x * 0.006f));
        h -= 3f * MathF.Exp(-dz * dz / (2f * 110f * 110f));
        // high hills all round close the world
        float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        h += 48f * SmoothStep(545f, 635f, edge) * (0.8f + 0.2f * MathF.Sin(x * 0.03f + z * 0.021f));
        return h;
    }

    internal static float SmoothStep(float a, float b, float v)
    {
        float t = Math.Clamp((v - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Grid height at vertex (x, z).</summary>
    public float VertexHeight(int x, int z) => heights[Math.Clamp(z, 0, Verts - 1) * Verts + Math.Clamp(x, 0, Verts - 1)];

    /// <summary>The ground height at a point, exactly as the triangles of the mesh lie.</summary>
    public float HeightAt(float x, float z)
    {
        float fx = (x + CountrysideMap.Extent) / Cell, fz = (z + CountrysideMap.Extent) / Cell;
        int ix = Math.Clamp((int)MathF.Floor(fx), 0, Cells - 1), iz = Math.Clamp((int)MathF.Floor(fz), 0, Cells - 1);
        float u = Math.Clamp(fx - ix, 0f, 1f), w = Math.Clamp(fz - iz, 0f, 1f);
        float h00 = heights[iz * Verts + ix], h10 = heights[iz * Verts + ix + 1];
        float h01 = heights[(iz + 1) * Verts + ix], h11 = heights[(iz + 1) * Verts + ix + 1];
        return w > u ? h00 + (h11 - h01) * u + (h01 - h00) * w : h00 + (h10 - h00) * u + (h11 - h10) * w;
    }

    public bool Inside(float x, float z) => MathF.Abs(x) < CountrysideMap.Extent && MathF.Abs(z) < CountrysideMap.Extent;

    /// <summary>Distance from a grid point to the nearest track centre line or yard centre (capped).</summary>
    public float TrackDistanceAt(float x, float z) => Sample(trackDistance, x, z);

    /// <summary>Distance from a point to the nearest river's centre line (capped).</summary>
    public float RiverDistanceAt(float x, float z) => Sample(riverDistance, x, z);

    private static float Sample(float[] grid, float x, float z)
    {
        int ix = Math.Clamp((int)MathF.Round((x + CountrysideMap.Extent) / Cell), 0, Verts - 1);
        int iz = Math.Clamp((int)MathF.Round((z + CountrysideMap.Extent) / Cell), 0, Verts - 1);
        return grid[iz * Verts + ix];
    }

    /// <summary>What the ground is made of at a point: the track's surface on a track or yard, else grass.</summary>
    public GroundSurface SurfaceAt(Vector3 point)
    {
        int ix = (int)((point.X + CountrysideMap.Extent) / FineCell), iz = (int)((point.Z + CountrysideMap.Extent) / FineCell);
        if ((uint)ix >= Fine || (uint)iz >= Fine) return GroundSurface.Grass;
        return (GroundSurface)surfaces[iz * Fine + ix];
    }

    /// <summary>The crop of the field a grid cell lies in, 0 for none.</summary>
    public int FieldAt(int cx, int cz) => (uint)cx < Cells && (uint)cz < Cells ? fieldOf[cz * Cells + cx] : 0;

    // ---- building ----

    private void CarveRivers()
    {
        foreach (var river in Map.Rivers)
        {
            float half = river.Width / 2f;
            float reach = half + 40f;
            var pts = river.Points;
            for (int i = 0; i < pts.Length - 1; i++)
                ForVertsNear(pts[i], pts[i + 1], reach, (v, d, t) =>
                {
                    float water = pts[i].Y + (pts[i + 1].Y - pts[i].Y) * t;
                    float bed = water - 1.2f;
                    // banks at one in two from just inside the water's edge
                    float carved = bed + MathF.Max(0f, d - (half - 1f)) * 0.5f;
                    if (carved < heights[v]) heights[v] = carved;
                    if (d < riverDistance[v]) riverDistance[v] = d;
                });
        }
    }

    private void PressTracks()
    {
        var weight = new float[heights.Length];
        var target = new float[heights.Length];
        var nearest = new float[heights.Length];
        Array.Fill(nearest, float.MaxValue);
        void Offer(int v, float d, float h, float full)
        {
            float w = d <= full ? 1f : 1f - SmoothStep(0f, 1f, (d - full) / Blend);
            if (w <= 0f) return;
            if (w > weight[v] + 1e-4f || (w >= weight[v] - 1e-4f && d < nearest[v]))
            {
                weight[v] = MathF.Max(w, weight[v]);
                target[v] = h;
                nearest[v] = d;
            }
        }
        foreach (var site in Map.Sites)
        {
            var c = new Vector3(site.At.X, site.Height, site.At.Y);
            ForVertsNear(c, c, CountrysideMap.YardRadius + Blend, (v, d, _) =>
            {
                Offer(v, d, site.Height, CountrysideMap.YardRadius);
                if (d < trackDistance[v]) trackDistance[v] = d;
            });
        }
        foreach (var e in Map.Edges)
        {
            var pts = e.Points;
            float full = e.HalfWidth + Verge;
            var bridge = e.Crossing is { Kind: CrossingKind.Bridge } ? e.Crossing : null;
            float keepClear = bridge != null ? Map.Rivers[bridge.River].Width / 2f + 1.5f : 0f;
            for (int i = 0; i < pts.Length - 1; i++)
            {
                float s = i * CountrysideMap.Spacing;
                // the river stays open under a bridge; the deck carries the track over it
                bool overWater = bridge != null && s + CountrysideMap.Spacing > bridge.Start && s < bridge.End;
                ForVertsNear(pts[i], pts[i + 1], full + Blend, (v, d, t) =>
                {
                    if (d < trackDistance[v]) trackDistance[v] = d;
                    if (overWater) return;
                    if (bridge != null && riverDistance[v] < keepClear) return;
                    Offer(v, d, pts[i].Y + (pts[i + 1].Y - pts[i].Y) * t, full);
                });
            }
        }
        for (int v = 0; v < heights.Length; v++)
            if (weight[v] > 0f) heights[v] += (target[v] - heights[v]) * weight[v];
    }

    private void PaintSurfaces()
    {
        Array.Fill(surfaces, (byte)GroundSurface.Grass);
        foreach (var site in Map.Sites)
        {
            bool paved = Map.EdgesAt(site.Id).Any(e => e.Surface == TrackSurface.Asphalt);
            var c = new Vector3(site.At.X, 0f, site.At.Y);
            PaintNear(c, c, CountrysideMap.YardRadius, paved ? GroundSurface.Asphalt : GroundSurface.Gravel);
        }
        foreach (var e in Map.Edges)
        {
            var surface = e.Surface switch { TrackSurface.Asphalt => GroundSurface.Asphalt, TrackSurface.Gravel => GroundSurface.Gravel, _ => GroundSurface.Dirt };
            for (int i = 0; i < e.Points.Length - 1; i++) PaintNear(e.Points[i], e.Points[i + 1], e.HalfWidth, surface);
        }
    }

    private void PaintNear(Vector3 a, Vector3 b, float radius, GroundSurface surface)
    {
        float x0 = MathF.Min(a.X, b.X) - radius, x1 = MathF.Max(a.X, b.X) + radius;
        float z0 = MathF.Min(a.Z, b.Z) - radius, z1 = MathF.Max(a.Z, b.Z) + radius;
        int ix0 = Math.Max(0, (int)((x0 + CountrysideMap.Extent) / FineCell)), ix1 = Math.Min(Fine - 1, (int)((x1 + CountrysideMap.Extent) / FineCell));
        int iz0 = Math.Max(0, (int)((z0 + CountrysideMap.Extent) / FineCell)), iz1 = Math.Min(Fine - 1, (int)((z1 + CountrysideMap.Extent) / FineCell));
        for (int iz = iz0; iz <= iz1; iz++)
            for (int ix = ix0; ix <= ix1; ix++)
            {
                var p = new Vector2(-CountrysideMap.Extent + (ix + 0.5f) * FineCell, -CountrysideMap.Extent + (iz + 0.5f) * FineCell);
                if (DistanceToSegment(p, new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), out _) > radius) continue;
                int k = iz * Fine + ix;
                // a paved lane wins over the gravel of a yard it runs through
                if (surfaces[k] == (byte)GroundSurface.Grass || (byte)surface < surfaces[k]) surfaces[k] = (byte)surface;
            }
    }

    /// <summary>Calls back for every grid vertex within <paramref name="reach"/> of segment a–b: index, distance, position along.</summary>
    private static void ForVertsNear(Vector3 a, Vector3 b, float reach, Action<int, float, float> visit)
    {
        float x0 = MathF.Min(a.X, b.X) - reach, x1 = MathF.Max(a.X, b.X) + reach;
        float z0 = MathF.Min(a.Z, b.Z) - reach, z1 = MathF.Max(a.Z, b.Z) + reach;
        int ix0 = Math.Max(0, (int)MathF.Ceiling((x0 + CountrysideMap.Extent) / Cell)), ix1 = Math.Min(Verts - 1, (int)MathF.Floor((x1 + CountrysideMap.Extent) / Cell));
        int iz0 = Math.Max(0, (int)MathF.Ceiling((z0 + CountrysideMap.Extent) / Cell)), iz1 = Math.Min(Verts - 1, (int)MathF.Floor((z1 + CountrysideMap.Extent) / Cell));
        var fa = new Vector2(a.X, a.Z);
        var fb = new Vector2(b.X, b.Z);
        for (int iz = iz0; iz <= iz1; iz++)
            for (int ix = ix0; ix <= ix1; ix++)
            {
                float d = DistanceToSegment(new Vector2(X(ix), X(iz)), fa, fb, out float t);
                if (d <= reach) visit(iz * Verts + ix, d, t);
            }
    }

    internal static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b, out float t)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        t = len2 > 1e-9f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    // ---- fields ----

    /// <summary>A field: its corners on the grid (cells), and its crop (1 wheat, 2 ploughed, 3 pasture, 4 rapeseed).</summary>
    public sealed record Field(int X0, int Z0, int X1, int Z1, int Crop)
    {
        public Vector2 Min => new(-CountrysideMap.Extent + X0 * Cell, -CountrysideMap.Extent + Z0 * Cell);
        public Vector2 Max => new(-CountrysideMap.Extent + (X1 + 1) * Cell, -CountrysideMap.Extent + (Z1 + 1) * Cell);
    }

    private void PlaceFields()
    {
        var rng = new Random(1207);
        for (int attempt = 0; attempt < 900 && fields.Count < 34; attempt++)
        {
            int w = rng.Next(9, 18), d = rng.Next(8, 16);
            int x0 = rng.Next(8, Cells - 8 - w), z0 = rng.Next(8, Cells - 8 - d);
            float zWorld = X(z0 + d);
            // fields in the lowland and the valley, below the steep highlands
            if (zWorld > 260f) continue;
            if (!FieldFits(x0, z0, x0 + w - 1, z0 + d - 1)) continue;
            int crop = 1 + rng.Next(4);
            var f = new Field(x0, z0, x0 + w - 1, z0 + d - 1, crop);
            fields.Add(f);
            for (int z = f.Z0; z <= f.Z1; z++)
                for (int x = f.X0; x <= f.X1; x++) fieldOf[z * Cells + x] = (byte)crop;
        }
    }

    private bool FieldFits(int x0, int z0, int x1, int z1)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        for (int z = z0 - 1; z <= z1 + 2; z++)
            for (int x = x0 - 1; x <= x1 + 2; x++)
            {
                int v = z * Verts + x;
                if (trackDistance[v] < 14f || riverDistance[v] < 24f) return false;
                if (x < Cells && z < Cells && fieldOf[z * Cells + x] != 0) return false;
                lo = MathF.Min(lo, heights[v]);
                hi = MathF.Max(hi, heights[v]);
            }
        // a field keeps to fairly even ground
        return hi - lo < 6f;
    }
}
