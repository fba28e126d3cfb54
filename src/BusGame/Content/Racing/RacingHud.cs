/*
 * Builds the whole screen of a race in code and hands its parts to those who drive them. Build
 * makes the main canvas and calls the section builders in drawing order, with the panels last.
 * Parts the race manager switches or writes to are stored straight in its fields, and the rest
 * comes back in a RaceControls object. Buttons reach the manager either through a command word
 * sent to its one dispatch method or by a direct call. Most sections start hidden, and this code
 * only creates and connects them.
 */
using BusGame.Engine;
using static BusGame.HudKit;

namespace BusGame.Content.Racing;

/// <summary>What the race's screen hands back to the scene builder.</summary>
internal sealed class RaceControls
{
    /// <summary>
    /// Made together with this object so that the section builders can fill it. The nullable fields
    /// below stay null until Build has run.
    /// </summary>
    public DrivingControls Driving = new();
    public Text? PlaceText;
    public GameObject? PlaceBox;
    public Text? PlayerName;
    public GameObject? SpeedEffects;
    public GOAnimation? Countdown;
    public Text? TotalText;
    public Text? CelebrationText;
}

/// <summary>Builds the race's screen: the driving controls, the place box, the map frame, the wrong-way sign, the countdown, the results and the panels.</summary>
internal static class RacingHud
{
    /// <summary>
    /// Must run before the manager uses its screen fields, as they are set here. The vehicles count
    /// decides the total beside the place number and how many result rows show; the results have
    /// room for four.
    /// </summary>
    public static RaceControls Build(RacingManager rm, int vehicles, string raceName)
    {
        var rc = new RaceControls();
        var c = rc.Driving;
        var root = Node(null, "RacingCanvas");
        // The countdown's canvas uses 20 and is drawn over everything here.
        root.AddComponent<Canvas>().SortOrder = 10;
        // One delegate serves all command buttons. The words given to Bind, such as "pause" or
        // "restart", must be ones this method knows, as the compiler cannot check them.
        var dispatch = (Action<string>)rm.Gameplay_Buttons;

        // the speed effect: streaks at the screen's edges, under everything else
        var fx = Node(root, "speed_effects", false);
        // A fixed seed gives the same streaks in every race.
        var rng = new GameRandom(3);
        for (int i = 0; i < 14; i++)
        {
            // Even streaks belong to the left edge and odd ones to the right. They step down by 44
            // with a shift of up to 10, so they do not cross.
            bool left = i % 2 == 0;
            float y = 60f + i * 44f + rng.Range(-10f, 10f);
            var streak = Box(fx, "Streak" + i, left ? 0f : 1f, 0f, left ? 10f + rng.Range(0f, 60f) : -10f - rng.Range(0f, 60f), y, rng.Range(120f, 260f), 4f, new Color(1f, 1f, 1f, 0.35f), 2f);
            // The pivot lies on the streak's own screen edge, so its width extends inwards from
            // there.
            streak.Pivot = new System.Numerics.Vector2(left ? 0f : 1f, 0f);
            // Decoration gives up pointer hits here and below, so that it does not catch clicks
            // meant for a button.
            streak.RaycastTarget = false;
        }
        rc.SpeedEffects = fx;

        BuildDriving(root, rm, c, rc, dispatch, vehicles);
        BuildMap(root, rm, c);
        BuildCountdown(root, rc);

        // Back and text share one parent, so the manager shows or hides the whole sign with one
        // switch.
        var wrong = Node(root, "wrongway", false);
        Box(wrong, "WrongWayBack", 0.5f, 0f, 0f, 150f, 520f, 110f, new Color(0.86f, 0.14f, 0.12f, 0.92f), 20f).RaycastTarget = false;
        Label(wrong, "WrongWayText", "WRONG WAY", 0.5f, 0f, 0f, 160f, 500f, 90f, 64f).Bold = true;
        rm.wrongway = wrong;

        // the finish: a flash, the banner
        var blinkObj = Node(root, "blink", false);
        var flash = blinkObj.AddComponent<Image>();
        flash.FillParent();
        // The flash starts fully transparent. BlinkOverlay is given the image and the object stays
        // off until the manager turns it on, so nothing covers the screen before the finish.
        flash.Color = Clear;
        flash.RaycastTarget = false;
        var fade = blinkObj.AddComponent<BlinkOverlay>();
        fade.Overlay = flash;
        rm.blink = blinkObj;
        var banner = Node(root, "Lvl_Completed", false);
        Box(banner, "BannerBack", 0.5f, 0.5f, 0f, -120f, 760f, 130f, Dark, 24f).RaycastTarget = false;
        Label(banner, "BannerText", "FINISH!", 0.5f, 0.5f, 0f, -120f, 740f, 110f, 86f).Color = Accent;
        rm.Lvl_Completed = banner;

        BuildPanels(root, rm, rc, dispatch, vehicles, raceName);
        return rc;
    }

