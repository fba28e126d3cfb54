using System.Text.Json;
using System.Text.Json.Serialization;
using BusGame.Content.City;
using BusGame.Engine;

namespace BusGame.Levels;

/// <summary>
/// How many levels each mode has: the number of entries in the mode's level file. The menu's level lists and the
/// saved unlock counters' rules ask here, so a level added to a file is playable and unlockable with nothing else
/// changed.
/// </summary>
public static class LevelCounts
{
    private static readonly Dictionary<(string Folder, GameMode Mode), int> Counted = new();

    /// <summary>The number of levels of a mode; the city tour has none (it is one free drive).</summary>
    /// <exception cref="LevelDataException">the mode's file is present but cannot be used.</exception>
    public static int Of(GameMode mode)
    {
        if (mode == GameMode.City) return CityLevels.Count;
        if (mode == GameMode.CityTour) return 0;
        // modes with a loader of their own count what it loaded (none when their file is broken)
        if (mode == GameMode.Parking) return Content.Parking.ParkingLevels.Count;
        if (mode == GameMode.Racing) return Content.Racing.RacingLevels.Count;
        lock (Counted)
        {
            var key = (LevelFile.Folder, mode);
            if (Counted.TryGetValue(key, out int n)) return n;
            n = CountFile(mode);
            Counted[key] = n;
            return n;
        }
    }

    /// <summary>The file a mode's levels are read from, under <see cref="LevelFile.Folder"/>.</summary>
    public static string FileName(this GameMode mode) => mode switch
    {
        GameMode.City => CityLevels.FileName,
        GameMode.CityTour => CityTourData.FileName,
        GameMode.Parking => "parking.json",
        GameMode.Offroad => "offroad.json",
        GameMode.Racing => "racing.json",
        _ => throw new ArgumentOutOfRangeException(nameof(mode)),
    };

    // STOPGAP until the mode's level file ships: the counts the menu's lists were built with. Once parking.json,
    // offroad.json or racing.json is in assets/levels, its entries are counted instead and this value is unused.
    private static int CountBeforeItsFile(GameMode mode) => mode switch
    {
        GameMode.Parking => 50,
        GameMode.Offroad => 20,
        GameMode.Racing => 10,
        _ => 0,
    };

    private static int CountFile(GameMode mode)
    {
        string name = mode.FileName();
        if (!File.Exists(Path.Combine(LevelFile.Folder, name))) return CountBeforeItsFile(mode);
        var file = LevelFile.Load(name, LevelCountJson.Default.LevelList, (list, errors) => errors.Numbering(list.Levels.Select(LevelNumber).ToList()));
        return file.Levels.Count;
    }

    private static int LevelNumber(JsonElement level)
        => level.ValueKind == JsonValueKind.Object && level.TryGetProperty("level", out var n) && n.TryGetInt32(out int v) ? v : 0;

    [ResetStatics]
    internal static void ResetStatics()
    {
        lock (Counted) Counted.Clear();
    }
}

/// <summary>Any mode's level file seen only as its list of levels, each with its "level" number.</summary>
public sealed class LevelList
{
    public List<JsonElement> Levels { get; set; } = [];
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(LevelList))]
internal sealed partial class LevelCountJson : JsonSerializerContext
{
}
