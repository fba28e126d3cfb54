using BusGame.Content.City;
using BusGame.Engine;
using BusGame.Tests;
using Xunit;

namespace BusGame.LevelRuns.Tests;

/// <summary>Every city level, played to its end by the autopilot with the first and the last bus.</summary>
public sealed class CityLevelRunTests
{
    public static TheoryData<int, int> EveryLevel()
    {
        var data = new TheoryData<int, int>();
        for (int level = 1; level <= CityLevels.Count; level++)
        {
            data.Add(level, 0);
            data.Add(level, 4);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void TheAutopilotCompletesTheLevel(int level, int bus)
    {
        // whole levels run on physics steps of 1/30 s, so forty of them play in about a minute
        using var host = DrivingLevels.Level(level, bus, cash: 500, fixedStep: 1f / 30f);
        SaveStore.SetInt("levels", level - 1);
        var gm = GameManager.instance!;
        var pilot = host.FindObjectOfType<DrivingAutopilot>()!;
        bool celebrated = host.RunUntil(() => gm.CelebrationPanel!.ActiveSelf || pilot.Finished, 1800f, 1f / 15f);
        Assert.True(celebrated && gm.CelebrationPanel!.ActiveSelf, $"level {level} bus {bus}: stopped at stop {PassengerManager.instance!.StopCounter} of {PassengerManager.instance.TotalStop}; {DrivingAutopilot.LastResult}");
        double celebratedAt = host.Game.Clock.Time;
        host.RunUntil(() => gm.Levelcomplete_panel!.ActiveSelf, 10f, 1f / 30f);
        Assert.Equal(4.0, host.Game.Clock.Time - celebratedAt, 1);
        Assert.True(pilot.Completed || host.RunUntil(() => pilot.Finished, 1f) && pilot.Completed);

        // parked on the last stop's pose, standing on the road
        var car = gm.PlayerBus!.GetComponent<CarController>()!;
        Assert.True(car.Wheels.Count(w => w.Grounded) >= 3, $"bus {bus} is not on its wheels at y {gm.PlayerBus.Transform.Position.Y}");

        int b = CityLevels.ForLevel(level)!.BaseReward;
        Assert.InRange(gm.calculatedReward, b, b + 999);
        int coins = SaveStore.GetInt("totalcoins") - 500 - gm.calculatedReward;
        Assert.True(coins >= 0 && coins % 100 == 0, "only coins of 100 besides the reward: " + coins);
        Assert.Equal(Math.Min(level, CityLevels.Count - 1), SaveStore.GetInt("levels"));
        var pm = PassengerManager.instance!;
        Assert.Equal(pm.pick + pm.drop, pm.pcounter);
        // every boarding figure walked to the door and went in; every leaving one was taken away
        var stops = pm.pickupdata[level - 1];
        Assert.All(stops.PickupStops.SelectMany(p => p.passengers), p => Assert.False(p!.ActiveSelf));
        Assert.All(stops.DropoffStops.SelectMany(d => d.passengersdropped), p => Assert.False(p!.ActiveSelf));
        int seated = pm.PassengerInBuses[bus].Passengers.Count(p => p!.ActiveSelf);
        Assert.Equal(CityLevels.ForLevel(level)!.SeatedAtStart + pm.pick - pm.drop, seated);
        var events = EventLog.Read(host.Game.Save).Select(e => e.Name).ToList();
        Assert.Contains("completed_levelno" + level, events);
        Assert.Contains("city_completed_levelno" + level, events);
    }
}
