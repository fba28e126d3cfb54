using BusGame.Engine;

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

    /// <summary>
    /// The mode saved in "Mode". A damaged value outside 0..4 reads as a value that is none of the modes, so it
    /// matches no mode's rule, as it always has.
    /// </summary>
    public static GameMode Saved => (GameMode)SaveStore.GetInt(SaveKeys.Mode);

    public static void Save(GameMode mode) => SaveStore.SetInt(SaveKeys.Mode, (int)mode);

    /// <summary>The saved key that counts a mode's unlocked levels; null for the city tour, which has none.</summary>
    public static string? LevelCounterKey(this GameMode mode) => mode switch
    {
        GameMode.City => SaveKeys.levels,
        GameMode.Parking => SaveKeys.levelspk,
        GameMode.Offroad => SaveKeys.Newlevels,
        GameMode.Racing => SaveKeys.Racinglevels,
        _ => null,
    };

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
