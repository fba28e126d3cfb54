/*
 * Checks the lock that keeps two copies of the game off one data folder, first inside this process
 * and then with the game started as a separate one. A refused lock comes back as null with a
 * reason, a granted one is held until disposed. The tests for separate processes look at the exit
 * code, the error output and the folder's files.
 */
using BusGame.Engine;
using BusGame.Tests.Desktop;
using Xunit;

namespace BusGame.Tests.Reliability;

/// <summary>One running copy per data folder: a second one is turned away before it writes anything.</summary>
public sealed class InstanceLockTests
{
    [Fact]
    public void The_lock_is_held_until_released_and_per_folder()
    {
        string dir = TestGame.TempDir(), other = TestGame.TempDir();
        using (var first = InstanceLock.Acquire(dir, out var none))
        {
            Assert.Null(none);
            Assert.True(first!.Held);
            Assert.Null(InstanceLock.Acquire(dir, out var refusal));
            Assert.Contains("already running with the data folder " + dir, refusal);
            using var elsewhere = InstanceLock.Acquire(other, out var fine);
            Assert.Null(fine);
        }
        // The using block above has disposed the first lock, so the same folder can be locked
        // again in the same process.
        using var again = InstanceLock.Acquire(dir, out var after);
        Assert.Null(after);
        Assert.True(again!.Held);
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_says_so_and_exits_without_writing()
    {
        string dir = TestGame.TempDir();
        using (var s = SaveStore.Open(Path.Combine(dir, "save.db"))) s.WriteInt("totalcoins", 1234);
        var before = Snapshot(dir);
        using var running = InstanceLock.Acquire(dir, out _);

        var (exit, stdout, stderr) = GameProcess.Run(false, "--headless", "--seconds", "2", "--data-dir", dir);

        Assert.True(exit == 1, $"exit {exit}\n{stdout}\n{stderr}");
        Assert.Contains("Bellway Buses is already running with the data folder " + dir, stderr);
        Assert.Equal(before, Snapshot(dir));
    }

    [Fact]
    public void A_copy_started_after_the_first_has_quit_runs()
    {
        string dir = TestGame.TempDir();
        var (exit, stdout, stderr) = GameProcess.Run(false, "--headless", "--seconds", "0.5", "--data-dir", dir);
        Assert.True(exit == 0, stdout + stderr);
        (exit, stdout, stderr) = GameProcess.Run(false, "--headless", "--seconds", "0.5", "--data-dir", dir);
        Assert.True(exit == 0, stdout + stderr);
        // The lock file outlives the run that made it, so its presence alone does not mean a copy
        // is running.
        Assert.True(File.Exists(Path.Combine(dir, InstanceLock.FileName)));
    }

    /// <summary>
    /// Maps file names to contents in hex. The lock file is left out because it appears after the
    /// first snapshot is taken.
    /// </summary>
    private static Dictionary<string, string> Snapshot(string dir)
        => Directory.GetFiles(dir).Where(f => Path.GetFileName(f) != InstanceLock.FileName).ToDictionary(f => Path.GetFileName(f), f => Convert.ToHexString(File.ReadAllBytes(f)));
}
