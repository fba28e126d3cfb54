using System.Numerics;

namespace BusGame.Content.City;

/// <summary>The 20 city levels (entry n − 1 is level n): routes that grow longer and reach further out.</summary>
public static class CityLevels
{
    public const int Count = 20;

    /// <summary>Passengers already seated when a level starts, by level (1..20).</summary>
    private static readonly int[] Seated = [0, 7, 5, 0, 5, 0, 4, 0, 0, 5, 3, 5, 0, 0, 0, 5, 15, 7, 0, 0];

    // route per level: site name and passengers, "+" waiting to board, "-" leaving the bus
    private static readonly string[][] Routes =
    [
        ["+4 Central Station", "-4 Hospital"],
        ["-3 Market Square", "+4 Museum", "-8 Botanic Garden"],
        ["+3 Library", "-5 Dock Gate", "-3 Container Yard"],
        ["+5 Post Office", "+3 Southgate", "-4 Crane Quay", "-4 Warehouse Row"],
        ["-2 Town Hall", "+4 High School", "-3 Village Green", "-4 Church Lane"],
        ["+4 Westgate", "+4 Cathedral", "-3 Hilltop Inn", "+2 Old Farm", "-7 West End"],
        ["+3 Marina", "-2 Lighthouse", "+2 Promenade", "-7 Seaview Terrace"],
        ["+3 Bank Street", "+4 Theatre", "-2 Stadium", "+3 Eastgate", "-4 Fish Market", "-4 Boathouse"],
        ["+5 Central Station", "+4 Market Square", "-3 North Park", "+3 Museum", "-5 West End", "-4 Cathedral"],
        ["-3 Library", "+5 South Market", "+3 Dock Gate", "-4 Ferry Terminal", "+2 Steelworks", "-8 Tram Depot"],
        ["+4 Dock Gate", "-3 Container Yard", "+3 Crane Quay", "-2 Warehouse Row", "-5 Ferry Terminal"],
        ["+4 Town Hall", "-4 Post Office", "+3 Southgate", "+2 Steelworks", "-5 Crane Quay", "-5 Old Mill"],
        ["+5 Theatre", "+3 Opera House", "-4 Botanic Garden", "+4 Westgate", "-3 Orchard", "+2 Mill Pond", "-7 High School"],
        ["+4 Village Green", "+3 Church Lane", "-3 Hilltop Inn", "+4 Old Farm", "-4 Orchard", "-4 Mill Pond"],
        ["+4 Clock Tower", "+4 Stadium", "-2 Hospital", "+3 Town Hall", "-5 Village Green", "+2 Church Lane", "-6 Cathedral"],
        ["-1 Sports Centre", "+4 Tram Depot", "+3 South Market", "-5 Cathedral", "+3 West End", "-4 North Park", "-5 Clock Tower"],
        ["-3 Eastgate", "+2 Marina", "-4 Lighthouse", "+3 Boathouse", "-4 Stadium", "-4 Opera House"],
        ["+3 Market Square", "-4 Museum", "+3 Westgate", "-3 Hilltop Inn", "+2 Mill Pond", "-4 Old Farm", "-4 Library"],
        ["+4 North Park", "+3 Botanic Garden", "-3 Town Hall", "+4 Southgate", "-4 Container Yard", "+3 Ferry Terminal", "-3 Steelworks", "-4 Central Station"],
        ["+5 West End", "+4 Museum", "-3 Clock Tower", "+3 Stadium", "-4 Fish Market", "+3 Seaview Terrace", "-4 Promenade", "-4 Hospital"],
    ];

    private static readonly CityLevelData[] Levels = Build();

    public static IReadOnlyList<CityLevelData> All => Levels;

    /// <summary>The data of level 1..20, or null for any other number.</summary>
    public static CityLevelData? ForLevel(int level) => level >= 1 && level <= Count ? Levels[level - 1] : null;

    /// <summary>Base cash reward of a level (paid with up to 999 more at random).</summary>
    public static int BaseReward(int level) => 1000 + 250 * (level - 1);

    /// <summary>The base rewards by level index, as the level manager's reward table.</summary>
    public static int[] LevelCompleteRewardint() => Enumerable.Range(1, Count).Select(BaseReward).ToArray();

    /// <summary>Passengers seated at the start of a level; 0 outside 1..20.</summary>
    public static int SeatedAtStart(int level) => level >= 1 && level <= Count ? Seated[level - 1] : 0;

