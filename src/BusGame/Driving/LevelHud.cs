using System.Globalization;
using BusGame.Engine;

namespace BusGame;

/// <summary>The on-screen controls of a level screen, handed back to the scene builder and the managers.</summary>
internal sealed class DrivingControls
{
    public Button? Throttle;
    public Button? Brake;
    public Button? Left;
    public Button? Right;
    public Image? Wheel;
    public Button? Handbrake;
    public Button? Horn;
    public Button? Engine;
    public Button? View;
    public Button? Pause;

    /// <summary>The parking level's drive / reverse control beside the pedals.</summary>
    public Button? GearButton;
    public GameObject? ArrowGroup;
    public GameObject? WheelGroup;
    public GameObject? TiltGroup;
    public Image? MapFrame;
    public Text? GuideText;
    public Text? TurnText;

    /// <summary>The column of round buttons on the right (horn, engine, views).</summary>
    public Image? SideButtons;

    /// <summary>The full on-screen controls, and the small key hints shown in their place.</summary>
    public GameObject? TouchControls;
    public KeyHintStrip? KeyHints;
    public GearIndicator? Gear;
    public GameObject? EnginePrompt;
    public EnginePromptView? EnginePromptView;
    public OnScreenControlsView? ControlsView;
}

/// <summary>The level-complete panel's parts the managers fill.</summary>
internal sealed class CompletePanel
{
    public GameObject Panel = null!;
    public Image Column = null!;
    public Text Reward = null!;
    public Button DoubleCash = null!;
}

/// <summary>
/// The parts every level screen (city and offroad, parking, race) shares, built once in the theme: the corner
/// buttons, the instruments, the on-screen controls that hide for the key hints, the engine prompt, and the
/// instruction, pause, failed, complete, celebration, settings and loading panels. The widget names and the
/// commands are the ones the managers, the keys and the tests look for.
/// </summary>
internal static class LevelHud
{
    public const int CanvasOrder = 10;

    private const float RoundButton = 76f;

    public static GameObject Canvas(string name) => UiKit.Canvas(name, CanvasOrder);

    // ---- the driving panel ----

    /// <summary>Pause and the in-level settings in the top-left corner; a screen may add buttons to the row.</summary>
    public static Image CornerButtons(GameObject panel, Action<string> dispatch, Action settings, out Button pause)
    {
        var row = UiKit.Stack(panel, "CornerButtons", FlowDirection.Row).At(Anchors.TopLeft, Theme.Edge, Theme.Edge);
        pause = CornerButton(row, "PauseButton", Sprites.Pause, DrivingHud.KeyName(DriveAction.Pause)).Bind(dispatch, DrivingCommands.Pause);
        CornerButton(row, "MiniSettingButton", Sprites.Settings).OnClick(settings);
        return row;
    }

    public static Button CornerButton(Image row, string name, string sprite, string? hint = null)
        => UiKit.Button(row, name, "", Theme.Primary, sprite, hint).Sized(60f, 60f);

    /// <summary>
    /// The speedometer (where the screen has one) and the D / N / R gear, bottom left beside the steering
    /// controls, so the bus's rear stays in view; in the corner while the keys drive. Build the controls first.
    /// </summary>
    public static (Image? Dial, Text? Number) Instruments(GameObject panel, DrivingControls c, bool speedometer)
    {
        var row = UiKit.Stack(panel, "Instruments", FlowDirection.Row, Theme.Gap, FlowAlign.End).At(Anchors.BottomLeft, OnScreenControlsView.InstrumentsBesideControls, -Theme.Edge);
        if (c.ControlsView != null) c.ControlsView.Instruments = row;
        Image? dial = null;
        Text? number = null;
        if (speedometer)
        {
            var back = UiKit.Box(row, "SpeedDialBack", new PanelStyle(Theme.Surface, 75f)).Sized(150f, 150f);
            dial = UiKit.Box(back, "Speed_Image", new PanelStyle(Theme.Accent, 66f)).At(Anchors.Center).Sized(132f, 132f);
            dial.Fill = FillMethod.Radial360;
            dial.FillArc = 270f;
            dial.FillAmount = 0f;
            UiKit.Box(back, "SpeedDialHole", new PanelStyle(Theme.Surface, 52f)).At(Anchors.Center).Sized(104f, 104f);
            number = UiKit.Label(back, "Speed_text", "0", Theme.Heading).At(Anchors.Center, 0f, -8f).Sized(100f, 44f);
            SpeedUnitLabel.Follow(UiKit.Label(back, "SpeedUnit", SpeedDisplay.Unit, Theme.Small).At(Anchors.Center, 0f, 26f).Sized(100f, 24f));
        }
        c.Gear = GearIndicator.Build(row.GameObject);
        return (dial, number);
    }

