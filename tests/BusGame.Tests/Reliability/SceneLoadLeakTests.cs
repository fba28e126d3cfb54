/*
 * Repeats the trip from menu to level and back, and fails if the engine's live counts or managed
 * memory grow. One test drives a headless host through every trip and takes samples while the menu
 * is loaded, so each sample describes the same scene. The third trip is then compared with the
 * last, while the samples between them only go to the test output.
 */
using System.Diagnostics;
using System.Globalization;
using BusGame.Engine;
using Xunit;
using Xunit.Abstractions;

namespace BusGame.Tests.Reliability;

/// <summary>Scene loads give back everything the previous scene held.</summary>
public sealed class SceneLoadLeakTests(ITestOutputHelper output)
{
    private readonly record struct Sample(int Objects, int Colliders, int Behaviours, long Managed, double MenuMilliseconds);

    /// <summary>Round trips menu, city level, home; BUSGAME_LEAK_LOOPS asks for a longer run.</summary>
    private static int Loops => int.TryParse(Environment.GetEnvironmentVariable("BUSGAME_LEAK_LOOPS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 24;

    [Fact]
    public void Round_trips_between_the_menu_and_a_level_stay_flat()
    {
        using var host = TestGame.Create();
        SaveStore.SetInt("PNENTERED", 1);
        SaveStore.SetInt("Help", 1);
        SaveStore.SetInt("Mode", 0);
        SaveStore.SetString("Control", "arrow");
        var game = host.Game;
        game.Start("Mainmenu");
        host.StepFrames(3);

        var samples = new List<Sample>();
        int loops = Loops;
        for (int i = 0; i < loops; i++)
        {
            // Levels cycle through 1 to 3 and cars through 0 to 4, so a combination repeats only
            // after 15 trips.
            Mainmenu.lvlnumber = 1 + i % 3;
            Mainmenu.OnDisplayCar = i % 5;
            SceneManager.LoadScene("Gameplay");
            host.StepFrames(5);
            Assert.Equal("Gameplay", host.Scene!.Name);

            SceneManager.LoadScene("MainMenu");
            var watch = Stopwatch.StartNew();
            // The requested menu scene is loaded during this step, so the stopwatch covers one
            // frame and leaves out the two that follow.
            host.Step();
            double menuMs = watch.Elapsed.TotalMilliseconds;
            host.StepFrames(2);
            Assert.Equal("Mainmenu", host.Scene!.Name);

            // The default 24 trips sample i = 0, 1, 2, 3, then every third up to 21, and finally
            // 23. Math.Max keeps the modulus from being zero when loops is below 8.
            if (i < 3 || i % Math.Max(1, loops / 8) == 0 || i == loops - 1)
            {
                // The first pass queues finalizable objects, the wait lets their finalizers run,
                // and the second pass frees what they held.
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                var s = new Sample(
                    host.Scene.Objects.Count + game.Scenes.Persistent.Objects.Count,
                    game.Physics.ColliderCount,
                    game.BehaviourCount,
                    GC.GetTotalMemory(forceFullCollection: true),
                    menuMs);
                samples.Add(s);
                output.WriteLine($"after {i + 1} round trips: {s.Objects} objects, {s.Colliders} colliders, {s.Behaviours} behaviours, {s.Managed / 1e6:F1} MB managed, menu load {s.MenuMilliseconds:F1} ms");
            }
        }

        // the third trip is the baseline: the first ones fill caches and compile code
        var first = samples[2];
        var last = samples[^1];
        // Counts must match exactly, while memory gets an allowance that grows with the run: 24
        // trips permit just under 2,480,000 bytes.
        Assert.Equal(first.Objects, last.Objects);
        Assert.Equal(first.Colliders, last.Colliders);
        Assert.Equal(first.Behaviours, last.Behaviours);
        // generous: each leaked level held about half a megabyte, noise is far less
        Assert.True(last.Managed - first.Managed < 2_000_000 + 20_000L * loops,
            $"managed memory grew from {first.Managed / 1e6:F1} MB to {last.Managed / 1e6:F1} MB over {loops} round trips");
    }
}
