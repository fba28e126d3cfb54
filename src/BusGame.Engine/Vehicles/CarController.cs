using System.Numerics;

namespace BusGame.Engine;

/// <summary>One ray-cast wheel: where it hangs on the body, its size and suspension, and its state.</summary>
public sealed class Wheel
{
    /// <summary>The wheel model, turned and moved with the suspension (optional).</summary>
    public Transform? Visual;

    /// <summary>The wheel centre at full compression, in the body's local space.</summary>
    public Vector3 Mount;
    public float Radius = 0.5f;
    public float SuspensionTravel = 0.3f;
    public bool Steers;
    public bool Driven;
    public bool Handbraked;

    /// <summary>Share of the tyre's sideways grip (a trailing or tag axle that should follow the turn grips less).</summary>
    public float SideGrip = 1f;

    // state, read by visuals, sound and tests
    public bool Grounded { get; internal set; }
    public float Compression { get; internal set; }
    public float SteerAngle { get; internal set; }
    public float SpinAngle { get; internal set; }
    public Vector3 ContactPoint { get; internal set; }
    public Collider? Ground { get; internal set; }
    public float SlipSpeed { get; internal set; }
    public GroundSurface Surface { get; internal set; }

    internal Quaternion VisualBaseRotation = Quaternion.Identity;
    internal Vector3 VisualBasePosition;
    internal bool VisualCaptured;
    internal float LastCompression;
}

/// <summary>
/// A drivable car on ray-cast wheels: suspension, engine force through a gearbox, brakes, handbrake
/// and steering, tyre grip applied part of the way up towards the centre of mass so it stays upright.
/// It reads <see cref="Controls"/> every physics step, whoever writes them.
/// </summary>
public sealed class CarController : Behaviour, IPhysicsStepListener
{
    private const float Kmh = 3.6f;
    private readonly List<Wheel> wheels = new();
    private Transform? steeringWheel;
    private Quaternion steeringWheelBase = Quaternion.Identity;
    private bool engineRunning = true;
    private bool reversing;
    private float shiftTimer;
    private int gear = 1;
    private float rpm = 800f;
    private bool listening;
    private int lastSeenVersion = -1;
    private float restTime;
    private int sleepRequested;

    public CarController()
    {
        Controls = new VehicleControls();
    }

    /// <summary>The data the car reads each physics step.</summary>
    public VehicleControls Controls { get; set; }

    public RigidBody Body => body ??= GetComponent<RigidBody>() ?? GameObject.AddComponent<RigidBody>();
    private RigidBody? body;

    public List<Wheel> Wheels => wheels;

    /// <summary>Top speed in km/h.</summary>
    public float MaxSpeed { get; set; } = 100f;

    /// <summary>Top speed backwards in km/h.</summary>
    public float MaxReverseSpeed { get; set; } = 22f;

    /// <summary>Engine force at the wheels in first gear, newtons.</summary>
    public float MotorForce { get; set; } = 20000f;

    /// <summary>Total service brake force, newtons.</summary>
    public float BrakeForce { get; set; } = 60000f;

    public float HandbrakeForce { get; set; } = 50000f;

    /// <summary>Steering lock of the front wheels in degrees.</summary>
    public float MaxSteerAngle { get; set; } = 35f;

    /// <summary>Tyre grip as a friction coefficient.</summary>
    public float Grip { get; set; } = 1.1f;

    /// <summary>How far up towards the centre of mass tyre forces act: 1 at the centre (never rolls), 0 at the road.</summary>
    public float AntiRoll { get; set; } = 0.7f;

    /// <summary>Spring stiffness per wheel (N/m); 0 sizes it so the bus rests at half travel.</summary>
    public float SpringStiffness { get; set; }

    public float DampingRatio { get; set; } = 0.6f;

    /// <summary>
    /// Extra pull of the lowest gear on a climb: at crawling speed on a 15 % grade the engine pulls this
    /// share harder (none on the flat, fading out by <see cref="HillGearSpeed"/>), so every bus can start uphill.
    /// 0, the default, leaves the gearbox as it is on the city's roads and race tracks.
    /// </summary>
    public float HillGearing { get; set; }

