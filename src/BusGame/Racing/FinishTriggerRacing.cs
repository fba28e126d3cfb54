/*
 * Sorts what enters the finish volume by tag and settles the race from there. OnTriggerEnter
 * passes the object to Crossed, which branches to the player, an opponent or a horn. An opponent
 * is parked at once, while the player's crossing queues timed calls: assignEndposition, which in
 * turn queues Endcamras, then LvlCmpltedPnl and lvlcompinvoke. Both kinds of bus draw their slot
 * from Opponentcounter, so slots follow the order of parking. Panels, cameras and results are
 * reached through RacingManager.instance; without it neither kind of bus is processed.
 */
using System.Collections;
using System.Numerics;
using BusGame.Engine;

namespace BusGame;

/// <summary>
/// The finish line: a volume across the end of the course. An opponent that crosses is written into
/// the results and parked in the next end slot; the player's crossing freezes every place into the
/// results, stops the standings, parks the bus, turns the camera around it and, 14 s later, hands
/// over to the manager's completion; an opponent's horn volume that crosses loses its horn.
/// </summary>
public sealed class FinishTriggerRacing : Behaviour
{
    public static readonly Color PlayerRowColor = new(1f, 1f, 0f, 1f);

    /// <summary>
    /// Index of the next free end slot, from 0. The player's bus takes one too: after three
    /// opponents and the player have parked it stands at 4.
    /// </summary>
    public int Opponentcounter;
    public GameObject? playr;
    public RigidBody? rig;
    public GameObject? ParticleEffects;

    public static FinishTriggerRacing? instance;

    /// <summary>True once the player's bus has crossed.</summary>
    public bool PlayerFinished { get; private set; }

    [ResetStatics]
    internal static void ResetStatics() => instance = null;

    protected override void Start()
    {
        instance = this;
        Opponentcounter = 0;
        Invoke(nameof(findplayer), 2f);
    }

    /// <summary>
    /// Runs 2 s after Start. Until then, or when nothing is tagged Player, rig is null, and StopBus
    /// and the kinematic step in Manager do nothing.
    /// </summary>
    public void findplayer()
    {
        playr = GameObject.FindWithTag("Player");
        rig = playr?.GetComponent<RigidBody>();
    }

    protected override void OnTriggerEnter(Collider other) => Crossed(other.GameObject);

    /// <summary>Something entered the finish volume: told apart by its tag.</summary>
    internal void Crossed(GameObject go)
    {
        switch (go.Tag)
        {
            case "Player":
                PlayerCrossed(go);
                break;
            case "opponent":
                OpponentCrossed(go);
                break;
            case "horn":
                var h = go.GetComponent<PlayerBusHorn>();
                // PlayerBusHorn.Left tests IsActiveAndEnabled, so a disabled horn ignores the
                // player's bus leaving its volume.
                if (h != null) h.Enabled = false;
                break;
        }
    }

    private void PlayerCrossed(GameObject bus)
    {
        var rm = RacingManager.instance;
        // Without the PlayerFinished test, a second entry would queue the timed calls again and
        // use up another end slot.
        if (rm == null || PlayerFinished) return;
        var mine = rm.PlayerBus?.GetComponent<PositionManager>();
        // the first crossing ends the race; its standings are what they were in the latest frame
        PlayerFinished = true;
        // Places count from 1 and rows from 0: third place shows child 2 and colours entry 2.
        // Without a PositionManager the player is entered as first; a place beyond the rows
        // highlights nothing.
        int p = mine?.position ?? 1;
        SetChildActive(rm.LCposSprites, p - 1, true);
        if (p - 1 >= 0 && p - 1 < rm.levelcompNames.Length && rm.levelcompNames[p - 1] is { } row) row.Color = PlayerRowColor;
        rm.Setposition(p, mine?.Playername ?? "");
        foreach (var o in rm.Aicarsonplay)
        {
            var pm = o?.GetComponent<PositionManager>();
            if (pm == null) continue;
            rm.Setposition(pm.position, pm.Playername);
            pm.positioncanvas?.SetActive(false);
            // The place just entered must not change any more while the remaining opponents drive
            // on to the line.
            pm.Enabled = false;
        }
        rm.blink?.SetActive(true);
        var crossing = bus.GetComponent<PositionManager>();
        if (crossing != null)
        {
            if (crossing.positonDisplay_Object != null) crossing.positonDisplay_Object.GameObject.SetActive(false);
            crossing.positioncanvas?.SetActive(false);
            crossing.Enabled = false;
        }
        var car = bus.GetComponent<CarController>();
        if (car != null)
        {
            car.Speed = 0f;
            car.Enabled = false;
        }
        rm.Gamepaly_panel?.SetActive(false);
        rm.MapItems?.SetActive(false);
        // Counted from the crossing: parking and Lvl_Completed on at 0.5 s, cameras at about 0.6
        // s, Lvl_Completed off at 2.5 s, completion at 14 s. If parking came after 2.5 s, the
        // hiding would run first and Lvl_Completed would stay on.
        Invoke(nameof(assignEndposition), 0.5f);
        Invoke(nameof(LvlCmpltedPnl), 2.5f);
        Invoke(nameof(lvlcompinvoke), 14f);
    }

