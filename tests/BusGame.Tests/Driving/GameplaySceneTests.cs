using BusGame.Content.City;
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Driving;

public sealed class GameplaySceneTests
{
    internal static HeadlessHost Level(int level, int bus = 0, int mode = 0, int help = 1, bool autopilot = true, int cash = 500, GameConfig? config = null, float fixedStep = 1f / 60f)
    {
        var host = TestGame.Create(config: config);
        host.Game.Clock.FixedDeltaTime = fixedStep;
        SaveStore.SetInt("Mode", mode);
        SaveStore.SetInt("Help", help);
        SaveStore.SetInt("totalcoins", cash);
        SaveStore.SetString("Control", "arrow");
        Mainmenu.lvlnumber = level;
        Mainmenu.OnDisplayCar = bus;
        DrivingAutopilot.Requested = autopilot;
        host.Game.Start("Gameplay");
        return host;
    }

    /// <summary>Lets the autopilot play until the level ends, in frames of 1/30 s.</summary>
    internal static DrivingAutopilot Play(HeadlessHost host, float maxSeconds = 900f)
    {
        var pilot = host.FindObjectOfType<DrivingAutopilot>()!;
        host.RunUntil(() => pilot.Finished, maxSeconds, 1f / 30f);
        return pilot;
    }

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
        using var host = Level(level, bus, cash: 500, fixedStep: 1f / 30f);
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

    [Theory]
    [InlineData(6000, 1000)]
    [InlineData(100, 100)]
    public void TheAutopilotRefillsAnEmptyTankAndStillCompletes(int cash, int cashLeftAtLeast)
    {
        using var host = Level(1, cash: cash, fixedStep: 1f / 30f);
        host.Step();
        var gm = GameManager.instance!;
        gm.Fuel_Image!.FillAmount = 0.012f;
        var pilot = Play(host);
        Assert.True(pilot.Completed, DrivingAutopilot.LastResult);
        Assert.True(gm.Fuel_Image.FillAmount > 0.5f);
        Assert.True(SaveStore.GetInt("totalcoins") - gm.calculatedReward >= cashLeftAtLeast);
        var events = EventLog.Read(host.Game.Save).Select(e => e.Name).ToList();
        Assert.Equal(cash < 5000, events.Contains("vwforfuel"));
    }

    [Theory]
    [InlineData(0, 7, 1, 4)]
    [InlineData(33, -2, 20, 0)]
    public void AHandOverOutsideTheLevelsPlaysTheNearestOne(int level, int bus, int played, int driven)
    {
        using var host = Level(level, bus: bus, autopilot: false);
        host.Step();
        var gm = GameManager.instance!;
        Assert.Equal(played, gm.lvlnumber);
        Assert.Equal(driven, gm.busNumber);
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
        Assert.Equal(new[] { false, false, true, false, false }, gm.Buses.Select(b => b.ActiveSelf));
        var start = CityLevels.ForLevel(7)!.Start.Position;
        var at = gm.PlayerBus!.Transform.Position;
        Assert.True(new System.Numerics.Vector2(at.X - start.X, at.Z - start.Z).Length() < 0.5f);
        Assert.True(gm.Instaruction_Panel!.ActiveSelf);
        Assert.Equal(CityLevels.ForLevel(7)!.Instruction, gm.LevelInstruction!.Transform.GetChild(6).GameObject.GetComponent<Text>()!.Value);
        Assert.NotNull(gm.Maindrivecamera);
        Assert.Equal(PassengerManager.instance!.pickupdata[6].PickupStops.Length + PassengerManager.instance.pickupdata[6].DropoffStops.Length, PassengerManager.instance.TotalStop);
    }

    [Fact]
    public void ThePlayerDrivesWithTheKeyboardAfterStartingTheEngine()
    {
        using var host = Level(1, autopilot: false);
        host.Step();
        host.TapKey(Key.Enter);
        var car = GameManager.instance!.PlayerBus!.GetComponent<CarController>()!;
        var start = car.Transform.Position;
        host.HoldKey(Key.W);
        host.RunFor(1f);
        Assert.Contains(DrivingKeys.EngineReminder, host.Game.Ui.Toasts.History);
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
        Assert.Equal(GameManager.IntText((int)car.Speed), GameManager.instance.Speed_text!.Value);
        host.ReleaseKey(Key.W);
        host.TapKey(Key.H);
        host.TapKey(Key.C);
        Assert.Equal(1, Player.driverviewint);
    }

    [Fact]
    public void TheFirstLevelAPlayerStartsRunsTheTourAndNoInstructions()
    {
        using var host = Level(1, help: 0, autopilot: false);
        host.StepFrames(3);
        var tour = host.FindObjectOfType<howtoplay>()!;
        Assert.True(tour.Running);
        Assert.False(GameManager.instance!.Instaruction_Panel!.ActiveSelf);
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
        host.Game.Ui.ArrowNavigation = true;
        GameManager.instance!.LevelCompletedFun();
        Assert.True(host.Press("Next"));
        host.StepFrames(3);
        Assert.Equal("Mainmenu", host.Game.Scenes.Active!.Name);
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
        var first = GameManager.instance;
        first!.LevelCompletedFun();
        Assert.True(host.Press("Next"));
        host.StepFrames(3);
        Assert.NotSame(first, GameManager.instance);
        Assert.Equal(5, GameManager.instance!.lvlnumber);
        Assert.True(GameManager.instance.GameLevelsObject!.Transform.GetChild(4).GameObject.ActiveSelf);
        Assert.Equal(4, SaveStore.GetInt("levels"));
    }

    [Fact]
    public void InTheCityTourTheAutopilotCollectsCoins()
    {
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
        Assert.Contains(CityTourData.StartPoints, p => new System.Numerics.Vector2(p.Position.X - at.X, p.Position.Z - at.Z).Length() < 0.5f);
    }
}
