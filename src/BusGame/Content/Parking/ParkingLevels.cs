using System.Numerics;
using BusGame.Engine;
using BusGame.Levels;

namespace BusGame.Content.Parking;

/// <summary>
/// The parking levels, read once from <c>assets/levels/parking.json</c> and checked against what the
/// game relies on: every bay inside its yard and long and wide enough for the largest bus, every start
/// clear of the obstacles, a demonstration drive that ends in the bay, a reward for each level.
/// </summary>
public static class ParkingLevels
{
    public const string FileName = "parking.json";

    /// <summary>Smallest turning radius a demonstration arc may ask of a bus.</summary>
    public const float MinDemoRadius = 8f;

    /// <summary>How far the bay's approach zone reaches out in front of the bay.</summary>
    public const float ApproachLength = 6f;

    private static IReadOnlyList<ParkingLevelData>? all;
    private static string? allFolder;
    private static string? loadError;

    /// <summary>Forgets the levels read, so the next use reads the file again (tests that point the loader elsewhere).</summary>
    internal static void Forget()
    {
        lock (Gate)
        {
            all = null;
            loadError = null;
        }
    }

    /// <summary>The levels in order (level n at index n − 1); empty when the file cannot be used (see <see cref="LoadError"/>).</summary>
    public static IReadOnlyList<ParkingLevelData> All
    {
        get
        {
            lock (Gate)
            {
                // read once per folder: the file does not change while the game runs
                if (all != null && allFolder == LevelFile.Folder) return all;
                allFolder = LevelFile.Folder;
                try
                {
                    all = LevelFile.Load(FileName, ParkingLevelJson.Default.ParkingLevelFile, Validate).Levels;
                    loadError = null;
                }
                catch (LevelDataException e)
                {
                    loadError = e.Message;
                    Log.Error(e.Message);
                    all = [];
                }
                return all;
            }
        }
    }

    private static readonly object Gate = new();

    /// <summary>The executable reads and checks the file while the boot scene runs, so the menu finds it ready.</summary>
    [LaunchHook]
    private static void PrepareAtLaunch(LaunchOptions o)
    {
        _ = o;
        _ = Task.Run(() => All);
    }

    /// <summary>The number of parking levels: the entries of the file.</summary>
    public static int Count => All.Count;

    /// <summary>Why the file could not be used, or null.</summary>
    public static string? LoadError
    {
        get
        {
            _ = All;
            return loadError;
        }
    }

    /// <summary>Reads level data given as text, with the same checks (the content tests feed broken files here).</summary>
    public static IReadOnlyList<ParkingLevelData> Parse(string json)
        => LevelFile.Parse(FileName, json, ParkingLevelJson.Default.ParkingLevelFile, Validate).Levels;

    /// <summary>Level n (1-based), or null outside the file.</summary>
    public static ParkingLevelData? Get(int level) => level >= 1 && level <= All.Count ? All[level - 1] : null;

    public static readonly string[] YardKinds = ["depot", "supermarket", "station", "oldtown", "ferry"];

