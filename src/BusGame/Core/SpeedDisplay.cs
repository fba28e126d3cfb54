namespace BusGame;

/// <summary>
/// How a speed is shown to the player: km/h, or mph when the player asks for it. Only the display converts;
/// every rule of the game (fuel use, limiters, effects) keeps working in the vehicle kit's km/h.
/// </summary>
public static class SpeedDisplay
{
    public const float MphPerKmh = 0.621371f;

    public static bool InMph => DesktopSettings.Current.SpeedInMph;

    public static string Unit => InMph ? "mph" : "km/h";

    /// <summary>The whole number the speedometer shows for a speed in km/h.</summary>
    public static int Shown(float kmh)
    {
        if (!float.IsFinite(kmh)) return 0;
        return (int)(InMph ? kmh * MphPerKmh : kmh);
    }
}

/// <summary>Keeps a speedometer's unit label in step with the setting.</summary>
public sealed class SpeedUnitLabel : Engine.Behaviour
{
    public Engine.Text? Label;

    protected override void LateUpdate()
    {
        if (Label != null && Label.Value != SpeedDisplay.Unit) Label.Value = SpeedDisplay.Unit;
    }

    /// <summary>Makes <paramref name="label"/> follow the unit setting.</summary>
    public static Engine.Text Follow(Engine.Text label)
    {
        label.GameObject.AddComponent<SpeedUnitLabel>().Label = label;
        return label;
    }
}
