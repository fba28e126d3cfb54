/*
 * Starts the desktop game, or runs one of its command-line tools instead, and turns the outcome
 * into the process exit code. Main settles help, file checks, benchmarks and sound rendering
 * first, each returning before a data folder is locked or a window opened. For a real run it then
 * checks the options against the machine, parses the script, locks the data folder, and opens the
 * log and the sound device, in that order. StartGame builds the game and hands back a StartedGame,
 * which holds either the game or a problem with its exit code. RunHeadless or WindowHost.Run takes
 * it from there, and Main disposes the game at the end.
 */
using BusGame.Content.City;
using BusGame.Engine;
using BusGame.Levels;

namespace BusGame.Desktop;

public static class Program
{
    /// <summary>
    /// Exit code 2 is used where a command-line value cannot be used (bad option, unreadable
    /// script, unknown scene), and 1 where the installation or machine stands in the way (damaged
    /// levels, no display, data folder refused). Other codes come from the runner or tool that was
    /// called.
    /// </summary>
    public static int Main(string[] args)
    {
        StartupTimeline.Mark("runtime started, Main entered");
        // The error is tested before Help, so a faulty command line that also asks for help prints
        // the help text to standard error and returns 2, not 0.
        var options = LaunchOptions.Parse(args, out var error);
        if (error != null)
        {
            Console.Error.WriteLine($"BellwayBuses: {error}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(LaunchOptions.HelpText);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.HelpText);
            return 0;
        }
        if (options.CheckNotBlankFile != null) return Screenshot.CheckFile(options.CheckNotBlankFile);
        // a damaged level file is named in one line instead of failing later in the middle of play (a run
        // checks them while its window opens, see StartGame)
        if ((options.Measure != null || options.RenderAudioFolder != null) && LevelCatalog.Problem() is string badLevels)
        {
            Console.Error.WriteLine($"BellwayBuses: cannot start: {badLevels}");
            return 1;
        }
        // These two return the exit code of their own run; the measurements below only yield text
        // to print, so they end with 0.
        if (options.Measure == "startup") return StartupBenchmark.Run(options);
        if (options.Measure == "table") return BenchmarkTable.Run(options.BenchmarkSeconds ?? BenchmarkTable.DefaultSeconds);
        if (options.Measure != null)
        {
            Log.ToStandardError = false;
            // Levels count from 1 and buses from 0, hence the upper limits Count and Count - 1.
            // Values out of range are pulled in, not refused: level 0 runs as 1. Any name without
            // an arm of its own gets the driving benchmark, whose level limit depends on the
            // scene.
            Console.WriteLine(options.Measure switch
            {
                "physics" => PhysicsBenchmark.Run(),
                "traffic" => Traffic.TrafficBenchmark.Run(Math.Clamp(options.Level ?? 1, 1, CityLevels.Count)),
                "racing" => RacingBenchmark.Run(Math.Clamp(options.Level ?? 5, 1, Content.Racing.RacingLevels.Count), Math.Clamp(options.Bus ?? 3, 0, BusCatalog.Count - 1)),
                _ => DrivingBenchmark.Run(Math.Clamp(options.Level ?? 1, 1, options.Scene == OffroadScene.Name ? LevelCounts.Of(GameMode.Offroad) : CityLevels.Count),
                    Math.Clamp(options.Bus ?? 0, 0, BusCatalog.Count - 1), scene: options.Scene ?? GameplayScene.Name),
            });
            return 0;
        }
        if (options.RenderAudioFolder != null)
        {
            Log.ToStandardError = false;
            try
            {
                Console.WriteLine(SoundRender.Run(options.RenderAudioFolder));
                return 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"BellwayBuses: cannot write the sound to {options.RenderAudioFolder}: {e.Message}");
                return 2;
            }
        }
        // Set before StartGame can run on a worker, so code there that reads Current finds these
        // options.
        LaunchOptions.Current = options;
        if (LaunchChecks.Problem(options) is { } unusable)
        {
            Console.Error.WriteLine($"BellwayBuses: {unusable}");
            return 2;
        }
        // the window library crashes the process when there is no display: find out first
        if (!options.Headless && DisplayProbe.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine($"BellwayBuses: {noDisplay}");
            return 1;
        }
        if (options.Verbose) Log.StandardErrorLevel = LogLevel.Info;

        ScriptRunner? script = null;
        // LoadScript has already printed what is wrong, so only the exit code is left to give.
        if (options.ScriptFile != null && !LoadScript(options.ScriptFile, out script)) return 2;

        string? dataDir = options.DataDirectory ?? DataFolder.Default(GameSetup.DataFolderName);
        // one copy per data folder, decided before anything (the log included) is written there
        string? refusal = null;
        // Held until Main returns, which is after the game is disposed and the log closed. Without
        // a data folder there is nothing to lock and refusal stays null.
        using var instance = dataDir == null ? null : InstanceLock.Acquire(dataDir, out refusal);
        if (refusal != null)
        {
            Console.Error.WriteLine($"BellwayBuses: {refusal}");
            if (!options.Headless) MessageWindow.Show(refusal);
            return 1;
        }
        if (dataDir != null) Log.OpenFile(Path.Combine(dataDir, "log.txt"));
        // Notes gathered while parsing are logged only here, once the log file is open to receive
        // them.
        foreach (var note in options.Notes) Log.Warning(note);

        StartupTimeline.Mark("options read, data folder locked");
        var platform = new DesktopPlatform();
        IAudioBackend audio = options.Headless ? new SilentAudioBackend() : Audio.RaylibAudioBackend.Create();
        StartupTimeline.Mark("sound device opened");
        // in a window, the game is made on a worker while this thread opens the window and builds the renderer
        var starting = options.Headless
            ? Task.FromResult(StartGame(options, dataDir, platform, audio))
            : Task.Run(() => StartGame(options, dataDir, platform, audio));
        int code;
        try
        {
            // Headless, the task is already complete, so Result does not wait. In a window the
            // unfinished task itself is passed on, and WindowHost has to deal with its outcome.
            code = options.Headless ? RunHeadless(starting.Result, options, script) : WindowHost.Run(starting, options, platform, script);
        }
        finally
        {
            // Result would block on a running task and rethrow the exception of a failed one, so
            // it is read only after success. Game is null when StartGame reported a problem.
            if (starting.IsCompletedSuccessfully) starting.Result.Game?.Dispose();
        }
        Log.CloseFile();
        return code;
    }

