namespace BusGame.Traffic;

/// <summary>
/// Puts the --traffic and --time choices in force for this run, over the settings screen's density (which
/// stays saved as it was) and the levels' own times of day.
/// </summary>
public static class TrafficLaunch
{
    [LaunchHook]
    internal static void Apply(LaunchOptions o)
    {
        TrafficBuilder.DensityOverride = o.Traffic;
        Content.City.CityAtmosphere.TimeOverride = o.TimeOfDay;
    }
}
