/*
 * Builds the driving screen in code as one tree under a new canvas, and stores the widgets that
 * other code must reach in GameManager, PassengerManager, howtoplay and a DrivingControls. Build
 * runs the steps in a fixed order: the tour comes last because its pointers take their targets
 * from fields that the status, map and driving steps have filled. Buttons either send a
 * DrivingCommands string to GameManager.Gameplay_Buttons or call a method directly, while pedals
 * and steering are only handed out through DrivingControls. WireIndicators is a separate, later
 * call, as Build receives no car.
 */
using BusGame.Engine;
using BusGame.Levels;
using static BusGame.HudKit;

namespace BusGame;

/// <summary>The on-screen controls the vehicle kit reads, handed back to the scene builder.</summary>
internal sealed class DrivingControls
{
    /// <summary>
    /// The fields are nullable because the object starts empty: BuildMap sets MapFrame, GuideText
    /// and TurnText, and BuildDriving sets the others. Nothing here is meaningful before both have
    /// run.
    /// </summary>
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
    public GameObject? ArrowGroup;
    public GameObject? WheelGroup;
    public GameObject? TiltGroup;
    public Image? MapFrame;
    public Text? GuideText;
    public Text? TurnText;

    /// <summary>The full on-screen controls, and the small key hints shown in their place.</summary>
    public GameObject? TouchControls;
    public KeyHintStrip? KeyHints;
    public GearIndicator? Gear;
    public GameObject? EnginePrompt;
    public OnScreenControlsView? ControlsView;
}

/// <summary>Builds the driving screen: HUD, on-screen controls, panels and the guided tour, and fills the managers' fields.</summary>
internal static class DrivingHud
{
    /// <summary>
    /// Thirteen lines, one for each tour step, read by index in BuildTour. Entry i is shown with
    /// entry i of the targets list there, so inserting, removing or moving a line means doing the
    /// same to that list.
    /// </summary>
    public static readonly string[] TourTexts =
    {
        "Hold the green pedal (W or Up) to drive.",
        "The red pedal (S or Down) brakes; hold it at a stand to reverse.",
        "Steer with these controls (A and D, or Left and Right).",
        "The handbrake (Space) holds the bus still.",
        "Start and stop the engine here (E). Start it before you drive!",
        "Sound the horn (H).",
        "Switch between the cockpit and the outside view (C).",
        "Your speed. Driving fast uses fuel.",
        "Fuel: when the tank runs dry, refill it with cash or a video.",
        "Health: every crash costs a little. Drive carefully!",
        "Your cash. Coins on the road add 100 each.",
        "The map and the arrow over the bus show the way to the next stop.",
        "Stop in the marked bay, then press Open Doors (Enter). Pause with Esc.",
    };

    /// <summary>The key bound to an action, as its control's hint shows it (the player may have rebound it).</summary>
    public static string KeyName(DriveAction action) => InputBindings.Primary(action) switch
    {
        Key.None => "",
        Key.Escape => "Esc",
        Key.Space => "Space",
        var k => k.ToString(),
    };

    /// <summary>Keys that open the fuel and the repair panel while driving (shown as hints on the bars).</summary>
    public const Key FuelKey = Key.F;
    /// <summary>
    /// Both panel keys are constants rather than DriveAction bindings, so KeyName is not asked for
    /// them; BarButton shows the enum name itself, R here and F for fuel.
    /// </summary>
    public const Key RepairKey = Key.R;

    // a see-through control over a status bar: the bar itself stays what the player sees
    private static Button BarButton(GameObject parent, string name, float y, Key key)
    {
        // The anchor, the -22 offset and the 280 by 34 size repeat those of the bars in
        // BuildStatus, and callers pass the same y (64 for fuel, 104 for health). Move or resize a
        // bar and this must follow, or clicks land beside it.
        var b = Button(parent, name, "", 1f, 0f, -22f, y, 280f, 34f, null, key.ToString());
        b.NormalColor = Clear;
        // White at 12 percent on hover and 20 percent on press: enough to show that the bar can be
        // clicked without hiding its level.
        b.HighlightColor = new Color(1f, 1f, 1f, 0.12f);
        b.PressedColor = new Color(1f, 1f, 1f, 0.2f);
        return b;
    }

    /// <summary>The instruction panel's title: a route in the city levels, a free drive in the tour.</summary>
    public const string RouteTitle = "Your Route";
    public const string FreeDriveTitle = "Free Drive";

