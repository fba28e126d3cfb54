using BusGame.Engine;

namespace BusGame;

/// <summary>The kind of value a saved key holds; every key is written and read with one kind only.</summary>
public enum SaveKind { Int, Float, String }

/// <summary>
/// Every key the game saves, spelled as stored (the names are part of the save format, case included),
/// with its one kind. Use these constants rather than string literals.
/// </summary>
public static class SaveKeys
{
    // cash
    public const string totalcoins = "totalcoins";
    public const string coins = "coins";

    // mode and progress
    public const string Mode = "Mode";
    public const string levels = "levels";
    public const string Newlevels = "Newlevels";
    public const string levelspk = "levelspk";
    public const string Racinglevels = "Racinglevels";
    public const string nextToLevel = "nextToLevel";
    public const string nextToLevelpk = "nextToLevelpk";

    // buses
    public const string unlock1 = "unlock1";
    public const string unlock2 = "unlock2";
    public const string unlock3 = "unlock3";
    public const string unlock4 = "unlock4";
    public const string car = "car";
    public const string bike = "bike";

    // settings
    public const string Control = "Control";
    public const string cfirst = "cfirst";
    public const string previousControls = "previousControls";
    public const string MusicVolpp = "MusicVolpp";
    public const string SoundVolpp = "SoundVolpp";
    public const string PreviousMusic = "PreviousMusic";
    public const string PreviousSound = "PreviousSound";
    public const string fopensound = "fopensound";

    // first run and device
    public const string firstopen = "firstopen";
    public const string splash = "splash";
    public const string Ramis = "Ramis";
    public const string Help = "Help";
    public const string PNENTERED = "PNENTERED";
    public const string playername = "playername";

    /// <summary>The unlock key of bus 1 to 4 (bus 0 is always owned and has none).</summary>
    public static string Unlock(int bus) => bus switch
    {
        1 => unlock1,
        2 => unlock2,
        3 => unlock3,
        4 => unlock4,
        _ => throw new ArgumentOutOfRangeException(nameof(bus), bus, "only buses 1 to 4 are bought"),
    };

    /// <summary>The catalogue: every saved key with its kind.</summary>
    public static readonly IReadOnlyList<(string Key, SaveKind Kind)> All =
    [
        (totalcoins, SaveKind.Int),
        (coins, SaveKind.Int),
        (Mode, SaveKind.Int),
        (levels, SaveKind.Int),
        (Newlevels, SaveKind.Int),
        (levelspk, SaveKind.Int),
        (Racinglevels, SaveKind.Int),
        (nextToLevel, SaveKind.Int),
        (nextToLevelpk, SaveKind.Int),
        (unlock1, SaveKind.Int),
        (unlock2, SaveKind.Int),
        (unlock3, SaveKind.Int),
        (unlock4, SaveKind.Int),
        (car, SaveKind.Int),
        (bike, SaveKind.Int),
        (Control, SaveKind.String),
        (cfirst, SaveKind.Int),
        (previousControls, SaveKind.String),
        (MusicVolpp, SaveKind.Float),
        (SoundVolpp, SaveKind.Float),
        (PreviousMusic, SaveKind.Float),
        (PreviousSound, SaveKind.Float),
        (fopensound, SaveKind.Int),
        (firstopen, SaveKind.Int),
        (splash, SaveKind.Int),
        (Ramis, SaveKind.Int),
        (Help, SaveKind.Int),
        (PNENTERED, SaveKind.Int),
        (playername, SaveKind.String),
    ];

    private static readonly Dictionary<string, SaveKind> Kinds = BuildKinds();

    private static Dictionary<string, SaveKind> BuildKinds()
    {
        var kinds = new Dictionary<string, SaveKind>(StringComparer.Ordinal);
        foreach (var (key, kind) in All) kinds.Add(key, kind);
        return kinds;
    }

    /// <summary>The kind of a catalogued key; false for a key the game does not save.</summary>
    public static bool TryGetKind(string key, out SaveKind kind) => Kinds.TryGetValue(key, out kind);

    /// <summary>The kind as the store's type column spells it.</summary>
    public static string StoredType(SaveKind kind) => kind switch
    {
        SaveKind.Int => SaveStore.KindInt,
        SaveKind.Float => SaveStore.KindFloat,
        _ => SaveStore.KindString,
    };

    /// <summary>
    /// Rows of the store that break the catalogue: a key the game does not know, or one stored with
    /// another kind than its own. Empty when the store is consistent.
    /// </summary>
    public static List<string> Violations(SaveStore store)
    {
        var problems = new List<string>();
        using var cmd = store.Connection.CreateCommand();
        cmd.CommandText = "SELECT key, type FROM prefs ORDER BY key";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            string key = reader.GetString(0);
            string type = reader.GetString(1);
            if (!Kinds.TryGetValue(key, out var kind)) problems.Add($"\"{key}\" ({type}) is not a key of the game");
            else if (StoredType(kind) != type) problems.Add($"\"{key}\" is stored as {type}, its kind is {StoredType(kind)}");
        }
        return problems;
    }
}
