/*
 * Plays the "parking" scene headless through ParkingLevel, which saves the starting values, loads
 * the scene and steps it once. The tests then act as the player would, with keys, a pad and named
 * buttons, or call PlayerParking and GameManagerpk directly to reach a state quickly. Results are
 * read from panels, the health bar, saved numbers, logged events and toasts. The pending offers,
 * the level number and the time scale are static, so they outlive a single scene. A scene change
 * is first seen as PendingLoad and takes effect on the next step.
 */
using System.Numerics;
using BusGame.Content.Parking;
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Parking;

public sealed class ParkingFlowTests
{
    [Fact]
    public void StartUpPutsTheChosenBusAtTheLevelsStartInTheDrivingState()
    {
        // The three offer flags are raised before the level starts, so the assert after it shows
        // that start-up lowers them.
        GameManagerpk.isSkip = GameManagerpk.isDouble = GameManagerpk.islives = true;
        SaveStore.SetInt("Mode", 0);
        using var p = ParkingLevel.Start(level: 7, bus: 2);
        var gm = p.Gm;
        Assert.False(GameManagerpk.isSkip || GameManagerpk.isDouble || GameManagerpk.islives);
        Assert.Equal(2, SaveStore.GetInt("Mode"));
        Assert.False(VehicleSettings.AutomaticGear);
        Assert.Equal((7, 2), (gm.lvlnumber, gm.busNumber));
        Assert.Equal("7", gm.Lvlno_text!.Value);
        Assert.True(gm.Gamepaly_panel!.ActiveInHierarchy);
        Assert.Equal(1f, p.Lives);
        Assert.Equal(new[] { false, false, true, false, false }, gm.Buses.Select(b => b.ActiveSelf));
        // Level numbers start at 1 and children at 0, so level 7 is child 6, and its neighbour at
        // 5 must stay off.
        Assert.True(gm.GameLevelsObject!.Transform.GetChild(6).GameObject.ActiveSelf);
        Assert.False(gm.GameLevelsObject.Transform.GetChild(5).GameObject.ActiveSelf);
        var start = ParkingLevels.Get(7)!.Start;
        var at = gm.PlayerBus!.Transform.Position;
        // X and Z are compared to one decimal place, and the height is left out.
        Assert.Equal(start.X, at.X, 1);
        Assert.Equal(start.Z, at.Z, 1);
        Assert.Equal(150f, gm.Maindrivecamera!.FarClip);
    }

    /// <summary>
    /// The scene is started by hand here because "Ramis" has to be saved after the game is created
    /// and before the level loads, and ParkingLevel.Start does both in one call. With the setting
    /// at 1 the far clip is 100 instead of the 150 checked above.
    /// </summary>
    [Fact]
    public void TheReducedRangeSettingShortensTheDrivingCamera()
    {
        var host = TestGame.Create();
        SaveStore.SetInt("Ramis", 1);
        Mainmenu.lvlnumber = 1;
        host.Game.Start(ParkingScene.Name);
        host.Step();
        Assert.Equal(100f, GameManagerpk.instance!.Maindrivecamera!.FarClip);
        host.Dispose();
    }

    /// <summary>
    /// The columns are the level played, "levelspk" before it and "levelspk" after it. The counter
    /// rises to the level's number when it was lower (11 becomes 12 after level 12) and never drops
    /// on a replay (30 stays 30). Level 50 is the exception: finishing it leaves 49 at 49.
    /// </summary>
    [Theory]
    [InlineData(12, 12, 12)]
    [InlineData(12, 11, 12)]
    [InlineData(12, 30, 30)]
    [InlineData(49, 48, 49)]
    [InlineData(50, 49, 49)]
    [InlineData(50, 30, 30)]
    public void CompletingRaisesTheCounterByTheRule(int level, int before, int after)
    {
        using var p = ParkingLevel.Start(level, cash: 250, levelspk: before);
        // LevelCompletedFun is called without parking first, so the panel it has to hide is shown
        // by hand.
        p.Gm.PreCompletePanel!.SetActive(true);
        p.Gm.LevelCompletedFun();
        Assert.Equal(after, SaveStore.GetInt("levelspk"));
        Assert.False(p.Gm.PreCompletePanel.ActiveSelf);
        Assert.True(p.Gm.Levelcomplete_panel!.ActiveSelf);
        int b = ParkingLevels.Get(level)!.Reward;
        // The payout is the level's fixed reward plus an extra of 0 to 999, both ends included, so
        // later asserts use calculatedReward and not a fixed number.
        Assert.InRange(p.Gm.calculatedReward, b, b + 999);
        Assert.Equal(p.Gm.calculatedReward, SaveStore.GetInt("coins"));
        // "coins" holds this level's payout alone, while "totalcoins" adds it to the 250 the
        // player began with.
        Assert.Equal(250 + p.Gm.calculatedReward, SaveStore.GetInt("totalcoins"));
        Assert.Equal(p.Gm.calculatedReward.ToString(System.Globalization.CultureInfo.InvariantCulture), p.Gm.levelcompleterewardtext!.Value);
        Assert.Equal(new[] { "completed_levelnopk" + level }, p.Events());
    }

