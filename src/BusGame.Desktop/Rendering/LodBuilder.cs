/*
 * Averages a mesh's triangle colours, weighted by area, into one wall and one roof colour, then
 * builds a box of the mesh's bounds from them.
 */
using System.Numerics;
using BusGame.Engine;
using EColor = BusGame.Engine.Color;
using EMesh = BusGame.Engine.Mesh;

namespace BusGame.Desktop.Rendering;

/// <summary>Stand-ins for distant detailed meshes: the bounding box in the mesh's average wall and roof colours.</summary>
internal static class LodBuilder
{
    public static EMesh BoxOf(EMesh mesh)
    {
        Vector3 sides = Vector3.Zero, tops = Vector3.Zero;
        float sideArea = 0, topArea = 0;
        var p = mesh.Positions;
        var idx = mesh.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            var a = p[idx[i]];
            var cross = Vector3.Cross(p[idx[i + 1]] - a, p[idx[i + 2]] - a);
            float area = cross.Length() * 0.5f;
            // Skips collapsed triangles, which would divide by zero below.
            if (area <= 0) continue;
            var c = mesh.Colors[idx[i]];
            var rgb = new Vector3(c.R, c.G, c.B) * area;
            // The cross product is twice the area long, so this is the unit normal's Y: above 0.7
            // counts as roof, within 0.3 of level as wall. Slopes between and undersides add no
            // colour.
            if (cross.Y / (area * 2f) > 0.7f) { tops += rgb; topArea += area; }
            else if (MathF.Abs(cross.Y / (area * 2f)) < 0.3f) { sides += rgb; sideArea += area; }
        }
        var side = sideArea > 0 ? sides / sideArea : new Vector3(0.6f);
        var top = topArea > 0 ? tops / topArea : side;
        var min = mesh.BoundsMin;
        var max = mesh.BoundsMax;
        return new MeshBuilder()
            .Box((min + max) * 0.5f, max - min, new EColor(side.X, side.Y, side.Z), new EColor(top.X, top.Y, top.Z))
            .Build(mesh.Name + "-far");
    }
}
