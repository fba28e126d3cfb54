/*
 * Reads the city levels from JSON, checks them and turns them into the data the game plays from.
 * Loading and parsing text share one path: the raw entries go through Validate, which collects
 * problems in a LevelErrors, and Convert then resolves site names to ids and words to enum values.
 * Convert repeats none of the checks, so each lookup, index and null-forgiving access in it
 * depends on a matching rule in Validate. CityContentChecks holds the checks and conversions that
 * the tour data uses as well, reporting through a callback so that each caller decides how a
 * problem is labelled.
 */
using System.Numerics;
using BusGame.Levels;

namespace BusGame.Content.City;

/// <summary>
/// The city levels, read once from assets/levels/city.json (entry n − 1 is level n). The number of city levels
/// is the number of entries there; a level is added by adding an entry.
/// </summary>
public static class CityLevels
{
    public const string FileName = "city.json";

    private static readonly LevelCache<IReadOnlyList<CityLevelData>> Loaded = new(() => Convert(LevelFile.Load(FileName, CityLevelJson.Default.CityLevelsFile, Validate)));

    /// <summary>Every city level in order.</summary>
    /// <exception cref="LevelDataException">city.json is missing or fails its checks.</exception>
    public static IReadOnlyList<CityLevelData> All => Loaded.Value;

    /// <summary>
    /// Goes through All, so asking for the count can be what loads the file, and it can throw the
    /// same exception.
    /// </summary>
    public static int Count => All.Count;

    /// <summary>The data of a level from 1, or null for a number the file does not have.</summary>
    public static CityLevelData? ForLevel(int level) => level >= 1 && level <= Count ? All[level - 1] : null;

    /// <summary>Parses and checks city level data given as text, as the loader does with the file.</summary>
    public static IReadOnlyList<CityLevelData> Parse(string json) => Convert(LevelFile.Parse(FileName, json, CityLevelJson.Default.CityLevelsFile, Validate));

    internal static void Validate(CityLevelsFile file, LevelErrors errors)
    {
        // ForLevel finds a level by its position in the list, so the numbers in the file have to
        // agree with the order of the entries.
        errors.Numbering(file.Levels.Select(l => l.Level).ToList());
        foreach (var entry in file.Levels) ValidateLevel(entry, errors);
    }

    private static void ValidateLevel(CityLevelEntry entry, LevelErrors errors)
    {
        int n = entry.Level;
        // The layout comes first because the road, stop, fuel and coin checks all depend on it;
        // with an unknown one the entry's other problems go unreported until the name is
        // corrected.
        if (!CityContentChecks.TryLayout(entry.Layout, out var layout))
        {
            errors.Add(n, "layout", CityContentChecks.UnknownLayout(entry.Layout));
            return;
        }
        if (entry.Start == null) errors.Add(n, "start", "missing");
        else if (CityContentChecks.OffRoad(entry.Start.X, entry.Start.Y, entry.Start.Z, entry.Start.Yaw, layout) is string off) errors.Add(n, "start", off);
        errors.Range(n, "seated", entry.Seated, 0, BusFactory.SeatCount);
        errors.Range(n, "reward", entry.Reward, 0, MaxReward);
        if (string.IsNullOrWhiteSpace(entry.Instruction)) errors.Add(n, "instruction", "a level needs an instruction text");
        ValidateRoute(entry, layout, errors);
        // The shared checks know only a field and a problem; the lambda adds the level number.
        CityContentChecks.FuelStations(entry.FuelStations, layout, (field, problem) => errors.Add(n, field, problem));
        CityContentChecks.Coins(entry.Coins, layout, (field, problem) => errors.Add(n, field, problem));
        if (!CityConditions.TryTime(entry.Time, out _)) errors.Add(n, "time", CityConditions.UnknownTime(entry.Time));
        if (!CityConditions.TryWeather(entry.Weather, out _)) errors.Add(n, "weather", CityConditions.UnknownWeather(entry.Weather));
    }

