/*
 * Works the traffic row of the settings screen by its button and checks that the chosen density
 * survives a save and a load.
 */
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.CityTraffic;

public sealed class TrafficSettingTests
{
    [Fact]
    public void TheSettingsRowCyclesTheDensityAndSaveKeepsIt()
    {
        var dir = TestGame.TempDir();
        using var host = TestGame.Create();
        SaveStore.SetInt("PNENTERED", 1);
        host.Game.Start("Mainmenu");
        host.Step();
        host.Press("settings");
        var button = host.FindAny("TrafficDensity")!.GetComponent<Button>()!;
        Assert.Equal("TRAFFIC: NORMAL", button.Label);
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            host.Press("TrafficDensity");
            seen.Add(button.Label);
        }
        Assert.Equal(["TRAFFIC: BUSY", "TRAFFIC: OFF", "TRAFFIC: LOW", "TRAFFIC: NORMAL"], seen);
        // Two more presses go from NORMAL past BUSY to OFF, so the saved value is 0 and differs
        // from the 2 the row began with.
        host.Press("TrafficDensity");
        host.Press("TrafficDensity");
        Assert.Equal(0, DesktopSettings.Current.TrafficDensity);
        Assert.True(DesktopSettings.Save(dir));
        Assert.Equal(0, DesktopSettings.Load(dir).TrafficDensity);
    }
}
