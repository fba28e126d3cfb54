using BusGame.Engine;

namespace BusGame;

/// <summary>When the driving screen shows its on-screen controls (pedals, arrows, wheel, round buttons).</summary>
public enum OnScreenControlsMode
{
    /// <summary>Shown while the mouse is the device in use, small key hints while the keyboard or a gamepad drives.</summary>
    Auto,
    Always,
    Never,
}

public static class OnScreenControls
{
    /// <summary>The saved names of the modes in settings.json.</summary>
    public static string Name(OnScreenControlsMode mode) => mode switch
    {
        OnScreenControlsMode.Always => "always",
        OnScreenControlsMode.Never => "never",
        _ => "auto",
    };

    /// <summary>The mode a saved name means; anything unknown is auto.</summary>
    public static OnScreenControlsMode Parse(string? name) => name?.Trim().ToLowerInvariant() switch
    {
        "always" => OnScreenControlsMode.Always,
        "never" => OnScreenControlsMode.Never,
        _ => OnScreenControlsMode.Auto,
    };

    /// <summary>
    /// Whether the full controls are on screen. Steering from the pointer's position (the tilt scheme) is the
    /// mouse at work even while no button is clicked.
    /// </summary>
    public static bool Shown(OnScreenControlsMode mode, InputDevice lastUsed, VehicleInputMode scheme) => mode switch
    {
        OnScreenControlsMode.Always => true,
        OnScreenControlsMode.Never => false,
        _ => lastUsed == InputDevice.Mouse || scheme == VehicleInputMode.Tilt,
    };

    /// <summary>The rule for the running game, with the settings in force.</summary>
    public static bool ShownNow() => Shown(DesktopSettings.Current.ControlsMode, Game.Current.Input.LastDevice, VehicleSettings.InputMode);
}
