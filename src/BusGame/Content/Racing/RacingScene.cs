/*
 * Sets up everything a race needs before it starts, working from the race and bus chosen in the
 * menu. Build runs first and calls the other builders in a fixed order, handing results on through
 * the RacingManager, the HUD's RaceControls and the static Field list of the racing buses. Sound
 * and HUD come before the cameras and buses that use them, and the wiring of controls comes last.
 * Two small behaviours then work during the race: one moves the start camera, the other writes the
 * finishing place once the celebration panel shows.
 */
using System.Numerics;
using BusGame.Content.Racing;
using BusGame.Engine;
using BusGame.Levels;

namespace BusGame;

/// <summary>
/// Builds the scene "Racing": the race's track (as a template the manager copies in), the five
/// buses the player may drive, the five opponent buses with their drivers, names and liveries, the
/// grid, end slots, cameras, music and the whole race screen, all from the race's level data.
/// </summary>
public static class RacingScene
{
    public const string Name = "Racing";

    /// <summary>The straight-line pace (km/h) a driver of full skill aims for.</summary>
    public const float BestPace = 150f;

    /// <summary>The engine pull (m/s²) of every opponent's bus, evened out so the drivers' skill decides.</summary>
    public const float FieldAcceleration = 2.2f;

    /// <summary>How long the last build took, for the benchmark.</summary>
    public static double LastBuildMilliseconds { get; private set; }

    /// <summary>
    /// The buses that really race: the chosen player's bus first, then this race's opponents. It is
    /// static, so Build empties it before the bus builders add to it. RivalsOf reads it, so it
    /// gives a full answer only after both builders have run.
    /// </summary>
    private static readonly List<CarController> Field = new();

    /// <summary>
    /// Each step leans on earlier ones: the builders fill fields of the manager, so it must exist
    /// first, and the wiring at the end indexes rm.Buses and reads the HUD's controls. When moving
    /// a step, check what it reads from rm and rc.
    /// </summary>
    [SceneBuilder(Name)]
    internal static void Build(Scene scene)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        int count = RacingLevels.Count;
        // Checked before anything else because the clamp below needs at least one race: Math.Clamp
        // throws when its maximum is less than its minimum. This exit leaves Field and
        // LastBuildMilliseconds as the previous build set them.
        if (count == 0)
        {
            // no usable races: say why and give the menu back
            Toast.Show("The races could not be loaded: " + RacingLevels.LoadError);
            SceneManager.LoadScene("Mainmenu");
            return;
        }
        // Races count from 1 and buses from 0, so the two clamps differ. With 6 races, a menu
        // value of 9 becomes 6. The corrected value is written back to the menu's field, so other
        // readers of it see the race actually being built.
        int level = Math.Clamp(Mainmenu.lvlnumber, 1, count);
        if (level != Mainmenu.lvlnumber)
        {
            Log.Warning($"race {Mainmenu.lvlnumber} does not exist; racing race {level}");
            Mainmenu.lvlnumber = level;
        }
        int busIndex = Math.Clamp(Mainmenu.OnDisplayCar, 0, BusCatalog.Count - 1);
        if (busIndex != Mainmenu.OnDisplayCar)
        {
            Log.Warning($"bus {Mainmenu.OnDisplayCar} does not exist; driving bus {busIndex}");
            Mainmenu.OnDisplayCar = busIndex;
        }
        var race = RacingLevels.Get(level);
        var geometry = RaceTrackGeometry.For(race);
        SetLook(scene, race.Theme);
        AdController.EnsureExists();
        // Drops the buses of the previous build, which would otherwise turn up among the new
        // drivers' rivals.
        Field.Clear();

        // the manager first: its creation runs before every other behaviour's
        var rmObj = new GameObject("RacingManager");
        var rm = rmObj.AddComponent<RacingManager>();
        // Holds one reward per race of the file, not just this one, in file order: race n is at
        // index n - 1.
        rm.LevelCompleteRewardint = RacingLevels.All.Select(r => r.Reward).ToArray();

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().Intensity = 0.95f;
        sun.Transform.Rotation = MathUtil.FromEuler(48f, -40f, 0f);

        // the race's track: a template the manager copies into the scene when the race starts
        rm.levelsObjs = new GameObject?[count];
        // The array has a place for every race, but only the chosen one is filled; the rest stay
        // null. For race 3 of 6, index 2 holds the track.
        rm.levelsObjs[level - 1] = RaceTrackBuilder.Build(geometry);
        BuildGridAndSlots(rm);

