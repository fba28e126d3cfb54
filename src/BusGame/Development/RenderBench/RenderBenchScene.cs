/*
 * Builds a repeatable city out of a few shared meshes, then keeps it moving so that the renderer
 * has a steady load. Build lays down sky, ground, roads, blocks and buses, adds the camera and
 * finally calls BuildHud. The mesh helpers run once each, and variety comes from per-object tint,
 * rotation and scale. After that three behaviours do the work each frame: one moves each bus along
 * its loop, one orbits the camera and one animates the HUD widgets handed to it. They depend only
 * on elapsed time and the values set here, not on input or physics.
 */
using System.Numerics;
using BusGame.Engine;

namespace BusGame.Content.RenderBench;

/// <summary>
/// A city-sized scene for measuring the renderer: about 400 buildings from a few shared meshes, a road
/// grid, ten buses driving round their blocks, a camera circling the centre and a driving HUD.
/// </summary>
public static class RenderBenchScene
{
    public const string Name = "RenderBench";
    public const int Blocks = 10;
    /// <summary>
    /// Distance from one road's centre line to the next, road included: the pavement left inside a
    /// block is 40 - 10 = 30 wide.
    /// </summary>
    public const float BlockSize = 40f;
    public const float RoadWidth = 10f;
    public const int BuildingsPerBlock = 4;
    public const int Vehicles = 10;

    /// <summary>
    /// 400 with the present constants; the city is centred on the origin, so its outer road centre
    /// lines lie at -200 and 200.
    /// </summary>
    public static float CityExtent => Blocks * BlockSize;

