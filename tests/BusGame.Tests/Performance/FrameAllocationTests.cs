using BusGame.Desktop;
using BusGame.Engine;
using Xunit;
using Xunit.Abstractions;

namespace BusGame.Tests.Performance;

/// <summary>
/// Every scene of the benchmark table, started as the command line starts it (its launch options, the
/// shipped config, a save file on disk), allocates nothing in a running frame. Only what happens inside the
/// game's frame is counted: the probe reads the thread's allocation counter around each step of it.
/// </summary>
public sealed class FrameAllocationTests
{
    private readonly ITestOutputHelper output;

    public FrameAllocationTests(ITestOutputHelper output) => this.output = output;

    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var row in TableRows()) data.Add(row.Label);
        return data;
    }

    private static List<BenchmarkTable.Row> TableRows()
    {
        GameSetup.ResetStatics();
        using var game = GameSetup.Create(new GameOptions());
        return BenchmarkTable.Rows(game.Scenes);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_running_frame_allocates_nothing(string label)
    {
        var row = TableRows().Single(r => r.Label == label);
        Assert.True(row.Registered, $"{label}: its scene is not in this build");
        const float step = HeadlessRunner.Step;
        // a first play in the process loads code, fills the static caches and meets every kind of event once,
        // as a player's first level does: what is measured is the next play
        using (var first = Launch(row, out var firstScript))
            for (int i = 0; i < 90 * 60 && !first.Game.QuitRequested; i++) Frame(first.Game, firstScript, step);
        using var host = Launch(row, out var script);
        // past the opening of the level (a race's countdown and start), as past a load
        for (int i = 0; i < OpeningFrames; i++) Frame(host.Game, script, step);
        Assert.False(host.Game.QuitRequested, $"{label}: the game quit while warming up");

        // a minute of play, or until the level ends: its end (the results, the end screen, saving them) is a moment
        // like a load, not a running frame
        var probe = new FrameProbe { RecordStacks = true };
        var faults = new List<(int Frame, FrameProbe Probe)>();
        int frames = 0;
        for (; frames < 60 * 60 && !host.Game.QuitRequested && !LevelOver(); frames++)
        {
            host.Game.Probe = probe;
            Frame(host.Game, script, step);
            host.Game.Probe = null;
            if (probe.Total == 0 || host.Game.QuitRequested || LevelOver()) continue;
            faults.Add((frames, probe));
            probe = new FrameProbe { RecordStacks = true };
        }
        var places = new Dictionary<string, long>();
        foreach (var (_, p) in faults)
            foreach (var (where, bytes) in p.Places) places[where] = places.GetValueOrDefault(where) + bytes;
        output.WriteLine($"{label}: {frames} frames probed, {faults.Count} allocated");
        foreach (var (where, bytes) in places.OrderByDescending(p => p.Value)) output.WriteLine($"  {bytes,8} B  {where}");
        foreach (var (frame, p) in faults.Take(8))
        {
            output.WriteLine($"frame {frame}: {p.Report()}");
            foreach (var (where, stack) in p.FirstStacks) output.WriteLine($"  {where} first allocated at:{Environment.NewLine}{stack}");
        }
        Assert.True(frames >= 5 * 60, $"{label}: only {frames} frames ran before the scene ended");
        Assert.True(faults.Count == 0, $"{label}: {faults.Count} of {frames} frames allocated; the first, frame {faults.FirstOrDefault().Frame}: {faults.FirstOrDefault().Probe?.Report()}");
    }

    private sealed class Garbage : Behaviour
    {
        public object? Last;

        protected override void Update() => Last = new byte[100];
    }

    [Fact]
    public void The_probe_charges_an_allocation_to_the_behaviour_that_made_it_and_nothing_to_the_rest()
    {
        using var host = TestGame.WithScene(_ => new GameObject("Litter").AddComponent<Garbage>());
        host.StepFrames(5);
        var probe = new FrameProbe();
        host.Game.Probe = probe;
        host.StepFrames(10);
        host.Game.Probe = null;
        // a byte[100] is 124 bytes with its header and length, rounded up to 128
        Assert.Equal(10 * 128, probe.Total);
        Assert.Equal(("Update Garbage", 10L * 128), Assert.Single(probe.Places));
        Assert.Equal(10, probe.Frames);
    }

    /// <summary>The frames of a level's opening: a race holds the buses for its countdown this long.</summary>
    private const int OpeningFrames = (int)((breakk.HoldSeconds + 1f) * 60f);

    /// <summary>The level has been won or lost: a city or offroad level has ended, the race's bus is over the line, the bus is parked.</summary>
    private static bool LevelOver() =>
        GameManager.instance is { LevelEnded: true }
        || FinishTriggerRacing.instance is { PlayerFinished: true }
        || GameManagerpk.instance?.PlayerBus?.GetComponent<PlayerParking>() is { Parked: true };

    private static void Frame(Game game, ScriptRunner? script, float step)
    {
        script?.BeforeFrame(game, step);
        game.Step(step);
    }

    /// <summary>The game as the executable builds it for a table row.</summary>
    private static HeadlessHost Launch(BenchmarkTable.Row row, out ScriptRunner? script)
    {
        Log.ToStandardError = false;
        Log.ClearMemory();
        GameSetup.ResetStatics();
        var options = LaunchOptions.Parse([.. row.Arguments, "--headless"], out var error);
        Assert.Null(error);
        var game = GameSetup.Create(new GameOptions
        {
            SavePath = Path.Combine(TestGame.TempDir(), "save.db"),
            Config = GameConfig.Load(Path.Combine(AppContext.BaseDirectory, "assets", "config.json")),
        });
        LaunchOptions.Current = options;
        options.ApplyHooks();
        game.Start(options.Scene!);
        script = null;
        if (row.Script != null)
        {
            script = ScriptRunner.Parse(row.Script, out var errors);
            Assert.Empty(errors);
        }
        return new HeadlessHost(game);
    }
}
