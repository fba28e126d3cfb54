using System.Diagnostics;
using BusGame.Engine;

namespace BusGame.Desktop;

/// <summary>Runs the game without a window: as fast as it can, or at wall-clock pace with --realtime.</summary>
public static class HeadlessRunner
{
    public const float Step = 1f / 60f;

    public static int Run(Game game, LaunchOptions options, ScriptRunner? script)
    {
        if (options.BenchmarkSeconds is { } bench) return Benchmark(game, bench, script);
        float limit = options.HeadlessLimit;
        int frames = (int)MathF.Ceiling(limit / Step);
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames && !game.QuitRequested; i++)
        {
            script?.BeforeFrame(game, Step);
            if (script?.Error != null) return ScriptFailed(script.Error);
            game.Step(Step);
            if (options.Realtime)
            {
                double due = (i + 1) * (double)Step;
                double ahead = due - clock.Elapsed.TotalSeconds;
                if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }
        Log.Info($"headless run ended after {game.Clock.UnscaledTime:0.0} s of game time in {clock.Elapsed.TotalSeconds:0.00} s");
        if (options.Autoplay && options.Seconds == null && !game.QuitRequested)
        {
            // the level never ended: say so rather than leave the run without an outcome
            Console.WriteLine($"did not finish: the autoplay run was stopped after {limit:0} s of game time");
            return 1;
        }
        return 0;
    }

    /// <summary>
    /// Steps as many frames again with a probe attached, and prints where the time went and (when the measured
    /// frames allocated) what allocated; the probe slows what it watches, so it runs apart from the timing.
    /// </summary>
    private static void PrintProbe(Game game, int frames, ScriptRunner? script, bool allocations)
    {
        var probe = new FrameProbe();
        game.Probe = probe;
        for (int i = 0; i < frames && !game.QuitRequested; i++)
        {
            script?.BeforeFrame(game, Step);
            game.Step(Step);
        }
        game.Probe = null;
        foreach (var line in probe.TimeReport().Split('\n', StringSplitOptions.RemoveEmptyEntries)) Console.WriteLine("  " + line);
        if (!allocations) return;
        foreach (var line in probe.Report().Split('\n', StringSplitOptions.RemoveEmptyEntries)) Console.WriteLine("  " + line);
    }

    /// <summary>A script that cannot go on: said on standard error, exit code 2 as for any bad input.</summary>
    public static int ScriptFailed(string error)
    {
        Console.Error.WriteLine($"BellwayBuses: {error}");
        return 2;
    }

    /// <summary>Prints the cost of one simulated frame, simulated steps per second and bytes allocated per frame.</summary>
    public static int Benchmark(Game game, float seconds, ScriptRunner? script)
    {
        int frames = Math.Max(1, (int)MathF.Ceiling(seconds / Step));
        // a first play compiles code, fills caches and meets each kind of event once, as a player's first level
        // does; a level is then loaded again, as a retry, and measured past its opening (a race's countdown).
        // A scene driven by a script (the menu, the showroom) is measured on in its first play.
        int firstPlay = script == null ? frames : 300;
        for (int i = 0; i < firstPlay && !game.QuitRequested; i++)
        {
            script?.BeforeFrame(game, Step);
            game.Step(Step);
        }
        if (script == null && !game.QuitRequested)
        {
            PrintLevelLoad(game);
            for (int i = (int)(AfterLoadSeconds / Step); i < (int)(OpeningSeconds / Step) && !game.QuitRequested; i++) game.Step(Step);
        }
        var stats = new FrameStats(frames);
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames && !game.QuitRequested; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            script?.BeforeFrame(game, Step);
            game.Step(Step);
            stats.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        int n = Math.Max(1, stats.Count);
        Console.WriteLine($"benchmark (headless) scene={game.Scenes.Active?.Name} frames={stats.Count} step={FrameStats.Ms(Step * 1000)}ms");
        Console.WriteLine($"  frame cost median={FrameStats.Ms(stats.Median)}ms p99={FrameStats.Ms(stats.P99)}ms");
        Console.WriteLine($"  simulated steps per second={FrameStats.Num(stats.Count / Math.Max(wall, 1e-9))}");
        Console.WriteLine($"  bytes allocated per frame={FrameStats.Num((double)allocated / n)}");
        PrintProbe(game, frames, script, allocated > 0);
        return 0;
    }

    /// <summary>Seconds after a load whose frames are watched for hitches.</summary>
    public const float AfterLoadSeconds = 3f;

    /// <summary>A level's opening, skipped before measuring: a race holds the buses this long for its countdown.</summary>
    public const float OpeningSeconds = breakk.HoldSeconds + 1f;

    /// <summary>Loads the running scene again, as a retry does: the load's cost once the process has loaded it before, and its first frames.</summary>
    private static void PrintLevelLoad(Game game)
    {
        string? name = game.Scenes.Active?.Name;
        if (name == null || !game.Scenes.RequestLoad(name)) return;
        long t0 = Stopwatch.GetTimestamp();
        game.Step(Step);
        double load = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        double worst = 0;
        int slow = 0, frames = (int)(AfterLoadSeconds / Step);
        for (int i = 0; i < frames && !game.QuitRequested; i++)
        {
            long t = Stopwatch.GetTimestamp();
            game.Step(Step);
            double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            worst = Math.Max(worst, ms);
            if (ms > 16.0) slow++;
        }
        Console.WriteLine($"  scene load again in this process={FrameStats.Ms(load)}ms, then worst frame={FrameStats.Ms(worst)}ms ({slow} over 16 ms in {AfterLoadSeconds:0} s)");
    }
}