    [SceneBuilder(Name)]
    public static void Build(Scene scene)
    {
        scene.Render.SkyTop = new Color(0.33f, 0.55f, 0.86f);
        scene.Render.SkyHorizon = new Color(0.8f, 0.87f, 0.94f);
        // Fog takes the horizon colour so that distant buildings fade into the sky; SkyHorizon
        // must therefore be set first.
        scene.Render.FogColor = scene.Render.SkyHorizon;
        scene.Render.FogStart = 120f;
        // Kept below the camera's FarClip of 320, so geometry is fully fogged before it is
        // clipped.
        scene.Render.FogEnd = 310f;
        scene.Render.Ambient = new Color(0.5f, 0.52f, 0.58f);

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().Intensity = 0.85f;
        sun.Transform.Rotation = MathUtil.FromEuler(52f, -35f, 0f);

        float half = CityExtent / 2f;
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshRenderer>().Mesh = new MeshBuilder()
            .Quad(new Vector3(-half - 200, 0, -half - 200), new Vector3(-half - 200, 0, half + 200), new Vector3(half + 200, 0, half + 200), new Vector3(half + 200, 0, -half - 200), new Color(0.42f, 0.6f, 0.33f))
            .Build("ground");

        // One mesh serves all the roads. The extra RoadWidth adds 5 at each end, which fills the
        // corners where the outermost roads cross.
        var road = RoadStrip(CityExtent + RoadWidth);
        // The inclusive bound gives 11 roads each way for 10 blocks, closing the grid on its far
        // edge.
        for (int i = 0; i <= Blocks; i++)
        {
            float c = -half + i * BlockSize;
            var along = new GameObject($"RoadX{i}");
            along.AddComponent<MeshRenderer>().Mesh = road;
            // Sits just above the ground, and 0.01 below the crossing roads, so that the
            // overlapping road surfaces do not flicker against each other.
            along.Transform.Position = new Vector3(0, 0.02f, c);
            // The strip is modelled along Z, so a quarter turn lays it along X.
            along.Transform.Rotation = MathUtil.FromEuler(0, 90, 0);
            var across = new GameObject($"RoadZ{i}");
            across.AddComponent<MeshRenderer>().Mesh = road;
            across.Transform.Position = new Vector3(c, 0.03f, 0);
        }

        var kinds = new[] { Tower(), Shop(), Flats(), Office() };
        var tints = new[] { Color.White, new Color(0.92f, 0.88f, 0.8f), new Color(0.85f, 0.9f, 0.98f), new Color(1f, 0.86f, 0.78f) };
        // A fixed seed gives the same city on each run. The order of the Range calls below matters
        // too: adding or moving one changes the buildings that follow.
        var rng = new GameRandom(7);
        // The slab is 0.16 high with its base at y = 0, which is why buildings are placed at 0.16.
        var pavement = new MeshBuilder().Box(new Vector3(0, 0.08f, 0), new Vector3(BlockSize - RoadWidth, 0.16f, BlockSize - RoadWidth), new Color(0.7f, 0.7f, 0.68f)).Build("pavement");
        int n = 0;
        for (int bx = 0; bx < Blocks; bx++)
            for (int bz = 0; bz < Blocks; bz++)
            {
                // Centres fall halfway between roads: bx = 0 gives -180 and bx = 9 gives 180.
                var centre = new Vector3(-half + (bx + 0.5f) * BlockSize, 0, -half + (bz + 0.5f) * BlockSize);
                var block = new GameObject($"Block{bx}_{bz}");
                block.AddComponent<MeshRenderer>().Mesh = pavement;
                block.Transform.Position = centre;
                for (int k = 0; k < BuildingsPerBlock; k++)
                {
                    // The low bit of k picks the X side and the high bit the Z side, one building
                    // per quarter. A 12-wide body at 7.5 spans 1.5 to 13.5, inside the pavement's
                    // half-width of 15 and 3 clear of its neighbour.
                    float ox = (k % 2 == 0 ? -1 : 1) * 7.5f, oz = (k < 2 ? -1 : 1) * 7.5f;
                    var b = new GameObject($"Building{n++}");
                    var r = b.AddComponent<MeshRenderer>();
                    r.Mesh = kinds[rng.Range(0, kinds.Length)];
                    r.Tint = tints[rng.Range(0, tints.Length)];
                    r.CastShadows = false;
                    b.Transform.Position = centre + new Vector3(ox, 0.16f, oz);
                    // Only quarter turns, so walls stay parallel to the roads.
                    b.Transform.Rotation = MathUtil.FromEuler(0, 90 * rng.Range(0, 4), 0);
                    // Five height steps from 0.8 to 1.4. Only Y is scaled, so the footprint still
                    // fits its quarter.
                    b.Transform.LocalScale = new Vector3(1, 0.8f + rng.Range(0, 5) * 0.15f, 1);
                }
            }

        var bus = BusMesh();
        var wheel = new MeshBuilder().Cylinder(Vector3.Zero, 0.5f, 0.35f, 10, new Color(0.12f, 0.12f, 0.13f), 0, new Color(0.55f, 0.55f, 0.58f)).Build("bench-wheel");
        var liveries = new[] { new Color(0.95f, 0.75f, 0.15f), new Color(0.85f, 0.2f, 0.18f), new Color(0.2f, 0.5f, 0.9f), new Color(0.25f, 0.7f, 0.35f), Color.White };
        for (int v = 0; v < Vehicles; v++)
        {
            var go = new GameObject($"BenchBus{v}");
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = bus;
            r.Tint = liveries[v % liveries.Length];
            for (int w = 0; w < 4; w++)
            {
                var wg = new GameObject("Wheel");
                wg.Transform.SetParent(go.Transform, false);
                // Wheels 0 and 1 are the front pair and 2 and 3 the rear, since the bus model
                // faces +Z; even numbers are on the -X side.
                wg.Transform.LocalPosition = new Vector3(w % 2 == 0 ? -1.25f : 1.25f, 0.5f, w < 2 ? 3.2f : -3.2f);
                wg.AddComponent<MeshRenderer>().Mesh = wheel;
            }
            var driver = go.AddComponent<BenchLoopDriver>();
            // Start columns are 0, 2, 4, 6 and 8, and the rows 2 and 6, because v / 5 is an
            // integer division done before the multiplication.
            int bx = v % 5, bz = v / 5 * 4 + 2;
            // Corner lies on a road crossing and Side is a whole number of blocks, so each loop
            // follows road centre lines. Bus 7 starts from (-40, 0, 40) with side 80; the largest
            // X reached is 200, on the outer road.
            driver.Corner = new Vector3(-half + bx * 2 * BlockSize, 0, -half + bz * BlockSize);
            driver.Side = BlockSize * (1 + v % 3);
            driver.Speed = 9f + v;
            // Spreads the buses along their loops so that they do not all set off from a corner.
            driver.Offset = v * 13f;
        }

        var cam = new GameObject("BenchCamera");
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 320f;
        cam.AddComponent<BenchOrbitCamera>();

        BuildHud();
    }

