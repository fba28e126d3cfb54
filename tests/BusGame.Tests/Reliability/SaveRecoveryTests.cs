/*
 * Damages, cuts, replaces or write-protects a save on disk, then opens it through SaveStore and
 * checks which values survive, what is set aside and what the player is told. Most tests share one
 * fixture: thirty known values followed by a long event log, so that damage in the middle of the
 * file hits the log. The store must be closed before its file is altered, and opening it again is
 * what sets off the recovery. Later tests turn from damaged files to single rows whose stored kind
 * differs from the one asked for.
 */
using System.Diagnostics;
using System.Globalization;
using BusGame.Engine;
using Microsoft.Data.Sqlite;
using BusGame.Tests.Desktop;
using Xunit;

namespace BusGame.Tests.Reliability;

/// <summary>A damaged, cut, foreign or read-only save gives back every value that can still be read.</summary>
[ExpectsErrorLog("damaged and foreign saves are logged")]
public sealed class SaveRecoveryTests
{
    private static string NewSavePath() => Path.Combine(TestGame.TempDir(), "save.db");

    /// <summary>
    /// Leaves out SQLite's own side files, so that one save set aside counts once.
    /// </summary>
    private static string[] DamagedFiles(string path)
        => Directory.GetFiles(Path.GetDirectoryName(path)!, "save.db.damaged-*").Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal) && !f.EndsWith("-journal", StringComparison.Ordinal)).ToArray();

    private static SqliteConnection Raw(string path)
    {
        // Without pooling, disposing the connection closes the file, so a test can then read its
        // bytes or hand it to SaveStore.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    /// <summary>Thirty progress values written first (their pages lead the file), then a long event log after them.</summary>
    internal static Dictionary<string, int> SaveWithLongEventLog(string path, int events = 3000)
    {
        var values = new Dictionary<string, int>();
        using var s = SaveStore.Open(path);
        for (int i = 0; i < 30; i++)
        {
            string key = "key" + i.ToString("D2", CultureInfo.InvariantCulture);
            s.WriteInt(key, 1000 + i);
            values[key] = 1000 + i;
        }
        using (var cmd = s.Connection.CreateCommand())
        {
            cmd.CommandText = EventLog.CreateTableSql;
            cmd.ExecuteNonQuery();
            // One transaction for all the rows, as each insert would otherwise be committed by
            // itself. The command was created before the transaction and has to be given it, or
            // executing it throws.
            using var tx = s.Connection.BeginTransaction();
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO events(time, scene, service, name, data) VALUES ('t', 'Gameplay', 'primary', $n, NULL)";
            var n = cmd.Parameters.Add("$n", SqliteType.Text);
            for (int i = 0; i < events; i++)
            {
                // Each name is 71 characters long, so 3000 rows bring more than 213,000 bytes,
                // enough to spread the log over many pages.
                n.Value = "event_" + i.ToString("D5", CultureInfo.InvariantCulture) + new string('x', 60);
                cmd.ExecuteNonQuery();
            }
            tx.Commit();
        }
        return values;
    }

    internal static int PageSize(string path)
    {
        var head = new byte[100];
        using var f = File.OpenRead(path);
        f.ReadExactly(head);
        // SQLite keeps the page size big-endian at offset 16: bytes 0x10 0x00 give 4096. 65536
        // does not fit in two bytes and is stored as 1.
        int size = (head[16] << 8) | head[17];
        return size == 1 ? 65536 : size;
    }

    /// <summary>Fills the page in the middle of the file with garbage: the event log's, in these fixtures.</summary>
    internal static void SmashMiddlePage(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int page = PageSize(path);
        // The integer division rounds down to a page start: with 61 pages of 4096 bytes, page
        // index 30 is filled from byte 122888 for 4080 bytes. The first and last 8 bytes stay as
        // they were, so the page still looks like one of its kind until its content is read.
        Array.Fill(bytes, (byte)0x5A, bytes.Length / page / 2 * page + 8, page - 16);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// The first number is the share of the file kept, rounded down to whole pages, and the second
    /// a count of bytes added to that or taken off.
    /// </summary>
    [Theory]
    [InlineData(0.25, 0)]
    [InlineData(0.5, 0)]
    [InlineData(0.5, 517)]
    [InlineData(1.0, -1)]
    [InlineData(1.0, -4096)]
    public void A_cut_save_gives_back_every_value_on_the_pages_left(double keep, int bytes)
    {
        string path = NewSavePath();
        var values = SaveWithLongEventLog(path);
        long length = new FileInfo(path).Length;
        int page = PageSize(path);
        Assert.True(length / page > 40, "the fixture needs a file of many pages");
        // With 61 pages of 4096 bytes, keeping 0.5 gives 30 whole pages, or 122880 bytes; adding
        // 517 leaves a torn page at the end, 123397 bytes in all.
        long cut = (long)(length * keep) / page * page + bytes;
        using (var f = new FileStream(path, FileMode.Open)) f.SetLength(cut);

        using var store = SaveStore.Open(path);

        Assert.False(store.IsInMemory);
        foreach (var (key, value) in values) Assert.Equal(value, store.ReadInt(key));
        // a cut inside the last page is read as it is; any shorter one is recovered into a fresh save
        if (bytes != -1)
        {
            Assert.Single(DamagedFiles(path));
            // Thirty, although event rows are carried over as well: the count covers the saved
            // values, not the log.
            Assert.Equal(values.Count, store.SalvagedCount);
        }
        // the event log's rows on the pages left come along too
        Assert.True(Convert.ToInt64(Scalar(store.Connection, "SELECT count(*) FROM events"), CultureInfo.InvariantCulture) > 0);
    }

    [Fact]
    public void An_event_log_with_a_smashed_page_keeps_every_row_still_readable()
    {
        string path = NewSavePath();
        SaveWithLongEventLog(path);
        SmashMiddlePage(path);

        using var store = SaveStore.Open(path);

        long kept = Convert.ToInt64(Scalar(store.Connection, "SELECT count(*) FROM events"), CultureInfo.InvariantCulture);
        // Stopping at the smashed page in the middle would keep about half the rows, so this bound
        // shows that reading went on beyond it.
        Assert.True(kept > 2500, $"only {kept} of 3000 events were kept; one page holds a few dozen");
        Assert.Equal(30, store.SalvagedCount);
    }

    [Fact]
    public void A_sqlite_file_of_another_program_is_set_aside_untouched()
    {
        string path = NewSavePath();
        using (var c = Raw(path))
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE TABLE recipes(name TEXT, minutes INTEGER); INSERT INTO recipes VALUES ('soup', 20)";
            cmd.ExecuteNonQuery();
        }
        // Read after the raw connection has closed, to be compared byte for byte with the file set
        // aside.
        byte[] original = File.ReadAllBytes(path);

        using var store = SaveStore.Open(path);

        var aside = Assert.Single(DamagedFiles(path));
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Contains("not a save of this game", store.RecoveryNotice);
        Assert.Null(Scalar(store.Connection, "SELECT name FROM sqlite_master WHERE name = 'recipes'"));
        store.WriteInt("totalcoins", 5);
        Assert.Equal(5, store.ReadInt("totalcoins"));
    }

    /// <summary>
    /// The game started on a folder it may read but not write: as another user where the tests run as
    /// root (who writes anywhere), else with the folder's write permission taken away.
    /// </summary>
    [LinuxFact]
    public void A_save_whose_folder_cannot_be_written_loads_every_value_read_only()
    {
        string path = NewSavePath();
        string dir = Path.GetDirectoryName(path)!;
        var values = SaveWithLongEventLog(path, events: 10);
        if (!OperatingSystem.IsLinux()) return;
        bool root = Environment.UserName == "root";
        // as root the game runs as "nobody", who must be able to reach the build: not so in a private checkout
        if (root && (!File.Exists("/usr/bin/setpriv") || !OthersCanRead(GameProcess.Dll))) return;
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (root)
        {
            string home = TestGame.TempDir();
            // Octal 777: the home folder belongs to root, and the user the game runs as must be
            // able to write there.
            File.SetUnixFileMode(home, (UnixFileMode)0x1FF);
            psi.FileName = "/usr/bin/setpriv";
            foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "env", "HOME=" + home, "DOTNET_CLI_HOME=" + home, "dotnet" }) psi.ArgumentList.Add(a);
            // Octal 644: others may read the save but not write it.
            File.SetUnixFileMode(path, (UnixFileMode)0x1A4);
        }
        else
        {
            psi.FileName = "dotnet";
            // Execute permission has to stay, since without it the files in the folder could not
            // be opened at all.
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
        foreach (var a in new[] { GameProcess.Dll, "--headless", "--verbose", "--seconds", "1", "--print-events", "--data-dir", dir }) psi.ArgumentList.Add(a);
        string stderr, stdout;
        try
        {
            using var p = Process.Start(psi)!;
            // Both streams are read while the game runs. If they were read after the wait, a full
            // pipe could block the game until the wait timed out.
            var err = p.StandardError.ReadToEndAsync();
            var @out = p.StandardOutput.ReadToEndAsync();
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not exit");
            stderr = err.Result;
            stdout = @out.Result;
            Assert.True(p.ExitCode == 0, stderr);
        }
        finally
        {
            // Given back even when the test fails, because files in a folder without write
            // permission cannot be deleted.
            if (!root) File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        Assert.Contains($"({values.Count} saved values loaded)", stderr);
        Assert.Contains("toast: Your progress was loaded, but it cannot be saved", stderr);
        // The last of the ten events, numbered from 0, so the log was read to its end.
        Assert.Contains("event_00009", stdout);
        Assert.Contains("This session will not be saved", stderr);
        // A save that cannot be written is not a damaged one, so nothing may be set aside.
        Assert.Empty(DamagedFiles(path));
    }

    /// <summary>
    /// Reading a file takes read permission on the file itself and execute permission on every
    /// folder above it, so the walk goes up to the root.
    /// </summary>
    private static bool OthersCanRead(string file)
    {
        if (!OperatingSystem.IsLinux() || (File.GetUnixFileMode(file) & UnixFileMode.OtherRead) == 0) return false;
        for (var d = new DirectoryInfo(Path.GetDirectoryName(file)!); d != null; d = d.Parent)
            if ((d.UnixFileMode & UnixFileMode.OtherExecute) == 0) return false;
        return true;
    }

    /// <summary>
    /// Each name is a point in the recovery at which SaveStore calls the hook, and the test breaks
    /// off there.
    /// </summary>
    [Theory]
    [InlineData("rebuilding")]
    [InlineData("rebuilt")]
    [InlineData("set aside")]
    public void A_crash_while_a_damaged_save_is_recovered_loses_nothing_recovered(string step)
    {
        string path = NewSavePath();
        var values = SaveWithLongEventLog(path);
        SmashMiddlePage(path);

        SaveStore.RecoveryStep = at => { if (at == step) throw new SimulatedCrash(); };
        try
        {
            // Also proves that the step is reached: if the hook were not called with this name,
            // nothing would be thrown and the test would fail.
            Assert.Throws<SimulatedCrash>(() => SaveStore.Open(path));
        }
        finally
        {
            // The hook is static, so leaving it set would break later recoveries in the same
            // process.
            SaveStore.RecoveryStep = null;
        }

        using var store = SaveStore.Open(path);
        foreach (var (key, value) in values) Assert.Equal(value, store.ReadInt(key));
        Assert.Contains("recovered", store.RecoveryNotice);
        Assert.False(File.Exists(path + ".rebuilding") || File.Exists(path + ".rebuilt"));
    }

    [Fact]
    public void A_damaged_save_left_aside_by_an_interrupted_recovery_is_salvaged_on_the_next_start()
    {
        string path = NewSavePath();
        var values = SaveWithLongEventLog(path, events: 10);
        // what an interrupted recovery of an older build left: the file moved aside, no save in its place
        File.Move(path, path + ".damaged-20260101-120000");

        using var store = SaveStore.Open(path);

        foreach (var (key, value) in values) Assert.Equal(value, store.ReadInt(key));
        Assert.False(store.IsInMemory);
        Assert.Contains("recovered", store.RecoveryNotice);
        // Closed here, ahead of the end of its scope, so that the next two openings start from the
        // file on disk.
        store.Dispose();
        // once taken in, it is not taken in again over newer progress
        using (var s = SaveStore.Open(path)) s.WriteInt("key00", 1);
        using var again = SaveStore.Open(path);
        Assert.Equal(1, again.ReadInt("key00"));
        Assert.Null(again.RecoveryNotice);
    }

    /// <summary>
    /// The second value is an SQL literal, so quotes make it text. An expected -1 is the default
    /// handed to the read, meaning the row was not taken as a number: 3.0 reads as the int 3, but
    /// 4.5 is not rounded.
    /// </summary>
    [Theory]
    [InlineData("int", "'5000'", "int", "5000")]
    [InlineData("string", "5000", "int", "5000")]
    [InlineData("string", "' 12 '", "int", "12")]
    [InlineData("string", "'0.25'", "float", "0.25")]
    [InlineData("int", "3", "float", "3")]
    [InlineData("float", "3.0", "int", "3")]
    [InlineData("int", "42", "string", "42")]
    [InlineData("float", "4.5", "int", "-1")]
    [InlineData("string", "'lots'", "int", "-1")]
    [InlineData("string", "'loud'", "float", "-1")]
    public void A_row_of_another_kind_reads_its_value_where_it_is_plainly_a_number(string type, string sqlValue, string readAs, string expected)
    {
        Log.ToStandardError = false;
        // Emptied so that the check for a log line cannot be met by a message from an earlier
        // test.
        Log.ClearMemory();
        string path = NewSavePath();
        // Opening and closing a new store creates the prefs table that the raw insert needs.
        using (SaveStore.Open(path)) { }
        using (var c = Raw(path))
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = $"INSERT INTO prefs VALUES ('k', '{type}', {sqlValue})";
            cmd.ExecuteNonQuery();
        }
        using var store = SaveStore.Open(path);
        string actual = readAs switch
        {
            "int" => store.ReadInt("k", -1).ToString(CultureInfo.InvariantCulture),
            "float" => store.ReadFloat("k", -1f).ToString(CultureInfo.InvariantCulture),
            _ => store.ReadString("k", "-1"),
        };
        Assert.Equal(expected, actual);
        // The note in the log is due where the kinds differ and the value was still converted. The
        // first case, int read as int, is exempt.
        if (type != readAs && expected != "-1") Assert.True(Log.Contains("\"k\" is stored as"));
    }

    [Fact]
    public void Writing_a_key_over_a_row_of_another_kind_keeps_the_old_value_readable()
    {
        Log.ToStandardError = false;
        Log.ClearMemory();
        using var store = SaveStore.Open(NewSavePath());
        store.WriteString("MusicVolpp", "loud");
        store.WriteFloat("MusicVolpp", 0.5f);
        Assert.Equal(0.5f, store.ReadFloat("MusicVolpp"));
        // The replaced row moves to prefs_displaced with its type, so the text "loud" can still be
        // found after the float has taken the key.
        Assert.Equal("string:loud", Scalar(store.Connection, "SELECT type || ':' || value FROM prefs_displaced WHERE key = 'MusicVolpp'"));
        Assert.True(Log.Contains("\"MusicVolpp\""));
        // the same kind again replaces as always, with nothing more set aside
        store.WriteFloat("MusicVolpp", 0.75f);
        // The row is a float by now, so the second float displaces nothing and the count stays at
        // 1. It is compared as a long, the type SQLite integers come back as.
        Assert.Equal(1L, Scalar(store.Connection, "SELECT count(*) FROM prefs_displaced"));
    }

    [Fact]
    public void Cash_saved_as_text_by_a_tool_is_added_to_not_lost()
    {
        using var host = TestGame.Create();
        host.Game.Save.WriteString("totalcoins", "5000");
        // The text "5000" is read as a number, 100 is added, and writing 5100 as an int moves the
        // text row to prefs_displaced.
        Assert.Equal(5100, Cash.Add(100));
        Assert.Equal(5100, SaveStore.GetInt("totalcoins"));
        Assert.Equal("string:5000", Scalar(host.Game.Save.Connection, "SELECT type || ':' || value FROM prefs_displaced WHERE key = 'totalcoins'"));
    }

    /// <summary>
    /// A type of its own, so that Assert.Throws, which wants the exact type, cannot mistake a real
    /// failure in the recovery for the staged one.
    /// </summary>
    private sealed class SimulatedCrash : Exception
    {
    }
}
