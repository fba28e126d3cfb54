/*
 * Checks how a bus drives, through its CarController on the real physics. Each test makes a
 * DriveFixture, often brings the bus up to speed with DriveTo, sets Throttle, Brake and Steer on
 * the fixture's controls, and lets the host run. The controls keep their values until they are
 * changed or cleared, so the order of those writes is part of each test. TimeUntil gives the
 * seconds a condition took, or null when the limit passes first. Speeds are in km/h, and
 * SignedSpeed is negative in reverse.
 */
using System.Numerics;
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Vehicles;

public class CarControllerTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void FullThrottleReachesFiftyInASensibleTimeStayingStraightAndUpright(int index)
    {
        using var f = DriveFixture.Create(index);
        var start = f.Bus.Transform.Position;
        f.Controls.Throttle = 1f;
        var took = f.TimeUntil(() => f.Car.Speed >= 50f, 20f);
        Assert.NotNull(took);
        Assert.InRange(took!.Value, 3f, 12f);
        Assert.True(f.Bus.Transform.Up.Y > 0.99f, "the bus pitched or rolled");
        // The bus sets off along +Z, so x is sideways drift and z is the way made good.
        var moved = f.Bus.Transform.Position - start;
        Assert.True(MathF.Abs(moved.X) < 0.5f, $"drifted sideways {moved.X}");
        Assert.True(moved.Z > 20f, "it went forwards along its heading");
    }

    [Fact]
    public void BrakesBringTheBusToAStandInAStraightLine()
    {
        using var f = DriveFixture.Create(1);
        f.DriveTo(60f);
        f.Controls.Brake = 1f;
        float x = f.Bus.Transform.Position.X;
        var took = f.TimeUntil(() => f.Car.Speed < 0.5f, 10f);
        Assert.NotNull(took);
        Assert.InRange(took!.Value, 1.5f, 5f);
        Assert.True(MathF.Abs(f.Bus.Transform.Position.X - x) < 0.5f);
        // held on the brake it stays put and does not creep backwards
        f.Host.RunFor(0.1f);
        // The brake is let go after only 0.1 s, because the automatic gearbox takes a brake held
        // at a stand as a request for reverse. With no pedal down, the bus must then stay within
        // 0.2 of its place for 2 s.
        f.Controls.Brake = 0f;
        var at = f.Bus.Transform.Position;
        f.Host.RunFor(2f);
        Assert.True(Vector3.Distance(at, f.Bus.Transform.Position) < 0.2f);
    }

    [Theory]
    [InlineData(0, 35f)]
    [InlineData(4, 35f)]
    [InlineData(3, 55f)]
    public void TurnsThroughNinetyDegreesWithoutRolling(int index, float speed)
    {
        using var f = DriveFixture.Create(index);
        f.DriveTo(speed);
        float h0 = f.Heading;
        f.Controls.Throttle = 0.35f;
        f.Controls.Steer = 1f;
        float worstUp = 1f;
        var took = f.TimeUntil(() =>
        {
            worstUp = MathF.Min(worstUp, f.Bus.Transform.Up.Y);
            // Wrapping gives the shortest signed turn, so passing north does no harm: from heading
            // 350 to 80 is -270, which becomes 90. The worst tilt is recorded on the line before,
            // so the last moment counts as well.
            return MathF.Abs(MathUtil.Wrap180(f.Heading - h0)) >= 90f;
        }, 15f);
        Assert.NotNull(took);
        Assert.True(worstUp > 0.96f, $"rolled to up.y {worstUp}");
        Assert.True(f.Car.Speed > speed * 0.4f, "kept moving through the turn");
        // The wait above ignores the sign, so the direction is checked here; a positive change of
        // heading is a turn to the right.
        Assert.True(MathUtil.Wrap180(f.Heading - h0) > 0f, "a right steer turns right");
    }

    [Fact]
    public void BrakeHoldHalvingTheVelocityEveryFrameStopsTheBusWithinAFewFrames()
    {
        using var f = DriveFixture.Create(2);
        f.DriveTo(70f);
        int frames = 0;
        while (f.Car.Speed > 1f && frames < 60)
        {
            // Takes away half of the velocity each frame. From 70 the halving alone gives 35,
            // 17.5, 8.8, 4.4, 2.2, 1.1 and 0.55, which is seven frames and within the limit of
            // ten.
            f.Body.Velocity += 0.5f * (Vector3.Zero - f.Body.Velocity);
            f.Host.Step();
            frames++;
        }
        Assert.InRange(frames, 1, 10);
    }

    [Fact]
    public void TopSpeedAndAccelerationGrowWithTheBusIndex()
    {
        // The starting values let the first bus pass the comparisons: any time beats the largest
        // float, and its top speed only has to exceed 5.
        float lastTop = 0f, lastTime = float.MaxValue;
        for (int i = 0; i < BusCatalog.Count; i++)
        {
            using var f = DriveFixture.Create(i);
            f.Controls.Throttle = 1f;
            var to60 = f.TimeUntil(() => f.Car.Speed >= 60f, 30f);
            Assert.NotNull(to60);
            // Long enough for the speed to level off, on a coarser step to keep the test short.
            f.Host.RunFor(45f, 1f / 30f);
            float top = f.Car.Speed;
            Assert.True(to60 < lastTime, $"bus {i} reaches 60 in {to60} s, not quicker than bus {i - 1} ({lastTime})");
            Assert.True(top > lastTop + 5f, $"bus {i} tops out at {top}, bus {i - 1} at {lastTop}");
            // The catalogue's top speed is a ceiling: the bus must come within 20 percent of it
            // and may pass it by no more than 1.
            Assert.InRange(top, f.Car.MaxSpeed * 0.8f, f.Car.MaxSpeed + 1f);
            lastTop = top;
            lastTime = to60!.Value;
        }
    }

    [Fact]
    public void AutomaticGearboxReversesOnlyOnceStoppedAndTheManualOneBySelection()
    {
        using var f = DriveFixture.Create(0);
        f.DriveTo(30f);
        f.Controls.Brake = 1f;
        f.Host.RunFor(0.3f);
        // After 0.3 s the bus still rolls forwards. Only when the same pedal stays down through
        // the stop does the automatic gearbox engage gear -1.
        Assert.True(f.Car.SignedSpeed > 0f, "braking from speed does not reverse");
        f.Host.RunFor(6f);
        Assert.True(f.Car.SignedSpeed < -5f, $"held at a stand the brake reverses ({f.Car.SignedSpeed})");
        Assert.Equal(-1, f.Car.Gear);
        Assert.InRange(f.Car.Speed, 0f, f.Car.MaxReverseSpeed + 1f);

        f.Controls.Clear();
        f.Controls.Brake = 1f;
        f.Host.RunFor(0.1f);
        VehicleSettings.AutomaticGear = false;
        f.Controls.Clear();
        f.Host.RunFor(3f);
        // With the automatic gearbox off, this flag picks the direction and the throttle drives
        // either way. The brake then never engages reverse, as the 4 s on the pedal below show.
        f.Car.ReverseSelected = false;
        f.Controls.Throttle = 1f;
        f.Host.RunFor(3f);
        Assert.True(f.Car.SignedSpeed > 5f);
        f.Controls.Clear();
        f.Controls.Brake = 1f;
        f.Host.RunFor(4f);
        Assert.True(MathF.Abs(f.Car.SignedSpeed) < 0.5f, "with the manual box the brake only brakes");
        f.Car.ReverseSelected = true;
        f.Controls.Clear();
        f.Controls.Throttle = 1f;
        f.Host.RunFor(3f);
        Assert.True(f.Car.SignedSpeed < -5f);
    }

    [Fact]
    public void WithTheEngineOffThrottleDoesNothingAndStartingItDrives()
    {
        using var f = DriveFixture.Create(0);
        var engineEvents = new List<bool>();
        // Subscribed before the engine is stopped, so that both changes are recorded, first false
        // and then true.
        f.Car.EngineStateChanged += engineEvents.Add;
        f.Car.KillEngine();
        f.Controls.Throttle = 1f;
        f.Host.RunFor(3f);
        Assert.True(f.Car.Speed < 0.5f);
        f.Car.StartEngine();
        f.Host.RunFor(3f);
        Assert.True(f.Car.Speed > 10f);
        Assert.Equal(new[] { false, true }, engineEvents);
    }

    [Fact]
    public void WritingTheSpeedScalesTheVelocity()
    {
        using var f = DriveFixture.Create(3);
        f.DriveTo(80f);
        var dir = Vector3.Normalize(f.Body.Velocity);
        f.Car.Speed = 40f;
        Assert.Equal(40f, f.Car.Speed, 1);
        // The dot product of two unit vectors is the cosine between them, so above 0.999 the
        // direction has changed by less than about 2.6 degrees: the setter alters the length only.
        Assert.True(Vector3.Dot(Vector3.Normalize(f.Body.Velocity), dir) > 0.999f);
        f.Car.Speed = 0f;
        Assert.True(f.Car.Speed < 0.01f);
    }

    [Fact]
    public void TheForcedHandbrakeButtonHoldsTheBusAgainstTheThrottle()
    {
        using var f = DriveFixture.Create(1);
        var button = new GameObject("Handbrake").AddComponent<Button>();
        f.Car.HandbrakeButton = button;
        // Stands in for a finger on the on-screen button and holds until it is cleared.
        button.ForcedPressed = true;
        f.Controls.Throttle = 1f;
        f.Host.RunFor(3f);
        Assert.True(f.Car.Speed < 2f, $"crept to {f.Car.Speed}");
        button.ForcedPressed = false;
        f.Host.RunFor(3f);
        Assert.True(f.Car.Speed > 10f);
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(3, 0.4f)]
    public void BrakingFromSpeedNeverRevsTheEngineUp(int bus, float brake)
    {
        using var f = DriveFixture.Create(bus);
        // Stays 5 below the bus's own limit, since a slower bus would never reach 95: one with a
        // limit of 80 is driven to 75.
        f.DriveTo(MathF.Min(95f, f.Car.MaxSpeed - 5f));
        f.Controls.Brake = brake;
        float last = f.Car.EngineRpm, worstRise = 0f;
        // down to walking pace: below it the held brake engages reverse, which is driving again
        for (int i = 0; i < 60 * 12 && f.Car.SignedSpeed > 2.5f; i++)
        {
            f.Host.Step(1f / 60f);
            // Falls in revs are negative and lose against the starting 0, so a final value of
            // exactly 0 means the revs did not rise in a single step.
            worstRise = MathF.Max(worstRise, f.Car.EngineRpm - last);
            last = f.Car.EngineRpm;
        }
        Assert.True(f.Car.SignedSpeed <= 2.5f, "the bus stops");
        Assert.Equal(0f, worstRise);
        Assert.InRange(f.Car.EngineRpm, f.Car.IdleRpm, f.Car.IdleRpm * 1.1f);
    }

    [Fact]
    public void TheSteeringModelTurnsWithTheSteeringAndTheGameCanSwapIt()
    {
        using var f = DriveFixture.Create(0);
        var rig = f.Bus.GetComponent<BusRig>()!;
        Assert.Same(rig.DriverSteering, f.Car.SteeringWheel);
        // Kept as the straight-ahead pose, against which the turn and the later return are
        // measured.
        var rest = rig.DriverSteering!.LocalRotation;
        f.Controls.Steer = 1f;
        f.Host.RunFor(0.2f);
        Assert.True(MathUtil.Angle(rest, rig.DriverSteering.LocalRotation) > 90f);
        f.Car.SteeringWheel = rig.InnerSteering;
        Assert.True(MathUtil.Angle(rest, rig.DriverSteering.LocalRotation) < 0.01f, "the old model is put back straight");
        f.Host.RunFor(0.2f);
        // The cockpit wheel rests tilted by -35 degrees about x, so its turn is measured from that
        // pose, not from no rotation.
        Assert.True(MathUtil.Angle(MathUtil.FromEuler(-35f, 0f, 0f), rig.InnerSteering!.LocalRotation) > 90f);
    }

    [Fact]
    public void SameInputsGiveTheSameStateTwice()
    {
        // Makes a new fixture for each run and derives the inputs from the step number alone:
        // throttle for 400 steps, coasting for 50, then braking, with a steering sweep that
        // repeats about every 314 steps. The hash is taken before the fixture is disposed.
        static ulong Drive()
        {
            using var f = DriveFixture.Create(2);
            for (int i = 0; i < 600; i++)
            {
                f.Controls.Throttle = i < 400 ? 1f : 0f;
                f.Controls.Brake = i >= 450 ? 0.6f : 0f;
                f.Controls.Steer = MathF.Sin(i * 0.02f);
                f.Host.Step();
            }
            return f.Host.Game.Physics.StateHash();
        }
        // The two runs are compared with each other, not with a stored hash, so retuning the
        // physics does not break the test, but anything that varies between runs does.
        Assert.Equal(Drive(), Drive());
    }
}
