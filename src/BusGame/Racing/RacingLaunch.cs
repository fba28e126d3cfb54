/*
 * Checks the launch options and, for the racing scene only, writes the saved game mode, a default
 * control scheme and the chosen race and bus, which RacingManager picks up when the scene starts.
 */
using BusGame.Content.Racing;
using BusGame.Engine;

namespace BusGame;

/// <summary>Starting a race straight from the command line (--scene Racing --level N --bus B), as the menu would hand it over.</summary>
internal static class RacingLaunch
{
    [LaunchHook]
    internal static void Apply(LaunchOptions o)
    {
        if (o.Scene != RacingScene.Name) return;
        if (o.Mode is int mode && mode != (int)Levels.GameMode.Racing)
            Log.Warning($"--mode {mode} is not the racing mode; racing (mode 4)");
        SaveStore.SetInt(SaveKeys.Mode, (int)Levels.GameMode.Racing);
        // A save whose cfirst is still 0 gets "arrow", one of the names RacingManager.ControlCheck
        // recognises; setting cfirst to 1 makes later launches keep the stored scheme.
        if (SaveStore.GetInt(SaveKeys.cfirst) == 0)
        {
            SaveStore.SetString(SaveKeys.Control, "arrow");
            SaveStore.SetInt(SaveKeys.cfirst, 1);
        }
        if (o.Level is int level)
        {
            int clamped = Math.Clamp(level, 1, RacingLevels.Count);
            if (clamped != level) Log.Warning($"--level {level} is outside 1..{RacingLevels.Count}; racing race {clamped}");
            Mainmenu.lvlnumber = clamped;
        }
        if (o.Bus is int bus)
        {
            // Bus indexes start at 0 while races start at 1, so the highest bus is one less than
            // the count.
            int clamped = Math.Clamp(bus, 0, BusCatalog.Count - 1);
            if (clamped != bus) Log.Warning($"--bus {bus} is outside 0..{BusCatalog.Count - 1}; driving bus {clamped}");
            Mainmenu.OnDisplayCar = clamped;
        }
    }
}
