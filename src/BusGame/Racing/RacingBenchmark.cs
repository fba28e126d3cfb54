using System.Diagnostics;
using System.Globalization;
using System.Text;
using BusGame.Engine;

namespace BusGame;

/// <summary>
/// Figures of a race run headless: building the scene, one simulated frame while four buses race
/// (computer drivers, standings, limiter; median, 99th percentile, bytes allocated per frame) and a
/// whole race with the autopilot at the player's wheel.
/// </summary>
public static class RacingBenchmark
{
    public static string Run(int level = 5, int bus = 3, int frames = 600)
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        var builds = new List<double>();
        for (int i = 0; i < 3; i++)
        {
            using var g = NewRace(level, bus);
            if (i > 0) builds.Add(RacingScene.LastBuildMilliseconds);
            else sb.AppendLine(string.Format(inv, "race scene build (first, cold): {0:0.0} ms", RacingScene.LastBuildMilliseconds));
        }
        builds.Sort();
        sb.AppendLine(string.Format(inv, "race scene build (warm, median of {0}): {1:0.0} ms", builds.Count, builds[builds.Count / 2]));

        using (var game = NewRace(level, bus))
        {
            // past the countdown and the start hold, the field on its way
            for (int i = 0; i < 60 * 14; i++) game.Step(1f / 60f);
            var times = new List<double>(frames);
            long allocated = 0;
            int counted = 0;
            int cash = SaveStore.GetInt(SaveKeys.totalcoins);
            for (int i = 0; i < frames; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                game.Step(1f / 60f);
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                // a coin picked up writes the save: those frames are counted apart
                int now = SaveStore.GetInt(SaveKeys.totalcoins);
                if (now == cash)
                {
                    allocated += bytes;
                    counted++;
                }
                cash = now;
            }
            times.Sort();
            int racing = RacingManager.instance?.Aicarsonplay.Count(o => o.GetComponent<AiDriver>()?.Enabled == true) ?? 0;
            sb.AppendLine(string.Format(inv, "race frame ({0} opponents racing, standings, limiter): median {1:0.000} ms, p99 {2:0.000} ms over {3} frames (goal: median < 1 ms)",
                racing, times[times.Count / 2], times[(int)(times.Count * 0.99)], times.Count));
            sb.AppendLine(string.Format(inv, "allocated per race frame: {0:0} bytes over the {1} frames without a coin pick-up (goal: 0)",
                counted > 0 ? (double)allocated / counted : 0, counted));
        }

        using (var game = NewRace(level, bus, autopilot: true))
        {
            game.Clock.FixedDeltaTime = 1f / 30f;
            var watch = Stopwatch.StartNew();
            RacingAutopilot? pilot = null;
            while (game.Clock.Time < 600)
            {
                game.Step(1f / 30f);
                pilot ??= GameObject.FindObjectOfType<RacingAutopilot>();
                if (pilot is { Finished: true }) break;
            }
            double seconds = watch.Elapsed.TotalSeconds;
            sb.AppendLine(string.Format(inv, "whole race {0} by the autopilot, steps of 1/30 s: {1:0.0} s of game time in {2:0.00} s; {3}",
                level, game.Clock.Time, seconds, RacingAutopilot.LastResult ?? "did not finish"));
        }
        return sb.ToString();
    }

    private static Game NewRace(int level, int bus, bool autopilot = false)
    {
        GameSetup.ResetStatics();
        var game = GameSetup.Create(new GameOptions());
        SaveStore.SetInt(SaveKeys.Mode, 4);
        Mainmenu.lvlnumber = level;
        Mainmenu.OnDisplayCar = bus;
        // the field races by itself: the player's bus is driven by the computer too
        DrivingAutopilot.Requested = true;
        _ = autopilot;
        game.Start(RacingScene.Name);
        return game;
    }
}
