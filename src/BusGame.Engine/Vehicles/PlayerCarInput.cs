using System.Numerics;

namespace BusGame.Engine;

/// <summary>
/// The player's hands on the car: keyboard, gamepad and the on-screen controls of the current input
/// mode, mapped into the car's <see cref="CarController.Controls"/> every physics step. Keyboard steering
/// ramps in and out, and every steering source turns less at speed.
/// </summary>
public sealed class PlayerCarInput : Behaviour
{
    private CarController? car;
    private float keySteer;
    private float wheelAngle;
    private float lastPointerAngle;
    private bool dragging;

    public CarController? Car { get => car; set => car = value; }

    // on-screen controls, set by whoever builds the HUD
    public Button? ThrottlePedal { get; set; }
    public Button? BrakePedal { get; set; }
    public Button? LeftArrow { get; set; }
    public Button? RightArrow { get; set; }
    public Button? HandbrakeControl { get; set; }

    /// <summary>The on-screen wheel dragged with the mouse in steering-wheel mode; its Rotation shows the turn.</summary>
    public Image? SteeringWheelWidget { get; set; }

    /// <summary>Degrees the on-screen wheel turns from centre to full lock.</summary>
    public float WheelLockDegrees { get; set; } = 180f;

    /// <summary>How fast keyboard steering builds up and returns (full range per second).</summary>
    public float SteerRampIn { get; set; } = 2.6f;
    public float SteerRampOut { get; set; } = 4.5f;

    /// <summary>Share of the steering lock left at top speed.</summary>
    public float LockAtSpeed { get; set; } = 0.35f;

    public float StickDeadZone { get; set; } = 0.15f;
    public float TriggerDeadZone { get; set; } = 0.08f;

    /// <summary>The steering the player asks for this step, before the speed reduction (-1..1).</summary>
    public float RawSteer { get; private set; }

    /// <summary>
    /// Whether the driving controls act now. The scene that owns the bus answers it: under a panel, a video or a
    /// finished level the keys belong to that screen, and the bus gets no throttle, steering or engine key.
    /// </summary>
    public Func<bool>? ControlAllowed { get; set; }

    public bool Allowed => ControlAllowed?.Invoke() ?? true;

    protected override void Awake() => car ??= GetComponent<CarController>();

    protected override void FixedUpdate()
    {
        car ??= GetComponent<CarController>();
        if (car == null) return;
        var input = Game.Current.Input;
        float dt = Time.FixedDeltaTime;
        var controls = car.Controls;
        if (!Allowed)
        {
            keySteer = 0f;
            RawSteer = 0f;
            controls.Throttle = 0f;
            controls.Brake = 0f;
            controls.Steer = 0f;
            controls.Handbrake = false;
            return;
        }

        // pedals: keys, triggers and on-screen pedals together
        float throttle = InputBindings.IsDown(input, DriveAction.Throttle) ? 1f : 0f;
        float brake = InputBindings.IsDown(input, DriveAction.Brake) ? 1f : 0f;
        throttle = MathF.Max(throttle, DeadZone(input.GetAxis(GamepadAxis.RightTrigger), TriggerDeadZone));
        brake = MathF.Max(brake, DeadZone(input.GetAxis(GamepadAxis.LeftTrigger), TriggerDeadZone));
        if (Held(ThrottlePedal)) throttle = 1f;
        if (Held(BrakePedal)) brake = 1f;

        // keyboard and arrow buttons ramp
        int dir = 0;
        if (InputBindings.IsDown(input, DriveAction.SteerLeft) || Held(LeftArrow)) dir -= 1;
        if (InputBindings.IsDown(input, DriveAction.SteerRight) || Held(RightArrow)) dir += 1;
        if (dir != 0)
        {
            // turning back through the centre is quick, building up lock is gradual
            float rate = MathF.Sign(keySteer) == -dir ? SteerRampOut : SteerRampIn;
            keySteer = MathUtil.MoveTowards(keySteer, dir, rate * dt);
        }
        else keySteer = MathUtil.MoveTowards(keySteer, 0f, SteerRampOut * dt);

        float steer = keySteer;
        float stick = DeadZone(input.GetAxis(GamepadAxis.LeftX), StickDeadZone);
        if (MathF.Abs(stick) > MathF.Abs(steer)) steer = stick;

        switch (VehicleSettings.InputMode)
        {
            case VehicleInputMode.SteeringWheel:
                float w = WheelSteer(input, dt);
                if (MathF.Abs(w) > MathF.Abs(steer)) steer = w;
                break;
            case VehicleInputMode.Tilt:
                if (input.PointerPresent && dir == 0 && stick == 0f)
                {
                    // the pointer's distance from the screen centre is the tilt, with a small flat middle
                    float x = (input.Pointer.X - 640f) / 400f;
                    float tilt = MathF.Sign(x) * MathF.Max(0f, MathF.Abs(x) - 0.05f) / 0.95f;
                    steer = Math.Clamp(tilt, -1f, 1f);
                }
                break;
        }

        RawSteer = Math.Clamp(steer * Math.Clamp(VehicleSettings.SteeringSensitivity, 0.2f, 3f), -1f, 1f);
        float speedShare = car.MaxSpeed > 0f ? Math.Clamp(car.Speed / car.MaxSpeed, 0f, 1f) : 0f;
        float lockScale = MathUtil.Lerp(1f, LockAtSpeed, speedShare);

        controls.Throttle = throttle;
        controls.Brake = brake;
        controls.Steer = RawSteer * lockScale;
        controls.Handbrake = InputBindings.IsDown(input, DriveAction.Handbrake) || Held(HandbrakeControl);
    }

