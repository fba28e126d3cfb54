using System.Numerics;

namespace BusGame.Engine;

/// <summary>
/// Input as data handed to the simulation each frame, whether it comes from the keyboard and mouse,
/// a gamepad, the autopilot, a script or a test. Positions are in UI reference units (1280x720 layout).
/// </summary>
public sealed class InputState
{
    private readonly bool[] keys = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] keysPrev = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] pad = new bool[Enum.GetValues<GamepadButton>().Length];
    private readonly bool[] padPrev = new bool[Enum.GetValues<GamepadButton>().Length];
    private readonly float[] axes = new float[Enum.GetValues<GamepadAxis>().Length];
    private readonly bool[] mouse = new bool[3];
    private readonly bool[] mousePrev = new bool[3];
    private readonly List<char> typed = new();

    private Vector2 pointer;

    /// <summary>The pointer in UI reference units; null when it is outside the window.</summary>
    public Vector2 Pointer
    {
        get => pointer;
        set
        {
            // a hand resting on the mouse jitters by a unit or so: that is not the mouse taking over
            if (Vector2.DistanceSquared(pointer, value) > PointerMoveToTakeOver * PointerMoveToTakeOver) LastDevice = InputDevice.Mouse;
            pointer = value;
        }
    }

    /// <summary>How far (UI units) the pointer must move in one change to count as the mouse being used.</summary>
    public const float PointerMoveToTakeOver = 4f;

    /// <summary>How far a stick or trigger must move to count as the gamepad being used.</summary>
    public const float AxisToTakeOver = 0.5f;

    /// <summary>
    /// The device the player touched last: a key or gamepad button going down, a click, the pointer moving, a
    /// stick or trigger pushed well out. The driving screen shows its on-screen controls for the mouse only.
    /// </summary>
    public InputDevice LastDevice { get; set; } = InputDevice.Mouse;
    public bool PointerPresent { get; set; }
    public float Wheel { get; set; }
    public bool GamepadConnected { get; set; }

    /// <summary>Characters typed this frame, for text input.</summary>
    public IReadOnlyList<char> Typed => typed;

    public bool GetKey(Key key) => keys[(int)key];
    public bool GetKeyDown(Key key) => keys[(int)key] && !keysPrev[(int)key];
    public bool GetKeyUp(Key key) => !keys[(int)key] && keysPrev[(int)key];
    public void SetKey(Key key, bool down)
    {
        if (down && !keys[(int)key]) LastDevice = InputDevice.Keyboard;
        keys[(int)key] = down;
    }

    public bool GetButton(GamepadButton b) => pad[(int)b];
    public bool GetButtonDown(GamepadButton b) => pad[(int)b] && !padPrev[(int)b];
    public void SetButton(GamepadButton b, bool down)
    {
        if (down && !pad[(int)b]) LastDevice = InputDevice.Gamepad;
        pad[(int)b] = down;
    }

    public float GetAxis(GamepadAxis axis) => axes[(int)axis];
    public void SetAxis(GamepadAxis axis, float value)
    {
        float v = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
        if (MathF.Abs(v) >= AxisToTakeOver && MathF.Abs(axes[(int)axis]) < AxisToTakeOver) LastDevice = InputDevice.Gamepad;
        axes[(int)axis] = v;
    }

    public bool GetMouse(MouseButton b) => mouse[(int)b];
    public bool GetMouseDown(MouseButton b) => mouse[(int)b] && !mousePrev[(int)b];
    public bool GetMouseUp(MouseButton b) => !mouse[(int)b] && mousePrev[(int)b];
    public void SetMouse(MouseButton b, bool down)
    {
        if (down && !mouse[(int)b]) LastDevice = InputDevice.Mouse;
        mouse[(int)b] = down;
    }

    public void Type(char c)
    {
        if (typed.Count < 64) typed.Add(c);
    }

    public bool AnyKeyDown()
    {
        for (int i = 1; i < keys.Length; i++)
            if (keys[i] && !keysPrev[i]) return true;
        return false;
    }

    /// <summary>First key that went down this frame (for rebinding), or None.</summary>
    public Key FirstKeyDown()
    {
        for (int i = 1; i < keys.Length; i++)
            if (keys[i] && !keysPrev[i]) return (Key)i;
        return Key.None;
    }

    public GamepadButton? FirstButtonDown()
    {
        for (int i = 0; i < pad.Length; i++)
            if (pad[i] && !padPrev[i]) return (GamepadButton)i;
        return null;
    }

    public void ReleaseAll()
    {
        Array.Clear(keys);
        Array.Clear(pad);
        Array.Clear(mouse);
        Array.Clear(axes);
    }

    /// <summary>Ends the frame: this frame's state becomes the previous one, typed text is consumed.</summary>
    internal void EndFrame()
    {
        Array.Copy(keys, keysPrev, keys.Length);
        Array.Copy(pad, padPrev, pad.Length);
        Array.Copy(mouse, mousePrev, mouse.Length);
        typed.Clear();
        Wheel = 0f;
    }
}

/// <summary>The kinds of device the player drives and clicks with.</summary>
public enum InputDevice { Mouse, Keyboard, Gamepad }

/// <summary>Static view of the running game's input, as behaviours read it.</summary>
public static class Input
{
    private static InputState S => Game.Current.Input;
    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    public static bool GetButton(GamepadButton b) => S.GetButton(b);
    public static bool GetButtonDown(GamepadButton b) => S.GetButtonDown(b);
    public static float GetAxis(GamepadAxis a) => S.GetAxis(a);
    public static Vector2 Pointer => S.Pointer;
}
