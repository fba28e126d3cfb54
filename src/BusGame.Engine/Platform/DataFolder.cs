namespace BusGame.Engine;

/// <summary>Where the game keeps save.db and its log on this machine.</summary>
public static class DataFolder
{
    /// <summary>
    /// XDG_DATA_HOME (or ~/.local/share) on Linux, the application-data folder on Windows and macOS,
    /// with the game's own subfolder <paramref name="appFolderName"/>, created if missing. Null when no such
    /// folder can be made.
    /// </summary>
    public static string? Default(string appFolderName)
    {
        string? root = BaseFolder();
        if (string.IsNullOrEmpty(root)) return null;
        string folder = Path.Combine(root, appFolderName);
        try
        {
            Directory.CreateDirectory(folder);
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"data folder {folder} cannot be created ({e.Message})");
            return null;
        }
    }

    /// <summary>
    /// Why a folder given for the save cannot serve at all (it is a file, cannot be created, cannot be
    /// listed), or null. A folder that exists but is read-only is usable: progress loads, read-only.
    /// </summary>
    public static string? Unusable(string folder)
    {
        string full;
        try
        {
            full = Path.GetFullPath(folder);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or IOException)
        {
            return $"\"{folder}\" is not a usable folder name ({e.Message})";
        }
        if (File.Exists(full)) return $"{full} is a file, not a folder";
        try
        {
            Directory.CreateDirectory(full);
            _ = Directory.EnumerateFileSystemEntries(full).Any();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"the folder {full} cannot be {(Directory.Exists(full) ? "read" : "created")} ({e.Message})";
        }
    }

    /// <summary>The per-user data root of this OS, before the game's subfolder.</summary>
    public static string? BaseFolder()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            string appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            return string.IsNullOrEmpty(appData) ? null : appData;
        }
        // XDG: a relative XDG_DATA_HOME is invalid and must be ignored
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return xdg;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? "";
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".local", "share");
    }
}
