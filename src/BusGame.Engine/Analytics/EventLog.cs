using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace BusGame.Engine;

/// <summary>One row of the local event log.</summary>
public sealed record EventRow(long Id, string Time, string? Scene, string Service, string Name, string? Data);

/// <summary>
/// The local event log of both analytics services: the table
/// <c>events(id INTEGER PRIMARY KEY, time TEXT, scene TEXT, service TEXT, name TEXT, data TEXT)</c>
/// in save.db, where service is 'primary' or 'secondary' and data is JSON or NULL. Nothing leaves
/// the machine. "analytics.enabled" = false in the configuration writes nothing. A write that
/// fails is logged (a few times) and never reaches the game.
/// </summary>
public static class EventLog
{
    public const string Table = "events";
    public const string Primary = "primary";
    public const string Secondary = "secondary";

    public const string CreateTableSql =
        "CREATE TABLE IF NOT EXISTS events(id INTEGER PRIMARY KEY, time TEXT, scene TEXT, service TEXT, name TEXT, data TEXT)";

    private const int MaxLoggedFailures = 5;
    private static SqliteConnection? prepared;
    private static int failures;

    /// <summary>Raised after a row was written (the desktop's --print-events prints from it).</summary>
    public static event Action<EventRow>? Written;

    /// <summary>Whether the configuration lets events be written.</summary>
    public static bool Enabled => Game.CurrentOrNull?.Config.GetBool("analytics.enabled", true) ?? false;

    /// <summary>Appends one event; false when the log is off or could not be written.</summary>
    public static bool Append(string service, string name, string? dataJson)
    {
        var game = Game.CurrentOrNull;
        if (game == null || !Enabled) return false;
        if (!MainThreadQueue.IsMainThread)
        {
            // the save connection belongs to the main thread
            MainThreadQueue.Enqueue(() => Append(service, name, dataJson));
            return true;
        }
        EventRow row;
        try
        {
            var connection = game.Save.Connection;
            Prepare(connection);
            string time = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
            string? scene = game.Scenes.Active?.Name;
            using var insert = connection.CreateCommand();
            insert.CommandText = "INSERT INTO events(time, scene, service, name, data) VALUES ($time, $scene, $service, $name, $data); SELECT last_insert_rowid();";
            insert.Parameters.AddWithValue("$time", time);
            insert.Parameters.AddWithValue("$scene", (object?)scene ?? DBNull.Value);
            insert.Parameters.AddWithValue("$service", service);
            insert.Parameters.AddWithValue("$name", name);
            insert.Parameters.AddWithValue("$data", (object?)dataJson ?? DBNull.Value);
            row = new EventRow(Convert.ToInt64(insert.ExecuteScalar(), CultureInfo.InvariantCulture), time, scene, service, name, dataJson);
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or ObjectDisposedException)
        {
            if (++failures <= MaxLoggedFailures)
                Log.Warning($"event log: could not write \"{name}\": {e.Message}{(failures == MaxLoggedFailures ? " (further failures not logged)" : "")}");
            return false;
        }
        try
        {
            Written?.Invoke(row);
        }
        catch (Exception e)
        {
            // a printer that fails (its output closed) must not reach the game
            Log.Warning($"event log: a listener failed: {e.Message}");
        }
        return true;
    }

    /// <summary>Checks that the log can be written: the table exists and a write can be started; null when it can, else why not.</summary>
    public static string? CheckWritable(SaveStore store)
    {
        try
        {
            var connection = store.Connection;
            Prepare(connection);
            using var probe = connection.CreateCommand();
            probe.CommandText = "BEGIN IMMEDIATE; ROLLBACK;";
            probe.ExecuteNonQuery();
            return null;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or ObjectDisposedException)
        {
            return e.Message;
        }
    }

    /// <summary>Every row, oldest first; empty when there is no log yet or it cannot be read.</summary>
    public static List<EventRow> Read(SaveStore store)
    {
        var rows = new List<EventRow>();
        try
        {
            var connection = store.Connection;
            using var exists = connection.CreateCommand();
            exists.CommandText = "SELECT 1 FROM sqlite_master WHERE type = 'table' AND name = 'events'";
            if (exists.ExecuteScalar() == null) return rows;
            using var select = connection.CreateCommand();
            select.CommandText = "SELECT id, time, scene, service, name, data FROM events ORDER BY id";
            using var reader = select.ExecuteReader();
            while (reader.Read())
                rows.Add(new EventRow(
                    reader.GetInt64(0),
                    reader.IsDBNull(1) ? "" : reader.GetValue(1).ToString() ?? "",
                    reader.IsDBNull(2) ? null : reader.GetValue(2).ToString(),
                    reader.IsDBNull(3) ? "" : reader.GetValue(3).ToString() ?? "",
                    reader.IsDBNull(4) ? "" : reader.GetValue(4).ToString() ?? "",
                    reader.IsDBNull(5) ? null : reader.GetValue(5).ToString()));
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or ObjectDisposedException)
        {
            Log.Warning($"event log: could not be read: {e.Message}");
        }
        return rows;
    }

    /// <summary>One line per event: id, time, scene, service, name and data.</summary>
    public static string FormatRow(EventRow r)
        => $"{r.Id,6}  {r.Time}  {r.Scene ?? "-",-12}  {r.Service,-9}  {r.Name}{(r.Data == null ? "" : "  " + r.Data)}";

    /// <summary>The whole log as text, for the command line.</summary>
    public static string Format(SaveStore store)
    {
        var rows = Read(store);
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"event log: {rows.Count} event{(rows.Count == 1 ? "" : "s")}").Append('\n');
        foreach (var r in rows) sb.Append(FormatRow(r)).Append('\n');
        return sb.ToString();
    }

    private static void Prepare(SqliteConnection connection)
    {
        if (ReferenceEquals(prepared, connection)) return;
        using var create = connection.CreateCommand();
        create.CommandText = CreateTableSql;
        create.ExecuteNonQuery();
        prepared = connection;
    }

    [ResetStatics]
    internal static void ResetStatics()
    {
        prepared = null;
        failures = 0;
        Written = null;
    }
}
