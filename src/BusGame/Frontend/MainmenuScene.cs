/*
 * Builds the bus game's menu as one scene: a closed 3D hall with a bus on a turntable, and over it
 * one canvas holding the menu's panels. Build creates the Mainmenu component first, and the other
 * methods fill its fields with the panels, labels and buttons they make, so that component is the
 * state they share. Control flows back the same way: buttons call Mainmenu methods, many through
 * Mainmenu_Buttons with a MenuCommands string. Nothing here decides which panel follows which; the
 * code sets only the starting look, with most panels inactive. Array positions link the data to
 * the widgets, so the order of buses, cards, avatars and levels matters throughout.
 */
using System.Numerics;
using BusGame.Engine;
using BusGame.Levels;

namespace BusGame;

/// <summary>Builds the menu scene: the showroom stage in 3D and every panel of the menu over it.</summary>
public static class MainmenuScene
{
    /// <summary>
    /// Build is registered under this key through its SceneBuilder attribute, so changing the text
    /// changes the name the scene is found by.
    /// </summary>
    public const string Name = "Mainmenu";

    /// <summary>The spelling the level scenes load to go back to the menu; it reaches the same scene.</summary>
    public const string ReturnName = "MainMenu";

    /// <summary>
    /// Position is meaning here: BuildModes numbers the cards from 1 and sends that number to
    /// CardPressed, so CITY is 1 and RACING is 5. Moving an entry changes the number its title
    /// sends, and the frame in modeSeletors moves with it.
    /// </summary>
    public static readonly (string Title, string Blurb, string Sprite, Color Tint)[] ModeCards =
    {
        ("CITY", "Drive the route, serve every stop", Sprites.City, new Color(0.22f, 0.55f, 0.95f)),
        ("CITY TOUR", "Free drive, collect the coins", Sprites.MapPin, new Color(0.15f, 0.72f, 0.66f)),
        ("PARKING", "Fit the bus into the bay", Sprites.Parking, new Color(0.55f, 0.4f, 0.92f)),
        ("OFFROAD", "Hill roads far from town", Sprites.Mountain, new Color(0.45f, 0.68f, 0.22f)),
        ("RACING", "Beat the other buses", Sprites.Flag, new Color(0.92f, 0.36f, 0.28f)),
    };

    /// <summary>
    /// The order of the steps carries dependencies. The Mainmenu component must exist before any
    /// builder runs, since each builder writes into it, and the stage comes before the showroom
    /// panel that describes its first bus.
    /// </summary>
    [SceneBuilder(Name)]
    internal static void Build(Scene scene)
    {
        var root = new GameObject("Menu");
        var mm = root.AddComponent<Mainmenu>();
        Game.Current.Ui.ArrowNavigation = true;
        scene.Back = () => mm.Back();
        // videos start loading with the menu, so the first offer has one ready
        AdController.EnsureExists();

        // The orbit control is kept because one of its fields needs the showroom panel, which does
        // not exist yet.
        var orbit = BuildStage(scene, mm);

        var canvas = UiKit.Canvas("MenuCanvas", 10);

        BuildMainPanel(canvas, mm);
        BuildShowroom(canvas, mm);
        // This must follow BuildShowroom, which is what sets CarSelection_panel; placed earlier,
        // it would hand over the field before the panel was in it.
        orbit.keyPanel = mm.CarSelection_panel;
        BuildModes(canvas, mm);
        // The method gives back two things: the panel to switch on and off, and, through the out
        // argument, the inner row whose children are the level buttons. The out arguments write
        // straight into Mainmenu's fields, which C# allows for fields but not for properties.
        mm.LevelSelection_panel = BuildScrollList(canvas, "LevelSelection_panel", "CITY LEVELS", LevelCounts.Of(GameMode.City), MenuCommands.CityLevelsBack, mm, out mm.levelsObject);
        mm.NewLevelSelection_panel = BuildScrollList(canvas, "NewLevelSelection_panel", "OFFROAD LEVELS", LevelCounts.Of(GameMode.Offroad), MenuCommands.OffroadLevelsBack, mm, out mm.NewlevelsObject);
        mm.RacingLvlSelction_panel = BuildScrollList(canvas, "RacingLvlSelction_panel", "RACES", LevelCounts.Of(GameMode.Racing), MenuCommands.RacesBack, mm, out mm.RacingLevelsObject);
        BuildParkingList(canvas, mm);
        BuildSettings(canvas, mm);
        BuildQuit(canvas, mm);
        BuildNotEnoughCash(canvas, mm);
        BuildSplash(canvas, mm);
        BuildLoading(canvas, mm);

        var sounds = new GameObject("MenuSounds").AddComponent<MenuSounds>();
        // The component gets the canvas root, so the panels built above, hidden ones included, are
        // all beneath the object it holds.
        sounds.canvas = canvas;
        // the two fixed custom events go out with every visit to the menu
        new GameObject("analyticssender").AddComponent<analyticssender>();
    }

    // ---- 3D stage ----

    private static RG_RotateAround BuildStage(Scene scene, Mainmenu mm)
    {
        // These settings belong to the scene's renderer and not to an object, so they hold for all
        // that is drawn in the menu.
        scene.Render.SkyTop = new Color(0.25f, 0.4f, 0.68f);
        scene.Render.SkyHorizon = new Color(0.78f, 0.7f, 0.66f);
        scene.Render.Ambient = new Color(0.62f, 0.62f, 0.68f);
        scene.Render.Calm = true;
        // the hall is closed on every side: the clear colour stands in for the sky at any gap
        scene.Render.SkyDome = false;
        scene.Render.FogColor = new Color(0.62f, 0.6f, 0.64f);
        // Straight across its depth the view is at most about 58: 28 from the camera to the
        // middle, then 30 to the far wall. Starting at 45, the fog touches only the far end and
        // leaves the bus clear.
        scene.Render.FogStart = 45f;
        scene.Render.FogEnd = 160f;

        var sun = new GameObject("ShowroomLight");
        sun.AddComponent<Light>().Intensity = 1.05f;
        sun.Transform.Rotation = MathUtil.FromEuler(50f, 140f, 0f);

        var floor = new GameObject("ShowroomFloor");
        floor.AddComponent<MeshRenderer>().Mesh = FloorMesh();
        // the hall's light comes from inside: the roof would shade the whole floor
        var ceiling = new GameObject("ShowroomCeiling").AddComponent<MeshRenderer>();
        ceiling.Mesh = CeilingMesh();
        ceiling.CastShadows = false;
        var lamps = new GameObject("ShowroomLamps").AddComponent<MeshRenderer>();
        lamps.Mesh = LampsMesh();
        lamps.Unlit = true;
        // The ceiling panels hang just under the roof, so they would throw shadows on the floor
        // for the same reason as the roof itself.
        lamps.CastShadows = false;

        var pivot = new GameObject("Turntable");
        // Cylinders are placed by their centre, so the base spans heights 0 to 0.3 and the disc on
        // it 0.29 to 0.33. The disc's radius is 0.5 smaller, which leaves a rim of the base
        // showing around it.
        pivot.AddComponent<MeshRenderer>().Mesh = new MeshBuilder()
            .Cylinder(new Vector3(0, 0.15f, 0), 9.6f, 0.3f, 48, new Color(0.22f, 0.24f, 0.3f), 1, new Color(0.5f, 0.52f, 0.57f))
            .Cylinder(new Vector3(0, 0.31f, 0), 9.1f, 0.04f, 48, new Color(1f, 0.78f, 0.12f), 1, new Color(0.42f, 0.44f, 0.5f))
            .Build("turntable");

        // each bus sits in a holder, and only the holder on display is shown
        mm.Cars = new GameObject[BusCatalog.Count];
        // The loop index is the bus number in BusCatalog and also the position in mm.Cars, so the
        // two must stay in step. The holders share one spot on the turntable, and two active at
        // once would stand inside each other.
        for (int i = 0; i < BusCatalog.Count; i++)
        {
            var holder = new GameObject("Car" + i, pivot.Transform);
            // This height matches the top of the turntable disc; if the cylinders above change, it
            // has to change with them.
            holder.Transform.LocalPosition = new Vector3(0, 0.32f, 0);
            ShowroomModels.Attach(holder, i);
            // Bus 0 starts on display, which agrees with the name and bars that BuildShowroom
            // fills in for bus 0.
            holder.SetActive(i == 0);
            mm.Cars[i] = holder;
        }

        var look = new GameObject("CameraTarget");
        // The camera circles this point and not the floor, so the view centres about 1.5 above the
        // turntable, on the bus.
        look.Transform.Position = new Vector3(0, 1.8f, 0);

        var cam = new GameObject("ShowroomCamera");
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 42f;
        // The hall's longest inside diagonal is about 92, so 200 leaves nothing in it cut off.
        camera.FarClip = 200f;
        cam.Transform.Rotation = MathUtil.FromEuler(12f, 0.5f, 0f);
        var orbit = cam.AddComponent<RG_RotateAround>();
        orbit.target = look.Transform;
        // The starting distance has to lie between the two limits below, 12 and 28.
        orbit.distance = 25f;
        // the hall's walls stand 30 m out: the farthest view stays inside them
        orbit.minDistance = 12f;
        orbit.maxDistance = 28f;
        orbit.yMinLimit = 2f;
        orbit.yMaxLimit = 40f;
        // the stats card covers the right of the screen: the bus stands left of the middle
        orbit.screenShift = 2.6f;
        // Handed back so that Build can finish the setup once the showroom panel exists.
        return orbit;
    }

