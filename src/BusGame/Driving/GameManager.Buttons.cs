using BusGame.Engine;

namespace BusGame;

/// <summary>The driving screen's commands, the fuel and health panels, the controls and the reward grants.</summary>
public sealed partial class GameManager
{
    public const int RefillPrice = 5000;

    public void Gameplay_Buttons(string s)
    {
        switch (s)
        {
            case "pause":
                allaudiosources?.SetActive(false);
                Gamepaly_panel?.SetActive(false);
                MapItems?.SetActive(false);
                Pause_panel?.SetActive(true);
                Time.TimeScale = 0f;
                break;
            case "resume":
                allaudiosources?.SetActive(true);
                Time.TimeScale = 1f;
                Invoke(nameof(Resumep2), 0.2f);
                break;
            case "restart":
                allaudiosources?.SetActive(true);
                Time.TimeScale = 1f;
                SceneManager.LoadScene(GameObject.Scene?.Name ?? "Gameplay");
                break;
            case "home":
                allaudiosources?.SetActive(true);
                Time.TimeScale = 1f;
                ishome = true;
                SceneManager.LoadScene("MainMenu");
                break;
            case "next":
                Time.TimeScale = 1f;
                LoadingPanel?.SetActive(true);
                Nextlogic();
                break;
            case "wvtogetfuel":
                isFule = true; isSkip = false; isDouble = false; isHealth = false;
                DrivingAds.ShowRewardedVideo();
                break;
            case "wvtogethealth":
                isHealth = true; isFule = false; isSkip = false; isDouble = false;
                DrivingAds.ShowRewardedVideo();
                break;
            case "wvskiplevel":
                isSkip = true; isFule = false; isDouble = false; isHealth = false;
                DrivingAds.ShowRewardedVideo();
                break;
            case "wvdblereward":
                isDouble = true; isFule = false; isSkip = false; isHealth = false;
                DrivingAds.ShowRewardedVideo();
                break;
            case "cashtorefuel":
                BuyRefill(ref isFuelimage, fuelps, Fuel_Image, fcash, fpercentage);
                break;
            case "cashtohealth":
                BuyRefill(ref isHealthimage, Healthps, Health_Image, Hcash, Hpercentage);
                break;
            case "fuelbtn":
                OpenBarPanel(Fuel_Panel, Health_Panel, fuelps, Fuel_Image, fuelpanel_image, fcash, fpercentage);
                break;
            case "Healthbtn":
                OpenBarPanel(Health_Panel, Fuel_Panel, Healthps, Health_Image, healthpanel_image, Hcash, Hpercentage);
                break;
            case "closeFuel":
                CloseBarPanel(Fuel_Panel, Fuel_Image);
                break;
            case "CloseHealth":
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

    private void OpenBarPanel(GameObject? panel, GameObject? other, GameObject[] groups, Image? bar, Image? panelBar, Text? cash, Text? percentage)
    {
        // the two panels exclude each other
        if (other != null && other.ActiveInHierarchy) return;
        float fill = bar?.FillAmount ?? 0f;
        bool full = fill == 1f;
        SetAt(groups, 1, full);
        SetAt(groups, 0, !full);
        if (panelBar != null) panelBar.FillAmount = fill;
        panel?.SetActive(true);
        Gamepaly_panel?.SetActive(false);
        MapItems?.SetActive(false);
        ShowInt(cash, SaveStore.GetInt("totalcoins"));
        if (percentage != null) percentage.Value = Percentage(fill);
        if (playerscript != null) playerscript.isBreak = true;
        Invoke(nameof(releasebreak), 3f);
    }

    private static void BuyRefill(ref bool refillMarker, GameObject[] groups, Image? bar, Text? cash, Text? percentage)
    {
        if (SaveStore.GetInt("totalcoins") < RefillPrice)
        {
            Toast.Show("You Need 5000 Cash!");
            return;
        }
        refillMarker = true;
        SetAt(groups, 0, false);
        SetAt(groups, 1, false);
        if (bar != null) bar.FillAmount = 1f;
        SaveStore.SetInt("totalcoins", SaveStore.GetInt("totalcoins") - RefillPrice);
        ShowInt(cash, SaveStore.GetInt("totalcoins"));
        instance?.updategpcash();
        if (percentage != null) percentage.Value = Percentage(bar?.FillAmount ?? 1f);
    }

    private void CloseBarPanel(GameObject? panel, Image? bar)
    {
        float f = bar?.FillAmount ?? 0f;
        Time.TimeScale = 1f;
        panel?.SetActive(false);
        if (f <= 0.01f) LevelFailedFun();
        else
        {
            Gamepaly_panel?.SetActive(true);
            MapItems?.SetActive(true);
        }
    }

    public void checkHealthstatus()
    {
        if (Health_Image != null && Health_Image.FillAmount <= 0.01f) Gameplay_Buttons("Healthbtn");
    }

    public void updategpcash() => ShowInt(cashtext, SaveStore.GetInt("totalcoins"));

    // ---- control scheme ----

    public void ControlCheck()
    {
        switch (SaveStore.GetString("Control"))
        {
            case "steering":
                VehicleSettings.InputMode = VehicleInputMode.SteeringWheel;
                Controlchanging(1);
                break;
            case "arrow":
                VehicleSettings.InputMode = VehicleInputMode.TouchButtons;
                Controlchanging(0);
                break;
            case "tilt":
                VehicleSettings.InputMode = VehicleInputMode.Tilt;
                Controlchanging(2);
                break;
        }
    }

    private static readonly string[] SchemeNames = { "arrow", "steering", "tilt" };
    private static readonly VehicleInputMode[] SchemeModes = { VehicleInputMode.TouchButtons, VehicleInputMode.SteeringWheel, VehicleInputMode.Tilt };

    public void Controlchanging(int r)
    {
        // an out-of-range scheme from a damaged binding is ignored rather than indexing past the arrays
        if (r < 0 || r > 2) return;
        foreach (var b in Controlsbtn) b?.SetActive(true);
        SetAt(Controlsbtn, r, false);
        foreach (var m in Controlslbtn) m?.SetActive(false);
        SetAt(Controlslbtn, r, true);
        VehicleSettings.InputMode = SchemeModes[r];
        SaveStore.SetString("Control", SchemeNames[r]);
    }

    // ---- engine, doors, horn, camera blink, settings ----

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
        if (HornSound?.GetComponent<BusHorn>() is { } horn) horn.Blast();
        else HornSound?.Play();
    }

    public void CameraBlinkOn()
    {
        if (blinkcameraobj != null)
        {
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

    public void audiosrces() => allaudiosources = GameObject.Find("All Audio Sources");

    public void staticAdss(string x) => DrivingAds.Promotion(x);

    // ---- grants of the rewarded offers ----

    public void GiveFuel()
    {
        isFuelimage = true;
        SetAt(fuelps, 0, false);
        SetAt(fuelps, 1, false);
        SetAt(fuelbt, 0, false);
        SetAt(fuelbt, 1, false);
        if (Fuel_Image != null) Fuel_Image.FillAmount = 1f;
        if (fpercentage != null) fpercentage.Value = "100%";
        DrivingEvents.Primary("vwforfuel");
    }

    public void GiveHelath()
    {
        isHealthimage = true;
        SetAt(Healthps, 0, false);
        SetAt(Healthps, 1, false);
        if (Health_Image != null) Health_Image.FillAmount = 1f;
        if (Hpercentage != null) Hpercentage.Value = "100%";
        DrivingEvents.Primary("vwforhealth");
    }

    public void GiveskipLevelReward()
    {
        Time.TimeScale = 1f;
        SaveStore.SetInt("nextToLevel", 1);
        Levelfail_panel?.SetActive(false);
        LoadingPanel?.SetActive(true);
        lvlcomplete = true;
        Gamepaly_panel?.SetActive(false);
        RaiseUnlockCounter(Mode);
        DrivingEvents.Primary("vwforskiplevelgp");
        SceneManager.LoadScene("MainMenu");
    }

    public void GiveDoubleCashReward()
    {
        ShowInt(levelcompleterewardtext, 2 * calculatedReward);
        SaveStore.SetInt("coins", 2 * calculatedReward);
        SaveStore.SetInt("totalcoins", SaveStore.GetInt("totalcoins") + SaveStore.GetInt("coins"));
        updategpcash();
        foreach (var o in completethingstohide) o?.SetActive(false);
        DrivingEvents.Primary("vwfordoublecash");
    }
}
