/*
 * Checks the parts of a bus that show its state: lamps, wheel models, damage marks and the
 * destination display. Each test makes a DriveFixture, which holds the host, the bus and its
 * controls, and reaches the parts through the bus's BusRig. The tests that press keys ask for a
 * player bus; the others set the controls or call the part directly. Most then advance the host,
 * because the lamps and wheels follow the bus as time runs.
 */
using System.Numerics;
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Vehicles;

public class BusLookTests
{
    private static BusRig Rig(DriveFixture f) => f.Bus.GetComponent<BusRig>()!;

    [Fact]
    public void BrakeAndReversingLampsFollowThePedals()
    {
        using var f = DriveFixture.Create(0, player: true);
        var lamps = Rig(f).Lamps!;
        var reversingEvents = new List<bool>();
        // Collects the events in order, so the comparisons below also fail when a change is
        // reported twice.
        lamps.ReversingChanged += reversingEvents.Add;
        Assert.False(lamps.BrakeLit);
        Assert.Equal(BusLamps.OffTint, lamps.BrakeLamps!.Tint);

        f.Host.HoldKey(Key.W);
        f.Host.RunFor(2f);
        Assert.False(lamps.BrakeLit);
        f.Host.ReleaseKey(Key.W);
        f.Host.HoldKey(Key.S);
        // Short enough that the bus is still rolling forwards, where S brakes; held on after the
        // stop it would reverse.
        f.Host.RunFor(0.2f);
        Assert.True(lamps.BrakeLit, "braking while rolling forwards");
        Assert.Equal(Color.White, lamps.BrakeLamps.Tint);
        Assert.False(lamps.ReverseLit);

        // held at a stand, the brake pedal reverses: the white lamps come on, the red ones go off
        Assert.NotNull(f.TimeUntil(() => f.Car.SignedSpeed < -12f, 10f));
        Assert.True(lamps.ReverseLit);
        Assert.Equal(Color.White, lamps.ReverseLamps!.Tint);
        Assert.False(lamps.BrakeLit);
        Assert.Equal(new[] { true }, reversingEvents);

        // the throttle brakes the reversing bus
        f.Host.ReleaseKey(Key.S);
        f.Host.HoldKey(Key.W);
        // The bus is still rolling backwards after 0.1 s, so the throttle acts as a brake and the
        // red lamps light. The white ones go out only later, hence the wait that follows.
        f.Host.RunFor(0.1f);
        Assert.True(lamps.BrakeLit);
        Assert.NotNull(f.TimeUntil(() => !lamps.ReverseLit, 10f));
        Assert.Equal(new[] { true, false }, reversingEvents);
    }

    [Theory]
    [InlineData(Key.Z, true, false)]
    [InlineData(Key.Period, false, true)]
    [InlineData(Key.B, true, true)]
    public void IndicatorAndHazardKeysBlinkTheirLamps(Key key, bool left, bool right)
    {
        using var f = DriveFixture.Create(0, player: true);
        var lamps = Rig(f).Lamps!;
        f.Host.TapKey(key);
        int leftOn = 0, rightOn = 0, leftOff = 0, rightOff = 0;
        // Two full periods, so both the lit and the dark part of the blink are met wherever in its
        // cycle it begins.
        for (float t = 0f; t < 2f * BusLamps.BlinkPeriod; t += HeadlessHost.DefaultStep)
        {
            f.Host.Step();
            if (lamps.LeftLit) leftOn++; else leftOff++;
            if (lamps.RightLit) rightOn++; else rightOff++;
        }
        // A blinking side must be seen both lit and dark. For a side that should stay dark this
        // alone would also accept a lamp that is lit all the time, so the next checks ask for zero
        // lit steps.
        Assert.Equal(left, leftOn > 0 && leftOff > 0);
        Assert.Equal(right, rightOn > 0 && rightOff > 0);
        if (!left) Assert.Equal(0, leftOn);
        if (!right) Assert.Equal(0, rightOn);

        // the same key switches it off again
        f.Host.TapKey(key);
        f.Host.RunFor(BusLamps.BlinkPeriod);
        Assert.False(lamps.LeftLit || lamps.RightLit);
    }

    [Fact]
    public void TheIndicatorSwitchesItselfOffAfterTheTurnItSignalled()
    {
        using var f = DriveFixture.Create(0, player: true);
        var lamps = Rig(f).Lamps!;
        f.Host.TapKey(Key.X);
        // steering the other way leaves it on
        f.Host.HoldKey(Key.A);
        f.Host.RunFor(0.8f);
        f.Host.ReleaseKey(Key.A);
        f.Host.RunFor(0.8f);
        Assert.Equal(Indicator.Right, lamps.Indicator);
        f.Host.HoldKey(Key.D);
        f.Host.RunFor(0.8f);
        // Steering into the signalled turn does not cancel it yet; that happens once the wheel has
        // been let go and has come back.
        Assert.Equal(Indicator.Right, lamps.Indicator);
        f.Host.ReleaseKey(Key.D);
        f.Host.RunFor(0.8f);
        Assert.Equal(Indicator.Off, lamps.Indicator);
        Assert.False(lamps.RightLit);
    }

