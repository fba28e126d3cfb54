using System.Numerics;

namespace BusGame.Engine;

/// <summary>A rectangle of the interface in reference units (1280x720 layout, y down).</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;

    /// <summary>The rectangle less the insets, never negative in size.</summary>
    public UiRect Inset(Insets i) => new(X + i.Left, Y + i.Top, MathF.Max(0f, Width - i.Left - i.Right), MathF.Max(0f, Height - i.Top - i.Bottom));
}

/// <summary>
/// Base of every interface element. It is placed relative to its parent widget (or its canvas):
/// <see cref="Anchor"/> picks the point of the parent (0..1 each way), <see cref="Pivot"/> the point of
/// this widget that sits there, <see cref="Position"/> an offset in reference units. With
/// <see cref="Stretch"/> it fills the parent less <see cref="Margin"/> on every side.
/// A widget's children are laid out inside its <see cref="Padding"/>; with a <see cref="Flow"/> they are
/// placed one after another instead of by their anchors (see <see cref="UiKit"/> for the builders).
/// </summary>
public abstract class Widget : Component
{
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Position { get; set; }
    public Vector2 Size { get; set; } = new(100, 40);
    public bool Stretch { get; set; }
    public float Margin { get; set; }
    public bool Enabled { get; set; } = true;

    /// <summary>Space kept free inside each edge: children are laid out in what is left (a stretching child still fills the whole box).</summary>
    public Insets Padding { get; set; }

    /// <summary>
    /// Size as a fraction of the parent's content box, per axis (0.5 = half the parent); 0 on an axis keeps
    /// <see cref="Size"/> on that axis.
    /// </summary>
    public Vector2 RelativeSize { get; set; }

    /// <summary>When set, the children are placed in order as a row or a column (see <see cref="Engine.Flow"/>).</summary>
    public Flow? Flow { get; set; }

    /// <summary>In a flowing parent: takes a share of the space along the flow that the other children leave.</summary>
    public bool Grow { get; set; }

    /// <summary>In a flowing parent: placed by its own anchor as if the parent did not flow (a badge on a row).</summary>
    public bool IgnoreFlow { get; set; }

    internal UiRect FlowSlot;
    internal bool HasFlowSlot;

    /// <summary>Whether a pointer press can land on this widget (and stop at it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Layout result of the last frame, in canvas reference units.</summary>
    public UiRect Rect { get; internal set; }

    public bool Visible => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Places the widget at a point of its parent: anchor and pivot both at (ax, ay).</summary>
    public Widget Place(float ax, float ay, float x, float y, float w, float h)
    {
        Anchor = new Vector2(ax, ay);
        Pivot = new Vector2(ax, ay);
        Position = new Vector2(x, y);
        Size = new Vector2(w, h);
        return this;
    }

    public Widget FillParent(float margin = 0f)
    {
        Stretch = true;
        Margin = margin;
        return this;
    }

    internal virtual bool Interactive => false;
}

/// <summary>The root of a tree of widgets that is drawn over the 3D view; higher sort orders draw on top.</summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }
    public bool Enabled { get; set; } = true;
}
