/*
 * Checks what happens when the bus reaches a stop or a fuel station. Most tests get a running
 * level from Driving, send the bus in with Arrive or TriggerEntered, then advance game time to
 * just before or just after a step is due. A stop runs on two clocks: t starts on arrival and
 * leads to the door button, and u starts when that button is pressed and leads to the next stop.
 * Stops are indexed with pick-ups first and drop-offs after them, so a test must serve them in
 * that order.
 */
using System.Numerics;
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Driving;

public sealed class StopTests
{
    /// <summary>
    /// Each array entry is the number of passengers at one stop, so the array length is the number
    /// of stops. The instruction panel is dismissed after a first frame, and the wait must be over
    /// before a test calls Arrive. The caller disposes the fixture.
    /// </summary>
    private static DrivingFixture Driving(int[] pickups, int[] drops, int level = 1, int bus = 0)
    {
        var f = DrivingFixture.Create(level: level, pickups: pickups, drops: drops, busIndex: bus);
        f.Host.Step();
        f.Host.Press("InstructionOK");
        f.Run(2.1f); // the bus finds its body
        return f;
    }

    [Fact]
    public void APickUpStopFollowsItsTimetable()
    {
        using var f = Driving(new[] { 3 }, new[] { 3 });
        var body = f.Bus.GetComponent<RigidBody>()!;
        // The bus arrives moving, so that the drop below 8 after a single frame shows the brake
        // hold at work.
        body.Velocity = new Vector3(0f, 0f, 8f);
        f.Arrive(0);
        // t = 0
        Assert.True(f.Player.isBreak);
        Assert.Equal(1, Player.picknumber);
        Assert.Equal(1, f.Pm.StopCounter);
        Assert.False(f.Gm.Gamepaly_panel!.ActiveSelf);
        Assert.False(f.Trigger(0).GameObject.ActiveSelf);
        Assert.True(f.Gm.HandBreakobj!.GetComponent<Button>()!.ForcedPressed);
        f.Host.Step(0.05f);
        Assert.True(body.Velocity.Length() < 8f);
        // t = 1: placed on the pose, standing on its wheels there
        f.Run(1f);
        AssertParkedOn(f.Pose(0).Position, f.Bus.Transform.Position);
        // t = 3: brake hold off, passenger camera on, marker hidden
        f.Run(1.8f);
        Assert.True(f.Player.isBreak);
        f.Run(0.2f);
        Assert.False(f.Player.isBreak);
        Assert.True(Player.lerpfront);
        Assert.False(f.Route[0].ActiveSelf);
        Assert.False(f.Gm.OpendoorPick!.ActiveSelf);
        // t = 4: the door button
        f.Run(1f);
        Assert.True(f.Gm.OpendoorPick.ActiveSelf);
        // Five idle seconds show that the door button waits for the player and does not time out.
        f.Run(5f);
        Assert.True(f.Gm.OpendoorPick.ActiveSelf);

        // u = 0
        Assert.True(f.Host.Press("OpendoorPick"));
        Assert.False(f.Gm.OpendoorPick.ActiveSelf);
        // the counter waits for the figures to reach the door, then counts each one
        Assert.Equal(0, f.Pm.pcounter);
        Assert.Equal("0", f.Pm.passengercounter!.Value);
        Assert.Equal(0, f.SeatedCount);
        var counted = new List<int>();
        // 149 runs of 0.1 s end at u = 14.9, just before the seats fill. A value is noted only
        // when it differs from the last one, so the list 0, 1, 2, 3 proves that the counter
        // neither skips a passenger nor steps back.
        for (int i = 0; i < 149; i++)
        {
            f.Run(0.1f);
            if (counted.Count == 0 || counted[^1] != f.Pm.pcounter) counted.Add(f.Pm.pcounter);
        }
        Assert.Equal(new[] { 0, 1, 2, 3 }, counted);
        Assert.Equal("3", f.Pm.passengercounter!.Value);
        // u = 15: seats filled, camera eases back
        Assert.Equal(0, f.SeatedCount);
        f.Run(0.2f);
        Assert.Equal(3, f.SeatedCount);
        Assert.True(Player.lerpback && !Player.lerpfront);
        // u = 17: hand-back, the next stop enabled
        f.Run(1.8f);
        Assert.False(f.Route[1].ActiveSelf);
        f.Run(0.2f);
        Assert.True(f.Route[1].ActiveSelf);
        Assert.True(f.Gm.Gamepaly_panel.ActiveSelf);
        Assert.False(f.Gm.HandBreakobj.GetComponent<Button>()!.ForcedPressed);
    }

    [Fact]
    public void TheLastDropOffCompletesTheLevelAndTheCountersReachTheTotal()
    {
        using var f = Driving(new[] { 4, 3 }, new[] { 5, 2 });
        // The total counts boardings and departures alike: 4 + 3 + 5 + 2 = 14.
        Assert.Equal("14", f.Pm.totalpassenger!.Value);
        Assert.Equal(4, f.Pm.TotalStop);
        for (int k = 0; k < 4; k++)
        {
            Assert.True(f.Route[k].ActiveSelf);
            f.Arrive(k);
            // 4.1 s passes t = 4, when the door button appears, and 17.1 s after the press passes
            // u = 17, when the next stop is enabled. With shorter waits the press or the next
            // round's route check would fail.
            f.Run(4.1f);
            Assert.True(f.Host.Press(k < 2 ? "OpendoorPick" : "OpendoorDrop"));
            f.Run(17.1f);
        }
        Assert.Equal(14, f.Pm.pcounter);
        Assert.Equal(0, f.SeatedCount);
        Assert.True(f.Gm.CelebrationPanel!.ActiveSelf);
        Assert.False(f.Gm.Gamepaly_panel!.ActiveSelf);
        // The celebration panel comes first; the level-complete panel is checked only after this
        // further wait.
        f.Run(4.1f);
        Assert.True(f.Gm.Levelcomplete_panel!.ActiveSelf);
    }

