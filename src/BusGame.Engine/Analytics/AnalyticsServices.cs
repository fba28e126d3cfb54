using System.Numerics;
using System.Text.Json;

namespace BusGame.Engine;

public enum DependencyStatus { Available, LogNotWritable, NoGame }

public enum AnalyticsResult { Ok, Disabled, InvalidName, InvalidData, NotWritten }

/// <summary>The primary analytics service: named events without parameters, into the local event log.</summary>
public static class PrimaryAnalytics
{
    /// <summary>The service's name in diagnostic lines.</summary>
    public const string ServiceName = "primary analytics";

    public static void LogEvent(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return;
        EventLog.Append(EventLog.Primary, name, null);
    }

    /// <summary>
    /// Checks what the service needs: on the desktop, that the event log can be written. The
    /// check runs now; its continuations may run on another thread.
    /// </summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var game = Game.CurrentOrNull;
        DependencyStatus status;
        // switching the log off is the player's choice, not a missing dependency: the file is checked all the same
        if (game == null) status = DependencyStatus.NoGame;
        else
        {
            string? problem = EventLog.CheckWritable(game.Save);
            if (problem != null) Log.Warning($"event log is not writable: {problem}");
            status = problem == null ? DependencyStatus.Available : DependencyStatus.LogNotWritable;
        }
        return Task.FromResult(status);
    }
}

/// <summary>The secondary analytics service: custom events, alone, with a position or with a dictionary.</summary>
public static class SecondaryAnalytics
{
    private const int MaxNameLength = 100;
    private const int MaxItems = 10;

    public static AnalyticsResult CustomEvent(string name) => Write(name, null);

    public static AnalyticsResult CustomEvent(string name, Vector3 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z)) return AnalyticsResult.InvalidData;
        return Write(name, JsonSerializer.Serialize(new Dictionary<string, float> { ["x"] = position.X, ["y"] = position.Y, ["z"] = position.Z }));
    }

    public static AnalyticsResult CustomEvent(string name, IDictionary<string, object?> data)
    {
        if (data == null || data.Count > MaxItems) return AnalyticsResult.InvalidData;
        string json;
        try
        {
            json = JsonSerializer.Serialize(data);
        }
        catch (Exception e) when (e is NotSupportedException or JsonException or InvalidOperationException)
        {
            return AnalyticsResult.InvalidData;
        }
        return Write(name, json);
    }

    private static AnalyticsResult Write(string name, string? json)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Length > MaxNameLength) return AnalyticsResult.InvalidName;
        if (!EventLog.Enabled) return AnalyticsResult.Disabled;
        return EventLog.Append(EventLog.Secondary, name, json) ? AnalyticsResult.Ok : AnalyticsResult.NotWritten;
    }
}
