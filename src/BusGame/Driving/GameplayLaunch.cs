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
        if (o.Scene is not ("Gameplay" or "Gameplay2")) return;
        int defaultMode = o.Scene == "Gameplay2" ? 3 : 0;
        int mode = o.Mode ?? (SaveStore.HasKey("Mode") && o.Level == null ? SaveStore.GetInt("Mode") : defaultMode);
        if (o.Scene == "Gameplay" && mode is not (0 or 1))
        {
            Log.Warning($"--mode {mode} is not a mode of the city scene; playing city levels (0)");
            mode = 0;
        }
        SaveStore.SetInt("Mode", mode);
        // a first run straight into a level gets the menu's first-visit default scheme
        if (SaveStore.GetInt("cfirst") == 0)
        {
            SaveStore.SetString("Control", "arrow");
            SaveStore.SetInt("cfirst", 1);
        }
        if (o.Level is int level)
        {
            int count = Math.Max(1, LevelCounts.Of(mode == 3 ? GameMode.Offroad : GameMode.City));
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
