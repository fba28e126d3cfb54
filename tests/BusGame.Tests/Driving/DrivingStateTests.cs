/*
 * Holds the driving screen to one rule: keys and commands act only in the state that owns them,
 * and a level that has ended keeps its result. Nearly all the tests begin with Driving, which runs
 * level 1 without a window up to a started engine, then force a state through GameManager
 * commands, bar values or keys. The scene's objects are reached through GameManager.instance and
 * Player.instance, which belong to the level just started, so a test reads them only after the
 * host is up. Simulated time passes only through the host, and the waits are chosen to outlast the
 * panels under test.
 */
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Driving;

/// <summary>The keys move the bus only while the driving panel is the screen, and a level ends only once.</summary>
public sealed class DrivingStateTests
{
    /// <summary>
    /// Gives a test a bus that is ready to drive: the instructions are dismissed, E starts the
    /// engine and the autopilot is off, so only the test's own keys steer it. The waits let each
    /// step take effect before the next. The caller owns the host and must dispose it.
    /// </summary>
    private static HeadlessHost Driving(int cash = 500, bool ads = false)
    {
        var host = DrivingLevels.Level(1, autopilot: false, cash: cash, config: ads ? QuickVideos() : null);
        if (ads) AdController.EnsureExists();
        host.RunFor(0.5f);
        // the engine is started while driving, then the state under test is put up
        Assert.True(host.Press("InstructionOK"));
        host.RunFor(0.2f);
        host.TapKey(Key.E);
        host.RunFor(0.5f);
        // Checked here so that a bus which later stays still cannot be explained by an engine that
        // never started.
        Assert.True(GameManager.instance!.PlayerBus!.GetComponent<CarController>()!.EngineRunning);
        return host;
    }

    /// <summary>
    /// Sets short load and start times, so a video can be ready within the waits of Driving, and a
    /// length of 5 seconds. That outlasts the roughly 1.2 seconds the throttle test spends under
    /// the video, so the overlay does not end while W is held.
    /// </summary>
    private static GameConfig QuickVideos()
    {
        var config = new GameConfig();
        config.Set("ads.videoSeconds", "5");
        foreach (var prefix in new[] { "ads.primary", "ads.primary.interstitial", "ads.backup" })
        {
            config.Set(prefix + ".loadSeconds", "0.1");
            config.Set(prefix + ".initSeconds", "0.1");
            config.Set(prefix + ".fillRate", "1");
        }
        return config;
    }

    /// <summary>
    /// Each name needs a case of its own in the switch below. A name without one would leave the
    /// bus in plain driving, where W does move it.
    /// </summary>
    public static TheoryData<string> CoveringStates() => new()
    {
        "instructions", "complete", "failed", "fuel panel", "health panel", "stop wait", "video",
    };

    /// <summary>
    /// Puts one covering screen up, holds W for a second and expects no movement.
    /// ThrottleDrivesTheBusInTheDrivingState is its counterpart: the same second of W without a
    /// screen passes 3 km/h.
    /// </summary>
    [Theory]
    [MemberData(nameof(CoveringStates))]
    public void ThrottleDoesNothingWhileAnotherScreenOwnsTheKeys(string state)
    {
        using var host = Driving(cash: 500, ads: state == "video");
        var gm = GameManager.instance!;
        var car = gm.PlayerBus!.GetComponent<CarController>()!;
        switch (state)
        {
            case "instructions":
                gm.Gamepaly_panel!.SetActive(false);
                gm.Instaruction_Panel!.SetActive(true);
                break;
            case "complete":
                gm.LevelCompletedcelebraion();
                break;
            case "failed":
                gm.LevelFailedFun();
                // Time must run at its normal rate during the hold, or the bus would stand still
                // whatever the keys did.
                Time.TimeScale = 1f;
                break;
            case "fuel panel":
                gm.Gameplay_Buttons("fuelbtn");
                break;
            case "health panel":
                gm.Gameplay_Buttons("Healthbtn");
                break;
            case "stop wait":
                // The stop's trigger is handed straight to the player, which saves driving there.
                // First throws if the level has no active pick-up, so the case cannot pass without
                // a stop.
                var stop = GameObject.FindGameObjectsWithTag("picktrigger").First(t => t.ActiveInHierarchy);
                Player.instance!.TriggerEntered(stop);
                break;
            case "video":
                gm.Gameplay_Buttons("wvtogetfuel");
                host.RunFor(0.1f);
                // Confirms the video is really up; otherwise the case would be testing another
                // state.
                Assert.True(AdVideoOverlay.IsShowing);
                break;
        }
        host.RunFor(0.1f);
        host.HoldKey(Key.W);
        host.RunFor(1f);
        host.ReleaseKey(Key.W);
        // The speed has a small allowance for a bus that settles or rolls, while the throttle must
        // be exactly zero.
        Assert.True(car.Speed < 1f, $"{state}: the bus reached {car.Speed:0.0} km/h under the screen");
        Assert.Equal(0f, car.Controls.Throttle);
    }

