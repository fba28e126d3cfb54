/*
 * Creates the node tree of the parking screen and connects it to the game manager. Build makes the
 * canvas, then the status strip, the driving panel and the other panels under it. The results
 * leave by two ways: panels, bars and texts are stored in the manager's fields, while the pedals,
 * steering and view controls come back in a ParkingControls object. Button presses return to the
 * manager, mostly as command words passed to Gameplay_Buttons. Other code recognises the screen's
 * state by which of these panels is active, so their starting visibility is part of the contract.
 */
using BusGame.Engine;
using static BusGame.HudKit;

namespace BusGame;

/// <summary>The on-screen controls the vehicle kit and the parking behaviours read, handed back to the scene builder.</summary>
internal sealed class ParkingControls
{
    /// <summary>
    /// These stay null until BuildDriving assigns them, which happens before Build returns the
    /// object.
    /// </summary>
    public Button? Throttle;
    public Button? Brake;
    public Button? Left;
    public Button? Right;
    public Image? Wheel;
    public Button? Handbrake;
    public Button? Gear;
    public Button? TopView;
    public Button? View;
    public Text? Instruction;
    public GameObject? RearViewFrame;
}

/// <summary>
/// Builds the parking screen and fills the manager's fields: the level and lives strip, the driving
/// panel (pedals, steering, handbrake, the D / R gear control, the top view and the driver view), the
/// instructions, pause, failure, lives offer, parked, completion and loading panels, and the in-level
/// settings. A parking level has no fuel, speed, health, engine, door, horn or camera-blink controls.
/// </summary>
internal static class ParkingHud
{
    public static ParkingControls Build(GameManagerpk gm, string instruction)
    {
        var c = new ParkingControls();
        var root = Node(null, "ParkingCanvas");
        root.AddComponent<Canvas>().SortOrder = 10;
        // One delegate serves the command buttons of the panels, each of which binds it with its
        // own word, such as "resume" or "restart".
        Action<string> dispatch = gm.Gameplay_Buttons;

        BuildStatus(root, gm);
        BuildDriving(root, gm, c, instruction);
        BuildPanels(root, gm, dispatch, instruction);
        return c;
    }

    // the level number and the lives bar stay on screen
    private static void BuildStatus(GameObject root, GameManagerpk gm)
    {
        var status = Node(root, "Status");
        // The numbers after the name are the anchor as a fraction of the parent (x, then y from
        // the top), the offset from it, and the size. At an anchor of 1 a negative offset moves
        // inwards, so this box sits 12 from the right edge and 12 from the top.
        Box(status, "StatusBack", 1f, 0f, -12f, 12f, 300f, 104f, Dark, 16f).RaycastTarget = false;
        Label(status, "LevelCaption", "LEVEL", 1f, 0f, -150f, 20f, 126f, 36f, 26f, TextAlign.Left).Color = Accent;
        gm.Lvlno_text = Label(status, "Lvlno_text", "1", 1f, 0f, -24f, 20f, 120f, 36f, 30f, TextAlign.Right);
        var bar = Bar(status, "Lives", Sprites.Heart, 1f, 0f, -22f, 64f, 280f, 38f, Bad);
        bar.FillAmount = 1f;
        // PlayerParking.Hit takes 0.5 from this bar per collision and ignores hits while the field
        // is null. Starting from 1, the first hit leaves 0.5, the second 0, and the third fails
        // the level.
        gm.HealthImage = bar;
    }

