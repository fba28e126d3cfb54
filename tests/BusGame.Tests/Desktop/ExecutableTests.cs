/*
 * Starts the real executable as a child process through GameProcess and judges it by exit code,
 * output and the files it leaves. Most runs get a temporary data folder, which keeps them apart
 * from each other and from a player's own progress. Exit code 2 stands for a refused command line
 * or script, 0 for a normal end.
 */
using Xunit;

namespace BusGame.Tests.Desktop;

/// <summary>The executable's command line, end to end, without a window.</summary>
public class ExecutableTests
{
    [Theory]
    [InlineData("--bogus", 2, "unknown option")]
    [InlineData("--width", 2, "needs a whole number")]
    [InlineData("--headless --scene NoSuchScene --seconds 1", 2, "not a scene of this game")]
    [InlineData("--help", 0, "Usage:")]
    [InlineData("--headless --scene RenderBench --seconds 2", 0, "")]
    public void The_command_line_answers_with_the_right_exit_code(string line, int code, string says)
    {
        var dir = TestGame.TempDir();
        // The folder is added after the split, so a path with spaces stays one argument. It also
        // puts "--data-dir" where "--width" expects its number, which is the error that row looks
        // for.
        var args = line.Split(' ').Concat(new[] { "--data-dir", dir }).ToArray();
        var (exit, stdout, stderr) = GameProcess.Run(false, args);
        Assert.True(exit == code, $"exit {exit}\n{stdout}\n{stderr}");
        Assert.Contains(says, stdout + stderr);
    }

    [Fact]
    public void A_script_with_a_bad_line_is_refused_before_anything_runs()
    {
        var dir = TestGame.TempDir();
        var script = Path.Combine(dir, "bad.txt");
        // Only the first line is valid. The other three must each be reported with their line
        // number, so parsing has to go on after an error, and a bare number such as 999 must not
        // pass as a key.
        File.WriteAllText(script, "wait 1\nfly to the moon\nkey NotAKey\nhold 999\n");
        var (exit, _, stderr) = GameProcess.Run(false, "--headless", "--script", script, "--data-dir", dir);
        Assert.Equal(2, exit);
        Assert.Contains("line 2: unknown action \"fly\"", stderr);
        Assert.Contains("line 3: unknown key \"NotAKey\"", stderr);
        Assert.Contains("line 4: unknown key \"999\"", stderr);
        // The absence of a save file shows that the script was refused before the game began to
        // store anything.
        Assert.False(File.Exists(Path.Combine(dir, "save.db")));
    }

    [Fact]
    public void A_script_plays_headless_until_it_quits()
    {
        var dir = TestGame.TempDir();
        var script = Path.Combine(dir, "run.txt");
        // No --seconds is given, so the run ends only through the script's quit; otherwise
        // GameProcess kills it after 90 seconds and fails the test.
        File.WriteAllText(script, "# drive the bench for a moment\nwait 0.5\nlog halfway\nhold W\nwait 0.5\nrelease W\nquit\n");
        var (exit, stdout, stderr) = GameProcess.Run(false, "--headless", "--verbose", "--scene", "RenderBench", "--script", script, "--data-dir", dir);
        Assert.True(exit == 0, stdout + stderr);
        // These log lines reach standard error because of --verbose; the plain run below keeps its
        // info lines in the log file.
        Assert.Contains("script: halfway", stderr);
        Assert.Contains("quit requested", stderr);
        Assert.True(File.Exists(Path.Combine(dir, "log.txt")));
    }

    [Fact]
    public void A_plain_run_keeps_info_lines_off_standard_error_and_in_its_log()
    {
        var dir = TestGame.TempDir();
        var (exit, stdout, stderr) = GameProcess.Run(false, "--headless", "--seconds", "1", "--data-dir", dir);
        Assert.True(exit == 0, stdout + stderr);
        Assert.DoesNotContain("[info]", stderr);
        Assert.Contains("[info] scene \"Boot\" loaded", File.ReadAllText(Path.Combine(dir, "log.txt")));
    }

    [LinuxFact]
    public void Without_a_usable_data_folder_the_player_is_told_progress_is_not_kept()
    {
        // Folders cannot be created under /proc, even by root. The run passes no --data-dir, since
        // that would bypass the variable under test.
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = "/proc/no-such-folder" };
        var (exit, stdout, stderr) = GameProcess.RunWith(env, false, "--headless", "--verbose", "--seconds", "0.5");
        Assert.True(exit == 0, stdout + stderr);
        Assert.Contains("progress will not be kept", stderr);
        Assert.Contains("toast: Progress can't be saved", stderr);
    }

    [Fact]
    public void The_headless_benchmark_prints_its_figures()
    {
        var (exit, stdout, stderr) = GameProcess.Run(false, "--headless", "--scene", "RenderBench", "--benchmark", "1", "--data-dir", TestGame.TempDir());
        Assert.True(exit == 0, stdout + stderr);
        // The patterns fix the labels and number format but not the values, which depend on the
        // machine.
        Assert.Matches(@"frame cost median=\d+\.\d+ms p99=\d+\.\d+ms", stdout);
        Assert.Matches(@"simulated steps per second=\d+", stdout);
        Assert.Matches(@"bytes allocated per frame=\d+", stdout);
    }
}
