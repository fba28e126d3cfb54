using System.Numerics;
using System.Text.Json.Serialization;
using BusGame.Levels;

namespace BusGame.Content.Racing;

/// <summary>The races of "assets/levels/racing.json": the opponents' drivers and one entry per race.</summary>
public sealed class RacingFile
{
    /// <summary>The opponents' names and liveries, by opponent bus index (0..4).</summary>
    public List<RaceDriver> Drivers { get; set; } = [];
    public List<RaceData> Races { get; set; } = [];
}

public sealed class RaceDriver
{
    public string Name { get; set; } = "";

    /// <summary>The livery colour as "#RRGGBB".</summary>
    public string Livery { get; set; } = "#FFFFFF";

    [JsonIgnore]
    public Engine.Color LiveryColor => ParseColor(Livery) ?? Engine.Color.White;

    internal static Engine.Color? ParseColor(string? hex)
    {
        if (hex is not { Length: 7 } || hex[0] != '#') return null;
        return uint.TryParse(hex.AsSpan(1), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out uint v)
            ? Engine.Color.FromHex(v)
            : null;
    }
}

/// <summary>One opponent of a race: which opponent bus and how well its driver races (0.5..1).</summary>
public sealed class RaceOpponent
{
    public int Bus { get; set; }
    public float Skill { get; set; } = 0.8f;
}

/// <summary>A place on the course: metres along the centreline from its first point, metres across (right positive).</summary>
public sealed class CoursePlace
{
    public float Along { get; set; }
    public float Across { get; set; }
}

/// <summary>A place off the course in world metres, facing a yaw in degrees.</summary>
public sealed class WorldSlot
{
    public float X { get; set; }
    public float Z { get; set; }
    public float Yaw { get; set; }
}

/// <summary>One race: its course, the grid, end slots, opponents, the limiter band's values and the reward.</summary>
public sealed class RaceData
{
    public int Level { get; set; }
    public string Name { get; set; } = "";

    /// <summary>"city", "harbour", "coast" or "hills".</summary>
    public string Theme { get; set; } = "city";

    /// <summary>A closed circuit (the centreline's last point leads back to its first) or a point-to-point course.</summary>
    public bool Closed { get; set; }
    public float Width { get; set; } = 14f;

    /// <summary>Control points of the centreline [x, z] in driving order; the course is a smooth curve through them.</summary>
    public List<float[]> Points { get; set; } = [];

    /// <summary>Where the finish line crosses the course, metres along the centreline.</summary>
    public float Finish { get; set; }

    /// <summary>The player's grid place first, then one per opponent in grid order.</summary>
    public List<CoursePlace> Grid { get; set; } = [];
    public List<WorldSlot> EndSlots { get; set; } = [];
    public List<RaceOpponent> Opponents { get; set; } = [];
    public List<CoursePlace> Coins { get; set; } = [];

    /// <summary>The speed (km/h) an opponent is cut to at a limiter tick in its 120..170 band, and the velocity divisor.</summary>
    public int LimiterSpeed { get; set; } = 100;
    public float LimiterDivisor { get; set; } = 1.2f;

    public int Reward { get; set; }

    /// <summary>The race's music: the driving tune at this pitch.</summary>
    public float MusicPitch { get; set; } = 1f;
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(RacingFile))]
internal sealed partial class RacingJsonContext : JsonSerializerContext
{
}

/// <summary>The races, read once from the shipped level file and validated.</summary>
public static class RacingLevels
{
    public const string FileName = "racing.json";
    public const int MaxOpponents = 3;
    public const int OpponentBuses = 5;
    public static readonly string[] Themes = ["city", "harbour", "coast", "hills"];

    private static RacingFile? loaded;
    private static string? loadedFrom;

    /// <summary>Why the races could not be read (the file's one-line problem), or null.</summary>
    public static string? LoadError { get; private set; }

