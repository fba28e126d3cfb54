using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace BusGame.Desktop;

/// <summary>
/// When each stage of the start was reached, in milliseconds after the process started (the runtime's own
/// start-up included), so a slow start names the stage that costs.
/// </summary>
public static class StartupTimeline
{
    private static readonly List<(string Stage, double Milliseconds)> Marks = new(16);

    // the system's start time is read once (it is a file read on some systems); a stopwatch runs from there
    private static readonly long Origin = Stopwatch.GetTimestamp();
    private static readonly double OriginSinceStart = ReadSinceStart();

    /// <summary>Milliseconds since the operating system started this process.</summary>
    public static double SinceProcessStart() => OriginSinceStart + Stopwatch.GetElapsedTime(Origin).TotalMilliseconds;

    private static double ReadSinceStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return (DateTime.Now - self.StartTime).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return double.NaN;
        }
    }

    /// <summary>Notes that a stage was reached (from any thread: the game is made on a worker while the window opens).</summary>
    public static void Mark(string stage)
    {
        double at = SinceProcessStart();
        lock (Marks) Marks.Add((stage, at));
    }

    /// <summary>One line: "first frame drawn N ms after the process started", then the stages.</summary>
    public static string Report()
    {
        var sb = new StringBuilder();
        List<(string Stage, double Milliseconds)> marks;
        lock (Marks) marks = Marks.OrderBy(m => m.Milliseconds).ToList();
        double last = marks.Count > 0 ? marks[^1].Milliseconds : SinceProcessStart();
        sb.AppendLine(CultureInfo.InvariantCulture, $"first frame drawn {last:0.0} ms after the process started");
        double before = 0;
        foreach (var (stage, ms) in marks)
        {
            sb.AppendLine(CultureInfo.InvariantCulture, $"  {ms,7:0.0} ms  (+{ms - before,6:0.0})  {stage}");
            before = ms;
        }
        return sb.ToString();
    }
}
