using BusGame.Engine;

namespace BusGame;

/// <summary>The key handling every level screen shares: Enter's order of buttons, the pause key, a key's button.</summary>
public static class ScreenKeys
{
    /// <summary>Presses the first interactable button of <paramref name="names"/> (Enter's order on a screen).</summary>
    public static void PressFirst(IReadOnlyList<string> names)
    {
        var ui = Game.Current.Ui;
        foreach (var name in names)
        {
            var b = ui.FindButton(name);
            if (b != null && b.Interactable)
            {
                b.Press();
                return;
            }
        }
    }

    /// <summary>The pause binding went down on a key other than Esc or the gamepad's B, which already reach the scene's back command.</summary>
    public static bool PauseWentDown(InputState input)
        => InputBindings.WentDown(input, DriveAction.Pause) && !input.GetKeyDown(Key.Escape) && !input.GetButtonDown(GamepadButton.B);

    public static void PressIfVisible(Button? b)
    {
        if (b != null && b.Visible) b.Press();
    }
}
