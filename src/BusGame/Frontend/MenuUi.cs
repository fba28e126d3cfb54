/*
 * Builds the menu's widgets in code, each on a new child node with its placement and colours set.
 * Most builders go through Add, which makes the node and places it; Box, Icon, Label and Button
 * style the result, and CashVideoButton, Bar, Header and CashPill assemble those into larger
 * pieces. Group and Backdrop start from Node directly. Apart from its palette the class keeps no
 * state, so a caller holds on to the returned widget to bind it or change its value later.
 */
using System.Numerics;
using BusGame.Engine;

namespace BusGame;

/// <summary>Small builders for the menu's widgets, so the scene code reads as a layout.</summary>
internal static class MenuUi
{
    public static readonly Color Navy = new(0.06f, 0.09f, 0.16f, 0.9f);
    public static readonly Color NavySoft = new(0.08f, 0.12f, 0.2f, 0.78f);
    public static readonly Color Card = new(0.12f, 0.17f, 0.27f, 0.95f);
    public static readonly Color Yellow = new(1f, 0.78f, 0.12f);
    public static readonly Color YellowDark = new(0.86f, 0.62f, 0.05f);
    public static readonly Color Green = new(0.18f, 0.7f, 0.34f);
    public static readonly Color GreenLight = new(0.26f, 0.8f, 0.42f);
    public static readonly Color GreenDark = new(0.12f, 0.52f, 0.24f);
    public static readonly Color Red = new(0.84f, 0.26f, 0.24f);
    public static readonly Color RedLight = new(0.94f, 0.36f, 0.33f);
    public static readonly Color Blue = new(0.18f, 0.45f, 0.86f);
    public static readonly Color Grey = new(0.7f, 0.74f, 0.8f);
    public static readonly Color Ink = new(0.08f, 0.08f, 0.1f);
    public static readonly Color Clear = Color.Clear;

    public static GameObject Node(Transform? parent, string name, bool active = true) => new(name, parent, active);

    public static T Add<T>(Transform parent, string name, float ax, float ay, float x, float y, float w, float h) where T : Widget, new()
    {
        var w2 = Node(parent, name).AddComponent<T>();
        w2.Place(ax, ay, x, y, w, h);
        return w2;
    }

    /// <summary>A container that fills its parent and catches no pointer (the 3D view stays draggable through it).</summary>
    public static Image Group(Transform parent, string name, bool active = true)
    {
        var go = Node(parent, name);
        var img = go.AddComponent<Image>();
        img.FillParent();
        img.Color = Clear;
        img.RaycastTarget = false;
        // Hidden last, so the node is still active while its image is added and set up.
        if (!active) go.SetActive(false);
        return img;
    }

    /// <summary>A full-screen backdrop that blocks what is below (dialogs, loading).</summary>
    public static Panel Backdrop(Transform parent, string name, Color color, bool active = true)
    {
        // Neither a size nor RaycastTarget is set here, so covering the screen and blocking the
        // pointer both rest on Panel's own defaults.
        var go = Node(parent, name);
        var p = go.AddComponent<Panel>();
        p.Color = color;
        if (!active) go.SetActive(false);
        return p;
    }

    /// <summary>
    /// Decoration only: with RaycastTarget off, a box laid over a control does not take the pointer
    /// from it.
    /// </summary>
    public static Image Box(Transform parent, string name, float ax, float ay, float x, float y, float w, float h, Color color, float radius = 14f)
    {
        var img = Add<Image>(parent, name, ax, ay, x, y, w, h);
        img.Color = color;
        img.CornerRadius = radius;
        img.RaycastTarget = false;
        return img;
    }

    public static Image Icon(Transform parent, string name, string sprite, float ax, float ay, float x, float y, float size, Color color)
    {
        var img = Add<Image>(parent, name, ax, ay, x, y, size, size);
        // Color is the square behind the sprite and is cleared; SpriteColor tints the picture
        // itself.
        img.Color = Clear;
        img.Sprite = sprite;
        img.SpriteColor = color;
        img.RaycastTarget = false;
        return img;
    }

    public static Text Label(Transform parent, string name, string value, float ax, float ay, float x, float y, float w, float h, float size, Color? color = null, TextAlign align = TextAlign.Center, bool bold = false)
    {
        var t = Add<Text>(parent, name, ax, ay, x, y, w, h);
        t.Value = value;
        t.FontSize = size;
        // Color.White is not a compile-time constant and cannot be a default argument, so null
        // stands for it.
        t.Color = color ?? Color.White;
        t.Align = align;
        t.Bold = bold;
        return t;
    }

    public static Button Button(Transform parent, string name, string label, float ax, float ay, float x, float y, float w, float h, Color color, float labelSize = 26f)
    {
        var b = Add<Button>(parent, name, ax, ay, x, y, w, h);
        b.Label = label;
        b.LabelSize = labelSize;
        Paint(b, color);
        // Half the height caps the radius, so a low button ends in half circles: a height of 30
        // gives 15, while 56 gives 18.
        b.CornerRadius = MathF.Min(18f, h / 2f);
        return b;
    }

