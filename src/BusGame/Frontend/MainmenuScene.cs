using System.Numerics;
using BusGame.Engine;
using BusGame.Levels;

namespace BusGame;

/// <summary>Builds the menu scene: the showroom stage in 3D and every panel of the menu over it.</summary>
public static class MainmenuScene
{
    public const string Name = "Mainmenu";

    /// <summary>The spelling the level scenes load to go back to the menu; it reaches the same scene.</summary>
    public const string ReturnName = "MainMenu";

    public static readonly (string Title, string Blurb, string Sprite, Color Tint)[] ModeCards =
    {
        ("CITY", "Drive the route, serve every stop", Sprites.City, new Color(0.22f, 0.55f, 0.95f)),
        ("CITY TOUR", "Free drive, collect the coins", Sprites.MapPin, new Color(0.15f, 0.72f, 0.66f)),
        ("PARKING", "Fit the bus into the bay", Sprites.Parking, new Color(0.55f, 0.4f, 0.92f)),
        ("OFFROAD", "Hill roads far from town", Sprites.Mountain, new Color(0.45f, 0.68f, 0.22f)),
        ("RACING", "Beat the other buses", Sprites.Flag, new Color(0.92f, 0.36f, 0.28f)),
    };

    [SceneBuilder(Name)]
    internal static void Build(Scene scene)
    {
        var root = MenuUi.Node(null, "Menu");
        var mm = root.AddComponent<Mainmenu>();
        Game.Current.Ui.ArrowNavigation = true;
        scene.Back = () => mm.Back();
        // videos start loading with the menu, so the first offer has one ready
        AdController.EnsureExists();

        var orbit = BuildStage(scene, mm);

        var canvasObject = MenuUi.Node(null, "MenuCanvas");
        canvasObject.AddComponent<Canvas>().SortOrder = 10;
        var canvas = canvasObject.Transform;

        BuildMainPanel(canvas, mm);
        BuildShowroom(canvas, mm);
        orbit.keyPanel = mm.CarSelection_panel;
        BuildModes(canvas, mm);
        mm.LevelSelection_panel = BuildScrollList(canvas, "LevelSelection_panel", "CITY LEVELS", LevelCounts.Of(GameMode.City), MenuCommands.CityLevelsBack, mm, out mm.levelsObject);
        mm.NewLevelSelection_panel = BuildScrollList(canvas, "NewLevelSelection_panel", "OFFROAD LEVELS", LevelCounts.Of(GameMode.Offroad), MenuCommands.OffroadLevelsBack, mm, out mm.NewlevelsObject);
        mm.RacingLvlSelction_panel = BuildScrollList(canvas, "RacingLvlSelction_panel", "RACES", LevelCounts.Of(GameMode.Racing), MenuCommands.RacesBack, mm, out mm.RacingLevelsObject);
        BuildParkingList(canvas, mm);
        BuildSettings(canvas, mm);
        BuildQuit(canvas, mm);
        BuildNotEnoughCash(canvas, mm);
        BuildSplash(canvas, mm);
        BuildLoading(canvas, mm);

        var sounds = MenuUi.Node(null, "MenuSounds").AddComponent<MenuSounds>();
        sounds.canvas = canvasObject;
        // the two fixed custom events go out with every visit to the menu
        MenuUi.Node(null, "analyticssender").AddComponent<analyticssender>();
    }

    // ---- 3D stage ----

    private static RG_RotateAround BuildStage(Scene scene, Mainmenu mm)
    {
        scene.Render.SkyTop = new Color(0.25f, 0.4f, 0.68f);
        scene.Render.SkyHorizon = new Color(0.78f, 0.7f, 0.66f);
        scene.Render.Ambient = new Color(0.62f, 0.62f, 0.68f);
        scene.Render.Calm = true;
        scene.Render.FogColor = new Color(0.62f, 0.6f, 0.64f);
        scene.Render.FogStart = 45f;
        scene.Render.FogEnd = 160f;

        var sun = MenuUi.Node(null, "ShowroomLight");
        sun.AddComponent<Light>().Intensity = 1.05f;
        sun.Transform.Rotation = MathUtil.FromEuler(50f, 140f, 0f);

        var floor = MenuUi.Node(null, "ShowroomFloor");
        floor.AddComponent<MeshRenderer>().Mesh = FloorMesh();
        // the hall's light comes from inside: the roof would shade the whole floor
        var ceiling = MenuUi.Node(null, "ShowroomCeiling").AddComponent<MeshRenderer>();
        ceiling.Mesh = CeilingMesh();
        ceiling.CastShadows = false;
        var lamps = MenuUi.Node(null, "ShowroomLamps").AddComponent<MeshRenderer>();
        lamps.Mesh = LampsMesh();
        lamps.Unlit = true;
        lamps.CastShadows = false;

        var pivot = MenuUi.Node(null, "Turntable");
        pivot.AddComponent<MeshRenderer>().Mesh = new MeshBuilder()
            .Cylinder(new Vector3(0, 0.15f, 0), 9.6f, 0.3f, 48, new Color(0.22f, 0.24f, 0.3f), 1, new Color(0.5f, 0.52f, 0.57f))
            .Cylinder(new Vector3(0, 0.31f, 0), 9.1f, 0.04f, 48, new Color(1f, 0.78f, 0.12f), 1, new Color(0.42f, 0.44f, 0.5f))
            .Build("turntable");

        // each bus sits in a holder, and only the holder on display is shown
        mm.Cars = new GameObject[BusCatalog.Count];
        for (int i = 0; i < BusCatalog.Count; i++)
        {
            var holder = MenuUi.Node(pivot.Transform, "Car" + i);
            holder.Transform.LocalPosition = new Vector3(0, 0.32f, 0);
            ShowroomModels.Attach(holder, i);
            holder.SetActive(i == 0);
            mm.Cars[i] = holder;
        }

        var look = MenuUi.Node(null, "CameraTarget");
        look.Transform.Position = new Vector3(0, 1.8f, 0);

        var cam = MenuUi.Node(null, "ShowroomCamera");
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 42f;
        camera.FarClip = 200f;
        cam.Transform.Rotation = MathUtil.FromEuler(12f, 0.5f, 0f);
        var orbit = cam.AddComponent<RG_RotateAround>();
        orbit.target = look.Transform;
        orbit.distance = 25f;
        // the hall's walls stand 30 m out: the farthest view stays inside them
        orbit.minDistance = 12f;
        orbit.maxDistance = 28f;
        orbit.yMinLimit = 2f;
        orbit.yMaxLimit = 40f;
        // the stats card covers the right of the screen: the bus stands left of the middle
        orbit.screenShift = 2.6f;
        return orbit;
    }

