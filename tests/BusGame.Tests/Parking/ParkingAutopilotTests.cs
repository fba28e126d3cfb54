/*
 * Lets the autopilot drive each parking level and checks that the bus parks untouched, then that
 * the reward, the saved counter and the logged event follow. EveryLevel supplies all levels for
 * buses 0 and 4, and the inline rows add selected levels for bus 1. The run has two phases: first
 * until the player is parked, then until the pilot reports that it has finished.
 */
using BusGame.Content.Parking;
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Parking;

public sealed class ParkingAutopilotTests
{
    public static TheoryData<int, int> EveryLevel()
    {
        var data = new TheoryData<int, int>();
        for (int level = 1; level <= ParkingLevels.Count; level++)
        {
            data.Add(level, 0);
            data.Add(level, 4);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    // the articulated bus: the paths are drawn for the single-deck bus, and these it follows cleanly too
    [InlineData(1, 1)]
    [InlineData(10, 1)]
    [InlineData(19, 1)]
    [InlineData(28, 1)]
    [InlineData(46, 1)]
    public void TheDemonstrationDriveParksTheBusWithoutATouch(int level, int bus)
    {
        // physics steps of 1/30 s in frames of 1/15 s: a hundred drives take seconds
        using var p = ParkingLevel.Start(level, bus, autopilot: true, fixedStep: 1f / 30f, levelspk: level - 1, cash: 100);
        var pilot = p.Pilot!;
        // A pilot that gives up also ends the loop, so a failed drive reports its LastResult at
        // once instead of using up the 300 seconds.
        bool parked = p.Host.RunUntil(() => p.Player.Parked || pilot.Finished, 300f, 1f / 15f);
        Assert.True(parked && p.Player.Parked, $"level {level} bus {bus}: {ParkingAutopilot.LastResult ?? "did not reach the bay"}");
        double parkedAt = p.Game.Clock.Time;
        Assert.Equal(0, p.Player.Hits);
        Assert.Equal(1f, p.Lives);

        p.Host.RunUntil(() => pilot.Finished, 6f, 1f / 30f);
        Assert.True(pilot.Completed, ParkingAutopilot.LastResult);
        Assert.Equal(3.0, p.Game.Clock.Time - parkedAt, 1);
        // held in the bay, standing on its wheels
        Assert.True(p.Car.Speed < 0.5f, $"still moving at {p.Car.Speed} km/h");
        Assert.True(p.Car.Wheels.Count(w => w.Grounded) >= 3);

        int b = ParkingLevels.Get(level)!.Reward;
        Assert.InRange(p.Gm.calculatedReward, b, b + 999);
        Assert.Equal(100 + p.Gm.calculatedReward, SaveStore.GetInt("totalcoins"));
        // The counter starts at level - 1 and rises to the level, except on the last one, where it
        // stays at Count - 1.
        Assert.Equal(Math.Min(level, ParkingLevels.Count - 1), SaveStore.GetInt("levelspk"));
        Assert.Contains("completed_levelnopk" + level, p.Events());
        Assert.StartsWith($"completed: mode 2 (parking), level {level}, reward {p.Gm.calculatedReward}, hits 0,", ParkingAutopilot.LastResult);
    }
}
