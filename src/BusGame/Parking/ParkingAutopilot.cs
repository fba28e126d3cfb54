using System.Globalization;
using System.Numerics;
using BusGame.Content.Parking;
using BusGame.Engine;

namespace BusGame;

/// <summary>
/// Drives a parking level along its demonstration path, as a player with a gamepad would: the stick
/// steers, the triggers drive and brake, the gear control changes between drive and reverse with the
/// bus at a stand. It follows the path of the rear axle by aiming at a point a few metres along it and
/// keeps to a walking pace. Tests run it headless; the desktop game shows it with --autoplay.
/// </summary>
public sealed class ParkingAutopilot : Behaviour
{
    /// <summary>Set by the launch option --autoplay: the scene builder adds an autopilot to the level.</summary>
    public static bool Requested;

    /// <summary>The last level's end, as printed by a headless autoplay run.</summary>
    public static string? LastResult;

    [ResetStatics]
    internal static void ResetStatics()
    {
        Requested = false;
        LastResult = null;
    }

    /// <summary>The demonstration path of the rear axle.</summary>
    public List<PathPoint> Path = new();

    public float ForwardSpeed = 7f;
    public float ReverseSpeed = 5f;

    /// <summary>Game seconds after which a drive that has not parked gives up.</summary>
    public float GiveUpAfter = 240f;

    /// <summary>Metres of extra look-ahead per metre of bus beyond 12.5 m (the articulated bus).</summary>
    private const float LookPerExtraMetre = 0.7f;

    public bool Finished { get; private set; }
    public bool Completed { get; private set; }

    private readonly List<(int Start, int End, bool Reverse)> segments = new();
    private int segment;
    private int nearest;
    private float buttonWait;
    private float wheelbase = 5.5f;
    private float rearAxle = -2.6f;
    private bool measured;
    private float busLength = 11f;
    private double startTime;

    protected override void Start()
    {
        startTime = Game.Current.Clock.Time;
        segments.Clear();
        int begin = 0;
        for (int i = 1; i <= Path.Count; i++)
        {
            if (i == Path.Count || Path[i].Reverse != Path[begin].Reverse)
            {
                segments.Add((begin, i - 1, Path[begin].Reverse));
                begin = i;
            }
        }
        // each move starts where the last ended: the first point of a move is the last of the one before
        for (int k = 1; k < segments.Count; k++) segments[k] = (segments[k].Start - 1, segments[k].End, segments[k].Reverse);
    }

    protected override void Update()
    {
        var gm = GameManagerpk.instance;
        if (gm == null || Finished) return;
        buttonWait -= Time.UnscaledDeltaTime;
        if (gm.Levelcomplete_panel is { ActiveInHierarchy: true })
        {
            Release();
            Finish(true, gm);
            return;
        }
        if (gm.Levelfail_panel is { ActiveInHierarchy: true } || gm.GetLifePanel is { ActiveInHierarchy: true } || Game.Current.Clock.Time - startTime > GiveUpAfter)
        {
            Release();
            Finish(false, gm);
            return;
        }
        if (gm.Pause_panel is { ActiveInHierarchy: true }) { Release(); PressSoon("Resume"); return; }
        if (gm.Instaruction_Panel is { ActiveInHierarchy: true }) { Release(); PressSoon("InstructionOK"); return; }
        if (gm.Gamepaly_panel is not { ActiveInHierarchy: true }) { Release(); return; }
        Drive(gm);
    }

    private bool PressSoon(string name)
    {
        if (buttonWait > 0f) return true;
        buttonWait = 0.3f;
        Game.Current.Ui.Press(name);
        return true;
    }

    // as a pad driver's gear button does: the on-screen control is folded away while the pads drive
    private void ChangeGearSoon()
    {
        if (buttonWait > 0f) return;
        buttonWait = 0.3f;
        GameObject.FindObjectOfType<GearSelector>()?.Toggle();
    }

    private void Measure(CarController car)
    {
        measured = true;
        float front = 0f, sum = 0f, weight = 0f;
        int fronts = 0;
        foreach (var w in car.Wheels)
        {
            if (w.Steers) { front += w.Mount.Z; fronts++; }
            else { sum += w.Mount.Z * w.SideGrip; weight += w.SideGrip; }
        }
        busLength = car.GetComponent<BusRig>()?.Spec.Length ?? 11f;
        if (fronts == 0 || weight <= 0f) return;
        rearAxle = sum / weight;
        wheelbase = MathF.Max(1f, front / fronts - rearAxle);
    }