    /// <summary>
    /// The on-screen pedals, handbrake and steering schemes under one group that the key hints replace while the
    /// keyboard or a gamepad drives, the column for the screen's round buttons, and the engine prompt. With
    /// <paramref name="gearControl"/> a drive / reverse control stands beside the pedals (parking).
    /// </summary>
    public static DrivingControls Controls(GameObject root, GameObject panel, Func<bool> driving, IReadOnlyList<DriveAction> keys, bool gearControl = false, howtoplay? tour = null)
    {
        var c = new DrivingControls();
        var touch = UiKit.Node(panel, "TouchControls");
        c.TouchControls = touch;
        c.KeyHints = KeyHintStrip.Build(panel, keys);
        c.KeyHints.IsDriving = driving;

        // pedals, bottom right; the parking gear first, so it stands left of them
        var pedals = UiKit.Stack(touch, "Pedals", FlowDirection.Row, 18f, FlowAlign.End).At(Anchors.BottomRight, -24f, -24f);
        if (gearControl)
        {
            c.GearButton = UiKit.Button(pedals, "GearButton", "D", Theme.Positive.WithLabelSize(56f).WithRadius(55f), null, DrivingHud.KeyName(DriveAction.Gear)).Sized(110f, 110f);
        }
        c.Brake = Pedal(pedals, "BrakePedal", Sprites.Brake, Sprites.BrakePressed, Theme.Bad, 130f, 96f, DriveAction.Brake);
        c.Throttle = Pedal(pedals, "ThrottlePedal", Sprites.Throttle, Sprites.ThrottlePressed, Theme.Good, 80f, 190f, DriveAction.Throttle);
        // the handbrake over the brake pedal
        var hand = UiKit.Button(touch, "HandBrake", "", Theme.Primary, Sprites.Handbrake, DrivingHud.KeyName(DriveAction.Handbrake)).At(Anchors.BottomRight, -146f, -166f).Sized(100f, 80f);
        hand.PressedSprite = Sprites.HandbrakePressed;
        c.Handbrake = hand;

        // the three steering schemes, bottom left
        var arrows = UiKit.Stack(touch, "ArrowControls", FlowDirection.Row, 16f).At(Anchors.BottomLeft, 24f, -24f);
        c.ArrowGroup = arrows.GameObject;
        c.Left = UiKit.Button(arrows, "LeftArrow", "", Theme.Primary, Sprites.ArrowLeft, DrivingHud.KeyName(DriveAction.SteerLeft)).Sized(120f, 120f);
        c.Right = UiKit.Button(arrows, "RightArrow", "", Theme.Primary, Sprites.ArrowRight, DrivingHud.KeyName(DriveAction.SteerRight)).Sized(120f, 120f);
        c.WheelGroup = UiKit.Node(touch, "WheelControls", false);
        var wheel = UiKit.Icon(c.WheelGroup, "SteeringWheel", Sprites.SteeringWheel, 220f).At(Anchors.BottomLeft, 24f, -24f);
        // the wheel is dragged with the mouse: it takes the pointer
        wheel.RaycastTarget = true;
        c.Wheel = wheel;
        c.TiltGroup = UiKit.Node(touch, "TiltControls", false);
        var tilt = UiKit.Label(c.TiltGroup, "TiltHint", "Tilt: steer with the mouse or the stick", Theme.Body.WithSize(22f), TextAlign.Left).At(Anchors.BottomLeft, 24f, -30f).Sized(260f, 60f);
        tilt.Wrap = true;
        panel.AddComponent<ControlSchemeView>().Groups = new[] { c.ArrowGroup, c.WheelGroup, c.TiltGroup };

        // the screen's round buttons: a column on the right
        c.SideButtons = UiKit.Stack(touch, "SideButtons", FlowDirection.Column, 10f).At(Anchors.Right, -24f, 16f);

        var view = panel.AddComponent<OnScreenControlsView>();
        view.Touch = touch;
        view.Hints = c.KeyHints.GameObject;
        view.Throttle = c.Throttle;
        view.Brake = c.Brake;
        view.Left = c.Left;
        view.Right = c.Right;
        view.Tour = tour;
        view.IsDriving = driving;
        c.ControlsView = view;

        c.EnginePrompt = EnginePromptView.Build(root);
        c.EnginePromptView = root.AddComponent<EnginePromptView>();
        c.EnginePromptView.Prompt = c.EnginePrompt;
        c.EnginePromptView.IsDriving = driving;
        return c;
    }

