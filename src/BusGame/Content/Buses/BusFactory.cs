using System.Numerics;
using BusGame.Engine;

namespace BusGame;

/// <summary>
/// Builds the five buses in code: the low-poly model with its livery, wheels that steer and turn,
/// animated doors, a driver with a steering wheel, 15 seats with hidden seated passengers, the
/// boarding and leaving paths, drop-off spots and a cockpit camera point; and, for driving, the
/// rigid body, collider and car controller. Everything is reachable through the root's <see cref="BusRig"/>.
/// </summary>
public static class BusFactory
{
    public const int SeatCount = 15;

    /// <summary>A complete drivable bus for the player (tag "Player", keyboard, mouse and gamepad input).</summary>
    public static GameObject Create(int index) => Create(index, playerDriven: true);

    /// <summary>A drivable bus; a computer-driven one gets an <see cref="AiDriver"/> in place of the player's input.</summary>
    public static GameObject Create(int index, bool playerDriven, WaypointContainer? waypoints = null)
    {
        var spec = BusCatalog.Get(index);
        var root = new GameObject(spec.Name);
        if (playerDriven) root.Tag = Tags.Player;
        var rig = root.AddComponent<BusRig>();
        BuildModel(root, spec, rig);

        float g = -spec.OriginHeight;
        var body = root.AddComponent<RigidBody>();
        body.Mass = spec.Mass;
        body.CenterOfMass = new Vector3(0f, g + 0.8f, 0f);
        var box = root.AddComponent<BoxCollider>();
        float colliderBottom = g + BusModels.Clearance + 0.15f;
        box.Center = new Vector3(0f, (colliderBottom + g + spec.Height) / 2f, 0f);
        box.Size = new Vector3(spec.Width, g + spec.Height - colliderBottom, spec.Length);
        box.Friction = 0.2f;

        var car = root.AddComponent<CarController>();
        Configure(car, spec);
        var wheels = new List<Transform>();
        foreach (var w in rig.Wheels)
        {
            bool steers = w.GameObject.Name.Contains("Front", StringComparison.Ordinal);
            const float travel = 0.3f;
            var mount = w.LocalPosition + new Vector3(0f, travel * 0.5f, 0f);
            var wheel = car.AddWheel(mount, BusModels.WheelRadius, travel, steers, !steers, w);
            // the articulated bus's trailer axle and the coach's tag axle follow the bend rather than fight it
            if (w.GameObject.Name.StartsWith("WheelRear2", StringComparison.Ordinal))
            {
                wheel.SideGrip = spec.Style == BusStyle.Articulated ? 0.12f : 0.55f;
                wheel.Driven = false;
            }
            wheels.Add(w);
        }
        car.SteeringWheel = rig.DriverSteering;

        rig.Car = car;
        rig.Body = body;
        // the engine is heard: flat for the player's bus, from where it is for the others
        rig.EngineSound = BusEngineSound.Attach(car, spec.Style, positional: !playerDriven);
        if (playerDriven) BusWorldSound.Attach(car);

        if (playerDriven) root.AddComponent<PlayerCarInput>();
        else
        {
            var ai = root.AddComponent<AiDriver>();
            ai.Waypoints = waypoints;
        }
        return root;
    }

    /// <summary>The showroom's model: the same bus without physics or input.</summary>
    public static GameObject CreateShowroomModel(int index)
    {
        var spec = BusCatalog.Get(index);
        var root = new GameObject(spec.Name + " (showroom)");
        var rig = root.AddComponent<BusRig>();
        BuildModel(root, spec, rig);
        return root;
    }

    /// <summary>Points a driving camera at the bus, at a distance and height that suit its size.</summary>
    public static void AimCamera(DrivingCamera camera, BusRig rig)
    {
        var spec = rig.Spec;
        camera.Target = rig.Transform;
        camera.CockpitAnchor = rig.CockpitCamera;
        // heights are from the bus's origin, which for the double-decker sits above the road
        camera.Distance = 7f + spec.Length * 0.62f;
        camera.Height = spec.Height + 2.4f - spec.OriginHeight;
        camera.LookHeight = spec.Height * 0.55f - spec.OriginHeight;
        camera.LookAhead = spec.Length * 0.4f;
        camera.Snap();
    }