    // the hall's light fittings and glowing signs, drawn unlit
    private static Mesh LampsMesh()
    {
        var mb = new MeshBuilder();
        var glow = new Color(1f, 0.97f, 0.88f);
        // rows of ceiling panels
        for (int i = -3; i <= 3; i++)
            for (int j = -2; j <= 2; j++)
                mb.Box(new Vector3(i * 9f, 13.85f, j * 11f), new Vector3(5f, 0.1f, 1.2f), glow);
        // spotlights on poles around the turntable, aimed at the bus
        foreach (var (px, pz) in new[] { (-13f, -11f), (13f, -11f), (-13f, 11f), (13f, 11f) })
        {
            var dir = Vector3.Normalize(new Vector3(-px, 0f, -pz));
            mb.Box(new Vector3(px, 6.2f, pz) + dir * 0.42f, new Vector3(0.7f, 0.7f, 0.7f) * 0.9f, glow);
        }
        // the lit name band on the back wall
        mb.Box(new Vector3(0f, 11.2f, 29.6f), new Vector3(30f, 1.4f, 0.1f), new Color(1f, 0.8f, 0.2f));
        return mb.Build("showroom-lamps");
    }

    private static Mesh CeilingMesh()
    {
        var mb = new MeshBuilder();
        mb.Box(new Vector3(0, 14.2f, 0), new Vector3(70, 0.4f, 61f), new Color(0.3f, 0.31f, 0.35f));
        for (int i = -3; i <= 3; i++)
            mb.Box(new Vector3(i * 9f + 4.5f, 13.6f, 0f), new Vector3(0.4f, 0.8f, 61f), new Color(0.42f, 0.43f, 0.48f));
        return mb.Build("showroom-ceiling");
    }

    private static Mesh FloorMesh()
    {
        var mb = new MeshBuilder();
        var wall = new Color(0.55f, 0.57f, 0.62f);
        var dark = new Color(0.2f, 0.21f, 0.25f);
        mb.Box(new Vector3(0, -0.05f, 0), new Vector3(80, 0.1f, 70), new Color(0.36f, 0.37f, 0.42f), new Color(0.46f, 0.47f, 0.52f));
        // floor tiles in two tones lead the eye to the stage
        for (int i = -5; i <= 5; i++)
            mb.Box(new Vector3(i * 6f, 0.01f, 0f), new Vector3(0.2f, 0.02f, 60f), new Color(0.4f, 0.41f, 0.46f));
        // a closed hall: four walls, each with a dado band (the ceiling is a mesh of its own)
        foreach (float s in new[] { -1f, 1f })
        {
            mb.Box(new Vector3(0, 7f, s * 30.3f), new Vector3(70, 14f, 0.6f), wall);
            mb.Box(new Vector3(0, 1f, s * 29.95f), new Vector3(70, 2f, 0.1f), dark);
            mb.Box(new Vector3(0, 2.2f, s * 29.9f), new Vector3(70, 0.3f, 0.1f), new Color(1f, 0.78f, 0.12f));
            mb.Box(new Vector3(s * 34.3f, 7f, 0f), new Vector3(0.6f, 14f, 61f), wall.Scaled(0.92f));
            mb.Box(new Vector3(s * 33.95f, 1f, 0f), new Vector3(0.1f, 2f, 61f), dark);
            mb.Box(new Vector3(s * 33.9f, 2.2f, 0f), new Vector3(0.1f, 0.3f, 61f), new Color(1f, 0.78f, 0.12f));
        }
        // tall windows on the back wall, and the big door on the front wall
        for (int i = -3; i <= 3; i++)
            mb.Box(new Vector3(i * 9f, 7.5f, 29.95f), new Vector3(6f, 5f, 0.1f), new Color(0.62f, 0.78f, 0.92f));
        mb.Box(new Vector3(0f, 5f, -29.95f), new Vector3(16f, 10f, 0.1f), new Color(0.42f, 0.45f, 0.5f));
        for (int i = 0; i < 10; i++)
            mb.Box(new Vector3(0f, 0.5f + i, -29.9f), new Vector3(16f, 0.06f, 0.1f), new Color(0.32f, 0.34f, 0.38f));
        // pillars along the side walls
        for (int i = -2; i <= 2; i++)
            foreach (float s in new[] { -1f, 1f })
                mb.Box(new Vector3(s * 33.4f, 7f, i * 12f), new Vector3(1.2f, 14f, 1.2f), wall.Scaled(0.8f));
        // spotlight poles around the turntable (their lenses glow in the lamps mesh)
        foreach (var (px, pz) in new[] { (-13f, -11f), (13f, -11f), (-13f, 11f), (13f, 11f) })
        {
            mb.Cylinder(new Vector3(px, 3.1f, pz), 0.12f, 6.2f, 10, dark);
            mb.Cylinder(new Vector3(px, 0.05f, pz), 0.6f, 0.1f, 16, dark);
            mb.Box(new Vector3(px, 6.2f, pz), new Vector3(0.9f, 0.9f, 0.9f), dark);
        }
        // props: cones, stacked tyres, a bench, planters and a stop sign by the walls
        for (int i = 0; i < 5; i++)
        {
            mb.Cone(new Vector3(-24f + i * 1.4f, 0f, 22f), 0.3f, 0.04f, 0.8f, 12, new Color(1f, 0.45f, 0.1f));
            mb.Box(new Vector3(-24f + i * 1.4f, 0.03f, 22f), new Vector3(0.7f, 0.06f, 0.7f), new Color(0.9f, 0.4f, 0.1f));
        }
        foreach (var (tx, tz) in new[] { (26f, 22f), (27.4f, 22.6f), (26.6f, 20.8f), (-27f, -20f) })
            for (int k = 0; k < 4; k++)
                mb.Cylinder(new Vector3(tx, 0.2f + k * 0.4f, tz), 0.55f, 0.38f, 18, new Color(0.13f, 0.13f, 0.15f), 1, new Color(0.2f, 0.2f, 0.22f));
        mb.Box(new Vector3(22f, 0.45f, -26f), new Vector3(4f, 0.12f, 0.8f), new Color(0.55f, 0.36f, 0.2f));
        mb.Box(new Vector3(22f, 0.2f, -26f), new Vector3(3.6f, 0.4f, 0.1f), dark);
        foreach (var (qx, qz) in new[] { (-30f, 26f), (30f, 26f), (-30f, -26f), (30f, -26f) })
        {
            mb.Box(new Vector3(qx, 0.5f, qz), new Vector3(1.4f, 1f, 1.4f), new Color(0.5f, 0.42f, 0.34f));
            mb.Sphere(new Vector3(qx, 1.7f, qz), 1f, 6, 10, new Color(0.22f, 0.5f, 0.26f));
        }
        mb.Cylinder(new Vector3(-18f, 1.6f, 27f), 0.07f, 3.2f, 8, dark);
        mb.Box(new Vector3(-18f, 3.2f, 27f), new Vector3(0.9f, 0.6f, 0.06f), new Color(0.12f, 0.4f, 0.8f));
        return mb.Build("showroom-floor");
    }