    protected override void Update()
    {
        if (car == null) return;
        var input = Game.Current.Input;
        if (InputBindings.WentDown(input, DriveAction.Engine) && Allowed)
        {
            if (car.EngineRunning) car.KillEngine();
            else car.StartEngine();
        }
        // the on-screen wheel follows the hand that drags it, and otherwise shows what the keys or the stick steer
        if (SteeringWheelWidget != null) SteeringWheelWidget.Rotation = dragging ? wheelAngle : RawSteer * WheelLockDegrees;
    }

    private float WheelSteer(InputState input, float dt)
    {
        var widget = SteeringWheelWidget;
        if (widget == null || !widget.Visible)
        {
            dragging = false;
            wheelAngle = 0f;
            return 0f;
        }
        var centre = widget.Rect.Center;
        var pointer = input.Pointer;
        bool down = input.GetMouse(MouseButton.Left) && input.PointerPresent;
        if (down && !dragging && widget.Rect.Contains(pointer))
        {
            dragging = true;
            lastPointerAngle = AngleOf(pointer - centre);
        }
        else if (!down) dragging = false;

        if (dragging)
        {
            var d = pointer - centre;
            if (d.LengthSquared() > 16f)
            {
                float a = AngleOf(d);
                wheelAngle += MathUtil.Wrap180(a - lastPointerAngle);
                lastPointerAngle = a;
            }
            wheelAngle = Math.Clamp(wheelAngle, -WheelLockDegrees, WheelLockDegrees);
        }
        else
        {
            // a released wheel springs back to centre
            wheelAngle = MathUtil.MoveTowards(wheelAngle, 0f, 540f * dt);
        }
        return WheelLockDegrees > 0f ? wheelAngle / WheelLockDegrees : 0f;
    }

    // clockwise screen angle (y down), so dragging the rim to the right steers right
    private static float AngleOf(Vector2 d) => MathF.Atan2(d.X, -d.Y) * MathUtil.Rad2Deg;

    private static bool Held(Button? b) => b != null && b.Visible && b.Interactable && b.IsHeld;

    private static float DeadZone(float v, float zone)
    {
        if (!float.IsFinite(v)) return 0f;
        float a = MathF.Abs(v);
        if (a <= zone) return 0f;
        return MathF.Sign(v) * MathF.Min(1f, (a - zone) / (1f - zone));
    }
}