    /// <summary>
    /// Lays out a static driving HUD under one canvas. No click handlers are attached: the widgets
    /// are there to be drawn, and only the three passed to BenchHud change afterwards.
    /// </summary>
    private static void BuildHud()
    {
        var canvas = new GameObject("BenchHud");
        canvas.AddComponent<Canvas>().SortOrder = 10;
        // Gives each widget its own child object and returns it as a Widget, hence the casts at
        // the calls; a cast to a type other than the one passed in would throw.
        Widget Add(Widget w, string name)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(canvas.Transform, false);
            go.AddComponent(w);
            return w;
        }
        var bar = (Image)Add(new Image { Color = new Color(0.05f, 0.07f, 0.1f, 0.6f), CornerRadius = 12 }, "TopBar");
        bar.Place(0.5f, 0f, 0, 12, 620, 56);
        var title = (Text)Add(new Text { Value = "Route 12  ·  Harbour Street  →  Old Mill", FontSize = 26, Bold = true }, "RouteTitle");
        title.Place(0.5f, 0f, 0, 12, 600, 56);
        var coins = (Image)Add(new Image { Color = Color.Clear, Sprite = Sprites.Coin, SpriteColor = new Color(1f, 0.8f, 0.2f) }, "CoinIcon");
        coins.Place(0f, 0f, 24, 18, 44, 44);
        var coinText = (Text)Add(new Text { Value = "1 250", FontSize = 30, Bold = true, Align = TextAlign.Left }, "CoinText");
        coinText.Place(0f, 0f, 76, 18, 160, 44);
        // The 270 degree arc is turned back by half its length, -135, to make it symmetrical. The
        // FillAmount here is only a starting value, which BenchHud overwrites.
        var dial = (Image)Add(new Image { Color = new Color(0.25f, 0.8f, 0.4f), Sprite = Sprites.Ring, Fill = FillMethod.Radial360, FillArc = 270, FillAmount = 0.7f, Rotation = -135 }, "SpeedDial");
        dial.Place(1f, 1f, -40, -40, 170, 170);
        var speed = (Text)Add(new Text { Value = "0", FontSize = 44, Bold = true }, "SpeedText");
        speed.Place(1f, 1f, -40, -70, 170, 80);
        var unit = (Text)Add(new Text { Value = "km/h", FontSize = 18 }, "SpeedUnit");
        unit.Place(1f, 1f, -40, -50, 170, 30);
        var fuel = (Image)Add(new Image { Color = new Color(0.95f, 0.6f, 0.15f), Fill = FillMethod.Horizontal, FillAmount = 0.62f, CornerRadius = 6 }, "FuelBar");
        fuel.Place(1f, 0f, -80, 28, 180, 18);
        var fuelIcon = (Image)Add(new Image { Color = Color.Clear, Sprite = Sprites.Fuel }, "FuelIcon");
        fuelIcon.Place(1f, 0f, -24, 20, 36, 36);
        string[] sprites = { Sprites.Pause, Sprites.Camera, Sprites.Horn, Sprites.EngineKey, Sprites.Handbrake };
        for (int i = 0; i < sprites.Length; i++)
        {
            var b = (Button)Add(new Button { Sprite = sprites[i], CornerRadius = 30, Hint = i == 0 ? "Esc" : null }, "HudButton" + i);
            // A step of 76 for buttons 64 high leaves gaps of 12, with offsets running from -150
            // to 154.
            b.Place(0f, 0.5f, 24, -150 + i * 76, 64, 64);
        }
        var brake = (Button)Add(new Button { Sprite = Sprites.Brake, PressedSprite = Sprites.BrakePressed, NormalColor = Color.Clear, HighlightColor = Color.Clear, PressedColor = Color.Clear, SpriteColor = new Color(0.85f, 0.87f, 0.9f) }, "Brake");
        brake.Place(1f, 1f, -260, -30, 130, 110);
        var wheelImg = (Image)Add(new Image { Color = Color.Clear, Sprite = Sprites.SteeringWheel, SpriteColor = new Color(0.9f, 0.9f, 0.92f, 0.9f) }, "SteeringWheel");
        wheelImg.Place(0f, 1f, 30, -30, 200, 200);
        canvas.AddComponent<BenchHud>().Init(speed, dial, wheelImg);
    }

    /// <summary>
    /// Makes a strip centred on the origin and running along Z. Corners go counter-clockwise as
    /// seen from above, the same winding towards the viewer that the wall and roof quads here use;
    /// reversing it would turn the face over.
    /// </summary>
    private static Mesh RoadStrip(float length)
    {
        var b = new MeshBuilder();
        float h = length / 2f, w = RoadWidth / 2f;
        b.Quad(new Vector3(-w, 0, -h), new Vector3(-w, 0, h), new Vector3(w, 0, h), new Vector3(w, 0, -h), new Color(0.22f, 0.23f, 0.25f));
        var dash = new Color(0.95f, 0.93f, 0.8f);
        // Dashes 3 long repeat every 10, lifted 0.01 off the surface. For the length of 410 they
        // start at z = -203 and the last runs from 197 to 200, so none overhangs the end.
        for (float z = -h + 2; z < h - 2; z += 10f)
            b.Quad(new Vector3(-0.12f, 0.01f, z), new Vector3(-0.12f, 0.01f, z + 3), new Vector3(0.12f, 0.01f, z + 3), new Vector3(0.12f, 0.01f, z), dash);
        return b.Build("bench-road");
    }

    /// <summary>
    /// Adds one glass band per floor to each of the four walls, between y0 and the top of the box.
    /// Zero floors adds nothing.
    /// </summary>
    private static void Windows(MeshBuilder b, Vector3 size, float y0, int floors, Color glass)
    {
        // For the shop, (7 - 1) / 2 gives floors 3 high; the first band then runs from 1.9 to 3.25
        // and the second from 4.9 to 6.25.
        float fh = (size.Y - y0) / floors;
        for (int f = 0; f < floors; f++)
        {
            float y = y0 + f * fh + fh * 0.3f;
            float wh = fh * 0.45f;
            // a band of glass on each face, just proud of the wall
            b.Quad(new Vector3(-size.X / 2 + 0.6f, y, size.Z / 2 + 0.02f), new Vector3(size.X / 2 - 0.6f, y, size.Z / 2 + 0.02f), new Vector3(size.X / 2 - 0.6f, y + wh, size.Z / 2 + 0.02f), new Vector3(-size.X / 2 + 0.6f, y + wh, size.Z / 2 + 0.02f), glass);
            b.Quad(new Vector3(size.X / 2 - 0.6f, y, -size.Z / 2 - 0.02f), new Vector3(-size.X / 2 + 0.6f, y, -size.Z / 2 - 0.02f), new Vector3(-size.X / 2 + 0.6f, y + wh, -size.Z / 2 - 0.02f), new Vector3(size.X / 2 - 0.6f, y + wh, -size.Z / 2 - 0.02f), glass);
            b.Quad(new Vector3(size.X / 2 + 0.02f, y, size.Z / 2 - 0.6f), new Vector3(size.X / 2 + 0.02f, y, -size.Z / 2 + 0.6f), new Vector3(size.X / 2 + 0.02f, y + wh, -size.Z / 2 + 0.6f), new Vector3(size.X / 2 + 0.02f, y + wh, size.Z / 2 - 0.6f), glass);
            b.Quad(new Vector3(-size.X / 2 - 0.02f, y, -size.Z / 2 + 0.6f), new Vector3(-size.X / 2 - 0.02f, y, size.Z / 2 - 0.6f), new Vector3(-size.X / 2 - 0.02f, y + wh, size.Z / 2 - 0.6f), new Vector3(-size.X / 2 - 0.02f, y + wh, -size.Z / 2 + 0.6f), glass);
        }
    }

    /// <summary>
    /// Shared by the tower, shop and flats; the office passes a paler glass of its own.
    /// </summary>
    private static readonly Color Glass = new(0.35f, 0.5f, 0.65f);

    /// <summary>Tall glass columns on each face, the look of a modern tower.</summary>
    private static void Columns(MeshBuilder b, Vector3 size, float y0, int columns, Color glass)
    {
        // Stops the glass 1.2 short of the roof, leaving a solid strip of wall along the top.
        float y1 = size.Y - 1.2f;
        // The 0.02 keeps the glass in front of the wall; on the same plane the two would flicker.
        float hx = size.X / 2 + 0.02f, hz = size.Z / 2 + 0.02f;
        for (int c = 0; c < columns; c++)
        {
            // Each column fills the middle 60% of its share of the wall, as fractions from -0.5 to
            // 0.5. With 3 columns on a wall 11 wide, the first runs from about -4.77 to -2.57.
            float t0 = -0.5f + (c + 0.2f) / columns, t1 = -0.5f + (c + 0.8f) / columns;
            float x0 = t0 * size.X, x1 = t1 * size.X, z0 = t0 * size.Z, z1 = t1 * size.Z;
            b.Quad(new Vector3(x0, y0, hz), new Vector3(x1, y0, hz), new Vector3(x1, y1, hz), new Vector3(x0, y1, hz), glass);
            b.Quad(new Vector3(x1, y0, -hz), new Vector3(x0, y0, -hz), new Vector3(x0, y1, -hz), new Vector3(x1, y1, -hz), glass);
            b.Quad(new Vector3(hx, y0, z1), new Vector3(hx, y0, z0), new Vector3(hx, y1, z0), new Vector3(hx, y1, z1), glass);
            b.Quad(new Vector3(-hx, y0, z0), new Vector3(-hx, y0, z1), new Vector3(-hx, y1, z1), new Vector3(-hx, y1, z0), glass);
        }
    }

    private static Mesh Tower()
    {
        var size = new Vector3(11, 34, 11);
        var b = new MeshBuilder().Box(new Vector3(0, size.Y / 2, 0), size, new Color(0.78f, 0.76f, 0.72f), new Color(0.45f, 0.45f, 0.47f));
        Columns(b, size, 2f, 3, Glass);
        // Roof housing, resting on the top face from y = 34 to 37.
        b.Box(new Vector3(0, size.Y + 1.5f, 0), new Vector3(4, 3, 4), new Color(0.5f, 0.5f, 0.52f));
        return b.Build("bench-tower");
    }

    private static Mesh Shop()
    {
        var size = new Vector3(12, 7, 12);
        var b = new MeshBuilder().Box(new Vector3(0, size.Y / 2, 0), size, new Color(0.86f, 0.7f, 0.55f), new Color(0.5f, 0.35f, 0.3f));
        Windows(b, size, 1f, 2, Glass);
        // An awning over the +Z side, reaching 2 out from the wall.
        b.Box(new Vector3(0, 3.2f, size.Z / 2 + 1f), new Vector3(10, 0.3f, 2), new Color(0.8f, 0.25f, 0.2f));
        return b.Build("bench-shop");
    }

    private static Mesh Flats()
    {
        var size = new Vector3(12, 16, 10);
        var b = new MeshBuilder().Box(new Vector3(0, size.Y / 2, 0), size, new Color(0.7f, 0.55f, 0.45f), new Color(0.4f, 0.3f, 0.28f));
        Windows(b, size, 1.5f, 5, Glass);
        // The roof is written in plain numbers that repeat half of size (6 and 5) and its height
        // of 16, with the ridge at 19; a change to size has to be carried over here. The two
        // gables list their corners in opposite orders so that both face outwards.
        b.Triangle(new Vector3(-6, 16, -5), new Vector3(0, 19, -5), new Vector3(6, 16, -5), new Color(0.55f, 0.25f, 0.2f));
        b.Triangle(new Vector3(6, 16, 5), new Vector3(0, 19, 5), new Vector3(-6, 16, 5), new Color(0.55f, 0.25f, 0.2f));
        b.Quad(new Vector3(-6, 16, -5), new Vector3(-6, 16, 5), new Vector3(0, 19, 5), new Vector3(0, 19, -5), new Color(0.6f, 0.28f, 0.22f));
        b.Quad(new Vector3(6, 16, 5), new Vector3(6, 16, -5), new Vector3(0, 19, -5), new Vector3(0, 19, 5), new Color(0.6f, 0.28f, 0.22f));
        return b.Build("bench-flats");
    }

    private static Mesh Office()
    {
        var size = new Vector3(12, 22, 12);
        var b = new MeshBuilder().Box(new Vector3(0, size.Y / 2, 0), size, new Color(0.6f, 0.66f, 0.72f), new Color(0.35f, 0.38f, 0.42f));
        Windows(b, size, 2f, 6, new Color(0.55f, 0.7f, 0.82f));
        return b.Build("bench-office");
    }

    private static Mesh BusMesh()
    {
        var b = new MeshBuilder();
        // The body is white so that each bus's Tint supplies its livery colour.
        b.Box(new Vector3(0, 1.9f, 0), new Vector3(2.5f, 2.6f, 10.5f), Color.White, new Color(0.85f, 0.85f, 0.85f));
        var glass = new Color(0.2f, 0.28f, 0.35f);
        // Only 0.04 wider than the body, so it shows as a window band 0.02 proud of each side;
        // being shorter than the body, it stays hidden at the ends.
        b.Box(new Vector3(0, 2.45f, 0), new Vector3(2.54f, 1.0f, 9.4f), glass);
        // The windscreen is at +Z, which makes that the front; BenchLoopDriver's LookRotation
        // relies on it.
        b.Box(new Vector3(0, 2.3f, 5.22f), new Vector3(2.2f, 1.3f, 0.1f), glass);
        b.Box(new Vector3(0, 0.85f, 0), new Vector3(2.52f, 0.3f, 10.52f), new Color(0.25f, 0.25f, 0.27f));
        return b.Build("bench-bus");
    }
}

