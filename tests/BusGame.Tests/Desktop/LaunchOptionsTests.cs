/*
 * Checks how a command line becomes a LaunchOptions object and what that object then does. The
 * parsing tests split a plain string on spaces, call LaunchOptions.Parse and look at both results:
 * the options and the error text, where null means the line was accepted. The hook tests create a
 * TestGame host first, call ApplyHooks and read the effect from static state, either
 * TestDriveSetup.BusIndex or the list in HookProbe. A last group checks how long a headless run
 * may last.
 */
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Desktop;

public class LaunchOptionsTests
{
    /// <summary>
    /// The rows cover more than bad spelling: in "--scene --headless" the next option is not
    /// swallowed as the value, and NaN and 1e9 are refused although both read as floating-point
    /// numbers, so the check must also bound the value.
    /// </summary>
    [Theory]
    [InlineData("--unknown", "unknown option \"--unknown\"")]
    [InlineData("stray", "unexpected argument \"stray\"")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--scene --headless", "--scene needs a value")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--render-audio", "--render-audio needs a value")]
    [InlineData("--after soon", "--after needs a number of seconds")]
    [InlineData("--benchmark -1", "--benchmark needs a number of seconds")]
    [InlineData("--seconds NaN", "--seconds needs a number of seconds")]
    [InlineData("--seconds 1e9", "--seconds needs a number of seconds")]
    [InlineData("--width wide", "--width needs a whole number")]
    [InlineData("--level 2.5", "--level needs a whole number")]
    [InlineData("--bus", "--bus needs a whole number")]
    [InlineData("--headless --screenshot shot.png", "--screenshot needs the window")]
    [InlineData("--measure speed", "--measure needs \"physics\", \"driving\", \"racing\", \"table\", \"traffic\" or \"startup\"")]
    public void Bad_command_lines_are_refused_with_a_clear_reason(string line, string reason)
    {
        LaunchOptions.Parse(line.Split(' '), out var error);
        Assert.NotNull(error);
        Assert.StartsWith(reason, error);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // The numbers differ from each other, and 1600 by 900 differs from the default 1280 by
        // 720, so a value stored in the wrong property or dropped shows up.
        var args = "--data-dir /tmp/x --scene Gameplay --mode 1 --level 7 --bus 3 --width 1600 --height 900 --fullscreen --no-vsync --screenshot shot.png --after 2.5 --benchmark 10 --realtime --seconds 30 --script run.txt --autoplay --print-events".Split(' ');
        var o = LaunchOptions.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal(("/tmp/x", "Gameplay", 1, 7, 3), (o.DataDirectory, o.Scene, o.Mode, o.Level, o.Bus));
        Assert.Equal((1600, 900, true, true), (o.Width, o.Height, o.Fullscreen, o.NoVsync));
        Assert.Equal(("shot.png", 2.5f, 10f), (o.ScreenshotFile, o.ScreenshotAfter, o.BenchmarkSeconds));
        Assert.Equal((true, 30f, "run.txt", true, true), (o.Realtime, o.Seconds, o.ScriptFile, o.Autoplay, o.PrintEvents));
        Assert.False(o.Help);
        Assert.False(o.Headless);
        // Headless gets a parse of its own because --screenshot, used above, is refused together
        // with it.
        Assert.True(LaunchOptions.Parse(new[] { "--headless", "--realtime" }, out _).Headless);
    }

    [Fact]
    public void Defaults_leave_the_hand_over_unset()
    {
        // Null keeps "not given" apart from a real choice such as level 1.
        var o = LaunchOptions.Parse(Array.Empty<string>(), out var error);
        Assert.Null(error);
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Null(o.Scene);
        Assert.Null(o.Mode);
        Assert.Null(o.Level);
        Assert.Null(o.Bus);
        Assert.Null(o.BenchmarkSeconds);
        Assert.Empty(o.Notes);
    }

    [Theory]
    [InlineData(0, 0, 320, 240)]
    [InlineData(-5, 100000, 320, 4320)]
    [InlineData(99999, 300, 7680, 300)]
    [InlineData(1024, 768, 1024, 768)]
    public void Strange_window_sizes_are_clamped_and_noted(int w, int h, int ew, int eh)
    {
        // An odd size is no error: width is held to 320..7680 and height to 240..4320, so -5 by
        // 100000 becomes 320 by 4320.
        var o = LaunchOptions.Parse(new[] { "--width", w.ToString(), "--height", h.ToString() }, out var error);
        Assert.Null(error);
        Assert.Equal((ew, eh), (o.Width, o.Height));
        // A note is due exactly when either side changed: 99999 by 300 is noted for its width
        // alone, 1024 by 768 is not.
        Assert.Equal(w != ew || h != eh, o.Notes.Count > 0);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--scene Boot --help")]
    public void Help_is_recognised(string line)
    {
        var o = LaunchOptions.Parse(line.Split(' '), out var error);
        Assert.Null(error);
        Assert.True(o.Help);
    }

    [Fact]
    public void Help_names_every_option_the_parser_knows()
    {
        // This list is kept by hand, so a new option is checked only once it is added here too.
        foreach (var option in new[] { "--data-dir", "--scene", "--mode", "--level", "--bus", "--width", "--height", "--fullscreen", "--no-vsync", "--screenshot", "--after", "--check-not-blank", "--benchmark", "--headless", "--realtime", "--seconds", "--script", "--autoplay", "--print-events", "--help" })
            Assert.Contains(option, LaunchOptions.HelpText);
    }

    /// <summary>
    /// The bus counts only together with the TestDrive scene; otherwise the index must be 0, even
    /// after another row has set the static to 3.
    /// </summary>
    [Theory]
    [InlineData("--scene TestDrive --bus 3", 3)]
    [InlineData("--scene Boot --bus 3", 0)]
    [InlineData("--scene TestDrive", 0)]
    public void The_test_drive_bus_comes_from_the_command_line(string line, int expected)
    {
        using var host = TestGame.Create();
        var o = LaunchOptions.Parse(line.Split(' '), out _);
        o.ApplyHooks();
        Assert.Equal(expected, TestDriveSetup.BusIndex);
    }

    [ExpectsErrorLog("the failing hook is logged")]
    [Fact]
    public void A_failing_hook_is_logged_and_the_others_still_run()
    {
        using var host = TestGame.Create();
        // The list is static, so it is emptied to hold this run's calls only.
        HookProbe.Calls.Clear();
        // Passing this assembly makes ApplyHooks find the three marked methods of HookProbe: one
        // throws, one records, one has the wrong parameters.
        new LaunchOptions { Level = 4 }.ApplyHooks(typeof(HookProbe).Assembly);
        Assert.Equal(new[] { 4 }, HookProbe.Calls);
        Assert.True(Log.Contains("HookProbe.Broken failed"));
        Assert.True(Log.Contains("must take one LaunchOptions"));
    }
}

