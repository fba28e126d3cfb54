using System.Numerics;
using EColor = BusGame.Engine.Color;
using EMesh = BusGame.Engine.Mesh;

namespace BusGame.Desktop.Rendering;

/// <summary>
/// Cuts a large merged mesh (a city district's scenery or ground) into pieces on a square grid in its own
/// horizontal plane, so each piece is culled on its own: a camera in the street then only pays for the
/// pieces in front of it and within the fog, not for the whole district behind it. Within a piece the
/// ground's layers go top first (markings, then road, then the ground under them), so the depth test
/// skips the lower layers' hidden pixels instead of shading them and painting over them.
/// </summary>
internal static class ClusterBuilder
{
    /// <summary>Side of a piece in the mesh's units: a city block or two, big enough to keep draw calls few.</summary>
    public const float CellSize = 48f;

    /// <summary>Meshes smaller than this in triangles or in extent are drawn whole.</summary>
    public const int MinTriangles = 256;
    public const float MinExtent = CellSize * 1.5f;

    /// <summary>A piece should carry at least this many triangles on average: fewer, and the extra draw calls cost more than the triangles saved.</summary>
    public const int MinPieceTriangles = 96;

    /// <summary>The pieces of a mesh for drawing: the grid is coarsened (cells of 2, 4, 8 times the side) until the pieces are worth their draw calls.</summary>
    public static EMesh[] SplitForDrawing(EMesh mesh)
    {
        float cell = CellSize;
        var pieces = Split(mesh, cell);
        for (int i = 0; i < 3 && pieces.Length > 1 && mesh.TriangleCount < MinPieceTriangles * pieces.Length; i++)
        {
            cell *= 2f;
            pieces = Split(mesh, cell);
        }
        return pieces;
    }

    public static bool Worth(EMesh mesh)
    {
        if (mesh.TriangleCount < MinTriangles) return false;
        var size = mesh.BoundsMax - mesh.BoundsMin;
        return MathF.Max(size.X, size.Z) >= MinExtent;
    }

    /// <summary>The pieces, each a mesh of its own; a triangle goes to the cell holding its centre, so none is split or lost.</summary>
    public static EMesh[] Split(EMesh mesh, float cellSize = CellSize)
    {
        var p = mesh.Positions;
        var idx = mesh.Indices;
        var cells = new Dictionary<(int, int), List<int>>();
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            var c = (p[idx[t]] + p[idx[t + 1]] + p[idx[t + 2]]) / 3f;
            var key = ((int)MathF.Floor(c.X / cellSize), (int)MathF.Floor(c.Z / cellSize));
            if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<int>();
            list.Add(t);
        }
        var pieces = new EMesh[cells.Count];
        int n = 0;
        var remap = new Dictionary<ushort, ushort>();
        foreach (var ((cx, cz), tris) in cells.OrderBy(kv => kv.Key))
        {
            tris.Sort((a, b) => DrawOrder(mesh, a).CompareTo(DrawOrder(mesh, b)));
            remap.Clear();
            var pos = new List<Vector3>();
            var nor = new List<Vector3>();
            var col = new List<EColor>();
            var ind = new ushort[tris.Count * 3];
            int k = 0;
            foreach (int t in tris)
            {
                for (int j = 0; j < 3; j++)
                {
                    ushort v = idx[t + j];
                    if (!remap.TryGetValue(v, out var local))
                    {
                        local = (ushort)pos.Count;
                        remap[v] = local;
                        pos.Add(p[v]);
                        nor.Add(mesh.Normals[v]);
                        col.Add(mesh.Colors[v]);
                    }
                    ind[k++] = local;
                }
            }
            var piece = new EMesh($"{mesh.Name}@{cx},{cz}");
            piece.Set(pos.ToArray(), nor.ToArray(), col.ToArray(), ind);
            pieces[n++] = piece;
        }
        return pieces;
    }

    /// <summary>Upward-facing triangles first, highest first; then the rest in the order they were built (a stable key).</summary>
    private static (int, float, int) DrawOrder(EMesh mesh, int t)
    {
        var p = mesh.Positions;
        var idx = mesh.Indices;
        Vector3 a = p[idx[t]], b = p[idx[t + 1]], c = p[idx[t + 2]];
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        bool up = len > 0f && n.Y / len > 0.7f;
        return up ? (0, -(a.Y + b.Y + c.Y), t) : (1, 0f, t);
    }
}
