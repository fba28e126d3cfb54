using BusGame.Engine;
using BusGame.Levels;

namespace BusGame.Content.City;

/// <summary>The free drive through the city, read once from assets/levels/tour.json: its start points, coins and text.</summary>
public static class CityTourData
{
    public const string FileName = "tour.json";

    private static readonly LevelCache<CityTour> Loaded = new(() => Convert(LevelFile.Load(FileName, CityLevelJson.Default.CityTourFile, Validate)));

    /// <exception cref="LevelDataException">tour.json is missing or fails its checks.</exception>
    public static CityTour Tour => Loaded.Value;

    public static string Instruction => Tour.Instruction;
    public static CityLayout Layout => Tour.Layout;
    public static IReadOnlyList<WorldPose> StartPoints => Tour.Starts;
    public static IReadOnlyList<CoinGroupData> CoinGroups => Tour.CoinGroups;
    public static IReadOnlyList<int> FuelSiteIds => Tour.FuelSiteIds;
    public static IReadOnlyList<TimeOfDay> Times => Tour.Times;

    /// <summary>Parses and checks tour data given as text, as the loader does with the file.</summary>
    public static CityTour Parse(string json) => Convert(LevelFile.Parse(FileName, json, CityLevelJson.Default.CityTourFile, Validate));

    internal static void Validate(CityTourFile file, LevelErrors errors)
    {
        if (!CityContentChecks.TryLayout(file.Layout, out var layout))
        {
            errors.AddFile("layout", CityContentChecks.UnknownLayout(file.Layout));
            return;
        }
        if (string.IsNullOrWhiteSpace(file.Instruction)) errors.AddFile("instruction", "the tour needs an instruction text");
        if (file.Starts.Count == 0) errors.AddFile("starts", "the tour needs at least one start point");
        for (int i = 0; i < file.Starts.Count; i++)
        {
            var s = file.Starts[i];
            if (CityContentChecks.OffRoad(s.X, s.Y, s.Z, s.Yaw, layout) is string off) errors.AddFile($"starts[{i}]", off);
        }
        CityContentChecks.FuelStations(file.FuelStations, layout, errors.AddFile);
        CityContentChecks.Coins(file.Coins, layout, errors.AddFile);
        if (file.Times.Count == 0) errors.AddFile("times", "the tour needs at least one time of day");
        for (int i = 0; i < file.Times.Count; i++)
            if (!CityConditions.TryTime(file.Times[i], out _)) errors.AddFile($"times[{i}]", CityConditions.UnknownTime(file.Times[i]));
    }

    private static CityTour Convert(CityTourFile file)
    {
        CityContentChecks.TryLayout(file.Layout, out var layout);
        var times = file.Times.Select(t => CityConditions.TryTime(t, out var time) ? time : TimeOfDay.Noon).ToList();
        return new CityTour(layout, file.Instruction, file.Starts.Select(CityContentChecks.Pose).ToList(), CityContentChecks.CoinGroups(file.Coins), CityContentChecks.FuelSiteIds(file.FuelStations), times);
    }
}

/// <summary>The city tour: the layout it shows, its instruction, where the bus may start, the coins and the working filling stations.</summary>
[SharedByCopies]
public sealed record CityTour(CityLayout Layout, string Instruction, IReadOnlyList<WorldPose> Starts, IReadOnlyList<CoinGroupData> CoinGroups, IReadOnlyList<int> FuelSiteIds, IReadOnlyList<TimeOfDay> Times);
