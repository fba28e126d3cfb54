using System.Numerics;

namespace BusGame.Engine;

/// <summary>
/// A computer driver: follows the waypoints of a container around a track, slows for corners, backs
/// out when stuck or after knocks, and is set upright at the track when it has turned over.
/// It writes the controls of the car on its object.
/// </summary>
public sealed class AiDriver : Behaviour
{
    private CarController? car;
    private float stuckTime;
    private float reverseTime;
    private float flippedTime;
    private float reverseSteer;
    private float detourTime;
    private Vector3 reverseFrom;
    private int attempts;
    private float detourSteer;
    private bool searched;

    public WaypointContainer? Waypoints { get; set; }

    /// <summary>Metres to the right of the container's racing line that this driver keeps to (an overtaking lane).</summary>
    public float LaneOffset { get; set; }

    /// <summary>How far down the driver presses the throttle at most (0..1): a less skilled driver accelerates more gently.</summary>
    public float ThrottleShare { get; set; } = 1f;

    /// <summary>A speed the driver keeps under for now (km/h), such as a slower vehicle's close ahead in a bend.</summary>
    public float TargetSpeedCap { get; set; } = float.PositiveInfinity;

    public int CurrentWaypoint { get; set; }
    public int Laps { get; private set; }

    /// <summary>A waypoint counts as reached inside this distance (metres).</summary>
    public float PassRadius { get; set; } = 7f;

    /// <summary>Share of the car's top speed used on straights.</summary>
    public float SpeedFactor { get; set; } = 0.85f;

    /// <summary>Slowest speed through a right-angle corner, km/h.</summary>
    public float CornerSpeed { get; set; } = 28f;

    /// <summary>Deceleration the driver plans with before corners, m/s².</summary>
    public float PlannedBraking { get; set; } = 4f;

    /// <summary>How far the driver backs off when it is stuck, metres.</summary>
    public float BackOffDistance { get; set; } = 10f;

    /// <summary>Raised when the driver passes the last waypoint and starts again at the first.</summary>
    public event Action? LapCompleted;

    public CarController? Car => car;

    /// <summary>The speed the driver is aiming for this step (km/h).</summary>
    public float TargetSpeed { get; private set; }

    protected override void Awake() => car = GetComponent<CarController>();

    protected override void OnDisable()
    {
        if (car != null && !car.IsDestroyed)
        {
            // brake to a stand and stay there (the handbrake keeps the gearbox from reversing)
            car.Controls.Clear();
            car.Controls.Brake = 1f;
            car.Controls.Handbrake = true;
        }
    }

    protected override void OnEnable()
    {
        stuckTime = 0f;
        reverseTime = 0f;
        detourTime = 0f;
    }

