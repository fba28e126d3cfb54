using System.Numerics;

namespace BusGame.Content.Parking;

/// <summary>The footprint and height of each kind of obstacle; the yard builder and the level checks share them.</summary>
public static class ObstacleKinds
{
    public const float WallThickness = 0.4f;
    public const float WallHeight = 2.4f;

    private static readonly Dictionary<string, (float Width, float Depth, float Height)> Sizes = new(StringComparer.Ordinal)
    {
        ["cone"] = (0.5f, 0.5f, 0.75f),
        ["bollard"] = (0.36f, 0.36f, 1f),
        ["barrier"] = (2.2f, 0.5f, 1.05f),
        ["car"] = (1.9f, 4.4f, 1.5f),
        ["van"] = (2.1f, 5.2f, 2.3f),
        ["bus"] = (2.55f, 11f, 3.1f),
        ["wall"] = (0f, WallThickness, WallHeight),
        ["lamp"] = (0.3f, 0.3f, 6f),
        ["planter"] = (1.6f, 1.6f, 0.6f),
        ["crate"] = (1.2f, 1.2f, 1.2f),
        ["bin"] = (0.8f, 0.8f, 1.2f),
    };

    public static IEnumerable<string> Names => Sizes.Keys;

    public static bool IsKnown(string kind) => Sizes.ContainsKey(kind);

    /// <summary>Full size across (x), along (z) and up; a wall's width is its length.</summary>
    public static Vector3 Size(ObstacleData o)
    {
        var s = Sizes.TryGetValue(o.Kind, out var v) ? v : (Width: 1f, Depth: 1f, Height: 1f);
        return new Vector3(o.Kind == "wall" ? o.Length : s.Width, s.Height, s.Depth);
    }
}
