/*
 * Creates widgets in code for the driving screen, each on its own GameObject under a given parent.
 * Node makes the object, and the other methods add one component, place it and return it so that
 * the caller can wire it further. The ax and ay arguments are the anchor as a fraction of the
 * parent, followed by offset and size. Purely decorative pieces switch RaycastTarget off so that
 * touches pass through to the controls.
 */
using BusGame.Engine;

namespace BusGame;

/// <summary>Small builders for the driving screen's widgets.</summary>
internal static class HudKit
{
    public static readonly Color Dark = new(0.06f, 0.08f, 0.12f, 0.82f);
    public static readonly Color Accent = new(0.98f, 0.76f, 0.16f, 1f);

    /// <summary>An unearned star: the shape is there, dimmed.</summary>
    public static readonly Color Faint = new(1f, 1f, 1f, 0.22f);
    public static readonly Color Good = new(0.22f, 0.74f, 0.36f, 1f);
    public static readonly Color Bad = new(0.86f, 0.24f, 0.22f, 1f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);

    public static GameObject Node(GameObject? parent, string name, bool active = true) => new(name, parent?.Transform, active);

    /// <summary>
    /// An invisible, parent-sized container: the Image is there for its layout, with a clear colour
    /// and no raycasts, so it neither shows nor blocks what lies beneath it.
    /// </summary>
    public static GameObject Group(GameObject parent, string name, bool active = true)
    {
        var go = Node(parent, name, active);
        var img = go.AddComponent<Image>();
        img.Color = Clear;
        img.RaycastTarget = false;
        img.FillParent();
        return go;
    }

    public static Panel Panel(GameObject parent, string name, bool active, Color? color = null)
    {
        var go = Node(parent, name, active);
        var p = go.AddComponent<Panel>();
        // Without a colour the panel keeps its own default.
        if (color != null) p.Color = color.Value;
        return p;
    }

    public static Image Box(GameObject parent, string name, float ax, float ay, float x, float y, float w, float h, Color color, float radius = 12f)
    {
        var img = Node(parent, name).AddComponent<Image>();
        img.Place(ax, ay, x, y, w, h);
        img.Color = color;
        img.CornerRadius = radius;
        return img;
    }

    public static Image Icon(GameObject parent, string name, string sprite, float ax, float ay, float x, float y, float size, Color? tint = null)
    {
        var img = Node(parent, name).AddComponent<Image>();
        img.Place(ax, ay, x, y, size, size);
        // The background is clear so that only the sprite shows; its tint is a separate colour.
        img.Color = Clear;
        img.Sprite = sprite;
        img.SpriteColor = tint ?? Color.White;
        img.RaycastTarget = false;
        return img;
    }

    public static Text Label(GameObject parent, string name, string value, float ax, float ay, float x, float y, float w, float h, float size = 24f, TextAlign align = TextAlign.Center)
    {
        var t = Node(parent, name).AddComponent<Text>();
        t.Place(ax, ay, x, y, w, h);
        t.Value = value;
        t.FontSize = size;
        t.Align = align;
        return t;
    }

    public static Button Button(GameObject parent, string name, string label, float ax, float ay, float x, float y, float w, float h, string? sprite = null, string? hint = null)
    {
        var b = Node(parent, name).AddComponent<Button>();
        b.Place(ax, ay, x, y, w, h);
        b.Label = label;
        b.Sprite = sprite;
        b.Hint = hint;
        b.CornerRadius = 14f;
        // Long labels get smaller type to fit: 14 characters still use 24, 15 use 20.
        b.LabelSize = label.Length > 14 ? 20f : 24f;
        return b;
    }

    /// <summary>A bar whose fill is the quantity itself, over a dark track, with an icon at its left.</summary>
    public static Image Bar(GameObject parent, string name, string sprite, float ax, float ay, float x, float y, float w, float h, Color fill)
    {
        var track = Box(parent, name + "Track", ax, ay, x, y, w, h, Dark, h / 2f);
        track.RaycastTarget = false;
        var bar = Node(track.GameObject, name).AddComponent<Image>();
        // Leaves room for the icon. With w 300 and h 36 the icon spans 4 to 32, the fill starts at
        // 40 and is 254 wide, ending 6 short of the track's edge. It needs h above 12 and w above
        // h + 10 to keep a positive size.
        bar.Place(0f, 0.5f, h + 4f, 0f, w - h - 10f, h - 12f);
        bar.Color = fill;
        bar.Fill = FillMethod.Horizontal;
        bar.CornerRadius = (h - 12f) / 2f;
        bar.RaycastTarget = false;
        Icon(track.GameObject, name + "Icon", sprite, 0f, 0.5f, 4f, 0f, h - 8f);
        // Returns the inner fill, not the track, so callers set the quantity on it directly.
        return bar;
    }
}