    /// <summary>
    /// Each call creates a new canvas and overwrites the fields of gm, pm and tour, so the returned
    /// controls belong with the latest call. The mode counts only as CityTour or not: CityTour
    /// hides the passenger counter and changes the instruction title.
    /// </summary>
    public static DrivingControls Build(GameManager gm, PassengerManager pm, howtoplay tour, GameMode mode)
    {
        bool freeDrive = mode == GameMode.CityTour;
        var c = new DrivingControls();
        var root = Node(null, "DrivingCanvas");
        root.AddComponent<Canvas>().SortOrder = 10;
        // Binds gm once, so the command buttons share one delegate and differ only in the string
        // bound beside it.
        var dispatch = (Action<string>)gm.Gameplay_Buttons;

        // blink overlay, under everything else
        var blinkObj = Node(root, "CameraBlink");
        var blinkImg = blinkObj.AddComponent<Image>();
        // The image covers the whole canvas, so it starts transparent and ignores the pointer;
        // otherwise it would tint the view or take clicks.
        blinkImg.FillParent();
        blinkImg.Color = Clear;
        blinkImg.RaycastTarget = false;
        var blink = blinkObj.AddComponent<BlinkOverlay>();
        blink.Overlay = blinkImg;
        // Only the component is switched off; the object stays active. gm receives both below, so
        // whoever starts a blink has to enable the component.
        blink.Enabled = false;
        gm.blinkcameraobj = blinkObj;
        gm.BlinkCamera = blink;

        BuildStatus(root, gm, pm, freeDrive);
        BuildMap(root, gm, c);
        BuildDriving(root, gm, c, dispatch, tour);
        BuildDoors(root, gm);
        BuildPanels(root, gm, dispatch, freeDrive);
        BuildTour(root, gm, tour, c);
        return c;
    }

    // the status strip is always on screen: cash, fuel, health and, on a route, the passenger counters
    private static void BuildStatus(GameObject root, GameManager gm, PassengerManager pm, bool freeDrive)
    {
        var status = Node(root, "Status");
        // The plate spans 12 to 162 from the top and so encloses the cash row (20 to 56), the fuel
        // bar (64 to 98) and the health bar (104 to 138). Another row needs a taller plate.
        Box(status, "StatusBack", 1f, 0f, -12f, 12f, 300f, 150f, Dark, 16f).RaycastTarget = false;
        Icon(status, "CashIcon", Sprites.Coin, 1f, 0f, -262f, 20f, 36f, Accent);
        gm.cashtext = Label(status, "Cash", "0", 1f, 0f, -24f, 20f, 230f, 36f, 30f, TextAlign.Right);
        gm.Fuel_Image = Bar(status, "Fuel", Sprites.Fuel, 1f, 0f, -22f, 64f, 280f, 34f, Accent);
        gm.Health_Image = Bar(status, "Health", Sprites.Heart, 1f, 0f, -22f, 104f, 280f, 34f, Good);

        Box(status, "PassengersBack", 0.5f, 0f, 0f, 12f, 220f, 50f, Dark, 16f).RaycastTarget = false;
        Icon(status, "PassengersIcon", Sprites.Person, 0.5f, 0f, -80f, 18f, 38f);
        // the counter ends short of the slash and the total starts after it: wide numbers never run into it
        pm.passengercounter = Label(status, "PassengerCounter", "0", 0.5f, 0f, -28f, 16f, 60f, 42f, 30f, TextAlign.Right);
        // Each x is the centre of its label: the counter spans -58 to 2, the slash 10 to 30 and
        // the total 32 to 92.
        Label(status, "PassengerSlash", "/", 0.5f, 0f, 20f, 16f, 20f, 42f, 30f);
        // On a free drive the labels are still created and handed to pm, then hidden, so pm keeps
        // valid fields to write to. Hiding looks the widgets up by name: rename one and the list
        // below must change too, or ?. skips it and it stays visible.
        pm.totalpassenger = Label(status, "TotalPassenger", "0", 0.5f, 0f, 62f, 16f, 60f, 42f, 30f, TextAlign.Left);
        // a free drive carries nobody: no counter
        if (freeDrive)
            foreach (string name in (string[])["PassengersBack", "PassengersIcon", "PassengerCounter", "PassengerSlash", "TotalPassenger"])
                status.Transform.Find(name)?.GameObject.SetActive(false);
    }

    private static void BuildMap(GameObject root, GameManager gm, DrivingControls c)
    {
        // The map hangs from the root rather than from the driving panel, so gm can show or hide
        // the two independently.
        var map = Node(root, "MapItems", false);
        gm.MapItems = map;
        // only an outline: the map camera draws inside it and the interface is drawn over the cameras
        var frame = Box(map, "MapFrame", 0f, 0f, 12f, 80f, 252f, 192f, Clear, 10f);
        frame.Outline = Color.White;
        frame.RaycastTarget = false;
        c.MapFrame = frame;
        // The texts stack under the frame, which ends at 80 + 192 = 272: the guide text takes 276
        // to 306 and the turn text starts at 306. A taller frame has to push both down.
        c.GuideText = Label(map, "GuideText", "", 0f, 0f, 12f, 276f, 252f, 30f, 20f);
        c.TurnText = Label(map, "TurnText", "", 0f, 0f, 12f, 306f, 252f, 26f, 20f);
        c.TurnText.Color = new Color(0.55f, 1f, 0.65f, 1f);
    }

