/*
 * Turns what the bus touches into level events, and times what happens at a stop. ArriveAtStop
 * brakes the bus, advances the stop counters and schedules parking, the passenger camera and the
 * door prompt. Opening the door starts PassengerManager's boarding or leaving, and delayed calls
 * then swing the camera back, settle the passengers and hand control back through turnoffpcam. The
 * static counters and camera flags are shared by the level's buses and read by other classes, so
 * Awake and ResetStatics clear them.
 */
using System.Numerics;
using BusGame.Engine;

namespace BusGame;

/// <summary>
/// The bus behaviour of a driving level: stops, coins, fuel stations, collisions and the driver view.
/// Every bus of the level carries one; only the enabled bus runs it.
/// </summary>
public sealed class Player : Behaviour
{
    public static Player? instance;

    public WalkPath? Pick;
    public WalkPath? Drop;
    public GameObject? Driver;
    public Transform? inviewSteering;
    public Transform? DriverSteering;
    public DoorOpenClose? doorscript;
    /// <summary>
    /// Parking pose of the current stop, replaced on each arrival; null when the trigger has no
    /// child, and the bus then stays where it stopped.
    /// </summary>
    public Transform? BusTempTransform;
    /// <summary>
    /// Camera direction for a stop: lerpfront from pcamfront on, lerpback once the passengers are
    /// done. They are set as a pair so that both are not true together.
    /// </summary>
    public static bool lerpfront;
    public static bool lerpback;
    /// <summary>
    /// Number of the pick-up reached, from 1; PassengerManager subtracts 1 to find the stop.
    /// dropnumber does the same for drop-offs.
    /// </summary>
    public static int picknumber;
    public static int dropnumber;
    public RigidBody? Bus;
    public GameObject? ParkSpot;
    public GameObject? passengercamera;
    /// <summary>
    /// 1 for the cockpit view, 0 for the outer view. It keeps the player's choice while a stop
    /// temporarily shows the driver figure.
    /// </summary>
    public static int driverviewint;
    /// <summary>
    /// While true, Update brakes the bus every frame, until ReleaseBrakes clears it.
    /// </summary>
    public bool isBreak;

    /// <summary>The lift given to the chosen bus at stops: its origin's height above its wheels (the double-decker's is raised).</summary>
    public static float Bus4PickLift => BusCatalog.Get(Mainmenu.OnDisplayCar).OriginHeight;

    [ResetStatics]
    internal static void ResetStatics()
    {
        instance = null;
        lerpfront = lerpback = false;
        picknumber = dropnumber = 0;
        driverviewint = 0;
    }

    private static GameManager? Gm => GameManager.instance;

    protected override void Awake()
    {
        instance = this;
        picknumber = 0;
        dropnumber = 0;
        lerpback = false;
        lerpfront = false;
        isBreak = false;
        driverviewint = 0;
        // Bus stays null until this runs, and ApplyBrakes does nothing in the meantime.
        Invoke(nameof(FindBus), 2f);
    }

    protected override void Update()
    {
        if (isBreak) ApplyBrakes();
    }

    public void ApplyBrakes()
    {
        // Halves the velocity on each call: 10 becomes 5, then 2.5. It runs per frame with no time
        // step, so the stopping time follows the frame rate.
        if (Bus != null) Bus.Velocity += 0.5f * (Vector3.Zero - Bus.Velocity);
    }

    public void ReleaseBrakes() => isBreak = false;

    public void ApplyHandbreak() => SetHandbrake(true);

    public void ReleaseHandbreak() => SetHandbrake(false);

    /// <summary>
    /// Works through the on-screen button: forcing it pressed holds the handbrake state until
    /// turnoffpcam releases it, well after ReleaseBrakes has ended the velocity braking.
    /// </summary>
    private static void SetHandbrake(bool pressed)
    {
        var b = Gm?.HandBreakobj?.GetComponent<Button>();
        if (b != null) b.ForcedPressed = pressed;
    }

    public void FindBus() => Bus = Gm?.PlayerBus?.GetComponent<RigidBody>();