    /// <summary>A button's three colours from one base colour.</summary>
    public static void Paint(Button b, Color color)
    {
        // For Yellow (1, 0.78, 0.12) the highlight is (1, 0.92, 0.26) and the pressed colour
        // (0.84, 0.62, 0), both clamped to 0..1.
        b.NormalColor = color;
        b.HighlightColor = Lighter(color, 0.14f);
        b.PressedColor = Lighter(color, -0.16f);
        // Yellow weighs 0.3 + 0.46 + 0.01 = 0.77, above 0.62, and takes Ink; Green comes to about
        // 0.50 and takes white.
        b.LabelColor = OnLight(color) ? Ink : Color.White;
    }

    /// <summary>A round icon button (arrows, back, close).</summary>
    public static Button IconButton(Transform parent, string name, string sprite, float ax, float ay, float x, float y, float size, Color color)
    {
        var b = Button(parent, name, "", ax, ay, x, y, size, size, color);
        b.Sprite = sprite;
        // Paint has coloured only the label, so the sprite needs the same choice made again.
        // Header's white at 0.16 alpha counts as see-through and gets a white arrow.
        b.SpriteColor = OnLight(color) ? Ink : Color.White;
        // Replaces the radius from Button, which stops at 18 and would leave a 56 unit button a
        // rounded square instead of a circle.
        b.CornerRadius = size / 2f;
        return b;
    }

    /// <summary>A video offer that says what it gives: the play icon, then the amount.</summary>
    public static Button CashVideoButton(Transform parent, string name, float ax, float ay, float x, float y, int amount)
    {
        var b = Button(parent, name, "", ax, ay, x, y, CashVideoWidth, 56, Yellow);
        b.CornerRadius = 28f;
        Icon(b.Transform, "Video", Sprites.Video, 0, 0.5f, 10, 0, 34, Ink);
        // The icon spans 10 to 44 and the text starts at 50; taking 60 off the width leaves 96, so
        // it ends 10 short of the right edge.
        Label(b.Transform, "Amount", "+" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture), 0, 0.5f, 50, 0, CashVideoWidth - 60, 40, 26, Ink, TextAlign.Left, true);
        return b;
    }

    public const float CashVideoWidth = 156f;

    /// <summary>A stat bar: a track and a horizontal fill image whose fill amount is the value.</summary>
    public static Image Bar(Transform parent, string name, string caption, float ax, float ay, float x, float y, float w, Color fill)
    {
        // The 44 unit row holds the caption at 0 to 18 and the track at 22 to 38, leaving 6 below.
        // The row's name gets a suffix because the fill image carries the plain name.
        var row = Add<Image>(parent, name + "Row", ax, ay, x, y, w, 44);
        row.Color = Clear;
        row.RaycastTarget = false;
        Label(row.Transform, "Caption", caption, 0, 0, 0, 0, w, 18, 16, Grey, TextAlign.Left, true);
        // the track hugs its own caption; the gap below it separates the rows
        var track = Box(row.Transform, "Track", 0, 0, 0, 22, w, 16, new Color(1, 1, 1, 0.14f), 8);
        var bar = Box(track.Transform, name, 0, 0, 0, 0, w, 16, fill, 8);
        bar.Fill = FillMethod.Horizontal;
        bar.Stretch = true;
        // The fill image is returned, not the row, so the caller sets FillAmount on it directly.
        return bar;
    }

    /// <summary>A dark title strip across the top of a screen, with its back control.</summary>
    public static Button Header(Transform parent, string title, Action<string> dispatcher, string backCommand)
    {
        var strip = Box(parent, "Header", 0, 0, 0, 0, 4000, 86, new Color(0.04f, 0.06f, 0.11f, 0.82f), 0);
        // Anchor and pivot move to the top middle, so the 4000 units spread evenly to both sides
        // and overhang any narrower screen.
        strip.Anchor = new Vector2(0.5f, 0);
        strip.Pivot = new Vector2(0.5f, 0);
        // Title and back button hang on the parent, not the strip, whose left edge can lie far off
        // screen.
        Label(parent, "Title", title, 0.5f, 0, 0, 20, 700, 48, 38, Color.White, TextAlign.Center, true);
        var back = IconButton(parent, "Back", Sprites.Back, 0, 0, 24, 16, 56, new Color(1, 1, 1, 0.16f));
        back.Bind(dispatcher, backCommand);
        back.Hint = "Esc";
        return back;
    }

    /// <summary>A cash pill: coin icon and the amount label.</summary>
    public static Text CashPill(Transform parent, string name, float ax, float ay, float x, float y)
    {
        var pill = Box(parent, name + "Pill", ax, ay, x, y, 230, 56, new Color(0, 0, 0, 0.45f), 28);
        Icon(pill.Transform, "Coin", Sprites.Coin, 0, 0.5f, 10, 0, 40, Yellow);
        // Shows "0" until the caller writes the real amount into the returned label.
        return Label(pill.Transform, name, "0", 0, 0.5f, 58, 0, 160, 40, 28, Yellow, TextAlign.Left, true);
    }

    /// <summary>
    /// Adds the same step to each channel, so a negative amount darkens; alpha is kept.
    /// </summary>
    public static Color Lighter(Color c, float amount)
        => new(Math.Clamp(c.R + amount, 0, 1), Math.Clamp(c.G + amount, 0, 1), Math.Clamp(c.B + amount, 0, 1), c.A);

    // a see-through colour shows the dark screen behind it, so only solid light colours take dark text
    private static bool OnLight(Color c) => c.A > 0.6f && 0.3f * c.R + 0.59f * c.G + 0.11f * c.B > 0.62f;
}
