using BusGame.Content.City;
using BusGame.Traffic;
using Xunit;

namespace BusGame.Tests.CityTraffic;

public sealed class TrafficSignalTests
{
    public static TheoryData<CityLayout> Layouts() => new(Enum.GetValues<CityLayout>());

    [Theory]
    [MemberData(nameof(Layouts))]
    public void CrossingDirectionsAreNeverGreenAtOnce(CityLayout layout)
    {
        var network = new TrafficNetwork(CityMap.Instance.Roads, layout, TrafficBuilder.IsMainJunction);
        var signals = network.Junctions.Values.Where(j => j.Signal != null).Select(j => j.Signal!).ToList();
        if (layout != CityLayout.Env1Alone && layout != CityLayout.Env2Alone && layout != CityLayout.Env3Alone) Assert.NotEmpty(signals);
        foreach (var signal in signals)
        {
            var greenSeen = new bool[2];
            // a whole cycle and a bit, from a time far into a long session too
            foreach (double start in new[] { 0.0, 86400.0 })
            {
                for (double t = start; t < start + TrafficSignal.Cycle + 1; t += 0.05)
                {
                    var a = signal.AspectFor(0, t);
                    var b = signal.AspectFor(1, t);
                    // one axis may show green or amber; the other is red then
                    Assert.True(a == SignalAspect.Red || b == SignalAspect.Red, $"signal at {signal.Position} at {t:0.00}: {a} and {b}");
                    if (a == SignalAspect.Green) greenSeen[0] = true;
                    if (b == SignalAspect.Green) greenSeen[1] = true;
                }
            }
            Assert.True(greenSeen[0] && greenSeen[1], $"signal at {signal.Position} never lets one of its streets go");
        }
    }

    [Fact]
    public void TheWalkersStageComesOnlyWhenAskedForStopsEveryStreetAndLeavesTheNextCycleToTraffic()
    {
        var signal = new TrafficSignal(System.Numerics.Vector3.Zero, 0);
        const double step = 0.05;
        bool walkSeen = false;
        double firstWalk = -1, lastStage = -1;
        int stages = 0;
        bool inStage = false;
        // someone waits all along: the stage comes every other cycle, never twice running
        for (double t = 0; t < 4 * TrafficSignal.CycleWithWalkers; t += step)
        {
            signal.Advance(t, walkersWaiting: true);
            bool stage = signal.WalkersTimeLeft(t) > 0f;
            if (stage)
            {
                Assert.Equal(SignalAspect.Red, signal.AspectFor(0, t));
                Assert.Equal(SignalAspect.Red, signal.AspectFor(1, t));
                if (signal.WalkShown(t))
                {
                    walkSeen = true;
                    if (firstWalk < 0) firstWalk = t;
                }
                lastStage = t;
            }
            if (stage && !inStage) stages++;
            inStage = stage;
        }
        Assert.True(walkSeen);
        Assert.Equal(2, stages);
        Assert.InRange(lastStage - firstWalk, TrafficSignal.WalkSeconds + TrafficSignal.ClearingSeconds - 0.2, 2 * TrafficSignal.Cycle + 2 * TrafficSignal.CycleWithWalkers);

        // nobody waiting: plain cycles, no stage at all
        var quiet = new TrafficSignal(System.Numerics.Vector3.Zero, 1);
        for (double t = 0; t < 3 * TrafficSignal.Cycle; t += step)
        {
            quiet.Advance(t, walkersWaiting: false);
            Assert.False(quiet.WalkShown(t) || quiet.WalkersTimeLeft(t) > 0f, $"a walkers' stage at {t:0.00} with nobody waiting");
        }
    }
}
