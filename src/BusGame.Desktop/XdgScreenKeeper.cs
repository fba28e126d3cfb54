/*
 * Starts the xdg-screensaver tool with a verb and the window's id; Hold and Release differ only in
 * the verb they pass to Run.
 */
using System.Diagnostics;
using BusGame.Engine;
using Raylib_cs;

namespace BusGame.Desktop;

/// <summary>Linux (X11): xdg-screensaver suspends the screen saver for the game's window until resumed.</summary>
internal sealed class XdgScreenKeeper : IScreenKeeper
{
    public string Name => "xdg-screensaver";

    public bool Hold() => Run("suspend");

    public void Release() => Run("resume");

    /// <summary>
    /// True means the process started; its exit code is not read.
    /// </summary>
    private static bool Run(string verb)
    {
        ulong window;
        unsafe
        {
            window = (ulong)Raylib.GetWindowHandle();
        }
        if (window == 0) return false;
        var psi = new ProcessStartInfo("xdg-screensaver") { UseShellExecute = false, CreateNoWindow = true, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(verb);
        // The id is passed in hexadecimal, so 62914561 becomes 0x3c00001.
        psi.ArgumentList.Add("0x" + window.ToString("x", System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // A missing tool ends here, and the false result makes ScreenSaver stop asking.
            Log.Info($"xdg-screensaver could not be started: {e.Message}");
            return false;
        }
    }
}
