/*
 * Plays level 1 without the autopilot in a headless host and checks what the driving screen shows
 * for the keys, mouse moves and gamepad input fed to it. Most tests begin with Driving, which
 * brings the level to the point where the bus can be driven, then change the input, run some
 * frames and read the screen's objects by name. The frames between input and check matter, because
 * the views follow the input as the game steps. GameManager.instance is static, so whatever is
 * read through it belongs to the current level.
 */
using System.Globalization;
using System.Numerics;
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Driving;

/// <summary>The desktop driving screen: on-screen controls with the device in use, key feedback, gear, the engine prompt, mph.</summary>
public sealed class DrivingScreenTests
{
    /// <summary>
    /// The order matters: the settings are in place before the first frames run, the instructions
    /// must be on screen before their button can be pressed, and E is tapped after they are
    /// dismissed. That tap also counts as keyboard use, so tests that need an untouched keyboard
    /// pass startEngine as false. The caller owns the returned host and disposes it.
    /// </summary>
    private static HeadlessHost Driving(OnScreenControlsMode mode = OnScreenControlsMode.Auto, bool mph = false, bool startEngine = true)
    {
        var host = DrivingLevels.Level(1, autopilot: false);
        DesktopSettings.Current.ControlsMode = mode;
        DesktopSettings.Current.SpeedInMph = mph;
        host.RunFor(0.5f);
        Assert.True(host.Press("InstructionOK"));
        host.RunFor(0.2f);
        if (startEngine) host.TapKey(Key.E);
        host.RunFor(0.2f);
        return host;
    }

    private static OnScreenControlsView View(HeadlessHost host) => host.FindObjectOfType<OnScreenControlsView>()!;

    /// <summary>
    /// ActiveInHierarchy also counts the strip as hidden when only a parent is switched off.
    /// </summary>
    private static bool HintsShown(HeadlessHost host) => host.FindAny("KeyHints")!.ActiveInHierarchy;

    private static CarController Car => GameManager.instance!.PlayerBus!.GetComponent<CarController>()!;

    /// <summary>
    /// Only x changes between calls, so the distance moved is the difference of the two x values;
    /// the step lets the game see the pointer in its new place.
    /// </summary>
    private static void MoveMouse(HeadlessHost host, float x)
    {
        host.Input.PointerPresent = true;
        host.Input.Pointer = new Vector2(x, 360f);
        host.Step();
    }

    [Fact]
    public void The_controls_follow_the_device_last_used()
    {
        // Starting the engine would tap E and make the keyboard the last device before the first
        // check.
        using var host = Driving(startEngine: false);
        // before any key or stick is used the mouse is taken to be the hand on the game: the controls are up
        Assert.True(View(host).ControlsShown);
        Assert.False(HintsShown(host));

        host.HoldKey(Key.W);
        host.RunFor(0.1f);
        Assert.False(View(host).ControlsShown);
        Assert.True(HintsShown(host));
        Assert.False(host.FindAny("ThrottlePedal")!.ActiveInHierarchy);
        host.ReleaseKey(Key.W);

        MoveMouse(host, 200f);
        // One more frame lets the view follow the change of device.
        host.Step();
        Assert.True(View(host).ControlsShown);
        Assert.False(HintsShown(host));

        // a resting hand's jitter is not the mouse taking over
        host.TapKey(Key.D);
        // The pointer goes from 200 to 201, a single unit, so the keyboard that D has just made
        // the last device keeps its place.
        MoveMouse(host, 201f);
        Assert.False(View(host).ControlsShown);

        // The trigger and a half-unit mouse move arrive in the same step, and the gamepad must
        // win.
        host.Input.SetAxis(GamepadAxis.RightTrigger, 1f);
        MoveMouse(host, 201.5f);
        host.Step();
        Assert.Equal(InputDevice.Gamepad, host.Input.LastDevice);
        Assert.False(View(host).ControlsShown);
    }

