using BusGame.Tests.Boot;
using BusGame.Tests.Desktop;
using Xunit;
using Xunit.Abstractions;

namespace BusGame.Tests.Driving;

/// <summary>A city level in a real window: the bus at its start, the driving screen and the minimap.</summary>
public sealed class GameplayWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void TheFirstLevelIsDrawnWithTheBusTheHudAndTheMap()
    {
        string dir = TestGame.TempDir();
        string shot = Path.Combine(dir, "level1.png");
        var (code, stdout, stderr) = GameProcess.Run(true, "--scene", "Gameplay", "--level", "1", "--bus", "0",
            "--data-dir", Path.Combine(dir, "data"), "--screenshot", shot, "--after", "3");
        output.WriteLine(stdout);
        output.WriteLine(stderr);
        Assert.True(File.Exists(shot), $"no screenshot (exit code {code})");
        var png = PngPixels.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));

        // the fuel bar is yellow and the health bar green, top right
        var fuel = png[1130, 81];
        Assert.True(fuel.R > 200 && fuel.G > 150 && fuel.B < 110, $"fuel bar {fuel}");
        var health = png[1130, 121];
        Assert.True(health.G > health.R + 60 && health.G > health.B + 40, $"health bar {health}");

        // the minimap: the road map's grey and its dark ground inside the frame, no sky
        int grey = 0, ground = 0;
        for (int x = 20; x < 258; x += 4)
            for (int y = 88; y < 266; y += 4)
            {
                var p = png[x, y];
                if (Math.Abs(p.R - p.G) < 20 && Math.Abs(p.G - p.B) < 20 && p.R > 110 && p.R < 200) grey++;
                else if (p.R < 80 && p.G < 90 && p.B < 90) ground++;
            }
        Assert.True(grey > 100 && ground > 300, $"minimap: {grey} road samples, {ground} ground samples");

        // the bus in the middle of the lower half: its red tail lights
        int red = 0;
        for (int x = 520; x < 760; x += 2)
            for (int y = 420; y < 600; y += 2)
            {
                var p = png[x, y];
                if (p.R > 170 && p.G < 90 && p.B < 90) red++;
            }
        Assert.True(red > 20, $"bus tail lights: {red} red samples");
    }
}
