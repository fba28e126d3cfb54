using BusGame.Desktop;
using Xunit;

namespace BusGame.Tests.Desktop;

public class FrameRateCapTests
{
    [Theory]
    // vsync on and working: the cap sits at the display's pace, where vsync already waits
    [InlineData(false, true, 60, 0, FrameActivity.Playing, 60)]
    // vsync on with no effect (a virtual screen says no refresh rate): 144, not as fast as the cores go
    [InlineData(false, true, 0, 0, FrameActivity.Playing, 144)]
    // vsync on: a configured rate above the display's does not lift the cap, one below it lowers it
    [InlineData(false, true, 60, 240, FrameActivity.Playing, 60)]
    [InlineData(false, true, 144, 90, FrameActivity.Playing, 90)]
    // vsync off: the configured rate, else the display's, else 144
    [InlineData(false, false, 60, 240, FrameActivity.Playing, 240)]
    [InlineData(false, false, 75, 0, FrameActivity.Playing, 75)]
    [InlineData(false, false, 0, 0, FrameActivity.Playing, 144)]
    // menus and paused panels, background and minimised windows draw less often, never more than the cap
    [InlineData(false, false, 0, 0, FrameActivity.Calm, 30)]
    [InlineData(false, true, 60, 0, FrameActivity.Background, 20)]
    [InlineData(false, false, 0, 0, FrameActivity.Hidden, 10)]
    [InlineData(false, false, 0, 15, FrameActivity.Calm, 15)]
    // a benchmark measures the uncapped frame, whatever else is set
    [InlineData(true, false, 60, 30, FrameActivity.Calm, 0)]
    public void The_cap_follows_vsync_the_display_and_what_is_shown(bool benchmark, bool vsync, int refresh, int configured, FrameActivity activity, int expected)
        => Assert.Equal(expected, FrameRateCap.Choose(benchmark, vsync, refresh, configured, activity));

    [Theory]
    [InlineData("--max-fps 90", 90, null)]
    [InlineData("--max-fps 14", null, "--max-fps needs a whole number from 15 to 1000")]
    [InlineData("--max-fps fast", null, "--max-fps needs a whole number")]
    public void The_cap_is_read_from_the_command_line(string line, int? fps, string? error)
    {
        var o = LaunchOptions.Parse(line.Split(' '), out var message);
        Assert.Equal(fps, o.MaxFps);
        if (error == null) Assert.Null(message);
        else Assert.StartsWith(error, message);
    }

    [Theory]
    [InlineData("", 75)]
    [InlineData("--max-fps 50", 50)]
    public void The_saved_cap_reaches_the_window_unless_the_command_line_gives_one(string args, int used)
    {
        using var host = TestGame.Create();
        string dir = TestGame.TempDir();
        DesktopSettings.Save(dir, new DesktopSettings { FrameRateCap = 75 });
        var o = LaunchOptions.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), out var error);
        Assert.Null(error);
        o.DataDirectory = dir;
        DesktopSettingsLaunch.Apply(o);
        Assert.Equal(used, o.MaxFps);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, DesktopSettings.MinFrameRateCap)]
    [InlineData(90, 90)]
    [InlineData(100000, DesktopSettings.MaxFrameRateCap)]
    public void A_saved_cap_out_of_range_is_brought_into_range(int saved, int used)
    {
        var s = new DesktopSettings { FrameRateCap = saved };
        s.Sanitize();
        Assert.Equal(used, s.FrameRateCap);
    }
}
