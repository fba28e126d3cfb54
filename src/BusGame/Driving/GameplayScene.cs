/*
 * Assembles the driving scene in one pass, with Build as the conductor and the other methods as
 * its steps. Choices left in static fields by the menu and the saved game mode decide which level
 * and bus are set up. The two managers are created early because the later steps work by filling
 * in their fields: sounds, cameras, buses, passenger pools, then level contents and the driving
 * screen. Controls can be wired only after both the buses and the screen exist, and the route
 * guide's layout is then shared with the traffic and the autopilot.
 */
using System.Numerics;
using BusGame.Content.City;
using BusGame.Engine;
using BusGame.Levels;

namespace BusGame;

/// <summary>
/// Builds the scene "Gameplay": the city world, the level's contents from the level data, the five
/// buses, the passenger pools, the cameras, light and sounds, and the whole driving screen. Only the
/// level being played gets its contents built, so the scene stays cheap to load.
/// </summary>
public static class GameplayScene
{
    public const string Name = "Gameplay";
    /// <summary>
    /// Size of each of the two passenger pools. BuildPools writes indexes 0 to 14 of both manager
    /// collections, so they need at least that many slots beforehand.
    /// </summary>
    public const int PoolSize = 15;

    /// <summary>How long the last build took, for the benchmark.</summary>
    public static double LastBuildMilliseconds { get; private set; }

    /// <summary>Where the scene takes the city levels from: the level file (tests may hand in shortened levels).</summary>
    internal static Func<IReadOnlyList<CityLevelData>> Levels = DefaultLevels;

    private static IReadOnlyList<CityLevelData> DefaultLevels() => CityLevels.All;

    /// <summary>
    /// Puts the default source back, so that a list handed in through Levels does not carry over
    /// past a reset.
    /// </summary>
    [ResetStatics]
    internal static void ResetStatics() => Levels = DefaultLevels;

    [SceneBuilder(Name)]
    internal static void Build(Scene scene)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var mode = GameModes.Saved;
        var levels = Levels();
        // Levels count from 1 and buses from 0, which is why the list is read as levels[level - 1]
        // further down. With 12 levels, a requested 15 becomes 12 and a requested 0 becomes 1. The
        // list must not be empty: Math.Clamp throws when its upper bound, 0, is below its lower
        // bound, 1.
        int level = Math.Clamp(Mainmenu.lvlnumber, 1, levels.Count);
        int busIndex = Math.Clamp(Mainmenu.OnDisplayCar, 0, BusCatalog.Count - 1);
        // a hand-over outside the levels or buses there are plays the nearest real one
        if (mode == GameMode.City && level != Mainmenu.lvlnumber)
        {
            Log.Warning($"city level {Mainmenu.lvlnumber} does not exist; playing level {level}");
            // The corrected number is written back so that later readers of the static field see
            // the level that is really being played. In the tour the field is left as it was, and
            // only the local value is clamped.
            Mainmenu.lvlnumber = level;
        }
        if (busIndex != Mainmenu.OnDisplayCar)
        {
            Log.Warning($"bus {Mainmenu.OnDisplayCar} does not exist; driving bus {busIndex}");
            Mainmenu.OnDisplayCar = busIndex;
        }

        // the driving camera sees 150 m (its range after every stop too): the fog ends there
        scene.Render.Fog = true;
        // The end distance has to match the far clip of 150 set in BuildCameras. Were the fog to
        // end farther out, buildings would be cut off at the clip plane while still partly
        // visible.
        scene.Render.FogStart = 90f;
        scene.Render.FogEnd = 150f;

        var world = CityWorldBuilder.Build();
        // the level's video offers need a loaded video by the time the player asks
        AdController.EnsureExists();

        // the manager first: its creation runs before every other behaviour's
        var gmObj = new GameObject("GameManager");
        var gm = gmObj.AddComponent<GameManager>();
        gm.city = world.city;
        gm.env1 = world.env1;
        gm.env2 = world.env2;
        gm.env3 = world.env3;
        gm.Entrance_env1 = world.Entrance_env1;
        gm.Entrance_env2 = world.Entrance_env2;
        gm.Entrance_env3 = world.Entrance_env3;
        gm.env1collider = world.env1collider;
        gm.env2collider = world.env2collider;
        gm.env3collider = world.env3collider;

        var pmObj = new GameObject("PassengerManager");
        var pm = pmObj.AddComponent<PassengerManager>();

        var sun = BuildLight();
        BuildAudio(gm);
        var drive = BuildCameras(gm);

        var buses = BuildBuses(gm, pm, busIndex);
        // the destination display shows the route: the level's number, or the tour
        string route = mode == GameMode.City ? level.ToString(System.Globalization.CultureInfo.InvariantCulture) : "TOUR";
        foreach (var b in buses) b.GetComponent<BusRig>()?.SetDestination(route);
        BuildPools(pm);

