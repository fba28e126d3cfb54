using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace BusGame.Engine;

/// <summary>
/// Whole-number reads and writes on SQLite's own prepared statements: the same rows and the same
/// durability as the commands above, without the reader objects a command makes on every call, so a
/// coin picked up in play (a read and a write of the cash) leaves no garbage behind.
/// </summary>
public sealed partial class SaveStore
{
    private const int SqliteOk = 0, SqliteRow = 100, SqliteDone = 101;
    private const int ColumnInteger = 1, ColumnFloat = 2, ColumnText = 3;

    private static readonly byte[] KindIntUtf8 = Encoding.UTF8.GetBytes(KindInt);

    // key names in UTF-8, made once per key (the game has a fixed set of them)
    private readonly Dictionary<string, byte[]> keyBytes = new(128, StringComparer.Ordinal);
    private sqlite3_stmt? directRead;
    private sqlite3_stmt? directWrite;
    private sqlite3_stmt? directContains;
    private bool directBroken;

    private byte[] KeyUtf8(string key)
    {
        if (!keyBytes.TryGetValue(key, out var bytes)) keyBytes[key] = bytes = Encoding.UTF8.GetBytes(key);
        return bytes;
    }

    private const string DirectReadSql = "SELECT value FROM prefs WHERE key = ?1 AND type = ?2";
    private const string DirectContainsSql = "SELECT 1 FROM prefs WHERE key = ?1";
    private const string DirectWriteSql = "INSERT INTO prefs(key, type, value) VALUES (?1, ?2, ?3) ON CONFLICT(key) DO UPDATE SET value = excluded.value WHERE prefs.type = excluded.type";

    // prepared when the save opens, so the first coin of a level prepares nothing
    private void PrepareDirect()
    {
        Prepared(ref directRead, DirectReadSql);
        Prepared(ref directWrite, DirectWriteSql);
        Prepared(ref directContains, DirectContainsSql);
    }

    private sqlite3_stmt? Prepared(ref sqlite3_stmt? statement, string sql)
    {
        if (statement != null || directBroken) return statement;
        var db = Connection.Handle;
        if (db == null || raw.sqlite3_prepare_v2(db, sql, out var prepared) != SqliteOk)
        {
            // the command path still works; it is only slower
            directBroken = true;
            return null;
        }
        statement = prepared;
        return statement;
    }

    /// <summary>False when the direct path is unavailable and the command path must be used.</summary>
    private bool TryReadIntDirect(string key, int def, out int value)
    {
        value = def;
        var stmt = Prepared(ref directRead, DirectReadSql);
        if (stmt == null) return false;
        try
        {
            raw.sqlite3_bind_text(stmt, 1, KeyUtf8(key));
            raw.sqlite3_bind_text(stmt, 2, KindIntUtf8);
            int rc = raw.sqlite3_step(stmt);
            // no whole-number row: a missing key reads as the default here; another kind is the command path's to read
            if (rc == SqliteDone) return !HasRowDirect(key);
            if (rc != SqliteRow) throw Error(rc);
            value = raw.sqlite3_column_type(stmt, 0) switch
            {
                ColumnInteger => ClampToInt(raw.sqlite3_column_int64(stmt, 0)),
                ColumnFloat => RealToInt(raw.sqlite3_column_double(stmt, 0), def),
                ColumnText => TextToInt(raw.sqlite3_column_text(stmt, 0).utf8_to_string(), def),
                _ => def,
            };
            return true;
        }
        catch (SqliteException e)
        {
            Failed("read", key, e);
            value = def;
            return true;
        }
        finally
        {
            raw.sqlite3_reset(stmt);
        }
    }

    /// <summary>Whether the key has a row of any kind (true when that cannot be told here, so the command path looks).</summary>
    private bool HasRowDirect(string key)
    {
        var stmt = Prepared(ref directContains, DirectContainsSql);
        if (stmt == null) return true;
        try
        {
            raw.sqlite3_bind_text(stmt, 1, KeyUtf8(key));
            return raw.sqlite3_step(stmt) != SqliteDone;
        }
        finally
        {
            raw.sqlite3_reset(stmt);
        }
    }

    /// <summary>False when the direct path is unavailable and the command path must be used.</summary>
    private bool TryWriteIntDirect(string key, int value)
    {
        var stmt = Prepared(ref directWrite, DirectWriteSql);
        if (stmt == null) return false;
        try
        {
            raw.sqlite3_bind_text(stmt, 1, KeyUtf8(key));
            raw.sqlite3_bind_text(stmt, 2, KindIntUtf8);
            raw.sqlite3_bind_int64(stmt, 3, value);
            int rc = raw.sqlite3_step(stmt);
            if (rc != SqliteDone) throw Error(rc);
            // a row of another kind was left alone: the command path sets it aside and writes over it
            if (raw.sqlite3_changes(Connection.Handle) == 0) return false;
        }
        catch (SqliteException e)
        {
            WriteFailed(key, e);
        }
        finally
        {
            raw.sqlite3_reset(stmt);
        }
        return true;
    }

    private SqliteException Error(int rc)
    {
        var db = Connection.Handle;
        string message = db != null ? raw.sqlite3_errmsg(db).utf8_to_string() : "no database";
        return new SqliteException($"SQLite Error {rc}: '{message}'.", rc);
    }

    private void DisposeDirect()
    {
        directRead?.Dispose();
        directWrite?.Dispose();
        directContains?.Dispose();
        directRead = directWrite = directContains = null;
    }
}