/// <summary>Drives a bench bus round a square loop at a steady speed.</summary>
public sealed class BenchLoopDriver : Behaviour
{
    /// <summary>
    /// The loop's corner with the lowest X and Z; the square extends from it towards +X and +Z.
    /// </summary>
    public Vector3 Corner { get; set; }
    /// <summary>
    /// Must be above zero, as Update divides by it and wraps the distance at four times its value.
    /// </summary>
    public float Side { get; set; } = 40f;
    public float Speed { get; set; } = 10f;
    /// <summary>
    /// Starting distance along the loop. It is read once, in Start, so setting it later has no
    /// effect.
    /// </summary>
    public float Offset { get; set; }
    private float distance;

    /// <summary>
    /// Copied in Start and not on construction, because Build sets the properties after
    /// AddComponent returns.
    /// </summary>
    protected override void Start() => distance = Offset;

    protected override void Update()
    {
        // Wrapping at the perimeter keeps the number small, so it does not lose precision in a
        // long run, and keeps leg between 0 and 3.
        distance = (distance + Speed * Time.DeltaTime) % (Side * 4f);
        // Side 80 and distance 91 give leg 1 and t = 11: the bus is 11 along the +Z side, 11 past
        // the second corner.
        int leg = (int)(distance / Side);
        float t = distance - leg * Side;
        Vector3 dir = leg switch { 0 => Vector3.UnitX, 1 => Vector3.UnitZ, 2 => -Vector3.UnitX, _ => -Vector3.UnitZ };
        Vector3 start = leg switch
        {
            0 => Corner,
            1 => Corner + new Vector3(Side, 0, 0),
            2 => Corner + new Vector3(Side, 0, Side),
            _ => Corner + new Vector3(0, 0, Side),
        };
        // keep to the right-hand lane
        var right = new Vector3(dir.Z, 0, -dir.X);
        // The lane offset is taken from the heading, and as the loop runs +X, +Z, -X, -Z it falls
        // outside the square on each side. At a corner, heading and offset switch together in a
        // single frame.
        Transform.Position = start + dir * t + right * 2.2f;
        Transform.Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
    }
}