    private static void ValidateRoute(CityLevelEntry entry, CityLayout layout, LevelErrors errors)
    {
        int n = entry.Level;
        var route = entry.Route;
        if (route.Count == 0)
        {
            errors.Add(n, "route", "a level needs at least one stop");
            return;
        }
        // Plays the route through in order: onBoard is the load after each stop, while boarding
        // and leaving only grow. With 5 seated, 10 boarding and then 8 leaving, onBoard goes 5,
        // 15, 7 and the totals end at 10 and 8.
        int onBoard = entry.Seated, boarding = 0, leaving = 0;
        string? previous = null;
        for (int k = 0; k < route.Count; k++)
        {
            var stop = route[k];
            string field = $"route[{k}]";
            var site = CityMap.Instance.StopSites.FirstOrDefault(s => s.Name == stop.Site);
            // At most one site problem is reported per stop. Only neighbouring stops may not share
            // a site, so a route A, B, A passes.
            if (site == null) errors.Add(n, field + ".site", $"unknown stop site \"{stop.Site}\"");
            else if (!CityLayouts.HasPart(layout, site.District)) errors.Add(n, field + ".site", $"\"{stop.Site}\" lies in a part that layout {layout} hides");
            else if (stop.Site == previous) errors.Add(n, field + ".site", $"\"{stop.Site}\" is also the stop before");
            previous = stop.Site;
            if (stop.Count < 1)
            {
                errors.Add(n, field + ".count", $"{stop.Count}: a stop moves at least one passenger");
                // Skips the kind check and leaves the running load as it was, so a zero or
                // negative count cannot distort the checks of later stops.
                continue;
            }
            switch (stop.Kind)
            {
                case Boarding:
                    // An unknown site has already been reported and has no standing spots to
                    // compare with, but its passengers still count towards the load.
                    if (site != null && stop.Count > site.StandingSpots.Count)
                        errors.Add(n, field + ".count", $"{stop.Count} waiting, but {stop.Site} has {site.StandingSpots.Count} places to stand");
                    onBoard += stop.Count;
                    boarding += stop.Count;
                    if (onBoard > BusFactory.SeatCount) errors.Add(n, field + ".count", $"{onBoard} on board is more than the {BusFactory.SeatCount} seats");
                    break;
                case Leaving:
                    // Compared before subtracting, and the load is not clamped afterwards: if 5
                    // leave with 3 on board it drops to -2, so later stops can report errors that
                    // follow from this one.
                    if (stop.Count > onBoard) errors.Add(n, field + ".count", $"{stop.Count} leave, but only {onBoard} are on board");
                    onBoard -= stop.Count;
                    leaving += stop.Count;
                    break;
                default:
                    errors.Add(n, field + ".kind", $"\"{stop.Kind}\" is neither \"{Boarding}\" nor \"{Leaving}\"");
                    break;
            }
        }
        // The early return for an empty route guarantees that a last element exists here.
        if (route[^1].Kind != Leaving) errors.Add(n, "route", "the last stop must be a leaving stop: it completes the level");
        // The pool limits apply to the whole route, not to one stop, so passengers who get off do
        // not make room for more boarding figures.
        if (boarding > GameplayScene.PoolSize) errors.Add(n, "route", $"{boarding} board in all, more than the {GameplayScene.PoolSize} waiting figures");
        if (leaving > GameplayScene.PoolSize) errors.Add(n, "route", $"{leaving} leave in all, more than the {GameplayScene.PoolSize} leaving figures");
    }

    /// <summary>The largest base reward a level may pay (the draw adds up to 999 more).</summary>
    public const int MaxReward = 100_000_000;

    /// <summary>
    /// Matched exactly, including case, against the kind in the file; being constants lets both
    /// words serve as case labels.
    /// </summary>
    public const string Boarding = "boarding";
    public const string Leaving = "leaving";

