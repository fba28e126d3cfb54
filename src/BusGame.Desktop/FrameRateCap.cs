namespace BusGame.Desktop;

/// <summary>What the window shows, as far as how often it needs drawing goes.</summary>
public enum FrameActivity
{
    /// <summary>Driving, or anything else that moves with the game.</summary>
    Playing,

    /// <summary>A menu, or a pause or other panel with the game standing still behind it.</summary>
    Calm,

    /// <summary>The window is not the focused one.</summary>
    Background,

    /// <summary>Minimised or hidden.</summary>
    Hidden,
}

/// <summary>
/// Chooses how many frames a second the window may draw. vsync alone is not trusted to pace the
/// frames: under a virtual screen, on drivers that ignore it, or switched off, an idle screen would
/// otherwise draw as fast as the cores allow. So the frames are capped at the display's refresh
/// rate (144 when unknown) while vsync is asked for, where a working vsync makes the cap wait for
/// nothing, and at the configured rate when vsync is off. Calm screens and background windows draw
/// less often; a benchmark runs uncapped.
/// </summary>
public static class FrameRateCap
{
    /// <summary>The cap when the display does not say its refresh rate.</summary>
    public const int UnknownRefreshRate = 144;
    public const int CalmRate = 30;
    public const int BackgroundRate = 20;
    public const int HiddenRate = 10;

    /// <summary>Frames a second at most; 0 for no cap.</summary>
    /// <param name="configured">the rate asked for when vsync is off; 0 for the display's rate</param>
    /// <param name="refreshRate">the display's refresh rate, 0 when unknown</param>
    public static int Choose(bool benchmark, bool vsync, int refreshRate, int configured, FrameActivity activity)
    {
        if (benchmark) return 0;
        int display = refreshRate > 0 ? refreshRate : UnknownRefreshRate;
        int wanted = configured > 0 ? configured : display;
        // with vsync asked for, the display's pace is the most there is to draw, even where vsync does not wait
        int full = vsync ? Math.Min(wanted, display) : wanted;
        int slower = activity switch
        {
            FrameActivity.Calm => CalmRate,
            FrameActivity.Background => BackgroundRate,
            FrameActivity.Hidden => HiddenRate,
            _ => int.MaxValue,
        };
        return Math.Min(full, slower);
    }
}
