/*
 * Checks how the game answers bad start options, at three levels. LaunchOptions.Parse is called
 * directly for the bus, mode and level ranges, DisplayProbe.Problem gets a made-up environment,
 * and the remaining cases start the real game as a child process and read its exit code and error
 * output. Exit code 1 stands for a missing display and 2 for bad input.
 */
using BusGame.Desktop;
using BusGame.Tests.Desktop;
using Xunit;

namespace BusGame.Tests.Reliability;

/// <summary>Input a user would be surprised to see accepted gets a clear message and exit code 2, never a crash.</summary>
[ExpectsErrorLog("bad command lines are logged as errors")]
public sealed class CommandLineTests
{
    /// <summary>
    /// Without --mode the level is checked against City, so level 21 is refused with the range 1 to
    /// 20. Only the start of the message is compared, which lets it continue with more advice.
    /// </summary>
    [Theory]
    [InlineData("--bus 5", "--bus 5 is not a bus: the buses are 0 to 4")]
    [InlineData("--bus -1", "--bus -1 is not a bus")]
    [InlineData("--mode 5", "--mode 5 is not a game mode (0 City, 1 CityTour, 2 Parking, 3 Offroad, 4 Racing)")]
    [InlineData("--mode -1 --scene Gameplay", "--mode -1 is not a game mode")]
    [InlineData("--scene Gameplay --level 21", "--level 21 is not a level of City: its levels are 1 to 20")]
    [InlineData("--scene Gameplay --mode 1 --level 0", "--level 0 is not a level of CityTour")]
    [InlineData("--mode 4 --level 0", "--level 0 is not a level of Racing")]
    [InlineData("--mode 2 --level 51", "--level 51 is not a level of Parking: its levels are 1 to 50")]
    public void Hand_overs_outside_the_catalogue_and_the_levels_are_refused(string line, string reason)
    {
        LaunchOptions.Parse(line.Split(' '), out var error);
        Assert.NotNull(error);
        Assert.StartsWith(reason, error);
    }

    /// <summary>
    /// Takes in the ends of the ranges: level 1, level 20, bus 0 and bus 4 must all be accepted.
    /// </summary>
    [Theory]
    [InlineData("--scene Gameplay --level 20 --bus 4 --mode 0")]
    [InlineData("--scene Gameplay --level 1")]
    [InlineData("--scene TestDrive --bus 0")]
    // a preview viewpoint is not a level of any mode
    [InlineData("--scene CityPreview --level 3")]
    public void Hand_overs_inside_the_ranges_pass(string line)
    {
        LaunchOptions.Parse(line.Split(' '), out var error);
        Assert.Null(error);
    }

    /// <summary>
    /// Guards against limits written down twice: adding a bus or a level must widen the accepted
    /// range by itself.
    /// </summary>
    [Fact]
    public void The_ranges_come_from_the_catalogue_and_the_level_data()
    {
        Assert.Equal(BusCatalog.All.Count, LaunchLimits.BusCount);
        Assert.Equal(Content.City.CityLevels.All.Count, LaunchLimits.LevelCount(Levels.GameMode.City));
        Assert.Equal(Levels.LevelCounts.Of(Levels.GameMode.Racing), LaunchLimits.LevelCount(Levels.GameMode.Racing));
    }

    /// <summary>
    /// Empty and blank values count as not set. The other cases name displays that are expected not
    /// to exist on the machine running the tests.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData("", " ", null, "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData(":93", null, null, "the X display \":93\" cannot be reached")]
    [InlineData("nonsense", null, null, "the X display \"nonsense\" cannot be reached")]
    [InlineData(null, "wayland-93", "/nonexistent-runtime", "the Wayland display \"wayland-93\" has no socket")]
    public void Without_a_display_the_reason_and_the_way_to_run_headless_are_given(string? display, string? wayland, string? runtime, string says)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["XDG_RUNTIME_DIR"] = runtime };
        // The probe reads variables through this function, so the cases need not touch the real
        // environment of the test process.
        string? problem = DisplayProbe.Problem(k => env.GetValueOrDefault(k));
        Assert.NotNull(problem);
        Assert.Contains(says, problem);
        Assert.Contains("--headless", problem);
    }

    [LinuxFact]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_without_crashing()
    {
        var dir = TestGame.TempDir();
        var env = new Dictionary<string, string> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" };
        var (exit, stdout, stderr) = GameProcess.RunWith(env, false, "--data-dir", dir);
        Assert.True(exit == 1, $"exit {exit}\n{stdout}\n{stderr}");
        // Exactly one non-empty line may appear, which rules out a stack trace after the message.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("BellwayBuses: no display found", line);
        Assert.Contains("--headless", line);
        // The game must stop before it creates a save in the data folder.
        Assert.False(File.Exists(Path.Combine(dir, "save.db")));
    }

    // the folders are made by each case itself: a test's folders are removed when it ends
    public static TheoryData<string, string[], string> BadInput()
    {
        // {file}, {dir} and {script} are placeholders, filled in by the test once its own folder
        // exists. They may stand in the expected message as well as in the arguments.
        var data = new TheoryData<string, string[], string>
        {
            { "data folder is a file", ["--headless", "--seconds", "1", "--data-dir", "{file}"], "--data-dir: {file} is a file, not a folder" },
            { "screenshot into a folder", ["--screenshot", "{dir}", "--data-dir", "{dir}"], "--screenshot: {dir} is a folder" },
            { "screenshot under a file", ["--screenshot", "{file}/shot.png", "--data-dir", "{dir}"], "cannot be written" },
            { "a control that does not exist", ["--headless", "--scene", "Mainmenu", "--script", "{script}", "--data-dir", "{dir}"], "script line 2: there is no control named or sending \"NoSuchControl\" in scene \"Mainmenu\"" },
            { "bus out of range", ["--headless", "--scene", "TestDrive", "--bus", "9", "--data-dir", "{dir}"], "--bus 9 is not a bus" },
        };
        // /dev/zero never ends, so the game has to stop at its size limit while reading and can't
        // wait for the end of the file. The device exists only on Unix-like systems, hence the
        // condition.
        if (OperatingSystem.IsLinux())
            data.Add("an endless script", ["--headless", "--script", "/dev/zero", "--data-dir", "{dir}"], "/dev/zero is larger than 1 MB");
        return data;
    }

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bad_input_on_the_command_line_exits_2_with_a_clear_message(string what, string[] args, string says)
    {
        string dir = TestGame.TempDir();
        string aFile = Path.Combine(dir, "a-file");
        File.WriteAllText(aFile, "not a folder");
        string script = Path.Combine(dir, "misspelt.txt");
        File.WriteAllText(script, "wait 0.2\npress NoSuchControl\nwait 1\nquit\n");
        string Fill(string a) => a.Replace("{file}", aFile, StringComparison.Ordinal).Replace("{script}", script, StringComparison.Ordinal).Replace("{dir}", dir, StringComparison.Ordinal);
        // the window cases need a screen of some kind: without one the game stops before it looks at its options
        var env = new Dictionary<string, string>();
        // Any non-empty value gets past the check for a missing display, which would end with code
        // 1. A real DISPLAY is left as it is.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) env["DISPLAY"] = ":none";
        var (exit, stdout, stderr) = GameProcess.RunWith(env, false, args.Select(Fill).ToArray());
        Assert.True(exit == 2, $"{what}: exit {exit}\n{stdout}\n{stderr}");
        // The expected text goes through the same Fill as the arguments, so both name the same
        // paths.
        Assert.Contains(Fill(says), stderr);
    }
}
