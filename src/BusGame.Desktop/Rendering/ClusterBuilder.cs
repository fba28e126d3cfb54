using System.Numerics;
using EColor = BusGame.Engine.Color;
using EMesh = BusGame.Engine.Mesh;

namespace BusGame.Desktop.Rendering;

/// <summary>
/// Cuts a large merged mesh (a city district's scenery or ground) into pieces on a square grid in its own
/// horizontal plane, so each piece is culled on its own: a camera in the street then only pays for the
/// pieces in front of it and within the fog, not for the whole district behind it.
/// </summary>
internal static class ClusterBuilder
{
    /// <summary>Side of a piece in the mesh's units: a city block or two, big enough to keep draw calls few.</summary>
    public const float CellSize = 48f;

    /// <summary>Meshes smaller than this in triangles or in extent are drawn whole.</summary>
    public const int MinTriangles = 256;
    public const float MinExtent = CellSize * 1.5f;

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
}