    /// <summary>
    /// Level 49 leads to 50, but after 50 the same button opens the menu and the level number stays
    /// at 50.
    /// </summary>
    [Theory]
    [InlineData(49, "parking", 50)]
    [InlineData(50, "Mainmenu", 50)]
    [InlineData(1, "parking", 2)]
    public void NextPlaysTheFollowingLevelOrGoesHomeAfterTheLast(int level, string scene, int levelAfter)
    {
        using var p = ParkingLevel.Start(level);
        p.Gm.LevelCompletedFun();
        Assert.True(p.Host.Press("Next"));
        Assert.True(p.Gm.LoadingPanel!.ActiveSelf);
        // The button only queues the scene; the step below carries out the change.
        Assert.Equal(scene, p.Game.Scenes.PendingLoad);
        Assert.Equal(levelAfter, Mainmenu.lvlnumber);
        p.Host.Step();
        Assert.Equal(scene, p.Game.Scenes.Active!.Name);
        // The manager is asked for its level only when another parking level follows, not when the
        // menu does.
        if (scene == "parking") Assert.Equal(levelAfter, GameManagerpk.instance!.lvlnumber);
    }

    [Fact]
    public void HomeOpensThePlainMenuAndRestartReloadsTheLevel()
    {
        using var p = ParkingLevel.Start(5);
        p.Host.Press("PauseButton");
        Assert.True(p.Host.Press("PauseRestart"));
        Assert.Equal("parking", p.Game.Scenes.PendingLoad);
        Assert.Equal(1f, Time.TimeScale);
        // After this step the scene is a new one. The helper looks up GameManagerpk.instance on
        // each use, so p now reaches the reloaded level.
        p.Host.Step();
        GameManager.ishome = false;
        p.Host.Press("PauseButton");
        Assert.True(p.Host.Press("PauseHome"));
        Assert.Equal("Mainmenu", p.Game.Scenes.PendingLoad);
        Assert.False(GameManager.ishome || GameManager.next);
    }