    private static Button Pedal(Image row, string name, string sprite, string pressed, Color color, float w, float h, DriveAction action)
    {
        var b = UiKit.Button(row, name, "", Theme.Ghost, sprite, DrivingHud.KeyName(action)).Sized(w, h);
        b.PressedSprite = pressed;
        b.SpriteColor = color;
        // the pressed picture is the pressed look: no box behind it
        b.PressedColor = Theme.Clear;
        return b;
    }

    /// <summary>A round button in the right-hand column.</summary>
    public static Button SideButton(DrivingControls c, string name, string sprite, DriveAction key)
        => UiKit.Button(c.SideButtons!, name, "", Theme.Primary, sprite, DrivingHud.KeyName(key)).Sized(RoundButton, RoundButton);

    /// <summary>The horn, engine and driver-view buttons of a bus with an engine key, and the hand that points at the engine button.</summary>
    public static GameObject BusButtons(DrivingControls c, Action horn)
    {
        c.Horn = SideButton(c, "Horn", Sprites.Horn, DriveAction.Horn).OnClick(horn);
        c.Engine = SideButton(c, "EngineButton", Sprites.EngineKey, DriveAction.Engine);
        c.View = SideButton(c, "DriverView", Sprites.Camera, DriveAction.View);
        if (c.ControlsView != null) c.ControlsView.Horn = c.Horn;
        // the picture points down; a quarter turn back points it right, at the engine button
        var hand = UiKit.Icon(c.Engine, "Startbhand", Sprites.Pointer, 64f, Theme.Accent);
        hand.Anchor = Anchors.Left;
        hand.Pivot = Anchors.Right;
        hand.Position = new System.Numerics.Vector2(-6f, 0f);
        hand.Rotation = -90f;
        return hand.GameObject;
    }

    /// <summary>Hands the driven bus to the controls: the pedals, arrows and wheel it reads, the indicators that show what it does, the engine button.</summary>
    public static void Wire(DrivingControls c, GameObject bus)
    {
        var car = bus.GetComponent<CarController>();
        var input = bus.GetComponent<PlayerCarInput>();
        if (input != null)
        {
            input.ThrottlePedal = c.Throttle;
            input.BrakePedal = c.Brake;
            input.LeftArrow = c.Left;
            input.RightArrow = c.Right;
            input.SteeringWheelWidget = c.Wheel;
        }
        if (car == null) return;
        car.HandbrakeButton = c.Handbrake;
        if (c.ControlsView != null) c.ControlsView.Car = car;
        if (c.KeyHints != null) c.KeyHints.Car = car;
        if (c.Gear != null) c.Gear.Car = car;
        if (c.EnginePromptView != null) c.EnginePromptView.Car = car;
        c.Engine?.OnClick(() =>
        {
            if (car.EngineRunning) car.KillEngine();
            else car.StartEngine();
        });
    }

    /// <summary>Where the map camera draws, top left under the corner buttons, in the 1280 x 720 layout.</summary>
    public static readonly UiRect MapArea = new(Theme.Edge, 80f, 252f, 192f);

    /// <summary>The outline the map camera draws inside (only an outline: the interface is drawn over the cameras); the caller places it.</summary>
    public static Image MapFrame(GameObject parent)
        => UiKit.Box(parent, "MapFrame", new PanelStyle(Theme.Clear, 10f, Color.White)).Sized(MapArea.Width, MapArea.Height);

    // ---- panels ----

    /// <summary>The instructions: a card with a title and the OK button; the screen adds its text.</summary>
    public static Panel InstructionPanel(GameObject root, string title, float height, Action ok)
    {
        var ins = UiKit.Screen(root, "Instaruction_Panel", active: false);
        UiKit.Box(ins, "InstructionCard", Theme.Dialog).At(Anchors.Center).Sized(640f, height);
        UiKit.Label(ins, "InstructionTitle", title, Theme.Heading).At(Anchors.Center, 0f, -height / 2f + 50f).Sized(600f, 50f);
        UiKit.Button(ins, "InstructionOK", "OK", Theme.Primary, null, "Enter").At(Anchors.Center, 0f, height / 2f - 60f).Sized(220f, 70f).OnClick(ok);
        return ins;
    }

    /// <summary>The instruction text of a screen, in the card's middle.</summary>
    public static Text InstructionText(Panel panel, string name, string text, float height)
    {
        var t = UiKit.Label(panel, name, text, Theme.Body.WithSize(26f)).At(Anchors.Center, 0f, -10f).Sized(560f, height);
        t.Wrap = true;
        return t;
    }

