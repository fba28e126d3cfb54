/*
 * Maps each driving action to up to two keys and a gamepad button, and answers whether an action
 * is held or was just pressed. The bindings live in three static arrays that share one index, the
 * numeric value of the action, so they apply to the whole process. SetKey and SetButton edit them,
 * while IsDown and WentDown read them against the input state they are given. ToText and FromText
 * carry them to and from saved text, and Reset puts the defaults back.
 */
using System.Globalization;
using System.Text;

namespace BusGame.Engine;

/// <summary>Every action of driving that the player can rebind.</summary>
public enum DriveAction { Throttle, Brake, SteerLeft, SteerRight, Handbrake, Horn, Engine, View, Pause, Confirm, Gear, TopView }

/// <summary>
/// The keys and gamepad buttons of the driving actions: two keys and one button each, with defaults,
/// a reset and a text form the front end saves.
/// </summary>
public static class InputBindings
{
    /// <summary>
    /// Bounds every loop and check over the arrays, which works because the actions are numbered
    /// from 0 without gaps.
    /// </summary>
    private static readonly int Count = Enum.GetValues<DriveAction>().Length;
    private static Key[] primary = DefaultPrimary();
    private static Key[] secondary = DefaultSecondary();
    private static GamepadButton?[] buttons = DefaultButtons();

    public static IReadOnlyList<DriveAction> Actions { get; } = Enum.GetValues<DriveAction>();

    /// <summary>
    /// The getters have no range check, so an undefined action throws here, whereas the setters
    /// ignore it.
    /// </summary>
    public static Key Primary(DriveAction action) => primary[(int)action];
    public static Key Secondary(DriveAction action) => secondary[(int)action];
    public static GamepadButton? Button(DriveAction action) => buttons[(int)action];

    /// <summary>Binds a key in slot 0 (primary) or 1 (secondary); the same key leaves any other action it was on.</summary>
    public static void SetKey(DriveAction action, int slot, Key key)
    {
        if ((int)action < 0 || (int)action >= Count) return;
        if (key != Key.None)
        {
            // The sweep includes the action being bound: putting W in slot 1 of Throttle empties
            // its primary slot first, leaving None and W.
            for (int i = 0; i < Count; i++)
            {
                if (primary[i] == key) primary[i] = Key.None;
                if (secondary[i] == key) secondary[i] = Key.None;
            }
        }
        if (slot == 0) primary[(int)action] = key;
        else secondary[(int)action] = key;
    }

    public static void SetButton(DriveAction action, GamepadButton? button)
    {
        if ((int)action < 0 || (int)action >= Count) return;
        // Passing null only unbinds this action, so there is no other holder to look for.
        if (button != null)
            for (int i = 0; i < Count; i++)
                if (buttons[i] == button) buttons[i] = null;
        buttons[(int)action] = button;
    }

    /// <summary>
    /// Empty slots are skipped before the input is asked, so an action with nothing bound is never
    /// down.
    /// </summary>
    public static bool IsDown(InputState input, DriveAction action)
    {
        int i = (int)action;
        return (primary[i] != Key.None && input.GetKey(primary[i]))
            || (secondary[i] != Key.None && input.GetKey(secondary[i]))
            || (buttons[i] is { } b && input.GetButton(b));
    }

    /// <summary>
    /// Each binding is tested by itself, whether or not another one of the same action is already
    /// held.
    /// </summary>
    public static bool WentDown(InputState input, DriveAction action)
    {
        int i = (int)action;
        return (primary[i] != Key.None && input.GetKeyDown(primary[i]))
            || (secondary[i] != Key.None && input.GetKeyDown(secondary[i]))
            || (buttons[i] is { } b && input.GetButtonDown(b));
    }

    /// <summary>A line per action: "Action=Key,Key,Button" (None for an empty slot).</summary>
    public static string ToText()
    {
        var sb = new StringBuilder();
        for (int i = 0; i < Count; i++)
        {
            // With the defaults, the first line reads "Throttle=W,Up,None".
            sb.Append(((DriveAction)i).ToString()).Append('=')
              .Append(primary[i].ToString()).Append(',')
              .Append(secondary[i].ToString()).Append(',')
              .Append(buttons[i]?.ToString() ?? "None").Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Reads the text form; unknown actions, keys or buttons keep their current binding. False when nothing was usable.</summary>
    public static bool FromText(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return false;
        bool any = false;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            int eq = line.IndexOf('=');
            // TryParse also accepts numbers, so IsDefined is needed to drop one such as 99, which
            // would index past the arrays.
            if (eq <= 0 || !Enum.TryParse<DriveAction>(line[..eq], false, out var action) || !Enum.IsDefined(action)) continue;
            var parts = line[(eq + 1)..].Split(',');
            int a = (int)action;
            // Each slot is read separately, so a short or partly unreadable line still sets the
            // rest. Slots are written directly, without SetKey's clearing of other actions.
            if (parts.Length > 0 && TryKey(parts[0], out var k0)) { primary[a] = k0; any = true; }
            if (parts.Length > 1 && TryKey(parts[1], out var k1)) { secondary[a] = k1; any = true; }
            if (parts.Length > 2)
            {
                var p = parts[2].Trim();
                // An empty button is null, not an enum member, so "None" is matched as text.
                if (p == "None") { buttons[a] = null; any = true; }
                else if (Enum.TryParse<GamepadButton>(p, false, out var b) && Enum.IsDefined(b)) { buttons[a] = b; any = true; }
            }
        }
        return any;
    }

    /// <summary>
    /// Purely numeric text is refused even when it matches a defined key; "None" passes and empties
    /// the slot.
    /// </summary>
    private static bool TryKey(string s, out Key key)
        => Enum.TryParse(s.Trim(), false, out key) && Enum.IsDefined(key) && !int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);

    [ResetStatics]
    public static void Reset()
    {
        primary = DefaultPrimary();
        secondary = DefaultSecondary();
        buttons = DefaultButtons();
    }

    /// <summary>
    /// Entries follow the order of DriveAction in all three default arrays: index 4, Handbrake,
    /// gets Space, None and A. A new action needs an entry at its index in each.
    /// </summary>
    private static Key[] DefaultPrimary() => new[] { Key.W, Key.S, Key.A, Key.D, Key.Space, Key.H, Key.E, Key.C, Key.Escape, Key.Enter, Key.Q, Key.T };
    private static Key[] DefaultSecondary() => new[] { Key.Up, Key.Down, Key.Left, Key.Right, Key.None, Key.None, Key.None, Key.None, Key.None, Key.None, Key.None, Key.None };

    private static GamepadButton?[] DefaultButtons() => new GamepadButton?[]
    {
        null, null, null, null, GamepadButton.A, GamepadButton.LeftStick, GamepadButton.Y, GamepadButton.X, GamepadButton.Start, null,
        GamepadButton.RightBumper, GamepadButton.LeftBumper,
    };
}
