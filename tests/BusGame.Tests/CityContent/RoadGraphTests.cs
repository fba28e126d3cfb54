/*
 * Checks route finding on the real city map: which lane a path keeps to, how it leaves and
 * arrives, and which roads a layout opens. The tests share one CityMap and its RoadGraph, and pass
 * a CityLayout to say which parts of the map count. Paths are lists of points on the ground, with
 * X and Z as the plane, and the headings at either end may be left out. The last test builds the
 * minimap's segments from the same graph and filters them by layout.
 */
using System.Numerics;
using BusGame.Content.City;
using Xunit;

namespace BusGame.Tests.CityContent;

public class RoadGraphTests
{
    private static readonly CityMap Map = CityMap.Instance;
    private static RoadGraph Roads => Map.Roads;

    [Fact]
    public void Path_keeps_to_the_right_hand_lane_with_points_a_few_metres_apart()
    {
        // eastbound along z = 0, from x = -60 to x = 60: the right-hand lane is at z = -2.25
        var path = Roads.Path(new Vector3(-60, 0, -2), new Vector3(60, 0, -2), CityLayout.CityOnly, Vector3.UnitX, Vector3.UnitX);
        // The drive is 120 m long, so more than 30 points means steps of 4 m or less on average.
        Assert.True(path.Count > 30);
        // The ends are given at z = -2, a little off the lane, yet each point must lie on the lane
        // itself, to two decimals.
        Assert.All(path, p => Assert.Equal(-RoadGraph.LaneOffset, p.Z, 2));
        Assert.True(path[0].X < path[^1].X);
        // The lower bound rules out doubled points, which would give a follower no direction; the
        // extra 0.01 leaves room for rounding.
        for (int i = 1; i < path.Count; i++) Assert.InRange(Vector3.Distance(path[i - 1], path[i]), 0.05f, RoadGraph.PathSpacing + 0.01f);
        // westbound the other lane
        var back = Roads.Path(new Vector3(60, 0, 2), new Vector3(-60, 0, 2), CityLayout.CityOnly, -Vector3.UnitX, -Vector3.UnitX);
        // Facing the other way, the right-hand side is at positive z, so the sign of the offset
        // turns round.
        Assert.All(back, p => Assert.Equal(RoadGraph.LaneOffset, p.Z, 2));
    }

    [Fact]
    public void A_path_written_into_a_list_is_the_same_drive_whatever_was_searched_before()
    {
        var site = Map.StopSites.First(s => s.Name == "Central Station");
        var from = site.Pose.Position + site.Heading * 20f;
        // These two come from the overload that returns its own list and serve as the reference
        // for the reused list.
        var roundTheBlock = Roads.Path(from, site.Pose.Position, CityLayout.CityOnly, site.Heading, site.Heading);
        var straight = Roads.Path(new Vector3(-60, 0, -2), new Vector3(60, 0, -2), CityLayout.CityOnly, Vector3.UnitX, Vector3.UnitX);
        // one list reused for both, as the route guide does, with searches of other lengths in between
        var into = new List<Vector3> { Vector3.One };
        // The list already holds a point, so equality also proves that old content is cleared and
        // not added to.
        Roads.Path(new Vector3(-60, 0, -2), new Vector3(60, 0, -2), CityLayout.CityOnly, Vector3.UnitX, Vector3.UnitX, into);
        Assert.Equal(straight, into);
        Roads.Path(from, site.Pose.Position, CityLayout.CityOnly, site.Heading, site.Heading, into);
        Assert.Equal(roundTheBlock, into);
        // an unreachable target leaves the list empty
        Roads.Path(Vector3.Zero, new Vector3(5000f, 0f, 5000f), CityLayout.CityOnly, null, null, into);
        Assert.Empty(into);
    }

    [Fact]
    public void Path_starts_the_way_the_bus_faces_and_arrives_the_way_the_bay_faces()
    {
        var site = Map.StopSites.First(s => s.Name == "Central Station");
        // start just past the stop, facing on: the bus cannot turn back on the street, it goes round the block
        var from = site.Pose.Position + site.Heading * 20f;
        var path = Roads.Path(from, site.Pose.Position, CityLayout.CityOnly, site.Heading, site.Heading);
        Assert.NotEmpty(path);
        // Compares the first few points with the heading; the Min keeps the index valid on a path
        // of fewer than four points.
        Assert.True(Vector3.Dot(path[Math.Min(3, path.Count - 1)] - path[0], site.Heading) > 0);
        // Turning back would take about 20 m, so more than 200 m shows that the path really goes
        // round.
        Assert.True(RoadGraph.PathLength(path) > 200f);
        // Direction of the last two steps together. A dot product above 0.9 allows about 26
        // degrees off the bay's heading.
        var end = path[^1] - path[^3];
        Assert.True(Vector3.Dot(Vector3.Normalize(end), site.Heading) > 0.9f);
        Assert.True(Vector3.Distance(path[^1], site.Pose.Position) < 1f);
    }

