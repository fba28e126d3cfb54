using BusGame.Engine;

namespace BusGame;

/// <summary>
/// The parking screen's keys beside the pedals and steering (which the vehicle kit reads): gear, top
/// view, driver view, pause and confirm, through the rebindable bindings. The driving keys act only
/// while the driving panel is the screen's state: under a panel the bus takes no input at all. Esc
/// itself reaches the scene's back command, which never fails a level.
/// </summary>
public sealed class ParkingKeys : Behaviour
{
    public CarController? Car;
    public GearSelector? Gear;
    public Button? TopView;
    public Button? View;

    // the buttons Enter presses, first visible one wins
    public string[] EnterOrder = { "InstructionOK", "Next", "FailRestart" };

    private static bool Driving => GameManagerpk.instance?.Gamepaly_panel is { ActiveInHierarchy: true };

    protected override void FixedUpdate()
    {
        // before every physics step: pedals and steering reach the bus only in the driving state
        if (Car != null) Car.CanControl = Driving;
    }

    protected override void Update()
    {
        var input = Game.Current.Input;
        if (Driving)
        {
            if (InputBindings.WentDown(input, DriveAction.Gear)) Gear?.Toggle();
            // the buttons may be folded away for the key hints: their keys still work while driving
            if (InputBindings.WentDown(input, DriveAction.TopView)) TopView?.Activate();
            if (InputBindings.WentDown(input, DriveAction.View)) View?.Activate();
        }
        // Esc and the gamepad's B already reach the scene's back command
        if (ScreenKeys.PauseWentDown(input)) Back();
        if (InputBindings.WentDown(input, DriveAction.Confirm)) ScreenKeys.PressFirst(EnterOrder);
    }

    /// <summary>Esc: pause while driving, resume while paused, close the in-level settings; on the end panels it does nothing.</summary>
    public static void Back()
    {
        var gm = GameManagerpk.instance;
        if (gm == null) return;
        if (gm.Pause_panel is { ActiveSelf: true }) gm.Gameplay_Buttons("resume");
        else if (gm.minisettingpanel is { ActiveSelf: true }) gm.OnOffMiniSetting();
        else if (gm.Instaruction_Panel is { ActiveSelf: true }) gm.InstrucionOK();
        else if (gm.Gamepaly_panel is { ActiveInHierarchy: true }) gm.Gameplay_Buttons("pause");
    }
}
