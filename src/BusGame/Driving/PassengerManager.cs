/*
 * Tracks a level's passengers through three kinds of figure: pooled walkers waiting at pick-ups,
 * seat models switched on and off in the bus, and pooled walkers who step out at drop-offs.
 * PassengerManager sets up totals, waiting figures and starting seats once, then callers drive it
 * in stages. Boarding goes through passengerwalktobus, FigureBoarded and IncreaseSittingPassenger;
 * leaving needs AssignDropoffPassenger before DropOffpassengerDeactivation. The current stop is
 * read from the one-based Player.picknumber and Player.dropnumber, while StopCounter picks the
 * route object, so callers must keep these in step. Missing levels, stops or buses mostly turn a
 * step into a no-op.
 */
#pragma warning disable CS8981 // the game's own lower-case behaviour names
using BusGame.Engine;
using BusGame.Levels;

namespace BusGame;

/// <summary>A level's pick-up and drop-off stops, in the order the bus reaches them.</summary>
public sealed class datapickup
{
    public string name = "";
    public Pickup[] PickupStops = Array.Empty<Pickup>();
    public DropOff[] DropoffStops = Array.Empty<DropOff>();
}

/// <summary>A pick-up stop: where its passengers stand, and the figures standing there.</summary>
public sealed class Pickup
{
    public string name = "";
    public Transform[] Positions = Array.Empty<Transform>();
    /// <summary>
    /// The array's length is the stop's head count for totals, boarding and seats, so a null entry
    /// still counts as a passenger.
    /// </summary>
    public GameObject?[] passengers = Array.Empty<GameObject?>();
}

/// <summary>A drop-off stop: how many leave, and the figures that walked away.</summary>
public sealed class DropOff
{
    public string name = "";
    /// <summary>
    /// Drives the walkers spawned, the seats freed and the counter alike, whether or not the pool
    /// could supply that many figures.
    /// </summary>
    public int droppasengernum;
    public GameObject?[] passengersdropped = Array.Empty<GameObject?>();
}

/// <summary>Where leaving figures are placed beside one bus's door.</summary>
public sealed class BusesDropPositions
{
    public string name = "";
    /// <summary>
    /// Used in order of leaving; with fewer spots than figures, the last spot is shared.
    /// </summary>
    public Transform[] dropposition = Array.Empty<Transform>();
}

/// <summary>The seated-passenger models of one bus; an enabled model is an occupied seat.</summary>
public sealed class ManagePassengerinBus
{
    public string name = "";
    public GameObject?[] Passengers = new GameObject?[BusFactory.SeatCount];
}

/// <summary>A level's stop objects in visiting order.</summary>
public sealed class BusRoutes
{
    public string name = "";
    /// <summary>
    /// Indexed by StopCounter, so pick-ups and drop-offs form one sequence here, unlike the two
    /// separate arrays in datapickup.
    /// </summary>
    public GameObject?[] Route = Array.Empty<GameObject?>();
}

public sealed class Stops
{
    public string name = "";
    public GameObject?[] BusStops = Array.Empty<GameObject?>();
}

/// <summary>
/// Runs the passengers of a city or offroad level: waiting figures, boarding, seats, leaving figures,
/// the order of the stops, the two counters and the decision that the last stop completes the level.
/// </summary>
public sealed class PassengerManager : Behaviour
{
    public datapickup[] pickupdata = Array.Empty<datapickup>();
    public BusRoutes[] LevelsRoute = Array.Empty<BusRoutes>();
    /// <summary>
    /// Taking a figure nulls its slot and nothing here puts it back, so the pool shrinks over the
    /// level.
    /// </summary>
    public GameObject?[] Passengerstopick = new GameObject?[GameplayScene.PoolSize];
    public GameObject?[] passengerstodrop = new GameObject?[GameplayScene.PoolSize];
    /// <summary>
    /// Indexed by the zero-based GameManager.busNumber, as busesdrop is; both arrays must list the
    /// buses in the same order.
    /// </summary>
    public ManagePassengerinBus[] PassengerInBuses = Array.Empty<ManagePassengerinBus>();
    public BusesDropPositions[] busesdrop = Array.Empty<BusesDropPositions>();
    public Stops[] LevelsStops = Array.Empty<Stops>();