    /// <summary>
    /// Creates the controls used while driving. Pedals, handbrake, arrows, engine and view buttons
    /// get no click handler here; they are handed over in DrivingControls for other code to read.
    /// Horn, pause and the small settings button act directly on the manager.
    /// </summary>
    private static void BuildDriving(GameObject root, RacingManager rm, DrivingControls c, RaceControls rc, Action<string> dispatch, int vehicles)
    {
        var panel = Node(root, "Gamepaly_panel", false);
        rm.Gamepaly_panel = panel;
        c.Pause = Button(panel, "PauseButton", "", 0f, 0f, 12f, 12f, 60f, 60f, Sprites.Pause, DrivingHud.KeyName(DriveAction.Pause)).Bind(dispatch, "pause");
        Button(panel, "MiniSettingButton", "", 0f, 0f, 80f, 12f, 60f, 60f, Sprites.Settings).OnClick(rm.OnOffMiniSetting);

        // cash, top right
        Box(panel, "CashBack", 1f, 0f, -12f, 12f, 240f, 56f, Dark, 16f).RaycastTarget = false;
        Icon(panel, "CashIcon", Sprites.Coin, 1f, 0f, -206f, 20f, 36f, Accent);
        rm.cashtext = Label(panel, "Cash", "0", 1f, 0f, -24f, 20f, 170f, 40f, 30f, TextAlign.Right);

        // the place box, top centre: "POS 2/4" and the player's name under it
        var place = Node(panel, "positioncanvas", false);
        Box(place, "PlaceBack", 0.5f, 0f, 0f, 10f, 250f, 110f, Dark, 18f).RaycastTarget = false;
        Label(place, "PlaceTitle", "POS", 0.5f, 0f, -78f, 22f, 70f, 40f, 26f).Color = Accent;
        rc.PlaceText = Label(place, "PlaceNumber", "1", 0.5f, 0f, 10f, 14f, 80f, 70f, 64f);
        rc.PlaceText.Bold = true;
        // Written once from the number of vehicles, while the place number beside it is kept for
        // later updates. The invariant culture keeps plain digits on every system.
        rc.TotalText = Label(place, "PlaceTotal", "/" + vehicles.ToString(System.Globalization.CultureInfo.InvariantCulture), 0.5f, 0f, 78f, 30f, 70f, 44f, 32f, TextAlign.Left);
        rc.PlayerName = Label(place, "PlayerName", "", 0.5f, 0f, 0f, 84f, 240f, 28f, 20f);
        rc.PlaceBox = place;

        // speedometer
        var dialBack = Box(panel, "SpeedDialBack", 0f, 1f, 300f, -12f, 150f, 150f, Dark, 75f);
        dialBack.RaycastTarget = false;
        var dial = Node(dialBack.GameObject, "Speed_Image").AddComponent<Image>();
        dial.Place(0.5f, 0.5f, 0f, 0f, 132f, 132f);
        dial.Color = Accent;
        dial.Fill = FillMethod.Radial360;
        // A full dial covers only three quarters of the circle, so half speed on the scale is a
        // sweep of 135 degrees.
        dial.FillArc = 270f;
        dial.CornerRadius = 66f;
        dial.FillAmount = 0f;
        dial.RaycastTarget = false;
        Box(dialBack.GameObject, "SpeedDialHole", 0.5f, 0.5f, 0f, 0f, 104f, 104f, Dark, 52f).RaycastTarget = false;
        rm.Speed_Image = dial;
        rm.Speed_text = Label(dialBack.GameObject, "Speed_text", "0", 0.5f, 0.5f, 0f, -8f, 100f, 44f, 40f);
        Label(dialBack.GameObject, "SpeedUnit", "km/h", 0.5f, 0.5f, 0f, 26f, 100f, 24f, 18f);

        var throttle = Button(panel, "ThrottlePedal", "", 1f, 1f, -24f, -24f, 80f, 190f, Sprites.Throttle, DrivingHud.KeyName(DriveAction.Throttle));
        throttle.PressedSprite = Sprites.ThrottlePressed;
        // With a clear background only the tinted pedal sprite is seen.
        throttle.NormalColor = Clear;
        throttle.SpriteColor = Color.FromHex(0x3DBE5A);
        c.Throttle = throttle;
        var brake = Button(panel, "BrakePedal", "", 1f, 1f, -122f, -24f, 130f, 96f, Sprites.Brake, DrivingHud.KeyName(DriveAction.Brake));
        brake.PressedSprite = Sprites.BrakePressed;
        brake.NormalColor = Clear;
        brake.SpriteColor = Color.FromHex(0xD8443C);
        c.Brake = brake;
        var hand = Button(panel, "HandBrake", "", 1f, 1f, -146f, -166f, 100f, 80f, Sprites.Handbrake, DrivingHud.KeyName(DriveAction.Handbrake));
        hand.PressedSprite = Sprites.HandbrakePressed;
        c.Handbrake = hand;

        c.ArrowGroup = Node(panel, "ArrowControls");
        c.Left = Button(c.ArrowGroup, "LeftArrow", "", 0f, 1f, 24f, -24f, 120f, 120f, Sprites.ArrowLeft, DrivingHud.KeyName(DriveAction.SteerLeft));
        c.Right = Button(c.ArrowGroup, "RightArrow", "", 0f, 1f, 160f, -24f, 120f, 120f, Sprites.ArrowRight, DrivingHud.KeyName(DriveAction.SteerRight));
        c.WheelGroup = Node(panel, "WheelControls", false);
        var wheel = Node(c.WheelGroup, "SteeringWheel").AddComponent<Image>();
        wheel.Place(0f, 1f, 24f, -24f, 220f, 220f);
        wheel.Sprite = Sprites.SteeringWheel;
        wheel.Color = Clear;
        c.Wheel = wheel;
        c.TiltGroup = Node(panel, "TiltControls", false);
        Label(c.TiltGroup, "TiltHint", "Tilt: steer with the mouse or the stick", 0f, 1f, 24f, -40f, 420f, 40f, 22f, TextAlign.Left);
        var view = panel.AddComponent<ControlSchemeView>();
        // The order is arrows, wheel, tilt, the same as the names in the small settings panel,
        // whose index goes to Controlchanging. Change both together or a button will bring up the
        // wrong controls.
        view.Groups = new[] { c.ArrowGroup, c.WheelGroup, c.TiltGroup };

        c.Horn = Button(panel, "Horn", "", 1f, 0.5f, -24f, -70f, 76f, 76f, Sprites.Horn, DrivingHud.KeyName(DriveAction.Horn)).OnClick(rm.PlayHorn);
        var engine = Button(panel, "EngineButton", "", 1f, 0.5f, -24f, 16f, 76f, 76f, Sprites.EngineKey, DrivingHud.KeyName(DriveAction.Engine));
        // The same button goes to two owners: the driving controls read it, and the manager holds
        // it with the two sprites it can show.
        c.Engine = engine;
        rm.killstartenginebtn = engine;
        rm.killsprite = Sprites.EngineKey;
        rm.startsprite = Sprites.Play;
        var handIcon = Icon(panel, "Startbhand", Sprites.Pointer, 1f, 0.5f, -106f, 16f, 64f, Accent);
        // Turns the pointer sprite a quarter so that it lies sideways next to the engine button.
        // The manager gets it switched off, as a hint to show when needed.
        handIcon.Rotation = -90f;
        handIcon.GameObject.SetActive(false);
        rm.Startbhand = handIcon.GameObject;
        c.View = Button(panel, "DriverView", "", 1f, 0.5f, -24f, 102f, 76f, 76f, Sprites.Camera, DrivingHud.KeyName(DriveAction.View));
    }

