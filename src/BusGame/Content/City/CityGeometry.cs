using System.Numerics;
using BusGame.Engine;

namespace BusGame.Content.City;

/// <summary>A building: shared mesh, ground position, yaw, footprint (X across, Z deep) and tint.</summary>
internal readonly record struct BuildingPlacement(Mesh Mesh, Vector3 Position, float Yaw, float Width, float Depth, float Height, Color Tint, BuildingStyle Style = BuildingStyle.Office, int Floors = 1);

/// <summary>A street lamp: where its post stands and which way its arm reaches.</summary>
internal readonly record struct LampPlacement(Vector3 Post, Vector3 ToRoad);

/// <summary>A static solid box in world axes.</summary>
internal readonly record struct SolidBox(Vector3 Center, Vector3 Size);

/// <summary>A moving thing of the scenery (water surface, boat), drawn with its own mesh at a pose.</summary>
internal readonly record struct MovingPiece(string Name, Mesh Mesh, Vector3 Position, float Yaw, int Kind);

/// <summary>Everything one root of the world holds, built once per run and reused by every scene load.</summary>
internal sealed class PartGeometry
{
    /// <summary>Merged flat geometry: ground, roads, markings, pavements.</summary>
    public List<Mesh> Static { get; } = new();

    /// <summary>Merged standing geometry: trees, lamps, shelters, walls, stations.</summary>
    public List<Mesh> Scenery { get; } = new();
    public List<BuildingPlacement> Buildings { get; } = new();
    public List<SolidBox> Solids { get; } = new();
    public List<MovingPiece> Moving { get; } = new();
    public List<LampPlacement> Lamps { get; } = new();
}

/// <summary>
/// Lays out the world's geometry from the plan: road surfaces, markings and pavements, blocks of
/// buildings, props, stops, filling stations, walls, the districts' character, barriers and fences.
/// </summary>
[SharedByCopies]
internal sealed partial class CityGeometry
{
    public const float GroundY = 0f;
    public const float RoadY = 0.05f;
    public const float MarkY = 0.09f;
    public const float PaveY = 0.2f;
    public const float BaseY = -0.08f;

    private static CityGeometry? built;
    private static readonly object Gate = new();

    private readonly CityMap map;
    private readonly Random random = new(20261223);
    private readonly Dictionary<CityPart, ChunkedMeshes> chunks = new();
    private readonly Dictionary<CityPart, ChunkedMeshes> groundChunks = new();
    private readonly Dictionary<CityPart, PartGeometry> parts = new();

    private CityGeometry(CityMap map)
    {
        this.map = map;
        foreach (CityPart p in Enum.GetValues<CityPart>())
        {
            chunks[p] = new ChunkedMeshes(CityLayouts.PartName(p) + "-scenery");
            groundChunks[p] = new ChunkedMeshes(CityLayouts.PartName(p) + "-ground");
            parts[p] = new PartGeometry();
        }
        Entrances = new PartGeometry[3];
        Fences = new PartGeometry[3];
        for (int k = 0; k < 3; k++)
        {
            Entrances[k] = new PartGeometry();
            Fences[k] = new PartGeometry();
        }
        BuildRoads();
        BuildCity();
        foreach (var d in map.Districts) BuildDistrict(d);
        BuildStops();
        BuildFuelStations();
        BuildGates();
        BuildBase();
        foreach (var (p, c) in groundChunks) parts[p].Static.AddRange(c.Finish());
        foreach (var (p, c) in chunks) parts[p].Scenery.AddRange(c.Finish());
    }

    public PartGeometry[] Entrances { get; }
    public PartGeometry[] Fences { get; }
    public PartGeometry Base { get; } = new();

    public PartGeometry Part(CityPart part) => parts[part];

    public static CityGeometry Get()
    {
        lock (Gate)
        {
            return built ??= new CityGeometry(CityMap.Instance);
        }
    }

    /// <summary>The builder for standing things near a position.</summary>
    private MeshBuilder At(CityPart part, Vector3 p, int vertices = 512) => chunks[part].At(p, vertices);

    /// <summary>The builder for flat things (ground, roads, paint) near a position.</summary>
    private MeshBuilder Ground(CityPart part, Vector3 p, int vertices = 512) => groundChunks[part].At(p, vertices);

    private float Range(float a, float b) => a + (float)random.NextDouble() * (b - a);

    private int Pick(int n) => random.Next(n);

    // ---------------------------------------------------------------- roads