    /// <summary>Speed in km/h above which a climb gets no extra pull.</summary>
    public float HillGearSpeed { get; set; } = 30f;

    /// <summary>Drive-gear ratios relative to first gear; the length sets the number of gears.</summary>
    public float[] GearRatios { get; set; } = { 1f, 0.82f, 0.68f, 0.58f, 0.5f, 0.44f };

    public bool CanControl { get; set; } = true;

    /// <summary>Seconds at rest without input before the car is put to sleep.</summary>
    public float SleepAfter { get; set; } = 1f;

    public bool EngineRunning => engineRunning;

    /// <summary>The on-screen handbrake control: held (or forced pressed) = handbrake.</summary>
    public Button? HandbrakeButton { get; set; }

    /// <summary>The model turned by the steering input; the game swaps which one.</summary>
    public Transform? SteeringWheel
    {
        get => steeringWheel;
        set
        {
            if (steeringWheel == value) return;
            if (steeringWheel != null && !steeringWheel.IsDestroyed) steeringWheel.LocalRotation = steeringWheelBase;
            steeringWheel = value;
            if (value != null) steeringWheelBase = value.LocalRotation;
        }
    }

    /// <summary>Turns of the steering-wheel model from lock to centre, in degrees.</summary>
    public float SteeringWheelLock { get; set; } = 270f;

    /// <summary>Drive or reverse, when the automatic gearbox is off.</summary>
    public bool ReverseSelected { get; set; }

    /// <summary>-1 reverse, 0 neutral (engine off), 1.. drive gears.</summary>
    public int Gear => gear;

    public float EngineRpm => rpm;

    public float IdleRpm { get; set; } = 750f;
    public float MaxRpm { get; set; } = 2600f;

    /// <summary>True while driving backwards under the automatic gearbox, or with reverse selected.</summary>
    public bool IsReversing => VehicleSettings.AutomaticGear ? reversing : ReverseSelected;

    /// <summary>The forward speed in km/h (its size; backwards counts too). Writing it scales the velocity.</summary>
    public float Speed
    {
        get => MathF.Abs(SignedSpeed);
        set
        {
            if (!float.IsFinite(value)) return;
            var v = Body.Velocity;
            float current = SignedSpeed;
            if (MathF.Abs(current) > 0.05f)
            {
                Body.Velocity = v * (value / MathF.Abs(current));
            }
            else if (value == 0f)
            {
                Body.Velocity = new Vector3(0f, MathF.Min(v.Y, 0f), 0f);
            }
            else
            {
                Body.Velocity = Transform.Forward * (value / Kmh) + new Vector3(0f, v.Y, 0f);
            }
        }
    }

    /// <summary>Forward speed in km/h, negative backwards.</summary>
    public float SignedSpeed => Vector3.Dot(Body.Velocity, Transform.Forward) * Kmh;

    /// <summary>Raised with true when the engine starts and false when it stops (for its sound).</summary>
    public event Action<bool>? EngineStateChanged;

    public void StartEngine()
    {
        if (engineRunning) return;
        engineRunning = true;
        rpm = IdleRpm;
        EngineStateChanged?.Invoke(true);
    }

    public void KillEngine()
    {
        if (!engineRunning) return;
        engineRunning = false;
        EngineStateChanged?.Invoke(false);
    }

    /// <summary>Adds a wheel; wheels are simulated in the order they were added.</summary>
    public Wheel AddWheel(Vector3 mount, float radius, float travel, bool steers, bool driven, Transform? visual = null)
    {
        var w = new Wheel { Mount = mount, Radius = radius, SuspensionTravel = travel, Steers = steers, Driven = driven, Handbraked = !steers, Visual = visual };
        wheels.Add(w);
        return w;
    }

    /// <summary>Height of the object's origin above the road when the car rests on its wheels.</summary>
    public float RestHeight
    {
        get
        {
            if (wheels.Count == 0) return 0f;
            float sum = 0f;
            foreach (var w in wheels) sum += -(w.Mount.Y - w.SuspensionTravel * 0.5f - w.Radius);
            return sum / wheels.Count;
        }
    }

