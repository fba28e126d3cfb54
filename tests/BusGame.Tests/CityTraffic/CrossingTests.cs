using System.Numerics;
using BusGame.Content.City;
using BusGame.Traffic;
using Xunit;

namespace BusGame.Tests.CityTraffic;

public sealed class CrossingTests
{
    private static (CrossingSet Set, PedestrianCrossing Crossing) ACityCrossing()
    {
        var network = new TrafficNetwork(CityMap.Instance.Roads, CityLayout.CityOnly, TrafficBuilder.IsMainJunction);
        var set = new CrossingSet(network, CityLayout.CityOnly);
        // the south arm of the junction at the city's centre
        var c = set.All.Single(c => Vector3.Distance(c.Centre, new Vector3(0f, 0f, -StreetCrossings.Back)) < 0.1f);
        return (set, c);
    }

    /// <summary>A drive along the northbound lane towards the centre, points 3 m apart, from 40 m short of the crossing.</summary>
    private static List<Vector3> Northbound(float x)
    {
        var way = new List<Vector3>();
        for (float z = -StreetCrossings.Back - 40f; z < 30f; z += 3f) way.Add(new Vector3(x, 0f, z));
        return way;
    }

    [Fact]
    public void AWayOverAnOccupiedCrossingStopsShortOfItAndAnEmptyOneDoesNot()
    {
        var (set, c) = ACityCrossing();
        var way = Northbound(RoadGraph.LaneOffset);
        var bus = way[0];
        const float half = 6f, width = 1.25f;
        Assert.Equal(float.MaxValue, set.GapAlong(way, 0, bus, Vector3.UnitZ, half, width, 45f));

        c.Walkers = 1;
        float gap = set.GapAlong(way, 0, bus, Vector3.UnitZ, half, width, 45f);
        // the front stops before the band, with the margin round it, and not far short of it
        float toBand = 40f - StreetCrossings.Width / 2f - half;
        Assert.InRange(gap, toBand - width - 1f, toBand);

        // a way that passes the crossing by, on the street beside it, is not held up
        Assert.Equal(float.MaxValue, set.GapAlong(Northbound(30f), 0, bus with { X = 30f }, Vector3.UnitZ, half, width, 45f));
        // and a crossing behind the front is the bus's own: it goes on over it
        var past = new Vector3(RoadGraph.LaneOffset, 0f, c.Centre.Z + 1f);
        int from = way.FindIndex(p => p.Z > past.Z);
        Assert.Equal(float.MaxValue, set.GapAlong(way, from, past, Vector3.UnitZ, half, width, 45f));
    }

    [Theory]
    [InlineData(1, 0, false, true)]
    [InlineData(0, 1, false, true)]
    [InlineData(0, 1, true, false)]
    [InlineData(0, 0, false, false)]
    public void DriversWaitForPeopleOnAZebraAndForThoseAtItsKerbUntilTheyHaveWaitedTooLong(int walkers, int waiting, bool driverWaitedLong, bool holds)
    {
        var (set, _) = ACityCrossing();
        // a zebra: a crossing of a junction without lights
        var zebra = set.All.First(c => c.Signal == null);
        zebra.Walkers = walkers;
        zebra.Waiting = waiting;
        const double now = 100.0;
        if (driverWaitedLong)
            for (double t = now - PedestrianCrossing.DriverPatience - 1.0; t < now; t += 0.1) zebra.NoteDriverWaiting(t);
        Assert.Equal(holds, CrossingSet.Holds(zebra, now));
    }
}