    // ---- main panel ----

    private static void BuildMainPanel(Transform canvas, Mainmenu mm)
    {
        var panel = MenuUi.Group(canvas, "Mainmenu_panel");
        mm.Mainmenu_panel = panel.GameObject;
        var p = panel.Transform;
        Action<string> d = mm.Mainmenu_Buttons;

        var side = MenuUi.Box(p, "Side", 0, 0.5f, 0, 0, 470, 4000, new Color(0.04f, 0.06f, 0.12f, 0.94f), 0);
        var s = side.Transform;
        MenuUi.Icon(s, "Logo", Sprites.Bus, 0.5f, 0.5f, 0, -250, 84, MenuUi.Yellow);
        MenuUi.Label(s, "Title", GameSetup.Title.ToUpperInvariant(), 0.5f, 0.5f, 0, -170, 440, 60, 50, Color.White, TextAlign.Center, true);
        MenuUi.Label(s, "Subtitle", "Serve the city, stop by stop", 0.5f, 0.5f, 0, -122, 440, 30, 22, MenuUi.Grey);

        var play = MenuUi.Button(s, "Play", "PLAY", 0.5f, 0.5f, 0, -30, 340, 84, MenuUi.Green, 38);
        play.Bind(d, MenuCommands.Play);
        play.Hint = "Enter";
        play.GameObject.AddComponent<AutoFocus>();
        MenuUi.Button(s, "Settings", "SETTINGS", 0.5f, 0.5f, 0, 70, 340, 62, new Color(1, 1, 1, 0.14f), 26).Bind(d, MenuCommands.Settings);
        MenuUi.Button(s, "Quit", "QUIT", 0.5f, 0.5f, 0, 146, 340, 62, new Color(1, 1, 1, 0.14f), 26).Bind(d, MenuCommands.Quit);

        // outside links: a control only where its address is set
        float x = -110;
        if (MenuLinks.Address(MenuLinks.RateKey) != null)
        {
            MenuUi.IconButton(s, "Rate", Sprites.Star, 0.5f, 0.5f, x, 250, 64, new Color(1, 1, 1, 0.14f)).Bind(d, MenuCommands.RateUs);
            x += 110;
        }
        if (MenuLinks.Address(MenuLinks.MoreKey) != null)
        {
            MenuUi.IconButton(s, "More", Sprites.Plus, 0.5f, 0.5f, x, 250, 64, new Color(1, 1, 1, 0.14f)).Bind(d, MenuCommands.More);
            x += 110;
        }
        if (MenuLinks.ShareAddress() != null)
            MenuUi.IconButton(s, "Share", Sprites.Share, 0.5f, 0.5f, x, 250, 64, new Color(1, 1, 1, 0.14f)).Bind(d, MenuCommands.Share);

        mm.coins2 = MenuUi.CashPill(p, "coins2", 1, 0, -36 - MenuUi.CashVideoWidth, 18);
        var cash = MenuUi.CashVideoButton(p, "CashVideo", 1, 0, -24, 18, Mainmenu.CashVideoReward);
        cash.OnClick(mm.wvtogetcash);

        BuildPromotionStrip(p);
        BuildPlayerName(p);
    }

    private static void BuildPromotionStrip(Transform p)
    {
        var strip = MenuUi.Box(p, "PromotionStrip", 1, 1, -24, -24, 300, 96, new Color(0.02f, 0.03f, 0.07f, 0.88f), 16);
        MenuUi.Label(strip.Transform, "Caption", "MORE GAMES", 0.5f, 0, 0, 4, 300, 20, 15, MenuUi.Grey, TextAlign.Center, true);
        var promo = strip.GameObject.AddComponent<PromotionAdCalling>();
        var buttons = new List<GameObject>();
        foreach (var target in MenuLinks.PromotionTargets)
        {
            if (MenuLinks.Address(MenuLinks.PromotionKey(target)) == null) continue;
            var b = MenuUi.Button(strip.Transform, "Promo" + target, PromotionTitle(target), 0.5f, 1, 0, -10, 270, 52, MenuUi.Blue, 22);
            b.OnClick(promo.OperationFor(target)!);
            b.GameObject.SetActive(buttons.Count == 0);
            buttons.Add(b.GameObject);
        }
        promo.PromotionlButtons = buttons.ToArray();
        // a strip with nothing to promote is not shown at all
        if (buttons.Count == 0) strip.GameObject.SetActive(false);
    }

