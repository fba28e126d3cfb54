/*
 * Runs the same two checks on the parking level and on the race. Open starts the wanted level,
 * sets the controls mode and returns a Screen, which holds the host and a way to reach the bus's
 * CarController. The layout test then resizes the window and hands the names from Instruments to
 * LevelScreenLayout, while the input test plays a short key sequence and reads the controls view,
 * the gear and the engine prompt after each step. The test owns the Screen, and disposing it
 * disposes the host.
 */
using BusGame.Engine;
using BusGame.Tests.Parking;
using BusGame.Tests.Racing;
using Xunit;

namespace BusGame.Tests.Driving;

/// <summary>The parking and race screens share the city's driving screen: controls that follow the input, key hints, gear, engine prompt, a tidy layout.</summary>
public sealed class LevelScreenTests
{
    private sealed class Screen(HeadlessHost host, Func<CarController> car) : IDisposable
    {
        public HeadlessHost Host => host;
        /// <summary>
        /// Calls the lookup at each read, so the race asks for the player's bus and its component
        /// afresh.
        /// </summary>
        public CarController Car => car();

        public void Dispose() => host.Dispose();
    }

    private static Screen Open(string screen, OnScreenControlsMode mode)
    {
        if (screen == "parking")
        {
            var p = ParkingLevel.Start(3);
            DesktopSettings.Current.ControlsMode = mode;
            p.Run(0.5f);
            return new Screen(p.Host, () => p.Car);
        }
        var f = RaceFixture.Start(1);
        DesktopSettings.Current.ControlsMode = mode;
        // past the countdown: the driving panel is up
        f.Host.RunFor(10f);
        // Stops here if the countdown still hides the panel, before a later check can fail for
        // that reason.
        Assert.True(f.Rm.Gamepaly_panel!.ActiveSelf);
        return new Screen(f.Host, () => f.Rm.PlayerBus!.GetComponent<CarController>()!);
    }

    /// <summary>
    /// The keys must match the screen names in the inline data, as a missing key throws in the
    /// layout test.
    /// </summary>
    private static readonly Dictionary<string, string[]> Instruments = new()
    {
        ["parking"] = ["LevelCaption", "Lvlno_text", "LivesTrack", "TipBack", "GearIndicator", "KeyHints"],
        ["race"] = ["CashIcon", "Cash", "PlaceBack", "SpeedDialBack", "GearIndicator", "KeyHints", "MapFrame"],
    };

    [Theory]
    [InlineData("parking", 1280, 720, OnScreenControlsMode.Always)]
    [InlineData("parking", 1920, 1080, OnScreenControlsMode.Never)]
    [InlineData("parking", 1000, 700, OnScreenControlsMode.Always)]
    [InlineData("parking", 1000, 700, OnScreenControlsMode.Never)]
    [InlineData("race", 1280, 720, OnScreenControlsMode.Always)]
    [InlineData("race", 1920, 1080, OnScreenControlsMode.Never)]
    [InlineData("race", 1000, 700, OnScreenControlsMode.Always)]
    [InlineData("race", 1000, 700, OnScreenControlsMode.Never)]
    public void Instruments_and_controls_never_overlap(string screen, int width, int height, OnScreenControlsMode mode)
    {
        using var s = Open(screen, mode);
        s.Host.Game.Ui.SetScreenSize(width, height);
        s.Host.RunFor(0.2f);
        LevelScreenLayout.AssertNothingOverlaps(s.Host, width, height, mode, Instruments[screen]);
    }

    [Theory]
    [InlineData("parking")]
    [InlineData("race")]
    public void The_controls_hide_for_the_keys_and_the_gear_and_engine_prompt_show_what_the_bus_does(string screen)
    {
        using var s = Open(screen, OnScreenControlsMode.Auto);
        var view = s.Host.FindObjectOfType<OnScreenControlsView>()!;
        var gear = s.Host.FindObjectOfType<GearIndicator>()!;
        var prompt = s.Host.FindAny("EnginePrompt")!;
        // the mouse is taken to be the hand on the game until a key is used
        Assert.True(view.ControlsShown);
        Assert.Equal(GearIndicator.Drive, gear.Current);

        // This tap does two jobs: it is the first key used, which hides the controls, and it
        // switches the running engine off, which puts the gear in neutral.
        s.Host.TapKey(Key.E);
        s.Host.RunFor(0.2f);
        Assert.False(view.ControlsShown);
        Assert.True(s.Host.FindAny("KeyHints")!.ActiveInHierarchy);
        Assert.False(s.Car.EngineRunning);
        Assert.Equal(GearIndicator.Neutral, gear.Current);

        // Throttle with the engine off brings up the prompt. W stays down through the second E, so
        // the gear goes straight back to drive.
        s.Host.HoldKey(Key.W);
        s.Host.RunFor(0.3f);
        Assert.True(prompt.ActiveSelf);
        Assert.Equal("Press E to start the engine", prompt.GetComponentInChildren<Text>()!.Value);
        s.Host.TapKey(Key.E);
        s.Host.RunFor(0.1f);
        Assert.False(prompt.ActiveSelf);
        Assert.Equal(GearIndicator.Drive, gear.Current);
        s.Host.ReleaseKey(Key.W);
    }
}
