using BusGame.Engine;

namespace BusGame.Desktop;

/// <summary>Command-line values that can only be judged against the machine: the data folder and the screenshot's file.</summary>
public static class LaunchChecks
{
    /// <summary>What makes the options unusable here (exit code 2), or null.</summary>
    public static string? Problem(LaunchOptions o)
    {
        if (o.DataDirectory != null && DataFolder.Unusable(o.DataDirectory) is { } folder) return "--data-dir: " + folder;
        if (o.ScreenshotFile != null && ScreenshotTarget(o.ScreenshotFile) is { } shot) return "--screenshot: " + shot;
        return null;
    }

    /// <summary>Finds out now, not after the game has run, that the picture could not be written.</summary>
    public static string? ScreenshotTarget(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or IOException)
        {
            return $"\"{path}\" is not a usable file name ({e.Message})";
        }
        if (Directory.Exists(full)) return $"{full} is a folder";
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"{full} must be a .png file";
        bool existed = File.Exists(full);
        try
        {
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"{full} cannot be written ({e.Message})";
        }
    }
}
