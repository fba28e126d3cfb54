using BusGame.Engine;

namespace BusGame;

/// <summary>
/// The list of driving actions with their two keys and gamepad button. A slot is chosen with a
/// click (or Enter / A), then the next key or button pressed is bound to it; Delete or Backspace
/// clears it, Esc gives up.
/// </summary>
public sealed class BindingsList : Behaviour
{
    /// <summary>Slot 0 and 1 are keys, 2 the gamepad button.</summary>
    public const int PadSlot = 2;

    public DesktopSettingsPanel? owner;
    public Text? prompt;
    public readonly Dictionary<(DriveAction Action, int Slot), Button> slots = new();

    private (DriveAction Action, int Slot)? listening;
    private long listenFrame;

    public bool IsListening => listening != null;

    public (DriveAction Action, int Slot)? ListeningSlot => listening;

    public static string ActionTitle(DriveAction a) => a switch
    {
        DriveAction.Throttle => "Throttle",
        DriveAction.Brake => "Brake / reverse",
        DriveAction.SteerLeft => "Steer left",
        DriveAction.SteerRight => "Steer right",
        DriveAction.Handbrake => "Handbrake",
        DriveAction.Horn => "Horn",
        DriveAction.Engine => "Engine on / off",
        DriveAction.View => "Driver view",
        DriveAction.Pause => "Pause",
        DriveAction.Gear => "Drive / reverse gear",
        DriveAction.TopView => "Top view (parking)",
        DriveAction.IndicatorLeft => "Indicate left",
        DriveAction.IndicatorRight => "Indicate right",
        DriveAction.Hazards => "Hazard lights",
        _ => "Confirm",
    };

