using BusGame.Content.City;

namespace BusGame.Levels;

/// <summary>The start-up check of every shipped level file, so a broken file is named before anything is played.</summary>
public static class LevelCatalog
{
    /// <summary>Loads and checks every mode's level file; the first problem as one line, or null when all are sound.</summary>
    public static string? Problem()
    {
        try
        {
            // reading each count loads and checks its file
            bool loaded = CityMap.Instance.StopSites.Count > 0 && CityLevels.Count > 0 && CityTourData.StartPoints.Count > 0 && BusCatalog.Count > 0;
            foreach (var mode in Enum.GetValues<GameMode>()) loaded &= LevelCounts.Of(mode) >= 0;
            // the offroad levels are checked against the countryside as well as counted
            loaded &= Content.Countryside.OffroadLevels.Count > 0;
            return loaded ? null : "the level files hold no levels";
        }
        catch (LevelDataException e)
        {
            return e.Message;
        }
    }
}
