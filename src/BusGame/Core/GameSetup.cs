using BusGame.Engine;

namespace BusGame;

/// <summary>Creates the game: every scene of this assembly registered, the menu's two spellings joined.</summary>
public static class GameSetup
{
    public const string Title = "Bellway Buses";
    public const string BootScene = "Boot";

    public static Game Create(GameOptions options)
    {
        var game = new Game(options);
        SceneCatalog.RegisterAll(typeof(GameSetup).Assembly, game.Scenes);
        game.Scenes.Alias("MainMenu", "Mainmenu");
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
