/*
 * Runs the Linux install and uninstall scripts as real child processes in a temporary home folder
 * and checks the files they leave behind. Run starts each process with HOME set to that folder and
 * returns the exit code with the joined output, which most asserts use as their failure message.
 * The main test is one ordered chain: install, start the game through the menu entry's command,
 * then uninstall, with the paths gathered on the way checked again at the end.
 */
using System.Diagnostics;
using Xunit;

namespace BusGame.Tests.Desktop;

/// <summary>packaging/linux/install.sh and uninstall.sh, run in a throw-away home folder.</summary>
public class InstallScriptTests
{
    [LinuxFact]
    public void Installing_puts_a_menu_entry_that_starts_the_game_and_uninstalling_keeps_the_progress()
    {
        string home = TestGame.TempDir();
        // the test's own folder holds a built game: the executable, its libraries and assets/
        var install = Run(home, "bash", Script("install.sh"), "--from", AppContext.BaseDirectory);
        Assert.True(install.Code == 0, install.Output);

        string share = Path.Combine(home, ".local", "share");
        string icon = Path.Combine(share, "icons", "hicolor", "256x256", "apps", "bellway-buses.png");
        Assert.True(File.Exists(icon), install.Output);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(icon)[..4]);
        var entry = File.ReadAllLines(Path.Combine(share, "applications", "bellway-buses.desktop"));
        Assert.Contains("Type=Application", entry);
        Assert.Contains("Icon=bellway-buses", entry);
        // Single fails unless exactly one line starts with Exec=. The slice drops those five
        // characters and Trim the quotes around the path, so Exec="/h/.local/bin/x" becomes
        // /h/.local/bin/x, which can be started as a process.
        string exec = entry.Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))[5..].Trim('"');
        Assert.Equal(Path.Combine(home, ".local", "bin", "bellway-buses"), exec);

        // the entry's command starts the installed game, which keeps its progress in the home's data folder
        var game = Run(home, exec, "--headless", "--seconds", "1");
        Assert.True(game.Code == 0, game.Output);
        string save = Path.Combine(share, "BellwayBuses", "save.db");
        Assert.True(File.Exists(save), game.Output);

        var uninstall = Run(home, "bash", Script("uninstall.sh"));
        Assert.True(uninstall.Code == 0, uninstall.Output);
        Assert.False(File.Exists(exec));
        Assert.False(File.Exists(icon));
        Assert.False(Directory.Exists(Path.Combine(share, "bellway-buses")));
        Assert.False(File.Exists(Path.Combine(share, "applications", "bellway-buses.desktop")));
        // The progress lies in BellwayBuses and the removed program folder is bellway-buses, so
        // uninstalling can delete one whole folder without touching the other.
        Assert.True(File.Exists(save));
    }

    [LinuxFact]
    public void A_folder_without_a_built_game_is_refused()
    {
        string home = TestGame.TempDir();
        var r = Run(home, "bash", Script("install.sh"), "--from", home);
        Assert.Equal(1, r.Code);
        Assert.Contains("does not hold a built game", r.Output);
        Assert.False(Directory.Exists(Path.Combine(home, ".local", "share", "bellway-buses")));
    }

    private static string Script(string name) => Path.Combine(DocsScriptTests.RepositoryRoot(), "packaging", "linux", name);

    private static (int Code, string Output) Run(string home, string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = home };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = home;
        // A value inherited from the developer's own session could send data outside the temporary
        // home, where the paths built from HOME would not find it.
        psi.Environment.Remove("XDG_DATA_HOME");
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the process runs; a child that fills a pipe nobody reads
        // would block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            // Killing the whole process tree also ends a game that was started through a script.
            p.Kill(true);
            Assert.Fail($"{file} did not finish");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