    private static string PromotionTitle(string target) => target switch
    {
        "Shooting" => "Target Range",
        "Parking" => "Park It!",
        "stunt" => "Stunt Ramps",
        "bike" => "Bike Trails",
        "traffic" => "Rush Hour",
        _ => "Sharp Shot",
    };

    private static void BuildPlayerName(Transform mainPanel)
    {
        var holder = MenuUi.Node(mainPanel, "PlayerNameHolder");
        var names = holder.AddComponent<Playername>();
        var backdrop = MenuUi.Backdrop(holder.Transform, "playernamepanel", new Color(0.02f, 0.03f, 0.06f, 0.93f), active: false);
        names.playernamepanel = backdrop.GameObject;
        var box = MenuUi.Box(backdrop.Transform, "Dialog", 0.5f, 0.5f, 0, 0, 620, 440, MenuUi.Navy, 22);
        var b = box.Transform;
        MenuUi.Label(b, "Title", "WHAT'S YOUR NAME?", 0.5f, 0, 0, 24, 600, 44, 34, Color.White, TextAlign.Center, true);
        MenuUi.Label(b, "Info", "Shown beside your bus in the race standings", 0.5f, 0, 0, 70, 600, 26, 19, MenuUi.Grey);

        names.pic = MenuUi.Box(b, "Avatar", 0.5f, 0, -210, 118, 110, 110, new Color(1, 1, 1, 0.1f), 55);
        var avatars = new[] { Sprites.Person, Sprites.Bus, Sprites.Star, Sprites.Trophy };
        var tints = new[] { MenuUi.Yellow, new Color(0.4f, 0.8f, 1f), new Color(1f, 0.5f, 0.6f), MenuUi.GreenLight };
        names.imgs = avatars;
        names.imgColors = tints;
        names.pic.Sprite = avatars[0];
        names.pic.SpriteColor = tints[0];
        for (int i = 0; i < avatars.Length; i++)
        {
            int index = i;
            var a = MenuUi.IconButton(b, "Avatar" + i, avatars[i], 0.5f, 0, -60 + i * 80, 140, 64, new Color(1, 1, 1, 0.12f));
            a.SpriteColor = tints[i];
            a.OnClick(() => names.playerselected(index));
        }

        var field = MenuUi.Add<InputField>(b, "PlayerNameinput", 0.5f, 0, 0, 260, 520, 60);
        field.CharacterLimit = Playername.MaxLength;
        field.FontSize = 30;
        names.PlayerNameinput = field;
        names.edit = MenuUi.Label(field.Transform, "edit", "Type your name", 0.5f, 0.5f, 0, 0, 500, 50, 26, new Color(0.4f, 0.42f, 0.48f)).GameObject;

        MenuUi.Button(b, "SavePlayerName", "SAVE", 0.5f, 1, 120, -24, 220, 62, MenuUi.Green, 28).OnClick(names.savePlayerName);
        // typing goes straight into the name
        field.GameObject.AddComponent<FocusField>();
        MenuUi.Button(b, "ClosePlayerName", "SKIP", 0.5f, 1, -120, -24, 220, 62, new Color(1, 1, 1, 0.16f), 26).OnClick(names.ClosePlayerName);
        field.Submitted += _ => names.savePlayerName();
    }

    // ---- showroom ----

