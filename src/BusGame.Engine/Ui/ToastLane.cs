using System.Numerics;

namespace BusGame.Engine;

/// <summary>Where the toast on screen is drawn: its box, its message broken into lines and their size, in canvas units.</summary>
public sealed class ToastPlacement
{
    public required string Message { get; init; }
    public required UiRect Box { get; init; }
    public required IReadOnlyList<string> Lines { get; init; }
    public required float FontSize { get; init; }
    public float LineHeight => FontSize * ToastLane.LineSpacing;

    /// <summary>The screen had no room: the toast lies over a control (never over the focused one while there is any other choice).</summary>
    public required bool CoversControl { get; init; }
}

/// <summary>
/// Chooses where a toast goes so that it never hides a control the player could use: it keeps to its
/// usual place above the bottom edge when that is free, otherwise it takes the nearest free spot, at a
/// smaller size or in more lines if it must. Only a screen with no room at all gets a toast over a
/// control, the least of them, and never the focused one while any other spot remains.
/// </summary>
public sealed class ToastLane
{
    public const float FontSize = 24f;
    public const float LineSpacing = 1.22f;
    public const float Padding = 18f;

    /// <summary>The clear space kept between a toast and a control, and from the edges of the screen.</summary>
    public const float Gap = 10f;

    /// <summary>How far above the bottom edge the toast sits when nothing is in the way.</summary>
    public const float BottomOffset = 96f;

    private static readonly (float Size, float MaxWidth)[] Shapes = { (FontSize, 900f), (FontSize, 560f), (20f, 420f), (18f, 320f) };

    private readonly List<UiRect> controls = new(64);
    private readonly List<(float Cost, float X, float Y)> spots = new(1024);
    private readonly List<float> xs = new(128);
    private readonly List<float> ys = new(128);
    private UiRect? focusedRect;
    private ToastPlacement? last;
    private int lastSignature;

    /// <summary>The rectangles the toast keeps clear of, as of the last placement.</summary>
    public IReadOnlyList<UiRect> Controls => controls;

    /// <summary>Places a message over the laid-out screen; null for no message.</summary>
    public ToastPlacement? Place(string? message, IReadOnlyList<Widget> drawList, Widget? focused, Vector2 canvas, ITextMeasure measure)
    {
        ArgumentNullException.ThrowIfNull(drawList);
        ArgumentNullException.ThrowIfNull(measure);
        if (string.IsNullOrEmpty(message)) { last = null; return null; }
        CollectControls(drawList, focused);
        int signature = Signature(message, canvas);
        if (last != null && signature == lastSignature) return last;
        lastSignature = signature;
        // a toast that is still clear where it is stays there rather than hopping as the screen changes
        if (last != null && last.Message == message && !last.CoversControl && Inside(last.Box, canvas) && Clear(last.Box))
            return last;
        last = Choose(message, canvas, measure);
        return last;
    }

    private ToastPlacement Choose(string message, Vector2 canvas, ITextMeasure measure)
    {
        foreach (var (size, maxWidth) in Shapes)
        {
            var (lines, w, h) = Shape(message, size, MathF.Min(maxWidth, canvas.X * 0.8f), canvas, measure);
            if (FreeSpot(w, h, canvas) is { } at)
                return new ToastPlacement { Message = message, Box = new UiRect(at.X, at.Y, w, h), Lines = lines, FontSize = size, CoversControl = false };
        }
        var (size0, max0) = Shapes[^1];
        var (fewest, fw, fh) = Shape(message, size0, MathF.Min(max0, canvas.X * 0.8f), canvas, measure);
        var spot = LeastCovering(fw, fh, canvas);
        return new ToastPlacement { Message = message, Box = new UiRect(spot.X, spot.Y, fw, fh), Lines = fewest, FontSize = size0, CoversControl = true };
    }

    private static (List<string> Lines, float W, float H) Shape(string message, float size, float maxWidth, Vector2 canvas, ITextMeasure measure)
    {
        var lines = Wrap(message, MathF.Max(40f, maxWidth - 2 * Padding), size, measure);
        float widest = 0f;
        foreach (var l in lines) widest = MathF.Max(widest, measure.Width(l, 0, l.Length, size, false));
        float w = MathF.Min(widest + 2 * Padding, MathF.Max(40f, canvas.X - 2 * Gap));
        float h = lines.Count * size * LineSpacing + Padding * 1.3f;
        return (lines, w, h);
    }

    private Vector2 Preferred(float w, float h, Vector2 canvas)
        => new(Math.Clamp((canvas.X - w) / 2f, Gap, MathF.Max(Gap, canvas.X - w - Gap)), MathF.Max(Gap, canvas.Y - BottomOffset - h));

    private Vector2? FreeSpot(float w, float h, Vector2 canvas)
    {
        Candidates(w, h, canvas);
        foreach (var (_, x, y) in spots)
            if (Clear(new UiRect(x, y, w, h))) return new Vector2(x, y);
        return null;
    }

    private Vector2 LeastCovering(float w, float h, Vector2 canvas)
    {
        Candidates(w, h, canvas);
        var best = Preferred(w, h, canvas);
        float bestScore = float.MaxValue;
        foreach (var (cost, x, y) in spots)
        {
            var r = new UiRect(x, y, w, h);
            float covered = 0f;
            foreach (var c in controls) covered += Overlap(r, c);
            // covering the focused control hides what the player is about to press
            if (focusedRect is { } f) covered += Overlap(r, f) * 1000f;
            float score = covered * 10f + cost;
            if (score < bestScore) { bestScore = score; best = new Vector2(x, y); }
        }
        return best;
    }

