/*
 * Checks the minimap's labels in two ways. The first test calls the MinimapLabels functions
 * directly with four headings; the second starts a city level, dismisses its instructions and
 * measures the labels that RouteGuide really shows. For that it rebuilds the map's half size,
 * scale and heading from the live frame, camera and bus, and projects each street with ToMap to
 * compare it with its label. All map positions are offsets from the centre, where the bus is.
 */
using System.Numerics;
using BusGame.Content.City;
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Driving;

/// <summary>The minimap's writing: street names that sit on their streets inside the frame, and north where it is.</summary>
public class MinimapLabelTests
{
    [Theory]
    [InlineData(0f, 0f, -1f)]
    [InlineData(90f, -1f, 0f)]
    [InlineData(180f, 0f, 1f)]
    [InlineData(270f, 1f, 0f)]
    public void North_is_marked_on_the_side_of_the_map_it_lies_for_the_heading(float yaw, float x, float y)
    {
        // Unequal halves reveal swapped axes: at yaw 90 the bus faces +X, north is to its left,
        // and the mark belongs at (-110, 0).
        var half = new Vector2(110f, 80f);
        var mark = MinimapLabels.NorthOnEdge(yaw, half);
        Assert.Equal(x * half.X, mark.X, 2);
        Assert.Equal(y * half.Y, mark.Y, 2);
        // the map turns with the bus: what lies ahead is drawn above the marker, what lies to its right to the right
        var ahead = MinimapLabels.ToMap(new Vector3(MathF.Sin(yaw * MathF.PI / 180f), 0f, MathF.Cos(yaw * MathF.PI / 180f)) * 10f, Vector3.Zero, yaw, 1f);
        // Map y grows downwards, so a point 10 units ahead lands at y = -10 for each heading.
        Assert.Equal(new Vector2(0f, -10f), ahead, new Vector2Comparer());
    }

    [Fact]
    public void In_a_city_level_the_nearby_streets_are_named_on_their_own_lines_inside_the_frame()
    {
        using var host = DrivingLevels.Level(1, autopilot: false);
        host.RunFor(0.5f);
        GameManager.instance!.InstrucionOK();
        host.RunFor(0.5f);
        var guide = host.FindObjectOfType<RouteGuide>()!;
        var labels = guide.Labels!;
        var frame = guide.MapFrame!.Rect;
        // Takes 8 off each dimension, 4 a side, so labels are held to the area within the frame's
        // edge.
        var half = new Vector2((frame.Width - 8f) / 2f, (frame.Height - 8f) / 2f);
        // Pixels per world unit, with OrthographicSize taken as half the height in view.
        float scale = half.Y / guide.MinimapCamera!.OrthographicSize;
        var bus = GameManager.instance!.PlayerBus!.Transform;
        float yaw = MathUtil.ToEuler(bus.Rotation).Y;
        var names = CityMap.Instance.StreetNames;
        // A label's Street is an index into this list, so it must be built for the same layout the
        // guide shows.
        var shapes = new MinimapShapes(CityMap.Instance.Roads, names).NamesFor(guide.Layout);

        Assert.True(labels.Shown.Count >= 2, $"only {string.Join(", ", labels.Shown.Select(l => shapes[l.Street].Name))} named");
        Assert.True(labels.Shown.Count <= MinimapLabels.MaxLabels);
        // the street the bus stands on is among them
        var onStreet = shapes.MinBy(n => Distance(bus.Position, n.A, n.B))!;
        Assert.Contains(labels.Shown, l => shapes[l.Street] == onStreet);
        for (int i = 0; i < labels.Shown.Count; i++)
        {
            var l = labels.Shown[i];
            var n = shapes[l.Street];
            Assert.True(MathF.Abs(l.Centre.X) + l.Size.X / 2f <= half.X && MathF.Abs(l.Centre.Y) + l.Size.Y / 2f <= half.Y, $"\"{n.Name}\" at {l.Centre} leaves the map");
            // on its street's centre line as drawn
            float off = DistanceOnMap(l.Centre, MinimapLabels.ToMap(n.A, bus.Position, yaw, scale), MinimapLabels.ToMap(n.B, bus.Position, yaw, scale));
            Assert.True(off < 1f, $"\"{n.Name}\" is {off} px off its street");
            // Being clear of the marker on one axis is enough. Both sides are doubled to compare
            // full sizes instead of halves.
            Assert.True(MathF.Abs(l.Centre.X) * 2f >= l.Size.X + 2f * MinimapLabels.MarkerClearance || MathF.Abs(l.Centre.Y) * 2f >= l.Size.Y + 2f * MinimapLabels.MarkerClearance, $"\"{n.Name}\" covers the bus");
            for (int k = 0; k < i; k++)
            {
                var o = labels.Shown[k];
                // Boxes overlap only if they do so on both axes; labels that just touch pass.
                // Since k stays below i, each pair is tested once.
                Assert.False(MathF.Abs(l.Centre.X - o.Centre.X) * 2f < l.Size.X + o.Size.X && MathF.Abs(l.Centre.Y - o.Centre.Y) * 2f < l.Size.Y + o.Size.Y, $"\"{n.Name}\" overlaps \"{shapes[o.Street].Name}\"");
            }
        }
    }

    private static float Distance(Vector3 p, Vector3 a, Vector3 b) => DistanceOnMap(new Vector2(p.X, p.Z), new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    private static float DistanceOnMap(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping t measures to the nearest end when p lies beyond the segment, and the floor
        // avoids dividing by zero when a equals b.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
