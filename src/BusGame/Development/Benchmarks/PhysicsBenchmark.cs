/*
 * Builds a small physics world inside a headless Game and times the solver on it. The no-argument
 * Run supplies default counts to the full one, whose scene callback places ground, boxes, sensors
 * and buses and fills the list that the timing loop steers from. Start comes before the
 * zero-length Step, and only then are Simulate calls made directly, so the rest of a game frame
 * stays out of the figures. Warm-up steps run the same code but are not recorded; the recorded
 * arrays are sorted at the end to read off the percentiles.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BusGame.Engine;

namespace BusGame;

/// <summary>
/// Measures the cost of one 1/60 s physics step with five driving buses among 400 static boxes and
/// 20 sensors, after a warm-up, and returns the printed lines (median, 99th percentile, worst).
/// </summary>
public static class PhysicsBenchmark
{
    public static string Run() => Run(1200, 240);

    public static string Run(int steps, int warmup)
    {
        // At least 10 samples keep the median and percentile lookups inside the arrays; a negative
        // warm-up would make i - warmup start above zero and run past the end.
        steps = Math.Max(10, steps);
        warmup = Math.Max(0, warmup);
        GameSetup.ResetStatics();
        using var game = new Game(new GameOptions());
        var buses = new List<CarController>();
        game.Scenes.Register("PhysicsBenchmark", _ =>
        {
            var ground = new GameObject("Ground");
            var g = ground.AddComponent<BoxCollider>();
            // A 1-high box centred at -0.5 puts the ground's top face at y = 0, where boxes and
            // buses are placed.
            g.Center = new Vector3(0f, -0.5f, 0f);
            g.Size = new Vector3(1000f, 1f, 1000f);
            // The fixed seed keeps the box sizes the same between runs, so their figures can be
            // compared.
            var rng = new GameRandom(3);
            for (int i = 0; i < 400; i++)
            {
                var b = new GameObject($"Block{i}") { Tag = Tags.Hit };
                // Fills a 20 by 20 grid at a pitch of 26: i = 45 gives gx 5, gz 2, so x = -120 and
                // z = -198.
                int gx = i % 20, gz = i / 20;
                b.Transform.Position = new Vector3(-250f + gx * 26f, 0f, -250f + gz * 26f);
                var c = b.AddComponent<BoxCollider>();
                c.Size = new Vector3(8f + rng.Range(0f, 6f), 6f + rng.Range(0f, 20f), 8f + rng.Range(0f, 6f));
                c.Center = new Vector3(0f, c.Size.Y / 2f, 0f);
            }
            for (int i = 0; i < 20; i++)
            {
                var s = new GameObject($"Sensor{i}") { Tag = Tags.PickTrigger };
                // a quarter of them on the buses' circles, the rest in the streets
                s.Transform.Position = i < 5 ? new Vector3(-200f + i * 100f + 14f, 0f, 330f) : new Vector3(-237f + (i % 5) * 26f * 4f, 0f, -237f + (i / 5) * 26f * 4f);
                var c = s.AddComponent<BoxCollider>();
                c.IsTrigger = true;
                c.Size = new Vector3(10f, 4f, 10f);
                c.Center = new Vector3(0f, 2f, 0f);
            }
            for (int i = 0; i < 5; i++)
            {
                var bus = BusFactory.Create(i, playerDriven: false);
                // The AI is switched off because the timing loop writes the controls itself.
                bus.GetComponent<AiDriver>()!.Enabled = false;
                // each circles on the open ground beside the blocks
                bus.Transform.Position = new Vector3(-200f + i * 100f, 0f, 330f);
                var car = bus.GetComponent<CarController>()!;
                buses.Add(car);
            }
        });
        game.Start("PhysicsBenchmark");
        // one frame wakes every behaviour and puts the bodies in the world
        game.Step(0f);

        var times = new double[steps];
        var solver = new double[steps];
        var wheels = new double[steps];
        var sw = new Stopwatch();
        float dt = 1f / 60f;
        for (int i = 0; i < warmup + steps; i++)
        {
            for (int b = 0; b < buses.Count; b++)
            {
                var c = buses[b].Controls;
                c.Clear();
                c.Throttle = 0.8f;
                c.Throttle = 0.6f;
                // Steering swings between 0.3 and 0.7, so the buses keep turning one way; adding b
                // puts each bus at a different phase.
                c.Steer = 0.5f + 0.2f * MathF.Sin(i * 0.01f + b);
            }
            sw.Restart();
            game.Physics.Simulate(dt);
            sw.Stop();
            if (i >= warmup)
            {
                times[i - warmup] = sw.Elapsed.TotalMilliseconds;
                solver[i - warmup] = game.Physics.LastSolverMilliseconds;
                wheels[i - warmup] = game.Physics.LastListenerMilliseconds;
            }
        }
        // Each array is sorted on its own, so the solver and wheel medians need not come from the
        // same step as the total's median.
        Array.Sort(times);
        Array.Sort(solver);
        Array.Sort(wheels);
        double median = times[times.Length / 2];
        // With 1200 steps this reads index 1188.
        double p99 = times[Math.Min(times.Length - 1, (int)(times.Length * 0.99))];
        double worst = times[^1];
        var inv = CultureInfo.InvariantCulture;
        float speed = 0f;
        foreach (var c in buses) speed += c.Speed;
        return string.Join('\n', new[]
        {
            $"physics benchmark: {buses.Count} buses, 400 static boxes, 20 sensors, {steps} steps of 1/60 s after {warmup} warm-up steps",
            string.Format(inv, "step median {0:0.000} ms, p99 {1:0.000} ms, worst {2:0.000} ms (goal: median under 0.3 ms)", median, p99, worst),
            string.Format(inv, "of which the solver: median {0:0.000} ms, p99 {1:0.000} ms; the cars' wheels: median {2:0.000} ms", solver[solver.Length / 2], solver[Math.Min(solver.Length - 1, (int)(solver.Length * 0.99))], wheels[wheels.Length / 2]),
            string.Format(inv, "mean bus speed at the end {0:0.0} km/h, bodies {1}", speed / buses.Count, game.Physics.BodyCount),
        });
    }
}
