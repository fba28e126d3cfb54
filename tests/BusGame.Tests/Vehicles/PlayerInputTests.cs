/*
 * Feeds simulated keys, gamepad axes, on-screen widgets and pointer positions to the host, steps
 * it, and reads what reaches the bus. Tests pass player: true so that the bus carries
 * PlayerCarInput, and inputs stay as set until a test changes them. Some assertions read the final
 * Controls, others RawSteer on the input component. Bindings and input mode are static, so they
 * are not tied to one fixture.
 */
using System.Numerics;
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Vehicles;

public class PlayerInputTests
{
    private static Button Control(string name)
    {
        var b = new GameObject(name).AddComponent<Button>();
        b.Place(0.5f, 0.5f, 0f, 0f, 200f, 200f);
        return b;
    }

    [Fact]
    public void KeyboardSteeringRampsInAndOutRatherThanSnapping()
    {
        using var f = DriveFixture.Create(0, player: true);
        f.Host.HoldKey(Key.D);
        f.Host.Step();
        // The ranges pin a ramp: barely moved after one frame, partway about 0.2 seconds later,
        // full lock after about 0.7.
        Assert.InRange(f.Controls.Steer, 0.01f, 0.1f);
        f.Host.RunFor(0.2f);
        Assert.InRange(f.Controls.Steer, 0.3f, 0.8f);
        f.Host.RunFor(0.5f);
        Assert.Equal(1f, f.Controls.Steer, 2);
        f.Host.ReleaseKey(Key.D);
        f.Host.Step();
        Assert.True(f.Controls.Steer > 0.8f, "it lets go smoothly");
        f.Host.RunFor(0.3f);
        // Exact zero, so the release has to land on centre and not merely decay towards it.
        Assert.Equal(0f, f.Controls.Steer);
        // the other way goes back through the centre quickly
        f.Host.HoldKey(Key.Left);
        f.Host.RunFor(0.6f);
        Assert.Equal(-1f, f.Controls.Steer, 2);
    }

    [Fact]
    public void SteeringLockShrinksWithSpeed()
    {
        using var f = DriveFixture.Create(2, player: true);
        f.Host.HoldKey(Key.A);
        f.Host.RunFor(0.6f);
        float standing = MathF.Abs(f.Controls.Steer);
        // Letting go of A keeps the bus straight while it gathers speed, and makes the second hold
        // ramp up from centre. Both holds last 0.6 seconds, which leaves speed as the difference
        // between the two readings.
        f.Host.ReleaseKey(Key.A);
        f.Host.HoldKey(Key.W);
        f.Host.RunFor(12f);
        f.Host.HoldKey(Key.A);
        f.Host.RunFor(0.6f);
        float moving = MathF.Abs(f.Controls.Steer);
        Assert.Equal(1f, standing, 2);
        Assert.True(f.Car.Speed > 60f);
        Assert.InRange(moving, 0.35f, 0.85f);
    }

    /// <summary>
    /// The third row fits a stick dead zone of 0.15 with the rest rescaled to the full range:
    /// (0.575 - 0.15) / 0.85 = 0.5. Its right trigger gives (0.54 - 0.08) / 0.92 = 0.5, while the
    /// left one at 0.05 stays under its threshold, so the brake reads 0. One step is enough, so the
    /// stick is not ramped as the keys are.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f, 0f)]      // inside the dead zones
    [InlineData(-1f, 1f, 0f, -1f)]
    [InlineData(0.575f, 0.54f, 0.05f, 0.5f)]
    public void GamepadStickAndTriggersHaveDeadZones(float stick, float rt, float lt, float steer)
    {
        using var f = DriveFixture.Create(0, player: true);
        f.Host.Input.GamepadConnected = true;
        f.Host.Input.SetAxis(GamepadAxis.LeftX, stick);
        f.Host.Input.SetAxis(GamepadAxis.RightTrigger, rt);
        f.Host.Input.SetAxis(GamepadAxis.LeftTrigger, lt);
        f.Host.Step();
        Assert.Equal(steer, f.Controls.Steer, 2);
        Assert.Equal(rt > 0.08f ? (rt - 0.08f) / 0.92f : 0f, f.Controls.Throttle, 2);
        Assert.Equal(0f, f.Controls.Brake);
    }

    [Fact]
    public void SpaceAndTheGamepadAHoldTheHandbrakeAndTheBrakeKeyBrakes()
    {
        using var f = DriveFixture.Create(0, player: true);
        f.Host.HoldKey(Key.Space);
        f.Host.HoldKey(Key.S);
        f.Host.Step();
        Assert.True(f.Controls.Handbrake);
        Assert.Equal(1f, f.Controls.Brake);
        // Space is let go before A is pressed, so the second check can pass only through the
        // gamepad button.
        f.Host.ReleaseKey(Key.Space);
        f.Host.Input.SetButton(GamepadButton.A, true);
        f.Host.Step();
        Assert.True(f.Controls.Handbrake);
    }

