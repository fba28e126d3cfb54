/*
 * Builds the whole parking level in one pass, from the level list and the two choices held in
 * Mainmenu, the level number and the bus index. Build first corrects those choices, then makes the
 * manager, the light, the level and start objects, the sound, the cameras, the buses and the
 * screen, and finally the helpers that need the chosen bus and its controls. The order matters:
 * the buses take the yard's celebration particles, and the gear, view and top-down buttons need
 * both a bus and the finished screen. The Marking material is shared between the yard and the
 * buses' PlayerParking, so a change to it through one shows in the other.
 */
using System.Numerics;
using BusGame.Engine;
using BusGame.Levels;

namespace BusGame.Content.Parking;

/// <summary>
/// Builds the scene "parking": the yard of the level being played with its obstacles and target bay
/// (from assets/levels/parking.json), one start point and one level object per level, the five buses
/// with their <see cref="PlayerParking"/>, the driving and top-down cameras, the reversing guide, the
/// light and sounds, and the parking screen.
/// </summary>
public static class ParkingScene
{
    public const string Name = "parking";

    /// <summary>The bay marking's colour; its alpha is what the approach zone fades, and it outlives a level.</summary>
    public static ColorMaterial Marking { get; private set; } = NewMarking();

    /// <summary>
    /// Makes a fresh white material each time it is called, so a reset also drops any alpha left by
    /// an earlier fade.
    /// </summary>
    private static ColorMaterial NewMarking() => new("parking-marking", Color.White);

    /// <summary>
    /// Replaces the instance instead of repainting it. A yard or bus built earlier keeps the old
    /// material, so this must not run between building the yard and building the buses, or the fade
    /// would no longer reach the bay's paint.
    /// </summary>
    [ResetStatics]
    internal static void ResetStatics() => Marking = NewMarking();

    /// <summary>How long the last build took, for the benchmark.</summary>
    public static double LastBuildMilliseconds { get; private set; }

    /// <summary>
    /// Everything before the clamps must cope with bad choices; everything after may rely on a
    /// level in 1..Count and a bus index in 0..Count - 1.
    /// </summary>
    [SceneBuilder(Name)]
    internal static void Build(Scene scene)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var levels = ParkingLevels.All;
        if (levels.Count == 0)
        {
            // a broken install: say so and go back to the menu rather than show an empty yard
            Toast.Show("The parking levels could not be loaded.");
            // Returns before anything is added to the scene. LastBuildMilliseconds then keeps the
            // value of the previous full build.
            SceneManager.LoadScene("MainMenu");
            return;
        }
        // Levels count from 1 and buses from 0. With 20 levels, a stored 25 becomes 20 and a
        // stored 0 becomes 1; the list is then read at level - 1.
        int level = Math.Clamp(Mainmenu.lvlnumber, 1, levels.Count);
        int busIndex = Math.Clamp(Mainmenu.OnDisplayCar, 0, BusCatalog.Count - 1);
        if (level != Mainmenu.lvlnumber)
        {
            Log.Warning($"parking level {Mainmenu.lvlnumber} does not exist; playing level {level}");
            // The corrected number is written back so that later readers of the static agree with
            // the yard built here.
            Mainmenu.lvlnumber = level;
        }
        if (busIndex != Mainmenu.OnDisplayCar)
        {
            Log.Warning($"bus {Mainmenu.OnDisplayCar} does not exist; driving bus {busIndex}");
            // BuildBuses compares each index with this static, not with busIndex. Without the
            // write-back no bus would be created as player driven.
            Mainmenu.OnDisplayCar = busIndex;
        }
        var data = levels[level - 1];

        scene.Render.SkyTop = new Color(0.34f, 0.56f, 0.88f);
        scene.Render.SkyHorizon = new Color(0.8f, 0.86f, 0.92f);
        scene.Render.FogColor = scene.Render.SkyHorizon;
        scene.Render.Ambient = new Color(0.5f, 0.52f, 0.56f);
        scene.Render.Fog = true;
        scene.Render.FogStart = 80f;
        scene.Render.FogEnd = 150f;
        AdController.EnsureExists();

