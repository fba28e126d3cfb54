using BusGame.Engine;

namespace BusGame;

/// <summary>The parking screen's controls the vehicle kit and the parking behaviours read, handed back to the scene builder.</summary>
internal sealed class ParkingControls
{
    public DrivingControls Driving = new();
    public Button? TopView;
    public Text? Instruction;
    public GameObject? RearViewFrame;

    public Button? Gear => Driving.GearButton;
    public Button? View => Driving.View;
}

/// <summary>
/// Builds the parking screen and fills the manager's fields: the level and lives strip, the driving
/// panel (the on-screen controls with the D / R gear control, the top view and the driver view, which
/// give way to the key hints while the keys drive; the D / N / R gear; the engine prompt), the
/// instructions, pause, failure, lives offer, parked, completion and loading panels, and the in-level
/// settings. A parking level has no fuel, speed, health, door, horn or camera-blink controls.
/// </summary>
internal static class ParkingHud
{
    public static ParkingControls Build(GameManagerpk gm, string instruction)
    {
        var c = new ParkingControls();
        var root = LevelHud.Canvas("ParkingCanvas");
        Action<string> dispatch = gm.Gameplay_Buttons;

        BuildStatus(root, gm);
        BuildDriving(root, gm, c, instruction, dispatch);
        BuildPanels(root, gm, dispatch, instruction);
        return c;
    }

    /// <summary>Whether the bus answers the player: the driving panel is the screen's state and no video plays.</summary>
    private static bool Driving(GameManagerpk gm) => gm.Gamepaly_panel is { ActiveInHierarchy: true } && !AdVideoOverlay.IsShowing;

    // the level number and the lives bar stay on screen
    private static void BuildStatus(GameObject root, GameManagerpk gm)
    {
        var status = UiKit.Node(root, "Status");
        var back = UiKit.Box(status, "StatusBack", Theme.HudBox).At(Anchors.TopRight, -Theme.Edge, Theme.Edge).Sized(300f, 104f)
            .Column(Theme.Gap).Padded(new Insets(10f, 8f, 10f, 8f));
        var level = UiKit.Stack(back, "LevelRow", FlowDirection.Row, Theme.Gap, fit: false).Sized(264f, 36f);
        UiKit.Label(level, "LevelCaption", "LEVEL", Theme.Body.WithSize(26f).WithColor(Theme.Accent), TextAlign.Left).Sized(0f, 36f).Growing();
        gm.Lvlno_text = UiKit.Label(level, "Lvlno_text", "1", Theme.Value, TextAlign.Right).Sized(120f, 36f);
        var bar = UiKit.Bar(back, "Lives", Sprites.Heart, Theme.Bad, 280f, 38f);
        bar.FillAmount = 1f;
        gm.HealthImage = bar;
    }

    private static void BuildDriving(GameObject root, GameManagerpk gm, ParkingControls pc, string instruction, Action<string> dispatch)
    {
        var panel = UiKit.Node(root, "Gamepaly_panel", false);
        gm.Gamepaly_panel = panel;

        var corner = LevelHud.CornerButtons(panel, dispatch, gm.OnOffMiniSetting, out var pause);
        LevelHud.CornerButton(corner, "InstructionButton", Sprites.Info).OnClick(() =>
        {
            gm.Timescalezero();
            gm.Gamepaly_panel?.SetActive(false);
            gm.Instaruction_Panel?.SetActive(true);
        });

        // what to do, along the top
        var tip = UiKit.Box(panel, "TipBack", Theme.HudBox).At(Anchors.Top, -4f, Theme.Edge).Sized(640f, 46f);
        pc.Instruction = UiKit.Label(tip, "Tip", instruction, Theme.Body.WithSize(instruction.Length > 56 ? 19f : 21f)).At(Anchors.Center).Sized(620f, 40f);

        // the frame of the reversing camera's picture (the camera draws inside it, the interface over it)
        var rear = UiKit.Box(panel, "RearViewFrame", new PanelStyle(Theme.Clear, 8f, Color.White)).At(Anchors.Top, 0f, 70f).Sized(360f, 190f);
        var label = UiKit.Label(rear, "RearViewLabel", "REAR VIEW", Theme.Small.WithColor(Theme.Accent)).Sized(200f, 24f);
        label.Anchor = Anchors.Bottom;
        label.Pivot = Anchors.Top;
        label.Position = new System.Numerics.Vector2(0f, 2f);
        rear.GameObject.SetActive(false);
        pc.RearViewFrame = rear.GameObject;

        var c = LevelHud.Controls(root, panel, () => Driving(gm), KeyHintStrip.ParkingKeys, gearControl: true);
        c.Pause = pause;
        pc.Driving = c;
        LevelHud.Instruments(panel, c, speedometer: false);
        // the parking aids and the driver view in the right-hand column
        pc.TopView = LevelHud.SideButton(c, "TopViewButton", Sprites.Eye, DriveAction.TopView);
        c.View = LevelHud.SideButton(c, "DriverView", Sprites.Camera, DriveAction.View);
    }

