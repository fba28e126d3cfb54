using System.Numerics;

namespace BusGame.Engine;

/// <summary>An ordered list of points a figure walks along (a stop's boarding path, a bus's leaving path).</summary>
public sealed class WalkPath : Component
{
    public List<Transform> Points = new();

    public int Count => Points.Count;

    /// <summary>The points in world space; a path without points is its own object's position.</summary>
    public List<Vector3> WorldPoints()
    {
        var list = new List<Vector3>(Math.Max(1, Points.Count));
        WorldPoints(list);
        return list;
    }

    /// <summary>The same points written into <paramref name="into"/> (cleared first), for a walker that starts walks often.</summary>
    public void WorldPoints(List<Vector3> into)
    {
        into.Clear();
        for (int i = 0; i < Points.Count; i++)
            if (Points[i] is { IsDestroyed: false } p) into.Add(p.Position);
        if (into.Count == 0) into.Add(Transform.Position);
    }

    public float Length()
    {
        var pts = WorldPoints();
        float sum = 0f;
        for (int i = 1; i < pts.Count; i++) sum += Vector3.Distance(pts[i - 1], pts[i]);
        return sum;
    }

    /// <summary>Adds a child point at a local position.</summary>
    public Transform AddPoint(Vector3 localPosition)
    {
        var go = new GameObject($"{GameObject.Name}_{Points.Count}");
        go.Transform.SetParent(Transform, false);
        go.Transform.LocalPosition = localPosition;
        Points.Add(go.Transform);
        return go.Transform;
    }
}
