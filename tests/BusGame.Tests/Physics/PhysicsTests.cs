/*
 * Checks the engine's physics by running small headless scenes and looking at where things end up
 * and which callbacks arrived. A test builds its world inside the scene callback, steps the host
 * for some simulated seconds, then reads positions, raycasts, body counts or the event lists of
 * the Recorder components. Box makes the props and puts a Recorder on them, and WithBus adds a
 * drivable bus on flat ground. Objects are told apart by tag, so the expected event strings depend
 * on the tags given while building. Hosts are disposed at the end of each test.
 */
using System.Numerics;
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Physics;

/// <summary>Writes down every physics callback its object receives, with the other object's tag.</summary>
internal sealed class Recorder : Behaviour
{
    /// <summary>
    /// Kept in order of arrival and never cleared, so a test compares against the whole history
    /// since the component was added.
    /// </summary>
    public List<string> Events { get; } = new();

    protected override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.GameObject.Tag);
    protected override void OnTriggerExit(Collider other) => Events.Add("exit " + other.GameObject.Tag);
    /// <summary>
    /// The tag is that of the other party: a bus with tag Player hitting a wall with tag hit gives
    /// "hit hit" on the bus and "hit Player" on the wall.
    /// </summary>
    protected override void OnCollisionEnter(Collision collision) => Events.Add("hit " + collision.GameObject.Tag);
}

public class PhysicsTests
{
    /// <summary>
    /// The tag matters: landing tests expect the event "hit ground".
    /// </summary>
    private static GameObject Ground() => TestWorld.FlatGround(4000f, "ground");

    /// <summary>
    /// Makes a box whose position is the middle of its bottom face, not its centre. Without a
    /// RigidBody added by the caller it stays where it is put.
    /// </summary>
    private static GameObject Box(string name, string tag, Vector3 pos, Vector3 size, bool trigger = false)
    {
        var o = new GameObject(name) { Tag = tag };
        o.Transform.Position = pos;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        // Raising the collider by half its height puts its underside at the object's own y. A box
        // of height 1 at y = 0 spans 0 to 1, and one that has landed on the ground reads y = 0.
        c.Center = new Vector3(0f, size.Y / 2f, 0f);
        c.IsTrigger = trigger;
        o.AddComponent<Recorder>();
        return o;
    }

    private sealed class BusWorld : IDisposable
    {
        public required HeadlessHost Host { get; init; }
        public required CarController Car { get; init; }
        public required Recorder OnBus { get; init; }
        public required Dictionary<string, GameObject> Things { get; init; }
        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Builds flat ground, a bus that only the test steers, and whatever the callback adds. Props
    /// the test needs later go into the dictionary by name, since they are created inside the scene
    /// build.
    /// </summary>
    private static BusWorld WithBus(Action<Dictionary<string, GameObject>> build)
    {
        var things = new Dictionary<string, GameObject>();
        GameObject? bus = null;
        var host = TestGame.WithScene(_ =>
        {
            Ground();
            bus = BusFactory.Create(0, playerDriven: false);
            bus.Tag = "Player";
            // With the computer driver off, the bus moves only by what a test writes to
            // Car.Controls.
            bus.GetComponent<AiDriver>()!.Enabled = false;
            build(things);
        });
        // The bus settles on its wheels before the Recorder is added below, so contacts of this
        // first half second are not in OnBus.Events.
        host.RunFor(0.5f);
        return new BusWorld { Host = host, Car = bus!.GetComponent<CarController>()!, OnBus = bus.AddComponent<Recorder>(), Things = things };
    }

    [Fact]
    public void SensorReportsEnterAndExitOnceEachAsTheBusDrivesThrough()
    {
        // The sensor spans z = 28.5 to 31.5, so a bus past z = 60 has left it well behind and both
        // events are due.
        using var w = WithBus(t => t["stop"] = Box("Stop", "picktrigger", new Vector3(0f, 0f, 30f), new Vector3(8f, 4f, 3f), trigger: true));
        w.Car.Controls.Throttle = 0.6f;
        Assert.True(w.Host.RunUntil(() => w.Car.Transform.Position.Z > 60f, 30f));
        Assert.Equal(new[] { "enter picktrigger", "exit picktrigger" }, w.OnBus.Events);
        // Both sides of the pair are told, each with the other's tag.
        Assert.Equal(new[] { "enter Player", "exit Player" }, w.Things["stop"].GetComponent<Recorder>()!.Events);
    }

