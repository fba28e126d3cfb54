/*
 * Tests RouteGuide in two ways. NextTurn is called directly on hand-made routes and must return
 * the side and distance of the first sharp turn, or null. The other tests run a real level and
 * read what the guide shows: the turn label, and the stop icons, which follow
 * PassengerManager.StopCounter.
 */
using System.Numerics;
using Xunit;

namespace BusGame.Tests.Driving;

/// <summary>The guide on the map: the next turn under it and the later stops as icons on it.</summary>
public sealed class RouteTurnTests
{
    /// <summary>
    /// Routes lie flat at height 0, so only x and z matter.
    /// </summary>
    private static Vector3 P(float x, float z) => new(x, 0f, z);

    /// <summary>
    /// Side is 1 for right, -1 for left and 0 for no turn. Distances count from (0, 10), where the
    /// test puts the bus: a corner at (0, 50) is 40 away. In the two-turn route the slanted piece
    /// is about 30.4 long, giving 70.4 to the corner. The curve of short pieces counts as one turn,
    /// measured to its start at (0, 40).
    /// </summary>
    public static TheoryData<string, Vector3[], int, float> Routes() => new()
    {
        // heading +z, x lies to the right
        { "right at a corner", new[] { P(0, 0), P(0, 50), P(40, 50) }, 1, 40f },
        { "left at a corner", new[] { P(0, 0), P(0, 50), P(-40, 50) }, -1, 40f },
        { "a gentle bend is no turn", new[] { P(0, 0), P(0, 50), P(10, 100) }, 0, 0f },
        { "straight to the end", new[] { P(0, 0), P(0, 50), P(0, 90) }, 0, 0f },
        { "the first of two turns, past a bend", new[] { P(0, 0), P(0, 30), P(5, 60), P(5, 80), P(-30, 80) }, -1, 20f + 30.4f + 20f },
        { "a corner drawn as a curve of short pieces", new[] { P(0, 0), P(0, 40), P(0.6f, 43), P(2, 45.5f), P(4.5f, 47), P(7.5f, 47.6f), P(40, 47.6f) }, 1, 30f },
        { "the pull into the bay is no turn", new[] { P(0, 0), P(0, 50), P(8, 56) }, 0, 0f },
        { "beyond the look-ahead", new[] { P(0, 0), P(0, 400), P(40, 400) }, 0, 0f },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void The_first_sharp_turn_ahead_is_announced_with_its_distance(string what, Vector3[] route, int side, float distance)
    {
        var turn = RouteGuide.NextTurn(route, 0, P(0, 10));
        if (side == 0)
        {
            Assert.True(turn == null, what);
            return;
        }
        Assert.NotNull(turn);
        Assert.Equal(side, turn.Value.Side);
        // The last argument is a tolerance of half a metre, not a number of decimals.
        Assert.Equal(distance, turn.Value.Distance, 0.5f);
    }

    [Fact]
    public void The_label_names_the_turn_while_driving_a_level()
    {
        using var host = DrivingLevels.Level(2);
        var label = host.FindAny("TurnText")!.GetComponent<BusGame.Engine.Text>()!;
        var seen = new HashSet<string>();
        host.RunUntil(() =>
        {
            // The label is sampled at every step because its text changes as the bus moves; the
            // run ends at the first turn text or after 120 s.
            seen.Add(label.Value);
            return seen.Any(v => v.StartsWith("Turn ", StringComparison.Ordinal));
        }, 120f, 1f / 30f);
        // A distance may not begin with 0, so the label must switch to "now" and never say "in 0
        // m".
        Assert.Contains(seen, v => System.Text.RegularExpressions.Regex.IsMatch(v, "^Turn (left|right) (in [1-9][0-9]* m|now)$"));
    }

    [Fact]
    public void The_stops_after_the_next_one_are_icons_on_the_map_until_they_are_next()
    {
        using var host = DrivingLevels.Level(1, autopilot: false);
        host.RunFor(0.5f);
        host.Press("InstructionOK");
        host.RunFor(0.2f);
        var guide = host.FindObjectOfType<RouteGuide>()!;
        var pm = PassengerManager.instance!;
        var stops = pm.LevelsRoute[0].Route;
        Assert.True(stops.Length >= 2, "level 1 should have a route of stops");
        // Icons share their index with the route's stops. The next stop has none, so one fewer is
        // visible.
        Assert.Equal(stops.Length - 1, guide.StopIcons.Count(i => i.ActiveSelf));
        for (int k = 1; k < stops.Length; k++)
        {
            var icon = guide.StopIcons[k].Transform.Position;
            var bay = stops[k]!.Transform.Children.First(c => c.GameObject.Tag is Tags.PickTrigger or Tags.DropTrigger).Position;
            // Height is left out of the comparison, since only the place on the map counts.
            Assert.True(new Vector2(icon.X - bay.X, icon.Z - bay.Z).Length() < 0.01f);
        }
        Assert.False(guide.StopIcons[0].ActiveSelf);

        // Raising the counter by hand stands for having served the first stop, so the test needs
        // no driving.
        pm.StopCounter = 1;
        host.RunFor(0.1f);
        Assert.False(guide.StopIcons[1].ActiveSelf);
        Assert.Equal(stops.Length - 2, guide.StopIcons.Count(i => i.ActiveSelf));
    }
}