/// <summary>Circles the city centre at rooftop height, looking down the streets.</summary>
public sealed class BenchOrbitCamera : Behaviour
{
    /// <summary>
    /// In degrees, starting at 0, which puts the camera on the +Z side.
    /// </summary>
    private float angle;

    protected override void LateUpdate()
    {
        // 6 degrees a second makes a full circle in 60 seconds, whatever the frame rate.
        angle += Time.DeltaTime * 6f;
        // A height of 75 clears the tallest tower, which reaches about 52 at its largest scale
        // with the roof housing.
        var pos = new Vector3(MathF.Sin(angle * MathUtil.Deg2Rad) * 150f, 75f, MathF.Cos(angle * MathUtil.Deg2Rad) * 150f);
        Transform.Position = pos;
        Transform.LookAt(new Vector3(0, 0, 0));
    }
}

/// <summary>Keeps the bench HUD moving like a real one: speed readout, dial and a swaying wheel.</summary>
public sealed class BenchHud : Behaviour
{
    /// <summary>
    /// The three widgets stay null until Init is called, and LateUpdate skips those that are
    /// missing.
    /// </summary>
    private Text? speed;
    private Image? dial;
    private Image? wheel;
    /// <summary>
    /// -1 is a speed that never comes up, so the first LateUpdate always writes the text.
    /// </summary>
    private int shown = -1;
    /// <summary>
    /// The strings for 0 to 120 are made once, so a changing readout creates no new ones during the
    /// measured frames.
    /// </summary>
    private static readonly string[] Numbers = Enumerable.Range(0, 121).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    public void Init(Text speedText, Image speedDial, Image steering)
    {
        speed = speedText;
        dial = speedDial;
        wheel = steering;
    }

    protected override void LateUpdate()
    {
        float t = Time.TimeSinceStart;
        // Swings between 10 and 80 about every 9 seconds; the cast drops the fraction.
        int kmh = (int)(45 + 35 * MathF.Sin(t * 0.7f));
        // Writes the text only when the whole number changes, sparing the label an update on the
        // other frames.
        if (kmh != shown && speed != null)
        {
            shown = kmh;
            speed.Value = Numbers[Math.Clamp(kmh, 0, 120)];
        }
        // 120 is the full scale: a speed of 45 fills 0.375 of the arc.
        if (dial != null) dial.FillAmount = kmh / 120f;
        if (wheel != null) wheel.Rotation = 60f * MathF.Sin(t * 1.3f);
    }
}
