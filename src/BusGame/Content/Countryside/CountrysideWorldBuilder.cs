using System.Numerics;
using BusGame.Content.City;
using BusGame.Engine;

namespace BusGame.Content.Countryside;

/// <summary>
/// Builds the countryside of "Gameplay2" into a scene from the planned geometry: the ground tiles and
/// their colliders (which tell the tyres where the tracks are), tracks, water that sways, bridges,
/// scenery, solid buildings, fences, trunks and rocks, and windmills whose sails turn.
/// </summary>
public static class CountrysideWorldBuilder
{
    /// <summary>Plans the countryside and checks the offroad levels on a worker thread, so the first offroad load only places objects.</summary>
    public static Task Prepare() => Task.Run(() =>
    {
        CountrysideGeometry.Get();
        _ = OffroadLevels.Count;
    });

    /// <summary>The executable plans the countryside while the boot and menu scenes run, as it does the city.</summary>
    [LaunchHook]
    private static void PrepareAtLaunch(LaunchOptions o)
    {
        // a measurement or a file check exits at once and needs none of it
        if (o.Measure == null && o.CheckNotBlankFile == null) _ = Prepare();
    }

    /// <summary>Ground colliders this close to the level's drive exist from the start; the others join as the bus nears them.</summary>
    public const float SolidReach = 160f;

    /// <summary>Builds the world; <paramref name="drive"/> (the level's route) decides which ground tiles are solid from the start.</summary>
    public static GameObject Build(IReadOnlyList<Vector3>? drive = null)
    {
        var g = CountrysideGeometry.Get();
        var terrain = CountryTerrain.Instance;
        var root = new GameObject("Countryside");

        var ground = Child(root, "Ground");
        foreach (var mesh in g.Ground) Child(ground, mesh.Name).AddComponent<MeshRenderer>().Mesh = mesh;
        var solidGround = Child(root, "GroundColliders");
        var streaming = solidGround.AddComponent<GroundStreaming>();
        foreach (var mesh in g.GroundSolids)
        {
            var tile = Child(solidGround, mesh.Name);
            var c = tile.AddComponent<MeshCollider>();
            c.Mesh = mesh;
            c.Surface = terrain;
            // building a tile's triangles for the solver costs time: only the tiles near the drive at first
            bool near = drive == null || drive.Any(p => GroundStreaming.Distance(mesh, p) < SolidReach);
            tile.SetActive(near);
            streaming.Tiles.Add((tile, mesh));
        }

        var tracks = Child(root, "Tracks");
        foreach (var mesh in g.Tracks)
        {
            var r = Child(tracks, mesh.Name).AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.CastShadows = false;
        }

        var scenery = Child(root, "Scenery");
        scenery.Layer = CityWorld.SceneryLayer;
        foreach (var mesh in g.Scenery)
        {
            var o = Child(scenery, mesh.Name);
            o.Layer = CityWorld.SceneryLayer;
            o.AddComponent<MeshRenderer>().Mesh = mesh;
        }

        var solids = Child(root, "Solids");
        foreach (var box in g.Solids) Solid(solids, "Solid", box);
        var bridges = Child(root, "Bridges");
        foreach (var box in g.Decks) Solid(bridges, "Deck", box);

        var moving = Child(root, "Moving");
        foreach (var m in g.Moving)
        {
            var o = Child(moving, m.Name);
            o.Transform.SetPositionAndRotation(m.Position, m.Rotation);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = m.Mesh;
            if (m.Water)
            {
                r.CastShadows = false;
                var sway = o.AddComponent<watermovement>();
                sway.flowspeed = 0.45f;
                sway.swayWidth = 0.35f;
            }
            else
            {
                o.Layer = CityWorld.SceneryLayer;
                o.AddComponent<TweenRoatate>().Configure(TweenRoatate.Axis.z, TweenRoatate.Translation.Rotate, 360f, 9f, 0f, EaseType.Linear, LoopType.Loop);
            }
        }
        return root;
    }

    private static GameObject Child(GameObject parent, string name) => new(name, parent.Transform);

    private static void Solid(GameObject parent, string name, SolidBox box)
    {
        var o = Child(parent, name);
        o.Transform.SetPositionAndRotation(box.Center, box.Rotation);
        o.AddComponent<BoxCollider>().Size = box.Size;
    }
}
