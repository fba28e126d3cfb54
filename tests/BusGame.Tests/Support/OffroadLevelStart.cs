using BusGame.Engine;

namespace BusGame.Tests;

/// <summary>An offroad level in the real "Gameplay2" scene, handed over as the menu hands it, for the offroad tests and the level runs.</summary>
internal static class OffroadLevelStart
{
    public static HeadlessHost Level(int level, int bus = 0, bool autopilot = true, int cash = 500, float fixedStep = 1f / 60f, int unlocked = -1, int? trafficDensity = null)
    {
        var host = TestGame.Create();
        host.Game.Clock.FixedDeltaTime = fixedStep;
        SaveStore.SetInt("Mode", 3);
        SaveStore.SetInt("Help", 1);
        SaveStore.SetInt("totalcoins", cash);
        SaveStore.SetString("Control", "arrow");
        if (unlocked >= 0) SaveStore.SetInt("Newlevels", unlocked);
        if (trafficDensity is int density) DesktopSettings.Current.TrafficDensity = density;
        Mainmenu.lvlnumber = level;
        Mainmenu.OnDisplayCar = bus;
        DrivingAutopilot.Requested = autopilot;
        host.Game.Start("Gameplay2");
        return host;
    }

    public static List<EventRow> Events(HeadlessHost host) => EventLog.Read(host.Game.Save).ToList();
}
