/*
 * Carries one race from scene load to payout. Awake takes the race number and bus from the menu's
 * static choices, and Start then lays out the track, the player's bus and the opponents, so
 * PlayerBus has to be chosen before Start uses it. AfterGo wakes the opponents' drivers and the
 * standings. A finished race goes through LevelCompletedcelebraion and, by a timed call,
 * LevelCompletedFun, while LevelFailedFun is the other ending. Delayed steps are scheduled by
 * method name, and other behaviours reach the manager through the static instance.
 */
using System.Numerics;
using BusGame.Engine;
using BusGame.Levels;

namespace BusGame;

/// <summary>
/// The racing-level manager of "Racing": copies the race's track into the scene, puts the player's
/// bus and the race's opponents on the grid, releases the opponents and the standings at the go
/// moment, runs the speedometer and carries the race through the celebration to its results and
/// reward. Its buttons are the driving level's, less fuel and health.
/// </summary>
public sealed class RacingManager : Behaviour, IRacingRewards
{
    /// <summary>The opponents of each race (indexes into <see cref="AIBuses"/>, in grid order), race 1 first.</summary>
    public static readonly int[][] OpponentsOfRace =
    [
        [3], [0, 2], [4, 1], [2, 0], [4, 1, 3], [0, 1, 2], [2, 3, 4], [0, 1, 4], [0, 1, 3], [2, 3, 4],
    ];

    // every reference below is filled by the scene builder, as a scene editor would
    public GameObject? Instaruction_Panel;
    public GameObject? Gamepaly_panel;
    public GameObject? Pause_panel;
    public GameObject? Levelfail_panel;
    public GameObject? Levelcomplete_panel;
    public GameObject? LoadingPanel;
    public GameObject? CelebrationPanel;
    public GameObject? Rateus_panel;
    public GameObject? PlayerBus;

    /// <summary>The start hold of the player's bus (its brake hold).</summary>
    public breakk? playerscript;
    public Behaviour? BlinkCamera;
    public GameObject? blinkcameraobj;
    /// <summary>
    /// Counts from 1, so lvlnumber - 1 is the index of the track and of the player's start pose.
    /// </summary>
    public int lvlnumber = 1;
    public int busNumber;
    public int[] LevelCompleteRewardint = Array.Empty<int>();
    public int calculatedReward;
    public Text? levelcompleterewardtext;
    public GameObject? MapItems;
    public GameObject[] Controlsbtn = new GameObject[3];
    public GameObject[] Controlslbtn = new GameObject[3];
    public Text? Speed_text;
    public Image? Speed_Image;
    public AudioSource? HornSound;
    public Text? Hcash;
    public GameObject[] Buses = new GameObject[5];
    public GameObject[] AIBuses = new GameObject[5];
    /// <summary>
    /// Kept in grid order: position k in this list takes the k-th start pose, and the count decides
    /// how many place numbers the results show.
    /// </summary>
    public List<GameObject> Aicarsonplay = new();
    public Transform? playerposes;
    public Transform? Opponentsposes;
    public Transform? OpponentsEndposes;
    public Button? killstartenginebtn;
    public string? killsprite;
    public string? startsprite;
    public GameObject? Startbhand;
    public Text? cashtext;
    public AudioSource? coinspicksound;
    public GameObject[] completethingstohide = Array.Empty<GameObject>();
    public GameObject? minisettingpanel;
    public Camera? Maindrivecamera;
    public GameObject?[] levelsObjs = Array.Empty<GameObject?>();
    public GameObject? wrongway;
    public AudioSource?[] gameplayAudiosource = Array.Empty<AudioSource?>();
    public GameObject? startCamObj;
    public Camera? DrivingCaminner;
    public GameObject? DrivingCam;
    public Text?[] levelcompNames = Array.Empty<Text?>();
    public GameObject? blink;
    public AudioSource? horn;
    public GameObject?[] numbers = Array.Empty<GameObject?>();
    public GameObject? LCposSprites;
    public GameObject? Lvl_Completed;
    public AudioSource? position_sound;
    public GameObject? allaudiosources;

    /// <summary>The livery swatch beside each results row, and each vehicle's livery by its results name.</summary>
    public Image?[] levelcompLiveries = Array.Empty<Image?>();
    public Dictionary<string, Color> liveries = new(StringComparer.Ordinal);

