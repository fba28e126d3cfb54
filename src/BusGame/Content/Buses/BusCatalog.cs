using System.Text.Json.Serialization;
using BusGame.Engine;
using BusGame.Levels;

namespace BusGame;

/// <summary>The body style of a bus, which decides its model.</summary>
public enum BusStyle { CitySingle, Articulated, Coach, Electric, DoubleDecker }

/// <summary>
/// The fixed data of one bus: name, price, handling figures and the showroom's bars (0..1). Its
/// shape and livery decide the model.
/// </summary>
[SharedByCopies]
public sealed record BusSpec(
    int Index,
    string Name,
    int Price,
    float TopSpeed,
    float Acceleration,
    float Braking,
    float Handling,
    float SpeedBar,
    float HandlingBar,
    float BrakesBar,
    float AccelerationBar,
    BusStyle Style,
    float Length,
    float Width,
    float Height,
    float Mass,
    Color Livery,
    Color Trim,
    Color Roof,
    float OriginHeight)
{
    /// <summary>Top speed in m/s.</summary>
    public float TopSpeedMs => TopSpeed / 3.6f;
}

/// <summary>
/// The game's buses, index 0 (the slowest, free) upwards, read once from assets/levels/buses.json: the one place
/// their prices, showroom bars, handling figures, shapes and liveries are kept.
/// </summary>
public static class BusCatalog
{
    public const string FileName = "buses.json";

    private static readonly LevelCache<List<BusSpec>> Loaded = new(() => Convert(LevelFile.Load(FileName, BusCatalogJson.Default.BusCatalogFile, Validate)));

    /// <exception cref="LevelDataException">buses.json is missing or fails its checks.</exception>
    public static IReadOnlyList<BusSpec> All => Loaded.Value;

    public static int Count => All.Count;

    /// <summary>The bus at an index; out-of-range indexes give bus 0.</summary>
    public static BusSpec Get(int index) => All[index >= 0 && index < All.Count ? index : 0];

    /// <summary>Parses and checks catalogue data given as text, as the loader does with the file.</summary>
    public static IReadOnlyList<BusSpec> Parse(string json) => Convert(LevelFile.Parse(FileName, json, BusCatalogJson.Default.BusCatalogFile, Validate));

    internal static void Validate(BusCatalogFile file, LevelErrors errors)
    {
        // bus 0 is always owned; buses 1.. are bought, each with its own saved key
        if (file.Buses.Count == 0) errors.AddFile("buses", "the catalogue has no buses");
        if (file.Buses.Count > MaxBuses) errors.AddFile("buses", $"{file.Buses.Count} buses, but the save has keys for {MaxBuses}");
        for (int i = 0; i < file.Buses.Count; i++)
        {
            var b = file.Buses[i];
            void Problem(string field, string problem) => errors.AddFile($"buses[{i}].{field}", problem);
            void Range(string field, float value, float min, float max)
            {
                if (!(value >= min && value <= max)) Problem(field, $"{value} is outside {min}..{max}");
            }
            if (string.IsNullOrWhiteSpace(b.Name)) Problem("name", "a bus needs a name");
            if (i == 0 && b.Price != 0) Problem("price", "the first bus is the free one: its price is 0");
            Range("price", b.Price, 0, 100_000_000);
            Range("topSpeed", b.TopSpeed, 10, 400);
            Range("acceleration", b.Acceleration, 0.1f, 20);
            Range("braking", b.Braking, 0.1f, 50);
            Range("handling", b.Handling, 0.05f, 5);
            Range("length", b.Length, 4, 30);
            Range("width", b.Width, 1.5f, 4);
            Range("height", b.Height, 1.5f, 6);
            Range("mass", b.Mass, 1000, 60000);
            Range("originHeight", b.OriginHeight, 0, 6);
            if (b.Bars == null) Problem("bars", "missing");
            else
            {
                Range("bars.speed", b.Bars.Speed, 0, 1);
                Range("bars.handling", b.Bars.Handling, 0, 1);
                Range("bars.brakes", b.Bars.Brakes, 0, 1);
                Range("bars.acceleration", b.Bars.Acceleration, 0, 1);
            }
            if (!Enum.GetNames<BusStyle>().Contains(b.Style)) Problem("style", $"unknown style \"{b.Style}\" (one of {string.Join(", ", Enum.GetNames<BusStyle>())})");
            foreach (var (field, value) in new[] { ("livery", b.Livery), ("trim", b.Trim), ("roof", b.Roof) })
                if (ParseColour(value) == null) Problem(field, $"\"{value}\" is not a colour such as \"#D8342C\"");
        }
    }

    /// <summary>The save format has an unlock key for buses 1 to 4: the catalogue holds five at most.</summary>
    public const int MaxBuses = 5;

    private static List<BusSpec> Convert(BusCatalogFile file)
        => file.Buses.Select((b, c) => new BusSpec(
            c, b.Name, b.Price, b.TopSpeed, b.Acceleration, b.Braking, b.Handling,
            b.Bars!.Speed, b.Bars.Handling, b.Bars.Brakes, b.Bars.Acceleration,
            Enum.Parse<BusStyle>(b.Style), b.Length, b.Width, b.Height, b.Mass,
            ParseColour(b.Livery)!.Value, ParseColour(b.Trim)!.Value, ParseColour(b.Roof)!.Value, b.OriginHeight)).ToList();

    private static Color? ParseColour(string text)
    {
        if (text is not { Length: 7 } || text[0] != '#') return null;
        return uint.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out uint rgb)
            ? Color.FromHex(rgb)
            : null;
    }
}

// The shape of assets/levels/buses.json as read from the file (see assets/levels/README.md).

public sealed class BusCatalogFile
{
    public List<BusEntry> Buses { get; set; } = [];
}

public sealed class BusEntry
{
    public string Name { get; set; } = "";
    public int Price { get; set; }
    public float TopSpeed { get; set; }
    public float Acceleration { get; set; }
    public float Braking { get; set; }
    public float Handling { get; set; }
    public BarsEntry? Bars { get; set; }
    public string Style { get; set; } = "";
    public float Length { get; set; }
    public float Width { get; set; }
    public float Height { get; set; }
    public float Mass { get; set; }
    public string Livery { get; set; } = "";
    public string Trim { get; set; } = "";
    public string Roof { get; set; } = "";
    public float OriginHeight { get; set; }
}

/// <summary>The showroom's four bars, each 0..1.</summary>
public sealed class BarsEntry
{
    public float Speed { get; set; }
    public float Handling { get; set; }
    public float Brakes { get; set; }
    public float Acceleration { get; set; }
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(BusCatalogFile))]
internal sealed partial class BusCatalogJson : JsonSerializerContext
{
}
