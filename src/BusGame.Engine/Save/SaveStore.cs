using System.Globalization;
using Microsoft.Data.Sqlite;

namespace BusGame.Engine;

/// <summary>
/// Persistent key-value store of 32-bit ints, 32-bit floats and strings, kept in one SQLite table:
/// <c>prefs(key TEXT PRIMARY KEY, type TEXT NOT NULL CHECK (type IN ('int','float','string')), value)</c>.
/// Every write is committed at once. The file runs in WAL mode with synchronous=FULL: a commit is one
/// append and one sync of the log, so a crash or power cut never loses a write that returned, and a
/// write costs a single fsync rather than the journal-plus-database syncs of a rollback journal.
/// A clean close checkpoints the log back into save.db, so the file alone is the whole save.
/// The store never throws at the game: failures are logged and reads fall back to their defaults.
/// </summary>
public sealed partial class SaveStore : IDisposable
{
    public const string Table = "prefs";
    public const string KindInt = "int";
    public const string KindFloat = "float";
    public const string KindString = "string";

    internal const string CreateTableSql =
        "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, type TEXT NOT NULL CHECK (type IN ('int','float','string')), value)";

    // storage classes of the value column, as small codes so a read does not allocate a type name;
    // the last column says whether the row is of the kind asked for
    private const string ReadSql =
        "SELECT CASE typeof(value) WHEN 'integer' THEN 0 WHEN 'real' THEN 1 WHEN 'text' THEN 2 WHEN 'null' THEN 3 ELSE 4 END, value, type = $type, type FROM prefs WHERE key = $key";

    // a row of another kind is left for Displace, so its value is never silently lost
    private const string WriteSql =
        "INSERT INTO prefs(key, type, value) VALUES ($key, $type, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value WHERE prefs.type = excluded.type";

    private const string InsertSql =
        "INSERT INTO prefs(key, type, value) VALUES ($key, $type, $value) ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value";

    /// <summary>Rows that a write of another kind replaced, kept so their values stay readable.</summary>
    public const string DisplacedTable = "prefs_displaced";

    private const int MaxLoggedFailures = 5;

    private readonly SqliteCommand readCommand;
    private readonly SqliteParameter readKey;
    private readonly SqliteParameter readType;
    private readonly SqliteCommand writeCommand;
    private readonly SqliteParameter writeKey;
    private readonly SqliteParameter writeType;
    private readonly SqliteParameter writeValue;
    private readonly SqliteCommand containsCommand;
    private readonly SqliteParameter containsKey;
    private readonly HashSet<string> otherKindNoted = new(StringComparer.Ordinal);
    private int failures;
    private bool writeFailureNoticed;
    private bool disposed;

    private SaveStore(SqliteConnection connection, string? filePath)
    {
        Connection = connection;
        FilePath = filePath;

        readCommand = connection.CreateCommand();
        readCommand.CommandText = ReadSql;
        readKey = readCommand.Parameters.Add("$key", SqliteType.Text);
        readType = readCommand.Parameters.Add("$type", SqliteType.Text);
        readKey.Value = "";
        readType.Value = KindInt;
        readCommand.Prepare();

        writeCommand = connection.CreateCommand();
        writeCommand.CommandText = WriteSql;
        writeKey = writeCommand.Parameters.Add("$key", SqliteType.Text);
        writeType = writeCommand.Parameters.Add("$type", SqliteType.Text);
        writeValue = writeCommand.Parameters.Add("$value", SqliteType.Blob);
        writeKey.Value = "";
        writeType.Value = KindInt;
        writeValue.Value = 0L;
        writeCommand.Prepare();

        containsCommand = connection.CreateCommand();
        containsCommand.CommandText = "SELECT 1 FROM prefs WHERE key = $key";
        containsKey = containsCommand.Parameters.Add("$key", SqliteType.Text);
        containsKey.Value = "";
        containsCommand.Prepare();
        PrepareDirect();
    }

    /// <summary>The open database, shared with other tables of the same file (the event log).</summary>
    public SqliteConnection Connection { get; }