    /// <summary>
    /// Where a widget is attached decides when it disappears. Children of panel, such as pause, the
    /// bar buttons and the speedometer, remain when the touch group is hidden; children of touch go
    /// with it.
    /// </summary>
    private static void BuildDriving(GameObject root, GameManager gm, DrivingControls c, Action<string> dispatch, howtoplay tour)
    {
        var panel = Node(root, "Gamepaly_panel", false);
        gm.Gamepaly_panel = panel;

        // KeyName is evaluated here, so the hint text is the binding in force when the screen is
        // built.
        c.Pause = Button(panel, "PauseButton", "", 0f, 0f, 12f, 12f, 60f, 60f, Sprites.Pause, KeyName(DriveAction.Pause)).Bind(dispatch, DrivingCommands.Pause);
        // the status strip's bars open their panels, so fuel and repairs can be bought before they run out
        BarButton(panel, "FuelBarButton", 64f, FuelKey).Bind(dispatch, DrivingCommands.FuelPanel);
        BarButton(panel, "HealthBarButton", 104f, RepairKey).Bind(dispatch, DrivingCommands.HealthPanel);
        Button(panel, "MiniSettingButton", "", 0f, 0f, 80f, 12f, 60f, 60f, Sprites.Settings).OnClick(gm.OnOffMiniSetting);

        // speedometer: dial and number
        // beside the steering controls, so the bus's rear stays in view
        var dialBack = Box(panel, "SpeedDialBack", 0f, 1f, 300f, -12f, 150f, 150f, Dark, 75f);
        dialBack.RaycastTarget = false;
        var dial = Node(dialBack.GameObject, "Speed_Image").AddComponent<Image>();
        dial.Place(0.5f, 0.5f, 0f, 0f, 132f, 132f);
        dial.Color = Accent;
        dial.Fill = FillMethod.Radial360;
        dial.FillArc = 270f;
        dial.CornerRadius = 66f;
        dial.FillAmount = 0f;
        dial.RaycastTarget = false;
        // Laid over the dial to turn the disc into a ring (132 - 104) / 2 = 14 wide, so it must
        // come after the dial and before the number. Each corner radius is half its side (75, 66,
        // 52), which makes these squares circles; change size and radius together.
        Box(dialBack.GameObject, "SpeedDialHole", 0.5f, 0.5f, 0f, 0f, 104f, 104f, Dark, 52f).RaycastTarget = false;
        gm.Speed_Image = dial;
        gm.Speed_text = Label(dialBack.GameObject, "Speed_text", "0", 0.5f, 0.5f, 0f, -8f, 100f, 44f, 40f);
        SpeedUnitLabel.Follow(Label(dialBack.GameObject, "SpeedUnit", SpeedDisplay.Unit, 0.5f, 0.5f, 0f, 26f, 100f, 24f, 18f));
        // 458 is the dial's left edge plus its width and a gap of 8 (300 + 150 + 8), with the same
        // bottom margin, so moving the dial means moving this.
        c.Gear = GearIndicator.Build(panel, 0f, 1f, 458f, -12f);

        // everything a mouse drives; hidden for the key hints while the keyboard or a gamepad drives
        var touch = Node(panel, "TouchControls");
        c.TouchControls = touch;
        // Attached to panel and not to touch, because the hints have to stay visible while the
        // touch group is hidden.
        c.KeyHints = KeyHintStrip.Build(panel);
        // Attached to the root, so hiding the touch group or the driving panel does not take the
        // prompt with it.
        c.EnginePrompt = BuildEnginePrompt(root);

        // pedals, right
        var throttle = Button(touch, "ThrottlePedal", "", 1f, 1f, -24f, -24f, 80f, 190f, Sprites.Throttle, KeyName(DriveAction.Throttle));
        // The pedal's look is its sprite alone: the background is clear, SpriteColor tints the
        // picture, and the pressed sprite stands in while the pedal is held.
        throttle.PressedSprite = Sprites.ThrottlePressed;
        throttle.NormalColor = Clear;
        throttle.SpriteColor = Color.FromHex(0x3DBE5A);
        c.Throttle = throttle;
        var brake = Button(touch, "BrakePedal", "", 1f, 1f, -122f, -24f, 130f, 96f, Sprites.Brake, KeyName(DriveAction.Brake));
        brake.PressedSprite = Sprites.BrakePressed;
        brake.NormalColor = Clear;
        brake.SpriteColor = Color.FromHex(0xD8443C);
        c.Brake = brake;
        var hand = Button(touch, "HandBrake", "", 1f, 1f, -146f, -166f, 100f, 80f, Sprites.Handbrake, KeyName(DriveAction.Handbrake));
        hand.PressedSprite = Sprites.HandbrakePressed;
        c.Handbrake = hand;
        // gm gets the object and c the button of the same widget, so deactivating it through gm
        // also removes the control that c hands out.
        gm.HandBreakobj = hand.GameObject;

        // the three control schemes, left
        c.ArrowGroup = Node(touch, "ArrowControls");
        c.Left = Button(c.ArrowGroup, "LeftArrow", "", 0f, 1f, 24f, -24f, 120f, 120f, Sprites.ArrowLeft, KeyName(DriveAction.SteerLeft));
        // The arrows cover 24 to 144 and 160 to 280 from the left, ending 20 short of the speed
        // dial at 300; widening them means moving the dial and the gear indicator.
        c.Right = Button(c.ArrowGroup, "RightArrow", "", 0f, 1f, 160f, -24f, 120f, 120f, Sprites.ArrowRight, KeyName(DriveAction.SteerRight));
        c.WheelGroup = Node(touch, "WheelControls", false);
        var wheel = Node(c.WheelGroup, "SteeringWheel").AddComponent<Image>();
        wheel.Place(0f, 1f, 24f, -24f, 220f, 220f);
        wheel.Sprite = Sprites.SteeringWheel;
        wheel.Color = Clear;
        c.Wheel = wheel;
        c.TiltGroup = Node(touch, "TiltControls", false);
        Label(c.TiltGroup, "TiltHint", "Tilt: steer with the mouse or the stick", 0f, 1f, 24f, -40f, 420f, 40f, 22f, TextAlign.Left);
        var view = panel.AddComponent<ControlSchemeView>();
        // Keep the order arrows, wheel, tilt in step with the names array in BuildPanels, whose
        // index is the scheme number passed to Controlchanging.
        view.Groups = new[] { c.ArrowGroup, c.WheelGroup, c.TiltGroup };
        // Sits on panel, outside both the touch group and the hints it is given, so hiding either
        // one does not deactivate the object that carries it.
        var shown = panel.AddComponent<OnScreenControlsView>();
        shown.Touch = touch;
        shown.Hints = c.KeyHints.GameObject;
        shown.Throttle = throttle;
        shown.Brake = brake;
        shown.Left = c.Left;
        shown.Right = c.Right;
        shown.Horn = c.Horn;
        shown.Tour = tour;
        c.ControlsView = shown;

        // horn, engine, driver view: a column on the right
        c.Horn = Button(touch, "Horn", "", 1f, 0.5f, -24f, -70f, 76f, 76f, Sprites.Horn, KeyName(DriveAction.Horn)).OnClick(gm.PlayHorn);
        // The column steps by 86, a button of 76 plus a gap of 10: horn at -70, engine at 16, view
        // at 102.
        var engine = Button(touch, "EngineButton", "", 1f, 0.5f, -24f, 16f, 76f, 76f, Sprites.EngineKey, KeyName(DriveAction.Engine));
        c.Engine = engine;
        // No click handler is attached here. The button leaves through c.Engine and this field,
        // and gm also gets both pictures so that it can swap them.
        gm.killstartenginebtn = engine;
        gm.killsprite = Sprites.EngineKey;
        gm.startsprite = Sprites.Play;
        // Replaces the EngineKey picture the button was created with, so the screen opens on the
        // start picture.
        engine.Sprite = gm.startsprite;
        // Placed at 24 + 76 + 6 = 106 from the right edge and at the button's own height, which
        // puts it just left of the engine button.
        var handIcon = Icon(touch, "Startbhand", Sprites.Pointer, 1f, 0.5f, -106f, 16f, 64f, Accent);
        // the picture points down; a quarter turn back points it right, at the engine button
        handIcon.Rotation = -90f;
        gm.Startbhand = handIcon.GameObject;
        c.View = Button(touch, "DriverView", "", 1f, 0.5f, -24f, 102f, 76f, 76f, Sprites.Camera, KeyName(DriveAction.View));
        // the cash-spent note beside the cash label; hidden until something shows it
        var spent = Label(panel, "decreasecoins", "-5000", 1f, 0f, -30f, 160f, 200f, 30f, 24f, TextAlign.Right);
        // The note's -5000 is fixed text and matches the "5000 Cash" offers in BuildBarPanel; a
        // new price has to be changed in both places as well as where the cash is taken.
        spent.Color = Bad;
        spent.GameObject.SetActive(false);
        gm.decreasecoins = spent.GameObject;
    }

