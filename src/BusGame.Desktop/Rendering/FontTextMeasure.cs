using BusGame.Engine;

namespace BusGame.Desktop.Rendering;

/// <summary>Text widths in reference units from the font the window draws with, at the window's scale.</summary>
internal sealed class FontTextMeasure(FontCache fonts) : ITextMeasure
{
    /// <summary>Window pixels per reference unit, as the interface is drawn now.</summary>
    public float Scale { get; set; } = 1f;

    public float Width(string text, int start, int limit, float fontSize, bool bold)
        => fonts.Get(fontSize * Scale, bold).Measure(text, start, limit) / Scale;
}
