/*
 * Checks what the buses and passengers are made of. The catalogue tests read the figures directly;
 * the others build buses or figures inside a small test scene, step it so that the components are
 * running, and then inspect the parts. Several compare mesh references, because models are meant
 * to share geometry instead of each holding a copy. One test also runs the physics to see at what
 * height the double-decker comes to rest.
 */
using System.Numerics;
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Vehicles;

public class BusContentTests
{
    /// <summary>
    /// Each bar is a fixed step times index + 1: 0.15, 0.19, 0.17 and 0.18. Bus 2 thus has a speed
    /// bar of 3 x 0.15 = 0.45. The prices rise by 100000 a bus, except for the last, which jumps to
    /// 500000.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0.15f, 0.19f, 0.17f, 0.18f)]
    [InlineData(1, 100000, 0.30f, 0.38f, 0.34f, 0.36f)]
    [InlineData(2, 200000, 0.45f, 0.57f, 0.51f, 0.54f)]
    [InlineData(3, 300000, 0.60f, 0.76f, 0.68f, 0.72f)]
    [InlineData(4, 500000, 0.75f, 0.95f, 0.85f, 0.90f)]
    public void CatalogHasTheShowroomPricesAndBars(int index, int price, float speed, float handling, float brakes, float accel)
    {
        var s = BusCatalog.Get(index);
        Assert.Equal(index, s.Index);
        Assert.Equal(price, s.Price);
        // The bars are compared without a tolerance, so the catalogue has to give the very same
        // float as the literal, not just a close one.
        Assert.Equal(speed, s.SpeedBar);
        Assert.Equal(handling, s.HandlingBar);
        Assert.Equal(brakes, s.BrakesBar);
        Assert.Equal(accel, s.AccelerationBar);
    }

