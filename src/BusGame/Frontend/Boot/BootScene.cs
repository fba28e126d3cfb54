/*
 * Builds the street and the overlay the player meets at boot, then leaves them to run by
 * themselves. Build sets sky and fog, lays out the meshes, and creates the loader before the
 * canvas, because the panels and buttons are wired to that controller as they are made. From then
 * on the loader decides which panel is active, and the privacy buttons reach it through Command by
 * method name. Each frame BootLoadingBar reads the loader's MenuProgress into the bar, while
 * BootBusDrive moves the bus on its own clock step and knows nothing of the menu wait.
 */
using System.Numerics;
using BusGame.Engine;

namespace BusGame;

/// <summary>
/// Builds the boot scene: an evening street with a bus gliding past, the game's title, the loading
/// bar and the privacy notice. The first thing a player sees, so it stays calm and readable.
/// </summary>
public static class BootScene
{
    public const string LoadingPanelName = "loadingpanel";
    public const string PrivacyPanelName = "privacypanel";
    public const string ReadPolicyButtonName = "ReadPolicyButton";
    public const string AcceptButtonName = "Accept";

    public const string PrivacyHeading = "Your progress stays on this computer";
    /// <summary>
    /// Players read this as a promise, so it has to change together with what the game stores or
    /// sends.
    /// </summary>
    public const string PrivacyBody =
        "Bellway Buses saves your cash, unlocked levels and buses, and your settings in a file on this computer. "
        + "Nothing is sent anywhere: no accounts, no tracking, no internet connection needed.";

    // the bus company's yellow, on the bus and the stop's sign as on the screens
    private static readonly Color Livery = Theme.Accent;

    [SceneBuilder(GameSetup.BootScene)]
    public static void Build(Scene scene)
    {
        scene.Render.SkyTop = Color.FromHex(0x274B7A);
        scene.Render.SkyHorizon = Color.FromHex(0xF6B98A);
        scene.Render.FogColor = Color.FromHex(0xE9B08C);
        scene.Render.Ambient = new Color(0.52f, 0.5f, 0.56f);
        scene.Render.Fog = true;
        // The road ends at x = 200, about 224 units from the camera at x = -24. That is beyond
        // FogEnd, so its cut edge is lost in the haze.
        scene.Render.FogStart = 45f;
        scene.Render.FogEnd = 190f;
        scene.Render.Calm = true;
        // the boot has nothing to go back to: Esc leaves the notice where it is
        scene.Back = null;

        BuildBackdrop();
        var boot = new GameObject("Boot");
        var controller = boot.AddComponent<loader>();
        var canvas = BuildInterface(controller);
        var clicks = boot.AddComponent<AudioSource>();
        clicks.Group = AudioGroup.Sound;
        // Runs after BuildInterface because it only reaches buttons that already exist; one added
        // to the canvas later would make no click.
        foreach (var b in canvas.GetComponentsInChildren<Button>(true))
            b.OnClick(() => clicks.PlayOneShot(SoundBank.Click, 0.7f));
    }

    // ---- the 3D backdrop ---------------------------------------------------------------------

    private static void BuildBackdrop()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        // Kept beyond FogEnd (190), so geometry has faded fully into the fog before the clip plane
        // cuts it.
        camera.FarClip = 260f;
        cameraObject.Transform.LocalPosition = new Vector3(-24f, 2.4f, -12.5f);
        cameraObject.Transform.LookAt(new Vector3(0f, 5f, 8f));

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().Color = new Color(1f, 0.86f, 0.7f);
        // The object is not moved first, so the point given to LookAt doubles as the light's
        // direction: downwards and towards +Z, onto the house fronts that the camera sees.
        sun.Transform.LookAt(new Vector3(0.55f, -0.45f, 0.7f));

        Static("Street", StreetMesh());
        Static("Buildings", BuildingsMesh());
        Static("Trees", TreesMesh());
        Static("Stop", StopMesh());

