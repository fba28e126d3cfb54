using BusGame.Engine;

namespace BusGame;

/// <summary>
/// The in-level control-scheme buttons and their marks: the saved SaveKeys.Control selects the vehicle kit's
/// input mode, and choosing a scheme hides its button, shows its mark and saves it.
/// </summary>
internal static class ControlSchemeButtons
{
    private static readonly string[] Names = { ControlSchemes.Arrow, ControlSchemes.Steering, ControlSchemes.Tilt };
    private static readonly VehicleInputMode[] Modes = { VehicleInputMode.TouchButtons, VehicleInputMode.SteeringWheel, VehicleInputMode.Tilt };

    public static void Check(GameObject[] buttons, GameObject[] marks)
    {
        int r = Array.IndexOf(Names, SaveStore.GetString(SaveKeys.Control));
        if (r < 0) return;
        VehicleSettings.InputMode = Modes[r];
        Change(r, buttons, marks);
    }

    public static void Change(int r, GameObject[] buttons, GameObject[] marks)
    {
        // an out-of-range scheme from a damaged binding is ignored rather than indexing past the arrays
        if (r < 0 || r > 2) return;
        foreach (var b in buttons) b?.SetActive(true);
        if (r < buttons.Length) buttons[r]?.SetActive(false);
        foreach (var m in marks) m?.SetActive(false);
        if (r < marks.Length) marks[r]?.SetActive(true);
        VehicleSettings.InputMode = Modes[r];
        SaveStore.SetString(SaveKeys.Control, Names[r]);
    }
}
