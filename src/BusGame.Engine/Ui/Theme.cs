namespace BusGame.Engine;

/// <summary>How a label reads: its size in reference units, its colour and weight.</summary>
public readonly record struct TextStyle(float Size, Color Color, bool Bold = false)
{
    public TextStyle WithColor(Color c) => this with { Color = c };
    public TextStyle WithSize(float size) => this with { Size = size };
}

/// <summary>How a button looks: the colour of each state, the label's colour and size, the corners.</summary>
public readonly record struct ButtonStyle(Color Normal, Color Highlight, Color Pressed, Color Label, float LabelSize = 24f, float Radius = 14f)
{
    /// <summary>A style from one base colour: lighter under the pointer, darker pressed, dark text on a light colour.</summary>
    public static ButtonStyle From(Color color, float labelSize = 24f, float radius = 14f)
        => new(color, Theme.Lighter(color, 0.14f), Theme.Lighter(color, -0.16f), Theme.OnLight(color) ? Theme.Ink : Color.White, labelSize, radius);

    public ButtonStyle WithRadius(float r) => this with { Radius = r };
    public ButtonStyle WithLabelSize(float size) => this with { LabelSize = size };
}

/// <summary>How a box or card looks: its fill, its corners and an optional outline.</summary>
public readonly record struct PanelStyle(Color Color, float Radius, Color? Outline = null)
{
    public PanelStyle WithRadius(float r) => this with { Radius = r };
    public PanelStyle WithColor(Color c) => this with { Color = c };
}

/// <summary>
/// The one look of every screen: the palette, the text sizes, the spacing, the button and panel styles.
/// Screens take their colours from here rather than writing their own, so one change restyles them all.
/// </summary>
public static class Theme
{
    // ---- palette ----

    /// <summary>The game's yellow: cash, highlights, the active choice, the focus ring.</summary>
    public static readonly Color Accent = new(1f, 0.78f, 0.12f);
    public static readonly Color AccentDark = new(0.86f, 0.62f, 0.05f);
    public static readonly Color Good = new(0.2f, 0.72f, 0.36f);
    public static readonly Color Bad = new(0.86f, 0.25f, 0.23f);
    public static readonly Color Info = new(0.16f, 0.45f, 0.86f);
    public static readonly Color Warning = new(0.98f, 0.6f, 0.15f);

    /// <summary>Text on the dark surfaces, a quieter grey for captions, and dark ink for light buttons.</summary>
    public static readonly Color Text = Color.White;
    public static readonly Color TextMuted = new(0.7f, 0.74f, 0.8f);
    public static readonly Color Ink = new(0.08f, 0.08f, 0.1f);

    /// <summary>The dark see-through surface of the HUD's boxes and cards.</summary>
    public static readonly Color Surface = new(0.06f, 0.08f, 0.12f, 0.82f);

    /// <summary>A raised card on a menu screen, nearly opaque.</summary>
    public static readonly Color Card = new(0.12f, 0.17f, 0.27f, 0.95f);

    /// <summary>The full-screen dimming behind a dialog.</summary>
    public static readonly Color Scrim = new(0.05f, 0.07f, 0.1f, 0.72f);

    /// <summary>An opaque screen (loading).</summary>
    public static readonly Color Backdrop = new(0.05f, 0.07f, 0.1f, 1f);

    /// <summary>A faint white: tracks, idle key caps, unearned stars.</summary>
    public static readonly Color Faint = new(1f, 1f, 1f, 0.14f);
    public static readonly Color Dim = new(1f, 1f, 1f, 0.3f);
    public static readonly Color Clear = Color.Clear;

    /// <summary>The keyboard focus ring.</summary>
    public static readonly Color Focus = Accent;

    // ---- text ----

    public const float CaptionSize = 14f;
    public const float SmallSize = 18f;
    public const float BodySize = 24f;
    public const float ValueSize = 30f;
    public const float HeadingSize = 40f;
    public const float TitleSize = 56f;
    public const float DisplaySize = 86f;

    public static readonly TextStyle Caption = new(CaptionSize, TextMuted);
    public static readonly TextStyle Small = new(SmallSize, Text);
    public static readonly TextStyle Body = new(BodySize, Text);
    public static readonly TextStyle Value = new(ValueSize, Text);
    public static readonly TextStyle Heading = new(HeadingSize, Text);
    public static readonly TextStyle Title = new(TitleSize, Text);
    public static readonly TextStyle Display = new(DisplaySize, Accent, Bold: true);

    // ---- spacing ----

    /// <summary>The gap between the screen's edge and the HUD, and between neighbouring HUD boxes.</summary>
    public const float Edge = 12f;

    /// <summary>The space between controls in a row or column, and inside a card.</summary>
    public const float Gap = 8f;
    public const float CardPadding = 24f;

    // ---- buttons ----

    public static readonly ButtonStyle Primary = new(new Color(0.16f, 0.45f, 0.86f, 0.95f), new Color(0.26f, 0.56f, 0.96f, 1f), new Color(0.1f, 0.32f, 0.66f, 1f), Color.White);
    public static readonly ButtonStyle Positive = ButtonStyle.From(Good);
    public static readonly ButtonStyle Danger = ButtonStyle.From(Bad);
    public static readonly ButtonStyle Highlight = ButtonStyle.From(Accent);

    /// <summary>A light control on a dark surface (back, close, round icons).</summary>
    public static readonly ButtonStyle Quiet = new(new Color(1f, 1f, 1f, 0.16f), new Color(1f, 1f, 1f, 0.26f), new Color(1f, 1f, 1f, 0.1f), Color.White);

    /// <summary>No fill of its own: the picture (a pedal) or what lies under it is the control.</summary>
    public static readonly ButtonStyle Ghost = new(Clear, new Color(1f, 1f, 1f, 0.12f), new Color(1f, 1f, 1f, 0.2f), Color.White);

    public static readonly Color DisabledButton = new(0.4f, 0.42f, 0.46f, 0.8f);

    // ---- panels ----

    /// <summary>A HUD box: the status strip, the dial, the place box.</summary>
    public static readonly PanelStyle HudBox = new(Surface, 16f);

    /// <summary>A dialog's card over the scrim.</summary>
    public static readonly PanelStyle Dialog = new(Surface, 24f);

    /// <summary>A menu's card.</summary>
    public static readonly PanelStyle MenuCard = new(Card, 14f);

    // ---- helpers ----

    /// <summary>The colour lightened (or, with a negative amount, darkened) by the amount on each channel.</summary>
    public static Color Lighter(Color c, float amount)
        => new(Math.Clamp(c.R + amount, 0, 1), Math.Clamp(c.G + amount, 0, 1), Math.Clamp(c.B + amount, 0, 1), c.A);

    /// <summary>Whether dark text reads better on the colour: only solid light colours (a see-through one shows the dark behind).</summary>
    public static bool OnLight(Color c) => c.A > 0.6f && 0.3f * c.R + 0.59f * c.G + 0.11f * c.B > 0.62f;
}