    // the hall's light fittings and glowing signs, drawn unlit
    private static Mesh LampsMesh()
    {
        // These pieces need a mesh apart from the hall because being unlit and casting no shadow
        // are set per renderer, not per box.
        var mb = new MeshBuilder();
        var glow = new Color(1f, 0.97f, 0.88f);
        // rows of ceiling panels
        for (int i = -3; i <= 3; i++)
            for (int j = -2; j <= 2; j++)
                mb.Box(new Vector3(i * 9f, 13.85f, j * 11f), new Vector3(5f, 0.1f, 1.2f), glow);
        // spotlights on poles around the turntable, aimed at the bus
        foreach (var (px, pz) in new[] { (-13f, -11f), (13f, -11f), (-13f, 11f), (13f, 11f) })
        {
            // The direction runs from the pole to the middle of the hall, level with the floor.
            // For the pole at (-13, -11) it is about (0.76, 0, 0.65), so the 0.63 lens moves by
            // 0.42 to sit partly outside its 0.9 housing, on the sides facing the bus. A pole at
            // the exact middle would have no direction to normalize.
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
        // The slab spans heights 14 to 14.4, so its underside rests on the tops of the 14 high
        // walls from FloorMesh.
        mb.Box(new Vector3(0, 14.2f, 0), new Vector3(70, 0.4f, 61f), new Color(0.3f, 0.31f, 0.35f));
        // The beams fall halfway between the columns of light panels in LampsMesh: panels are
        // centred on multiples of 9 and reach 2.5 to each side, beams stand 4.5 off those centres.
        // Both methods have to keep the same spacing of 9, or beams cut through lights.
        for (int i = -3; i <= 3; i++)
            mb.Box(new Vector3(i * 9f + 4.5f, 13.6f, 0f), new Vector3(0.4f, 0.8f, 61f), new Color(0.42f, 0.43f, 0.48f));
        return mb.Build("showroom-ceiling");
    }

    /// <summary>
    /// Holds the parts of the hall that are lit and cast shadows as one mesh under one renderer:
    /// floor, walls, door, poles and props. Anything that must glow or cast no shadow belongs in
    /// one of the other two meshes.
    /// </summary>
    private static Mesh FloorMesh()
    {
        var mb = new MeshBuilder();
        var wall = new Color(0.55f, 0.57f, 0.62f);
        var dark = new Color(0.2f, 0.21f, 0.25f);
        // The slab's top lies at height 0, and the rest of the hall is measured from there. The
        // strips laid on it next rise to 0.02, enough to keep their tops off the floor's own
        // surface.
        mb.Box(new Vector3(0, -0.05f, 0), new Vector3(80, 0.1f, 70), new Color(0.36f, 0.37f, 0.42f), new Color(0.46f, 0.47f, 0.52f));
        // floor tiles in two tones lead the eye to the stage
        for (int i = -5; i <= 5; i++)
            mb.Box(new Vector3(i * 6f, 0.01f, 0f), new Vector3(0.2f, 0.02f, 60f), new Color(0.4f, 0.41f, 0.46f));
        // a closed hall: four walls, each with a dado band (the ceiling is a mesh of its own)
        foreach (float s in new[] { -1f, 1f })
        {
            // The sign s builds two opposite walls in one pass. The wall's inner face is at 30,
            // the dark band's at 29.9 and the yellow stripe's at 29.85; each stands a little
            // nearer the room, because faces in the same plane would flicker.
            mb.Box(new Vector3(0, 7f, s * 30.3f), new Vector3(70, 14f, 0.6f), wall);
            mb.Box(new Vector3(0, 1f, s * 29.95f), new Vector3(70, 2f, 0.1f), dark);
            mb.Box(new Vector3(0, 2.2f, s * 29.9f), new Vector3(70, 0.3f, 0.1f), new Color(1f, 0.78f, 0.12f));
            // The side walls repeat the same layers with the inner face at 34. Their colour is
            // slightly darker, so the corners between walls stay visible.
            mb.Box(new Vector3(s * 34.3f, 7f, 0f), new Vector3(0.6f, 14f, 61f), wall.Scaled(0.92f));
            mb.Box(new Vector3(s * 33.95f, 1f, 0f), new Vector3(0.1f, 2f, 61f), dark);
            mb.Box(new Vector3(s * 33.9f, 2.2f, 0f), new Vector3(0.1f, 0.3f, 61f), new Color(1f, 0.78f, 0.12f));
        }
        // tall windows on the back wall, and the big door on the front wall
        for (int i = -3; i <= 3; i++)
            mb.Box(new Vector3(i * 9f, 7.5f, 29.95f), new Vector3(6f, 5f, 0.1f), new Color(0.62f, 0.78f, 0.92f));
        mb.Box(new Vector3(0f, 5f, -29.95f), new Vector3(16f, 10f, 0.1f), new Color(0.42f, 0.45f, 0.5f));
        // Ten lines at heights 0.5 to 9.5 divide the 10 high door into slats. They sit 0.05 in
        // front of its face, or they would be lost in it.
        for (int i = 0; i < 10; i++)
            mb.Box(new Vector3(0f, 0.5f + i, -29.9f), new Vector3(16f, 0.06f, 0.1f), new Color(0.32f, 0.34f, 0.38f));
        // pillars along the side walls
        for (int i = -2; i <= 2; i++)
            foreach (float s in new[] { -1f, 1f })
                mb.Box(new Vector3(s * 33.4f, 7f, i * 12f), new Vector3(1.2f, 14f, 1.2f), wall.Scaled(0.8f));
        // spotlight poles around the turntable (their lenses glow in the lamps mesh)
        foreach (var (px, pz) in new[] { (-13f, -11f), (13f, -11f), (-13f, 11f), (13f, 11f) })
        {
            // These four positions repeat the list in LampsMesh and must be changed in both
            // places, or the glowing lenses part from their housings. The pole ends at 6.2, inside
            // the housing centred at that height.
            mb.Cylinder(new Vector3(px, 3.1f, pz), 0.12f, 6.2f, 10, dark);
            mb.Cylinder(new Vector3(px, 0.05f, pz), 0.6f, 0.1f, 16, dark);
            mb.Box(new Vector3(px, 6.2f, pz), new Vector3(0.9f, 0.9f, 0.9f), dark);
        }
        // props: cones, stacked tyres, a bench, planters and a stop sign by the walls
        for (int i = 0; i < 5; i++)
        {
            // The cones stand 1.4 apart from x = -24 to -18.4, and the plate below uses the same
            // sum so that each stays under its cone.
            mb.Cone(new Vector3(-24f + i * 1.4f, 0f, 22f), 0.3f, 0.04f, 0.8f, 12, new Color(1f, 0.45f, 0.1f));
            mb.Box(new Vector3(-24f + i * 1.4f, 0.03f, 22f), new Vector3(0.7f, 0.06f, 0.7f), new Color(0.9f, 0.4f, 0.1f));
        }
        // Each entry is a stack of four tyres. They are 0.4 apart but 0.38 high, so a gap of 0.02
        // shows between them: the first spans 0.01 to 0.39 and the second starts at 0.41.
        foreach (var (tx, tz) in new[] { (26f, 22f), (27.4f, 22.6f), (26.6f, 20.8f), (-27f, -20f) })
            for (int k = 0; k < 4; k++)
                mb.Cylinder(new Vector3(tx, 0.2f + k * 0.4f, tz), 0.55f, 0.38f, 18, new Color(0.13f, 0.13f, 0.15f), 1, new Color(0.2f, 0.2f, 0.22f));
        mb.Box(new Vector3(22f, 0.45f, -26f), new Vector3(4f, 0.12f, 0.8f), new Color(0.55f, 0.36f, 0.2f));
        mb.Box(new Vector3(22f, 0.2f, -26f), new Vector3(3.6f, 0.4f, 0.1f), dark);
        foreach (var (qx, qz) in new[] { (-30f, 26f), (30f, 26f), (-30f, -26f), (30f, -26f) })
        {
            mb.Box(new Vector3(qx, 0.5f, qz), new Vector3(1.4f, 1f, 1.4f), new Color(0.5f, 0.42f, 0.34f));
            // The ball's lowest point is at 0.7 while the planter's top is at 1, so the bush looks
            // rooted instead of resting on the box.
            mb.Sphere(new Vector3(qx, 1.7f, qz), 1f, 6, 10, new Color(0.22f, 0.5f, 0.26f));
        }
        mb.Cylinder(new Vector3(-18f, 1.6f, 27f), 0.07f, 3.2f, 8, dark);
        // The board is centred on the post's upper end at 3.2, which hides the end of the post.
        mb.Box(new Vector3(-18f, 3.2f, 27f), new Vector3(0.9f, 0.6f, 0.06f), new Color(0.12f, 0.4f, 0.8f));
        return mb.Build("showroom-floor");
    }

    // ---- main panel ----

    private static void BuildMainPanel(GameObject canvas, Mainmenu mm)
    {
        // A plain group with no backdrop, so the stage stays visible behind the buttons. Unlike
        // the other panels here, it is not created with active set to false.
        var panel = UiKit.Group(canvas, "Mainmenu_panel");
        mm.Mainmenu_panel = panel.GameObject;
        // One handler serves the panel's command buttons. Each button binds its own MenuCommands
        // string, so a new button needs a new command and a branch for it in Mainmenu_Buttons.
        Action<string> d = mm.Mainmenu_Buttons;

        // the side panel: logo, title, then the buttons, one column down the middle of the screen's height
        var side = UiKit.Box(panel, "Side", new PanelStyle(Theme.Backdrop, 0f)).At(Anchors.Left).Sized(470f, 0f).SizedRelative(0f, 1f)
            .Column(0f, justify: FlowAlign.Center);
        UiKit.Icon(side, "Logo", Sprites.Bus, 84f, Theme.Accent);
        UiKit.Label(side, "Title", GameSetup.Title.ToUpperInvariant(), Theme.Heading with { Size = 50f, Bold = true }).Sized(440f, 64f);
        UiKit.Label(side, "Subtitle", "Serve the city, stop by stop", Theme.Body.WithColor(Theme.TextMuted)).Sized(440f, 34f);
        MenuParts.Space(side, 40f);

        var play = MenuParts.Button(side.GameObject, "Play", "PLAY", Theme.Positive.WithLabelSize(Theme.HeadingSize), 340f, 84f, "Enter");
        play.Bind(d, MenuCommands.Play);
        // Each button in this class that is given the "Enter" hint also gets AutoFocus, so move
        // the two together.
        play.GameObject.AddComponent<AutoFocus>();
        MenuParts.Space(side, 18f);
        MenuParts.Button(side.GameObject, "Settings", "SETTINGS", Theme.Quiet, 340f, 62f).Bind(d, MenuCommands.Settings);
        MenuParts.Space(side, 14f);
        MenuParts.Button(side.GameObject, "Quit", "QUIT", Theme.Quiet, 340f, 62f).Bind(d, MenuCommands.Quit);

        // outside links: a control only where its address is set, in a row under the buttons
        // the row keeps its room when there are none, so the column stands the same with or without them
        var links = UiKit.Box(side, "Links", new PanelStyle(Theme.Clear, 0f)).Sized(340f, 104f).Row(46f, FlowAlign.End, FlowAlign.Center);
        if (MenuLinks.Address(MenuLinks.RateKey) != null)
            UiKit.IconButton(links, "Rate", Sprites.Star, 64f, Theme.Quiet).Bind(d, MenuCommands.RateUs);
        if (MenuLinks.Address(MenuLinks.MoreKey) != null)
            UiKit.IconButton(links, "More", Sprites.Plus, 64f, Theme.Quiet).Bind(d, MenuCommands.More);
        if (MenuLinks.ShareAddress() != null)
            UiKit.IconButton(links, "Share", Sprites.Share, 64f, Theme.Quiet).Bind(d, MenuCommands.Share);

        // Mainmenu holds two cash labels, coins2 for this panel and coins for the showroom, so a
        // change of cash has to reach both.
        mm.coins2 = MenuParts.CashBar(panel.GameObject, "coins2", "CashVideo", Mainmenu.CashVideoReward, mm.wvtogetcash);

        // The strip and the name dialog are children of the main panel and vanish with it. The
        // dialog is built last so that it lies over the rest.
        BuildPromotionStrip(panel.GameObject);
        BuildPlayerName(panel.GameObject);
    }

    private static void BuildPromotionStrip(GameObject p)
    {
        var strip = UiKit.Box(p, "PromotionStrip", new PanelStyle(Theme.Surface, 16f)).At(Anchors.BottomRight, -24f, -24f).Sized(300f, 96f)
            .Column(6f).Padded(new Insets(0f, 6f, 0f, 0f));
        UiKit.Label(strip, "Caption", "MORE GAMES", MenuParts.CaptionStrong).Sized(300f, 20f);
        var promo = strip.GameObject.AddComponent<PromotionAdCalling>();
        // Collects buttons only for targets that have an address, so a position in this list is
        // not a position in PromotionTargets.
        var buttons = new List<GameObject>();
        foreach (var target in MenuLinks.PromotionTargets)
        {
            // A target with no address is skipped before its button is made, which leaves no dead
            // button behind.
            if (MenuLinks.Address(MenuLinks.PromotionKey(target)) == null) continue;
            var b = MenuParts.Button(strip.GameObject, "Promo" + target, PromotionTitle(target), Theme.Primary.WithLabelSize(Theme.SmallSize + 4f), 270f, 52f);
            // OperationFor can return null and the ! only quiets the compiler, so each target with
            // an address needs an operation there.
            b.OnClick(promo.OperationFor(target)!);
            // The count is read before the button is added, so just the first one made starts
            // visible. If the first target has no address and the next two do, the second target's
            // button shows and the third's is hidden. They share one place in the strip, one at a
            // time.
            b.GameObject.SetActive(buttons.Count == 0);
            buttons.Add(b.GameObject);
        }
        promo.PromotionlButtons = buttons.ToArray();
        // a strip with nothing to promote is not shown at all
        if (buttons.Count == 0) strip.GameObject.SetActive(false);
    }

    /// <summary>
    /// Matching is exact and case-sensitive: "Parking" has a capital while "stunt" has none. Any
    /// target without an arm gets the last title, so a new target needs its own line here.
    /// </summary>
    private static string PromotionTitle(string target) => target switch
    {
        "Shooting" => "Target Range",
        "Parking" => "Park It!",
        "stunt" => "Stunt Ramps",
        "bike" => "Bike Trails",
        "traffic" => "Rush Hour",
        _ => "Sharp Shot",
    };

    /// <summary>
    /// Paired by position with the avatar pictures in BuildPlayerName. It needs at least as many
    /// entries as there are pictures, or the loop there runs past its end.
    /// </summary>
    private static readonly Color[] AvatarTints = { Theme.Accent, new(0.4f, 0.8f, 1f), new(1f, 0.5f, 0.6f), Theme.Good };

    private static void BuildPlayerName(GameObject mainPanel)
    {
        // The component sits on a holder outside the dialog, so hiding the dialog leaves the
        // component's own object active.
        var holder = UiKit.Node(mainPanel, "PlayerNameHolder");
        var names = holder.AddComponent<Playername>();
        var box = MenuParts.Dialog(holder, "playernamepanel", 620f, 440f, out var backdrop);
        // What is stored is the backdrop and not the box, so that switching it off takes the whole
        // dialog away. The quit and cash dialogs do the same.
        names.playernamepanel = backdrop.GameObject;
        box.Column(8f).Padded(new Insets(0f, 20f, 0f, 0f));
        UiKit.Label(box, "Title", "WHAT'S YOUR NAME?", Theme.Value with { Size = 34f, Bold = true }).Sized(600f, 44f);
        UiKit.Label(box, "Info", "Shown beside your bus in the race standings", Theme.Small.WithColor(Theme.TextMuted)).Sized(600f, 30f);

        // the chosen picture, large, then the four to choose from
        var pictures = UiKit.Stack(box, "Pictures", FlowDirection.Row, 16f).Padded(new Insets(0f, 15f, 0f, 15f));
        names.pic = UiKit.Box(pictures, "Avatar", new PanelStyle(Theme.Faint, 55f)).Sized(110f, 110f);
        MenuParts.Space(pictures, 24f);
        var avatars = new[] { Sprites.Person, Sprites.Bus, Sprites.Star, Sprites.Trophy };
        names.imgs = avatars;
        names.imgColors = AvatarTints;
        // The large picture starts as entry 0 with its matching tint, before anything has been
        // chosen.
        names.pic.Sprite = avatars[0];
        names.pic.SpriteColor = AvatarTints[0];
        for (int i = 0; i < avatars.Length; i++)
        {
            // The click handler runs long after the loop, and a for loop has a single variable for
            // all its turns. Without this copy, every avatar button would send 4, the value i ends
            // on.
            int index = i;
            var a = UiKit.IconButton(pictures, "Avatar" + i, avatars[i], 64f, Theme.Quiet);
            a.SpriteColor = AvatarTints[i];
            a.OnClick(() => names.playerselected(index));
        }

        var field = UiKit.Node(box, "PlayerNameinput").AddComponent<InputField>().Sized(520f, 60f);
        // The limit comes from Playername, so the field and the code that saves the name work to
        // one number.
        field.CharacterLimit = Playername.MaxLength;
        field.FontSize = Theme.ValueSize;
        names.PlayerNameinput = field;
        // The hint is a label laid over the field and not text inside it, so it never counts as
        // part of the name. Playername holds the object so that it can be switched separately.
        names.edit = UiKit.Label(field, "edit", "Type your name", Theme.Body with { Color = Theme.Ink with { A = 0.5f } }).At(Anchors.Center).Sized(500f, 50f).GameObject;

        var row = MenuParts.ButtonRow(box, 24f);
        MenuParts.Button(row.GameObject, "ClosePlayerName", "SKIP", Theme.Quiet, 220f, 62f).OnClick(names.ClosePlayerName);
        MenuParts.Button(row.GameObject, "SavePlayerName", "SAVE", Theme.Positive, 220f, 62f).OnClick(names.savePlayerName);
        // typing goes straight into the name
        field.GameObject.AddComponent<FocusField>();
        // The submitted text is ignored here, and submitting runs the same method as SAVE, so the
        // two ways to finish cannot drift apart.
        field.Submitted += _ => names.savePlayerName();
    }

    // ---- showroom ----

    private static void BuildShowroom(GameObject canvas, Mainmenu mm)
    {
        // Again a group without a backdrop: the bus on display has to be seen through this panel.
        var panel = UiKit.Group(canvas, "CarSelection_panel", active: false);
        mm.CarSelection_panel = panel.GameObject;
        var p = panel.GameObject;
        Action<string> d = mm.Mainmenu_Buttons;
        MenuParts.Header(p, "SHOWROOM", d, MenuCommands.ShowroomBack);
        mm.coins = MenuParts.CashBar(p, "coins", "CashVideoShowroom", Mainmenu.CashVideoReward, mm.wvtogetcash);

        var arrows = new ButtonStyle(Theme.Surface, Theme.Lighter(Theme.Surface, 0.14f), Theme.Lighter(Theme.Surface, -0.04f), Color.White);
        UiKit.IconButton(p, "CarPrevious", Sprites.ArrowLeft, 84f, arrows).At(Anchors.Left, 40f, 0f).Bind(d, MenuCommands.PreviousBus);
        UiKit.IconButton(p, "CarNext", Sprites.ArrowRight, 84f, arrows).At(Anchors.Right, -40f, 0f).Bind(d, MenuCommands.NextBus);

        // stats card on the right: name, price, then a bar per figure
        var card = UiKit.Box(p, "StatsCard", Theme.MenuCard.WithRadius(18f)).At(Anchors.BottomRight, -24f, -24f).Sized(330f, 290f)
            .Column(6f, FlowAlign.Stretch).Padded(new Insets(22f, 12f, 22f, 16f));
        // The label starts with bus 0 to agree with the holder that BuildStage leaves active.
        var nameLabel = UiKit.Label(card, "BusName", BusCatalog.Get(0).Name, MenuParts.Strong, TextAlign.Left).Sized(0f, 34f);
        mm.carprice = UiKit.Label(card, "carprice", "0 $", MenuParts.Strong with { Color = Theme.Accent }, TextAlign.Left).Sized(0f, 32f);
        mm.speedslider = MenuParts.StatBar(card, "speedslider", "SPEED", Theme.Info);
        mm.handlerslider = MenuParts.StatBar(card, "handlerslider", "HANDLING", Theme.Good);
        mm.brakesslider = MenuParts.StatBar(card, "brakesslider", "BRAKES", Theme.Bad);
        mm.accelerationSlider = MenuParts.StatBar(card, "accelerationSlider", "ACCELERATION", Theme.Accent);
        // Filled for bus 0 at once, so the bars agree with the name above before anyone steps
        // through the buses.
        var start = Mainmenu.CarBars(0);
        mm.speedslider.FillAmount = start.Speed;
        mm.handlerslider.FillAmount = start.Handling;
        mm.brakesslider.FillAmount = start.Brakes;
        mm.accelerationSlider.FillAmount = start.Acceleration;
        // The name is not stored in Mainmenu as the price and bars are; it is handed to
        // ShowroomNameLabel, so look there for how it follows the bus.
        card.GameObject.AddComponent<ShowroomNameLabel>().label = nameLabel;

        // owned or locked
        mm.Unlockedobject = StateBadge(p, "Unlockedobject", Sprites.Check, "OWNED", Theme.Good).GameObject;
        // Both badges stand in the same place, so whoever shows one has to hide the other.
        mm.locks = StateBadge(p, "locks", Sprites.Lock, "LOCKED", Theme.Bad).GameObject;

        var buy = MenuParts.Button(p, "buybutton", "BUY", Theme.Highlight.WithLabelSize(Theme.ValueSize + 4f), 320f, 78f, "Enter").At(Anchors.Bottom, 0f, -36f);
        buy.Bind(d, MenuCommands.Buy);
        buy.GameObject.AddComponent<AutoFocus>();
        mm.buybutton = buy.GameObject;
        // SELECT and BUY have the same place, size and key hint, so only one may be active at a
        // time.
        var select = MenuParts.Button(p, "playbutton", "SELECT", Theme.Positive.WithLabelSize(Theme.ValueSize + 4f), 320f, 78f, "Enter").At(Anchors.Bottom, 0f, -36f);
        select.Bind(d, MenuCommands.ShowroomPlay);
        select.GameObject.AddComponent<AutoFocus>();
        mm.playbutton = select.GameObject;
        // Together with the next line this leaves the look of an owned bus: the OWNED badge and
        // SELECT stay on, LOCKED and BUY are off.
        mm.locks.SetActive(false);
        buy.GameObject.SetActive(false);

        UiKit.Label(p, "DragHint", "Drag or arrows to turn, wheel or + - to zoom", Theme.Small.WithColor(Theme.TextMuted), TextAlign.Left).At(Anchors.BottomLeft, 30f, -30f).Sized(520f, 26f);
    }

    // a pill over the select button: an icon and a word, fitted to them
    private static Image StateBadge(GameObject p, string name, string sprite, string word, Color color)
    {
        // The select button's top is 114 from the bottom of the screen (36 + 78), so an offset of
        // 128 leaves a gap of 14 above it.
        var badge = UiKit.Box(p, name, new PanelStyle(color with { A = 0.85f }, 20f)).At(Anchors.Bottom, 0f, -128f).Sized(220f, 40f)
            .Row(8f, justify: FlowAlign.Center);
        UiKit.Icon(badge, "Icon", sprite, 28f, Color.White);
        // The width starts at 0 and FitToText supplies the real one; the row needs that to centre
        // the icon and word as a pair.
        UiKit.Label(badge, "Text", word, MenuParts.Strong with { Size = 22f }, TextAlign.Left).Sized(0f, 30f).GameObject.AddComponent<FitToText>();
        return badge;
    }

    // ---- modes ----

    private static void BuildModes(GameObject canvas, Mainmenu mm)
    {
        var panel = UiKit.Screen(canvas, "ModeSelection_panel", Theme.Backdrop, active: false);
        // The backdrop of this panel alone lets the pointer through; the other full-screen panels
        // here leave theirs as it comes.
        panel.RaycastTarget = false;
        mm.ModeSelection_panel = panel.GameObject;
        var p = panel.GameObject;
        Action<string> d = mm.Mainmenu_Buttons;
        MenuParts.Header(p, "CHOOSE A MODE", d, MenuCommands.ModesBack);

        // One selection frame per card, in the order of ModeCards: entry 0 belongs to card 1.
        mm.modeSeletors = new GameObject[ModeCards.Length];
        const float w = 218;
        var cards = UiKit.Stack(p, "Cards", FlowDirection.Row, 18f).At(Anchors.Center, 0f, -10f);
        for (int i = 0; i < ModeCards.Length; i++)
        {
            // Cards are numbered from 1 for CardPressed. The variable is new on each turn, so each
            // handler keeps its own number.
            int card = i + 1;
            var (title, blurb, sprite, tint) = ModeCards[i];
            var b = MenuParts.Button(cards.GameObject, "Mode" + card, "", MenuParts.Choice.WithRadius(20f), w, 330f);
            b.OnClick(() => mm.CardPressed(card));
            var iconBack = UiKit.Box(b, "IconBack", new PanelStyle(tint, 60f)).At(Anchors.Top, 0f, 34f).Sized(120f, 120f);
            UiKit.Icon(iconBack, "Icon", sprite, 72f, Color.White).At(Anchors.Center);
            UiKit.Label(b, "Title", title, Theme.Value with { Size = 28f, Bold = true }).At(Anchors.Top, 0f, 176f).Sized(w - 10, 36f);
            UiKit.Label(b, "Blurb", blurb, Theme.Small.WithColor(Theme.TextMuted)).At(Anchors.Top, 0f, 220f).Sized(w - 28, 70f).Wrap = true;
            // The frame reaches 6 beyond the card on each side, and cards are 18 apart, so the
            // frames of neighbours cannot touch. Its fill is clear to let the card show through.
            var sel = UiKit.Box(b, "Selected", new PanelStyle(Theme.Clear, 24f, Theme.Accent)).At(Anchors.Center).Sized(w + 12, 342f);
            sel.OutlineWidth = 5;
            var ribbon = UiKit.Box(sel, "Ribbon", new PanelStyle(Theme.Accent, 15f)).At(Anchors.Bottom, 0f, 14f).Sized(130f, 30f);
            UiKit.Label(ribbon, "Text", "SELECTED", MenuParts.SmallStrong with { Color = Theme.Ink }).At(Anchors.Center).Sized(130f, 28f);
            sel.GameObject.SetActive(false);
            mm.modeSeletors[i] = sel.GameObject;
        }

        var go = MenuParts.Button(p, "ModeSelect", "PLAY", MenuParts.Main.WithLabelSize(Theme.ValueSize + 4f), 320f, 78f, "Enter").At(Anchors.Bottom, 0f, -40f);
        // Pressing a card and starting the mode are separate calls: the cards go to CardPressed,
        // and only this button goes to ModeSelect.
        go.OnClick(mm.ModeSelect);
        go.GameObject.AddComponent<AutoFocus>();
    }

    // ---- level lists ----

    private static GameObject BuildScrollList(GameObject canvas, string name, string title, int levels, string back, Mainmenu mm, out GameObject? list)
    {
        // Builds one sideways list for city, offroad or racing; parking has pages instead. The
        // caller supplies the title, the number of levels and the back command, and the rest is
        // alike in all three.
        var panel = UiKit.Screen(canvas, name, Theme.Backdrop, active: false);
        var p = panel.GameObject;
        MenuParts.Header(p, title, mm.Mainmenu_Buttons, back);

        const float viewWidth = 1000f, buttonWidth = 180f, spacing = 20f, margin = 10f;
        var view = UiKit.Node(p, "Levels").AddComponent<ScrollView>().At(Anchors.Center, 0f, -20f).Sized(viewWidth, 240f);
        view.Horizontal = true;
        // Each level takes 200, less the gap after the last one, plus a margin at both ends. Ten
        // levels give 10 * 200 - 20 + 20 = 2000, twice the view. The margin of 10 also leaves room
        // for the selection frame, which reaches 5 beyond a button.
        view.ContentLength = levels * (buttonWidth + spacing) - spacing + 2 * margin;
        // The row gets the computed length with fit turned off, so the laid-out width and the
        // length the view scrolls by are the same number.
        var content = UiKit.Stack(view, "Content", FlowDirection.Row, spacing, fit: false).At(Anchors.Left).Sized(view.ContentLength, 240f).Padded(new Insets(margin, 0f, margin, 0f));
        view.Content = content;
        // Child i of this row is level i + 1. Any other child added to it would upset that count.
        list = content.GameObject;
        for (int i = 0; i < levels; i++)
        {
            // A copy for each turn, as the click handler keeps it; the level numbers start at 1.
            int level = i + 1;
            var b = LevelButton(content.GameObject, level, buttonWidth, 220, parking: false);
            b.OnClick(() => mm.LevelPressed(level));
        }

        var bar = UiKit.Node(p, "Scrollbar").AddComponent<Scrollbar>().At(Anchors.Center, 0f, 122f).Sized(viewWidth, 14f);
        bar.Vertical = false;
        // The handle shows the visible share of the list: 1000 / 2000 gives 0.5. The cap of 1
        // covers lists shorter than the view, and also an empty one, where the length is 0 and the
        // float division gives infinity.
        bar.HandleSize = MathF.Min(1f, viewWidth / view.ContentLength);
        view.Bar = bar;
        // The link has two halves: view.Bar tells the view about its bar, and this handler passes
        // the bar's moves on to the view.
        bar.ValueChanged += v => view.NormalizedPosition = v;
        bar.GameObject.AddComponent<CurrentLevelOnDisplay>();
        view.GameObject.AddComponent<ScrollFollowFocus>();

        AddListControls(p, mm);
        return panel.GameObject;
    }

    private static void AddListControls(GameObject p, Mainmenu mm)
    {
        // Shared by the three sideways lists and the parking pages. Its handlers, like
        // LevelPressed, are told nothing of the mode, so Mainmenu must already know which list is
        // open.
        var play = MenuParts.Button(p, "ButtonLevelsSelect", "PLAY", MenuParts.Main.WithLabelSize(Theme.ValueSize + 4f), 320f, 78f, "Enter").At(Anchors.Bottom, 0f, -40f);
        play.OnClick(mm.ButtonLevelsSelect);
        play.GameObject.AddComponent<AutoFocus>();
        // the video icon, then the words, side by side
        var unlock = MenuParts.Button(p, "UnlockNextLevel", "", Theme.Highlight, 260f, 62f).At(Anchors.BottomRight, -40f, -48f).Row(8f, justify: FlowAlign.Center);
        unlock.OnClick(mm.WvToUnlockNextLevel);
        UiKit.Icon(unlock, "Video", Sprites.Video, 36f, Theme.Ink);
        UiKit.Label(unlock, "Text", "UNLOCK NEXT", MenuParts.Strong with { Size = 22f, Color = Theme.Ink }, TextAlign.Left).Sized(0f, 36f).GameObject.AddComponent<FitToText>();
    }

    /// <summary>
    /// A level button. Indicator children in order: 0 the first locked level's badge, 1 the selection
    /// frame, 2 the padlock of a locked level; parking buttons add 3 the current-level marker and 4
    /// the completed tick. The number label comes after them.
    /// </summary>
    private static Button LevelButton(GameObject parent, int level, float w, float h, bool parking)
    {
        // The child indices given above come purely from the order of the calls below. A new child
        // has to go in after the label, or code that looks up indicators by index picks the wrong
        // one.
        var b = MenuParts.Button(parent, "Level" + level, "", MenuParts.Choice.WithRadius(18f), w, h);
        b.DisabledColor = MenuParts.LockedLevel;
        // A button starts out as a locked level: not interactable, padlock on, badge and frame
        // off. Unlocking therefore means changing both this flag and the padlock.
        b.Interactable = false;

        var nextBadge = UiKit.Box(b, "NextBadge", new PanelStyle(Theme.Accent, 14f)).At(Anchors.Top, 0f, -12f).Sized(92f, 28f);
        UiKit.Label(nextBadge, "Text", "NEXT", MenuParts.SmallStrong with { Size = 16f, Color = Theme.Ink }).At(Anchors.Center).Sized(92f, 26f);
        nextBadge.GameObject.SetActive(false);

        var frame = UiKit.Box(b, "Selected", new PanelStyle(Theme.Clear, 22f, Theme.Accent)).At(Anchors.Center).Sized(w + 10, h + 10);
        frame.OutlineWidth = 5;
        frame.GameObject.SetActive(false);

        float lockSize = parking ? 30 : 40;
        UiKit.Icon(b, "Padlock", Sprites.Lock, lockSize, Theme.Dim with { A = 0.45f }).At(Anchors.Bottom, 0f, -14f);

        if (parking)
        {
            // The marker, the tick and the padlock share the foot of the small button, so just one
            // of them should show at a time. Only the padlock starts visible.
            UiKit.Icon(b, "Current", Sprites.Play, 30f, Theme.Good).At(Anchors.Bottom, 0f, -12f).GameObject.SetActive(false);
            UiKit.Icon(b, "Done", Sprites.Check, 30f, Theme.Accent).At(Anchors.Bottom, 0f, -12f).GameObject.SetActive(false);
        }

        var number = Theme.Title with { Size = parking ? 46f : 64f, Bold = true };
        UiKit.Label(b, "Number", MenuParts.Number(level), number).At(Anchors.Center, 0f, parking ? -10 : -12).Sized(w, 70f);
        // The parking buttons are 130 high against 220 in the lists, so they go without the
        // caption and use a smaller number.
        if (!parking) UiKit.Label(b, "Caption", "LEVEL", MenuParts.SmallStrong.WithColor(Theme.TextMuted)).At(Anchors.Top, 0f, 36f).Sized(w, 24f);
        return b;
    }

    /// <summary>
    /// Lays the parking levels out in pages that are shown one at a time. CurrentLevelOnDisplaypk
    /// gets the pages and turns them, while Mainmenu gets the buttons as one flat array.
    /// </summary>
    private static void BuildParkingList(GameObject canvas, Mainmenu mm)
    {
        var panel = UiKit.Screen(canvas, "LevelSelection_panelpk", Theme.Backdrop, active: false);
        mm.LevelSelection_panelpk = panel.GameObject;
        var p = panel.GameObject;
        MenuParts.Header(p, "PARKING LEVELS", mm.Mainmenu_Buttons, MenuCommands.ParkingLevelsBack);

        var pagesObject = UiKit.Group(p, "Pages");
        var pages = pagesObject.GameObject.AddComponent<CurrentLevelOnDisplaypk>();
        int count = LevelCounts.Of(GameMode.Parking);
        const int perPage = CurrentLevelOnDisplaypk.LevelsPerPage, perRow = 5;
        // Division rounded up, so a last page that is only partly full still counts: with ten to a
        // page, 23 levels give 32 / 10 = 3 pages.
        int pageCount = (count + perPage - 1) / perPage;
        pages.levelParts = new GameObject[pageCount];
        mm.levelsObject2 = new Button[count];
        const float w = 150, h = 130, gx = 22, gy = 24;
        for (int page = 0; page < pageCount; page++)
        {
            // a page is two rows of five, centred a little above the middle
            var pageGroup = UiKit.Box(pagesObject, "Page" + page, new PanelStyle(Theme.Clear, 0f), active: page == 0).At(Anchors.Center, 0f, -10f).Sized(perRow * (w + gx) - gx, 2 * h + gy);
            pages.levelParts[page] = pageGroup.GameObject;
            // The second test ends a short last page. With 23 levels and ten to a page, page 2
            // stops after k = 2, which is level 23.
            for (int k = 0; k < perPage && page * perPage + k < count; k++)
            {
                int level = page * perPage + k + 1;
                // With ten to a page, level 18 is k = 7 on page 1: column 2, row 1, placed at 344
                // across and 154 down. The page box has room for two rows, so LevelsPerPage must
                // not exceed twice perRow.
                int col = k % perRow, row = k / perRow;
                var b = LevelButton(pageGroup.GameObject, level, w, h, parking: true);
                b.At(Anchors.TopLeft, col * (w + gx), row * (h + gy));
                b.OnClick(() => mm.LevelPressed(level));
                // The array runs on across the pages: level n is at n - 1, whichever page it sits
                // on.
                mm.levelsObject2[level - 1] = b;
            }
        }
        UiKit.IconButton(p, "PreviousLevels", Sprites.ArrowLeft, 72f, Theme.Quiet).At(Anchors.Center, -540f, 0f).OnClick(pages.PreviousLevels);
        UiKit.IconButton(p, "NextLevels", Sprites.ArrowRight, 72f, Theme.Quiet).At(Anchors.Center, 540f, 0f).OnClick(pages.NextLevels);
        // The text starts at page 1 to match the only page built active; the label is handed to
        // the pages component so that it can follow later turns.
        pages.pageLabel = UiKit.Label(p, "PageLabel", "1 / " + pageCount, MenuParts.Strong with { Size = 22f, Color = Theme.TextMuted }).At(Anchors.Center, 0f, 150f).Sized(200f, 30f);
        AddListControls(p, mm);
    }

    // ---- settings ----

    private static void BuildSettings(GameObject canvas, Mainmenu mm)
    {
        var panel = UiKit.Screen(canvas, "Setting_panel", Theme.Backdrop, active: false);
        mm.Setting_panel = panel.GameObject;
        var p = panel.GameObject;
        Action<string> d = mm.Mainmenu_Buttons;
        MenuParts.Header(p, "SETTINGS", d, MenuCommands.SettingsBack);

        // two cards side by side between the header and the buttons, each a column of sections
        var cards = UiKit.Stack(p, "Cards", FlowDirection.Row, 36f, FlowAlign.Stretch, fit: false).At(Anchors.Top, 0f, MenuParts.HeaderHeight + 14f).Sized(1236f, 496f);
        var left = SettingsCard(cards, "GameSettings");
        UiKit.Label(left, "ControlsTitle", "STEERING", MenuParts.SectionTitle, TextAlign.Left).Sized(0f, 30f);
        // Three buttons of 176 with two gaps of 12 make 552, exactly the inside of a 600 wide card
        // with 24 of padding on each side. A fourth scheme would need narrower buttons.
        var schemeRow = UiKit.Stack(left, "Schemes", FlowDirection.Row, 12f, fit: false).Sized(0f, 130f);
        (string Scheme, string Label, string Sprite)[] schemes =
        {
            (ControlSchemes.Arrow, "ARROWS", Sprites.ArrowLeft),
            (ControlSchemes.Steering, "WHEEL", Sprites.SteeringWheel),
            (ControlSchemes.Tilt, "MOUSE TILT", Sprites.Pointer),
        };
        foreach (var (scheme, label, sprite) in schemes)
        {
            var b = MenuParts.Button(schemeRow.GameObject, "Scheme_" + scheme, "", Theme.Quiet, 176f, 120f);
            // A foreach variable is new on each turn, so the handler can keep scheme without the
            // copy that the for loops need.
            b.OnClick(() => mm.Controlsetting(scheme));
            UiKit.Icon(b, "Icon", sprite, 54f, Color.White).At(Anchors.Top, 0f, 14f);
            UiKit.Label(b, "Label", label, MenuParts.SmallStrong).At(Anchors.Bottom, 0f, -10f).Sized(170f, 28f);
            // The mark reaches 5 beyond the button on each side, which makes it 130 high, the full
            // height of the row.
            var mark = UiKit.Box(b, "Mark", new PanelStyle(Theme.Clear, 20f, Theme.Accent)).At(Anchors.Center).Sized(186f, 130f);
            mark.OutlineWidth = 5;
            UiKit.Icon(mark, "Check", Sprites.Check, 30f, Theme.Accent).At(Anchors.TopRight, -6f, 6f);
            mark.GameObject.SetActive(false);
            // Each mark goes to the Mainmenu field for its scheme. Tilt is caught by default, so
            // another scheme needs a case of its own, or it would overwrite tiltimg.
            switch (scheme)
            {
                case ControlSchemes.Arrow: mm.arrowing = mark.GameObject; break;
                case ControlSchemes.Steering: mm.steeringimg = mark.GameObject; break;
                default: mm.tiltimg = mark.GameObject; break;
            }
        }

        UiKit.Label(left, "AudioTitle", "AUDIO", MenuParts.SectionTitle, TextAlign.Left).Sized(0f, 40f);
        // the controller lives with the scene, not the hidden panel: the saved volumes reach the mixer at once
        var volumes = mm.GameObject.AddComponent<Volumecontroller>();
        // VolumeRow returns the slider and writes the two pictures into the component's fields
        // through out arguments, which is why the component has to be created first.
        volumes.Musicslider = VolumeRow(left, "Music", Sprites.Music, Sprites.MusicOff, out volumes.mon, out volumes.moff);
        volumes.soundslider = VolumeRow(left, "Sound", Sprites.SoundOn, Sprites.SoundOff, out volumes.son, out volumes.soff);

        // The right card stays empty until DesktopSettingsPanel fills it at the end of this
        // method.
        var right = SettingsCard(cards, "DesktopSettings");
        var buttons = UiKit.Stack(p, "Buttons", FlowDirection.Row, 40f).At(Anchors.Bottom, 0f, -34f);
        // BACK sends the same command as the arrow in the header, so both leave the settings in
        // the same way.
        MenuParts.Button(buttons.GameObject, "SettingBack", "BACK", Theme.Quiet.WithLabelSize(28f), 240f, 70f).Bind(d, MenuCommands.SettingsBack);
        MenuParts.Button(buttons.GameObject, "SettingSaved", "SAVE", Theme.Positive.WithLabelSize(Theme.ValueSize), 240f, 70f).Bind(d, MenuCommands.SettingsSave);
        // last, so the bindings list it opens covers the whole screen
        DesktopSettingsPanel.Build(right, p);
    }

    /// <summary>
    /// Two cards of 600 and the gap of 36 fill the row's 1236 exactly. The height of 0 is made up
    /// by the row, which stretches its children.
    /// </summary>
    private static Image SettingsCard(Widget row, string name)
        => UiKit.Box(row, name, Theme.MenuCard.WithRadius(18f)).Sized(600f, 0f).Column(8f, FlowAlign.Stretch).Padded(new Insets(24f, 16f, 24f, 16f));

    private static Slider VolumeRow(Widget column, string name, string onSprite, string offSprite, out GameObject? on, out GameObject? off)
    {
        var row = UiKit.Stack(column, name + "Row", FlowDirection.Row, 16f, fit: false).Sized(0f, 50f);
        UiKit.Label(row, name + "Label", name.ToUpperInvariant(), MenuParts.Strong with { Size = 20f }, TextAlign.Left).Sized(96f, 30f);
        // the two pictures share one place: only one of them shows
        var icons = UiKit.Box(row, name + "Icons", new PanelStyle(Theme.Clear, 0f)).Sized(44f, 44f);
        // Both pictures are left visible here; choosing between them is up to the component that
        // receives them.
        on = UiKit.Icon(icons, name + "On", onSprite, 44f, Color.White).At(Anchors.Center).GameObject;
        off = UiKit.Icon(icons, name + "Off", offSprite, 44f, Theme.TextMuted).At(Anchors.Center).GameObject;
        // The slider asks for no width of its own and grows into what the label and icon leave
        // free.
        var slider = UiKit.Node(row, name + "slider").AddComponent<Slider>().Sized(0f, 26f).Growing();
        slider.FillColor = Theme.Accent;
        return slider;
    }

    // ---- dialogs ----

    private static void BuildQuit(GameObject canvas, Mainmenu mm)
    {
        var box = MenuParts.Dialog(canvas, "Quit_panel", 560f, 280f, out var panel);
        mm.Quit_panel = panel.GameObject;
        box.Column(14f).Padded(new Insets(0f, 26f, 0f, 0f));
        UiKit.Icon(box, "Icon", Sprites.Exit, 56f, Theme.Accent);
        UiKit.Label(box, "Question", "Leave the depot for today?", Theme.Value with { Bold = true }).Sized(520f, 44f);
        var row = MenuParts.ButtonRow(box, 30f);
        // The focus goes to STAY and not to QUIT, so a key pressed by habit does not close the
        // game.
        MenuParts.Button(row.GameObject, "QuitNo", "STAY", Theme.Positive.WithLabelSize(28f), 200f, 66f).Bind(mm.Mainmenu_Buttons, MenuCommands.QuitNo).GameObject.AddComponent<AutoFocus>();
        MenuParts.Button(row.GameObject, "QuitYes", "QUIT", Theme.Danger.WithLabelSize(28f), 200f, 66f).Bind(mm.Mainmenu_Buttons, MenuCommands.QuitYes);
    }

    private static void BuildNotEnoughCash(GameObject canvas, Mainmenu mm)
    {
        var box = MenuParts.Dialog(canvas, "Notenougcash_panel", 580f, 320f, out var panel);
        mm.Notenougcash_panel = panel.GameObject;
        box.Column(8f).Padded(new Insets(0f, 24f, 0f, 0f));
        UiKit.Icon(box, "Icon", Sprites.Coin, 64f, Theme.Accent);
        UiKit.Label(box, "Title", "NOT ENOUGH CASH", Theme.Value with { Size = 34f, Bold = true }).Sized(540f, 44f);
        // The amount is written out here and on the video button below, while the cash bars take
        // theirs from Mainmenu.CashVideoReward. If the reward changes, both texts have to be
        // edited by hand.
        UiKit.Label(box, "Info", "Complete levels to earn more, or watch a video for 10000.", Theme.Body with { Size = 20f, Color = Theme.TextMuted }).Sized(520f, 56f).Wrap = true;
        var row = MenuParts.ButtonRow(box, 28f);
        MenuParts.Button(row.GameObject, "CloseNotEnoughCash", "OK", Theme.Quiet, 200f, 62f).Bind(mm.Mainmenu_Buttons, MenuCommands.CloseNotEnoughCash).GameObject.AddComponent<AutoFocus>();
        var video = MenuParts.Button(row.GameObject, "CashVideoOffer", "+10000", Theme.Highlight, 200f, 62f);
        // The button carries two handlers, one that asks for the video and one that closes the
        // dialog. The second does not wait for any result, so the dialog closes however the video
        // turns out.
        video.OnClick(mm.wvtogetcash);
        video.OnClick(() => mm.Mainmenu_Buttons(MenuCommands.CloseNotEnoughCash));
    }

    private static void BuildSplash(GameObject canvas, Mainmenu mm)
    {
        // The screen is clear in colour, unlike the list panels, to keep the stage in view behind
        // the title.
        var panel = UiKit.Screen(canvas, "Splash_panel", Theme.Clear, active: false);
        mm.Splash_panel = panel.GameObject;
        var p = panel.GameObject;
        // the title above the stage, so the bus on display shows below it
        var band = UiKit.Box(p, "Band", new PanelStyle(Theme.Backdrop with { A = 0.92f }, 0f)).At(Anchors.Top, 0f, 40f).Sized(0f, 230f).SizedRelative(1f, 0f)
            .Column(4f, justify: FlowAlign.Center);
        UiKit.Icon(band, "Logo", Sprites.Bus, 78f, Theme.Accent);
        UiKit.Label(band, "Title", GameSetup.Title.ToUpperInvariant(), Theme.Display with { Size = 78f, Color = Color.White }).Sized(1000f, 84f);
        UiKit.Label(band, "Tagline", "Your city. Your route. Your bus.", Theme.Body with { Size = 26f, Color = Theme.Accent }).Sized(1000f, 34f);
        var start = MenuParts.Button(p, "SplashStart", "START", MenuParts.Main.WithLabelSize(32f), 380f, 80f, "Enter").At(Anchors.Bottom, 0f, -80f);
        start.OnClick(mm.SplashStart);
        start.GameObject.AddComponent<AutoFocus>();
    }

    private static void BuildLoading(GameObject canvas, Mainmenu mm)
    {
        var panel = UiKit.Screen(canvas, "Loading_panel", Theme.Backdrop, active: false);
        mm.Loading_panel = panel.GameObject;
        var p = panel.GameObject;
        UiKit.Icon(p, "Logo", Sprites.Bus, 110f, Theme.Accent).At(Anchors.Center, 0f, -110f);
        UiKit.Label(p, "Text", "LOADING", Theme.Heading with { Size = 44f, Bold = true }).At(Anchors.Center).Sized(600f, 56f);
        var track = UiKit.Box(p, "Track", new PanelStyle(Theme.Faint, 9f)).At(Anchors.Center, 0f, 70f).Sized(560f, 18f);
        var fill = UiKit.Box(track, "Fill", new PanelStyle(Theme.Accent, 9f));
        // The bar spans the whole track and is revealed from one side by its fill method, so
        // progress changes the fill and not the size.
        fill.FillParent();
        fill.Fill = FillMethod.Horizontal;
        var bar = panel.GameObject.AddComponent<LoadingBar>();
        bar.fill = fill;
        // The bar's running time is the delay Mainmenu itself uses, so the two stay equal when
        // that delay is changed.
        bar.seconds = Mainmenu.LoadDelay;
        // The label starts empty and is handed to LoadingBar, which holds it for the tip text.
        bar.tip = UiKit.Label(p, "Tip", "", Theme.Body with { Size = 22f, Color = Theme.TextMuted }).At(Anchors.Bottom, 0f, -60f).Sized(1000f, 30f);
    }
}