    [Fact]
    public void FiguresGrowWithTheIndexAndNamesAndStylesDiffer()
    {
        var all = BusCatalog.All;
        // Starts at 1 because each bus is compared with the one before it; equal figures fail too.
        for (int i = 1; i < all.Count; i++)
        {
            Assert.True(all[i].TopSpeed > all[i - 1].TopSpeed);
            Assert.True(all[i].Acceleration > all[i - 1].Acceleration);
            Assert.True(all[i].Braking > all[i - 1].Braking);
            Assert.True(all[i].Handling > all[i - 1].Handling);
        }
        Assert.Equal(all.Count, all.Select(b => b.Name).Distinct().Count());
        Assert.Equal(all.Count, all.Select(b => b.Style).Distinct().Count());
        Assert.Equal(all.Count, all.Select(b => b.Livery).Distinct().Count());
        // An index off either end gives the first bus instead of throwing.
        Assert.Same(all[0], BusCatalog.Get(-1));
        Assert.Same(all[0], BusCatalog.Get(99));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void EveryBusHasACompleteRig(int index)
    {
        GameObject? bus = null;
        using var host = TestGame.WithScene(_ => bus = BusFactory.Create(index));
        host.Step();
        var rig = bus!.GetComponent<BusRig>()!;
        Assert.Equal("Player", bus.Tag);
        Assert.Same(bus.GetComponent<CarController>(), rig.Car);
        Assert.Same(bus.GetComponent<RigidBody>(), rig.Body);
        Assert.NotNull(bus.GetComponent<PlayerCarInput>());
        Assert.True(rig.Wheels.Length >= 4);
        // The rig and the controller each keep a list of wheels, and the two must agree in length.
        Assert.Equal(rig.Wheels.Length, rig.Car!.Wheels.Count);
        Assert.Contains(rig.Car.Wheels, w => w.Steers);
        Assert.True(rig.Doors!.HasClip(rig.DoorClip));
        Assert.Equal(15, rig.Seats.Length);
        Assert.All(rig.Seats, s => Assert.NotNull(s));
        Assert.All(rig.SeatedFigures, f => Assert.False(f.ActiveSelf));
        Assert.All(rig.SeatedFigures, f => Assert.NotNull(f.GetComponent<MeshRenderer>()!.Mesh));
        Assert.True(rig.Driver!.ActiveSelf);
        Assert.False(rig.InnerSteering!.GameObject.ActiveSelf);
        Assert.True(rig.DropSpots.Length >= 6);
        Assert.NotNull(rig.CockpitCamera);
        Assert.Same(rig.Car, rig.EngineSound!.Car);

        // the boarding path ends at the door, the leaving path starts there; both on the road
        var pick = rig.Pick!.WorldPoints();
        var drop = rig.Drop!.WorldPoints();
        // The bus's origin lies OriginHeight above the road, so taking that off its y gives the
        // road level the path points must lie on.
        float road = bus.Transform.Position.Y - rig.Spec.OriginHeight;
        Assert.All(pick.Concat(drop), p => Assert.Equal(road, p.Y, 3));
        float side = rig.Spec.Width / 2f;
        // The door is on the +X side, and the path must end between the bus's flank and 0.6 beyond
        // it. World x is compared with half the width directly, which holds while the bus stands
        // unturned at x = 0.
        Assert.InRange(pick[^1].X, side, side + 0.6f);
        Assert.True(pick[0].X > pick[^1].X + 2f, "boarding walks in from the kerb");
        Assert.InRange(drop[0].X, side, side + 0.6f);
        Assert.True(drop[^1].X > drop[0].X + 3f, "leaving walks away from the bus");
    }

    [Fact]
    public void BusModelsShareMeshesAndTheShowroomModelHasNoPhysics()
    {
        GameObject? a = null, b = null, c = null, show = null;
        using var host = TestGame.WithScene(_ =>
        {
            a = BusFactory.Create(1);
            b = BusFactory.Create(1, playerDriven: false);
            c = BusFactory.Create(2);
            show = BusFactory.CreateShowroomModel(1);
        });
        host.Step();
        // Reads the mesh itself, so the checks below compare references: the player, computer and
        // showroom versions of bus 1 share one mesh, and bus 2 has another.
        Mesh Body(GameObject o) => o.GetComponent<BusRig>()!.BodyRenderer!.Mesh!;
        Assert.Same(Body(a!), Body(b!));
        Assert.Same(Body(a!), Body(show!));
        Assert.NotSame(Body(a!), Body(c!));
        // seated passengers are one baked mesh each, shared between buses
        var seatedA = a!.GetComponent<BusRig>()!.SeatedFigures.Select(f => f.GetComponent<MeshRenderer>()!.Mesh).ToList();
        var seatedC = c!.GetComponent<BusRig>()!.SeatedFigures.Select(f => f.GetComponent<MeshRenderer>()!.Mesh).ToList();
        // One mesh in common is enough here; the two buses need not seat the same figures.
        Assert.NotEmpty(seatedA.Intersect(seatedC));
        // A baked figure is a single object, with no limbs beneath it.
        Assert.True(a.GetComponent<BusRig>()!.SeatedFigures.All(f => f.Transform.ChildCount == 0));
        Assert.Null(show!.GetComponent<RigidBody>());
        Assert.Null(show.GetComponent<CarController>());
        Assert.NotNull(show.GetComponent<BusRig>()!.Doors);
        Assert.Equal("Untagged", b!.Tag);
        Assert.NotNull(b.GetComponent<AiDriver>());
        Assert.Null(b.GetComponent<PlayerCarInput>());
    }

    [Fact]
    public void TheDoubleDeckerStandsOnThePoseLiftedForItAndSettlesOntoAnUnliftedOne()
    {
        GameObject? bus = null;
        using var host = TestGame.WithScene(_ =>
        {
            TestWorld.FlatGround(300f);
            bus = BusFactory.Create(4, playerDriven: false);
            bus.GetComponent<AiDriver>()!.Enabled = false;
        });
        host.RunFor(2f);
        Assert.Equal(BusCatalog.Get(4).OriginHeight, bus!.Transform.Position.Y, 1);

        // a pick-up stop lifts the pose by the origin height: the bus is on its wheels at once
        var pose = new Vector3(20f, 0f, 10f);
        // The pose lies at y = 0, so adding 3.05, the height the bus has just settled at to one
        // decimal, puts the wheels on the road. One step and then a whole second must leave that
        // height unchanged.
        bus.Transform.Position = pose + new Vector3(0f, 3.05f, 0f);
        host.Step();
        Assert.Equal(3.05f, bus.Transform.Position.Y, 1);
        host.RunFor(1f);
        Assert.Equal(3.05f, bus.Transform.Position.Y, 1);

        // a drop-off stop places it on the pose itself: it comes up onto the road, not through it
        bus.Transform.Position = pose;
        // The bus starts about 3 too low, sunk into the ground. A second later it must be back at
        // its height, upright, and not pushed sideways from x = 20.
        host.RunFor(1f);
        Assert.Equal(3.05f, bus.Transform.Position.Y, 1);
        Assert.True(bus.Transform.Up.Y > 0.999f);
        Assert.Equal(20f, bus.Transform.Position.X, 1);
    }

    [Fact]
    public void FiguresWalkAndSitWithSharedMeshes()
    {
        GameObject? a = null, b = null;
        using var host = TestGame.WithScene(_ =>
        {
            a = FigureFactory.CreatePassenger(0);
            b = FigureFactory.Create(Color.Red, 3);
        });
        host.Step();
        var ma = a!.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh).ToList();
        var mb = b!.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh).ToList();
        // The lists are compared item by item, so the parts must also come in the same order; a
        // different colour must not lead to different meshes.
        Assert.Equal(ma, mb);
        var anim = b.GetComponent<Animator>()!;
        foreach (var clip in new[] { "idle", "walk", "sit" }) Assert.True(anim.HasClip(clip));
        var hips = b.Transform.FindDeep("Body")!;
        anim.CrossFade("sit", 0.1f);
        // Much longer than the 0.1 s blend, so the hips are read in the full sitting pose.
        host.RunFor(1f);
        Assert.True(hips.LocalPosition.Y < -0.3f, "seated figures sit down");
    }
}
