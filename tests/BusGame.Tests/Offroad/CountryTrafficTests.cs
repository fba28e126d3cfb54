/*
 * Runs offroad levels headless and checks the traffic that TrafficSystem puts on the country
 * tracks. Each test builds a level through OffroadLevelStart and steps it at least once before
 * reading TrafficSystem.instance. One test checks numbers, kinds and height above the terrain for
 * each density; the other replays a level to compare positions, then starts it with density 0.
 */
using BusGame.Content.Countryside;
using BusGame.Traffic;
using Xunit;

namespace BusGame.Tests.Offroad;

public sealed class CountryTrafficTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EachDensityPutsAFewTractorsAndCarsOnTheTracks(int density)
    {
        using var host = OffroadLevelStart.Level(5, fixedStep: 1f / 30f, trafficDensity: density);
        host.Step(1f / 30f);
        var traffic = TrafficSystem.instance!;
        Assert.Equal(OffroadTraffic.VehicleCounts[density], traffic.Vehicles.Count);
        // lighter than the city's at the same setting
        Assert.True(traffic.Vehicles.Count < TrafficBuilder.VehicleCounts[density] / 2);
        Assert.All(traffic.Vehicles, v => Assert.True(v.Kind is TrafficKind.Tractor or TrafficKind.Car, $"{v.Kind} on a country track"));
        // A tractor is demanded only at density 3; at 1 and 2 a mix of cars alone passes.
        if (density == 3) Assert.Contains(traffic.Vehicles, v => v.Kind == TrafficKind.Tractor);

        var terrain = CountryTerrain.Instance;
        host.RunUntil(() =>
        {
            foreach (var v in traffic.Vehicles)
            {
                // on the track's own height: on the ground, or on a bridge's deck above it
                float above = v.Position.Y - terrain.HeightAt(v.Position.X, v.Position.Z);
                Assert.True(above > -0.5f, $"{v.Root.Name} {-above:0.00} m under the ground at {v.Position}");
            }
            // Returning false keeps RunUntil going for the full 60 seconds, so heights are checked
            // throughout the run.
            return false;
        }, 60f, 1f / 15f);
        Assert.Contains(traffic.Vehicles, v => v.S > 0f || v.Turn != null);
    }

    [Fact]
    public void TheSameLevelPlaysTheSameTrafficAndTrafficOffHasNone()
    {
        List<System.Numerics.Vector3> Run()
        {
            using var host = OffroadLevelStart.Level(3, fixedStep: 1f / 30f, trafficDensity: 2);
            host.RunFor(90f, 1f / 15f);
            return TrafficSystem.instance!.Vehicles.Select(v => v.Position).ToList();
        }
        var first = Run();
        Assert.NotEmpty(first);
        // The lists are compared in order and without tolerance, so a change in spawn order or in
        // a single coordinate fails here.
        Assert.Equal(first, Run());

        using var off = OffroadLevelStart.Level(3, trafficDensity: 0);
        off.Step(1f / 30f);
        Assert.Null(TrafficSystem.instance);
        Assert.Null(off.FindObjectOfType<TrafficSystem>());
    }
}