    private void OpponentCrossed(GameObject bus)
    {
        var rm = RacingManager.instance;
        if (rm == null) return;
        var pm = bus.GetComponent<PositionManager>();
        if (pm != null)
        {
            // Enters the place held at this moment. The component stays enabled, so when the
            // player crosses later, an opponent listed in Aicarsonplay is entered again with the
            // place it has then.
            rm.Setposition(pm.position, pm.Playername);
            pm.positioncanvas?.SetActive(false);
            if (pm.positonDisplay_Object != null) pm.positonDisplay_Object.GameObject.SetActive(false);
        }
        Park(bus, Opponentcounter);
        var ai = bus.GetComponent<AiDriver>();
        if (ai != null) ai.Enabled = false;
        var body = bus.GetComponent<RigidBody>();
        if (body != null) body.Velocity = Vector3.Zero;
        var car = bus.GetComponent<CarController>();
        if (car != null)
        {
            car.Speed = 0f;
            car.Enabled = false;
        }
        if (bus.Transform.ChildCount > 0) bus.Transform.GetChild(0).GameObject.SetActive(false);
        // RaceDriver passes over kinematic rivals when it looks for a bus to overtake, so a parked
        // bus drops out of that search.
        if (body != null) body.IsKinematic = true;
        Opponentcounter += 1;
    }

    /// <summary>Slot n of the current race's end positions.</summary>
    public static Transform? Slot(int n)
    {
        // Level 2 reads child 1 of OpponentsEndposes, and n picks a child of that. A missing level
        // or slot, such as n = 4 where there are four, gives null, which Park hands on to
        // RacingManager.Place.
        var ends = RacingManager.instance?.OpponentsEndposes;
        int level = Mainmenu.lvlnumber - 1;
        if (ends == null || level < 0 || level >= ends.ChildCount) return null;
        var race = ends.GetChild(level);
        return n >= 0 && n < race.ChildCount ? race.GetChild(n) : null;
    }

    internal static void Park(GameObject bus, int slot) => RacingManager.Place(bus, Slot(slot));

    /// <summary>
    /// Parking comes 0.5 s after the crossing, so an opponent that crosses in between takes the
    /// lower slot. Without a bus, the panel and camera steps are left out, but the calls queued for
    /// 2.5 s and 14 s still come.
    /// </summary>
    public void assignEndposition()
    {
        var bus = RacingManager.instance?.PlayerBus;
        if (bus == null) return;
        var body = bus.GetComponent<RigidBody>();
        if (body != null) body.Velocity = Vector3.Zero;
        Park(bus, Opponentcounter);
        if (body != null) body.IsKinematic = true;
        Opponentcounter += 1;
        RacingManager.instance?.Lvl_Completed?.SetActive(true);
        Invoke(nameof(Endcamras), 0.1f);
    }

    public void LvlCmpltedPnl() => RacingManager.instance?.Lvl_Completed?.SetActive(false);

    public void lvlcompinvoke() => RacingManager.instance?.LevelCompletedcelebraion();

    public void Endcamras() => StartCoroutine(Manager());

    public IEnumerator Manager()
    {
        ParticleEffects?.SetActive(true);
        if (rig != null) rig.IsKinematic = true;
        var rm = RacingManager.instance;
        var drive = rm?.DrivingCam?.GetComponent<DrivingCamera>();
        // The driving camera's script goes off in the same step as finalrotate comes on, so the
        // two don't run side by side.
        if (drive != null) drive.Enabled = false;
        var orbit = rm?.DrivingCaminner?.GetComponent<finalrotate>();
        if (orbit != null) orbit.Enabled = true;
        yield return new WaitForSecondsRealtime(2f);
    }

    /// <summary>
    /// Stops the current race's audio source, the same entry GOAnimation plays at the go moment; no
    /// vehicle is touched.
    /// </summary>
    public void Stopcar()
    {
        var rm = RacingManager.instance;
        int i = Mainmenu.lvlnumber - 1;
        if (rm != null && i >= 0 && i < rm.gameplayAudiosource.Length) rm.gameplayAudiosource[i]?.Stop();
    }

    public void StopBus()
    {
        if (rig != null) rig.Velocity = Vector3.Zero;
    }

    public void rateusinvoke() => RacingManager.instance?.Rateus_panel?.SetActive(true);

    private static void SetChildActive(GameObject? parent, int index, bool active)
    {
        if (parent != null && index >= 0 && index < parent.Transform.ChildCount) parent.Transform.GetChild(index).GameObject.SetActive(active);
    }
}
