using System.Numerics;
using BusGame.Engine;

namespace BusGame.Content.City;

/// <summary>A road piece for a map drawing: centre line from A to B, full width, and the part it belongs to.</summary>
public readonly record struct MapSegment(Vector3 A, Vector3 B, float Width, CityPart Part, int Gate);

/// <summary>A street's name for a map drawing, with the centre line it runs along from A to B.</summary>
public sealed record MapStreetName(string Name, Vector3 A, Vector3 B);

/// <summary>Road shapes for a minimap: every street as a centre-line segment with its width.</summary>
[SharedByCopies]
public sealed class MinimapShapes
{
    private readonly RoadGraph roads;
    private readonly IReadOnlyList<StreetName> names;

    public MinimapShapes(RoadGraph roads, IReadOnlyList<StreetName>? names = null)
    {
        this.roads = roads;
        this.names = names ?? [];
        Segments = roads.Streets.Select(s => new MapSegment(s.From, s.To, RoadGraph.HalfWidth * 2f, s.Part, s.Gate)).ToList();
    }

    /// <summary>The named streets a layout shows, each as one straight line from its first piece to its last.</summary>
    public List<MapStreetName> NamesFor(CityLayout? layout)
    {
        var list = new List<MapStreetName>();
        foreach (var n in names)
        {
            var shown = n.Streets.Where(i => roads.IsUsable(i, layout)).ToList();
            if (shown.Count == 0) continue;
            list.Add(new MapStreetName(n.Name, roads.Streets[shown[0]].From, roads.Streets[shown[^1]].To));
        }
        return list;
    }

    public IReadOnlyList<MapSegment> Segments { get; }

    /// <summary>The segments a layout shows (closed gate pieces left out).</summary>
    public List<MapSegment> ForLayout(CityLayout? layout)
    {
        var list = new List<MapSegment>();
        for (int i = 0; i < Segments.Count; i++)
            if (roads.IsUsable(i, layout)) list.Add(Segments[i]);
        return list;
    }

    /// <summary>Corners of the drawn area: every road of the world fits inside.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var s in Segments)
        {
            min = Vector3.Min(min, Vector3.Min(s.A, s.B));
            max = Vector3.Max(max, Vector3.Max(s.A, s.B));
        }
        return (min, max);
    }
}

/// <summary>
/// The built world of "Gameplay": its named parts (each a root object holding all of its pieces), the
/// road graph, and the sites where levels put stops, filling stations and starts.
/// </summary>
[SharedByCopies]
public sealed class CityWorld
{
    /// <summary>
    /// Layer of everything that stands up (buildings, trees, lamps, shelters, walls); the ground, roads
    /// and markings stay on layer 0. A minimap camera that leaves this layer out draws only the roads.
    /// </summary>
    public const int SceneryLayer = 6;

    public required GameObject city;
    public required GameObject env1;
    public required GameObject env2;
    public required GameObject env3;
    public required GameObject Entrance_env1;
    public required GameObject Entrance_env2;
    public required GameObject Entrance_env3;
    public required GameObject env1collider;
    public required GameObject env2collider;
    public required GameObject env3collider;

    /// <summary>The ground under everything, always present.</summary>
    public required GameObject Ground;

    public required CityMap Map;

    public RoadGraph Roads => Map.Roads;
    public IReadOnlyList<StopSite> StopSites => Map.StopSites;
    public IReadOnlyList<FuelSite> FuelSites => Map.FuelSites;
    public MinimapShapes Minimap => minimap ??= new MinimapShapes(Map.Roads, Map.StreetNames);

    private MinimapShapes? minimap;

    /// <summary>One of the named parts by its scene name ("city", "env1", "Entrance_env2", "env3collider"...).</summary>
    public GameObject? Part(string name) => name switch
    {
        "city" => city,
        "env1" => env1,
        "env2" => env2,
        "env3" => env3,
        "Entrance_env1" => Entrance_env1,
        "Entrance_env2" => Entrance_env2,
        "Entrance_env3" => Entrance_env3,
        "env1collider" => env1collider,
        "env2collider" => env2collider,
        "env3collider" => env3collider,
        _ => null,
    };

    /// <summary>Enables and disables the parts a layout names; the others keep their state.</summary>
    public void ApplyLayout(CityLayout layout) => CityLayouts.Apply(layout, Part);
}