    private void Drive(GameManagerpk gm)
    {
        var bus = gm.PlayerBus;
        var car = bus?.GetComponent<CarController>();
        if (bus == null || car == null || segments.Count == 0) return;
        if (!measured) Measure(car);
        var (start, end, reverse) = segments[Math.Min(segment, segments.Count - 1)];
        bool last = segment >= segments.Count - 1;
        float speed = car.SignedSpeed;

        if (car.ReverseSelected != reverse)
        {
            // change gear at a stand
            SetPads(0f, 0f, 1f);
            if (MathF.Abs(speed) < 0.5f) ChangeGearSoon();
            return;
        }

        var t = bus.Transform;
        var axle3 = t.TransformPoint(new Vector3(0f, 0f, rearAxle));
        var axle = new Vector2(axle3.X, axle3.Z);
        var f3 = t.Forward;
        var heading = Vector2.Normalize(new Vector2(f3.X, f3.Z));
        var travel = reverse ? -heading : heading;

        // where along this move the axle is now
        if (nearest < start) nearest = start;
        int searchTo = Math.Min(end, nearest + 12);
        float best = float.MaxValue;
        for (int i = nearest; i <= searchTo; i++)
        {
            float d = Vector2.DistanceSquared(axle, Path[i].Position);
            if (d < best) { best = d; nearest = i; }
        }
        float remaining = Vector2.Distance(axle, Path[end].Position);
        var endDir = EndDirection(start, end);
        // past the end of the move along its last direction: that counts as reaching it
        bool passed = Vector2.Dot(axle - Path[end].Position, endDir) > 0f;
        if (!last && (remaining < 0.35f || passed || nearest >= end))
        {
            SetPads(0f, 0f, 1f);
            if (MathF.Abs(speed) < 0.4f)
            {
                segment++;
                nearest = segments[segment].Start;
            }
            return;
        }

        // a long bus looks further along the path: it answers the wheel more slowly
        float look = (reverse ? 3f : 3.5f) + MathF.Max(0f, busLength - 12.5f) * LookPerExtraMetre;
        var aim = PointAhead(axle, nearest, end, endDir, look);
        var to = aim - axle;
        float alpha = to.LengthSquared() > 1e-4f ? SignedAngle(travel, to) : 0f;
        float curvature = 2f * MathF.Sin(alpha) / MathF.Max(1f, to.Length());
        float wheel = MathF.Atan(curvature * wheelbase) * MathUtil.Rad2Deg;
        float steer = (reverse ? -1f : 1f) * wheel / MathF.Max(1f, car.MaxSteerAngle);

        float want = reverse ? ReverseSpeed : ForwardSpeed;
        if (!last) want = MathF.Min(want, 1.2f + remaining * 1.6f);
        float moving = reverse ? -speed : speed;
        float throttle = moving < want ? Math.Clamp((want - moving) * 0.12f + 0.12f, 0f, 0.6f) : 0f;
        float brake = moving > want + 1.5f || moving < -0.8f ? 0.35f : 0f;
        if (brake > 0f) throttle = 0f;
        SetPads(steer, throttle, brake);
    }

    private Vector2 EndDirection(int start, int end)
    {
        int from = Math.Max(start, end - 1);
        var d = Path[end].Position - Path[from].Position;
        if (d.LengthSquared() < 1e-8f)
        {
            float h = Path[end].Heading * MathUtil.Deg2Rad;
            d = new Vector2(MathF.Sin(h), MathF.Cos(h)) * (Path[end].Reverse ? -1f : 1f);
        }
        return Vector2.Normalize(d);
    }

    /// <summary>The point <paramref name="look"/> metres from the axle along the move, carried on past its end in its last direction.</summary>
    private Vector2 PointAhead(Vector2 axle, int from, int end, Vector2 endDir, float look)
    {
        for (int i = from; i <= end; i++)
            if (Vector2.Distance(axle, Path[i].Position) >= look) return Path[i].Position;
        float beyond = look - Vector2.Distance(axle, Path[end].Position);
        return Path[end].Position + endDir * MathF.Max(0.5f, beyond);
    }

    /// <summary>The gamepad: stick for the steering, triggers for the pedals, each past its dead zone.</summary>
    private static void SetPads(float steer, float throttle, float brake)
    {
        var input = Game.Current.Input;
        float sensitivity = Math.Clamp(VehicleSettings.SteeringSensitivity, 0.2f, 3f);
        steer = Math.Clamp(steer / sensitivity, -1f, 1f);
        input.SetAxis(GamepadAxis.LeftX, steer == 0f ? 0f : MathF.Sign(steer) * (0.16f + 0.84f * MathF.Abs(steer)));
        input.SetAxis(GamepadAxis.RightTrigger, throttle > 0f ? 0.09f + 0.91f * throttle : 0f);
        input.SetAxis(GamepadAxis.LeftTrigger, brake > 0f ? 0.09f + 0.91f * brake : 0f);
    }

    private static void Release() => SetPads(0f, 0f, 0f);

    private void Finish(bool completed, GameManagerpk gm)
    {
        Finished = true;
        Completed = completed;
        LastResult = string.Format(CultureInfo.InvariantCulture, "{0}: mode {5} (parking), level {1}, reward {2}, hits {3}, game time {4:0.0} s",
            completed ? "completed" : "failed", gm.lvlnumber, completed ? gm.calculatedReward : 0,
            gm.PlayerBus?.GetComponent<PlayerParking>()?.Hits ?? 0, Game.Current.Clock.Time - startTime, (int)BusGame.Levels.GameMode.Parking);
        Log.Info("autopilot " + LastResult);
        if (LaunchOptions.Current.Headless && LaunchOptions.Current.Autoplay)
        {
            Console.WriteLine(LastResult);
            Game.Current.RequestQuit();
        }
    }

    /// <summary>Angle in radians from a to b on the ground; positive turns right.</summary>
    private static float SignedAngle(Vector2 a, Vector2 b)
    {
        // (x, z) pairs: right of +Z is +X
        float cross = a.Y * b.X - a.X * b.Y;
        float dot = a.X * b.X + a.Y * b.Y;
        return MathF.Atan2(cross, dot);
    }
}
