using BusGame.Content.City;
using BusGame.Engine;
using BusGame.Levels;

namespace BusGame;

/// <summary>
/// The driving-level manager of "Gameplay" and "Gameplay2": sets the level up, runs the HUD after
/// every frame and carries the level to its completion or failure. Its buttons live in
/// GameManager.Buttons.cs.
/// </summary>
public sealed partial class GameManager : Behaviour, IDrivingRewards
{
    // every reference below is filled by the scene builder, as a scene editor would
    public GameObject[] fuelbt = new GameObject[2];
    public GameObject? Instaruction_Panel;
    public GameObject? Gamepaly_panel;
    public GameObject? Pause_panel;
    public GameObject? Levelfail_panel;
    public GameObject? Levelcomplete_panel;
    public GameObject? LoadingPanel;
    public GameObject? Fuel_Panel;
    public GameObject? Health_Panel;
    public GameObject? CelebrationPanel;
    public GameObject? PlayerBus;
    public Player? playerscript;
    public Behaviour? BlinkCamera;
    public GameObject? blinkcameraobj;
    public int lvlnumber = 1;
    public int busNumber;
    public GameObject? LevelInstruction;
    public GameObject? Freemodeins;
    public Transform? BusStartPosition;
    public Transform? BusStartPositionCityTour;
    public int[] LevelCompleteRewardint = Array.Empty<int>();

    /// <summary>The world layout of each city level (entry n − 1 for level n), and the city tour's.</summary>
    public CityLayout[] LevelLayouts = Array.Empty<CityLayout>();
    public CityLayout TourLayout = CityLayout.CityOnly;
    public int calculatedReward;
    public Text? levelcompleterewardtext;
    public GameObject? MapItems;
    public GameObject[] Controlsbtn = new GameObject[3];
    public GameObject[] Controlslbtn = new GameObject[3];
    public Text? Speed_text;
    public Image? Speed_Image;
    public Image? Health_Image;
    public Image? healthpanel_image;
    public Image? Fuel_Image;
    public Image? fuelpanel_image;
    public AudioSource? HornSound;
    public GameObject[] Healthps = new GameObject[2];
    public GameObject[] fuelps = new GameObject[2];
    public Text? Hcash;
    public Text? Hpercentage;
    public Text? fcash;
    public Text? fpercentage;
    public GameObject? GameLevelsObject;
    public GameObject[] Buses = Array.Empty<GameObject>();
    public Button? killstartenginebtn;
    public string? killsprite;
    public string? startsprite;
    public Text? cashtext;
    public GameObject? Freemodecoins;
    public AudioSource? coinspicksound;
    public AudioSource? BusstoppedSound;
    public GameObject[] completethingstohide = Array.Empty<GameObject>();
    public GameObject? Startbhand;
    public GameObject? minisettingpanel;
    public Camera? Maindrivecamera;
    public GameObject[] levelsObjs = Array.Empty<GameObject>();
    public GameObject? HandBreakobj;
    public GameObject? OpendoorPick;
    public GameObject? OpendoorDrop;
    public GameObject? decreasecoins;
    public GameObject? env1;
    public GameObject? Entrance_env1;
    public GameObject? env2;
    public GameObject? Entrance_env2;
    public GameObject? env3;
    public GameObject? Entrance_env3;
    public GameObject? city;
    public GameObject? env1collider;
    public GameObject? env2collider;
    public GameObject? env3collider;
    public AudioSource? DoorOpen;
    public AudioSource? DoorClose;
    public GameObject? allaudiosources;

    public static GameManager? instance;

    // pending-reward flags
    public static bool isFule;
    public static bool isHealth;
    public static bool isSkip;
    public static bool isDouble;

    // how the menu opens after a level
    public static bool lvlcomplete;
    public static bool ishome;
    public static bool next;

    // refill animations of the panels' bars
    public static bool isFuelimage;
    public static bool isHealthimage;

    private CarController? car;
    private int shownSpeed = int.MinValue;

    /// <summary>The run's figures for the level-complete screen.</summary>
    public LevelRunStats Stats { get; } = new();

    /// <summary>The level-complete screen's figures and the level-failed screen's reason.</summary>
    public Text? LevelStatsText;
    public Text? FailReasonText;
    public GameObject[] Stars = Array.Empty<GameObject>();

    public const string OutOfFuelReason = "You ran out of fuel.";