    private static void BuildShowroom(Transform canvas, Mainmenu mm)
    {
        var panel = MenuUi.Group(canvas, "CarSelection_panel", active: false);
        mm.CarSelection_panel = panel.GameObject;
        var p = panel.Transform;
        Action<string> d = mm.Mainmenu_Buttons;
        MenuUi.Header(p, "SHOWROOM", d, MenuCommands.ShowroomBack);
        mm.coins = MenuUi.CashPill(p, "coins", 1, 0, -36 - MenuUi.CashVideoWidth, 15);
        MenuUi.CashVideoButton(p, "CashVideoShowroom", 1, 0, -24, 15, Mainmenu.CashVideoReward).OnClick(mm.wvtogetcash);

        var prev = MenuUi.IconButton(p, "CarPrevious", Sprites.ArrowLeft, 0, 0.5f, 40, 0, 84, new Color(0, 0, 0, 0.5f));
        prev.Bind(d, MenuCommands.PreviousBus);
        var next = MenuUi.IconButton(p, "CarNext", Sprites.ArrowRight, 1, 0.5f, -40, 0, 84, new Color(0, 0, 0, 0.5f));
        next.Bind(d, MenuCommands.NextBus);

        // stats card on the right
        var card = MenuUi.Box(p, "StatsCard", 1, 1, -24, -24, 330, 290, MenuUi.NavySoft, 18);
        var c = card.Transform;
        var nameLabel = MenuUi.Label(c, "BusName", BusCatalog.Get(0).Name, 0, 0, 22, 12, 290, 34, 26, Color.White, TextAlign.Left, true);
        mm.carprice = MenuUi.Label(c, "carprice", "0 $", 0, 0, 22, 46, 290, 32, 24, MenuUi.Yellow, TextAlign.Left, true);
        mm.speedslider = MenuUi.Bar(c, "speedslider", "SPEED", 0, 0, 22, 90, 286, new Color(0.3f, 0.75f, 1f));
        mm.handlerslider = MenuUi.Bar(c, "handlerslider", "HANDLING", 0, 0, 22, 138, 286, MenuUi.GreenLight);
        mm.brakesslider = MenuUi.Bar(c, "brakesslider", "BRAKES", 0, 0, 22, 186, 286, new Color(1f, 0.45f, 0.4f));
        mm.accelerationSlider = MenuUi.Bar(c, "accelerationSlider", "ACCELERATION", 0, 0, 22, 234, 286, MenuUi.Yellow);
        var start = Mainmenu.CarBars(0);
        mm.speedslider.FillAmount = start.Speed;
        mm.handlerslider.FillAmount = start.Handling;
        mm.brakesslider.FillAmount = start.Brakes;
        mm.accelerationSlider.FillAmount = start.Acceleration;
        card.GameObject.AddComponent<ShowroomNameLabel>().label = nameLabel;

        // owned or locked
        var owned = MenuUi.Box(p, "Unlockedobject", 0.5f, 1, 0, -128, 220, 40, new Color(0.1f, 0.45f, 0.22f, 0.85f), 20);
        MenuUi.Icon(owned.Transform, "Check", Sprites.Check, 0, 0.5f, 12, 0, 28, Color.White);
        MenuUi.Label(owned.Transform, "Text", "OWNED", 0, 0.5f, 48, 0, 160, 30, 22, Color.White, TextAlign.Left, true);
        mm.Unlockedobject = owned.GameObject;

        var lockMark = MenuUi.Box(p, "locks", 0.5f, 1, 0, -128, 220, 40, new Color(0.5f, 0.14f, 0.14f, 0.85f), 20);
        MenuUi.Icon(lockMark.Transform, "Lock", Sprites.Lock, 0, 0.5f, 12, 0, 28, Color.White);
        MenuUi.Label(lockMark.Transform, "Text", "LOCKED", 0, 0.5f, 48, 0, 160, 30, 22, Color.White, TextAlign.Left, true);
        mm.locks = lockMark.GameObject;

        var buy = MenuUi.Button(p, "buybutton", "BUY", 0.5f, 1, 0, -36, 320, 78, MenuUi.Yellow, 34);
        buy.Bind(d, MenuCommands.Buy);
        buy.Hint = "Enter";
        buy.GameObject.AddComponent<AutoFocus>();
        mm.buybutton = buy.GameObject;
        var select = MenuUi.Button(p, "playbutton", "SELECT", 0.5f, 1, 0, -36, 320, 78, MenuUi.Green, 34);
        select.Bind(d, MenuCommands.ShowroomPlay);
        select.Hint = "Enter";
        select.GameObject.AddComponent<AutoFocus>();
        mm.playbutton = select.GameObject;
        lockMark.GameObject.SetActive(false);
        buy.GameObject.SetActive(false);

        MenuUi.Label(p, "DragHint", "Drag or arrows to turn, wheel or + - to zoom", 0, 1, 30, -30, 520, 26, 18, new Color(1, 1, 1, 0.55f), TextAlign.Left);
    }

    // ---- modes ----

    private static void BuildModes(Transform canvas, Mainmenu mm)
    {
        var panel = MenuUi.Backdrop(canvas, "ModeSelection_panel", new Color(0.03f, 0.05f, 0.1f, 0.9f), active: false);
        panel.RaycastTarget = false;
        mm.ModeSelection_panel = panel.GameObject;
        var p = panel.Transform;
        Action<string> d = mm.Mainmenu_Buttons;
        MenuUi.Header(p, "CHOOSE A MODE", d, MenuCommands.ModesBack);

        mm.modeSeletors = new GameObject[ModeCards.Length];
        const float w = 218, gap = 18;
        float x0 = -(ModeCards.Length - 1) * (w + gap) / 2f;
        for (int i = 0; i < ModeCards.Length; i++)
        {
            int card = i + 1;
            var (title, blurb, sprite, tint) = ModeCards[i];
            var b = MenuUi.Button(p, "Mode" + card, "", 0.5f, 0.5f, x0 + i * (w + gap), -10, w, 330, MenuUi.Card);
            b.CornerRadius = 20;
            b.OnClick(() => mm.CardPressed(card));
            var t = b.Transform;
            var iconBack = MenuUi.Box(t, "IconBack", 0.5f, 0, 0, 34, 120, 120, tint, 60);
            MenuUi.Icon(iconBack.Transform, "Icon", sprite, 0.5f, 0.5f, 0, 0, 72, Color.White);
            MenuUi.Label(t, "Title", title, 0.5f, 0, 0, 176, w - 10, 36, 28, Color.White, TextAlign.Center, true);
            var blurbLabel = MenuUi.Label(t, "Blurb", blurb, 0.5f, 0, 0, 220, w - 28, 70, 18, MenuUi.Grey);
            blurbLabel.Wrap = true;
            var sel = MenuUi.Box(t, "Selected", 0.5f, 0.5f, 0, 0, w + 12, 342, MenuUi.Clear, 24);
            sel.Outline = MenuUi.Yellow;
            sel.OutlineWidth = 5;
            var ribbon = MenuUi.Box(sel.Transform, "Ribbon", 0.5f, 1, 0, 14, 130, 30, MenuUi.Yellow, 15);
            MenuUi.Label(ribbon.Transform, "Text", "SELECTED", 0.5f, 0.5f, 0, 0, 130, 28, 17, MenuUi.Ink, TextAlign.Center, true);
            sel.GameObject.SetActive(false);
            mm.modeSeletors[i] = sel.GameObject;
        }

        var go = MenuUi.Button(p, "ModeSelect", "PLAY", 0.5f, 1, 0, -40, 320, 78, MenuUi.Green, 34);
        go.OnClick(mm.ModeSelect);
        go.Hint = "Enter";
        go.GameObject.AddComponent<AutoFocus>();
    }

    // ---- level lists ----

