/*
 * Holds a label's text and look as plain settings for drawing.
 */
namespace BusGame.Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>A label; the renderer draws it crisp at the window's scale.</summary>
public sealed class Text : Widget
{
    /// <summary>
    /// HitTest passes over labels, so a press on a button's caption reaches the button beneath it.
    /// </summary>
    public Text() => RaycastTarget = false;

    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 24f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public TextAlign VerticalAlign { get; set; } = TextAlign.Center;
    public bool Wrap { get; set; }
    public bool Shadow { get; set; } = true;
    public bool Bold { get; set; }
}