        var audio = BuildAudio(rm);
        var vehicles = race.Opponents.Count + 1;
        // Must come before the cameras and buses: both take rc, and the player's buses store its
        // place text, name label and speed effects.
        var rc = RacingHud.Build(rm, vehicles, race.Name);
        var cams = BuildCameras(rm, rc);

        BuildPlayerBuses(rm, busIndex, rc, cams.Drive);
        // Rivals can be handed out only after this call, when Field is complete. RaceDriver in the
        // loop below is the component with Skill and Rivals, not the level file's data class of
        // the same name.
        BuildOpponents(rm, race);
        foreach (var b in rm.AIBuses) if (b.GetComponent<RaceDriver>() is { } d) d.Rivals = RivalsOf(b);

        WireControls(rm, rc, busIndex, cams.Drive);
        rc.Countdown!._driveMainCamera = cams.Main;
        // the gantry's lights follow the countdown
        var lights = rm.levelsObjs[level - 1]!.GetComponentInChildren<StartLights>(includeInactive: true);
        // Set on the template itself, so it has to happen before the manager makes its copy. The
        // search includes inactive objects because a template may be switched off.
        if (lights != null) lights.Countdown = rc.Countdown;
        rc.Countdown.CountSound = audio.Count;
        rc.Countdown.GoSound = audio.Go;

        LevelSounds.Attach(rmObj, rm.Pause_panel, rm.HornSound?.GetComponent<BusHorn>(), rc.Driving.Horn, city: false);

        var keys = rmObj.AddComponent<RacingKeys>();
        keys.Horn = rc.Driving.Horn;
        keys.View = rc.Driving.View;
        keys.Car = rm.Buses[busIndex].GetComponent<CarController>();
        scene.Back = RacingKeys.Back;
        // With arrow navigation off and nothing focused, keys pressed while driving do not move
        // through the screen's buttons.
        Game.Current.Ui.ArrowNavigation = false;
        Game.Current.Ui.SetFocus(null);

        var place = rmObj.AddComponent<RaceScreen>();
        place.Celebration = rc.CelebrationText;
        if (DrivingAutopilot.Requested) rmObj.AddComponent<RacingAutopilot>();
        LastBuildMilliseconds = watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>Every other bus of the race, for a driver's overtaking.</summary>
    internal static CarController?[] RivalsOf(GameObject bus) => Field.Where(c => c.GameObject != bus).Cast<CarController?>().ToArray();

    /// <summary>
    /// Picks sky colours by theme; "city" has no case of its own and takes the default.
    /// </summary>
    private static void SetLook(Scene scene, string theme)
    {
        var r = scene.Render;
        (r.SkyTop, r.SkyHorizon) = theme switch
        {
            "harbour" => (new Color(0.36f, 0.55f, 0.82f), new Color(0.8f, 0.85f, 0.9f)),
            "coast" => (new Color(0.25f, 0.55f, 0.9f), new Color(0.78f, 0.9f, 0.96f)),
            "hills" => (new Color(0.34f, 0.58f, 0.86f), new Color(0.82f, 0.9f, 0.9f)),
            _ => (new Color(0.4f, 0.56f, 0.8f), new Color(0.86f, 0.86f, 0.88f)),
        };
        // Fog in the horizon's colour makes distant track melt into the sky. It ends at 420 m, the
        // same distance as the main camera's far clip, so things are fully fogged where they get
        // cut off. Change the two together.
        r.FogColor = r.SkyHorizon;
        r.Fog = true;
        r.FogStart = 160f;
        r.FogEnd = 420f;
        r.Ambient = new Color(0.5f, 0.52f, 0.58f);
    }