    // Bus 4's origin is 3.05 m above its wheels. A stop's pose is on the road, so the bus is lifted by that height at
    // every stop, drop-offs included: lifted only at pick-ups, it would be parked with its body sunk into the road.
    [Theory]
    [InlineData(4, 3.05f)]
    [InlineData(0, 0f)]
    public void BusFourIsParkedHigherAtEveryStop(int bus, float lift)
    {
        using var f = Driving(new[] { 1 }, new[] { 1 }, bus: bus);
        var pickPose = f.Pose(0).Position;
        var dropPose = f.Pose(1).Position;
        f.Arrive(0);
        f.Run(1.1f);
        AssertParkedOn(pickPose + new Vector3(0f, lift, 0f), f.Bus.Transform.Position);
        // Brings the time since arrival to 4.1 s, so the door button is there to be pressed.
        f.Run(3f);
        f.Host.Press("OpendoorPick");
        f.Run(17.1f);
        f.Arrive(1);
        f.Run(1.1f);
        AssertParkedOn(dropPose + new Vector3(0f, lift, 0f), f.Bus.Transform.Position);
    }

    /// <summary>On the pose, give or take the few centimetres the suspension settles by.</summary>
    private static void AssertParkedOn(Vector3 pose, Vector3 at)
    {
        // Ground distance and height are checked apart, because settling moves the bus mostly up
        // or down. A bus left at road height where a lift of 3.05 is expected gives -3.05 and
        // fails the height range.
        Assert.True(new Vector2(at.X - pose.X, at.Z - pose.Z).Length() < 0.05f, $"parked at {at}, the pose is {pose}");
        Assert.InRange(at.Y - pose.Y, -0.02f, 0.1f);
    }

    [Fact]
    public void EnteringAServedStopAgainDoesNothingAndOtherTagsAreIgnored()
    {
        using var f = Driving(new[] { 1 }, new[] { 1 });
        var stray = new GameObject("Stray") { Tag = "Stop" };
        f.Player.TriggerEntered(stray);
        Assert.Equal(0, f.Pm.StopCounter);
        Assert.False(f.Player.isBreak);
        f.Arrive(0);
        // A served stop is closed by switching off its trigger object, so the stop count stays at
        // 1.
        Assert.False(f.Trigger(0).GameObject.ActiveInHierarchy);
        Assert.Equal(1, f.Pm.StopCounter);
    }

    [Theory]
    [InlineData(17, 15)]
    [InlineData(2, 7)]
    [InlineData(1, 0)]
    public void SomeLevelsStartWithSeatedPassengers(int level, int seated)
    {
        using var f = Driving(new[] { 1 }, new[] { 1 }, level: level);
        Assert.Equal(seated, f.SeatedCount);
        // One boarding and one departure make 2 at each of these levels: passengers seated from
        // the start are not part of the total.
        Assert.Equal("2", f.Pm.totalpassenger!.Value);
    }

    [Fact]
    public void ALevelWithoutPickUpsPlacesNobody()
    {
        using var f = Driving(Array.Empty<int>(), new[] { 3 }, level: 17);
        // Level 17 is one that starts with seated passengers, yet the waiting figures all stay
        // hidden, and the total of 3 comes from the drop-off alone.
        Assert.All(f.Pm.Passengerstopick, p => Assert.False(p!.ActiveSelf));
        Assert.Equal("3", f.Pm.totalpassenger!.Value);
    }

    [Fact]
    public void ThePoolRunningDryLeavesSpotsEmptyInsteadOfHanging()
    {
        // two stops of eight standing spots each, and fifteen waiting figures
        using var f = Driving(new[] { 8, 8 }, new[] { 15 });
        // Placing a figure leaves null in its pool slot. The first stop takes 8 of the 15 and the
        // second the remaining 7, so one of its 8 spots stays null.
        Assert.Equal(15, f.Pm.Passengerstopick.Count(p => p == null));
        Assert.Equal(1, f.Pm.pickupdata[0].PickupStops[1].passengers.Count(p => p == null));
    }

    [Fact]
    public void TheCityTourPlacesNoPassengers()
    {
        var f = DrivingFixture.Create(mode: 1);
        using (f)
        {
            f.Host.Step();
            f.Run(1.5f);
            Assert.Same(f.Pm, PassengerManager.instance);
            Assert.Equal(0, f.Pm.TotalStop);
            Assert.Equal("0", f.Pm.totalpassenger!.Value);
            Assert.Equal(0, f.SeatedCount);
            Assert.All(f.Pm.Passengerstopick, p => Assert.False(p!.ActiveSelf));
        }
    }

    [Fact]
    public void AFuelStationHoldsTheBusThenOpensThePanel()
    {
        using var f = Driving(new[] { 1 }, new[] { 1 });
        var station = new GameObject("Station") { Tag = "fuel" };
        f.Player.TriggerEntered(station);
        Assert.True(f.Player.isBreak);
        Assert.False(station.ActiveSelf);
        Assert.False(f.Gm.Gamepaly_panel!.ActiveSelf);
        // The panel is due 2 s after entry: still closed at 1.9 s, open at 2.1 s.
        f.Run(1.9f);
        Assert.False(f.Gm.Fuel_Panel!.ActiveSelf);
        f.Run(0.2f);
        Assert.True(f.Gm.Fuel_Panel.ActiveSelf);
        Assert.True(f.Gm.fuelps[1].ActiveSelf);
    }
}
