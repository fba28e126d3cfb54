/*
 * Paints the engine's laid-out widgets with raylib. Layout has to run first in a frame: it stores
 * the scale and window height that OpenPixels and Draw work with. Draw then walks the draw list,
 * sets the clip from the scroll views around each widget and hands the widget to the painter for
 * its type. The painters turn layout rectangles into pixels with Px and share helpers for shapes,
 * outlines and text. Two fields carry state between these methods: clip mirrors the scissor last
 * set, and lines takes Wrap's result to DrawTextPx.
 */
using System.Numerics;
using BusGame.Engine;
using Raylib_cs;
using EColor = BusGame.Engine.Color;
using EImage = BusGame.Engine.Image;
using RColor = Raylib_cs.Color;

namespace BusGame.Desktop.Rendering;

/// <summary>Draws the interface from the layout's draw list, back to front, scaled to the window, then the toast.</summary>
internal sealed class UiRenderer : IDisposable
{
    private static readonly RColor FocusColor = Theme.Focus.ToRaylib();
    private readonly FontCache fonts = new();
    private readonly IconPainter icons;
    private readonly FontTextMeasure measure;
    /// <summary>
    /// Filled by Wrap and read by DrawTextPx; one list is reused for all text, so its content holds
    /// only until the next Wrap. Start and End are indices into the string, End exclusive, and
    /// Width is in pixels.
    /// </summary>
    private readonly List<(int Start, int End, float Width)> lines = new(16);
    private float scale = 1f;
    /// <summary>
    /// The scissor rectangle in window pixels, measured from the top; null means no clipping, which
    /// differs from an empty rectangle, where nothing shows.
    /// </summary>
    private Rectangle? clip;
    private int screenHeight;

    public UiRenderer()
    {
        // The icon painter and the text measurer are handed the same font cache that the text here
        // is drawn from.
        icons = new IconPainter(fonts);
        measure = new FontTextMeasure(fonts);
    }

    /// <summary>Time the last frame spent laying the interface out, before drawing it.</summary>
    public double LayoutMs { get; private set; }

    /// <summary>Lays the interface out for this frame; call before drawing the world, which is drawn only where the interface leaves it open.</summary>
    public void Layout(Game game, int width, int height)
    {
        var ui = game.Ui;
        ui.SetScreenSize(width, height);
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        ui.Layout();
        LayoutMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        // Kept for Px, OpenPixels and Draw, which turn this layout's units into pixels and would
        // be off if they ran with another frame's scale.
        scale = ui.Scale;
        measure.Scale = scale;
        ui.TextMeasure = measure;
        screenHeight = height;
    }