    /// <summary>The share of the tank burnt each second at <see cref="FuelBurnSpeed"/> km/h or more: a full tank lasts 200 s of driving.</summary>
    public const float FuelPerSecond = 0.005f;

    /// <summary>Below this speed (km/h, as the dial shows it) the bus burns no fuel: standing at stops and crawling in traffic are free.</summary>
    public const int FuelBurnSpeed = 12;
    public const string WreckedReason = "Too many collisions: the bus is wrecked.";

    /// <summary>Set once the level is completed or failed: the other outcome can no longer happen.</summary>
    public bool LevelEnded { get; private set; }

    /// <summary>
    /// The driving state: the driving panel is the screen and nothing covers it (no video, no finished level).
    /// Only then do the keys, the gamepad and the on-screen pedals move the bus.
    /// </summary>
    public bool Driving => !LevelEnded && (Gamepaly_panel?.ActiveInHierarchy ?? false) && !AdVideoOverlay.IsShowing;

    [ResetStatics]
    internal static void ResetStatics()
    {
        instance = null;
        isFule = isHealth = isSkip = isDouble = false;
        lvlcomplete = ishome = next = false;
        isFuelimage = isHealthimage = false;
    }

    private static GameMode Mode => GameModes.Saved;

    protected override void Awake()
    {
        instance = this;
        var mode = Mode;
        if (mode == GameMode.City)
        {
            lvlnumber = Mainmenu.lvlnumber;
            WorldSetup(lvlnumber);
        }
        VehicleSettings.AutomaticGear = true;
        ShowInt(cashtext, SaveStore.GetInt(SaveKeys.totalcoins));
        int bus = Math.Clamp(Mainmenu.OnDisplayCar, 0, Math.Max(0, Buses.Length - 1));
        PlayerBus = Buses.Length > 0 ? Buses[bus] : null;
        busNumber = bus;
        if (mode == GameMode.CityTour)
        {
            Freemodecoins?.SetActive(true);
            ApplyLayout(TourLayout);
        }
        if (mode == GameMode.Offroad) lvlnumber = Mainmenu.lvlnumber;
    }

    protected override void Start()
    {
        PrepareCashTexts(SaveStore.GetInt(SaveKeys.totalcoins));
        Invoke(nameof(audiosrces), 1f);
        isFule = isSkip = isDouble = ishome = next = false;
        isFuelimage = isHealthimage = isHealth = false;
        if (SaveStore.GetInt(SaveKeys.Ramis) == 1 && Maindrivecamera != null) Maindrivecamera.FarClip = 150f;
        playerscript = PlayerBus?.GetComponent<Player>();
        car = PlayerBus?.GetComponent<CarController>();
        ControlCheck();
        var mode = Mode;
        if (mode == GameMode.City)
        {
            SetChildActive(GameLevelsObject, lvlnumber - 1, true);
            BringBusToStart();
        }
        else if (mode == GameMode.CityTour)
        {
            BringBusToRandomStart();
        }
        else if (mode == GameMode.Offroad)
        {
            int i = lvlnumber - 1;
            if (i >= 0 && i < levelsObjs.Length && levelsObjs[i] != null) GameObject.Instantiate(levelsObjs[i]);
            SetChildActive(GameLevelsObject, i, true);
            BringBusToStart();
        }
    }

    // ---- world set-up ----

    /// <summary>Shows the parts of the world that a city level's layout names; other parts keep their state, and a level without a layout changes nothing.</summary>
    public void WorldSetup(int level)
    {
        if (level >= 1 && level <= LevelLayouts.Length) ApplyLayout(LevelLayouts[level - 1]);
    }

    private void ApplyLayout(CityLayout layout) => CityLayouts.Apply(layout, WorldPart);

    /// <summary>The world object a layout names ("city", "env1", "Entrance_env2", "env3collider"...).</summary>
    private GameObject? WorldPart(string name) => name switch
    {
        "city" => city,
        "env1" => env1,
        "env2" => env2,
        "env3" => env3,
        "Entrance_env1" => Entrance_env1,
        "Entrance_env2" => Entrance_env2,
        "Entrance_env3" => Entrance_env3,
        "env1collider" => env1collider,
        "env2collider" => env2collider,
        "env3collider" => env3collider,
        _ => null,
    };

    // ---- placing the bus ----

    public void BringBusToStart()
    {
        SetChildActive(LevelInstruction, lvlnumber - 1, true);
        if (SaveStore.GetInt(SaveKeys.Help, 0) == 1) Instaruction_Panel?.SetActive(true);
        PlayerBus?.SetActive(true);
        PlaceBus(ChildOf(BusStartPosition, lvlnumber - 1));
    }