    private static void BuildDriving(GameObject root, GameManagerpk gm, ParkingControls c, string instruction)
    {
        // Starts hidden. ParkingKeys lets the bus be controlled only while this panel is active in
        // the hierarchy, so the bus takes no input until the panel is shown.
        var panel = Node(root, "Gamepaly_panel", false);
        gm.Gamepaly_panel = panel;

        Button(panel, "PauseButton", "", 0f, 0f, 12f, 12f, 60f, 60f, Sprites.Pause, DrivingHud.KeyName(DriveAction.Pause)).Bind(gm.Gameplay_Buttons, "pause");
        Button(panel, "MiniSettingButton", "", 0f, 0f, 80f, 12f, 60f, 60f, Sprites.Settings).OnClick(gm.OnOffMiniSetting);
        // No command word is involved here: the handler swaps the panels itself. Hiding the
        // driving panel also takes control of the bus away, and both the OK button and Esc leave
        // the instructions through InstrucionOK.
        Button(panel, "InstructionButton", "", 0f, 0f, 148f, 12f, 60f, 60f, Sprites.Info).OnClick(() =>
        {
            gm.Timescalezero();
            gm.Gamepaly_panel?.SetActive(false);
            gm.Instaruction_Panel?.SetActive(true);
        });

        // what to do, along the top
        var tipBack = Box(panel, "TipBack", 0.5f, 0f, -4f, 12f, 640f, 46f, Dark, 16f);
        // Decoration is taken out of pointer hits so that it does not swallow presses meant for
        // something else.
        tipBack.RaycastTarget = false;
        // A text of more than 56 characters drops from size 21 to 19 to fit the single 620 wide
        // line; one of exactly 56 keeps 21.
        c.Instruction = Label(tipBack.GameObject, "Tip", instruction, 0.5f, 0.5f, 0f, 0f, 620f, 40f, instruction.Length > 56 ? 19f : 21f);

        // the frame of the reversing camera's picture (the camera draws inside it, the interface over it)
        var rear = Box(panel, "RearViewFrame", 0.5f, 0f, 0f, 70f, 360f, 190f, Clear, 8f);
        rear.Outline = Color.White;
        rear.RaycastTarget = false;
        Label(rear.GameObject, "RearViewLabel", "REAR VIEW", 0.5f, 1f, 0f, 26f, 200f, 24f, 18f).Color = Accent;
        // Hidden at first and handed out through the controls object, so its holder can show it.
        // The label is a child of the frame and appears and disappears with it.
        rear.GameObject.SetActive(false);
        c.RearViewFrame = rear.GameObject;

        // pedals and handbrake, right
        var throttle = Button(panel, "ThrottlePedal", "", 1f, 1f, -24f, -24f, 80f, 190f, Sprites.Throttle, DrivingHud.KeyName(DriveAction.Throttle));
        throttle.PressedSprite = Sprites.ThrottlePressed;
        // With a clear background only the tinted pedal sprite is seen.
        throttle.NormalColor = Clear;
        throttle.SpriteColor = Color.FromHex(0x3DBE5A);
        c.Throttle = throttle;
        // Offsets along the bottom count from the right edge: the throttle covers 24 to 104, the
        // brake 122 to 252, and the gear button starts at 270, which leaves gaps of 18. Widening
        // one means moving those to its left.
        var brake = Button(panel, "BrakePedal", "", 1f, 1f, -122f, -24f, 130f, 96f, Sprites.Brake, DrivingHud.KeyName(DriveAction.Brake));
        brake.PressedSprite = Sprites.BrakePressed;
        brake.NormalColor = Clear;
        brake.SpriteColor = Color.FromHex(0xD8443C);
        c.Brake = brake;
        var hand = Button(panel, "HandBrake", "", 1f, 1f, -146f, -166f, 100f, 80f, Sprites.Handbrake, DrivingHud.KeyName(DriveAction.Handbrake));
        hand.PressedSprite = Sprites.HandbrakePressed;
        c.Handbrake = hand;

        // the gear: drive or reverse, a big letter beside the pedals
        var gear = Button(panel, "GearButton", "D", 1f, 1f, -270f, -24f, 110f, 110f, null, DrivingHud.KeyName(DriveAction.Gear));
        gear.LabelSize = 56f;
        // Half of the 110 side, which makes the button a circle.
        gear.CornerRadius = 55f;
        c.Gear = gear;

        // the three control schemes, left
        var arrows = Node(panel, "ArrowControls");
        c.Left = Button(arrows, "LeftArrow", "", 0f, 1f, 24f, -24f, 120f, 120f, Sprites.ArrowLeft, DrivingHud.KeyName(DriveAction.SteerLeft));
        c.Right = Button(arrows, "RightArrow", "", 0f, 1f, 160f, -24f, 120f, 120f, Sprites.ArrowRight, DrivingHud.KeyName(DriveAction.SteerRight));
        // Only the arrows start visible; the wheel and tilt groups are created hidden.
        var wheelGroup = Node(panel, "WheelControls", false);
        var wheel = Node(wheelGroup, "SteeringWheel").AddComponent<Image>();
        wheel.Place(0f, 1f, 24f, -24f, 220f, 220f);
        wheel.Sprite = Sprites.SteeringWheel;
        wheel.Color = Clear;
        c.Wheel = wheel;
        var tilt = Node(panel, "TiltControls", false);
        Label(tilt, "TiltHint", "Tilt: steer with the mouse or the stick", 0f, 1f, 24f, -40f, 420f, 40f, 22f, TextAlign.Left);
        // The order arrows, wheel, tilt is the same as that of the names in the settings panel,
        // whose index is passed to Controlchanging. Keep the two in step.
        panel.AddComponent<ControlSchemeView>().Groups = new[] { arrows, wheelGroup, tilt };

        // the parking aids and the driver view: a column on the right
        c.TopView = Button(panel, "TopViewButton", "", 1f, 0.5f, -24f, -50f, 76f, 76f, Sprites.Eye, DrivingHud.KeyName(DriveAction.TopView));
        c.View = Button(panel, "DriverView", "", 1f, 0.5f, -24f, 36f, 76f, 76f, Sprites.Camera, DrivingHud.KeyName(DriveAction.View));
    }

