/*
 * Runs the driving screen's button commands and the effects behind them: pausing, leaving or
 * restarting the level, refilling fuel and health, picking a control scheme, doors, horn and
 * reward grants. Gameplay_Buttons takes a command string and either acts directly or hands over to
 * the bar-panel helpers, which fuel and health share by passing their own panel, groups, image and
 * texts. A refill sets the dashboard bar to full at once and raises a static marker; LateUpdate
 * then animates the panel's bar and clears the marker. Several steps finish later through Invoke,
 * which finds its method by name. Cash is read from SaveStore each time, not kept in a field.
 */
using BusGame.Engine;

namespace BusGame;

/// <summary>The driving screen's commands, the fuel and health panels, the controls and the reward grants.</summary>
public sealed partial class GameManager
{
    /// <summary>
    /// The toast in BuyRefill spells this amount out as text, so the two have to change together.
    /// </summary>
    public const int RefillPrice = 5000;

    /// <summary>
    /// A string that matches no case does nothing. LateUpdate, checkHealthstatus and the back key
    /// also come through here, so a case can run without a button press.
    /// </summary>
    public void Gameplay_Buttons(string s)
    {
        switch (s)
        {
            case DrivingCommands.Pause:
                allaudiosources?.SetActive(false);
                Gamepaly_panel?.SetActive(false);
                MapItems?.SetActive(false);
                Pause_panel?.SetActive(true);
                Time.TimeScale = 0f;
                break;
            case DrivingCommands.Resume:
                allaudiosources?.SetActive(true);
                Time.TimeScale = 1f;
                // The pause panel stays up until Resumep2 runs 0.2 s later and swaps it for the
                // driving panel.
                Invoke(nameof(Resumep2), 0.2f);
                break;
            case DrivingCommands.Restart:
                allaudiosources?.SetActive(true);
                // Pausing and failing both leave the time scale at 0, so it goes back to 1 before
                // the scene is loaded again.
                Time.TimeScale = 1f;
                SceneManager.LoadScene(GameObject.Scene?.Name ?? GameplayScene.Name);
                break;
            case DrivingCommands.Home:
                allaudiosources?.SetActive(true);
                Time.TimeScale = 1f;
                ishome = true;
                SceneManager.LoadScene(MainmenuScene.ReturnName);
                break;
            case DrivingCommands.Next:
                Time.TimeScale = 1f;
                LoadingPanel?.SetActive(true);
                Nextlogic();
                break;
            case DrivingCommands.FuelVideo:
                // Each video command leaves just its own flag true among the four, so a request
                // that never paid out cannot stay marked beside the new one.
                isFule = true; isSkip = false; isDouble = false; isHealth = false;
                DrivingAds.ShowRewardedVideo();
                break;
            case DrivingCommands.HealthVideo:
                isHealth = true; isFule = false; isSkip = false; isDouble = false;
                DrivingAds.ShowRewardedVideo();
                break;
            case DrivingCommands.SkipVideo:
                isSkip = true; isFule = false; isDouble = false; isHealth = false;
                DrivingAds.ShowRewardedVideo();
                break;
            case DrivingCommands.DoubleRewardVideo:
                isDouble = true; isFule = false; isSkip = false; isHealth = false;
                DrivingAds.ShowRewardedVideo();
                break;
            case DrivingCommands.FuelForCash:
                BuyRefill(ref isFuelimage, fuelps, Fuel_Image, fcash, fpercentage);
                break;
            case DrivingCommands.HealthForCash:
                BuyRefill(ref isHealthimage, Healthps, Health_Image, Hcash, Hpercentage);
                // BuyRefill returns no result, so the bar itself is the test for repairing the
                // bus.
                if (Health_Image is { FillAmount: >= 1f }) BusDamage.RepairPlayer();
                break;
            case DrivingCommands.FuelPanel:
                OpenBarPanel(Fuel_Panel, Health_Panel, fuelps, Fuel_Image, fuelpanel_image, fcash, fpercentage);
                break;
            case DrivingCommands.HealthPanel:
                OpenBarPanel(Health_Panel, Fuel_Panel, Healthps, Health_Image, healthpanel_image, Hcash, Hpercentage);
                break;
            case DrivingCommands.CloseFuel:
                CloseBarPanel(Fuel_Panel, Fuel_Image);
                break;
            case DrivingCommands.CloseHealth:
                CloseBarPanel(Health_Panel, Health_Image);
                break;
        }
    }

    public void Resumep2()
    {
        Gamepaly_panel?.SetActive(true);
        MapItems?.SetActive(true);
        Pause_panel?.SetActive(false);
    }

