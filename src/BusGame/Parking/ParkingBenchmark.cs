/*
 * Measures a parking level without a display and returns the figures as text. Run takes three
 * measurements in turn: building the scene, stepping single frames while the autopilot drives, and
 * playing the whole level. Each one gets its own game from NewLevel and disposes it before the
 * next begins, because the level, the bus and the autopilot request travel through static fields
 * that all games share.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using BusGame.Content.Parking;
using BusGame.Engine;
using BusGame.Levels;

namespace BusGame;

/// <summary>
/// Figures of a parking level run headless: building the scene, one simulated frame while the
/// autopilot manoeuvres the bus (median, 99th percentile, bytes allocated per frame), and the whole
/// level by the autopilot.
/// </summary>
public static class ParkingBenchmark
{
    /// <summary>Runs the benchmark and returns the printed lines.</summary>
    public static string Run(int level = 30, int bus = 0, int frames = 1200)
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        var builds = new List<double>();
        for (int i = 0; i < 4; i++)
        {
            using var g = NewLevel(level, bus, autopilot: false);
            // The first build is left out because it also pays for compiling code and filling
            // caches. Three remain, so after sorting the median is builds[3 / 2], which is
            // builds[1].
            if (i > 0) builds.Add(ParkingScene.LastBuildMilliseconds);
        }
        builds.Sort();
        sb.AppendLine(string.Format(inv, "parking scene build (warm, median of {0}): {1:0.0} ms", builds.Count, builds[builds.Count / 2]));

        using (var game = NewLevel(level, bus, autopilot: true))
        {
            var pilot = GameObject.FindObjectOfType<ParkingAutopilot>();
            // warm up: the first frames compile code and fill caches
            for (int i = 0; i < 120; i++) game.Step(1f / 60f);
            var times = new List<double>(frames);
            long allocated = 0;
            // The loop stops early once the autopilot finishes, so the printed sample count can be
            // below the requested frames.
            for (int i = 0; i < frames && pilot is { Finished: false }; i++)
            {
                // The allocation counter is read outside the timed span, and the list is sized
                // beforehand so that adding a sample does not grow it and count as allocation by
                // the frame.
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                game.Step(1f / 60f);
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            // Percentiles are read by index, so the list has to be sorted first. With 1200 samples
            // the median is item 600 and the 99th percentile item 1188.
            times.Sort();
            sb.AppendLine(string.Format(inv, "parking frame while manoeuvring: median {0:0.000} ms, p99 {1:0.000} ms over {2} frames (goal: median < 1 ms)",
                times[times.Count / 2], times[(int)(times.Count * 0.99)], times.Count));
            sb.AppendLine(string.Format(inv, "allocated per frame while manoeuvring: {0:0.0} bytes (goal: 0)", (double)allocated / Math.Max(1, times.Count)));
        }

        using (var game = NewLevel(level, bus, autopilot: true))
        {
            var pilot = GameObject.FindObjectOfType<ParkingAutopilot>();
            // The watch starts after the scene is built, so only stepping is timed. The loop gives
            // up at 600 s of game time in case the autopilot never finishes.
            var watch = Stopwatch.StartNew();
            while (pilot is { Finished: false } && game.Clock.Time < 600) game.Step(1f / 60f);
            sb.AppendLine(string.Format(inv, "whole parking level {0} by the autopilot: {1:0.0} s of game time in {2:0.00} s; {3}",
                level, game.Clock.Time, watch.Elapsed.TotalSeconds, ParkingAutopilot.LastResult ?? "did not finish"));
        }
        return sb.ToString();
    }

    private static Game NewLevel(int level, int bus, bool autopilot)
    {
        // The order matters: statics are reset before the selections are written, and the
        // selections are written before Start loads the scene.
        GameSetup.ResetStatics();
        var game = GameSetup.Create(new GameOptions());
        SaveStore.SetInt(SaveKeys.Mode, (int)GameMode.Parking);
        Mainmenu.lvlnumber = level;
        Mainmenu.OnDisplayCar = bus;
        ParkingAutopilot.Requested = autopilot;
        game.Start(ParkingScene.Name);
        return game;
    }
}
