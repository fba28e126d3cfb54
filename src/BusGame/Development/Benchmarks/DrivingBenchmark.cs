using System.Diagnostics;
using System.Globalization;
using System.Text;
using BusGame.Engine;
using BusGame.Levels;

namespace BusGame;

/// <summary>
/// Figures of a city level (or, with the scene "Gameplay2", an offroad level) run headless: building the scene, one simulated frame while the bus
/// drives (median, 99th percentile, bytes allocated per frame) and a whole level played by the
/// autopilot (simulated 1/60 s steps per second of wall time).
/// </summary>
public static class DrivingBenchmark
{
    /// <summary>Runs the benchmark and returns the printed lines.</summary>
    public static string Run(int level = 1, int bus = 0, int frames = 600, string scene = GameplayScene.Name)
    {
        Scene = scene == OffroadScene.Name ? OffroadScene.Name : GameplayScene.Name;
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;

        // scene build: the first build warms the code up; the figure is the median of the next ones
        var builds = new List<double>();
        for (int i = 0; i < 4; i++)
        {
            using var g = NewLevel(level, bus, autopilot: false);
            if (i > 0) builds.Add(LastBuild);
            else sb.AppendLine(string.Format(inv, "scene {1} build (first, cold): {0:0.0} ms", LastBuild, Scene));
        }
        builds.Sort();
        sb.AppendLine(string.Format(inv, "scene build (warm, median of {0}): {1:0.0} ms (goal < 300 ms)", builds.Count, builds[builds.Count / 2]));

        // one frame while driving: the autopilot drives, frames of 1/60 s
        using (var game = NewLevel(level, bus, autopilot: true))
        {
            var car = GameManager.instance?.PlayerBus?.GetComponent<CarController>();
            // answer the panels, start the engine and get going
            for (int i = 0; i < 60 * 8; i++) game.Step(1f / 60f);
            var times = new List<double>(frames);
            long allocated = 0, allocatedPlain = 0;
            int drivingFrames = 0, plainFrames = 0;
            int cash = SaveStore.GetInt(SaveKeys.totalcoins);
            for (int i = 0; i < frames; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                game.Step(1f / 60f);
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                // a coin picked up writes the save: count the frames without one apart
                int now = SaveStore.GetInt(SaveKeys.totalcoins);
                if (car != null && car.Speed > 5f)
                {
                    allocated += bytes;
                    drivingFrames++;
                    if (now == cash)
                    {
                        allocatedPlain += bytes;
                        plainFrames++;
                    }
                }
                cash = now;
            }
            times.Sort();
            sb.AppendLine(string.Format(inv, "frame while driving: median {0:0.000} ms, p99 {1:0.000} ms over {2} frames (goal: median < 1 ms)",
                times[times.Count / 2], times[(int)(times.Count * 0.99)], times.Count));
            sb.AppendLine(string.Format(inv, "allocated per driving frame: {0:0} bytes over {1} frames; {2:0} bytes over the {3} frames without a coin pick-up (goal: 0)",
                drivingFrames > 0 ? (double)allocated / drivingFrames : 0, drivingFrames, plainFrames > 0 ? (double)allocatedPlain / plainFrames : 0, plainFrames));
        }

        WholeLevel(sb, level, bus, 1f / 60f);
        // the same with physics steps of 1/30 s, as the level tests run
        WholeLevel(sb, level, bus, 1f / 30f);
        return sb.ToString();
    }

    private static void WholeLevel(StringBuilder sb, int level, int bus, float fixedStep)
    {
        var inv = CultureInfo.InvariantCulture;
        // a whole level played by the autopilot, frames of 1/30 s
        using (var game = NewLevel(level, bus, autopilot: true))
        {
            game.Clock.FixedDeltaTime = fixedStep;
            var pilot = GameObject.FindObjectOfType<DrivingAutopilot>();
            var watch = Stopwatch.StartNew();
            while (pilot != null && !pilot.Finished && game.Clock.Time < 1500)
            {
                game.Step(1f / 30f);
            }
            double seconds = watch.Elapsed.TotalSeconds;
            double steps = game.Clock.Time * 60.0;
            sb.AppendLine(string.Format(inv, "whole level {0} by the autopilot, physics steps of {5:0.000} s: {1:0.0} s of game time in {2:0.00} s, {3:0} simulated 1/60 s of game a second (goal >= 10000); {4}",
                level, game.Clock.Time, seconds, steps / Math.Max(seconds, 1e-6), DrivingAutopilot.LastResult ?? "did not finish", fixedStep));
        }
    }

    private static string Scene = GameplayScene.Name;

    private static double LastBuild => Scene == OffroadScene.Name ? OffroadScene.LastBuildMilliseconds : GameplayScene.LastBuildMilliseconds;

    private static Game NewLevel(int level, int bus, bool autopilot)
    {
        GameSetup.ResetStatics();
        var game = GameSetup.Create(new GameOptions());
        GameModes.Save(Scene == OffroadScene.Name ? GameMode.Offroad : GameMode.City);
        SaveStore.SetInt(SaveKeys.Help, 1);
        SaveStore.SetInt(SaveKeys.totalcoins, 500);
        Mainmenu.lvlnumber = level;
        Mainmenu.OnDisplayCar = bus;
        DrivingAutopilot.Requested = autopilot;
        game.Start(Scene);
        return game;
    }
}
