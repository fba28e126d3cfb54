namespace BusGame.Engine;

/// <summary>Distances from the four edges of a box, in reference units.</summary>
public readonly record struct Insets(float Left, float Top, float Right, float Bottom)
{
    public static Insets None => default;

    /// <summary>The same distance on every side.</summary>
    public static Insets All(float d) => new(d, d, d, d);

    /// <summary>One distance left and right, another top and bottom.</summary>
    public static Insets Symmetric(float horizontal, float vertical) => new(horizontal, vertical, horizontal, vertical);

    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

public enum FlowDirection { Row, Column }

/// <summary>Where children sit across the flow (<see cref="Flow.Align"/>) or where the whole run sits along it (<see cref="Flow.Justify"/>).</summary>
public enum FlowAlign { Start, Center, End, Stretch }

/// <summary>
/// How a widget places its children: one after another, left to right (a row) or top to bottom (a
/// column), <see cref="Spacing"/> apart, inside the widget's padding. Children whose objects are
/// inactive take no room, so hiding one closes the gap. Children that stretch, or set
/// <see cref="Widget.IgnoreFlow"/>, are placed by their own anchors (a background, a badge).
/// A child's <see cref="Widget.Position"/> still nudges it from its place in the run.
/// </summary>
public sealed class Flow
{
    public FlowDirection Direction { get; set; }
    public float Spacing { get; set; }

    /// <summary>Across the flow: top, middle, bottom (or stretched to the full height) in a row; left to right in a column.</summary>
    public FlowAlign Align { get; set; } = FlowAlign.Center;

    /// <summary>Along the flow, where the run sits when it is shorter than the box; ignored when a child grows.</summary>
    public FlowAlign Justify { get; set; } = FlowAlign.Start;

    /// <summary>
    /// The widget takes the size of its run plus padding, both ways, instead of its own size (a pill that fits its
    /// text and icon). Children sized relative to it count as nothing.
    /// </summary>
    public bool FitContent { get; set; }
}