    /// <summary>Hands the driven bus's car to the indicators that show what it is doing.</summary>
    public static void WireIndicators(DrivingControls c, CarController car)
    {
        // Each indicator is checked on its own, so controls that were only partly filled can be
        // passed in. Calling again with another car simply replaces the first.
        if (c.ControlsView != null) c.ControlsView.Car = car;
        if (c.KeyHints != null) c.KeyHints.Car = car;
        if (c.Gear != null) c.Gear.Car = car;
    }

    // over the middle of the screen, where a new player looks when the bus does not move
    private static GameObject BuildEnginePrompt(GameObject root)
    {
        var card = Box(root, "EnginePrompt", 0.5f, 0.5f, 0f, -150f, 620f, 84f, Dark, 20f);
        card.RaycastTarget = false;
        card.Outline = Accent;
        // The text is computed once, for the key bound at this moment; showing a later binding
        // takes a fresh call to EnginePromptText.
        var text = Label(card.GameObject, "EnginePromptText", EnginePromptText(), 0.5f, 0.5f, 0f, 0f, 600f, 70f, 38f);
        text.Color = Accent;
        card.GameObject.SetActive(false);
        return card.GameObject;
    }

    /// <summary>The prompt shown when the throttle is pressed with the engine off, naming the key in force.</summary>
    public static string EnginePromptText()
    {
        // With the engine on E this gives "Press E to start the engine". An unbound action yields
        // an empty name, and the other sentence avoids a prompt with a hole where the key should
        // be.
        string key = KeyName(DriveAction.Engine);
        return key.Length == 0 ? "Start the engine first" : $"Press {key} to start the engine";
    }