    /// <summary>
    /// Each row moves the mouse first, so Key.None leaves the mouse as the last device. W under
    /// Always and the mouse under Never show the setting overruling the device.
    /// </summary>
    [Theory]
    [InlineData(OnScreenControlsMode.Always, Key.W, true)]
    [InlineData(OnScreenControlsMode.Never, Key.None, false)]
    [InlineData(OnScreenControlsMode.Auto, Key.None, true)]
    [InlineData(OnScreenControlsMode.Auto, Key.S, false)]
    public void The_setting_forces_the_controls(OnScreenControlsMode mode, Key pressed, bool shown)
    {
        using var host = Driving(mode);
        MoveMouse(host, 300f);
        if (pressed != Key.None) host.TapKey(pressed);
        host.RunFor(0.2f);
        Assert.Equal(shown, View(host).ControlsShown);
        // Exactly one of the two is up: the hints stand in whenever the controls are hidden.
        Assert.Equal(!shown, HintsShown(host));
    }

    [Fact]
    public void The_tilt_scheme_keeps_the_controls_while_keys_are_used()
    {
        // Asked directly, without a level: under Auto a keyboard would hide the controls, but tilt
        // keeps them, while Never outranks tilt even with the mouse in use.
        Assert.True(OnScreenControls.Shown(OnScreenControlsMode.Auto, InputDevice.Keyboard, VehicleInputMode.Tilt));
        Assert.False(OnScreenControls.Shown(OnScreenControlsMode.Never, InputDevice.Mouse, VehicleInputMode.Tilt));
    }

    [Fact]
    public void Pedals_arrows_and_key_hints_show_what_the_keys_do()
    {
        // Always keeps the pedals on screen; under Auto the first key press would hide them.
        using var host = Driving(OnScreenControlsMode.Always);
        var throttle = host.FindAny("ThrottlePedal")!.GetComponent<Button>()!;
        var brake = host.FindAny("BrakePedal")!.GetComponent<Button>()!;
        var left = host.FindAny("LeftArrow")!.GetComponent<Button>()!;
        Assert.Equal(Sprites.Throttle, throttle.CurrentSprite);

        host.HoldKey(Key.W);
        host.HoldKey(Key.A);
        host.RunFor(0.3f);
        Assert.Equal(Sprites.ThrottlePressed, throttle.CurrentSprite);
        Assert.Equal(Sprites.Brake, brake.CurrentSprite);
        // The pedals swap sprites when pressed, whereas the arrow changes to its pressed colour.
        Assert.Equal(left.PressedColor, left.CurrentColor);
        host.ReleaseKey(Key.W);
        host.ReleaseKey(Key.A);
        host.HoldKey(Key.S);
        host.RunFor(0.1f);
        Assert.Equal(Sprites.Throttle, throttle.CurrentSprite);
        Assert.Equal(Sprites.BrakePressed, brake.CurrentSprite);
        host.ReleaseKey(Key.S);

        // the same in the small hints: the throttle cap lights and the steering marker moves right with D
        DesktopSettings.Current.ControlsMode = OnScreenControlsMode.Never;
        var hints = host.FindObjectOfType<KeyHintStrip>()!;
        // Read while no key is down. The same colour is compared with the steering caps below, so
        // the caps must share one idle colour.
        var idle = hints.CapOf(DriveAction.Throttle)!.Color;
        host.HoldKey(Key.W);
        host.HoldKey(Key.D);
        host.RunFor(0.5f);
        Assert.NotEqual(idle, hints.CapOf(DriveAction.Throttle)!.Color);
        Assert.NotEqual(idle, hints.CapOf(DriveAction.SteerRight)!.Color);
        Assert.Equal(idle, hints.CapOf(DriveAction.SteerLeft)!.Color);
        Assert.True(hints.SteerMarker!.Position.X > 5f);
    }

