using System.Numerics;
using BusGame.Engine;

namespace BusGame.Content.City;

/// <summary>
/// Collects static geometry into merged meshes, one per square tile of the ground (so the renderer can
/// skip tiles out of view), starting a new mesh whenever one grows near the vertex limit.
/// </summary>
internal sealed class ChunkedMeshes
{
    private const int VertexBudget = 60000;

    private readonly string name;
    private readonly float tile;
    private readonly Dictionary<(int, int), MeshBuilder> open = new();
    private readonly List<(int, int)> order = new();
    private readonly List<Mesh> done = new();

    public ChunkedMeshes(string name, float tile = 160f)
    {
        this.name = name;
        this.tile = tile;
    }

    /// <summary>The builder for geometry around a world position, with room for <paramref name="vertices"/> more.</summary>
    public MeshBuilder At(Vector3 position, int vertices = 512)
    {
        var key = ((int)MathF.Floor(position.X / tile), (int)MathF.Floor(position.Z / tile));
        if (open.TryGetValue(key, out var mb))
        {
            if (mb.VertexCount + vertices <= VertexBudget) return mb;
            done.Add(mb.Build($"{name}-{done.Count}"));
        }
        else
        {
            order.Add(key);
        }
        mb = new MeshBuilder();
        open[key] = mb;
        return mb;
    }

    public List<Mesh> Finish()
    {
        foreach (var key in order)
        {
            var mb = open[key];
            if (mb.VertexCount > 0) done.Add(mb.Build($"{name}-{done.Count}"));
        }
        open.Clear();
        order.Clear();
        return done;
    }
}