    public void BringBusToRandomStart()
    {
        if (SaveStore.GetInt(SaveKeys.Help, 0) == 1) Instaruction_Panel?.SetActive(true);
        Freemodeins?.SetActive(true);
        PlayerBus?.SetActive(true);
        int count = BusStartPositionCityTour?.ChildCount ?? 0;
        if (count == 0) return;
        int k = GameRandom.Shared.Range(0, count);
        PlaceBus(BusStartPositionCityTour!.GetChild(k));
    }

    private void PlaceBus(Transform? pose)
    {
        if (PlayerBus == null || pose == null) return;
        // a bus whose origin sits above its wheels (the double-decker) stands on the road, not in it
        var at = pose.Position + new System.Numerics.Vector3(0f, PlayerBus.GetComponent<BusRig>()?.Spec.OriginHeight ?? 0f, 0f);
        var body = PlayerBus.GetComponent<RigidBody>();
        if (body != null) body.Teleport(at, pose.Rotation);
        else PlayerBus.Transform.SetPositionAndRotation(at, pose.Rotation);
    }

    public void InstrucionOK()
    {
        Time.TimeScale = 1f;
        Instaruction_Panel?.SetActive(false);
        Gamepaly_panel?.SetActive(true);
        MapItems?.SetActive(true);
    }

    public void Timescalezero() => Time.TimeScale = 0f;

    public void cmplt() => Levelfail_panel?.SetActive(true);

    // ---- HUD, after every frame ----

    protected override void LateUpdate()
    {
        float v = car?.Speed ?? 0f;
        int s = (int)v;
        int shown = SpeedDisplay.Shown(v);
        if (shown != shownSpeed)
        {
            shownSpeed = shown;
            // the kit's speed is already km/h: the dial shows it as it is, or in mph when asked for
            ShowInt(Speed_text, shown);
        }
        if (Speed_Image != null)
        {
            float max = car?.MaxSpeed ?? 0f;
            Speed_Image.FillAmount = max > 0f ? v / max : 0f;
        }
        if (Driving) Stats.Start(Game.Current.Clock.Time);
        if (Fuel_Image != null)
        {
            if (s >= FuelBurnSpeed)
            {
                float before = Fuel_Image.FillAmount;
                Fuel_Image.FillAmount = MathF.Max(0f, Fuel_Image.FillAmount - FuelPerSecond * Time.DeltaTime);
                Stats.Burnt(before - Fuel_Image.FillAmount);
            }
            if (Fuel_Image.FillAmount <= 0.01f && !LevelEnded && !(Levelfail_panel?.ActiveSelf ?? false)) Gameplay_Buttons(DrivingCommands.FuelPanel);
        }
        GameSounds.FuelFilling(isFuelimage && fuelpanel_image != null);
        if (isFuelimage && fuelpanel_image != null)
        {
            fuelpanel_image.FillAmount += 0.3f * Time.DeltaTime;
            if (fuelpanel_image.FillAmount == 1f)
            {
                SetAt(fuelps, 1, true);
                isFuelimage = false;
            }
        }
        if (isHealthimage && healthpanel_image != null)
        {
            healthpanel_image.FillAmount += 0.3f * Time.DeltaTime;
            if (healthpanel_image.FillAmount == 1f)
            {
                SetAt(Healthps, 1, true);
                isHealthimage = false;
            }
        }
    }

    // ---- the end of a level ----

    public void LevelCompletedcelebraion()
    {
        // a failed level is never completed afterwards, and a completion runs once
        if (LevelEnded) return;
        LevelEnded = true;
        ShowRunFigures();
        GameSounds.Celebration();
        CelebrationPanel?.SetActive(true);
        MapItems?.SetActive(false);
        Gamepaly_panel?.SetActive(false);
        Invoke(nameof(LevelCompletedFun), 4f);
    }

    public void LevelCompletedFun()
    {
        lvlcomplete = true;
        CelebrationPanel?.SetActive(false);
        Levelcomplete_panel?.SetActive(true);
        var mode = Mode;
        RaiseUnlockCounter(mode);
        LevelCompleteReward();
        AnalyticsEvents.LevelCompleted(mode, Mainmenu.lvlnumber);
    }