    private void BuildRoads()
    {
        var roads = map.Roads;
        var arms = new List<Vector3>[roads.Nodes.Count];
        for (int i = 0; i < arms.Length; i++) arms[i] = new List<Vector3>();
        foreach (var s in roads.Streets)
        {
            arms[s.A].Add(s.Direction);
            arms[s.B].Add(-s.Direction);
        }
        var gateNodes = new HashSet<int>();
        foreach (var s in roads.Streets)
            if (s.Gate != 0)
            {
                gateNodes.Add(s.A);
                gateNodes.Add(s.B);
            }

        foreach (var s in roads.Streets) Street(s, arms, gateNodes);

        // pavement across the mouth of every missing arm of a junction, so the kerb runs on round it
        foreach (var node in roads.Nodes)
        {
            if (gateNodes.Contains(node.Index) || arms[node.Index].Count == 0) continue;
            var part = node.Part;
            foreach (var dir in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
            {
                bool present = arms[node.Index].Any(a => Vector3.Dot(a, dir) > 0.9f);
                if (present) continue;
                var side = RoadGraph.RightOf(dir);
                var a0 = node.Position + dir * RoadGraph.HalfWidth + side * CityMap.PavementOuter;
                var b0 = node.Position + dir * CityMap.PavementOuter - side * CityMap.PavementOuter;
                Shapes.Block(Ground(part, node.Position), a0, b0, RoadY, PaveY, CityPalette.Kerb, CityPalette.Pavement);
            }
            // the junction's own square of road
            var mb = Ground(part, node.Position);
            float h = RoadGraph.HalfWidth;
            Shapes.Flat(mb, node.Position.X - h, node.Position.Z - h, node.Position.X + h, node.Position.Z + h, RoadY, Asphalt(part));
        }
    }

    /// <summary>A thin upright solid standing on the ground (lamp posts, trunks, sign poles).</summary>
    private static SolidBox Post(Vector3 foot, float width, float height)
        => new(new Vector3(foot.X, RoadY + height / 2, foot.Z), new Vector3(width, height, width));

    private static Color Asphalt(CityPart part) => part == CityPart.City ? CityPalette.Asphalt : CityPalette.AsphaltDistrict;

    private void Street(RoadStreet s, List<Vector3>[] arms, HashSet<int> gateNodes)
    {
        var roads = map.Roads;
        var part = s.Gate != 0 ? CityPart.City : s.Part;
        var d = s.Direction;
        var r = RoadGraph.RightOf(d);
        float len = s.Length;
        var mid = s.PointAt(0.5f);
        var mb = Ground(part, mid, 4000);
        float h = RoadGraph.HalfWidth;

        // carriageway
        var a = s.From + new Vector3(0, RoadY, 0);
        var b = s.To + new Vector3(0, RoadY, 0);
        mb.Quad(a - r * h, b - r * h, b + r * h, a + r * h, Asphalt(part));

        if (s.Gate != 0) return;

        // dashed centre line
        if (len > 30f)
        {
            for (float t = 11f; t + 3f < len - 11f; t += 6f)
                Strip(mb, a + d * t, d, 3f, 0.18f, CityPalette.Marking);
        }
        // edge lines
        Strip(mb, a + d * 9f + r * (h - 0.35f), d, len - 18f, 0.14f, CityPalette.Marking);
        Strip(mb, a + d * 9f - r * (h - 0.35f), d, len - 18f, 0.14f, CityPalette.Marking);

        // zebra crossings where the street meets a junction
        foreach (int node in new[] { s.A, s.B })
        {
            if (!StreetCrossings.At(s, arms[node].Count)) continue;
            var p = StreetCrossings.Centre(roads, s, node, out var outward) - outward * (StreetCrossings.Width / 2f);
            var across = RoadGraph.RightOf(outward);
            for (float o = -h + 0.7f; o < h - 0.4f; o += 1.1f)
                Strip(mb, p + across * o, outward, StreetCrossings.Width, 0.55f, CityPalette.Marking);
        }

        // pavements on both sides, broken where a forecourt opens onto the street
        foreach (var sideSign in new[] { 1f, -1f })
        {
            var side = r * sideSign;
            float from = gateNodes.Contains(s.A) ? 0f : h;
            float to = gateNodes.Contains(s.B) ? len : len - h;
            var gaps = new List<(float, float)>();
            foreach (var f in map.FuelSites)
            {
                if (f.Street != s.Index) continue;
                bool onThisSide = (f.Forward ? 1f : -1f) == sideSign;
                if (!onThisSide) continue;
                float c = len * 0.5f;
                gaps.Add((c - CityMap.FuelFrontage / 2, c + CityMap.FuelFrontage / 2));
            }
            float cursor = from;
            foreach (var (g0, g1) in gaps.OrderBy(g => g.Item1).Append((to, to)))
            {
                if (g0 - cursor > 0.5f)
                {
                    var p0 = a + d * cursor + side * h;
                    var p1 = a + d * g0 + side * CityMap.PavementOuter;
                    Shapes.Block(mb, p0, p1, RoadY, PaveY, CityPalette.Kerb, CityPalette.Pavement);
                }
                cursor = MathF.Max(cursor, g1);
            }

            // lamps along the pavement, clear of stops and forecourts
            for (float t = 20f + (sideSign > 0 ? 0f : 16f); t < len - 14f; t += 32f)
            {
                bool clear = true;
                foreach (var (g0, g1) in gaps)
                    if (t > g0 - 3f && t < g1 + 3f) clear = false;
                foreach (var st in map.StopSites)
                    if (st.Street == s.Index && MathF.Abs(t - len * 0.5f) < 10f && ((st.Forward ? 1f : -1f) == sideSign)) clear = false;
                if (!clear) continue;
                var lp = a + d * t + side * (CityMap.PavementOuter - 0.7f) + new Vector3(0, PaveY, 0);
                Shapes.Lamp(At(part, lp, 200), lp, -side);
                parts[part].Lamps.Add(new LampPlacement(lp, -side));
            }
        }
    }

    /// <summary>A thin painted strip on the road, <paramref name="length"/> along <paramref name="dir"/>.</summary>
    private static void Strip(MeshBuilder mb, Vector3 start, Vector3 dir, float length, float width, Color color)
    {
        var r = RoadGraph.RightOf(dir);
        var w = r * (width / 2);
        var s = new Vector3(start.X, MarkY, start.Z);
        var e = s + dir * length;
        mb.Quad(s - w, e - w, e + w, s + w, color);
    }
}