    private static CityLevelData[] Build()
    {
        var map = CityMap.Instance;
        var result = new CityLevelData[Count];
        for (int level = 1; level <= Count; level++)
        {
            var layout = CityLayouts.ForLevel(level)!.Value;
            var stops = Routes[level - 1].Select(ParseStop).ToList();
            var start = StartBefore(map, stops[0].Site, layout, level >= 10 ? 2 : 1);
            var coins = CoinsAlong(map, start, stops, layout);
            var fuel = map.FuelSites.Where(f => CityLayouts.HasPart(layout, f.District)).Select(f => f.Id).ToList();
            result[level - 1] = new CityLevelData(level, layout, start, Describe(level, stops), stops, Seated[level - 1], BaseReward(level), coins, fuel);
        }
        return result;
    }

    internal static CityLevelStop ParseStop(string text)
    {
        var kind = text[0] == '+' ? StopKind.Pickup : StopKind.Dropoff;
        int space = text.IndexOf(' ');
        int count = int.Parse(text.AsSpan(1, space - 1), System.Globalization.CultureInfo.InvariantCulture);
        return new CityLevelStop(SiteId(text[(space + 1)..]), kind, count);
    }

    internal static int SiteId(string name)
    {
        foreach (var s in CityMap.Instance.StopSites)
            if (s.Name == name) return s.Id;
        throw new InvalidOperationException($"no stop named {name}");
    }

    /// <summary>A start on the lane that leads, straight on where it can, into the first stop's street.</summary>
    internal static WorldPose StartBefore(CityMap map, StopSite site, CityLayout layout, int streetsBack)
    {
        var roads = map.Roads;
        var lane = roads.Lanes[site.Street * 2 + (site.Forward ? 0 : 1)];
        for (int k = 0; k < streetsBack; k++)
        {
            RoadLane? best = null;
            float bestDot = -2f;
            foreach (var l in roads.Lanes)
            {
                if (l.To != lane.From || l.Street == lane.Street || !roads.IsUsable(l.Street, layout)) continue;
                float dot = System.Numerics.Vector3.Dot(l.Direction, lane.Direction);
                if (dot > bestDot)
                {
                    bestDot = dot;
                    best = l;
                }
            }
            if (best == null) break;
            lane = best;
        }
        float t = 0.3f;
        var p = System.Numerics.Vector3.Lerp(lane.Start, lane.End, t);
        return new WorldPose(p, RoadGraph.DirectionToYaw(lane.Direction));
    }

    /// <summary>A few coin groups on the way between the stops, five coins a few metres apart each.</summary>
    internal static List<CoinGroupData> CoinsAlong(CityMap map, WorldPose start, IReadOnlyList<CityLevelStop> stops, CityLayout layout)
    {
        var groups = new List<CoinGroupData>();
        var from = start;
        for (int i = 0; i < stops.Count && groups.Count < 3; i++)
        {
            var site = stops[i].Site;
            var path = map.Roads.Path(from.Position, site.Pose.Position, layout, from.Forward, site.Heading);
            from = site.Pose;
            if (RoadGraph.PathLength(path) < 80f) continue;
            groups.Add(CoinRow(path, 0.45f));
        }
        return groups;
    }

    internal static CoinGroupData CoinRow(List<Vector3> path, float at)
    {
        int startIndex = (int)(path.Count * at);
        var coins = new List<Vector3>();
        for (int k = 0; k < 5 && startIndex + 2 * k < path.Count; k++)
            coins.Add(path[startIndex + 2 * k] + new Vector3(0, 1.2f, 0));
        return new CoinGroupData(coins);
    }

    private static string Describe(int level, IReadOnlyList<CityLevelStop> stops)
    {
        var text = new System.Text.StringBuilder();
        int seated = Seated[level - 1];
        if (seated == 15) text.Append("Your bus is full: 15 passengers are on board. ");
        else if (seated > 0) text.Append(seated).Append(" passengers are already on board. ");
        var first = stops[0];
        string verb = first.Kind == StopKind.Pickup ? "pick up" : "drop off";
        text.Append("Drive to ").Append(first.Site.Name).Append(" and ").Append(verb).Append(' ')
            .Append(first.Passengers).Append(first.Passengers == 1 ? " passenger." : " passengers.");
        int more = stops.Count - 1;
        if (more == 1) text.Append(" Then take them on to ").Append(stops[^1].Site.Name).Append('.');
        else if (more > 1) text.Append(' ').Append(more).Append(" more stops follow, ending at ").Append(stops[^1].Site.Name).Append('.');
        var district = stops.Select(s => s.Site.District).FirstOrDefault(d => d != CityPart.City);
        bool alone = stops.All(s => s.Site.District == district);
        if (district != CityPart.City)
            text.Append(alone ? " The whole route is in " : " The route goes out to ").Append(CityMap.Instance.District(district).Title).Append('.');
        text.Append(" Follow the arrow to each stop.");
        return text.ToString();
    }
}