    [Fact]
    public void ABusParkedAndAsleepInsideASensorGetsNoFalseExitAndLeavesOnce()
    {
        // The bay reaches from z = 12 to 28. Braking begins just past z = 19, so the bus stops
        // with the sensor still around it.
        using var w = WithBus(t => t["bay"] = Box("Bay", "parking", new Vector3(0f, 0f, 20f), new Vector3(8f, 4f, 16f), trigger: true));
        w.Car.Controls.Throttle = 0.5f;
        Assert.True(w.Host.RunUntil(() => w.Car.Transform.Position.Z > 19f, 30f));
        w.Car.Controls.Throttle = 0f;
        w.Car.Controls.Brake = 1f;
        Assert.True(w.Host.RunUntil(() => w.Car.Speed < 0.1f, 10f));
        w.Car.Controls.Brake = 0f;
        Assert.True(w.Host.RunUntil(() => w.Car.Body.IsSleeping, 20f), "the parked bus falls asleep");
        // Five more seconds asleep: if the overlap were dropped for a sleeping body, an exit would
        // show up here.
        w.Host.RunFor(5f);
        Assert.True(w.Car.Body.IsSleeping);
        Assert.Equal(new[] { "enter parking" }, w.OnBus.Events);

        // Nothing wakes the body explicitly, so throttle alone has to get a sleeping bus moving.
        w.Car.Controls.Throttle = 0.6f;
        Assert.True(w.Host.RunUntil(() => w.Car.Transform.Position.Z > 50f, 30f));
        Assert.Equal(new[] { "enter parking", "exit parking" }, w.OnBus.Events);
    }

    [Fact]
    public void CollisionIsReportedOncePerContactWithTheOtherObjectsTag()
    {
        // The wall is 1 m thick with its near face at z = 24.5. It has no RigidBody, so the bus
        // cannot push it away.
        using var w = WithBus(t => t["wall"] = Box("Wall", "hit", new Vector3(0f, 0f, 25f), new Vector3(10f, 3f, 1f)));
        w.Car.Controls.Throttle = 0.5f;
        // drive into the wall and keep pushing against it
        w.Host.RunFor(9f);
        Assert.True(w.Car.Transform.Position.Z < 25f, "the wall stops the bus");
        // Nine seconds include a long push against the wall, yet one event is expected: a lasting
        // contact is reported when it begins, not on each step.
        Assert.Equal(new[] { "hit hit" }, w.OnBus.Events.FindAll(e => e.StartsWith("hit", StringComparison.Ordinal)));
        Assert.Equal(new[] { "hit Player" }, w.Things["wall"].GetComponent<Recorder>()!.Events);

        // back away, then hit it again: a second contact
        w.Car.Controls.Throttle = 0f;
        // With the throttle at zero, holding the brake carries on into reverse once the bus has
        // stopped, which is what breaks the contact.
        w.Car.Controls.Brake = 1f;
        w.Host.RunFor(4f);
        w.Car.Controls.Brake = 0f;
        w.Car.Controls.Throttle = 0.6f;
        w.Host.RunFor(12f);
        Assert.Equal(2, w.OnBus.Events.FindAll(e => e == "hit hit").Count);
        // Rolling on the wheels, crashing and reversing must not count as the bus hitting the
        // ground.
        Assert.DoesNotContain("hit ground", w.OnBus.Events);
    }

