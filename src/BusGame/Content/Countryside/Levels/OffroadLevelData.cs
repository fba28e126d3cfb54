using System.Text.Json.Serialization;

namespace BusGame.Content.Countryside;

/// <summary>The file assets/levels/offroad.json: the offroad levels in order.</summary>
public sealed class OffroadLevelFile
{
    public List<OffroadLevelEntry> Levels { get; set; } = [];
}

/// <summary>
/// One offroad level as written in the file. Legs count from 1: leg k is the drive to stop k. Things placed
/// along a leg give the share of the leg's length (<c>at</c>, 0..1) and, for props, how far right (+) or
/// left (−) of the track's centre they stand.
/// </summary>
public sealed class OffroadLevelEntry
{
    public int Level { get; set; }
    public string Title { get; set; } = "";
    public string Instruction { get; set; } = "";
    public string Start { get; set; } = "";

    /// <summary>Passengers already on board when the level starts.</summary>
    public int Seated { get; set; }
    public List<OffroadStopEntry> Stops { get; set; } = [];
    public int Reward { get; set; }
    public List<AlongLegEntry> Fuel { get; set; } = [];
    public List<CoinGroupEntry> Coins { get; set; } = [];
    public List<PropEntry> Props { get; set; } = [];
}

/// <summary>A stop at a site: <c>pick</c> passengers wait there, or <c>drop</c> passengers leave the bus there.</summary>
public sealed class OffroadStopEntry
{
    public string Site { get; set; } = "";
    public int Pick { get; set; }
    public int Drop { get; set; }
}

public sealed class AlongLegEntry
{
    public int Leg { get; set; }
    public float At { get; set; }
}

public sealed class CoinGroupEntry
{
    public int Leg { get; set; }
    public float At { get; set; }
    public int Count { get; set; } = 5;
}

public sealed class PropEntry
{
    public string Kind { get; set; } = "";
    public int Leg { get; set; }
    public float At { get; set; }
    public float Side { get; set; }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(OffroadLevelFile))]
internal sealed partial class OffroadLevelJson : JsonSerializerContext
{
}