    private static GameObject BuildScrollList(Transform canvas, string name, string title, int levels, string back, Mainmenu mm, out GameObject? list)
    {
        var panel = MenuUi.Backdrop(canvas, name, new Color(0.03f, 0.05f, 0.1f, 0.92f), active: false);
        var p = panel.Transform;
        MenuUi.Header(p, title, mm.Mainmenu_Buttons, back);

        var view = MenuUi.Add<ScrollView>(p, "Levels", 0.5f, 0.5f, 0, -20, 1000, 240);
        view.Horizontal = true;
        const float spacing = 200, margin = 10;
        view.ContentLength = levels * spacing + 2 * margin;
        var content = MenuUi.Add<Image>(view.Transform, "Content", 0, 0.5f, 0, 0, view.ContentLength, 240);
        content.Color = MenuUi.Clear;
        content.RaycastTarget = false;
        view.Content = content;
        list = content.GameObject;
        for (int i = 0; i < levels; i++)
        {
            int level = i + 1;
            var b = LevelButton(content.Transform, level, margin + i * spacing, 180, 220, parking: false);
            b.OnClick(() => mm.LevelPressed(level));
        }

        var bar = MenuUi.Add<Scrollbar>(p, "Scrollbar", 0.5f, 0.5f, 0, 122, 1000, 14);
        bar.Vertical = false;
        bar.HandleSize = MathF.Min(1f, 1000f / view.ContentLength);
        view.Bar = bar;
        bar.ValueChanged += v => view.NormalizedPosition = v;
        bar.GameObject.AddComponent<CurrentLevelOnDisplay>();
        view.GameObject.AddComponent<ScrollFollowFocus>();

        AddListControls(p, mm);
        return panel.GameObject;
    }

    private static void AddListControls(Transform p, Mainmenu mm)
    {
        var play = MenuUi.Button(p, "ButtonLevelsSelect", "PLAY", 0.5f, 1, 0, -40, 320, 78, MenuUi.Green, 34);
        play.OnClick(mm.ButtonLevelsSelect);
        play.Hint = "Enter";
        play.GameObject.AddComponent<AutoFocus>();
        var unlock = MenuUi.Button(p, "UnlockNextLevel", "UNLOCK NEXT", 1, 1, -40, -48, 260, 62, MenuUi.Yellow, 22);
        unlock.Sprite = null;
        unlock.OnClick(mm.WvToUnlockNextLevel);
        MenuUi.Icon(unlock.Transform, "Video", Sprites.Video, 0, 0.5f, 12, 0, 36, MenuUi.Ink);
    }

    /// <summary>
    /// A level button. Indicator children in order: 0 the first locked level's badge, 1 the selection
    /// frame, 2 the padlock of a locked level; parking buttons add 3 the current-level marker and 4
    /// the completed tick. The number label comes after them.
    /// </summary>
    private static Button LevelButton(Transform parent, int level, float x, float w, float h, bool parking)
    {
        var b = MenuUi.Button(parent, "Level" + level, "", 0, 0.5f, x, 0, w, h, MenuUi.Card);
        b.CornerRadius = 18;
        b.DisabledColor = new Color(0.16f, 0.18f, 0.23f, 0.9f);
        b.Interactable = false;
        var t = b.Transform;

        var nextBadge = MenuUi.Box(t, "NextBadge", 0.5f, 0, 0, -12, 92, 28, MenuUi.Yellow, 14);
        MenuUi.Label(nextBadge.Transform, "Text", "NEXT", 0.5f, 0.5f, 0, 0, 92, 26, 16, MenuUi.Ink, TextAlign.Center, true);
        nextBadge.GameObject.SetActive(false);

        var frame = MenuUi.Box(t, "Selected", 0.5f, 0.5f, 0, 0, w + 10, h + 10, MenuUi.Clear, 22);
        frame.Outline = MenuUi.Yellow;
        frame.OutlineWidth = 5;
        frame.GameObject.SetActive(false);

        float lockSize = parking ? 30 : 40;
        MenuUi.Icon(t, "Padlock", Sprites.Lock, 0.5f, 1, 0, -14, lockSize, new Color(1, 1, 1, 0.45f));

        if (parking)
        {
            var current = MenuUi.Icon(t, "Current", Sprites.Play, 0.5f, 1, 0, -12, 30, MenuUi.GreenLight);
            current.GameObject.SetActive(false);
            var done = MenuUi.Icon(t, "Done", Sprites.Check, 0.5f, 1, 0, -12, 30, MenuUi.Yellow);
            done.GameObject.SetActive(false);
        }

        MenuUi.Label(t, "Number", level.ToString(System.Globalization.CultureInfo.InvariantCulture), 0.5f, 0.5f, 0, parking ? -10 : -12, w, 70, parking ? 46 : 64, Color.White, TextAlign.Center, true);
        if (!parking) MenuUi.Label(t, "Caption", "LEVEL", 0.5f, 0, 0, 36, w, 24, 18, MenuUi.Grey, TextAlign.Center, true);
        return b;
    }