        // These arrays hold an entry for each level, not just the one being played, so that the
        // same index, level - 1, works in them and in the stop and route arrays that LevelContent
        // sizes to the same count.
        gm.LevelCompleteRewardint = levels.Select(l => l.BaseReward).ToArray();
        gm.LevelLayouts = levels.Select(l => l.Layout).ToArray();
        gm.TourLayout = CityTourData.Layout;
        pm.SeatedAtStart = levels.Select(l => l.SeatedAtStart).ToArray();
        var content = LevelContent.Build(gm, pm, world, levels, mode, level);

        var tourObj = new GameObject("howtoplay");
        var tour = tourObj.AddComponent<howtoplay>();
        var controls = DrivingHud.Build(gm, pm, tour, mode);
        // Adds no texts while gm.LevelInstruction is null, so it has to come after the step that
        // provides that parent.
        content.FillInstructions(gm);

        WireBusControls(buses[busIndex], controls, gm, drive);

        LevelSounds.Attach(gmObj, gm.Pause_panel, gm.HornSound?.GetComponent<BusHorn>(), controls.Horn);
        // The condition is a delegate, so it is evaluated when the horn asks and follows
        // gm.Driving as it changes, instead of freezing the value it has during the build.
        if (gm.HornSound?.GetComponent<BusHorn>() is { } horn) horn.Allowed = () => gm.Driving;

        var keys = gmObj.AddComponent<DrivingKeys>();
        keys.Horn = controls.Horn;
        keys.View = controls.View;
        scene.Back = DrivingKeys.Back;
        // the arrow keys steer here: they must not move a focus around the driving screen
        Game.Current.Ui.ArrowNavigation = false;
        Game.Current.Ui.SetFocus(null);

        var guide = gmObj.AddComponent<RouteGuide>();
        guide.Roads = world.Roads;
        guide.MapShapes = world.Minimap;
        guide.Layout = mode == GameMode.City ? levels[level - 1].Layout : CityTourData.Layout;
        guide.Label = controls.GuideText;
        guide.MapFrame = controls.MapFrame;
        guide.TurnLabel = controls.TurnText;
        // Measured from the bus's origin, not from the ground, since BusCatalogHeight has already
        // taken the origin's height off.
        guide.ArrowHeight = BusCatalogHeight(busIndex) + RouteGuide.RoofGap;
        guide.BuildMarkers();

        var busRig = buses[busIndex].GetComponent<BusRig>();
        // The seed depends only on level and mode, so repeating a drive repeats the seed; level 3
        // gives 23757 plus the mode's number. The last argument is half the bus's length, or 6 if
        // the bus has no rig.
        var traffic = Traffic.TrafficBuilder.Build(world.Roads, guide.Layout, Traffic.TrafficBuilder.Density, level * 7919 + (int)mode,
            buses[busIndex].Transform, buses[busIndex].GetComponent<CarController>(), (busRig?.Spec.Length ?? 12f) * 0.5f);
        // A city level brings its own time and weather. The tour takes its time from TourTime and
        // is always clear, so the rain sound below can only be attached in a city level.
        var (time, weather) = mode == GameMode.City ? (levels[level - 1].Time, levels[level - 1].Weather) : (CityAtmosphere.TourTime(CityTourData.Times), Weather.Clear);
        traffic?.SetConditions(CityAtmosphere.Apply(scene, sun, world, buses, time, weather), weather);
        TrafficSounds.Attach(gmObj);
        WalkerSounds.Attach(gmObj);
        if (weather == Weather.Rain) Traffic.RainSound.Attach(gmObj);

        if (DrivingAutopilot.Requested)
        {
            var pilot = gmObj.AddComponent<DrivingAutopilot>();
            var roads = world.Roads;
            var layout = guide.Layout;
            // one list for every plan: the autopilot copies the points out at once
            var points = new List<Vector3>(2048);
            // Each call returns the same list instance, so a caller that keeps the result without
            // copying it would see it change with the next plan.
            pilot.PathFinder = (from, to, fh, th) =>
            {
                roads.Path(from, to, layout, fh, th, points);
                return points;
            };
            // LevelContent lists only the stations of the drive being built, so the autopilot is
            // not offered those of other levels.
            foreach (var (volume, site) in content.Stations) pilot.Stations.Add(new DrivingAutopilot.FuelStop(volume, site.WayIn, site.WayOut));
        }
        // Set only when the build reaches its end; if a step throws, the figure of the previous
        // build remains.
        LastBuildMilliseconds = watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// Height of the roof above the bus's origin. A bus 3.2 high whose origin sits 0.5 above the
    /// ground gives 2.7.
    /// </summary>
    internal static float BusCatalogHeight(int bus) => BusCatalog.Get(bus).Height - BusCatalog.Get(bus).OriginHeight;

