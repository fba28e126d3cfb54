using BusGame.Engine;
using BusGame.Levels;

namespace BusGame;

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

    /// <summary>The instruction panel's title: a route in the city levels, a free drive in the tour.</summary>
    public const string RouteTitle = "Your Route";
    public const string FreeDriveTitle = "Free Drive";

    // the status strip, top right: the cash row over the fuel and health bars
    private const float StatusWidth = 300f;
    private const float BarWidth = 280f;
    private const float BarHeight = 34f;
    private const float StatusPad = 8f;
    private const float StatusGap = 7f;
    private const float CashRow = 36f;
    private const float FuelBarY = Theme.Edge + StatusPad + CashRow + StatusGap;
    private const float HealthBarY = FuelBarY + BarHeight + StatusGap;

    public static DrivingControls Build(GameManager gm, PassengerManager pm, howtoplay tour, GameMode mode)
    {
        bool freeDrive = mode == GameMode.CityTour;
        var root = LevelHud.Canvas("DrivingCanvas");
        var dispatch = (Action<string>)gm.Gameplay_Buttons;

        // blink overlay, under everything else
        var blinkImg = UiKit.Group(root, "CameraBlink");
        var blink = blinkImg.GameObject.AddComponent<BlinkOverlay>();
        blink.Overlay = blinkImg;
        blink.Enabled = false;
        gm.blinkcameraobj = blinkImg.GameObject;
        gm.BlinkCamera = blink;

        BuildStatus(root, gm, pm, freeDrive);
        var (frame, guide, turn) = BuildMap(root, gm);
        var c = BuildDriving(root, gm, dispatch, tour);
        c.MapFrame = frame;
        c.GuideText = guide;
        c.TurnText = turn;
        BuildDoors(root, gm);
        BuildPanels(root, gm, dispatch, freeDrive);
        BuildTour(root, gm, tour, c);
        return c;
    }

    // the status strip is always on screen: cash, fuel, health and, on a route, the passenger counters
    private static void BuildStatus(GameObject root, GameManager gm, PassengerManager pm, bool freeDrive)
    {
        var status = UiKit.Node(root, "Status");
        var back = UiKit.Box(status, "StatusBack", Theme.HudBox).At(Anchors.TopRight, -Theme.Edge, Theme.Edge).Sized(StatusWidth, 150f)
            .Column(StatusGap, FlowAlign.Center).Padded(new Insets(10f, StatusPad, 10f, StatusPad));
        var cash = UiKit.Stack(back, "CashRow", FlowDirection.Row, Theme.Gap, fit: false).Sized(BarWidth - 4f, CashRow);
        UiKit.Icon(cash, "CashIcon", Sprites.Coin, 36f, Theme.Accent);
        gm.cashtext = UiKit.Label(cash, "Cash", "0", Theme.Value, TextAlign.Right).Sized(0f, CashRow).Growing();
        gm.Fuel_Image = UiKit.Bar(back, "Fuel", Sprites.Fuel, Theme.Accent, BarWidth, BarHeight);
        gm.Health_Image = UiKit.Bar(back, "Health", Sprites.Heart, Theme.Good, BarWidth, BarHeight);

        // the counter ends at the slash and the total starts after it: wide numbers never run into it
        var passengers = UiKit.Box(status, "PassengersBack", Theme.HudBox).At(Anchors.Top, 0f, Theme.Edge).Sized(220f, 50f)
            .Row(6f, FlowAlign.Center, FlowAlign.Center);
        UiKit.Icon(passengers, "PassengersIcon", Sprites.Person, 38f);
        pm.passengercounter = UiKit.Label(passengers, "PassengerCounter", "0", Theme.Value, TextAlign.Right).Sized(60f, 42f);
        UiKit.Label(passengers, "PassengerSlash", "/", Theme.Value).Sized(20f, 42f);
        pm.totalpassenger = UiKit.Label(passengers, "TotalPassenger", "0", Theme.Value, TextAlign.Left).Sized(60f, 42f);
        // a free drive carries nobody: no counter
        if (freeDrive) passengers.GameObject.SetActive(false);
    }

    private static (Image Frame, Text Guide, Text Turn) BuildMap(GameObject root, GameManager gm)
    {
        var map = UiKit.Node(root, "MapItems", false);
        gm.MapItems = map;
        // only an outline: the map camera draws inside it and the interface is drawn over the cameras
        var col = UiKit.Stack(map, "MapColumn", FlowDirection.Column, 2f).At(Anchors.TopLeft, LevelHud.MapArea.X, LevelHud.MapArea.Y);
        var frame = LevelHud.MapFrame(col.GameObject);
        var guide = UiKit.Label(col, "GuideText", "", Theme.Small.WithSize(20f)).Sized(252f, 30f);
        var turn = UiKit.Label(col, "TurnText", "", Theme.Small.WithSize(20f).WithColor(new Color(0.55f, 1f, 0.65f, 1f))).Sized(252f, 26f);
        return (frame, guide, turn);
    }

    // a see-through control over a status bar: the bar itself stays what the player sees
    private static Button BarButton(GameObject parent, string name, float y, Key key)
        => UiKit.Button(parent, name, "", Theme.Ghost, null, key.ToString()).At(Anchors.TopRight, -Theme.Edge - 10f, y).Sized(BarWidth, BarHeight);

    private static DrivingControls BuildDriving(GameObject root, GameManager gm, Action<string> dispatch, howtoplay tour)
    {
        var panel = UiKit.Node(root, "Gamepaly_panel", false);
        gm.Gamepaly_panel = panel;

        LevelHud.CornerButtons(panel, dispatch, gm.OnOffMiniSetting, out var pause);
        // the status strip's bars open their panels, so fuel and repairs can be bought before they run out
        BarButton(panel, "FuelBarButton", FuelBarY, FuelKey).Bind(dispatch, DrivingCommands.FuelPanel);
        BarButton(panel, "HealthBarButton", HealthBarY, RepairKey).Bind(dispatch, DrivingCommands.HealthPanel);

        // everything a mouse drives; hidden for the key hints while the keyboard or a gamepad drives
        var c = LevelHud.Controls(root, panel, () => gm.Driving, KeyHintStrip.BusKeys, tour: tour);
        c.Pause = pause;
        (gm.Speed_Image, gm.Speed_text) = LevelHud.Instruments(panel, c, speedometer: true);
        gm.HandBreakobj = c.Handbrake!.GameObject;

        gm.Startbhand = LevelHud.BusButtons(c, gm.PlayHorn);
        gm.killstartenginebtn = c.Engine;
        gm.killsprite = Sprites.EngineKey;
        gm.startsprite = Sprites.Play;
        c.Engine!.Sprite = gm.startsprite;

        // the cash-spent note under the status strip; hidden until something shows it
        var spent = UiKit.Label(panel, "decreasecoins", "-5000", Theme.Body.WithColor(Theme.Bad), TextAlign.Right).At(Anchors.TopRight, -30f, 160f).Sized(200f, 30f);
        spent.GameObject.SetActive(false);
        gm.decreasecoins = spent.GameObject;
        return c;
    }

    /// <summary>The prompt shown when the throttle is pressed with the engine off, naming the key in force.</summary>
    public static string EnginePromptText() => EnginePromptView.PromptText();

    // the door buttons stay outside the driving panel, which is hidden while the bus waits at a stop
    private static void BuildDoors(GameObject root, GameManager gm)
    {
        Button Door(string name, Action open)
        {
            var b = UiKit.Button(root, name, "Open Doors", Theme.Positive, Sprites.Door, "Enter").At(Anchors.Bottom, 0f, -190f).Sized(300f, 84f).OnClick(open);
            b.GameObject.SetActive(false);
            return b;
        }
        gm.OpendoorPick = Door("OpendoorPick", gm.OpendDoorBusPick).GameObject;
        gm.OpendoorDrop = Door("OpendoorDrop", gm.OpendDoorBusDrop).GameObject;
    }

    private static void BuildPanels(GameObject root, GameManager gm, Action<string> dispatch, bool freeDrive)
    {
        // instructions: one text per level under LevelInstruction, and the tour's own text
        var ins = LevelHud.InstructionPanel(root, freeDrive ? FreeDriveTitle : RouteTitle, 360f, gm.InstrucionOK);
        gm.Instaruction_Panel = ins.GameObject;
        gm.LevelInstruction = UiKit.Node(ins, "LevelInstruction");
        var freeIns = LevelHud.InstructionText(ins, "Freemodeins", BusGame.Content.City.CityTourData.Instruction, 160f);
        freeIns.GameObject.SetActive(false);
        gm.Freemodeins = freeIns.GameObject;

        gm.Pause_panel = LevelHud.PausePanel(root, dispatch);
        gm.Levelfail_panel = LevelHud.FailPanel(root, dispatch, "Level Failed", "Skip Level", out var reason);
        gm.FailReasonText = reason;

        gm.CelebrationPanel = LevelHud.CelebrationPanel(root, "Route Complete!", out _, out var celebrationStars);
        var done = LevelHud.CompletePanel(root, dispatch, "Level Complete");
        gm.Levelcomplete_panel = done.Panel;
        gm.levelcompleterewardtext = done.Reward;
        gm.completethingstohide = new[] { done.DoubleCash.GameObject };
        // the run's stars and figures, beside the reward
        var stars = new List<GameObject>(celebrationStars);
        var side = UiKit.Stack(done.Panel, "RunFigures", FlowDirection.Column, 14f).At(Anchors.Center, 330f, -40f);
        var starRow = UiKit.Stack(side, "CompleteStars", FlowDirection.Row, 8f);
        for (int i = 0; i < 3; i++) stars.Add(UiKit.Icon(starRow, "CompleteStar" + i, Sprites.Star, 56f, Theme.Accent).GameObject);
        gm.Stars = stars.ToArray();
        var statsCard = UiKit.Box(side, "StatsCard", Theme.HudBox.WithRadius(18f)).Sized(260f, 250f);
        gm.LevelStatsText = UiKit.Label(statsCard, "LevelStats", "", Theme.Body, TextAlign.Left).At(Anchors.Center).Sized(230f, 230f);

        BuildBarPanel(root, gm, dispatch, fuel: true);
        BuildBarPanel(root, gm, dispatch, fuel: false);

        gm.minisettingpanel = LevelHud.MiniSettings(root, gm.Controlchanging, gm.Controlsbtn, gm.Controlslbtn, volumes: true);
        gm.LoadingPanel = LevelHud.LoadingPanel(root);
    }

    private static void BuildBarPanel(GameObject root, GameManager gm, Action<string> dispatch, bool fuel)
    {
        string what = fuel ? "Fuel" : "Health";
        string sprite = fuel ? Sprites.Fuel : Sprites.Heart;
        var panel = UiKit.Screen(root, fuel ? "Fuel_Panel" : "Health_Panel", active: false);
        var card = UiKit.Box(panel, what + "Card", Theme.Dialog).At(Anchors.Center).Sized(620f, 420f).Column(12f).Padded(new Insets(0f, 22f, 0f, 0f));

        // the warning keeps its room when it hides, so nothing below it moves
        var warn = UiKit.Stack(card, what + "Warn", FlowDirection.Row, 16f, fit: false).Sized(520f, 56f);
        warn.Flow!.Justify = FlowAlign.Center;
        var warnIcon = UiKit.Icon(warn, what + "WarnIcon", sprite, 56f, fuel ? Theme.Accent : Theme.Bad);
        var warnText = UiKit.Label(warn, what + "WarnText", fuel ? "Running low on fuel!" : "Your bus is damaged!", Theme.Value, TextAlign.Left).Sized(380f, 56f);
        var bar = UiKit.Bar(card, what + "PanelBar", sprite, fuel ? Theme.Accent : Theme.Good, 460f, 44f);
        var pct = UiKit.Label(card, what + "Percentage", "0%", Theme.Value).Sized(200f, 40f);
        var cashRow = UiKit.Stack(card, what + "CashRow", FlowDirection.Row, Theme.Gap);
        UiKit.Icon(cashRow, what + "CashIcon", Sprites.Coin, 34f, Theme.Accent);
        var cash = UiKit.Label(cashRow, what + "Cash", "0", Theme.Body.WithSize(28f), TextAlign.Left).Sized(150f, 40f);

        // the offers and the "full" note share one slot: one of them shows, or neither while the bar refills
        var slot = UiKit.Box(card, what + "OfferSlot", new PanelStyle(Theme.Clear, 0f)).Sized(560f, 70f);
        var offers = UiKit.Stack(slot, what + "Offers", FlowDirection.Row, 30f).At(Anchors.Center);
        UiKit.Button(offers, fuel ? "RefuelCash" : "RepairCash", LevelHud.Number(LevelRewards.RefillPrice) + " Cash", Theme.Primary, Sprites.Coin).Sized(250f, 70f)
            .Bind(dispatch, fuel ? DrivingCommands.FuelForCash : DrivingCommands.HealthForCash);
        UiKit.Button(offers, fuel ? "RefuelVideo" : "RepairVideo", "Watch Video", Theme.Positive, Sprites.Video).Sized(250f, 70f)
            .Bind(dispatch, fuel ? DrivingCommands.FuelVideo : DrivingCommands.HealthVideo);
        var full = UiKit.Node(slot, what + "Full", false);
        UiKit.Label(full, what + "FullText", fuel ? "Tank full. Drive on!" : "Bus repaired. Drive on!", Theme.Value.WithColor(Theme.Good)).At(Anchors.Center).Sized(520f, 50f);
        UiKit.Button(card, fuel ? "CloseFuel" : "CloseHealth", "Close", Theme.Primary, Sprites.Close, "Esc").Sized(220f, 60f)
            .Bind(dispatch, fuel ? DrivingCommands.CloseFuel : DrivingCommands.CloseHealth);

        if (fuel)
        {
            gm.Fuel_Panel = panel.GameObject;
            gm.fuelpanel_image = bar;
            gm.fpercentage = pct;
            gm.fcash = cash;
            gm.fuelps[0] = offers.GameObject;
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
            gm.Healthps[0] = offers.GameObject;
            gm.Healthps[1] = full;
        }
    }

    private static void BuildTour(GameObject root, GameManager gm, howtoplay tour, DrivingControls c)
    {
        var panel = UiKit.Node(root, "helppanel", false);
        tour.helppanel = panel;
        var texts = UiKit.Node(panel, "helptext");
        tour.helptext = texts;
        // where each step's pointer sits, next to the control it explains
        Widget?[] targets =
        {
            c.Throttle, c.Brake, c.Left, c.Handbrake, c.Engine, c.Horn, c.View,
            gm.Speed_Image, gm.Fuel_Image, gm.Health_Image, gm.cashtext, c.MapFrame, c.Pause,
        };
        for (int i = 0; i < howtoplay.Steps; i++)
        {
            var hand = UiKit.Node(panel, "hand" + i, false);
            var img = hand.AddComponent<Image>();
            img.Sprite = Sprites.Pointer;
            img.Color = Theme.Clear;
            img.SpriteColor = Theme.Accent;
            img.RaycastTarget = false;
            var pointer = hand.AddComponent<TourPointer>();
            pointer.Target = targets[i];
            pointer.Pointer = img;
            tour.hand[i] = hand;
            var card = UiKit.Box(texts, "step" + i, Theme.HudBox.WithRadius(18f)).At(Anchors.Center, 0f, -40f).Sized(620f, 120f);
            UiKit.Label(card, "Text", TourTexts[i], Theme.Body.WithSize(26f)).At(Anchors.Center).Sized(580f, 100f).Wrap = true;
            card.GameObject.SetActive(false);
        }
        UiKit.Button(panel, "TourNext", "Next", Theme.Primary, Sprites.Next, "Enter").At(Anchors.Center, 0f, 60f).Sized(200f, 60f).OnClick(tour.Okey);
    }
}
