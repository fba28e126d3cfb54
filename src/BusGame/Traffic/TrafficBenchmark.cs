using System.Diagnostics;
using System.Globalization;
using System.Text;
using BusGame.Engine;
using BusGame.Levels;

namespace BusGame.Traffic;

/// <summary>
/// How the cost of a simulated frame grows with the traffic density: for each setting (off, low, normal, busy)
/// a city level driven by the autopilot, the median and 99th percentile of one whole frame, the part spent in the
/// traffic's own step, and the bytes allocated per frame.
/// </summary>
public static class TrafficBenchmark
{
    public static string Run(int level = 1, int frames = 600)
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        for (int density = 0; density <= DesktopSettings.MaxTrafficDensity; density++)
        {
            using var game = NewLevel(level, density);
            // answer the panels, start the engine and get going
            for (int i = 0; i < 60 * 8; i++) game.Step(1f / 60f);
            var traffic = TrafficSystem.instance;
            var frameTimes = new List<double>(frames);
            var trafficTimes = new List<double>(frames);
            long allocated = 0, trafficAllocated = 0;
            for (int i = 0; i < frames; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                game.Step(1f / 60f);
                frameTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                if (traffic == null) continue;
                // the traffic's step alone, once more on the same state (the frame above already ran it once)
                before = GC.GetAllocatedBytesForCurrentThread();
                t0 = Stopwatch.GetTimestamp();
                traffic.Step(1f / 60f);
                trafficTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                trafficAllocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            frameTimes.Sort();
            trafficTimes.Sort();
            int vehicles = traffic?.Vehicles.Count ?? 0;
            sb.AppendLine(string.Format(inv,
                "traffic {0,-6} ({1,2} vehicles): frame median {2:0.000} ms, p99 {3:0.000} ms; traffic step median {4:0.000} ms; allocated per frame {5:0} bytes, per traffic step {6:0} bytes",
                TrafficBuilder.DensityNames[density], vehicles, frameTimes[frames / 2], frameTimes[(int)(frames * 0.99)],
                trafficTimes.Count > 0 ? trafficTimes[trafficTimes.Count / 2] : 0.0,
                (double)allocated / frames, trafficTimes.Count > 0 ? (double)trafficAllocated / trafficTimes.Count : 0.0));
        }
        return sb.ToString();
    }

    private static Game NewLevel(int level, int density)
    {
        GameSetup.ResetStatics();
        var game = GameSetup.Create(new GameOptions());
        DesktopSettings.Current.TrafficDensity = density;
        GameModes.Save(GameMode.City);
        SaveStore.SetInt(SaveKeys.Help, 1);
        SaveStore.SetInt(SaveKeys.totalcoins, 500);
        Mainmenu.lvlnumber = level;
        Mainmenu.OnDisplayCar = 0;
        DrivingAutopilot.Requested = true;
        game.Start(GameplayScene.Name);
        return game;
    }
}