        var bus = new GameObject("Bus");
        bus.AddComponent<MeshRenderer>().Mesh = BusBodyMesh();
        // One mesh serves all four wheels. It is centred on its own axle so that rotating it rolls
        // it in place, and the hub is 0.02 wider than the tyre so that it shows on both faces. The
        // 0.52 radius is repeated in the wheel height below and in BootBusDrive's roll, and all
        // three must agree.
        var wheelMesh = new MeshBuilder()
            .Cylinder(Vector3.Zero, 0.52f, 0.36f, 14, Color.FromHex(0x202225), axis: 2, capColor: Color.FromHex(0x3A3D42))
            .Cylinder(Vector3.Zero, 0.26f, 0.38f, 10, Color.FromHex(0xB8BEC6), axis: 2)
            .Build("boot-wheel");
        var wheels = new Transform[4];
        int w = 0;
        foreach (float x in new[] { -3.6f, 3.4f })
            foreach (float z in new[] { -1.22f, 1.22f })
            {
                var wheel = new GameObject("Wheel");
                wheel.AddComponent<MeshRenderer>().Mesh = wheelMesh;
                wheel.Transform.SetParent(bus.Transform, false);
                // The height equals the radius, which puts the bottom of the tyre at the bus's own
                // y = 0. At z = 1.22 a tyre 0.36 wide reaches 1.40, a little outside the body's
                // side at 1.25.
                wheel.Transform.LocalPosition = new Vector3(x, 0.52f, z);
                wheels[w++] = wheel.Transform;
            }
        var drive = bus.AddComponent<BootBusDrive>();
        drive.Wheels = wheels;
        // on the far lane, coming towards the camera
        bus.Transform.LocalPosition = new Vector3(BootBusDrive.FirstX, 0f, 1.9f);
        // The body mesh has its windscreen at +X, but the bus travels towards -X, so it is turned
        // half a circle about the vertical.
        bus.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
    }

    /// <summary>
    /// The object stays where it is created, at the origin, so the meshes passed in are laid out
    /// directly in world coordinates.
    /// </summary>
    private static void Static(string name, Mesh mesh)
    {
        var o = new GameObject(name);
        o.AddComponent<MeshRenderer>().Mesh = mesh;
    }

    private static Mesh StreetMesh()
    {
        var b = new MeshBuilder();
        var grass = Color.FromHex(0x6FA35A);
        var asphalt = Color.FromHex(0x3B4048);
        var kerb = Color.FromHex(0xC9C4BA);
        var pavement = Color.FromHex(0xA7A39C);
        // Boxes are given by centre and full size. The tops rise in steps, grass 0, asphalt 0.02,
        // paint 0.04, pavement 0.16, so that no two surfaces share a height and flicker.
        b.Box(new Vector3(0, -0.05f, 40f), new Vector3(400f, 0.1f, 140f), grass);
        b.Box(new Vector3(0, 0.0f, 0f), new Vector3(400f, 0.04f, 9f), asphalt);
        b.Box(new Vector3(0, 0.08f, 5.4f), new Vector3(400f, 0.16f, 1.8f), pavement, kerb);
        b.Box(new Vector3(0, 0.08f, -5.4f), new Vector3(400f, 0.16f, 1.8f), pavement, kerb);
        var paint = Color.FromHex(0xF2EFE6);
        // Dashes 3 long every 6 units, giving equal paint and gap along the centre line.
        for (float x = -200f; x < 200f; x += 6f)
            b.Box(new Vector3(x, 0.03f, 0f), new Vector3(3f, 0.02f, 0.18f), paint);
        b.Box(new Vector3(0, 0.03f, 4.2f), new Vector3(400f, 0.02f, 0.12f), paint);
        b.Box(new Vector3(0, 0.03f, -4.2f), new Vector3(400f, 0.02f, 0.12f), paint);
        return b.Build("boot-street");
    }

    private static Mesh BuildingsMesh()
    {
        var b = new MeshBuilder();
        Color[] walls =
        [
            Color.FromHex(0xE8C9A0), Color.FromHex(0xD98E73), Color.FromHex(0x9DB5C9), Color.FromHex(0xF1E3C6),
            Color.FromHex(0xB7A28B), Color.FromHex(0xC97C5D), Color.FromHex(0x8FA6A0), Color.FromHex(0xE4B363),
        ];
        var roof = Color.FromHex(0x5B5F66);
        var window = Color.FromHex(0xFFE3A3);
        var darkWindow = Color.FromHex(0x2E3A4D);
        // Holds the left edge of the next house; each pass moves it on by that house's width plus
        // a 0.6 gap.
        float x = -70f;
        int i = 0;
        while (x < 70f)
        {
            // a fixed pattern, so the street looks the same on every boot
            float width = 7f + (i * 37 % 5);
            // The remainder runs over 0 to 6, so heights lie between 5 and 14: house 0 is 5 high,
            // house 1 has 53 % 7 = 4 and is 11 high, house 2 is 6.5.
            float height = 5f + (i * 53 % 7) * 1.5f;
            float depth = 8f;
            // Setting houses back by 0, 0.8 or 1.6 breaks up the line of fronts. With a depth of 8
            // the nearest front is at z = 6.5, just clear of the pavement's edge at 6.3.
            var c = new Vector3(x + width / 2f, height / 2f, 10.5f + (i % 3) * 0.8f);
            b.Box(c, new Vector3(width, height, depth), walls[i % walls.Length], roof);
            // lit and unlit windows on the street side
            for (float wy = 2f; wy < height - 1f; wy += 2.4f)
                for (float wx = c.X - width / 2f + 1.2f; wx < c.X + width / 2f - 1f; wx += 1.9f)
                {
                    // Any non-zero remainder is lit, so roughly two windows in three glow. House
                    // 0's first window has wx = -68.8 and wy = 2: -206 + 14 + 0 = -192, which
                    // divides by 3, so it is dark.
                    bool lit = ((int)(wx * 3f) + (int)(wy * 7f) + i) % 3 != 0;
                    // The pane covers wx to wx + 1, which is why the loop stops 1 short of the
                    // right wall. It stands 0.06 proud of the front.
                    b.Box(new Vector3(wx + 0.5f, wy, c.Z - depth / 2f - 0.03f), new Vector3(1f, 1.2f, 0.06f), lit ? window : darkWindow);
                }
            x += width + 0.6f;
            i++;
        }
        // a darker row further back gives the street depth
        for (float bx = -90f; bx < 90f; bx += 11f)
        {
            // The sine gives an uneven skyline between 9 and 18 high that is still the same on
            // each boot.
            float h = 9f + MathF.Abs(MathF.Sin(bx * 0.37f)) * 9f;
            b.Box(new Vector3(bx, h / 2f, 34f), new Vector3(9f, h, 9f), Color.FromHex(0x7D7F96), Color.FromHex(0x55586E));
        }
        return b.Build("boot-buildings");
    }

    private static Mesh TreesMesh()
    {
        var b = new MeshBuilder();
        var trunk = Color.FromHex(0x7A5535);
        var leaves = Color.FromHex(0x3F7D4E);
        var leavesLight = Color.FromHex(0x5A9A5C);
        for (float x = -60f; x <= 60f; x += 13f)
        {
            var p = new Vector3(x + 3f, 0.16f, 6.8f);
            b.Cylinder(p + new Vector3(0, 1f, 0), 0.18f, 2f, 6, trunk);
            // Integer division numbers the trees and the lowest bit picks the green: x = -60, -47,
            // -34 give -4, -3, -2, so dark, light, dark. Division truncates towards zero, so -8
            // and 5 both give 0 and are both dark.
            b.Cone(p + new Vector3(0, 1.6f, 0), 1.5f, 0f, 3.6f, 8, ((int)x / 13 & 1) == 0 ? leaves : leavesLight);
        }
        // the near row starts past the middle of the view, so it never hides the bus
        for (float x = 10f; x <= 90f; x += 14f)
        {
            var p = new Vector3(x, 0.16f, -7.2f);
            b.Cylinder(p + new Vector3(0, 1f, 0), 0.18f, 2f, 6, trunk);
            b.Sphere(p + new Vector3(0, 2.8f, 0), 1.4f, 4, 8, leavesLight);
        }
        return b.Build("boot-trees");
    }

    private static Mesh StopMesh()
    {
        var b = new MeshBuilder();
        var frame = Color.FromHex(0x2F3A4A);
        var glass = new Color(0.7f, 0.85f, 0.95f, 1f);
        var sign = Livery;
        // The shelter's ground point, on top of the pavement. Every part is an offset from it, so
        // changing it moves the whole stop; the back pane is on the +Z side, leaving the front
        // open to the road.
        var c = new Vector3(6f, 0.16f, 5.6f);
        b.Box(c + new Vector3(0, 2.5f, 0), new Vector3(4.2f, 0.15f, 1.6f), frame);
        b.Box(c + new Vector3(0, 1.25f, 0.7f), new Vector3(4f, 2.4f, 0.06f), glass);
        b.Box(c + new Vector3(-2f, 1.25f, 0), new Vector3(0.1f, 2.5f, 1.5f), glass);
        b.Box(c + new Vector3(2f, 1.25f, 0), new Vector3(0.1f, 2.5f, 1.5f), glass);
        b.Box(c + new Vector3(0, 0.5f, 0.3f), new Vector3(3.2f, 0.12f, 0.5f), frame);
        b.Cylinder(c + new Vector3(-2.8f, 1.5f, -0.4f), 0.06f, 3f, 6, frame);
        b.Box(c + new Vector3(-2.8f, 3.1f, -0.4f), new Vector3(0.9f, 0.6f, 0.08f), sign);
        return b.Build("boot-stop");
    }

    /// <summary>
    /// Modelled along X with the front at +X and without wheels, which are separate objects so that
    /// they can turn.
    /// </summary>
    private static Mesh BusBodyMesh()
    {
        var b = new MeshBuilder();
        var livery = Livery;
        var stripe = Color.FromHex(0x1D3557);
        var roof = Color.FromHex(0xF4F1EA);
        var glass = Color.FromHex(0x22324A);
        var lamp = Color.FromHex(0xFFF4C2);
        var rear = Color.FromHex(0xD0342C);
        const float length = 11f, width = 2.5f;
        b.Box(new Vector3(0, 0.95f, 0), new Vector3(length, 1.3f, width), livery);
        // Body, glass and roof stack without overlap: 0.3 to 1.6, 1.6 to 2.9 and 2.9 to 3.14. The
        // glass is slightly narrower, and the stripe and pillars slightly wider, so that each
        // shows on the surface it crosses.
        b.Box(new Vector3(0, 2.25f, 0), new Vector3(length - 0.2f, 1.3f, width - 0.04f), glass);
        b.Box(new Vector3(0, 3.02f, 0), new Vector3(length, 0.24f, width), livery, roof);
        b.Box(new Vector3(0, 1.35f, 0), new Vector3(length + 0.02f, 0.22f, width + 0.02f), stripe);
        // pillars between the side windows
        for (float x = -4.4f; x <= 4.4f; x += 1.75f)
            b.Box(new Vector3(x, 2.25f, 0), new Vector3(0.18f, 1.3f, width + 0.02f), livery);
        // windscreen frame, lamps, destination board, bumpers
        b.Box(new Vector3(length / 2f + 0.01f, 0.75f, 0.85f), new Vector3(0.06f, 0.26f, 0.4f), lamp);
        b.Box(new Vector3(length / 2f + 0.01f, 0.75f, -0.85f), new Vector3(0.06f, 0.26f, 0.4f), lamp);
        b.Box(new Vector3(length / 2f + 0.02f, 2.85f, 0), new Vector3(0.06f, 0.3f, 1.8f), Color.FromHex(0xFF9F1C));
        b.Box(new Vector3(-length / 2f - 0.01f, 0.85f, 0.9f), new Vector3(0.06f, 0.3f, 0.3f), rear);
        b.Box(new Vector3(-length / 2f - 0.01f, 0.85f, -0.9f), new Vector3(0.06f, 0.3f, 0.3f), rear);
        b.Box(new Vector3(length / 2f + 0.08f, 0.4f, 0), new Vector3(0.16f, 0.3f, width), Color.FromHex(0x2B2D31));
        b.Box(new Vector3(-length / 2f - 0.08f, 0.4f, 0), new Vector3(0.16f, 0.3f, width), Color.FromHex(0x2B2D31));
        return b.Build("boot-bus");
    }

    // ---- the interface ---------------------------------------------------------------------

    private static GameObject BuildInterface(loader controller)
    {
        var canvas = UiKit.Canvas("Canvas", 0);
        // loader's Awake skips a panel that is null without a word, so both fields must be filled
        // before it runs or the wrong panel may stay visible.
        controller.loadingpanel = BuildLoadingPanel(canvas, controller);
        (controller.privacypanel, controller.acceptButton) = BuildPrivacyPanel(canvas, controller);

        // drawn last, so the notice's dimming never greys the title
        UiKit.Label(canvas, "Title", GameSetup.Title, Theme.Display.WithColor(Color.White).WithSize(80f)).At(Anchors.Top, 0f, 34f).Sized(1000f, 96f);
        UiKit.Label(canvas, "Tagline", "City routes  ·  Parking  ·  Offroad  ·  Races", Theme.Body.WithColor(Theme.Accent).WithSize(26f)).At(Anchors.Top, 0f, 128f).Sized(1000f, 36f);
        return canvas;
    }

    private static GameObject BuildLoadingPanel(GameObject root, loader controller)
    {
        var panel = UiKit.Group(root, LoadingPanelName);

        // the words over the track, both at the box's left
        var box = UiKit.Box(panel, "LoadingBox", Theme.HudBox).At(Anchors.Bottom, 0f, -48f).Sized(620f, 96f)
            .Column(0f, FlowAlign.Start).Padded(new Insets(28f, 14f, 28f, 22f));
        var label = UiKit.Label(box, "LoadingText", "Getting the buses ready", Theme.Body, TextAlign.Left).Sized(400f, 30f);
        // An invisible spacer that takes the spare height, 96 - 14 - 22 - 30 - 16 = 14, and so
        // pushes the track to the bottom of the box.
        UiKit.Box(box, "Space", new PanelStyle(Theme.Clear, 0f)).Sized(1f, 0f).Growing();
        // The box's 620 less 28 of padding on each side. BootLoadingBar gets the same number, so
        // the little bus ends exactly at the track's right end.
        const float trackWidth = 564f;
        var track = UiKit.Box(box, "LoadingTrack", new PanelStyle(Theme.Faint, 8f)).Sized(trackWidth, 16f);
        var fill = UiKit.Box(track, "LoadingFill", new PanelStyle(Theme.Accent, 8f));
        fill.FillParent();
        fill.Fill = FillMethod.Horizontal;
        fill.FillAmount = 0f;

        // a little bus rides on the track: its bottom on the track's middle, moved along by the bar
        var bus = UiKit.Icon(track, "LoadingBus", Sprites.Bus, 44f, Theme.Accent).Sized(44f, 30f);
        bus.Anchor = Anchors.Left;
        bus.Pivot = new Vector2(0.5f, 1f);
        bus.Position = new Vector2(0f, -4f);

        var progress = panel.GameObject.AddComponent<BootLoadingBar>();
        progress.Controller = controller;
        progress.Fill = fill;
        progress.Bus = bus;
        progress.Label = label;
        progress.TrackWidth = trackWidth;
        return panel.GameObject;
    }

    /// <summary>
    /// Hands back the accept button as well as the panel, because loader's Start gives it the
    /// focus.
    /// </summary>
    private static (GameObject Panel, Button Accept) BuildPrivacyPanel(GameObject root, loader controller)
    {
        // a light dimming: the street stays in view behind the notice
        var panel = UiKit.Screen(root, PrivacyPanelName, Theme.Scrim with { A = 0.38f });

        var card = UiKit.Box(panel, "PrivacyCard", new PanelStyle(Theme.Card, 20f, Theme.Accent with { A = 0.55f })).At(Anchors.Center, 0f, 60f).Sized(760f, 360f)
            .Column(0f, FlowAlign.Stretch).Padded(new Insets(40f, 34f, 40f, 34f));

        var top = UiKit.Stack(card, "PrivacyTop", FlowDirection.Row, 16f, fit: false).Sized(0f, 52f);
        var icon = UiKit.Icon(top, "PrivacyIcon", Sprites.Lock, 52f, Theme.Ink).Styled(new PanelStyle(Theme.Accent, 26f));
        icon.Position = new Vector2(-4f, 0f);
        UiKit.Label(top, "PrivacyHeading", PrivacyHeading, Theme.Value with { Size = 32f, Bold = true }, TextAlign.Left).Sized(0f, 44f).Growing();

        var body = UiKit.Label(card, "PrivacyText", PrivacyBody, Theme.Body, TextAlign.Left).Sized(0f, 120f);
        body.Position = new Vector2(0f, 26f);
        body.VerticalAlign = TextAlign.Left;
        body.Wrap = true;
        body.Shadow = false;
        UiKit.Box(card, "Space", new PanelStyle(Theme.Clear, 0f)).Sized(0f, 0f).Growing();

        var buttons = UiKit.Stack(card, "PrivacyButtons", FlowDirection.Row, 0f, fit: false).Sized(0f, 64f);
        var read = UiKit.Button(buttons, ReadPolicyButtonName, "Read the policy", Theme.Quiet).Sized(300f, 64f);
        read.Outline = Theme.Text with { A = 0.5f };
        // The method's name is the command: loader.Command switches on the same nameof values, and
        // a name it has no case for only logs a warning. A new button therefore needs a case there
        // too.
        read.Bind(controller.Command, nameof(loader.Readpolicy));
        UiKit.Box(buttons, "Space", new PanelStyle(Theme.Clear, 0f)).Sized(0f, 0f).Growing();
        // The Enter hint holds because loader's Start focuses this button when the notice is
        // showing.
        var accept = UiKit.Button(buttons, AcceptButtonName, "Accept", Theme.Highlight.WithLabelSize(26f), hint: "Enter").Sized(300f, 64f);
        accept.Bind(controller.Command, nameof(loader.Acceptit));

        UiKit.Label(panel, "PrivacyKeys", "Tab or arrows to choose  ·  Enter or (A) to confirm", Theme.Small.WithSize(20f).WithColor(Theme.Text with { A = 0.8f })).At(Anchors.Center, 0f, 268f).Sized(760f, 30f);

        return (panel.GameObject, accept);
    }
}