    /// <summary>
    /// Makes poses for all races, though only one track is built, so each holder's children stand
    /// in file order and a race's index is valid in all three. Each holder is parented before the
    /// next race starts, which keeps that order.
    /// </summary>
    private static void BuildGridAndSlots(RacingManager rm)
    {
        var players = new GameObject("playerposes");
        var opponents = new GameObject("Opponentsposes");
        var ends = new GameObject("OpponentsEndposes");
        foreach (var r in RacingLevels.All)
        {
            var course = RaceCourse.From(r);
            // Grid place 0 is the player's and goes straight under its holder; the opponents'
            // places get one more level, a holder per race. The yaw comes from the course at that
            // distance, so buses face along the road even on a bend.
            var p = Pose(players.Transform, "Race" + r.Level, course.Place(r.Grid[0].Along, r.Grid[0].Across), course.Yaw(r.Grid[0].Along));
            _ = p;
            var holder = new GameObject("Race" + r.Level, opponents.Transform);
            for (int k = 1; k < r.Grid.Count; k++)
                Pose(holder.Transform, "Opponent" + k, course.Place(r.Grid[k].Along, r.Grid[k].Across), course.Yaw(r.Grid[k].Along));
            var slots = new GameObject("Race" + r.Level, ends.Transform);
            // End slots lie off the course, so they carry their own world position and yaw instead
            // of being worked out from the centreline.
            for (int k = 0; k < r.EndSlots.Count; k++)
                Pose(slots.Transform, "Slot" + k, new Vector3(r.EndSlots[k].X, 0f, r.EndSlots[k].Z), r.EndSlots[k].Yaw);
        }
        rm.playerposes = players.Transform;
        rm.Opponentsposes = opponents.Transform;
        rm.OpponentsEndposes = ends.Transform;
    }