    // the door buttons stay outside the driving panel, which is hidden while the bus waits at a stop
    private static void BuildDoors(GameObject root, GameManager gm)
    {
        // The pick and drop buttons share place, size, caption and key hint, and differ only in
        // the handler. Show one at a time: the drop button is created later and would cover this
        // one.
        var pick = Button(root, "OpendoorPick", "Open Doors", 0.5f, 1f, 0f, -190f, 300f, 84f, Sprites.Door, "Enter");
        pick.NormalColor = Good;
        pick.OnClick(gm.OpendDoorBusPick);
        pick.GameObject.SetActive(false);
        gm.OpendoorPick = pick.GameObject;
        var drop = Button(root, "OpendoorDrop", "Open Doors", 0.5f, 1f, 0f, -190f, 300f, 84f, Sprites.Door, "Enter");
        drop.NormalColor = Good;
        drop.OnClick(gm.OpendDoorBusDrop);
        drop.GameObject.SetActive(false);
        gm.OpendoorDrop = drop.GameObject;
    }

    private static void BuildPanels(GameObject root, GameManager gm, Action<string> dispatch, bool freeDrive)
    {
        // instructions: one text per level under LevelInstruction, and the tour's own text
        var ins = Panel(root, "Instaruction_Panel", false);
        gm.Instaruction_Panel = ins.GameObject;
        Box(ins.GameObject, "InstructionCard", 0.5f, 0.5f, 0f, 0f, 640f, 360f, Dark, 24f);
        Label(ins.GameObject, "InstructionTitle", freeDrive ? FreeDriveTitle : RouteTitle, 0.5f, 0.5f, 0f, -130f, 600f, 50f, 40f);
        // Created empty: this method adds no level texts, it only gives gm the parent they belong
        // under.
        var levelIns = Node(ins.GameObject, "LevelInstruction");
        gm.LevelInstruction = levelIns;
        var freeIns = Label(ins.GameObject, "Freemodeins", BusGame.Content.City.CityTourData.Instruction, 0.5f, 0.5f, 0f, -10f, 560f, 160f, 26f);
        freeIns.Wrap = true;
        // The tour's text is built in both modes and starts hidden, so gm.Freemodeins is set even
        // on a route; only the title above depends on freeDrive.
        freeIns.GameObject.SetActive(false);
        gm.Freemodeins = freeIns.GameObject;
        Button(ins.GameObject, "InstructionOK", "OK", 0.5f, 0.5f, 0f, 120f, 220f, 70f, null, "Enter").OnClick(gm.InstrucionOK);

        var pause = Panel(root, "Pause_panel", false);
        gm.Pause_panel = pause.GameObject;
        Label(pause.GameObject, "PauseTitle", "Paused", 0.5f, 0.5f, 0f, -150f, 500f, 70f, 56f);
        Button(pause.GameObject, "Resume", "Resume", 0.5f, 0.5f, 0f, -40f, 300f, 70f, Sprites.Play, "Esc").Bind(dispatch, DrivingCommands.Resume);
        // The pause, fail and complete panels send the same Restart and Home strings, so the
        // receiver cannot tell from the command which panel it came from.
        Button(pause.GameObject, "PauseRestart", "Restart", 0.5f, 0.5f, 0f, 45f, 300f, 70f, Sprites.Restart).Bind(dispatch, DrivingCommands.Restart);
        Button(pause.GameObject, "PauseHome", "Home", 0.5f, 0.5f, 0f, 130f, 300f, 70f, Sprites.Home).Bind(dispatch, DrivingCommands.Home);

        var fail = Panel(root, "Levelfail_panel", false);
        gm.Levelfail_panel = fail.GameObject;
        Label(fail.GameObject, "FailTitle", "Level Failed", 0.5f, 0.5f, 0f, -190f, 600f, 70f, 56f).Color = Bad;
        gm.FailReasonText = Label(fail.GameObject, "FailReason", "", 0.5f, 0.5f, 0f, -120f, 700f, 44f, 28f);
        var skip = Button(fail.GameObject, "SkipVideo", "Skip Level", 0.5f, 0.5f, 0f, -40f, 320f, 70f, Sprites.Video).Bind(dispatch, DrivingCommands.SkipVideo);
        skip.NormalColor = Good;
        Button(fail.GameObject, "FailRestart", "Restart", 0.5f, 0.5f, 0f, 45f, 320f, 70f, Sprites.Restart, "Enter").Bind(dispatch, DrivingCommands.Restart);
        Button(fail.GameObject, "FailHome", "Home", 0.5f, 0.5f, 0f, 130f, 320f, 70f, Sprites.Home).Bind(dispatch, DrivingCommands.Home);

        // A quarter-opaque black, so the scene stays visible behind the celebration.
        var celebrate = Panel(root, "CelebrationPanel", false, new Color(0f, 0f, 0f, 0.25f));
        gm.CelebrationPanel = celebrate.GameObject;
        var stars = new List<GameObject>();
        // Gives x of -120, 0 and 120 for i = 0, 1 and 2, with the middle star 30 higher (-110
        // against -80).
        for (int i = 0; i < 3; i++) stars.Add(Icon(celebrate.GameObject, "Star" + i, Sprites.Star, 0.5f, 0.5f, (i - 1) * 120f, i == 1 ? -110f : -80f, 110f, Accent).GameObject);
        Label(celebrate.GameObject, "CelebrationText", "Route Complete!", 0.5f, 0.5f, 0f, 40f, 700f, 80f, 64f).Color = Accent;

        var done = Panel(root, "Levelcomplete_panel", false);
        gm.Levelcomplete_panel = done.GameObject;
        Label(done.GameObject, "CompleteTitle", "Level Complete", 0.5f, 0.5f, 0f, -190f, 600f, 70f, 56f).Color = Accent;
        Icon(done.GameObject, "RewardIcon", Sprites.Coin, 0.5f, 0.5f, -110f, -100f, 56f, Accent);
        gm.levelcompleterewardtext = Label(done.GameObject, "Reward", "0", 0.5f, 0.5f, 30f, -100f, 240f, 60f, 48f, TextAlign.Left);
        var dbl = Button(done.GameObject, "DoubleVideo", "Double Cash", 0.5f, 0.5f, 0f, -10f, 320f, 70f, Sprites.Video).Bind(dispatch, DrivingCommands.DoubleRewardVideo);
        dbl.NormalColor = Good;
        // An array, so that further widgets which should vanish together with Double Cash can be
        // added here.
        gm.completethingstohide = new[] { dbl.GameObject };
        // the run's stars and figures, beside the reward
        for (int i = 0; i < 3; i++) stars.Add(Icon(done.GameObject, "CompleteStar" + i, Sprites.Star, 0.5f, 0.5f, 330f + (i - 1) * 64f, -150f, 56f, Accent).GameObject);
        // Six entries in a fixed order: 0 to 2 are the celebration stars and 3 to 5 those on the
        // complete panel, so star n of a run appears at n and at n + 3. Code that lights stars
        // relies on this order.
        gm.Stars = stars.ToArray();
        // The card reaches from 200 to 460 right of the centre, clear of the 320-wide buttons,
        // which end at 160.
        var statsCard = Box(done.GameObject, "StatsCard", 0.5f, 0.5f, 330f, 20f, 260f, 250f, Dark, 18f);
        statsCard.RaycastTarget = false;
        gm.LevelStatsText = Label(statsCard.GameObject, "LevelStats", "", 0.5f, 0.5f, 0f, 0f, 230f, 230f, 24f, TextAlign.Left);
        Button(done.GameObject, "Next", "Next", 0.5f, 0.5f, 0f, 75f, 320f, 70f, Sprites.Next, "Enter").Bind(dispatch, DrivingCommands.Next);
        // Two buttons of 160 centred at -90 and 90 leave a gap of 20 between them.
        Button(done.GameObject, "CompleteRestart", "Restart", 0.5f, 0.5f, -90f, 160f, 160f, 64f, Sprites.Restart).Bind(dispatch, DrivingCommands.Restart);
        Button(done.GameObject, "CompleteHome", "Home", 0.5f, 0.5f, 90f, 160f, 160f, 64f, Sprites.Home).Bind(dispatch, DrivingCommands.Home);

        BuildBarPanel(root, gm, dispatch, fuel: true);
        BuildBarPanel(root, gm, dispatch, fuel: false);

        var mini = Panel(root, "minisettingpanel", false, Clear);
        gm.minisettingpanel = mini.GameObject;
        // Stretching is turned off so that the rectangle set by Place takes effect; the panel
        // becomes a small card at the left and gets its dark colour here in place of the clear one
        // passed above.
        mini.Stretch = false;
        mini.Place(0f, 0f, 12f, 80f, 260f, 380f);
        mini.Color = Dark;
        mini.CornerRadius = 14f;
        Label(mini.GameObject, "MiniTitle", "Controls", 0.5f, 0f, 0f, 10f, 240f, 36f, 26f);
        string[] names = { "Arrows", "Wheel", "Tilt" };
        for (int r = 0; r < 3; r++)
        {
            // A copy made for the lambda below. A for loop has one r shared by its passes, so
            // capturing r itself would make each button send 3, its value after the loop.
            int scheme = r;
            var b = Button(mini.GameObject, "Controlsbtn" + r, names[r], 0.5f, 0f, 0f, 54f + r * 66f, 220f, 56f);
            b.OnClick(() => gm.Controlchanging(scheme));
            // Written by index, as are the marks below, so gm must already hold arrays with at
            // least three slots when Build runs.
            gm.Controlsbtn[r] = b.GameObject;
            // The mark has the same rectangle as its button and lies over it to show the chosen
            // scheme. It ignores the pointer, so a click there still reaches the button.
            var mark = Box(mini.GameObject, "Controlslbtn" + r, 0.5f, 0f, 0f, 54f + r * 66f, 220f, 56f, Good, 14f);
            mark.RaycastTarget = false;
            Label(mark.GameObject, "MarkLabel", names[r] + "  \u2713", 0.5f, 0.5f, 0f, 0f, 200f, 50f, 24f);
            mark.GameObject.SetActive(false);
            gm.Controlslbtn[r] = mark.GameObject;
        }

        // music and sound volumes, kept in the saved settings like the menu's
        var volumes = mini.GameObject.AddComponent<Volumecontroller>();
        // The icon fields are passed as out arguments, which C# allows for fields but not for
        // properties, so mon, moff, son and soff have to remain fields.
        volumes.Musicslider = VolumeRow(mini.GameObject, "Music", 262f, Sprites.Music, Sprites.MusicOff, out volumes.mon, out volumes.moff);
        volumes.soundslider = VolumeRow(mini.GameObject, "Sound", 318f, Sprites.SoundOn, Sprites.SoundOff, out volumes.son, out volumes.soff);

        // Fully opaque, unlike the celebration panel, to hide the scene completely, and created
        // after the other panels so that it lies over them.
        var loading = Panel(root, "LoadingPanel", false, new Color(0.05f, 0.07f, 0.1f, 1f));
        gm.LoadingPanel = loading.GameObject;
        Icon(loading.GameObject, "LoadingBus", Sprites.Bus, 0.5f, 0.5f, 0f, -40f, 120f, Accent);
        Label(loading.GameObject, "LoadingText", "Loading...", 0.5f, 0.5f, 0f, 60f, 400f, 60f, 40f);
    }

