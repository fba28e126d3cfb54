using System.Numerics;
using BusGame.Engine;

namespace BusGame;

/// <summary>
/// The destination display's text as a grid of glowing dots (three by five per character), sized to fit the
/// display's face. Letters, digits, '-' and spaces are shown; anything else is left blank.
/// </summary>
public static class DestinationDisplay
{
    public const int MaxCharacters = 10;
    private static readonly Color Led = Color.FromHex(0xFFB224);
    private static readonly Dictionary<(string, int), Mesh> Cache = new();

    // rows top to bottom, three columns each
    private static readonly Dictionary<char, string> Glyphs = new()
    {
        ['0'] = "111101101101111",
        ['1'] = "010110010010111",
        ['2'] = "111001111100111",
        ['3'] = "111001111001111",
        ['4'] = "101101111001001",
        ['5'] = "111100111001111",
        ['6'] = "111100111101111",
        ['7'] = "111001001001001",
        ['8'] = "111101111101111",
        ['9'] = "111101111001111",
        ['A'] = "010101111101101",
        ['B'] = "110101110101110",
        ['C'] = "011100100100011",
        ['D'] = "110101101101110",
        ['E'] = "111100110100111",
        ['F'] = "111100110100100",
        ['G'] = "011100101101011",
        ['H'] = "101101111101101",
        ['I'] = "111010010010111",
        ['J'] = "001001001101010",
        ['K'] = "101101110101101",
        ['L'] = "100100100100111",
        ['M'] = "101111111101101",
        ['N'] = "110101101101101",
        ['O'] = "010101101101010",
        ['P'] = "110101110100100",
        ['Q'] = "010101101110011",
        ['R'] = "110101110101101",
        ['S'] = "011100010001110",
        ['T'] = "111010010010010",
        ['U'] = "101101101101111",
        ['V'] = "101101101101010",
        ['W'] = "101101111111101",
        ['X'] = "101101010101101",
        ['Y'] = "101101010010010",
        ['Z'] = "111001010100111",
        ['-'] = "000000111000000",
    };

    /// <summary>The text as the display shows it: upper case, at most <see cref="MaxCharacters"/> characters.</summary>
    public static string Normalise(string? text)
    {
        var t = (text ?? "").Trim().ToUpperInvariant();
        return t.Length > MaxCharacters ? t[..MaxCharacters] : t;
    }

    /// <summary>Whether the dot at a column (0..2) and row (0..4, from the top) of a character is lit.</summary>
    public static bool Lit(char c, int column, int row)
        => Glyphs.TryGetValue(char.ToUpperInvariant(c), out var g) && g[row * 3 + column] == '1';

    /// <summary>The dots of a text centred on a face of the given size, facing +Z at the origin.</summary>
    public static Mesh Build(string text, Vector2 size, int bus)
    {
        text = Normalise(text);
        if (Cache.TryGetValue((text, bus), out var cached)) return cached;
        var b = new MeshBuilder();
        int columns = Math.Max(1, text.Length * 4 - 1);
        float pitch = MathF.Min(size.Y / 5.6f, size.X / columns);
        float dot = pitch * 0.72f / 2f;
        float left = -columns * pitch / 2f + pitch / 2f;
        float top = 2f * pitch;
        for (int i = 0; i < text.Length; i++)
            for (int row = 0; row < 5; row++)
                for (int col = 0; col < 3; col++)
                {
                    if (!Lit(text[i], col, row)) continue;
                    var c = new Vector3(left + (i * 4 + col) * pitch, top - row * pitch, 0f);
                    b.Quad(c + new Vector3(-dot, -dot, 0f), c + new Vector3(dot, -dot, 0f), c + new Vector3(dot, dot, 0f), c + new Vector3(-dot, dot, 0f), Led);
                }
        var mesh = b.Build($"bus{bus}-destination-{text}");
        Cache[(text, bus)] = mesh;
        return mesh;
    }
}