    /// <summary>The save file, or null when progress is kept in memory only.</summary>
    public string? FilePath { get; }

    public bool IsInMemory => FilePath == null;

    /// <summary>A message for the player when the save could not be used as it was (shown once as a toast).</summary>
    public string? RecoveryNotice { get; private set; }

    /// <summary>Where an unreadable save file was moved, when one was.</summary>
    public string? DamagedFilePath { get; private set; }

    /// <summary>Number of values copied out of an unreadable or read-only file.</summary>
    public int SalvagedCount { get; private set; }

    /// <summary>Takes the recovery notice, so it is shown only once.</summary>
    public string? TakeRecoveryNotice()
    {
        var notice = RecoveryNotice;
        RecoveryNotice = null;
        return notice;
    }

    // ---- opening ---------------------------------------------------------------------------

    /// <summary>Opens (or creates) the save file; null opens an in-memory store. Never throws.</summary>
    public static SaveStore Open(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return OpenMemory(null, null);

        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or IOException)
        {
            Log.Error($"save path \"{path}\" is not usable ({e.Message}); progress is kept in memory for this session only");
            return OpenMemory(null, $"Progress cannot be saved: \"{path}\" is not a usable place for the save file.");
        }

        string folder = Path.GetDirectoryName(full) ?? ".";
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"save folder {folder} cannot be created ({e.Message}); progress is kept in memory for this session only");
            return OpenMemory(null, $"Progress cannot be saved: the folder {folder} cannot be created.");
        }

        var finished = FinishInterruptedRecovery(full);
        var (connection, problem, error) = TryOpenFile(full);
        if (connection != null)
        {
            var store = new SaveStore(connection, full);
            Log.Info($"save: {full}");
            if (finished is var (aside, rows))
            {
                store.SalvagedCount = rows;
                store.DamagedFilePath = aside;
                store.RecoveryNotice = $"Your saved progress could not be read, so a fresh save was started ({Recovered(rows)}). The old file was moved to {aside}";
            }
            else store.TakeInLeftover();
            return store;
        }

        switch (problem)
        {
            case OpenProblem.Locked:
                {
                    // Another program (often a second copy of the game) is using the file: moving it away
                    // would split progress between two files, so it stays where it is, untouched.
                    var rows = Salvage(full, readOnly: true);
                    Log.Error($"save file {full} is locked by another program ({error}); progress of this session is kept in memory only ({rows.Count} saved values loaded)");
                    return OpenMemory(rows, $"Your saved progress is in use by another program (is the game already running?). This session will not be saved. File: {full}");
                }
            case OpenProblem.ReadOnly:
                {
                    // a WAL save cannot be read in place without writing its shared-memory file: read a copy
                    using var scratch = ScratchCopy.Of(full);
                    var rows = Salvage(scratch.Path ?? full, readOnly: scratch.Path == null);
                    Log.Error($"save file {full} cannot be opened for writing ({error}); progress of this session is kept in memory only ({rows.Count} saved values loaded)");
                    // the event log comes along, so --print-events shows it
                    return Memory(rows, scratch.Path, $"Your progress was loaded, but it cannot be saved: {full} cannot be opened for writing. This session will not be saved.");
                }
            case OpenProblem.Foreign:
                return Recover(full, error, foreign: true);
            default:
                return Recover(full, error, foreign: false);
        }
    }

    private enum OpenProblem { None, Damaged, Locked, ReadOnly, Foreign }

    private static SqliteConnection NewConnection(string path, SqliteOpenMode mode)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            // one connection for the whole run; without pooling, closing really releases the file
            Pooling = false,
            // waits this long for a lock held by someone else before calling the file locked
            DefaultTimeout = 2,
        };
        return new SqliteConnection(builder.ToString());
    }

    private static (SqliteConnection? Connection, OpenProblem Problem, string Error) TryOpenFile(string full)
    {
        bool existed = File.Exists(full) && new FileInfo(full).Length > 0;
        if (existed)
        {
            // judged before SQLite touches it: a file that is not a database, with any journal beside
            // it, is moved aside exactly as it was found
            string? header = HeaderProblem(full);
            if (header != null) return (null, header.StartsWith("cannot", StringComparison.Ordinal) ? OpenProblem.ReadOnly : OpenProblem.Damaged, header);
        }
        SqliteConnection? connection = null;
        try
        {
            connection = NewConnection(full, SqliteOpenMode.ReadWriteCreate);
            connection.Open();

            string check = Scalar(connection, "PRAGMA quick_check") as string ?? "";
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
            {
                connection.Dispose();
                return (null, OpenProblem.Damaged, "integrity check: " + check);
            }

            string? schemaError = CheckSchema(connection);
            if (schemaError != null)
            {
                connection.Dispose();
                return (null, OpenProblem.Damaged, schemaError);
            }
            if (ForeignTables(connection) is { } foreign)
            {
                connection.Dispose();
                return (null, OpenProblem.Foreign, "it holds tables of another program (" + foreign + ") and no progress");
            }

            // only a file found sound is switched to the write-ahead log (which rewrites its header)
            string mode = Scalar(connection, "PRAGMA journal_mode=WAL") as string ?? "";
            if (!mode.Equals("wal", StringComparison.OrdinalIgnoreCase))
                Log.Warning($"save: no write-ahead log on this file system; using the {mode} journal (every write is still synced)");
            Exec(connection, "PRAGMA synchronous=FULL");
            Exec(connection, CreateTableSql);
            if (existed)
            {
                // a real write, so a file that can be read but not written shows up now, not at the first save
                long version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version") ?? 0L, CultureInfo.InvariantCulture);
                Exec(connection, "PRAGMA user_version = " + version.ToString(CultureInfo.InvariantCulture));
            }
            return (connection, OpenProblem.None, "");
        }
        catch (SqliteException e)
        {
            connection?.Dispose();
            var problem = e.SqliteErrorCode switch
            {
                5 or 6 => OpenProblem.Locked,              // SQLITE_BUSY, SQLITE_LOCKED
                8 or 14 or 23 => OpenProblem.ReadOnly,     // SQLITE_READONLY, SQLITE_CANTOPEN, SQLITE_AUTH
                _ => OpenProblem.Damaged,                  // SQLITE_NOTADB, SQLITE_CORRUPT, SQLITE_IOERR...
            };
            return (null, problem, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            connection?.Dispose();
            return (null, existed ? OpenProblem.Damaged : OpenProblem.ReadOnly, e.Message);
        }
    }

    private static readonly byte[] SqliteMagic = "SQLite format 3\0"u8.ToArray();

    /// <summary>Null when the file starts as a SQLite database does.</summary>
    private static string? HeaderProblem(string full)
    {
        try
        {
            using var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var head = new byte[100];
            int read = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            if (read < head.Length || !head.AsSpan(0, SqliteMagic.Length).SequenceEqual(SqliteMagic))
                return "not a SQLite database";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot read the file: " + e.Message;
        }
    }

    /// <summary>Null when the prefs table is missing (it is created) or has the expected columns.</summary>
    private static string? CheckSchema(SqliteConnection connection)
    {
        var columns = new Dictionary<string, (string Type, bool NotNull, long Pk)>(StringComparer.OrdinalIgnoreCase);
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "SELECT name, type, \"notnull\", pk FROM pragma_table_info('prefs')";
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
                columns[reader.GetString(0)] = (reader.IsDBNull(1) ? "" : reader.GetString(1), reader.GetInt64(2) != 0, reader.GetInt64(3));
        }
        if (columns.Count == 0)
        {
            // no prefs table; anything else named prefs (a view, an index) is in the way
            var other = Scalar(connection, "SELECT type FROM sqlite_master WHERE name = 'prefs' COLLATE NOCASE") as string;
            return other == null ? null : $"\"prefs\" is a {other}, not a table";
        }
        if (columns.Count != 3
            || !columns.TryGetValue("key", out var key) || !columns.TryGetValue("type", out var type) || !columns.ContainsKey("value"))
            return "the prefs table does not have the columns key, type, value";
        if (key.Pk != 1 || !key.Type.Equals("TEXT", StringComparison.OrdinalIgnoreCase))
            return "prefs.key is not a TEXT primary key";
        if (!type.NotNull || !type.Type.Equals("TEXT", StringComparison.OrdinalIgnoreCase))
            return "prefs.type is not TEXT NOT NULL";
        return null;
    }

    /// <summary>
    /// A SQLite file without our prefs table but with tables that are not ours belongs to another
    /// program: their names, or null. An empty file, or one with only the event log, is ours.
    /// </summary>
    private static string? ForeignTables(SqliteConnection connection)
    {
        if (Scalar(connection, "SELECT 1 FROM sqlite_master WHERE type = 'table' AND name = 'prefs' COLLATE NOCASE") != null) return null;
        var names = new List<string>();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT name FROM sqlite_master WHERE name NOT LIKE 'sqlite_%' AND lower(name) NOT IN ('events', 'prefs_displaced') ORDER BY name LIMIT 4";
        using var reader = cmd.ExecuteReader();
        while (reader.Read()) names.Add(reader.GetString(0));
        return names.Count == 0 ? null : string.Join(", ", names);
    }

    private static SaveStore OpenMemory(List<SalvagedRow>? rows, string? notice)
    {
        // the ":memory:" name, not the memory open mode: that mode is inherited by ATTACH, which would then
        // attach an empty in-memory database instead of the damaged file whose event log is copied over
        var connection = NewConnection(":memory:", SqliteOpenMode.ReadWriteCreate);
        connection.Open();
        Exec(connection, CreateTableSql);
        var store = new SaveStore(connection, null) { RecoveryNotice = notice };
        if (rows != null) store.SalvagedCount = Insert(connection, rows);
        return store;
    }

    // ---- salvage ---------------------------------------------------------------------------

    internal readonly record struct SalvagedRow(string Key, string Kind, object? Value);

    /// <summary>
    /// Every prefs row that can still be read from a file, by three independent routes (row order, resumed
    /// past damaged pages; the key index; a plain scan), so a damaged page costs only the rows on it.
    /// </summary>
    internal static List<SalvagedRow> Salvage(string full, bool readOnly)
    {
        var rows = SalvageThroughSqlite(full, readOnly);
        if (rows.Count > 0) return rows;
        // nothing through SQLite (the schema itself is gone): read the table pages by hand
        rows = RawPageScan.PrefsRows(full);
        if (rows.Count > 0) Log.Warning($"save recovery: the schema of {full} is unreadable; {rows.Count} values found on its pages");
        return rows;
    }

    private static List<SalvagedRow> SalvageThroughSqlite(string full, bool readOnly)
    {
        var found = new Dictionary<string, SalvagedRow>(StringComparer.Ordinal);
        var order = new List<string>();
        if (!File.Exists(full)) return [];
        SqliteConnection? connection = null;
        try
        {
            connection = NewConnection(full, readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWrite);
            connection.Open();
            // a schema entry pointing at a page that is gone (a cut file) must not make every table unreadable
            Exec(connection, "PRAGMA writable_schema=ON");
            var shape = PrefsShape(connection);
            if (shape == null) return [];
            string typeColumn = shape.Value.HasType ? "type" : "NULL";
            string select = $"SELECT key, {typeColumn}, value, typeof(value) FROM prefs";

            void Take(SqliteDataReader reader)
            {
                if (reader.IsDBNull(0)) return;
                string key = reader.GetValue(0) is string s ? s : Convert.ToString(reader.GetValue(0), CultureInfo.InvariantCulture) ?? "";
                if (found.ContainsKey(key)) return;
                string? kind = reader.IsDBNull(1) ? null : reader.GetValue(1) as string;
                string storage = reader.GetString(3);
                object? value = reader.IsDBNull(2) ? null : reader.GetValue(2);
                kind = kind is KindInt or KindFloat or KindString ? kind : storage switch
                {
                    "integer" => KindInt,
                    "real" => KindFloat,
                    "text" => KindString,
                    _ => null,
                };
                if (kind == null) return;
                found[key] = new SalvagedRow(key, kind, value);
                order.Add(key);
            }

            // 1. by rowid, jumping past a damaged stretch and resuming after it
            if (shape.Value.HasRowid)
            {
                long after = long.MinValue;
                long jump = 1;
                for (int attempt = 0; attempt < 128; attempt++)
                {
                    try
                    {
                        using var cmd = connection.CreateCommand();
                        cmd.CommandText = $"SELECT key, {typeColumn}, value, typeof(value), rowid FROM prefs WHERE rowid > $after ORDER BY rowid";
                        cmd.Parameters.AddWithValue("$after", after);
                        using var reader = cmd.ExecuteReader();
                        while (reader.Read())
                        {
                            after = reader.GetInt64(4);
                            jump = 1;
                            Take(reader);
                        }
                        break;
                    }
                    catch (SqliteException)
                    {
                        if (after > long.MaxValue - jump) break;
                        after = after == long.MinValue ? 0 : after + jump;
                        jump = jump >= 1L << 60 ? jump : jump * 2;
                    }
                }
            }

            // 2. through the key index: keys first, then each row on its own
            var keys = new List<string>();
            try
            {
                using var cmd = connection.CreateCommand();
                cmd.CommandText = "SELECT key FROM prefs WHERE key IS NOT NULL ORDER BY key";
                using var reader = cmd.ExecuteReader();
                while (reader.Read()) if (reader.GetValue(0) is string k) keys.Add(k);
            }
            catch (SqliteException) { }
            foreach (var k in keys)
            {
                if (found.ContainsKey(k)) continue;
                try
                {
                    using var cmd = connection.CreateCommand();
                    cmd.CommandText = select + " WHERE key = $key";
                    cmd.Parameters.AddWithValue("$key", k);
                    using var reader = cmd.ExecuteReader();
                    while (reader.Read()) Take(reader);
                }
                catch (SqliteException) { }
            }

            // 3. a plain scan, for tables without rowid
            try
            {
                using var cmd = connection.CreateCommand();
                cmd.CommandText = select;
                using var reader = cmd.ExecuteReader();
                while (reader.Read()) Take(reader);
            }
            catch (SqliteException) { }
        }
        catch (SqliteException e)
        {
            Log.Warning($"nothing could be read from {full}: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning($"nothing could be read from {full}: {e.Message}");
        }
        finally
        {
            connection?.Dispose();
        }

        var rows = new List<SalvagedRow>(order.Count);
        foreach (var k in order) rows.Add(found[k]);
        return rows;
    }

    private static (bool HasType, bool HasRowid)? PrefsShape(SqliteConnection connection)
    {
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        try
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "SELECT name FROM pragma_table_info('prefs')";
            using var reader = cmd.ExecuteReader();
            while (reader.Read()) names.Add(reader.GetString(0));
        }
        catch (SqliteException)
        {
            // the schema itself is unreadable: try the expected shape anyway
            return (true, true);
        }
        if (!names.Contains("key") || !names.Contains("value")) return null;
        bool hasRowid = true;
        try
        {
            Scalar(connection, "SELECT rowid FROM prefs LIMIT 0");
        }
        catch (SqliteException)
        {
            hasRowid = false;
        }
        return (names.Contains("type"), hasRowid);
    }

    private static void Exec(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        var value = cmd.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    // ---- reads and writes ------------------------------------------------------------------
    // Stored values a tool may have put there read sanely: an int beyond 32 bits is clamped to the
    // 32-bit range; a real in an int row is rounded toward zero and clamped; a number written as text
    // is parsed; a float that is not finite reads as the default, one beyond the 32-bit range is
    // clamped to the largest float; anything else (null, a blob, unparsable text) reads as the default.

    // A row of another kind (a tool's or another build's write) gives its value where it plainly is one
    // of the kind asked for: a whole number for an int, any number for a float, any number or text for
    // a string. That is logged once per key; anything else reads as the default.

    public int ReadInt(string key, int def = 0)
    {
        if (!Read(key, KindInt)) return def;
        if (TryReadIntDirect(key, def, out int direct)) return direct;
        try
        {
            using var reader = readCommand.ExecuteReader();
            if (!reader.Read()) return def;
            int storage = reader.GetInt32(0);
            if (reader.GetInt64(2) == 0) return OtherKind(key, reader, KindInt, storage switch
            {
                0 => ClampToInt(reader.GetInt64(1)),
                1 when reader.GetDouble(1) is var d && Math.Truncate(d) == d => RealToInt(d, def),
                2 when long.TryParse(reader.GetString(1).Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long l) => ClampToInt(l),
                _ => null,
            }, def);
            return storage switch
            {
                0 => ClampToInt(reader.GetInt64(1)),
                1 => RealToInt(reader.GetDouble(1), def),
                2 => TextToInt(reader.GetString(1), def),
                _ => def,
            };
        }
        catch (SqliteException e)
        {
            Failed("read", key, e);
            return def;
        }
    }

    public float ReadFloat(string key, float def = 0f)
    {
        if (!Read(key, KindFloat)) return def;
        try
        {
            using var reader = readCommand.ExecuteReader();
            if (!reader.Read()) return def;
            int storage = reader.GetInt32(0);
            float? value = storage switch
            {
                0 => (float)reader.GetInt64(1),
                1 => RealToFloat(reader.GetDouble(1), def),
                2 => double.TryParse(reader.GetString(1), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) ? RealToFloat(d, def) : null,
                _ => null,
            };
            if (reader.GetInt64(2) == 0) return OtherKind(key, reader, KindFloat, value, def);
            return value ?? def;
        }
        catch (SqliteException e)
        {
            Failed("read", key, e);
            return def;
        }
    }

    public string ReadString(string key, string def = "")
    {
        if (!Read(key, KindString)) return def;
        try
        {
            using var reader = readCommand.ExecuteReader();
            if (!reader.Read()) return def;
            int storage = reader.GetInt32(0);
            if (reader.GetInt64(2) == 0) return OtherKind(key, reader, KindString, storage switch
            {
                0 => reader.GetInt64(1).ToString(CultureInfo.InvariantCulture),
                1 => reader.GetDouble(1).ToString("R", CultureInfo.InvariantCulture),
                2 => reader.GetString(1),
                _ => null,
            }, def);
            return storage switch
            {
                0 => reader.GetInt64(1).ToString(CultureInfo.InvariantCulture),
                1 => reader.GetDouble(1).ToString("R", CultureInfo.InvariantCulture),
                2 => reader.GetString(1),
                4 => System.Text.Encoding.UTF8.GetString((byte[])reader.GetValue(1)),
                _ => def,
            };
        }
        catch (SqliteException e)
        {
            Failed("read", key, e);
            return def;
        }
    }

    /// <summary>The converted value of a row of another kind, or the default; said once per key in the log.</summary>
    private T OtherKind<T>(string key, SqliteDataReader reader, string kind, T? converted, T def) where T : notnull
    {
        if (otherKindNoted.Add(key))
        {
            string stored = reader.IsDBNull(1) ? "NULL" : Convert.ToString(reader.GetValue(1), CultureInfo.InvariantCulture) ?? "";
            if (stored.Length > 40) stored = stored[..40] + "...";
            string was = $"save: \"{key}\" is stored as {reader.GetString(3)} ({stored})";
            Log.Warning(converted is null
                ? $"{was}, which is not a plain {kind}; it reads as the default and is kept in {DisplacedTable} when next written"
                : $"{was}; read as the {kind} {Convert.ToString(converted, CultureInfo.InvariantCulture)}");
        }
        return converted ?? def;
    }

    private T OtherKind<T>(string key, SqliteDataReader reader, string kind, T? converted, T def) where T : struct
        => OtherKind(key, reader, kind, converted.HasValue ? (object)converted.Value : null, (object)def) is T t ? t : def;

    public bool Contains(string key)
    {
        if (disposed || key == null) return false;
        containsKey.Value = key;
        try
        {
            using var reader = containsCommand.ExecuteReader();
            return reader.Read();
        }
        catch (SqliteException e)
        {
            Failed("read", key, e);
            return false;
        }
    }

    public void WriteInt(string key, int value)
    {
        if (!disposed && key != null && TryWriteIntDirect(key, value)) return;
        Write(key!, KindInt, (long)value, SqliteType.Integer);
    }

    /// <summary>Stores a float; NaN or an infinity is refused (logged) and the stored value kept.</summary>
    public void WriteFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"save: \"{key}\" not written: {value.ToString(CultureInfo.InvariantCulture)} is not a number that can be saved");
            return;
        }
        Write(key, KindFloat, (double)value, SqliteType.Real);
    }

    public void WriteString(string key, string value) => Write(key, KindString, value ?? "", SqliteType.Text);

    private bool Read(string key, string kind)
    {
        if (disposed || key == null) return false;
        readKey.Value = key;
        readType.Value = kind;
        return true;
    }

    private void Write(string key, string kind, object value, SqliteType type)
    {
        if (disposed)
        {
            Log.Warning($"save: \"{key}\" not written: the save store is closed");
            return;
        }
        if (key == null)
        {
            Log.Warning("save: a value without a key was not written");
            return;
        }
        writeKey.Value = key;
        writeType.Value = kind;
        writeValue.SqliteType = type;
        writeValue.Value = value;
        try
        {
            if (writeCommand.ExecuteNonQuery() == 0) Displace(key, kind, value, type);
        }
        catch (SqliteException e)
        {
            WriteFailed(key, e);
        }
    }

    private void WriteFailed(string key, SqliteException e)
    {
        Failed("write", key, e);
        if (!writeFailureNoticed)
        {
            writeFailureNoticed = true;
            Game.CurrentOrNull?.Ui.Toasts.Show("Progress could not be saved: " + e.Message);
        }
    }

    /// <summary>
    /// A write over a row of another kind: the old row goes to <see cref="DisplacedTable"/> and the new
    /// value takes its place, in one transaction, so neither is lost to a crash in between.
    /// </summary>
    private void Displace(string key, string kind, object value, SqliteType type)
    {
        using var transaction = Connection.BeginTransaction();
        using var cmd = Connection.CreateCommand();
        cmd.Transaction = transaction;
        cmd.CommandText = $"CREATE TABLE IF NOT EXISTS {DisplacedTable}(key TEXT NOT NULL, type TEXT, value, replaced TEXT)";
        cmd.ExecuteNonQuery();
        cmd.Parameters.AddWithValue("$key", key);
        cmd.CommandText = $"INSERT INTO {DisplacedTable}(key, type, value, replaced) SELECT key, type, value, strftime('%Y-%m-%dT%H:%M:%SZ', 'now') FROM prefs WHERE key = $key";
        cmd.ExecuteNonQuery();
        cmd.CommandText = "UPDATE prefs SET type = $type, value = $value WHERE key = $key";
        cmd.Parameters.AddWithValue("$type", kind);
        cmd.Parameters.Add("$value", type).Value = value;
        cmd.ExecuteNonQuery();
        transaction.Commit();
        Log.Warning($"save: \"{key}\" held a value of another kind; it is kept in {DisplacedTable} and \"{key}\" now holds the {kind} written");
    }

    private void Failed(string what, string key, SqliteException e)
    {
        failures++;
        if (failures <= MaxLoggedFailures)
            Log.Error($"save: {what} of \"{key}\" failed: {e.Message}{(failures == MaxLoggedFailures ? " (further save errors are not logged)" : "")}");
    }

    private static int ClampToInt(long v) => v > int.MaxValue ? int.MaxValue : v < int.MinValue ? int.MinValue : (int)v;

    private static int RealToInt(double v, int def)
    {
        if (double.IsNaN(v)) return def;
        if (v >= int.MaxValue) return int.MaxValue;
        if (v <= int.MinValue) return int.MinValue;
        return (int)Math.Truncate(v);
    }

    private static int TextToInt(string s, int def)
    {
        if (long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l)) return ClampToInt(l);
        if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && !double.IsInfinity(d)) return RealToInt(d, def);
        return def;
    }

    private static float RealToFloat(double v, float def)
    {
        if (!double.IsFinite(v)) return def;
        if (v > float.MaxValue) return float.MaxValue;
        if (v < -float.MaxValue) return -float.MaxValue;
        return (float)v;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        DisposeDirect();
        readCommand.Dispose();
        writeCommand.Dispose();
        containsCommand.Dispose();
        Connection.Dispose();
    }

    // ---- the game's facade, on the running game's store -------------------------------------

    private static SaveStore? Current => Game.CurrentOrNull?.Save;

    public static int GetInt(string key) => Current?.ReadInt(key) ?? 0;
    public static int GetInt(string key, int defaultValue) => Current?.ReadInt(key, defaultValue) ?? defaultValue;
    public static float GetFloat(string key) => Current?.ReadFloat(key) ?? 0f;
    public static float GetFloat(string key, float defaultValue) => Current?.ReadFloat(key, defaultValue) ?? defaultValue;
    public static string GetString(string key) => Current?.ReadString(key) ?? "";
    public static string GetString(string key, string defaultValue) => Current?.ReadString(key, defaultValue) ?? defaultValue;
    public static bool HasKey(string key) => Current?.Contains(key) ?? false;

    public static void SetInt(string key, int value)
    {
        if (Current is { } store) store.WriteInt(key, value);
        else Log.Warning($"save: \"{key}\" not written: no game is running");
    }

    public static void SetFloat(string key, float value)
    {
        if (Current is { } store) store.WriteFloat(key, value);
        else Log.Warning($"save: \"{key}\" not written: no game is running");
    }

    public static void SetString(string key, string value)
    {
        if (Current is { } store) store.WriteString(key, value);
        else Log.Warning($"save: \"{key}\" not written: no game is running");
    }
}

