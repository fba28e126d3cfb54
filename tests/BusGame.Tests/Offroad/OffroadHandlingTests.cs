/*
 * Drives real bus physics on a made-up hill to check climbing, holding and sliding on loose
 * ground. Hill builds the scene with a bus whose AI driver is off and hands back host, bus and
 * car; the tests then set car.Controls and run the host. The caller owns that host and has to
 * dispose it. Bounds are mostly set against other runs or the steepest grade in the shipped
 * levels, so they follow the level data.
 */
using System.Numerics;
using BusGame.Content.Countryside;
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Offroad;

/// <summary>The buses on loose ground and slopes: climbing, holding, sliding, and asphalt as it always was.</summary>
public sealed class OffroadHandlingTests
{
    /// <summary>
    /// Gives the same answer at any point, so all wheels of the bus stand on one surface wherever
    /// it drives.
    /// </summary>
    private sealed class OneSurface(GroundSurface surface) : IGroundSurfaceMap
    {
        public GroundSurface SurfaceAt(Vector3 point) => surface;
    }

    /// <summary>A long straight hill rising along +Z at the given grade after 30 m of flat, made of one surface.</summary>
    private static (HeadlessHost Host, GameObject Bus, CarController Car) Hill(int busIndex, float grade, GroundSurface? surface, Vector3 start)
    {
        GameObject? bus = null;
        var host = TestGame.WithScene(_ =>
        {
            var ground = new GameObject("Hill");
            var mb = new MeshBuilder();
            // Flat up to z = 30, then rising: at a grade of 0.12, z = 150 lies (150 - 30) × 0.12 =
            // 14.4 m up. The 10 m strips below start at -60, so the bend falls on a strip's edge
            // and no strip cuts across it.
            float y(float z) => z <= 30f ? 0f : (z - 30f) * grade;
            for (float z = -60f; z < 600f; z += 10f)
                mb.Quad(new Vector3(-20f, y(z), z), new Vector3(-20f, y(z + 10f), z + 10f), new Vector3(20f, y(z + 10f), z + 10f), new Vector3(20f, y(z), z), Color.White);
            var c = ground.AddComponent<MeshCollider>();
            c.Mesh = mb.Build("hill");
            // With null the collider gets no surface map at all, the case the asphalt test
            // compares with.
            if (surface is GroundSurface s) c.Surface = new OneSurface(s);
            bus = BusFactory.Create(busIndex, playerDriven: false);
            bus.GetComponent<AiDriver>()!.Enabled = false;
            // The height in start.Y is not used: the bus is put on the hill's surface at its Z,
            // 0.6 m above its resting height and pitched nose up by the slope's angle. It drops
            // onto its wheels, so tests run for a while before they measure.
            float at = start.Z <= 30f ? 0f : (start.Z - 30f) * grade;
            bus.Transform.SetPositionAndRotation(new Vector3(start.X, at + BusCatalog.Get(busIndex).OriginHeight + 0.6f, start.Z),
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan(grade)));
        });
        var car = bus!.GetComponent<CarController>()!;
        // geared for the hills, as the offroad scene gears its buses
        car.HillGearing = OffroadScene.HillGearing;
        return (host, bus, car);
    }

    private static float SteepestGrade => OffroadLevels.All.Max(r => r.MaxGrade);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void EveryBusClimbsTheSteepestGradeOfTheLevelsFromAStandingStartOnDirt(int bus)
    {
        float grade = SteepestGrade;
        // Guards the test itself: if the levels became flatter, the climb would prove little.
        Assert.True(grade > 0.12f, $"the steepest track climbs {grade:0.000}");
        var (host, obj, car) = Hill(bus, grade, GroundSurface.Dirt, new Vector3(0f, 0f, 150f));
        using var _ = host;
        // standing on the hill, held by the brake, then away uphill
        car.Controls.Brake = 0f;
        // For these two seconds neither throttle nor brake is given, and the bus must still stay
        // below 1 km/h on the slope.
        host.RunFor(2f);
        float z0 = obj.Transform.Position.Z;
        Assert.True(MathF.Abs(car.SignedSpeed) < 1f, $"bus {bus} rolled at {car.SignedSpeed:0.0} km/h while waiting");
        car.Controls.Throttle = 1f;
        host.RunFor(25f);
        float climbed = obj.Transform.Position.Z - z0;
        // 60 m in 25 s is an average of 8.6 km/h; the speed at the end shows that the bus is still
        // climbing and has not stalled on the way.
        Assert.True(climbed > 60f && car.SignedSpeed > 8f, $"bus {bus} climbed {climbed:0} m in 25 s and goes {car.SignedSpeed:0.0} km/h");
        Assert.True(car.Wheels.All(w => w.Surface == GroundSurface.Dirt || !w.Grounded));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(4, false)]
    [InlineData(1, true)]
    public void TheBrakesHoldABusStandingOnTheSteepestGrade(int bus, bool handbrake)
    {
        var (host, obj, car) = Hill(bus, SteepestGrade, GroundSurface.Gravel, new Vector3(0f, 0f, 150f));
        using var _ = host;
        car.Controls.Handbrake = handbrake;
        host.RunFor(2f);
        // Measured after two seconds, so the drop at the start does not count as sliding.
        var at = obj.Transform.Position;
        host.RunFor(10f);
        Assert.True(Vector3.Distance(at, obj.Transform.Position) < 0.3f, $"bus {bus} slid {Vector3.Distance(at, obj.Transform.Position):0.00} m down the hill");
    }

    [Fact]
    public void WithoutHillGearingABusCrawlsUpTheSteepestGradeAsItDoesInTown()
    {
        var (host, obj, car) = Hill(0, SteepestGrade, GroundSurface.Dirt, new Vector3(0f, 0f, 150f));
        using var _ = host;
        // Undoes the gearing that Hill has set, before the first step is run. In the same 25 s
        // that take a geared bus past 60 m, this one must stay under 30 m.
        car.HillGearing = 0f;
        host.RunFor(2f);
        float z0 = obj.Transform.Position.Z;
        car.Controls.Throttle = 1f;
        host.RunFor(25f);
        Assert.True(obj.Transform.Position.Z - z0 < 30f, $"bus 0 climbed {obj.Transform.Position.Z - z0:0} m without the hill gearing");
    }

    [Fact]
    public void OnAsphaltTheBusDrivesExactlyAsItDoesWithoutASurfaceMap()
    {
        ulong Drive(GroundSurface? surface)
        {
            var (host, _, car) = Hill(0, 0.06f, surface, new Vector3(0f, 0f, -40f));
            using var h = host;
            host.RunFor(1f);
            car.Controls.Throttle = 1f;
            car.Controls.Steer = 0.3f;
            host.RunFor(6f);
            car.Controls.Throttle = 0f;
            car.Controls.Brake = 1f;
            host.RunFor(3f);
            return host.Game.Physics.StateHash();
        }
        // The hashes of the whole physics state must be equal, with no tolerance, so both runs
        // need identical steps and controls. A single extra force on asphalt, however small, would
        // show.
        Assert.Equal(Drive(null), Drive(GroundSurface.Asphalt));
    }

    [Fact]
    public void OnGravelABendTakenFastSlidesWideAndTheTyresGripAgainWhenTheDriverEasesOff()
    {
        (float Turned, float Slide, float Eased, float Up) Bend(GroundSurface surface)
        {
            var (host, obj, car) = Hill(0, 0f, surface, new Vector3(0f, 0f, -50f));
            using var h = host;
            host.RunFor(1f);
            // Full throttle until 45 km/h, so both surfaces enter the bend at the same speed; the
            // 30 s limit keeps a bus that can't reach it from looping forever.
            car.Controls.Throttle = 1f;
            while (car.Speed < 45f && host.Game.Clock.Time < 30f) host.Step();
            float Heading() => MathF.Atan2(obj.Transform.Forward.X, obj.Transform.Forward.Z) * MathUtil.Rad2Deg;
            // Averages the slip of the worst wheel in each step, so one sliding tyre counts even
            // while the others grip.
            float Slip(int steps)
            {
                float sum = 0f;
                for (int i = 0; i < steps; i++)
                {
                    host.Step();
                    sum += car.Wheels.Max(w => w.SlipSpeed);
                }
                return sum / steps;
            }
            float before = Heading();
            car.Controls.Steer = 0.5f;
            // These first steps are run but their figure is dropped: the turn-in would blur the
            // average of the settled slide.
            Slip(15);
            float slide = Slip(60);
            // Wrapping keeps the difference right across the ±180 line: from 170 to -170 is -340
            // raw, but 20 degrees turned.
            float turned = MathF.Abs(MathUtil.Wrap180(Heading() - before));
            // the catch: off the throttle, a touch of brake, the wheel still turned
            car.Controls.Throttle = 0f;
            car.Controls.Brake = 0.3f;
            Slip(30);
            float eased = Slip(60);
            return (turned, slide, eased, obj.Transform.Up.Y);
        }
        var gravel = Bend(GroundSurface.Gravel);
        var asphalt = Bend(GroundSurface.Asphalt);
        string figures = $"gravel: turned {gravel.Turned:0}°, slip {gravel.Slide:0.00} then {gravel.Eased:0.00} m/s; asphalt: turned {asphalt.Turned:0}°, slip {asphalt.Slide:0.00} m/s";
        Assert.True(gravel.Turned < asphalt.Turned * 0.85f && gravel.Slide > asphalt.Slide * 1.3f, figures);
        // Easing off must cut the slip by at least 30 percent, and Up.Y above 0.95 means the bus
        // leans less than about 18 degrees, so it has not tipped over.
        Assert.True(gravel.Eased < gravel.Slide * 0.7f && gravel.Up > 0.95f, figures);
    }
}
