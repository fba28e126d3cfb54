namespace BusGame.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// Diagnostic log: a file in the data folder once one is set, which keeps every line, and standard
/// error, which shows warnings and errors unless <see cref="StandardErrorLevel"/> asks for more.
/// </summary>
public static class Log
{
    /// <summary>Earlier runs' files kept beside log.txt (log.1.txt is the last run).</summary>
    public const int KeptRuns = 4;

    /// <summary>A run that logs more than this stops writing its file, so a loop of errors cannot fill the disk.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private static readonly object Gate = new();
    private static StreamWriter? file;
    private static long fileBytes;
    private static readonly List<string> Recent = new();

    /// <summary>Lines kept in memory so tests and tools can read what was logged.</summary>
    public static IReadOnlyList<string> Lines => Recent;

    /// <summary>Whether lines also go to standard error (tests turn it off to keep their output readable).</summary>
    public static bool ToStandardError { get; set; } = true;

    /// <summary>The least important lines shown on standard error (info with --verbose).</summary>
    public static LogLevel StandardErrorLevel { get; set; } = LogLevel.Warning;

    public static event Action<LogLevel, string>? Written;

    /// <summary>Starts this run's log file; the previous runs' files move along (log.txt to log.1.txt, ...) and the oldest goes.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            file?.Dispose();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                Rotate(path);
                file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                fileBytes = 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                Console.Error.WriteLine($"[warning] cannot open log file {path}: {e.Message}");
            }
        }
    }

    /// <summary>The file an earlier run wrote: 1 is the last run, up to <see cref="KeptRuns"/>.</summary>
    public static string EarlierRun(string path, int runsAgo)
        => Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, $"{Path.GetFileNameWithoutExtension(path)}.{runsAgo}{Path.GetExtension(path)}");

    private static void Rotate(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            File.Delete(EarlierRun(path, KeptRuns));
            for (int i = KeptRuns - 1; i >= 1; i--)
            {
                string from = EarlierRun(path, i);
                if (File.Exists(from)) File.Move(from, EarlierRun(path, i + 1));
            }
            File.Move(path, EarlierRun(path, 1));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a file another program holds open stays where it is; this run's log replaces it
            Console.Error.WriteLine($"[warning] cannot keep the previous log {path}: {e.Message}");
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    public static void ClearMemory()
    {
        lock (Gate) Recent.Clear();
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static bool Contains(string fragment)
    {
        lock (Gate)
        {
            foreach (var line in Recent)
                if (line.Contains(fragment, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    public static void Write(LogLevel level, string message)
    {
        string line = level switch
        {
            LogLevel.Error => "[error] " + message,
            LogLevel.Warning => "[warning] " + message,
            _ => "[info] " + message,
        };
        lock (Gate)
        {
            if (Recent.Count >= 2000) Recent.RemoveRange(0, 1000);
            Recent.Add(line);
            if (ToStandardError && level >= StandardErrorLevel) Console.Error.WriteLine(line);
            WriteToFile(line);
        }
        Written?.Invoke(level, message);
    }

    private static void WriteToFile(string line)
    {
        if (file == null) return;
        string stamped = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}";
        fileBytes += stamped.Length + 1;
        if (fileBytes <= MaxFileBytes)
        {
            file.WriteLine(stamped);
            return;
        }
        file.WriteLine($"[warning] the log reached {MaxFileBytes / (1024 * 1024)} MB; nothing more is written in this run");
        file.Dispose();
        file = null;
    }
}
