/*
 * Checks which words the traffic launch option accepts and that applying it changes the density in
 * force while the stored setting stays as it was.
 */
using BusGame.Traffic;
using Xunit;

namespace BusGame.Tests.CityTraffic;

public sealed class TrafficLaunchTests
{
    [Theory]
    [InlineData("--traffic off", 0)]
    [InlineData("--traffic low", 1)]
    [InlineData("--traffic Normal", 2)]
    [InlineData("--traffic busy", 3)]
    [InlineData("--traffic heavy", -1)]
    [InlineData("--traffic", -1)]
    [InlineData("--traffic 2", -1)]
    public void TheTrafficOptionTakesADensityName(string line, int density)
    {
        // A density of -1 marks a line that must be refused: "2" fails although it is the number
        // behind "normal", while "Normal" shows that case is ignored.
        var o = LaunchOptions.Parse(line.Split(' '), out var error);
        if (density < 0) Assert.StartsWith("--traffic needs off, low, normal or busy", error);
        else Assert.Equal((null, density), (error, o.Traffic));
    }

    [Fact]
    public void TheOptionWinsOverTheSettingForThisRunOnly()
    {
        using var host = TestGame.Create();
        LaunchOptions.Parse(["--traffic", "off"], out _).ApplyHooks();
        Assert.Equal(0, TrafficBuilder.Density);
        // the setting keeps its own value (normal) for the settings screen and the next run
        Assert.Equal(2, DesktopSettings.Current.TrafficDensity);
    }
}
