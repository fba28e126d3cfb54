using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace BusGame.Desktop.Rendering;

/// <summary>
/// The interface's pictures painted once per size and colour into a texture, then drawn as one textured
/// quad each: a painted picture is dozens to hundreds of small triangles (rings, rounded corners, caps)
/// that software GL would set up again every frame. Pictures are placed on shelves and kept for the
/// session; turned pictures, see-through colours and a full texture fall back to painting directly.
/// </summary>
internal sealed class IconCache : IDisposable
{
    public const int Size = 2048;

    /// <summary>Pictures larger than this (in pixels) are painted directly: few, and they would crowd the texture.</summary>
    public const int MaxSide = 320;

    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    private readonly Dictionary<Key, Rectangle> cells = new();
    private RenderTexture2D target;
    private int shelfX, shelfY, shelfHeight;
    private bool full;

    private readonly record struct Key(string Name, int Width, int Height, uint Colour);

    /// <summary>Draws a cached picture (painting it first if new); false when this one must be painted directly.</summary>
    /// <param name="painted">True when the texture was drawn into: the caller's scissor state needs setting again.</param>
    public bool TryDraw(IconPainter painter, string name, Rectangle r, RColor color, float rotation, out bool painted)
    {
        painted = false;
        if (rotation != 0f || color.A != 255 || r.Width > MaxSide || r.Height > MaxSide) return false;
        int margin = Math.Max(3, (int)(MathF.Min(r.Width, r.Height) * 0.15f));
        var key = new Key(name, (int)MathF.Round(r.Width * 4f), (int)MathF.Round(r.Height * 4f), (uint)(color.R | color.G << 8 | color.B << 16 | color.A << 24));
        if (!cells.TryGetValue(key, out var cell))
        {
            if (full) return false;
            int w = (int)MathF.Ceiling(r.Width) + 2 * margin + 1, h = (int)MathF.Ceiling(r.Height) + 2 * margin + 1;
            if (!Place(w, h, out cell)) return false;
            Paint(painter, name, r, color, cell, margin);
            cells[key] = cell;
            painted = true;
        }
        // the texture is stored bottom-up: a negative height reads the cell upright
        var source = new Rectangle(cell.X, Size - cell.Y - cell.Height, cell.Width, -cell.Height);
        var dest = new Rectangle(MathF.Floor(r.X) - margin, MathF.Floor(r.Y) - margin, cell.Width, cell.Height);
        Raylib.DrawTexturePro(target.Texture, source, dest, Vector2.Zero, 0f, RColor.White);
        return true;
    }

    private bool Place(int w, int h, out Rectangle cell)
    {
        cell = default;
        if (w > Size || h > Size) return false;
        if (shelfX + w > Size)
        {
            shelfX = 0;
            shelfY += shelfHeight;
            shelfHeight = 0;
        }
        if (shelfY + h > Size)
        {
            full = true;
            return false;
        }
        cell = new Rectangle(shelfX, shelfY, w, h);
        shelfX += w;
        shelfHeight = Math.Max(shelfHeight, h);
        return true;
    }

    private void Paint(IconPainter painter, string name, Rectangle r, RColor color, Rectangle cell, int margin)
    {
        if (target.Id == 0)
        {
            target = Raylib.LoadRenderTexture(Size, Size);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new RColor(0, 0, 0, 0));
            Raylib.EndTextureMode();
        }
        Raylib.BeginTextureMode(target);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor((int)cell.X, (int)(Size - cell.Y - cell.Height), (int)cell.Width, (int)cell.Height);
        // coverage adds up in alpha instead of being blended twice, so soft parts (a pedal's shadow) keep their strength
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        // the same place within a pixel as where it is first shown, so the cached picture matches a direct painting
        var at = new Rectangle(cell.X + margin + (r.X - MathF.Floor(r.X)), cell.Y + margin + (r.Y - MathF.Floor(r.Y)), r.Width, r.Height);
        painter.Paint(name, at, color, 0f);
        Raylib.EndBlendMode();
        Rlgl.DisableScissorTest();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
        cells.Clear();
    }
}
