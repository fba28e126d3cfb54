using System.Numerics;
using BusGame.Engine;

namespace BusGame.Content.Parking;

/// <summary>A point of a demonstration drive: where the rear axle should be, the bus's heading there, and the gear.</summary>
public readonly record struct PathPoint(Vector2 Position, float Heading, bool Reverse);

/// <summary>
/// Turns a level's demonstration commands into points along the path of the bus's rear axle. The paths
/// are drawn for a rear axle <see cref="RearAxleBehindMiddle"/> metres behind the bus's middle (the
/// single-deck and double-deck buses); the autopilot follows them with whichever bus is driven.
/// </summary>
public static class ParkingPath
{
    public const float RearAxleBehindMiddle = 2.6f;

    /// <summary>Points every <paramref name="step"/> metres or closer; the first is the rear axle at the start pose.</summary>
    public static List<PathPoint> Expand(PoseData start, IReadOnlyList<DemoCommand> demo, float step = 0.5f)
    {
        var f = Forward(start.Yaw);
        var p = new Vector2(start.X, start.Z) - f * RearAxleBehindMiddle;
        float heading = start.Yaw;
        var points = new List<PathPoint>();
        if (demo.Count == 0) return points;
        points.Add(new PathPoint(p, heading, demo[0].Gear == "R"));
        foreach (var c in demo)
        {
            bool reverse = c.Gear == "R";
            float sign = reverse ? -1f : 1f;
            if (c.Straight is float straight)
            {
                int n = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(straight) / step));
                float d = straight / n;
                for (int i = 0; i < n; i++)
                {
                    p += Forward(heading) * (d * sign);
                    points.Add(new PathPoint(p, heading, reverse));
                }
            }
            else if (c.Radius is float radius && c.Turn is float turn)
            {
                float length = MathF.Abs(turn * MathUtil.Deg2Rad) * radius;
                int n = Math.Max(1, (int)MathF.Ceiling(length / step));
                float dth = turn / n;
                float chord = 2f * radius * MathF.Sin(MathF.Abs(dth * MathUtil.Deg2Rad) / 2f);
                for (int i = 0; i < n; i++)
                {
                    // the direction of travel turns left as the yaw falls
                    float travel = (reverse ? heading + 180f : heading) - dth / 2f;
                    p += Forward(travel) * chord;
                    heading -= dth;
                    points.Add(new PathPoint(p, MathUtil.Wrap360(heading), reverse));
                }
            }
        }
        return points;
    }

    /// <summary>The ground direction a yaw faces: 0 is +Z, 90 is +X.</summary>
    public static Vector2 Forward(float yaw) => new(MathF.Sin(yaw * MathUtil.Deg2Rad), MathF.Cos(yaw * MathUtil.Deg2Rad));
}
