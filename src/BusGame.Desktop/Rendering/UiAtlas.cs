using Raylib_cs;
using Log = BusGame.Engine.Log;

namespace BusGame.Desktop.Rendering;

/// <summary>
/// One texture for the whole interface: the glyphs of every font size in use, packed on shelves, and a
/// block of white that raylib's shapes (panels, rings, icons) sample. Text and shapes then share a
/// texture, so raylib keeps the interface in one batch instead of switching textures between every
/// label and the panel under it. A font that no longer fits keeps its own texture (drawn correctly,
/// only in more calls). It holds full colour texels although glyphs are grey: software GL draws plain
/// textured quads from a colour texture on a fast path of its own, and grey-alpha texels miss it.
/// </summary>
internal sealed unsafe class UiAtlas : IDisposable
{
    public const int Width = 4096, Height = 2048;
    private const int BytesPerPixel = 4;
    private const int WhiteSize = 4;

    private Image image;
    private Texture2D texture;
    private int shelfX, shelfY, shelfHeight;
    private bool full;

    public UiAtlas()
    {
        image = Raylib.GenImageColor(Width, Height, new Color(0, 0, 0, 0));
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var px = (byte*)image.Data;
        for (int y = 0; y < WhiteSize; y++)
            for (int x = 0; x < WhiteSize; x++)
            {
                for (int k = 0; k < BytesPerPixel; k++) px[(y * Width + x) * BytesPerPixel + k] = 255;
            }
        shelfX = WhiteSize + 1;
        shelfHeight = WhiteSize + 1;
        texture = Raylib.LoadTextureFromImage(image);
        // text is drawn at its own pixel size on whole pixels and shapes read plain white: the nearest texel is
        // the same picture, and software GL samples it for a fraction of a filtered read
        Raylib.SetTextureFilter(texture, TextureFilter.Point);
        // the middle of the white block, clear of the filter's reach into its neighbours
        Raylib.SetShapesTexture(texture, new Rectangle(1, 1, WhiteSize - 2, WhiteSize - 2));
    }

    public uint TextureId => texture.Id;

    /// <summary>Moves a loaded font's glyphs into the atlas and points the font at it; false (font unchanged) when they do not fit.</summary>
    public bool TryAdopt(ref Font font)
    {
        if (full || font.GlyphCount == 0 || font.Glyphs == null || font.Recs == null) return false;
        int pad = font.GlyphPadding + 1;
        // plan every glyph's place first, so a font that does not fit leaves the atlas as it was
        var places = new (int X, int Y)[font.GlyphCount];
        int x = shelfX, y = shelfY, h = shelfHeight;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var r = font.Recs[i];
            int w = (int)r.Width + 2 * pad, gh = (int)r.Height + 2 * pad;
            if (x + w > Width)
            {
                x = 0;
                y += h;
                h = 0;
            }
            if (y + gh > Height || w > Width)
            {
                full = true;
                Log.Info($"interface atlas full: {font.BaseSize} px text keeps its own texture");
                return false;
            }
            places[i] = (x, y);
            x += w;
            h = Math.Max(h, gh);
        }
        shelfX = x;
        shelfY = y;
        shelfHeight = h;

        var dst = (byte*)image.Data;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i].Image;
            var r = font.Recs[i];
            int gx = places[i].X + pad, gy = places[i].Y + pad;
            if (glyph.Data != null && glyph.Format == PixelFormat.UncompressedGrayAlpha)
            {
                var src = (byte*)glyph.Data;
                int rows = Math.Min(glyph.Height, (int)r.Height), cols = Math.Min(glyph.Width, (int)r.Width);
                // raylib rasterises glyphs as grey and alpha
                for (int row = 0; row < rows; row++)
                    for (int col = 0; col < cols; col++)
                    {
                        byte grey = src[(row * glyph.Width + col) * 2], alpha = src[(row * glyph.Width + col) * 2 + 1];
                        byte* d = dst + ((gy + row) * Width + gx + col) * BytesPerPixel;
                        d[0] = grey;
                        d[1] = grey;
                        d[2] = grey;
                        d[3] = alpha;
                    }
            }
            font.Recs[i] = new Rectangle(gx, gy, r.Width, r.Height);
        }
        Raylib.UnloadTexture(font.Texture);
        font.Texture = texture;
        Raylib.UpdateTexture(texture, image.Data);
        return true;
    }

    public void Dispose()
    {
        if (texture.Id != 0) Raylib.UnloadTexture(texture);
        texture = default;
        if (image.Data != null) Raylib.UnloadImage(image);
        image = default;
    }
}
