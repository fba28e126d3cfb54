using System.Numerics;
using BusGame.Content.City;
using Xunit;

namespace BusGame.Tests.CityContent;

/// <summary>
/// A careful driver finishes a city level on one tank, or passes a working filling station before the tank runs
/// dry: no stretch of a route, along the roads, is longer than a tank carries.
/// </summary>
public class FuelRangeTests
{
    private static readonly RoadGraph Roads = CityMap.Instance.Roads;

    /// <summary>
    /// A careful driver's average while the tank burns, corners, traffic and pulling away included (the autopilot,
    /// cruising at 34 km/h, makes about 7 m/s of burning time on every route).
    /// </summary>
    private const float CarefulKmh = 25f;

    /// <summary>How far a full tank carries that driver: 200 s of burning at the careful average.</summary>
    private static float TankRange => 1f / GameManager.FuelPerSecond * CarefulKmh / 3.6f;

    /// <summary>A station this close to the route is in sight of it: on the same street, or just round the corner.</summary>
    private const float StationInSight = 50f;

    /// <summary>The level's drive along the roads: from the start through every stop in order.</summary>
    internal static List<Vector3> RouteDrive(CityLevelData level)
    {
        var drive = new List<Vector3>();
        var from = level.Start;
        foreach (var stop in level.Stops)
        {
            drive.AddRange(Roads.Path(from.Position, stop.Site.Pose.Position, level.Layout, from.Forward, stop.Site.Heading));
            from = stop.Site.Pose;
        }
        return drive;
    }

    /// <summary>The longest distance driven along <paramref name="drive"/> without coming in sight of one of the stations.</summary>
    internal static float LongestStretchWithoutFuel(IReadOnlyList<Vector3> drive, IEnumerable<FuelSite> stations)
    {
        var approaches = stations.Select(f => f.Approach.Position).ToList();
        float run = 0f, longest = 0f;
        for (int i = 1; i < drive.Count; i++)
        {
            run += Vector3.Distance(drive[i - 1], drive[i]);
            if (approaches.Any(a => Vector3.Distance(drive[i], a) < StationInSight))
            {
                longest = MathF.Max(longest, run);
                run = 0f;
            }
        }
        return MathF.Max(longest, run);
    }

    [Theory]
    [MemberData(nameof(CityLevelsTests.Levels), MemberType = typeof(CityLevelsTests))]
    public void No_stretch_of_a_route_is_longer_than_a_tank_carries(int level)
    {
        var data = CityLevels.ForLevel(level)!;
        var drive = RouteDrive(data);
        Assert.True(drive.Count > 1, $"level {level} has no drive");
        float stretch = LongestStretchWithoutFuel(drive, data.FuelSites);
        Assert.True(stretch <= TankRange,
            $"level {level}: {stretch:0} m of its {RoadGraph.PathLength(drive):0} m route pass no working station, but a tank carries a careful driver {TankRange:0} m");
    }

    [Fact]
    public void A_long_route_without_its_stations_is_caught()
    {
        // the longest city route with its stations switched off runs dry, so the check above has teeth
        var longest = CityLevels.All.MaxBy(l => RoadGraph.PathLength(RouteDrive(l)))!;
        var drive = RouteDrive(longest);
        Assert.True(LongestStretchWithoutFuel(drive, []) > TankRange);
        Assert.True(LongestStretchWithoutFuel(drive, longest.FuelSites) < LongestStretchWithoutFuel(drive, []));
    }
}