    /// <summary>
    /// The bar goes 1, 0.5, 0 over two hits and the level is still running at 0. Only the third
    /// hit, taken with the bar already empty, opens the fail panel, stops time and logs the event.
    /// </summary>
    [Fact]
    public void EachHitCostsHalfTheBarAndOneWithTheBarEmptyFails()
    {
        using var p = ParkingLevel.Start(8);
        p.Player.Hit();
        Assert.Equal(0.5f, p.Lives);
        Assert.True(p.Gm.Gamepaly_panel!.ActiveSelf);
        p.Player.Hit();
        Assert.Equal(0f, p.Lives);
        Assert.True(p.Gm.Gamepaly_panel.ActiveSelf);
        Assert.DoesNotContain("failed_levelnopk_8", p.Events());
        p.Player.Hit();
        Assert.True(p.Gm.Levelfail_panel!.ActiveSelf);
        Assert.False(p.Gm.Gamepaly_panel.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(new[] { "failed_levelnopk_8" }, p.Events());

        // a hit after the failure changes nothing, and the bus cannot park any more
        p.Player.Hit();
        // PreComplete is what parking calls, so Parked staying false shows that a failed level
        // cannot be won afterwards.
        p.Player.PreComplete();
        Assert.False(p.Player.Parked);
        Assert.Single(p.Events());
    }

    [Fact]
    public void OnlyObstaclesTaggedHitCostLives()
    {
        using var p = ParkingLevel.Start(1);
        var bus = p.Gm.PlayerBus!.Transform;
        // Both blocks are placed 3 m beyond half the bus's length, one ahead and one behind, so
        // the bus meets each within a short drive.
        float half = BusCatalog.Get(0).Length / 2f;
        Block("Untagged block", bus.Position + bus.Forward * (half + 3f), bus.Rotation, "Untagged");
        Block("Cone row", bus.Position - bus.Forward * (half + 3f), bus.Rotation, "hit");
        p.Host.Step();

        p.Host.HoldKey(Key.W);
        p.Run(4f);
        p.Host.ReleaseKey(Key.W);
        // The bus needs this time to come to rest, because the gear can be changed only at a
        // stand.
        p.Run(1.5f);
        Assert.Equal(1f, p.Lives);
        Assert.Equal(0, p.Player.Hits);

        p.Host.TapKey(Key.Q);
        Assert.True(p.Car.ReverseSelected);
        p.Host.HoldKey(Key.W);
        p.Run(5f);
        p.Host.ReleaseKey(Key.W);
        // The pedal is held for five seconds, yet pushing on against the same block counts as a
        // single hit.
        Assert.Equal(1, p.Player.Hits);
        Assert.Equal(0.5f, p.Lives);
    }

    /// <summary>
    /// Puts a wall 8 m wide, 3 m high and 1 m thick across the bus's path. The centre is raised by
    /// 1.5 m, half the height, so the base lies level with the given point.
    /// </summary>
    private static void Block(string name, Vector3 at, Quaternion rotation, string tag)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.SetPositionAndRotation(at + new Vector3(0f, 1.5f, 0f), rotation);
        go.AddComponent<BoxCollider>().Size = new Vector3(8f, 3f, 1f);
    }

    [Fact]
    public void AParkedLevelCanNoLongerFail()
    {
        using var p = ParkingLevel.Start(3);
        p.Player.PreComplete();
        Assert.True(p.Gm.PreCompletePanel!.ActiveSelf);
        Assert.False(p.Gm.Gamepaly_panel!.ActiveSelf);
        Assert.True(p.Player.Celparticles!.ActiveSelf);
        // Four hits are one more than it takes to fail a fresh level, so the full bar shows that
        // parking has switched damage off.
        for (int i = 0; i < 4; i++) p.Player.Hit();
        Assert.Equal(1f, p.Lives);
        // Completion follows parking by three seconds; 3.1 goes just past that.
        p.Run(3.1f);
        Assert.True(p.Gm.Levelcomplete_panel!.ActiveSelf);
        Assert.False(p.Gm.Levelfail_panel!.ActiveSelf);
        // Parking again after completion must not log a second completion.
        p.Player.PreComplete();
        Assert.Single(p.Events(), e => e.StartsWith("completed_levelnopk", StringComparison.Ordinal));
    }

    [Fact]
    public void EnteringTheBayHoldsTheBusAndCompletesThreeSecondsLaterEvenWhileMoving()
    {
        using var p = ParkingLevel.Start(2);
        p.Host.HoldKey(Key.W);
        p.Run(3f);
        Assert.True(p.Car.Speed > 5f);
        // The trigger is reported by hand with the object tagged "parking", so the bus need not
        // really reach the bay. W stays down, which shows that the hold overrides the pedal.
        p.Player.TriggerEntered(GameObject.FindWithTag("parking")!);
        p.Run(0.5f);
        Assert.True(p.Car.Speed < 0.5f, $"held at {p.Car.Speed} km/h");
        // 0.5 and 2.4 seconds make 2.9, just short of the delay. The next 0.2 takes it to 3.1, and
        // the completion panel must be up.
        p.Run(2.4f);
        Assert.False(p.Gm.Levelcomplete_panel!.ActiveSelf);
        p.Run(0.2f);
        Assert.True(p.Gm.Levelcomplete_panel.ActiveSelf);
        p.Host.ReleaseKey(Key.W);
    }

