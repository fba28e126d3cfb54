/*
 * Plays the offroad levels with traffic, one run per level and bus pair from EveryLevel. The
 * condition passed to RunUntil doubles as a probe: when evaluated it samples vehicles, wheels, bus
 * height and camera, and keeps the worst values in locals captured from the test. The assertions
 * read those locals after the drive, so a failure reports the extreme of the whole run. Reward,
 * save, passenger and event checks follow once the autopilot has finished.
 */
using BusGame.Content.Countryside;
using BusGame.Engine;
using BusGame.Tests;
using BusGame.Traffic;
using Xunit;

namespace BusGame.LevelRuns.Tests;

/// <summary>
/// Every offroad level, driven to its end by the autopilot with the first and the last bus, on the ground all
/// the way, with the tracks' traffic about: nothing touches the bus, and nothing stands for good.
/// </summary>
public sealed class OffroadLevelRunTests
{
    public static TheoryData<int, int> EveryLevel()
    {
        var data = new TheoryData<int, int>();
        for (int level = 1; level <= OffroadLevels.Count; level++)
        {
            data.Add(level, 0);
            data.Add(level, 4);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void TheAutopilotDrivesTheLevelToItsEndOnTheGround(int level, int bus)
    {
        // physics steps of 1/30 s, as the city's level runs, so forty drives stay quick
        using var host = OffroadLevelStart.Level(level, bus, fixedStep: 1f / 30f, unlocked: level - 1);
        var gm = GameManager.instance!;
        var pilot = host.FindObjectOfType<DrivingAutopilot>()!;
        var terrain = CountryTerrain.Instance;
        var car = gm.PlayerBus!.GetComponent<CarController>()!;
        var camera = gm.Maindrivecamera!;
        // Taking this and the terrain height from the bus's Y leaves about 0 on the ground, more
        // on a bridge and a negative depth when sunk.
        float lift = BusCatalog.Get(bus).OriginHeight;
        float airborne = 0f, longestAirborne = 0f, deepest = float.MaxValue, cameraLowest = float.MaxValue;
        host.Step(1f / 15f);
        var traffic = TrafficSystem.instance!;
        var spec = gm.PlayerBus.GetComponent<BusRig>()!.Spec;
        Assert.NotEmpty(traffic.Vehicles);
        string touched = "";
        float longestWait = 0f;
        int pulledOver = 0;
        bool ended = host.RunUntil(() =>
        {
            // Inside the lambda this hides the int parameter bus, which is needed again after the
            // run as the index into PassengerInBuses.
            var bus = gm.PlayerBus.Transform;
            foreach (var v in traffic.Vehicles)
            {
                // The length test comes first, so the message keeps the first contact and later
                // ones are not looked for.
                if (touched.Length == 0 && Overlap(v, bus, spec))
                    touched = $"{v.Root.Name} touched the bus at {v.Position} (t {host.Game.Clock.Time:0.0}, aside {v.Aside:0.0}, speed {v.Speed:0.0}, heading {v.Direction}, lane {v.Lane?.Index} at {v.S:0.0}, turn {v.Turn?.From}->{v.Turn?.To}), bus at {bus.Position} heading {bus.Forward}, {car.Speed:0.0} km/h";
                if (!v.HeldUpByBus) longestWait = MathF.Max(longestWait, v.StoppedFor);
                // Counts vehicle-frames, not vehicles: two of them standing aside for three frames
                // add 6. It feeds the wait failure's message and decides nothing.
                if (NarrowTrackPassing.Aside(v) && v.Speed < 0.5f) pulledOver++;
            }
            var p = bus.Position;
            // the bus stands on the ground or on a bridge's deck, never in the hill
            deepest = MathF.Min(deepest, p.Y - lift - terrain.HeightAt(p.X, p.Z));
            // One grounded wheel resets the count, so separate hops do not add up. In frames of
            // 1/15 s, five in a row without contact give 0.33 s and stay under the 0.4 s limit.
            airborne = car.Wheels.Any(w => w.Grounded) ? 0f : airborne + Time.DeltaTime;
            longestAirborne = MathF.Max(longestAirborne, airborne);
            var c = camera.Transform.Position;
            if (camera.FarClip > 10f && terrain.Inside(c.X, c.Z)) cameraLowest = MathF.Min(cameraLowest, c.Y - terrain.HeightAt(c.X, c.Z));
            return gm.CelebrationPanel!.ActiveSelf || pilot.Finished;
        }, 1500f, 1f / 15f);
        var pm = PassengerManager.instance!;
        // The run also stops when the pilot finishes without a celebration, so ended alone does
        // not prove success and the panel is checked again.
        Assert.True(ended && gm.CelebrationPanel!.ActiveSelf, $"level {level} bus {bus}: stopped at stop {pm.StopCounter} of {pm.TotalStop} at {gm.PlayerBus.Transform.Position}; {DrivingAutopilot.LastResult}");
        Assert.True(deepest > -0.35f, $"the bus sank {-deepest:0.00} m into the ground");
        Assert.True(touched.Length == 0, touched);
        Assert.True(longestWait < TrafficSystem.GiveUpSeconds + 5f, $"a vehicle stood {longestWait:0} s, not for the bus ({pulledOver} frames of vehicles standing aside)");
        Assert.True(traffic.GaveUpWaiting == 0, $"{traffic.GaveUpWaiting} vehicles gave up waiting");
        Assert.True(longestAirborne < 0.4f, $"all wheels off the ground for {longestAirborne:0.00} s");
        Assert.True(cameraLowest > 0.5f, $"the chase camera came within {cameraLowest:0.00} m of the ground");

        Assert.True(host.RunUntil(() => pilot.Finished, 10f, 1f / 30f) && pilot.Completed, DrivingAutopilot.LastResult);
        int b = OffroadLevels.ForLevel(level)!.Data.Reward;
        Assert.InRange(gm.calculatedReward, b, b + 999);
        // Finishing level n stores n, capped at the last index: with 20 levels, level 7 stores 7
        // and level 20 stores 19.
        Assert.Equal(Math.Min(level, OffroadLevels.Count - 1), SaveStore.GetInt("Newlevels"));
        Assert.Equal(pm.pick + pm.drop, pm.pcounter);
        int seated = pm.PassengerInBuses[bus].Passengers.Count(p => p!.ActiveSelf);
        Assert.Equal(OffroadLevels.ForLevel(level)!.Data.Seated + pm.pick - pm.drop, seated);
        var events = OffroadLevelStart.Events(host);
        Assert.Contains(events, e => e.Service == EventLog.Primary && e.Name == "offr_completed_levelno" + level);
        Assert.Contains(events, e => e.Service == EventLog.Secondary && e.Name == "offr_completed_levelno" + level);
    }

    /// <summary>
    /// HalfLength is already a half size, while the widths and the bus's length are full sizes and
    /// must be halved. Inactive vehicles count as no contact.
    /// </summary>
    private static bool Overlap(TrafficVehicle v, Transform bus, BusSpec spec) =>
        v.Root.ActiveSelf && TrafficLevelRunTests.Overlap(v.Position, v.Direction, v.Width * 0.5f, v.HalfLength, bus.Position, bus.Forward, spec.Width * 0.5f, spec.Length * 0.5f);
}