    private static Transform Pose(Transform parent, string name, Vector3 at, float yaw)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = at;
        go.Transform.Rotation = MathUtil.FromEuler(0f, yaw, 0f);
        return go.Transform;
    }

    private sealed record Sounds(AudioSource Count, AudioSource Go);

    /// <summary>
    /// Fills the manager's sound fields and returns only the two countdown sounds, which Build
    /// gives to the countdown once the HUD exists.
    /// </summary>
    private static Sounds BuildAudio(RacingManager rm)
    {
        var all = new GameObject("All Audio Sources");
        rm.allaudiosources = all;
        rm.HornSound = SoundBank.AddSource(all, "Horn", SoundBank.Horn);
        BusHorn.Configure(rm.HornSound);
        rm.HornSound.GameObject.AddComponent<BusHorn>().Source = rm.HornSound;
        rm.horn = SoundBank.AddSource(all, "OpponentHorn", SoundBank.HornBlast, volume: 0.8f);
        rm.coinspicksound = SoundBank.AddSource(all, "CoinPick", SoundBank.Coin);
        rm.position_sound = SoundBank.AddSource(all, "PositionSound", SoundBank.Celebration);
        var count = SoundBank.AddSource(all, "CountdownBeep", SoundBank.CountdownBeep);
        var go = SoundBank.AddSource(all, "GoBeep", SoundBank.GoBeep);
        // one music source per race, each the driving tune in its own key and tempo
        var music = new AudioSource?[RacingLevels.Count];
        for (int i = 0; i < music.Length; i++)
        {
            var s = SoundBank.AddSource(all, "RaceMusic" + (i + 1), SoundBank.Music(GameMode.Racing).Sections[0], AudioGroup.Music, 0.5f, loop: true);
            SoundBank.Music(GameMode.Racing).SetOn(s);
            LevelSounds.AsMusic(s);
            s.Pitch = RacingLevels.All[i].MusicPitch;
            // All music sources start inactive, so building them plays nothing; the array index is
            // the race number minus 1.
            s.GameObject.SetActive(false);
            music[i] = s;
        }
        rm.gameplayAudiosource = music;
        return new Sounds(count, go);
    }

    private sealed record Cameras(Camera Main, DrivingCamera Drive);

    /// <summary>
    /// Reads rm.blink and rm.MapItems, so whatever sets them has to run earlier.
    /// </summary>
    private static Cameras BuildCameras(RacingManager rm, RaceControls rc)
    {
        // the start camera: beside the grid, looking back at the player's bus; the manager puts its rig on the bus
        var startRig = new GameObject("StartCamera", null, active: false);
        var startCam = new GameObject("StartCameraView", startRig.Transform);
        var sc = startCam.AddComponent<Camera>();
        sc.FieldOfView = 55f;
        sc.FarClip = 500f;
        sc.Depth = 0f;
        // The mask has every bit set except the minimap's, which hides the map markers floating
        // high above the buses from this view. The main camera uses the same mask, and the minimap
        // camera the exact opposite.
        sc.CullingMask = ~(1 << DrivingLayers.Minimap);
        // StartCameraSweep repeats these X, Z and angle values as its starting point. Change them
        // in both places, or the view jumps on its first update.
        startCam.Transform.LocalPosition = new Vector3(-7f, 3.6f, 16f);
        startCam.Transform.LocalRotation = MathUtil.FromEuler(9f, 160f, 0f);
        startCam.AddComponent<StartCameraSweep>();
        rm.startCamObj = startRig;

        var camObj = new GameObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.FarClip = 420f;
        cam.FieldOfView = 62f;
        cam.Depth = 1f;
        cam.CullingMask = ~(1 << DrivingLayers.Minimap);
        // switched on at the go moment
        cam.Enabled = false;
        camObj.AddComponent<AudioListener>();
        var drive = camObj.AddComponent<DrivingCamera>();
        var orbit = camObj.AddComponent<finalrotate>();
        orbit.rotationSpeed = 4f;
        orbit.distance = 16f;
        orbit.Enabled = false;
        var ends = camObj.AddComponent<lvlcmpltdcameras>();
        ends.blink = rm.blink;
        rm.Maindrivecamera = cam;
        rm.DrivingCam = camObj;
        rm.DrivingCaminner = cam;

        // the minimap looks straight down over the player's bus and turns with it
        var mapCamObj = new GameObject("MinimapCamera", rm.MapItems?.Transform);
        var mapCam = mapCamObj.AddComponent<Camera>();
        mapCam.Orthographic = true;
        mapCam.OrthographicSize = 150f;
        mapCam.Depth = 10f;
        mapCam.FarClip = 200f;
        mapCam.NearClip = 0.5f;
        mapCam.CullingMask = 1 << DrivingLayers.Minimap;
        // The map's rectangle as fractions of the screen, written as pixels of a 1280 by 720
        // layout. On a 1920 by 1080 screen its 252 by 192 becomes 378 by 288.
        mapCam.Viewport = new UiRect(12f / 1280f, 80f / 720f, 252f / 1280f, 192f / 720f);
        mapCam.ClearToSky = false;
        // Stands 100 m above the map's height. The markers sit about 1 m above that height, so
        // they are roughly 99 m away and well inside the 200 m far clip.
        mapCamObj.Transform.Position = new Vector3(0f, RaceTrackGeometry.MapHeight + 100f, 0f);
        mapCamObj.Transform.Rotation = MathUtil.FromEuler(89.5f, 0f, 0f);
        mapCamObj.AddComponent<minimapCam>();
        _ = rc;
        return new Cameras(cam, drive);
    }

    /// <summary>
    /// Creates every bus of the catalogue, all inactive, so that rm.Buses can be indexed by the
    /// menu's bus number. Only the chosen one joins Field and gets the camera.
    /// </summary>
    private static void BuildPlayerBuses(RacingManager rm, int chosen, RaceControls rc, DrivingCamera drive)
    {
        var parent = new GameObject("Buses");
        var buses = new GameObject[BusCatalog.Count];
        // The coin burst is a template shared by all the buses. Its inactive parent keeps it from
        // showing or running where it stands.
        var burstHolder = new GameObject("Effects", null, active: false);
        var burst = new GameObject("CoinBurst", burstHolder.Transform);
        var br = burst.AddComponent<MeshRenderer>();
        br.Mesh = RaceMeshes.Spark;
        br.Unlit = true;
        br.CastShadows = false;
        burst.AddComponent<CoinBurst>();
        for (int i = 0; i < buses.Length; i++)
        {
            var bus = BusFactory.Create(i, playerDriven: true);
            bus.Transform.SetParent(parent.Transform, false);
            bus.SetActive(false);
            // Only the chosen bus keeps the tag it was created with, so a search by that tag
            // cannot land on one of the others.
            if (i != chosen) bus.Tag = "Untagged";
            var hold = bus.AddComponent<breakk>();
            hold.coinparticle = burst;
            hold.speed_effects = rc.SpeedEffects;
            hold.playername = rc.PlayerName;
            var pm = AddStandings(bus, rm, "");
            // the player's own sign is smaller, so it does not hide the road ahead
            pm.positonDisplay_Object!.Transform.LocalScale = new Vector3(0.6f, 0.6f, 0.6f);
            pm.positionTxt = rc.PlaceText;
            pm.positioncanvas = rc.PlaceBox;
            var point = new GameObject("RotationPoint", bus.Transform) { Tag = "rotationpoint" };
            // Heights on a bus are measured from its own origin, which lies OriginHeight above the
            // ground. Subtracting that puts this point 1.5 m above the road for every model.
            point.Transform.LocalPosition = new Vector3(0f, 1.5f - bus.GetComponent<BusRig>()!.Spec.OriginHeight, 0f);
            MapMarker(bus, new Color(1f, 0.85f, 0.2f), 9f);
            buses[i] = bus;
        }
        rm.Buses = buses;
        var chosenBus = buses[chosen];
        Field.Add(chosenBus.GetComponent<CarController>()!);
        BusFactory.AimCamera(drive, chosenBus.GetComponent<BusRig>()!);
    }

    /// <summary>
    /// Gives a bus its place tracking and the sign over its roof, for player and opponents alike.
    /// Both start switched off. The caller must still set positioncanvas, which is a HUD box for
    /// the player and the sign itself for an opponent.
    /// </summary>
    private static PositionManager AddStandings(GameObject bus, RacingManager rm, string name)
    {
        var pm = bus.AddComponent<PositionManager>();
        pm.Enabled = false;
        pm.Playername = name;
        // One mesh per place, with 1st at index 0. Four are enough for the player and
        // RacingLevels.MaxOpponents (3); raising that limit means extending this range too.
        pm.positions_Material = Enumerable.Range(1, 4).Select(RaceMeshes.Place).Cast<Mesh?>().ToArray();
        var spec = bus.GetComponent<BusRig>()!.Spec;
        var sign = new GameObject("PlaceSign", bus.Transform, active: false);
        sign.Transform.LocalPosition = new Vector3(0f, spec.Height - spec.OriginHeight + 2.1f, 0f);
        var r = sign.AddComponent<MeshRenderer>();
        r.Mesh = RaceMeshes.Place(4);
        r.Unlit = true;
        r.CastShadows = false;
        sign.AddComponent<FaceCamera>();
        pm.positonDisplay_Object = r;
        _ = rm;
        return pm;
    }

    private static void MapMarker(GameObject bus, Color color, float size)
    {
        var m = new GameObject("MapMarker", bus.Transform) { Layer = DrivingLayers.Minimap };
        m.Transform.LocalPosition = new Vector3(0f, RaceTrackGeometry.MapHeight + 1f, 0f);
        var r = m.AddComponent<MeshRenderer>();
        r.Mesh = new MeshBuilder().Cone(Vector3.Zero, size, 0f, 1f, 3, color).Build("map-marker");
        r.Unlit = true;
        r.CastShadows = false;
    }

    /// <summary>
    /// Builds all five opponent buses whether they race or not, so that rm.AIBuses can be indexed
    /// by the Bus number of the level data. Those left out of this race stay out of Field, so no
    /// driver counts them as rivals.
    /// </summary>
    private static void BuildOpponents(RacingManager rm, RaceData race)
    {
        var parent = new GameObject("Opponents");
        var ai = new GameObject[RacingLevels.OpponentBuses];
        for (int i = 0; i < ai.Length; i++)
        {
            var driverData = RacingLevels.Driver(i);
            var bus = BusFactory.Create(i, playerDriven: false);
            bus.Name = "Opponent " + driverData.Name;
            bus.Tag = "opponent";
            bus.Transform.SetParent(parent.Transform, false);
            bus.SetActive(false);
            var spec = bus.GetComponent<BusRig>()!.Spec;
            var driver = bus.GetComponent<AiDriver>()!;
            driver.Enabled = false;

            // its horn volume comes first among its children: the finish line switches that child off
            var hornObj = new GameObject("HornVolume", bus.Transform) { Tag = "horn" };
            hornObj.Transform.SetSiblingIndex(0);
            var box = hornObj.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Center = new Vector3(0f, 1.6f - spec.OriginHeight, 0f);
            // Reaches 2.5 m beyond the bus on every side: a bus 2.5 m wide and 12 m long gets a
            // volume of 7.5 by 17 m. With its centre at 1.6 m and a height of 3 m, it spans 0.1 to
            // 3.1 m above the road.
            box.Size = new Vector3(spec.Width + 5f, 3f, spec.Length + 5f);
            hornObj.AddComponent<PlayerBusHorn>();

            var limiter = bus.AddComponent<decreasesped>();
            limiter.speeddec = race.LimiterSpeed;
            limiter.velocitydec = race.LimiterDivisor;
            // A bus that is not in this race has no entry and takes 0.8, the same default as
            // RaceOpponent.Skill.
            var skill = race.Opponents.FirstOrDefault(o => o.Bus == i)?.Skill ?? 0.8f;
            var racer = bus.AddComponent<RaceDriver>();
            racer.Skill = skill;
            racer.BestPace = BestPace;
            // How far from the centreline the driver may go: half the road less 2.5 m. A 14 m
            // course gives 4.5 m to each side, and the narrowest allowed, 10 m, gives 2.5 m.
            racer.LaneRoom = race.Width / 2f - 2.5f;
            racer.FieldAcceleration = FieldAcceleration;
            // Takes no arguments, so it can only work from what the driver already holds; keep it
            // after the settings above.
            racer.Tune();

            var pm = AddStandings(bus, rm, driverData.Name);
            pm.positioncanvas = pm.positonDisplay_Object!.GameObject;
            var livery = new GameObject("Livery", bus.Transform);
            livery.Layer = DrivingCamera.ExteriorLayer;
            var lr = livery.AddComponent<MeshRenderer>();
            lr.Mesh = RaceMeshes.Stripe(spec, driverData.LiveryColor);
            lr.CastShadows = false;
            MapMarker(bus, driverData.LiveryColor, 7f);
            rm.liveries[driverData.Name] = driverData.LiveryColor;
            if (race.Opponents.Any(o => o.Bus == i)) Field.Add(bus.GetComponent<CarController>()!);
            ai[i] = bus;
        }
        rm.AIBuses = ai;
    }

    /// <summary>
    /// Connects the HUD and the manager to the chosen bus only. Needs rm.Buses filled, and runs
    /// after the opponents' liveries are entered.
    /// </summary>
    private static void WireControls(RacingManager rm, RaceControls rc, int chosen, DrivingCamera drive)
    {
        var bus = rm.Buses[chosen];
        var c = rc.Driving;
        var car = bus.GetComponent<CarController>();
        var rig = bus.GetComponent<BusRig>();
        LevelHud.Wire(c, bus);
        if (car != null)
        {
            car.SteeringWheel = rig?.DriverSteering;
            car.EngineStateChanged += running =>
            {
                if (running) rm.startengine();
                else rm.KillEngine();
            };
        }
        c.View?.OnClick(() => drive.InnerView = !drive.InnerView);
        // a player who never gave a name races as nobody in particular: the label stays empty
        rm.liveries[""] = Color.FromHex(0xF3C530);
        // Colours are looked up by name, and this entry is written last, so if the player shares a
        // name with an opponent, the player's colour replaces the opponent's.
        rm.liveries[SaveStore.GetString(SaveKeys.playername)] = rig?.Spec.Livery ?? Color.White;
    }
}

