using System.Numerics;
using BusGame.Levels;

namespace BusGame.Content.Countryside;

/// <summary>A level's drive worked out on the map: the start, every leg's centre line, every stop's parking pose, and its figures.</summary>
public sealed class OffroadRoute
{
    public required OffroadLevelEntry Data { get; init; }
    public required Vector3 StartPosition { get; init; }
    public required Vector3 StartForward { get; init; }
    public required List<List<Vector3>> Legs { get; init; }
    public required List<List<TrackStep>> LegSteps { get; init; }
    public required List<(Vector3 Position, Vector3 Forward, TrackPoint At)> Poses { get; init; }

    public float Length { get; init; }
    public float MaxGrade { get; init; }
    public float NarrowestTrack { get; init; }
    /// <summary>The narrowest bridge deck driven over; infinity when the route has no bridge.</summary>
    public float NarrowestBridge { get; init; }
    public int Bridges { get; init; }
    public int Fords { get; init; }

    /// <summary>The point a share of the way along leg k (from 1), and the direction of travel there.</summary>
    public Vector3 AlongLeg(int leg, float at, out Vector3 forward)
    {
        var pts = Legs[Math.Clamp(leg - 1, 0, Legs.Count - 1)];
        float total = 0f;
        for (int i = 1; i < pts.Count; i++) total += Vector3.Distance(pts[i - 1], pts[i]);
        float want = Math.Clamp(at, 0f, 1f) * total;
        for (int i = 1; i < pts.Count; i++)
        {
            float seg = Vector3.Distance(pts[i - 1], pts[i]);
            if (seg >= want || i == pts.Count - 1)
            {
                var d = pts[i] - pts[i - 1];
                d.Y = 0f;
                forward = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ;
                return Vector3.Lerp(pts[i - 1], pts[i], seg > 0f ? Math.Clamp(want / seg, 0f, 1f) : 0f);
            }
            want -= seg;
        }
        forward = Vector3.UnitZ;
        return pts[0];
    }

    /// <summary>The track's half width under a share of the way along leg k.</summary>
    public float HalfWidthAlong(int leg, float at, TrackPlanner planner)
    {
        var p = AlongLeg(leg, at, out var f);
        return planner.Nearest(p, f).Edge.HalfWidth;
    }
}

/// <summary>
/// The offroad levels from assets/levels/offroad.json, checked against the countryside when loaded: every
/// stop reachable along the tracks without turning round, every drive on the ground, passengers within the
/// seats and the figure pools, a fuel station wherever a route runs long, and things beside the track kept
/// clear of it and out of the rivers.
/// </summary>
public static class OffroadLevels
{
    public const string FileName = "offroad.json";

    /// <summary>Seats of every bus, and figures in each pool of waiting and leaving passengers.</summary>
    public const int Seats = 15;
    public const int MaxStops = 12;

    /// <summary>Waiting figures a stop's shelter has room for.</summary>
    public const int StandingSpots = 6;

    /// <summary>A bus can run this far on a tank; a longer route needs a fuel station between.</summary>
    public const float FuelRange = 1400f;

    /// <summary>The props a level can place beside its tracks.</summary>
    public static readonly string[] PropKinds = ["haybales", "tractor", "sheep", "cows", "logs", "windpump", "scarecrow", "stall"];

    private static IReadOnlyList<OffroadRoute>? loaded;
    private static string? loadedFrom;
    private static readonly object Gate = new();

    /// <summary>The levels as loaded from the level folder (loaded once per folder: the file does not change while the game runs).</summary>
    public static IReadOnlyList<OffroadRoute> All
    {
        get
        {
            lock (Gate)
            {
                if (loaded == null || loadedFrom != LevelFile.Folder)
                {
                    loadedFrom = LevelFile.Folder;
                    loaded = Load();
                }
                return loaded;
            }
        }
    }

    /// <summary>How many offroad levels there are: the entries of the file.</summary>
    public static int Count => All.Count;

