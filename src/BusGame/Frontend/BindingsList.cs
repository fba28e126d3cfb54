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
            MenuUi.Paint(b, waiting ? MenuUi.Yellow : new Color(1, 1, 1, 0.12f));
        }
    }

    internal static BindingsList Build(Transform overlay, DesktopSettingsPanel owner)
    {
        var list = overlay.GameObject.AddComponent<BindingsList>();
        list.owner = owner;
        var box = MenuUi.Box(overlay, "Dialog", 0.5f, 0.5f, 0, 0, 860, 680, MenuUi.Navy, 22).Transform;
        MenuUi.Label(box, "Title", "KEYS AND GAMEPAD", 0.5f, 0, 0, 14, 800, 40, 32, Color.White, TextAlign.Center, true);
        list.prompt = MenuUi.Label(box, "Prompt", "", 0.5f, 0, 0, 56, 820, 28, 19, MenuUi.Yellow);
        MenuUi.Label(box, "ColKey", "KEY", 0, 0, 330, 92, 150, 24, 17, MenuUi.Grey, TextAlign.Center, true);
        MenuUi.Label(box, "ColAlt", "ALT KEY", 0, 0, 500, 92, 150, 24, 17, MenuUi.Grey, TextAlign.Center, true);
        MenuUi.Label(box, "ColPad", "GAMEPAD", 0, 0, 670, 92, 150, 24, 17, MenuUi.Grey, TextAlign.Center, true);
        var actions = InputBindings.Actions;
        // the rows share the room between the column titles and the buttons at the bottom
        float step = MathF.Min(46f, 480f / actions.Count), rowHeight = MathF.Min(40f, step - 5f);
        for (int i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            float y = 120 + i * step;
            MenuUi.Label(box, "Action" + action, ActionTitle(action), 0, 0, 40, y, 280, rowHeight, 21, Color.White, TextAlign.Left);
            for (int slot = 0; slot < 3; slot++)
            {
                int s = slot;
                var b = MenuUi.Button(box, $"Bind{action}{slot}", "-", 0, 0, 330 + slot * 170, y, 150, rowHeight, new Color(1, 1, 1, 0.12f), 19);
                b.OnClick(() => list.Listen(action, s));
                list.slots[(action, slot)] = b;
            }
        }
        MenuUi.Button(box, "ResetBindings", "RESET TO DEFAULTS", 0.5f, 1, -150, -20, 280, 56, MenuUi.Red, 20).OnClick(list.ResetDefaults);
        MenuUi.Button(box, "CloseBindings", "DONE", 0.5f, 1, 150, -20, 280, 56, MenuUi.Green, 22).OnClick(owner.CloseBindings);
        list.Refresh();
        return list;
    }
}
