using BusGame.Tests.Boot;
using BusGame.Tests.Desktop;
using Xunit;
using Xunit.Abstractions;

namespace BusGame.Tests.Parking;

/// <summary>A parking level in a real window: the yard, the bus at its start, the lives bar and the gear control.</summary>
public sealed class ParkingWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void AParkingLevelIsDrawnWithTheBusTheLivesBarAndTheGear()
    {
        string dir = TestGame.TempDir();
        string shot = Path.Combine(dir, "parking.png");
        var (code, stdout, stderr) = GameProcess.Run(true, "--scene", "parking", "--mode", "2", "--level", "22", "--bus", "0",
            "--data-dir", Path.Combine(dir, "data"), "--screenshot", shot, "--after", "3");
        output.WriteLine(stdout);
        output.WriteLine(stderr);
        Assert.True(File.Exists(shot), $"no screenshot (exit code {code})");
        var png = PngPixels.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));

        // the lives bar, full and red, top right
        var lives = png[1130, 83];
        Assert.True(lives.R > 180 && lives.G < 110 && lives.B < 110, $"lives bar {lives}");
        // the gear control: a green disc marked D, bottom right of the middle
        var gear = png[925, 640];
        Assert.True(gear.G > gear.R + 40 && gear.G > gear.B + 40, $"gear control {gear}");

        // the bus in the middle of the lower half: its red tail lights
        int red = 0;
        for (int x = 520; x < 760; x += 2)
            for (int y = 480; y < 620; y += 2)
            {
                var p = png[x, y];
                if (p.R > 170 && p.G < 90 && p.B < 90) red++;
            }
        Assert.True(red > 20, $"bus tail lights: {red} red samples");

        // the yard's grey floor and the orange cones along the drive, either side of the bus
        int floor = 0, cones = 0;
        for (int x = 300; x < 1000; x += 2)
            for (int y = 300; y < 460; y += 2)
            {
                if (x > 530 && x < 750) continue;
                var p = png[x, y];
                if (Math.Abs(p.R - p.G) < 12 && Math.Abs(p.G - p.B) < 14 && p.R > 60 && p.R < 140) floor++;
                else if (p.R > 120 && p.R > p.G + 50 && p.G > 30 && p.B < 60) cones++;
            }
        Assert.True(floor > 3000 && cones > 20, $"yard: {floor} floor samples, {cones} cone samples");
    }
}
