using System.Globalization;
using Microsoft.Data.Sqlite;

namespace BusGame.Engine;

/// <summary>
/// Recovery of a save that cannot be used as it is. Crash-safe at every step: the fresh store is built
/// beside the old file as save.db.rebuilding, renamed save.db.rebuilt once complete, and only then is
/// the old file moved aside and the new one renamed into its place. A start that finds save.db.rebuilt
/// finishes the swap; one that finds save.db.rebuilding throws it away and recovers afresh; one that
/// finds no progress but a save.db.damaged-* left by an interrupted recovery takes in what it holds.
/// </summary>
public sealed partial class SaveStore
{
    private const string RebuildingSuffix = ".rebuilding";
    private const string RebuiltSuffix = ".rebuilt";
    private static readonly string[] JournalSuffixes = ["-wal", "-journal", "-shm"];

    /// <summary>Called at each step of a recovery with its name; tests throw from it to stand in for a crash there.</summary>
    internal static Action<string>? RecoveryStep { get; set; }

    /// <summary>Copies what can still be read into a fresh store, then swaps it in for the damaged file.</summary>
    private static SaveStore Recover(string full, string error, bool foreign)
    {
        // read from a scratch copy, so SQLite's own recovery never alters the file that is kept
        using var scratch = HeaderProblem(full) == null ? ScratchCopy.Of(full) : null;
        // a file whose first bytes are not a database's may still hold the game's pages after them
        var rows = foreign ? [] : scratch == null ? RawPageScan.PrefsRows(full) : Salvage(scratch.Path ?? full, readOnly: scratch.Path == null);
        string recovered = Recovered(rows.Count);
        string? otherTables = foreign ? null : scratch?.Path;

        string rebuilt;
        try
        {
            rebuilt = BuildFresh(full, rows, otherTables);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"save file {full} could not be read ({error}) and no fresh save could be built beside it ({e.Message}); progress is kept in memory for this session only ({rows.Count} saved values loaded)");
            return Memory(rows, otherTables, $"Your saved progress could not be read and no fresh save could be made ({recovered}). This session will not be saved. File: {full}");
        }

        string? aside = SwapIn(full, rebuilt, out string? swapError);
        if (aside == null)
        {
            Log.Error($"save file {full} could not be read ({error}) and could not be moved aside ({swapError}); progress is kept in memory for this session only ({rows.Count} saved values loaded)");
            DeleteQuietly(rebuilt);
            return Memory(rows, otherTables, $"Your saved progress could not be read and the file could not be moved aside. This session will not be saved. File: {full}");
        }

