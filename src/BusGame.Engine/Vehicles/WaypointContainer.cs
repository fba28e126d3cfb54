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
