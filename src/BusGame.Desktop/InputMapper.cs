/*
 * Translates raylib's polled device state into engine input, with Read as the single entry point
 * for a frame. Keys, mouse buttons and axes pass through a comparison with the value last seen
 * from the device, and only a difference is written; gamepad buttons and the wheel are written on
 * each call. The remembered values are static, so they fit one InputState fed by one caller: a
 * second InputState would miss whatever was already reported to the first. The two lookup tables
 * are built once, when the class is first used.
 */
using System.Numerics;
using BusGame.Engine;
using Raylib_cs;
using EngineAxis = BusGame.Engine.GamepadAxis;
using EngineKey = BusGame.Engine.Key;
using EngineMouse = BusGame.Engine.MouseButton;
using EnginePad = BusGame.Engine.GamepadButton;

namespace BusGame.Desktop;

/// <summary>Copies raylib's keyboard, mouse and gamepad state into the game's input each frame.</summary>
internal static class InputMapper
{
    /// <summary>
    /// Several raylib keys may lead to one engine key, as both Enters do, which is why this is a
    /// list of pairs and not a lookup by engine key.
    /// </summary>
    private static readonly (KeyboardKey From, EngineKey To)[] Keys = BuildKeys();

    // the devices' state last frame: only changes are copied, so keys held and clicks made by a
    // script (--script in the window) are not undone by an idle keyboard and mouse
    private static readonly bool[] KeyNow = new bool[Enum.GetValues<EngineKey>().Length];
    /// <summary>
    /// Indexed by the engine key's numeric value but sized by the count of enum values, so those
    /// values must run from 0 without gaps.
    /// </summary>
    private static readonly bool[] KeyLast = new bool[Enum.GetValues<EngineKey>().Length];
    /// <summary>
    /// Indexed by the engine's button value; the three buttons passed to Mouse must have values 0
    /// to 2.
    /// </summary>
    private static readonly bool[] MouseLast = new bool[3];
    /// <summary>
    /// NaN equals nothing, itself included, so the first Read always copies the pointer, even from
    /// a mouse that has not moved.
    /// </summary>
    private static Vector2 mouseLast = new(float.NaN, float.NaN);
    private static float scaleLast = float.NaN;

    /// <summary>
    /// Raylib names the face buttons by position and the engine by letter. Trigger1 is the bumper
    /// on each side; the analogue triggers are read as axes in Read.
    /// </summary>
    private static readonly (Raylib_cs.GamepadButton From, EnginePad To)[] Pad =
    {
        (Raylib_cs.GamepadButton.RightFaceDown, EnginePad.A),
        (Raylib_cs.GamepadButton.RightFaceRight, EnginePad.B),
        (Raylib_cs.GamepadButton.RightFaceLeft, EnginePad.X),
        (Raylib_cs.GamepadButton.RightFaceUp, EnginePad.Y),
        (Raylib_cs.GamepadButton.LeftTrigger1, EnginePad.LeftBumper),
        (Raylib_cs.GamepadButton.RightTrigger1, EnginePad.RightBumper),
        (Raylib_cs.GamepadButton.MiddleLeft, EnginePad.Back),
        (Raylib_cs.GamepadButton.MiddleRight, EnginePad.Start),
        (Raylib_cs.GamepadButton.LeftThumb, EnginePad.LeftStick),
        (Raylib_cs.GamepadButton.RightThumb, EnginePad.RightStick),
        (Raylib_cs.GamepadButton.LeftFaceUp, EnginePad.DpadUp),
        (Raylib_cs.GamepadButton.LeftFaceDown, EnginePad.DpadDown),
        (Raylib_cs.GamepadButton.LeftFaceLeft, EnginePad.DpadLeft),
        (Raylib_cs.GamepadButton.LeftFaceRight, EnginePad.DpadRight),
    };

