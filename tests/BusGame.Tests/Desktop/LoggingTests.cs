/*
 * Exercises the static Log: the rotation of its files, the level filter on standard error, and the
 * level given to raylib's messages. Log and Console.Error belong to the whole process, so what a
 * test changes would leak into later ones. xUnit builds a new instance for each test case and
 * disposes it afterwards, and Dispose uses that to put the shared state back.
 */
using BusGame.Desktop;
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Desktop;

/// <summary>The diagnostic log: one file per run with the last few kept, and a quiet standard error.</summary>
public sealed class LoggingTests : IDisposable
{
    /// <summary>
    /// Captured when the instance is built, before a test body can swap Console.Error for its own
    /// writer.
    /// </summary>
    private readonly TextWriter savedError = Console.Error;

    public void Dispose()
    {
        // Also covers a test that failed before its own CloseFile, which would otherwise leave the
        // file open for the next test.
        Log.CloseFile();
        Log.ToStandardError = false;
        Log.StandardErrorLevel = LogLevel.Warning;
        Console.SetError(savedError);
    }

    [Fact]
    public void Each_run_starts_a_new_file_and_the_oldest_of_the_kept_runs_goes()
    {
        string path = Path.Combine(TestGame.TempDir(), "log.txt");
        // Two runs more than are kept, so that exactly one falls out. If KeptRuns were 3, five
        // runs would leave run 5 in log.txt, runs 4, 3 and 2 as earlier files, and run 1 gone.
        for (int run = 1; run <= Log.KeptRuns + 2; run++)
        {
            Log.OpenFile(path);
            Log.Info($"run {run}");
            Log.CloseFile();
        }
        int last = Log.KeptRuns + 2;
        Assert.EndsWith($"run {last}", File.ReadAllText(path).Trim());
        for (int ago = 1; ago <= Log.KeptRuns; ago++)
            Assert.EndsWith($"run {last - ago}", File.ReadAllText(Log.EarlierRun(path, ago)).Trim());
        Assert.False(File.Exists(Log.EarlierRun(path, Log.KeptRuns + 1)));
        Assert.Equal(Log.KeptRuns + 1, Directory.GetFiles(Path.GetDirectoryName(path)!).Length);
    }

    /// <summary>
    /// The level filters only what reaches the screen: the warning appears there in both cases, and
    /// the file receives both lines either way.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Warning, false)]
    [InlineData(LogLevel.Info, true)]
    public void Standard_error_shows_info_lines_only_when_asked_and_the_file_keeps_them(LogLevel shown, bool infoOnScreen)
    {
        string path = Path.Combine(TestGame.TempDir(), "log.txt");
        var screen = new StringWriter();
        Console.SetError(screen);
        Log.ToStandardError = true;
        Log.StandardErrorLevel = shown;
        Log.OpenFile(path);
        Log.Info("an info line");
        Log.Warning("a warning line");
        Log.CloseFile();
        Assert.Equal(infoOnScreen, screen.ToString().Contains("an info line", StringComparison.Ordinal));
        Assert.Contains("[warning] a warning line", screen.ToString());
        string file = File.ReadAllText(path);
        Assert.Contains("[info] an info line", file);
        Assert.Contains("[warning] a warning line", file);
    }

    // raylib's levels: 2 debug, 3 info, 4 warning, 5 error, 6 fatal
    [Theory]
    [InlineData(3, "GL: OpenGL device information", LogLevel.Info)]
    [InlineData(4, "FONT: Character [0x00000134] size is bigger than expected font size", LogLevel.Info)]
    [InlineData(4, "SHADER: [ID 4] Failed to compile vertex shader code", LogLevel.Warning)]
    [InlineData(5, "Failed to initialize Window", LogLevel.Error)]
    [InlineData(6, "Out of memory", LogLevel.Error)]
    [InlineData(2, "a debug line", null)]
    public void Raylib_messages_are_logged_at_their_level(int level, string message, LogLevel? expected)
        => Assert.Equal(expected, RaylibLog.LevelOf(level, message));
}
