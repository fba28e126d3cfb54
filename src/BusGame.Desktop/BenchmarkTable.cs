using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using BusGame.Engine;
using BusGame.Levels;

namespace BusGame.Desktop;

/// <summary>
/// One table of figures for every scene a player reaches: the menu, the showroom and each game mode's
/// scene (a mode whose scene is not registered yet is listed as missing, and joins once it is). Every
/// row runs this executable afresh, headless and then in the window, each time with its own empty data
/// folder, so no row inherits another's warm caches or saves; the window columns need a display
/// (run it under xvfb-run on a machine without one). Each row also loads its scene a second time, as a
/// retry does, and times that load and the frames after it; a last line times cold starts of the game.
/// </summary>
public static partial class BenchmarkTable
{
    public const float DefaultSeconds = 10f;

    /// <summary>A row: its label, the command-line arguments that reach the scene, and a script that opens a panel, if any.</summary>
    public sealed record Row(string Label, string[] Arguments, string? Script, bool Registered);

    /// <summary>The rows, in the order the menu offers them; the game's registered scenes decide which modes exist.</summary>
    public static List<Row> Rows(SceneManager scenes)
    {
        // a fresh data folder opens the menu on the name dialog: skip it, then (for the showroom) press play
        const string skipName = "wait 0.5\npress ClosePlayerName\n";
        var rows = new List<Row>
        {
            new("menu", ["--scene", "Mainmenu"], skipName, scenes.Exists("Mainmenu")),
            new("showroom", ["--scene", "Mainmenu"], skipName + "wait 0.3\npress Play\n", scenes.Exists("Mainmenu")),
        };
        foreach (var mode in Enum.GetValues<GameMode>())
        {
            string scene = mode.SceneName();
            rows.Add(new Row(Label(mode), ["--scene", scene, "--mode", ((int)mode).ToString(CultureInfo.InvariantCulture), "--level", "1", "--bus", "0", "--autoplay"], null, scenes.Exists(scene)));
        }
        return rows;
    }

    private static string Label(GameMode mode) => mode switch
    {
        GameMode.City => "city",
        GameMode.CityTour => "city tour",
        _ => mode.ToString().ToLowerInvariant(),
    };

    public static int Run(float seconds)
    {
        Log.ToStandardError = false;
        var game = GameSetup.Create(new GameOptions());
        var rows = Rows(game.Scenes);
        game.Dispose();
        bool display = !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        string secs = seconds.ToString("0.#", CultureInfo.InvariantCulture);
        var sb = new StringBuilder();
        sb.AppendLine(CultureInfo.InvariantCulture, $"benchmark table: {secs} s a run, headless 1/60 s frames, window 1280x720 vsync off, {Environment.ProcessorCount} processors, load average {LoadAverage()}");
        sb.AppendLine();
        sb.AppendLine("| scene | headless frame median | headless frame p99 | simulated steps/s | bytes allocated/frame | load again (headless) | window fps median | window frame p99 | load again (window): first frame / worst of 3 s |");
        sb.AppendLine("| --- | --- | --- | --- | --- | --- | --- | --- | --- |");
        Console.Write(sb.ToString());
        foreach (var row in rows)
        {
            if (!row.Registered)
            {
                Console.WriteLine($"| {row.Label} | scene \"{row.Arguments[1]}\" not in this build | | | | | | | |");
                continue;
            }
            var headless = Measure(row, ["--headless", "--benchmark", secs], seconds);
            string window = "", windowP99 = "", windowLoad = "";
            if (display)
            {
                var shown = Measure(row, ["--benchmark", secs], seconds);
                window = Pick(shown, FpsMedian(), "");
                windowP99 = Pick(shown, FrameP99(), " ms");
                var load = WindowLoad().Match(shown);
                windowLoad = load.Success ? $"{load.Groups[1].Value} ms / {load.Groups[2].Value} ms ({load.Groups[3].Value} over 16 ms)" : row.Script != null ? "(a menu: not reloaded)" : "failed";
            }
            else window = "no display";
            var again = HeadlessLoad().Match(headless);
            string headlessLoad = again.Success ? $"{again.Groups[1].Value} ms, worst frame after {again.Groups[2].Value} ms" : row.Script != null ? "(a menu: not reloaded)" : "failed";
            Console.WriteLine($"| {row.Label} | {Pick(headless, CostMedian(), " ms")} | {Pick(headless, CostP99(), " ms")} | {Pick(headless, Steps(), "")} | {Pick(headless, Bytes(), "")} | {headlessLoad} | {window} | {windowP99} | {windowLoad} |");
        }
        if (display) QualityCosts(rows, secs, seconds);
        Console.WriteLine();
        Console.WriteLine($"load average at the end {LoadAverage()}");
        Console.WriteLine(display ? StartupBenchmark.Measure(null, out _) ?? "cold start: a start did not draw its first frame" : "cold start: no display");
        return 0;
    }

