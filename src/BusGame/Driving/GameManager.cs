using BusGame.Engine;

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
    public GameObject[] Buses = new GameObject[5];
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

    [ResetStatics]
    internal static void ResetStatics()
    {
        instance = null;
        isFule = isHealth = isSkip = isDouble = false;
        lvlcomplete = ishome = next = false;
        isFuelimage = isHealthimage = false;
    }

    private static int Mode => SaveStore.GetInt("Mode");

    protected override void Awake()
    {
        instance = this;
        int mode = Mode;
        if (mode == 0)
        {
            lvlnumber = Mainmenu.lvlnumber;
            WorldSetup(lvlnumber);
        }
        VehicleSettings.AutomaticGear = true;
        ShowInt(cashtext, SaveStore.GetInt("totalcoins"));
        int bus = Math.Clamp(Mainmenu.OnDisplayCar, 0, Math.Max(0, Buses.Length - 1));
        PlayerBus = Buses.Length > 0 ? Buses[bus] : null;
        busNumber = bus;
        if (mode == 1)
        {
            Freemodecoins?.SetActive(true);
            ApplyLayout(CityOnly);
        }
        if (mode == 3) lvlnumber = Mainmenu.lvlnumber;
    }

    protected override void Start()
    {
        Invoke(nameof(audiosrces), 1f);
        isFule = isSkip = isDouble = ishome = next = false;
        isFuelimage = isHealthimage = isHealth = false;
        if (SaveStore.GetInt("Ramis") == 1 && Maindrivecamera != null) Maindrivecamera.FarClip = 150f;
        playerscript = PlayerBus?.GetComponent<Player>();
        car = PlayerBus?.GetComponent<CarController>();
        ControlCheck();
        int mode = Mode;
        if (mode == 0)
        {
            SetChildActive(GameLevelsObject, lvlnumber - 1, true);
            BringBusToStart();
        }
        else if (mode == 1)
        {
            BringBusToRandomStart();
        }
        else if (mode == 3)
        {
            int i = lvlnumber - 1;
            if (i >= 0 && i < levelsObjs.Length && levelsObjs[i] != null) GameObject.Instantiate(levelsObjs[i]);
            SetChildActive(GameLevelsObject, i, true);
            BringBusToStart();
        }
    }

    // ---- world set-up ----

    private readonly record struct Layout(GameObject?[] On, GameObject?[] Off);

    private Layout CityOnly => new(new[] { city, Entrance_env1, Entrance_env2, Entrance_env3 }, new[] { env1, env2, env3 });

    /// <summary>Shows the parts of the world that a city level's layout names; other parts keep their state.</summary>
    public void WorldSetup(int level)
    {
        switch (level)
        {
            case 1 or 2 or 8 or 17 or 20:
                ApplyLayout(new(new[] { city, env1, Entrance_env2, Entrance_env3 }, new[] { env2, env3, Entrance_env1 }));
                break;
            case 3 or 4 or 10 or 12 or 19:
                ApplyLayout(new(new[] { city, env2, Entrance_env1, Entrance_env3 }, new[] { env1, env3, Entrance_env2 }));
                break;
            case 5 or 6 or 13 or 15 or 18:
                ApplyLayout(new(new[] { city, env3, Entrance_env1, Entrance_env2 }, new[] { env1, env2, Entrance_env3 }));
                break;
            case 7:
                ApplyLayout(new(new[] { env1, env1collider, Entrance_env1 }, new[] { city, env2, env3, Entrance_env2, Entrance_env3 }));
                break;
            case 11:
                ApplyLayout(new(new[] { env2, env2collider, Entrance_env2 }, new[] { city, env1, env3, Entrance_env1, Entrance_env3 }));
                break;
            case 14:
                ApplyLayout(new(new[] { env3, env3collider, Entrance_env3 }, new[] { city, env1, env2, Entrance_env1, Entrance_env2 }));
                break;
            case 9 or 16:
                ApplyLayout(CityOnly);
                break;
        }
    }

    private static void ApplyLayout(Layout layout)
    {
        foreach (var o in layout.On) o?.SetActive(true);
        foreach (var o in layout.Off) o?.SetActive(false);
    }

    // ---- placing the bus ----

    public void BringBusToStart()
    {
        SetChildActive(LevelInstruction, lvlnumber - 1, true);
        if (SaveStore.GetInt("Help", 0) == 1) Instaruction_Panel?.SetActive(true);
        PlayerBus?.SetActive(true);
        PlaceBus(ChildOf(BusStartPosition, lvlnumber - 1));
    }

    public void BringBusToRandomStart()
    {
        if (SaveStore.GetInt("Help", 0) == 1) Instaruction_Panel?.SetActive(true);
        Freemodeins?.SetActive(true);
        PlayerBus?.SetActive(true);
        int count = BusStartPositionCityTour?.ChildCount ?? 0;
        if (count == 0) return;
        int k = GameRandom.Shared.Range(0, Math.Min(20, count));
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
        if (s != shownSpeed)
        {
            shownSpeed = s;
            ShowInt(Speed_text, 2 * s);
        }
        if (Speed_Image != null)
        {
            float max = car?.MaxSpeed ?? 0f;
            Speed_Image.FillAmount = max > 0f ? v / max : 0f;
        }
        if (Fuel_Image != null)
        {
            if (s >= 12) Fuel_Image.FillAmount = MathF.Max(0f, Fuel_Image.FillAmount - 0.005f * Time.DeltaTime);
            if (Fuel_Image.FillAmount <= 0.01f && !(Levelfail_panel?.ActiveSelf ?? false)) Gameplay_Buttons("fuelbtn");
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
        int mode = Mode;
        RaiseUnlockCounter(mode);
        LevelCompleteReward();
        int l = Mainmenu.lvlnumber;
        if (mode == 0)
        {
            DrivingEvents.Primary("completed_levelno" + l);
            DrivingEvents.Secondary("city_completed_levelno" + l);
        }
        else if (mode == 3)
        {
            DrivingEvents.Primary("offr_completed_levelno" + l);
            DrivingEvents.Secondary("offr_completed_levelno" + l);
        }
    }

    /// <summary>Unlocks the level after this one: the counter only grows, and level 20 has no successor.</summary>
    private static void RaiseUnlockCounter(int mode)
    {
        string? key = mode == 0 ? "levels" : mode == 3 ? "Newlevels" : null;
        if (key == null) return;
        int l = Mainmenu.lvlnumber;
        if (l <= 19 && SaveStore.GetInt(key) <= l) SaveStore.SetInt(key, l);
    }

    public void LevelCompleteReward()
    {
        int i = lvlnumber - 1;
        // a level without a reward entry pays nothing rather than failing the completion
        int b = i >= 0 && i < LevelCompleteRewardint.Length ? LevelCompleteRewardint[i] : 0;
        calculatedReward = GameRandom.Shared.Range(b, b + 1000);
        ShowInt(levelcompleterewardtext, calculatedReward);
        SaveStore.SetInt("coins", calculatedReward);
        SaveStore.SetInt("totalcoins", SaveStore.GetInt("totalcoins") + SaveStore.GetInt("coins"));
        // the cash label under the panel shows what the player now has
        updategpcash();
    }

    public void LevelFailedFun()
    {
        GameSounds.Fail();
        Time.TimeScale = 0f;
        Levelfail_panel?.SetActive(true);
        Gamepaly_panel?.SetActive(false);
        MapItems?.SetActive(false);
        int mode = Mode;
        if (mode == 0) DrivingEvents.Primary("failed_levelno_" + Mainmenu.lvlnumber);
        else if (mode == 3) DrivingEvents.Primary("failed_Offroad_levelno_" + Mainmenu.lvlnumber);
    }

    public void Nextlogic()
    {
        int l = Mainmenu.lvlnumber;
        if (l is 5 or 10 or 15 or 20 or 25 or 30)
        {
            next = true;
            SceneManager.LoadScene("MainMenu");
            return;
        }
        Mainmenu.lvlnumber = l + 1;
        SceneManager.LoadScene(GameObject.Scene?.Name ?? "Gameplay");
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
        return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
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
