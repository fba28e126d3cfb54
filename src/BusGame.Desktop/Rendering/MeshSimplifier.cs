using System.Numerics;
using EColor = BusGame.Engine.Color;
using EMesh = BusGame.Engine.Mesh;

namespace BusGame.Desktop.Rendering;

/// <summary>
/// Simplified stand-ins for meshes seen from far off, by vertex clustering: the mesh's bounds are cut
/// into a grid, every vertex moves to its cell's outermost vertex, and triangles that collapse (two
/// corners in one cell) or repeat are dropped. The shape keeps its outline, extent and colours (walls,
/// windows, roofs), with the detail finer than a cell gone; a far building still reads as that building.
/// </summary>
internal static class MeshSimplifier
{
    /// <summary>Cells along each side of the bounds: a mesh drawn about 100 pixels across keeps detail of about 12.</summary>
    public const int GridCells = 8;

    /// <summary>The simplified mesh; the original itself when clustering would not save at least a quarter of its triangles.</summary>
    public static EMesh Simplify(EMesh mesh, int cells = GridCells)
    {
        var p = mesh.Positions;
        var idx = mesh.Indices;
        if (p.Length == 0 || idx.Length < 3) return mesh;
        var min = mesh.BoundsMin;
        var size = mesh.BoundsMax - mesh.BoundsMin;
        var centre = min + size * 0.5f;
        var inverse = new Vector3(size.X > 1e-6f ? 1f / size.X : 0f, size.Y > 1e-6f ? 1f / size.Y : 0f, size.Z > 1e-6f ? 1f / size.Z : 0f);

        // each vertex's cell, and per cell the vertex farthest from the middle (relative to the bounds), so corners stay corners
        var cellOf = new int[p.Length];
        var keeper = new Dictionary<int, int>();
        for (int i = 0; i < p.Length; i++)
        {
            var u = (p[i] - min) * inverse;
            int cx = Math.Clamp((int)(u.X * cells), 0, cells - 1);
            int cy = Math.Clamp((int)(u.Y * cells), 0, cells - 1);
            int cz = Math.Clamp((int)(u.Z * cells), 0, cells - 1);
            int cell = cx + cells * (cy + cells * cz);
            cellOf[i] = cell;
            if (!keeper.TryGetValue(cell, out int best) || Outness(p[i], centre, inverse) > Outness(p[best], centre, inverse)) keeper[cell] = i;
        }

        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var col = new List<EColor>();
        var ind = new List<ushort>();
        var seen = new HashSet<(int, int, int)>();
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = cellOf[idx[t]], b = cellOf[idx[t + 1]], c = cellOf[idx[t + 2]];
            if (a == b || b == c || a == c) continue;
            // the same triangle turned the same way, whichever corner it starts at
            var key = a < b && a < c ? (a, b, c) : b < c ? (b, c, a) : (c, a, b);
            if (!seen.Add(key)) continue;
            Vector3 pa = p[keeper[a]], pb = p[keeper[b]], pc = p[keeper[c]];
            var n = Vector3.Cross(pb - pa, pc - pa);
            float len = n.Length();
            if (len < 1e-9f) continue;
            n /= len;
            // flat shading: the triangle's own corners, in the colour its first corner had
            var colour = mesh.Colors[idx[t]];
            ushort first = (ushort)pos.Count;
            pos.Add(pa); pos.Add(pb); pos.Add(pc);
            for (int k = 0; k < 3; k++) { nor.Add(n); col.Add(colour); }
            ind.Add(first); ind.Add((ushort)(first + 1)); ind.Add((ushort)(first + 2));
        }
        if (ind.Count / 3 > mesh.TriangleCount * 3 / 4 || ind.Count == 0) return mesh;
        var simple = new EMesh(mesh.Name + "-far");
        simple.Set(pos.ToArray(), nor.ToArray(), col.ToArray(), ind.ToArray());
        return simple;
    }

    private static float Outness(Vector3 v, Vector3 centre, Vector3 inverse) => ((v - centre) * inverse).LengthSquared();
}