/// <summary>The bus of the boot backdrop: drives down the street towards the camera and comes round again.</summary>
public sealed class BootBusDrive : Behaviour
{
    /// <summary>Where it is when the boot starts: already in view.</summary>
    public const float FirstX = 26f;
    /// <summary>Where it comes back in, far down the street in the haze.</summary>
    public const float StartX = 80f;
    /// <summary>Past the camera: time to come round again.</summary>
    public const float EndX = -45f;
    /// <summary>
    /// In units per second. During the loader's 9 second wait the bus covers 54 units, from x = 26
    /// to -28, just past the camera; a full lap from StartX to EndX takes about 21 seconds.
    /// </summary>
    public const float Speed = 6f;

    public Transform[] Wheels = [];
    private float spin;

    protected override void Update()
    {
        var t = Transform;
        var p = t.LocalPosition;
        p.X -= Speed * Time.DeltaTime;
        // At EndX the whole bus is behind the camera, so the jump back to StartX is not seen.
        if (p.X < EndX) p.X = StartX;
        t.LocalPosition = p;
        // rolling wheels: distance over radius
        spin -= Speed * Time.DeltaTime / 0.52f;
        // Dropping a full turn leaves the pose unchanged and keeps the angle small, so float
        // precision does not fade on a long stay.
        if (spin < -MathF.Tau) spin += MathF.Tau;
        // The turn is about the wheel's own axle in the bus's space, where forward is +X; a
        // negative angle rolls that way whichever direction the bus faces.
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, spin);
        for (int i = 0; i < Wheels.Length; i++) Wheels[i].LocalRotation = roll;
    }
}

