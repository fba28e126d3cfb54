namespace BusGame.Engine;

/// <summary>
/// The part of the screen that the interface's solid panels leave open, so the world is drawn only there:
/// a menu's side column or a full-screen page hides the view behind it, and rasterising that view is
/// wasted work on a software renderer. Only plain, fully opaque, unrotated shapes that span the open
/// area from one edge to the other count; their rounded corners stay open.
/// </summary>
public static class OpaqueCover
{
    /// <summary>The open rectangle in canvas units, from the last layout; empty when the interface covers everything.</summary>
    public static UiRect OpenArea(IReadOnlyList<Widget> drawList, UiRect screen)
    {
        float left = screen.X, top = screen.Y, right = screen.Right, bottom = screen.Bottom;
        // a panel can only cut the area once an earlier cut has made it span the rest: a few passes settle it
        for (int pass = 0; pass < 3; pass++)
        {
            bool changed = false;
            // by index: a foreach over the list's interface would allocate an enumerator every frame
            for (int i = 0; i < drawList.Count; i++)
            {
                var w = drawList[i];
                if (!Solid(w)) continue;
                var r = w.Rect;
                float radius = MathF.Min(((Image)w).CornerRadius, MathF.Min(r.Width, r.Height) / 2f);
                if (radius <= 0f) changed |= Cut(r, ref left, ref top, ref right, ref bottom);
                else
                {
                    // a rounded shape surely paints the cross of its two inner bars, not its corners
                    changed |= Cut(new UiRect(r.X + radius, r.Y, r.Width - 2f * radius, r.Height), ref left, ref top, ref right, ref bottom);
                    changed |= Cut(new UiRect(r.X, r.Y + radius, r.Width, r.Height - 2f * radius), ref left, ref top, ref right, ref bottom);
                }
                if (right - left <= 0f || bottom - top <= 0f) return new UiRect(left, top, 0f, 0f);
            }
            if (!changed) break;
        }
        return new UiRect(left, top, MathF.Max(0f, right - left), MathF.Max(0f, bottom - top));
    }

    /// <summary>Shrinks the open area by a solid rectangle that spans it from one edge across to the other.</summary>
    private static bool Cut(UiRect r, ref float left, ref float top, ref float right, ref float bottom)
    {
        if (r.Width <= 0f || r.Height <= 0f) return false;
        bool fullHeight = r.Y <= top && r.Bottom >= bottom;
        bool fullWidth = r.X <= left && r.Right >= right;
        if (fullHeight && fullWidth)
        {
            right = left;
            return true;
        }
        if (fullHeight && r.X <= left && r.Right > left) { left = r.Right; return true; }
        if (fullHeight && r.Right >= right && r.X < right) { right = r.X; return true; }
        if (fullWidth && r.Y <= top && r.Bottom > top) { top = r.Bottom; return true; }
        if (fullWidth && r.Bottom >= bottom && r.Y < bottom) { bottom = r.Y; return true; }
        return false;
    }

    /// <summary>A plain shape that paints every pixel of its rectangle, outside any scrolled clip.</summary>
    private static bool Solid(Widget w)
    {
        if (w is not Image img || w is Button || !w.Visible) return false;
        if (img.Sprite != null || img.Fill != FillMethod.None || img.Rotation != 0f || img.Color.A < 1f) return false;
        for (var t = w.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<ScrollView>() != null) return false;
        return true;
    }
}