    [Fact]
    public void WheelModelsRollWithTheRoadAndOnlyTheFrontOnesSteer()
    {
        using var f = DriveFixture.Create(2);
        f.DriveTo(30f);
        var wheels = f.Car.Wheels;
        var rear = wheels.First(w => !w.Steers);
        float before = rear.SpinAngle;
        // Speeds are in km/h, and dividing by 3.6 gives metres a second. At 30 km/h that is about
        // 8.3, so a wheel of radius 0.5 would turn at about 16.7 radians, or 955 degrees, a
        // second.
        float speed = f.Car.SignedSpeed / 3.6f;
        f.Host.Step();
        // The wrap keeps the difference right when the angle passes 360 within the step: from 358
        // to 10 is -348, which becomes 12.
        float turned = MathUtil.Wrap360(rear.SpinAngle - before);
        float expected = speed / rear.Radius * HeadlessHost.DefaultStep * MathUtil.Rad2Deg;
        Assert.InRange(turned, expected * 0.9f, expected * 1.1f);

        f.Controls.Steer = 1f;
        f.Host.RunFor(0.3f);
        foreach (var w in wheels)
        {
            // the model's axle (its local x) points where the wheel steers
            var axle = Vector3.Transform(Vector3.UnitX, w.Visual!.LocalRotation);
            // Rolling turns the wheel about this axle and leaves its direction alone, so only the
            // steering shows. A yaw of 30 degrees takes the x axis to about (0.87, 0, -0.5), hence
            // the minus sign on z.
            float yaw = MathF.Atan2(-axle.Z, axle.X) * MathUtil.Rad2Deg;
            if (w.Steers) Assert.Equal(f.Car.MaxSteerAngle, yaw, 1);
            else Assert.Equal(0f, yaw, 1);
        }
    }

    [Fact]
    public void AHardHitLeavesAMarkWhereItStruckAndRepairClearsThem()
    {
        using var f = DriveFixture.Create(0, scene =>
        {
            var wall = new GameObject("Wall");
            wall.Transform.Position = new Vector3(0f, 1.5f, 40f);
            var c = wall.AddComponent<BoxCollider>();
            c.Size = new Vector3(10f, 3f, 1f);
        }, player: true);
        var damage = Rig(f).Damage!;
        Assert.Equal(0, damage.MarksShown);
        f.Host.HoldKey(Key.W);
        Assert.NotNull(f.TimeUntil(() => damage.MarksShown > 0, 10f));
        // the mark is on the front of the bus
        int shown = Array.FindIndex(damage.Marks, m => m.ActiveSelf);
        // Spots and Marks share an index. Half the length is the nose, so a bus 10 long needs a
        // mark beyond z = 4.9.
        Assert.True(damage.Spots[shown].Z > Rig(f).Spec.Length / 2f - 0.1f);

        BusDamage.RepairPlayer();
        Assert.Equal(0, damage.MarksShown);
        Assert.All(damage.Marks, m => Assert.False(m.ActiveSelf));
    }

    [Fact]
    public void ABumpBelowTheHardHitSpeedLeavesNoMark()
    {
        using var f = DriveFixture.Create(0);
        var damage = Rig(f).Damage!;
        // The return value tells whether a mark was made; at half the threshold speed the blow is
        // ignored.
        Assert.False(damage.Struck(f.Bus.Transform.Position, BusDamage.HardHitSpeed * 0.5f));
        Assert.Equal(0, damage.MarksShown);
        // every mark can show, then there is nothing left to show
        for (int i = 0; i < damage.Marks.Length; i++) Assert.True(damage.Hit(f.Bus.Transform.Position));
        Assert.False(damage.Hit(f.Bus.Transform.Position));
    }

    [Theory]
    [InlineData("1", 8)]
    [InlineData("12", 8 + 11)]
    [InlineData("a?", 10)]
    public void TheDestinationDisplayLightsTheDotsOfItsText(string text, int dots)
    {
        using var f = DriveFixture.Create(0);
        var rig = Rig(f);
        rig.SetDestination(text);
        // Each lit dot is a quad of four vertices, so the vertex count gives the dots: "12" has 8
        // + 11 = 19 dots and 76 vertices.
        Assert.Equal(dots * 4, rig.DestinationText!.Mesh!.VertexCount);
        var face = BusModels.For(rig.Spec).Sign.Size;
        Assert.True(rig.DestinationText.Mesh.BoundsMax.X - rig.DestinationText.Mesh.BoundsMin.X <= face.X);
        rig.SetDestination("A VERY LONG ROUTE NAME");
        // Text that is too long is cut to the limit, not refused.
        Assert.Equal(DestinationDisplay.MaxCharacters, rig.Destination.Length);
    }
}
