using BusGame.Engine;

namespace BusGame;

/// <summary>
/// At launch, before the first scene: the ad controller (so the first videos are loading long
/// before the first offer) and the analytics start-up check, both kept for the whole run.
/// </summary>
public static class AdsLaunchHook
{
    [LaunchHook]
    internal static void Apply(LaunchOptions _)
    {
        if (Game.CurrentOrNull == null) return;
        AdController.EnsureExists();
        var check = new GameObject("AnalyticsBootstrap");
        check.AddComponent<AnalyticsBootstrap>();
        GameObject.DontDestroyOnLoad(check);
    }
}
