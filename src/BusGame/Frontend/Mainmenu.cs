using BusGame.Engine;
using BusGame.Levels;

namespace BusGame;

/// <summary>
/// The main menu's controller: owns every panel of the menu, decides where the menu opens, routes
/// the menu's buttons through <see cref="Mainmenu_Buttons"/> and hands the chosen level and bus to
/// the level scenes through <see cref="lvlnumber"/> and <see cref="OnDisplayCar"/>.
/// </summary>
public sealed class Mainmenu : Behaviour, IMenuRewards
{
    public static Mainmenu? instance;

    /// <summary>The chosen level, from 1, handed to the level scene.</summary>
    public static int lvlnumber = 1;

    /// <summary>The chosen bus, 0 to 4, handed to the level scene.</summary>
    public static int OnDisplayCar;

    /// <summary>The bus confirmed last for play; put back on display when the menu opens.</summary>
    public static int LastselectedCar;

    // pending-reward flags
    public static bool isCash;
    public static bool ismmskip;

    public const float LoadDelay = 4f;

    // panels
    public GameObject? Splash_panel;
    public GameObject? Mainmenu_panel;
    public GameObject? CarSelection_panel;
    public GameObject? ModeSelection_panel;
    public GameObject? LevelSelection_panel;
    public GameObject? NewLevelSelection_panel;
    public GameObject? RacingLvlSelction_panel;
    public GameObject? LevelSelection_panelpk;
    public GameObject? Loading_panel;
    public GameObject? Setting_panel;
    public GameObject? Quit_panel;
    public GameObject? Notenougcash_panel;

    // cash labels
    public Text? coins;
    public Text? coins2;

    // showroom
    public GameObject[] Cars = Array.Empty<GameObject>();
    public GameObject? buybutton;
    public GameObject? locks;
    public GameObject? playbutton;
    public GameObject? Unlockedobject;
    public Text? carprice;
    public Image? speedslider;
    public Image? handlerslider;
    public Image? brakesslider;
    public Image? accelerationSlider;

    // modes and level lists
    public GameObject[] modeSeletors = Array.Empty<GameObject>();
    public int Modebottonsint = 1;
    public GameObject? levelsObject;
    public GameObject? NewlevelsObject;
    public GameObject? RacingLevelsObject;
    public Button[] levelsObject2 = Array.Empty<Button>();

    // settings
    public GameObject? steeringimg;
    public GameObject? tiltimg;
    public GameObject? arrowing;
    public int settingSave;

    /// <summary>Shown instead of the load when a mode's scene is not part of this build.</summary>
    public const string UnavailableToast = "This mode is not available yet";

    /// <summary>Cash that the menu's video offer gives.</summary>
    public const int CashVideoReward = 10000;

    [ResetStatics]
    internal static void ResetStatics()
    {
        instance = null;
        lvlnumber = 1;
        OnDisplayCar = 0;
        LastselectedCar = 0;
        isCash = ismmskip = false;
    }

