using BusGame.Content.Parking;
using BusGame.Desktop.Rendering;
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Parking;

public sealed class ParkingYardTests
{
    [Theory]
    [InlineData(4)]
    [InlineData(33)]
    public void TheYardHoldsTheLevelsObstaclesAsSolidsTaggedHitAndItsBayVolumes(int level)
    {
        using var p = ParkingLevel.Start(level);
        var data = ParkingLevels.Get(level)!;
        var obstacles = p.Host.FindAny("Obstacles")!.Transform.Children.Select(t => t.GameObject).ToList();
        Assert.Equal(data.Obstacles.Count, obstacles.Count);
        Assert.All(obstacles, o =>
        {
            Assert.Equal("hit", o.Tag);
            var box = o.GetComponent<BoxCollider>()!;
            Assert.False(box.IsTrigger);
        });
        // the boundary walls are obstacles too; the floor is not
        Assert.All(p.Host.FindAny("Walls")!.Transform.Children, w => Assert.Equal("hit", w.GameObject.Tag));
        Assert.NotEqual("hit", p.Host.FindAny("Ground")!.Tag);

        var bay = GameObject.FindWithTag("parking")!.GetComponent<BoxCollider>()!;
        var approach = GameObject.FindWithTag("penter")!.GetComponent<BoxCollider>()!;
        Assert.True(bay.IsTrigger && approach.IsTrigger);
        // the bay's volume lies at the back of the bay, inside the approach zone
        var backOfBay = new System.Numerics.Vector2(data.Bay.X, data.Bay.Z) + ParkingPath.Forward(data.Bay.Yaw) * (data.Bay.Length / 2f);
        var centre = bay.Transform.TransformPoint(bay.Center);
        Assert.InRange(System.Numerics.Vector2.Distance(new(centre.X, centre.Z), backOfBay), 0.5f, 2.5f);
        Assert.Same(ParkingScene.Marking, p.Host.FindAny("BayMarking")!.GetComponent<MeshRenderer>()!.Material);
    }

    [Theory]
    [InlineData("cone")]
    [InlineData("bollard")]
    [InlineData("bin")]
    [InlineData("barrier")]
    [InlineData("lamp")]
    [InlineData("planter")]
    [InlineData("crate")]
    public void SmallPropsStayUnderTheRenderersStandInLimit(string kind)
    {
        // anything bigger is drawn as its bounding box when it is small on screen: a cone would become a brick
        Assert.True(ParkingProps.For(kind).TriangleCount <= LevelOfDetail.MinTriangles, $"{kind}: {ParkingProps.For(kind).TriangleCount} triangles");
    }
}
