/*
 * Builds a save with 30 known values, damages it in one way per case, and starts the game on it.
 * The run must keep at least the stated number of values, reach the boot scene, and store a new
 * value on disk. The game is then closed and the file opened a second time, to show that the new
 * value lasted and that no further recovery was needed. Bytes and Cut are the helpers that most
 * damage cases use to change the file.
 */
using BusGame.Engine;
using Xunit;
using Xunit.Abstractions;

namespace BusGame.Tests.Reliability;

/// <summary>
/// Many kinds of damage to save.db and the files beside it: the game always starts, keeps what can be
/// read, and saves from then on (or says why it cannot).
/// </summary>
[ExpectsErrorLog("a damaged save is logged")]
public sealed class DamagedSaveSweepTests(ITestOutputHelper output)
{
    /// <summary>
    /// Hands the change both the file's bytes and its page size. The size is read while the file on
    /// disk is still whole, so a case may overwrite the header that states it. Offsets below 100
    /// lie in SQLite's file header.
    /// </summary>
    private static void Bytes(string path, Action<byte[], int> change)
    {
        var b = File.ReadAllBytes(path);
        change(b, SaveRecoveryTests.PageSize(path));
        File.WriteAllBytes(path, b);
    }

    /// <summary>
    /// Shortens the file to the given length; the smaller of the two lengths is used, so a short
    /// file is never padded with zeros.
    /// </summary>
    private static void Cut(string path, long length)
    {
        using var f = new FileStream(path, FileMode.Open);
        f.SetLength(Math.Min(length, f.Length));
    }

    /// <summary>Each kind of damage, with how many of the 30 values must still be there (0 where none can be read).</summary>
    public static TheoryData<string, int, Action<string>> Damage => new()
    {
        { "empty file", 0, p => File.WriteAllBytes(p, []) },
        { "only the magic", 0, p => File.WriteAllText(p, "SQLite format 3\0") },
        { "header only", 0, p => Cut(p, 100) },
        { "one page", 0, p => Cut(p, 4096) },
        { "two pages and a bit", 30, p => Cut(p, 8192 + 77) },
        { "page size zero", 30, p => Bytes(p, (b, _) => { b[16] = 0; b[17] = 0; }) },
        { "page size odd", 30, p => Bytes(p, (b, _) => { b[16] = 0x03; b[17] = 0x01; }) },
        { "page count huge", 30, p => Bytes(p, (b, _) => { b[28] = 0x7F; b[29] = 0xFF; }) },
        { "schema page zeroed", 30, p => Bytes(p, (b, page) => Array.Clear(b, 100, page - 100)) },
        { "first page overwritten whole", 30, p => Bytes(p, (b, page) => Array.Fill(b, (byte)0x3C, 0, page)) },
        { "schema cookie scrambled", 30, p => Bytes(p, (b, _) => { b[40] ^= 0xFF; b[41] ^= 0x5A; }) },
        { "text encoding unknown", 30, p => Bytes(p, (b, _) => b[59] = 9) },
        { "freelist points past the end", 30, p => Bytes(p, (b, _) => { b[32] = 0x7F; b[36] = 0; b[39] = 5; }) },
        { "prefs page smashed", 0, p => Bytes(p, (b, page) => Array.Fill(b, (byte)0xA5, page + 8, page - 16)) },
        { "every byte after the header flipped", 0, p => Bytes(p, (b, _) => { for (int i = 100; i < b.Length; i++) b[i] ^= 0xFF; }) },
        { "random bytes sprinkled", 28, p => Bytes(p, (b, _) => { var r = new Random(7); for (int i = 0; i < 200; i++) b[100 + r.Next(b.Length - 100)] = (byte)r.Next(256); }) },
        { "last page zeroed", 30, p => Bytes(p, (b, page) => Array.Clear(b, b.Length - page, page)) },
        { "garbage write-ahead log", 30, p => File.WriteAllText(p + "-wal", new string('w', 10000)) },
        { "garbage rollback journal", 30, p => File.WriteAllText(p + "-journal", new string('j', 10000)) },
        { "garbage shared memory", 30, p => File.WriteAllText(p + "-shm", new string('s', 40000)) },
        { "a leftover half-built recovery", 30, p => File.WriteAllText(p + ".rebuilding", "half") },
        { "a foreign database", 0, p => { File.Delete(p); using var s = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + p + ";Pooling=False"); s.Open(); using var c = s.CreateCommand(); c.CommandText = "CREATE TABLE t(x); INSERT INTO t VALUES (1)"; c.ExecuteNonQuery(); } },
    };

    /// <summary>
    /// mustKeep is a lower limit, so a case passes when more can be read. The random damage uses a
    /// fixed seed and hits the same places for the same file length, which is what makes its limit
    /// of 28 usable.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damage))]
    public void The_game_starts_on_a_damaged_save_keeps_what_is_readable_and_saves_afterwards(string what, int mustKeep, Action<string> damage)
    {
        string path = Path.Combine(TestGame.TempDir(), "save.db");
        // The 400 events make the file several pages long, so damage to one page can leave the
        // others readable.
        SaveRecoveryTests.SaveWithLongEventLog(path, events: 400);
        damage(path);

        using (var host = TestGame.Create(GameSetup.BootScene, savePath: path))
        {
            // key00 to key29 were saved as 1000 to 1029. A value counts as kept only if it is
            // exactly right, so a garbled one is a loss.
            int kept = Enumerable.Range(0, 30).Count(i => host.Game.Save.ReadInt("key" + i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture)) == 1000 + i);
            output.WriteLine($"{what}: {kept} of 30 values kept, {host.Game.Save.SalvagedCount} recovered into a fresh save");
            Assert.True(kept >= mustKeep, $"{what}: {kept} of 30 values kept, {mustKeep} expected");
            host.RunFor(2f, 0.1f);
            Assert.Equal(GameSetup.BootScene, host.Scene!.Name);
            SaveStore.SetInt("after", 42);
            Assert.Equal(42, SaveStore.GetInt("after"));
            // A store held only in memory would pass the read just above and still lose the value
            // at exit.
            Assert.False(host.Game.Save.IsInMemory, what);
        }
        // what was written after the damage is there next time, and the file is sound now
        using var again = SaveStore.Open(path);
        // The block above has closed the game by now, so this reads what reached the disk.
        Assert.Equal(42, again.ReadInt("after"));
        // No notice on this second opening means the first one left a file that needs no repair.
        Assert.Null(again.RecoveryNotice);
    }
}
