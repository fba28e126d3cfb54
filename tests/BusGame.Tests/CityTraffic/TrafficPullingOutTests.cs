using System.Numerics;
using BusGame.Traffic;
using Xunit;

namespace BusGame.Tests.CityTraffic;

public sealed class TrafficPullingOutTests
{
    [Fact]
    public void TheAutopilotSlowsForACarTurningOutAcrossItsWayBeforeTheCarIsInFrontOfIt()
    {
        using var host = TrafficLevels.Level(1, density: 1);
        host.Step(1f / 15f);
        var traffic = TrafficSystem.instance!;
        var network = traffic.Network!;
        // a left turn at a junction without lights: from a lane into the lane on its left
        var turn = network.Lanes
            .Where(l => network.JunctionAt(l).Signal == null)
            .SelectMany(l => l.Exits.Select(e => (From: l, Turn: e, To: network.Lane(e.To)!)))
            .First(x => Vector3.Dot(x.From.Direction, x.To.Direction) is > -0.1f and < 0.1f
                && Vector3.Cross(x.From.Direction, x.To.Direction).Y > 0f).Turn;
        var to = network.Lane(turn.To)!;
        // the bus comes straight through the junction into that same lane, its front 20 m short of where the turn ends
        const float toTurnEnd = 20f;
        var bus = turn.Points[^1] - to.Direction * (toTurnEnd + 6f);
        const float half = 6f, width = 1.25f;

        var car = traffic.Vehicles[0];
        traffic.Vehicles.Clear();
        traffic.Vehicles.Add(car);
        car.Lane = null;
        car.Committed = false;
        car.NextTurn = null;
        car.Turn = turn;
        car.TurnS = 1f;
        turn.Sample(car.TurnS, out car.Position, out car.Direction);
        car.YieldingToBus = false;

        // still at the mouth of its street, beside the bus's way: standing there, it is no reason to slow
        car.Speed = 0f;
        Assert.Equal(float.MaxValue, traffic.SafeSpeedAhead(bus, to.Direction, half, width));
        // setting off, it will be across the bus's way: the bus slows now, to stop short of where it will be
        car.Speed = 4f;
        float slow = traffic.SafeSpeedAhead(bus, to.Direction, half, width);
        float stopping = MathF.Pow(slow / 3.6f, 2f) / (2f * 2.5f);
        Assert.True(stopping < toTurnEnd - 5f, $"the bus may still go {slow:0} km/h towards a car pulling out in front of it");
        // once it is ahead and going the bus's way, it is followed like any other
        car.TurnS = turn.Length - 0.5f;
        turn.Sample(car.TurnS, out car.Position, out car.Direction);
        Assert.True(traffic.SafeSpeedAhead(bus, to.Direction, half, width) < float.MaxValue);
    }
}