    [Fact]
    public void Throttle_with_the_engine_off_prompts_for_the_engine_key_until_it_runs()
    {
        using var host = Driving(startEngine: false);
        var prompt = host.FindAny("EnginePrompt")!;
        var gear = host.FindObjectOfType<GearIndicator>()!;
        Assert.False(prompt.ActiveSelf);
        Assert.Equal(GearIndicator.Neutral, gear.Current);

        host.HoldKey(Key.W);
        host.RunFor(0.3f);
        Assert.True(prompt.ActiveSelf);
        Assert.Equal("Press E to start the engine", prompt.GetComponentInChildren<Text>()!.Value);
        host.ReleaseKey(Key.W);
        // The prompt outlives the key: it is still up 1 s after release and gone once a further
        // EnginePromptView.Seconds have passed.
        host.RunFor(1f);
        Assert.True(prompt.ActiveSelf);
        host.RunFor(EnginePromptView.Seconds);
        Assert.False(prompt.ActiveSelf);

        host.HoldKey(Key.W);
        host.RunFor(0.3f);
        Assert.True(prompt.ActiveSelf);
        // W is still held here, so the prompt goes because the engine runs, not because the key
        // was released or the time ran out.
        host.TapKey(Key.E);
        host.RunFor(0.1f);
        Assert.False(prompt.ActiveSelf);
        Assert.Equal(GearIndicator.Drive, gear.Current);
        host.ReleaseKey(Key.W);

        // held at a stand, the brake reverses
        host.RunFor(3f);
        host.HoldKey(Key.S);
        Assert.True(host.RunUntil(() => gear.Current == GearIndicator.Reverse, 8f));
    }

    [Fact]
    public void Mph_converts_the_display_only()
    {
        // Makes the same 6 s drive in either unit and returns the fuel gauge's fill. The host is
        // handed out still alive, because the speed and unit texts are read afterwards; the caller
        // disposes it.
        float DriveFor(bool mph, out HeadlessHost kept)
        {
            var host = Driving(mph: mph);
            host.HoldKey(Key.W);
            host.RunFor(6f);
            kept = host;
            return GameManager.instance!.Fuel_Image!.FillAmount;
        }

        float fuelKmh = DriveFor(false, out var kmhHost);
        // Read now, because the second drive builds a new level and GameManager.instance then
        // refers to that one.
        int kmh = int.Parse(GameManager.instance!.Speed_text!.Value, CultureInfo.InvariantCulture);
        Assert.Equal("km/h", kmhHost.FindAny("SpeedUnit")!.GetComponent<Text>()!.Value);
        kmhHost.Dispose();

        float fuelMph = DriveFor(true, out var mphHost);
        using (mphHost)
        {
            float speed = Car.Speed;
            Assert.True(speed > 20f, $"the bus should be moving, at {speed} km/h");
            int shown = int.Parse(GameManager.instance!.Speed_text!.Value, CultureInfo.InvariantCulture);
            // Car.Speed stays in km/h and the cast drops the fraction: at 50 km/h, a factor of
            // about 0.621 gives 31.07, shown as 31.
            Assert.Equal((int)(speed * SpeedDisplay.MphPerKmh), shown);
            Assert.Equal("mph", mphHost.FindAny("SpeedUnit")!.GetComponent<Text>()!.Value);
            // the same drive burns the same fuel: the threshold stays in km/h
            Assert.Equal(fuelKmh, fuelMph, 5);
            // The band lies around 0.621 with room for both numbers having lost their fractions:
            // 30 km/h is 18.6 mph, shown as 18, a ratio of 0.6.
            Assert.InRange(shown, kmh * 0.55f, kmh * 0.7f);
        }
    }

    [Theory]
    [InlineData(1280, 720, OnScreenControlsMode.Always)]
    [InlineData(1920, 1080, OnScreenControlsMode.Never)]
    [InlineData(1000, 700, OnScreenControlsMode.Always)]
    [InlineData(1000, 700, OnScreenControlsMode.Never)]
    public void Instruments_icons_and_numbers_never_overlap(int width, int height, OnScreenControlsMode mode)
    {
        using var host = Driving(mode);
        // The size changes after the level is running, so the layout has to follow a resize, and
        // the frames after it give it time to. At 1000 by 700 the screen is also narrower in shape
        // than the 16:9 rows.
        host.Game.Ui.SetScreenSize(width, height);
        host.RunFor(0.2f);
        // the instruments, the status strip's icons and numbers, and every visible control of the driving screen
        LevelScreenLayout.AssertNothingOverlaps(host, width, height, mode,
            "CashIcon", "Cash", "PassengersIcon", "PassengerCounter", "PassengerSlash", "TotalPassenger", "SpeedDialBack",
            "GearIndicator", "KeyHints", "MapFrame", "GuideText", "TurnText");
    }
}