        // the manager first: its creation runs before every other behaviour's
        var gmObj = new GameObject("GameManagerpk");
        var gm = gmObj.AddComponent<GameManagerpk>();
        // One reward per level in list order, so element 0 belongs to level 1.
        gm.LevelCompleteRewardint = levels.Select(l => l.Reward).ToArray();

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().Intensity = 0.95f;
        sun.Transform.Rotation = MathUtil.FromEuler(52f, -35f, 0f);

        var levelsObj = new GameObject("GameLevelsObject");
        gm.GameLevelsObject = levelsObj;
        var starts = new GameObject("BusStartPosition");
        gm.BusStartPosition = starts.Transform;
        YardObjects? yard = null;
        for (int i = 0; i < levels.Count; i++)
        {
            // Children are added in list order, so child i stands for level i + 1, as does start
            // i. They start inactive.
            var child = new GameObject("Level" + (i + 1), levelsObj.Transform, active: false);
            var s = levels[i].Start;
            var start = new GameObject("Start" + (i + 1), starts.Transform);
            start.Transform.SetPositionAndRotation(new Vector3(s.X, 0f, s.Z), MathUtil.FromEuler(0f, s.Yaw, 0f));
            // only the level being played needs its yard
            if (i == level - 1) yard = ParkingYard.Build(child, levels[i], Marking);
        }

        var audio = BuildAudio(gm);
        var (cam, drive) = BuildCameras(gm);
        // The yard is set by now: the clamped level makes i == level - 1 true for exactly one turn
        // of the loop.
        var buses = BuildBuses(gm, yard!);
        var controls = ParkingHud.Build(gm, data.Instruction);

        var bus = buses[busIndex];
        var car = bus.GetComponent<CarController>()!;
        var rig = bus.GetComponent<BusRig>()!;
        var player = bus.GetComponent<PlayerParking>()!;
        WireBus(bus, controls, drive);

        // The selector gets the car before its Toggle is hooked to the button, so a click has a
        // car to act on. A screen without the button just skips the hook.
        var gear = gmObj.AddComponent<GearSelector>();
        gear.Car = car;
        gear.GearButton = controls.Gear;
        controls.Gear?.OnClick(gear.Toggle);

        var top = gmObj.AddComponent<ParkingTopView>();
        var topObj = new GameObject("TopViewCamera");
        var topCam = topObj.AddComponent<Camera>();
        topCam.FieldOfView = 50f;
        topCam.FarClip = 120f;
        topCam.Depth = 2f;
        topCam.Enabled = false;
        top.TopCamera = topCam;
        top.DrivingView = cam;
        top.Target = bus.Transform;
        // A longer bus is viewed from higher up: one of 12 m gives 44 m, well inside the camera's
        // far clip of 120.
        top.Height = 32f + rig.Spec.Length;
        controls.TopView?.OnClick(top.Toggle);

        // The static is read at each click and not captured here, so the button follows view
        // changes made elsewhere.
        controls.View?.OnClick(() =>
        {
            if (PlayerParking.driverviewint == 1) player.OuterViewfn();
            else player.InnerViewfn();
        });

        var guide = gmObj.AddComponent<ReversingGuide>();
        guide.Build(car, new GameObject("ReversingGuide"), rig.Spec);

        // The viewport is given in fractions of the screen: the left edge is 460 / 1280, about
        // 0.36, which centres the picture, and the width is 360 / 1280, about 0.28. Change the
        // frame and these numbers together.
        var rearObj = new GameObject("RearViewCamera");
        var rearCam = rearObj.AddComponent<Camera>();
        rearCam.FieldOfView = 70f;
        rearCam.FarClip = 60f;
        rearCam.Depth = 4f;
        // the picture sits in the frame the screen draws for it, 360 x 190 of the 1280 x 720 layout
        rearCam.Viewport = new UiRect((1280f - 360f) / 2f / 1280f, 70f / 720f, 360f / 1280f, 190f / 720f);
        rearCam.Enabled = false;
        var rearView = gmObj.AddComponent<RearViewCamera>();
        rearView.Car = car;
        rearView.View = rearCam;
        rearView.Frame = controls.RearViewFrame;
        // Measured from the bus's origin, which lies OriginHeight above the ground: 0.4 m below
        // the roof and 0.3 m behind the tail. A bus 12 m long and 3 m high with its origin at 1 m
        // gives y = 1.6 and z = -6.3.
        rearView.Mount = new Vector3(0f, rig.Spec.Height - rig.Spec.OriginHeight - 0.4f, -rig.Spec.Length / 2f - 0.3f);