    /// <summary>The races; a file that cannot be used gives no races, and its problem is logged and kept in <see cref="LoadError"/>.</summary>
    public static RacingFile File
    {
        get
        {
            // read once per folder: the file does not change while the game runs
            if (loaded == null || loadedFrom != LevelFile.Folder)
            {
                loadedFrom = LevelFile.Folder;
                loaded = LoadOrNone();
            }
            return loaded;
        }
    }

    private static RacingFile LoadOrNone()
    {
        try
        {
            LoadError = null;
            return Load();
        }
        catch (LevelDataException e)
        {
            LoadError = e.Message;
            Engine.Log.Error(e.Message);
            return new RacingFile();
        }
    }

    /// <summary>Forgets the loaded races, so the next use reads the file again.</summary>
    [Engine.ResetStatics]
    internal static void ResetStatics()
    {
        loaded = null;
        LoadError = null;
    }

    /// <summary>The number of races: the file's entry count.</summary>
    public static int Count => File.Races.Count;

    public static IReadOnlyList<RaceData> All => File.Races;

    /// <summary>Race n (from 1), clamped into the races there are.</summary>
    public static RaceData Get(int level) => File.Races[Math.Clamp(level, 1, Count) - 1];

    public static RaceDriver Driver(int bus) => bus >= 0 && bus < File.Drivers.Count ? File.Drivers[bus] : new RaceDriver { Name = "Rival " + (bus + 1) };

    public static RacingFile Load() => LevelFile.Load(FileName, RacingJsonContext.Default.RacingFile, Validate);

    public static RacingFile Parse(string json) => LevelFile.Parse(FileName, json, RacingJsonContext.Default.RacingFile, Validate);

    public static void Validate(RacingFile file, LevelErrors errors)
    {
        if (file.Drivers.Count != OpponentBuses) errors.AddFile("drivers", $"needs {OpponentBuses} drivers (one per opponent bus), has {file.Drivers.Count}");
        for (int i = 0; i < file.Drivers.Count; i++)
        {
            if (string.IsNullOrWhiteSpace(file.Drivers[i].Name)) errors.AddFile($"drivers[{i}].name", "is empty");
            if (RaceDriver.ParseColor(file.Drivers[i].Livery) == null) errors.AddFile($"drivers[{i}].livery", $"\"{file.Drivers[i].Livery}\" is not a #RRGGBB colour");
        }
        errors.Numbering(file.Races.Select(r => r.Level).ToList());
        foreach (var race in file.Races) ValidateRace(race, errors);
    }