    /// <summary>
    /// While the tank is at 0.01 or less, LateUpdate asks for the fuel panel every frame, so the
    /// body has to bear being run again with the panel already open.
    /// </summary>
    private void OpenBarPanel(GameObject? panel, GameObject? other, GameObject[] groups, Image? bar, Image? panelBar, Text? cash, Text? percentage)
    {
        // the two panels exclude each other, and a finished level has nothing left to refill
        if (LevelEnded || (other != null && other.ActiveInHierarchy)) return;
        float fill = bar?.FillAmount ?? 0f;
        // Group 1 is for a full bar, group 0 holds the offers. Only exactly 1 counts as full,
        // which refills assign literally: at 0.994 the label reads 99% and the offers still show.
        bool full = fill == 1f;
        SetAt(groups, 1, full);
        SetAt(groups, 0, !full);
        if (panelBar != null) panelBar.FillAmount = fill;
        panel?.SetActive(true);
        Gamepaly_panel?.SetActive(false);
        MapItems?.SetActive(false);
        ShowInt(cash, SaveStore.GetInt(SaveKeys.totalcoins));
        if (percentage != null) percentage.Value = Percentage(fill);
        // the cash offer is only offered to a player who can pay it
        if (groups.Length > 0 && groups[0] != null)
        {
            // Inactive children are included because a full bar has just hidden this group. A
            // balance of exactly 5000 keeps the offer enabled.
            foreach (var offer in groups[0].GetComponentsInChildren<Button>(includeInactive: true))
                if (offer.Command is "cashtorefuel" or "cashtohealth") offer.Interactable = SaveStore.GetInt("totalcoins") >= RefillPrice;
        }
        // The brake goes on as the panel opens, and its release is timed from here, not from the
        // closing of the panel.
        if (playerscript != null) playerscript.isBreak = true;
        Invoke(nameof(releasebreak), 3f);
    }

    private static void BuyRefill(ref bool refillMarker, GameObject[] groups, Image? bar, Text? cash, Text? percentage)
    {
        // A refusal leaves the bar, marker and balance untouched; exactly 5000 is accepted and
        // leaves 0.
        if (SaveStore.GetInt(SaveKeys.totalcoins) < RefillPrice)
        {
            Toast.Show("You Need 5000 Cash!");
            return;
        }
        refillMarker = true;
        instance?.Stats.Refilled();
        // Both groups stay hidden while the panel's bar fills at 0.3 per second, and LateUpdate
        // shows group 1 at the end. From 0.4 that takes about 2 s.
        SetAt(groups, 0, false);
        SetAt(groups, 1, false);
        if (bar != null) bar.FillAmount = 1f;
        SaveStore.SetInt(SaveKeys.totalcoins, SaveStore.GetInt(SaveKeys.totalcoins) - RefillPrice);
        ShowInt(cash, SaveStore.GetInt(SaveKeys.totalcoins));
        instance?.updategpcash();
        if (percentage != null) percentage.Value = Percentage(bar?.FillAmount ?? 1f);
    }

    private void CloseBarPanel(GameObject? panel, Image? bar)
    {
        float f = bar?.FillAmount ?? 0f;
        // Time is restored before the failure check because LevelFailed sets it to 0; the other
        // way round, the level would run on behind the failed screen.
        Time.TimeScale = 1f;
        panel?.SetActive(false);
        // The 0.01 limit matches the one that opens the panels and the one in DrivingKeys.HasSome,
        // so all agree on what empty means. A missing bar image counts as empty.
        if (f <= 0.01f) LevelFailed(panel == Fuel_Panel ? OutOfFuelReason : WreckedReason);
        else
        {
            Gamepaly_panel?.SetActive(true);
            MapItems?.SetActive(true);
        }
    }

    public void checkHealthstatus()
    {
        // Fuel is polled every frame, but health is tested only when this is called. Without a
        // health image nothing opens.
        if (Health_Image != null && Health_Image.FillAmount <= 0.01f) Gameplay_Buttons(DrivingCommands.HealthPanel);
    }

    public void updategpcash() => ShowInt(cashtext, SaveStore.GetInt(SaveKeys.totalcoins));

    // ---- control scheme ----

    public void ControlCheck()
    {
        // With no known scheme saved, the mode and buttons stay as they are. Otherwise
        // Controlchanging does the display work and saves the same name again.
        switch (SaveStore.GetString(SaveKeys.Control))
        {
            case ControlSchemes.Steering:
                VehicleSettings.InputMode = VehicleInputMode.SteeringWheel;
                Controlchanging(1);
                break;
            case ControlSchemes.Arrow:
                VehicleSettings.InputMode = VehicleInputMode.TouchButtons;
                Controlchanging(0);
                break;
            case ControlSchemes.Tilt:
                VehicleSettings.InputMode = VehicleInputMode.Tilt;
                Controlchanging(2);
                break;
        }
    }

    /// <summary>
    /// Index order is shared by both arrays, Controlsbtn and Controlslbtn: 0 arrow, 1 steering, 2
    /// tilt. Reordering one means reordering all four.
    /// </summary>
    private static readonly string[] SchemeNames = { ControlSchemes.Arrow, ControlSchemes.Steering, ControlSchemes.Tilt };
    private static readonly VehicleInputMode[] SchemeModes = { VehicleInputMode.TouchButtons, VehicleInputMode.SteeringWheel, VehicleInputMode.Tilt };