    [Fact]
    public void TheLivesOfferRestoresTheBarOrFailsAgainWhenDeclined()
    {
        using var p = ParkingLevel.Start(9, ads: true);
        // The networks need a moment to start and load; the offers below depend on a video being
        // ready.
        p.WaitForVideos();
        for (int i = 0; i < 3; i++) p.Player.Hit();
        Assert.True(p.Host.Press("LivesOffer"));
        Assert.True(p.Gm.GetLifePanel!.ActiveSelf);
        Assert.False(p.Gm.Levelfail_panel!.ActiveSelf);

        // declined: failed again, with its event again
        Assert.True(p.Host.Press("LivesCancel"));
        Assert.False(p.Gm.GetLifePanel.ActiveSelf);
        Assert.True(p.Gm.Levelfail_panel.ActiveSelf);
        // The first failure logged the event once and declining logs it again, so two are
        // expected.
        Assert.Equal(2, p.Events().Count(e => e == "failed_levelnopk_9"));

        var before = p.Gm.PlayerBus!.Transform.Position;
        Assert.True(p.Host.Press("LivesOffer"));
        Assert.True(p.Host.Press("LivesVideo"));
        // The flag marks the offer as pending from the press until the video has paid out.
        Assert.True(GameManagerpk.islives);
        p.WatchVideo();
        Assert.False(GameManagerpk.islives);
        Assert.False(p.Gm.GetLifePanel.ActiveSelf);
        Assert.True(p.Gm.Gamepaly_panel!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1f, p.Lives);
        Assert.Contains(RewardTable.LivesAdded, p.Toasts());
        // The player carries on from where the bus stood, not from the level's start.
        Assert.True(Vector3.Distance(before, p.Gm.PlayerBus.Transform.Position) < 0.5f);

        // the count starts again: two more hits are survived, the third fails
        p.Player.Hit();
        p.Player.Hit();
        Assert.False(p.Gm.Levelfail_panel.ActiveSelf);
        p.Player.Hit();
        Assert.True(p.Gm.Levelfail_panel.ActiveSelf);
    }

    /// <summary>
    /// A skip follows the same counter rule as a completion: level 20 lifts 10 to 20, and level 50
    /// leaves 49 alone.
    /// </summary>
    [Theory]
    [InlineData(20, 10, 20)]
    [InlineData(50, 49, 49)]
    public void TheSkipGrantUnlocksLikeACompletionAndOpensTheParkingList(int level, int before, int after)
    {
        using var p = ParkingLevel.Start(level, ads: true, levelspk: before);
        p.WaitForVideos();
        // Three hits fail the level, and the skip is then taken from there.
        for (int i = 0; i < 3; i++) p.Player.Hit();
        Assert.True(p.Host.Press("SkipVideo"));
        p.WatchVideo();
        Assert.Contains(RewardTable.Skipped, p.Toasts());
        Assert.Equal(after, SaveStore.GetInt("levelspk"));
        Assert.Contains("vwforskiplevelpkgp", p.Events());
        // "nextToLevelpk" took the menu straight to the parking list, which then cleared it
        Assert.Equal("Mainmenu", p.Game.Scenes.Active!.Name);
        Assert.True(Mainmenu.instance!.LevelSelection_panelpk!.ActiveInHierarchy);
        // The value must be back at 0, or a later visit to the menu could open the parking list
        // again.
        Assert.Equal(0, SaveStore.GetInt("nextToLevelpk"));
    }

    [Fact]
    public void TheDoubleCashGrantPaysTheRewardOnceMoreAndHidesItsOffer()
    {
        using var p = ParkingLevel.Start(4, ads: true, cash: 1000);
        p.WaitForVideos();
        p.Gm.LevelCompletedFun();
        int reward = p.Gm.calculatedReward;
        Assert.True(p.Host.Press("DoubleVideo"));
        p.WatchVideo();
        Assert.Contains(RewardTable.CashDoubled, p.Toasts());
        Assert.Equal(2 * reward, SaveStore.GetInt("coins"));
        // Completion adds one reward to the total, and the grant doubles "coins" and adds that
        // doubled amount. With a reward of 500, "coins" ends at 1000 and the total at 1000 + 500 +
        // 1000 = 2500.
        Assert.Equal(1000 + 3 * reward, SaveStore.GetInt("totalcoins"));
        Assert.False(p.Gm.completethingstohide[0].ActiveSelf);
        Assert.Contains("vwfordoublecashpk", p.Events());
    }

