/*
 * Checks the hand-made data of the city levels and the free tour against the road graph and the
 * limits of the bus. Most theories run once per level through Levels, fetch the level with
 * ForLevel and test its stops, coins, fuel sites and layout. Fixed tables pin the seats taken at
 * the start and the layout of chosen levels. No scene is built: the tests work on data and on the
 * shared CityMap instance.
 */
using System.Numerics;
using BusGame.Content.City;
using Xunit;

namespace BusGame.Tests.CityContent;

public class CityLevelsTests
{
    /// <summary>
    /// One graph serves all layouts; queries take the level's layout so that roads in hidden parts
    /// do not count.
    /// </summary>
    private static readonly RoadGraph Roads = CityMap.Instance.Roads;

    /// <summary>
    /// Levels are numbered from 1, so the loop includes Count itself. A level added to CityLevels
    /// is picked up by the theories without a change here.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int l = 1; l <= CityLevels.Count; l++) data.Add(l);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Route_keeps_the_passenger_limits(int level)
    {
        var data = CityLevels.ForLevel(level)!;
        Assert.Equal(level, data.Level);
        Assert.NotEmpty(data.Stops);
        Assert.Equal(data.Stops.Count, data.TotalStop);
        // The route has to end by letting people off, so a last pickup would fail here.
        Assert.Equal(StopKind.Dropoff, data.Stops[^1].Kind);

        // pools of 15 waiting and 15 leaving figures; each stop has someone to move
        Assert.InRange(data.Pickups.Sum(s => s.Passengers), 0, 15);
        // The lower bound is 1 here and 0 for pickups, because a level may live entirely on
        // passengers seated at the start.
        Assert.InRange(data.Dropoffs.Sum(s => s.Passengers), 1, 15);
        foreach (var stop in data.Stops)
        {
            Assert.True(stop.Passengers >= 1, $"stop {stop.Site.Name} moves nobody");
            if (stop.Kind == StopKind.Pickup)
            {
                Assert.True(stop.Passengers <= stop.Site.StandingSpots.Count, $"{stop.Site.Name} has too few standing spots");
                // A pickup has one chosen spot per waiting passenger, taken from a site that must
                // offer at least that many; a drop-off has none.
                Assert.Equal(stop.Passengers, stop.Spots.Count);
            }
            else
            {
                Assert.Empty(stop.Spots);
            }
        }

        // seats: never more than 15 occupied, never more leaving than seated
        int seated = data.SeatedAtStart;
        Assert.InRange(seated, 0, 15);
        foreach (var stop in data.Stops)
        {
            if (stop.Kind == StopKind.Pickup) seated += stop.Passengers;
            else
            {
                Assert.True(stop.Passengers <= seated, $"level {level}: {stop.Passengers} leave at {stop.Site.Name} with {seated} seated");
                seated -= stop.Passengers;
            }
            Assert.InRange(seated, 0, 15);
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_stop_is_reachable_by_road_in_the_levels_layout(int level)
    {
        var data = CityLevels.ForLevel(level)!;
        Assert.True(Roads.IsOnRoad(data.Start.Position, data.Layout), "start is not on a road of the layout");
        // Each leg begins at the previous stop's pose, including its heading, so a stop that could
        // only be reached by turning round on the spot is caught.
        var from = data.Start;
        CityLevelStop? previous = null;
        foreach (var stop in data.Stops)
        {
            var site = stop.Site;
            Assert.True(CityLayouts.HasPart(data.Layout, site.District), $"{site.Name} lies in a part the level hides");
            // No stop may repeat the one just before it. On the first pass previous is null and
            // the check passes.
            Assert.NotEqual(previous?.SiteId, stop.SiteId);
            // Both headings are given: the bus must leave the way it faces and arrive facing the
            // way the stop does.
            Assert.True(Roads.IsReachable(from.Position, site.Pose.Position, data.Layout, from.Forward, site.Heading),
                $"level {level}: {site.Name} cannot be reached");
            var path = Roads.Path(from.Position, site.Pose.Position, data.Layout, from.Forward, site.Heading);
            // At least two points, so a leg cannot shrink to standing still.
            Assert.True(path.Count > 1);
            Assert.All(path, p => Assert.True(Roads.IsOnRoad(p, data.Layout), $"path point {p} is off the road"));
            from = site.Pose;
            previous = stop;
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Coins_and_fuel_stations_belong_to_the_levels_parts(int level)
    {
        var data = CityLevels.ForLevel(level)!;
        Assert.NotEmpty(data.CoinGroups);
        foreach (var group in data.CoinGroups)
        {
            Assert.NotEmpty(group.Coins);
            // Tested against the level's own layout, since a coin on a road of a hidden part could
            // not be collected.
            Assert.All(group.Coins, c => Assert.True(Roads.IsOnRoad(c, data.Layout), $"coin at {c} is off the level's roads"));
        }
        Assert.NotEmpty(data.FuelSiteIds);
        Assert.All(data.FuelSites, f => Assert.True(CityLayouts.HasPart(data.Layout, f.District)));
        Assert.False(string.IsNullOrWhiteSpace(data.Instruction));
        // The instruction has to name the first stop, so renaming a site means changing the text
        // too.
        Assert.Contains(data.Stops[0].Site.Name, data.Instruction);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 7)]
    [InlineData(3, 5)]
    [InlineData(5, 5)]
    [InlineData(7, 4)]
    [InlineData(10, 5)]
    [InlineData(11, 3)]
    [InlineData(12, 5)]
    [InlineData(16, 5)]
    [InlineData(17, 15)]
    [InlineData(18, 7)]
    [InlineData(20, 0)]
    [InlineData(0, 0)]
    public void Passengers_seated_at_the_start(int level, int seated)
    {
        // ForLevel gives null for level 0, which the fallback turns into 0 seated. For level 20
        // the expected 0 is the level's own value.
        Assert.Equal(seated, CityLevels.ForLevel(level)?.SeatedAtStart ?? 0);
    }

    [Fact]
    public void Levels_grow_in_reward_and_length()
    {
        var all = CityLevels.All;
        // today's economy: 1000 for the first level and 250 more for each one after it
        Assert.Equal(all.Select((_, i) => 1000 + 250 * i), all.Select(l => l.BaseReward));
        // Compares the average stop count of the first five levels with that of the levels from 16
        // on, so a single short late level is allowed.
        Assert.True(all.Take(5).Average(l => l.TotalStop) < all.Skip(15).Average(l => l.TotalStop));
        // Numbers just outside the range, 0 and Count + 1, give null and do not throw.
        Assert.Null(CityLevels.ForLevel(0));
        Assert.Null(CityLevels.ForLevel(all.Count + 1));
    }

    /// <summary>
    /// Samples all seven layouts, with CityWithEnv1 at both the first and the last level.
    /// </summary>
    [Theory]
    [InlineData(1, CityLayout.CityWithEnv1)]
    [InlineData(7, CityLayout.Env1Alone)]
    [InlineData(9, CityLayout.CityOnly)]
    [InlineData(11, CityLayout.Env2Alone)]
    [InlineData(14, CityLayout.Env3Alone)]
    [InlineData(18, CityLayout.CityWithEnv3)]
    [InlineData(19, CityLayout.CityWithEnv2)]
    [InlineData(20, CityLayout.CityWithEnv1)]
    public void Level_data_uses_the_world_set_up_of_its_number(int level, CityLayout layout)
    {
        Assert.Equal(layout, CityLevels.ForLevel(level)!.Layout);
    }

    [Fact]
    public void Tour_has_twenty_distinct_starts_on_city_roads_and_coins_spread_over_the_city()
    {
        var starts = CityTourData.StartPoints;
        Assert.Equal(20, starts.Count);
        Assert.All(starts, s => Assert.True(Roads.IsOnRoad(s.Position, CityLayout.CityOnly), $"tour start {s} is off the city's roads"));
        // Compares each pair once; starts must be more than 20 units apart, not merely unequal.
        for (int i = 0; i < starts.Count; i++)
            for (int j = i + 1; j < starts.Count; j++)
                Assert.True(Vector3.Distance(starts[i].Position, starts[j].Position) > 20f, $"tour starts {i} and {j} coincide");
        // each start faces along its lane
        Assert.All(starts, s => Assert.True(Roads.IsReachable(s.Position, Vector3.Zero, CityLayout.CityOnly, s.Forward, null)));

        var coins = CityTourData.CoinGroups.SelectMany(g => g.Coins).ToList();
        Assert.All(coins, c => Assert.True(Roads.IsOnRoad(c, CityLayout.CityOnly)));
        // every quarter of the city has coins
        Assert.Contains(coins, c => c.X < 0 && c.Z < 0);
        // The comparisons are strict, so a coin lying exactly on an axis counts for no quarter.
        Assert.Contains(coins, c => c.X < 0 && c.Z > 0);
        Assert.Contains(coins, c => c.X > 0 && c.Z < 0);
        Assert.Contains(coins, c => c.X > 0 && c.Z > 0);
    }
}