    public void Controlchanging(int r)
    {
        // an out-of-range scheme from a damaged binding is ignored rather than indexing past the arrays
        if (r < 0 || r > 2) return;
        // The two button sets are opposites: for r = 1, Controlsbtn shows 0 and 2, while
        // Controlslbtn shows only 1.
        foreach (var b in Controlsbtn) b?.SetActive(true);
        SetAt(Controlsbtn, r, false);
        foreach (var m in Controlslbtn) m?.SetActive(false);
        SetAt(Controlslbtn, r, true);
        VehicleSettings.InputMode = SchemeModes[r];
        SaveStore.SetString(SaveKeys.Control, SchemeNames[r]);
    }

    // ---- engine, doors, horn, camera blink, settings ----

    public void KillEngine()
    {
        // Only the button's picture and the hand hint change here; the picture shows what the next
        // press does.
        if (killstartenginebtn != null) killstartenginebtn.Sprite = startsprite;
        Startbhand?.SetActive(true);
    }

    public void startengine()
    {
        if (killstartenginebtn != null) killstartenginebtn.Sprite = killsprite;
        Startbhand?.SetActive(false);
    }

    public void releasebreak() => playerscript?.ReleaseBrakes();

    public void OpendDoorBusPick()
    {
        var p = Player.instance;
        if (p != null)
        {
            p.OpenBusDoorPick();
            p.pcambackpick();
            p.turnoffpcamftn();
        }
        // The door closes by itself after 10 s, and the button is hidden so the same stop cannot
        // open it twice.
        Invoke(nameof(CloseDoor), 10f);
        OpendoorPick?.SetActive(false);
        GameSounds.DoorChime(Player.instance?.Transform.Position);
        DoorOpen?.Play();
    }

    public void OpendDoorBusDrop()
    {
        var p = Player.instance;
        if (p != null)
        {
            p.OpenBusDoordrop();
            p.pcambackdropftn();
            p.turnoffpcamftn();
        }
        Invoke(nameof(CloseDoor), 10f);
        OpendoorDrop?.SetActive(false);
        GameSounds.DoorChime(Player.instance?.Transform.Position);
        DoorOpen?.Play();
    }

    public void OpenDoor() => playerscript?.doorscript?.opendoor();

    public void CloseDoor()
    {
        playerscript?.doorscript?.CloseDoor();
        DoorClose?.Play();
    }

    public void PlayHorn()
    {
        // A BusHorn component on the sound's object takes precedence; the plain clip plays only
        // without one.
        if (HornSound?.GetComponent<BusHorn>() is { } horn) horn.Blast();
        else HornSound?.Play();
    }

    public void CameraBlinkOn()
    {
        if (blinkcameraobj != null)
        {
            // Switching off first makes the switch-on a real change even if the object was already
            // active.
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

    /// <summary>
    /// Start calls this after 1 s; until then the pause and resume commands act on whatever the
    /// field already holds, or skip it when null.
    /// </summary>
    public void audiosrces() => allaudiosources = GameObject.Find("All Audio Sources");

    public void staticAdss(string x) => DrivingAds.Promotion(x);

    // ---- grants of the rewarded offers ----

    public void GiveFuel()
    {
        // Same effect as a cash refill without the charge: the marker starts the panel's filling
        // animation while the dashboard bar is full at once.
        isFuelimage = true;
        Stats.Refilled();
        SetAt(fuelps, 0, false);
        SetAt(fuelps, 1, false);
        SetAt(fuelbt, 0, false);
        SetAt(fuelbt, 1, false);
        if (Fuel_Image != null) Fuel_Image.FillAmount = 1f;
        if (fpercentage != null) fpercentage.Value = "100%";
        AnalyticsEvents.FuelRewarded();
    }

    public void GiveHelath()
    {
        isHealthimage = true;
        Stats.Refilled();
        SetAt(Healthps, 0, false);
        SetAt(Healthps, 1, false);
        if (Health_Image != null) Health_Image.FillAmount = 1f;
        if (Hpercentage != null) Hpercentage.Value = "100%";
        BusDamage.RepairPlayer();
        AnalyticsEvents.HealthRewarded();
    }

    public void GiveskipLevelReward()
    {
        Time.TimeScale = 1f;
        SaveStore.SetInt(SaveKeys.nextToLevel, 1);
        Levelfail_panel?.SetActive(false);
        LoadingPanel?.SetActive(true);
        lvlcomplete = true;
        Gamepaly_panel?.SetActive(false);
        // The counter rises only in city and off-road modes and not on the last level: skipping
        // level 3 turns a stored 2 into 3, but a stored 5 stays.
        RaiseUnlockCounter(Mode);
        AnalyticsEvents.LevelSkipRewarded();
        SceneManager.LoadScene(MainmenuScene.ReturnName);
    }

    public void GiveDoubleCashReward()
    {
        // calculatedReward comes from LevelCompleteReward, so this has to follow a completion.
        // With 1000, the label, the coins entry and the amount given to Cash.Add are all 2000.
        ShowInt(levelcompleterewardtext, 2 * calculatedReward);
        SaveStore.SetInt(SaveKeys.coins, 2 * calculatedReward);
        Cash.Add(SaveStore.GetInt(SaveKeys.coins));
        updategpcash();
        foreach (var o in completethingstohide) o?.SetActive(false);
        AnalyticsEvents.DoubleCashRewarded();
    }
}
