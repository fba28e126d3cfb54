using BusGame.Tests.Boot;
using BusGame.Tests.Desktop;
using Xunit;
using Xunit.Abstractions;

namespace BusGame.Tests.Racing;

/// <summary>A race in a real window: the countdown over the grid, and the race screen while racing.</summary>
public sealed class RacingWindowTests(ITestOutputHelper output)
{
    private (PngPixels Png, string Out) Shot(int level, float after)
    {
        string dir = TestGame.TempDir();
        string shot = Path.Combine(dir, $"race{level}.png");
        var (code, stdout, stderr) = GameProcess.Run(true, "--scene", "Racing", "--mode", "4", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--bus", "3", "--autoplay", "--data-dir", Path.Combine(dir, "data"), "--screenshot", shot, "--after", after.ToString(System.Globalization.CultureInfo.InvariantCulture));
        output.WriteLine(stdout);
        output.WriteLine(stderr);
        Assert.True(File.Exists(shot), $"no screenshot (exit code {code})");
        var png = PngPixels.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        return (png, stdout);
    }

    [WindowFact]
    public void The_countdown_shows_its_count_over_the_grid_and_no_driving_screen()
    {
        var (png, _) = Shot(1, 4f);
        // the count "2" is orange, in its dark disc in the middle of the screen
        int orange = 0;
        for (int x = 560; x < 720; x += 2)
            for (int y = 220; y < 340; y += 2)
            {
                var p = png[x, y];
                if (p.R > 200 && p.G > 110 && p.G < 190 && p.B < 80) orange++;
            }
        Assert.True(orange > 60, $"count image: {orange} orange samples");
        // no place box yet: the top centre shows the world
        var top = png[640, 40];
        Assert.False(top.R < 60 && top.G < 70 && top.B < 80, $"place box already shown: {top}");
    }

    [WindowFact]
    public void While_racing_the_screen_shows_the_place_the_map_and_the_buses()
    {
        var (png, _) = Shot(3, 16f);
        // the place box: dark, with the gold "POS" title at its left
        int gold = 0;
        for (int x = 530; x < 600; x++)
            for (int y = 28; y < 52; y++)
            {
                var p = png[x, y];
                if (p.R > 200 && p.G > 150 && p.B < 90) gold++;
            }
        Assert.True(gold > 20, $"place title: {gold} gold pixels");
        // the minimap: the course's light ribbon over its dark ground
        int ribbon = 0, ground = 0;
        for (int x = 20; x < 258; x += 4)
            for (int y = 88; y < 266; y += 4)
            {
                var p = png[x, y];
                if (p.R > 180 && p.G > 180 && p.B > 180) ribbon++;
                else if (p.R < 70 && p.G < 90 && p.B < 80) ground++;
            }
        Assert.True(ribbon > 40 && ground > 300, $"minimap: {ribbon} course samples, {ground} ground samples");
        // the player's bus ahead of the camera: its red tail lights
        int red = 0;
        for (int x = 520; x < 760; x += 2)
            for (int y = 420; y < 620; y += 2)
            {
                var p = png[x, y];
                if (p.R > 170 && p.G < 90 && p.B < 90) red++;
            }
        Assert.True(red > 20, $"bus tail lights: {red} red samples");
    }
}
