using BusGame.Engine;
using static BusGame.HudKit;

namespace BusGame;

/// <summary>
/// Shows the full on-screen controls while the mouse drives (or the setting asks for them) and the small key
/// hints otherwise, and gives the on-screen pedals, arrows and horn the pressed look while their keys act.
/// </summary>
public sealed class OnScreenControlsView : Behaviour
{
    public GameObject? Touch;
    public GameObject? Hints;
    public CarController? Car;
    public Button? Throttle;
    public Button? Brake;
    public Button? Left;
    public Button? Right;
    public Button? Horn;

    /// <summary>The guided tour points at the full controls: they stay up while it runs.</summary>
    public howtoplay? Tour;

    public bool ControlsShown => Touch != null && Touch.ActiveSelf;

    protected override void LateUpdate()
    {
        bool shown = (Tour != null && Tour.Running) || OnScreenControls.ShownNow();
        if (Touch != null && Touch.ActiveSelf != shown) Touch.SetActive(shown);
        if (Hints != null && Hints.ActiveSelf == shown) Hints.SetActive(!shown);
        if (!shown) return;
        var c = Car?.Controls;
        SetPressed(Throttle, c != null && c.Throttle > 0.05f);
        SetPressed(Brake, c != null && c.Brake > 0.05f);
        int dir = SteerDirection(Game.Current.Input);
        SetPressed(Left, dir < 0);
        SetPressed(Right, dir > 0);
        SetPressed(Horn, InputBindings.IsDown(Game.Current.Input, DriveAction.Horn) && (GameManager.instance?.Driving ?? false));
    }

    /// <summary>Which way the keys or the stick steer now: -1 left, 1 right, 0 neither (or not driving).</summary>
    internal static int SteerDirection(InputState input)
    {
        if (!(GameManager.instance?.Driving ?? false)) return 0;
        int dir = 0;
        if (InputBindings.IsDown(input, DriveAction.SteerLeft)) dir -= 1;
        if (InputBindings.IsDown(input, DriveAction.SteerRight)) dir += 1;
        if (dir == 0 && MathF.Abs(input.GetAxis(GamepadAxis.LeftX)) > 0.3f) dir = MathF.Sign(input.GetAxis(GamepadAxis.LeftX));
        return dir;
    }

    private static void SetPressed(Button? b, bool pressed)
    {
        if (b != null) b.ForcedPressed = pressed;
    }
}

/// <summary>
/// The small strip of key caps that stands in for the on-screen controls while the keyboard or a gamepad drives:
/// each cap names the key in force and lights while it acts, with a steering marker over the steering keys.
/// </summary>
public sealed class KeyHintStrip : Behaviour
{
    private static readonly Color Idle = new(1f, 1f, 1f, 0.14f);
    private const float CapHeight = 40f;
    private const float Gap = 6f;
    private const float Pad = 10f;

    public CarController? Car;
    public readonly List<(DriveAction Action, Image Cap)> Caps = new();
    public Image? SteerTrack;
    public Image? SteerMarker;

    private static readonly (DriveAction Action, string Caption)[] Layout =
    {
        (DriveAction.SteerLeft, "left"), (DriveAction.SteerRight, "right"), (DriveAction.Throttle, "drive"),
        (DriveAction.Brake, "brake"), (DriveAction.Handbrake, "hand"), (DriveAction.Engine, "engine"), (DriveAction.Horn, "horn"),
    };

    /// <summary>The cap of an action, for tests and the tour.</summary>
    public Image? CapOf(DriveAction action) => Caps.FirstOrDefault(c => c.Action == action).Cap;

