using BusGame.Engine;

namespace BusGame.Tests;

/// <summary>A city level on the autopilot with the traffic at a chosen density, on the physics step of the level runs.</summary>
internal static class TrafficLevels
{
    internal static HeadlessHost Level(int level, int density = 2, int bus = 0, int mode = 0)
    {
        var host = TestGame.Create();
        host.Game.Clock.FixedDeltaTime = 1f / 30f;
        DesktopSettings.Current.TrafficDensity = density;
        SaveStore.SetInt("Mode", mode);
        SaveStore.SetInt("Help", 1);
        SaveStore.SetInt("totalcoins", 500);
        Mainmenu.lvlnumber = level;
        Mainmenu.OnDisplayCar = bus;
        DrivingAutopilot.Requested = true;
        host.Game.Start("Gameplay");
        return host;
    }
}
