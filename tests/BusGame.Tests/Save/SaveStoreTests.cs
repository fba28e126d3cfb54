/*
 * Checks the SQLite-backed save store through its own reads and writes and through independent
 * connections to the same file. A typical test gets a path in a temporary folder, opens a store or
 * plants a broken file there, then looks at the values, the recovery notice and the files left on
 * disk. Opening with null gives a store in memory, used where the file does not matter. The later
 * tests cover locked files, impossible folders, a whole game started on a damaged save, the static
 * facade and the choice of data folder.
 */
using System.Text.RegularExpressions;
using BusGame.Engine;
using Microsoft.Data.Sqlite;
using Xunit;

namespace BusGame.Tests.Save;

public sealed class SaveStoreTests
{
    /// <summary>
    /// Only the path is made here; the file does not exist until a store, Exec or a plain file
    /// write creates it.
    /// </summary>
    private static string NewSavePath() => Path.Combine(TestGame.TempDir(), "save.db");

    /// <summary>
    /// Pooling is off so that disposing the connection really closes the file; a pooled handle
    /// could keep it open while a test overwrites it or a store moves it aside. The caller disposes
    /// the result.
    /// </summary>
    private static SqliteConnection Raw(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    /// <summary>
    /// Runs SQL behind the store's back. The connection creates a missing file, and one call may
    /// hold several statements separated by semicolons.
    /// </summary>
    private static void Exec(string path, string sql)
    {
        using var c = Raw(path);
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// The wildcard also matches companions such as a moved "-journal" file, so a test that plants
    /// one has to filter the result.
    /// </summary>
    private static string[] DamagedFiles(string path)
        => Directory.GetFiles(Path.GetDirectoryName(path)!, "save.db.damaged-*");

    [Fact]
    public void Missing_keys_read_as_zero_empty_or_the_given_default()
    {
        using var store = SaveStore.Open(null);
        Assert.True(store.IsInMemory);
        Assert.Equal(0, store.ReadInt("totalcoins"));
        Assert.Equal(7, store.ReadInt("totalcoins", 7));
        Assert.Equal(0f, store.ReadFloat("MusicVolpp"));
        Assert.Equal(0.5f, store.ReadFloat("MusicVolpp", 0.5f));
        Assert.Equal("", store.ReadString("Control"));
        Assert.Equal("arrow", store.ReadString("Control", "arrow"));
        Assert.False(store.Contains("Control"));
    }

    [Fact]
    public void The_three_kinds_survive_closing_and_reopening_in_the_documented_table()
    {
        string path = NewSavePath();
        using (var store = SaveStore.Open(path))
        {
            Assert.Equal(path, store.FilePath);
            store.WriteInt("max", int.MaxValue);
            store.WriteInt("min", int.MinValue);
            store.WriteInt("totalcoins", 500);
            // Writing a key twice must replace the row: 600 is expected after reopening, not 500
            // and not a key conflict.
            store.WriteInt("totalcoins", 600);
            // 0.1 has no exact binary form, so this value shows that widening to SQLite's 8-byte
            // real and narrowing back returns the identical float.
            store.WriteFloat("MusicVolpp", 0.1f);
            store.WriteFloat("neg", -1234.5f);
            store.WriteString("playername", "Zoë ☺ 'quoted' \"x\"");
            store.WriteString("empty", "");
        }
        // nothing left beside the file once closed: save.db alone is the whole save
        Assert.False(File.Exists(path + "-wal") && new FileInfo(path + "-wal").Length > 0);

        using (var store = SaveStore.Open(path))
        {
            Assert.Null(store.RecoveryNotice);
            Assert.Equal(int.MaxValue, store.ReadInt("max"));
            Assert.Equal(int.MinValue, store.ReadInt("min"));
            Assert.Equal(600, store.ReadInt("totalcoins"));
            Assert.Equal(0.1f, store.ReadFloat("MusicVolpp"));
            Assert.Equal(-1234.5f, store.ReadFloat("neg"));
            Assert.Equal("Zoë ☺ 'quoted' \"x\"", store.ReadString("playername"));
            // An empty string is a stored value, not a missing key, so the caller's default must
            // not replace it.
            Assert.True(store.Contains("empty"));
            Assert.Equal("", store.ReadString("empty", "default"));
        }

        using var c = Raw(path);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT sql FROM sqlite_master WHERE name = 'prefs'";
        // SQLite keeps the text of the CREATE statement, so even a change of spacing in the
        // store's schema fails here.
        Assert.Equal("CREATE TABLE prefs(key TEXT PRIMARY KEY, type TEXT NOT NULL CHECK (type IN ('int','float','string')), value)", cmd.ExecuteScalar());
        cmd.CommandText = "SELECT type || ':' || typeof(value) FROM prefs WHERE key IN ('totalcoins', 'MusicVolpp', 'playername') ORDER BY key";
        using var reader = cmd.ExecuteReader();
        var kinds = new List<string>();
        while (reader.Read()) kinds.Add(reader.GetString(0));
        // The order follows the keys, not the kinds: SQLite compares bytes, so capital M in
        // MusicVolpp sorts before playername and totalcoins.
        Assert.Equal(["float:real", "string:text", "int:integer"], kinds);
    }

    [Fact]
    public void A_write_is_in_the_file_as_soon_as_it_returns()
    {
        string path = NewSavePath();
        using var store = SaveStore.Open(path);
        store.WriteInt("totalcoins", 4242);
        // a second connection sees it while the store is still open: nothing is held back in memory
        using var c = Raw(path);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = 'totalcoins'";
        // SQLite integers arrive as long, and the boxed value equals 4242L but not the int 4242.
        Assert.Equal(4242L, cmd.ExecuteScalar());
        cmd.CommandText = "PRAGMA journal_mode";
        // WAL mode is recorded in the database file, which is why a connection that never set it
        // still reports it.
        Assert.Equal("wal", cmd.ExecuteScalar());
    }

    [Theory]
    [InlineData("int", "float", "42")]
    [InlineData("int", "string", "42")]
    [InlineData("float", "int", "default")]
    [InlineData("float", "string", "4.5")]
    [InlineData("string", "int", "default")]
    [InlineData("string", "float", "default")]
    public void A_key_of_another_kind_reads_its_plain_value_or_the_default_and_is_left_untouched(string written, string read, string expected)
    {
        using var store = SaveStore.Open(null);
        switch (written)
        {
            case "int": store.WriteInt("k", 42); break;
            case "float": store.WriteFloat("k", 4.5f); break;
            default: store.WriteString("k", "forty-two"); break;
        }
        // The -1 default marks a refused read and is turned into the word "default"; no case
        // stores -1, so the two cannot be confused. An int 42 reads as the float 42, but a float
        // 4.5 read as int gives the default instead of being cut to 4.
        string actual = read switch
        {
            "int" => store.ReadInt("k", -1) is var i && i == -1 ? "default" : i.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "float" => store.ReadFloat("k", -1f) is var f && f == -1f ? "default" : f.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => store.ReadString("k", "default"),
        };
        Assert.Equal(expected, actual);
        Assert.True(store.Contains("k"));
        // Reading again with the original kind proves that the mismatched read neither converted
        // nor removed the row.
        switch (written)
        {
            case "int": Assert.Equal(42, store.ReadInt("k")); break;
            case "float": Assert.Equal(4.5f, store.ReadFloat("k")); break;
            default: Assert.Equal("forty-two", store.ReadString("k")); break;
        }
    }

    // values a tool may have written straight into the table
    [Theory]
    [InlineData("int", "5000000000", "int", "2147483647")]
    [InlineData("int", "-5000000000", "int", "-2147483648")]
    [InlineData("int", "3.9", "int", "3")]
    [InlineData("int", "-3.9", "int", "-3")]
    [InlineData("int", "1e300", "int", "2147483647")]
    [InlineData("int", "'12'", "int", "12")]
    [InlineData("int", "'lots'", "int", "-1")]
    [InlineData("int", "NULL", "int", "-1")]
    [InlineData("int", "x'00ff'", "int", "-1")]
    [InlineData("float", "1e300", "float", "3.4028235E+38")]
    [InlineData("float", "-1e300", "float", "-3.4028235E+38")]
    [InlineData("float", "9e999", "float", "-1")]
    [InlineData("float", "NULL", "float", "-1")]
    [InlineData("float", "2", "float", "2")]
    [InlineData("float", "'0.25'", "float", "0.25")]
    [InlineData("string", "42", "string", "42")]
    [InlineData("string", "NULL", "string", "-1")]
    public void Odd_stored_values_read_sanely(string type, string sqlValue, string readAs, string expected)
    {
        string path = NewSavePath();
        // Opening and closing a store once creates the prefs table that the raw insert needs.
        using (SaveStore.Open(path)) { }
        // The value is pasted in as an SQL literal so that NULL, blobs and quoted text reach the
        // column as they are; the column has no declared type, so '12' stays text.
        Exec(path, $"INSERT INTO prefs VALUES ('k', '{type}', {sqlValue})");
        using var store = SaveStore.Open(path);
        string actual = readAs switch
        {
            "int" => store.ReadInt("k", -1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            "float" => store.ReadFloat("k", -1f).ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => store.ReadString("k", "-1"),
        };
        // Out-of-range numbers clamp to the nearest limit, so 5000000000 reads as 2147483647, and
        // fractions are cut towards zero, so -3.9 reads as -3. SQLite turns 9e999 into infinity,
        // which gives the default, whereas the finite 1e300 clamps to the largest float.
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void A_float_that_is_not_a_number_is_not_written()
    {
        using var store = SaveStore.Open(null);
        store.WriteFloat("MusicVolpp", 0.75f);
        store.WriteFloat("MusicVolpp", float.NaN);
        store.WriteFloat("MusicVolpp", float.PositiveInfinity);
        // The refused writes must leave the earlier 0.75 in place, neither clearing the key nor
        // storing a substitute.
        Assert.Equal(0.75f, store.ReadFloat("MusicVolpp"));
    }

    /// <summary>
    /// Without a type column the kind of each row can only come from how SQLite stored the value,
    /// so the rows hold one integer, one text and one real.
    /// </summary>
    private static void WriteTwoColumnPrefs(string path)
        => Exec(path, "CREATE TABLE prefs(key TEXT PRIMARY KEY, value); INSERT INTO prefs VALUES ('totalcoins', 900), ('Control', 'tilt'), ('MusicVolpp', 0.5)");

    /// <summary>
    /// Each case pairs a label, shown when the in-memory check fails, with an action that creates
    /// the damaged file at a path where nothing exists yet.
    /// </summary>
    public static TheoryData<string, Action<string>> DamagedCases => new()
    {
        { "not a database", p => File.WriteAllText(p, "this is certainly not a database, just a player's note\n") },
        { "prefs without the type column", WriteTwoColumnPrefs },
        { "prefs is a view", p => Exec(p, "CREATE TABLE t(x); CREATE VIEW prefs AS SELECT x FROM t") },
        { "header overwritten", p =>
            {
                // The using statement ends with this line, so the store is closed before the
                // file's bytes are read and overwritten.
                using (var s = SaveStore.Open(p)) s.WriteInt("totalcoins", 1);
                var bytes = File.ReadAllBytes(p);
                // An SQLite file starts with a 100-byte header; overwriting just that leaves the
                // pages' remaining content intact but the file unrecognisable.
                Array.Fill(bytes, (byte)0xA5, 0, 100);
                File.WriteAllBytes(p, bytes);
            }
        },
    };

    [ExpectsErrorLog("a damaged save is logged")]
    [Theory]
    [MemberData(nameof(DamagedCases))]
    public void A_damaged_file_is_set_aside_under_a_dated_name_and_a_fresh_store_starts(string what, Action<string> damage)
    {
        string path = NewSavePath();
        damage(path);
        // Taken after the damage and before the store opens, so the later comparison proves the
        // file was set aside byte for byte.
        byte[] original = File.ReadAllBytes(path);

        using var store = SaveStore.Open(path);

        Assert.False(store.IsInMemory, what);
        var aside = Assert.Single(DamagedFiles(path));
        // The name must end in eight digits, a dash and six digits, with no further suffix.
        Assert.Matches(new Regex(@"save\.db\.damaged-\d{8}-\d{6}$"), aside);
        Assert.Equal(aside, store.DamagedFilePath);
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Contains("Your saved progress could not be read", store.RecoveryNotice);
        Assert.Contains(aside, store.RecoveryNotice);

        store.WriteInt("totalcoins", 77);
        Assert.Equal(77, store.ReadInt("totalcoins"));
    }

    [ExpectsErrorLog("a damaged save is logged")]
    [Fact]
    public void Rows_of_a_table_with_the_wrong_columns_are_salvaged_with_their_kinds_and_other_tables_come_along()
    {
        string path = NewSavePath();
        WriteTwoColumnPrefs(path);
        Exec(path, "CREATE TABLE events(id INTEGER PRIMARY KEY, name TEXT); INSERT INTO events(name) VALUES ('level_start'), ('level_complete')");
        using var store = SaveStore.Open(path);
        // Only the prefs rows count as salvaged: three here, although two event rows are carried
        // over as well.
        Assert.Equal(3, store.SalvagedCount);
        Assert.Equal(900, store.ReadInt("totalcoins"));
        Assert.Equal("tilt", store.ReadString("Control"));
        Assert.Equal(0.5f, store.ReadFloat("MusicVolpp"));

        using var cmd = store.Connection.CreateCommand();
        // The inner query fixes the row order before the names are joined, and the ids show that
        // the rows kept their primary keys.
        cmd.CommandText = "SELECT group_concat(id || ':' || name, ',') FROM (SELECT * FROM events ORDER BY id)";
        Assert.Equal("1:level_start,2:level_complete", cmd.ExecuteScalar());
    }

    [ExpectsErrorLog("a damaged save is logged")]
    [Fact]
    public void Every_row_still_readable_from_a_file_with_corrupted_pages_is_kept()
    {
        string path = NewSavePath();
        var written = new Dictionary<string, string>();
        using (var s = SaveStore.Open(path))
        {
            for (int i = 0; i < 600; i++)
            {
                string key = "key" + i.ToString("D4", System.Globalization.CultureInfo.InvariantCulture);
                // Each value is 200 equal letters plus its index, so row 27 holds 200 times "b"
                // and then 27. The length spreads the table over many pages, and the index makes a
                // mixed-up row detectable.
                string value = new string((char)('a' + i % 26), 200) + i;
                s.WriteString(key, value);
                written[key] = value;
            }
        }
        // smash two pages in the middle of the table
        var bytes = File.ReadAllBytes(path);
        // The header stores the page size as two bytes at offset 16, high byte first: 0x10 and
        // 0x00 give 4096.
        int pageSize = (bytes[16] << 8) | bytes[17];
        int pages = bytes.Length / pageSize;
        Assert.True(pages > 8, "the fixture needs a table over many pages");
        // Page numbers count from zero here, so a file of 60 pages loses pages 30 and 31. The
        // first and last 8 bytes of each page are left as they were.
        foreach (int page in new[] { pages / 2, pages / 2 + 1 })
            Array.Fill(bytes, (byte)0x5A, page * pageSize + 8, pageSize - 16);
        File.WriteAllBytes(path, bytes);

        using var store = SaveStore.Open(path);
        var aside = Assert.Single(DamagedFiles(path));

        // an independent reader, row by row through the key index, of what is still readable
        var readable = new List<string>();
        using (var c = Raw(aside))
        {
            foreach (var key in written.Keys)
            {
                // Each key gets its own query, so an error on a smashed page costs only that key
                // and the loop goes on to the next.
                try
                {
                    using var cmd = c.CreateCommand();
                    cmd.CommandText = "SELECT value FROM prefs WHERE key = $k";
                    cmd.Parameters.AddWithValue("$k", key);
                    // A value counts as readable only if it equals what was written, so damaged
                    // text that still decodes is left out.
                    if (cmd.ExecuteScalar() is string v && v == written[key]) readable.Add(key);
                }
                catch (SqliteException) { }
            }
        }
        Assert.NotEmpty(readable);
        Assert.True(readable.Count < written.Count, "the fixture should lose the rows on the smashed pages");
        // The store may find more than this reader, since a row can survive in the table while its
        // entry in the key index is lost.
        Assert.True(store.SalvagedCount >= readable.Count);
        foreach (var key in readable) Assert.Equal(written[key], store.ReadString(key));
        // and nothing salvaged is garbage
        foreach (var (key, value) in written)
            if (store.Contains(key)) Assert.Equal(value, store.ReadString(key));
    }

    [ExpectsErrorLog("a damaged save is logged")]
    [Fact]
    public void The_journal_of_a_damaged_file_moves_with_it()
    {
        string path = NewSavePath();
        File.WriteAllText(path, "garbage garbage garbage garbage garbage garbage garbage garbage garbage garbage garbage");
        // SQLite looks for a rollback journal under the database name plus "-journal", so one left
        // behind would be taken as belonging to the new save.db.
        File.WriteAllText(path + "-journal", "a journal that belongs to the garbage");
        using var store = SaveStore.Open(path);
        var aside = Assert.Single(DamagedFiles(path), f => !f.EndsWith("-journal", StringComparison.Ordinal));
        Assert.Equal("a journal that belongs to the garbage", File.ReadAllText(aside + "-journal"));
    }

    [ExpectsErrorLog("the locked file is logged")]
    [Fact]
    public void A_file_locked_by_another_program_is_left_alone_and_the_session_runs_from_memory()
    {
        string path = NewSavePath();
        using (var s = SaveStore.Open(path)) s.WriteInt("totalcoins", 321);
        // Declared before the store and therefore disposed after it, so the lock lasts for the
        // store's whole life.
        using var other = Raw(path);
        using (var cmd = other.CreateCommand())
        {
            // In WAL mode an exclusive transaction shuts out other writers but still lets them
            // read, which is how the saved coins can reach the session.
            cmd.CommandText = "BEGIN EXCLUSIVE";
            cmd.ExecuteNonQuery();
        }

        using var store = SaveStore.Open(path);

        Assert.True(store.IsInMemory);
        Assert.Empty(DamagedFiles(path));
        // The memory store starts with the values from the file, so the player keeps the 321 coins
        // for this session.
        Assert.Equal(321, store.ReadInt("totalcoins"));
        Assert.Contains("in use by another program", store.RecoveryNotice);
        store.WriteInt("totalcoins", 1);
        // Asking through the locking connection avoids waiting on its own lock, and 321 shows that
        // the write of 1 stayed in memory.
        using var cmd2 = other.CreateCommand();
        cmd2.CommandText = "SELECT value FROM prefs WHERE key = 'totalcoins'";
        Assert.Equal(321L, cmd2.ExecuteScalar());
    }

    [ExpectsErrorLog("the missing folder is logged")]
    [Fact]
    public void A_folder_that_cannot_be_created_falls_back_to_memory_with_a_log_line()
    {
        Log.ToStandardError = false;
        // Emptied so that the check below can only match a line logged by this test.
        Log.ClearMemory();
        // A plain file standing where a folder is needed makes folder creation fail without
        // relying on permissions.
        string blocker = Path.Combine(TestGame.TempDir(), "a-file");
        File.WriteAllText(blocker, "not a folder");
        using var store = SaveStore.Open(Path.Combine(blocker, "save.db"));
        Assert.True(store.IsInMemory);
        Assert.True(Log.Contains("progress is kept in memory"));
        store.WriteInt("totalcoins", 5);
        Assert.Equal(5, store.ReadInt("totalcoins"));
    }

    [ExpectsErrorLog("a damaged save is logged")]
    [Fact]
    public void A_damaged_save_still_lets_the_game_start_and_the_player_is_told_once()
    {
        string path = NewSavePath();
        File.WriteAllText(path, "definitely not sqlite");
        using var host = TestGame.Create(GameSetup.BootScene, savePath: path);
        host.RunFor(1f, 0.1f);
        var game = Game.Current;
        Assert.Equal(GameSetup.BootScene, host.Scene!.Name);
        // The text file has no rows to salvage, so these 500 coins are set while the game starts.
        Assert.Equal(500, SaveStore.GetInt("totalcoins"));
        var toast = Assert.Single(game.Ui.Toasts.History, t => t.StartsWith("Your saved progress could not be read", StringComparison.Ordinal));
        Assert.Contains(".damaged-", toast);
        Assert.True(Log.Contains("could not be read"));
        // Null because the notice was already taken when the toast was shown, so it cannot appear
        // a second time.
        Assert.Null(game.Save.TakeRecoveryNotice());

        SaveStore.SetInt("totalcoins", 600);
        Assert.Equal(600, SaveStore.GetInt("totalcoins"));
    }

    [Fact]
    public void The_facade_acts_on_the_running_game_store()
    {
        using var host = TestGame.Create();
        SaveStore.SetInt("a", 3);
        SaveStore.SetFloat("b", 0.5f);
        SaveStore.SetString("c", "steering");
        // Written through the static call and read from the game's own store, which proves that
        // both use the same one.
        Assert.Equal(3, Game.Current.Save.ReadInt("a"));
        Assert.Equal(0.5f, SaveStore.GetFloat("b"));
        Assert.Equal("steering", SaveStore.GetString("c"));
        Assert.Equal(9, SaveStore.GetInt("missing", 9));
        Assert.Equal(0f, SaveStore.GetFloat("missing"));
        Assert.Equal("x", SaveStore.GetString("missing", "x"));
        Assert.True(SaveStore.HasKey("c"));
        Assert.False(SaveStore.HasKey("missing"));
    }

    [Fact]
    public void The_data_folder_follows_xdg_data_home_and_is_created()
    {
        // The XDG rules apply to neither system, so the test returns there without checking
        // anything.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        string? before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = Path.Combine(TestGame.TempDir(), "xdg");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", root);
            Assert.Equal(Path.Combine(root, "BellwayBuses"), DataFolder.Default(GameSetup.DataFolderName));
            Assert.True(Directory.Exists(Path.Combine(root, "BellwayBuses")));
            // The XDG rules accept absolute paths only, so a relative one must fall back to
            // .local/share.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
            Assert.EndsWith(Path.Combine(".local", "share"), DataFolder.BaseFolder());
        }
        finally
        {
            // The variable belongs to the whole process, so it is put back even when an assertion
            // fails; a null value removes it again.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", before);
        }
    }
}