    /// <summary>The defaults, then the graphics choices a player has, each on its own: shadows with no smoothing, then each smoothing with medium shadows.</summary>
    public static readonly (string Shadows, string Antialiasing)[] QualitySettings =
    {
        ("auto", "auto"), ("off", "off"), ("blob", "off"), ("medium", "off"), ("high", "off"), ("medium", "fxaa"), ("medium", "msaa"),
    };

    /// <summary>What each graphics choice costs in the city, in the window.</summary>
    private static void QualityCosts(List<Row> rows, string secs, float seconds)
    {
        var city = rows.Find(r => r.Label == "city" && r.Registered);
        if (city == null) return;
        Console.WriteLine();
        Console.WriteLine("| city, window 1280x720 | frame median | frame p99 | fps median |");
        Console.WriteLine("| --- | --- | --- | --- |");
        foreach (var (shadows, aa) in QualitySettings)
        {
            var shown = Measure(city, ["--benchmark", secs, "--shadows", shadows, "--aa", aa], seconds);
            Console.WriteLine($"| shadows {shadows}, anti-aliasing {aa} | {Pick(shown, FrameMedian(), " ms")} | {Pick(shown, FrameP99(), " ms")} | {Pick(shown, FpsMedian(), "")} |");
        }
    }

    [GeneratedRegex(@"frame time median=([0-9.]+)ms")]
    private static partial Regex FrameMedian();

    /// <summary>The system's 1, 5 and 15 minute load averages, where the system tells them: figures from a busy machine read differently.</summary>
    private static string LoadAverage()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return parts.Length >= 3 ? $"{parts[0]} {parts[1]} {parts[2]}" : "unknown";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "unknown";
        }
    }

    private static string Pick(string output, Regex pattern, string unit)
    {
        var m = pattern.Match(output);
        return m.Success ? m.Groups[1].Value + unit : "failed";
    }

    [GeneratedRegex(@"frame cost median=([0-9.]+)ms")]
    private static partial Regex CostMedian();

    [GeneratedRegex(@"frame cost median=[0-9.]+ms p99=([0-9.]+)ms")]
    private static partial Regex CostP99();

    [GeneratedRegex(@"simulated steps per second=([0-9.]+)")]
    private static partial Regex Steps();

    [GeneratedRegex(@"bytes allocated per frame=([0-9.]+)")]
    private static partial Regex Bytes();

    [GeneratedRegex(@"scene load again in this process=([0-9.]+)ms, then worst frame=([0-9.]+)ms")]
    private static partial Regex HeadlessLoad();

    [GeneratedRegex(@"scene load again in this process, first frame drawn=([0-9.]+)ms, then worst frame=([0-9.]+)ms \(([0-9]+) over")]
    private static partial Regex WindowLoad();

    [GeneratedRegex(@"fps median=([0-9.]+)")]
    private static partial Regex FpsMedian();

    [GeneratedRegex(@"frame time median=[0-9.]+ms p99=([0-9.]+)ms")]
    private static partial Regex FrameP99();

    /// <summary>Runs this executable once for a row and returns what it printed (empty when it could not run).</summary>
    private static string Measure(Row row, string[] extra, float seconds)
    {
        string folder = Path.Combine(Path.GetTempPath(), "bellway-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var start = SelfStart();
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(folder);
            foreach (var a in row.Arguments) start.ArgumentList.Add(a);
            foreach (var a in extra) start.ArgumentList.Add(a);
            if (row.Script != null)
            {
                string script = Path.Combine(folder, "open.txt");
                File.WriteAllText(script, row.Script);
                start.ArgumentList.Add("--script");
                start.ArgumentList.Add(script);
            }
            start.RedirectStandardOutput = true;
            start.RedirectStandardError = true;
            using var process = Process.Start(start);
            if (process == null) return "";
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromSeconds(seconds + 90)))
            {
                process.Kill(entireProcessTree: true);
                return "";
            }
            return output.Result;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Console.Error.WriteLine($"BellwayBuses: benchmark run for {row.Label} failed: {e.Message}");
            return "";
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

    /// <summary>How to start this executable again: the apphost itself, or the dotnet host with this assembly.</summary>
    internal static ProcessStartInfo SelfStart()
    {
        string host = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(host) { UseShellExecute = false };
        string name = Path.GetFileNameWithoutExtension(host);
        // under the dotnet host the game is the entry assembly beside this file (a published build is its own host)
        if (name.Equals("dotnet", StringComparison.OrdinalIgnoreCase)) start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "BellwayBuses.dll"));
        return start;
    }
}