    private static void ValidateRace(RaceData r, LevelErrors errors)
    {
        int n = r.Level;
        if (string.IsNullOrWhiteSpace(r.Name)) errors.Add(n, "name", "is empty");
        if (!Themes.Contains(r.Theme)) errors.Add(n, "theme", $"\"{r.Theme}\" is not one of {string.Join(", ", Themes)}");
        errors.Range(n, "width", r.Width, 10f, 24f);
        errors.Range(n, "reward", r.Reward, 0f, 1_000_000f);
        errors.Range(n, "limiterSpeed", r.LimiterSpeed, 40f, 170f);
        errors.Range(n, "limiterDivisor", r.LimiterDivisor, 1f, 4f);
        errors.Range(n, "musicPitch", r.MusicPitch, 0.5f, 2f);
        if (r.Points.Count < 4) { errors.Add(n, "points", "a course needs at least 4 points"); return; }
        for (int i = 0; i < r.Points.Count; i++)
        {
            if (r.Points[i] is not { Length: 2 } p || !float.IsFinite(p[0]) || !float.IsFinite(p[1]) || MathF.Abs(p[0]) > 2000f || MathF.Abs(p[1]) > 2000f)
            {
                errors.Add(n, $"points[{i}]", "needs [x, z] within 2000 m of the origin");
                return;
            }
            if (i > 0 && Vector2.Distance(Pt(r.Points[i]), Pt(r.Points[i - 1])) < 10f) errors.Add(n, $"points[{i}]", "is closer than 10 m to the point before");
        }
        if (errors.Problems.Count > 0) return;
        var course = RaceCourse.From(r);
        if (course.Crossing is { } cross) errors.Add(n, "points", $"the course runs into itself near ({cross.X:0}, {cross.Y:0}): its barriers would block it");
        if (course.SharpestRadius < 12f) errors.Add(n, "points", $"a bend of {course.SharpestRadius:0} m radius is too tight for a bus (12 m at least)");
        float end = r.Closed ? course.Length : course.Length - 60f;
        errors.Range(n, "finish", r.Finish, 0f, MathF.Max(0f, end));
        if (r.Opponents.Count is < 1 or > MaxOpponents) errors.Add(n, "opponents", $"a race has 1 to {MaxOpponents} opponents, not {r.Opponents.Count}");
        var seen = new HashSet<int>();
        for (int i = 0; i < r.Opponents.Count; i++)
        {
            var o = r.Opponents[i];
            if (o.Bus is < 0 or >= OpponentBuses) errors.Add(n, $"opponents[{i}].bus", $"{o.Bus} is outside 0..{OpponentBuses - 1}");
            else if (!seen.Add(o.Bus)) errors.Add(n, $"opponents[{i}].bus", $"bus {o.Bus} races twice");
            errors.Range(n, $"opponents[{i}].skill", o.Skill, 0.5f, 1f);
        }
        int vehicles = r.Opponents.Count + 1;
        if (r.Grid.Count != vehicles) errors.Add(n, "grid", $"needs {vehicles} places (the player, then each opponent), has {r.Grid.Count}");
        float half = r.Width / 2f;
        for (int i = 0; i < r.Grid.Count; i++)
        {
            var g = r.Grid[i];
            if (!(MathF.Abs(g.Across) <= half - 2f)) errors.Add(n, $"grid[{i}].across", $"{g.Across} m puts the bus off the course ({half - 2f:0.#} m at most)");
            if (r.Closed && !(g.Along >= r.Finish + 12f && g.Along <= r.Finish + 150f))
                errors.Add(n, $"grid[{i}].along", $"{g.Along} m: a circuit's grid stands 12..150 m past the finish line ({r.Finish} m)");
            if (!r.Closed && !(g.Along >= 10f && g.Along <= r.Finish - 100f))
                errors.Add(n, $"grid[{i}].along", $"{g.Along} m: the grid stands on the course at least 100 m before the finish ({r.Finish} m)");
            for (int j = 0; j < i; j++)
                if (Vector3.Distance(course.Place(g.Along, g.Across), course.Place(r.Grid[j].Along, r.Grid[j].Across)) < 7f) errors.Add(n, $"grid[{i}]", $"stands on grid place {j}");
        }
        if (r.EndSlots.Count < vehicles) errors.Add(n, "endSlots", $"needs {vehicles} slots (one per vehicle), has {r.EndSlots.Count}");
        for (int i = 0; i < r.EndSlots.Count; i++)
        {
            var s = r.EndSlots[i];
            float off = course.DistanceToCentre(new Vector3(s.X, 0f, s.Z));
            if (off < half + 5f) errors.Add(n, $"endSlots[{i}]", "stands on the course, where it would block the buses still racing");
            if (off > 200f) errors.Add(n, $"endSlots[{i}]", "is more than 200 m from the course");
            for (int j = 0; j < i; j++)
                if (Vector2.Distance(new(s.X, s.Z), new(r.EndSlots[j].X, r.EndSlots[j].Z)) < 5f) errors.Add(n, $"endSlots[{i}]", $"overlaps end slot {j}");
        }
        for (int i = 0; i < r.Coins.Count; i++)
        {
            var c = r.Coins[i];
            if (!(c.Along >= 0f && c.Along <= course.Length)) errors.Add(n, $"coins[{i}].along", $"{c.Along} m is outside the course (0..{course.Length:0})");
            if (!(MathF.Abs(c.Across) <= half - 1.5f)) errors.Add(n, $"coins[{i}].across", $"{c.Across} m is off the course");
        }
    }

    private static Vector2 Pt(float[] p) => new(p[0], p[1]);
}
