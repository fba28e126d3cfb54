/*
 * Keeps one line of text and applies the same character and length rules to typing and to code
 * that sets it. UiSystem.ProcessKeys feeds a focused field through TypeChar, Backspace and Submit;
 * the two edits raise Changed, while setting Text goes through Clean and raises nothing.
 */
namespace BusGame.Engine;

/// <summary>A one-line text entry: focused by a click or Tab, typed into, submitted with Enter.</summary>
public sealed class InputField : Widget
{
    private string text = "";

    public string Text
    {
        get => text;
        set => text = Clean(value ?? "");
    }

    public string Placeholder { get; set; } = "";
    /// <summary>
    /// Zero or less means no limit; lowering it leaves text already held as it is.
    /// </summary>
    public int CharacterLimit { get; set; } = 16;
    public float FontSize { get; set; } = 26f;
    public bool Interactable { get; set; } = true;
    public bool IsFocused { get; internal set; }
    public Color BackgroundColor { get; set; } = new(0.95f, 0.96f, 0.98f, 1f);
    public Color TextColor { get; set; } = new(0.1f, 0.1f, 0.12f, 1f);

    public event Action<string>? Submitted;
    public event Action<string>? Changed;

    /// <summary>Printable characters only, within the limit.</summary>
    public static bool IsAllowed(char c) => !char.IsControl(c) && !char.IsSurrogate(c) && c != '\uFFFD';

    internal void TypeChar(char c)
    {
        if (!IsAllowed(c) || (CharacterLimit > 0 && text.Length >= CharacterLimit)) return;
        text += c;
        Changed?.Invoke(text);
    }

    internal void Backspace()
    {
        if (text.Length == 0) return;
        text = text[..^1];
        Changed?.Invoke(text);
    }

    internal void Submit() => Submitted?.Invoke(text);

    private string Clean(string value)
    {
        // Rejected characters are skipped before the limit is counted: with a limit of 3, a, tab,
        // b, c, d becomes "abc".
        var sb = new System.Text.StringBuilder(value.Length);
        foreach (var c in value)
        {
            if (!IsAllowed(c)) continue;
            if (CharacterLimit > 0 && sb.Length >= CharacterLimit) break;
            sb.Append(c);
        }
        return sb.ToString();
    }

    internal override bool Interactive => Interactable;
}