    /// <summary>Level 1..Count, or null.</summary>
    public static OffroadRoute? ForLevel(int level) => level >= 1 && level <= Count ? All[level - 1] : null;

    private static List<OffroadRoute> Load()
    {
        List<OffroadRoute>? routes = null;
        LevelFile.Load(FileName, OffroadLevelJson.Default.OffroadLevelFile, (file, errors) => routes = Validate(file, errors));
        return routes!;
    }

    /// <summary>Parses and checks level data given as text (what the content tests feed in).</summary>
    public static List<OffroadRoute> Parse(string json)
    {
        List<OffroadRoute>? routes = null;
        LevelFile.Parse(FileName, json, OffroadLevelJson.Default.OffroadLevelFile, (file, errors) => routes = Validate(file, errors));
        return routes!;
    }

    private static List<OffroadRoute> Validate(OffroadLevelFile file, LevelErrors errors)
    {
        var routes = new List<OffroadRoute>();
        errors.Numbering(file.Levels.Select(l => l.Level).ToList());
        var planner = new TrackPlanner(CountrysideMap.Instance);
        foreach (var level in file.Levels)
        {
            int before = errors.Problems.Count;
            var route = Check(level, planner, errors);
            if (route != null && errors.Problems.Count == before) routes.Add(route);
        }
        return routes;
    }

    private static OffroadRoute? Check(OffroadLevelEntry l, TrackPlanner planner, LevelErrors errors)
    {
        var map = planner.Map;
        int n = l.Level;
        if (string.IsNullOrWhiteSpace(l.Title)) errors.Add(n, "title", "is empty");
        if (string.IsNullOrWhiteSpace(l.Instruction)) errors.Add(n, "instruction", "is empty");
        errors.Range(n, "reward", l.Reward, 500, 100000);
        var start = map.Site(l.Start);
        if (start == null) { errors.Add(n, "start", $"no site named \"{l.Start}\""); return null; }
        if (l.Stops.Count is 0 or > MaxStops) { errors.Add(n, "stops", $"{l.Stops.Count} stops; a level has 1..{MaxStops}"); return null; }

        // passengers: never more seated than seats, never more leaving than seated, pools large enough
        errors.Range(n, "seated", l.Seated, 0, Seats);
        int seated = Math.Clamp(l.Seated, 0, Seats), picks = 0, drops = 0;
        for (int k = 0; k < l.Stops.Count; k++)
        {
            var s = l.Stops[k];
            string field = $"stops[{k}]";
            if ((s.Pick > 0) == (s.Drop > 0) || s.Pick < 0 || s.Drop < 0) { errors.Add(n, field, "a stop either picks up or drops off passengers (one of pick, drop above 0)"); continue; }
            if (s.Pick > StandingSpots) errors.Add(n, field + ".pick", $"{s.Pick} waiting; a shelter has room for {StandingSpots}");
            seated += s.Pick;
            picks += s.Pick;
            if (s.Drop > seated) errors.Add(n, field + ".drop", $"{s.Drop} leave but only {seated} are seated");
            seated -= Math.Min(seated, s.Drop);
            drops += s.Drop;
            if (seated > Seats) errors.Add(n, field + ".pick", $"{seated} seated passengers; a bus has {Seats} seats");
        }
        if (picks > Seats) errors.Add(n, "stops", $"{picks} waiting passengers in all; the pool has {Seats} figures");
        if (drops > Seats) errors.Add(n, "stops", $"{drops} leaving passengers in all; the pool has {Seats} figures");

        // the drive: every stop reachable along the tracks, never by turning round in a yard
        var legs = new List<List<Vector3>>();
        var legSteps = new List<List<TrackStep>>();
        var poses = new List<(Vector3, Vector3, TrackPoint)>();
        int at = start.Id;
        TrackStep? arrival = null;
        Vector3 startPos = default, startFwd = default;
        for (int k = 0; k < l.Stops.Count; k++)
        {
            var site = map.Site(l.Stops[k].Site);
            string field = $"stops[{k}].site";
            if (site == null) { errors.Add(n, field, $"no site named \"{l.Stops[k].Site}\""); return null; }
            if (site.Id == at) { errors.Add(n, field, $"the bus is already at {site.Name}"); return null; }
            var steps = planner.Steps(at, site.Id, arrival?.Edge);
            if (steps == null || steps.Count == 0) { errors.Add(n, field, $"{site.Name} cannot be reached from {map.Sites[at].Name} along the tracks without turning round"); return null; }
            var pose = TrackPlanner.StopPose(steps[^1]);
            List<Vector3> pts;
            if (arrival is not TrackStep came)
            {
                var first = steps[0];
                float s0 = first.Forward ? StartIntoTrack : first.Edge.Length - StartIntoTrack;
                startPos = first.Edge.At(s0);
                startFwd = first.Edge.Direction(s0) * (first.Forward ? 1f : -1f);
                pts = TrackPlanner.Points(new TrackPoint(first.Edge, s0), first.Forward, steps.Skip(1).Take(Math.Max(0, steps.Count - 2)).ToList(), pose.At, steps[^1].Forward);
            }
            else
            {
                var prev = poses[^1].Item3;
                pts = TrackPlanner.Points(prev, came.Forward, steps.Take(steps.Count - 1).ToList(), pose.At, steps[^1].Forward);
            }
            legs.Add(pts);
            legSteps.Add(steps);
            poses.Add(pose);
            arrival = steps[^1];
            at = site.Id;
        }

        var all = legSteps.SelectMany(s => s).Select(s => s.Edge).ToList();
        float length = legs.Sum(PathLength);
        var route = new OffroadRoute
        {
            Data = l,
            StartPosition = startPos,
            StartForward = startFwd,
            Legs = legs,
            LegSteps = legSteps,
            Poses = poses,
            Length = length,
            MaxGrade = legs.Max(MaxGradeOf),
            NarrowestTrack = all.Min(e => e.Width),
            NarrowestBridge = all.Where(e => e.Crossing is { Kind: CrossingKind.Bridge }).Select(e => e.Crossing!.DeckWidth).DefaultIfEmpty(float.PositiveInfinity).Min(),
            Bridges = all.Count(e => e.Crossing is { Kind: CrossingKind.Bridge }),
            Fords = all.Count(e => e.Crossing is { Kind: CrossingKind.Ford }),
        };

        CheckOnTheGround(n, route, errors);
        CheckAlong(n, route, planner, errors);
        return route;
    }

