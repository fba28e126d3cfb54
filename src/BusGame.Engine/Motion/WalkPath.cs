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
        foreach (var p in Points)
            if (p != null && !p.IsDestroyed) list.Add(p.Position);
        if (list.Count == 0) list.Add(Transform.Position);
        return list;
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
