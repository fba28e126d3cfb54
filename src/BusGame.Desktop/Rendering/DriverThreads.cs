using System.Globalization;

namespace BusGame.Desktop.Rendering;

/// <summary>
/// Processor time used by the graphics driver's worker threads (software GL rasterises on them), read from
/// Linux's per-thread scheduler figures. A frame's wall time hides this work while idle cores absorb it,
/// but on a busy machine it is what the frame waits for, so the benchmark reports it. Elsewhere it reads 0.
/// </summary>
internal static class DriverThreads
{
    /// <summary>Thread names of the rasteriser pools of Mesa's software drivers.</summary>
    private static readonly string[] Prefixes = { "llvmpipe-", "softpipe", "lp:" };

    /// <summary>Total processor time of those threads so far, in milliseconds; 0 where it cannot be read.</summary>
    public static double CpuMilliseconds()
    {
        try
        {
            const string tasks = "/proc/self/task";
            if (!Directory.Exists(tasks)) return 0;
            double ns = 0;
            foreach (var dir in Directory.EnumerateDirectories(tasks))
            {
                string name;
                string stat;
                try
                {
                    name = File.ReadAllText(Path.Combine(dir, "comm")).Trim();
                    if (!IsDriverThread(name)) continue;
                    stat = File.ReadAllText(Path.Combine(dir, "schedstat"));
                }
                catch (IOException)
                {
                    continue; // the thread ended between listing and reading
                }
                int space = stat.IndexOf(' ');
                if (space > 0 && double.TryParse(stat.AsSpan(0, space), NumberStyles.Float, CultureInfo.InvariantCulture, out double v)) ns += v;
            }
            return ns / 1e6;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>Processor time of the calling thread so far, in milliseconds; 0 where it cannot be read.</summary>
    public static double CallingThreadCpuMilliseconds()
    {
        try
        {
            string stat = File.ReadAllText("/proc/thread-self/schedstat");
            int space = stat.IndexOf(' ');
            return space > 0 && double.TryParse(stat.AsSpan(0, space), NumberStyles.Float, CultureInfo.InvariantCulture, out double ns) ? ns / 1e6 : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    private static bool IsDriverThread(string name)
    {
        foreach (var p in Prefixes)
            if (name.StartsWith(p, StringComparison.Ordinal)) return true;
        return false;
    }
}
