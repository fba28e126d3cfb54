using System.Runtime.InteropServices;

namespace BusGame.Desktop;

/// <summary>Windows: tells the system that the display is in use, for as long as the game's main thread says so.</summary>
internal sealed partial class WindowsScreenKeeper : IScreenKeeper
{
    private const uint EsContinuous = 0x80000000;
    private const uint EsSystemRequired = 0x00000001;
    private const uint EsDisplayRequired = 0x00000002;

    public string Name => "SetThreadExecutionState";

    // the state belongs to the calling thread: the window host calls from its one loop thread
    public bool Hold() => OperatingSystem.IsWindows() && SetThreadExecutionState(EsContinuous | EsDisplayRequired | EsSystemRequired) != 0;

    public void Release()
    {
        if (OperatingSystem.IsWindows()) SetThreadExecutionState(EsContinuous);
    }

    [LibraryImport("kernel32.dll")]
    private static partial uint SetThreadExecutionState(uint flags);
}