    public void PlaceBusOnParking()
    {
        var bus = Gm?.PlayerBus;
        if (bus == null || BusTempTransform == null) return;
        var body = bus.GetComponent<RigidBody>();
        // A bus with a physics body is moved through the body; setting the transform alone is kept
        // for a bus without one.
        if (body != null) body.Teleport(BusTempTransform.Position, BusTempTransform.Rotation);
        else bus.Transform.SetPositionAndRotation(BusTempTransform.Position, BusTempTransform.Rotation);
    }

    protected override void OnTriggerEnter(Collider other) => TriggerEntered(other.GameObject);

    /// <summary>The bus has entered a volume: stops, coins and fuel stations are told apart by their tag.</summary>
    internal void TriggerEntered(GameObject go)
    {
        switch (go.Tag)
        {
            case Tags.PickTrigger:
                ArriveAtStop(go, pickup: true);
                break;
            case Tags.DropTrigger:
                ArriveAtStop(go, pickup: false);
                break;
            case Tags.Coin:
                PickCoin(go);
                break;
            case Tags.Fuel:
                // Brakes and hides the panel at once, then after 2 seconds opens the fuel panel
                // and lets the brakes go. The station object is switched off, so it cannot trigger
                // again while inactive.
                isBreak = true;
                Gm?.Gamepaly_panel?.SetActive(false);
                go.SetActive(false);
                Invoke(nameof(refuelpanel), 2f);
                Invoke(nameof(ReleaseBrakes), 2f);
                break;
        }
    }

    /// <summary>
    /// Starts the timed stop sequence: parked at 1 s, brakes off and passenger camera on at 3 s,
    /// door prompt at 4 s. The brakes outlast the move so that the bus does not roll away from its
    /// parking pose.
    /// </summary>
    private void ArriveAtStop(GameObject trigger, bool pickup)
    {
        isBreak = true;
        ApplyHandbreak();
        // Must be raised before the door opens, because boarding and leaving look up their stop by
        // this number.
        if (pickup) picknumber += 1;
        else dropnumber += 1;
        var gm = Gm;
        gm?.Gamepaly_panel?.SetActive(false);
        gm?.BusstoppedSound?.Play();
        if (PassengerManager.instance != null) PassengerManager.instance.StopCounter += 1;
        ParkSpot = trigger.Transform.Parent?.GameObject;
        // Keeps the same stop from being counted twice. Its child can still be read for the
        // parking pose below.
        trigger.SetActive(false);
        BusTempTransform = trigger.Transform.ChildCount > 0 ? trigger.Transform.GetChild(0) : null;
        // a bus whose origin sits above its wheels is lifted at drop-offs too, or it would be parked inside the road
        if (Bus4PickLift != 0f && BusTempTransform != null)
            BusTempTransform.Position += new Vector3(0f, Bus4PickLift, 0f);
        gm?.CameraBlinkOn();
        Invoke(nameof(PlaceBusOnParking), 1f);
        Invoke(nameof(ReleaseBrakes), 3f);
        Invoke(nameof(pcamfront), 3f);
        Invoke(pickup ? nameof(OpenPickdoor) : nameof(OpenDropdoor), 4f);
    }

    private static void PickCoin(GameObject coinObject)
    {
        var gm = Gm;
        gm?.coinspicksound?.Play();
        gm?.Stats.CoinPicked();
        coinObject.SetActive(false);
        Cash.Add(100);
        gm?.updategpcash();
        var group = coinObject.Transform.Parent?.Parent?.GameObject.GetComponent<coin>();
        // The coin's grandparent holds the group. The flag lets the first coin taken start the
        // group's return, and later coins start no second one while it is set.
        if (group != null && !group.isReactivate)
        {
            group.isReactivate = true;
            group.ReActivateCoin();
        }
    }

    protected override void OnCollisionEnter(Collision collision) => Collided();

    /// <summary>Every collision costs a thirtieth of the health bar, whatever the bus hit.</summary>
    internal void Collided()
    {
        var gm = Gm;
        var car = GetComponent<CarController>();
        // Played before the checks below, so knocks are heard even after the level has ended.
        // Speed 20, also the fallback without a CarController, gives a strength of 0.5.
        GameSounds.Collision((car?.Speed ?? 20f) / 40f, Transform.Position);
        if (gm?.Health_Image == null || gm.LevelEnded) return;
        gm.Stats.Collided();
        // From a full bar of 1, thirty collisions leave 0.01 and the next one is clamped to 0.
        gm.Health_Image.FillAmount = MathF.Max(0f, gm.Health_Image.FillAmount - 0.033f);
        gm.checkHealthstatus();
    }