    internal static KeyHintStrip Build(GameObject panel)
    {
        var widths = Layout.Select(l => MathF.Max(44f, DrivingHud.KeyName(l.Action).Length * 11f + 18f)).ToArray();
        float w = widths.Sum() + Gap * (widths.Length - 1) + Pad * 2f;
        var back = Box(panel, "KeyHints", 1f, 1f, -12f, -12f, w, 94f, Dark, 16f);
        back.RaycastTarget = false;
        var strip = back.GameObject.AddComponent<KeyHintStrip>();
        float x = Pad;
        for (int i = 0; i < Layout.Length; i++)
        {
            var (action, caption) = Layout[i];
            string key = DrivingHud.KeyName(action);
            var cap = Box(back.GameObject, "Key" + action, 0f, 0f, x, 26f, widths[i], CapHeight, Idle, 8f);
            cap.RaycastTarget = false;
            Label(cap.GameObject, "KeyName", key, 0.5f, 0.5f, 0f, 0f, widths[i], CapHeight, key.Length > 1 ? 17f : 24f);
            Label(back.GameObject, "KeyCaption" + action, caption, 0f, 0f, x - 4f, 68f, widths[i] + 8f, 20f, 14f).Color = new Color(1f, 1f, 1f, 0.7f);
            strip.Caps.Add((action, cap));
            x += widths[i] + Gap;
        }
        // the steering marker rides a track over the two steering caps
        float trackW = widths[0] + Gap + widths[1];
        strip.SteerTrack = Box(back.GameObject, "SteerTrack", 0f, 0f, Pad, 10f, trackW, 8f, Idle, 4f);
        strip.SteerTrack.RaycastTarget = false;
        strip.SteerMarker = Box(strip.SteerTrack.GameObject, "SteerMarker", 0.5f, 0.5f, 0f, 0f, 12f, 14f, Accent, 4f);
        strip.SteerMarker.RaycastTarget = false;
        back.GameObject.SetActive(false);
        return strip;
    }

    protected override void LateUpdate()
    {
        var input = Game.Current.Input;
        bool driving = GameManager.instance?.Driving ?? false;
        var c = Car?.Controls;
        int dir = OnScreenControlsView.SteerDirection(input);
        foreach (var (action, cap) in Caps)
        {
            cap.Color = action switch
            {
                DriveAction.SteerLeft => dir < 0 ? Accent : Idle,
                DriveAction.SteerRight => dir > 0 ? Accent : Idle,
                DriveAction.Throttle => c != null && c.Throttle > 0.05f ? Good : Idle,
                DriveAction.Brake => c != null && c.Brake > 0.05f ? Bad : Idle,
                DriveAction.Handbrake => c != null && c.Handbrake ? Bad : Idle,
                // a stopped engine blinks its key: it is the first thing a new player has to press
                DriveAction.Engine => Car == null ? Idle : Car.EngineRunning ? Good : Blink(),
                DriveAction.Horn => driving && InputBindings.IsDown(input, DriveAction.Horn) ? Accent : Idle,
                _ => Idle,
            };
        }
        if (SteerMarker != null && SteerTrack != null)
        {
            float steer = c?.Steer ?? 0f;
            float half = (SteerTrack.Size.X - SteerMarker.Size.X) / 2f;
            SteerMarker.Position = new System.Numerics.Vector2(Math.Clamp(steer, -1f, 1f) * half, 0f);
        }
    }

    private static Color Blink()
    {
        float t = Time.UnscaledTime;
        return MathF.Sin(t * 6f) > 0f ? Accent : Idle;
    }
}

/// <summary>D, N and R beside the speedometer, the one in use lit: N while the engine is off.</summary>
public sealed class GearIndicator : Behaviour
{
    public const string Drive = "D";
    public const string Neutral = "N";
    public const string Reverse = "R";

    private static readonly Color Unlit = new(1f, 1f, 1f, 0.3f);

    public CarController? Car;
    public Text[] Letters = Array.Empty<Text>();

    /// <summary>The gear the indicator lights now.</summary>
    public string Current => Car == null || !Car.EngineRunning ? Neutral : Car.IsReversing ? Reverse : Drive;

    internal static GearIndicator Build(GameObject parent, float ax, float ay, float x, float y)
    {
        var back = Box(parent, "GearIndicator", ax, ay, x, y, 44f, 120f, Dark, 12f);
        back.RaycastTarget = false;
        var g = back.GameObject.AddComponent<GearIndicator>();
        string[] names = { Drive, Neutral, Reverse };
        g.Letters = names.Select((n, i) => Label(back.GameObject, "Gear" + n, n, 0.5f, 0f, 0f, 6f + i * 36f, 40f, 36f, 28f)).ToArray();
        return g;
    }

    protected override void LateUpdate()
    {
        string now = Current;
        foreach (var t in Letters) t.Color = t.Value == now ? Accent : Unlit;
    }
}