    /// <summary>The window's pixels not hidden behind the interface's solid panels, as laid out last.</summary>
    public (int X, int Y, int Width, int Height) OpenPixels(Game game, int width, int height)
    {
        var size = game.Ui.CanvasSize;
        var open = OpaqueCover.OpenArea(game.Ui.DrawList, new UiRect(0f, 0f, size.X, size.Y));
        // Near edges round down and far edges round up, so a pixel only partly open still counts
        // as open. At scale 1.5 an area from 101 to 301 spans 151.5 to 451.5 and becomes pixels
        // 151 to 452. The far edges are clamped to no less than the near ones, so the size is
        // never negative.
        int x0 = Math.Clamp((int)MathF.Floor(open.X * scale), 0, width), y0 = Math.Clamp((int)MathF.Floor(open.Y * scale), 0, height);
        int x1 = Math.Clamp((int)MathF.Ceiling(open.Right * scale), x0, width), y1 = Math.Clamp((int)MathF.Ceiling(open.Bottom * scale), y0, height);
        return (x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Draws the interface as laid out by <see cref="Layout"/>.</summary>
    public void Draw(Game game)
    {
        var ui = game.Ui;
        // Only resets the record, not the scissor itself: it relies on the scissor being off here,
        // as the SetClip(null) at the end of the previous Draw leaves it.
        clip = null;
        var focused = ui.Focused;
        foreach (var w in ui.DrawList)
        {
            if (!w.Visible) continue;
            SetClip(ClipOf(w));
            // A Button is an image too (DrawButton passes it to DrawImage), so its case has to
            // stand before the image case. A widget of a type not listed paints nothing itself but
            // can still get the focus outline.
            switch (w)
            {
                case Button b: DrawButton(b); break;
                case EImage img: DrawImage(img, img.Color, img.Sprite); break;
                case Text t: DrawText(t.Value, Px(t.Rect), t.FontSize, t.Color, t.Align, t.VerticalAlign, t.Wrap, t.Shadow, t.Bold); break;
                case Slider s: DrawSlider(s); break;
                case Scrollbar sb: DrawScrollbar(sb); break;
                case InputField f: DrawInput(f); break;
            }
            // Input fields are left out because DrawInput colours its own border when focused. The
            // radius is given in pixels but the width in layout units, as Outline scales only the
            // width.
            if (w == focused && w is not InputField) Outline(Px(w.Rect), w is EImage fi ? fi.CornerRadius * scale : 6f * scale, FocusColor, 3f);
        }
        // Flushes what was drawn under the last clip and lifts it, so the toast is not cut to a
        // scroll view and the next Draw starts with the scissor off.
        SetClip(null);
        DrawToast(ui);
    }

    private Rectangle Px(UiRect r) => new(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);

    /// <summary>The visible part of a widget inside scroll views: the intersection of their rectangles.</summary>
    private Rectangle? ClipOf(Widget w)
    {
        // The walk starts at the parent, so a scroll view does not clip its own widget, only what
        // lies below it. Nested views narrow the result step by step; with none above, it stays
        // null.
        Rectangle? c = null;
        for (var t = w.Transform.Parent; t != null; t = t.Parent)
        {
            var sv = t.GameObject.GetComponent<ScrollView>();
            if (sv == null) continue;
            var r = Px(sv.Rect);
            c = c is { } prev ? Intersect(prev, r) : r;
        }
        return c;
    }

    /// <summary>
    /// Exact float comparison is enough here: widgets in the same scroll view get their rectangle
    /// from the same numbers by the same steps.
    /// </summary>
    private static bool Same(Rectangle? a, Rectangle? b)
        => a is { } x ? b is { } y && x.X == y.X && x.Y == y.Y && x.Width == y.Width && x.Height == y.Height : b == null;

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        // Rectangles that do not meet give a size of zero rather than a negative one, which GL
        // refuses for a scissor. Spans 0 to 100 and 150 to 250 give x0 = 150, x1 = 100 and so
        // width 0.
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private void SetClip(Rectangle? c)
    {
        // Leaving early when nothing changes keeps neighbouring widgets in one batch, as each
        // change costs a flush.
        if (Same(c, clip)) return;
        // raylib queues its drawing and the scissor acts only when the queue is sent, so shapes
        // queued under the old clip must go out before it changes.
        Rlgl.DrawRenderBatchActive();
        clip = c;
        ApplyClip();
    }

    /// <summary>Sets the scissor for the current clip (again, after drawing elsewhere has reset it).</summary>
    private void ApplyClip()
    {
        if (clip is { } r)
        {
            Rlgl.EnableScissorTest();
            // GL counts the scissor's y from the bottom of the window, so the rectangle is
            // flipped: in a window 720 high, y 100 with height 200 becomes 720 - 100 - 200 = 420.
            // The size is rounded up.
            Rlgl.Scissor((int)r.X, (int)(screenHeight - r.Y - r.Height), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        }
        else Rlgl.DisableScissorTest();
    }

    private void DrawImage(EImage img, EColor color, string? sprite, float alpha = 1f)
    {
        var r = Px(img.Rect);
        float radius = img.CornerRadius * scale;
        // A fully transparent colour skips the fill only; the outline and a picture sprite can
        // still be drawn.
        if (color.A > 0f)
        {
            var c = color.ToRaylib(alpha);
            switch (img.Fill)
            {
                case FillMethod.Horizontal:
                    {
                        float fw = r.Width * img.FillAmount;
                        // Origin 1 fills from the right edge, others from the left. At width 200
                        // and FillAmount 0.25 the strip is 50 wide and starts at r.X + 150 or at
                        // r.X.
                        var part = img.FillOrigin == 1 ? new Rectangle(r.X + r.Width - fw, r.Y, fw, r.Height) : new Rectangle(r.X, r.Y, fw, r.Height);
                        Shape(part, radius, c, 0f);
                        break;
                    }
                case FillMethod.Vertical:
                    {
                        float fh = r.Height * img.FillAmount;
                        // Origin 1 fills downwards from the top, others upwards from the bottom.
                        var part = img.FillOrigin == 1 ? new Rectangle(r.X, r.Y, r.Width, fh) : new Rectangle(r.X, r.Y + r.Height - fh, r.Width, fh);
                        Shape(part, radius, c, 0f);
                        break;
                    }
                case FillMethod.Radial360:
                    Radial(img, r, c, sprite == Sprites.Ring);
                    if (sprite == Sprites.Ring) sprite = null;
                    break;
                default:
                    // Circle, ring and gradient get no rectangle behind them, which would show
                    // around the shape; the sprite step below draws them in the image's colour.
                    if (sprite != Sprites.Circle && sprite != Sprites.Ring && sprite != Sprites.Gradient) Shape(r, radius, c, img.Rotation);
                    break;
            }
        }
        // Uses the full rectangle even for a partial fill, so a bar keeps its whole frame at any
        // FillAmount.
        if (img.Outline is { } o && o.A > 0f) Outline(r, radius, o.ToRaylib(alpha), img.OutlineWidth);
        if (sprite != null)
        {
            // the plain shapes take the image's own colour; pictures take the sprite colour
            bool plain = sprite is Sprites.Circle or Sprites.Ring or Sprites.Gradient;
            var sc = plain ? color : img.SpriteColor;
            // A plain shape with a fill method is skipped, since its part was painted above and
            // the whole shape would cover it. When the icon painter returns true the scissor is
            // set again through ApplyClip, because SetClip would see an unchanged clip and do
            // nothing.
            if (sc.A > 0f && !(plain && img.Fill != FillMethod.None) && icons.Draw(sprite, r, sc.ToRaylib(alpha), img.Rotation)) ApplyClip();
        }
    }

    private void Radial(EImage img, Rectangle r, RColor c, bool ring)
    {
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float radius = MathF.Min(r.Width, r.Height) / 2;
        // raylib's angles are in degrees, 0 pointing right and growing clockwise on screen, so
        // origins 0 to 3 start at the top, right, bottom and left.
        float start = (img.FillOrigin & 3) switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => -90f };
        float sweep = img.FillArc * img.FillAmount;
        if (sweep <= 0.01f) return;
        // The smaller angle goes in a0 for both directions. With an arc of 360, FillAmount 0.25
        // and origin 0, clockwise runs from -90 to 0 (top to right) and anticlockwise from -180 to
        // -90 (left to top).
        float a0 = img.FillClockwise ? start : start - sweep;
        float a1 = img.FillClockwise ? start + sweep : start;
        a0 += img.Rotation;
        a1 += img.Rotation;
        // One segment for each 6 degrees, 60 for a full circle, and at least 8 for short arcs.
        int segs = Math.Max(8, (int)(sweep / 6f));
        if (ring) Raylib.DrawRing(centre, radius * 0.78f, radius, a0, a1, segs, c);
        else Raylib.DrawCircleSector(centre, radius, a0, a1, segs, c);
    }

    private static void Shape(Rectangle r, float radius, RColor c, float rotation)
    {
        // An empty fill arrives here with zero width or height and draws nothing.
        if (r.Width <= 0 || r.Height <= 0) return;
        if (rotation != 0f)
        {
            // raylib puts the given origin point at the rectangle's position and turns around it,
            // so passing the centre and half the size rotates the shape about its middle. Rotated
            // shapes have square corners, as the radius is not used.
            Raylib.DrawRectanglePro(new Rectangle(r.X + r.Width / 2, r.Y + r.Height / 2, r.Width, r.Height), new Vector2(r.Width / 2, r.Height / 2), rotation, c);
            return;
        }
        if (radius > 0.5f) Raylib.DrawRectangleRounded(r, Roundness(r, radius), CornerSegments, c);
        else Raylib.DrawRectangleRec(r, c);
    }

    /// <summary>
    /// Below 4, raylib fits a corner's segments to its radius (two or three for a small corner, more for a
    /// large one) instead of a fixed eight: the same curve at a fraction of the vertices software GL sets up.
    /// </summary>
    private const int CornerSegments = 0;

    /// <summary>
    /// raylib takes roundness as a share of half the shorter side, not as pixels: radius 8 on 200
    /// by 40 gives 16 / 40 = 0.4. The floor of 1 avoids dividing by zero, and the clamp turns an
    /// oversized radius into fully round ends.
    /// </summary>
    private static float Roundness(Rectangle r, float radius) => Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);

    private void Outline(Rectangle r, float radius, RColor c, float width)
    {
        // The width comes in layout units and is scaled here, never under one pixel; the radius
        // must already be in pixels.
        float t = MathF.Max(1f, width * scale);
        if (radius > 0.5f) Raylib.DrawRectangleRoundedLinesEx(r, Roundness(r, radius), CornerSegments, t, c);
        else Raylib.DrawRectangleLinesEx(r, t, c);
    }

    private void DrawButton(Button b)
    {
        float alpha = b.Interactable ? 1f : 0.75f;
        var sprite = b.CurrentSprite;
        bool hasLabel = !string.IsNullOrEmpty(b.Label);
        var r = Px(b.Rect);
        // The side-by-side form needs a button more than 1.6 times as wide as it is high; a
        // squarer one draws the sprite over its whole area with the label on top.
        if (hasLabel && sprite != null && r.Width > r.Height * 1.6f)
        {
            // picture and label side by side: the picture in a square at the left
            DrawImage(b, b.CurrentColor, null);
            float side = r.Height * 0.62f;
            var iconRect = new Rectangle(r.X + r.Height * 0.22f, r.Y + (r.Height - side) / 2, side, side);
            if (icons.Draw(sprite, iconRect, b.SpriteColor.ToRaylib(alpha), b.Rotation)) ApplyClip();
            // The label is centred in what remains right of the picture, not in the whole button.
            // At 200 by 50 the picture is 31 wide from 11, leaving 42 to 200 for the label.
            var rest = new Rectangle(iconRect.X + side, r.Y, r.X + r.Width - iconRect.X - side, r.Height);
            DrawTextPx(b.Label, rest, b.LabelSize * scale, b.LabelColor.ToRaylib(alpha), TextAlign.Center, TextAlign.Center, false, true, true);
        }
        else
        {
            DrawImage(b, b.CurrentColor, sprite, sprite != null && !b.Interactable ? 0.6f : 1f);
            if (hasLabel) DrawTextPx(b.Label, Inset(r, 6f * scale), b.LabelSize * scale, b.LabelColor.ToRaylib(alpha), TextAlign.Center, TextAlign.Center, true, true, true);
        }
        // Drawn after the label, so the held button darkens as a whole; buttons with a sprite do
        // not get this shade.
        if (b.IsHeld && sprite == null) Raylib.DrawRectangleRounded(r, Roundness(r, b.CornerRadius * scale), 8, new RColor(0, 0, 0, 40));
        if (!string.IsNullOrEmpty(b.Hint))
        {
            // Size and weight must match the DrawTextPx call below, since the box is sized from
            // this face's measurements.
            var face = fonts.Get(13f * scale, true);
            float tw = face.Measure(b.Hint, 0, b.Hint.Length) + 8f * scale;
            float th = face.LineHeight + 2f * scale;
            var box = new Rectangle(r.X + r.Width - tw - 2f * scale, r.Y + 2f * scale, tw, th);
            Raylib.DrawRectangleRounded(box, 0.4f, 6, new RColor(10, 14, 20, 190));
            DrawTextPx(b.Hint, box, 13f * scale, new RColor(240, 240, 240, 255), TextAlign.Center, TextAlign.Center, false, false, true);
        }
    }

    private static Rectangle Inset(Rectangle r, float d) => new(r.X + d, r.Y + d, MathF.Max(0, r.Width - 2 * d), MathF.Max(0, r.Height - 2 * d));

    private void DrawSlider(Slider s)
    {
        var r = Px(s.Rect);
        float th = MathF.Max(4f, r.Height * 0.32f);
        var track = new Rectangle(r.X, r.Y + (r.Height - th) / 2, r.Width, th);
        float alpha = s.Interactable ? 1f : 0.5f;
        Raylib.DrawRectangleRounded(track, 1f, 8, s.TrackColor.ToRaylib(alpha));
        var fill = track with { Width = track.Width * s.Normalized };
        if (fill.Width > 0) Raylib.DrawRectangleRounded(fill, 1f, 8, s.FillColor.ToRaylib(alpha));
        float hr = MathF.Max(6f, r.Height * 0.45f);
        // The handle's centre sits at the end of the fill, so at either end of the range half of
        // the handle reaches past the slider's rectangle.
        var c = new Vector2(r.X + r.Width * s.Normalized, r.Y + r.Height / 2);
        Raylib.DrawCircleV(c + new Vector2(0, 1.5f * scale), hr, new RColor(0, 0, 0, 60));
        Raylib.DrawCircleV(c, hr, s.HandleColor.ToRaylib(alpha));
        if (s.IsDragging || s.IsFocused) Raylib.DrawRing(c, hr, hr + 3f * scale, 0, 360, 32, FocusColor);
    }

    private void DrawScrollbar(Scrollbar sb)
    {
        var r = Px(sb.Rect);
        float rad = MathF.Min(r.Width, r.Height) / 2;
        Raylib.DrawRectangleRounded(r, Roundness(r, rad), 8, sb.TrackColor.ToRaylib());
        float hs = Math.Clamp(sb.HandleSize, 0.05f, 1f);
        // Value moves the handle through the free travel, not the whole track: on 400 pixels with
        // size 0.25 the handle is 100 long, and Value 0.5 puts it 300 * 0.5 = 150 from the start.
        Rectangle h = sb.Vertical
            ? new Rectangle(r.X, r.Y + (r.Height - r.Height * hs) * sb.Value, r.Width, r.Height * hs)
            : new Rectangle(r.X + (r.Width - r.Width * hs) * sb.Value, r.Y, r.Width * hs, r.Height);
        Raylib.DrawRectangleRounded(h, Roundness(h, rad), 8, sb.HandleColor.ToRaylib(sb.Interactable ? 1f : 0.5f));
    }

    private void DrawInput(InputField f)
    {
        var r = Px(f.Rect);
        Raylib.DrawRectangleRounded(r, Roundness(r, 8f * scale), 8, f.BackgroundColor.ToRaylib(f.Interactable ? 1f : 0.6f));
        Outline(r, 8f * scale, f.IsFocused ? FocusColor : new RColor(0, 0, 0, 70), f.IsFocused ? 3f : 1.5f);
        var inner = Inset(r, 10f * scale);
        var prevClip = clip;
        // Narrows any scroll view's clip to the field, so long text is cut at its edges without
        // showing outside the view; the earlier clip is put back at the end.
        SetClip(prevClip is { } pc ? Intersect(pc, r) : r);
        bool empty = f.Text.Length == 0;
        var tc = empty ? f.TextColor.ToRaylib(0.45f) : f.TextColor.ToRaylib();
        string shown = empty ? f.Placeholder : f.Text;
        var face = fonts.Get(f.FontSize * scale, false);
        float tw = face.Measure(shown, 0, shown.Length);
        // keep the end of a long entry (where the caret is) in view
        float x = empty || tw <= inner.Width ? inner.X : inner.X + inner.Width - tw;
        float y = r.Y + (r.Height - face.LineHeight) / 2 + face.Size * 0.08f;
        face.Draw(shown, 0, shown.Length, new Vector2(x, y), tc);
        // The caret blinks on raylib's clock, shown for the first 0.55 of each second.
        if (f.IsFocused && (Raylib.GetTime() % 1.0) < 0.55)
        {
            // In an empty field tw is the placeholder's width, so the caret goes to the left edge
            // instead of after the text.
            float cx = empty ? inner.X : x + tw + 1f;
            Raylib.DrawRectangleRec(new Rectangle(cx, r.Y + r.Height * 0.2f, MathF.Max(2f, 2f * scale), r.Height * 0.6f), f.TextColor.ToRaylib());
        }
        SetClip(prevClip);
    }

    // the engine chooses the toast's place and lines, clear of the screen's controls; this only paints them
    private void DrawToast(UiSystem ui)
    {
        float a = ui.Toasts.Opacity;
        // At zero opacity this returns before the toast is even placed.
        if (a <= 0f || ui.PlaceToast() is not { } toast) return;
        var box = Px(toast.Box);
        Raylib.DrawRectangleRounded(box, Roundness(box, 14f * scale), 8, new RColor((byte)16, (byte)20, (byte)28, (byte)(220 * a)));
        var face = fonts.Get(toast.FontSize * scale, false);
        var color = new RColor((byte)255, (byte)255, (byte)255, (byte)(255 * a));
        float lineHeight = face.LineHeight;
        float y = box.Y + (box.Height - toast.Lines.Count * lineHeight) / 2f;
        foreach (var line in toast.Lines)
        {
            float w = face.Measure(line, 0, line.Length);
            face.Draw(line, 0, line.Length, new Vector2(box.X + (box.Width - w) / 2f, y), color);
            y += lineHeight;
        }
    }

    private void DrawText(string value, Rectangle r, float size, EColor color, TextAlign align, TextAlign valign, bool wrap, bool shadow, bool bold)
        => DrawTextPx(value, r, size * scale, color.ToRaylib(), align, valign, wrap, shadow, bold);

    /// <summary>Draws text in a pixel rectangle: aligned both ways, wrapped at spaces, with an optional drop shadow.</summary>
    private void DrawTextPx(string value, Rectangle r, float pixels, RColor color, TextAlign align, TextAlign valign, bool wrap, bool shadow, bool bold)
    {
        if (string.IsNullOrEmpty(value) || color.A == 0) return;
        var face = fonts.Get(pixels, bold);
        Wrap(face, value, r.Width, wrap);
        float total = lines.Count * face.LineHeight;
        // TextAlign serves for the vertical too: Left means top, Right means bottom and anything
        // else the middle.
        float y = valign switch
        {
            TextAlign.Left => r.Y,
            TextAlign.Right => r.Y + r.Height - total,
            _ => r.Y + (r.Height - total) / 2,
        };
        float off = MathF.Max(1f, face.Size / 18f);
        // a drop shadow lifts light text off the scene; under dark text it only smudges
        if (color.R * 0.3f + color.G * 0.59f + color.B * 0.11f < 110f) shadow = false;
        // Follows the text's own alpha, so faded text has a fainter shadow: 255 gives 114.
        var shadowColor = new RColor((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.45f));
        foreach (var (start, end, width) in lines)
        {
            float x = align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.Width - width,
                _ => r.X + (r.Width - width) / 2,
            };
            if (shadow) face.Draw(value, start, end, new Vector2(x + off, y + off), shadowColor);
            face.Draw(value, start, end, new Vector2(x, y), color);
            y += face.LineHeight;
        }
    }