    protected override void Awake()
    {
        body ??= GetComponent<RigidBody>();
        Listen(true);
    }

    protected override void OnDestroy() => Listen(false);

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        // a copy listens to the physics steps itself and settles on its own road
        listening = false;
        lastSeenVersion = -1;
        restTime = 0f;
        sleepRequested = 0;
    }

    private void Listen(bool on)
    {
        var world = Game.CurrentOrNull?.Physics;
        if (world == null || on == listening) return;
        listening = on;
        if (on) world.AddStepListener(this);
        else world.RemoveStepListener(this);
    }

    protected override void LateUpdate()
    {
        UpdateVisuals();
    }

    void IPhysicsStepListener.BeforePhysicsStep(float dt)
    {
        if (IsDestroyed || !GameObject.ActiveInHierarchy) return;
        var rb = Body;
        if (rb.IsDestroyed || rb.IsKinematic || rb.Link == null) return;

        // placed by code (a start pose, a stop's pose): settle on the road below at once
        if (lastSeenVersion == -1 || rb.JustPlacedByCode) SnapToGround();
        rb.JustPlacedByCode = false;

        bool control = Enabled && CanControl;
        float throttle = control ? Controls.Throttle : 0f;
        float brakeIn = control ? Controls.Brake : 0f;
        float steerIn = control ? Controls.Steer : 0f;
        bool handbrake = (control && Controls.Handbrake) || (HandbrakeButton != null && (HandbrakeButton.ForcedPressed || (HandbrakeButton.IsHeld && control))) || !Enabled;
        bool anyInput = throttle > 0f || brakeIn > 0f || steerIn != 0f;

        if (rb.IsSleeping)
        {
            if (!anyInput) { lastSeenVersion = rb.LastTransformVersion; return; }
            rb.WakeUp();
            sleepRequested = 0;
        }
        // going to sleep: leave the body alone for the step in which the solver puts it to rest
        if (sleepRequested > 0 && !anyInput)
        {
            sleepRequested--;
            return;
        }
        sleepRequested = 0;

        // the solver never lets a body that is pushed every step sleep: put a car at rest to sleep ourselves
        // (measured after the solver's step, before this step's pushes)
        if (!anyInput && rb.Velocity.LengthSquared() < 0.08f * 0.08f && rb.AngularVelocity.LengthSquared() < 0.05f * 0.05f)
        {
            restTime += dt;
            if (restTime >= SleepAfter)
            {
                rb.Sleep();
                sleepRequested = 2;
                restTime = 0f;
                return;
            }
        }
        else restTime = 0f;
        Simulate(rb, dt, throttle, brakeIn, steerIn, handbrake);
        lastSeenVersion = rb.LastTransformVersion;

    }

    private void Simulate(RigidBody rb, float dt, float throttle, float brakeIn, float steerIn, bool handbrake)
    {
        var t = Transform;
        var rot = t.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var com = rb.WorldCenterOfMass;
        var v = rb.Velocity;
        var w = rb.AngularVelocity;
        float mass = rb.Mass;
        float forwardSpeed = Vector3.Dot(v, forward);
        float gravity = MathF.Max(1f, Game.CurrentOrNull?.Physics.Gravity.Length() ?? 9.81f);
        int n = Math.Max(1, wheels.Count);

        // gearbox: the automatic one reverses when the brake is held at a stand
        bool auto = VehicleSettings.AutomaticGear;
        float drive = 0f, brake = 0f;
        if (auto)
        {
            const float stand = 0.6f;
            if (!reversing && brakeIn > 0f && throttle <= 0f && forwardSpeed < stand && !handbrake) reversing = true;
            else if (reversing && throttle > 0f && brakeIn <= 0f && forwardSpeed > -stand) reversing = false;
            if (reversing)
            {
                drive = -brakeIn;
                brake = throttle;
            }
            else
            {
                drive = throttle;
                brake = brakeIn;
            }
        }
        else
        {
            drive = ReverseSelected ? -throttle : throttle;
            brake = brakeIn;
        }
        if (!engineRunning) drive = 0f;
        UpdateGear(forwardSpeed, drive, dt);

        float speedKmh = forwardSpeed * Kmh;
        float driveForce = 0f;
        if (drive > 0f)
        {
            // the engine's pull fades towards the top speed; the gearbox only dips it while shifting
            float x = MathF.Max(0f, speedKmh) / MathF.Max(1f, MaxSpeed);
            float f = MathF.Max(0f, 1f - x * x * x * x);
            driveForce = drive * MotorForce * f * (shiftTimer > 0f ? 0.6f : 1f);
            float climb = MathF.Max(0f, forward.Y);
            if (climb > 0f && speedKmh < HillGearSpeed)
                driveForce *= 1f + HillGearing * MathF.Min(1.5f, climb / 0.15f) * (1f - MathF.Max(0f, speedKmh) / HillGearSpeed);
        }
        else if (drive < 0f)
        {
            float f = MathF.Max(0f, 1f - MathF.Pow(MathF.Max(0f, -speedKmh) / MathF.Max(1f, MaxReverseSpeed), 2f));
            driveForce = drive * MotorForce * 0.7f * f;
        }

        // steering: the front wheels turn, less at speed for the computer drivers too
        float steerAngle = steerIn * MaxSteerAngle;

        int driven = 0, grounded = 0;
        foreach (var wh in wheels)
        {
            if (wh.Driven) driven++;
        }
        driven = Math.Max(1, driven);

        // suspension and contacts from one snapshot of the body's motion
        Span<float> load = stackalloc float[wheels.Count];
        Span<Vector3> normals = stackalloc Vector3[wheels.Count];
        Span<Vector3> points = stackalloc Vector3[wheels.Count];
        var world = Game.Current.Physics;
        for (int i = 0; i < wheels.Count; i++)
        {
            var wh = wheels[i];
            wh.SteerAngle = wh.Steers ? steerAngle : 0f;
            var mount = t.TransformPoint(wh.Mount);
            float reach = wh.SuspensionTravel + wh.Radius;
            if (world.Raycast(mount, -up, reach, out var hit, rb) && Vector3.Dot(hit.Normal, up) > 0.3f)
            {
                wh.Grounded = true;
                wh.Ground = hit.Collider;
                wh.Surface = hit.Collider?.Surface?.SurfaceAt(hit.Point) ?? GroundSurface.Asphalt;
                float compression = Math.Clamp(reach - hit.Distance, 0f, wh.SuspensionTravel);
                float k = SpringStiffness > 0f ? SpringStiffness : mass * gravity / (n * MathF.Max(0.02f, wh.SuspensionTravel * 0.5f));
                float c = 2f * DampingRatio * MathF.Sqrt(k * mass / n);
                float compressionSpeed = wh.VisualCaptured || wh.LastCompression > 0f ? (compression - wh.LastCompression) / dt : 0f;
                float f = k * compression + c * compressionSpeed;
                // the bottom of the travel is hard: it stops the body sinking through
                if (compression >= wh.SuspensionTravel - 1e-4f)
                {
                    var pv = v + Vector3.Cross(w, hit.Point - com);
                    float into = -Vector3.Dot(pv, up);
                    if (into > 0f) f += into * mass / n / dt;
                }
                f = MathF.Max(0f, f);
                wh.Compression = compression;
                wh.LastCompression = compression;
                wh.ContactPoint = hit.Point;
                load[i] = f;
                normals[i] = hit.Normal;
                points[i] = hit.Point;
                grounded++;
            }
            else
            {
                wh.Grounded = false;
                wh.Ground = null;
                wh.Compression = 0f;
                wh.LastCompression = 0f;
                load[i] = 0f;
            }
        }

        int g = Math.Max(1, grounded);
        bool holding = drive == 0f && MathF.Abs(forwardSpeed) < 0.8f && Vector3.Dot(v, v) < 1.5f;
        for (int i = 0; i < wheels.Count; i++)
        {
            var wh = wheels[i];
            if (!wh.Grounded)
            {
                wh.SlipSpeed = 0f;
                continue;
            }
            var nrm = normals[i];
            var p = points[i];
            float nLoad = load[i];
            // spring along the body's up at the contact
            rb.AddForceAtPosition(up * (nLoad * dt), p, ForceMode.Impulse, false);

            var heading = wh.SteerAngle == 0f ? forward : Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, wh.SteerAngle * MathUtil.Deg2Rad));
            var fwd = heading - nrm * Vector3.Dot(heading, nrm);
            if (fwd.LengthSquared() < 1e-6f) continue;
            fwd = Vector3.Normalize(fwd);
            var side = Vector3.Normalize(Vector3.Cross(nrm, fwd));
            var pv = v + Vector3.Cross(w, p - com);
            float vLong = Vector3.Dot(pv, fwd);
            float vLat = Vector3.Dot(pv, side);
            float share = mass / g;

            // longitudinal: engine, brakes, handbrake, rolling resistance
            float longImpulse = wh.Driven ? driveForce / driven * dt : 0f;
            float brakeForce = brake * BrakeForce / g + (handbrake && wh.Handbraked ? HandbrakeForce / Math.Max(1, CountHandbraked()) : 0f);
            if (holding) brakeForce = MathF.Max(brakeForce, mass * 4f / g);
            var ground = wh.Surface;
            brakeForce += mass * SurfaceGrip.Rolling(ground) / g; // rolling resistance
            float stop = -vLong * share;
            float brakeImpulse = Math.Clamp(stop, -brakeForce * dt, brakeForce * dt);
            longImpulse += brakeImpulse;

            // lateral: the tyre kills sideways slip up to its grip; a locked rear axle slides
            float gripScale = handbrake && wh.Handbraked && MathF.Abs(vLong) > 2f ? 0.45f : 1f;
            float latImpulse = -vLat * share * SurfaceGrip.SideHold(ground) * wh.SideGrip;
            float maxFriction = Grip * SurfaceGrip.Grip(ground) * gripScale * nLoad * dt;
            float total = MathF.Sqrt(longImpulse * longImpulse + latImpulse * latImpulse);
            if (total > maxFriction && total > 0f)
            {
                float s = maxFriction / total;
                longImpulse *= s;
                latImpulse *= s;
            }
            wh.SlipSpeed = MathF.Abs(vLat);

            // tyre forces act part of the way up towards the centre of mass, so hard turns do not roll the car
            float h = Vector3.Dot(com - p, up);
            var at = p + up * (h * AntiRoll);
            rb.AddForceAtPosition(fwd * longImpulse + side * latImpulse, at, ForceMode.Impulse, false);

            // the wheel rolls at the speed of the road under it
            if (!(handbrake && wh.Handbraked))
                wh.SpinAngle = MathUtil.Wrap360(wh.SpinAngle + vLong / MathF.Max(0.05f, wh.Radius) * dt * MathUtil.Rad2Deg);
        }
        for (int i = 0; i < wheels.Count; i++)
            if (!wheels[i].Grounded && wheels[i].Driven && drive != 0f)
                wheels[i].SpinAngle = MathUtil.Wrap360(wheels[i].SpinAngle + drive * 720f * dt);

        // air drag: at top speed it takes a sixth of the engine's pull
        float vmax = MathF.Max(1f, MaxSpeed / Kmh);
        var drag = -v * (v.Length() * MotorForce * 0.16f / (vmax * vmax));
        rb.AddForce(drag * dt, ForceMode.Impulse, false);
    }

    private int CountHandbraked()
    {
        int c = 0;
        foreach (var w in wheels)
            if (w.Handbraked && w.Grounded) c++;
        return c;
    }

    private void UpdateGear(float forwardSpeed, float drive, float dt)
    {
        if (shiftTimer > 0f) shiftTimer -= dt;
        if (!engineRunning)
        {
            gear = 0;
            rpm = MathUtil.MoveTowards(rpm, 0f, 3000f * dt);
            return;
        }
        bool backwards = VehicleSettings.AutomaticGear ? reversing : ReverseSelected;
        float kmh = MathF.Abs(forwardSpeed) * Kmh;
        int gears = Math.Max(1, GearRatios.Length);
        float span = MathF.Max(1f, MaxSpeed) / gears;
        if (backwards)
        {
            gear = -1;
            rpm = Target(IdleRpm + kmh / MathF.Max(1f, MaxReverseSpeed) * (MaxRpm - IdleRpm), drive, dt);
            return;
        }
        if (gear < 1) gear = 1;
        // shift up at the top of a gear's band, down a little below it, so it never hunts
        if (gear < gears && kmh > gear * span)
        {
            gear++;
            shiftTimer = 0.2f;
        }
        else if (drive > 0f && gear > 1 && kmh < (gear - 1) * span - 4f)
        {
            // under power the box takes the gear for the speed in one go
            gear = Math.Clamp((int)((kmh + 4f) / span) + 1, 1, gear - 1);
        }
        // off the power the gear is held and the engine winds down with the road, so braking never
        // revs it up; the gear for the speed is taken when the driver asks for power again
        float inGear = (kmh - (gear - 1) * span) / span;
        float target = IdleRpm + Math.Clamp(0.35f + inGear * 0.65f, 0f, 1f) * (MaxRpm - IdleRpm);
        if (kmh < 2f) target = IdleRpm + MathF.Abs(drive) * (MaxRpm - IdleRpm) * 0.3f;
        if (drive <= 0f) target = MathF.Min(target, MathF.Max(rpm, IdleRpm));
        rpm = Target(target, drive, dt);
    }

    private float Target(float target, float drive, float dt) => MathUtil.MoveTowards(rpm, target, (drive != 0f ? 4000f : 2500f) * dt);

    /// <summary>Puts the car on the road below (or above) its origin after code has placed it.</summary>
    public void SnapToGround()
    {
        var rb = Body;
        var t = Transform;
        var up = t.Up;
        float rest = RestHeight;
        // look for the road from a little above the wheels, so a shelter roof or a bridge overhead is not taken for it
        var probe = t.Position + up * (rest + 1.5f);
        if (!Game.Current.Physics.Raycast(probe, -up, rest + 5f, out var hit, rb)) return;
        if (Vector3.Dot(hit.Normal, Vector3.UnitY) < 0.5f) return;
        var target = hit.Point + up * rest;
        if (Vector3.Distance(target, t.Position) < 0.05f) return;
        var v = rb.Velocity;
        rb.Teleport(target, t.Rotation);
        rb.Velocity = v - up * Vector3.Dot(v, up);
        foreach (var w in wheels) w.LastCompression = w.SuspensionTravel * 0.5f;
    }

    private void UpdateVisuals()
    {
        foreach (var w in wheels)
        {
            var vis = w.Visual;
            if (vis == null || vis.IsDestroyed) continue;
            if (!w.VisualCaptured)
            {
                w.VisualBaseRotation = vis.LocalRotation;
                w.VisualBasePosition = vis.LocalPosition;
                w.VisualCaptured = true;
            }
            float drop = w.Grounded ? w.SuspensionTravel - w.Compression : w.SuspensionTravel;
            vis.LocalPosition = w.VisualBasePosition + new Vector3(0f, -drop + w.SuspensionTravel * 0.5f, 0f);
            var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.SteerAngle * MathUtil.Deg2Rad);
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.SpinAngle * MathUtil.Deg2Rad);
            vis.LocalRotation = steer * spin * w.VisualBaseRotation;
        }
        if (steeringWheel != null && !steeringWheel.IsDestroyed)
        {
            float steer = MaxSteerAngle > 0f && wheels.Count > 0 ? Controls.Steer : 0f;
            foreach (var w in wheels)
                if (w.Steers) { steer = MaxSteerAngle > 0 ? w.SteerAngle / MaxSteerAngle : 0f; break; }
            steeringWheel.LocalRotation = steeringWheelBase * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -steer * SteeringWheelLock * MathUtil.Deg2Rad);
        }
    }
}
