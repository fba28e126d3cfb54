/*
 * Runs the Gameplay scene without a window, from its start to the change to another scene, both
 * for city levels (mode 0) and for the city tour (mode 1). Level builds a host from a level, bus,
 * mode and cash, and the first step brings the scene up, so GameManager.instance is read only
 * after it. Play lets the autopilot finish a level, while tests with the autopilot off press keys
 * or call GameManager themselves. Results are read from the scene's objects, the saved values and
 * the event log. A scene change replaces GameManager.instance, so a reference taken earlier then
 * points to the old scene.
 */
using BusGame.Content.City;
using BusGame.Engine;
using BusGame.Levels;
using Xunit;
using static BusGame.Tests.DrivingLevels;

namespace BusGame.Tests.Driving;

public sealed class GameplaySceneTests
{
    /// <summary>
    /// With 6000 coins the refill is paid for and 1000 remain; with 100 it cannot be paid for, so a
    /// video is watched and the coins stay.
    /// </summary>
    [Theory]
    [InlineData(6000, 1000)]
    [InlineData(100, 100)]
    public void TheAutopilotRefillsAnEmptyTankAndStillCompletes(int cash, int cashLeftAtLeast)
    {
        using var host = Level(1, cash: cash, fixedStep: 1f / 30f);
        host.Step();
        var gm = GameManager.instance!;
        // Almost empty, so the tank runs out early in the drive.
        gm.Fuel_Image!.FillAmount = 0.012f;
        var pilot = Play(host);
        Assert.True(pilot.Completed, DrivingAutopilot.LastResult);
        Assert.True(gm.Fuel_Image.FillAmount > 0.5f);
        // The level's reward is taken off first, which leaves what remains of the starting cash.
        Assert.True(SaveStore.GetInt("totalcoins") - gm.calculatedReward >= cashLeftAtLeast);
        var events = EventLog.Read(host.Game.Save).Select(e => e.Name).ToList();
        Assert.Equal(cash < 5000, events.Contains("vwforfuel"));
    }

    [Fact]
    public void OnALowTankTheAutopilotDrivesIntoAFillingStationAndThenFinishesTheLevel()
    {
        // no traffic: the drive into the forecourt, not the cars about it, is under test
        BusGame.Traffic.TrafficBuilder.DensityOverride = 0;
        using var host = Level(1, cash: 6000, fixedStep: 1f / 30f);
        host.Step();
        var gm = GameManager.instance!;
        var pilot = host.FindObjectOfType<DrivingAutopilot>()!;
        Assert.NotEmpty(pilot.Stations);
        // Starts just under the autopilot's own low-fuel mark, so it should look for a station
        // from the outset.
        gm.Fuel_Image!.FillAmount = DrivingAutopilot.LowFuel - 0.05f;
        float lowest = 1f;
        int seen = 0, hitsAtStations = 0;
        // Called on each step of both waits. It keeps the lowest fuel level and counts new
        // collisions that happen within 30 units of a station; several in one step count once.
        void Watch()
        {
            lowest = MathF.Min(lowest, gm.Fuel_Image.FillAmount);
            if (gm.Stats.Collisions == seen) return;
            seen = gm.Stats.Collisions;
            var at = gm.PlayerBus!.Transform.Position;
            if (pilot.Stations.Any(s => System.Numerics.Vector3.Distance(s.Volume.Transform.Position, at) < 30f)) hitsAtStations++;
        }
        // A station whose volume has been switched off has served the bus. The search may take 240
        // simulated seconds.
        bool served = host.RunUntil(() =>
        {
            Watch();
            return pilot.Stations.Any(s => !s.Volume.ActiveSelf);
        }, 240f, 1f / 30f);
        Assert.True(served, $"no station reached; fuel down to {lowest:0.00}, bus at {gm.PlayerBus!.Transform.Position}");
        Assert.True(lowest > 0.02f, "the tank ran dry on the way");
        // served there: the tank full again, and the bus out of the forecourt and on with the route without a knock
        Assert.True(host.RunUntil(() => gm.Fuel_Image.FillAmount >= 1f && gm.Driving, 20f, 1f / 30f), "not refilled at the station");
        Assert.Equal(1, gm.Stats.Refills);
        // The condition never holds, so this runs the full 30 seconds just to keep watching for
        // knocks as the bus leaves the station.
        host.RunUntil(() =>
        {
            Watch();
            return false;
        }, 30f, 1f / 30f);
        Assert.Equal(0, hitsAtStations);
        Play(host);
        Assert.True(pilot.Completed, DrivingAutopilot.LastResult);
    }

