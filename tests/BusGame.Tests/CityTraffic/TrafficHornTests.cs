using System.Numerics;
using BusGame.Engine;
using BusGame.Traffic;
using Xunit;

namespace BusGame.Tests.CityTraffic;

public sealed class TrafficHornTests
{
    [Fact]
    public void ABusLeftStandingInABusyJunctionGetsTootedAt()
    {
        using var host = TrafficLevels.Level(1, density: 3);
        // let the autopilot answer the panels and start the engine, then leave the bus standing across the centre
        host.RunFor(8f, 1f / 15f);
        host.FindObjectOfType<DrivingAutopilot>()!.Enabled = false;
        foreach (var key in new[] { Key.W, Key.S, Key.A, Key.D }) host.ReleaseKey(key);
        var gm = GameManager.instance!;
        var body = gm.PlayerBus!.GetComponent<RigidBody>()!;
        var junction = new Vector3(0f, 0.3f, 0f);
        body.Teleport(junction, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f));
        var traffic = TrafficSystem.instance!;
        var toots = new List<Vector3>();
        traffic.Honked += toots.Add;

        host.RunFor(120f, 1f / 15f);

        Assert.NotEmpty(toots);
        // from drivers held up round the junction, not from anywhere in the city
        Assert.All(toots, at => Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), Vector2.Zero) < TrafficSystem.SightDistance, $"a toot at {at}"));
    }
}