    /// <summary>Splits text into lines at newlines and, when wrapping, at the last space that fits.</summary>
    private void Wrap(FontFace face, string s, float maxWidth, bool wrap)
    {
        lines.Clear();
        int lineStart = 0;
        // The test allows lineStart to equal the length, so text ending in a newline still gets
        // its empty last line: "a\n" gives (0, 1) and (2, 2).
        while (lineStart <= s.Length)
        {
            int nl = s.IndexOf('\n', lineStart);
            int segEnd = nl < 0 ? s.Length : nl;
            if (!wrap)
            {
                lines.Add((lineStart, segEnd, face.Measure(s, lineStart, segEnd)));
            }
            else
            {
                int start = lineStart;
                while (true)
                {
                    float w = 0;
                    int lastSpace = -1, i = start;
                    for (; i < segEnd; i++)
                    {
                        // Noted before the width test, so a space that itself overflows can be the
                        // cut and the word before it stays whole.
                        if (s[i] == ' ') lastSpace = i;
                        float adv = face.Advance(s[i]);
                        // Asking for i > start lets each line take at least one character, however
                        // narrow the rectangle; without it the loop would never advance.
                        if (w + adv > maxWidth && i > start) break;
                        w += adv;
                    }
                    if (i >= segEnd)
                    {
                        lines.Add((start, segEnd, face.Measure(s, start, segEnd)));
                        break;
                    }
                    // With 10 pixels a character and a limit of 35, "ab cd" overflows at c, is cut
                    // at the space and gives "ab" and "cd". A word with no space to cut at is
                    // split where it overflows.
                    int cut = lastSpace > start ? lastSpace : i;
                    lines.Add((start, cut, face.Measure(s, start, cut)));
                    // The space at the cut is dropped, so the next line does not start with it.
                    start = cut < segEnd && s[cut] == ' ' ? cut + 1 : cut;
                }
            }
            if (nl < 0) break;
            lineStart = nl + 1;
        }
    }

    public void Dispose()
    {
        // The icon painter was built on the font cache, so it goes first.
        icons.Dispose();
        fonts.Dispose();
    }
}