    /// <summary>
    /// The last row is false for another reason than a closed entrance: Env1Alone holds the
    /// district but not the city, so the city end is missing.
    /// </summary>
    [Theory]
    [InlineData(CityLayout.CityWithEnv1, CityPart.Env1, true)]
    [InlineData(CityLayout.CityWithEnv2, CityPart.Env1, false)]
    [InlineData(CityLayout.CityOnly, CityPart.Env1, false)]
    [InlineData(CityLayout.CityWithEnv2, CityPart.Env2, true)]
    [InlineData(CityLayout.CityWithEnv3, CityPart.Env3, true)]
    [InlineData(CityLayout.CityOnly, CityPart.Env3, false)]
    [InlineData(CityLayout.Env1Alone, CityPart.Env1, false)]
    public void District_is_reached_from_the_city_only_through_an_open_entrance(CityLayout layout, CityPart district, bool reachable)
    {
        var city = Map.StopSites.First(s => s.Name == "Central Station").Pose.Position;
        var far = Map.StopSites.First(s => s.District == district).Pose.Position;
        Assert.Equal(reachable, Roads.IsReachable(city, far, layout));
        // Asked in both directions, because an entrance joined up one way only would pass the
        // first check.
        Assert.Equal(reachable, Roads.IsReachable(far, city, layout));
        // Path is compared only where the layout includes the city, since the drive starts there.
        if (CityLayouts.HasPart(layout, CityPart.City)) Assert.Equal(reachable, Roads.Path(city, far, layout).Count > 0);
    }

    [Fact]
    public void Within_a_district_alone_every_stop_reaches_every_other()
    {
        foreach (var (layout, part) in new[] { (CityLayout.Env1Alone, CityPart.Env1), (CityLayout.Env2Alone, CityPart.Env2), (CityLayout.Env3Alone, CityPart.Env3) })
        {
            var sites = Map.StopSites.Where(s => s.District == part).ToList();
            // The nested loops give each pair in both orders, and the headings demand leaving and
            // arriving the right way round, not merely a connection.
            foreach (var a in sites)
                foreach (var b in sites)
                    if (a != b) Assert.True(Roads.IsReachable(a.Pose.Position, b.Pose.Position, layout, a.Heading, b.Heading), $"{a.Name} -> {b.Name}");
        }
    }

    [Fact]
    public void Nearest_node_and_road_tests_respect_the_layout()
    {
        var inDistrict = Map.District(CityPart.Env1).ToWorld(130f, 0f);
        Assert.Equal(CityPart.Env1, Roads.NearestNode(inDistrict).Part);
        // The same point with the district hidden: the answer is not empty but the nearest node
        // among the parts that are shown.
        Assert.Equal(CityPart.City, Roads.NearestNode(inDistrict, CityLayout.CityOnly).Part);
        Assert.True(Roads.IsOnRoad(inDistrict, CityLayout.CityWithEnv1));
        Assert.False(Roads.IsOnRoad(inDistrict, CityLayout.CityOnly));
        Assert.False(Roads.IsOnRoad(new Vector3(40, 0, 40)));
        Assert.Empty(Roads.Path(Vector3.Zero, inDistrict, CityLayout.CityOnly));
    }

    [Fact]
    public void Minimap_shapes_follow_the_layout()
    {
        var shapes = new MinimapShapes(Roads);
        // One segment for each street of the graph, before any layout is applied.
        Assert.Equal(Roads.Streets.Count, shapes.Segments.Count);
        var cityOnly = shapes.ForLayout(CityLayout.CityOnly);
        Assert.All(cityOnly, s => Assert.Equal(CityPart.City, s.Part));
        // No entrance is open in CityOnly, so only gate number 0 may appear, while CityWithEnv2
        // must bring in gate 2.
        Assert.DoesNotContain(cityOnly, s => s.Gate != 0);
        Assert.Contains(shapes.ForLayout(CityLayout.CityWithEnv2), s => s.Gate == 2);
        var (min, max) = shapes.Bounds();
        Assert.True(max.X - min.X > 600f && max.Z - min.Z > 500f);
    }
}