    private static Slider VolumeRow(GameObject parent, string name, float y, string on, string off, out GameObject onMark, out GameObject offMark)
    {
        // Both icons occupy the same spot and only one should show at a time. The row starts with
        // the on icon, and the caller gets both to switch; no slider value is set here.
        onMark = Icon(parent, name + "On", on, 0f, 0f, 14f, y, 40f).GameObject;
        offMark = Icon(parent, name + "Off", off, 0f, 0f, 14f, y, 40f).GameObject;
        offMark.SetActive(false);
        var slider = Node(parent, name + "Slider").AddComponent<Slider>();
        // The offset of 6 centres the 28-high slider on the 40-high icon: (40 - 28) / 2.
        slider.Place(0f, 0f, 64f, y + 6f, 180f, 28f);
        return slider;
    }

    /// <summary>
    /// One layout serves both panels. The flag picks the object names, colours, texts and commands,
    /// and finally which set of gm fields receives the widgets, so a layout change affects fuel and
    /// health alike.
    /// </summary>
    private static void BuildBarPanel(GameObject root, GameManager gm, Action<string> dispatch, bool fuel)
    {
        string what = fuel ? "Fuel" : "Health";
        var panel = Panel(root, fuel ? "Fuel_Panel" : "Health_Panel", false);
        var card = Box(panel.GameObject, what + "Card", 0.5f, 0.5f, 0f, 0f, 620f, 420f, Dark, 24f);
        var g = card.GameObject;
        var warnIcon = Icon(g, what + "WarnIcon", fuel ? Sprites.Fuel : Sprites.Heart, 0.5f, 0f, -170f, 22f, 56f, fuel ? Accent : Bad);
        var warnText = Label(g, what + "WarnText", fuel ? "Running low on fuel!" : "Your bus is damaged!", 0.5f, 0f, 30f, 22f, 400f, 56f, 30f);
        var bar = Bar(g, what + "PanelBar", fuel ? Sprites.Fuel : Sprites.Heart, 0.5f, 0f, 0f, 100f, 460f, 44f, fuel ? Accent : Good);
        var pct = Label(g, what + "Percentage", "0%", 0.5f, 0f, 0f, 150f, 200f, 40f, 30f);
        Icon(g, what + "CashIcon", Sprites.Coin, 0.5f, 0f, -60f, 196f, 34f, Accent);
        var cash = Label(g, what + "Cash", "0", 0.5f, 0f, 40f, 194f, 180f, 40f, 28f, TextAlign.Left);

        // Offers and the "full" message are alternatives that use the same area of the card (from
        // 250 and 260 down). Grouping each under its own node lets one be swapped for the other
        // without touching the Close button.
        var offers = Node(g, what + "Offers");
        Button(offers, fuel ? "RefuelCash" : "RepairCash", "5000 Cash", 0.5f, 0f, -140f, 250f, 250f, 70f, Sprites.Coin).Bind(dispatch, fuel ? DrivingCommands.FuelForCash : DrivingCommands.HealthForCash);
        var video = Button(offers, fuel ? "RefuelVideo" : "RepairVideo", "Watch Video", 0.5f, 0f, 140f, 250f, 250f, 70f, Sprites.Video).Bind(dispatch, fuel ? DrivingCommands.FuelVideo : DrivingCommands.HealthVideo);
        video.NormalColor = Good;
        var full = Node(g, what + "Full", false);
        Label(full, what + "FullText", fuel ? "Tank full. Drive on!" : "Bus repaired. Drive on!", 0.5f, 0f, 0f, 260f, 520f, 50f, 30f).Color = Good;
        Button(g, fuel ? "CloseFuel" : "CloseHealth", "Close", 0.5f, 0f, 0f, 340f, 220f, 60f, Sprites.Close, "Esc").Bind(dispatch, fuel ? DrivingCommands.CloseFuel : DrivingCommands.CloseHealth);

        if (fuel)
        {
            gm.Fuel_Panel = panel.GameObject;
            gm.fuelpanel_image = bar;
            gm.fpercentage = pct;
            gm.fcash = cash;
            // Slot 0 holds the offers and slot 1 the full message, and Healthps below uses the
            // same order. The slots must exist before this runs, since only elements are assigned.
            gm.fuelps[0] = offers;
            gm.fuelps[1] = full;
            gm.fuelbt[0] = warnIcon.GameObject;
            gm.fuelbt[1] = warnText.GameObject;
        }
        else
        {
            gm.Health_Panel = panel.GameObject;
            gm.healthpanel_image = bar;
            gm.Hpercentage = pct;
            gm.Hcash = cash;
            gm.Healthps[0] = offers;
            gm.Healthps[1] = full;
        }
    }