/// <summary>Shows how far the wait for the menu has gone: the bar fills, a little bus rides on it, the dots move.</summary>
public sealed class BootLoadingBar : Behaviour
{
    /// <summary>
    /// The mask in Update picks the entry, so the array must hold exactly four.
    /// </summary>
    private static readonly string[] Dots = ["Getting the buses ready", "Getting the buses ready.", "Getting the buses ready..", "Getting the buses ready..."];

    public loader? Controller;
    public Image? Fill;
    public Image? Bus;
    public Text? Label;
    public float TrackWidth;

    protected override void Update()
    {
        // BuildLoadingPanel fills these fields after adding the component, so a missing one means
        // no update. The label is checked separately because the bar works without it.
        if (Controller == null || Fill == null || Bus == null) return;
        float progress = Controller.MenuProgress;
        Fill.FillAmount = progress;
        // Half-way through the wait, progress 0.5 puts the bus at 0.5 * 564 = 282, level with the
        // end of the fill.
        Bus.Position = new Vector2(progress * TrackWidth, -4f);
        // Each text lasts 0.4 seconds: at 1.3 s, 3.25 becomes 3 and shows three dots; at 1.7 s,
        // 4.25 becomes 4, and 4 & 3 = 0 starts over.
        if (Label != null) Label.Value = Dots[(int)(Time.UnscaledTime * 2.5f) & 3];
    }
}