    private static void BuildParkingList(Transform canvas, Mainmenu mm)
    {
        var panel = MenuUi.Backdrop(canvas, "LevelSelection_panelpk", new Color(0.03f, 0.05f, 0.1f, 0.92f), active: false);
        mm.LevelSelection_panelpk = panel.GameObject;
        var p = panel.Transform;
        MenuUi.Header(p, "PARKING LEVELS", mm.Mainmenu_Buttons, MenuCommands.ParkingLevelsBack);

        var pagesObject = MenuUi.Group(p, "Pages");
        var pages = pagesObject.GameObject.AddComponent<CurrentLevelOnDisplaypk>();
        int count = LevelCounts.Of(GameMode.Parking);
        const int perPage = CurrentLevelOnDisplaypk.LevelsPerPage;
        int pageCount = (count + perPage - 1) / perPage;
        pages.levelParts = new GameObject[pageCount];
        mm.levelsObject2 = new Button[count];
        const float w = 150, h = 130, gx = 22, gy = 24;
        for (int page = 0; page < pageCount; page++)
        {
            var pageGroup = MenuUi.Group(pagesObject.Transform, "Page" + page, active: page == 0);
            pages.levelParts[page] = pageGroup.GameObject;
            for (int k = 0; k < perPage && page * perPage + k < count; k++)
            {
                int level = page * perPage + k + 1;
                int col = k % 5, row = k / 5;
                var b = LevelButton(pageGroup.Transform, level, 0, w, h, parking: true);
                b.Place(0.5f, 0.5f, (col - 2) * (w + gx), -(h + gy) / 2f + row * (h + gy) - 10, w, h);
                b.OnClick(() => mm.LevelPressed(level));
                mm.levelsObject2[level - 1] = b;
            }
        }
        MenuUi.IconButton(p, "PreviousLevels", Sprites.ArrowLeft, 0.5f, 0.5f, -540, 0, 72, new Color(0, 0, 0, 0.5f)).OnClick(pages.PreviousLevels);
        MenuUi.IconButton(p, "NextLevels", Sprites.ArrowRight, 0.5f, 0.5f, 540, 0, 72, new Color(0, 0, 0, 0.5f)).OnClick(pages.NextLevels);
        pages.pageLabel = MenuUi.Label(p, "PageLabel", "1 / " + pageCount, 0.5f, 0.5f, 0, 150, 200, 30, 22, MenuUi.Grey, TextAlign.Center, true);
        AddListControls(p, mm);
    }

    // ---- settings ----

    private static void BuildSettings(Transform canvas, Mainmenu mm)
    {
        var panel = MenuUi.Backdrop(canvas, "Setting_panel", new Color(0.03f, 0.05f, 0.1f, 0.95f), active: false);
        mm.Setting_panel = panel.GameObject;
        var p = panel.Transform;
        Action<string> d = mm.Mainmenu_Buttons;
        MenuUi.Header(p, "SETTINGS", d, MenuCommands.SettingsBack);

        var left = MenuUi.Box(p, "GameSettings", 0.5f, 0.5f, -318, 0, 600, 470, MenuUi.NavySoft, 18).Transform;
        MenuUi.Label(left, "ControlsTitle", "STEERING", 0, 0, 24, 16, 300, 30, 22, MenuUi.Yellow, TextAlign.Left, true);
        (string Scheme, string Label, string Sprite)[] schemes =
        {
            (ControlSchemes.Arrow, "ARROWS", Sprites.ArrowLeft),
            (ControlSchemes.Steering, "WHEEL", Sprites.SteeringWheel),
            (ControlSchemes.Tilt, "MOUSE TILT", Sprites.Pointer),
        };
        for (int i = 0; i < schemes.Length; i++)
        {
            var (scheme, label, sprite) = schemes[i];
            var b = MenuUi.Button(left, "Scheme_" + scheme, "", 0, 0, 24 + i * 188, 56, 176, 120, MenuUi.Card);
            b.OnClick(() => mm.Controlsetting(scheme));
            MenuUi.Icon(b.Transform, "Icon", sprite, 0.5f, 0, 0, 14, 54, Color.White);
            MenuUi.Label(b.Transform, "Label", label, 0.5f, 1, 0, -10, 170, 28, 19, Color.White, TextAlign.Center, true);
            var mark = MenuUi.Box(b.Transform, "Mark", 0.5f, 0.5f, 0, 0, 186, 130, MenuUi.Clear, 20);
            mark.Outline = MenuUi.Yellow;
            mark.OutlineWidth = 5;
            MenuUi.Icon(mark.Transform, "Check", Sprites.Check, 1, 0, -6, 6, 30, MenuUi.Yellow);
            mark.GameObject.SetActive(false);
            switch (scheme)
            {
                case ControlSchemes.Arrow: mm.arrowing = mark.GameObject; break;
                case ControlSchemes.Steering: mm.steeringimg = mark.GameObject; break;
                default: mm.tiltimg = mark.GameObject; break;
            }
        }

        MenuUi.Label(left, "AudioTitle", "AUDIO", 0, 0, 24, 200, 300, 30, 22, MenuUi.Yellow, TextAlign.Left, true);
        // the controller lives with the scene, not the hidden panel: the saved volumes reach the mixer at once
        var volumes = mm.GameObject.AddComponent<Volumecontroller>();
        volumes.Musicslider = VolumeRow(left, "Music", 244, Sprites.Music, Sprites.MusicOff, out volumes.mon, out volumes.moff);
        volumes.soundslider = VolumeRow(left, "Sound", 304, Sprites.SoundOn, Sprites.SoundOff, out volumes.son, out volumes.soff);

        var right = MenuUi.Box(p, "DesktopSettings", 0.5f, 0.5f, 318, 0, 600, 470, MenuUi.NavySoft, 18).Transform;
        MenuUi.Button(p, "SettingSaved", "SAVE", 0.5f, 1, 130, -34, 240, 70, MenuUi.Green, 30).Bind(d, MenuCommands.SettingsSave);
        MenuUi.Button(p, "SettingBack", "BACK", 0.5f, 1, -130, -34, 240, 70, new Color(1, 1, 1, 0.16f), 28).Bind(d, MenuCommands.SettingsBack);
        // last, so the bindings list it opens covers the whole screen
        DesktopSettingsPanel.Build(right);
    }

    private static Slider VolumeRow(Transform parent, string name, float y, string onSprite, string offSprite, out GameObject? on, out GameObject? off)
    {
        MenuUi.Label(parent, name + "Label", name.ToUpperInvariant(), 0, 0, 24, y + 8, 110, 30, 20, Color.White, TextAlign.Left, true);
        on = MenuUi.Icon(parent, name + "On", onSprite, 0, 0, 136, y, 44, Color.White).GameObject;
        off = MenuUi.Icon(parent, name + "Off", offSprite, 0, 0, 136, y, 44, MenuUi.Grey).GameObject;
        var slider = MenuUi.Add<Slider>(parent, name + "slider", 0, 0, 196, y + 10, 370, 26);
        slider.FillColor = MenuUi.Yellow;
        return slider;
    }

