using System.Globalization;
using System.Numerics;
using BusGame.Engine;
using BusGame.Levels;

namespace BusGame;

/// <summary>
/// Plays a driving level like a person: answers the tour and the instructions, starts the engine,
/// drives along the roads to the next enabled stop, presses the door button, handles the fuel and
/// health panels, and reports the end. It drives through the keyboard's keys, the same path a player
/// uses. Tests run it headless; the desktop game shows it with --autoplay.
/// </summary>
public sealed class DrivingAutopilot : Behaviour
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

    /// <summary>Finds a drive along the roads: from, to, the bus's heading, the heading at the target.</summary>
    public Func<Vector3, Vector3, Vector3, Vector3?, List<Vector3>>? PathFinder;

    /// <summary>A lower speed where the way is hard (a narrow bridge, a narrow track), km/h; none everywhere else.</summary>
    public Func<Vector3, float>? SpeedLimitAt;

    /// <summary>Steers by watching the wheel's turn rather than by a share of frames (for narrow tracks and bridges).</summary>
    public bool PreciseSteering;

    /// <summary>Cruising speed on straight road, km/h of the kit's speed value.</summary>
    public float CruiseSpeed = 34f;
    public float CornerSpeed = 16f;
    public float ArriveSpeed = 12f;

    public bool Finished { get; private set; }
    public bool Completed { get; private set; }

    // sized for the longest drive across a level, so planning again while driving never grows it
    private readonly List<Vector3> path = new(2048);
    private GameObject? pathTarget;
    private int pathIndex;
    private float buttonWait;
    private float stuckTime;
    private float reverseTime;
    private float replanWait;
    private float steerAccumulator;
    private int startCash;
    private GameMode mode;
    private howtoplay? tour;
    private Transform? coinTarget;
    private float coinLookup;
    private InputState Keys => Game.Current.Input;

    protected override void Start()
    {
        startCash = SaveStore.GetInt(SaveKeys.totalcoins);
        mode = GameModes.Saved;
    }

    protected override void Update()
    {
        var gm = GameManager.instance;
        if (gm == null || Finished) return;
        buttonWait -= Time.UnscaledDeltaTime;

        if (gm.Levelcomplete_panel is { ActiveInHierarchy: true })
        {
            Release();
            Finish(true, gm);
            return;
        }
        if (gm.Levelfail_panel is { ActiveInHierarchy: true })
        {
            Release();
            Finish(false, gm);
            return;
        }
        if (AnswerPanels(gm)) { Release(); return; }
        Drive(gm);
        // the tour never completes: a headless run reports when its time is up
        if (mode == GameMode.CityTour && LaunchOptions.Current.Headless
            && Game.Current.Clock.UnscaledTime >= (LaunchOptions.Current.Seconds ?? LaunchOptions.DefaultHeadlessSeconds) - 0.1)
        {
            Release();
            Finish(false, gm);
        }
    }

    // ---- panels, as a player answers them ----

    private bool AnswerPanels(GameManager gm)
    {
        tour ??= GameObject.FindObjectOfType<howtoplay>(includeInactive: true);
        if (tour != null && tour.Running) return PressSoon("TourNext");
        if (gm.Instaruction_Panel is { ActiveInHierarchy: true }) return PressSoon("InstructionOK");
        if (gm.Fuel_Panel is { ActiveInHierarchy: true })
        {
            if (gm.Fuel_Image != null && gm.Fuel_Image.FillAmount <= 0.5f && !GameManager.isFuelimage)
                return PressSoon(SaveStore.GetInt(SaveKeys.totalcoins) >= GameManager.RefillPrice ? "RefuelCash" : "RefuelVideo");
            return GameManager.isFuelimage || PressSoon("CloseFuel");
        }
        if (gm.Health_Panel is { ActiveInHierarchy: true })
        {
            if (gm.Health_Image != null && gm.Health_Image.FillAmount <= 0.5f && !GameManager.isHealthimage)
                return PressSoon(SaveStore.GetInt(SaveKeys.totalcoins) >= GameManager.RefillPrice ? "RepairCash" : "RepairVideo");
            return GameManager.isHealthimage || PressSoon("CloseHealth");
        }
        if (gm.OpendoorPick is { ActiveInHierarchy: true }) return PressSoon("OpendoorPick");
        if (gm.OpendoorDrop is { ActiveInHierarchy: true }) return PressSoon("OpendoorDrop");
        if (gm.Pause_panel is { ActiveInHierarchy: true }) return PressSoon("Resume");
        // a video overlay or a stop in progress: wait with the pedals released
        return gm.Gamepaly_panel is not { ActiveInHierarchy: true };
    }

    private bool engineKeyDown;

    /// <summary>
    /// Turns the key as a player would: the on-screen key where it shows (touch and pointer play), the keyboard's
    /// engine key where the screen shows keyboard hints instead.
    /// </summary>
    private void StartEngine(GameManager gm)
    {
        if (gm.killstartenginebtn is { GameObject.ActiveInHierarchy: true })
        {
            PressSoon("EngineButton");
            return;
        }
        if (engineKeyDown)
        {
            ReleaseEngineKey();
            return;
        }
        if (buttonWait > 0f) return;
        buttonWait = 0.4f;
        Keys.SetKey(InputBindings.Primary(DriveAction.Engine), true);
        engineKeyDown = true;
    }

    private void ReleaseEngineKey()
    {
        Keys.SetKey(InputBindings.Primary(DriveAction.Engine), false);
        engineKeyDown = false;
    }

    /// <summary>Presses a button after a short human pause; true while the autopilot is busy with it.</summary>
    private bool PressSoon(string name)
    {
        if (buttonWait > 0f) return true;
        buttonWait = 0.4f;
        Game.Current.Ui.Press(name);
        Game.Current.Probe?.Charge(name);
        return true;
    }

    // ---- driving ----

    private void Drive(GameManager gm)
    {
        var bus = gm.PlayerBus;
        var car = bus?.GetComponent<CarController>();
        if (bus == null || car == null) return;
        if (!car.EngineRunning)
        {
            Release();
            StartEngine(gm);
            return;
        }
        if (engineKeyDown) ReleaseEngineKey();

        var target = NextTarget() ?? NearestCoin(gm);
        if (target == null) { Release(); return; }
        var pos = bus.Transform.Position;
        var fwd = Flat(bus.Transform.Forward);
        replanWait -= Time.DeltaTime;
        if (target.GameObject != pathTarget || (replanWait <= 0f && OffPath(pos)))
        {
            Plan(pos, fwd, target);
            replanWait = 2f;
        }

        float speed = car.Speed;
        if (reverseTime > 0f)
        {
            reverseTime -= Time.DeltaTime;
            // back away turning the nose towards the way on, so the next try does not meet the same obstacle
            var goal = path.Count > 1 ? PointAhead(12f, out _) : target.Position;
            var back = Flat(goal - pos);
            float away = back.LengthSquared() > 0.01f ? SignedAngle(fwd, back) : 0f;
            SetKeys(throttle: false, brake: true, steer: MathF.Abs(away) > 5f ? -MathF.Sign(away) : 0f);
            return;
        }

        Vector3 aim = target.Position;
        float remaining = Vector3.Distance(Flat(pos), Flat(aim));
        float curve = 0f;
        if (path.Count > 1)
        {
            AdvanceIndex(pos);
            float look = Math.Clamp(6f + MathF.Abs(speed) * 0.25f, 6f, 14f);
            aim = PointAhead(look, out remaining);
            var far = PointAhead(look + 18f, out _);
            curve = MathF.Abs(SignedAngle(Flat(aim - pos), Flat(far - aim)));
        }
        var toAim = Flat(aim - pos);
        float angle = toAim.LengthSquared() > 0.01f ? SignedAngle(fwd, toAim) : 0f;
        float steer = Math.Clamp(angle / 35f, -1f, 1f);

        float want = CruiseSpeed;
        if (curve > 25f || MathF.Abs(angle) > 20f) want = CornerSpeed;
        if (remaining < 30f) want = MathF.Min(want, ArriveSpeed + remaining * 0.3f);
        if (SpeedLimitAt != null && path.Count > 1)
            want = MathF.Min(want, MathF.Min(SpeedLimitAt(pos), MathF.Min(SpeedLimitAt(aim), SpeedLimitAt(PointAhead(35f, out _)))));
        // the same rules as everybody: keep behind traffic, stop at red lights
        if (Traffic.TrafficSystem.instance is { } traffic)
        {
            var rig = bus.GetComponent<BusRig>();
            want = MathF.Min(want, traffic.SafeSpeedAhead(pos, fwd, (rig?.Spec.Length ?? 12f) * 0.5f, (rig?.Spec.Width ?? 2.5f) * 0.5f));
        }

        bool throttle = speed < want - 1f;
        bool brake = speed > want + (want < 3f ? 1f : 4f);
        SetKeys(throttle, brake, steer);

        // stuck against something: back off for a moment, then try again
        if (throttle && MathF.Abs(speed) < 1.5f) stuckTime += Time.DeltaTime;
        else stuckTime = 0f;
        if (stuckTime > 3f)
        {
            stuckTime = 0f;
            reverseTime = 2f;
            replanWait = 0f;
        }
    }

    /// <summary>The parking pose of the enabled stop: where the bus should arrive.</summary>
    private static Transform? NextTarget() => RouteGuide.NextPose();

    /// <summary>In the city tour: the closest coin still showing, looked up again every few seconds.</summary>
    private Transform? NearestCoin(GameManager gm)
    {
        coinLookup -= Time.DeltaTime;
        if (coinLookup > 0f && coinTarget != null && coinTarget.GameObject.ActiveInHierarchy) return coinTarget;
        coinLookup = 3f;
        coinTarget = null;
        var coins = gm.Freemodecoins;
        if (coins == null || !coins.ActiveInHierarchy || gm.PlayerBus == null) return null;
        var pos = gm.PlayerBus.Transform.Position;
        float best = float.MaxValue;
        // by index: the children are handed out as a read-only list, whose enumerator would be garbage
        var groups = coins.Transform.Children;
        for (int g = 0; g < groups.Count; g++)
            for (int h = 0; h < groups[g].Children.Count; h++)
            {
                var holder = groups[g].Children[h];
                if (holder.ChildCount == 0 || !holder.GetChild(0).GameObject.ActiveSelf) continue;
                float d = DistanceFlat(pos, holder.Position);
                if (d > 8f && d < best)
                {
                    best = d;
                    coinTarget = holder.GetChild(0);
                }
            }
        return coinTarget;
    }

    private void Plan(Vector3 pos, Vector3 fwd, Transform target)
    {
        pathTarget = target.GameObject;
        path.Clear();
        pathIndex = 0;
        bool stop = target.GameObject.Tag is Tags.PickTrigger or Tags.DropTrigger || target.Parent?.GameObject.Tag is Tags.PickTrigger or Tags.DropTrigger;
        var found = PathFinder?.Invoke(pos, target.Position, fwd, stop ? Flat(target.Forward) : null);
        if (found != null) path.AddRange(found);
        path.Add(target.Position);
    }

    private bool OffPath(Vector3 pos)
    {
        if (path.Count == 0) return true;
        int i = Math.Min(pathIndex, path.Count - 1);
        return Vector3.Distance(Flat(pos), Flat(path[i])) > 12f;
    }

    private void AdvanceIndex(Vector3 pos)
    {
        // move along the path while the next point is closer than the current one
        while (pathIndex < path.Count - 1 && DistanceFlat(pos, path[pathIndex + 1]) <= DistanceFlat(pos, path[pathIndex]) + 0.5f) pathIndex++;
    }

    private Vector3 PointAhead(float distance, out float remaining)
    {
        remaining = 0f;
        for (int i = pathIndex; i < path.Count - 1; i++) remaining += DistanceFlat(path[i], path[i + 1]);
        float left = distance;
        var at = path[pathIndex];
        for (int i = pathIndex; i < path.Count - 1; i++)
        {
            float seg = DistanceFlat(path[i], path[i + 1]);
            if (seg >= left) return Vector3.Lerp(path[i], path[i + 1], left / MathF.Max(seg, 1e-3f));
            left -= seg;
            at = path[i + 1];
        }
        return at;
    }

    private void SetKeys(bool throttle, bool brake, float steer)
    {
        var k = Keys;
        k.SetKey(Key.W, throttle);
        k.SetKey(Key.S, brake);
        var input = PreciseSteering ? GameManager.instance?.PlayerBus?.GetComponent<PlayerCarInput>() : null;
        if (input != null)
        {
            // hold a key while the wheel is short of the wanted turn, let go once it is there
            float now = input.RawSteer;
            bool right = steer > now + 0.06f;
            bool left = steer < now - 0.06f && !(now > 0f && steer >= 0f);
            if (right && now < 0f && steer <= 0f) right = false;
            k.SetKey(Key.D, right);
            k.SetKey(Key.A, left);
            return;
        }
        // the keys are on or off: hold them for a share of the frames that matches the wanted steer
        steerAccumulator += MathF.Abs(steer);
        bool hold = steerAccumulator >= 1f || MathF.Abs(steer) > 0.6f;
        if (steerAccumulator >= 1f) steerAccumulator -= 1f;
        k.SetKey(Key.A, hold && steer < -0.05f);
        k.SetKey(Key.D, hold && steer > 0.05f);
    }

    private void Release()
    {
        var k = Keys;
        k.SetKey(Key.W, false);
        k.SetKey(Key.S, false);
        k.SetKey(Key.A, false);
        k.SetKey(Key.D, false);
    }

    private void Finish(bool completed, GameManager gm)
    {
        Finished = true;
        Completed = completed;
        double seconds = Game.Current.Clock.Time;
        string modeName = mode switch { GameMode.City => "city", GameMode.CityTour => "city tour", GameMode.Offroad => "offroad", var m => "mode " + (int)m };
        bool tour = mode == GameMode.CityTour;
        int collected = SaveStore.GetInt(SaveKeys.totalcoins) - startCash;
        LastResult = tour
            ? string.Format(CultureInfo.InvariantCulture, "tour ended: mode 1 ({0}), no level, coins collected {1}, game time {2:0.0} s", modeName, collected, seconds)
            : string.Format(CultureInfo.InvariantCulture,
                "{0}: mode {1} ({2}), level {3}, reward {4}, game time {5:0.0} s, fuel used {6:0}% of a tank, refills {7}",
                completed ? "completed" : "failed", (int)mode, modeName, gm.lvlnumber, completed ? gm.calculatedReward : 0, seconds,
                gm.Stats.FuelUsed * 100f, gm.Stats.Refills);
        Log.Info("autopilot " + LastResult);
        if (LaunchOptions.Current.Headless && LaunchOptions.Current.Autoplay)
        {
            Console.WriteLine(LastResult);
            Game.Current.RequestQuit();
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float DistanceFlat(Vector3 a, Vector3 b) => Vector3.Distance(Flat(a), Flat(b));

    /// <summary>Angle in degrees from a to b about the up axis; positive turns right.</summary>
    private static float SignedAngle(Vector3 a, Vector3 b)
    {
        float cross = a.Z * b.X - a.X * b.Z;
        float dot = a.X * b.X + a.Z * b.Z;
        return MathF.Atan2(cross, dot) * 180f / MathF.PI;
    }
}
