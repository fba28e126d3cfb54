using System.Numerics;
using BusGame.Engine;

namespace BusGame.Content.City;

/// <summary>
/// The plan of the "Gameplay" world, without any scene objects: the city's street grid inside its wall,
/// three districts beyond gates in the wall (east, south, west), the road graph, stops and filling stations.
/// Built once and shared; it never changes.
/// </summary>
[SharedByCopies]
public sealed class CityMap
{
    /// <summary>Street lines of the city grid (both axes).</summary>
    public static readonly float[] GridLines = [-240f, -160f, -80f, 0f, 80f, 160f, 240f];

    /// <summary>The city wall runs round the square of this half-size.</summary>
    public const float WallHalf = 290f;

    /// <summary>Kerb to the back of the pavement, measured from a street's centre line.</summary>
    public const float PavementOuter = 8f;

    /// <summary>Half the width of the opening in the city wall at a gate.</summary>
    public const float GateHalf = 8f;

    /// <summary>Districts reach this far from their gate, and this far to each side.</summary>
    public const float DistrictDepth = 250f;
    public const float DistrictHalfWidth = 125f;

    /// <summary>Street lines of a district, along (u) and across (v).</summary>
    public static readonly float[] DistrictU = [40f, 130f, 220f];
    public static readonly float[] DistrictV = [-90f, 0f, 90f];

    private readonly Dictionary<(char Kind, int I, int J), int> cityStreets = new();
    private readonly Dictionary<(CityPart Part, char Kind, int I, int J), int> districtStreets = new();
    private readonly List<StopSite> stops = new();
    private readonly List<FuelSite> fuels = new();

    private CityMap()
    {
        Districts =
        [
            new DistrictFrame(CityPart.Env1, "Waterside", new Vector3(WallHalf, 0, 0), Vector3.UnitX),
            new DistrictFrame(CityPart.Env2, "Harbour", new Vector3(0, 0, -WallHalf), -Vector3.UnitZ),
            new DistrictFrame(CityPart.Env3, "Hillside", new Vector3(-WallHalf, 0, 0), -Vector3.UnitX),
        ];
        BuildRoads();
        BuildStops();
        BuildFuel();
    }

    public static CityMap Instance { get; } = new();

    public RoadGraph Roads { get; } = new();
    public IReadOnlyList<DistrictFrame> Districts { get; }
    public IReadOnlyList<StopSite> StopSites => stops;
    public IReadOnlyList<FuelSite> FuelSites => fuels;

    public DistrictFrame District(CityPart part) => Districts[(int)part - 1];

    public StopSite Stop(int id) => stops[id];
    public FuelSite Fuel(int id) => fuels[id];

    /// <summary>City street along X at grid line <paramref name="j"/> between lines i and i + 1 ('H'), or along Z at line i between j and j + 1 ('V').</summary>
    public int CityStreet(char kind, int i, int j) => cityStreets[(kind, i, j)];

    /// <summary>District street along u at line vi, segment s ('U'); across at line ui, segment s ('V'); the entry road ('E').</summary>
    public int DistrictStreet(CityPart part, char kind, int line, int segment) => districtStreets[(part, kind, line, segment)];

    /// <summary>The pose on a street's lane at a fraction along it, in the given driving direction.</summary>
    public WorldPose LanePose(int street, bool forward, float t) => Roads.LanePose(street, forward, t);

    private void BuildRoads()
    {
        var g = Roads;
        int n = GridLines.Length;
        var grid = new int[n, n];
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
                grid[i, j] = g.AddNode(new Vector3(GridLines[i], 0, GridLines[j]), CityPart.City);
        for (int j = 0; j < n; j++)
            for (int i = 0; i + 1 < n; i++)
                cityStreets[('H', i, j)] = g.AddStreet(grid[i, j], grid[i + 1, j], CityPart.City);
        for (int i = 0; i < n; i++)
            for (int j = 0; j + 1 < n; j++)
                cityStreets[('V', i, j)] = g.AddStreet(grid[i, j], grid[i, j + 1], CityPart.City);

        // the city's end of each district road, the gate piece through the wall, then the district's streets
        var ends = new[] { grid[n - 1, 3], grid[3, 0], grid[0, 3] };
        for (int k = 0; k < 3; k++)
        {
            var d = Districts[k];
            int cityEnd = g.AddNode(d.ToWorld(-1f, 0), CityPart.City);
            cityStreets[('G', k + 1, 0)] = g.AddStreet(ends[k], cityEnd, CityPart.City);
            int gateEnd = g.AddNode(d.ToWorld(1f, 0), d.Part);
            cityStreets[('G', k + 1, 1)] = g.AddStreet(cityEnd, gateEnd, CityPart.City, k + 1);

            var nodes = new int[3, 3];
            for (int ui = 0; ui < 3; ui++)
                for (int vi = 0; vi < 3; vi++)
                    nodes[ui, vi] = g.AddNode(d.ToWorld(DistrictU[ui], DistrictV[vi]), d.Part);
            districtStreets[(d.Part, 'E', 0, 0)] = g.AddStreet(gateEnd, nodes[0, 1], d.Part);
            for (int vi = 0; vi < 3; vi++)
                for (int s = 0; s < 2; s++)
                    districtStreets[(d.Part, 'U', vi, s)] = g.AddStreet(nodes[s, vi], nodes[s + 1, vi], d.Part);
            for (int ui = 0; ui < 3; ui++)
                for (int s = 0; s < 2; s++)
                    districtStreets[(d.Part, 'V', ui, s)] = g.AddStreet(nodes[ui, s], nodes[ui, s + 1], d.Part);
        }
    }

