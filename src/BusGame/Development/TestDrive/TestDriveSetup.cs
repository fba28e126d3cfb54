/*
 * Builds a driving practice ground in code: an oval road, obstacles, trigger zones, scenery, the
 * player's bus, up to two computer-driven buses, a camera and a HUD. The scene builder reads the
 * two static settings once, when the scene is built, so they have to be set before it loads. Road
 * and waypoints come from the same loop generator, with different sideways offsets, which keeps
 * the computer buses' lanes on the asphalt. The waypoints exist before the computer buses that
 * follow them, and the HUD comes last because it is handed the finished bus and camera. During
 * play the trigger zones report the player's bus and ignore others.
 */
using System.Numerics;
using BusGame.Engine;

namespace BusGame;

/// <summary>
/// The test-drive scene "TestDrive": a flat field with a loop road and its waypoints, obstacles
/// (tag "hit"), a few sensors, the chosen bus, two computer-driven buses lapping, the driving camera
/// and a small HUD with the on-screen controls of the current input mode.
/// </summary>
public static class TestDriveSetup
{
    /// <summary>
    /// Has to stay a constant, because the scene builder attribute below takes it as its argument.
    /// </summary>
    public const string SceneName = "TestDrive";

    /// <summary>The bus driven in the test drive (0..4); set from the command line (--bus N).</summary>
    public static int BusIndex;

    /// <summary>Computer-driven buses on the loop.</summary>
    public static int ComputerBuses = 2;

    /// <summary>
    /// The straights run from z = -50 to z = 50. With the half circles and half the road width the
    /// asphalt reaches x = ±41 and z = ±91.
    /// </summary>
    public const float StraightHalf = 50f;
    /// <summary>
    /// Measured to the centreline. The apron, cones and crates stand at fixed coordinates that do
    /// not follow this value, so a larger loop has to be checked against them; the apron starts at
    /// x = 55, 14 m outside the road's edge.
    /// </summary>
    public const float Radius = 35f;
    /// <summary>
    /// The gate posts at ±7 m and the 12 m wide gate triggers are written as plain numbers to suit
    /// this width, so change them together.
    /// </summary>
    public const float RoadWidth = 12f;

    /// <summary>
    /// Repeats the values of the field initialisers; a new default has to be entered in both
    /// places.
    /// </summary>
    [ResetStatics]
    internal static void ResetStatics()
    {
        BusIndex = 0;
        ComputerBuses = 2;
    }

    [SceneBuilder(SceneName)]
    public static void Build(Scene scene)
    {
        // lit like the city levels at noon: the same sky, sun and ambient light
        var look = Content.City.CityAtmosphere.Look(Content.City.TimeOfDay.Noon, Content.City.Weather.Clear);
        scene.Render.SkyTop = look.SkyTop;
        scene.Render.SkyHorizon = look.SkyHorizon;
        // Fog in the horizon's colour lets the far ground fade into the sky without a visible
        // edge.
        scene.Render.FogColor = look.SkyHorizon;
        scene.Render.Fog = true;
        scene.Render.FogStart = 150f;
        scene.Render.FogEnd = 460f;
        scene.Render.Ambient = look.Ambient;
        scene.Back = () => SceneManager.LoadScene(MainmenuScene.Name);

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Color = look.Sun;
        light.Intensity = look.SunIntensity;
        // from beside the start, so the first view sees the bus's lit side and its shadow on the road
        sun.Transform.Rotation = MathUtil.FromEuler(look.SunPitch, look.SunYaw + 120f, 0f);

        BuildGround();
        // Points 2 m apart keep the bends smooth: 50 on each straight and 54 on each half circle,
        // 208 in all.
        var centre = Loop(0f, 2f);
        BuildRoad(centre);
        // The lanes lie 3 m either side of the centreline, the middle of each 6 m half of the
        // road. The coarser 8 m step gives 48 waypoints inside and 52 outside.
        var inner = Waypoints("WaypointsInner", Loop(-3f, 8f));
        var outer = Waypoints("WaypointsOuter", Loop(3f, 8f));
        BuildObstacles();
        BuildSensors();
        BuildScenery();

        // An index outside the catalogue falls back to bus 0 with a warning. BusIndex itself keeps
        // the bad value; the rest of the method uses only the corrected one.
        int index = BusIndex >= 0 && BusIndex < BusCatalog.Count ? BusIndex : 0;
        if (index != BusIndex) Log.Warning($"bus {BusIndex} does not exist: driving bus {index}");
        var bus = BusFactory.Create(index);
        // on the right straight, heading along the loop
        bus.Transform.Position = new Vector3(Radius + 3f, 0f, -20f);
        var car = bus.GetComponent<CarController>()!;

        var containers = new[] { inner, outer };
        // There is one lane per computer bus, so a count above 2 would index past the end of the
        // containers.
        int ai = Math.Clamp(ComputerBuses, 0, 2);
        for (int i = 0; i < ai; i++)
        {
            // Steps of two from the bus after the player's, wrapping round the catalogue. In a
            // catalogue of five, player bus 4 gives computer buses 0 and 2.
            int aiIndex = (index + 1 + i * 2) % BusCatalog.Count;
            var other = BusFactory.Create(aiIndex, playerDriven: false, containers[i]);
            // The sensors react only to the player's tag, so this tag keeps a lapping computer bus
            // from setting them off.
            other.Tag = Tags.Ai;
            other.Name = $"Computer bus {i + 1}";
            var driver = other.GetComponent<AiDriver>()!;
            // The factors are 0.42 for the inner lane and 0.48 for the outer one.
            driver.SpeedFactor = 0.42f + 0.06f * i;
            // start half a lap apart, on their own lane
            int start = containers[i].Count / 2 * i + containers[i].Count / 4;
            // Two successive waypoints give the heading. The inner bus starts at waypoint 12 of
            // 48, where the far bend begins, and the outer one at 26 + 13 = 39 of 52, in the
            // opposite bend.
            var p = containers[i].Position(start);
            var q = containers[i].Position(start + 1);
            other.Transform.Position = p;
            other.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(q - p), Vector3.UnitY);
            // The bus already stands on its start waypoint, so it aims for the next one, wrapped
            // to stay inside the list.
            driver.CurrentWaypoint = (start + 1) % containers[i].Count;
        }

