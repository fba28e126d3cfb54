using BusGame.Engine;

namespace BusGame.Desktop;

/// <summary>One system's way of keeping the display awake.</summary>
internal interface IScreenKeeper
{
    /// <summary>What it uses, for the log.</summary>
    string Name { get; }

    /// <summary>Asks the system not to blank the display; false when it cannot.</summary>
    bool Hold();

    /// <summary>Lets the display blank again.</summary>
    void Release();
}

/// <summary>
/// Best effort at keeping the display awake while the game asks for it: xdg-screensaver on Linux,
/// SetThreadExecutionState on Windows, caffeinate on macOS. The host calls <see cref="Apply"/> every
/// frame; the system is only asked when the wish changes, and a way that failed once is not tried again.
/// </summary>
internal sealed class ScreenSaver
{
    private readonly IScreenKeeper? keeper;
    private bool held;
    private bool unavailable;

    public ScreenSaver()
        : this(OperatingSystem.IsWindows() ? new WindowsScreenKeeper()
            : OperatingSystem.IsMacOS() ? new MacScreenKeeper()
            : OperatingSystem.IsLinux() ? new XdgScreenKeeper()
            : null)
    {
    }

    internal ScreenSaver(IScreenKeeper? keeper) => this.keeper = keeper;

    public void Apply(bool keepOn)
    {
        if (keeper == null || unavailable || keepOn == held) return;
        if (!keepOn)
        {
            keeper.Release();
            held = false;
            return;
        }
        if (keeper.Hold())
        {
            held = true;
            Log.Info($"screen kept awake while driving ({keeper.Name})");
            return;
        }
        unavailable = true;
        Log.Info($"screen saver control unavailable ({keeper.Name}); the display may blank during long drives");
    }
}
