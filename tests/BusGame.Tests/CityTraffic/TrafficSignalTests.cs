/*
 * Samples traffic lights in small steps of time and reads what a junction's two axes show. One
 * test takes the signals from a network built for each city layout and only reads them; the other
 * drives signals of its own through Advance, with and without walkers waiting. Both demand
 * progress as well as order, so a signal that stays red for ever fails too.
 */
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
        // The three layouts named here may come without a signal, and then the loop below checks
        // nothing; any other must have one, or the test would pass empty.
        if (layout != CityLayout.Env1Alone && layout != CityLayout.Env2Alone && layout != CityLayout.Env3Alone) Assert.NotEmpty(signals);
        foreach (var signal in signals)
        {
            // Shared by both starts, so a green at either one satisfies the check after the loops,
            // while the red rule must hold at each sample.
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
    public void TheWalkersStageComesOnlyWhenAskedForStopsEveryStreetAndLeavesTheStreetsStagesOfTheirOwn()
    {
        var signal = new TrafficSignal(System.Numerics.Vector3.Zero, 0);
        const double step = 0.05;
        var stageStarts = new List<double>();
        // Set when an axis shows green, cleared when a walkers' stage opens. The first stage is
        // exempt from the check, as no stage came before it.
        var greenSince = new bool[2];
        bool inStage = false;
        // someone waits all along
        for (double t = 0; t < 5 * TrafficSignal.CycleWithWalkers; t += step)
        {
            // Advance comes before the readings and gets the same rising t, so they show the state
            // after this step.
            signal.Advance(t, walkersWaiting: true);
            bool stage = signal.WalkersTimeLeft(t) > 0f;
            if (stage)
            {
                Assert.Equal(SignalAspect.Red, signal.AspectFor(0, t));
                Assert.Equal(SignalAspect.Red, signal.AspectFor(1, t));
                if (!inStage)
                {
                    Assert.True(signal.WalkShown(t), $"the stage at {t:0.00} opens without the walkers' figure");
                    // both streets have had green since the last walkers' stage
                    if (stageStarts.Count > 0) Assert.True(greenSince[0] && greenSince[1], $"a walkers' stage at {t:0.00} straight after another");
                    stageStarts.Add(t);
                    greenSince[0] = greenSince[1] = false;
                }
            }
            // Runs after the check above, so a stage is judged by the greens before it; both axes
            // are red during a stage, so the flags stay clear until it ends.
            for (int axis = 0; axis < 2; axis++) greenSince[axis] |= signal.AspectFor(axis, t) == SignalAspect.Green;
            inStage = stage;
        }
        // With fewer than two stages, neither the spacing loop below nor the green check above
        // would have compared anything.
        Assert.True(stageStarts.Count >= 2, $"{stageStarts.Count} walkers' stages");
        for (int i = 1; i < stageStarts.Count; i++)
            Assert.True(stageStarts[i] - stageStarts[i - 1] >= TrafficSignal.StreetStagesBetweenWalks * TrafficSignal.StreetStage, $"walkers' stages at {stageStarts[i - 1]:0.0} and {stageStarts[i]:0.0}");

        // nobody waiting: plain cycles, no stage at all
        var quiet = new TrafficSignal(System.Numerics.Vector3.Zero, 1);
        for (double t = 0; t < 3 * TrafficSignal.Cycle; t += step)
        {
            quiet.Advance(t, walkersWaiting: false);
            Assert.False(quiet.WalkShown(t) || quiet.WalkersTimeLeft(t) > 0f, $"a walkers' stage at {t:0.00} with nobody waiting");
        }
    }
}
