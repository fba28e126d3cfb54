namespace BusGame.Levels;

/// <summary>
/// The modes a player picks in the menu. The numeric values are the saved "Mode" integers and must not change:
/// players' saves hold them.
/// </summary>
public enum GameMode
{
    City = 0,
    CityTour = 1,
    Parking = 2,
    Offroad = 3,
    Racing = 4,
}

public static class GameModes
{
    /// <summary>The saved "Mode" value read as a mode; anything outside 0..4 is null.</summary>
    public static GameMode? FromSaved(int value) => value is >= 0 and <= 4 ? (GameMode)value : null;

    /// <summary>The scene that plays a mode's levels.</summary>
    public static string SceneName(this GameMode mode) => mode switch
    {
        GameMode.City or GameMode.CityTour => "Gameplay",
        GameMode.Offroad => "Gameplay2",
        GameMode.Parking => "parking",
        GameMode.Racing => "Racing",
        _ => "Gameplay",
    };
}
