using BusGame.Engine;

[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]

namespace BusGame.Tests;

/// <summary>A fresh headless game for one test: statics restored, an in-memory save (or a given file), a quiet log.</summary>
public static class TestGame
{
    public static HeadlessHost Create(string? startScene = null, string? savePath = null, HeadlessPlatform? platform = null, GameConfig? config = null)
    {
        Log.ToStandardError = false;
        Log.ClearMemory();
        GameSetup.ResetStatics();
        var game = GameSetup.Create(new GameOptions
        {
            SavePath = savePath,
            Platform = platform ?? new HeadlessPlatform(),
            Config = config ?? new GameConfig(),
        });
        var host = new HeadlessHost(game);
        if (startScene != null) game.Start(startScene);
        return host;
    }

    /// <summary>A bare game with one scene built by the given code, for engine tests.</summary>
    public static HeadlessHost WithScene(Action<Scene> build, string name = "Test")
    {
        Log.ToStandardError = false;
        Log.ClearMemory();
        GameSetup.ResetStatics();
        var game = new Game(new GameOptions());
        game.Scenes.Register(name, build);
        game.Start(name);
        return new HeadlessHost(game);
    }

    /// <summary>This run's scratch folder; it goes when the test process ends.</summary>
    private static readonly Lazy<string> RunFolder = new(() =>
    {
        var root = Path.Combine(Path.GetTempPath(), "busgame-tests", $"run-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => DeleteQuietly(root);
        return root;
    });

    /// <summary>A fresh empty folder for one test, inside this run's scratch folder.</summary>
    public static string TempDir()
    {
        var dir = Path.Combine(RunFolder.Value, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        TempFoldersAttribute.Made(dir);
        return dir;
    }

    private static void DeleteQuietly(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
            Directory.Delete(Path.GetDirectoryName(dir)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // another run still uses the shared parent, or a child process holds a file: the system's temp clean-up takes it later
        }
    }
}