    /// <summary>
    /// Null until Awake runs and again after ResetStatics, so callers such as RacingKeys and breakk
    /// test it before use.
    /// </summary>
    public static RacingManager? instance;

    // pending-reward flags
    public static bool isSkip;
    /// <summary>
    /// The reward buttons set isSkip and isDouble as a pair, so at most one of them is true when a
    /// video is asked for.
    /// </summary>
    public static bool isDouble;

    private CarController? car;
    /// <summary>
    /// Starts at a value no real speed has, so the first frame writes the label even at 0.
    /// </summary>
    private int shownSpeed = int.MinValue;

    [ResetStatics]
    internal static void ResetStatics()
    {
        instance = null;
        isSkip = isDouble = false;
    }

    protected override void Awake()
    {
        instance = this;
        lvlnumber = Mainmenu.lvlnumber;
        Log.Info("lvlnum" + lvlnumber);
        VehicleSettings.AutomaticGear = true;
        GameManager.ShowInt(cashtext, SaveStore.GetInt(SaveKeys.totalcoins));
        // An out-of-range choice falls to the nearest bus: with five buses, 7 becomes 4. The inner
        // Max keeps the upper bound at 0 for an empty array, because Clamp throws when its maximum
        // is below its minimum. busNumber keeps the unclamped choice.
        int bus = Math.Clamp(Mainmenu.OnDisplayCar, 0, Math.Max(0, Buses.Length - 1));
        PlayerBus = Buses.Length > 0 ? Buses[bus] : null;
        busNumber = Mainmenu.OnDisplayCar;
        Invoke(nameof(Starter), 0.01f);
    }

    /// <summary>
    /// Runs by the timer set in Awake and gives the start camera the pose the player's bus has at
    /// that moment; without a camera or a bus it does nothing.
    /// </summary>
    public void Starter()
    {
        if (startCamObj == null || PlayerBus == null) return;
        startCamObj.Transform.Position = PlayerBus.Transform.Position;
        startCamObj.Transform.Rotation = PlayerBus.Transform.Rotation;
        startCamObj.SetActive(true);
    }

    protected override void Start()
    {
        GameManager.PrepareCashTexts(SaveStore.GetInt(SaveKeys.totalcoins));
        Invoke(nameof(audiosrces), 1f);
        // Static flags outlive the scene, so a reward left pending by an earlier race is dropped
        // here.
        isSkip = false;
        isDouble = false;
        if (SaveStore.GetInt(SaveKeys.Ramis) == 1 && Maindrivecamera != null) Maindrivecamera.FarClip = 150f;
        ControlCheck();
        BringBusesToshow();
        // Taken from the bus that Awake chose, replacing any reference set before; both stay null
        // without a bus, and their users check for that.
        playerscript = PlayerBus?.GetComponent<breakk>();
        car = PlayerBus?.GetComponent<CarController>();
    }

    public void BringBusesToshow()
    {
        int n = Mainmenu.lvlnumber;
        int i = lvlnumber - 1;
        // The track is a clone of its template, switched on after cloning; a race number without a
        // template adds no track.
        if (i >= 0 && i < levelsObjs.Length && levelsObjs[i] is { } template) GameObject.Instantiate(template).SetActive(true);

        if (PlayerBus != null)
        {
            PlayerBus.SetActive(true);
            Place(PlayerBus, ChildOf(playerposes, lvlnumber - 1));
            PlayerBus.GetComponent<CarController>()?.StartEngine();
        }

        // Race 5, for example, reads entry 4, [4, 1, 3], so AIBuses[4] takes the first pose,
        // AIBuses[1] the second and AIBuses[3] the third. A number outside the table leaves the
        // list as it was, and the loop below places whatever it holds.
        if (n >= 1 && n <= OpponentsOfRace.Length)
        {
            Aicarsonplay = new List<GameObject>();
            foreach (int k in OpponentsOfRace[n - 1])
            {
                // A missing bus is skipped without leaving a gap, so the opponents after it each
                // move up one pose.
                if (k < 0 || k >= AIBuses.Length || AIBuses[k] == null) continue;
                AIBuses[k].SetActive(true);
                Aicarsonplay.Add(AIBuses[k]);
            }
        }
        var container = GameObject.FindObjectOfType<WaypointContainer>();
        // Opponentsposes has one child per race, and that child holds one pose per grid place. A
        // missing group or pose comes back as null, and Place then leaves the bus where it stands.
        var poses = ChildOf(Opponentsposes, n - 1);
        for (int k = 0; k < Aicarsonplay.Count; k++)
        {
            var o = Aicarsonplay[k];
            o.SetActive(true);
            Place(o, ChildOf(poses, k));
            var ai = o.GetComponent<AiDriver>();
            // The driver only gets its route here; AfterGo enables it.
            if (ai != null) ai.Waypoints = container;
        }
    }