    // ---- dialogs ----

    private static void BuildQuit(Transform canvas, Mainmenu mm)
    {
        var panel = MenuUi.Backdrop(canvas, "Quit_panel", new Color(0.02f, 0.03f, 0.06f, 0.92f), active: false);
        mm.Quit_panel = panel.GameObject;
        var box = MenuUi.Box(panel.Transform, "Dialog", 0.5f, 0.5f, 0, 0, 560, 280, MenuUi.Navy, 22).Transform;
        MenuUi.Icon(box, "Icon", Sprites.Exit, 0.5f, 0, 0, 26, 56, MenuUi.Yellow);
        MenuUi.Label(box, "Question", "Leave the depot for today?", 0.5f, 0, 0, 96, 520, 44, 30, Color.White, TextAlign.Center, true);
        MenuUi.Button(box, "QuitNo", "STAY", 0.5f, 1, -120, -30, 200, 66, MenuUi.Green, 28).Bind(mm.Mainmenu_Buttons, MenuCommands.QuitNo).GameObject.AddComponent<AutoFocus>();
        MenuUi.Button(box, "QuitYes", "QUIT", 0.5f, 1, 120, -30, 200, 66, MenuUi.Red, 28).Bind(mm.Mainmenu_Buttons, MenuCommands.QuitYes);
    }

    private static void BuildNotEnoughCash(Transform canvas, Mainmenu mm)
    {
        var panel = MenuUi.Backdrop(canvas, "Notenougcash_panel", new Color(0.02f, 0.03f, 0.06f, 0.92f), active: false);
        mm.Notenougcash_panel = panel.GameObject;
        var box = MenuUi.Box(panel.Transform, "Dialog", 0.5f, 0.5f, 0, 0, 580, 320, MenuUi.Navy, 22).Transform;
        MenuUi.Icon(box, "Icon", Sprites.Coin, 0.5f, 0, 0, 24, 64, MenuUi.Yellow);
        MenuUi.Label(box, "Title", "NOT ENOUGH CASH", 0.5f, 0, 0, 100, 540, 44, 34, Color.White, TextAlign.Center, true);
        MenuUi.Label(box, "Info", "Complete levels to earn more, or watch a video for 10000.", 0.5f, 0, 0, 148, 520, 56, 20, MenuUi.Grey).Wrap = true;
        MenuUi.Button(box, "CloseNotEnoughCash", "OK", 0.5f, 1, -120, -28, 200, 62, new Color(1, 1, 1, 0.16f), 26).Bind(mm.Mainmenu_Buttons, MenuCommands.CloseNotEnoughCash).GameObject.AddComponent<AutoFocus>();
        var video = MenuUi.Button(box, "CashVideoOffer", "+10000", 0.5f, 1, 120, -28, 200, 62, MenuUi.Yellow, 26);
        video.OnClick(mm.wvtogetcash);
        video.OnClick(() => mm.Mainmenu_Buttons(MenuCommands.CloseNotEnoughCash));
    }

    private static void BuildSplash(Transform canvas, Mainmenu mm)
    {
        var panel = MenuUi.Backdrop(canvas, "Splash_panel", new Color(0.03f, 0.04f, 0.09f, 0.3f), active: false);
        mm.Splash_panel = panel.GameObject;
        var p = panel.Transform;
        // the title above the stage, so the bus on display shows below it
        var band = MenuUi.Box(p, "Band", 0.5f, 0, 0, 40, 4000, 230, new Color(0.02f, 0.03f, 0.07f, 0.92f), 0);
        MenuUi.Icon(band.Transform, "Logo", Sprites.Bus, 0.5f, 0, 0, 18, 78, MenuUi.Yellow);
        MenuUi.Label(band.Transform, "Title", GameSetup.Title.ToUpperInvariant(), 0.5f, 0, 0, 98, 1000, 84, 78, Color.White, TextAlign.Center, true);
        MenuUi.Label(band.Transform, "Tagline", "Your city. Your route. Your bus.", 0.5f, 1, 0, -16, 1000, 34, 26, MenuUi.Yellow);
        var start = MenuUi.Button(p, "SplashStart", "START", 0.5f, 1, 0, -80, 380, 80, MenuUi.Green, 32);
        start.OnClick(mm.SplashStart);
        start.Hint = "Enter";
        start.GameObject.AddComponent<AutoFocus>();
    }

    private static void BuildLoading(Transform canvas, Mainmenu mm)
    {
        var panel = MenuUi.Backdrop(canvas, "Loading_panel", new Color(0.04f, 0.06f, 0.11f, 1f), active: false);
        mm.Loading_panel = panel.GameObject;
        var p = panel.Transform;
        MenuUi.Icon(p, "Logo", Sprites.Bus, 0.5f, 0.5f, 0, -110, 110, MenuUi.Yellow);
        MenuUi.Label(p, "Text", "LOADING", 0.5f, 0.5f, 0, 0, 600, 56, 44, Color.White, TextAlign.Center, true);
        var track = MenuUi.Box(p, "Track", 0.5f, 0.5f, 0, 70, 560, 18, new Color(1, 1, 1, 0.12f), 9);
        var fill = MenuUi.Box(track.Transform, "Fill", 0, 0, 0, 0, 560, 18, MenuUi.Yellow, 9);
        fill.Stretch = true;
        fill.Fill = FillMethod.Horizontal;
        var bar = panel.GameObject.AddComponent<LoadingBar>();
        bar.fill = fill;
        bar.seconds = Mainmenu.LoadDelay;
        var tip = MenuUi.Label(p, "Tip", "", 0.5f, 1, 0, -60, 1000, 30, 22, MenuUi.Grey);
        bar.tip = tip;
    }
}