        var camObj = new GameObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        // Lies beyond the fog's end at 460 m, so objects are lost in the fog before the clip plane
        // cuts them off.
        cam.FarClip = 600f;
        cam.FieldOfView = 62f;
        camObj.AddComponent<AudioListener>();
        // The horn's sound source sits on the bus, not on the camera that carries the listener.
        var horn = bus.AddComponent<AudioSource>();
        BusHorn.Configure(horn);
        bus.AddComponent<BusHorn>().Source = horn;
        var follow = camObj.AddComponent<DrivingCamera>();
        BusFactory.AimCamera(follow, bus.GetComponent<BusRig>()!);

        TestDriveHud.Build(car, bus.GetComponent<PlayerCarInput>()!, follow, bus.GetComponent<BusRig>()!);
    }

    /// <summary>The loop's centreline shifted sideways (positive: outwards), as points every <paramref name="step"/> metres.</summary>
    public static List<Vector3> Loop(float offset, float step)
    {
        // The points run up the right straight, round the far bend, down the left straight and
        // round the near bend. The step must be positive and the offset greater than -Radius.
        var pts = new List<Vector3>();
        float r = Radius + offset;
        // Rounding down makes the real spacing equal to the step or slightly wider: a step of 8
        // gives 12 intervals of 8.33 m. The minimum counts keep the shape a loop when the step is
        // large.
        int straight = Math.Max(2, (int)(2f * StraightHalf / step));
        int arc = Math.Max(4, (int)(MathF.PI * r / step));
        // Each of the four pieces leaves out its end point, which is the first point of the next
        // piece. A repeated point would give the road a segment of no length.
        for (int i = 0; i < straight; i++) pts.Add(new Vector3(r, 0f, -StraightHalf + 2f * StraightHalf * i / straight));
        for (int i = 0; i < arc; i++)
        {
            float a = MathF.PI * i / arc;
            pts.Add(new Vector3(r * MathF.Cos(a), 0f, StraightHalf + r * MathF.Sin(a)));
        }
        for (int i = 0; i < straight; i++) pts.Add(new Vector3(-r, 0f, StraightHalf - 2f * StraightHalf * i / straight));
        for (int i = 0; i < arc; i++)
        {
            // Starts at half a turn, where the left straight ends, and leads back to the first
            // point of the list.
            float a = MathF.PI + MathF.PI * i / arc;
            pts.Add(new Vector3(r * MathF.Cos(a), 0f, -StraightHalf + r * MathF.Sin(a)));
        }
        return pts;
    }

    private static WaypointContainer Waypoints(string name, List<Vector3> points)
    {
        var go = new GameObject(name);
        var wc = go.AddComponent<WaypointContainer>();
        // List order is lap order, and the index arithmetic for the starting places depends on it.
        for (int i = 0; i < points.Count; i++)
        {
            var p = new GameObject($"{name}_{i}");
            p.Transform.SetParent(go.Transform, false);
            // The parent stays at the origin, so local and world positions agree. Waypoints float
            // half a metre above the ground.
            p.Transform.LocalPosition = points[i] + new Vector3(0f, 0.5f, 0f);
            wc.Waypoints.Add(p.Transform);
        }
        return wc;
    }

    private static void BuildGround()
    {
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshRenderer>().Mesh = new MeshBuilder()
            .Box(new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f), new Color(0.36f, 0.5f, 0.3f), new Color(0.45f, 0.63f, 0.35f))
            .Build("testdrive-ground");
        // Matches the visible box, whose top lies at y = 0. Road and apron are meshes without
        // colliders, so this one box is the solid surface beneath both.
        var col = ground.AddComponent<BoxCollider>();
        col.Center = new Vector3(0f, -0.5f, 0f);
        col.Size = new Vector3(400f, 1f, 400f);

        // a paved apron beside the loop for parking practice
        var apron = new GameObject("Apron");
        var mb = new MeshBuilder().Box(new Vector3(80f, 0.01f, 0f), new Vector3(50f, 0.02f, 70f), new Color(0.55f, 0.56f, 0.58f));
        // Five stripes at z = -25 to 15, and the one after the loop at z = 25, mark out five bays
        // 10 m wide.
        for (int i = 0; i < 5; i++)
        {
            float z = -20f + i * 10f;
            mb.Box(new Vector3(95f, 0.025f, z - 5f), new Vector3(16f, 0.01f, 0.2f), Color.White);
        }
        mb.Box(new Vector3(95f, 0.025f, 25f), new Vector3(16f, 0.01f, 0.2f), Color.White);
        apron.AddComponent<MeshRenderer>().Mesh = mb.Build("testdrive-apron");
    }

    private static void BuildRoad(List<Vector3> centre)
    {
        var asphalt = new Color(0.25f, 0.26f, 0.28f);
        var edge = new Color(0.92f, 0.92f, 0.9f);
        var mb = new MeshBuilder();
        var marks = new MeshBuilder();
        int n = centre.Count;
        for (int i = 0; i < n; i++)
        {
            var a = centre[i];
            var b = centre[(i + 1) % n];
            // Adding n before the remainder keeps the index from going negative at the first
            // point.
            var an = centre[(i - 1 + n) % n];
            // The road's sideways direction at a, from the line between its two neighbours turned
            // a quarter turn; on the right straight, heading +Z, it is +X, which is outwards.
            var sideA = new Vector3(Vector3.Normalize(b - an).Z, 0f, -Vector3.Normalize(b - an).X);
            var bn = centre[(i + 2) % n];
            // The same rule applied at b, so it equals the next segment's sideA. Neighbouring
            // quads therefore share an edge, and the bends show no gaps or overlaps.
            var sideB = new Vector3(Vector3.Normalize(bn - a).Z, 0f, -Vector3.Normalize(bn - a).X);
            float hw = RoadWidth / 2f;
            var y = new Vector3(0f, 0.02f, 0f);
            // The surface lies 2 cm above the ground and the markings 1 cm above that, since
            // coplanar faces would flicker.
            mb.Quad(a + sideA * hw + y, a - sideA * hw + y, b - sideB * hw + y, b + sideB * hw + y, asphalt);
            // edge lines and a dashed centre line
            var y2 = new Vector3(0f, 0.03f, 0f);
            // Both edge lines are 24 cm wide, with their middle 35 cm inside the asphalt's edge,
            // at ±5.65 m.
            foreach (float s in new[] { -hw + 0.35f, hw - 0.35f })
                marks.Quad(a + sideA * (s + 0.12f) + y2, a + sideA * (s - 0.12f) + y2, b + sideB * (s - 0.12f) + y2, b + sideB * (s + 0.12f) + y2, edge);
            // Paints one segment in three, giving dashes about 2 m long with gaps of about 4 m.
            if (i % 3 == 0) marks.Quad(a + sideA * 0.1f + y2, a - sideA * 0.1f + y2, b - sideB * 0.1f + y2, b + sideB * 0.1f + y2, edge);
        }
        new GameObject("Road").AddComponent<MeshRenderer>().Mesh = mb.Build("testdrive-road");
        var m = new GameObject("RoadMarkings").AddComponent<MeshRenderer>();
        m.Mesh = marks.Build("testdrive-markings");
        m.CastShadows = false;
    }

    private static void BuildObstacles()
    {
        var cone = new MeshBuilder()
            .Cone(Vector3.Zero, 0.32f, 0.04f, 0.8f, 10, Color.FromHex(0xF26B1D))
            .Box(new Vector3(0f, 0.03f, 0f), new Vector3(0.6f, 0.06f, 0.6f), Color.FromHex(0x2A2A2A))
            .Box(new Vector3(0f, 0.45f, 0f), new Vector3(0.4f, 0.1f, 0.4f), Color.White)
            .Build("cone");
        var crate = new MeshBuilder().Box(new Vector3(0f, 0.6f, 0f), new Vector3(1.2f, 1.2f, 1.2f), Color.FromHex(0xB9874D), Color.FromHex(0xC99A5E)).Build("crate");
        var barrier = new MeshBuilder()
            .Box(new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 0.5f), Color.FromHex(0xE23B2E))
            .Box(new Vector3(0f, 0.55f, 0.26f), new Vector3(2.6f, 0.25f, 0.02f), Color.White)
            .Build("barrier");

        // a slalom of cones on the infield (off the road, so the computer buses lap freely), crates and barriers on the apron
        for (int i = 0; i < 8; i++)
            Obstacle("Cone", cone, new Vector3(-14f + (i % 2 == 0 ? -2.5f : 2.5f), 0f, -35f + i * 10f), new Vector3(0.6f, 0.8f, 0.6f), new Vector3(0f, 0.4f, 0f), 0f);
        // Each crate is turned 10 degrees further than the last, from 0 to 30.
        for (int i = 0; i < 4; i++)
            Obstacle("Crate", crate, new Vector3(70f + i * 3.5f, 0f, -32f), new Vector3(1.2f, 1.2f, 1.2f), new Vector3(0f, 0.6f, 0f), i * 10f);
        for (int i = 0; i < 6; i++)
        {
            // The 5 m taken off here are added back below, so the barriers stand at z = -20 to 30,
            // level with the middles of the bays, with the last one past the final stripe.
            float z = -20f + i * 10f - 5f;
            Obstacle("Barrier", barrier, new Vector3(103.5f, 0f, z + 5f), new Vector3(3f, 1f, 0.5f), new Vector3(0f, 0.5f, 0f), 90f);
        }
    }

    private static void Obstacle(string name, Mesh mesh, Vector3 pos, Vector3 size, Vector3 centre, float yaw)
    {
        // The collider box is given apart from the mesh, so a new mesh size needs a matching size
        // and centre from the caller.
        var go = new GameObject(name) { Tag = Tags.Hit };
        go.Transform.Position = pos;
        go.Transform.Rotation = MathUtil.FromEuler(0f, yaw, 0f);
        go.AddComponent<MeshRenderer>().Mesh = mesh;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.Center = centre;
    }

    private static void BuildSensors()
    {
        var gate = new MeshBuilder()
            .Box(new Vector3(-7f, 3f, 0f), new Vector3(0.4f, 6f, 0.4f), Color.FromHex(0xEDEDED))
            .Box(new Vector3(7f, 3f, 0f), new Vector3(0.4f, 6f, 0.4f), Color.FromHex(0xEDEDED))
            .Box(new Vector3(0f, 6.2f, 0f), new Vector3(14.4f, 0.8f, 0.4f), Color.FromHex(0x2F7DE1))
            .Build("gate");
        // The gate's posts stand a metre outside the road on either side. They have no solid
        // collider; only the trigger box between them notices a bus.
        Sensor("Checkpoint", Tags.PickTrigger, new Vector3(Radius, 0f, 10f), new Vector3(12f, 5f, 2f), 0f, gate);
        Sensor("FuelStop", Tags.Fuel, new Vector3(-Radius, 0f, 20f), new Vector3(12f, 5f, 3f), 0f, gate);
        var bay = new MeshBuilder()
            .Box(new Vector3(0f, 0.03f, 0f), new Vector3(4.2f, 0.02f, 14f), new Color(0.95f, 0.8f, 0.2f, 0.6f))
            .Build("bay");
        // The quarter turn swaps width and length: the trigger covers x = 89 to 101 and z = 18.25
        // to 21.75, inside the bay between the stripes at z = 15 and 25.
        Sensor("ParkingBay", Tags.Parking, new Vector3(95f, 0f, 20f), new Vector3(3.5f, 3f, 12f), 90f, bay);
        // Has no mesh and so is invisible. Turned likewise, it covers x = 80 to 96 and overlaps
        // the near part of the parking bay, so a bus coming from the road meets it first.
        Sensor("ApproachZone", "penter", new Vector3(88f, 0f, 20f), new Vector3(10f, 3f, 16f), 90f, null);
    }

    private static void Sensor(string name, string tag, Vector3 pos, Vector3 size, float yaw, Mesh? mesh)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = pos;
        go.Transform.Rotation = MathUtil.FromEuler(0f, yaw, 0f);
        if (mesh != null) go.AddComponent<MeshRenderer>().Mesh = mesh;
        var c = go.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = size;
        // Raises the box by half its height so that it stands on the ground.
        c.Center = new Vector3(0f, size.Y / 2f, 0f);
        go.AddComponent<TestDriveSensor>();
    }

    private static void BuildScenery()
    {
        var house = new MeshBuilder()
            .Box(new Vector3(0f, 4f, 0f), new Vector3(10f, 8f, 10f), Color.FromHex(0xE6D9C3), Color.FromHex(0xB5533C))
            .Box(new Vector3(0f, 8.6f, 0f), new Vector3(10.6f, 1.2f, 10.6f), Color.FromHex(0xB5533C))
            .Box(new Vector3(0f, 4f, 5.02f), new Vector3(7f, 5f, 0.05f), Color.FromHex(0x3F5566))
            .Build("house");
        var tree = new MeshBuilder()
            .Cylinder(new Vector3(0f, 1.2f, 0f), 0.25f, 2.4f, 6, Color.FromHex(0x6B4A2E))
            .Cone(new Vector3(0f, 2f, 0f), 2.2f, 0f, 5.5f, 8, Color.FromHex(0x2F7A3A))
            .Build("tree");
        // The seed is fixed, and houses and trees draw from the same sequence, so an extra draw
        // for the houses moves the trees too.
        var rng = new GameRandom(11);
        for (int i = 0; i < 14; i++)
        {
            float z = -120f + i * 18f;
            Building(house, new Vector3(-85f - rng.Range(0f, 10f), 0f, z));
            if (i % 2 == 0) Building(house, new Vector3(135f, 0f, z));
        }
        for (int i = 0; i < 60; i++)
        {
            var p = new Vector3(rng.Range(-160f, 160f), 0f, rng.Range(-160f, 160f));
            // Keeps trees off the loop and its infield, with 8 m to spare beyond the asphalt. A
            // rejected position is not drawn again, so 60 is an upper limit.
            if (MathF.Abs(p.X) < Radius + 14f && MathF.Abs(p.Z) < StraightHalf + Radius + 14f) continue;
            // Keeps the apron clear, with a margin of 5 m around it.
            if (p.X > 50f && p.X < 110f && MathF.Abs(p.Z) < 40f) continue;
            var t = new GameObject("Tree");
            t.Transform.Position = p;
            t.AddComponent<MeshRenderer>().Mesh = tree;
        }
    }

    private static void Building(Mesh mesh, Vector3 pos)
    {
        var go = new GameObject("House");
        go.Transform.Position = pos;
        go.AddComponent<MeshRenderer>().Mesh = mesh;
        // One box covers walls and roof up to 9 m; the trees get no collider.
        var c = go.AddComponent<BoxCollider>();
        c.Center = new Vector3(0f, 4.5f, 0f);
        c.Size = new Vector3(10f, 9f, 10f);
    }
}

/// <summary>Tells the driver when the bus enters and leaves a test-drive sensor, and counts both.</summary>
public sealed class TestDriveSensor : Behaviour
{
    /// <summary>
    /// The counters start at zero with each new sensor and go up only for colliders whose object
    /// has the player's tag.
    /// </summary>
    public int Enters { get; private set; }
    public int Exits { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(Tags.Player)) return;
        Enters++;
        Toast.Show($"{GameObject.Name}: entered ({GameObject.Tag})");
    }

    /// <summary>
    /// Counts silently; only entering shows a message.
    /// </summary>
    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag(Tags.Player)) return;
        Exits++;
    }
}
