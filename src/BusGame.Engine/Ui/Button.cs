namespace BusGame.Engine;

/// <summary>
/// A control pressed by the pointer, the keyboard (Tab to reach it, Enter to press) or a gamepad.
/// A press runs the bound operation and, when a command is set, hands the command string to the
/// screen's dispatcher. Hold-style controls (pedals) read <see cref="IsHeld"/>.
/// </summary>
public class Button : Image
{
    private bool interactable = true;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value) IsHeld = false;
        }
    }

    public Color NormalColor { get; set; } = Theme.Primary.Normal;
    public Color HighlightColor { get; set; } = Theme.Primary.Highlight;
    public Color PressedColor { get; set; } = Theme.Primary.Pressed;
    public Color DisabledColor { get; set; } = Theme.DisabledButton;

    /// <summary>Picture shown while pressed (the picture swap); null keeps <see cref="Image.Sprite"/>.</summary>
    public string? PressedSprite { get; set; }

    /// <summary>The label drawn on the button.</summary>
    public string Label { get; set; } = "";
    public float LabelSize { get; set; } = 24f;
    public Color LabelColor { get; set; } = Color.White;

    /// <summary>Keyboard or gamepad hint drawn in a corner (the key actually bound).</summary>
    public string? Hint { get; set; }

    /// <summary>The command string handed to <see cref="Dispatcher"/>.</summary>
    public string? Command { get; set; }
    public Action<string>? Dispatcher { get; set; }

    /// <summary>Operations run on every press.</summary>
    public event Action? Clicked;

    public event Action? PointerDown;
    public event Action? PointerUp;

    public bool IsHeld { get; internal set; }
    public bool IsHovered { get; internal set; }
    public bool IsFocused { get; internal set; }

    /// <summary>Set by the game to show the control pressed without a pointer on it (the handbrake held from code).</summary>
    public bool ForcedPressed { get; set; }

    public int PressCount { get; private set; }

    public Color CurrentColor => !Interactable ? DisabledColor
        : IsHeld || ForcedPressed ? PressedColor
        : IsHovered || IsFocused ? HighlightColor
        : NormalColor;

    public string? CurrentSprite => (IsHeld || ForcedPressed) && PressedSprite != null ? PressedSprite : Sprite;

    internal override bool Interactive => true;

    /// <summary>Binds the button to a screen's command dispatcher.</summary>
    public Button Bind(Action<string> dispatcher, string command)
    {
        Dispatcher = dispatcher;
        Command = command;
        return this;
    }

    public Button OnClick(Action action)
    {
        Clicked += action;
        return this;
    }

    /// <summary>Presses the button as a click would; ignored when it is not interactable or not visible.</summary>
    public bool Press() => Visible && Activate();

    /// <summary>
    /// Runs the button's action for its keyboard shortcut, even while the button itself is folded away (the
    /// driving screen hides its round buttons while the keys drive); ignored when it is not interactable.
    /// </summary>
    public bool Activate()
    {
        if (!Interactable || IsDestroyed) return false;
        PressCount++;
        try
        {
            Clicked?.Invoke();
            if (Command != null) Dispatcher?.Invoke(Command);
        }
        catch (Exception e)
        {
            Log.Error($"button {Name} failed: {e}");
        }
        return true;
    }

    internal void SetHeld(bool held)
    {
        if (IsHeld == held) return;
        IsHeld = held;
        try
        {
            if (held) PointerDown?.Invoke();
            else PointerUp?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"button {Name} failed: {e}");
        }
    }
}