    [Fact]
    public void ThrottleDrivesTheBusInTheDrivingState()
    {
        using var host = Driving();
        var car = GameManager.instance!.PlayerBus!.GetComponent<CarController>()!;
        host.HoldKey(Key.W);
        host.RunFor(1f);
        Assert.True(car.Speed > 3f, $"only {car.Speed:0.0} km/h after a second of throttle");
    }

    [Fact]
    public void TheEngineKeyIsIgnoredUnderAPanel()
    {
        using var host = Driving();
        var gm = GameManager.instance!;
        var car = gm.PlayerBus!.GetComponent<CarController>()!;
        gm.Gameplay_Buttons("pause");
        host.TapKey(Key.E);
        Assert.True(car.EngineRunning);
    }

    [Fact]
    public void ACompletedLevelIsNeverFailedAfterwards()
    {
        using var host = Driving();
        var gm = GameManager.instance!;
        gm.LevelCompletedcelebraion();
        // Long enough for the celebration to give way to the complete panel, which the next line
        // confirms.
        host.RunFor(4.2f);
        Assert.True(gm.Levelcomplete_panel!.ActiveSelf);
        // crashes after the finish would empty the health bar: no panel opens and nothing fails
        int before = EventLog.Read(host.Game.Save).Count;
        // With the bar empty, three ways to a failure are tried in turn: the health check, closing
        // the health panel and the direct call.
        gm.Health_Image!.FillAmount = 0f;
        gm.checkHealthstatus();
        gm.Gameplay_Buttons("CloseHealth");
        gm.LevelFailedFun();
        Assert.False(gm.Health_Panel!.ActiveSelf);
        Assert.False(gm.Levelfail_panel!.ActiveSelf);
        // Events logged before the three attempts are skipped, so only a failure they caused can
        // break this.
        Assert.DoesNotContain(EventLog.Read(host.Game.Save).Skip(before), e => e.Name.StartsWith("failed_", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailedLevelIsNeverCompletedAfterwards()
    {
        // The reverse order of the test above: the failure comes first and the completion must
        // then have no effect.
        using var host = Driving();
        var gm = GameManager.instance!;
        gm.LevelFailedFun();
        gm.LevelCompletedcelebraion();
        // Game time has to pass for a delayed panel to appear. The 4.5 seconds exceed the 4.2
        // after which a real completion shows its panel.
        Time.TimeScale = 1f;
        host.RunFor(4.5f);
        Assert.False(gm.Levelcomplete_panel!.ActiveSelf);
        Assert.False(gm.CelebrationPanel!.ActiveSelf);
    }

    /// <summary>
    /// Esc must leave the panel of an empty bar open and the level undecided. Only the panel's
    /// close button gives up, as LevelFailedSaysWhy shows.
    /// </summary>
    [Theory]
    [InlineData("fuel")]
    [InlineData("health")]
    public void EscOnAnEmptyBarPanelNeverFailsTheLevel(string which)
    {
        using var host = Driving();
        var gm = GameManager.instance!;
        var bar = which == "fuel" ? gm.Fuel_Image! : gm.Health_Image!;
        var panel = which == "fuel" ? gm.Fuel_Panel! : gm.Health_Panel!;
        bar.FillAmount = 0f;
        gm.Gameplay_Buttons(which == "fuel" ? "fuelbtn" : "Healthbtn");
        Assert.True(panel.ActiveSelf);
        host.TapKey(Key.Escape);
        host.RunFor(0.2f);
        Assert.True(panel.ActiveSelf);
        Assert.False(gm.Levelfail_panel!.ActiveSelf);
        Assert.False(gm.LevelEnded);
    }

    /// <summary>
    /// The bars are left as the level set them, so the keys must work without a low bar.
    /// </summary>
    [Theory]
    [InlineData(Key.F, "fuel")]
    [InlineData(Key.R, "health")]
    public void TheBarsOpenTheirPanelsBeforeTheyRunOut(Key key, string which)
    {
        using var host = Driving();
        var gm = GameManager.instance!;
        host.TapKey(key);
        host.RunFor(0.1f);
        var panel = which == "fuel" ? gm.Fuel_Panel! : gm.Health_Panel!;
        Assert.True(panel.ActiveSelf, $"{key} did not open the {which} panel");
        // a panel opened early closes back to driving with Esc
        host.TapKey(Key.Escape);
        host.RunFor(0.1f);
        Assert.False(panel.ActiveSelf);
        Assert.True(gm.Gamepaly_panel!.ActiveSelf);
        // and the bar itself is a control sending the panel's command
        Assert.True(host.Press(which == "fuel" ? "FuelBarButton" : "HealthBarButton"));
        Assert.True(panel.ActiveSelf);
    }

    [Fact]
    public void TheSpeedometerShowsTheTrueSpeed()
    {
        using var host = Driving();
        var bus = GameManager.instance!.PlayerBus!;
        host.HoldKey(Key.W);
        host.RunFor(4f);
        // over one second at a near-steady speed, the distance covered is the speed the dial shows
        var from = bus.Transform.Position;
        // The dial is read before and after the measured second and averaged, because the bus may
        // still be gaining speed.
        int shownBefore = int.Parse(GameManager.instance.Speed_text!.Value, System.Globalization.CultureInfo.InvariantCulture);
        host.RunFor(1f);
        int shownAfter = int.Parse(GameManager.instance.Speed_text!.Value, System.Globalization.CultureInfo.InvariantCulture);
        // Metres covered in one second times 3.6 give km/h: 10 m is 36 km/h, for which the
        // tolerance below is 0.02 * 36 + 1 = 1.72 km/h.
        float kmh = System.Numerics.Vector3.Distance(from, bus.Transform.Position) * 3.6f;
        float shown = (shownBefore + shownAfter) / 2f;
        Assert.True(MathF.Abs(shown - kmh) <= 0.02f * kmh + 1f, $"dial {shown} km/h, covered {kmh:0.0} km/h");
    }

    /// <summary>
    /// The rows sit on either side of the price: 4999 coins leave both cash buttons disabled, 5000
    /// enable them.
    /// </summary>
    [Theory]
    [InlineData(4999, false)]
    [InlineData(5000, true)]
    public void TheCashRefillIsOfferedOnlyToAPlayerWhoCanPay(int cash, bool offered)
    {
        using var host = Driving(cash: cash);
        var gm = GameManager.instance!;
        gm.Fuel_Image!.FillAmount = 0.5f;
        gm.Health_Image!.FillAmount = 0.5f;
        gm.Gameplay_Buttons("fuelbtn");
        Assert.Equal(offered, host.Game.Ui.FindButton("RefuelCash")!.Interactable);
        gm.Gameplay_Buttons("closeFuel");
        gm.Gameplay_Buttons("Healthbtn");
        Assert.Equal(offered, host.Game.Ui.FindButton("RepairCash")!.Interactable);
    }

    /// <summary>
    /// Closing the panel of an empty bar fails the level, and the reason shown must match the bar
    /// that ran out.
    /// </summary>
    [Theory]
    [InlineData("fuel", GameManager.OutOfFuelReason)]
    [InlineData("health", GameManager.WreckedReason)]
    public void LevelFailedSaysWhy(string which, string reason)
    {
        using var host = Driving();
        var gm = GameManager.instance!;
        (which == "fuel" ? gm.Fuel_Image! : gm.Health_Image!).FillAmount = 0f;
        gm.Gameplay_Buttons(which == "fuel" ? "fuelbtn" : "Healthbtn");
        Assert.True(host.Press(which == "fuel" ? "CloseFuel" : "CloseHealth"));
        Assert.True(gm.Levelfail_panel!.ActiveSelf);
        Assert.Equal(reason, gm.FailReasonText!.Value);
    }

    [Fact]
    public void TheCompleteScreenShowsTheRunsFiguresAndTheStarsTheyEarn()
    {
        using var host = Driving();
        var gm = GameManager.instance!;
        host.HoldKey(Key.W);
        host.RunFor(3f);
        host.ReleaseKey(Key.W);
        // Four collisions and no refill fall in the two-star band, which runs from 3 to 10
        // collisions.
        for (int i = 0; i < 4; i++) Player.instance!.Collided();
        gm.LevelCompletedcelebraion();
        host.RunFor(4.2f);
        Assert.True(gm.Levelcomplete_panel!.ActiveSelf);
        string figures = gm.LevelStatsText!.Value;
        Assert.Contains("Collisions 4", figures);
        // Matches any time from 0:00 to 0:09, so the test does not depend on the exact second.
        Assert.Contains("Time 0:0", figures);
        Assert.Equal(2, gm.Stats.Stars);
        // The first three entries are skipped and the next three are compared from left to right;
        // an alpha above 0.5 counts as lit.
        Assert.Equal(new[] { true, true, false }, gm.Stars.Skip(3).Select(s => s.GetComponent<Image>()!.SpriteColor.A > 0.5f));
        // the star is the picture: its box stays clear, or it would be drawn as a square
        Assert.All(gm.Stars, s => Assert.Equal(0f, s.GetComponent<Image>()!.Color.A));
    }

    /// <summary>
    /// The rows mark the edges of each band. Up to 2 collisions without a refill keep three stars;
    /// a third collision or one refill leaves two, and both together still leave two. An eleventh
    /// collision or a second refill leaves one.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 3)]
    [InlineData(2, 0, 3)]
    [InlineData(3, 0, 2)]
    [InlineData(0, 1, 2)]
    [InlineData(10, 1, 2)]
    [InlineData(11, 0, 1)]
    [InlineData(0, 2, 1)]
    public void StarsComeFromCollisionsAndRefills(int collisions, int refills, int stars)
    {
        var run = new LevelRunStats();
        for (int i = 0; i < collisions; i++) run.Collided();
        for (int i = 0; i < refills; i++) run.Refilled();
        Assert.Equal(stars, run.Stars);
    }
}
