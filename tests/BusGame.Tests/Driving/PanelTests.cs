/*
 * Drives the level's panels through GameManager: fuel and health purchases, empty bars, the
 * settings panel and the offers paid for by a reward video. Most tests start with Driving, set a
 * bar's fill or the saved cash, then press a button by its object name or call Gameplay_Buttons
 * with its command. They read the result from the panels, SaveStore and the static flags on
 * GameManager. Those flags mark a running bar animation or a pending offer, so the order of
 * presses and the time run between them matter.
 */
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Driving;

public sealed class PanelTests
{
    /// <summary>
    /// Gets a level past its instructions, with the given cash and ads setting. The caller disposes
    /// the fixture.
    /// </summary>
    private static DrivingFixture Driving(int cash = 0, bool ads = false)
    {
        var f = DrivingFixture.Create(cash: cash, ads: ads);
        f.Host.Step();
        f.Host.Press("InstructionOK");
        return f;
    }

    /// <summary>
    /// The price is inclusive: 5000 buys and leaves 0, 4999 is refused and stays whole, and 12000
    /// leaves 7000.
    /// </summary>
    [Theory]
    [InlineData(5000, true, 0)]
    [InlineData(4999, false, 4999)]
    [InlineData(12000, true, 7000)]
    public void BuyingFuelCostsFiveThousand(int cash, bool refilled, int left)
    {
        using var f = Driving(cash);
        f.Gm.Fuel_Image!.FillAmount = 0.3f;
        f.Gm.Gameplay_Buttons("fuelbtn");
        f.Gm.Gameplay_Buttons("cashtorefuel");
        Assert.Equal(refilled ? 1f : 0.3f, f.Gm.Fuel_Image.FillAmount);
        Assert.Equal(left, SaveStore.GetInt("totalcoins"));
        Assert.Equal(refilled, GameManager.isFuelimage);
        if (refilled)
        {
            Assert.Equal("100%", f.Gm.fpercentage!.Value);
            Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Gm.fcash!.Value);
        }
        else
        {
            Assert.Equal("You Need 5000 Cash!", f.Game.Ui.Toasts.History.Last());
            // The refused purchase leaves the text at the tank's real level, 0.3 shown as 30%.
            Assert.Equal("30%", f.Gm.fpercentage!.Value);
        }
    }

    [Fact]
    public void BuyingHealthRefillsTheBarAndItsPanelBarFillsUpToFull()
    {
        using var f = Driving(6000);
        f.Gm.Health_Image!.FillAmount = 0.4f;
        f.Gm.Gameplay_Buttons("Healthbtn");
        Assert.True(f.Gm.Healthps[0].ActiveSelf);
        f.Gm.Gameplay_Buttons("cashtohealth");
        Assert.Equal(1f, f.Gm.Health_Image.FillAmount);
        // The real bar is full at once, but both button groups stay hidden while the panel's own
        // bar catches up.
        Assert.False(f.Gm.Healthps[0].ActiveSelf || f.Gm.Healthps[1].ActiveSelf);
        // 0.4 to 1 at 0.3 a second: two seconds
        f.Run(1.9f);
        // The checks at 1.9 and 2.1 seconds bracket the expected end of the animation, when the
        // flag drops and the full group appears.
        Assert.True(GameManager.isHealthimage);
        f.Run(0.2f);
        Assert.False(GameManager.isHealthimage);
        Assert.True(f.Gm.Healthps[1].ActiveSelf);
        Assert.Equal(1000, SaveStore.GetInt("totalcoins"));
    }

    /// <summary>
    /// Only a completely full tank gets group 1; at 0.99 the panel still shows group 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1, 0)]
    [InlineData(0.99f, 0, 1)]
    public void OpeningTheFuelPanelShowsTheGroupThatFitsTheTank(float fill, int shown, int hidden)
    {
        using var f = Driving();
        f.Gm.Fuel_Image!.FillAmount = fill;
        f.Gm.Gameplay_Buttons("fuelbtn");
        Assert.True(f.Gm.Fuel_Panel!.ActiveSelf);
        Assert.True(f.Gm.fuelps[shown].ActiveSelf);
        Assert.False(f.Gm.fuelps[hidden].ActiveSelf);
        Assert.False(f.Gm.Gamepaly_panel!.ActiveSelf);
        Assert.True(f.Player.isBreak);
        f.Run(3.1f);
        // The brake set by opening the panel is let go within 3.1 seconds, though nothing here
        // closes the panel.
        Assert.False(f.Player.isBreak);
    }

    [Theory]
    [InlineData("fuelbtn", "Healthbtn")]
    [InlineData("Healthbtn", "fuelbtn")]
    public void TheFuelAndHealthPanelsExcludeEachOther(string first, string second)
    {
        using var f = Driving();
        f.Gm.Gameplay_Buttons(first);
        f.Gm.Gameplay_Buttons(second);
        // Exactly one panel is open, and the next line shows it is the first: the second button
        // does nothing while the other panel is up.
        Assert.NotEqual(f.Gm.Fuel_Panel!.ActiveSelf, f.Gm.Health_Panel!.ActiveSelf);
        Assert.Equal(first == "fuelbtn", f.Gm.Fuel_Panel.ActiveSelf);
    }

    /// <summary>
    /// A bar at 0.01 already counts as empty. At 0.02 closing returns to the driving panel and time
    /// keeps running, while a failure stops it.
    /// </summary>
    [Theory]
    [InlineData("closeFuel", 0.01f, true)]
    [InlineData("closeFuel", 0.02f, false)]
    [InlineData("CloseHealth", 0.01f, true)]
    [InlineData("CloseHealth", 0.02f, false)]
    public void ClosingAPanelWithAnEmptyBarFailsTheLevel(string close, float fill, bool fails)
    {
        using var f = Driving();
        bool fuel = close == "closeFuel";
        (fuel ? f.Gm.Fuel_Image : f.Gm.Health_Image)!.FillAmount = fill;
        // No frame runs after the fill is set, so the panel is opened by this button and not by
        // the empty bar itself.
        f.Gm.Gameplay_Buttons(fuel ? "fuelbtn" : "Healthbtn");
        f.Gm.Gameplay_Buttons(close);
        Assert.False((fuel ? f.Gm.Fuel_Panel : f.Gm.Health_Panel)!.ActiveSelf);
        Assert.Equal(fails, f.Gm.Levelfail_panel!.ActiveSelf);
        Assert.Equal(fails ? 0f : 1f, Time.TimeScale);
        Assert.Equal(!fails, f.Gm.Gamepaly_panel!.ActiveSelf);
    }

    [Theory]
    [InlineData(11.9f, 0f, "11")]
    [InlineData(12.0f, 0.005f, "12")]
    [InlineData(0f, 0f, "0")]
    public void FuelRunsDownOnlyAtTwelveAndAbove(float speed, float perSecond, string shown)
    {
        using var f = Driving();
        var car = f.Bus.GetComponent<CarController>()!;
        // a kinematic bus keeps the speed it is given, whatever its engine and brakes would do
        f.Bus.GetComponent<RigidBody>()!.IsKinematic = true;
        // Forty steps of 0.05 make 2 seconds, so at speed 12 the tank loses 0.005 * 2 = 0.01 and
        // ends at 0.99. The speed is written again before each step, and its text is cut to whole
        // units, 11.9 giving 11.
        for (int i = 0; i < 40; i++)
        {
            car.Speed = speed;
            f.Host.Step(0.05f);
        }
        Assert.Equal(1f - perSecond * 2f, f.Gm.Fuel_Image!.FillAmount, 4);
        Assert.Equal(shown, f.Gm.Speed_text!.Value);
        Assert.Equal(speed / car.MaxSpeed, f.Gm.Speed_Image!.FillAmount, 3);
    }

    /// <summary>
    /// The limit is inclusive, so 0.0101 stays closed. The last case is well below it and is held
    /// back only by the open fail panel.
    /// </summary>
    [Theory]
    [InlineData(0.01f, false, true)]
    [InlineData(0.0101f, false, false)]
    [InlineData(0.005f, true, false)]
    public void AnEmptyTankOpensTheFuelPanelUnlessTheLevelHasFailed(float fill, bool failed, bool opens)
    {
        using var f = Driving();
        f.Gm.Fuel_Image!.FillAmount = fill;
        f.Gm.Levelfail_panel!.SetActive(failed);
        f.Host.Step();
        Assert.Equal(opens, f.Gm.Fuel_Panel!.ActiveSelf);
    }

    [Fact]
    public void ThirtyCollisionsLeaveHealthAndTheThirtyFirstOpensTheHealthPanel()
    {
        using var f = Driving();
        for (int i = 0; i < 30; i++) f.Player.Collided();
        // From a full bar this is about 0.033 a hit. Thirty hits leave a hair over 0.01, which
        // five decimals can't tell from 0.01 itself, hence the strict comparison on the next line.
        // The next hit would pass below zero, but the bar stops at 0.
        Assert.Equal(0.0100002f, f.Gm.Health_Image!.FillAmount, 5);
        Assert.True(f.Gm.Health_Image.FillAmount > 0.01f);
        Assert.False(f.Gm.Health_Panel!.ActiveSelf);
        f.Player.Collided();
        Assert.Equal(0f, f.Gm.Health_Image.FillAmount);
        Assert.True(f.Gm.Health_Panel.ActiveSelf);
        Assert.Equal("0%", f.Gm.Hpercentage!.Value);
    }

    /// <summary>
    /// The number r is both the index in the two button arrays and the value of the input mode. The
    /// chosen scheme hides its Controlsbtn entry and shows its Controlslbtn one; the other two do
    /// the opposite.
    /// </summary>
    [Theory]
    [InlineData("steering", 1)]
    [InlineData("arrow", 0)]
    [InlineData("tilt", 2)]
    public void ASavedControlSchemeIsAppliedAtStart(string scheme, int r)
    {
        using var f = DrivingFixture.Create();
        SaveStore.SetString("Control", scheme);
        // Called again by hand because the scheme is saved after the fixture was created.
        f.Gm.ControlCheck();
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(i != r, f.Gm.Controlsbtn[i].ActiveSelf);
            Assert.Equal(i == r, f.Gm.Controlslbtn[i].ActiveSelf);
        }
        Assert.Equal(scheme, SaveStore.GetString("Control"));
        Assert.Equal(r, (int)VehicleSettings.InputMode);
    }

    [Fact]
    public void AnUnknownSavedSchemeChangesNothing()
    {
        using var f = DrivingFixture.Create();
        SaveStore.SetString("Control", "joystick");
        // Set beforehand so that a fall back to either of the other schemes would show.
        VehicleSettings.InputMode = VehicleInputMode.Tilt;
        f.Gm.ControlCheck();
        Assert.Equal(VehicleInputMode.Tilt, VehicleSettings.InputMode);
        Assert.Equal("joystick", SaveStore.GetString("Control"));
    }

    [Fact]
    public void PickingASchemeInTheSettingsPanelStoresIt()
    {
        using var f = Driving();
        f.Host.Press("MiniSettingButton");
        Assert.True(f.Gm.minisettingpanel!.ActiveSelf);
        f.Host.Press("Controlsbtn1");
        Assert.Equal("steering", SaveStore.GetString("Control"));
        Assert.False(f.Gm.Controlsbtn[1].ActiveSelf);
        Assert.True(f.Gm.Controlslbtn[1].ActiveSelf);
    }

    [Fact]
    public void TheSettingsPanelsVolumeSlidersKeepTheSavedVolumes()
    {
        using var f = Driving();
        f.Host.Press("MiniSettingButton");
        var volumes = f.Gm.minisettingpanel!.GetComponent<Volumecontroller>()!;
        var music = volumes.Musicslider!;
        // Setting the slider's value saves it right away, without closing the panel.
        music.Value = 0.2f;
        Assert.Equal(0.2f, SaveStore.GetFloat("MusicVolpp"), 4);
        // Almost zero is enough to show the music-off mark.
        music.Value = 0.0001f;
        Assert.True(volumes.moff!.ActiveSelf);
        f.Host.Press("MiniSettingButton");
        Assert.False(f.Gm.minisettingpanel.ActiveSelf);
    }

    /// <summary>
    /// Rounding would give 38% and 1% for the first and last values.
    /// </summary>
    [Fact]
    public void ThePercentageIsTruncated()
    {
        Assert.Equal("37%", GameManager.Percentage(0.377f));
        Assert.Equal("100%", GameManager.Percentage(1f));
        Assert.Equal("0%", GameManager.Percentage(0.009f));
    }

    // ---- offers through a real reward video ----

    [Fact]
    public void TheFuelVideoRefillsTheTankAndKeepsThePanelOpen()
    {
        using var f = Driving(ads: true);
        f.Run(0.6f);
        // Below the 0.01 limit, so the next step opens the panel with no button pressed.
        f.Gm.Fuel_Image!.FillAmount = 0.005f;
        f.Host.Step();
        Assert.True(f.Gm.Fuel_Panel!.ActiveSelf);
        Assert.True(f.Host.Press("RefuelVideo"));
        Assert.True(GameManager.isFule);
        Assert.True(AdVideoOverlay.IsShowing);
        f.WatchVideo();
        // Pressing the offer raises the flag, and the finished video pays it out and clears it.
        Assert.False(GameManager.isFule);
        Assert.Equal(1f, f.Gm.Fuel_Image.FillAmount);
        Assert.Contains("Fuel 100%!", f.Game.Ui.Toasts.History);
        Assert.True(f.Gm.Fuel_Panel.ActiveSelf);
        Assert.False(f.Gm.fuelbt[0].ActiveSelf || f.Gm.fuelbt[1].ActiveSelf);
        Assert.Contains(EventLog.Read(f.Game.Save), e => e.Name == "vwforfuel");
        // Long enough for the panel's bar to run up from nearly empty, after which the full group
        // replaces the hidden buttons.
        f.Run(3.5f);
        Assert.True(f.Gm.fuelps[1].ActiveSelf);
        f.Host.Press("CloseFuel");
        Assert.True(f.Gm.Gamepaly_panel!.ActiveSelf);
    }

    [Fact]
    public void TheHealthVideoClosedEarlyGrantsNothingAndALaterOneGrantsIt()
    {
        using var f = Driving(ads: true);
        f.Run(0.6f);
        // One hit more than the bar can take, which opens the health panel and its repair offer.
        for (int i = 0; i < 31; i++) f.Player.Collided();
        Assert.True(f.Host.Press("RepairVideo"));
        f.Run(0.3f);
        Assert.True(f.Host.Press("AdClose"));
        f.Run(1f);
        Assert.Equal(0f, f.Gm.Health_Image!.FillAmount);
        // The offer stays pending after an early close, but the bar remains empty until a video is
        // watched through.
        Assert.True(GameManager.isHealth);
        Assert.True(f.Host.Press("RepairVideo"));
        f.WatchVideo();
        Assert.Equal(1f, f.Gm.Health_Image.FillAmount);
        Assert.Contains("Health 100%!", f.Game.Ui.Toasts.History);
    }

    [Fact]
    public void ALaterOfferReplacesAnEarlierPendingOne()
    {
        using var f = Driving(ads: true);
        // Both offers are taken with no video finished between them, and only the later flag
        // survives.
        f.Gm.Gameplay_Buttons("wvtogetfuel");
        f.Gm.Gameplay_Buttons("wvdblereward");
        Assert.False(GameManager.isFule);
        Assert.True(GameManager.isDouble);
    }

    [Fact]
    public void TheDoubleCashVideoPaysTwiceTheRewardOnTop()
    {
        using var f = Driving(cash: 100, ads: true);
        f.Run(0.6f);
        f.Gm.LevelCompletedcelebraion();
        // Lets the celebration play out, so that the reward is worked out and the double offer can
        // be pressed.
        f.Run(4.1f);
        int reward = f.Gm.calculatedReward;
        Assert.True(f.Host.Press("DoubleVideo"));
        f.WatchVideo();
        // The level's own reward plus twice that from the video: a reward of 500 would take 100 to
        // 1600, with 1000 stored under coins.
        Assert.Equal(100 + 3 * reward, SaveStore.GetInt("totalcoins"));
        Assert.Equal(2 * reward, SaveStore.GetInt("coins"));
        Assert.Equal((2 * reward).ToString(System.Globalization.CultureInfo.InvariantCulture), f.Gm.levelcompleterewardtext!.Value);
        Assert.False(f.Gm.completethingstohide[0].ActiveSelf);
        Assert.Contains("Cash Doubled!", f.Game.Ui.Toasts.History);
    }

    [Fact]
    public void TheSkipVideoUnlocksTheNextLevelAndReturnsToTheMenu()
    {
        using var f = Driving(ads: true);
        f.Run(0.6f);
        // Starts from no unlocked progress, so the skip must raise the saved value to exactly 1.
        SaveStore.SetInt("levels", 0);
        f.Gm.LevelFailedFun();
        Assert.True(f.Host.Press("SkipVideo"));
        f.WatchVideo();
        Assert.Equal(1, SaveStore.GetInt("levels"));
        Assert.Equal("Mainmenu", f.Game.Scenes.Active?.Name);
        Assert.Contains("Level Skipped!", f.Game.Ui.Toasts.History);
        Assert.Contains(EventLog.Read(f.Game.Save), e => e.Name == "vwforskiplevelgp");
    }
}
