using BusGame.Tests.Boot;
using BusGame.Tests.Desktop;
using Xunit;
using Xunit.Abstractions;

namespace BusGame.Tests.Offroad;

/// <summary>An offroad level in a real window: countryside under a sky, the bus on its track, the HUD and the track map.</summary>
public sealed class OffroadWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void AnOffroadLevelIsDrawnAsCountrysideWithTheBusTheHudAndTheMap()
    {
        string dir = TestGame.TempDir();
        string shot = Path.Combine(dir, "offroad5.png");
        var (code, stdout, stderr) = GameProcess.Run(true, "--scene", "Gameplay2", "--mode", "3", "--level", "5", "--bus", "0", "--autoplay",
            "--data-dir", Path.Combine(dir, "data"), "--screenshot", shot, "--after", "8");
        output.WriteLine(stdout);
        output.WriteLine(stderr);
        Assert.True(File.Exists(shot), $"no screenshot (exit code {code})");
        var png = PngPixels.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));

        // the fuel bar yellow and the health bar green, top right
        var fuel = png[1130, 81];
        Assert.True(fuel.R > 200 && fuel.G > 150 && fuel.B < 110, $"fuel bar {fuel}");
        var health = png[1130, 121];
        Assert.True(health.G > health.R + 60 && health.G > health.B + 40, $"health bar {health}");

        // the 3D view: sky above, fields and hills of grass below, beside the bus in the middle
        int sky = 0, grass = 0, samples = 0;
        for (int x = 300; x < 1000; x += 6)
        {
            for (int y = 170; y < 230; y += 6)
            {
                var p = png[x, y];
                if (p.B > p.R + 20 && p.B > 150) sky++;
            }
            for (int y = 330; y < 560; y += 6)
            {
                if (x > 520 && x < 760) continue;
                var p = png[x, y];
                samples++;
                if (p.G > p.R + 25 && p.G > p.B + 40) grass++;
            }
        }
        Assert.True(sky > 150, $"sky: {sky} samples");
        Assert.True(grass > samples / 3, $"grass: {grass} of {samples} samples");

        // the track map: tracks drawn grey on the dark ground inside the frame
        int grey = 0, ground = 0;
        for (int x = 20; x < 258; x += 4)
            for (int y = 88; y < 266; y += 4)
            {
                var p = png[x, y];
                if (Math.Abs(p.R - p.G) < 20 && Math.Abs(p.G - p.B) < 20 && p.R > 110 && p.R < 200) grey++;
                else if (p.R < 80 && p.G < 90 && p.B < 90) ground++;
            }
        Assert.True(grey > 40 && ground > 300, $"minimap: {grey} track samples, {ground} ground samples");
    }
}
