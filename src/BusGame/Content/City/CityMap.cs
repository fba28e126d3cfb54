using System.Numerics;
using BusGame.Engine;
using BusGame.Levels;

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

    private CityMap(CitySitesFile sites)
    {
        Districts =
        [
            new DistrictFrame(CityPart.Env1, "Waterside", new Vector3(WallHalf, 0, 0), Vector3.UnitX),
            new DistrictFrame(CityPart.Env2, "Harbour", new Vector3(0, 0, -WallHalf), -Vector3.UnitZ),
            new DistrictFrame(CityPart.Env3, "Hillside", new Vector3(-WallHalf, 0, 0), -Vector3.UnitX),
        ];
        BuildRoads();
        foreach (var stop in sites.Stops) AddStop(stop.Name, Part(stop.District), SiteStreet(stop), stop.Forward);
        foreach (var fuel in sites.FuelStations) AddFuel(fuel.Name, Part(fuel.District), SiteStreet(fuel), fuel.Forward);
        foreach (var street in sites.Streets)
            names.Add(new StreetName(street.Name, Part(street.District), LineStreets(Part(street.District), street.Street, street.Line)
                ?? throw new LevelDataException($"{SitesFileName}: {street.Name}: no such street")));
    }

    private readonly List<StreetName> names = new();

    /// <summary>The named streets of the map, each the pieces of road it runs along.</summary>
    public IReadOnlyList<StreetName> StreetNames => names;

    /// <summary>The pieces of a whole grid line: 'H' or 'V' line 0..6 in the city, 'U' or 'V' line 0..2 in a district; null when there is none.</summary>
    private int[]? LineStreets(CityPart part, string kind, int line)
    {
        var list = new List<int>();
        for (int k = 0; k < GridLines.Length; k++)
        {
            var key = kind == "H" ? (line: k, across: line) : (line, across: k);
            if (kind.Length == 1 && TryStreet(part, kind, key.line, key.across, out int street)) list.Add(street);
        }
        return list.Count > 0 ? list.ToArray() : null;
    }

    public const string SitesFileName = "sites.json";

    /// <summary>Street names longer than this would not fit across the minimap.</summary>
    public const int MaxStreetName = 22;

    private static readonly LevelCache<CityMap> Loaded = new(() => new CityMap(LevelFile.Load(SitesFileName, CityLevelJson.Default.CitySitesFile, ValidateSites)));

    /// <summary>The city with the stops and filling stations of assets/levels/sites.json.</summary>
    /// <exception cref="LevelDataException">sites.json is missing or fails its checks.</exception>
    public static CityMap Instance => Loaded.Value;

    /// <summary>Parses and checks site data given as text, as the loader does with the file.</summary>
    public static CityMap Parse(string json) => new(LevelFile.Parse(SitesFileName, json, CityLevelJson.Default.CitySitesFile, ValidateSites));

    private static readonly string[] PartNames = Enum.GetNames<CityPart>();

    private static CityPart Part(string name) => Enum.Parse<CityPart>(name);

    /// <summary>The street a site stands on: a city street ('H' along x, 'V' along z, at grid lines a and b) or a district's ('U' along, 'V' across, line a, segment b).</summary>
    private int SiteStreet(SiteEntry site)
        => TryStreet(Part(site.District), site.Street, site.A, site.B, out int street) ? street : throw new LevelDataException($"{SitesFileName}: {site.Name}: no such street");

    private bool TryStreet(CityPart part, string kind, int a, int b, out int street)
    {
        street = -1;
        if (kind.Length != 1) return false;
        return part == CityPart.City
            ? cityStreets.TryGetValue((kind[0], a, b), out street) && kind[0] is 'H' or 'V'
            : districtStreets.TryGetValue((part, kind[0], a, b), out street) && kind[0] is 'U' or 'V';
    }

    private static void ValidateSites(CitySitesFile file, LevelErrors errors)
    {
        // the roads alone, to look the sites' streets up in
        var roads = new CityMap(new CitySitesFile());
        var names = new HashSet<string>(StringComparer.Ordinal);
        void Check(string list, int i, SiteEntry site)
        {
            string at = $"{list}[{i}]";
            if (string.IsNullOrWhiteSpace(site.Name)) errors.AddFile(at + ".name", "a site needs a name");
            else if (!names.Add(site.Name)) errors.AddFile(at + ".name", $"\"{site.Name}\" is the name of another site");
            if (!PartNames.Contains(site.District))
                errors.AddFile(at + ".district", $"unknown district \"{site.District}\" (one of {string.Join(", ", PartNames)})");
            else if (!roads.TryStreet(Part(site.District), site.Street, site.A, site.B, out _))
                errors.AddFile(at + ".street", $"{site.District} has no street \"{site.Street}\" {site.A} {site.B}");
        }
        var lines = new HashSet<(string, string, int)>();
        var streetNames = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < file.Streets.Count; i++)
        {
            var street = file.Streets[i];
            string at = $"streets[{i}]";
            if (string.IsNullOrWhiteSpace(street.Name)) errors.AddFile(at + ".name", "a street needs a name");
            else if (street.Name.Length > MaxStreetName) errors.AddFile(at + ".name", $"\"{street.Name}\" is longer than {MaxStreetName} letters: it would not fit on the map");
            else if (!streetNames.Add(street.Name)) errors.AddFile(at + ".name", $"\"{street.Name}\" is the name of another street");
            if (!PartNames.Contains(street.District))
                errors.AddFile(at + ".district", $"unknown district \"{street.District}\" (one of {string.Join(", ", PartNames)})");
            else if (roads.LineStreets(Part(street.District), street.Street, street.Line) == null)
                errors.AddFile(at + ".street", $"{street.District} has no street line \"{street.Street}\" {street.Line}");
            else if (!lines.Add((street.District, street.Street, street.Line)))
                errors.AddFile(at + ".line", $"{street.District} \"{street.Street}\" {street.Line} has a name already");
        }
        if (file.Stops.Count == 0) errors.AddFile("stops", "the city needs at least one stop");
        for (int i = 0; i < file.Stops.Count; i++) Check("stops", i, file.Stops[i]);
        for (int i = 0; i < file.FuelStations.Count; i++) Check("fuelStations", i, file.FuelStations[i]);
    }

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

    private void AddFuel(string name, CityPart part, int street, bool forward)
    {
        const float t = 0.5f;
        var lane = Roads.LanePose(street, forward, t);
        var dir = lane.Forward;
        var right = RoadGraph.RightOf(dir);
        var centre = Roads.Streets[street].PointAt(t);
        var pose = new WorldPose(centre + right * FuelLaneOffset, lane.Yaw);
        // the volume reaches from the apron by the road to the far pump island: a bus pulled in off the street
        // is served, one driving past in its lane stays clear of it
        float near = FuelApron - 1f, far = FuelLaneOffset + 2f;
        var apron = centre + right * FuelApron;
        fuels.Add(new FuelSite
        {
            Id = fuels.Count,
            Name = name,
            District = part,
            Pose = pose,
            TriggerCenter = centre + right * ((near + far) / 2f) + new Vector3(0, 1.6f, 0),
            TriggerSize = new Vector3(far - near, 3.2f, 16f),
            Approach = lane,
            // in from the lane once past the price pylon at the forecourt's near corner (a driver cuts the corner
            // by some metres), onto the apron; out onto the lane past the forecourt
            WayIn = [lane.Position - dir * 2f, apron + dir * 5f, apron + dir * 7.5f],
            WayOut = [lane.Position + right * 2f + dir * 14f, lane.Position + dir * 26f],
            Street = street,
            Forward = forward,
        });
    }

    /// <summary>Distance of a forecourt's drive-through lane from the street's centre line.</summary>
    public const float FuelLaneOffset = 13f;

    /// <summary>Distance from the street's centre line of the apron between the road and the pump islands, where a bus pulls in.</summary>
    public const float FuelApron = 5.8f;

    /// <summary>Frontage of a forecourt along its street (centred on the site).</summary>
    public const float FuelFrontage = 22f;

    /// <summary>How far from the street's centre line a forecourt reaches.</summary>
    public const float FuelDepth = 28f;
}