    private static void BuildTour(GameObject root, GameManager gm, howtoplay tour, DrivingControls c)
    {
        var panel = Node(root, "helppanel", false);
        tour.helppanel = panel;
        var texts = Node(panel, "helptext");
        tour.helptext = texts;
        // where each step's pointer sits, next to the control it explains
        Widget?[] targets =
        {
            c.Throttle, c.Brake, c.Left, c.Handbrake, c.Engine, c.Horn, c.View,
            gm.Speed_Image, gm.Fuel_Image, gm.Health_Image, gm.cashtext, c.MapFrame, c.Pause,
        };
        // One i indexes targets, TourTexts and tour.hand. The two lists here have thirteen
        // entries, so raising Steps without extending them ends in an index error while the screen
        // is being built.
        for (int i = 0; i < howtoplay.Steps; i++)
        {
            var hand = Node(panel, "hand" + i, false);
            var img = hand.AddComponent<Image>();
            img.Sprite = Sprites.Pointer;
            img.Color = Clear;
            img.SpriteColor = Accent;
            img.RaycastTarget = false;
            var pointer = hand.AddComponent<TourPointer>();
            // The pointer keeps the widget itself rather than a position. The entry is whatever
            // the field held when the list was made, and it may be null by type.
            pointer.Target = targets[i];
            pointer.Pointer = img;
            tour.hand[i] = hand;
            // The cards all lie at the same place, so they start hidden and are to be shown one at
            // a time. They are not stored singly: tour reaches them through helptext, whose
            // children are in step order.
            var card = Box(texts, "step" + i, 0.5f, 0.5f, 0f, -40f, 620f, 120f, Dark, 18f);
            card.RaycastTarget = false;
            var t = Label(card.GameObject, "Text", TourTexts[i], 0.5f, 0.5f, 0f, 0f, 580f, 100f, 26f);
            t.Wrap = true;
            card.GameObject.SetActive(false);
        }
        // Belongs to panel and not to texts, so it stays while the cards change and does not
        // disturb their order. It starts at 30, just below the card, which ends at 20.
        Button(panel, "TourNext", "Next", 0.5f, 0.5f, 0f, 60f, 200f, 60f, Sprites.Next, "Enter").OnClick(tour.Okey);
    }
}