    internal static Light BuildLight()
    {
        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.FromEuler(50f, -35f, 0f);
        return light;
    }

    internal static void BuildAudio(GameManager gm)
    {
        var all = new GameObject("All Audio Sources");
        // Gives each sound its own child object under the common parent, so that the manager can
        // reach them all through allaudiosources.
        AudioSource Source(string name, AudioClip clip, bool loop = false, float volume = 1f)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(all.Transform, false);
            var s = go.AddComponent<AudioSource>();
            s.Clip = clip;
            s.Loop = loop;
            s.Volume = volume;
            return s;
        }
        gm.HornSound = Source("Horn", SoundBank.Horn);
        BusHorn.Configure(gm.HornSound);
        // The horn behaviour sits on the same object as its source, because Build later finds it
        // with GetComponent on gm.HornSound.
        gm.HornSound.GameObject.AddComponent<BusHorn>().Source = gm.HornSound;
        gm.coinspicksound = Source("CoinPick", SoundBank.Coin);
        gm.BusstoppedSound = Source("BusStopped", SoundBank.BusStopped);
        gm.DoorOpen = Source("DoorOpen", SoundBank.DoorOpen);
        gm.DoorClose = Source("DoorClose", SoundBank.DoorClose);
        var music = Source("Music", SoundBank.DrivingMusic.Sections[0], loop: true, volume: 0.5f);
        // If the saved value yields no mode, the city music is used.
        MusicTrack.On(music, SoundBank.Music(GameModes.FromSaved(SaveStore.GetInt("Mode")) ?? GameMode.City));
        gm.allaudiosources = all;
    }

    /// <summary>
    /// Returns the driving camera without a target; WireBusControls sets that to the chosen bus.
    /// </summary>
    internal static DrivingCamera BuildCameras(GameManager gm)
    {
        var camObj = new GameObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.FarClip = 150f;
        cam.FieldOfView = 60f;
        // Sets every bit except the minimap's layer, so the map shapes do not show up in the
        // street view.
        cam.CullingMask = ~(1 << DrivingLayers.Minimap);
        var drive = camObj.AddComponent<DrivingCamera>();
        gm.Maindrivecamera = cam;
        return drive;
    }

    /// <summary>
    /// Index i means the same bus in gm.Buses, pm.PassengerInBuses and pm.busesdrop, so the three
    /// must keep the catalogue's order and length. All the buses are left inactive here, the chosen
    /// one included.
    /// </summary>
    internal static GameObject[] BuildBuses(GameManager gm, PassengerManager pm, int chosen)
    {
        var parent = new GameObject("Buses");
        int count = BusCatalog.Count;
        var buses = new GameObject[count];
        pm.PassengerInBuses = new ManagePassengerinBus[count];
        pm.busesdrop = new BusesDropPositions[count];
        for (int i = 0; i < count; i++)
        {
            // only the chosen bus carries the player's input and tag; the others stay parked and hidden
            var bus = BusFactory.Create(i, playerDriven: i == chosen);
            var ai = bus.GetComponent<AiDriver>();
            if (ai != null) ai.Enabled = false;
            bus.Transform.SetParent(parent.Transform, false);
            bus.SetActive(false);
            // A rig is required on every bus the factory makes; without one, the reads below
            // throw.
            var rig = bus.GetComponent<BusRig>()!;
            var player = bus.AddComponent<Player>();
            player.Pick = rig.Pick;
            player.Drop = rig.Drop;
            player.Driver = rig.Driver;
            player.inviewSteering = rig.InnerSteering;
            player.DriverSteering = rig.DriverSteering;
            var doors = bus.AddComponent<DoorOpenClose>();
            doors.animator = rig.Doors;
            doors.animationclipname = rig.DoorClip;
            player.doorscript = doors;
            pm.PassengerInBuses[i] = new ManagePassengerinBus { name = "Bus " + i, Passengers = rig.SeatedFigures.Select(g => (GameObject?)g).ToArray() };
            pm.busesdrop[i] = new BusesDropPositions { name = "Bus " + i, dropposition = rig.DropSpots.ToArray() };
            buses[i] = bus;
        }
        gm.Buses = buses;
        return buses;
    }

    internal static void BuildPools(PassengerManager pm)
    {
        var pools = new GameObject("Passengers");
        for (int i = 0; i < PoolSize; i++)
        {
            pm.Passengerstopick[i] = Figure(pools, "Waiting" + i, i);
            // The offset gives the two pools different looks at the same index: Waiting0 takes
            // shirt 0 and Leaving0 takes shirt 15 % 8 = 7.
            pm.passengerstodrop[i] = Figure(pools, "Leaving" + i, i + PoolSize);
        }
    }

    private static readonly Color[] Shirts =
    {
        new(0.85f, 0.25f, 0.22f), new(0.22f, 0.5f, 0.85f), new(0.95f, 0.75f, 0.2f), new(0.3f, 0.7f, 0.35f),
        new(0.6f, 0.35f, 0.75f), new(0.95f, 0.55f, 0.25f), new(0.25f, 0.7f, 0.7f), new(0.8f, 0.8f, 0.8f),
    };

    /// <summary>
    /// Makes one pooled figure, inactive and with its path follower off, so it neither shows nor
    /// walks until both are switched on.
    /// </summary>
    private static GameObject Figure(GameObject parent, string name, int i)
    {
        // Because 4 divides the 8 shirts, a shirt always comes with the same second number, and
        // looks repeat every 8 figures: 0 and 8 are alike.
        var f = FigureFactory.Create(Shirts[i % Shirts.Length], i % 4, name);
        f.Transform.SetParent(parent.Transform, false);
        // Reuses a follower the factory may already have added, so that two of them never move the
        // same figure.
        var follower = f.GetComponent<PathFollower>() ?? f.AddComponent<PathFollower>();
        follower.Speed = 1.4f;
        // figures walk from where they stand onto the path, never jump to its start
        follower.StartAtFirstPoint = false;
        follower.Enabled = false;
        f.AddComponent<BoardingFigure>();
        f.SetActive(false);
        return f;
    }

    internal static void WireBusControls(GameObject bus, DrivingControls c, GameManager gm, DrivingCamera drive)
    {
        var car = bus.GetComponent<CarController>();
        var input = bus.GetComponent<PlayerCarInput>();
        var rig = bus.GetComponent<BusRig>();
        var player = bus.GetComponent<Player>();
        LevelHud.Wire(c, bus);
        if (input != null) input.ControlAllowed = () => gm.Driving;
        if (car != null)
        {
            car.SteeringWheel = rig?.DriverSteering;
            // the level starts with the engine off and a hand pointing at its button
            car.KillEngine();
            // Subscribed after the first KillEngine, so that shutting the engine off during the
            // build is not passed on to the manager. From here on, each change of the engine's
            // state is.
            car.EngineStateChanged += running =>
            {
                if (running) gm.startengine();
                else gm.KillEngine();
            };
        }
        c.View?.OnClick(() =>
        {
            if (player == null) return;
            // The view is read at the moment of the click: 1 switches to the outer view, any other
            // value to the inner one.
            if (Player.driverviewint == 1) player.OuterViewfn();
            else player.InnerViewfn();
        });
        drive.Target = bus.Transform;

        // the passenger camera: a viewpoint beside the door and one looking back along the bus
        var pcamObj = new GameObject("PassengerCamera");
        var pcam = pcamObj.AddComponent<Camera>();
        pcam.Depth = 5f;
        pcam.FarClip = 250f;
        pcam.CullingMask = ~(1 << DrivingLayers.Minimap);
        var glide = pcamObj.AddComponent<passengercam>();
        // Without a rig, the viewpoints are worked out from the first bus in the catalogue.
        var spec = rig?.Spec ?? BusCatalog.Get(0);
        // the viewpoints are measured from the ground; the bus's origin sits above it
        float ground = spec.OriginHeight;
        var front = new GameObject("PassengerCamFront");
        front.Transform.SetParent(bus.Transform, false);
        var (fp, fr) = PassengerViews.Front(spec);
        // Turns a height above the ground into one above the bus's origin: 2.0 with an origin at
        // 0.5 becomes 1.5. The viewpoint is a child of the bus and moves with it.
        front.Transform.LocalPosition = fp - new Vector3(0f, ground, 0f);
        front.Transform.LocalRotation = fr;
        var back = new GameObject("PassengerCamBack");
        back.Transform.SetParent(bus.Transform, false);
        var (bp, br) = PassengerViews.Back(spec);
        back.Transform.LocalPosition = bp - new Vector3(0f, ground, 0f);
        back.Transform.LocalRotation = br;
        glide.frontpos = front.Transform;
        glide.backpos = back.Transform;
        // The camera has no parent, so it takes the front viewpoint's world pose as it is now.
        // When the bus moves, only the two viewpoints go along by themselves.
        pcamObj.Transform.SetPositionAndRotation(front.Transform.Position, front.Transform.Rotation);
        pcamObj.SetActive(false);
        if (player != null) player.passengercamera = pcamObj;
    }
}