/// <summary>Geometry helpers in a local frame: origin, facing yaw (local +Z forward, +X right).</summary>
internal static class Shapes
{
    public static Matrix4x4 Frame(Vector3 origin, float yaw)
        => Matrix4x4.CreateRotationY(yaw * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(origin);

    /// <summary>Runs <paramref name="draw"/> with the builder's transform set to a local frame.</summary>
    public static void InFrame(MeshBuilder mb, Vector3 origin, float yaw, Action<MeshBuilder> draw)
    {
        var old = mb.Transform;
        mb.Transform = Frame(origin, yaw) * old;
        draw(mb);
        mb.Transform = old;
    }

    /// <summary>A flat rectangle on the ground at height y, between two corners (any order).</summary>
    public static void Flat(MeshBuilder mb, float x0, float z0, float x1, float z1, float y, Color color)
    {
        float ax = MathF.Min(x0, x1), bx = MathF.Max(x0, x1), az = MathF.Min(z0, z1), bz = MathF.Max(z0, z1);
        mb.Quad(new Vector3(ax, y, bz), new Vector3(bx, y, bz), new Vector3(bx, y, az), new Vector3(ax, y, az), color);
    }

    /// <summary>A box between two corners on the ground plane and two heights.</summary>
    public static void Block(MeshBuilder mb, Vector3 a, Vector3 b, float y0, float y1, Color sides, Color top)
    {
        var min = Vector3.Min(a, b);
        var max = Vector3.Max(a, b);
        var centre = new Vector3((min.X + max.X) / 2, (y0 + y1) / 2, (min.Z + max.Z) / 2);
        mb.Box(centre, new Vector3(max.X - min.X, y1 - y0, max.Z - min.Z), sides, top);
    }

    /// <summary>An upright box without its bottom face (it stands on the ground), for posts and trunks.</summary>
    public static void Post(MeshBuilder mb, Vector3 baseCenter, float width, float height, Color sides, Color? top)
    {
        float h = width / 2;
        var b = baseCenter;
        var p0 = b + new Vector3(-h, 0, -h);
        var p1 = b + new Vector3(h, 0, -h);
        var p2 = b + new Vector3(h, 0, h);
        var p3 = b + new Vector3(-h, 0, h);
        var up = new Vector3(0, height, 0);
        mb.Quad(p1, p0, p0 + up, p1 + up, sides);
        mb.Quad(p3, p2, p2 + up, p3 + up, sides);
        mb.Quad(p0, p3, p3 + up, p0 + up, sides);
        mb.Quad(p2, p1, p1 + up, p2 + up, sides);
        if (top is Color t) mb.Quad(p0 + up, p3 + up, p2 + up, p1 + up, t);
    }

    public static void Tree(MeshBuilder mb, Vector3 p, float size, int kind)
    {
        float trunk = 1.6f * size;
        Post(mb, p, 0.3f * size, trunk + 0.4f, CityPalette.Trunk, null);
        var leaves = kind % 3 == 0 ? CityPalette.Leaves : kind % 3 == 1 ? CityPalette.LeavesLight : CityPalette.LeavesDark;
        if (kind % 2 == 0)
        {
            mb.Cone(p + new Vector3(0, trunk * 0.8f, 0), 1.9f * size, 0f, 4.2f * size, 6, leaves);
            mb.Cone(p + new Vector3(0, trunk * 0.8f + 2f * size, 0), 1.4f * size, 0f, 3f * size, 6, leaves.Scaled(1.08f));
        }
        else
        {
            // a round crown: two cones base to base
            var mid = p + new Vector3(0, trunk + 1.1f * size, 0);
            mb.Cone(mid, 1.9f * size, 0f, 2.2f * size, 6, leaves);
            ConeDown(mb, mid, 1.9f * size, 1.4f * size, 6, leaves.Scaled(0.85f));
        }
    }

    /// <summary>A cone pointing down from a ring (the underside of a tree's crown).</summary>
    public static void ConeDown(MeshBuilder mb, Vector3 ringCenter, float radius, float depth, int segments, Color color)
    {
        var apex = ringCenter - new Vector3(0, depth, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var b0 = ringCenter + new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var b1 = ringCenter + new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            mb.Triangle(b0, b1, apex, color);
        }
    }

    /// <summary>A street lamp whose arm reaches towards <paramref name="toRoad"/>.</summary>
    public static void Lamp(MeshBuilder mb, Vector3 p, Vector3 toRoad)
    {
        Post(mb, p, 0.16f, 6f, CityPalette.Metal, null);
        var head = p + toRoad * 1.1f + new Vector3(0, 5.7f, 0);
        var size = MathF.Abs(toRoad.X) > 0.5f ? new Vector3(2.3f, 0.22f, 0.45f) : new Vector3(0.45f, 0.22f, 2.3f);
        // the arm and the lamp in one piece; its underside glows
        mb.Box(head, size, CityPalette.Metal, CityPalette.Metal);
        var glow = head - new Vector3(0, 0.115f, 0) + toRoad * 0.55f;
        var gs = MathF.Abs(toRoad.X) > 0.5f ? new Vector2(0.9f, 0.38f) : new Vector2(0.38f, 0.9f);
        mb.Quad(glow + new Vector3(-gs.X / 2, 0, -gs.Y / 2), glow + new Vector3(gs.X / 2, 0, -gs.Y / 2), glow + new Vector3(gs.X / 2, 0, gs.Y / 2), glow + new Vector3(-gs.X / 2, 0, gs.Y / 2), CityPalette.LampLight);
    }

    /// <summary>A bench facing local +Z.</summary>
    public static void Bench(MeshBuilder mb, Vector3 p, float yaw)
    {
        InFrame(mb, p, yaw, m =>
        {
            m.Box(new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.5f), CityPalette.Wood);
            m.Box(new Vector3(0, 0.8f, -0.25f), new Vector3(1.8f, 0.5f, 0.06f), CityPalette.Wood);
            m.Box(new Vector3(-0.8f, 0.22f, 0), new Vector3(0.08f, 0.44f, 0.45f), CityPalette.Metal);
            m.Box(new Vector3(0.8f, 0.22f, 0), new Vector3(0.08f, 0.44f, 0.45f), CityPalette.Metal);
        });
    }
}
