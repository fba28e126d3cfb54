using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using BusGame.Engine;

namespace BusGame.Desktop;

/// <summary>
/// Cold starts to the first drawn frame: this executable started afresh several times, each with an empty data
/// folder, drawing one frame and quitting. Prints the median as the process saw it and as this launcher saw it
/// (from asking the system to start it to reading its line), and the stages of the median start.
/// </summary>
public static partial class StartupBenchmark
{
    public const int Rounds = 5;

    public static int Run(LaunchOptions options)
    {
        Log.ToStandardError = false;
        if (DisplayProbe.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine($"BellwayBuses: {noDisplay}");
            return 1;
        }
        var summary = Measure(options.Scene, out string stages);
        if (summary == null)
        {
            Console.Error.WriteLine("BellwayBuses: a start did not draw its first frame");
            return 1;
        }
        Console.WriteLine(summary);
        Console.WriteLine("the median start:");
        Console.Write(stages);
        return 0;
    }

    /// <summary>The cold starts' figures in one line, and the stages of the median start; null when a start failed.</summary>
    public static string? Measure(string? scene, out string stages)
    {
        stages = "";
        var runs = new List<(double Inside, double Outside, string Output)>();
        for (int i = 0; i < Rounds; i++)
        {
            var run = Once(scene);
            if (run == null) return null;
            runs.Add(run.Value);
        }
        runs.Sort((a, b) => a.Inside.CompareTo(b.Inside));
        var median = runs[runs.Count / 2];
        var outside = runs.Select(r => r.Outside).Order().ToList();
        var sb = new System.Text.StringBuilder();
        foreach (var line in median.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1)) sb.AppendLine(line);
        stages = sb.ToString();
        return string.Format(CultureInfo.InvariantCulture, "cold start to the first drawn frame ({0}, {1} starts): median {2:0} ms after the process started (fastest {3:0}, slowest {4:0}); {5:0} ms from launch as the launcher saw it",
            scene ?? "boot scene", runs.Count, median.Inside, runs[0].Inside, runs[^1].Inside, outside[outside.Count / 2]);
    }

    private static (double Inside, double Outside, string Output)? Once(string? scene)
    {
        string folder = Path.Combine(Path.GetTempPath(), "bellway-start-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var start = BenchmarkTable.SelfStart();
            foreach (var a in new[] { "--first-frame", "--data-dir", folder }) start.ArgumentList.Add(a);
            if (scene != null)
            {
                start.ArgumentList.Add("--scene");
                start.ArgumentList.Add(scene);
            }
            start.RedirectStandardOutput = true;
            start.RedirectStandardError = true;
            long launched = Stopwatch.GetTimestamp();
            using var process = Process.Start(start);
            if (process == null) return null;
            _ = process.StandardError.ReadToEndAsync();
            string? first = process.StandardOutput.ReadLine();
            double outside = Stopwatch.GetElapsedTime(launched).TotalMilliseconds;
            string rest = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(TimeSpan.FromSeconds(60))) process.Kill(entireProcessTree: true);
            var m = first == null ? null : FirstFrame().Match(first);
            if (m == null || !m.Success) return null;
            return (double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), outside, first + "\n" + rest);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Console.Error.WriteLine($"BellwayBuses: a start could not be measured: {e.Message}");
            return null;
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // a leftover temporary folder is harmless
            }
        }
    }

    [GeneratedRegex(@"first frame drawn ([0-9.]+) ms")]
    private static partial Regex FirstFrame();
}
