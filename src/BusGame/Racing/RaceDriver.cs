using System.Numerics;
using BusGame.Engine;

namespace BusGame;

/// <summary>
/// Makes a computer driver race: its pace from its skill, an overtaking lane when a slower bus is
/// ahead on a straight, and a quick return to the course when it is stuck, spun round or overturned.
/// </summary>
public sealed class RaceDriver : Behaviour
{
    /// <summary>Share of the best pace, 0.5..1.</summary>
    public float Skill = 0.8f;

    /// <summary>Metres the driver may leave the racing line to either side.</summary>
    public float LaneRoom = 4f;

    /// <summary>The other vehicles of the race.</summary>
    public CarController?[] Rivals = Array.Empty<CarController?>();

    /// <summary>For opponents: the engine pull (m/s²) every bus of the field is evened out to; 0 leaves the bus as it is.</summary>
    public float FieldAcceleration;

    /// <summary>The straight-line speed a full-skill driver aims for, km/h.</summary>
    public float BestPace = 150f;

    private AiDriver? driver;
    private CarController? car;
    private float lane;
    private float stuckFor;
    private float wrongFor;
    private int lastWaypoint = -1;
    private float sinceProgress;

    /// <summary>How many times it was put back on the course.</summary>
    public int Recoveries { get; private set; }

    protected override void Awake()
    {
        driver = GetComponent<AiDriver>();
        car = GetComponent<CarController>();
        Tune();
    }

    /// <summary>Sets the driver's pace, braking and cornering from the skill.</summary>
    public void Tune()
    {
        if (driver == null || car == null) return;
        float s = Math.Clamp(Skill, 0.5f, 1f);
        driver.SpeedFactor = Math.Clamp(BestPace * s / MathF.Max(1f, car.MaxSpeed), 0.3f, 1f);
        driver.CornerGrip = 0.2f + 0.46f * s;
        driver.PlannedBraking = 3f + 2.5f * s;
        driver.CornerSpeed = 24f + 10f * s;
        driver.ThrottleShare = 0.4f + 0.6f * s;
        // an opponent's pull matches the field's, whichever bus it drives: its skill makes the difference
        float pull = car.Body.Mass > 0f ? car.MotorForce / car.Body.Mass : 0f;
        if (FieldAcceleration > 0f && pull > 0f) driver.ThrottleShare = Math.Clamp(driver.ThrottleShare * FieldAcceleration / pull, 0.1f, 1f);
    }