    /// <summary>
    /// Numbers out of range go to the nearest valid one: level 0 with bus 7 plays level 1 with bus
    /// 4, and level 999 with bus -2 plays the last level with bus 0.
    /// </summary>
    [Theory]
    [InlineData(0, 7, 1, 4)]
    [InlineData(999, -2, -1, 0)]
    public void AHandOverOutsideTheLevelsPlaysTheNearestOne(int level, int bus, int played, int driven)
    {
        // played: -1 is the last level
        played = LevelNumbers.FromEnd(GameMode.City, played);
        using var host = Level(level, bus: bus, autopilot: false);
        host.Step();
        var gm = GameManager.instance!;
        Assert.Equal(played, gm.lvlnumber);
        Assert.Equal(driven, gm.busNumber);
        // Levels count from 1 and children from 0, hence the minus one.
        Assert.True(gm.GameLevelsObject!.Transform.GetChild(played - 1).GameObject.ActiveSelf);
        Assert.True(PassengerManager.instance!.TotalStop > 0);
        Assert.True(Log.Contains("does not exist"));
    }

    [Fact]
    public void TheSceneShowsTheChosenBusAtItsStartWithTheLevelsLayout()
    {
        using var host = Level(7, bus: 2, autopilot: false);
        host.Step();
        var gm = GameManager.instance!;
        Assert.True(gm.env1!.ActiveSelf && gm.env1collider!.ActiveSelf);
        Assert.False(gm.city!.ActiveSelf);
        // Buses are numbered from 0, so bus 2 is the third, and it must be the only one shown.
        Assert.Equal(new[] { false, false, true, false, false }, gm.Buses.Select(b => b.ActiveSelf));
        var start = CityLevels.ForLevel(7)!.Start.Position;
        var at = gm.PlayerBus!.Transform.Position;
        // Only the position on the ground is compared; the height may differ from the layout's.
        Assert.True(new System.Numerics.Vector2(at.X - start.X, at.Z - start.Z).Length() < 0.5f);
        Assert.True(gm.Instaruction_Panel!.ActiveSelf);
        // Finds the text by its place among the children, so reordering the instruction panel
        // breaks this line.
        Assert.Equal(CityLevels.ForLevel(7)!.Instruction, gm.LevelInstruction!.Transform.GetChild(6).GameObject.GetComponent<Text>()!.Value);
        Assert.NotNull(gm.Maindrivecamera);
        // Index 6 holds level 7. The total counts pick-up and drop-off stops together.
        Assert.Equal(PassengerManager.instance!.pickupdata[6].PickupStops.Length + PassengerManager.instance.pickupdata[6].DropoffStops.Length, PassengerManager.instance.TotalStop);
    }

