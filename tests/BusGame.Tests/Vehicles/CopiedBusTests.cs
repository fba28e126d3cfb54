/*
 * Clones the fixture's settled bus 12 units to its side and drives one of the pair to expose state
 * shared between them. One test compares references first and then behaviour; the other destroys
 * either bus and drives the survivor. In both, the clone gets a second of simulation before
 * throttle is applied.
 */
using System.Numerics;
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Vehicles;

/// <summary>A copy of a bus is a bus of its own: its wheels, wheel models and controls are not the original's.</summary>
public class CopiedBusTests
{
    [Fact]
    public void ACopiedBusOwnsItsWheelsAndControlsAndDrivesWhileTheOriginalStandsStill()
    {
        using var f = DriveFixture.Create(0);
        var copy = GameObject.Instantiate(f.Bus, new Vector3(12f, f.Bus.Transform.Position.Y, 0f), Quaternion.Identity);
        var car = copy.GetComponent<CarController>()!;
        Assert.NotSame(f.Car.Controls, car.Controls);
        Assert.NotSame(f.Car.Wheels, car.Wheels);
        // Comparing the lists alone would miss a new list that still holds the old wheels, so each
        // entry is compared too. The visual's root must be the copy, or turning its wheels would
        // move another bus's models.
        for (int i = 0; i < car.Wheels.Count; i++)
        {
            Assert.NotSame(f.Car.Wheels[i], car.Wheels[i]);
            Assert.Same(copy.Transform, car.Wheels[i].Visual!.Root);
        }
        Assert.Same(copy.GetComponent<RigidBody>(), car.Body);
        f.Host.RunFor(1f);

        var originalAt = f.Bus.Transform.Position;
        var originalWheel = f.Car.Wheels[0].Visual!.LocalRotation;
        car.Controls.Throttle = 1f;
        f.Host.RunFor(3f);
        Assert.True(car.Speed > 10f, $"the copy drives ({car.Speed} km/h)");
        Assert.True(f.Car.Speed < 0.5f, $"the original stands still ({f.Car.Speed} km/h)");
        Assert.True(Vector3.Distance(originalAt, f.Bus.Transform.Position) < 0.05f);
        // Compared without tolerance: a parked wheel's model must not turn at all while the copy
        // drives.
        Assert.Equal(originalWheel, f.Car.Wheels[0].Visual!.LocalRotation);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DestroyingOneOfTheTwoLeavesTheOtherDriving(bool destroyOriginal)
    {
        using var f = DriveFixture.Create(2);
        var copy = GameObject.Instantiate(f.Bus, new Vector3(12f, f.Bus.Transform.Position.Y, 0f), Quaternion.Identity);
        f.Host.RunFor(1f);
        // The survivor is reached through its own component because f.Car belongs to the destroyed
        // bus when destroyOriginal is true.
        var gone = destroyOriginal ? f.Bus : copy;
        var kept = (destroyOriginal ? copy : f.Bus).GetComponent<CarController>()!;
        GameObject.Destroy(gone);
        f.Host.Step();

        var start = kept.Transform.Position;
        kept.Controls.Throttle = 1f;
        f.Host.RunFor(3f);
        Assert.True(kept.Speed > 20f, $"the bus left behind still drives ({kept.Speed} km/h)");
        Assert.True(kept.Transform.Position.Z - start.Z > 10f);
        Assert.True(kept.Wheels.TrueForAll(w => w.Grounded), "its wheels still find the road");
    }
}
