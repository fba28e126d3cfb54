using BusGame.Content.Parking;
using BusGame.Engine;
using BusGame.Levels;

namespace BusGame;

/// <summary>
/// The parking-level manager of "parking": sets the level up, runs the pause and exit commands and the
/// rewarded offers, and carries the level to its end (the level-complete panel with the reward and the
/// unlock of the next level, or the level-failed panel with the offer of extra lives). The bus's side
/// (the bay, the hits) is <see cref="PlayerParking"/>.
/// </summary>
public sealed class GameManagerpk : Behaviour, IParkingRewards
{
    // every reference below is filled by the scene builder, as a scene editor would
    public GameObject? Gamepaly_panel;
    public GameObject? Instaruction_Panel;
    public GameObject? Pause_panel;
    public GameObject? Levelfail_panel;
    public GameObject? Levelcomplete_panel;
    public GameObject? LoadingPanel;
    public GameObject? PreCompletePanel;
    public GameObject? GetLifePanel;
    public GameObject? PlayerBus;
    public Image? HealthImage;
    public Text? Lvlno_text;
    public int lvlnumber = 1;
    public int busNumber;
    public Transform? BusStartPosition;
    public int[] LevelCompleteRewardint = Array.Empty<int>();
    public int calculatedReward;
    public Text? levelcompleterewardtext;
    public GameObject[] Controlsbtn = new GameObject[3];
    public GameObject[] Controlslbtn = new GameObject[3];
    public GameObject? GameLevelsObject;
    public GameObject[] Buses = new GameObject[5];
    public AudioSource? BusstoppedSound;
    public GameObject[] completethingstohide = Array.Empty<GameObject>();
    public GameObject? minisettingpanel;
    public Camera? Maindrivecamera;
    public GameObject? allaudiosources;

    public static GameManagerpk? instance;

    // pending-reward flags
    public static bool isSkip;
    public static bool isDouble;
    public static bool islives;

    /// <summary>The parking counter stops one short of the last level: the last level stays the current one.</summary>
    private static int LastUnlockableLevel => Math.Max(1, ParkingLevels.Count - 1);

    [ResetStatics]
    internal static void ResetStatics()
    {
        instance = null;
        isSkip = isDouble = islives = false;
    }

    protected override void Awake()
    {
        instance = this;
        // parking is driven with the gear chosen by hand: drive or reverse
        VehicleSettings.AutomaticGear = false;
        int bus = Math.Clamp(Mainmenu.OnDisplayCar, 0, Math.Max(0, Buses.Length - 1));
        PlayerBus = Buses.Length > 0 ? Buses[bus] : null;
        PlayerBus?.SetActive(true);
        busNumber = bus;
        lvlnumber = Mainmenu.lvlnumber;
    }

    protected override void Start()
    {
        Invoke(nameof(audiosrces), 1f);
        Gamepaly_panel?.SetActive(true);
        SaveStore.SetInt(SaveKeys.Mode, (int)GameMode.Parking);
        isSkip = isDouble = islives = false;
        GameManager.ShowInt(Lvlno_text, Mainmenu.lvlnumber);
        if (SaveStore.GetInt(SaveKeys.Ramis) == 1 && Maindrivecamera != null) Maindrivecamera.FarClip = 100f;
        ControlCheck();
        SetChildActive(GameLevelsObject, lvlnumber - 1, true);
        BringBusToStart();
    }

    public void BringBusToStart()
    {
        PlayerBus?.SetActive(true);
        var pose = ChildOf(BusStartPosition, lvlnumber - 1);
        if (PlayerBus == null || pose == null) return;
        // a bus whose origin sits above its wheels (the double-decker) stands on the yard, not in it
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
    }

    public void Timescalezero() => Time.TimeScale = 0f;

    // ---- the screen's commands ----

    public void Gameplay_Buttons(string s)
    {
        switch (s)
        {
            case DrivingCommands.Pause:
                LevelCommands.Pause(Gamepaly_panel, null, Pause_panel, allaudiosources);
                break;
            case DrivingCommands.Resume:
                LevelCommands.Resume(allaudiosources);
                Invoke(nameof(Resumep2), 0.2f);
                break;
            case DrivingCommands.Restart:
                LevelCommands.Leave(allaudiosources, GameObject.Scene?.Name ?? "parking");
                break;
            case DrivingCommands.Home:
                // the menu reads no flag of this manager: it opens as on any plain visit
                LevelCommands.Leave(allaudiosources, "MainMenu");
                break;
            case DrivingCommands.Next:
                LevelCommands.Next(LoadingPanel, Nextlogic);
                break;
            case DrivingCommands.SkipVideo:
                isSkip = true; isDouble = false; islives = false;
                DrivingAds.ShowRewardedVideo();
                break;
            case DrivingCommands.DoubleRewardVideo:
                isDouble = true; isSkip = false; islives = false;
                DrivingAds.ShowRewardedVideo();
                break;
            case "wvtogetlives":
                islives = true; isSkip = false; isDouble = false;
                DrivingAds.ShowRewardedVideo();
                break;
            case "getlivescancel":
                GetLifePanel?.SetActive(false);
                LevelFailedFun();
                break;
        }
    }