internal static class HookProbe
{
    public static readonly List<int> Calls = new();

    [LaunchHook]
    private static void Broken(LaunchOptions o) => throw new InvalidOperationException("broken on purpose");

    /// <summary>
    /// A lost level would be recorded as -1, which cannot pass for the 4 the test sets.
    /// </summary>
    [LaunchHook]
    private static void Records(LaunchOptions o) => Calls.Add(o.Level ?? -1);

    [LaunchHook]
    private static void WrongShape() { }
}

public sealed class HeadlessLimitTests
{
    /// <summary>
    /// An explicit --seconds wins even over --autoplay; without it autoplay gets its own cap, and a
    /// plain headless run the default.
    /// </summary>
    [Theory]
    [InlineData("--headless", LaunchOptions.DefaultHeadlessSeconds)]
    [InlineData("--headless --seconds 30", 30f)]
    // the longest levels take about 1200 s: an autoplay run waits for the level's end, not a short default
    [InlineData("--headless --autoplay", LaunchOptions.AutoplayCapSeconds)]
    [InlineData("--headless --autoplay --seconds 5", 5f)]
    public void AHeadlessRunLastsAsLongAsItsOptionsSay(string line, float seconds)
    {
        var o = LaunchOptions.Parse(line.Split(' '), out var error);
        Assert.Null(error);
        Assert.Equal(seconds, o.HeadlessLimit);
        Assert.True(LaunchOptions.AutoplayCapSeconds >= 3 * 1200f);
    }
}