    /// <summary>Paused: resume, restart, home.</summary>
    public static GameObject PausePanel(GameObject root, Action<string> dispatch)
    {
        var pause = UiKit.Screen(root, "Pause_panel", active: false);
        var col = UiKit.Stack(pause, "PauseItems", FlowDirection.Column, 15f).At(Anchors.Center, 0f, -10f);
        UiKit.Label(col, "PauseTitle", "Paused", Theme.Title).Sized(500f, 70f);
        PanelButton(col, "Resume", "Resume", Sprites.Play, "Esc").Bind(dispatch, DrivingCommands.Resume);
        PanelButton(col, "PauseRestart", "Restart", Sprites.Restart).Bind(dispatch, DrivingCommands.Restart);
        PanelButton(col, "PauseHome", "Home", Sprites.Home).Bind(dispatch, DrivingCommands.Home);
        return pause.GameObject;
    }

    /// <summary>
    /// The level failed: the title, the reason, the screen's own offers (<paramref name="offers"/>, a parking
    /// level's extra lives), the skip video, restart and home.
    /// </summary>
    public static GameObject FailPanel(GameObject root, Action<string> dispatch, string title, string skipLabel, out Text reason, Action<Image>? offers = null)
    {
        var fail = UiKit.Screen(root, "Levelfail_panel", active: false);
        var col = UiKit.Stack(fail, "FailItems", FlowDirection.Column, 15f).At(Anchors.Center, 0f, -20f);
        UiKit.Label(col, "FailTitle", title, Theme.Title.WithColor(Theme.Bad)).Sized(600f, 70f);
        reason = UiKit.Label(col, "FailReason", "", Theme.Body.WithSize(28f)).Sized(700f, 44f);
        offers?.Invoke(col);
        PanelButton(col, "SkipVideo", skipLabel, Sprites.Video, style: Theme.Positive).Bind(dispatch, DrivingCommands.SkipVideo);
        PanelButton(col, "FailRestart", "Restart", Sprites.Restart, "Enter").Bind(dispatch, DrivingCommands.Restart);
        PanelButton(col, "FailHome", "Home", Sprites.Home).Bind(dispatch, DrivingCommands.Home);
        return fail.GameObject;
    }

    /// <summary>
    /// The level complete: the title, the screen's results (<paramref name="results"/>, a race's standings), the
    /// reward, the double-cash video, next, and restart and home side by side.
    /// </summary>
    public static CompletePanel CompletePanel(GameObject root, Action<string> dispatch, string title, Action<Image>? results = null)
    {
        var done = UiKit.Screen(root, "Levelcomplete_panel", active: false);
        var col = UiKit.Stack(done, "CompleteItems", FlowDirection.Column, 12f).At(Anchors.Center, 0f, -10f);
        UiKit.Label(col, "CompleteTitle", title, Theme.Title.WithColor(Theme.Accent)).Sized(600f, 70f);
        results?.Invoke(col);
        var rewardRow = UiKit.Stack(col, "RewardRow", FlowDirection.Row, 16f);
        UiKit.Icon(rewardRow, "RewardIcon", Sprites.Coin, 56f, Theme.Accent);
        var reward = UiKit.Label(rewardRow, "Reward", "0", Theme.Title.WithSize(48f), TextAlign.Left).Sized(200f, 60f);
        var dbl = PanelButton(col, "DoubleVideo", "Double Cash", Sprites.Video, style: Theme.Positive).Bind(dispatch, DrivingCommands.DoubleRewardVideo);
        PanelButton(col, "Next", "Next", Sprites.Next, "Enter").Bind(dispatch, DrivingCommands.Next);
        var pair = UiKit.Stack(col, "CompleteEnd", FlowDirection.Row, 20f);
        UiKit.Button(pair, "CompleteRestart", "Restart", Theme.Primary, Sprites.Restart).Sized(160f, 64f).Bind(dispatch, DrivingCommands.Restart);
        UiKit.Button(pair, "CompleteHome", "Home", Theme.Primary, Sprites.Home).Sized(160f, 64f).Bind(dispatch, DrivingCommands.Home);
        return new CompletePanel { Panel = done.GameObject, Column = col, Reward = reward, DoubleCash = dbl };
    }

