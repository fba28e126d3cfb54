using BusGame.Engine;

namespace BusGame;

/// <summary>Puts the saved desktop settings in force when the game starts.</summary>
public static class DesktopSettingsLaunch
{
    /// <summary>
    /// Loads settings.json of the data folder (bindings and steering sensitivity take effect at
    /// once) and hands the saved window mode to the window host. Options given on the command line
    /// win, and screenshots and benchmarks keep the standard window.
    /// </summary>
    [LaunchHook]
    public static void Apply(LaunchOptions o)
    {
        var s = DesktopSettings.Load(Game.CurrentOrNull?.Options.DataDirectory ?? o.DataDirectory);
        if (Game.CurrentOrNull?.Platform is { } platform) s.ApplyQuality(platform.Quality, o);
        if (o.ScreenshotFile != null || o.BenchmarkSeconds != null || o.Headless) return;
        if (s.Fullscreen) o.Fullscreen = true;
        if (!s.Vsync) o.NoVsync = true;
        if (o.MaxFps == null && s.FrameRateCap > 0) o.MaxFps = s.FrameRateCap;
        if (o.Width == 1280 && o.Height == 720)
        {
            o.Width = s.Width;
            o.Height = s.Height;
        }
    }
}
