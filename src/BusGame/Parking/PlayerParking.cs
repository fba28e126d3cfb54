using System.Numerics;
using BusGame.Engine;

namespace BusGame;

/// <summary>
/// The bus behaviour of a parking level: entering the bay's volume ("parking") parks the bus and
/// completes the level 3 s later; every collision with an obstacle ("hit") costs half of the lives bar,
/// and one with the bar empty fails the level. The bay's approach zone ("penter") fades the bay's
/// marking down while the bus is in it and back up when it leaves. Every bus of the scene carries one;
/// only the enabled bus runs it.
/// </summary>
public sealed class PlayerParking : Behaviour
{
    public GameObject? Driver;
    public Transform? inviewSteering;
    public Transform? DriverSteering;
    public RigidBody? Bus;
    public static int driverviewint;
    public ColorMaterial? ParkingMaterial;
    public GameObject? Celparticles;
    public bool isBreak;

    /// <summary>The steps of the marking's fades: a tenth of the alpha every 0.2 s of game time.</summary>
    private const float FadeStepSeconds = 0.2f;

    // the fade under way: -1 down, 1 up, 0 none; stepped by a delayed call, so entering the zone makes nothing
    private int fadeDirection;
    private float fadeAlpha;
    private Color fadeBase;

    /// <summary>True from the bay entry on: the level is over for the bus and nothing can fail it now.</summary>
    public bool Parked { get; private set; }

    /// <summary>Collisions with obstacles while driving, counted for the autopilot's report.</summary>
    public int Hits { get; private set; }

    [ResetStatics]
    internal static void ResetStatics() => driverviewint = 0;

    private static GameManagerpk? Gm => GameManagerpk.instance;

    protected override void Awake()
    {
        isBreak = false;
        driverviewint = 0;
        StartVehicle();
        Fade(1);
        Bus = GetComponent<RigidBody>();
    }

    protected override void Update()
    {
        if (isBreak) ApplyBrakes();
    }

    public void StartVehicle() => GetComponent<CarController>()?.StartEngine();

    public void ApplyBrakes()
    {
        if (Bus != null) Bus.Velocity += 0.5f * (Vector3.Zero - Bus.Velocity);
    }

    public void ReleaseBrakes() => isBreak = false;

    protected override void OnTriggerEnter(Collider other) => TriggerEntered(other.GameObject);

    protected override void OnTriggerExit(Collider other) => TriggerLeft(other.GameObject);

    internal void TriggerEntered(GameObject go)
    {
        switch (go.Tag)
        {
            case "parking":
                PreComplete();
                break;
            case "penter":
                Fade(-1);
                break;
        }
    }

    internal void TriggerLeft(GameObject go)
    {
        if (go.CompareTag("penter")) Fade(1);
    }

    /// <summary>The bus is in the bay: held, the pre-completion panel and the celebration, and the completion 3 s later.</summary>
    public void PreComplete()
    {
        // a failed level stays failed, and a bus parks only once
        if (Parked || LevelFailed) return;
        Parked = true;
        isBreak = true;
        var gm = Gm;
        gm?.BusstoppedSound?.Play();
        gm?.PreCompletePanel?.SetActive(true);
        gm?.Gamepaly_panel?.SetActive(false);
        Celparticles?.SetActive(true);
        Invoke(nameof(CompleteParking), 3f);
    }

    public void CompleteParking() => Gm?.LevelCompletedFun();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.GameObject.CompareTag("hit")) return;
        Log.Info($"parking: the bus touched {collision.GameObject.Name}");
        Hit();
    }

    /// <summary>A collision with an obstacle: half a bar off, or the failure when the bar is already empty.</summary>
    internal void Hit()
    {
        var gm = Gm;
        // once parked the level is won; once failed, a bus still sliding into a cone changes nothing
        if (gm?.HealthImage == null || Parked || LevelFailed) return;
        Hits++;
        if (gm.HealthImage.FillAmount > 0f)
        {
            gm.HealthImage.FillAmount = MathF.Max(0f, gm.HealthImage.FillAmount - 0.5f);
            return;
        }
        gm.Gamepaly_panel?.SetActive(false);
        gm.LevelFailedFun();
        Time.TimeScale = 0f;
    }

    private static bool LevelFailed
    {
        get
        {
            var gm = Gm;
            return gm != null && (gm.Levelfail_panel is { ActiveSelf: true } || gm.GetLifePanel is { ActiveSelf: true });
        }
    }

    // ---- the marking's fades ----

    /// <summary>Fades the marking down to the last tenth not below 0.4, or up to the last tenth below 1, from where it is.</summary>
    private void Fade(int direction)
    {
        CancelInvoke(nameof(FadeTick));
        var m = ParkingMaterial;
        if (m == null) return;
        fadeBase = m.Color;
        fadeAlpha = fadeBase.A;
        fadeDirection = direction;
        FadeShow();
    }

    public void FadeTick()
    {
        fadeAlpha += fadeDirection * 0.1f;
        FadeShow();
    }

    private void FadeShow()
    {
        var m = ParkingMaterial;
        bool going = fadeDirection < 0 ? !((double)fadeAlpha < 0.4) : fadeDirection > 0 && fadeAlpha < 1f;
        if (m == null || !going)
        {
            fadeDirection = 0;
            return;
        }
        m.Color = new Color(fadeBase.R, fadeBase.G, fadeBase.B, fadeAlpha);
        Invoke(nameof(FadeTick), FadeStepSeconds);
    }

    // ---- driver view ----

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
        if (car != null) car.SteeringWheel = driver ? DriverSteering : inviewSteering;
    }

    private static void SetCameraInner(bool inner)
    {
        var cam = Gm?.Maindrivecamera?.GetComponent<DrivingCamera>();
        if (cam != null) cam.InnerView = inner;
    }
}
