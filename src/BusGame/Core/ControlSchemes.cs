namespace BusGame;

/// <summary>The control schemes, spelled as the saved "Control" holds them.</summary>
public static class ControlSchemes
{
    /// <summary>Touch buttons: pedals and steering arrows.</summary>
    public const string Arrow = "arrow";

    /// <summary>The on-screen steering wheel.</summary>
    public const string Steering = "steering";

    /// <summary>Steering by the mouse's position (the phone's tilt).</summary>
    public const string Tilt = "tilt";
}