    /// <summary>Puts a bus on a pose: its position, then its rotation, standing on the road.</summary>
    internal static void Place(GameObject bus, Transform? pose)
    {
        if (pose == null) return;
        // The pose marks the road surface, so the bus is raised by its rig's origin height, or by
        // nothing when it has no BusRig.
        var at = pose.Position + new Vector3(0f, bus.GetComponent<BusRig>()?.Spec.OriginHeight ?? 0f, 0f);
        var body = bus.GetComponent<RigidBody>();
        if (body != null)
        {
            // A bus with a rigid body is moved through that body and loses its linear and angular
            // speed, so no earlier motion carries over to the grid.
            body.Teleport(at, pose.Rotation);
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        else bus.Transform.SetPositionAndRotation(at, pose.Rotation);
    }

    /// <summary>At the go moment: the opponents' drivers and every vehicle's standings start, the place labels show.</summary>
    public void AfterGo()
    {
        // Works through the list BringBusesToshow filled. An opponent without a PositionManager
        // still starts driving but takes no part in the standings.
        foreach (var o in Aicarsonplay)
        {
            if (o == null) continue;
            var ai = o.GetComponent<AiDriver>();
            if (ai != null) ai.Enabled = true;
            var pm = o.GetComponent<PositionManager>();
            if (pm == null) continue;
            pm.Enabled = true;
            pm.positioncanvas?.SetActive(true);
        }
        var mine = PlayerBus?.GetComponent<PositionManager>();
        if (mine != null)
        {
            mine.Enabled = true;
            mine.Playername = SaveStore.GetString(SaveKeys.playername);
            // The saved name goes to the standings and to the label on the bus together, so the
            // two agree.
            if (breakk.instance?.playername is { } label) label.Value = mine.Playername;
            mine.positioncanvas?.SetActive(true);
            if (mine.positonDisplay_Object != null) mine.positonDisplay_Object.GameObject.SetActive(true);
        }
    }

    /// <summary>
    /// num is the finishing place counted from 1, so place 1 fills row 0; a place without a row is
    /// ignored.
    /// </summary>
    public void Setposition(int num, string name)
    {
        int i = num - 1;
        if (i < 0 || i >= levelcompNames.Length || levelcompNames[i] == null) return;
        levelcompNames[i]!.Value = name;
        // A name with no entry in liveries, compared with exact case, leaves the swatch's colour
        // unchanged.
        if (i < levelcompLiveries.Length && levelcompLiveries[i] is { } swatch && liveries.TryGetValue(name, out var color))
            swatch.Color = color;
    }

    // ---- speedometer, after every frame ----

    protected override void LateUpdate()
    {
        float v = car?.Speed ?? 0f;
        // the kit's speed is km/h already: shown as it is (or in mph), like the city's speedometer
        int s = SpeedDisplay.Shown(v);
        // The text is rewritten only when the displayed whole number changes, not on each frame.
        if (s != shownSpeed)
        {
            shownSpeed = s;
            GameManager.ShowInt(Speed_text, s);
        }
        if (Speed_Image != null)
        {
            float max = car?.MaxSpeed ?? 0f;
            // The dial uses the unconverted speed, so it reads the same in km/h and mph: 60 with a
            // maximum of 120 fills half. A missing car or a maximum of 0 gives an empty dial
            // instead of a division by zero.
            Speed_Image.FillAmount = max > 0f ? v / max : 0f;
        }
    }

    // ---- the end of a race ----

    public void LevelCompletedcelebraion()
    {
        CelebrationPanel?.SetActive(true);
        MapItems?.SetActive(false);
        Gamepaly_panel?.SetActive(false);
        // The celebration stays up for 4 s before the results replace it.
        Invoke(nameof(LevelCompletedFun), 4f);
    }

    public void LevelCompletedFun()
    {
        var mode = GameModes.Saved;
        if (mode == GameMode.Racing)
        {
            int m = Aicarsonplay.Count;
            // The bound includes m because the player also takes a place: two opponents light
            // numbers 0, 1 and 2.
            for (int k = 0; k <= m && k < numbers.Length; k++) numbers[k]?.SetActive(true);
            // The place sprites come up first and their sound follows 0.15 s later.
            Invoke(nameof(lcp), 0.5f);
            Invoke(nameof(psound), 0.65f);
        }
        CelebrationPanel?.SetActive(false);
        Levelcomplete_panel?.SetActive(true);
        RaiseUnlockCounter();
        LevelCompleteReward();
        AnalyticsEvents.RaceCompleted(mode, Mainmenu.lvlnumber);
    }

    public void lcp() => LCposSprites?.SetActive(true);

    public void psound() => position_sound?.Play();

    /// <summary>The next race becomes playable: the counter only grows, and the last race has no successor.</summary>
    private static void RaiseUnlockCounter()
    {
        int l = Mainmenu.lvlnumber;
        int last = Content.Racing.RacingLevels.Count;
        // Finishing race 3 stores 3, and replaying race 2 afterwards leaves it, because 3 is above
        // 2. With ten races, finishing the ninth still stores 9, while the tenth stores nothing.
        if (l <= last - 1 && SaveStore.GetInt(SaveKeys.Racinglevels) <= l) SaveStore.SetInt(SaveKeys.Racinglevels, l);
    }

    public void LevelCompleteReward()
    {
        // The paid amount is remembered because GiveDoubleCashReward bases its payment on it.
        calculatedReward = LevelRewards.PayCompletion(LevelCompleteRewardint, lvlnumber, levelcompleterewardtext);
        updategpcash();
    }

    public void LevelFailedFun()
    {
        // Stops scaled game time behind the fail panel; it stays stopped until the scale is set
        // again.
        Time.TimeScale = 0f;
        Levelfail_panel?.SetActive(true);
        Gamepaly_panel?.SetActive(false);
        MapItems?.SetActive(false);
        AnalyticsEvents.RaceFailed(GameModes.Saved, Mainmenu.lvlnumber);
    }

    public void cmplt() => Levelfail_panel?.SetActive(true);

    public void updategpcash() => GameManager.ShowInt(cashtext, SaveStore.GetInt(SaveKeys.totalcoins));

    /// <summary>
    /// After a race number listed here the player returns to the menu with the number unchanged.
    /// Otherwise the number goes up by one and the same scene reloads, where Awake reads it: 3
    /// leads to race 4, but 5 leads to the menu.
    /// </summary>
    public void Nextlogic()
    {
        int l = Mainmenu.lvlnumber;
        if (l is 5 or 10 or 15 or 20 or 25 or 30)
        {
            SceneManager.LoadScene("MainMenu");
            return;
        }
        Mainmenu.lvlnumber = l + 1;
        SceneManager.LoadScene(GameObject.Scene?.Name ?? RacingScene.Name);
    }

    // ---- buttons ----

    public void Gameplay_Buttons(string s)
    {
        // Commands arrive as text from the buttons and from RacingKeys.Back; a string without a
        // case does nothing.
        switch (s)
        {
            case DrivingCommands.Pause:
                LevelCommands.Pause(Gamepaly_panel, MapItems, Pause_panel, allaudiosources);
                break;
            case DrivingCommands.Resume:
                LevelCommands.Resume(allaudiosources);
                // The driving screen returns 0.2 s after the resume command, through Resumep2.
                Invoke(nameof(Resumep2), 0.2f);
                break;
            case DrivingCommands.Restart:
                LevelCommands.Leave(allaudiosources, GameObject.Scene?.Name ?? RacingScene.Name);
                break;
            case DrivingCommands.Home:
                LevelCommands.Leave(allaudiosources, "MainMenu");
                break;
            case DrivingCommands.Next:
                LevelCommands.Next(LoadingPanel, Nextlogic);
                break;
            case DrivingCommands.SkipVideo:
                isSkip = true;
                isDouble = false;
                AdController.Instance.ShowRewardedVideoAd();
                break;
            case DrivingCommands.DoubleRewardVideo:
                isDouble = true;
                isSkip = false;
                AdController.Instance.ShowRewardedVideoAd();
                break;
            // a race has no fuel or health: these offers exist for the shared controls and grant nothing
            case "wvtogetfuel" or "wvtogethealth":
                isSkip = false;
                isDouble = false;
                AdController.Instance.ShowRewardedVideoAd();
                break;
            case DrivingCommands.FuelForCash:
                // The shown balance is refreshed only when the payment went through.
                if (LevelRewards.PayForRefill()) updategpcash();
                break;
            case DrivingCommands.HealthForCash:
                if (LevelRewards.PayForRefill())
                {
                    updategpcash();
                    GameManager.ShowInt(Hcash, Cash.Balance);
                }
                break;
            case DrivingCommands.FuelPanel:
                Gamepaly_panel?.SetActive(false);
                MapItems?.SetActive(false);
                // Holds the bus for 3 s: breakk brakes it on each update while isBreak is set, and
                // releasebreak clears the flag.
                if (playerscript != null) playerscript.isBreak = true;
                Invoke(nameof(releasebreak), 3f);
                break;
        }
    }

    public void Resumep2() => LevelCommands.ShowDriving(Gamepaly_panel, MapItems, Pause_panel);

    /// <summary>
    /// Sets time running again as well as swapping the panels, which undoes a stop made by
    /// Timescalezero.
    /// </summary>
    public void InstrucionOK()
    {
        Time.TimeScale = 1f;
        Instaruction_Panel?.SetActive(false);
        Gamepaly_panel?.SetActive(true);
        MapItems?.SetActive(true);
    }

    public void Timescalezero() => Time.TimeScale = 0f;

    // ---- control scheme ----

    public void ControlCheck() => ControlSchemeButtons.Check(Controlsbtn, Controlslbtn);

    public void Controlchanging(int r) => ControlSchemeButtons.Change(r, Controlsbtn, Controlslbtn);

    // ---- engine, horn, camera blink, settings ----

    public void KillEngine()
    {
        if (killstartenginebtn != null) killstartenginebtn.Sprite = startsprite;
        Startbhand?.SetActive(true);
    }

    public void startengine()
    {
        if (killstartenginebtn != null) killstartenginebtn.Sprite = killsprite;
        Startbhand?.SetActive(false);
    }

    public void releasebreak()
    {
        if (playerscript != null) playerscript.isBreak = false;
    }

    public void PlayHorn()
    {
        // A BusHorn on the same object as the sound takes precedence; the plain clip is the
        // fallback.
        if (HornSound?.GetComponent<BusHorn>() is { } horn) horn.Blast();
        else HornSound?.Play();
    }

    public void CameraBlinkOn()
    {
        if (blinkcameraobj != null)
        {
            // Switching it off first makes the activation count even when the object is already
            // on, so the blink starts afresh.
            blinkcameraobj.SetActive(false);
            blinkcameraobj.SetActive(true);
        }
        if (BlinkCamera != null) BlinkCamera.Enabled = true;
        Invoke(nameof(CameraBlinkOff), 3f);
    }

    public void CameraBlinkOff()
    {
        if (BlinkCamera != null) BlinkCamera.Enabled = false;
    }

    public void OnOffMiniSetting() => minisettingpanel?.SetActive(!minisettingpanel.ActiveSelf);

    public void staticAdss(string x) => DrivingAds.Promotion(x);

    /// <summary>
    /// Looked up by name 1 s after Start; the pause, resume and leave commands pass the result on.
    /// </summary>
    public void audiosrces() => allaudiosources = GameObject.Find("All Audio Sources");

    // ---- grants of the rewarded offers ----

    public void GiveskipLevelReward()
    {
        // A skipped race unlocks the next one just as a finished one does, but pays no completion
        // reward here.
        LevelRewards.BeginSkip(SaveKeys.nextToLevel, Levelfail_panel, LoadingPanel, Gamepaly_panel);
        RaiseUnlockCounter();
        AnalyticsEvents.LevelSkipRewarded();
        SceneManager.LoadScene("MainMenu");
    }

    public void GiveDoubleCashReward()
    {
        // Relies on LevelCompleteReward having run first; before that calculatedReward is still 0.
        LevelRewards.PayDouble(calculatedReward, levelcompleterewardtext, completethingstohide);
        updategpcash();
        AnalyticsEvents.DoubleCashRewarded();
    }

    /// <summary>
    /// Turns a missing parent or an index out of range into null, so race number 0, which gives
    /// index -1, finds no pose.
    /// </summary>
    private static Transform? ChildOf(Transform? parent, int index)
        => parent != null && index >= 0 && index < parent.ChildCount ? parent.GetChild(index) : null;
}
