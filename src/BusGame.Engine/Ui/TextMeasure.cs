namespace BusGame.Engine;

/// <summary>
/// How wide a run of text is, in reference units, at a font size in reference units. The window host
/// hands in its font's real advances; without one (headless) a close estimate of the game's font stands in,
/// so layouts decided headless are the ones the window shows.
/// </summary>
public interface ITextMeasure
{
    float Width(string text, int start, int limit, float fontSize, bool bold);
}

/// <summary>The game's font measured without the font file: average advances of its letters, a little generous.</summary>
public sealed class EstimatedTextMeasure : ITextMeasure
{
    public static readonly EstimatedTextMeasure Instance = new();

    public float Width(string text, int start, int limit, float fontSize, bool bold)
    {
        ArgumentNullException.ThrowIfNull(text);
        float em = 0f;
        for (int i = start; i < limit; i++) em += Advance(text[i]);
        return em * fontSize * (bold ? 1.1f : 1f);
    }

    // advances in ems of a wide sans face: narrow letters, capitals, digits, the rest
    private static float Advance(char c) => c switch
    {
        ' ' => 0.32f,
        'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '\'' or '!' or '|' => 0.3f,
        'f' or 't' or 'r' or 'I' or '(' or ')' or '-' => 0.42f,
        'm' or 'w' or 'M' or 'W' => 0.92f,
        >= 'A' and <= 'Z' => 0.72f,
        >= '0' and <= '9' => 0.64f,
        _ => 0.62f,
    };
}