    // every place where the box touches a control's edge, an edge of the screen or its usual place, nearest first
    private void Candidates(float w, float h, Vector2 canvas)
    {
        var home = Preferred(w, h, canvas);
        float maxX = MathF.Max(Gap, canvas.X - w - Gap), maxY = MathF.Max(Gap, canvas.Y - h - Gap);
        xs.Clear();
        ys.Clear();
        xs.Add(home.X);
        xs.Add(Gap);
        xs.Add(maxX);
        ys.Add(home.Y);
        ys.Add(Gap);
        ys.Add(maxY);
        foreach (var c in controls)
        {
            xs.Add(c.Right + Gap);
            xs.Add(c.X - Gap - w);
            ys.Add(c.Bottom + Gap);
            ys.Add(c.Y - Gap - h);
        }
        spots.Clear();
        foreach (float x in xs)
        {
            if (x < Gap - 0.01f || x > maxX + 0.01f) continue;
            foreach (float y in ys)
            {
                if (y < Gap - 0.01f || y > maxY + 0.01f) continue;
                // a sideways step costs a little more than a step up: the toast stays central where it can
                float cost = MathF.Abs(x - home.X) * 1.5f + MathF.Abs(y - home.Y);
                spots.Add((cost, x, y));
            }
        }
        spots.Sort(static (a, b) => a.Cost.CompareTo(b.Cost));
    }

    private bool Clear(UiRect r)
    {
        // the gap less a hair, so a spot placed exactly a gap away counts as clear
        var grown = new UiRect(r.X - Gap + 0.5f, r.Y - Gap + 0.5f, r.Width + 2 * Gap - 1f, r.Height + 2 * Gap - 1f);
        foreach (var c in controls)
            if (Overlap(grown, c) > 0f) return false;
        return true;
    }

    private static bool Inside(UiRect r, Vector2 canvas) => r.X >= 0 && r.Y >= 0 && r.Right <= canvas.X && r.Bottom <= canvas.Y;

    internal static float Overlap(UiRect a, UiRect b)
    {
        float w = MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X);
        float h = MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y);
        return w > 0f && h > 0f ? w * h : 0f;
    }

    /// <summary>
    /// The controls a player can reach on this screen: visible buttons, sliders, scroll bars and text
    /// fields that take the pointer, cut to the scroll views they sit in, leaving out those under a
    /// dialog or overlay drawn over the whole of them. The focused widget always counts.
    /// </summary>
    private void CollectControls(IReadOnlyList<Widget> drawList, Widget? focused)
    {
        controls.Clear();
        focusedRect = null;
        for (int i = 0; i < drawList.Count; i++)
        {
            var w = drawList[i];
            bool isFocused = w == focused;
            if (!isFocused && (!w.Interactive || !w.RaycastTarget)) continue;
            if (!w.Visible || VisiblePart(w) is not { } r) continue;
            if (!isFocused && IsCovered(drawList, i, r)) continue;
            controls.Add(r);
            if (isFocused) focusedRect = r;
        }
    }

    private static UiRect? VisiblePart(Widget w)
    {
        var r = w.Rect;
        for (var t = w.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<ScrollView>() is not { } sv) continue;
            var v = sv.Rect;
            float x0 = MathF.Max(r.X, v.X), y0 = MathF.Max(r.Y, v.Y), x1 = MathF.Min(r.Right, v.Right), y1 = MathF.Min(r.Bottom, v.Bottom);
            if (x1 <= x0 || y1 <= y0) return null;
            r = new UiRect(x0, y0, x1 - x0, y1 - y0);
        }
        return r.Width > 0f && r.Height > 0f ? r : null;
    }

    // drawn later, taking the pointer, over the whole control, and not a part of it: a dialog's backdrop
    private static bool IsCovered(IReadOnlyList<Widget> drawList, int index, UiRect r)
    {
        var control = drawList[index].Transform;
        for (int j = index + 1; j < drawList.Count; j++)
        {
            var o = drawList[j];
            if (!o.RaycastTarget || !o.Visible) continue;
            var c = o.Rect;
            if (c.X > r.X || c.Y > r.Y || c.Right < r.Right || c.Bottom < r.Bottom) continue;
            if (IsWithin(o.Transform, control)) continue;
            return true;
        }
        return false;
    }

    private static bool IsWithin(Transform t, Transform ancestor)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    private int Signature(string message, Vector2 canvas)
    {
        var h = new HashCode();
        h.Add(message);
        h.Add(MathF.Round(canvas.X));
        h.Add(MathF.Round(canvas.Y));
        foreach (var c in controls)
        {
            h.Add(MathF.Round(c.X));
            h.Add(MathF.Round(c.Y));
            h.Add(MathF.Round(c.Width));
            h.Add(MathF.Round(c.Height));
        }
        h.Add(focusedRect);
        return h.ToHashCode();
    }

    /// <summary>Breaks a message into lines at newlines and at the last space that fits; a word too long for a line is cut.</summary>
    public static List<string> Wrap(string message, float maxWidth, float size, ITextMeasure measure)
    {
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(measure);
        var lines = new List<string>();
        foreach (var paragraph in message.Split('\n'))
        {
            int start = 0;
            while (true)
            {
                int end = paragraph.Length;
                if (measure.Width(paragraph, start, end, size, false) <= maxWidth) { lines.Add(paragraph[start..end]); break; }
                int fit = start + 1;
                while (fit < end && measure.Width(paragraph, start, fit + 1, size, false) <= maxWidth) fit++;
                int space = paragraph.LastIndexOf(' ', fit, fit - start);
                int cut = space > start ? space : fit;
                lines.Add(paragraph[start..cut].TrimEnd());
                start = cut;
                while (start < end && paragraph[start] == ' ') start++;
                if (start >= end) break;
            }
        }
        return lines;
    }
}