    /// <summary>
    /// Every panel here is created inactive and stored in a manager field. ParkingKeys.Back tests
    /// several of those fields to decide what Esc does, and PlayerParking tests the failure panels,
    /// so a panel left active at the start would be taken for a real state of the level.
    /// </summary>
    private static void BuildPanels(GameObject root, GameManagerpk gm, Action<string> dispatch, string instruction)
    {
        var ins = Panel(root, "Instaruction_Panel", false);
        gm.Instaruction_Panel = ins.GameObject;
        Box(ins.GameObject, "InstructionCard", 0.5f, 0.5f, 0f, 0f, 640f, 360f, Dark, 24f);
        Label(ins.GameObject, "InstructionTitle", "How to park", 0.5f, 0.5f, 0f, -130f, 600f, 50f, 40f);
        // The gear key's name is joined into the text once, as the screen is built. The half bar
        // quoted here has to agree with the 0.5 that PlayerParking.Hit subtracts.
        var text = Label(ins.GameObject, "InstructionText",
            instruction + "\nChoose D or R with the gear control (" + DrivingHud.KeyName(DriveAction.Gear) + "). Every knock costs half of your lives bar.",
            0.5f, 0.5f, 0f, -10f, 560f, 170f, 26f);
        text.Wrap = true;
        // ParkingKeys finds the button for Enter by node name, through its list "InstructionOK",
        // "Next", "FailRestart". Renaming any of the three here without changing that list would
        // cut off the key.
        Button(ins.GameObject, "InstructionOK", "OK", 0.5f, 0.5f, 0f, 120f, 220f, 70f, null, "Enter").OnClick(gm.InstrucionOK);

        var pause = Panel(root, "Pause_panel", false);
        gm.Pause_panel = pause.GameObject;
        Label(pause.GameObject, "PauseTitle", "Paused", 0.5f, 0.5f, 0f, -150f, 500f, 70f, 56f);
        // Esc ends in the same "resume" command, sent by ParkingKeys.Back while this panel is
        // active.
        Button(pause.GameObject, "Resume", "Resume", 0.5f, 0.5f, 0f, -40f, 300f, 70f, Sprites.Play, "Esc").Bind(dispatch, "resume");
        Button(pause.GameObject, "PauseRestart", "Restart", 0.5f, 0.5f, 0f, 45f, 300f, 70f, Sprites.Restart).Bind(dispatch, "restart");
        Button(pause.GameObject, "PauseHome", "Home", 0.5f, 0.5f, 0f, 130f, 300f, 70f, Sprites.Home).Bind(dispatch, "home");

        var fail = Panel(root, "Levelfail_panel", false);
        gm.Levelfail_panel = fail.GameObject;
        Label(fail.GameObject, "FailTitle", "Level Failed", 0.5f, 0.5f, 0f, -200f, 600f, 70f, 56f).Color = Bad;
        Label(fail.GameObject, "FailText", "Out of lives: the bus hit one thing too many.", 0.5f, 0.5f, 0f, -140f, 640f, 40f, 26f);
        var lives = Button(fail.GameObject, "LivesOffer", "Extra Lives", 0.5f, 0.5f, 0f, -60f, 320f, 70f, Sprites.Heart);
        lives.NormalColor = Good;
        // Opening the offer is a direct call, while the two buttons inside the offer answer
        // through command words.
        lives.OnClick(gm.OpenLivesOffer);
        var skip = Button(fail.GameObject, "SkipVideo", "Skip Level", 0.5f, 0.5f, 0f, 25f, 320f, 70f, Sprites.Video).Bind(dispatch, "wvskiplevel");
        skip.NormalColor = Good;
        Button(fail.GameObject, "FailRestart", "Restart", 0.5f, 0.5f, -90f, 115f, 160f, 64f, Sprites.Restart, "Enter").Bind(dispatch, "restart");
        Button(fail.GameObject, "FailHome", "Home", 0.5f, 0.5f, 90f, 115f, 160f, 64f, Sprites.Home).Bind(dispatch, "home");

        var offer = Panel(root, "GetLifePanel", false);
        // PlayerParking counts the level as failed while either this panel or the failure panel is
        // active, so moving between the two does not let a sliding bus score a hit or park.
        gm.GetLifePanel = offer.GameObject;
        Box(offer.GameObject, "LivesCard", 0.5f, 0.5f, 0f, 0f, 620f, 380f, Dark, 24f);
        Icon(offer.GameObject, "LivesIcon", Sprites.Heart, 0.5f, 0.5f, 0f, -120f, 80f, Bad);
        Label(offer.GameObject, "LivesTitle", "Extra Lives", 0.5f, 0.5f, 0f, -50f, 560f, 56f, 44f);
        var lt = Label(offer.GameObject, "LivesText", "Watch a video to fill the lives bar and carry on from where the bus stands.", 0.5f, 0.5f, 0f, 15f, 540f, 70f, 24f);
        lt.Wrap = true;
        var watch = Button(offer.GameObject, "LivesVideo", "Watch Video", 0.5f, 0.5f, -135f, 120f, 250f, 70f, Sprites.Video).Bind(dispatch, "wvtogetlives");
        watch.NormalColor = Good;
        Button(offer.GameObject, "LivesCancel", "No Thanks", 0.5f, 0.5f, 135f, 120f, 250f, 70f, Sprites.Close).Bind(dispatch, "getlivescancel");

        // The clear background keeps the parked bus and the celebration in view.
        // PlayerParking.PreComplete shows this panel and asks for the level's completion 3 s
        // later.
        var parked = Panel(root, "PreCompletePanel", false, Clear);
        gm.PreCompletePanel = parked.GameObject;
        var banner = Box(parked.GameObject, "ParkedBanner", 0.5f, 0f, 0f, 90f, 520f, 120f, Dark, 24f);
        banner.RaycastTarget = false;
        // The stars stand at x -170, -130 and -90, one star width apart, with the middle one
        // raised by 12.
        for (int i = 0; i < 3; i++) Icon(banner.GameObject, "Star" + i, Sprites.Star, 0.5f, 0.5f, -170f + i * 40f, i == 1 ? -12f : 0f, 40f, Accent);
        Label(banner.GameObject, "ParkedText", "Parked!", 0.5f, 0.5f, 40f, 0f, 360f, 80f, 60f).Color = Accent;

        var done = Panel(root, "Levelcomplete_panel", false);
        gm.Levelcomplete_panel = done.GameObject;
        Label(done.GameObject, "CompleteTitle", "Level Complete", 0.5f, 0.5f, 0f, -190f, 600f, 70f, 56f).Color = Accent;
        Icon(done.GameObject, "RewardIcon", Sprites.Coin, 0.5f, 0.5f, -110f, -100f, 56f, Accent);
        gm.levelcompleterewardtext = Label(done.GameObject, "Reward", "0", 0.5f, 0.5f, 30f, -100f, 240f, 60f, 48f, TextAlign.Left);
        var dbl = Button(done.GameObject, "DoubleVideo", "Double Cash", 0.5f, 0.5f, 0f, -10f, 320f, 70f, Sprites.Video).Bind(dispatch, "wvdblereward");
        dbl.NormalColor = Good;
        // Only the double cash button is listed, so Next, Restart and Home are not hidden through
        // this array.
        gm.completethingstohide = new[] { dbl.GameObject };
        Button(done.GameObject, "Next", "Next", 0.5f, 0.5f, 0f, 75f, 320f, 70f, Sprites.Next, "Enter").Bind(dispatch, "next");
        Button(done.GameObject, "CompleteRestart", "Restart", 0.5f, 0.5f, -90f, 160f, 160f, 64f, Sprites.Restart).Bind(dispatch, "restart");
        Button(done.GameObject, "CompleteHome", "Home", 0.5f, 0.5f, 90f, 160f, 160f, 64f, Sprites.Home).Bind(dispatch, "home");

        var mini = Panel(root, "minisettingpanel", false, Clear);
        gm.minisettingpanel = mini.GameObject;
        // Stretching is switched off so that the placed size counts: a 260 by 380 box starting at
        // 80, just under the top buttons, which end at 72.
        mini.Stretch = false;
        mini.Place(0f, 0f, 12f, 80f, 260f, 380f);
        mini.Color = Dark;
        mini.CornerRadius = 14f;
        Label(mini.GameObject, "MiniTitle", "Controls", 0.5f, 0f, 0f, 10f, 240f, 36f, 26f);
        string[] names = { "Arrows", "Wheel", "Tilt" };
        for (int r = 0; r < 3; r++)
        {
            // The click handler needs its own copy. A lambda capturing r would see the loop's
            // final value, 3, whichever button was pressed.
            int scheme = r;
            var b = Button(mini.GameObject, "Controlsbtn" + r, names[r], 0.5f, 0f, 0f, 54f + r * 66f, 220f, 56f);
            b.OnClick(() => gm.Controlchanging(scheme));
            gm.Controlsbtn[r] = b.GameObject;
            // The mark covers its button exactly, with the same place and size, and lets presses
            // through. Rows start at 54, 120 and 186, each 56 high with 10 between them.
            var mark = Box(mini.GameObject, "Controlslbtn" + r, 0.5f, 0f, 0f, 54f + r * 66f, 220f, 56f, Good, 14f);
            mark.RaycastTarget = false;
            Label(mark.GameObject, "MarkLabel", names[r] + "  \u2713", 0.5f, 0.5f, 0f, 0f, 200f, 50f, 24f);
            mark.GameObject.SetActive(false);
            gm.Controlslbtn[r] = mark.GameObject;
        }
        var volumes = mini.GameObject.AddComponent<Volumecontroller>();
        // The on and off icons go straight into the volume controller's fields as out arguments.
        // The rows at 262 and 318 follow the last scheme button, which ends at 242.
        volumes.Musicslider = VolumeRow(mini.GameObject, "Music", 262f, Sprites.Music, Sprites.MusicOff, out volumes.mon, out volumes.moff);
        volumes.soundslider = VolumeRow(mini.GameObject, "Sound", 318f, Sprites.SoundOn, Sprites.SoundOff, out volumes.son, out volumes.soff);

        // Full alpha, so the scene behind is completely covered while loading.
        var loading = Panel(root, "LoadingPanel", false, new Color(0.05f, 0.07f, 0.1f, 1f));
        gm.LoadingPanel = loading.GameObject;
        Icon(loading.GameObject, "LoadingBus", Sprites.Bus, 0.5f, 0.5f, 0f, -40f, 120f, Accent);
        Label(loading.GameObject, "LoadingText", "Loading...", 0.5f, 0.5f, 0f, 60f, 400f, 60f, 40f);
    }

    private static Slider VolumeRow(GameObject parent, string name, float y, string on, string off, out GameObject onMark, out GameObject offMark)
    {
        // Both icons share one spot, so only one may be visible at a time; the row starts with the
        // on icon.
        onMark = Icon(parent, name + "On", on, 0f, 0f, 14f, y, 40f).GameObject;
        offMark = Icon(parent, name + "Off", off, 0f, 0f, 14f, y, 40f).GameObject;
        offMark.SetActive(false);
        var slider = Node(parent, name + "Slider").AddComponent<Slider>();
        // The slider is 28 high beside a 40 high icon, and the extra 6 centres it: (40 - 28) / 2.
        slider.Place(0f, 0f, 64f, y + 6f, 180f, 28f);
        return slider;
    }
}