/// <summary>A throw-away copy of a save file and its journals, for reading a damaged file without touching it.</summary>
internal sealed class ScratchCopy : IDisposable
{
    private readonly string folder;

    private ScratchCopy(string folder, string? path)
    {
        this.folder = folder;
        Path = path;
    }

    /// <summary>The copy, or null when none could be made (the original is then read in place, read-only).</summary>
    public string? Path { get; }

    public static ScratchCopy Of(string full)
    {
        string folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "bellway-salvage-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            string copy = System.IO.Path.Combine(folder, "save.db");
            File.Copy(full, copy);
            foreach (var suffix in new[] { "-wal", "-journal" })
                if (File.Exists(full + suffix)) File.Copy(full + suffix, copy + suffix);
            MendLength(copy);
            return new ScratchCopy(folder, copy);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not copy {full} to read what is left in it ({e.Message}); reading it in place");
            return new ScratchCopy(folder, null);
        }
    }

    /// <summary>
    /// A file cut short (a full disk, a copy interrupted) has fewer pages than its header says, and SQLite
    /// refuses all of it. The copy is padded to whole pages and its header made to count what is there,
    /// so every page that survived can be read.
    /// </summary>
    internal static void MendLength(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
        var head = new byte[100];
        if (f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length) return;
        int pageSize = (head[16] << 8) | head[17];
        if (pageSize == 1) pageSize = 65536;
        bool sizeMended = false;
        if (pageSize < 512 || (pageSize & (pageSize - 1)) != 0)
        {
            // an impossible page size: the game's saves use SQLite's default
            pageSize = 4096;
            head[16] = 0x10;
            head[17] = 0;
            sizeMended = true;
        }
        long pages = (f.Length + pageSize - 1) / pageSize;
        uint counted = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(28));
        if (counted <= pages && f.Length % pageSize == 0 && !sizeMended) return;
        f.SetLength(pages * pageSize);
        if (counted > pages || sizeMended)
        {
            if (counted > pages) System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(28), (uint)pages);
            f.Position = 0;
            f.Write(head);
        }
        Log.Info($"save recovery: the damaged file is cut short ({counted} pages in its header, {pages} there); reading the pages left");
    }

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"scratch folder {folder} could not be removed: {e.Message}");
        }
    }
}