    /// <summary>The entry sequence, when the menu scene is created.</summary>
    protected override void Awake()
    {
        // a level left while frozen must not freeze the menu's delayed load
        Time.TimeScale = 1f;

        settingSave = 0;
        if (SaveStore.GetInt(SaveKeys.splash) == 1)
        {
            SetShown(Splash_panel, true);
            SetShown(Mainmenu_panel, false);
        }
        else
        {
            SetShown(Splash_panel, false);
            SetShown(Mainmenu_panel, true);
        }
        instance = this;
        isCash = false;
        ismmskip = false;
        controlcheck();

        var mode = GameModes.Saved;
        if (GameModes.FromSaved((int)mode) != null) ModesButtons((int)mode + 1);

        levelsCheckMode1();
        levelsCheckMode3();
        levelsCheckMode4();
        levelsCheckMode5();
        UpdateCoinsText();

        if (SaveStore.GetInt(SaveKeys.nextToLevel) == 1)
        {
            SaveStore.SetInt(SaveKeys.nextToLevel, 0);
            SetShown(Mainmenu_panel, false);
            SetShown(CarSelection_panel, false);
            SetShown(Splash_panel, false);
            mode = GameModes.Saved;
            // a skipped race sets the same key; a mode without a list of its own falls back to the mode cards
            var list = mode switch
            {
                GameMode.City => LevelSelection_panel,
                GameMode.Offroad => NewLevelSelection_panel,
                GameMode.Racing => RacingLvlSelction_panel,
                _ => ModeSelection_panel,
            };
            SetShown(list, true);
            SelectHighlightedLevel(mode);
        }
        if (SaveStore.GetInt(SaveKeys.nextToLevelpk) == 1)
        {
            SaveStore.SetInt(SaveKeys.nextToLevelpk, 0);
            SetShown(Mainmenu_panel, false);
            SetShown(CarSelection_panel, false);
            SetShown(Splash_panel, false);
            mode = GameModes.Saved;
            SetShown(mode == GameMode.Parking ? LevelSelection_panelpk : ModeSelection_panel, true);
            SelectHighlightedLevel(mode);
        }
        if (GameManager.next)
        {
            SetShown(CarSelection_panel, true);
            SetShown(Mainmenu_panel, false);
            // the splash belongs over the main panel only
            SetShown(Splash_panel, false);
        }

        OnDisplayCar = Math.Clamp(LastselectedCar, 0, BusCatalog.Count - 1);
        ShowOnlyCar(OnDisplayCar);
        if (OnDisplayCar >= 1) SetBars(OnDisplayCar);
        SetCarprice(OnDisplayCar);
        SetOwnedState(true);

        if (GameManager.lvlcomplete)
        {
            UpdateCoinsText();
            GameManager.lvlcomplete = false;
        }
        if (GameManager.ishome)
        {
            SetShown(Mainmenu_panel, false);
            SetShown(Splash_panel, false);
            SetShown(CarSelection_panel, false);
            SetShown(ModeSelection_panel, true);
            GameManager.ishome = false;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// A list opened by the menu itself (after a skipped level) marks the level after the mode's counter: that
    /// level is the one PLAY starts.
    /// </summary>
    private void SelectHighlightedLevel(GameMode mode)
    {
        string? counter = mode.LevelCounterKey();
        if (counter == null) return;
        lvlnumber = Math.Clamp(SaveStore.GetInt(counter), 0, LevelCounts.Of(mode) - 1) + 1;
    }

    /// <summary>Leaves the splash panel for the main panel; the splash returns at the next start of the game.</summary>
    public void SplashStart()
    {
        SetShown(Mainmenu_panel, true);
        SetShown(Splash_panel, false);
        SaveStore.SetInt(SaveKeys.splash, 2);
    }

    /// <summary>The command dispatcher of every menu button: exact, case-sensitive; unknown commands do nothing.</summary>
    public void Mainmenu_Buttons(string button)
    {
        switch (button)
        {
            case MenuCommands.Play:
                SetShown(Mainmenu_panel, false);
                SetShown(CarSelection_panel, true);
                break;
            case MenuCommands.Share:
                MenuLinks.Share();
                break;
            case MenuCommands.RateUs:
                MenuLinks.Open(MenuLinks.RateKey);
                break;
            case MenuCommands.More:
                MenuLinks.Open(MenuLinks.MoreKey);
                break;
            case MenuCommands.Quit:
                SetShown(Quit_panel, true);
                SetShown(Mainmenu_panel, false);
                break;
            case MenuCommands.QuitNo:
                SetShown(Mainmenu_panel, true);
                SetShown(Quit_panel, false);
                break;
            case MenuCommands.QuitYes:
                Game.Current.RequestQuit();
                break;
            case MenuCommands.Settings:
                SetShown(Setting_panel, true);
                SetShown(Mainmenu_panel, false);
                SaveStore.SetFloat(SaveKeys.PreviousMusic, SaveStore.GetFloat(SaveKeys.MusicVolpp));
                SaveStore.SetFloat(SaveKeys.PreviousSound, SaveStore.GetFloat(SaveKeys.SoundVolpp));
                SaveStore.SetString(SaveKeys.previousControls, SaveStore.GetString(SaveKeys.Control));
                DesktopSettingsPanel.instance?.Remember();
                break;
            case MenuCommands.SettingsBack:
                SetShown(Mainmenu_panel, true);
                SetShown(Setting_panel, false);
                if (settingSave == 0) RestoreSettings();
                else DesktopSettingsPanel.instance?.Commit();
                break;
            case MenuCommands.SettingsSave:
                settingSave = 1;
                DesktopSettingsPanel.instance?.Commit();
                Toast.Show("Settings saved");
                break;
            case MenuCommands.ShowroomBack:
                SetShown(CarSelection_panel, false);
                SetShown(Mainmenu_panel, true);
                break;
            case MenuCommands.ShowroomPlay:
                SetShown(ModeSelection_panel, true);
                SetShown(CarSelection_panel, false);
                LastselectedCar = OnDisplayCar;
                break;
            case MenuCommands.PreviousBus:
                Browse(OnDisplayCar - 1 < 0 ? BusCatalog.Count - 1 : OnDisplayCar - 1);
                break;
            case MenuCommands.NextBus:
                Browse(OnDisplayCar + 1 >= BusCatalog.Count ? 0 : OnDisplayCar + 1);
                break;
            case MenuCommands.Buy:
                Buy();
                break;
            case MenuCommands.CloseNotEnoughCash:
                SetShown(Notenougcash_panel, false);
                break;
            case MenuCommands.ModesBack:
                SetShown(CarSelection_panel, true);
                SetShown(ModeSelection_panel, false);
                break;
            case MenuCommands.CityLevelsBack:
                SetShown(LevelSelection_panel, false);
                SetShown(ModeSelection_panel, true);
                break;
            case MenuCommands.OffroadLevelsBack:
                SetShown(NewLevelSelection_panel, false);
                SetShown(ModeSelection_panel, true);
                break;
            case MenuCommands.RacesBack:
                SetShown(RacingLvlSelction_panel, false);
                SetShown(ModeSelection_panel, true);
                break;
            case MenuCommands.ParkingLevelsBack:
                SetShown(LevelSelection_panelpk, false);
                SetShown(ModeSelection_panel, true);
                break;
        }
    }

    /// <summary>What Esc or the gamepad's B does: the back command of the screen on top.</summary>
    public void Back()
    {
        if (Shown(Loading_panel)) return;
        if (Playername.instance is { } names && names.IsOpen) { names.ClosePlayerName(); return; }
        if (DesktopSettingsPanel.instance is { IsListening: true } keys) { keys.CancelListening(); return; }
        if (DesktopSettingsPanel.instance is { BindingsOpen: true } binds) { binds.CloseBindings(); return; }
        if (Shown(Notenougcash_panel)) { Mainmenu_Buttons(MenuCommands.CloseNotEnoughCash); return; }
        if (Shown(Quit_panel)) { Mainmenu_Buttons(MenuCommands.QuitNo); return; }
        if (Shown(Splash_panel)) { SplashStart(); return; }
        if (Shown(Setting_panel)) { Mainmenu_Buttons(MenuCommands.SettingsBack); return; }
        if (Shown(LevelSelection_panel)) { Mainmenu_Buttons(MenuCommands.CityLevelsBack); return; }
        if (Shown(NewLevelSelection_panel)) { Mainmenu_Buttons(MenuCommands.OffroadLevelsBack); return; }
        if (Shown(RacingLvlSelction_panel)) { Mainmenu_Buttons(MenuCommands.RacesBack); return; }
        if (Shown(LevelSelection_panelpk)) { Mainmenu_Buttons(MenuCommands.ParkingLevelsBack); return; }
        if (Shown(ModeSelection_panel)) { Mainmenu_Buttons(MenuCommands.ModesBack); return; }
        if (Shown(CarSelection_panel)) { Mainmenu_Buttons(MenuCommands.ShowroomBack); return; }
        if (Shown(Mainmenu_panel)) Mainmenu_Buttons(MenuCommands.Quit);
    }

    // ---- showroom ----

    private void Browse(int index)
    {
        OnDisplayCar = index;
        ShowOnlyCar(OnDisplayCar);
        SaveStore.SetInt(SaveKeys.bike, OnDisplayCar);
        SetBars(OnDisplayCar);
        SetCarprice(OnDisplayCar);
        SetOwnedState(IsOwned(OnDisplayCar));
    }

    private void Buy()
    {
        int c = OnDisplayCar;
        if (c >= 1 && c < BusCatalog.Count)
        {
            int price = CarPrice(c);
            if (SaveStore.GetInt(SaveKeys.totalcoins) < price) SetShown(Notenougcash_panel, true);
            else
            {
                SaveStore.SetInt(SaveKeys.totalcoins, SaveStore.GetInt(SaveKeys.totalcoins) - price);
                SaveStore.SetInt(SaveKeys.car, SaveStore.GetInt(SaveKeys.car, 0) + 1);
                SaveStore.SetInt(SaveKeys.Unlock(c), 1);
                SetOwnedState(true);
            }
        }
        UpdateCoinsText();
    }

    /// <summary>The price of a bus, from the catalogue.</summary>
    public static int CarPrice(int c) => BusCatalog.Get(c).Price;

    /// <summary>The four stat bars of a bus: speed, handling, brakes, acceleration.</summary>
    public static (float Speed, float Handling, float Brakes, float Acceleration) CarBars(int c)
    {
        var bus = BusCatalog.Get(c);
        return (bus.SpeedBar, bus.HandlingBar, bus.BrakesBar, bus.AccelerationBar);
    }

    /// <summary>Whether a bus is owned: bus 0 always, the others once bought.</summary>
    public static bool IsOwned(int c) => c == 0 || (c >= 1 && c < BusCatalog.Count && SaveStore.GetInt(SaveKeys.Unlock(c)) == 1);

    private void SetBars(int c)
    {
        var bars = CarBars(c);
        SetFill(speedslider, bars.Speed);
        SetFill(handlerslider, bars.Handling);
        SetFill(brakesslider, bars.Brakes);
        SetFill(accelerationSlider, bars.Acceleration);
    }

    private void SetCarprice(int c)
    {
        // a bus that costs nothing says so, rather than "0 $"
        int price = CarPrice(c);
        if (carprice != null) carprice.Value = price > 0 ? price + " $" : "Free";
    }

    private void SetOwnedState(bool owned)
    {
        SetShown(buybutton, !owned);
        SetShown(locks, !owned);
        SetShown(playbutton, owned);
        SetShown(Unlockedobject, owned);
    }

    private void ShowOnlyCar(int index)
    {
        for (int i = 0; i < Cars.Length; i++) SetShown(Cars[i], false);
        if (index >= 0 && index < Cars.Length) SetShown(Cars[index], true);
    }

    /// <summary>Offers 10000 cash for a rewarded video.</summary>
    public void wvtogetcash()
    {
        isCash = true;
        AdController.Instance.ShowRewardedVideoAd();
    }

    /// <summary>The grant of the cash video.</summary>
    public void GiveCashReward()
    {
        Cash.Add(CashVideoReward);
        UpdateCoinsText();
        AnalyticsEvents.MenuCashRewarded();
    }

    public void UpdateCoinsText()
    {
        string cash = SaveStore.GetInt(SaveKeys.totalcoins).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (coins != null) coins.Value = cash;
        if (coins2 != null) coins2.Value = cash;
    }

    // ---- modes and levels ----

    /// <summary>A mode card was chosen (1 city, 2 city tour, 3 parking, 4 offroad, 5 racing).</summary>
    public void ModesButtons(int a)
    {
        Modebottonsint = a;
        if (a < 1 || a > 5) return;
        for (int i = 0; i < modeSeletors.Length; i++) SetShown(modeSeletors[i], i == a - 1);
    }

    /// <summary>A mode card pressed: the first press chooses it, a press on the chosen card opens it.</summary>
    public void CardPressed(int card)
    {
        bool chosen = Modebottonsint == card && card >= 1 && card <= modeSeletors.Length && modeSeletors[card - 1].ActiveSelf;
        if (chosen) ModeSelect();
        else ModesButtons(card);
    }

    /// <summary>A level button pressed: the first press selects it, a press on the selected level plays it.</summary>
    public void LevelPressed(int level)
    {
        if (lvlnumber == level && SelectedLevelShown(level)) ButtonLevelsSelect();
        else LevelsSelection(level);
    }

    private bool SelectedLevelShown(int level)
    {
        if (level < 1) return false;
        var mode = GameModes.Saved;
        if (mode == GameMode.Parking) return level <= levelsObject2.Length && ChildShown(levelsObject2[level - 1].GameObject, 1);
        var list = LevelList(mode);
        return list != null && level <= list.Transform.ChildCount && ChildShown(list.Transform.GetChild(level - 1).GameObject, 1);
    }

    /// <summary>Opens the chosen mode: its level list, or the city tour at once.</summary>
    public void ModeSelect()
    {
        switch (Modebottonsint)
        {
            case 1:
                OpenMode(LevelSelection_panel, GameMode.City);
                break;
            case 2:
                SetShown(ModeSelection_panel, false);
                GameModes.Save(GameMode.CityTour);
                CityTourSelect();
                AnalyticsEvents.ModeChosen(GameMode.CityTour);
                break;
            case 3:
                OpenMode(LevelSelection_panelpk, GameMode.Parking);
                break;
            case 4:
                OpenMode(NewLevelSelection_panel, GameMode.Offroad);
                break;
            case 5:
                // a damaged race file leaves no races to choose: say so rather than open an empty list
                if (Content.Racing.RacingLevels.Count == 0) Toast.Show("The races could not be loaded: " + Content.Racing.RacingLevels.LoadError);
                else OpenMode(RacingLvlSelction_panel, GameMode.Racing);
                break;
        }
    }

    private void OpenMode(GameObject? list, GameMode mode)
    {
        SetShown(list, true);
        SetShown(ModeSelection_panel, false);
        GameModes.Save(mode);
        // a damaged counter still selects a level of the list, the one the list marks as current
        lvlnumber = Math.Clamp(SaveStore.GetInt(mode.LevelCounterKey()!), 0, LevelCounts.Of(mode) - 1) + 1;
        AnalyticsEvents.ModeChosen(mode);
    }

    public void CityTourSelect()
    {
        // one load at a time: the loading panel is already counting down
        if (Shown(Loading_panel)) return;
        SetShown(Loading_panel, true);
        Invoke(nameof(loadlevels), LoadDelay);
    }

    /// <summary>A level button was tapped: it becomes the selected level and carries the highlight.</summary>
    public void LevelsSelection(int levelnumber)
    {
        lvlnumber = levelnumber;
        var mode = GameModes.Saved;
        if (mode == GameMode.Parking)
        {
            for (int i = 0; i < levelsObject2.Length; i++) SetChild(levelsObject2[i].GameObject, 1, false);
            if (lvlnumber >= 1 && lvlnumber <= levelsObject2.Length) SetChild(levelsObject2[lvlnumber - 1].GameObject, 1, true);
            return;
        }
        var list = LevelList(mode);
        if (list == null) return;
        var buttons = list.Transform.Children;
        for (int i = 0; i < buttons.Count; i++) SetChild(buttons[i].GameObject, 1, false);
        if (lvlnumber >= 1 && lvlnumber <= buttons.Count) SetChild(buttons[lvlnumber - 1].GameObject, 1, true);
    }

    /// <summary>The scrolling level list of a mode (parking has pages instead, the city tour no list).</summary>
    private GameObject? LevelList(GameMode mode) => mode switch
    {
        GameMode.City => levelsObject,
        GameMode.Offroad => NewlevelsObject,
        GameMode.Racing => RacingLevelsObject,
        _ => null,
    };

    /// <summary>The level list's play control: loading panel, then the mode's scene 4 s later.</summary>
    public void ButtonLevelsSelect()
    {
        if (lvlnumber < 1) return;
        string? loader = GameModes.Saved switch
        {
            GameMode.City => nameof(loadlevels),
            GameMode.Parking => nameof(loadlevelsparking),
            GameMode.Offroad => nameof(Newloadlevels),
            GameMode.Racing => nameof(Racingloadlevels),
            _ => null,
        };
        if (loader == null || Shown(Loading_panel)) return;
        SetShown(Loading_panel, true);
        Invoke(loader, LoadDelay);
    }

    public void loadlevels() => LoadLevelScene(GameMode.City.SceneName());
    public void loadlevelsparking() => LoadLevelScene(GameMode.Parking.SceneName());
    public void Newloadlevels() => LoadLevelScene(GameMode.Offroad.SceneName());
    public void Racingloadlevels() => LoadLevelScene(GameMode.Racing.SceneName());

    private void LoadLevelScene(string scene)
    {
        if (Game.Current.Scenes.RequestLoad(scene)) return;
        // the scene is not part of this build: give the menu back
        SetShown(Loading_panel, false);
        Toast.Show(UnavailableToast);
    }

    /// <summary>The level list's offer: unlock the next level for a rewarded video.</summary>
    public void WvToUnlockNextLevel()
    {
        ismmskip = true;
        AdController.Instance.ShowRewardedVideoAd();
    }

    /// <summary>The grant of the unlock video: the saved mode's next level becomes playable and selected.</summary>
    public void MMskippedReward()
    {
        var mode = GameModes.Saved;
        Log.Info("Mode = " + (int)mode);
        Log.Info("Levels = " + SaveStore.GetInt(SaveKeys.levels));
        Log.Info("levelspk = " + SaveStore.GetInt(SaveKeys.levelspk));
        (string Prefix, Action Refresh)? row = mode switch
        {
            GameMode.City => ("Level ", levelsCheckMode1),
            GameMode.Parking => ("level ", levelsCheckMode3),
            GameMode.Offroad => ("NewLevel ", levelsCheckMode4),
            GameMode.Racing => ("Racinglevel", levelsCheckMode5),
            _ => null,
        };
        if (row is not { } r || mode.LevelCounterKey() is not string counter) return;
        int n = SaveStore.GetInt(counter);
        // the counter stops one short of the mode's last level: that level then is the one to play
        if (n > LevelCounts.Of(mode) - 2) return;
        n++;
        SaveStore.SetInt(counter, n);
        lvlnumber = n + 1;
        r.Refresh();
        if (mode == GameMode.Parking)
        {
            if (n - 1 >= 0 && n - 1 < levelsObject2.Length) SetChild(levelsObject2[n - 1].GameObject, 1, false);
            CurrentLevelOnDisplaypk.instance?.Assignplace();
        }
        else
        {
            var list = LevelList(mode);
            if (list != null && n - 1 < list.Transform.ChildCount) SetChild(list.Transform.GetChild(n - 1).GameObject, 1, false);
            CurrentLevelOnDisplay.instance?.Assignplace();
        }
        Toast.Show(r.Prefix + (n + 1) + " Unlocked");
        if (mode == GameMode.Parking) AnalyticsEvents.MenuParkingLevelUnlocked();
        else AnalyticsEvents.MenuLevelUnlocked();
    }

    public void levelsCheckMode1() => RefreshList(levelsObject, SaveStore.GetInt(SaveKeys.levels), LevelCounts.Of(GameMode.City));
    public void levelsCheckMode4() => RefreshList(NewlevelsObject, SaveStore.GetInt(SaveKeys.Newlevels), LevelCounts.Of(GameMode.Offroad));
    public void levelsCheckMode5() => RefreshList(RacingLevelsObject, SaveStore.GetInt(SaveKeys.Racinglevels), LevelCounts.Of(GameMode.Racing));

    private static void RefreshList(GameObject? list, int n, int levels)
    {
        if (list == null) return;
        var buttons = list.Transform.Children;
        // a mode whose level file gave no levels has nothing to refresh
        if (buttons.Count == 0 || levels <= 0) return;
        // a damaged counter is kept in range here so the list still shows a current level
        n = Math.Clamp(n, 0, Math.Min(levels, buttons.Count) - 1);
        for (int i = 0; i <= n; i++)
        {
            var b = buttons[i].GameObject;
            if (b.GetComponent<Button>() is { } button) button.Interactable = true;
            SetChild(b, 0, false);
            // the padlock look of a locked level, where the button has one
            SetChild(b, 2, false);
        }
        SetChild(buttons[n].GameObject, 1, true);
        if (n <= levels - 2 && n + 1 < buttons.Count) SetChild(buttons[n + 1].GameObject, 0, true);
    }

    public void levelsCheckMode3()
    {
        if (levelsObject2.Length == 0) return;
        int n = Math.Clamp(SaveStore.GetInt(SaveKeys.levelspk), 0, levelsObject2.Length - 1);
        for (int i = 0; i <= n; i++)
        {
            var b = levelsObject2[i];
            b.Interactable = true;
            SetChild(b.GameObject, 0, false);
            SetChild(b.GameObject, 3, false);
            SetChild(b.GameObject, 1, false);
            SetChild(b.GameObject, 2, false);
            SetChild(b.GameObject, 4, true);
        }
        var current = levelsObject2[n].GameObject;
        SetChild(current, 1, true);
        SetChild(current, 3, true);
        SetChild(current, 4, false);
        SetChild(current, 2, false);
        if (n + 1 < levelsObject2.Length) SetChild(levelsObject2[n + 1].GameObject, 0, true);
    }

    // ---- settings ----

    /// <summary>The control-scheme default on the first visit, and the mark of the saved scheme.</summary>
    public void controlcheck()
    {
        if (SaveStore.GetInt(SaveKeys.cfirst) == 0)
        {
            SaveStore.SetString(SaveKeys.Control, ControlSchemes.Arrow);
            SaveStore.SetInt(SaveKeys.cfirst, 1);
        }
        string scheme = SaveStore.GetString(SaveKeys.Control);
        if (scheme is not (ControlSchemes.Steering or ControlSchemes.Arrow or ControlSchemes.Tilt))
        {
            // a damaged or missing scheme would leave the driving screen without controls: the arrows are the default
            if (SaveStore.HasKey(SaveKeys.Control)) Log.Warning($"saved control scheme \"{scheme}\" is unknown; using the arrows");
            scheme = ControlSchemes.Arrow;
            SaveStore.SetString(SaveKeys.Control, scheme);
        }
        switch (scheme)
        {
            case ControlSchemes.Steering: SetShown(steeringimg, true); break;
            case ControlSchemes.Arrow: SetShown(arrowing, true); break;
            case ControlSchemes.Tilt: SetShown(tiltimg, true); break;
        }
    }

    /// <summary>One of the three scheme controls: stored at once, its mark shown.</summary>
    public void Controlsetting(string str)
    {
        SaveStore.SetString(SaveKeys.Control, str);
        Log.Info("Control = " + str);
        switch (str)
        {
            case ControlSchemes.Steering:
                SetShown(steeringimg, true);
                SetShown(arrowing, false);
                SetShown(tiltimg, false);
                break;
            case ControlSchemes.Arrow:
                SetShown(arrowing, true);
                SetShown(steeringimg, false);
                SetShown(tiltimg, false);
                break;
            case ControlSchemes.Tilt:
                SetShown(tiltimg, true);
                SetShown(steeringimg, false);
                SetShown(arrowing, false);
                break;
        }
    }

    private void RestoreSettings()
    {
        float music = SaveStore.GetFloat(SaveKeys.PreviousMusic);
        float sound = SaveStore.GetFloat(SaveKeys.PreviousSound);
        SaveStore.SetFloat(SaveKeys.MusicVolpp, music);
        SaveStore.SetFloat(SaveKeys.SoundVolpp, sound);
        if (Volumecontroller.instance is { } volumes)
        {
            if (volumes.Musicslider != null) volumes.Musicslider.Value = music;
            if (volumes.soundslider != null) volumes.soundslider.Value = sound;
        }
        string scheme = SaveStore.GetString(SaveKeys.previousControls);
        if (scheme is "steering" or "arrow" or "tilt") Controlsetting(scheme);
        else SaveStore.SetString(SaveKeys.Control, scheme);
        DesktopSettingsPanel.instance?.Restore();
    }

    // ---- the menu's fixed promotion buttons ----

    public void Shooting() => Promote("Shooting", AnalyticsEvents.MenuShootingClicked);
    public void Parking() => Promote("Parking", AnalyticsEvents.MenuCarParkingClicked);
    public void stunt() => Promote("stunt", AnalyticsEvents.MenuCarStuntClicked);
    public void bike() => Promote("bike", AnalyticsEvents.MenuCarParkingClicked);
    public void carparking(string x) => Promote("Parking", () => AnalyticsEvents.MenuPromotionClicked(x));

    // the page first, then the event
    private static void Promote(string target, Action logEvent)
    {
        MenuLinks.Open(MenuLinks.PromotionKey(target));
        logEvent();
    }

    // ---- helpers ----

    private static bool Shown(GameObject? o) => o != null && o.ActiveSelf;

    private static void SetShown(GameObject? o, bool shown) => o?.SetActive(shown);

    private static void SetFill(Image? bar, float value)
    {
        if (bar != null) bar.FillAmount = value;
    }

    private static bool ChildShown(GameObject button, int child)
        => child < button.Transform.ChildCount && button.Transform.GetChild(child).GameObject.ActiveSelf;

    private static void SetChild(GameObject button, int child, bool shown)
    {
        if (child < button.Transform.ChildCount) button.Transform.GetChild(child).GameObject.SetActive(shown);
    }
}