/// <summary>The start camera's slow drift along the grid while the countdown runs.</summary>
public sealed class StartCameraSweep : Behaviour
{
    private float t;

    /// <summary>
    /// Counts unscaled time, so the drift goes on even if the game's time scale is changed. X
    /// swings between -9.5 and -4.5 m and the yaw between 154 and 166 degrees, about 18 seconds for
    /// a full swing, while Z shrinks by 0.6 m a second: 16 m at the start, 13 m after 5 seconds.
    /// </summary>
    protected override void LateUpdate()
    {
        t += Time.UnscaledDeltaTime;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(-7f + MathF.Sin(t * 0.35f) * 2.5f, p.Y, 16f - t * 0.6f);
        Transform.LocalRotation = MathUtil.FromEuler(9f, 160f + MathF.Sin(t * 0.35f) * 6f, 0f);
    }
}

/// <summary>The celebration's line: the place the player finished in.</summary>
public sealed class RaceScreen : Behaviour
{
    public Text? Celebration;
    /// <summary>
    /// Set once the line has been written, so a later change of the player's position does not
    /// alter the announced place.
    /// </summary>
    private bool written;

    protected override void LateUpdate()
    {
        var rm = RacingManager.instance;
        // Waits until the celebration panel is showing. The pattern also covers a missing manager
        // or panel, since null does not match it, so no separate null checks are needed.
        if (written || Celebration == null || rm?.CelebrationPanel is not { ActiveSelf: true }) return;
        written = true;
        int p = rm.PlayerBus?.GetComponent<PositionManager>()?.position ?? 0;
        // Only the first three places need their own wording. With at most three opponents the
        // last possible place is 4, which the default turns into "4th Place".
        Celebration.Value = p switch
        {
            1 => "You Won!",
            2 => "2nd Place!",
            3 => "3rd Place",
            _ => p + "th Place",
        };
    }
}