    private static List<CityLevelData> Convert(CityLevelsFile file)
    {
        var map = CityMap.Instance;
        return file.Levels.Select(e =>
        {
            CityContentChecks.TryLayout(e.Layout, out var layout);
            // Any kind other than Boarding becomes a Dropoff, and First throws on an unknown site;
            // ValidateRoute has to reject both beforehand.
            var stops = e.Route.Select(s => new CityLevelStop(map.StopSites.First(site => site.Name == s.Site).Id, s.Kind == Boarding ? StopKind.Pickup : StopKind.Dropoff, s.Count)).ToList();
            // The result is ignored because Validate has refused unknown names; without that, a
            // misspelled time would quietly become Noon and a misspelled weather Clear.
            CityConditions.TryTime(e.Time, out var time);
            CityConditions.TryWeather(e.Weather, out var weather);
            return new CityLevelData(e.Level, layout, CityContentChecks.Pose(e.Start!), e.Instruction, stops, e.Seated, e.Reward, CityContentChecks.CoinGroups(e.Coins), CityContentChecks.FuelSiteIds(e.FuelStations), time, weather);
        }).ToList();
    }
}

/// <summary>Checks and conversions the city level file and the tour file share.</summary>
internal static class CityContentChecks
{
    public static bool TryLayout(string name, out CityLayout layout)
    {
        layout = default;
        // TryParse alone would also accept numbers such as "0" as text, so the name must first
        // match a declared one exactly. When it does not, TryParse is skipped and layout keeps the
        // default set above.
        return Enum.GetNames<CityLayout>().Contains(name) && Enum.TryParse(name, out layout);
    }

    public static string UnknownLayout(string name) => $"unknown layout \"{name}\" (one of {string.Join(", ", Enum.GetNames<CityLayout>())})";

    /// <summary>Why a pose cannot be a bus's start in the layout, or null when it can.</summary>
    public static string? OffRoad(float x, float y, float z, float yaw, CityLayout layout)
    {
        // The road test ignores the heading, so this is the only check that yaw gets.
        if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(z) || !float.IsFinite(yaw)) return "not a finite position and heading";
        // Distance is measured on the ground plane, so height plays no part: a point 4 m from a
        // usable street's centre line passes, one 5 m away fails, the limit being
        // RoadGraph.HalfWidth (4.5).
        return CityMap.Instance.Roads.IsOnRoad(new Vector3(x, y, z), layout) ? null : $"({x}, {z}) is off the roads of layout {layout}";
    }

    public static void Coins(List<List<float[]>> groups, CityLayout layout, Action<string, string> problem)
    {
        for (int g = 0; g < groups.Count; g++)
        {
            if (groups[g].Count == 0) problem($"coins[{g}]", "a coin group needs at least one coin");
            for (int c = 0; c < groups[g].Count; c++)
            {
                var p = groups[g][c];
                // The pattern also catches a null entry, so the indexing in the next branch only
                // sees arrays of three. Coins have no heading, hence the 0 passed as yaw.
                if (p is not { Length: 3 }) problem($"coins[{g}][{c}]", "a coin is [x, y, z]");
                else if (OffRoad(p[0], p[1], p[2], 0f, layout) is string off) problem($"coins[{g}][{c}]", off);
            }
        }
    }

    /// <summary>Every named filling station must exist and stand in a part the layout shows.</summary>
    public static void FuelStations(List<string> names, CityLayout layout, Action<string, string> problem)
    {
        for (int i = 0; i < names.Count; i++)
        {
            string name = names[i];
            var site = CityMap.Instance.FuelSites.FirstOrDefault(f => f.Name == name);
            if (site == null) problem($"fuelStations[{i}]", $"unknown fuel station \"{name}\"");
            else if (!CityLayouts.HasPart(layout, site.District)) problem($"fuelStations[{i}]", $"\"{name}\" lies in a part that layout {layout} hides");
        }
    }

    /// <summary>
    /// Ids come out in the order of the names; First throws on an unknown name, so FuelStations has
    /// to have passed.
    /// </summary>
    public static List<int> FuelSiteIds(List<string> names) => names.Select(name => CityMap.Instance.FuelSites.First(f => f.Name == name).Id).ToList();

    public static WorldPose Pose(PoseEntry p) => new(new Vector3(p.X, p.Y, p.Z), p.Yaw);

    /// <summary>
    /// Indexes three numbers per coin without looking, relying on the length check in Coins.
    /// </summary>
    public static List<CoinGroupData> CoinGroups(List<List<float[]>> groups)
        => groups.Select(g => new CoinGroupData(g.Select(c => new Vector3(c[0], c[1], c[2])).ToList())).ToList();
}