    private static void BuildMap(GameObject root, RacingManager rm, DrivingControls c)
    {
        var map = Node(root, "MapItems", false);
        rm.MapItems = map;
        // The fill is clear and only the outline is drawn, so the map shows through. The frame is
        // handed on as the map's rectangle on screen.
        var frame = Box(map, "MapFrame", 0f, 0f, 12f, 80f, 252f, 192f, Clear, 10f);
        frame.Outline = Color.White;
        frame.RaycastTarget = false;
        c.MapFrame = frame;
    }

    private static void BuildCountdown(GameObject root, RaceControls rc)
    {
        // A root of its own and not a child of the race canvas, so the countdown can show while
        // the other sections are hidden.
        var canvasObj = Node(null, "blinkcanvas");
        canvasObj.AddComponent<Canvas>().SortOrder = 20;
        // The animation sits on a separate object. Switching the countdown's canvas off therefore
        // does not switch off the component that runs it.
        var go = new GameObject("GOAnimation");
        var anim = go.AddComponent<GOAnimation>();
        // Makes one hidden step of the countdown, a number on a round back. The corner radius of
        // 130 is half of 260, which makes the square a circle.
        GameObject Count(string name, string text, Color color)
        {
            var holder = Node(canvasObj, name, false);
            Box(holder, name + "Back", 0.5f, 0.5f, 0f, -60f, 260f, 260f, Dark, 130f).RaycastTarget = false;
            var t = Label(holder, name + "Text", text, 0.5f, 0.5f, 0f, -60f, 260f, 240f, 190f);
            t.Color = color;
            t.Bold = true;
            return holder;
        }
        GameObject Flash(string name)
        {
            var f = Node(canvasObj, name, false);
            var img = f.AddComponent<Image>();
            img.FillParent();
            img.Color = new Color(1f, 1f, 1f, 0.55f);
            img.RaycastTarget = false;
            return f;
        }
        // The field numbers count the steps and not the seconds: path1 shows 3, path2 shows 2 and
        // path3 shows 1.
        anim.path1 = Count("path1", "3", new Color(0.95f, 0.25f, 0.2f));
        anim.path2 = Count("path2", "2", new Color(0.98f, 0.6f, 0.15f));
        anim.path3 = Count("path3", "1", Accent);
        anim.blink2 = Flash("blink2");
        anim.blink3 = Flash("blink3");
        anim.blink4 = Flash("blink4");
        anim.goo = Count("goo", "GO!", Good);
        anim.blinkcanvas = canvasObj;
        rc.Countdown = anim;
        _ = root;
    }

