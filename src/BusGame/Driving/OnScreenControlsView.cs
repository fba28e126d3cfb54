using BusGame.Engine;

namespace BusGame;

/// <summary>
/// Shows the full on-screen controls while the mouse drives (or the setting asks for them) and the small key
/// hints otherwise, and gives the on-screen pedals, arrows and horn the pressed look while their keys act.
/// Every level screen (city, parking, race) uses it; the screen says when the player is driving.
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

    /// <summary>The speedometer and gear: beside the steering controls while they show, in the corner while the keys drive.</summary>
    public Widget? Instruments;

    /// <summary>Where the instruments stand from the bottom-left corner while the steering controls show.</summary>
    public const float InstrumentsBesideControls = 300f;

    /// <summary>Whether the bus answers the player now (the driving panel is the screen's state).</summary>
    public Func<bool> IsDriving = static () => false;

    /// <summary>The guided tour points at the full controls: they stay up while it runs.</summary>
    public howtoplay? Tour;

    public bool ControlsShown => Touch != null && Touch.ActiveSelf;

    protected override void LateUpdate()
    {
        bool shown = (Tour != null && Tour.Running) || OnScreenControls.ShownNow();
        if (Touch != null && Touch.ActiveSelf != shown) Touch.SetActive(shown);
        if (Hints != null && Hints.ActiveSelf == shown) Hints.SetActive(!shown);
        if (Instruments != null) Instruments.Position = new System.Numerics.Vector2(shown ? InstrumentsBesideControls : Theme.Edge, -Theme.Edge);
        if (!shown) return;
        var c = Car?.Controls;
        bool driving = IsDriving();
        SetPressed(Throttle, c != null && c.Throttle > 0.05f);
        SetPressed(Brake, c != null && c.Brake > 0.05f);
        int dir = SteerDirection(Game.Current.Input, driving);
        SetPressed(Left, dir < 0);
        SetPressed(Right, dir > 0);
        SetPressed(Horn, driving && InputBindings.IsDown(Game.Current.Input, DriveAction.Horn));
    }

    /// <summary>Which way the keys or the stick steer now: -1 left, 1 right, 0 neither (or not driving).</summary>
    internal static int SteerDirection(InputState input, bool driving)
    {
        if (!driving) return 0;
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
    private const float CapHeight = 40f;
    private const float Gap = 6f;
    private const float Pad = 10f;

    /// <summary>The caps of a bus that has an engine key and a horn (the city and the race).</summary>
    public static readonly DriveAction[] BusKeys =
    {
        DriveAction.SteerLeft, DriveAction.SteerRight, DriveAction.Throttle, DriveAction.Brake, DriveAction.Handbrake, DriveAction.Engine, DriveAction.Horn,
    };

    /// <summary>The caps of a parking level: the gear by hand instead of the horn.</summary>
    public static readonly DriveAction[] ParkingKeys =
    {
        DriveAction.SteerLeft, DriveAction.SteerRight, DriveAction.Throttle, DriveAction.Brake, DriveAction.Handbrake, DriveAction.Gear, DriveAction.Engine,
    };

    public CarController? Car;
    public Func<bool> IsDriving = static () => false;
    public readonly List<(DriveAction Action, Image Cap)> Caps = new();
    public Image? SteerTrack;
    public Image? SteerMarker;

    /// <summary>The cap of an action, for tests and the tour.</summary>
    public Image? CapOf(DriveAction action) => Caps.FirstOrDefault(c => c.Action == action).Cap;

    private static string Caption(DriveAction action) => action switch
    {
        DriveAction.SteerLeft => "left",
        DriveAction.SteerRight => "right",
        DriveAction.Throttle => "drive",
        DriveAction.Brake => "brake",
        DriveAction.Handbrake => "hand",
        DriveAction.Engine => "engine",
        DriveAction.Horn => "horn",
        DriveAction.Gear => "gear",
        _ => action.ToString().ToLowerInvariant(),
    };

    /// <summary>The strip in the bottom-right corner, hidden until the keys drive; the first two actions are the steering keys.</summary>
    internal static KeyHintStrip Build(GameObject panel, IReadOnlyList<DriveAction> actions)
    {
        var back = UiKit.Box(panel, "KeyHints", Theme.HudBox).At(Anchors.BottomRight, -Theme.Edge, -Theme.Edge)
            .Row(Gap, FlowAlign.Start, fit: true).Padded(new Insets(Pad, 26f, Pad, 28f));
        var strip = back.GameObject.AddComponent<KeyHintStrip>();
        var caption = Theme.Caption;
        float trackW = 0f;
        for (int i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            string key = DrivingHud.KeyName(action);
            float w = MathF.Max(44f, key.Length * 11f + 18f);
            var cap = UiKit.Box(back, "Key" + action, new PanelStyle(Theme.Faint, 8f)).Sized(w, CapHeight);
            UiKit.Label(cap, "KeyName", key, Theme.Body.WithSize(key.Length > 1 ? 17f : 24f)).Sized(w, CapHeight).At(Anchors.Center);
            // the caption hangs under its cap, a little wider than a one-letter cap
            var under = UiKit.Label(cap, "KeyCaption" + action, Caption(action), caption).Sized(w + 8f, 20f);
            under.Anchor = Anchors.Bottom;
            under.Pivot = Anchors.Top;
            under.Position = new System.Numerics.Vector2(0f, 2f);
            strip.Caps.Add((action, cap));
            if (i < 2) trackW += w + (i == 1 ? 0f : Gap);
        }
        // the steering marker rides a track over the two steering caps
        // placed from the padded box: 10 below the strip's top edge, over the caps
        strip.SteerTrack = UiKit.Box(back, "SteerTrack", new PanelStyle(Theme.Faint, 4f)).Floating().At(Anchors.TopLeft, 0f, 10f - 26f).Sized(trackW, 8f);
        strip.SteerMarker = UiKit.Box(strip.SteerTrack, "SteerMarker", new PanelStyle(Theme.Accent, 4f)).At(Anchors.Center).Sized(12f, 14f);
        back.GameObject.SetActive(false);
        return strip;
    }

    protected override void LateUpdate()
    {
        var input = Game.Current.Input;
        bool driving = IsDriving();
        var c = Car?.Controls;
        int dir = OnScreenControlsView.SteerDirection(input, driving);
        foreach (var (action, cap) in Caps)
        {
            cap.Color = action switch
            {
                DriveAction.SteerLeft => dir < 0 ? Theme.Accent : Theme.Faint,
                DriveAction.SteerRight => dir > 0 ? Theme.Accent : Theme.Faint,
                DriveAction.Throttle => c != null && c.Throttle > 0.05f ? Theme.Good : Theme.Faint,
                DriveAction.Brake => c != null && c.Brake > 0.05f ? Theme.Bad : Theme.Faint,
                DriveAction.Handbrake => c != null && c.Handbrake ? Theme.Bad : Theme.Faint,
                // a stopped engine blinks its key: it is the first thing a new player has to press
                DriveAction.Engine => Car == null ? Theme.Faint : Car.EngineRunning ? Theme.Good : Blink(),
                DriveAction.Horn => driving && InputBindings.IsDown(input, DriveAction.Horn) ? Theme.Accent : Theme.Faint,
                DriveAction.Gear => Car is { ReverseSelected: true } ? Theme.Warning : Theme.Faint,
                _ => Theme.Faint,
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
        return MathF.Sin(t * 6f) > 0f ? Theme.Accent : Theme.Faint;
    }
}

/// <summary>D, N and R beside the speedometer, the one in use lit: N while the engine is off.</summary>
public sealed class GearIndicator : Behaviour
{
    public const string Drive = "D";
    public const string Neutral = "N";
    public const string Reverse = "R";

    public CarController? Car;
    public Text[] Letters = Array.Empty<Text>();

    /// <summary>The gear the indicator lights now.</summary>
    public string Current => Car == null || !Car.EngineRunning ? Neutral : Car.IsReversing ? Reverse : Drive;

    internal static GearIndicator Build(GameObject parent)
    {
        var back = UiKit.Box(parent, "GearIndicator", Theme.HudBox.WithRadius(12f)).Sized(44f, 120f).Column(0f, fit: false).Padded(new Insets(0f, 6f, 0f, 6f));
        var g = back.GameObject.AddComponent<GearIndicator>();
        string[] names = { Drive, Neutral, Reverse };
        g.Letters = names.Select(n => UiKit.Label(back, "Gear" + n, n, Theme.Body.WithSize(28f)).Sized(40f, 36f)).ToArray();
        return g;
    }

    protected override void LateUpdate()
    {
        string now = Current;
        foreach (var t in Letters) t.Color = t.Value == now ? Theme.Accent : Theme.Dim;
    }
}

/// <summary>
/// "Press E to start the engine" in the middle of the screen, where a new player looks when the bus does not
/// move: shown while the throttle is pressed with the engine off, and for a moment after it is let go.
/// </summary>
public sealed class EnginePromptView : Behaviour
{
    /// <summary>How long the prompt stays after the throttle is let go (unscaled seconds).</summary>
    public const float Seconds = 2.5f;

    public CarController? Car;
    public GameObject? Prompt;
    public Func<bool> IsDriving = static () => false;
    private float left;

    /// <summary>The prompt's card, hidden, for a screen's root.</summary>
    internal static GameObject Build(GameObject root)
    {
        var card = UiKit.Box(root, "EnginePrompt", Theme.Dialog.WithRadius(20f) with { Outline = Theme.Accent }).At(Anchors.Center, 0f, -150f).Sized(620f, 84f);
        UiKit.Label(card, "EnginePromptText", PromptText(), Theme.Heading.WithSize(38f).WithColor(Theme.Accent)).At(Anchors.Center).Sized(600f, 70f);
        card.GameObject.SetActive(false);
        return card.GameObject;
    }

    /// <summary>The prompt's words, naming the key in force.</summary>
    public static string PromptText()
    {
        string key = DrivingHud.KeyName(DriveAction.Engine);
        return key.Length == 0 ? "Start the engine first" : $"Press {key} to start the engine";
    }

    protected override void Update()
    {
        if (Prompt == null) return;
        // the throttle (key, trigger or pedal) pressed with the engine off does nothing: say why
        bool driving = IsDriving();
        bool wanting = Car != null && !Car.EngineRunning && Car.Controls.Throttle > 0.05f && Time.TimeScale > 0f && driving;
        if (wanting) left = Seconds;
        else left -= Time.UnscaledDeltaTime;
        bool show = Car != null && !Car.EngineRunning && left > 0f && driving;
        if (Prompt.ActiveSelf != show) Prompt.SetActive(show);
    }
}
