using System.Numerics;
using BusGame.Content.City;
using BusGame.Engine;

namespace BusGame.Traffic;

/// <summary>
/// Ambient traffic on the city's lanes: vehicles keep their lane and their distance, stop at red lights and
/// give way at junctions to whoever is already crossing, stop behind the player's bus and wait while it stands
/// at a stop, and are moved somewhere out of sight when they have waited too long or wandered too far away.
/// Deterministic for a given seed: every choice comes from the system's own random numbers.
/// </summary>
public sealed class TrafficSystem : Behaviour
{
    public static TrafficSystem? instance;

    // car-following: a gap kept at a standstill, a time gap while moving, comfortable rates
    private const float StandstillGap = 2.5f;
    private const float TimeGap = 1.2f;
    private const float MaxAcceleration = 1.8f;
    private const float ComfortBraking = 2.5f;
    private const float Lookahead = 45f;

    /// <summary>
    /// How long a vehicle waits at a standstill before it is moved elsewhere, once out of sight: longer than a
    /// red light with the walkers' stage and a green missed behind oncoming traffic, which are no jam.
    /// </summary>
    public const float GiveUpSeconds = TrafficSignal.CycleWithWalkers + 10f;

    /// <summary>Vehicles this close to the bus are in sight and are never moved away.</summary>
    public const float SightDistance = 90f;

    /// <summary>Vehicles farther than this from the bus come back near it, out of sight.</summary>
    public const float FarDistance = 320f;

    public TrafficNetwork? Network;

    /// <summary>On tracks too narrow for the bus and another vehicle side by side: who pulls over, and where.</summary>
    public NarrowTrackPassing? Passing;

    /// <summary>The crossings on the network's streets, which drivers give way at; null when nobody walks.</summary>
    public CrossingSet? Crossings;
    public readonly List<TrafficVehicle> Vehicles = new();

    /// <summary>The player's bus: its transform, car and half its length.</summary>
    public Transform? Bus;
    public CarController? BusCar;
    public float BusHalfLength = 6f;
    public float BusHalfWidth = 1.3f;

    /// <summary>Called when a vehicle sounds its horn at the bus, with where it is.</summary>
    public Action<Vector3>? Honked;

    private Random random = new(1);

    // the vehicle whose gap Plan is keeping, and the one that kept a vehicle from entering a junction
    private TrafficVehicle? lead;
    private TrafficVehicle? blocker;
    private double clock;

    public double SignalTime => clock;

    [ResetStatics]
    internal static void ResetStatics() => instance = null;

    protected override void Awake() => instance = this;

    /// <summary>Vehicles not yet on the road; they are placed once the bus stands at its start.</summary>
    public readonly List<TrafficVehicle> Waiting = new();

