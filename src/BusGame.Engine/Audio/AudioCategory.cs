namespace BusGame.Engine;

/// <summary>
/// The buses of the mix. Every source plays through one; each has its own level, and all but
/// <see cref="Music"/> follow the "SoundVol" slider.
/// </summary>
public enum AudioCategory
{
    /// <summary>Engines of the player's and the other vehicles.</summary>
    Engine,

    /// <summary>One-off world sounds: horn, brakes, doors, coins, crashes.</summary>
    Effects,

    /// <summary>Interface clicks, announcements and result jingles: never ducked by a pause.</summary>
    Voice,

    /// <summary>Beds that set the scene: tyres, wind, the city around.</summary>
    Ambience,

    Music,
}
