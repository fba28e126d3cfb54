/*
 * Checks the villagers of an offroad level, found as one Walkers component in the running scene.
 * With traffic on, they must exist, stay clear of the tracks, stay at ground height and move; with
 * density 0 the component must be absent.
 */
using BusGame.Content.Countryside;
using BusGame.Traffic;
using Xunit;

namespace BusGame.Tests.Offroad;

public sealed class VillageWalkerTests
{
    [Fact]
    public void VillagersWalkAboutTheirVillagesAndKeepOffTheTracks()
    {
        using var host = OffroadLevelStart.Level(1, fixedStep: 1f / 30f, trafficDensity: 2);
        var walkers = host.FindObjectOfType<Walkers>();
        Assert.NotNull(walkers);
        Assert.True(walkers.Count > 0);
        var terrain = CountryTerrain.Instance;
        // ToList keeps a copy of the starting positions, which are paired by index with the final
        // ones after the minute of walking.
        var start = walkers.Positions.ToList();
        for (int second = 0; second < 60; second++)
        {
            host.RunFor(1f, 1f / 15f);
            foreach (var p in walkers.Positions)
            {
                // The limit is one metre less than TrackClearance, which leaves walkers a little
                // slack at the edge.
                Assert.True(terrain.TrackDistanceAt(p.X, p.Z) > Walkers.TrackClearance - 1f, $"a villager on a track at {p}");
                // on the ground, not in the air or under it
                Assert.InRange(p.Y - terrain.HeightAt(p.X, p.Z), -0.5f, 0.5f);
            }
        }
        // and they do walk
        Assert.Contains(walkers.Positions.Zip(start), x => System.Numerics.Vector3.Distance(x.First, x.Second) > 2f);
    }

    [Fact]
    public void TrafficOffLeavesTheVillagesEmpty()
    {
        using var host = OffroadLevelStart.Level(1, trafficDensity: 0);
        Assert.Null(host.FindObjectOfType<Walkers>());
    }
}