    private void BuildStops()
    {
        // city stops: (street kind, i, j, driving in the street's own direction, name)
        (char, int, int, bool, string)[] city =
        [
            ('H', 3, 3, true, "Central Station"),
            ('H', 2, 3, false, "Town Hall"),
            ('V', 3, 4, true, "Market Square"),
            ('V', 3, 1, false, "Library"),
            ('H', 1, 5, true, "Museum"),
            ('H', 4, 5, false, "Opera House"),
            ('V', 5, 3, true, "Hospital"),
            ('V', 1, 2, false, "High School"),
            ('H', 0, 6, true, "North Park"),
            ('H', 5, 6, false, "Clock Tower"),
            ('V', 6, 4, true, "Stadium"),
            ('V', 6, 1, false, "Sports Centre"),
            ('H', 1, 0, true, "South Market"),
            ('H', 4, 0, false, "Tram Depot"),
            ('V', 0, 4, false, "West End"),
            ('V', 0, 1, true, "Cathedral"),
            ('H', 2, 1, true, "Post Office"),
            ('H', 4, 4, true, "Theatre"),
            ('V', 2, 5, true, "Botanic Garden"),
            ('V', 4, 0, false, "Old Mill"),
            ('H', 0, 3, false, "Westgate"),
            ('H', 5, 3, true, "Eastgate"),
            ('V', 3, 0, false, "Southgate"),
            ('V', 4, 3, false, "Bank Street"),
        ];
        foreach (var (kind, i, j, fwd, name) in city) AddStop(name, CityPart.City, CityStreet(kind, i, j), fwd);

        string[][] names =
        [
            ["Marina", "Fish Market", "Lighthouse", "Promenade", "Boathouse", "Seaview Terrace"],
            ["Dock Gate", "Container Yard", "Crane Quay", "Warehouse Row", "Ferry Terminal", "Steelworks"],
            ["Village Green", "Church Lane", "Hilltop Inn", "Old Farm", "Orchard", "Mill Pond"],
        ];
        // district stops: (street kind, line, segment, outward)
        (char, int, int, bool)[] district =
        [
            ('U', 1, 0, true),
            ('U', 1, 1, false),
            ('V', 2, 0, true),
            ('U', 2, 1, false),
            ('V', 0, 1, true),
            ('U', 0, 0, true),
        ];
        for (int k = 0; k < 3; k++)
        {
            var part = Districts[k].Part;
            for (int s = 0; s < district.Length; s++)
            {
                var (kind, line, seg, fwd) = district[s];
                AddStop(names[k][s], part, DistrictStreet(part, kind, line, seg), fwd);
            }
        }
    }

    private void AddStop(string name, CityPart part, int street, bool forward)
    {
        const float t = 0.5f;
        var lane = Roads.LanePose(street, forward, t, 2.7f);
        var dir = lane.Forward;
        var right = RoadGraph.RightOf(dir);
        var s = Roads.Streets[street];
        var centre = s.PointAt(t);
        float roadYaw = RoadGraph.DirectionToYaw(-right);
        var spots = new List<WorldPose>();
        // two rows along the pavement, beside and just behind the shelter
        for (int k = 0; k < 8; k++)
        {
            float along = -5.5f + (k % 4) * 2.2f + (k >= 4 ? 1.1f : 0f);
            float across = k < 4 ? 5.4f : 6.3f;
            spots.Add(new WorldPose(centre + right * across + dir * along, roadYaw));
        }
        stops.Add(new StopSite
        {
            Id = stops.Count,
            Name = name,
            District = part,
            Pose = lane,
            TriggerCenter = lane.Position + new Vector3(0, 1.6f, 0),
            TriggerSize = new Vector3(3.6f, 3.2f, 15f),
            Shelter = new WorldPose(centre + right * 7.1f + dir * 1.5f, roadYaw),
            StandingSpots = spots,
            Street = street,
            Forward = forward,
        });
    }

    private void BuildFuel()
    {
        AddFuel("City Fuel", CityPart.City, CityStreet('H', 2, 4), false);
        AddFuel("Ring Road Fuel", CityPart.City, CityStreet('V', 5, 1), true);
        AddFuel("West Fuel", CityPart.City, CityStreet('V', 1, 4), false);
        AddFuel("Quayside Fuel", CityPart.Env1, DistrictStreet(CityPart.Env1, 'V', 1, 1), true);
        AddFuel("Dock Fuel", CityPart.Env2, DistrictStreet(CityPart.Env2, 'V', 1, 1), true);
        AddFuel("Village Fuel", CityPart.Env3, DistrictStreet(CityPart.Env3, 'V', 1, 1), true);
    }

    private void AddFuel(string name, CityPart part, int street, bool forward)
    {
        const float t = 0.5f;
        var lane = Roads.LanePose(street, forward, t);
        var dir = lane.Forward;
        var right = RoadGraph.RightOf(dir);
        var centre = Roads.Streets[street].PointAt(t);
        var pose = new WorldPose(centre + right * FuelLaneOffset, lane.Yaw);
        fuels.Add(new FuelSite
        {
            Id = fuels.Count,
            Name = name,
            District = part,
            Pose = pose,
            TriggerCenter = pose.Position + new Vector3(0, 1.6f, 0),
            TriggerSize = new Vector3(4f, 3.2f, 10f),
            Approach = lane,
            Street = street,
            Forward = forward,
        });
    }

    /// <summary>Distance of a forecourt's drive-through lane from the street's centre line.</summary>
    public const float FuelLaneOffset = 13f;

    /// <summary>Frontage of a forecourt along its street (centred on the site).</summary>
    public const float FuelFrontage = 22f;

    /// <summary>How far from the street's centre line a forecourt reaches.</summary>
    public const float FuelDepth = 28f;
}
