namespace BusGame;

/// <summary>An offroad level played headless by the autopilot runs to its outcome, however long the route.</summary>
internal static class OffroadLaunch
{
    /// <summary>Game time a headless autoplay of an offroad level may take when no --seconds is given.</summary>
    public const float AutoplaySeconds = 3600f;

    [LaunchHook]
    internal static void Apply(LaunchOptions o)
    {
        // the longest routes take more than the default headless run: the level's end, not the clock, stops it
        if (o.Scene == OffroadScene.Name && o.Autoplay && o.Headless && o.Seconds == null) o.Seconds = AutoplaySeconds;
    }
}