    /// <summary>
    /// Creates the full-screen panels in their hidden state. They come after the driving controls,
    /// so a panel that is shown lies over them.
    /// </summary>
    private static void BuildPanels(GameObject root, RacingManager rm, RaceControls rc, Action<string> dispatch, int vehicles, string raceName)
    {
        var ins = Panel(root, "Instaruction_Panel", false);
        rm.Instaruction_Panel = ins.GameObject;
        Box(ins.GameObject, "InstructionCard", 0.5f, 0.5f, 0f, 0f, 640f, 300f, Dark, 24f);
        Label(ins.GameObject, "InstructionTitle", raceName, 0.5f, 0.5f, 0f, -90f, 600f, 50f, 40f);
        Label(ins.GameObject, "InstructionText", "Beat the other buses to the finish line.", 0.5f, 0.5f, 0f, -10f, 580f, 60f, 26f).Wrap = true;
        Button(ins.GameObject, "InstructionOK", "OK", 0.5f, 0.5f, 0f, 90f, 220f, 70f, null, "Enter").OnClick(rm.InstrucionOK);

        var pause = Panel(root, "Pause_panel", false);
        rm.Pause_panel = pause.GameObject;
        Label(pause.GameObject, "PauseTitle", "Paused", 0.5f, 0.5f, 0f, -150f, 500f, 70f, 56f);
        Button(pause.GameObject, "Resume", "Resume", 0.5f, 0.5f, 0f, -40f, 300f, 70f, Sprites.Play, "Esc").Bind(dispatch, "resume");
        Button(pause.GameObject, "PauseRestart", "Restart", 0.5f, 0.5f, 0f, 45f, 300f, 70f, Sprites.Restart).Bind(dispatch, "restart");
        Button(pause.GameObject, "PauseHome", "Home", 0.5f, 0.5f, 0f, 130f, 300f, 70f, Sprites.Home).Bind(dispatch, "home");

        var fail = Panel(root, "Levelfail_panel", false);
        rm.Levelfail_panel = fail.GameObject;
        Label(fail.GameObject, "FailTitle", "Race Lost", 0.5f, 0.5f, 0f, -150f, 600f, 70f, 56f).Color = Bad;
        Button(fail.GameObject, "SkipVideo", "Skip Race", 0.5f, 0.5f, 0f, -40f, 320f, 70f, Sprites.Video).Bind(dispatch, "wvskiplevel").NormalColor = Good;
        Button(fail.GameObject, "FailRestart", "Restart", 0.5f, 0.5f, 0f, 45f, 320f, 70f, Sprites.Restart, "Enter").Bind(dispatch, "restart");
        Button(fail.GameObject, "FailHome", "Home", 0.5f, 0.5f, 0f, 130f, 320f, 70f, Sprites.Home).Bind(dispatch, "home");

        // Only a quarter opaque, so the scene stays visible behind the stars.
        var celebrate = Panel(root, "CelebrationPanel", false, new Color(0f, 0f, 0f, 0.25f));
        rm.CelebrationPanel = celebrate.GameObject;
        // The stars stand at x -120, 0 and 120, with the middle one 30 higher than its neighbours.
        for (int i = 0; i < 3; i++) Icon(celebrate.GameObject, "Star" + i, Sprites.Star, 0.5f, 0.5f, (i - 1) * 120f, i == 1 ? -110f : -80f, 110f, Accent);
        rc.CelebrationText = Label(celebrate.GameObject, "CelebrationText", "Race Complete!", 0.5f, 0.5f, 0f, 40f, 700f, 80f, 64f);
        rc.CelebrationText.Color = Accent;

        // results: one row per place, the place numbers and markers, the reward
        var done = Panel(root, "Levelcomplete_panel", false);
        rm.Levelcomplete_panel = done.GameObject;
        Label(done.GameObject, "CompleteTitle", "Race Results", 0.5f, 0.5f, 0f, -300f, 600f, 64f, 52f).Color = Accent;
        Label(done.GameObject, "RaceName", raceName, 0.5f, 0.5f, 0f, -252f, 600f, 34f, 26f);
        // Created before the rows so that a marker lies beneath the row's text. The parent and
        // each marker are both off, and both must be switched on for a highlight to show.
        var markers = Node(done.GameObject, "LCposSprites", false);
        rm.LCposSprites = markers;
        // Index 0 is first place. All four entries are filled even in a smaller race, so the
        // manager can go through them without meeting a null.
        var names = new Text?[4];
        var swatches = new Image?[4];
        var numbers = new GameObject?[4];
        for (int k = 0; k < 4; k++)
        {
            // Rows are 58 apart, at -196, -138, -80 and -22, which leaves room for the reward at
            // 50. A fifth row would run into it.
            float y = -196f + k * 58f;
            var mark = Box(markers, "Marker" + (k + 1), 0.5f, 0.5f, 0f, y, 560f, 52f, new Color(0.98f, 0.76f, 0.16f, 0.28f), 12f);
            mark.Outline = Accent;
            mark.RaycastTarget = false;
            mark.GameObject.SetActive(false);
            // a race of fewer buses shows only its own rows
            var rowBack = Box(done.GameObject, "Row" + (k + 1), 0.5f, 0.5f, 0f, y, 540f, 46f, new Color(1f, 1f, 1f, 0.06f), 10f);
            rowBack.RaycastTarget = false;
            // With three vehicles, rows 0 to 2 show and row 3 stays hidden. The names need no such
            // test because they start empty, and the numbers start hidden.
            rowBack.GameObject.SetActive(k < vehicles);
            var num = Node(done.GameObject, "Number" + (k + 1), false);
            Box(num, "NumberBack", 0.5f, 0.5f, -230f, y, 48f, 42f, k == 0 ? Accent : new Color(0.3f, 0.34f, 0.4f), 21f).RaycastTarget = false;
            Label(num, "NumberText", (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 0.5f, 0.5f, -230f, y, 48f, 42f, 28f).Bold = true;
            numbers[k] = num;
            var sw = Box(done.GameObject, "Livery" + (k + 1), 0.5f, 0.5f, -180f, y, 30f, 30f, new Color(1f, 1f, 1f, 0.2f), 6f);
            sw.RaycastTarget = false;
            sw.GameObject.SetActive(k < vehicles);
            swatches[k] = sw;
            names[k] = Label(done.GameObject, "Name" + (k + 1), "", 0.5f, 0.5f, 40f, y, 400f, 44f, 28f, TextAlign.Left);
        }
        rm.levelcompNames = names;
        rm.levelcompLiveries = swatches;
        rm.numbers = numbers;
        _ = vehicles;
        Icon(done.GameObject, "RewardIcon", Sprites.Coin, 0.5f, 0.5f, -110f, 50f, 50f, Accent);
        rm.levelcompleterewardtext = Label(done.GameObject, "Reward", "0", 0.5f, 0.5f, 30f, 50f, 240f, 56f, 44f, TextAlign.Left);
        var dbl = Button(done.GameObject, "DoubleVideo", "Double Cash", 0.5f, 0.5f, 0f, 122f, 320f, 64f, Sprites.Video).Bind(dispatch, "wvdblereward");
        dbl.NormalColor = Good;
        // The objects the manager can take away from the results as a group; for now the double
        // button alone.
        rm.completethingstohide = new[] { dbl.GameObject };
        Button(done.GameObject, "Next", "Next", 0.5f, 0.5f, 0f, 196f, 320f, 64f, Sprites.Next, "Enter").Bind(dispatch, "next");
        Button(done.GameObject, "CompleteRestart", "Restart", 0.5f, 0.5f, -90f, 270f, 160f, 60f, Sprites.Restart).Bind(dispatch, "restart");
        Button(done.GameObject, "CompleteHome", "Home", 0.5f, 0.5f, 90f, 270f, 160f, 60f, Sprites.Home).Bind(dispatch, "home");

        var rate = Panel(root, "Rateus_panel", false);
        rm.Rateus_panel = rate.GameObject;
        Label(rate.GameObject, "RateTitle", "Enjoying the races?", 0.5f, 0.5f, 0f, -60f, 600f, 60f, 40f);
        Button(rate.GameObject, "RateClose", "Close", 0.5f, 0.5f, 0f, 40f, 220f, 64f, Sprites.Close).OnClick(() => rate.GameObject.SetActive(false));

        var mini = Panel(root, "minisettingpanel", false, Clear);
        rm.minisettingpanel = mini.GameObject;
        // A panel fills its parent by default. Stretching has to be off for the fixed place and
        // size on the next line to hold.
        mini.Stretch = false;
        mini.Place(0f, 0f, 12f, 80f, 260f, 260f);
        mini.Color = Dark;
        mini.CornerRadius = 14f;
        Label(mini.GameObject, "MiniTitle", "Controls", 0.5f, 0f, 0f, 10f, 240f, 36f, 26f);
        string[] schemeNames = { "Arrows", "Wheel", "Tilt" };
        for (int r = 0; r < 3; r++)
        {
            // The click handler needs its own copy. A for loop has a single variable, so handlers
            // that captured r would all see 3 after the loop.
            int scheme = r;
            var b = Button(mini.GameObject, "Controlsbtn" + r, schemeNames[r], 0.5f, 0f, 0f, 54f + r * 66f, 220f, 56f);
            b.OnClick(() => rm.Controlchanging(scheme));
            // The manager's two arrays are written by index and not created here, so they must
            // already exist with at least three places.
            rm.Controlsbtn[r] = b.GameObject;
            // The mark has the same rectangle as its button and comes after it, so it covers the
            // plain button when its scheme is chosen.
            var mark = Box(mini.GameObject, "Controlslbtn" + r, 0.5f, 0f, 0f, 54f + r * 66f, 220f, 56f, Good, 14f);
            mark.RaycastTarget = false;
            Label(mark.GameObject, "MarkLabel", schemeNames[r] + "  \u2713", 0.5f, 0.5f, 0f, 0f, 200f, 50f, 24f);
            mark.GameObject.SetActive(false);
            rm.Controlslbtn[r] = mark.GameObject;
        }

        // Fully opaque and created last, so it hides every other part of this canvas.
        var loading = Panel(root, "LoadingPanel", false, new Color(0.05f, 0.07f, 0.1f, 1f));
        rm.LoadingPanel = loading.GameObject;
        Icon(loading.GameObject, "LoadingBus", Sprites.Bus, 0.5f, 0.5f, 0f, -40f, 120f, Accent);
        Label(loading.GameObject, "LoadingText", "Loading...", 0.5f, 0.5f, 0f, 60f, 400f, 60f, 40f);
    }
}
