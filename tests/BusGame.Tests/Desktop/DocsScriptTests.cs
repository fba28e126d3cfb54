/*
 * Plays the documented example script against a headless game, frame by frame, and checks that it
 * ends by quitting in a level after the engine has run and the bus has moved.
 */
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Desktop;

/// <summary>The README's example script does what it says: from the privacy notice to a bus moving in a level.</summary>
public class DocsScriptTests
{
    [Fact]
    public void The_first_drive_script_reaches_a_city_level_starts_the_engine_and_drives()
    {
        string path = Path.Combine(RepositoryRoot(), "docs", "first-drive.txt");
        var script = ScriptRunner.Parse(File.ReadAllText(path), out var errors);
        Assert.Empty(errors);
        using var host = TestGame.Create(GameSetup.BootScene);
        float topSpeed = 0f;
        bool engineRan = false;
        // The limit of 3600 frames turns a script that stalls into a failed assertion below
        // instead of an endless loop.
        for (int frame = 0; frame < 60 * 60 && !script.Finished && !host.Game.QuitRequested; frame++)
        {
            // The script acts before the step, so the input it gives is there for the frame about
            // to run.
            script.BeforeFrame(host.Game, HeadlessHost.DefaultStep);
            host.Step();
            var car = GameManager.instance?.PlayerBus?.GetComponent<CarController>();
            // Until a level has placed the player's bus there is nothing to measure.
            if (car == null) continue;
            // Engine state and top speed are kept over the whole run, because the bus may be
            // stopped again by the time the script quits.
            engineRan |= car.EngineRunning;
            topSpeed = MathF.Max(topSpeed, car.Speed);
        }
        Assert.True(host.Game.QuitRequested, "the script did not reach its end");
        Assert.Equal("Gameplay", host.Scene!.Name);
        Assert.DoesNotContain(Log.Lines, l => l.Contains("nothing to press", StringComparison.Ordinal));
        Assert.True(engineRan, "the engine was never started");
        Assert.True(topSpeed > 15f, $"the bus reached only {topSpeed:0.0} km/h");
    }

    internal static string RepositoryRoot()
    {
        // Walks up from the build output until a folder holds the solution file, so the test does
        // not depend on the working directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "BusGame.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository's root (BusGame.slnx) is not above " + AppContext.BaseDirectory);
    }
}