    private static (KeyboardKey, EngineKey)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, EngineKey)>();
        // These three runs add the same offset on both sides, so letters, digits and function keys
        // must be consecutive in both enums: i = 2 pairs C with C, and Digit2 with Two.
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, EngineKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, EngineKey.Digit0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, EngineKey.F1 + i));
        list.AddRange(new[]
        {
            (KeyboardKey.Space, EngineKey.Space), (KeyboardKey.Enter, EngineKey.Enter), (KeyboardKey.KpEnter, EngineKey.Enter),
            (KeyboardKey.Escape, EngineKey.Escape), (KeyboardKey.Tab, EngineKey.Tab), (KeyboardKey.Backspace, EngineKey.Backspace),
            (KeyboardKey.Delete, EngineKey.Delete), (KeyboardKey.Insert, EngineKey.Insert), (KeyboardKey.Home, EngineKey.Home),
            (KeyboardKey.End, EngineKey.End), (KeyboardKey.PageUp, EngineKey.PageUp), (KeyboardKey.PageDown, EngineKey.PageDown),
            (KeyboardKey.Up, EngineKey.Up), (KeyboardKey.Down, EngineKey.Down), (KeyboardKey.Left, EngineKey.Left), (KeyboardKey.Right, EngineKey.Right),
            (KeyboardKey.LeftShift, EngineKey.LeftShift), (KeyboardKey.RightShift, EngineKey.RightShift),
            (KeyboardKey.LeftControl, EngineKey.LeftControl), (KeyboardKey.RightControl, EngineKey.RightControl),
            (KeyboardKey.LeftAlt, EngineKey.LeftAlt), (KeyboardKey.RightAlt, EngineKey.RightAlt),
            (KeyboardKey.Minus, EngineKey.Minus), (KeyboardKey.Equal, EngineKey.Equal), (KeyboardKey.Comma, EngineKey.Comma),
            (KeyboardKey.Period, EngineKey.Period), (KeyboardKey.Slash, EngineKey.Slash), (KeyboardKey.Semicolon, EngineKey.Semicolon),
            (KeyboardKey.Apostrophe, EngineKey.Apostrophe), (KeyboardKey.LeftBracket, EngineKey.LeftBracket),
            (KeyboardKey.RightBracket, EngineKey.RightBracket), (KeyboardKey.Backslash, EngineKey.Backslash), (KeyboardKey.Grave, EngineKey.Grave),
        });
        return list.ToArray();
    }

    /// <summary>Reads this frame's devices into <paramref name="input"/>; <paramref name="swallowEnter"/> hides an Enter used for Alt+Enter.</summary>
    public static void Read(InputState input, UiSystem ui, bool swallowEnter)
    {
        // keys that share an engine key (both Enters) are ORed
        Array.Clear(KeyNow);
        // Entries only ever set a flag, so letting go of one Enter while the other is held leaves
        // the key down.
        foreach (var (from, to) in Keys)
            if (Raylib.IsKeyDown(from)) KeyNow[(int)to] = true;
        // Cleared after the merge, so it hides both Enters. If the flag drops while Enter is still
        // held, the next comparison reports a fresh press.
        if (swallowEnter) KeyNow[(int)EngineKey.Enter] = false;
        // Starts at 1, so a key whose value is 0 would never be passed on.
        for (int i = 1; i < KeyNow.Length; i++)
        {
            if (KeyNow[i] == KeyLast[i]) continue;
            input.SetKey((EngineKey)i, KeyNow[i]);
            KeyLast[i] = KeyNow[i];
        }

        // Raylib queues typed characters and returns 0 once the queue is empty, so several typed
        // in one frame all arrive. Code points from 0x10000 up do not fit one char and are
        // skipped.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c < 0x10000 && InputField.IsAllowed((char)c)) input.Type((char)c);

        // mouse positions come in window coordinates; the layout works in render pixels
        float sx = Raylib.GetScreenWidth() > 0 ? (float)Raylib.GetRenderWidth() / Raylib.GetScreenWidth() : 1f;
        // On a high-density screen 1440 render pixels over 720 window units gives 2, so a mouse Y
        // of 100 becomes 200. A zero height falls back to 1 instead of dividing by zero.
        float sy = Raylib.GetScreenHeight() > 0 ? (float)Raylib.GetRenderHeight() / Raylib.GetScreenHeight() : 1f;
        var mouse = Raylib.GetMousePosition();
        // A changed scale moves the canvas point under a still mouse, so it too forces a new
        // conversion.
        if (mouse != mouseLast || ui.Scale != scaleLast)
        {
            mouseLast = mouse;
            scaleLast = ui.Scale;
            // A held left button counts as present, so a drag can carry on past the window's edge.
            input.PointerPresent = Raylib.IsCursorOnScreen() || Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
            input.Pointer = ui.ScreenToCanvas(new Vector2(mouse.X * sx, mouse.Y * sy));
        }
        Mouse(input, EngineMouse.Left, Raylib_cs.MouseButton.Left);
        Mouse(input, EngineMouse.Right, Raylib_cs.MouseButton.Right);
        Mouse(input, EngineMouse.Middle, Raylib_cs.MouseButton.Middle);
        input.Wheel = Raylib.GetMouseWheelMove();

        bool pad = Raylib.IsGamepadAvailable(0);
        input.GamepadConnected = pad;
        // With no gamepad each button is written as up, so unplugging one releases what was held.
        foreach (var (from, to) in Pad) input.SetButton(to, pad && Raylib.IsGamepadButtonDown(0, from));
        Axis(input, EngineAxis.LeftX, pad ? Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX) : 0f);
        Axis(input, EngineAxis.LeftY, pad ? Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY) : 0f);
        Axis(input, EngineAxis.RightX, pad ? Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX) : 0f);
        Axis(input, EngineAxis.RightY, pad ? Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY) : 0f);
        // The 0 for a missing gamepad bypasses Trigger, which would turn it into 0.5, a
        // half-pulled trigger.
        Axis(input, EngineAxis.LeftTrigger, pad ? Trigger(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger)) : 0f);
        Axis(input, EngineAxis.RightTrigger, pad ? Trigger(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger)) : 0f);
    }

    // like the keys, an axis is written when the device moves it: an autopilot's stick stays where it put it
    private static readonly float[] AxisLast = new float[Enum.GetValues<EngineAxis>().Length];

    private static void Axis(InputState input, EngineAxis axis, float value)
    {
        // The remembered value starts at 0, so a stick resting at exactly 0 writes nothing until
        // it moves.
        if (value == AxisLast[(int)axis]) return;
        AxisLast[(int)axis] = value;
        input.SetAxis(axis, value);
    }

    private static void Mouse(InputState input, EngineMouse to, Raylib_cs.MouseButton from)
    {
        bool down = Raylib.IsMouseButtonDown(from);
        if (down == MouseLast[(int)to]) return;
        MouseLast[(int)to] = down;
        input.SetMouse(to, down);
    }

    /// <summary>Triggers rest at -1 and reach 1 fully pulled; the game reads 0..1.</summary>
    internal static float Trigger(float raw) => Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);
}
