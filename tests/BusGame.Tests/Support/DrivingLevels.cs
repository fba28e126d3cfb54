using BusGame.Engine;

namespace BusGame.Tests;

/// <summary>A city level or the city tour started as the menu hands it over, for the driving tests and the level runs.</summary>
internal static class DrivingLevels
{
    internal static HeadlessHost Level(int level, int bus = 0, int mode = 0, int help = 1, bool autopilot = true, int cash = 500, GameConfig? config = null, float fixedStep = 1f / 60f)
    {
        var host = TestGame.Create(config: config);
        host.Game.Clock.FixedDeltaTime = fixedStep;
        SaveStore.SetInt("Mode", mode);
        SaveStore.SetInt("Help", help);
        SaveStore.SetInt("totalcoins", cash);
        SaveStore.SetString("Control", "arrow");
        Mainmenu.lvlnumber = level;
        Mainmenu.OnDisplayCar = bus;
        DrivingAutopilot.Requested = autopilot;
        host.Game.Start("Gameplay");
        return host;
    }

    /// <summary>Lets the autopilot play until the level ends, in frames of 1/30 s.</summary>
    internal static DrivingAutopilot Play(HeadlessHost host, float maxSeconds = 900f)
    {
        var pilot = host.FindObjectOfType<DrivingAutopilot>()!;
        host.RunUntil(() => pilot.Finished, maxSeconds, 1f / 30f);
        return pilot;
    }
}