        LevelSounds.Attach(gmObj, gm.Pause_panel, city: false);
        var keys = gmObj.AddComponent<ParkingKeys>();
        keys.Car = car;
        keys.Gear = gear;
        keys.TopView = controls.TopView;
        keys.View = controls.View;
        scene.Back = ParkingKeys.Back;
        // the arrow keys steer here: they must not move a focus around the screen
        Game.Current.Ui.ArrowNavigation = false;
        Game.Current.Ui.SetFocus(null);

        if (ParkingAutopilot.Requested)
        {
            var pilot = gmObj.AddComponent<ParkingAutopilot>();
            // Uses the level's own start pose, the one its start object was placed at. A level
            // with no demo commands yields an empty path.
            pilot.Path = ParkingPath.Expand(data.Start, data.Demo);
        }
        _ = audio;
        LastBuildMilliseconds = watch.Elapsed.TotalMilliseconds;
    }

    private static GameObject BuildAudio(GameManagerpk gm)
    {
        // Both sources hang under this one object, which gm receives, so they can be reached or
        // switched off together.
        var all = new GameObject("All Audio Sources");
        AudioSource Source(string name, AudioClip clip, bool loop = false, float volume = 1f)
        {
            var go = new GameObject(name, all.Transform);
            var s = go.AddComponent<AudioSource>();
            s.Clip = clip;
            s.Loop = loop;
            s.Volume = volume;
            return s;
        }
        gm.BusstoppedSound = Source("BusStopped", SoundBank.BusStopped);
        var music = Source("Music", SoundBank.Music(GameMode.Parking).Sections[0], loop: true, volume: 0.45f);
        MusicTrack.On(music, SoundBank.Music(GameMode.Parking));
        gm.allaudiosources = all;
        return all;
    }

    private static (Camera, DrivingCamera) BuildCameras(GameManagerpk gm)
    {
        var camObj = new GameObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        // Matches FogEnd, so distant objects have faded into the fog by the time the far plane
        // cuts them off.
        cam.FarClip = 150f;
        cam.FieldOfView = 60f;
        var drive = camObj.AddComponent<DrivingCamera>();
        gm.Maindrivecamera = cam;
        return (cam, drive);
    }

    private static GameObject[] BuildBuses(GameManagerpk gm, YardObjects yard)
    {
        var parent = new GameObject("Buses");
        // The array index is the catalogue index, which lets Build pick the chosen bus with
        // busIndex.
        var buses = new GameObject[BusCatalog.Count];
        for (int i = 0; i < buses.Length; i++)
        {
            // only the chosen bus carries the player's input; the others stay hidden
            var bus = BusFactory.Create(i, playerDriven: i == Mainmenu.OnDisplayCar);
            bus.Transform.SetParent(parent.Transform, false);
            // The chosen bus is left inactive too; this builder does not turn it on.
            bus.SetActive(false);
            var rig = bus.GetComponent<BusRig>()!;
            var player = bus.AddComponent<PlayerParking>();
            player.Driver = rig.Driver;
            player.inviewSteering = rig.InnerSteering;
            player.DriverSteering = rig.DriverSteering;
            player.ParkingMaterial = Marking;
            player.Celparticles = yard.Celebration;
            buses[i] = bus;
        }
        gm.Buses = buses;
        return buses;
    }

    /// <summary>
    /// Ties the screen and the driving camera to the chosen bus. It runs after both exist, and
    /// leaves the car in forward gear whatever its state before.
    /// </summary>
    private static void WireBus(GameObject bus, ParkingControls c, DrivingCamera drive)
    {
        var car = bus.GetComponent<CarController>();
        var rig = bus.GetComponent<BusRig>();
        LevelHud.Wire(c.Driving, bus);
        if (car != null)
        {
            car.SteeringWheel = rig?.DriverSteering;
            car.ReverseSelected = false;
        }
        if (rig != null) BusFactory.AimCamera(drive, rig);
        drive.Target = bus.Transform;
    }
}
