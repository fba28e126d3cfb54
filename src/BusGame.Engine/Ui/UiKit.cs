using System.Numerics;

namespace BusGame.Engine;

/// <summary>The nine points of a box a widget can be anchored to.</summary>
public static class Anchors
{
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);
}

/// <summary>
/// The one way to build a screen: builders that make a widget under a parent in the theme's look,
/// and chained setters that place it. A screen reads as its layout:
/// <code>
/// var card = UiKit.Box(root, "Card", Theme.Dialog).At(Anchors.Center).Sized(640, 360).Column(Theme.Gap).Padded(Theme.CardPadding);
/// UiKit.Label(card, "Title", "Paused", Theme.Title).Sized(560, 70);
/// UiKit.Button(card, "Resume", "Resume", Theme.Primary).Sized(300, 70);
/// </code>
/// Builders take the parent as a <see cref="GameObject"/> or any widget; placement is by anchor
/// (<see cref="At{T}"/>), by the parent's flow (<see cref="Row{T}"/>, <see cref="Column{T}"/>), or by filling
/// the parent (<see cref="Widget.FillParent"/>). Sizes are fixed (<see cref="Sized{T}"/>) or a share of the
/// parent (<see cref="SizedRelative{T}"/>). Decorations never catch the pointer; only controls do.
/// </summary>
public static class UiKit
{
    // ---- objects ----

    /// <summary>A bare object under a parent (a group to show and hide; its children use the parent's box).</summary>
    public static GameObject Node(GameObject? parent, string name, bool active = true) => new(name, parent?.Transform, active);