    public void pcamfront()
    {
        passengercamera?.SetActive(true);
        var gm = Gm;
        // Cuts the driving camera's view to 2 units while the passenger camera is on; turnoffpcam
        // restores 150.
        if (gm?.Maindrivecamera != null) gm.Maindrivecamera.FarClip = 2f;
        lerpfront = true;
        lerpback = false;
        Hideparkspot();
        // In the cockpit view the driver figure is hidden, so it is shown for the outside shot and
        // hidden again in turnoffpcam.
        if (driverviewint == 1) ShowDriver(true);
    }

    public void Hideparkspot() => ParkSpot?.SetActive(false);

    public void OpenPickdoor() => Gm?.OpendoorPick?.SetActive(true);

    public void OpenDropdoor() => Gm?.OpendoorDrop?.SetActive(true);

    public void OpenBusDoorPick()
    {
        Gm?.OpenDoor();
        PassengerManager.instance?.passengerwalktobus();
    }

    /// <summary>
    /// Seats empty as the doors open, while the counter waits for pcambackdrop; at a pick-up the
    /// seats fill only in pcamback.
    /// </summary>
    public void OpenBusDoordrop()
    {
        Gm?.OpenDoor();
        PassengerManager.instance?.AssignDropoffPassenger();
        PassengerManager.instance?.DecreaseSittingPassengers();
    }

    public void CloseBusDoor() => Gm?.CloseDoor();

    public void pcambackpick() => Invoke(nameof(pcamback), 15f);

    public void pcambackdropftn() => Invoke(nameof(pcambackdrop), 15f);

    /// <summary>
    /// A separate timer from the 15 second ones. Started together with one of them, it fires 2
    /// seconds later, so the passengers are settled before the next stop is chosen.
    /// </summary>
    public void turnoffpcamftn() => Invoke(nameof(turnoffpcam), 17f);

    public void pcamback()
    {
        lerpfront = false;
        lerpback = true;
        PassengerManager.instance?.IncreaseSittingPassenger();
    }

    public void pcambackdrop()
    {
        lerpfront = false;
        lerpback = true;
        PassengerManager.instance?.DropOffpassengerDeactivation();
    }

    /// <summary>
    /// Ends the stop: restores the driving view, moves on to the next stop or completes the level,
    /// and releases the handbrake that ArriveAtStop set.
    /// </summary>
    public void turnoffpcam()
    {
        var gm = Gm;
        if (gm?.Maindrivecamera != null) gm.Maindrivecamera.FarClip = 150f;
        passengercamera?.SetActive(false);
        PassengerManager.instance?.NextRouteOrComplete();
        if (driverviewint == 1) ShowDriver(false);
        ReleaseHandbreak();
    }

    public void refuelpanel() => Gm?.Gameplay_Buttons(DrivingCommands.FuelPanel);

    public void InnerViewfn()
    {
        ShowDriver(false);
        driverviewint = 1;
        SetCameraInner(true);
    }

    public void OuterViewfn()
    {
        ShowDriver(true);
        driverviewint = 0;
        SetCameraInner(false);
    }

    /// <summary>The driver figure with its wheel (outer view), or the cockpit wheel alone (inner view).</summary>
    private void ShowDriver(bool driver)
    {
        inviewSteering?.GameObject.SetActive(!driver);
        Driver?.SetActive(driver);
        var car = GetComponent<CarController>();
        // Hands the car the wheel that is visible in this view, so that steering turns the one the
        // player sees.
        if (car != null) car.SteeringWheel = driver ? DriverSteering : inviewSteering;
    }

    private static void SetCameraInner(bool inner)
    {
        var cam = GameManager.instance?.Maindrivecamera?.GetComponent<DrivingCamera>();
        if (cam != null) cam.InnerView = inner;
    }

    public void decreaseCoinsftn() => Gm?.decreasecoins?.SetActive(false);
}