    [Fact]
    public void OnScreenPedalsAndArrowsDriveWhenHeldAndVisible()
    {
        using var f = DriveFixture.Create(0, player: true);
        var input = f.Bus.GetComponent<PlayerCarInput>()!;
        input.ThrottlePedal = Control("Gas");
        input.RightArrow = Control("Right");
        input.ThrottlePedal.IsHeld = true;
        input.RightArrow.IsHeld = true;
        f.Host.RunFor(0.6f);
        Assert.Equal(1f, f.Controls.Throttle);
        Assert.True(f.Controls.Steer > 0.9f);
        // IsHeld is not cleared by the test, so hiding the pedal must be enough to drop the
        // throttle within one frame.
        input.ThrottlePedal.GameObject.SetActive(false);
        f.Host.Step();
        Assert.Equal(0f, f.Controls.Throttle);
    }

    [Fact]
    public void OnScreenWheelTurnsWithTheMouseDragAndSpringsBack()
    {
        using var f = DriveFixture.Create(0, player: true);
        VehicleSettings.InputMode = VehicleInputMode.SteeringWheel;
        var input = f.Bus.GetComponent<PlayerCarInput>()!;
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var wheel = new GameObject("Wheel");
        wheel.Transform.SetParent(canvas.Transform, false);
        input.SteeringWheelWidget = wheel.AddComponent<Image>();
        input.SteeringWheelWidget.Place(0.5f, 0.5f, 0f, 0f, 200f, 200f);
        f.Host.Step();
        // Pointer positions below are offsets from this centre, with y growing downwards, so (0,
        // -80) is the top of the wheel.
        var centre = input.SteeringWheelWidget.Rect.Center;
        var mouse = f.Host.Input;
        mouse.PointerPresent = true;
        mouse.Pointer = centre + new Vector2(0f, -80f);
        mouse.SetMouse(MouseButton.Left, true);
        f.Host.Step();
        // a quarter turn clockwise: half of the lock
        mouse.Pointer = centre + new Vector2(56f, -56f);
        f.Host.Step();
        mouse.Pointer = centre + new Vector2(80f, 0f);
        f.Host.Step();
        Assert.Equal(0.5f, input.RawSteer, 1);
        Assert.Equal(90f, input.SteeringWheelWidget.Rotation, 0);
        mouse.SetMouse(MouseButton.Left, false);
        f.Host.RunFor(0.5f);
        Assert.Equal(0f, input.RawSteer);
    }

    /// <summary>
    /// With the centre at 640, the rows are offsets of 0, 400 and -200 pixels. They fit a dead band
    /// of 20 and full lock at 400: (200 - 20) / (400 - 20) = 0.47368, negative to the left.
    /// </summary>
    [Theory]
    [InlineData(640f, 0f)]
    [InlineData(1040f, 1f)]
    [InlineData(440f, -0.47368f)]
    public void TiltSteersFromThePointersDistanceFromTheCentre(float x, float steer)
    {
        using var f = DriveFixture.Create(0, player: true);
        VehicleSettings.InputMode = VehicleInputMode.Tilt;
        var input = f.Bus.GetComponent<PlayerCarInput>()!;
        f.Host.Input.PointerPresent = true;
        f.Host.Input.Pointer = new Vector2(x, 360f);
        f.Host.Step();
        Assert.Equal(steer, input.RawSteer, 3);
    }

    [Fact]
    public void RebindingMovesAKeyAndTheTextFormRoundTrips()
    {
        // Bindings are static, so the test starts from the defaults and puts them back at the end.
        InputBindings.Reset();
        InputBindings.SetKey(DriveAction.Handbrake, 1, Key.W);
        // A key serves one action at a time: giving W to the handbrake's second slot empties the
        // throttle's first. Gamepad buttons follow the same rule, so the horn taking A leaves the
        // handbrake with null.
        Assert.Equal(Key.None, InputBindings.Primary(DriveAction.Throttle));
        InputBindings.SetKey(DriveAction.Throttle, 0, Key.I);
        Assert.Equal(Key.I, InputBindings.Primary(DriveAction.Throttle));
        Assert.Equal(Key.W, InputBindings.Secondary(DriveAction.Handbrake));
        InputBindings.SetButton(DriveAction.Horn, GamepadButton.A);
        Assert.Null(InputBindings.Button(DriveAction.Handbrake));
        string saved = InputBindings.ToText();
        // Going back to the defaults first proves that the values checked after FromText come from
        // the saved text.
        InputBindings.Reset();
        Assert.Equal(Key.W, InputBindings.Primary(DriveAction.Throttle));
        Assert.True(InputBindings.FromText(saved));
        Assert.Equal(Key.W, InputBindings.Secondary(DriveAction.Handbrake));
        Assert.Equal(Key.I, InputBindings.Primary(DriveAction.Throttle));
        Assert.Equal(GamepadButton.A, InputBindings.Button(DriveAction.Horn));

        // damaged text changes nothing it cannot read
        Assert.False(InputBindings.FromText("Nonsense=1,2\nThrottle"));
        Assert.False(InputBindings.FromText(null));
        // Each field is read on its own: the unknown first key leaves S in place, while K still
        // goes into the second slot.
        InputBindings.FromText("Brake=Banana,K,Sideways");
        Assert.Equal(Key.S, InputBindings.Primary(DriveAction.Brake));
        Assert.Equal(Key.K, InputBindings.Secondary(DriveAction.Brake));
        InputBindings.Reset();
    }
}