    /// <summary>How far along its first track the bus starts from its yard.</summary>
    public const float StartIntoTrack = 6f;

    /// <summary>Every point of every leg lies on the ground of the map (or on a bridge's deck).</summary>
    private static void CheckOnTheGround(int n, OffroadRoute route, LevelErrors errors)
    {
        var terrain = CountryTerrain.Instance;
        for (int k = 0; k < route.Legs.Count; k++)
            foreach (var p in route.Legs[k])
            {
                if (!terrain.Inside(p.X, p.Z)) { errors.Add(n, $"stops[{k}]", $"the drive leaves the map at ({p.X:0}, {p.Z:0})"); return; }
                if (OnBridge(p)) continue;
                float gap = terrain.HeightAt(p.X, p.Z) - p.Y;
                if (MathF.Abs(gap) > 0.3f) { errors.Add(n, $"stops[{k}]", $"the drive leaves the ground at ({p.X:0}, {p.Z:0}) by {gap:0.00} m"); return; }
            }
    }

    /// <summary>True where a point lies on a bridge's span.</summary>
    internal static bool OnBridge(Vector3 p)
    {
        foreach (var e in CountrysideMap.Instance.Edges)
        {
            if (e.Crossing is not { Kind: CrossingKind.Bridge } c) continue;
            var a = e.At(c.Start - 1f);
            var b = e.At(c.End + 1f);
            if (CountryTerrain.DistanceToSegment(new Vector2(p.X, p.Z), new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), out _) < e.HalfWidth + 0.5f) return true;
        }
        return false;
    }

    private static void CheckAlong(int n, OffroadRoute route, TrackPlanner planner, LevelErrors errors)
    {
        var l = route.Data;
        int legs = route.Legs.Count;
        bool LegOk(int leg, float at, string field)
        {
            if (leg < 1 || leg > legs) { errors.Add(n, field + ".leg", $"{leg} is not a leg of this level (1..{legs})"); return false; }
            if (!(at >= 0.05f && at <= 0.95f)) { errors.Add(n, field + ".at", $"{at} is outside 0.05..0.95"); return false; }
            return true;
        }
        // fuel: no stretch of the route longer than a tank between the start and the stations
        var refuel = new List<float> { 0f };
        float before = 0f;
        var legLength = route.Legs.Select(PathLength).ToList();
        for (int i = 0; i < l.Fuel.Count; i++)
        {
            var f = l.Fuel[i];
            if (!LegOk(f.Leg, f.At, $"fuel[{i}]")) continue;
            refuel.Add(legLength.Take(f.Leg - 1).Sum() + legLength[f.Leg - 1] * f.At);
        }
        refuel.Add(route.Length);
        refuel.Sort();
        for (int i = 1; i < refuel.Count; i++)
            if (refuel[i] - refuel[i - 1] > FuelRange)
            {
                errors.Add(n, "fuel", $"{refuel[i] - refuel[i - 1]:0} m of the route without a fuel station (at most {FuelRange:0} m)");
                break;
            }
        _ = before;
        for (int i = 0; i < l.Coins.Count; i++)
        {
            var c = l.Coins[i];
            if (!LegOk(c.Leg, c.At, $"coins[{i}]")) continue;
            if (c.Count is < 1 or > 10) errors.Add(n, $"coins[{i}].count", $"{c.Count} coins; a group has 1..10");
        }
        var terrain = CountryTerrain.Instance;
        for (int i = 0; i < l.Props.Count; i++)
        {
            var p = l.Props[i];
            string field = $"props[{i}]";
            if (!PropKinds.Contains(p.Kind)) errors.Add(n, field + ".kind", $"\"{p.Kind}\" is not one of {string.Join(", ", PropKinds)}");
            if (!LegOk(p.Leg, p.At, field)) continue;
            float half = route.HalfWidthAlong(p.Leg, p.At, planner);
            if (MathF.Abs(p.Side) < half + 4f || MathF.Abs(p.Side) > 40f) { errors.Add(n, field + ".side", $"{p.Side} m: a prop stands {half + 4f:0.0}..40 m from the track's centre"); continue; }
            var at = PropPosition(route, p);
            foreach (var r in CountrysideMap.Instance.Rivers)
                if (terrain.RiverDistanceAt(at.X, at.Z) < r.Width / 2f + 3f) { errors.Add(n, field, "stands in a river"); break; }
            if (terrain.TrackDistanceAt(at.X, at.Z) < 5f) errors.Add(n, field, "stands on a track");
        }
    }

    /// <summary>Where a prop stands: beside the leg's centre line, on the ground.</summary>
    public static Vector3 PropPosition(OffroadRoute route, PropEntry p)
    {
        var c = route.AlongLeg(p.Leg, p.At, out var f);
        var right = new Vector3(f.Z, 0f, -f.X);
        var at = c + right * p.Side;
        at.Y = CountryTerrain.Instance.HeightAt(at.X, at.Z);
        return at;
    }

    public static float PathLength(List<Vector3> pts)
    {
        float sum = 0f;
        for (int i = 1; i < pts.Count; i++) sum += Vector3.Distance(pts[i - 1], pts[i]);
        return sum;
    }

    private static float MaxGradeOf(List<Vector3> pts)
    {
        float g = 0f;
        for (int i = 1; i < pts.Count; i++)
        {
            var d = pts[i] - pts[i - 1];
            float run = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            if (run > 0.5f) g = MathF.Max(g, MathF.Abs(d.Y) / run);
        }
        return g;
    }
}