        var (connection, _, freshError) = TryOpenFile(full);
        if (connection == null)
        {
            Log.Error($"the rebuilt save {full} could not be opened ({freshError}); progress is kept in memory for this session only");
            return Memory(rows, null, $"Your saved progress could not be read; the old file was moved to {aside} ({recovered}). This session will not be saved.");
        }
        var store = new SaveStore(connection, full)
        {
            SalvagedCount = rows.Count,
            DamagedFilePath = aside,
            RecoveryNotice = foreign
                ? $"The file where progress is saved was not a save of this game, so a fresh save was started. The file was moved to {aside}"
                : $"Your saved progress could not be read, so a fresh save was started ({recovered}). The old file was moved to {aside}",
        };
        Log.Error(foreign
            ? $"save file {full} is a SQLite file of another program; it was moved to {aside} and a fresh save started"
            : $"save file {full} could not be read ({error}); it was moved to {aside}, {recovered} into the fresh save");
        return store;
    }

    private static string Recovered(int count) => count == 1 ? "1 saved value was recovered" : $"{count} saved values were recovered";

    private static SaveStore Memory(List<SalvagedRow> rows, string? otherTables, string notice)
    {
        var memory = OpenMemory(rows, notice);
        if (otherTables != null) CopyOtherTables(memory.Connection, otherTables);
        return memory;
    }

    /// <summary>Builds save.db.rebuilding with the rows and the other tables, synced, then renames it save.db.rebuilt.</summary>
    private static string BuildFresh(string full, List<SalvagedRow> rows, string? otherTables)
    {
        string building = full + RebuildingSuffix, rebuilt = full + RebuiltSuffix;
        DeleteQuietly(building);
        using (var connection = NewConnection(building, SqliteOpenMode.ReadWriteCreate))
        {
            connection.Open();
            // nothing here is durable until the file is synced and renamed below
            Exec(connection, "PRAGMA journal_mode=MEMORY");
            Exec(connection, "PRAGMA synchronous=OFF");
            Exec(connection, CreateTableSql);
            if (Insert(connection, rows) != rows.Count) throw new IOException("the recovered values could not be stored");
            if (otherTables != null) CopyOtherTables(connection, otherTables);
            RecoveryStep?.Invoke("rebuilding");
        }
        using (var sync = new FileStream(building, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite)) sync.Flush(flushToDisk: true);
        File.Move(building, rebuilt, overwrite: true);
        RecoveryStep?.Invoke("rebuilt");
        return rebuilt;
    }

    /// <summary>Moves the old file (if still there) aside with its journals and the rebuilt one into its place; the aside path, or null.</summary>
    private static string? SwapIn(string full, string rebuilt, out string? error)
    {
        error = null;
        string aside = AsideName(full);
        try
        {
            if (File.Exists(full))
            {
                File.Move(full, aside);
                // the journals belong to the damaged file: next to it under matching names, never applied to the new one
                foreach (var suffix in JournalSuffixes)
                    if (File.Exists(full + suffix)) File.Move(full + suffix, aside + suffix);
            }
            else
            {
                foreach (var suffix in JournalSuffixes) DeleteQuietly(full + suffix);
                aside = NewestAside(full) ?? aside;
            }
            RecoveryStep?.Invoke("set aside");
            File.Move(rebuilt, full);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    private static string AsideName(string full)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = full + ".damaged-" + stamp;
        for (int n = 2; File.Exists(aside) || JournalSuffixes.Any(s => File.Exists(aside + s)); n++)
            aside = full + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        return aside;
    }

    private static IEnumerable<string> Asides(string full)
    {
        string? folder = Path.GetDirectoryName(full);
        if (folder == null || !Directory.Exists(folder)) return [];
        string prefix = Path.GetFileName(full) + ".damaged-";
        return Directory.EnumerateFiles(folder, prefix + "*")
            .Where(f => !JournalSuffixes.Any(s => f.EndsWith(s, StringComparison.Ordinal)))
            .OrderByDescending(f => f, StringComparer.Ordinal);
    }

    private static string? NewestAside(string full) => Asides(full).FirstOrDefault();

    /// <summary>What a recovery cut short by a crash left: a complete rebuilt save is swapped in, a half-built one thrown away.</summary>
    private static (string? Aside, int Rows)? FinishInterruptedRecovery(string full)
    {
        string building = full + RebuildingSuffix, rebuilt = full + RebuiltSuffix;
        if (File.Exists(building))
        {
            Log.Warning($"a save recovery was interrupted while building {building}; it is started again");
            DeleteQuietly(building);
            foreach (var suffix in JournalSuffixes) DeleteQuietly(building + suffix);
        }
        if (!File.Exists(rebuilt)) return null;
        int rows = CountRows(rebuilt);
        string? aside = SwapIn(full, rebuilt, out string? error);
        if (aside == null)
        {
            Log.Error($"an interrupted save recovery could not be finished ({error}); {rebuilt} is left as it is");
            return null;
        }
        Log.Warning($"an interrupted save recovery was finished: {rebuilt} is now {full} ({Recovered(rows)}; the old file is {aside})");
        return (aside, rows);
    }

    private static int CountRows(string path)
    {
        try
        {
            using var c = NewConnection(path, SqliteOpenMode.ReadOnly);
            c.Open();
            return Convert.ToInt32(Scalar(c, "SELECT count(*) FROM prefs") ?? 0L, CultureInfo.InvariantCulture);
        }
        catch (SqliteException)
        {
            return 0;
        }
    }

    /// <summary>
    /// A save with no progress at all beside a save.db.damaged-* file: a recovery of an older build was
    /// killed after moving the file aside. What that file still holds is taken in, newest file first.
    /// </summary>
    private void TakeInLeftover()
    {
        if (FilePath == null || Scalar(Connection, "SELECT 1 FROM prefs LIMIT 1") != null) return;
        foreach (var aside in Asides(FilePath))
        {
            using var scratch = HeaderProblem(aside) == null ? ScratchCopy.Of(aside) : null;
            if (scratch?.Path == null) continue;
            var rows = Salvage(scratch.Path, readOnly: false);
            if (rows.Count == 0) continue;
            SalvagedCount = Insert(Connection, rows);
            CopyOtherTables(Connection, scratch.Path);
            DamagedFilePath = aside;
            RecoveryNotice = $"Your saved progress was restored from {aside}, left by a recovery that was interrupted ({Recovered(SalvagedCount)}).";
            Log.Warning($"save {FilePath} held no progress; {Recovered(SalvagedCount)} from {aside}");
            return;
        }
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path} could not be removed: {e.Message}");
        }
    }

    /// <summary>
    /// Copies the readable rows of every other table of a damaged file (the event log) into a store,
    /// creating each table as it was declared there.
    /// </summary>
    private static void CopyOtherTables(SqliteConnection target, string source)
    {
        int copied = 0;
        var tables = new List<(string Name, string Sql)>();
        try
        {
            // as in Salvage: a broken schema entry of one table must not hide the others
            Exec(target, "PRAGMA writable_schema=ON");
            using (var attach = target.CreateCommand())
            {
                attach.CommandText = "ATTACH DATABASE $path AS salvage";
                attach.Parameters.AddWithValue("$path", source);
                attach.ExecuteNonQuery();
            }
            try
            {
                using var list = target.CreateCommand();
                list.CommandText = "SELECT name, sql FROM salvage.sqlite_master WHERE type = 'table' AND name <> 'prefs' COLLATE NOCASE AND name NOT LIKE 'sqlite_%' AND sql IS NOT NULL";
                using var reader = list.ExecuteReader();
                while (reader.Read()) tables.Add((reader.GetString(0), reader.GetString(1)));
            }
            catch (SqliteException e)
            {
                Log.Warning($"the other tables of the damaged save could not be listed: {e.Message}");
            }

            foreach (var (name, sql) in tables)
            {
                string quoted = "\"" + name.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
                try
                {
                    if (Scalar(target, $"SELECT 1 FROM main.sqlite_master WHERE name = '{name.Replace("'", "''", StringComparison.Ordinal)}'") == null)
                        Exec(target, sql);
                }
                catch (SqliteException e)
                {
                    Log.Warning($"table {name} of the damaged save could not be recreated: {e.Message}");
                    continue;
                }
                copied += CopyRows(target, quoted);
            }
        }
        catch (SqliteException e)
        {
            Log.Warning($"the other tables of the damaged save could not be read: {e.Message}");
        }
        finally
        {
            try
            {
                Exec(target, "DETACH DATABASE salvage");
            }
            catch (SqliteException) { }
            try
            {
                Exec(target, "PRAGMA writable_schema=OFF");
            }
            catch (SqliteException) { }
        }
        if (tables.Count > 0) Log.Info($"save recovery: {copied} rows of {tables.Count} other tables copied");
    }

    /// <summary>
    /// Copies one table's readable rows from the attached damaged file one at a time, each on its own:
    /// a row that cannot be read costs that row only, never the ones copied before it.
    /// </summary>
    private static int CopyRows(SqliteConnection target, string quoted)
    {
        var rowids = new List<long>();
        bool hasRowid = true;
        long after = long.MinValue, jump = 1;
        for (int attempt = 0; attempt < 128; attempt++)
        {
            try
            {
                using var cmd = target.CreateCommand();
                cmd.CommandText = $"SELECT rowid FROM salvage.{quoted} WHERE rowid > $after ORDER BY rowid";
                cmd.Parameters.AddWithValue("$after", after);
                using var reader = cmd.ExecuteReader();
                while (reader.Read())
                {
                    after = reader.GetInt64(0);
                    jump = 1;
                    rowids.Add(after);
                }
                break;
            }
            catch (SqliteException) when (attempt == 0 && rowids.Count == 0 && after == long.MinValue && !HasRowid(target, quoted))
            {
                hasRowid = false;
                break;
            }
            catch (SqliteException)
            {
                if (after > long.MaxValue - jump) break;
                after = after == long.MinValue ? 0 : after + jump;
                jump = jump >= 1L << 60 ? jump : jump * 2;
            }
        }

        int copied = 0;
        using var insert = target.CreateCommand();
        if (!hasRowid)
        {
            insert.CommandText = $"INSERT OR IGNORE INTO main.{quoted} SELECT * FROM salvage.{quoted}";
            try
            {
                copied = insert.ExecuteNonQuery();
            }
            catch (SqliteException) { }
            return copied;
        }
        insert.CommandText = $"INSERT OR IGNORE INTO main.{quoted} SELECT * FROM salvage.{quoted} WHERE rowid = $id";
        var id = insert.Parameters.Add("$id", SqliteType.Integer);
        foreach (long r in rowids)
        {
            id.Value = r;
            try
            {
                copied += insert.ExecuteNonQuery();
            }
            catch (SqliteException) { }
        }
        return copied;
    }

    private static bool HasRowid(SqliteConnection target, string quoted)
    {
        try
        {
            Scalar(target, $"SELECT rowid FROM salvage.{quoted} LIMIT 0");
            return true;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    /// <summary>Stores salvaged rows in one transaction; the number stored (0 when it failed).</summary>
    private static int Insert(SqliteConnection connection, List<SalvagedRow> rows)
    {
        if (rows.Count == 0) return 0;
        int count = 0;
        try
        {
            using var transaction = connection.BeginTransaction();
            using var cmd = connection.CreateCommand();
            cmd.Transaction = transaction;
            cmd.CommandText = InsertSql;
            var key = cmd.Parameters.Add("$key", SqliteType.Text);
            var type = cmd.Parameters.Add("$type", SqliteType.Text);
            var value = cmd.Parameters.Add("$value", SqliteType.Blob);
            foreach (var row in rows)
            {
                key.Value = row.Key;
                type.Value = row.Kind;
                value.Value = row.Value ?? DBNull.Value;
                value.SqliteType = row.Value switch
                {
                    long => SqliteType.Integer,
                    double => SqliteType.Real,
                    string => SqliteType.Text,
                    _ => SqliteType.Blob,
                };
                cmd.ExecuteNonQuery();
                count++;
            }
            transaction.Commit();
        }
        catch (SqliteException e)
        {
            Log.Error($"recovered save values could not be stored: {e.Message}");
            return 0;
        }
        return count;
    }
}
