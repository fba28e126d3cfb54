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

    /// <summary>A filling station the autopilot can drive into: its volume, and the drives in from the lane and out again.</summary>
    public readonly record struct FuelStop(GameObject Volume, IReadOnlyList<Vector3> WayIn, IReadOnlyList<Vector3> WayOut);

    /// <summary>The working filling stations of the drive; with none, an empty tank is refilled where it runs dry.</summary>
    public List<FuelStop> Stations { get; } = new();

    /// <summary>Below this much fuel (share of a tank) the autopilot calls at a station whatever is left to drive.</summary>
    public const float LowFuel = 0.2f;

    /// <summary>The fuel panel is answered with a refill when the tank is at most this full.</summary>
    public const float RefillBelow = 0.5f;

    /// <summary>How far a tank carries the autopilot, metres, reckoned low (about 22 km/h on average, stops and corners included).</summary>
    public const float TankRange = 1200f;

    /// <summary>Fuel for this much more than the rest of the route is kept in hand before calling at a station.</summary>
    public const float FuelMargin = 200f;

    /// <summary>Steers by watching the wheel's turn rather than by a share of frames (for narrow tracks and bridges).</summary>
    public bool PreciseSteering;

    /// <summary>Cruising speed on straight road, km/h of the kit's speed value.</summary>
    public float CruiseSpeed = 34f;
    public float CornerSpeed = 16f;
    public float ArriveSpeed = 12f;

    /// <summary>How many times the bus has called at a filling station.</summary>
    public int StationVisits { get; private set; }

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
    private int station = -1;
    private float stationLookup;
    private int leaving = -1;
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
            if (gm.Fuel_Image != null && gm.Fuel_Image.FillAmount <= RefillBelow && !GameManager.isFuelimage)
                return PressSoon(LevelRewards.CanAffordRefill ? "RefuelCash" : "RefuelVideo");
            return GameManager.isFuelimage || PressSoon("CloseFuel");
        }
        if (gm.Health_Panel is { ActiveInHierarchy: true })
        {
            if (gm.Health_Image != null && gm.Health_Image.FillAmount <= 0.5f && !GameManager.isHealthimage)
                return PressSoon(LevelRewards.CanAffordRefill ? "RepairCash" : "RepairVideo");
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

        var target = StationTarget(gm, bus.Transform.Position) ?? NextTarget() ?? NearestCoin(gm);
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
            float halfLength = (rig?.Spec.Length ?? 12f) * 0.5f, halfWidth = (rig?.Spec.Width ?? 2.5f) * 0.5f;
            want = MathF.Min(want, traffic.SafeSpeedAhead(pos, fwd, halfLength, halfWidth));
            // and give way to anyone on a crossing the way ahead passes over, turning or not
            if (traffic.Crossings is { } crossings && path.Count > 1)
            {
                float gap = crossings.GapAlong(path, pathIndex, pos, fwd, halfLength, halfWidth, 45f);
                if (gap < float.MaxValue) want = MathF.Min(want, MathF.Sqrt(2f * 2.5f * MathF.Max(0f, gap - 2f)) * 3.6f);
            }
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

    /// <summary>
    /// The volume of the station to refuel at, while the tank runs low and a working station is left: the nearest
    /// when the tank first runs low, kept until the bus is in it (its volume then goes out). A station just used is
    /// left by its way out.
    /// </summary>
    private Transform? StationTarget(GameManager gm, Vector3 pos)
    {
        if (station >= 0 && !Stations[station].Volume.ActiveInHierarchy)
        {
            leaving = station;
            station = -1;
            StationVisits++;
        }
        // refilled on the way (a tank that ran dry first): no need to call in any more
        if (station >= 0 && gm.Fuel_Image is { FillAmount: >= 0.99f }) station = -1;
        stationLookup -= Time.DeltaTime;
        if (station < 0 && stationLookup <= 0f && Stations.Count > 0 && PathFinder != null && gm.Fuel_Image is { } fuel && gm.PlayerBus is { } bus)
        {
            stationLookup = 3f;
            var fwd = Flat(bus.Transform.Forward);
            // half empty and short of the rest of the route, or nearly empty: call at a station (which refills a
            // tank at most half full)
            if (fuel.FillAmount > RefillBelow || (fuel.FillAmount >= LowFuel && fuel.FillAmount * TankRange >= RouteLeft(pos, fwd) + FuelMargin)) return null;
            // the one nearest along the roads that the bus can drive to without turning round at a road's end
            float best = float.MaxValue;
            for (int i = 0; i < Stations.Count; i++)
            {
                if (!Stations[i].Volume.ActiveInHierarchy || PathFinder == null) continue;
                var way = Stations[i].WayIn;
                var drive = PathFinder(pos, way[0], fwd, Flat(way[1] - way[0]));
                if (drive.Count == 0 || TurnsBack(drive)) continue;
                float length = 0f;
                for (int k = 1; k < drive.Count; k++) length += DistanceFlat(drive[k - 1], drive[k]);
                if (length < best) { best = length; station = i; }
            }
        }
        return station >= 0 ? Stations[station].Volume.Transform : null;
    }

    /// <summary>The length along the roads from the bus through every stop still to serve, metres.</summary>
    private float RouteLeft(Vector3 pos, Vector3 fwd)
    {
        var pm = PassengerManager.instance;
        int l = pm == null ? -1 : pm.lvlnumber - 1;
        if (pm == null || PathFinder == null || l < 0 || l >= pm.LevelsRoute.Length) return 0f;
        var stops = pm.LevelsRoute[l].Route;
        float total = 0f;
        var heading = fwd;
        for (int i = Math.Max(0, pm.StopCounter); i < stops.Length; i++)
        {
            if (stops[i] is not { } stop) continue;
            var at = stop.Transform.Position;
            var drive = PathFinder(pos, at, heading, null);
            for (int k = 1; k < drive.Count; k++) total += DistanceFlat(drive[k - 1], drive[k]);
            if (drive.Count == 0) total += DistanceFlat(pos, at);
            pos = at;
            heading = stop.Transform.Forward;
        }
        return total;
    }

    /// <summary>
    /// Whether a drive doubles back on itself within a few metres somewhere: a turn at a dead end, which a bus
    /// cannot make (round a block, the way back lies a street's length away).
    /// </summary>
    private static bool TurnsBack(List<Vector3> drive)
    {
        const float window = 20f;
        for (int k = 1; k < drive.Count; k++)
        {
            var a = Flat(drive[k] - drive[k - 1]);
            if (a.LengthSquared() < 0.25f) continue;
            a = Vector3.Normalize(a);
            float along = 0f;
            for (int j = k + 1; j < drive.Count && along < window; j++)
            {
                var b = Flat(drive[j] - drive[j - 1]);
                along += b.Length();
                if (b.LengthSquared() > 0.25f && Vector3.Dot(a, Vector3.Normalize(b)) < -0.7f) return true;
            }
        }
        return false;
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
        // off a forecourt by its way out, then on along the roads
        if (leaving >= 0)
        {
            var way = Stations[leaving].WayOut;
            // once: a later plan starts from wherever the bus is by then
            leaving = -1;
            if (DistanceFlat(pos, way[^1]) < 30f)
            {
                path.AddRange(way);
                pos = way[^1];
                fwd = Flat(way[^1] - way[^2]);
            }
        }
        if (station >= 0 && target == Stations[station].Volume.Transform)
        {
            // along the roads to the lane by the forecourt, then in over the apron
            var way = Stations[station].WayIn;
            var found = PathFinder?.Invoke(pos, way[0], fwd, Flat(way[1] - way[0]));
            if (found != null) path.AddRange(found);
            path.AddRange(way);
            return;
        }
        bool stop = target.GameObject.Tag is Tags.PickTrigger or Tags.DropTrigger || target.Parent?.GameObject.Tag is Tags.PickTrigger or Tags.DropTrigger;
        var road = PathFinder?.Invoke(pos, target.Position, fwd, stop ? Flat(target.Forward) : null);
        if (road != null) path.AddRange(road);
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
                "{0}: mode {1} ({2}), level {3}, reward {4}, game time {5:0.0} s, fuel used {6:0}% of a tank, refills {7} ({8} at filling stations)",
                completed ? "completed" : "failed", (int)mode, modeName, gm.lvlnumber, completed ? gm.calculatedReward : 0, seconds,
                gm.Stats.FuelUsed * 100f, gm.Stats.Refills, StationVisits);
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