    /// <summary>Passengers already seated when each level starts (entry n − 1 for level n), from the level file.</summary>
    public int[] SeatedAtStart = Array.Empty<int>();
    /// <summary>
    /// One-based: level 1 reads entry 0 of the per-level arrays.
    /// </summary>
    public int lvlnumber;
    public int TotalStop;
    public int StopCounter;
    public Text? passengercounter;
    public Text? totalpassenger;
    public int pick;
    public int drop;
    /// <summary>
    /// Rises both when a passenger boards and when one leaves, so it climbs towards pick + drop: 5
    /// boarding and 3 leaving bring it to 8.
    /// </summary>
    public int pcounter;
    public GameObject? Done;

    public static PassengerManager? instance;

    [ResetStatics]
    internal static void ResetStatics() => instance = null;

    /// <summary>
    /// Scratch list of candidate indices shared by TakeFromPool and SetRandomSeat; each clears it
    /// before use, so neither may call the other halfway through.
    /// </summary>
    private readonly List<int> eligible = new(BusFactory.SeatCount);

    protected override void Awake() => lvlnumber = Mainmenu.lvlnumber;

    protected override void OnEnable()
    {
        // Set-up must happen once: enabling again would add to the totals a second time and draw
        // more figures from the pool.
        if (setUp) return;
        setUp = true;
        instance = this;
        if (GameModes.Saved is not (GameMode.City or GameMode.Offroad)) return;
        StopCounter = 0;
        var level = Level;
        TotalStop = (level?.PickupStops.Length ?? 0) + (level?.DropoffStops.Length ?? 0);
        // The starting seats are filled a second later, and the bus whose seats are used is looked
        // up then, not now.
        Invoke(nameof(LevelsSpecficCheck), 1f);
        CalculateTotalPassenger();
        if (level != null && level.PickupStops.Length > 0) AssignPickUppostion();
    }

    private bool setUp;

    /// <summary>
    /// Null for a level number outside 1 to pickupdata.Length, which callers treat as having no
    /// stops.
    /// </summary>
    private datapickup? Level => lvlnumber >= 1 && lvlnumber <= pickupdata.Length ? pickupdata[lvlnumber - 1] : null;

    private Pickup? CurrentPickup
    {
        get
        {
            var l = Level;
            // picknumber 1 means PickupStops[0]; 0 gives index -1 and so no current stop.
            int i = Player.picknumber - 1;
            return l != null && i >= 0 && i < l.PickupStops.Length ? l.PickupStops[i] : null;
        }
    }

    private DropOff? CurrentDropoff
    {
        get
        {
            var l = Level;
            int i = Player.dropnumber - 1;
            return l != null && i >= 0 && i < l.DropoffStops.Length ? l.DropoffStops[i] : null;
        }
    }

    private GameObject?[] Seats
    {
        get
        {
            int b = GameManager.instance?.busNumber ?? 0;
            // An unknown bus yields an empty array, on which SetRandomSeat returns false at once
            // and ends the seating loops.
            return b >= 0 && b < PassengerInBuses.Length ? PassengerInBuses[b].Passengers : Array.Empty<GameObject?>();
        }
    }

    private Player? BusPlayer => GameManager.instance?.PlayerBus?.GetComponent<Player>();

    /// <summary>
    /// Adds to pick and drop without resetting them, so it must run once per level. Pick-ups of 4
    /// and 3 with one drop-off of 7 show 14.
    /// </summary>
    public void CalculateTotalPassenger()
    {
        var level = Level;
        if (level == null) return;
        foreach (var p in level.PickupStops) pick += p.passengers.Length;
        foreach (var d in level.DropoffStops) drop += d.droppasengernum;
        GameManager.ShowInt(totalpassenger, pick + drop);
    }

    public void AssignPickUppostion()
    {
        var level = Level;
        if (level == null) return;
        foreach (var stop in level.PickupStops)
        {
            if (stop.passengers.Length < stop.Positions.Length) Array.Resize(ref stop.passengers, stop.Positions.Length);
            for (int j = 0; j < stop.Positions.Length; j++)
            {
                // an empty pool leaves the spot empty instead of searching for ever
                var figure = TakeFromPool(Passengerstopick);
                // Leaves only this stop's loop; later stops try the same empty pool and end
                // straight away.
                if (figure == null) break;
                figure.SetActive(true);
                figure.Transform.Position = stop.Positions[j].Position;
                figure.Transform.Rotation = stop.Positions[j].Rotation;
                stop.passengers[j] = figure;
            }
        }
    }