    /// <summary>The moment between the finish and the complete panel: three stars over the words.</summary>
    public static GameObject CelebrationPanel(GameObject root, string words, out Text label, out GameObject[] stars)
    {
        var celebrate = UiKit.Screen(root, "CelebrationPanel", new Color(0f, 0f, 0f, 0.25f), active: false);
        stars = new GameObject[3];
        for (int i = 0; i < 3; i++)
            stars[i] = UiKit.Icon(celebrate, "Star" + i, Sprites.Star, 110f, Theme.Accent).At(Anchors.Center, (i - 1) * 120f, i == 1 ? -110f : -80f).GameObject;
        label = UiKit.Label(celebrate, "CelebrationText", words, Theme.Title.WithSize(64f).WithColor(Theme.Accent)).At(Anchors.Center, 0f, 40f).Sized(700f, 80f);
        return celebrate.GameObject;
    }

    /// <summary>
    /// The in-level settings under the corner buttons: the three control schemes (a button each and the mark of
    /// the chosen one) and, where the screen keeps them, the music and sound volumes.
    /// </summary>
    public static GameObject MiniSettings(GameObject root, Action<int> choose, GameObject[] buttons, GameObject[] marks, bool volumes)
    {
        var mini = UiKit.Box(root, "minisettingpanel", Theme.HudBox.WithRadius(14f), active: false).At(Anchors.TopLeft, Theme.Edge, 80f).Sized(260f, volumes ? 380f : 260f);
        // it blocks the pointer like a panel, so a click on it never reaches the controls below
        mini.RaycastTarget = true;
        var col = UiKit.Stack(mini, "MiniItems", FlowDirection.Column, 10f).At(Anchors.Top, 0f, 10f);
        UiKit.Label(col, "MiniTitle", "Controls", Theme.Body.WithSize(26f)).Sized(240f, 36f);
        string[] names = { "Arrows", "Wheel", "Tilt" };
        for (int r = 0; r < 3; r++)
        {
            int scheme = r;
            // the button and its mark share a slot: one of the two shows
            var slot = UiKit.Box(col, "ControlsSlot" + r, new PanelStyle(Theme.Clear, 0f)).Sized(220f, 56f);
            var b = UiKit.Button(slot, "Controlsbtn" + r, names[r], Theme.Primary).At(Anchors.Center).Sized(220f, 56f);
            b.OnClick(() => choose(scheme));
            buttons[r] = b.GameObject;
            var mark = UiKit.Box(slot, "Controlslbtn" + r, new PanelStyle(Theme.Good, 14f)).At(Anchors.Center).Sized(220f, 56f);
            UiKit.Label(mark, "MarkLabel", names[r] + "  \u2713", Theme.Body).At(Anchors.Center).Sized(200f, 50f);
            mark.GameObject.SetActive(false);
            marks[r] = mark.GameObject;
        }
        if (volumes)
        {
            var v = mini.GameObject.AddComponent<Volumecontroller>();
            v.Musicslider = VolumeRow(col, "Music", Sprites.Music, Sprites.MusicOff, out v.mon, out v.moff);
            v.soundslider = VolumeRow(col, "Sound", Sprites.SoundOn, Sprites.SoundOff, out v.son, out v.soff);
        }
        return mini.GameObject;
    }

    private static Slider VolumeRow(Image col, string name, string on, string off, out GameObject onMark, out GameObject offMark)
    {
        var row = UiKit.Stack(col, name + "Row", FlowDirection.Row, 10f, fit: false).Sized(240f, 46f);
        var icon = UiKit.Box(row, name + "Icon", new PanelStyle(Theme.Clear, 0f)).Sized(40f, 40f);
        onMark = UiKit.Icon(icon, name + "On", on, 40f).At(Anchors.Center).GameObject;
        offMark = UiKit.Icon(icon, name + "Off", off, 40f).At(Anchors.Center).GameObject;
        offMark.SetActive(false);
        var slider = UiKit.Node(row, name + "Slider").AddComponent<Slider>();
        slider.Size = new System.Numerics.Vector2(180f, 28f);
        return slider;
    }

    /// <summary>The opaque loading screen.</summary>
    public static GameObject LoadingPanel(GameObject root)
    {
        var loading = UiKit.Screen(root, "LoadingPanel", Theme.Backdrop, active: false);
        UiKit.Icon(loading, "LoadingBus", Sprites.Bus, 120f, Theme.Accent).At(Anchors.Center, 0f, -40f);
        UiKit.Label(loading, "LoadingText", "Loading...", Theme.Heading).At(Anchors.Center, 0f, 60f).Sized(400f, 60f);
        return loading.GameObject;
    }

    /// <summary>A wide button of a panel's column.</summary>
    public static Button PanelButton(Image col, string name, string label, string sprite, string? hint = null, ButtonStyle? style = null)
        => UiKit.Button(col, name, label, style ?? Theme.Primary, sprite, hint).Sized(320f, 70f);

    internal static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