    protected override void Start()
    {
        foreach (var v in Waiting)
        {
            Vehicles.Add(v);
            // the first placement keeps clear of the bus's start, in sight or not
            if (!Place(v, 35f, FarDistance - 20f) && !Place(v, 25f, 10000f)) v.Root.SetActive(false);
        }
        Vehicles.RemoveAll(v => !v.Root.ActiveSelf);
        Waiting.Clear();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Seed(int seed) => random = new Random(seed);

    /// <summary>Cruising speeds are this share of each vehicle's own: drivers take it easier in the rain.</summary>
    public float CruiseScale = 1f;

    /// <summary>Head lamps on at dusk and after dark; a little slower on wet roads.</summary>
    public void SetConditions(TimeOfDay time, Weather weather)
    {
        CruiseScale = weather == Weather.Rain ? 0.85f : 1f;
        bool on = time == TimeOfDay.Night || time == TimeOfDay.Evening;
        foreach (var v in Waiting) v.NightLamps?.SetActive(on);
        foreach (var v in Vehicles) v.NightLamps?.SetActive(on);
    }

    public int NextInt(int max) => random.Next(max);

    public float NextFloat() => (float)random.NextDouble();

    protected override void FixedUpdate() => Step(Time.FixedDeltaTime);

    /// <summary>One step of every vehicle: plan against who is ahead, move, and keep near the bus. Allocates nothing.</summary>
    public void Step(float dt)
    {
        if (Network == null || dt <= 0f) return;
        clock += dt;
        Crossings?.Advance(clock);
        for (int i = 0; i < Vehicles.Count; i++) Plan(Vehicles[i], dt);
        for (int i = 0; i < Vehicles.Count; i++) Move(Vehicles[i], dt);
        for (int i = 0; i < Vehicles.Count; i++) KeepNearTheBus(Vehicles[i], dt);
    }

    // ---- where each vehicle wants to go this step ----

    private void Plan(TrafficVehicle v, float dt)
    {
        float gap = float.MaxValue;
        float leadSpeed = 0f;
        float desired = v.Cruise * CruiseScale;
        v.YieldingToBus = false;
        v.HornWait -= dt;
        lead = null;

        if (v.Turn != null)
        {
            desired = MathF.Min(desired, TurnSpeed(v.Turn));
            var junction = Network!.JunctionAt(Network.Lane(v.Turn.From)!);
            FollowInJunction(v, junction, v.TurnS, ref gap, ref leadSpeed);
            if (gap == float.MaxValue) FollowOnLane(v, Network.Lane(v.Turn.To)!, v.Turn.Length - v.TurnS, ref gap, ref leadSpeed);
        }
        else if (v.Lane != null)
        {
            var lane = v.Lane;
            float remaining = lane.Length - v.S;
            FollowOnLane(v, lane, -v.S, ref gap, ref leadSpeed);
            if (v.NextTurn != null)
            {
                // slow for the coming turn
                float turnSpeed = TurnSpeed(v.NextTurn);
                desired = MathF.Min(desired, MathF.Sqrt(turnSpeed * turnSpeed + 2f * ComfortBraking * MathF.Max(0f, remaining - 2f)));
                var junction = Network!.JunctionAt(lane);
                blocker = null;
                if (!v.Committed && remaining < v.Speed * v.Speed / (2f * ComfortBraking) + v.HalfLength + StandstillGap + 4f) TryEnter(v, junction, remaining);
                if (v.Committed)
                {
                    if (gap == float.MaxValue)
                    {
                        FollowInJunction(v, junction, -remaining, ref gap, ref leadSpeed);
                        if (gap == float.MaxValue) FollowOnLane(v, Network.Lane(v.NextTurn.To)!, remaining + v.NextTurn.Length, ref gap, ref leadSpeed);
                    }
                }
                else if (remaining - v.HalfLength < gap)
                {
                    // wait at the stop line
                    gap = MathF.Max(0f, remaining - v.HalfLength - 0.5f);
                    leadSpeed = 0f;
                    lead = blocker;
                }
            }
        }

        FollowBus(v, dt, ref gap, ref leadSpeed);
        Passing?.Plan(this, v, dt, ref desired, ref gap, ref leadSpeed);
        // held up by the bus, or queued behind someone who is
        // (it stays so until it moves again: a red light in the middle of that wait does not make it the light's)
        v.HeldUpByBus = v.Speed < 0.5f && (v.YieldingToBus || v.HeldUpByBus || (lead != null && lead.HeldUpByBus));

        // intelligent-driver rule: free-road acceleration less the interaction with whatever is ahead
        float speed = v.Speed;
        float free = 1f - MathF.Pow(speed / MathF.Max(desired, 0.5f), 4f);
        float interaction = 0f;
        if (gap < float.MaxValue)
        {
            float wanted = StandstillGap + speed * TimeGap + speed * (speed - leadSpeed) / (2f * MathF.Sqrt(MaxAcceleration * ComfortBraking));
            float g = MathF.Max(gap, 0.1f);
            interaction = (wanted / g) * (wanted / g);
        }
        v.Acceleration = Math.Clamp(MaxAcceleration * (free - interaction), -9f, MaxAcceleration);
        if (gap < 0.3f && v.Acceleration > 0f) v.Acceleration = 0f;
    }

    /// <summary>Turn speed from how sharply a turn bends: straight on keeps pace, a U-turn crawls.</summary>
    private static float TurnSpeed(TrafficTurn t)
    {
        var a = Vector3.Normalize(t.Points[1] - t.Points[0]);
        var b = Vector3.Normalize(t.Points[^1] - t.Points[^2]);
        float dot = Vector3.Dot(a, b);
        return dot > 0.9f ? 9f : dot > -0.5f ? 4.5f : 2.5f;
    }

    /// <summary>The nearest vehicle on a lane ahead of a point <paramref name="offset"/> metres before the lane's start.</summary>
    private void FollowOnLane(TrafficVehicle v, TrafficLane lane, float offset, ref float gap, ref float leadSpeed)
    {
        // offset: my distance to the lane's start (negative when on the lane: minus my S)
        var list = lane.Vehicles;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o == v) continue;
            float ahead = offset + o.S;
            if (ahead <= 0f) continue;
            float g = ahead - v.HalfLength - o.HalfLength;
            if (g < gap)
            {
                gap = g;
                leadSpeed = o.Speed;
                lead = o;
            }
        }
    }

    /// <summary>Vehicles crossing the same junction ahead of me: they all came from my lane, so they queue.</summary>
    private void FollowInJunction(TrafficVehicle v, TrafficJunction junction, float myTurnS, ref float gap, ref float leadSpeed)
    {
        int from = v.Turn?.From ?? v.Lane?.Index ?? -1;
        var list = junction.Crossing;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o == v || o.Turn!.From != from) continue;
            float ahead = o.TurnS - myTurnS;
            if (ahead <= 0f) continue;
            float g = ahead - v.HalfLength - o.HalfLength;
            if (g < gap)
            {
                gap = g;
                leadSpeed = o.Speed;
                lead = o;
            }
        }
    }

    /// <summary>The player's bus, where it lies across my way ahead.</summary>
    private void FollowBus(TrafficVehicle v, float dt, ref float gap, ref float leadSpeed)
    {
        if (Bus == null || !Bus.GameObject.ActiveInHierarchy || (v.Turn != null && !Network!.StopForBusInJunctions)) return;
        var busPos = Bus.Position;
        var busFwd = Flat(Bus.Forward);
        var rel = Flat(busPos - v.Position);
        if (rel.LengthSquared() > Lookahead * Lookahead + 200f) return;
        var fwd = v.Direction;
        // a bus behind me (even overlapping my tail) is not in my way
        if (Vector3.Dot(rel, fwd) < 0f) return;
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        // the bus as a segment along its length: its nearest point to my path ahead
        float best = float.MaxValue;
        for (int k = -2; k <= 2; k++)
        {
            var p = rel + busFwd * (BusHalfLength * k / 2f);
            float ahead = Vector3.Dot(p, fwd);
            float lateral = MathF.Abs(Vector3.Dot(p, right));
            if (ahead <= 0f || ahead > Lookahead || lateral > BusHalfWidth + v.Width * 0.5f + 0.6f) continue;
            best = MathF.Min(best, ahead - v.HalfLength);
        }
        if (best == float.MaxValue) return;
        // the bus's side, not its centre line, is what I would touch when it stands across my way
        var busRight = new Vector3(busFwd.Z, 0f, -busFwd.X);
        float g = best - BusHalfWidth * MathF.Abs(Vector3.Dot(busRight, fwd)) - 0.5f;
        if (g < gap)
        {
            gap = g;
            lead = null;
            v.YieldingToBus = true;
            float busSpeed = BusCar != null ? BusCar.Speed / 3.6f : 0f;
            leadSpeed = MathF.Max(0f, busSpeed * Vector3.Dot(busFwd, fwd));
        }
        // a bus blocking the way for a long time gets a toot, now and then
        if (g < 6f) TootIfKeptWaiting(v);
    }

    /// <summary>A driver the bus has kept standing a long while sounds the horn, now and then.</summary>
    private void TootIfKeptWaiting(TrafficVehicle v)
    {
        if (v.Speed >= 0.2f || v.StoppedFor <= 12f || v.HornWait > 0f) return;
        v.HornWait = 20f + NextFloat() * 20f;
        Honked?.Invoke(v.Position);
    }

    /// <summary>
    /// Enters the junction when the light, whoever is crossing, the room on the far side and the bus allow.
    /// At a junction without lights the first to wait at a stop line goes next: a steady stream from one
    /// approach never starves the others.
    /// </summary>
    private void TryEnter(TrafficVehicle v, TrafficJunction junction, float remaining)
    {
        var turn = v.NextTurn!;
        int mine = v.Lane!.Index;
        blocker = null;
        if (junction.Signal is { } signal)
        {
            var aspect = signal.AspectFor(v.Lane.Direction, clock);
            // amber: go on only when stopping is no longer comfortable
            bool canStop = remaining - v.HalfLength > v.Speed * v.Speed / (2f * 4f);
            if (aspect == SignalAspect.Red || (aspect == SignalAspect.Amber && canStop))
            {
                v.Waiting = TrafficWait.Signal;
                return;
            }
        }
        // someone on the crossing at the stop line or at the far side, or waiting at a zebra's kerb
        if (Crossings != null && (CrossingSet.Holds(Crossings.AtEnd(mine), clock) || CrossingSet.Holds(Crossings.AtStart(turn.To), clock)))
        {
            v.Waiting = TrafficWait.Walker;
            return;
        }
        bool claimed = junction.ClaimLane >= 0 && clock - junction.ClaimSeen < 0.5;
        if (!MayJoin(junction, v.Lane, turn) || (claimed && junction.ClaimLane != mine))
        {
            // only a vehicle kept out by others holds the claim: one waiting for room or for the bus lets it lapse
            if ((!claimed || junction.ClaimLane == mine) && remaining < v.HalfLength + 3f)
            {
                junction.ClaimLane = mine;
                junction.ClaimSeen = clock;
            }
            v.Waiting = TrafficWait.Junction;
            blocker = junction.Crossing.Count > 0 ? junction.Crossing[0] : null;
            return;
        }
        // room on the far side, so nobody stops inside the junction
        var exit = Network!.Lane(turn.To)!;
        var onExit = exit.Vehicles;
        for (int i = 0; i < onExit.Count; i++)
        {
            if (onExit[i].S - onExit[i].HalfLength < v.Length + 2f)
            {
                v.Waiting = TrafficWait.Room;
                blocker = onExit[i];
                return;
            }
        }
        if (Bus != null && Bus.GameObject.ActiveInHierarchy && Vector3.Distance(Flat(Bus.Position), Flat(junction.Position)) < Network.BusKeepOut + BusHalfLength * 0.5f)
        {
            v.Waiting = TrafficWait.Bus;
            v.YieldingToBus = true;
            // the bus standing in the junction is in everybody's way
            TootIfKeptWaiting(v);
            return;
        }
        if (junction.ClaimLane == mine) junction.ClaimLane = -1;
        if (junction.Occupants == 0 || junction.ApproachLane == mine)
        {
            junction.Occupants++;
            junction.ApproachLane = mine;
        }
        else
        {
            junction.OpposingOccupants++;
            junction.OpposingLane = mine;
        }
        if (IsFarTurn(turn)) junction.FarTurners++;
        v.Committed = true;
        // walkers wait until this vehicle is past both crossings
        v.EntryCrossing = Reserve(Crossings?.AtEnd(mine));
        v.ExitCrossing = Reserve(Crossings?.AtStart(turn.To));
        v.Waiting = TrafficWait.None;
    }

    // ---- moving ----

    private void Move(TrafficVehicle v, float dt)
    {
        v.Speed = MathF.Max(0f, v.Speed + v.Acceleration * dt);
        float step = v.Speed * dt;
        v.StoppedFor = v.Speed < 0.2f ? v.StoppedFor + dt : 0f;

        if (v.Turn != null)
        {
            v.TurnS += step;
            if (v.TurnS >= v.Turn.Length) LeaveJunction(v);
        }
        else if (v.Lane != null)
        {
            v.S += step;
            if (v.S >= v.Lane.Length)
            {
                if (v.Committed && v.NextTurn != null) EnterTurn(v);
                else
                {
                    v.S = v.Lane.Length;
                    v.Speed = 0f;
                }
            }
        }
        Pose(v, dt, Network!.Flat);
        if (v.EntryCrossing != null && v.Turn != null && v.TurnS - v.HalfLength > EntryCrossingClear) v.EntryCrossing = Free(v.EntryCrossing);
        if (v.LeavingCrossing != null && v.Turn == null && v.S - v.HalfLength > 0.3f) v.LeavingCrossing = Free(v.LeavingCrossing);
    }

    /// <summary>How far into a turn the rear of a vehicle is off the crossing at its stop line.</summary>
    private const float EntryCrossingClear = 3.5f;

    private static PedestrianCrossing? Reserve(PedestrianCrossing? c)
    {
        if (c == null) return null;
        c.Reserved++;
        c.DriverGone();
        return c;
    }

    private static PedestrianCrossing? Free(PedestrianCrossing? c)
    {
        if (c != null) c.Reserved = Math.Max(0, c.Reserved - 1);
        return null;
    }

    private void EnterTurn(TrafficVehicle v)
    {
        float over = v.S - v.Lane!.Length;
        v.Lane.Vehicles.Remove(v);
        Network!.JunctionAt(v.Lane).Crossing.Add(v);
        v.Lane = null;
        v.Turn = v.NextTurn;
        v.TurnS = over;
        v.NextTurn = null;
        v.Committed = false;
        if (v.TurnS >= v.Turn!.Length) LeaveJunction(v);
    }

    private void LeaveJunction(TrafficVehicle v)
    {
        var turn = v.Turn!;
        var junction = Network!.JunctionAt(Network.Lane(turn.From)!);
        junction.Crossing.Remove(v);
        Release(junction, turn);
        var lane = Network.Lane(turn.To)!;
        v.Turn = null;
        v.Lane = lane;
        v.S = MathF.Min(v.TurnS - turn.Length, lane.Length);
        lane.Vehicles.Add(v);
        v.EntryCrossing = Free(v.EntryCrossing);
        Free(v.LeavingCrossing);
        v.LeavingCrossing = v.ExitCrossing;
        v.ExitCrossing = null;
        v.NextTurn = ChooseExit(lane);
    }

    /// <summary>
    /// Whether a vehicle may go into a junction as far as the others in it go: it is empty, they all came from my
    /// lane, or they came from the lane facing mine and neither of us turns across the other's way.
    /// </summary>
    private bool MayJoin(TrafficJunction j, TrafficLane lane, TrafficTurn turn)
    {
        int mine = lane.Index;
        bool far = IsFarTurn(turn);
        if (j.Occupants == 0) return true;
        if (j.ApproachLane == mine) return !far || j.OpposingOccupants == 0;
        if (far || j.FarTurners > 0) return false;
        if (j.OpposingOccupants > 0) return j.OpposingLane == mine;
        var first = Network!.Lane(j.ApproachLane);
        return first != null && Vector3.Dot(lane.Direction, first.Direction) < -0.9f;
    }

    /// <summary>A turn across the oncoming side of the road (left, driving on the right), or back.</summary>
    private static bool IsFarTurn(TrafficTurn t)
    {
        var a = t.Points[1] - t.Points[0];
        var b = t.Points[^1] - t.Points[^2];
        float dot = Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b));
        if (dot > 0.9f) return false;
        return dot < -0.5f || a.X * b.Z - a.Z * b.X > 0f;
    }

    private static void Release(TrafficJunction j, TrafficTurn turn)
    {
        if (turn.From == j.OpposingLane && j.OpposingOccupants > 0) j.OpposingOccupants--;
        else j.Occupants = Math.Max(0, j.Occupants - 1);
        if (IsFarTurn(turn)) j.FarTurners = Math.Max(0, j.FarTurners - 1);
        if (j.OpposingOccupants == 0) j.OpposingLane = -1;
        if (j.Occupants > 0) return;
        // the first approach is through: the facing one, if any of it is still in, holds the junction now
        j.Occupants = j.OpposingOccupants;
        j.ApproachLane = j.OpposingOccupants > 0 ? j.OpposingLane : -1;
        j.OpposingOccupants = 0;
        j.OpposingLane = -1;
    }

    /// <summary>Mostly straight on, sometimes a turn; a U-turn only where the road ends.</summary>
    public TrafficTurn? ChooseExit(TrafficLane lane)
    {
        var exits = lane.Exits;
        if (exits.Count == 0) return null;
        if (exits.Count == 1) return exits[0];
        TrafficTurn? straight = null;
        foreach (var e in exits)
            if (Vector3.Dot(lane.Direction, Network!.Lane(e.To)!.Direction) > 0.9f) straight = e;
        if (straight != null && NextFloat() < 0.5f) return straight;
        return exits[NextInt(exits.Count)];
    }

    private static void Pose(TrafficVehicle v, float dt, bool flat)
    {
        Vector3 p, d;
        if (v.Turn != null) v.Turn.Sample(v.TurnS, out p, out d);
        else if (v.Lane != null) v.Lane.Sample(v.S, out p, out d);
        else return;
        if (flat) p.Y = CityGeometry.RoadY;
        else if (v.Turn != null)
        {
            // through a yard that rises or falls: heading on the level
            d.Y = 0f;
            d = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : v.Direction;
        }
        if (v.Aside != 0f) p += new Vector3(d.Z, 0f, -d.X) * v.Aside;
        var body = v.Body;
        // the kinematic body is driven by velocity to the pose, so the bus meets a moving object, not a teleporting one
        var current = body.Transform.Position;
        body.Velocity = (p - current) / dt;
        float yawNow = MathF.Atan2(v.Direction.X, v.Direction.Z);
        float yawNext = MathF.Atan2(d.X, d.Z);
        float dy = yawNext - yawNow;
        if (dy > MathF.PI) dy -= 2f * MathF.PI;
        if (dy < -MathF.PI) dy += 2f * MathF.PI;
        body.AngularVelocity = new Vector3(0f, dy / dt, 0f);
        v.Position = p;
        v.Direction = d;
        if (v.TailLamps != null) v.TailLamps.Tint = v.Acceleration < -0.8f || v.Speed < 0.1f ? BrakeLamp : TailLamp;
    }

    private static readonly Color BrakeLamp = new(1f, 0.15f, 0.1f);
    private static readonly Color TailLamp = new(0.45f, 0.05f, 0.05f);

    // ---- keeping the traffic where the player is ----

    /// <summary>Vehicles taken off the road because they had waited too long for something other than the bus.</summary>
    public int GaveUpWaiting { get; private set; }

    private void KeepNearTheBus(TrafficVehicle v, float dt)
    {
        if (Bus == null) return;
        float d = Vector3.Distance(Flat(v.Position), Flat(Bus.Position));
        // a long wait out of sight, or a very long one anywhere (a standoff with the bus), ends with a fresh start
        bool stuck = (v.StoppedFor > GiveUpSeconds && d > SightDistance) || v.StoppedFor > 3f * GiveUpSeconds;
        bool far = d > FarDistance;
        if (stuck && !v.HeldUpByBus) GaveUpWaiting++;
        if (stuck || far) Place(v, SightDistance + 10f, 230f);
        _ = dt;
    }

    /// <summary>
    /// The bus has been set down somewhere (in a stop's bay): a vehicle standing where it now is goes elsewhere,
    /// out of sight, rather than stay inside it.
    /// </summary>
    public void MakeRoomForBus()
    {
        if (Bus == null || Network == null) return;
        var fwd = Flat(Bus.Forward);
        if (fwd.LengthSquared() < 1e-6f) return;
        fwd = Vector3.Normalize(fwd);
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        for (int i = 0; i < Vehicles.Count; i++)
        {
            var v = Vehicles[i];
            var rel = Flat(v.Position - Bus.Position);
            // a rough overlap of the two footprints, with a little room
            float along = MathF.Abs(Vector3.Dot(rel, fwd)), across = MathF.Abs(Vector3.Dot(rel, right));
            float reach = v.HalfLength + 0.5f;
            if (along < BusHalfLength + reach && across < BusHalfWidth + reach) Place(v, SightDistance + 10f, 230f);
        }
    }

    /// <summary>Puts a vehicle on a free stretch of lane between two distances from the bus.</summary>
    public bool Place(TrafficVehicle v, float minFromBus, float maxFromBus)
    {
        var net = Network!;
        for (int attempt = 0; attempt < 24; attempt++)
        {
            var lane = net.Lanes[NextInt(net.Lanes.Count)];
            if (lane.Length < v.Length + 6f) continue;
            float s = v.HalfLength + 2f + NextFloat() * (lane.Length - v.Length - 4f);
            var p = lane.PointAt(s);
            if (Bus != null)
            {
                float d = Vector3.Distance(Flat(p), Flat(Bus.Position));
                if (d < minFromBus || d > maxFromBus) continue;
            }
            if (Passing != null && Passing.IsNarrow(lane, s, v.HalfLength)) continue;
            bool free = true;
            foreach (var o in lane.Vehicles)
                if (o != v && MathF.Abs(o.S - s) < v.HalfLength + o.HalfLength + 6f) free = false;
            if (!free) continue;
            Detach(v);
            v.Lane = lane;
            v.S = s;
            v.Speed = v.Cruise * 0.6f;
            v.StoppedFor = 0f;
            v.Aside = 0f;
            lane.Vehicles.Add(v);
            v.NextTurn = ChooseExit(lane);
            lane.Sample(s, out p, out var dir);
            if (net.Flat) p.Y = CityGeometry.RoadY;
            v.Position = p;
            v.Direction = dir;
            v.Body.Teleport(p, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z)));
            return true;
        }
        return false;
    }

    private void Detach(TrafficVehicle v)
    {
        v.Lane?.Vehicles.Remove(v);
        if (v.Turn != null)
        {
            var junction = Network!.JunctionAt(Network.Lane(v.Turn.From)!);
            junction.Crossing.Remove(v);
            Release(junction, v.Turn);
        }
        else if (v.Committed && v.Lane != null && v.NextTurn != null) Release(Network!.JunctionAt(v.Lane), v.NextTurn);
        v.Lane = null;
        v.Turn = null;
        v.Committed = false;
        v.EntryCrossing = Free(v.EntryCrossing);
        v.ExitCrossing = Free(v.ExitCrossing);
        v.LeavingCrossing = Free(v.LeavingCrossing);
    }

    // ---- what the autopilot asks ----

    /// <summary>
    /// The highest speed (km/h) at which a vehicle at <paramref name="position"/> heading along
    /// <paramref name="forward"/> can go on without running into traffic or a red light ahead of it.
    /// </summary>
    public float SafeSpeedAhead(Vector3 position, Vector3 forward, float halfLength, float halfWidth)
    {
        var fwd = Flat(forward);
        if (fwd.LengthSquared() < 1e-6f) return float.MaxValue;
        fwd = Vector3.Normalize(fwd);
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        float gap = float.MaxValue;
        foreach (var o in Vehicles)
        {
            // a vehicle standing to let us by is not waited for, or neither would ever move
            if (o.YieldingToBus && o.Speed < 0.5f) continue;
            gap = MathF.Min(gap, TurnGapAhead(o, position, fwd, right, halfLength, halfWidth));
            var rel = Flat(o.Position - position);
            float ahead = Vector3.Dot(rel, fwd);
            if (ahead <= 0f || ahead > Lookahead) continue;
            float lateral = MathF.Abs(Vector3.Dot(rel, right));
            if (lateral > halfWidth + o.Width * 0.5f + 0.5f) continue;
            // a vehicle going our way is followed; one across or against our way only while it moves and is close,
            // or while it stands inside a junction (waiting at its stop line, it lets us pass)
            float along = Vector3.Dot(o.Direction, fwd);
            if (along < 0.5f && ((o.Speed < 0.5f && o.Turn == null) || ahead > halfLength + o.HalfLength + 12f)) continue;
            gap = MathF.Min(gap, ahead - halfLength - o.HalfLength);
        }
        if (Network != null)
        {
            int axis = TrafficSignal.AxisOf(fwd);
            foreach (var j in Network.Signalled)
            {
                var rel = Flat(j.Position - position);
                float ahead = Vector3.Dot(rel, fwd);
                float lateral = MathF.Abs(Vector3.Dot(rel, right));
                float toLine = ahead - TrafficNetwork.StopLineBack - halfLength;
                // only lights ahead on this road that the front has not passed yet
                if (lateral > 7f || toLine < 0.5f || toLine > Lookahead) continue;
                if (j.Signal!.AspectFor(axis, clock) == SignalAspect.Green) continue;
                gap = MathF.Min(gap, toLine);
            }
        }
        if (gap == float.MaxValue) return float.MaxValue;
        // a speed from which the gap is enough to stop comfortably, leaving a little room
        float room = MathF.Max(0f, gap - 3f);
        return MathF.Sqrt(2f * ComfortBraking * room) * 3.6f;
    }

    /// <summary>
    /// Metres from our front to the nearest point ahead, within our width, of the way through a junction that a
    /// vehicle is turning along or has set off for: a car pulling out across or into our way is seen while it is
    /// still beside it, not once it is already in front. One going our way is left to the following.
    /// </summary>
    private static float TurnGapAhead(TrafficVehicle o, Vector3 position, Vector3 fwd, Vector3 right, float halfLength, float halfWidth)
    {
        var turn = o.Turn ?? (o.Committed ? o.NextTurn : null);
        // one standing still is only where it stands (it may be waiting for the bus itself)
        if (turn == null || o.Speed < 0.5f || Vector3.Dot(o.Direction, fwd) > 0.7f) return float.MaxValue;
        float from = o.Turn != null ? o.TurnS : 0f;
        float reach = halfWidth + o.Width * 0.5f + 0.5f;
        float best = float.MaxValue;
        var points = turn.Points;
        for (int i = 0; i < points.Length; i++)
        {
            if (turn.Distances[i] < from) continue;
            var rel = Flat(points[i] - position);
            float ahead = Vector3.Dot(rel, fwd);
            // where the way passes under our own length, driving on clears it: the other waits for the bus
            if (ahead <= halfLength || ahead > Lookahead || MathF.Abs(Vector3.Dot(rel, right)) > reach) continue;
            best = MathF.Min(best, ahead - halfLength - o.HalfLength);
        }
        return best;
    }

    internal static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
