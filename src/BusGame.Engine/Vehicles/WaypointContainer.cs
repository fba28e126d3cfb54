using System.Numerics;

namespace BusGame.Engine;

/// <summary>The ordered points of a track, found by type by the computer drivers and the race standings.</summary>
public sealed class WaypointContainer : Component
{
    public List<Transform> Waypoints = new();

    /// <summary>True when the last point leads back to the first (a circuit).</summary>
    public bool Closed { get; set; } = true;

    public int Count => Waypoints.Count;

    public Vector3 Position(int index)
    {
        if (Waypoints.Count == 0) return Transform.Position;
        index = ((index % Waypoints.Count) + Waypoints.Count) % Waypoints.Count;
        var w = Waypoints[index];
        return w == null || w.IsDestroyed ? Transform.Position : w.Position;
    }

    /// <summary>
    /// A racing line: metres to the right of each waypoint (negative: left) that a computer driver
    /// aims for instead of the waypoint itself, such as the inside of a bend. Null: the waypoints themselves.
    /// </summary>
    public float[]? LineOffsets;

    /// <summary>The unit direction to the right of the track at a waypoint (from its neighbours).</summary>
    public Vector3 Side(int index)
    {
        var d = Position(index + 1) - Position(index - 1);
        d.Y = 0f;
        if (d.LengthSquared() < 1e-6f) return Vector3.UnitX;
        d = Vector3.Normalize(d);
        return new Vector3(d.Z, 0f, -d.X);
    }

    /// <summary>The point of the racing line at a waypoint, moved <paramref name="lane"/> metres further right.</summary>
    public Vector3 LinePosition(int index, float lane = 0f)
    {
        float offset = lane;
        var line = LineOffsets;
        if (line != null && line.Length == Waypoints.Count && line.Length > 0)
            offset += line[((index % line.Length) + line.Length) % line.Length];
        return offset == 0f ? Position(index) : Position(index) + Side(index) * offset;
    }

    /// <summary>Fills the list from the children, in order, when it is empty.</summary>
    public void CollectChildren()
    {
        Waypoints.Clear();
        foreach (var c in Transform.Children) Waypoints.Add(c);
    }

    /// <summary>Index of the waypoint nearest to a point.</summary>
    public int Nearest(Vector3 point)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < Waypoints.Count; i++)
        {
            float d = Vector3.DistanceSquared(Position(i), point);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }
}
