using BusGame.Engine;

namespace BusGame;

/// <summary>
/// The race's keys beside the pedals and steering the vehicle kit reads: horn, driver view, pause and
/// confirm. The bus answers the driving controls only while the driving screen is up; Esc pauses and
/// resumes a race and never ends one.
/// </summary>
public sealed class RacingKeys : Behaviour
{
    public Button? Horn;
    public Button? View;
    public CarController? Car;

    /// <summary>The buttons Enter presses, the first visible one wins.</summary>
    public string[] EnterOrder = { "InstructionOK", "Next", "FailRestart" };

    protected override void Update()
    {
        var rm = RacingManager.instance;
        bool driving = rm?.Gamepaly_panel is { ActiveInHierarchy: true };
        if (Car != null) Car.CanControl = driving;
        var input = Game.Current.Input;
        // the buttons may be folded away for the key hints: their keys still work while racing
        if (driving && InputBindings.WentDown(input, DriveAction.Horn)) Horn?.Activate();
        if (driving && InputBindings.WentDown(input, DriveAction.View)) View?.Activate();
        if (ScreenKeys.PauseWentDown(input)) Back();
        if (InputBindings.WentDown(input, DriveAction.Confirm)) ScreenKeys.PressFirst(EnterOrder);
    }

    /// <summary>Esc: pause while racing, resume while paused; anything else (the countdown, the finish, the results) ignores it.</summary>
    public static void Back()
    {
        var rm = RacingManager.instance;
        if (rm == null) return;
        if (rm.Pause_panel is { ActiveSelf: true }) rm.Gameplay_Buttons("resume");
        else if (rm.Gamepaly_panel is { ActiveInHierarchy: true }) rm.Gameplay_Buttons("pause");
    }
}
