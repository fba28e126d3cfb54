using System.Diagnostics;
using BusGame.Engine;

namespace BusGame.Desktop;

/// <summary>macOS: a caffeinate process holds the display awake until it is stopped, and ends with the game in any case.</summary>
internal sealed class MacScreenKeeper : IScreenKeeper
{
    private Process? caffeinate;

    public string Name => "caffeinate";

    public bool Hold()
    {
        var psi = new ProcessStartInfo("/usr/bin/caffeinate") { UseShellExecute = false, CreateNoWindow = true };
        // -d keeps the display on, -i the machine; -w ends it when the game's process ends, even after a crash
        foreach (var a in new[] { "-d", "-i", "-w", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        try
        {
            caffeinate = Process.Start(psi);
            return caffeinate != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Info($"caffeinate could not be started: {e.Message}");
            return false;
        }
    }

    public void Release()
    {
        if (caffeinate == null) return;
        try
        {
            if (!caffeinate.HasExited) caffeinate.Kill();
        }
        catch (InvalidOperationException)
        {
            // it ended by itself
        }
        caffeinate.Dispose();
        caffeinate = null;
    }
}
