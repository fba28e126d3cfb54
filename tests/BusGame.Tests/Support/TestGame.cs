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

    /// <summary>A fresh folder for one test; it is deleted when the test ends (<see cref="TempFoldersAttribute"/>).</summary>
    public static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "busgame-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        TempFoldersAttribute.Made(dir);
        return dir;
    }
}