    [Fact]
    public void FallingBoxLandsWithOneCollisionAndComesToRest()
    {
        Recorder? rec = null;
        RigidBody? body = null;
        using var host = TestGame.WithScene(_ =>
        {
            Ground();
            var crate = Box("Crate", "crate", new Vector3(0f, 5f, 0f), new Vector3(1f, 1f, 1f));
            body = crate.AddComponent<RigidBody>();
            body.Mass = 50f;
            rec = crate.GetComponent<Recorder>();
        });
        host.RunFor(4f);
        Assert.Equal(new[] { "hit ground" }, rec!.Events);
        // The crate's origin is at its underside, so lying on the ground means y near 0, not half
        // its height.
        Assert.InRange(body!.Transform.Position.Y, -0.05f, 0.05f);
        Assert.True(body.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void ThePairTableShrinksWithoutLosingAPairAndABoxDroppedInLaterStillLands()
    {
        RigidBody? slow = null;
        using var host = TestGame.WithScene(_ =>
        {
            Ground();
            // a heap of blocks: the solver pairs them all when they come, and forgets those pairs a slice of its table at a time
            for (int i = 0; i < 40; i++) Box("Block" + i, "block", new Vector3(60f + i * 0.1f, 0f, 12f), new Vector3(4f, 3f, 4f));
            // The zone covers x from -30 to -10.
            Box("Zone", "zone", new Vector3(-20f, 0f, 0f), new Vector3(20f, 4f, 20f), trigger: true);
            // inside the zone all along, creeping on: its pair with the zone must come along when the table is made small
            slow = Box("Slow", "slow", new Vector3(-20f, 1f, 0f), new Vector3(1f, 1f, 1f)).AddComponent<RigidBody>();
            // Kinematic, so it neither falls nor is pushed and keeps the speed set below. At 0.5
            // m/s it covers 1.5 m in three seconds, from x = -20 to -18.5, well within the zone.
            slow.IsKinematic = true;
        });
        slow!.Velocity = new Vector3(0.5f, 0f, 0f);
        host.RunFor(3f);
        Assert.Equal(BroadPhasePairTable.SmallSlots, host.Game.Physics.PairTableSlots);
        // A pair lost while the table shrank would show as an exit or a second enter.
        Assert.Equal(new[] { "enter zone" }, slow.GetComponent<Recorder>()!.Events);

        // Created only after the table is small, so its pair with the ground has to be entered
        // into the shrunken table.
        var crate = Box("Crate", "crate", new Vector3(0f, 5f, 0f), new Vector3(1f, 1f, 1f));
        var body = crate.AddComponent<RigidBody>();
        body.Mass = 50f;
        host.RunFor(4f);
        Assert.Equal(new[] { "hit ground" }, crate.GetComponent<Recorder>()!.Events);
        Assert.InRange(body.Transform.Position.Y, -0.05f, 0.05f);
    }

    [Theory]
    [InlineData(0f, 10f, -1f, 20f, true, 9f)]     // straight down onto the box top (y = 1)
    [InlineData(0f, 10f, -1f, 5f, false, 0f)]     // too short to reach it
    [InlineData(0f, 10f, 1f, 50f, false, 0f)]     // pointing away
    public void RaycastFindsTheNearestSolidCollider(float x, float y, float dirY, float max, bool hits, float distance)
    {
        using var host = TestGame.WithScene(_ =>
        {
            Box("Block", "hit", Vector3.Zero, new Vector3(2f, 1f, 2f));
            // Lies across the ray at y = 3 to 5. If sensors counted by default, the first case
            // would report a distance of 5 instead of 9.
            Box("Sensor", "picktrigger", new Vector3(0f, 3f, 0f), new Vector3(4f, 2f, 4f), trigger: true);
        });
        host.Step();
        bool got = host.Game.Physics.Raycast(new Vector3(x, y, 0f), new Vector3(0f, dirY, 0f), max, out var hit);
        Assert.Equal(hits, got);
        // On a miss the contents of hit are not examined.
        if (!hits) return;
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal("hit", hit.GameObject!.Tag);
        Assert.True(Vector3.Distance(hit.Normal, Vector3.UnitY) < 1e-3f);
    }

    [Fact]
    public void RaycastSeesSensorsOnlyWhenAskedAndSkipsTheIgnoredBody()
    {
        RigidBody? mover = null;
        using var host = TestGame.WithScene(_ =>
        {
            Box("Block", "hit", Vector3.Zero, new Vector3(2f, 1f, 2f));
            Box("Sensor", "picktrigger", new Vector3(0f, 3f, 0f), new Vector3(4f, 2f, 4f), trigger: true);
            // Down the ray from y = 10 come the mover's top at y = 7, the sensor's at 5 and the
            // block's at 1. Each of the three casts below rules out one more of them, so the next
            // one down must be found.
            var m = Box("Mover", "Player", new Vector3(0f, 6f, 0f), new Vector3(1f, 1f, 1f));
            mover = m.AddComponent<RigidBody>();
            mover.IsKinematic = true;
        });
        host.Step();
        var physics = host.Game.Physics;
        Assert.True(physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, out var a, null, hitTriggers: true));
        Assert.Equal("Player", a.GameObject!.Tag);
        Assert.True(physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, out var b, mover, hitTriggers: true));
        Assert.Equal("picktrigger", b.GameObject!.Tag);
        Assert.True(physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, out var c, mover));
        Assert.Equal("hit", c.GameObject!.Tag);
        // A NaN origin or a zero direction counts as a miss and must not throw.
        Assert.False(physics.Raycast(new Vector3(float.NaN, 0f, 0f), Vector3.UnitY, 5f, out _));
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.Zero, 5f, out _));
    }

    [Fact]
    public void KinematicBodyMovesByItsVelocityAndFrozenRotationStaysUpright()
    {
        RigidBody? kin = null, frozen = null;
        using var host = TestGame.WithScene(_ =>
        {
            Ground();
            var k = Box("Kinematic", "k", new Vector3(0f, 5f, 0f), Vector3.One);
            kin = k.AddComponent<RigidBody>();
            kin.IsKinematic = true;
            kin.Velocity = new Vector3(2f, 0f, 0f);
            var f = Box("Frozen", "f", new Vector3(10f, 0.2f, 0f), new Vector3(1f, 2f, 1f));
            frozen = f.AddComponent<RigidBody>();
            frozen.FreezeRotation = true;
        });
        host.RunFor(1f);
        // The push lands 1.8 m above the base of a 2 m box, far above its middle, so a body free
        // to turn would tip over. It comes after a second of settling, since the box starts 0.2 m
        // up.
        frozen!.AddForceAtPosition(new Vector3(0f, 0f, 400f), frozen.Transform.Position + new Vector3(0f, 1.8f, 0f), ForceMode.Impulse);
        host.RunFor(1f);
        // Two seconds at 2 m/s give 4 m. The unchanged height below shows that gravity leaves a
        // kinematic body alone.
        Assert.Equal(4f, kin!.Transform.Position.X, 1);
        Assert.Equal(5f, kin.Transform.Position.Y, 3);
        Assert.True(frozen.Transform.Up.Y > 0.9999f, "a frozen body does not tip over");
        Assert.True(frozen.Transform.Position.Z > 0.5f, "but it still moves");
    }

    [Fact]
    public void MovingTheTransformFromCodeTeleportsTheBody()
    {
        RigidBody? body = null;
        using var host = TestGame.WithScene(_ =>
        {
            Ground();
            var o = Box("Crate", "c", new Vector3(0f, 0f, 0f), Vector3.One);
            body = o.AddComponent<RigidBody>();
        });
        host.RunFor(1f);
        // Writing the transform must carry the body along; otherwise the next steps would put the
        // crate back at its old place.
        body!.Transform.Position = new Vector3(30f, 0f, -12f);
        host.RunFor(0.5f);
        Assert.True(Vector3.Distance(body.Transform.Position, new Vector3(30f, 0f, -12f)) < 0.05f);
        body.Teleport(new Vector3(-5f, 2f, 0f), Quaternion.Identity);
        // Read before any further step, so Teleport itself has to clear the velocity.
        Assert.Equal(Vector3.Zero, body.Velocity);
        host.RunFor(2f);
        Assert.Equal(-5f, body.Transform.Position.X, 2);
        Assert.Equal(0f, body.Transform.Position.Y, 1);
    }

    [Fact]
    public void CopiesOfATemplateGetTheirOwnBodiesAndAnUnloadedSceneLeavesTheWorld()
    {
        GameObject? template = null;
        using var host = TestGame.WithScene(_ =>
        {
            Ground();
            template = Box("Template", "t", new Vector3(0f, 1f, 0f), Vector3.One);
            template.AddComponent<RigidBody>();
            // Inactive, so the template serves only as a source for copies. Each copy inherits
            // that state and must be activated before it takes part.
            template.SetActive(false);
        });
        host.Game.Scenes.Register("Empty", _ => new GameObject("Nothing"));
        host.Step();
        var physics = host.Game.Physics;
        // Taken as a baseline so that the check below counts just the two copies, whatever the
        // scene already holds.
        int before = physics.BodyCount;
        var a = GameObject.Instantiate(template!, new Vector3(5f, 3f, 0f), Quaternion.Identity);
        var b = GameObject.Instantiate(template!, new Vector3(-5f, 3f, 0f), Quaternion.Identity);
        Assert.False(a.ActiveSelf, "a copy of an inactive template starts inactive");
        a.SetActive(true);
        b.SetActive(true);
        host.RunFor(2f);
        Assert.Equal(before + 2, physics.BodyCount);
        Assert.NotSame(a.GetComponent<RigidBody>(), b.GetComponent<RigidBody>());
        Assert.Equal(5f, a.Transform.Position.X, 2);
        Assert.Equal(-5f, b.Transform.Position.X, 2);
        Assert.InRange(a.Transform.Position.Y, -0.05f, 0.05f);
        // Only one copy is set moving; if the two shared a body, the other would drift along z
        // too.
        a.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, 3f);
        host.RunFor(0.5f);
        Assert.Equal(0f, b.Transform.Position.Z, 3);

        SceneManager.LoadScene("Empty");
        // The count is read after a step, by which time the old scene's bodies, the ground
        // included, must be gone.
        host.Step();
        Assert.Equal(0, physics.BodyCount);
    }

    /// <summary>
    /// These shapes are centred on their origin, unlike those from Box, so the resting height is
    /// half the shape's height: 0.5 for the default box, the radius 0.4 for the sphere, and 1 for a
    /// capsule 2 m high.
    /// </summary>
    [Theory]
    [InlineData("box", 0.5f)]
    [InlineData("sphere", 0.4f)]
    [InlineData("capsule", 1f)]
    public void EveryShapeComesToRestOnATriangleMeshGround(string shape, float restingCentre)
    {
        GameObject? thing = null;
        using var host = TestGame.WithScene(_ =>
        {
            var ground = new GameObject("Ground") { Tag = "ground" };
            var mesh = new MeshBuilder().Quad(new Vector3(-50f, 0f, -50f), new Vector3(-50f, 0f, 50f), new Vector3(50f, 0f, 50f), new Vector3(50f, 0f, -50f), Color.White).Build("ground");
            ground.AddComponent<MeshCollider>().Mesh = mesh;
            thing = new GameObject(shape);
            thing.Transform.Position = new Vector3(0f, 4f, 0f);
            switch (shape)
            {
                case "box": thing.AddComponent<BoxCollider>(); break;
                case "sphere": thing.AddComponent<SphereCollider>().Radius = 0.4f; break;
                default:
                    var c = thing.AddComponent<CapsuleCollider>();
                    c.Radius = 0.3f;
                    c.Height = 2f;
                    break;
            }
            var rb = thing.AddComponent<RigidBody>();
            // Keeps the capsule upright; lying on its side it would rest at its radius, 0.3,
            // instead of 1.
            rb.FreezeRotation = true;
        });
        host.RunFor(4f);
        // resting on the triangles (a capsule settles a few centimetres into them)
        Assert.InRange(thing!.Transform.Position.Y, restingCentre - 0.1f, restingCentre + 0.03f);
        // Cast 3 m to the side in x and z, clear of the resting shape, so the triangles themselves
        // are hit.
        Assert.True(host.Game.Physics.Raycast(new Vector3(3f, 5f, 3f), -Vector3.UnitY, 10f, out var hit));
        Assert.Equal("ground", hit.GameObject!.Tag);
        Assert.Equal(5f, hit.Distance, 2);
    }

    [Fact]
    public void TheTestDriveWithItsComputerBusesReplaysToTheSameState()
    {
        // Each call builds a fresh game and plays the same keys for the same time. Both runs share
        // one process, so static state left behind by the first would also show as a different
        // hash.
        static ulong Run()
        {
            using var host = TestGame.Create();
            host.Game.Start(TestDriveSetup.SceneName);
            host.HoldKey(Key.W);
            host.HoldKey(Key.D);
            host.RunFor(6f);
            host.ReleaseKey(Key.D);
            host.RunFor(6f);
            return host.Game.Physics.StateHash();
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void ABusDrivesOnTriangleMeshGroundOnItsWheels()
    {
        // Assigned during the scene build and read only after it.
        CarController? car = null;
        using var host = TestGame.WithScene(_ =>
        {
            var ground = new GameObject("Terrain");
            // a gentle ramp up along +Z after a flat start
            var mesh = new MeshBuilder()
                .Quad(new Vector3(-20f, 0f, -20f), new Vector3(-20f, 0f, 40f), new Vector3(20f, 0f, 40f), new Vector3(20f, 0f, -20f), Color.White)
                .Quad(new Vector3(-20f, 0f, 40f), new Vector3(-20f, 6f, 100f), new Vector3(20f, 6f, 100f), new Vector3(20f, 0f, 40f), Color.White)
                .Build("terrain");
            ground.AddComponent<MeshCollider>().Mesh = mesh;
            var bus = BusFactory.Create(0, playerDriven: false);
            bus.GetComponent<AiDriver>()!.Enabled = false;
            car = bus.GetComponent<CarController>();
        });
        host.RunFor(1f);
        Assert.InRange(car!.Transform.Position.Y, -0.05f, 0.05f);
        // On the flat part no wheel may hang in the air, so the suspension must find triangle
        // ground as well.
        Assert.All(car.Wheels, w => Assert.True(w.Grounded));
        car.Controls.Clear();
        car.Controls.Throttle = 1f;
        Assert.True(host.RunUntil(() => car.Transform.Position.Z > 70f, 30f));
        // The ramp climbs 6 m over 60 m from z = 40, so at z = 70 the ground is at 3 m. The range
        // leaves room for overshoot and suspension travel.
        Assert.InRange(car.Transform.Position.Y, 2f, 4.5f);
        // The slope alone tilts the bus by about 6 degrees, an up value near 0.995; 0.98 allows
        // roughly 11.
        Assert.True(car.Transform.Up.Y > 0.98f);
    }
}
