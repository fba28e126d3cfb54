using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using BusGame.Engine;

namespace BusGame.Levels;

/// <summary>
/// Reads a level file from <c>assets/levels/</c> and validates it. Every mode's file goes through here, so a
/// bad entry is refused the same way everywhere: one line naming the file, the level and the field.
/// </summary>
public static class LevelFile
{
    /// <summary>Level files larger than this are refused rather than read into memory.</summary>
    public const long MaxBytes = 4 * 1024 * 1024;

    /// <summary>The folder the shipped level files are read from (tests may point it elsewhere).</summary>
    public static string Folder { get; set; } = DefaultFolder;

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "assets", "levels");

    [ResetStatics]
    internal static void ResetStatics() => Folder = DefaultFolder;

    /// <summary>
    /// Reads <paramref name="fileName"/> from <see cref="Folder"/>, deserialises it with the source-generated
    /// <paramref name="type"/> and runs <paramref name="validate"/> over the result.
    /// </summary>
    /// <exception cref="LevelDataException">the file is missing, too large, not valid JSON, or fails validation.</exception>
    public static T Load<T>(string fileName, JsonTypeInfo<T> type, Action<T, LevelErrors> validate) where T : class
    {
        string path = Path.Combine(Folder, fileName);
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new LevelDataException($"{fileName}: the level file is missing ({path})");
            if (info.Length > MaxBytes) throw new LevelDataException($"{fileName}: the level file is larger than {MaxBytes / (1024 * 1024)} MB");
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelDataException($"{fileName}: cannot be read: {e.Message}");
        }
        return Parse(fileName, text, type, validate);
    }

    /// <summary>Parses and validates level data given as text (the content tests feed broken snippets here).</summary>
    public static T Parse<T>(string fileName, string json, JsonTypeInfo<T> type, Action<T, LevelErrors> validate) where T : class
    {
        T? data;
        try
        {
            data = JsonSerializer.Deserialize(json, type);
        }
        catch (JsonException e)
        {
            string where = e.Path is { Length: > 0 } p ? $" at {p}" : "";
            string line = e.LineNumber is long n ? $" (line {n + 1})" : "";
            throw new LevelDataException($"{fileName}: not valid level data{where}{line}: {FirstSentence(e.Message)}");
        }
        if (data == null) throw new LevelDataException($"{fileName}: the file holds no level data");
        var errors = new LevelErrors(fileName);
        validate(data, errors);
        errors.ThrowIfAny();
        return data;
    }

    private static string FirstSentence(string message)
    {
        int dot = message.IndexOf(". ", StringComparison.Ordinal);
        return dot > 0 ? message[..dot] : message;
    }
}

/// <summary>Collects what is wrong with a level file; the first problem becomes the refusal's message.</summary>
public sealed class LevelErrors(string fileName)
{
    private readonly List<string> problems = [];

    public IReadOnlyList<string> Problems => problems;

    /// <summary>Records a problem with one field of one level (level numbers count from 1).</summary>
    public void Add(int level, string field, string problem) => problems.Add($"{fileName}: level {level}: {field}: {problem}");

    /// <summary>Records a problem with the file as a whole.</summary>
    public void AddFile(string field, string problem) => problems.Add($"{fileName}: {field}: {problem}");

    /// <summary>Checks that <paramref name="value"/> lies in min..max.</summary>
    public void Range(int level, string field, float value, float min, float max)
    {
        if (!(value >= min && value <= max)) Add(level, field, $"{value} is outside {min}..{max}");
    }

    /// <summary>Checks that the levels are numbered 1..N in order, with no gap and no duplicate.</summary>
    public void Numbering(IReadOnlyList<int> numbers)
    {
        if (numbers.Count == 0) AddFile("levels", "the file has no levels");
        var seen = new HashSet<int>();
        for (int i = 0; i < numbers.Count; i++)
        {
            if (!seen.Add(numbers[i])) Add(numbers[i], "level", "duplicate level number");
            else if (numbers[i] != i + 1) Add(numbers[i], "level", $"expected level {i + 1} here: levels are numbered 1..N in order");
        }
    }

    internal void ThrowIfAny()
    {
        if (problems.Count > 0)
            throw new LevelDataException(problems.Count == 1 ? problems[0] : $"{problems[0]} (and {problems.Count - 1} more)");
    }
}
