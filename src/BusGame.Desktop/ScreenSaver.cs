using System.Diagnostics;
using BusGame.Engine;
using Raylib_cs;

namespace BusGame.Desktop;

/// <summary>Best effort at keeping the display awake while the game asks for it (X11 through xdg-screensaver).</summary>
internal sealed class ScreenSaver
{
    private bool suspended;
    private bool unavailable;

    public void Apply(bool keepOn)
    {
        if (keepOn == suspended || unavailable || !OperatingSystem.IsLinux()) return;
        ulong window;
        unsafe
        {
            window = (ulong)Raylib.GetWindowHandle();
        }
        if (window == 0) return;
        var psi = new ProcessStartInfo("xdg-screensaver") { UseShellExecute = false, CreateNoWindow = true, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(keepOn ? "suspend" : "resume");
        psi.ArgumentList.Add("0x" + window.ToString("x", System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            using var p = Process.Start(psi);
            suspended = keepOn;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            unavailable = true;
            Log.Info($"screen saver control unavailable ({e.Message}); the display may blank during long drives");
        }
    }
}