    /// <summary>Sets the car's engine, brakes, steering and grip from the bus's figures.</summary>
    public static void Configure(CarController car, BusSpec spec)
    {
        car.MaxSpeed = spec.TopSpeed;
        car.MotorForce = spec.Mass * spec.Acceleration;
        car.BrakeForce = spec.Mass * spec.Braking;
        car.HandbrakeForce = spec.Mass * 5f;
        car.Grip = 0.95f + 0.35f * spec.Handling;
        car.MaxSteerAngle = (spec.Style == BusStyle.Articulated ? 30f : 34f) + 6f * spec.Handling;
        car.AntiRoll = 0.72f;
    }

    private static void BuildModel(GameObject root, BusSpec spec, BusRig rig)
    {
        var meshes = BusModels.For(spec);
        float g = -spec.OriginHeight;
        float hw = spec.Width / 2f, hl = spec.Length / 2f;
        float floor = g + BusModels.FloorAboveGround;
        rig.Index = spec.Index;
        rig.Spec = spec;

        var bodyObj = Child(root.Transform, "Body", Vector3.Zero);
        // the outer shell stays out of the cockpit view
        bodyObj.GameObject.Layer = DrivingCamera.ExteriorLayer;
        var bodyRenderer = bodyObj.GameObject.AddComponent<MeshRenderer>();
        bodyRenderer.Mesh = meshes.Body;
        rig.BodyRenderer = bodyRenderer;
        var glassObj = Child(root.Transform, "Glass", Vector3.Zero);
        glassObj.GameObject.Layer = DrivingCamera.ExteriorLayer;
        var glass = glassObj.GameObject.AddComponent<MeshRenderer>();
        glass.Mesh = meshes.Glass;
        glass.CastShadows = false;
        var lightsObj = Child(root.Transform, "Lights", Vector3.Zero);
        lightsObj.GameObject.Layer = DrivingCamera.ExteriorLayer;
        var lights = lightsObj.GameObject.AddComponent<MeshRenderer>();
        lights.Mesh = meshes.Lights;
        lights.Unlit = true;
        lights.CastShadows = false;
        var cabin = Child(root.Transform, "Interior", Vector3.Zero).GameObject.AddComponent<MeshRenderer>();
        cabin.Mesh = meshes.Interior;
        cabin.CastShadows = false;

        // wheels
        var wheels = new List<Transform>();
        int n = 0;
        foreach (var (x, z, steers) in BusModels.WheelLayout(spec))
        {
            string side = x < 0 ? "Left" : "Right";
            string axle = steers ? "Front" : (n < 4 ? "Rear" : "Rear" + (n / 2));
            var wt = Child(root.Transform, $"Wheel{axle}{side}", new Vector3(x, g + BusModels.WheelRadius, z));
            var wr = wt.GameObject.AddComponent<MeshRenderer>();
            wr.Mesh = BusModels.Wheel;
            wheels.Add(wt);
            n++;
        }
        rig.Wheels = wheels.ToArray();

        // doors on the kerb side (+X), animated by one clip
        var doors = Child(root.Transform, "Doors", Vector3.Zero);
        var anim = doors.GameObject.AddComponent<Animator>();
        var clip = new AnimationClip(rig.DoorClip, 1.1f);
        var (frontDoor, rearDoor) = BusModels.DoorPositions(spec);
        float doorY = g + BusModels.Clearance + 0.1f + (meshes.DoorLeaf.BoundsMax.Y - meshes.DoorLeaf.BoundsMin.Y) / 2f;
        int leafIndex = 0;
        foreach (var dz in rearDoor.HasValue ? new[] { frontDoor, rearDoor.Value } : new[] { frontDoor })
        {
            var way = Child(doors, $"Doorway{leafIndex}", new Vector3(hw + 0.018f, doorY, dz));
            way.GameObject.AddComponent<MeshRenderer>().Mesh = meshes.Doorway;
            foreach (float s in new[] { 1f, -1f })
            {
                var closed = new Vector3(hw + 0.045f, doorY, dz + s * 0.29f);
                var name = $"DoorLeaf{leafIndex}{(s > 0 ? "A" : "B")}";
                var leaf = Child(doors, name, closed);
                leaf.GameObject.AddComponent<MeshRenderer>().Mesh = meshes.DoorLeaf;
                // swing out a little, then slide along the body
                clip.Track(name)
                    .Key(0f, closed)
                    .Key(0.3f, closed + new Vector3(0.12f, 0f, s * 0.04f))
                    .Key(1.1f, closed + new Vector3(0.12f, 0f, s * 0.56f));
            }
            leafIndex++;
        }
        anim.AddClip(clip);
        rig.Doors = anim;

        // driver's seat, driver with the steering wheel in hand, and the inner-view wheel
        var driverSeatPos = new Vector3(-hw + 0.72f, floor, hl - 1.55f);
        var driverSeat = Child(root.Transform, "DriverSeat", driverSeatPos);
        driverSeat.GameObject.AddComponent<MeshRenderer>().Mesh = BusModels.Seat;
        var driver = FigureFactory.CreateDriver("Driver");
        driver.Transform.SetParent(root.Transform, false);
        driver.Transform.LocalPosition = driverSeatPos;
        FigureFactory.SitNow(driver);
        var wheelPos = new Vector3(0f, 0.98f, 0.55f);
        var wheelTilt = MathUtil.FromEuler(-35f, 0f, 0f);
        var driverSteering = Child(driver.Transform, "DriverSteering", wheelPos);
        driverSteering.LocalRotation = wheelTilt;
        driverSteering.GameObject.AddComponent<MeshRenderer>().Mesh = BusModels.SteeringWheel;
        var inner = Child(root.Transform, "InnerSteering", driverSeatPos + wheelPos);
        inner.LocalRotation = wheelTilt;
        inner.GameObject.AddComponent<MeshRenderer>().Mesh = BusModels.SteeringWheel;
        inner.GameObject.SetActive(false);
        rig.Driver = driver;
        rig.DriverSteering = driverSteering;
        rig.InnerSteering = inner;

        var cockpit = Child(root.Transform, "CockpitCamera", driverSeatPos + new Vector3(0.05f, 1.32f, 0.12f));
        cockpit.LocalRotation = MathUtil.FromEuler(6f, 0f, 0f);
        rig.CockpitCamera = cockpit;

        // fifteen seats in rows of four behind the front door, each with a seated passenger (hidden until the game seats one)
        var seatsRoot = Child(root.Transform, "Seats", Vector3.Zero);
        float[] xs = { -hw + 0.45f, -hw + 0.92f, hw - 0.92f, hw - 0.45f };
        for (int i = 0; i < SeatCount; i++)
        {
            int row = i / 4, col = i % 4;
            float z = hl - 3.3f - row * 1.05f;
            // keep the aisle beside the rear door clear
            if (rearDoor.HasValue && col >= 2 && MathF.Abs(z - rearDoor.Value) < 0.9f) z -= 1.8f;
            var seatT = Child(seatsRoot, $"Seat{i}", new Vector3(xs[col], floor, z));
            seatT.GameObject.AddComponent<MeshRenderer>().Mesh = BusModels.Seat;
            var fig = FigureFactory.CreateSeated(i * 5 + spec.Index * 3, $"SeatedPassenger{i}");
            fig.Transform.SetParent(seatT, false);
            fig.Transform.LocalPosition = new Vector3(0f, 0f, 0.06f);
            fig.SetActive(false);
            rig.Seats[i] = seatT;
            rig.SeatedFigures[i] = fig;
        }

        // boarding path: from the kerb towards the front door, ending in the doorway
        var pick = Child(root.Transform, "Pick", Vector3.Zero).GameObject.AddComponent<WalkPath>();
        pick.AddPoint(new Vector3(hw + 4.2f, g, frontDoor + 3.4f));
        pick.AddPoint(new Vector3(hw + 1.5f, g, frontDoor + 0.8f));
        pick.AddPoint(new Vector3(hw + 0.3f, g, frontDoor));
        rig.Pick = pick;

        // leaving path: out of the (rear) door and away from the bus
        float dropDoor = rearDoor ?? frontDoor;
        var drop = Child(root.Transform, "Drop", Vector3.Zero).GameObject.AddComponent<WalkPath>();
        drop.AddPoint(new Vector3(hw + 0.3f, g, dropDoor));
        drop.AddPoint(new Vector3(hw + 1.8f, g, dropDoor - 1.2f));
        drop.AddPoint(new Vector3(hw + 5.8f, g, dropDoor - 4.5f));
        rig.Drop = drop;

        var spotsRoot = Child(root.Transform, "DropSpots", Vector3.Zero);
        var spots = new Transform[6];
        for (int i = 0; i < spots.Length; i++)
        {
            var s = Child(spotsRoot, $"DropSpot{i}", new Vector3(hw + 0.8f + 0.55f * (i % 2), g, dropDoor + 0.4f - 0.7f * i));
            s.LocalRotation = MathUtil.FromEuler(0f, 90f, 0f);
            spots[i] = s;
        }
        rig.DropSpots = spots;
    }

    private static Transform Child(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }
}
