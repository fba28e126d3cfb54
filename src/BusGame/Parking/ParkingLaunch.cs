using BusGame.Content.Parking;
using BusGame.Engine;
using BusGame.Levels;

namespace BusGame;

/// <summary>Starting a parking level straight from the command line, as the menu would hand it over.</summary>
internal static class ParkingLaunch
{
    [LaunchHook]
    internal static void Apply(LaunchOptions o)
    {
        if (o.Scene != ParkingScene.Name) return;
        if (o.Autoplay) ParkingAutopilot.Requested = true;
        if (o.Mode is int mode && mode != (int)GameMode.Parking) Log.Warning($"--mode {mode} is not the parking mode; playing parking levels ({(int)GameMode.Parking})");
        SaveStore.SetInt(SaveKeys.Mode, (int)GameMode.Parking);
        // a first run straight into a level gets the menu's first-visit default scheme
        if (SaveStore.GetInt(SaveKeys.cfirst) == 0)
        {
            SaveStore.SetString(SaveKeys.Control, "arrow");
            SaveStore.SetInt(SaveKeys.cfirst, 1);
        }
        int count = Math.Max(1, ParkingLevels.Count);
        if (o.Level is int level)
        {
            int clamped = Math.Clamp(level, 1, count);
            if (clamped != level) Log.Warning($"--level {level} is outside 1..{count}; playing level {clamped}");
            Mainmenu.lvlnumber = clamped;
        }
        if (o.Bus is int bus)
        {
            int clamped = Math.Clamp(bus, 0, BusCatalog.Count - 1);
            if (clamped != bus) Log.Warning($"--bus {bus} is outside 0..{BusCatalog.Count - 1}; driving bus {clamped}");
            Mainmenu.OnDisplayCar = clamped;
        }
    }
}