    /// <summary>A key as a player reads it.</summary>
    public static string KeyName(Key k) => k switch
    {
        Key.None => "-",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(k - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.Escape => "Esc",
        Key.LeftShift => "L-Shift",
        Key.RightShift => "R-Shift",
        Key.LeftControl => "L-Ctrl",
        Key.RightControl => "R-Ctrl",
        Key.LeftAlt => "L-Alt",
        Key.RightAlt => "R-Alt",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        _ => k.ToString(),
    };

    /// <summary>The key a hint should show for an action as bound now: its key, else its other key, else its pad button.</summary>
    public static string Hint(DriveAction a)
    {
        if (InputBindings.Primary(a) is var k && k != Key.None) return KeyName(k);
        if (InputBindings.Secondary(a) is var k2 && k2 != Key.None) return KeyName(k2);
        return ButtonName(InputBindings.Button(a));
    }

    /// <summary>
    /// The gamepad column: the bound button, else the control that always works for the action
    /// (the triggers and the stick drive, A confirms), so an unbound slot does not read as "no gamepad".
    /// </summary>
    public static string PadName(DriveAction a) => InputBindings.Button(a) is { } b ? ButtonName(b) : a switch
    {
        DriveAction.Throttle => "R-Trigger",
        DriveAction.Brake => "L-Trigger",
        DriveAction.SteerLeft => "Stick left",
        DriveAction.SteerRight => "Stick right",
        DriveAction.Confirm => "A",
        _ => "-",
    };

    public static string ButtonName(GamepadButton? b) => b switch
    {
        null => "-",
        GamepadButton.LeftBumper => "LB",
        GamepadButton.RightBumper => "RB",
        GamepadButton.LeftStick => "L-Stick",
        GamepadButton.RightStick => "R-Stick",
        GamepadButton.DpadUp => "D-Up",
        GamepadButton.DpadDown => "D-Down",
        GamepadButton.DpadLeft => "D-Left",
        GamepadButton.DpadRight => "D-Right",
        { } other => other.ToString(),
    };

    /// <summary>Starts waiting for the key or button of a slot.</summary>
    public void Listen(DriveAction action, int slot)
    {
        listening = (action, slot);
        listenFrame = Time.FrameCount;
        // while waiting, keys bind instead of moving between controls
        Game.Current.Ui.ArrowNavigation = false;
        Game.Current.Ui.SetFocus(null);
        if (prompt != null) prompt.Value = $"Press a {(slot == PadSlot ? "gamepad button" : "key")} for {ActionTitle(action)}   (Delete clears, Esc cancels)";
        Refresh();
    }

    public void CancelListening()
    {
        if (listening == null) return;
        var was = listening.Value;
        listening = null;
        Game.Current.Ui.ArrowNavigation = true;
        if (slots.TryGetValue(was, out var b)) Game.Current.Ui.SetFocus(b);
        ShowHelp();
        Refresh();
    }

    public void ResetDefaults()
    {
        CancelListening();
        InputBindings.Reset();
        Changed();
    }

    protected override void Awake() => ShowHelp();

    protected override void Update()
    {
        if (listening is not { } slot || Time.FrameCount <= listenFrame) return;
        var input = Game.Current.Input;
        if (input.GetKeyDown(Key.Escape)) return; // the menu's back command cancels
        if (input.GetKeyDown(Key.Delete) || input.GetKeyDown(Key.Backspace))
        {
            if (slot.Slot == PadSlot) InputBindings.SetButton(slot.Action, null);
            else InputBindings.SetKey(slot.Action, slot.Slot, Key.None);
            Finish();
            return;
        }
        if (slot.Slot == PadSlot)
        {
            if (input.FirstButtonDown() is { } button)
            {
                var had = InputBindings.Actions.FirstOrDefault(a => a != slot.Action && InputBindings.Button(a) == button, slot.Action);
                InputBindings.SetButton(slot.Action, button);
                Finish();
                TellMoved(ButtonName(button), had, slot.Action);
            }
            return;
        }
        var key = input.FirstKeyDown();
        if (key == Key.None) return;
        var owner = InputBindings.Actions.FirstOrDefault(a => a != slot.Action && (InputBindings.Primary(a) == key || InputBindings.Secondary(a) == key), slot.Action);
        InputBindings.SetKey(slot.Action, slot.Slot, key);
        Finish();
        TellMoved(KeyName(key), owner, slot.Action);
    }

    // one key drives one action: taking it from another action is said out loud, not done silently
    private static void TellMoved(string name, DriveAction from, DriveAction to)
    {
        if (from != to) Toast.Show($"{name} moved from {ActionTitle(from)} to {ActionTitle(to)}");
    }

    private void Finish()
    {
        CancelListening();
        Changed();
    }

    private void Changed()
    {
        DesktopSettings.Current.CaptureBindings();
        Refresh();
    }

    private void ShowHelp()
    {
        if (prompt != null) prompt.Value = "Choose a slot, then press the key or gamepad button to use";
    }

    public void Refresh()
    {
        foreach (var ((action, slot), b) in slots)
        {
            bool waiting = listening is { } l && l.Action == action && l.Slot == slot;
            b.Label = waiting ? "..." : slot switch
            {
                0 => KeyName(InputBindings.Primary(action)),
                1 => KeyName(InputBindings.Secondary(action)),
                _ => PadName(action),
            };
            b.Styled((waiting ? Theme.Highlight : Theme.Quiet).WithLabelSize(LabelSize));
        }
    }

    private const float LabelSize = 19f;

    internal static BindingsList Build(GameObject overlay, DesktopSettingsPanel owner)
    {
        var list = overlay.AddComponent<BindingsList>();
        list.owner = owner;
        var box = UiKit.Box(overlay, "Dialog", Theme.MenuCard.WithRadius(22f)).At(Anchors.Center).Sized(860f, 680f).Column(0f, FlowAlign.Stretch).Padded(new Insets(40f, 14f, 40f, 0f));
        UiKit.Label(box, "Title", "KEYS AND GAMEPAD", Theme.Value with { Size = 32f, Bold = true }).Sized(0f, 42f);
        list.prompt = UiKit.Label(box, "Prompt", "", Theme.Small with { Size = LabelSize, Color = Theme.Accent }).Sized(0f, 36f);
        // a row per action: its name, then its two keys and its gamepad button, under the column titles
        var titles = BindingRow(box, "Columns", 28f);
        UiKit.Label(titles, "ColName", "", MenuParts.CaptionStrong).Sized(SlotsLeft, 24f);
        foreach (var (name, title) in new[] { ("ColKey", "KEY"), ("ColAlt", "ALT KEY"), ("ColPad", "GAMEPAD") })
            UiKit.Label(titles, name, title, MenuParts.CaptionStrong with { Size = 17f }).Sized(SlotWidth, 24f);
        var actions = InputBindings.Actions;
        // the rows share the room between the column titles and the buttons at the bottom
        float step = MathF.Min(46f, 480f / actions.Count), rowHeight = MathF.Min(40f, step - 5f);
        foreach (var action in actions)
        {
            var row = BindingRow(box, "Row" + action, step);
            UiKit.Label(row, "Action" + action, ActionTitle(action), Theme.Body with { Size = 21f }, TextAlign.Left).Sized(SlotsLeft, rowHeight);
            for (int slot = 0; slot < 3; slot++)
            {
                int s = slot;
                var b = UiKit.Button(row, $"Bind{action}{slot}", "-", Theme.Quiet.WithLabelSize(LabelSize)).Sized(SlotWidth, rowHeight);
                b.OnClick(() => list.Listen(action, s));
                list.slots[(action, slot)] = b;
            }
        }
        var buttons = MenuParts.ButtonRow(box, 20f, 20f);
        UiKit.Button(buttons, "ResetBindings", "RESET TO DEFAULTS", Theme.Danger.WithLabelSize(20f)).Sized(280f, 56f).OnClick(list.ResetDefaults);
        UiKit.Button(buttons, "CloseBindings", "DONE", Theme.Positive.WithLabelSize(22f)).Sized(280f, 56f).OnClick(owner.CloseBindings);
        list.Refresh();
        return list;
    }

    private const float SlotsLeft = 250f, SlotWidth = 150f;

    private static Image BindingRow(Widget column, string name, float height)
        => UiKit.Stack(column, name, FlowDirection.Row, 20f, fit: false).Sized(0f, height);
}