    private static void BuildPanels(GameObject root, GameManagerpk gm, Action<string> dispatch, string instruction)
    {
        var ins = LevelHud.InstructionPanel(root, "How to park", 360f, gm.InstrucionOK);
        gm.Instaruction_Panel = ins.GameObject;
        LevelHud.InstructionText(ins, "InstructionText",
            instruction + "\nChoose D or R with the gear control (" + DrivingHud.KeyName(DriveAction.Gear) + "). Every knock costs half of your lives bar.", 170f);

        gm.Pause_panel = LevelHud.PausePanel(root, dispatch);
        gm.Levelfail_panel = LevelHud.FailPanel(root, dispatch, "Level Failed", "Skip Level", out var reason, offers: col =>
            LevelHud.PanelButton(col, "LivesOffer", "Extra Lives", Sprites.Heart, style: Theme.Positive).OnClick(gm.OpenLivesOffer));
        reason.Value = "Out of lives: the bus hit one thing too many.";

        var offer = UiKit.Screen(root, "GetLifePanel", active: false);
        gm.GetLifePanel = offer.GameObject;
        var card = UiKit.Box(offer, "LivesCard", Theme.Dialog).At(Anchors.Center).Sized(620f, 380f).Column(10f).Padded(new Insets(0f, 20f, 0f, 0f));
        UiKit.Icon(card, "LivesIcon", Sprites.Heart, 80f, Theme.Bad);
        UiKit.Label(card, "LivesTitle", "Extra Lives", Theme.Heading.WithSize(44f)).Sized(560f, 56f);
        UiKit.Label(card, "LivesText", "Watch a video to fill the lives bar and carry on from where the bus stands.", Theme.Body).Sized(540f, 70f).Wrap = true;
        var choices = UiKit.Stack(card, "LivesChoices", FlowDirection.Row, 20f);
        UiKit.Button(choices, "LivesVideo", "Watch Video", Theme.Positive, Sprites.Video).Sized(250f, 70f).Bind(dispatch, "wvtogetlives");
        UiKit.Button(choices, "LivesCancel", "No Thanks", Theme.Primary, Sprites.Close).Sized(250f, 70f).Bind(dispatch, "getlivescancel");

        var parked = UiKit.Screen(root, "PreCompletePanel", Theme.Clear, active: false);
        gm.PreCompletePanel = parked.GameObject;
        var banner = UiKit.Box(parked, "ParkedBanner", Theme.Dialog).At(Anchors.Top, 0f, 90f).Sized(520f, 120f).Row(0f, FlowAlign.Center, FlowAlign.Center);
        for (int i = 0; i < 3; i++)
        {
            var star = UiKit.Icon(banner, "Star" + i, Sprites.Star, 40f, Theme.Accent);
            if (i == 1) star.Position = new System.Numerics.Vector2(0f, -12f);
        }
        UiKit.Label(banner, "ParkedText", "Parked!", Theme.Title.WithSize(60f).WithColor(Theme.Accent)).Sized(360f, 80f);

        var done = LevelHud.CompletePanel(root, dispatch, "Level Complete");
        gm.Levelcomplete_panel = done.Panel;
        gm.levelcompleterewardtext = done.Reward;
        gm.completethingstohide = new[] { done.DoubleCash.GameObject };

        gm.minisettingpanel = LevelHud.MiniSettings(root, gm.Controlchanging, gm.Controlsbtn, gm.Controlslbtn, volumes: true);
        gm.LoadingPanel = LevelHud.LoadingPanel(root);
    }
}
