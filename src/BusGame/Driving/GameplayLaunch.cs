/*
 * Translates launch options into the state that GameplayScene.Build later reads: the saved mode,
 * Mainmenu.lvlnumber and Mainmenu.OnDisplayCar. It must therefore run before that scene is built.
 * A level or bus number out of range is clamped with a warning, and one that is not given leaves
 * its field untouched.
 */
using BusGame.Engine;
using BusGame.Levels;

namespace BusGame;

/// <summary>Starting a driving level straight from the command line, as the menu would hand it over.</summary>
internal static class GameplayLaunch
{
    [LaunchHook]
    internal static void Apply(LaunchOptions o)
    {
        if (o.Autoplay) DrivingAutopilot.Requested = true;
        string city = GameMode.City.SceneName(), offroad = GameMode.Offroad.SceneName();
        // The autopilot request above is kept for any scene; the rest applies to the two driving
        // scenes.
        if (o.Scene != city && o.Scene != offroad) return;
        var defaultMode = o.Scene == offroad ? GameMode.Offroad : GameMode.City;
        // An explicit mode wins. A saved mode counts only when no level is given, so a level alone
        // starts the scene's default mode.
        var mode = o.Mode is int given ? (GameMode)given : SaveStore.HasKey(SaveKeys.Mode) && o.Level == null ? GameModes.Saved : defaultMode;
        if (o.Scene == city && mode is not (GameMode.City or GameMode.CityTour))
        {
            Log.Warning($"--mode {(int)mode} is not a mode of the city scene; playing city levels (0)");
            mode = GameMode.City;
        }
        GameModes.Save(mode);
        // a first run straight into a level gets the menu's first-visit default scheme
        if (SaveStore.GetInt(SaveKeys.cfirst) == 0)
        {
            SaveStore.SetString(SaveKeys.Control, ControlSchemes.Arrow);
            SaveStore.SetInt(SaveKeys.cfirst, 1);
        }
        if (o.Level is int level)
        {
            // Math.Clamp throws when its maximum is below its minimum, so the count is held at 1
            // or more.
            int count = Math.Max(1, LevelCounts.Of(mode == GameMode.Offroad ? GameMode.Offroad : GameMode.City));
            int clamped = Math.Clamp(level, 1, count);
            if (clamped != level) Log.Warning($"--level {level} is outside 1..{count}; playing level {clamped}");
            Mainmenu.lvlnumber = clamped;
        }
        if (o.Bus is int bus)
        {
            int last = BusCatalog.Count - 1;
            int clamped = Math.Clamp(bus, 0, last);
            if (clamped != bus) Log.Warning($"--bus {bus} is outside 0..{last}; driving bus {clamped}");
            Mainmenu.OnDisplayCar = clamped;
        }
    }
}
