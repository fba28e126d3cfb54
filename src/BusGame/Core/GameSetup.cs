using BusGame.Engine;

namespace BusGame;

/// <summary>Creates the game: every scene of this assembly registered, the menu's two spellings joined.</summary>
public static class GameSetup
{
    public const string Title = "Bellway Buses";
    public const string BootScene = "Boot";

    /// <summary>The game's own folder in the user's data folder (save.db, the log, the settings).</summary>
    public const string DataFolderName = "BellwayBuses";

    public static Game Create(GameOptions options)
    {
        var game = new Game(options);
        AdVideoOverlay.Reel = BusReel.Create(Title);
        SceneCatalog.RegisterAll(typeof(GameSetup).Assembly, game.Scenes);
        game.Scenes.Alias(MainmenuScene.ReturnName, MainmenuScene.Name);
        SoundMix.Apply(game.Audio.Mixer);
        return game;
    }

    /// <summary>Puts every static of the game back to its program-start value.</summary>
    public static void ResetStatics()
    {
        SceneCatalog.ResetStatics(typeof(GameSetup).Assembly);
        SceneCatalog.ResetStatics(typeof(Game).Assembly);
    }
}