    public void Resumep2() => LevelCommands.ShowDriving(Gamepaly_panel, null, Pause_panel);

    /// <summary>The failed panel's control that trades it for the lives offer (the offer expects the failed panel hidden).</summary>
    public void OpenLivesOffer()
    {
        if (Levelfail_panel is not { ActiveSelf: true }) return;
        Levelfail_panel.SetActive(false);
        GetLifePanel?.SetActive(true);
    }

    // ---- the end of a level ----

    /// <summary>Not called by the bus (it calls <see cref="LevelCompletedFun"/> itself); kept for the scene's controls.</summary>
    public void LevelCompletedcelebraion()
    {
        Gamepaly_panel?.SetActive(false);
        Invoke(nameof(LevelCompletedFun), 4f);
    }

    public void LevelCompletedFun()
    {
        PreCompletePanel?.SetActive(false);
        Levelcomplete_panel?.SetActive(true);
        RaiseUnlockCounter();
        LevelCompleteReward();
        AnalyticsEvents.ParkingLevelCompleted(Mainmenu.lvlnumber);
    }

    /// <summary>Unlocks the level after this one: the counter only grows, and the last level has no successor.</summary>
    private static void RaiseUnlockCounter()
    {
        int l = Mainmenu.lvlnumber;
        if (l <= LastUnlockableLevel && SaveStore.GetInt(SaveKeys.levelspk) <= l) SaveStore.SetInt(SaveKeys.levelspk, l);
    }

    public void LevelCompleteReward()
    {
        calculatedReward = LevelRewards.PayCompletion(LevelCompleteRewardint, lvlnumber, levelcompleterewardtext);
    }

    public void LevelFailedFun()
    {
        Time.TimeScale = 0f;
        Levelfail_panel?.SetActive(true);
        Gamepaly_panel?.SetActive(false);
        AnalyticsEvents.ParkingLevelFailed(Mainmenu.lvlnumber);
    }

    public void Nextlogic()
    {
        int l = Mainmenu.lvlnumber;
        if (l >= ParkingLevels.Count)
        {
            SceneManager.LoadScene("MainMenu");
            return;
        }
        Mainmenu.lvlnumber = l + 1;
        SceneManager.LoadScene(GameObject.Scene?.Name ?? "parking");
    }

    public void releasebreak() => GetComponent<PlayerParking>()?.ReleaseBrakes();

    // ---- grants of the rewarded offers ----

    public void GiveskipLevelReward()
    {
        LevelRewards.BeginSkip(SaveKeys.nextToLevelpk, Levelfail_panel, LoadingPanel, Gamepaly_panel);
        RaiseUnlockCounter();
        AnalyticsEvents.ParkingLevelSkipRewarded();
        SceneManager.LoadScene("MainMenu");
    }

    public void GiveLives()
    {
        Time.TimeScale = 1f;
        GetLifePanel?.SetActive(false);
        Gamepaly_panel?.SetActive(true);
        // the bar is full again; the bus stays where it is
        if (HealthImage != null) HealthImage.FillAmount = 1f;
        BusDamage.RepairPlayer();
    }

    public void GiveDoubleCashReward()
    {
        LevelRewards.PayDouble(calculatedReward, levelcompleterewardtext, completethingstohide);
        AnalyticsEvents.ParkingDoubleCashRewarded();
    }

    // ---- controls, settings, promotion ----

    public void ControlCheck() => ControlSchemeButtons.Check(Controlsbtn, Controlslbtn);

    public void Controlchanging(int r) => ControlSchemeButtons.Change(r, Controlsbtn, Controlslbtn);

    public void OnOffMiniSetting() => minisettingpanel?.SetActive(!minisettingpanel.ActiveSelf);

    public void audiosrces() => allaudiosources = GameObject.Find("All Audio Sources");

    public void staticAdss(string x) => DrivingAds.Promotion(x);

    // ---- small helpers ----

    private static Transform? ChildOf(Transform? parent, int index)
        => parent != null && index >= 0 && index < parent.ChildCount ? parent.GetChild(index) : null;

    private static void SetChildActive(GameObject? parent, int index, bool active)
        => ChildOf(parent?.Transform, index)?.GameObject.SetActive(active);
}