    protected override void FixedUpdate()
    {
        car ??= GetComponent<CarController>();
        if (car == null) return;
        if (Waypoints == null && !searched)
        {
            searched = true;
            Waypoints = GameObject.FindObjectOfType<WaypointContainer>();
        }
        var c = car.Controls;
        var wp = Waypoints;
        if (wp == null || wp.Count == 0)
        {
            c.Clear();
            c.Brake = 1f;
            return;
        }
        float dt = Time.FixedDeltaTime;
        var t = Transform;
        var pos = t.Position;
        int count = wp.Count;
        CurrentWaypoint = Math.Clamp(CurrentWaypoint, 0, count - 1);

        // advance past reached waypoints (also ones already behind us)
        for (int guard = 0; guard < count; guard++)
        {
            var target = wp.Position(CurrentWaypoint);
            var prev = wp.Position(CurrentWaypoint - 1);
            var toTarget = Flat(target - pos);
            var seg = Flat(target - prev);
            bool reached = toTarget.Length() < PassRadius;
            bool passed = seg.LengthSquared() > 1f && Vector3.Dot(toTarget, seg) < 0f && toTarget.Length() < PassRadius * 3f;
            if (!reached && !passed) break;
            Advance(count);
        }

        var current = wp.LinePosition(CurrentWaypoint, LaneOffset);
        var next = wp.LinePosition(CurrentWaypoint + 1, LaneOffset);
        float dist = Flat(current - pos).Length();

        // aim ahead along the track when close to the waypoint, for a smooth line
        float lookAhead = MathF.Max(10f, car.Speed / 3.6f * 1.2f);
        float blend = Math.Clamp(1f - dist / lookAhead, 0f, 0.8f);
        var aim = Vector3.Lerp(current, next, blend);
        var local = t.InverseTransformDirection(aim - pos);
        float angle = MathF.Atan2(local.X, MathF.Max(0.001f, MathF.Abs(local.Z)) * MathF.Sign(local.Z == 0 ? 1 : local.Z)) * MathUtil.Rad2Deg;
        float steer = Math.Clamp(angle / MathF.Max(5f, car.MaxSteerAngle), -1f, 1f);

        // the corners ahead: the speed each allows, and how soon the bus must brake for it
        float cruise = car.MaxSpeed * SpeedFactor;
        float limit = cruise;
        float ahead = dist;
        for (int k = 0; k < 3; k++)
        {
            float corner = CornerLimit(wp, CurrentWaypoint + k, cruise) / 3.6f;
            float reachable = MathF.Sqrt(corner * corner + 2f * PlannedBraking * MathF.Max(0f, ahead - PassRadius)) * 3.6f;
            limit = MathF.Min(limit, reachable);
            ahead += Flat(wp.Position(CurrentWaypoint + k + 1) - wp.Position(CurrentWaypoint + k)).Length();
        }
        // pointing well away from where it should go (after a knock, or overshooting): slow down to turn
        float headingLimit = MathUtil.Lerp(cruise, CornerSpeed * 0.8f, (MathF.Abs(angle) - 25f) / 50f);
        TargetSpeed = MathF.Min(MathF.Min(limit, headingLimit), TargetSpeedCap);

        float speed = car.SignedSpeed;
        float throttle = 0f, brake = 0f;
        float err = TargetSpeed - speed;
        if (err > 0f) throttle = Math.Clamp(err / 12f, 0.25f, 1f) * Math.Clamp(ThrottleShare, 0.1f, 1f);
        else if (err < -4f) brake = Math.Clamp(-err / 20f, 0.1f, 1f);

        // stuck against something: back out with the wheels turned the other way
        if (reverseTime > 0f)
        {
            reverseTime -= dt;
            // back off far enough to turn round the obstacle
            if (Vector3.Distance(pos, reverseFrom) > BackOffDistance) reverseTime = 0f;
            c.Throttle = 0f;
            c.Brake = 1f;
            c.Steer = reverseSteer;
            c.Handbrake = false;
            if (!VehicleSettings.AutomaticGear) { car.ReverseSelected = true; c.Throttle = 1f; c.Brake = 0f; }
            if (reverseTime <= 0f)
            {
                car.ReverseSelected = false;
                // the nose now points away from the obstacle: keep turning that way for a moment
                detourTime = 4f;
                detourSteer = -reverseSteer;
            }
            return;
        }
        if (detourTime > 0f)
        {
            detourTime -= dt;
            // swing wide of what stopped it before heading for the waypoint again
            steer = detourTime > 1.5f ? detourSteer : Math.Clamp(steer + detourSteer * 0.6f, -1f, 1f);
            throttle = MathF.Max(throttle, 0.4f);
            brake = 0f;
        }
        if (throttle > 0.2f && MathF.Abs(speed) < 3f) stuckTime += dt;
        else stuckTime = MathF.Max(0f, stuckTime - dt * 2f);
        if (stuckTime > 2f)
        {
            stuckTime = 0f;
            reverseTime = 5f;
            reverseFrom = pos;
            // wheels turned away from where it wants to go; head-on, try the sides in turn
            attempts++;
            reverseSteer = MathF.Abs(steer) > 0.15f ? -MathF.Sign(steer) : (attempts % 2 == 0 ? 1f : -1f);
        }

        // turned over: put back on the track facing the next waypoint
        if (t.Up.Y < 0.35f) flippedTime += dt;
        else flippedTime = 0f;
        if (flippedTime > 2.5f)
        {
            flippedTime = 0f;
            Recover();
            return;
        }

        c.Throttle = throttle;
        c.Brake = brake;
        c.Steer = steer;
        c.Handbrake = false;
    }

    /// <summary>The speed (km/h) the track's bend at a waypoint allows: what the tyres can hold on its radius.</summary>
    private float CornerLimit(WaypointContainer wp, int index, float cruise)
    {
        var prev = wp.Position(index - 1);
        var at = wp.Position(index);
        var next = wp.Position(index + 1);
        var inDir = Flat(at - prev);
        var outDir = Flat(next - at);
        float a = inDir.Length(), b = outDir.Length();
        if (a < 0.1f || b < 0.1f) return cruise;
        float turn = MathF.Acos(Math.Clamp(Vector3.Dot(inDir / a, outDir / b), -1f, 1f));
        if (turn < 0.02f) return cruise;
        float radius = (a + b) * 0.5f / turn;
        float grip = car != null ? car.Grip : 1f;
        float v = MathF.Sqrt(CornerGrip * grip * 9.81f * radius) * 3.6f;
        return Math.Clamp(v, CornerSpeed * 0.6f, cruise);
    }

    /// <summary>Share of the tyres' grip the driver uses in bends (below 1 leaves a margin).</summary>
    public float CornerGrip { get; set; } = 0.5f;

    /// <summary>Places the car at the waypoint before its current one, facing along the track.</summary>
    public void Recover()
    {
        var wp = Waypoints;
        if (wp == null || wp.Count == 0 || car == null) return;
        var from = wp.Position(CurrentWaypoint - 1);
        var to = wp.Position(CurrentWaypoint);
        var dir = Flat(to - from);
        if (dir.LengthSquared() < 0.01f) dir = Vector3.UnitZ;
        car.Body.Teleport(from + Vector3.UnitY * 0.5f, MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.UnitY));
        car.SnapToGround();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // a knock from the front at low speed is the usual start of being stuck
        if (car != null && MathF.Abs(car.SignedSpeed) < 8f) stuckTime += 0.8f;
    }

    private void Advance(int count)
    {
        CurrentWaypoint++;
        if (CurrentWaypoint >= count)
        {
            CurrentWaypoint = 0;
            Laps++;
            LapCompleted?.Invoke();
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