    /// <summary>
    /// Draws at random among the filled slots and empties the chosen one, so no figure is handed
    /// out twice. With slots 0 and 2 filled, eligible is [0, 2] and a draw of 1 takes slot 2.
    /// Returns null when the pool is empty.
    /// </summary>
    private GameObject? TakeFromPool(GameObject?[] pool)
    {
        eligible.Clear();
        for (int i = 0; i < pool.Length; i++)
            if (pool[i] != null) eligible.Add(i);
        if (eligible.Count == 0) return null;
        int pickIndex = eligible[GameRandom.Shared.Range(0, eligible.Count)];
        var figure = pool[pickIndex];
        pool[pickIndex] = null;
        return figure;
    }

    public void LevelsSpecficCheck()
    {
        // A level without an entry starts with an empty bus.
        int num = lvlnumber >= 1 && lvlnumber <= SeatedAtStart.Length ? SeatedAtStart[lvlnumber - 1] : 0;
        IncreaseSittingPassengerdefault(num);
    }

    public void IncreaseSittingPassengerdefault(int num)
    {
        for (int n = 0; n < num; n++)
            if (!SetRandomSeat(Seats, occupied: false)) break;
    }

    /// <summary>Switches one random free (or occupied) seat; false when no such seat is left.</summary>
    private bool SetRandomSeat(GameObject?[] seats, bool occupied)
    {
        eligible.Clear();
        for (int i = 0; i < seats.Length; i++)
            if (seats[i] != null && seats[i]!.ActiveSelf == occupied) eligible.Add(i);
        if (eligible.Count == 0) return false;
        // The occupied argument is the state searched for, so the chosen seat is switched to its
        // opposite: false fills a free seat, true empties a taken one.
        seats[eligible[GameRandom.Shared.Range(0, eligible.Count)]]!.SetActive(!occupied);
        return true;
    }

    /// <summary>
    /// Sends the current stop's figures to the door. Those able to walk wait in the boarding list
    /// until FigureBoarded; an empty slot, a figure without a PathFollower or a missing path is
    /// counted immediately, so the counter still reaches the stop's full number.
    /// </summary>
    public void passengerwalktobus()
    {
        var stop = CurrentPickup;
        if (stop == null) return;
        var path = BusPlayer?.Pick;
        for (int i = 0; i < stop.passengers.Length; i++)
        {
            var figure = stop.passengers[i];
            // each figure counts as it steps in at the door, not when the doors open
            if (figure != null && figure.GetComponent<PathFollower>() != null && path != null)
            {
                StartWalking(figure, path, i);
                boarding.Add(figure);
            }
            else CountBoarded();
        }
    }

    // figures on their way to the door, not counted yet
    private readonly List<GameObject> boarding = new(16);

    /// <summary>A figure reached the door: one more passenger on the counter.</summary>
    public void FigureBoarded(GameObject figure)
    {
        // Remove fails for a figure already counted or never sent walking, which keeps a late
        // arrival from counting twice.
        if (boarding.Remove(figure)) CountBoarded();
    }

    // when the seats fill, whoever has not reached the door yet is aboard all the same
    private void CountStillBoarding()
    {
        for (int i = boarding.Count; i > 0; i--) CountBoarded();
        boarding.Clear();
    }

    private void CountBoarded()
    {
        // Stops at int.MaxValue instead of wrapping to a negative number.
        pcounter = pcounter == int.MaxValue ? pcounter : pcounter + 1;
        GameManager.ShowInt(passengercounter, pcounter);
    }

    private static void StartWalking(GameObject figure, WalkPath? path, int i)
    {
        figure.GetComponent<Animator>()?.CrossFade("walk", 0.2f);
        var follower = figure.GetComponent<PathFollower>();
        if (follower == null) return;
        follower.Path = path;
        follower.Enabled = true;
        // Later figures walk faster, which spaces the group out: figure 0 gains nothing, figure 3
        // gains 0.3. It adds to the present speed, so starting the same figure again would add
        // more.
        if (i > 0) follower.Speed += i / 10f;
    }