    /// <summary>A new canvas, drawn over the 3D view; higher sort orders draw on top.</summary>
    public static GameObject Canvas(string name, int sortOrder)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        return go;
    }

    /// <summary>An invisible box that fills its parent and catches no pointer: a group with a box of its own.</summary>
    public static Image Group(GameObject parent, string name, bool active = true)
    {
        var img = Add<Image>(parent, name, active);
        img.Color = Theme.Clear;
        img.RaycastTarget = false;
        img.FillParent();
        return img;
    }

    /// <summary>
    /// An invisible box that places its children in a row or a column, <paramref name="spacing"/> apart; with
    /// <paramref name="fit"/> it takes the size of its run, otherwise give it one.
    /// </summary>
    public static Image Stack(GameObject parent, string name, FlowDirection direction, float spacing = Theme.Gap, FlowAlign align = FlowAlign.Center, bool fit = true)
    {
        var img = Add<Image>(parent, name);
        img.Color = Theme.Clear;
        img.RaycastTarget = false;
        img.Flow = new Flow { Direction = direction, Spacing = spacing, Align = align, FitContent = fit };
        return img;
    }

    /// <summary>A full-screen panel that blocks what lies under it (a dialog, the pause screen); the scrim by default.</summary>
    public static Panel Screen(GameObject parent, string name, Color? color = null, bool active = true)
    {
        var p = Add<Panel>(parent, name, active);
        p.Color = color ?? Theme.Scrim;
        return p;
    }

    /// <summary>A drawn box in a panel style (a card, a strip, a track); it does not catch the pointer.</summary>
    public static Image Box(GameObject parent, string name, PanelStyle style, bool active = true)
    {
        var img = Add<Image>(parent, name, active);
        img.RaycastTarget = false;
        return img.Styled(style);
    }

    /// <summary>A square picture the renderer knows by name, tinted; it does not catch the pointer.</summary>
    public static Image Icon(GameObject parent, string name, string sprite, float size, Color? tint = null)
    {
        var img = Add<Image>(parent, name);
        img.Size = new Vector2(size, size);
        img.Color = Theme.Clear;
        img.Sprite = sprite;
        img.SpriteColor = tint ?? Color.White;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A label in a text style.</summary>
    public static Text Label(GameObject parent, string name, string value, TextStyle style, TextAlign align = TextAlign.Center)
    {
        var t = Add<Text>(parent, name);
        t.Value = value;
        t.Align = align;
        return t.Styled(style);
    }

    /// <summary>A button in a style, with an optional picture and the key that presses it shown in a corner.</summary>
    public static Button Button(GameObject parent, string name, string label, ButtonStyle style, string? sprite = null, string? hint = null)
    {
        var b = Add<Button>(parent, name);
        b.Label = label;
        b.Sprite = sprite;
        b.Hint = hint;
        return b.Styled(style);
    }

    /// <summary>A round button showing only a picture.</summary>
    public static Button IconButton(GameObject parent, string name, string sprite, float size, ButtonStyle style, string? hint = null)
    {
        var b = Button(parent, name, "", style, sprite, hint).Sized(size, size);
        b.SpriteColor = style.Label;
        b.CornerRadius = size / 2f;
        return b;
    }

    /// <summary>
    /// A bar whose fill amount is the quantity itself: a dark track of the given size with an icon at its left
    /// and the fill beside it. Returns the fill; the track is its parent, named <paramref name="name"/> + "Track".
    /// </summary>
    public static Image Bar(GameObject parent, string name, string sprite, Color fill, float width, float height)
    {
        var track = Box(parent, name + "Track", new PanelStyle(Theme.Surface, height / 2f)).Sized(width, height)
            .Row(8f, FlowAlign.Center).Padded(new Insets(4f, 0f, 6f, 0f));
        Icon(track.GameObject, name + "Icon", sprite, height - 8f);
        var bar = Box(track.GameObject, name, new PanelStyle(fill, (height - 12f) / 2f)).Sized(0f, height - 12f).Growing();
        bar.Fill = FillMethod.Horizontal;
        return bar;
    }

    public static GameObject Node(Widget parent, string name, bool active = true) => Node(parent.GameObject, name, active);
    public static Image Stack(Widget parent, string name, FlowDirection direction, float spacing = Theme.Gap, FlowAlign align = FlowAlign.Center, bool fit = true) => Stack(parent.GameObject, name, direction, spacing, align, fit);
    public static Image Group(Widget parent, string name, bool active = true) => Group(parent.GameObject, name, active);
    public static Image Box(Widget parent, string name, PanelStyle style, bool active = true) => Box(parent.GameObject, name, style, active);
    public static Image Icon(Widget parent, string name, string sprite, float size, Color? tint = null) => Icon(parent.GameObject, name, sprite, size, tint);
    public static Text Label(Widget parent, string name, string value, TextStyle style, TextAlign align = TextAlign.Center) => Label(parent.GameObject, name, value, style, align);
    public static Button Button(Widget parent, string name, string label, ButtonStyle style, string? sprite = null, string? hint = null) => Button(parent.GameObject, name, label, style, sprite, hint);
    public static Button IconButton(Widget parent, string name, string sprite, float size, ButtonStyle style, string? hint = null) => IconButton(parent.GameObject, name, sprite, size, style, hint);
    public static Image Bar(Widget parent, string name, string sprite, Color fill, float width, float height) => Bar(parent.GameObject, name, sprite, fill, width, height);

    private static T Add<T>(GameObject parent, string name, bool active = true) where T : Widget, new()
        => new GameObject(name, parent.Transform, active).AddComponent<T>();

    // ---- placement (chained) ----

    /// <summary>Anchors the widget to a point of its parent (an <see cref="Anchors"/> point) with the same point of itself, offset by (x, y).</summary>
    public static T At<T>(this T w, Vector2 anchor, float x = 0f, float y = 0f) where T : Widget
    {
        w.Anchor = anchor;
        w.Pivot = anchor;
        w.Position = new Vector2(x, y);
        return w;
    }

    /// <summary>A fixed size in reference units.</summary>
    public static T Sized<T>(this T w, float width, float height) where T : Widget
    {
        w.Size = new Vector2(width, height);
        return w;
    }

    /// <summary>A size as a share of the parent's content box (0.5 = half); 0 on an axis keeps the fixed size there.</summary>
    public static T SizedRelative<T>(this T w, float width, float height) where T : Widget
    {
        w.RelativeSize = new Vector2(width, height);
        return w;
    }

    public static T Padded<T>(this T w, float all) where T : Widget => w.Padded(Insets.All(all));

    public static T Padded<T>(this T w, Insets padding) where T : Widget
    {
        w.Padding = padding;
        return w;
    }

    /// <summary>Places the children left to right, <paramref name="spacing"/> apart.</summary>
    public static T Row<T>(this T w, float spacing = Theme.Gap, FlowAlign align = FlowAlign.Center, FlowAlign justify = FlowAlign.Start, bool fit = false) where T : Widget
    {
        w.Flow = new Flow { Direction = FlowDirection.Row, Spacing = spacing, Align = align, Justify = justify, FitContent = fit };
        return w;
    }

    /// <summary>Places the children top to bottom, <paramref name="spacing"/> apart.</summary>
    public static T Column<T>(this T w, float spacing = Theme.Gap, FlowAlign align = FlowAlign.Center, FlowAlign justify = FlowAlign.Start, bool fit = false) where T : Widget
    {
        w.Flow = new Flow { Direction = FlowDirection.Column, Spacing = spacing, Align = align, Justify = justify, FitContent = fit };
        return w;
    }

    /// <summary>In a flowing parent, takes a share of the room the other children leave along the flow.</summary>
    public static T Growing<T>(this T w) where T : Widget
    {
        w.Grow = true;
        return w;
    }

    /// <summary>In a flowing parent, placed by its own anchor instead (a badge over a row).</summary>
    public static T Floating<T>(this T w) where T : Widget
    {
        w.IgnoreFlow = true;
        return w;
    }

    /// <summary>Starts hidden (the object inactive).</summary>
    public static T Hidden<T>(this T w) where T : Widget
    {
        w.GameObject.SetActive(false);
        return w;
    }

    // ---- style (chained) ----

    public static T Styled<T>(this T img, PanelStyle style) where T : Image
    {
        img.Color = style.Color;
        img.CornerRadius = style.Radius;
        img.Outline = style.Outline;
        return img;
    }

    public static Text Styled(this Text t, TextStyle style)
    {
        t.FontSize = style.Size;
        t.Color = style.Color;
        t.Bold = style.Bold;
        return t;
    }

    public static Button Styled(this Button b, ButtonStyle style)
    {
        b.NormalColor = style.Normal;
        b.HighlightColor = style.Highlight;
        b.PressedColor = style.Pressed;
        b.LabelColor = style.Label;
        b.LabelSize = style.LabelSize;
        b.CornerRadius = style.Radius;
        return b;
    }
}