    [Fact]
    public void ThePlayerDrivesWithTheKeyboardAfterStartingTheEngine()
    {
        using var host = Level(1, autopilot: false);
        host.Step();
        // Enter dismisses the instructions, so the keys that follow reach the bus.
        host.TapKey(Key.Enter);
        var car = GameManager.instance!.PlayerBus!.GetComponent<CarController>()!;
        var start = car.Transform.Position;
        // W is held first with the engine off: the prompt to start it must show and the bus must
        // stay put.
        host.HoldKey(Key.W);
        host.RunFor(1f);
        Assert.True(host.FindAny("EnginePrompt")!.ActiveSelf);
        Assert.True(car.Speed < 1f);
        host.ReleaseKey(Key.W);
        host.TapKey(Key.E);
        Assert.True(car.EngineRunning);
        Assert.Equal(GameManager.instance.killsprite, GameManager.instance.killstartenginebtn!.Sprite);
        Assert.False(GameManager.instance.Startbhand!.ActiveSelf);
        host.HoldKey(Key.W);
        host.RunFor(4f);
        Assert.True(car.Speed > 15f, "speed " + car.Speed);
        Assert.True(System.Numerics.Vector3.Distance(start, car.Transform.Position) > 10f);
        // The dial drops the fraction, so 23.9 km/h reads 23.
        Assert.Equal(GameManager.IntText((int)car.Speed), GameManager.instance.Speed_text!.Value);
        host.ReleaseKey(Key.W);
        host.TapKey(Key.H);
        // C moves the view on from 0 to 1. H before it has no check of its own beyond not
        // throwing.
        host.TapKey(Key.C);
        Assert.Equal(1, Player.driverviewint);
    }

    /// <summary>
    /// A saved Help of 0 marks a new player. The tour then takes the place of the instructions,
    /// which open once it has ended.
    /// </summary>
    [Fact]
    public void TheFirstLevelAPlayerStartsRunsTheTourAndNoInstructions()
    {
        using var host = Level(1, help: 0, autopilot: false);
        host.StepFrames(3);
        var tour = host.FindObjectOfType<howtoplay>()!;
        Assert.True(tour.Running);
        Assert.False(GameManager.instance!.Instaruction_Panel!.ActiveSelf);
        // Thirteen presses take the tour to its end. If steps are added to it, this count must
        // grow with them.
        for (int i = 0; i < 13; i++) host.TapKey(Key.Enter);
        Assert.False(tour.Running);
        Assert.True(GameManager.instance.Instaruction_Panel.ActiveSelf);
        Assert.Equal(1, SaveStore.GetInt("Help"));
    }

    [Fact]
    public void AfterTheTenthLevelTheMenuKeepsOpeningOnTheShowroomUntilALevelStarts()
    {
        using var host = Level(10, autopilot: false);
        host.Step();
        // Switched on by hand so that the last check proves something: loading the level must
        // switch it off.
        host.Game.Ui.ArrowNavigation = true;
        GameManager.instance!.LevelCompletedFun();
        Assert.True(host.Press("Next"));
        // A requested scene is not there at once, so a few frames pass before the active scene is
        // read.
        host.StepFrames(3);
        Assert.Equal("Mainmenu", host.Game.Scenes.Active!.Name);
        // This flag is static and outlives the scene that set it, so the menu can still read it.
        // Starting a level clears it.
        Assert.True(GameManager.next);
        Assert.False(GameManager.lvlcomplete);
        host.Game.Scenes.RequestLoad("Gameplay");
        host.StepFrames(3);
        Assert.Equal("Gameplay", host.Game.Scenes.Active!.Name);
        Assert.False(GameManager.next);
        Assert.False(host.Game.Ui.ArrowNavigation);
    }

    [Fact]
    public void NextAfterLevelFourPlaysLevelFiveInANewScene()
    {
        using var host = Level(4, autopilot: false);
        host.Step();
        // Kept to prove that Next builds a new scene and does not reuse the old manager.
        var first = GameManager.instance;
        first!.LevelCompletedFun();
        Assert.True(host.Press("Next"));
        host.StepFrames(3);
        Assert.NotSame(first, GameManager.instance);
        Assert.Equal(5, GameManager.instance!.lvlnumber);
        Assert.True(GameManager.instance.GameLevelsObject!.Transform.GetChild(4).GameObject.ActiveSelf);
        // The saved value is the level just finished, 4, and not the one now being played.
        Assert.Equal(4, SaveStore.GetInt("levels"));
    }