    /// <summary>Unlocks the level after this one: the counter only grows, and the mode's last level has no successor.</summary>
    private static void RaiseUnlockCounter(GameMode mode)
    {
        if (mode is not (GameMode.City or GameMode.Offroad) || mode.LevelCounterKey() is not string key) return;
        int l = Mainmenu.lvlnumber;
        if (l < LevelCounts.Of(mode) && SaveStore.GetInt(key) <= l) SaveStore.SetInt(key, l);
    }

    public void LevelCompleteReward()
    {
        calculatedReward = LevelRewards.PayCompletion(LevelCompleteRewardint, lvlnumber, levelcompleterewardtext);
        // the cash label under the panel shows what the player now has
        updategpcash();
    }

    /// <summary>The stars the run earned (the celebration and the complete screen light that many) and its figures.</summary>
    private void ShowRunFigures()
    {
        int stars = Stats.Stars;
        for (int i = 0; i < Stars.Length; i++)
            if (Stars[i]?.GetComponent<Image>() is { } star) star.SpriteColor = i % 3 < stars ? Theme.Accent : Theme.Dim;
        var pm = PassengerManager.instance;
        if (LevelStatsText != null)
            LevelStatsText.Value = Stats.Describe(Game.Current.Clock.Time, pm?.StopCounter ?? 0, pm?.pcounter ?? 0);
    }

    /// <summary>Fails the level saying why (shown on the level-failed screen).</summary>
    public void LevelFailed(string reason)
    {
        if (LevelEnded) return;
        if (FailReasonText != null) FailReasonText.Value = reason;
        LevelFailedFun();
    }

    public void LevelFailedFun()
    {
        // a completed level is never failed afterwards (a crash after the finish, a late empty tank)
        if (LevelEnded) return;
        LevelEnded = true;
        GameSounds.Fail();
        Time.TimeScale = 0f;
        Levelfail_panel?.SetActive(true);
        Gamepaly_panel?.SetActive(false);
        MapItems?.SetActive(false);
        AnalyticsEvents.LevelFailed(Mode, Mainmenu.lvlnumber);
    }

    public void Nextlogic()
    {
        int l = Mainmenu.lvlnumber;
        if (l is 5 or 10 or 15 or 20 or 25 or 30)
        {
            next = true;
            SceneManager.LoadScene(MainmenuScene.ReturnName);
            return;
        }
        Mainmenu.lvlnumber = l + 1;
        SceneManager.LoadScene(GameObject.Scene?.Name ?? GameplayScene.Name);
    }

    // ---- small helpers ----

    internal static void ShowInt(Text? text, int value)
    {
        if (text != null) text.Value = IntText(value);
    }

    // the speedometer and the distances change every few frames: their texts are made once
    private static readonly string?[] SmallNumbers = new string?[1024];

    internal static string IntText(int value)
    {
        if (value >= 0 && value < SmallNumbers.Length)
            return SmallNumbers[value] ??= value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        lock (CashTexts)
            if (CashTexts.TryGetValue(value, out var made)) return made;
        return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // the cash totals a level's coins can reach, made when the level starts: picking a coin then makes no text
    private static readonly Dictionary<int, string> CashTexts = new();

    /// <summary>Coins of 100 a level's figures are made ready for.</summary>
    public const int CashTextsAhead = 300;

    /// <summary>Makes the texts of the cash from <paramref name="cash"/> up by coins of 100 (kept across levels, so never made twice).</summary>
    internal static void PrepareCashTexts(int cash)
    {
        lock (CashTexts)
        {
            // a long session keeps the figures near where the player is, not every one ever shown
            if (CashTexts.Count > 20 * CashTextsAhead) CashTexts.Clear();
            for (int k = 0; k <= CashTextsAhead; k++)
            {
                int v = Cash.Sum(cash, 100 * k);
                if (v >= SmallNumbers.Length && !CashTexts.ContainsKey(v)) CashTexts[v] = v.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>A bar's percentage: fill × 100 truncated toward zero, then "%".</summary>
    public static string Percentage(float fill) => ((int)(fill * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    private static Transform? ChildOf(Transform? parent, int index)
        => parent != null && index >= 0 && index < parent.ChildCount ? parent.GetChild(index) : null;

    private static void SetChildActive(GameObject? parent, int index, bool active)
        => ChildOf(parent?.Transform, index)?.GameObject.SetActive(active);

    private static void SetAt(GameObject[] objects, int index, bool active)
    {
        if (index >= 0 && index < objects.Length) objects[index]?.SetActive(active);
    }
}
