/*
 * Steps chosen city levels frame by frame under the autopilot and checks the traffic rules after
 * each step. Breaches that matter at once, such as a vehicle hitting the standing bus or anything
 * on a crossing in use, fail inside the loop. Waiting times and the count of frames with walkers
 * crossing are gathered there and judged after it. Overlap decides contact between vehicles, bus
 * and crossings, and Debug describes a vehicle's surroundings while they still hold.
 */
using System.Numerics;
using BusGame.Content.City;
using BusGame.Engine;
using BusGame.Tests;
using BusGame.Traffic;
using Xunit;

namespace BusGame.LevelRuns.Tests;

/// <summary>City levels played by the autopilot with traffic on, watched at every frame.</summary>
public sealed class TrafficLevelRunTests
{
    /// <summary>Longest a vehicle may stand still when it is not held up by the player's bus.</summary>
    private const float LongestWait = TrafficSystem.GiveUpSeconds + 5f;

    /// <summary>
    /// Each row is a level and a traffic density. Densities 2 and 3 take turns, so both are
    /// exercised without playing a level twice.
    /// </summary>
    public static TheoryData<int, int> Levels() => new()
    {
        // every layout (city with each district, each district alone), both rainy levels and a long city route
        { 1, 2 }, { 3, 3 }, { 5, 2 }, { 7, 3 }, { 8, 2 }, { 9, 3 }, { 11, 2 }, { 14, 3 }, { 20, 2 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void AWholeLevelWithTrafficKeepsEveryRule(int level, int density)
    {
        using var host = TrafficLevels.Level(level, density);
        host.Step(1f / 15f);
        var traffic = TrafficSystem.instance!;
        var walkers = host.FindObjectOfType<Walkers>()!;
        var gm = GameManager.instance!;
        var pilot = host.FindObjectOfType<DrivingAutopilot>()!;
        var busCar = gm.PlayerBus!.GetComponent<CarController>()!;
        var spec = gm.PlayerBus.GetComponent<BusRig>()!.Spec;
        var layout = CityLevels.ForLevel(level)!.Layout;
        var roads = CityMap.Instance.Roads;
        Assert.NotEmpty(traffic.Vehicles);

        var crossings = traffic.Crossings!;
        // Guards against an empty pass: the crossing rules below are tested only while a walker is
        // in the road, so a run where nobody crossed would prove nothing about them.
        int framesWithSomeoneCrossing = 0;
        float stillFor = 0f;
        float longestWait = 0f;
        string worst = "", dbg = "";
        int frames = 0;

        // The clock limit ends a drive that gets stuck; the check of pilot.Completed after the
        // loop then turns it into a failure.
        while (!pilot.Finished && host.Game.Clock.Time < 1500)
        {
            host.Step(1f / 15f);
            frames++;
            var bus = gm.PlayerBus.Transform;
            // The absolute value makes reversing count as moving, and any movement restarts the
            // count. At 1/15 s a frame, seven still frames give 0.47 s and the eighth gives 0.53
            // s, which passes the 0.5 s threshold below.
            stillFor = MathF.Abs(busCar.Speed) < 0.5f ? stillFor + 1f / 15f : 0f;
            foreach (var v in traffic.Vehicles)
            {
                if (!v.Root.ActiveSelf) continue;
                // a bus standing still for a moment is never driven into
                if (stillFor > 0.5f && Overlap(v.Position, v.Direction, v.Width * 0.5f, v.HalfLength, bus.Position, bus.Forward, spec.Width * 0.5f, spec.Length * 0.5f))
                    Assert.Fail($"level {level}: {v.Root.Name} ran into the standing bus at {v.Position} (t {host.Game.Clock.Time:0.0})" + Debug(traffic, v, bus.Position) + $" heading {v.Direction}, bus heading {bus.Forward}");
                // Waits caused by the player's bus are left out, as the traffic is not to blame
                // for them. The text is taken at each new maximum because the vehicle will have
                // moved on by the time the assertion runs.
                if (!v.HeldUpByBus && v.StoppedFor > longestWait)
                {
                    longestWait = v.StoppedFor;
                    worst = $"{v.Root.Name} at {v.Position}, lane {v.Lane?.Index}, turn {v.Turn?.From}->{v.Turn?.To}";
                    // The long description is built only for waits close to the give-up time, so
                    // ordinary stops at lights do not pay for it.
                    if (v.StoppedFor > TrafficSystem.GiveUpSeconds - 0.5f) dbg = Debug(traffic, v, bus.Position);
                }
            }
            foreach (var p in walkers.Positions)
            {
                if (!roads.IsOnRoad(p, layout)) continue;
                // in the road only on a crossing, and then nothing drives over that crossing, and its lights stop every street
                var c = crossings.All.FirstOrDefault(c => c.Covers(p, 0.3f, 0f));
                Assert.True(c != null, $"level {level}: a walker is on the carriageway at {p}, off the crossings");
                // A crossing without a signal skips the light check, but the vehicle and bus
                // checks below still apply to it.
                if (c.Signal is { } signal)
                    Assert.True(signal.AspectFor(0, traffic.SignalTime) == SignalAspect.Red && signal.AspectFor(1, traffic.SignalTime) == SignalAspect.Red,
                        $"level {level}: the lights at {signal.Position} show green or amber with a walker on the crossing at {p} (t {host.Game.Clock.Time:0.0})");
                // The crossing is passed to Overlap as a rectangle heading along c.Along: it
                // reaches RoadGraph.HalfWidth to each side of that heading and half the crossing's
                // width forwards and back. Swapping the last two arguments would turn the tested
                // area by a right angle.
                foreach (var v in traffic.Vehicles)
                    if (v.Root.ActiveSelf && Overlap(v.Position, v.Direction, v.Width * 0.5f, v.HalfLength, c.Centre, c.Along, RoadGraph.HalfWidth, StreetCrossings.Width * 0.5f))
                        Assert.Fail($"level {level}: {v.Root.Name} drove onto the crossing at {c.Centre} with a walker at {p} (t {host.Game.Clock.Time:0.0})" + Debug(traffic, v, bus.Position));
                // Unlike the collision check above, this applies to the bus whether it moves or
                // stands, so the autopilot too must keep off a crossing in use.
                Assert.False(Overlap(bus.Position, bus.Forward, spec.Width * 0.5f, spec.Length * 0.5f, c.Centre, c.Along, RoadGraph.HalfWidth, StreetCrossings.Width * 0.5f),
                    $"level {level}: the bus drove onto the crossing at {c.Centre} with a walker at {p} (t {host.Game.Clock.Time:0.0}): bus at {bus.Position} heading {bus.Forward}, {busCar.Speed:0.0} km/h");
            }
            if (walkers.CrossingNow > 0) framesWithSomeoneCrossing++;
        }
        Assert.True(pilot.Completed, $"level {level}: {DrivingAutopilot.LastResult}");
        Assert.True(framesWithSomeoneCrossing > 0, $"level {level}: nobody crossed a street all level");
        Assert.True(longestWait < LongestWait, $"level {level}: {worst} stood {longestWait:0} s" + dbg);
        // out of sight a vehicle that waits too long is taken away: that must not be hiding a jam either
        Assert.True(traffic.GaveUpWaiting == 0, $"level {level}: {traffic.GaveUpWaiting} vehicles gave up waiting;" + dbg);
    }

    /// <summary>What a vehicle was waiting for, and who was around it, for a failure's message.</summary>
    private static string Debug(TrafficSystem t, TrafficVehicle v, Vector3 bus)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append($" [{v.Root.Name} wait {v.Waiting}] bus {bus}; S {v.S:0.0}/{v.Lane?.Length:0.0} next {v.NextTurn?.From}->{v.NextTurn?.To} committed {v.Committed} yield {v.YieldingToBus} acc {v.Acceleration:0.00}");
        // The junction is looked up from the lane, so a vehicle without one gets just the summary
        // above.
        if (v.Lane != null)
        {
            var j = t.Network!.JunctionAt(v.Lane);
            sb.Append($" junction {j.Position} occ {j.Occupants} appr {j.ApproachLane} crossing {j.Crossing.Count} signal {j.Signal != null}");
            if (j.Signal != null) sb.Append($" lights {j.Signal.AspectFor(0, t.SignalTime)}/{j.Signal.AspectFor(1, t.SignalTime)} walk {j.Signal.WalkShown(t.SignalTime)}");
            foreach (var c in t.Crossings!.All.Where(c => c.Node == j.Node)) sb.Append($"\n  crossing on street {c.Street}: walkers {c.Walkers} waiting {c.Waiting} reserved {c.Reserved}");
            foreach (var o in v.Lane.Vehicles) sb.Append($"\n  same lane {o.Root.Name} S {o.S:0.0} v {o.Speed:0.0} held {o.HeldUpByBus}");
            // Vehicles on the lane it wants to enter are listed because a queue there can be what
            // holds it back.
            if (v.NextTurn != null) foreach (var o in t.Network.Lane(v.NextTurn.To)!.Vehicles) sb.Append($"\n  exit lane {o.Root.Name} S {o.S:0.0} v {o.Speed:0.0} held {o.HeldUpByBus} stopped {o.StoppedFor:0}");
            foreach (var o in j.Crossing) sb.Append($"\n  crossing {o.Root.Name} {o.Turn!.From}->{o.Turn.To} at {o.TurnS:0.0}/{o.Turn.Length:0.0} v {o.Speed:0.0} held {o.HeldUpByBus} yield {o.YieldingToBus} stopped {o.StoppedFor:0}");
            // Searches the whole traffic, not just this lane, since a vehicle committed to the
            // same junction may come from another street. It expects a committed vehicle to have a
            // lane.
            foreach (var o in t.Vehicles) if (o.Committed && t.Network.JunctionAt(o.Lane!) == j) sb.Append($"\n  committed {o.Root.Name} lane {o.Lane!.Index} S {o.S:0.0} v {o.Speed:0.0} stopped {o.StoppedFor:0}");
        }
        return sb.ToString();
    }

    /// <summary>Two rectangles on the ground, each by its centre, heading and half sizes, by separating axes.</summary>
    internal static bool Overlap(Vector3 pa, Vector3 fa, float wa, float la, Vector3 pb, Vector3 fb, float wb, float lb)
    {
        // Y is dropped, so footprints are compared and height plays no part. Headings need not be
        // unit length but must have a horizontal part, as normalising a zero vector gives NaN.
        var a = Vector2.Normalize(new Vector2(fa.X, fa.Z));
        var b = Vector2.Normalize(new Vector2(fb.X, fb.Z));
        var d = new Vector2(pb.X - pa.X, pb.Z - pa.Z);
        // For two rectangles the edge directions of both are enough: if they are apart, a gap
        // shows on at least one of these four axes.
        Span<Vector2> axes = [a, new(-a.Y, a.X), b, new(-b.Y, b.X)];
        foreach (var axis in axes)
        {
            // Half the rectangle's extent projected on the axis. For half length 5 and half width
            // 1.25 it is 5 along the heading and 1.25 across it. Beside a parallel rectangle of
            // half width 1, the two count as apart once their centres are more than 1.25 + 1 - 0.1
            // = 2.15 apart sideways.
            float ra = la * MathF.Abs(Vector2.Dot(a, axis)) + wa * MathF.Abs(Vector2.Dot(new Vector2(-a.Y, a.X), axis));
            float rb = lb * MathF.Abs(Vector2.Dot(b, axis)) + wb * MathF.Abs(Vector2.Dot(new Vector2(-b.Y, b.X), axis));
            // a few centimetres of touching is contact, not a crash
            if (MathF.Abs(Vector2.Dot(d, axis)) > ra + rb - 0.1f) return false;
        }
        // Reached when none of the axes showed a gap, which means the rectangles overlap by more
        // than the tolerance allows.
        return true;
    }
}