    [Fact]
    public void InTheCityTourTheAutopilotCollectsCoins()
    {
        // Starts without coins, so the saved total is exactly what was collected on the drive.
        using var host = Level(1, mode: 1, cash: 0, fixedStep: 1f / 30f);
        host.RunFor(120f, 1f / 30f);
        Assert.True(SaveStore.GetInt("totalcoins") >= 300, "coins collected: " + SaveStore.GetInt("totalcoins"));
        Assert.Equal((SaveStore.GetInt("totalcoins")).ToString(System.Globalization.CultureInfo.InvariantCulture), GameManager.instance!.cashtext!.Value);
    }

    [Fact]
    public void TheCityTourStartsAtOneOfItsStartPointsWithItsCoins()
    {
        using var host = Level(1, mode: 1, autopilot: false);
        host.Step();
        var gm = GameManager.instance!;
        Assert.True(gm.Freemodecoins!.ActiveSelf);
        Assert.True(gm.Freemodecoins.Transform.ChildCount > 0);
        Assert.True(gm.Freemodeins!.ActiveSelf);
        Assert.False(gm.env1!.ActiveSelf || gm.env2!.ActiveSelf || gm.env3!.ActiveSelf);
        var at = gm.PlayerBus!.Transform.Position;
        // Any of the tour's start points is accepted, so the test holds whichever one is used.
        Assert.Contains(CityTourData.StartPoints, p => new System.Numerics.Vector2(p.Position.X - at.X, p.Position.Z - at.Z).Length() < 0.5f);
    }
}

/// <summary>
/// Covers what sets the tour apart from a level: its title, the missing passenger counter and its
/// fuel stations.
/// </summary>
public sealed class CityTourSceneTests
{
    [Theory]
    [InlineData(0, "Your Route", true)]
    [InlineData(1, "Free Drive", false)]
    public void TheTourIsAFreeDriveWithoutAPassengerCounter(int mode, string title, bool counter)
    {
        using var host = Level(1, mode: mode, autopilot: false);
        host.Step();
        var gm = GameManager.instance!;
        Assert.True(gm.Instaruction_Panel!.ActiveSelf);
        Assert.Equal(title, gm.Instaruction_Panel.Transform.Find("InstructionTitle")!.GameObject.GetComponent<Text>()!.Value);
        // Looks at the whole hierarchy, so a counter hidden by its parent also counts as hidden.
        Assert.Equal(counter, PassengerManager.instance!.passengercounter!.GameObject.ActiveInHierarchy);
        Assert.Equal(counter, PassengerManager.instance.totalpassenger!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void DrivingIntoATourFuelStationOpensTheFuelPanel()
    {
        using var host = Level(1, mode: 1, autopilot: false);
        host.Step();
        var gm = GameManager.instance!;
        Assert.True(host.Press("InstructionOK"));
        host.RunFor(0.5f);
        Assert.NotEmpty(CityTourData.FuelSiteIds);
        var stations = GameObject.FindGameObjectsWithTag(Tags.Fuel);
        // Each listed fuel site must have exactly one active station in the scene.
        Assert.Equal(CityTourData.FuelSiteIds.Count, stations.Count);

        var site = CityMap.Instance.Fuel(CityTourData.FuelSiteIds[0]);
        gm.Fuel_Image!.FillAmount = 0.4f;
        // Places the bus half a unit above the station's pose and lets the simulation bring it
        // into contact, so the panel opens through the station itself and not through a command.
        gm.PlayerBus!.GetComponent<RigidBody>()!.Teleport(site.Pose.Position + new System.Numerics.Vector3(0f, 0.5f, 0f), site.Pose.Rotation);
        Assert.True(host.RunUntil(() => gm.Fuel_Panel!.ActiveSelf, 4f), "the fuel panel did not open at " + site.Name);
        Assert.True(gm.fuelps[0].ActiveSelf, "a part-empty tank is offered a refill");
    }
}