    private static int RunHeadless(StartedGame started, LaunchOptions options, ScriptRunner? script)
    {
        if (started.Game == null) return started.Fail();
        return HeadlessRunner.Run(started.Game, options, script);
    }

    /// <summary>A game ready for its first frame, or why there is none and the exit code that says so.</summary>
    public sealed record StartedGame(Game? Game, string? Problem, int ExitCode)
    {
        /// <summary>
        /// Meant for a result whose Game is null; with a game present, Problem is null and ExitCode
        /// 0.
        /// </summary>
        public int Fail()
        {
            Console.Error.WriteLine($"BellwayBuses: {Problem}");
            return ExitCode;
        }
    }

    /// <summary>Checks the level files, opens the save, registers the scenes and builds the first scene.</summary>
    private static StartedGame StartGame(LaunchOptions options, string? dataDir, DesktopPlatform platform, IAudioBackend audio)
    {
        if (LevelCatalog.Problem() is string badLevels)
        {
            // No game has been given the sound device yet, so it must be released here by hand.
            audio.Dispose();
            return new StartedGame(null, $"cannot start: {badLevels}", 1);
        }
        StartupTimeline.Mark("level files checked");
        // Found beside the program, not in the working directory or the player's data folder.
        var config = GameConfig.Load(Path.Combine(AppContext.BaseDirectory, "assets", "config.json"));
        var game = GameSetup.Create(new GameOptions
        {
            DataDirectory = dataDir,
            Config = config,
            Platform = platform,
            Audio = audio,
        });
        if (dataDir == null)
        {
            // without a folder the save lives in memory: say so rather than lose progress quietly
            Log.Error("no data folder could be made; progress will not be kept after this session (use --data-dir DIR)");
            game.Ui.Toasts.Show("Progress can't be saved on this computer this time: no data folder.");
        }
        StartupTimeline.Mark("game created (save opened, scenes registered)");
        // Comes before game.Start, so whatever the hooks change is in place when the first scene
        // is built.
        options.ApplyHooks();
        StartupTimeline.Mark("launch hooks applied");
        // in a window the background compiling waits for the first frame, so it does not compete with the start
        if (options.Headless) Warmup.Start();
        game.Start(options.Scene ?? GameSetup.BootScene);
        StartupTimeline.Mark("first scene built");
        // An unknown scene name shows up only as no active scene after Start. It came from the
        // command line, hence exit code 2.
        if (game.Scenes.Active == null)
        {
            // The result returned below carries no game, so the clean-up in Main could not reach
            // this one.
            game.Dispose();
            return new StartedGame(null, $"scene \"{options.Scene}\" is not a scene of this game", 2);
        }
        return new StartedGame(game, null, 0);
    }

    private static bool LoadScript(string path, out ScriptRunner? script)
    {
        // Gives the out parameter a value for the path where reading fails. After parse errors it
        // may hold a script, so callers must go by the return value.
        script = null;
        string text;
        try
        {
            text = BoundedFile.ReadText(path, ScriptRunner.MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidDataException)
        {
            Console.Error.WriteLine($"BellwayBuses: cannot read script {path}: {e.Message}");
            return false;
        }
        script = ScriptRunner.Parse(text, out var errors);
        if (errors.Count == 0) return true;
        // Every parse error is printed, so a script with three mistakes can be corrected in one
        // go.
        foreach (var e in errors) Console.Error.WriteLine($"BellwayBuses: {path}: {e}");
        return false;
    }
}
