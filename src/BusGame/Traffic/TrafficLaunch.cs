namespace BusGame.Traffic;

/// <summary>Puts the --traffic choice in force for this run, over the settings screen's (which stays saved as it was).</summary>
public static class TrafficLaunch
{
    [LaunchHook]
    internal static void Apply(LaunchOptions o) => TrafficBuilder.DensityOverride = o.Traffic;
}