    protected override void FixedUpdate()
    {
        if (driver == null || car == null || !driver.IsActiveAndEnabled || driver.Waypoints is not { Count: > 1 } wp) return;
        float dt = Time.FixedDeltaTime;
        var pos = Transform.Position;
        var fwd = Transform.Forward;
        int i = driver.CurrentWaypoint;
        var along = wp.Position(i) - wp.Position(i - 1);
        along.Y = 0f;
        var dir = along.LengthSquared() > 1e-4f ? Vector3.Normalize(along) : fwd;

        // a slower bus close ahead on a straight: pass it on the side with more room
        float want = 0f;
        float cap = float.PositiveInfinity;
        bool straight = MathF.Abs(Turn(wp, i)) < 30f && MathF.Abs(Turn(wp, i + 1)) < 30f;
        float cruise = car.MaxSpeed * driver.SpeedFactor;
        var side = new Vector3(dir.Z, 0f, -dir.X);
        foreach (var r in Rivals)
        {
            if (r == null || r == car || !r.GameObject.ActiveInHierarchy || r.Body.IsKinematic) continue;
            var to = r.Transform.Position - pos;
            to.Y = 0f;
            float ahead = Vector3.Dot(to, dir);
            if (ahead < -12f || ahead > 32f) continue;
            // how far to the right of this bus the rival is
            float rel = Vector3.Dot(to, side);
            if (ahead < 1f)
            {
                // alongside: keep a bus's width of air between us, else hold the lane we passed in
                if (MathF.Abs(rel) < 3.4f) want = lane - MathF.Sign(rel == 0f ? 1f : rel) * (3.8f - MathF.Abs(rel));
                else if (MathF.Abs(rel) < 6f && lane != 0f && want == 0f) want = lane;
                continue;
            }
            if (MathF.Abs(rel) > 3.4f) continue;
            bool quicker = cruise > r.Speed + 5f;
            if (straight && quicker)
            {
                // pull out to pass on the side with more room, measured from the racing line so the lane stays on the course
                float lineHere = LineAt(wp, i);
                float passLeft = -LaneRoom - lineHere, passRight = LaneRoom - lineHere;
                want = rel > 0f ? MathF.Max(passLeft, lane - (3.8f - rel)) : MathF.Min(passRight, lane + (3.8f + rel));
                if (ahead < 7f) cap = MathF.Min(cap, MathF.Max(8f, r.Speed - 2f));
            }
            // never drive into the back of a bus: keep under its speed while this close behind it
            else if (ahead < 11f) cap = MathF.Min(cap, MathF.Max(8f, r.Speed - 1f));
        }
        lane = MathUtil.MoveTowards(lane, want, (want == 0f ? 1.2f : 4f) * dt);
        float line = LineAt(wp, i);
        lane = Math.Clamp(lane, -LaneRoom - line, LaneRoom - line);
        driver.LaneOffset = lane;
        driver.TargetSpeedCap = cap;

        // recovery: stuck, facing back along the course, or making no progress
        float speed = car.Speed;
        if (speed < 3f) stuckFor += dt;
        else stuckFor = 0f;
        if (Vector3.Dot(Flat(fwd), dir) < -0.2f) wrongFor += dt;
        else wrongFor = 0f;
        if (i != lastWaypoint)
        {
            lastWaypoint = i;
            sinceProgress = 0f;
        }
        else sinceProgress += dt;
        if (stuckFor > 4f || wrongFor > 3f || sinceProgress > 9f)
        {
            var where = Transform.Position;
            if (BackOnCourse(wp, i))
            {
                Log.Info($"{GameObject.Name} put back on the course at waypoint {i} from ({where.X:0}, {where.Z:0})");
                stuckFor = wrongFor = sinceProgress = 0f;
                Recoveries++;
            }
        }
    }

    /// <summary>
    /// Puts the bus back on the course between its last waypoint and the one it heads for, facing
    /// along it, at a stand, in a lane clear of the other buses (it waits when there is none).
    /// </summary>
    private bool BackOnCourse(WaypointContainer wp, int i)
    {
        if (car == null) return false;
        int to = Math.Max(1, i);
        var a = wp.Position(to - 1);
        var b = wp.Position(to);
        var d = b - a;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-4f) d = Vector3.UnitZ;
        d = Vector3.Normalize(d);
        var right = new Vector3(d.Z, 0f, -d.X);
        foreach (float lanePick in new[] { 0f, -LaneRoom, LaneRoom, -LaneRoom / 2f, LaneRoom / 2f })
        {
            var at = a + right * lanePick;
            bool clear = true;
            foreach (var r in Rivals)
                if (r != null && r != car && r.GameObject.ActiveInHierarchy && Vector3.Distance(r.Transform.Position, at) < 9f) clear = false;
            if (!clear) continue;
            var body = car.Body;
            body.Teleport(at + Vector3.UnitY * 0.5f, MathUtil.LookRotation(d, Vector3.UnitY));
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            car.SnapToGround();
            driver!.CurrentWaypoint = to;
            lane = lanePick;
            return true;
        }
        return false;
    }

    private static float LineAt(WaypointContainer wp, int i)
    {
        var line = wp.LineOffsets;
        return line != null && line.Length == wp.Count && line.Length > 0 ? line[((i % line.Length) + line.Length) % line.Length] : 0f;
    }

    private static float Turn(WaypointContainer wp, int i)
    {
        var a = wp.Position(i) - wp.Position(i - 1);
        var b = wp.Position(i + 1) - wp.Position(i);
        a.Y = 0f;
        b.Y = 0f;
        if (a.LengthSquared() < 1e-4f || b.LengthSquared() < 1e-4f) return 0f;
        a = Vector3.Normalize(a);
        b = Vector3.Normalize(b);
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)) * MathUtil.Rad2Deg;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }
}
