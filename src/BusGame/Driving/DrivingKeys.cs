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
        "TourNext", "InstructionOK", "OpendoorPick", "OpendoorDrop", "Next", "FailRestart", "CloseFuel", "CloseHealth",
    };

    protected override void Update()
    {
        var input = Game.Current.Input;
        if (InputBindings.WentDown(input, DriveAction.Horn)) PressIfVisible(Horn);
        if (InputBindings.WentDown(input, DriveAction.View)) PressIfVisible(View);
        // Esc and the gamepad's B already reach the scene's back command
        if (InputBindings.WentDown(input, DriveAction.Pause) && !input.GetKeyDown(Key.Escape) && !input.GetButtonDown(GamepadButton.B)) Back();
        if (InputBindings.WentDown(input, DriveAction.Confirm))
        {
            var ui = Game.Current.Ui;
            foreach (var name in EnterOrder)
            {
                var b = ui.FindButton(name);
                if (b != null && b.Interactable)
                {
                    b.Press();
                    break;
                }
            }
        }
    }

    private static void PressIfVisible(Button? b)
    {
        if (b != null && b.Visible) b.Press();
    }

    /// <summary>Esc: pause while driving, resume while paused, close an open fuel or health panel.</summary>
    public static void Back()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        if (gm.Pause_panel is { ActiveSelf: true }) gm.Gameplay_Buttons("resume");
        else if (gm.Fuel_Panel is { ActiveSelf: true }) gm.Gameplay_Buttons("closeFuel");
        else if (gm.Health_Panel is { ActiveSelf: true }) gm.Gameplay_Buttons("CloseHealth");
        else if (gm.Gamepaly_panel is { ActiveInHierarchy: true }) gm.Gameplay_Buttons("pause");
    }
}
