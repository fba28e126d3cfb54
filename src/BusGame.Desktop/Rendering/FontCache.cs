using System.Numerics;
using BusGame.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace BusGame.Desktop.Rendering;

/// <summary>One TrueType face rasterised at one pixel size, with a fast glyph lookup.</summary>
internal sealed class FontFace
{
    private readonly int[] ascii = new int[256];
    private readonly Dictionary<int, int> others = new();
    private readonly float[] advances;

    public FontFace(Font font)
    {
        Font = font;
        Array.Fill(ascii, -1);
        advances = new float[font.GlyphCount];
        unsafe
        {
            for (int i = 0; i < font.GlyphCount; i++)
            {
                var g = font.Glyphs[i];
                advances[i] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
                if (g.Value >= 0 && g.Value < 256) ascii[g.Value] = i;
                else others[g.Value] = i;
            }
        }
        Fallback = Index('?');
    }

    public Font Font { get; }
    public int Size => Font.BaseSize;
    public float LineHeight => Font.BaseSize * 1.22f;
    private int Fallback { get; }

    public int Index(int codepoint)
    {
        if (codepoint >= 0 && codepoint < 256) return ascii[codepoint] >= 0 ? ascii[codepoint] : Fallback;
        return others.TryGetValue(codepoint, out int i) ? i : Fallback;
    }

    public float Advance(char c) => Index(c) is int i and >= 0 ? advances[i] : Size * 0.5f;

    public float Measure(string s, int start, int end)
    {
        float w = 0;
        for (int i = start; i < end; i++) w += Advance(s[i]);
        return w;
    }

    public void Draw(string s, int start, int end, Vector2 at, RColor color)
    {
        float x = MathF.Round(at.X), y = MathF.Round(at.Y);
        for (int i = start; i < end; i++)
        {
            char c = s[i];
            if (c != ' ') Raylib.DrawTextCodepoint(Font, c, new Vector2(x, y), Size, color);
            x += Advance(c);
        }
    }
}

/// <summary>
/// The game's font loaded at every pixel size the interface asks for, so text is crisp at any window size;
/// the glyphs of every size live in the interface's one texture (<see cref="UiAtlas"/>).
/// </summary>
internal sealed class FontCache : IDisposable
{
    private readonly Dictionary<int, FontFace> faces = new();
    private readonly UiAtlas atlas = new();
    private readonly string regular;
    private readonly string bold;
    private readonly int[] codepoints;

    public FontCache()
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        regular = Path.Combine(dir, "DejaVuSans.ttf");
        bold = Path.Combine(dir, "DejaVuSans-Bold.ttf");
        if (!File.Exists(regular)) Log.Warning($"font {regular} is missing; text falls back to raylib's built-in font");
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        // names typed by players: Latin Extended-A, Greek and Cyrillic letters
        for (int c = 0x100; c < 0x180; c++) list.Add(c);
        for (int c = 0x391; c < 0x3CA; c++) list.Add(c);
        for (int c = 0x400; c < 0x460; c++) list.Add(c);
        list.AddRange(Symbols);
        codepoints = list.ToArray();
    }

    // dashes, quotes, bullet, ellipsis, euro, arrows, check mark, stars, times and minus
    private static readonly int[] Symbols = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2605, 0x2606, 0x00D7, 0x2212];

    /// <summary>Sizes are rounded to whole pixels, in steps above 40 px, to keep the number of atlases small.</summary>
    public static int Quantise(float pixels)
    {
        int px = (int)MathF.Round(Math.Clamp(float.IsFinite(pixels) ? pixels : 16f, 6f, 240f));
        if (px > 40) px = (px + 2) / 4 * 4;
        return px;
    }

    public FontFace Get(float pixels, bool isBold)
    {
        int px = Quantise(pixels);
        int key = px * 2 + (isBold ? 1 : 0);
        if (faces.TryGetValue(key, out var face)) return face;
        string path = isBold && File.Exists(bold) ? bold : regular;
        Font font = File.Exists(path) ? Raylib.LoadFontEx(path, px, codepoints, codepoints.Length) : Raylib.GetFontDefault();
        if (font.GlyphCount == 0) font = Raylib.GetFontDefault();
        if (font.Texture.Id == Raylib.GetFontDefault().Texture.Id || !atlas.TryAdopt(ref font)) Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        face = new FontFace(font);
        faces[key] = face;
        return face;
    }

    public void Dispose()
    {
        var builtIn = Raylib.GetFontDefault();
        foreach (var face in faces.Values)
        {
            var f = face.Font;
            if (f.Texture.Id == builtIn.Texture.Id) continue;
            // the atlas is freed once, below
            if (f.Texture.Id == atlas.TextureId) f.Texture = default;
            Raylib.UnloadFont(f);
        }
        faces.Clear();
        atlas.Dispose();
    }
}
