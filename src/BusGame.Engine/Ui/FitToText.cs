using System.Numerics;

namespace BusGame.Engine;

/// <summary>
/// Keeps a label as wide as its text, so a fitted row it sits in (a cash pill: coin, then the amount)
/// grows with the digits instead of letting them run into the icon or out of the box.
/// </summary>
public sealed class FitToText : Behaviour
{
    private Text? label;
    private string measured = "";
    private float measuredSize;
    private ITextMeasure? measuredWith;
    private float measuredScale;

    /// <summary>The narrowest the label gets, so a short value does not make the row twitch.</summary>
    public float MinWidth { get; set; }

    protected override void Awake()
    {
        label = GetComponent<Text>();
        Fit();
    }

    protected override void LateUpdate() => Fit();

    /// <summary>Sizes the label to its text now (the menu calls it after setting a value, before the next frame).</summary>
    public void Fit()
    {
        var ui = Game.Current.Ui;
        // the window's font arrives with the first frame drawn, and glyph widths move a little with the scale
        if (label == null || (label.Value == measured && label.FontSize == measuredSize && ui.TextMeasure == measuredWith && ui.Scale == measuredScale)) return;
        measured = label.Value;
        measuredSize = label.FontSize;
        measuredWith = ui.TextMeasure;
        measuredScale = ui.Scale;
        float w = ui.TextMeasure.Width(measured, 0, measured.Length, measuredSize, label.Bold);
        // a pixel or two over the measure, so rounding at the window's scale never clips the last glyph
        label.Size = new Vector2(MathF.Max(MinWidth, MathF.Ceiling(w) + 2f), label.Size.Y);
    }
}