    /// <summary>
    /// All three flags start raised, and each command must leave only its own. This way one video
    /// pays for the offer chosen last and not for earlier ones left open.
    /// </summary>
    [Theory]
    [InlineData("wvskiplevel", true, false, false)]
    [InlineData("wvtogetlives", false, true, false)]
    [InlineData("wvdblereward", false, false, true)]
    public void AnOfferReplacesTheOtherPendingOffersOfTheLevel(string command, bool skip, bool lives, bool twice)
    {
        using var p = ParkingLevel.Start(6);
        GameManagerpk.isSkip = GameManagerpk.islives = GameManagerpk.isDouble = true;
        p.Gm.Gameplay_Buttons(command);
        Assert.Equal((skip, lives, twice), (GameManagerpk.isSkip, GameManagerpk.islives, GameManagerpk.isDouble));
        // Asking for a pause straight after taking an offer does not open the pause panel.
        p.Gm.Gameplay_Buttons("Pause");
        Assert.False(p.Gm.Pause_panel!.ActiveSelf);
        // a restart drops whatever is pending
        p.Gm.Gameplay_Buttons("restart");
        p.Host.Step();
        Assert.False(GameManagerpk.isSkip || GameManagerpk.islives || GameManagerpk.isDouble);
    }

    [Fact]
    public void TheBackKeyPausesAndResumesButNeverFailsALevel()
    {
        using var p = ParkingLevel.Start(10);
        p.Host.TapKey(Key.Escape);
        Assert.True(p.Gm.Pause_panel!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        p.Host.TapKey(Key.Escape);
        // Gives the resume a moment to finish before the panels are checked.
        p.Run(0.3f);
        Assert.False(p.Gm.Pause_panel.ActiveSelf);
        Assert.True(p.Gm.Gamepaly_panel!.ActiveSelf);

        for (int i = 0; i < 3; i++) p.Player.Hit();
        // On the fail panel, and below on the lives panel, the key must do nothing: the panel
        // stays, no second failure is logged and no scene is queued.
        p.Host.TapKey(Key.Escape);
        Assert.True(p.Gm.Levelfail_panel!.ActiveSelf);
        p.Host.Press("LivesOffer");
        p.Host.TapKey(Key.Escape);
        Assert.True(p.Gm.GetLifePanel!.ActiveSelf);
        Assert.Single(p.Events(), e => e == "failed_levelnopk_10");
        Assert.Null(p.Game.Scenes.PendingLoad);
    }

    /// <summary>
    /// The level counts as being driven while the gameplay panel is active, so hiding that panel is
    /// enough to cut off the pedals and the gear key.
    /// </summary>
    [Fact]
    public void PedalsAndSteeringActOnlyInTheDrivingState()
    {
        using var p = ParkingLevel.Start(1);
        p.Gm.Gamepaly_panel!.SetActive(false);
        p.Host.HoldKey(Key.W);
        p.Run(2f);
        Assert.True(p.Car.Speed < 0.5f, $"moved at {p.Car.Speed} km/h under a panel");
        p.Host.TapKey(Key.Q);
        Assert.False(p.Car.ReverseSelected);
        p.Gm.Gamepaly_panel.SetActive(true);
        p.Run(2f);
        // W was never released, so the bus pulls away as soon as the panel returns. The speed is
        // signed, and a positive value also shows that the Q pressed under the panel was not
        // stored up.
        Assert.True(p.Car.SignedSpeed > 3f);
        p.Host.ReleaseKey(Key.W);
    }

    [Fact]
    public void TheGearIsChosenByHandAtAStandWithItsKeyButtonOrControl()
    {
        using var p = ParkingLevel.Start(11);
        var gear = p.Game.Ui.FindButton("GearButton")!;
        Assert.Equal("D", gear.Label);
        Assert.Equal("Q", gear.Hint);
        p.Host.TapKey(Key.Q);
        Assert.True(p.Car.ReverseSelected);
        Assert.Equal("R", gear.Label);

        p.Host.HoldKey(Key.W);
        p.Run(3f);
        // Reverse shows as a negative SignedSpeed, with W still acting as the accelerator.
        Assert.True(p.Car.SignedSpeed < -3f, $"reverse drove at {p.Car.SignedSpeed} km/h");
        // moving: the gear stays where it is
        p.Host.TapKey(Key.Q);
        Assert.True(p.Car.ReverseSelected);
        Assert.Contains(GearSelector.StopFirst, p.Toasts());
        p.Host.ReleaseKey(Key.W);
        // S brakes the bus to a stand, without which the pad's button would be refused like the
        // key was.
        p.Host.HoldKey(Key.S);
        p.Run(3f);
        p.Host.ReleaseKey(Key.S);

        // A pad press takes two steps: one with the button down and one with it up again.
        p.Game.Input.SetButton(GamepadButton.RightBumper, true);
        p.Host.Step();
        p.Game.Input.SetButton(GamepadButton.RightBumper, false);
        p.Host.Step();
        Assert.False(p.Car.ReverseSelected);
        // the on-screen control folds away while a pad drives; a mouse player has it
        Assert.Null(p.Game.Ui.FindButton("GearButton"));
        // Always keeps the on-screen controls visible even though the pad was the last device
        // used.
        DesktopSettings.Current.ControlsMode = OnScreenControlsMode.Always;
        p.Host.Step();
        Assert.True(p.Host.Press("GearButton"));
        Assert.True(p.Car.ReverseSelected);

        // rebound like the other driving actions
        InputBindings.SetKey(DriveAction.Gear, 0, Key.G);
        // Each change so far has flipped the gear, from R to D by pad, to R by button, and now
        // back to D by the new key.
        p.Host.TapKey(Key.G);
        Assert.False(p.Car.ReverseSelected);
    }

    [Fact]
    public void TheTopViewAndTheGuideLinesHelpWhileParking()
    {
        using var p = ParkingLevel.Start(16);
        var top = p.Host.FindObjectOfType<ParkingTopView>()!;
        var lines = p.Host.FindAny("ReversingGuide")!;
        Assert.Same(p.Gm.Maindrivecamera, Camera.Main);
        p.Host.TapKey(Key.T);
        Assert.True(top.On);
        Assert.Same(top.TopCamera, Camera.Main);
        var cam = top.TopCamera!.Transform;
        // A Forward.Y below -0.99 means the camera looks within about 8 degrees of straight down.
        Assert.True(cam.Position.Y > 30f && cam.Forward.Y < -0.99f);
        p.Host.TapKey(Key.T);
        Assert.Same(p.Gm.Maindrivecamera, Camera.Main);

        Assert.False(lines.ActiveSelf);
        p.Host.TapKey(Key.Q);
        Assert.True(lines.ActiveSelf);
        // the dashes start behind the bus
        var bus = p.Gm.PlayerBus!.Transform;
        var dash = lines.Transform.GetChild(0).Position;
        // The dot product measures how far the dash lies along the bus's heading. Negative is
        // behind, and beyond minus half the length is clear of the rear end.
        Assert.True(Vector3.Dot(dash - bus.Position, bus.Forward) < -BusCatalog.Get(0).Length / 2f);
        p.Host.TapKey(Key.Q);
        Assert.False(lines.ActiveSelf);
    }

    /// <summary>
    /// Opening the panel stops time and hides the gameplay panel; Enter confirms it and must undo
    /// both.
    /// </summary>
    [Fact]
    public void TheInstructionsPanelFreezesTheLevelUntilItsOk()
    {
        using var p = ParkingLevel.Start(12);
        Assert.True(p.Host.Press("InstructionButton"));
        Assert.True(p.Gm.Instaruction_Panel!.ActiveSelf);
        Assert.False(p.Gm.Gamepaly_panel!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Contains(ParkingLevels.Get(12)!.Instruction, p.Host.FindAny("InstructionText")!.GetComponent<Text>()!.Value);
        p.Host.TapKey(Key.Enter);
        Assert.False(p.Gm.Instaruction_Panel.ActiveSelf);
        Assert.True(p.Gm.Gamepaly_panel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// The bus has two steering wheels, one with the driver figure and one in the cockpit.
    /// CarController must be handed the one that belongs to the current view, or the wheel on
    /// screen would not be the one it turns.
    /// </summary>
    [Fact]
    public void TheDriverViewSwapsTheDriverFigureForTheCockpitWheel()
    {
        using var p = ParkingLevel.Start(12);
        var rig = p.Gm.PlayerBus!.GetComponent<BusRig>()!;
        var cam = p.Gm.Maindrivecamera!.GetComponent<DrivingCamera>()!;
        p.Host.TapKey(Key.C);
        Assert.Equal(1, PlayerParking.driverviewint);
        Assert.True(cam.InnerView);
        Assert.False(rig.Driver!.ActiveSelf);
        Assert.True(rig.InnerSteering!.GameObject.ActiveSelf);
        Assert.Same(rig.InnerSteering, p.Car.SteeringWheel);
        p.Host.TapKey(Key.C);
        Assert.Equal(0, PlayerParking.driverviewint);
        Assert.False(cam.InnerView);
        Assert.True(rig.Driver.ActiveSelf);
        Assert.Same(rig.DriverSteering, p.Car.SteeringWheel);
    }

    /// <summary>
    /// The pending offers are paid in a fixed order of skip, lives and double cash, whatever order
    /// the flags were raised in.
    /// </summary>
    [Fact]
    public void OneVideoGrantsEveryPendingParkingOfferInTheTablesOrder()
    {
        using var p = ParkingLevel.Start(21, ads: true, cash: 10);
        p.Gm.LevelCompletedFun();
        int reward = p.Gm.calculatedReward;
        // The bar is emptied by hand so that a full bar afterwards can only come from the lives
        // grant.
        p.Gm.HealthImage!.FillAmount = 0f;
        GameManagerpk.isDouble = GameManagerpk.islives = GameManagerpk.isSkip = true;
        // The reward is given directly, with no video played.
        AdController.Instance.GiveRewardHere();
        // Only the last three toasts are compared, so earlier messages do not matter.
        Assert.Equal(new[] { RewardTable.Skipped, RewardTable.LivesAdded, RewardTable.CashDoubled }, p.Toasts().TakeLast(3));
        Assert.False(GameManagerpk.isDouble || GameManagerpk.islives || GameManagerpk.isSkip);
        Assert.Equal(1f, p.Lives);
        // The 10 at the start, one reward for completing and two more from the double cash grant.
        Assert.Equal(10 + 3 * reward, SaveStore.GetInt("totalcoins"));
        // the skip's scene change waits for the end of the frame, so the later rows found the level alive
        Assert.Equal("Mainmenu", p.Game.Scenes.PendingLoad);
    }

    /// <summary>
    /// Drives the whole way with real input: reverse gear, then W held until the bus parks or 40
    /// seconds have passed.
    /// </summary>
    [Fact]
    public void APlayerReversesIntoTheBayWithTheKeyboardWhileTheMarkingFades()
    {
        using var p = ParkingLevel.Start(11, fixedStep: 1f / 30f);
        p.Host.TapKey(Key.Q);
        p.Host.HoldKey(Key.W);
        float lowest = 1f;
        bool parked = p.Host.RunUntil(() =>
        {
            // The lowest alpha is kept from every check, so the fade counts even if the marking is
            // solid again by the time the bus has parked.
            lowest = MathF.Min(lowest, ParkingScene.Marking.Color.A);
            return p.Player.Parked;
        }, 40f, 1f / 30f);
        p.Host.ReleaseKey(Key.W);
        Assert.True(parked, "the bus never reached the bay");
        Assert.True(lowest <= 0.6f, $"the marking only faded to {lowest}");
        // A full bar shows that the bus got there without a hit.
        Assert.Equal(1f, p.Lives);
        // Waits out the three seconds between parking and the completion panel.
        p.Run(3.2f);
        Assert.True(p.Gm.Levelcomplete_panel!.ActiveSelf);
    }
}
