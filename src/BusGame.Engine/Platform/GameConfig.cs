using System.Text.Json;

namespace BusGame.Engine;

/// <summary>
/// Build settings shipped with the game (assets/config.json): web addresses, the share title, ad
/// settings. Values are plain strings by dotted key; an unset or empty value reads as null.
/// </summary>
public sealed class GameConfig
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    public string? Get(string key) => values.TryGetValue(key, out var v) && !string.IsNullOrWhiteSpace(v) ? v : null;

    public string GetOr(string key, string fallback) => Get(key) ?? fallback;

    public float GetFloat(string key, float fallback)
        => float.TryParse(Get(key), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : fallback;

    public bool GetBool(string key, bool fallback)
    {
        var v = Get(key);
        return v == null ? fallback : v.Equals("true", StringComparison.OrdinalIgnoreCase) || v == "1";
    }

    public void Set(string key, string? value)
    {
        if (value == null) values.Remove(key);
        else values[key] = value;
    }

    public IEnumerable<string> Keys => values.Keys;

    /// <summary>Reads a JSON file of nested objects into dotted keys; a missing or damaged file gives an empty config and a log line.</summary>
    public static GameConfig Load(string path)
    {
        var config = new GameConfig();
        try
        {
            if (!File.Exists(path))
            {
                Log.Warning($"configuration file {path} not found; using built-in defaults");
                return config;
            }
            using var doc = JsonDocument.Parse(BoundedFile.ReadText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            Flatten(doc.RootElement, "", config);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"configuration file {path} could not be read ({e.Message}); using built-in defaults");
        }
        return config;
    }

    private static void Flatten(JsonElement e, string prefix, GameConfig into)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject()) Flatten(p.Value, prefix.Length == 0 ? p.Name : prefix + "." + p.Name, into);
                break;
            case JsonValueKind.String:
                into.values[prefix] = e.GetString() ?? "";
                break;
            case JsonValueKind.Null:
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in e.EnumerateArray()) Flatten(item, prefix + "." + i++, into);
                break;
            default:
                into.values[prefix] = e.GetRawText();
                break;
        }
    }
}
