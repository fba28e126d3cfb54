/*
 * Answers the engine's questions about the computer it runs on and carries out its desktop
 * requests. Total memory is read once, at construction. Opening an address goes through the checks
 * in OpenUrl, and for files through IsShippedFile, before the system's opener is started.
 * Clipboard text set before WindowReady is held in one field until FlushClipboard runs with the
 * flag on, while a keep-awake request is only recorded for the window host to read.
 */
using System.Diagnostics;
using BusGame.Engine;
using Raylib_cs;

namespace BusGame.Desktop;

/// <summary>The machine as the game sees it on a desktop: memory, the browser, the clipboard, quality settings.</summary>
public sealed class DesktopPlatform : IPlatform
{
    /// <summary>
    /// Null means nothing waits; an empty string is still a text to deliver. A later text replaces
    /// an earlier one.
    /// </summary>
    private string? pendingClipboard;

    public DesktopPlatform() => TotalMemoryMb = ReadTotalMemoryMb();

    public int TotalMemoryMb { get; }
    public RenderQuality Quality { get; } = new();

    /// <summary>Set by the window host once raylib is up; before that, clipboard text waits.</summary>
    internal bool WindowReady { get; set; }

    public bool KeepScreenOnRequested { get; private set; }

    public bool OpenUrl(string url)
    {
        if (!SafeUrl.IsWebAddress(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            Log.Warning($"not opening \"{url}\": only http(s) addresses and the game's own files are opened");
            return false;
        }
        if (uri.IsFile && !IsShippedFile(uri.LocalPath))
        {
            Log.Warning($"not opening {uri.LocalPath}: it is not a file shipped with the game");
            return false;
        }
        string target = uri.IsFile ? uri.LocalPath : uri.AbsoluteUri;
        var psi = new ProcessStartInfo { UseShellExecute = false, CreateNoWindow = true };
        if (OperatingSystem.IsWindows()) psi.FileName = "explorer.exe";
        else if (OperatingSystem.IsMacOS()) psi.FileName = "open";
        else psi.FileName = "xdg-open";
        // Passed as one argument with no shell in between, so spaces or & in the address are not
        // interpreted.
        psi.ArgumentList.Add(target);
        try
        {
            using var p = Process.Start(psi);
            Log.Info($"opened {target}");
            // True says that the opener started, not that it showed the page; nothing waits for it
            // to exit.
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"could not open {target}: {e.Message}");
            return false;
        }
    }

    /// <summary>Files under the game's own folder (the privacy page) may be opened; nothing else on disk.</summary>
    internal static bool IsShippedFile(string path)
    {
        try
        {
            // Resolving ".." first keeps a path such as game/../other from passing the prefix test
            // below.
            string full = Path.GetFullPath(path);
            string root = Path.GetFullPath(AppContext.BaseDirectory);
            // The closing separator stops a sibling folder from matching: /opt/game would
            // otherwise be a prefix of /opt/game-old/x.
            if (!root.EndsWith(Path.DirectorySeparatorChar)) root += Path.DirectorySeparatorChar;
            return full.StartsWith(root, StringComparison.Ordinal) && File.Exists(full);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    public void SetClipboard(string text)
    {
        text ??= "";
        if (!WindowReady)
        {
            pendingClipboard = text;
            return;
        }
        Raylib.SetClipboardText(text);
    }

    internal void FlushClipboard()
    {
        // WindowReady has to be set before this call, or the text goes on waiting; clearing the
        // field afterwards delivers it once.
        if (pendingClipboard == null || !WindowReady) return;
        Raylib.SetClipboardText(pendingClipboard);
        pendingClipboard = null;
    }

    /// <summary>Best effort: the window host asks the display not to blank while this is on.</summary>
    public void KeepScreenOn(bool keepOn) => KeepScreenOnRequested = keepOn;

    internal static int ReadTotalMemoryMb()
    {
        try
        {
            if (OperatingSystem.IsLinux() && File.Exists("/proc/meminfo"))
            {
                foreach (var line in File.ReadLines("/proc/meminfo"))
                {
                    if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                    var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    // The figure is in kB: "MemTotal: 16384000 kB" splits into three parts and
                    // gives 16000 MB.
                    if (parts.Length >= 2 && long.TryParse(parts[1], out long kb) && kb > 0) return (int)Math.Min(int.MaxValue, kb / 1024);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cannot read /proc/meminfo: {e.Message}");
        }
        // Reached off Linux, or when /proc/meminfo gave no usable figure: the runtime's own limit
        // is used, and 4096 MB if that is not positive either.
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return bytes > 0 ? (int)Math.Min(int.MaxValue, bytes / (1024 * 1024)) : 4096;
    }
}
