namespace BusGame.Engine;

/// <summary>How the on-screen controls steer: pedals and arrows, a wheel dragged with the mouse, or tilt.</summary>
public enum VehicleInputMode { TouchButtons, SteeringWheel, Tilt }

/// <summary>Settings of the vehicle kit that every car reads.</summary>
public static class VehicleSettings
{
    /// <summary>On: the gearbox shifts itself and the brake reverses once stopped. Off: drive or reverse is selected.</summary>
    public static bool AutomaticGear = true;

    public static VehicleInputMode InputMode = VehicleInputMode.TouchButtons;

    /// <summary>Multiplies the steering input of the player (0.2 to 3).</summary>
    public static float SteeringSensitivity = 1f;

    [ResetStatics]
    internal static void ResetStatics()
    {
        AutomaticGear = true;
        InputMode = VehicleInputMode.TouchButtons;
        SteeringSensitivity = 1f;
    }
}

/// <summary>What a car reads every physics step; written by the player's input, a computer driver or an autopilot.</summary>
public sealed class VehicleControls
{
    private float throttle;
    private float brake;
    private float steer;

    /// <summary>0..1.</summary>
    public float Throttle { get => throttle; set => throttle = Clamp01(value); }

    /// <summary>0..1; with the automatic gearbox, held at a stand it drives backwards.</summary>
    public float Brake { get => brake; set => brake = Clamp01(value); }

    /// <summary>-1 (full left) .. 1 (full right).</summary>
    public float Steer { get => steer; set => steer = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f; }

    public bool Handbrake { get; set; }

    public bool Any => throttle > 0f || brake > 0f || steer != 0f || Handbrake;

    public void Clear()
    {
        throttle = 0f;
        brake = 0f;
        steer = 0f;
        Handbrake = false;
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