    private static void Validate(ParkingLevelFile file, LevelErrors errors)
    {
        var levels = file.Levels ?? [];
        errors.Numbering(levels.Select(l => l.Level).ToList());
        float longest = BusCatalog.All.Max(b => b.Length);
        float widest = BusCatalog.All.Max(b => b.Width);
        foreach (var l in levels)
        {
            int n = l.Level;
            if (l.Yard == null || l.Start == null || l.Bay == null || l.Obstacles == null || l.Demo == null)
            {
                errors.Add(n, "level", "yard, start, bay, obstacles and demo are all needed");
                continue;
            }
            if (!YardKinds.Contains(l.Yard.Kind)) errors.Add(n, "yard.kind", $"\"{l.Yard.Kind}\" is not one of {string.Join(", ", YardKinds)}");
            errors.Range(n, "yard.width", l.Yard.Width, 20f, 240f);
            errors.Range(n, "yard.depth", l.Yard.Depth, 20f, 240f);
            if (l.Reward <= 0) errors.Add(n, "reward", "a level needs a reward above 0");
            errors.Range(n, "bay.width", l.Bay.Width, widest + 0.5f, 12f);
            errors.Range(n, "bay.length", l.Bay.Length, longest + 1f, 40f);

            var yard = YardInside(l.Yard);
            var bay = BayFootprint(l.Bay);
            if (!Footprint.Contains(yard, bay)) errors.Add(n, "bay", "the bay is not inside its yard");

            // the largest bus fits at the start, clear of every obstacle and inside the walls
            var startBody = new Footprint(new Vector2(l.Start.X, l.Start.Z), widest + 0.2f, longest + 0.2f, l.Start.Yaw);
            if (!Footprint.Contains(yard, startBody)) errors.Add(n, "start", "the bus at the start is not inside the yard");
            // the approach fades the marking as the bus comes near: a bus that starts in it would never see it fade
            if (startBody.Overlaps(ApproachFootprint(l.Bay))) errors.Add(n, "start", "the bus starts in the bay's approach zone");
            for (int i = 0; i < l.Obstacles.Count; i++)
            {
                var o = l.Obstacles[i];
                if (!ObstacleKinds.IsKnown(o.Kind))
                {
                    errors.Add(n, $"obstacles[{i}].kind", $"\"{o.Kind}\" is not one of {string.Join(", ", ObstacleKinds.Names)}");
                    continue;
                }
                if (o.Kind == "wall" && !(o.Length > 0f)) errors.Add(n, $"obstacles[{i}].length", "a wall needs a length");
                var fp = ObstacleFootprint(o);
                if (fp.Overlaps(startBody)) errors.Add(n, $"obstacles[{i}]", $"the {o.Kind} stands where the bus starts");
                if (fp.Overlaps(bay)) errors.Add(n, $"obstacles[{i}]", $"the {o.Kind} stands in the bay");
            }

            if (l.Demo.Count == 0)
            {
                errors.Add(n, "demo", "the level has no demonstration drive");
                continue;
            }
            bool commandsOk = true;
            for (int i = 0; i < l.Demo.Count; i++)
            {
                var c = l.Demo[i];
                string field = $"demo[{i}]";
                if (c.Gear is not ("D" or "R")) { errors.Add(n, field + ".gear", $"\"{c.Gear}\" is neither D nor R"); commandsOk = false; }
                if (c.Straight is float s)
                {
                    if (!(s > 0f && s < 200f)) { errors.Add(n, field + ".straight", $"{s} is outside 0..200"); commandsOk = false; }
                }
                else if (c.Radius is float r && c.Turn is float t)
                {
                    if (!(r >= MinDemoRadius && r < 200f)) { errors.Add(n, field + ".radius", $"{r} is outside {MinDemoRadius}..200"); commandsOk = false; }
                    if (!(t != 0f && MathF.Abs(t) <= 360f)) { errors.Add(n, field + ".turn", $"{t} is outside -360..360 or 0"); commandsOk = false; }
                }
                else { errors.Add(n, field, "a command is a straight or an arc (radius and turn)"); commandsOk = false; }
            }
            if (!commandsOk) continue;
            var path = ParkingPath.Expand(l.Start, l.Demo);
            var end = path[^1];
            if (!bay.Contains(end.Position)) errors.Add(n, "demo", "the demonstration drive does not end in the bay");
            float facing = end.Reverse ? end.Heading + 180f : end.Heading;
            if (MathF.Abs(MathUtil.Wrap180(facing - l.Bay.Yaw)) > 15f) errors.Add(n, "demo", "the demonstration drive does not end along the bay");
        }
    }

    /// <summary>The yard's floor inside its boundary walls.</summary>
    public static Footprint YardInside(YardData yard)
        => new(Vector2.Zero, yard.Width - 2f * ObstacleKinds.WallThickness, yard.Depth - 2f * ObstacleKinds.WallThickness, 0f);

    public static Footprint BayFootprint(BayData bay) => new(new Vector2(bay.X, bay.Z), bay.Width, bay.Length, bay.Yaw);

    /// <summary>The bay and the stretch in front of its open end.</summary>
    public static Footprint ApproachFootprint(BayData bay)
        => new(new Vector2(bay.X, bay.Z) - ParkingPath.Forward(bay.Yaw) * (ApproachLength / 2f), bay.Width + 4f, bay.Length + ApproachLength, bay.Yaw);

    public static Footprint ObstacleFootprint(ObstacleData o)
    {
        var size = ObstacleKinds.Size(o);
        return new Footprint(new Vector2(o.X, o.Z), size.X, size.Z, o.Yaw);
    }
}

/// <summary>A rectangle on the ground: its middle, full width (across) and length (along its yaw).</summary>
public readonly record struct Footprint(Vector2 Center, float Width, float Length, float Yaw)
{
    public Vector2 Along => ParkingPath.Forward(Yaw);
    public Vector2 Across => new(Along.Y, -Along.X);

    public bool Contains(Vector2 p)
    {
        var d = p - Center;
        return MathF.Abs(Vector2.Dot(d, Across)) <= Width / 2f + 1e-3f && MathF.Abs(Vector2.Dot(d, Along)) <= Length / 2f + 1e-3f;
    }

    public IEnumerable<Vector2> Corners()
    {
        var a = Along * (Length / 2f);
        var c = Across * (Width / 2f);
        yield return Center + a + c;
        yield return Center + a - c;
        yield return Center - a - c;
        yield return Center - a + c;
    }

    /// <summary>True when every corner of <paramref name="inner"/> lies in <paramref name="outer"/>.</summary>
    public static bool Contains(Footprint outer, Footprint inner) => inner.Corners().All(outer.Contains);

    /// <summary>True when the two rectangles share any ground (separating-axis test).</summary>
    public bool Overlaps(Footprint other)
    {
        foreach (var axis in new[] { Along, Across, other.Along, other.Across })
        {
            float a0 = float.MaxValue, a1 = float.MinValue, b0 = float.MaxValue, b1 = float.MinValue;
            foreach (var p in Corners()) { float v = Vector2.Dot(p, axis); a0 = MathF.Min(a0, v); a1 = MathF.Max(a1, v); }
            foreach (var p in other.Corners()) { float v = Vector2.Dot(p, axis); b0 = MathF.Min(b0, v); b1 = MathF.Max(b1, v); }
            if (a1 <= b0 || b1 <= a0) return false;
        }
        return true;
    }
}