    /// <summary>
    /// Fills a seat per passenger slot of the current stop, ending early when the bus is full.
    /// Outstanding walkers are counted first, even if there is no current stop, so
    /// Player.picknumber must still point at this stop for the seats only.
    /// </summary>
    public void IncreaseSittingPassenger()
    {
        CountStillBoarding();
        var stop = CurrentPickup;
        if (stop == null) return;
        for (int n = 0; n < stop.passengers.Length; n++)
            if (!SetRandomSeat(Seats, occupied: false)) break;
    }

    /// <summary>
    /// Places walkers at the bus's door spots and starts them along the drop path. It neither frees
    /// seats nor raises the counter; DecreaseSittingPassengers and DropOffpassengerDeactivation do
    /// that.
    /// </summary>
    public void AssignDropoffPassenger()
    {
        var stop = CurrentDropoff;
        if (stop == null) return;
        if (stop.passengersdropped.Length < stop.droppasengernum) Array.Resize(ref stop.passengersdropped, stop.droppasengernum);
        int b = GameManager.instance?.busNumber ?? 0;
        var spots = b >= 0 && b < busesdrop.Length ? busesdrop[b].dropposition : Array.Empty<Transform>();
        var path = BusPlayer?.Drop;
        for (int i = 0; i < stop.droppasengernum; i++)
        {
            var figure = TakeFromPool(passengerstodrop);
            if (figure == null) break;
            figure.SetActive(true);
            if (spots.Length > 0)
            {
                // With 3 spots and 5 figures the indices run 0, 1, 2, 2, 2.
                var spot = spots[Math.Min(i, spots.Length - 1)];
                figure.Transform.Position = spot.Position;
                figure.Transform.Rotation = spot.Rotation;
            }
            stop.passengersdropped[i] = figure;
            StartWalking(figure, path, i);
        }
    }

    public void DecreaseSittingPassengers()
    {
        var stop = CurrentDropoff;
        if (stop == null) return;
        for (int n = 0; n < stop.droppasengernum; n++)
            if (!SetRandomSeat(Seats, occupied: true)) break;
    }

    /// <summary>
    /// Hides the figures that left and counts them only now. The counter rises by the full
    /// droppasengernum even where a slot stayed null, keeping it in line with the total.
    /// Player.dropnumber must not move on before this call.
    /// </summary>
    public void DropOffpassengerDeactivation()
    {
        var stop = CurrentDropoff;
        if (stop == null) return;
        for (int i = 0; i < stop.droppasengernum; i++)
        {
            if (i < stop.passengersdropped.Length) stop.passengersdropped[i]?.SetActive(false);
            pcounter += 1;
            GameManager.ShowInt(passengercounter, pcounter);
        }
    }

    /// <summary>
    /// StopCounter has to be advanced before this call: once it equals TotalStop the level ends,
    /// otherwise it serves as the index of the stop to open.
    /// </summary>
    public void NextRouteOrComplete()
    {
        if (StopCounter == TotalStop)
        {
            GameManager.instance?.LevelCompletedcelebraion();
            return;
        }
        GameManager.instance?.Gamepaly_panel?.SetActive(true);
        EnableNextRoute();
    }

    public void EnableNextRoute()
    {
        int l = lvlnumber - 1;
        if (l < 0 || l >= LevelsRoute.Length) return;
        var route = LevelsRoute[l].Route;
        // With StopCounter 2, route[2] goes on and route[1] goes off; at 0 there is no earlier
        // stop to switch off. NextStop relies on this, since it returns the first active object in
        // the route.
        if (StopCounter >= 0 && StopCounter < route.Length) route[StopCounter]?.SetActive(true);
        if (StopCounter - 1 >= 0 && StopCounter - 1 < route.Length) route[StopCounter - 1]?.SetActive(false);
    }

    /// <summary>The route's stop that is enabled now (the one the bus should drive to), or null.</summary>
    public GameObject? NextStop
    {
        get
        {
            int l = lvlnumber - 1;
            if (l < 0 || l >= LevelsRoute.Length) return null;
            foreach (var s in LevelsRoute[l].Route)
                if (s != null && s.ActiveSelf) return s;
            return null;
        }
    }
}
