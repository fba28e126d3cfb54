using BusGame.Levels;

namespace BusGame;

/// <summary>
/// The ranges a hand-over from the command line must fall in, taken from the catalogue and the level
/// data: a user who asks for bus 9 or level 40 is told so instead of silently getting something else.
/// (The menu, reading saved values, still clamps them as it always has.)
/// </summary>
public static class LaunchLimits
{
    public static int BusCount => BusCatalog.All.Count;

    /// <summary>Levels of a mode (the tour drives the city's), or null when its level file cannot be read.</summary>
    public static int? LevelCount(GameMode mode)
    {
        try
        {
            return LevelCounts.Of(mode == GameMode.CityTour ? GameMode.City : mode);
        }
        catch (LevelDataException)
        {
            // the file's own error is reported, with its place, when the mode's scene loads
            return null;
        }
    }

    /// <summary>The mode a directly started scene plays: the given one, else the scene's own.</summary>
    public static GameMode? ModeOf(string? scene, int? mode)
    {
        if (mode is int m) return GameModes.FromSaved(m);
        foreach (var candidate in Enum.GetValues<GameMode>())
            if (scene != null && candidate.SceneName() == scene) return candidate;
        return null;
    }

    /// <summary>What is out of range among --mode, --bus and --level, or null when all are usable.</summary>
    public static string? Check(LaunchOptions o)
    {
        if (o.Mode is int mode && GameModes.FromSaved(mode) == null)
        {
            var names = string.Join(", ", Enum.GetValues<GameMode>().Select(g => $"{(int)g} {g}"));
            return $"--mode {mode} is not a game mode ({names})";
        }
        if (o.Bus is int bus && (bus < 0 || bus >= BusCount))
            return $"--bus {bus} is not a bus: the buses are 0 to {BusCount - 1}";
        if (o.Level is int level && ModeOf(o.Scene, o.Mode) is GameMode played)
        {
            int? count = LevelCount(played);
            if (level < 1 || level > (count ?? int.MaxValue))
                return count is int n
                    ? $"--level {level} is not a level of {played}: its levels are 1 to {n}"
                    : $"--level {level} is not a level: levels start at 1";
        }
        return null;
    }
}
