using BusGame.Engine;

namespace BusGame;

/// <summary>
/// The driving screen's keys beside the pedals, steering and engine (which the vehicle kit reads):
/// horn, driver view, pause and confirm, through the rebindable bindings (H, C, Esc, Enter by
/// default). Esc itself reaches the scene's back command.
/// </summary>
public sealed class DrivingKeys : Behaviour
{
    public Button? Horn;
    public Button? View;

    // the buttons Enter presses, first visible one wins (tour, instructions, doors, panels)
    public string[] EnterOrder =
    {
        // never a panel's close: with an empty bar that fails the level, which needs a deliberate press
        "TourNext", "InstructionOK", "OpendoorPick", "OpendoorDrop", "Next", "FailRestart",
    };

    protected override void Update()
    {
        var input = Game.Current.Input;
        if (input.GetKeyDown(DrivingHud.FuelKey)) ScreenKeys.PressIfVisible(Game.Current.Ui.FindButton("FuelBarButton"));
        if (input.GetKeyDown(DrivingHud.RepairKey)) ScreenKeys.PressIfVisible(Game.Current.Ui.FindButton("HealthBarButton"));
        // the horn and view buttons may be folded away for the key hints: their keys still work while driving
        if (InputBindings.WentDown(input, DriveAction.Horn)) PressWhileDriving(Horn);
        if (InputBindings.WentDown(input, DriveAction.View)) PressWhileDriving(View);
        // Esc and the gamepad's B already reach the scene's back command
        if (ScreenKeys.PauseWentDown(input)) Back();
        if (InputBindings.WentDown(input, DriveAction.Confirm)) ScreenKeys.PressFirst(EnterOrder);
    }

    private static void PressWhileDriving(Button? b)
    {
        if (b != null && (GameManager.instance?.Gamepaly_panel?.ActiveInHierarchy ?? false)) b.Activate();
    }

    private static bool HasSome(Image? bar) => bar != null && bar.FillAmount > 0.01f;

    /// <summary>
    /// Esc: pause while driving, resume while paused, close an open fuel or health panel that still has some in
    /// its bar. With the bar empty, closing fails the level: the back key never does that, only the panel's own
    /// close button pressed on purpose.
    /// </summary>
    public static void Back()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        // the guided tour covers the screen: pausing under it would hide the pause panel's buttons
        var tour = GameObject.FindObjectOfType<howtoplay>();
        if (tour is { Running: true }) return;
        // the controls choice is a small panel over whatever else shows: the back key closes it first
        if (gm.minisettingpanel is { ActiveSelf: true }) gm.OnOffMiniSetting();
        else if (gm.Pause_panel is { ActiveSelf: true }) gm.Gameplay_Buttons(DrivingCommands.Resume);
        else if (gm.Fuel_Panel is { ActiveSelf: true }) { if (HasSome(gm.Fuel_Image)) gm.Gameplay_Buttons(DrivingCommands.CloseFuel); }
        else if (gm.Health_Panel is { ActiveSelf: true }) { if (HasSome(gm.Health_Image)) gm.Gameplay_Buttons(DrivingCommands.CloseHealth); }
        else if (gm.Gamepaly_panel is { ActiveInHierarchy: true }) gm.Gameplay_Buttons(DrivingCommands.Pause);
    }
}
