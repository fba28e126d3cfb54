using System.Text.Json.Serialization;

namespace BusGame.Content.City;

// The shape of assets/levels/city.json and tour.json, as read from the file (see assets/levels/README.md).
// Plain settable members so the source generator can fill them; CityLevels and CityTourData check them and
// turn them into the game's own records.

public sealed class CityLevelsFile
{
    public List<CityLevelEntry> Levels { get; set; } = [];
}

public sealed class CityLevelEntry
{
    public int Level { get; set; }
    public string Layout { get; set; } = "";
    public PoseEntry? Start { get; set; }
    public int Seated { get; set; }
    public int Reward { get; set; }
    public string Instruction { get; set; } = "";
    public List<RouteStopEntry> Route { get; set; } = [];
    public List<string> FuelStations { get; set; } = [];

    /// <summary>Coin groups; each coin is [x, y, z], its centre.</summary>
    public List<List<float[]>> Coins { get; set; } = [];

    /// <summary>"morning", "noon", "evening" or "night".</summary>
    public string Time { get; set; } = "noon";

    /// <summary>"clear" or "rain".</summary>
    public string Weather { get; set; } = "clear";
}

public sealed class RouteStopEntry
{
    public string Site { get; set; } = "";

    /// <summary>"boarding" or "leaving".</summary>
    public string Kind { get; set; } = "";
    public int Count { get; set; }
}

/// <summary>A place on the ground facing a compass heading: yaw 0 faces +z, 90 faces +x.</summary>
public sealed class PoseEntry
{
    public float X { get; set; }
    public float Y { get; set; }
    public float Z { get; set; }
    public float Yaw { get; set; }
}

public sealed class CityTourFile
{
    public string Layout { get; set; } = "";
    public string Instruction { get; set; } = "";
    public List<PoseEntry> Starts { get; set; } = [];
    public List<string> FuelStations { get; set; } = [];
    public List<List<float[]>> Coins { get; set; } = [];

    /// <summary>The times of day a visit may fall in, one picked at random each time.</summary>
    public List<string> Times { get; set; } = [.. CityConditions.TimeNames];
}

public sealed class CitySitesFile
{
    public List<SiteEntry> Stops { get; set; } = [];
    public List<SiteEntry> FuelStations { get; set; } = [];

    /// <summary>The names of the streets, shown on the minimap.</summary>
    public List<StreetNameEntry> Streets { get; set; } = [];
}

/// <summary>A named street: a whole line of the city's grid ('H' along x, 'V' along z) or of a district ('U' along, 'V' across).</summary>
public sealed class StreetNameEntry
{
    public string Name { get; set; } = "";
    public string District { get; set; } = "";
    public string Street { get; set; } = "";
    public int Line { get; set; }
}

/// <summary>A bus stop or filling station: its name, its district, the street it stands on and the lane's direction.</summary>
public sealed class SiteEntry
{
    public string Name { get; set; } = "";
    public string District { get; set; } = "";
    public string Street { get; set; } = "";
    public int A { get; set; }
    public int B { get; set; }
    public bool Forward { get; set; }
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    // a misspelt field is refused rather than silently ignored
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(CityLevelsFile))]
[JsonSerializable(typeof(CityTourFile))]
[JsonSerializable(typeof(CitySitesFile))]
internal sealed partial class CityLevelJson : JsonSerializerContext
{
}
