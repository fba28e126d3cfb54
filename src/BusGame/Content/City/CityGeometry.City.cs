/*
 * Fills the City part with paved ground, city blocks, a strip of edge buildings and the wall. The
 * constructor runs BuildCity after the roads and before the districts; it covers the ground first,
 * then sends each grid cell to ParkBlock, PlazaBlock or CityBlock, and ends with OuterStrip and
 * CityWall. Flat shapes go to the Ground builders, standing ones to At, and buildings and solids
 * straight into the part's lists. Random choices come from one seeded sequence shared with the
 * rest of the layout, so adding, dropping or reordering a draw moves everything laid out later.
 */
using System.Numerics;
using BusGame.Engine;

namespace BusGame.Content.City;

internal sealed partial class CityGeometry
{
    private static readonly (int I, int J)[] Parks = [(1, 4), (4, 1)];
    private static readonly (int I, int J) Plaza = (2, 3);

    private void BuildCity()
    {
        var part = CityPart.City;
        var g = parts[part];
        float w = CityMap.WallHalf;

        // paved ground inside the wall, only where no road or pavement covers it (less to draw)
        var cuts = new List<float> { -w };
        // The cuts must come out in rising order, so GridLines has to be sorted. Intervals then
        // alternate between open ground and road bands, starting and ending with the ground next
        // to the wall.
        foreach (float line in CityMap.GridLines)
        {
            cuts.Add(line - CityMap.PavementOuter);
            cuts.Add(line + CityMap.PavementOuter);
        }
        cuts.Add(w);
        // The 0.01 slack absorbs float rounding, as the same edges are computed here a second
        // time.
        bool InBand(float a, float b) => CityMap.GridLines.Any(l => a >= l - CityMap.PavementOuter - 0.01f && b <= l + CityMap.PavementOuter + 0.01f);
        // Only the last line is measured and -inner serves as the opposite edge, so the grid must
        // be symmetric about zero.
        float inner = CityMap.GridLines[^1] + CityMap.PavementOuter;
        for (int ix = 0; ix + 1 < cuts.Count; ix++)
            for (int iz = 0; iz + 1 < cuts.Count; iz++)
            {
                float x0 = cuts[ix], x1 = cuts[ix + 1], z0 = cuts[iz], z1 = cuts[iz + 1];
                bool bx = InBand(x0, x1), bz = InBand(z0, z1);
                bool insideX = x0 >= -inner - 0.01f && x1 <= inner + 0.01f;
                bool insideZ = z0 >= -inner - 0.01f && z1 <= inner + 0.01f;
                // A band counts as road only as far as the grid reaches. Beyond the outermost
                // pavement it is paved like the rest, except where the gate tests below keep it
                // open.
                bool road = (bx && bz) || (bx && insideZ) || (bz && insideX);
                // the gate roads through the outer strip
                if (bz && !insideX && x0 > 0 && MathF.Abs(z0 + z1) < 1f) road = true;
                // z0 + z1 is twice the band's centre, so this picks the band within 0.5 of zero.
                // The open sides (+X, -X, -Z) must match the gates in OuterStrip and CityWall.
                if (bz && !insideX && x1 < 0 && MathF.Abs(z0 + z1) < 1f) road = true;
                if (bx && !insideZ && z1 < 0 && MathF.Abs(x0 + x1) < 1f) road = true;
                if (road) continue;
                Shapes.Flat(Ground(part, new Vector3((x0 + x1) / 2, 0, (z0 + z1) / 2)), x0, z0, x1, z1, GroundY, CityPalette.CityGround);
            }

        var lines = CityMap.GridLines;
        for (int i = 0; i + 1 < lines.Length; i++)
            for (int j = 0; j + 1 < lines.Length; j++)
            {
                float x0 = lines[i] + CityMap.PavementOuter, x1 = lines[i + 1] - CityMap.PavementOuter;
                float z0 = lines[j] + CityMap.PavementOuter, z1 = lines[j + 1] - CityMap.PavementOuter;
                if (Parks.Contains((i, j))) ParkBlock(part, x0, z0, x1, z1);
                else if ((i, j) == Plaza) PlazaBlock(part, x0, z0, x1, z1);
                else CityBlock(part, i, j, x0, z0, x1, z1);
            }

        OuterStrip(part);
        CityWall(part, g);
    }

    /// <summary>
    /// Draws a floor count from the square ring the cell lies in: 6 to 15 near the centre, 3 to 8
    /// in the middle ring, 2 to 4 outside. Each call takes a new draw, so two calls for one cell
    /// can differ.
    /// </summary>
    private int FloorsFor(int i, int j)
    {
        float cx = (CityMap.GridLines[i] + CityMap.GridLines[i + 1]) / 2;
        float cz = (CityMap.GridLines[j] + CityMap.GridLines[j + 1]) / 2;
        // Taking the larger axis distance makes the rings square like the grid: a centre at (80,
        // 100) has r = 100 and falls in the middle ring.
        float r = MathF.Max(MathF.Abs(cx), MathF.Abs(cz));
        if (r < 90f) return 6 + Pick(10);
        if (r < 170f) return 3 + Pick(6);
        return 2 + Pick(3);
    }

    private void CityBlock(CityPart part, int i, int j, float x0, float z0, float x1, float z1)
    {
        var g = parts[part];
        // The plot side comes from the X extent and is used for Z too, so three by three plots
        // fill the block exactly only when it is square.
        float cell = (x1 - x0) / 3f;
        // One draw sets the character of the whole block. The inner ring always passes, the outer
        // never does, and the middle ring passes on 6, 7 or 8, half of its outcomes.
        bool downtown = FloorsFor(i, j) >= 6;
        for (int cx = 0; cx < 3; cx++)
            for (int cz = 0; cz < 3; cz++)
            {
                float ax = x0 + cx * cell, az = z0 + cz * cell;
                var centre = new Vector3(ax + cell / 2, 0, az + cell / 2);
                if (cx == 1 && cz == 1)
                {
                    // a courtyard garden, or in some blocks a car park behind the buildings
                    bool carPark = (i * 7 + j * 3) % 3 == 0;
                    // 7i + 3j leaves the same remainder by 3 as i, so the car parks fall in blocks
                    // with i = 0, 3 and so on.
                    if (carPark) CarPark(Ground(part, centre), ax + 2, az + 2, ax + cell - 2, az + cell - 2);
                    else Shapes.Flat(Ground(part, centre), ax + 2, az + 2, ax + cell - 2, az + cell - 2, GroundY + 0.02f, CityPalette.Grass);
                    for (int k = 0; k < 3; k++)
                    {
                        // the draws are made either way, so the rest of the city keeps its places
                        var tree = centre + new Vector3(Range(-6, 6), 0, Range(-6, 6));
                        float size = Range(0.8f, 1.2f);
                        int kind = Pick(4);
                        if (!carPark) Shapes.Tree(At(part, centre), tree, size, kind);
                    }
                    continue;
                }
                // A plot skipped here takes no draws, so moving a filling station also changes the
                // buildings laid out after it.
                if (FuelOccupies(centre, cell / 2)) continue;
                // face the nearest street side
                float yaw = cz == 0 ? 180f : cz == 2 ? 0f : cx == 0 ? 270f : 90f;
                // This is a separate draw from the one behind downtown, so a downtown block in the
                // middle ring can still hold a tower style with only 3 floors.
                int floors = FloorsFor(i, j);
                var style = downtown ? (Pick(3) == 0 ? BuildingStyle.Office : BuildingStyle.Tower)
                    : floors >= 3 ? (Pick(2) == 0 ? BuildingStyle.Office : BuildingStyle.Shop) : BuildingStyle.Shop;
                // At least 1.5 is taken off each side, leaving 0.75 at either edge. The shift of
                // up to 0.5 below then still keeps the building 0.25 inside its plot.
                float bw = cell - Range(1.5f, 3.5f), bd = cell - Range(1.5f, 4f);
                var pos = centre + new Vector3(Range(-0.5f, 0.5f), 0, Range(-0.5f, 0.5f));
                AddBuilding(g, Facade(style, floors, i, j, cx, cz), floors, pos, yaw, bw, bd, CityPalette.CityTints);
            }
    }

    /// <summary>
    /// The facade of a plot, from a hash of where it stands rather than from the layout's random sequence,
    /// so that the plots keep their places and sizes and the same street always looks the same.
    /// </summary>
    private static BuildingStyle Facade(BuildingStyle style, int floors, int i, int j, int cx, int cz)
    {
        // An int times a uint gives a long, so the whole expression is a long and the cast keeps
        // its low 32 bits. This and the multiplication below rely on unchecked arithmetic.
        uint h = (uint)(i * 73856093 ^ j * 19349663 ^ cx * 83492791 ^ cz * 2971215073u);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        int k = (int)(h % 8);
        if (style == BuildingStyle.Shop) return k < 5 ? BuildingStyle.Brick : BuildingStyle.Shop;
        // Guarded arms must stay ahead of the plain ones. With 3 floors, k = 1 fails the Glass
        // guard and falls to Concrete; k = 6 or 7 keeps the style that was drawn.
        return k switch
        {
            // a few kinds at a few heights, so the buildings still share a handful of meshes
            0 or 1 when floors >= 4 => BuildingStyle.Glass,
            0 or 1 or 2 or 3 => BuildingStyle.Concrete,
            4 when floors >= 10 => BuildingStyle.Setback,
            4 => BuildingStyle.Concrete,
            5 => BuildingStyle.Office,
            _ => style,
        };
    }

    // asphalt with two rows of marked bays either side of an aisle
    private static void CarPark(MeshBuilder ground, float x0, float z0, float x1, float z1)
    {
        // The block already has paving at GroundY, so the asphalt lies 0.02 above it and the paint
        // 0.01 above that, which keeps coplanar faces from flickering.
        Shapes.Flat(ground, x0, z0, x1, z1, GroundY + 0.02f, CityPalette.AsphaltDistrict);
        const float bay = 2.6f, line = 0.12f;
        // Each row takes at most a third of the depth, so an aisle always remains: 12 deep gives
        // rows of 4 and an aisle of 4, 20 deep gives rows of 5 and an aisle of 10.
        float depth = MathF.Min(5f, (z1 - z0) / 3f);
        for (float x = x0 + 0.5f; x <= x1 - 0.5f; x += bay)
        {
            Shapes.Flat(ground, x - line, z0 + 0.3f, x + line, z0 + depth, GroundY + 0.03f, CityPalette.Marking);
            Shapes.Flat(ground, x - line, z1 - depth, x + line, z1 - 0.3f, GroundY + 0.03f, CityPalette.Marking);
        }
        Shapes.Flat(ground, x0 + 0.5f, z0 + depth - line, x1 - 0.5f, z0 + depth + line, GroundY + 0.03f, CityPalette.Marking);
        Shapes.Flat(ground, x0 + 0.5f, z1 - depth - line, x1 - 0.5f, z1 - depth + line, GroundY + 0.03f, CityPalette.Marking);
    }

    /// <summary>
    /// Tests a square plot of half side half against each forecourt, measured along and across its
    /// street. The plot's sides follow the world axes, so the test is exact only for streets that
    /// do too.
    /// </summary>
    private bool FuelOccupies(Vector3 centre, float half)
    {
        foreach (var f in map.FuelSites)
        {
            var s = map.Roads.Streets[f.Street];
            // Turning the direction round for a site that is not Forward puts the forecourt on the
            // right in both cases.
            var dir = f.Forward ? s.Direction : -s.Direction;
            var right = RoadGraph.RightOf(dir);
            // The forecourt reaches from PavementOuter to FuelDepth off the street's centre line,
            // and this is its middle. With 10 and 30, say, the centre would be 20 out and the half
            // depth 10.
            var c = s.PointAt(0.5f) + right * (CityMap.FuelDepth + CityMap.PavementOuter) / 2f;
            var rel = centre - c;
            float along = MathF.Abs(Vector3.Dot(rel, dir));
            float across = MathF.Abs(Vector3.Dot(rel, right));
            // The 1 taken off across lets a plot overlap the back of the forecourt by up to 1
            // before it is given up.
            if (along < CityMap.FuelFrontage / 2 + half && across < (CityMap.FuelDepth - CityMap.PavementOuter) / 2 + half - 1f) return true;
        }
        return false;
    }

    /// <summary>
    /// Adds a building coloured from the palette. Each style takes at most three of the palette's colours,
    /// because every mesh and colour pair is one draw call.
    /// </summary>
    private void AddBuilding(PartGeometry g, BuildingStyle style, int floors, Vector3 pos, float yaw, float width, float depth, Color[] palette)
    {
        int offset = (int)style * 3;
        // The style picks a run of three neighbouring colours that wraps round the palette: offset
        // 6 in a palette of 8 gives colours 6, 7 and 0. The palette must not be empty, or the
        // remainder divides by zero.
        var tint = palette[(offset + Pick(Math.Min(3, palette.Length))) % palette.Length];
        AddBuilding(g, style, floors, pos, yaw, width, depth, tint);
    }

    private void AddBuilding(PartGeometry g, BuildingStyle style, int floors, Vector3 pos, float yaw, float width, float depth, Color tint)
    {
        // The quantized count replaces the requested one before anything uses it, so mesh, height
        // and stored Floors agree. LitWindows later places its window rows from Floors.
        floors = CityMeshes.Quantize(style, floors);
        var mesh = CityMeshes.Building(style, floors);
        g.Buildings.Add(new BuildingPlacement(mesh, pos, yaw, width, depth, CityMeshes.Height(style, floors), tint, style, floors));
    }

    private void ParkBlock(CityPart part, float x0, float z0, float x1, float z1)
    {
        var centre = new Vector3((x0 + x1) / 2, 0, (z0 + z1) / 2);
        var mb = At(part, centre, 20000);
        var gm = Ground(part, centre);
        Shapes.Flat(gm, x0, z0, x1, z1, GroundY + 0.02f, CityPalette.Grass);
        // footpaths crossing the park and a pond in the middle
        Shapes.Flat(gm, centre.X - 1.5f, z0, centre.X + 1.5f, z1, GroundY + 0.04f, CityPalette.Gravel);
        Shapes.Flat(gm, x0, centre.Z - 1.5f, x1, centre.Z + 1.5f, GroundY + 0.04f, CityPalette.Gravel);
        mb.Cylinder(centre + new Vector3(0, 0.05f, 0), 9f, 0.1f, 16, CityPalette.Paving);
        mb.Cylinder(centre + new Vector3(0, 0.09f, 0), 8f, 0.06f, 16, CityPalette.Water);
        for (int k = 0; k < 26; k++)
        {
            var p = new Vector3(Range(x0 + 3, x1 - 3), 0, Range(z0 + 3, z1 - 3));
            // The 26 are tries, not trees. A rejected spot has used two draws and a planted one
            // uses four, so changing these clearances also shifts everything drawn later.
            if (MathF.Abs(p.X - centre.X) < 4 || MathF.Abs(p.Z - centre.Z) < 4 || Vector3.Distance(p, centre) < 11) continue;
            Shapes.Tree(mb, p, Range(0.9f, 1.4f), Pick(4));
            parts[part].Solids.Add(Post(p, 0.5f, 3f));
        }
        for (int k = 0; k < 4; k++)
        {
            float yaw = k * 90f;
            var dir = RoadGraph.YawToDirection(yaw);
            // 2.6 to the side is 1.1 beyond the edge of the path and within the 4 kept free of
            // trees.
            Shapes.Bench(mb, centre + dir * 12f + RoadGraph.RightOf(dir) * 2.6f, yaw + 90f);
        }
    }

    /// <summary>
    /// Lays the square from fixed measures and the AddBuilding overload with a given tint, so it
    /// takes nothing from the random sequence.
    /// </summary>
    private void PlazaBlock(CityPart part, float x0, float z0, float x1, float z1)
    {
        var g = parts[part];
        var centre = new Vector3((x0 + x1) / 2, 0, (z0 + z1) / 2);
        var mb = At(part, centre, 20000);
        // paved in large slabs of two greys, a few quads that read as a square from the street
        var ground = Ground(part, centre);
        Shapes.Flat(ground, x0, z0, x1, z1, GroundY + 0.02f, CityPalette.Paving);
        const int slabs = 6;
        // Dark slabs go where a + b is odd: row 0 gets 1, 3 and 5, row 1 gets 0, 2 and 4, so 18 of
        // the 36.
        float sx = (x1 - x0) / slabs, sz = (z1 - z0) / slabs;
        for (int a = 0; a < slabs; a++)
            for (int b = (a + 1) % 2; b < slabs; b += 2)
                Shapes.Flat(ground, x0 + a * sx, z0 + b * sz, x0 + (a + 1) * sx, z0 + (b + 1) * sz, GroundY + 0.03f, CityPalette.PavingDark);
        // fountain
        mb.Cylinder(centre + new Vector3(0, 0.35f, 0), 6f, 0.7f, 16, CityPalette.Concrete);
        mb.Cylinder(centre + new Vector3(0, 0.72f, 0), 5.4f, 0.05f, 16, CityPalette.WaterLight);
        mb.Cylinder(centre + new Vector3(0, 1.6f, 0), 0.6f, 2.4f, 8, CityPalette.Concrete);
        mb.Cylinder(centre + new Vector3(0, 2.9f, 0), 1.6f, 0.3f, 10, CityPalette.Concrete);
        g.Solids.Add(new SolidBox(centre + new Vector3(0, 0.6f, 0), new Vector3(10f, 1.2f, 10f)));
        for (int k = 0; k < 8; k++)
        {
            // The half step of 22.5 degrees keeps trees and benches off the X and Z axes, leaving
            // the straight ways to the fountain open.
            var dir = RoadGraph.YawToDirection(k * 45f + 22.5f);
            Shapes.Tree(mb, centre + dir * 16f, 1.1f, 1);
            g.Solids.Add(Post(centre + dir * 16f, 0.5f, 3f));
            Shapes.Bench(mb, centre + dir * 9f, k * 45f + 22.5f + 180f);
        }
        // the town hall on the far side, a long building with a clock tower
        var hall = new Vector3(centre.X, 0, z1 - 12f);
        // At 20 deep and centred 12 in from z1, the hall ends 2 short of the block's edge. The 8
        // by 8 tower stands wholly within its footprint.
        AddBuilding(g, BuildingStyle.Office, 4, hall, 180f, x1 - x0 - 10f, 20f, new Color(0.9f, 0.84f, 0.72f));
        AddBuilding(g, BuildingStyle.Tower, 9, hall + new Vector3(0, 0, 2f), 180f, 8f, 8f, new Color(0.86f, 0.78f, 0.66f));
    }

    private void OuterStrip(CityPart part)
    {
        var g = parts[part];
        float inner = CityMap.GridLines[^1] + CityMap.PavementOuter + 1f;
        float outer = CityMap.WallHalf - 3f;
        // (direction out of the city, lateral range, gate in the middle)
        (Vector3 Out, float From, float To, bool Gate)[] sides =
        [
            (Vector3.UnitX, -240f, 240f, true),
            (-Vector3.UnitX, -240f, 240f, true),
            (-Vector3.UnitZ, -286f, 286f, true),
            (Vector3.UnitZ, -286f, 286f, false),
        ];
        foreach (var (o, from, to, gate) in sides)
        {
            var lat = RoadGraph.RightOf(o);
            for (float v = from + 14f; v <= to - 12f; v += 27f)
            {
                // On the X sides v runs -226, -199 and so on; -10 and 17 are skipped for the gate
                // road, while -37 and 44 stay. The skip comes before any draw.
                if (gate && MathF.Abs(v) < 24f) continue;
                float depth = Range(16f, outer - inner);
                float width = Range(18f, 24f);
                // Half the depth is added to inner, so the fronts line up whatever depth was
                // drawn, and the backs stop at outer at the latest.
                var pos = o * (inner + depth / 2) + lat * v;
                var style = Pick(3) == 0 ? BuildingStyle.Warehouse : BuildingStyle.Shop;
                int floors = style == BuildingStyle.Warehouse ? 1 + Pick(2) : 2 + Pick(3);
                // every other shop along the edge is a brick terrace, by its place so the sequence stays the same
                if (style == BuildingStyle.Shop && ((int)MathF.Round(v / 27f) + (int)MathF.Round(o.X + 2 * o.Z)) % 2 == 0) style = BuildingStyle.Brick;
                AddBuilding(g, style, floors, pos, RoadGraph.DirectionToYaw(-o), width, depth, CityPalette.CityTints);
            }
            // trees along the gate road
            if (gate)
                for (float u = inner + 4; u < outer; u += 9f)
                    foreach (float sgn in new[] { -1f, 1f })
                    {
                        var p = o * u + lat * (sgn * 12f);
                        Shapes.Tree(At(part, p), p, 1f, 1);
                    }
        }
    }

    /// <summary>
    /// Raises the four sides, each in one piece or in two around a gate. The drawn wall is cut into
    /// short lengths, while each piece gets a single solid box.
    /// </summary>
    private void CityWall(CityPart part, PartGeometry g)
    {
        float w = CityMap.WallHalf;
        const float t = 2f, h = 4f;
        var gates = new[] { Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitX };
        foreach (var o in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var lat = RoadGraph.RightOf(o);
            bool gate = gates.Contains(o);
            // Pieces run t past the wall line at both ends, so neighbouring sides overlap and the
            // corners have no gap.
            var pieces = gate ? new[] { (-w - t, -CityMap.GateHalf), (CityMap.GateHalf, w + t) } : new[] { (-w - t, w + t) };
            foreach (var (v0, v1) in pieces)
            {
                var a = o * (w - t / 2) + lat * v0;
                var b = o * (w + t / 2) + lat * v1;
                var mid = (a + b) / 2;
                // Each length goes to the builder nearest its own middle, so a long wall is spread
                // over the tiles it crosses. A piece of 200 becomes 80, 80 and 40.
                for (float s = v0; s < v1; s += 80f)
                {
                    float e = MathF.Min(v1, s + 80f);
                    Shapes.Block(At(part, o * w + lat * ((s + e) / 2), 100), o * (w - t / 2) + lat * s, o * (w + t / 2) + lat * e, 0f, h, CityPalette.Wall, CityPalette.WallTop);
                }
                // On sides facing a negative axis b - a would have negative parts; Max minus Min
                // gives a positive size for all four.
                var size = Vector3.Max(a, b) - Vector3.Min(a, b);
                g.Solids.Add(new SolidBox(new Vector3(mid.X, h / 2, mid.Z), new Vector3(size.X, h, size.Z)));
            }
            if (gate)
            {
                // gate pillars
                foreach (float sgn in new[] { -1f, 1f })
                {
                    // The pillar is 2.8 wide and centred 1.2 beyond GateHalf, so it covers the cut
                    // end of the wall and stands 0.2 into the opening.
                    var p = o * w + lat * (sgn * (CityMap.GateHalf + 1.2f));
                    var mb = At(part, p);
                    mb.Box(p + new Vector3(0, 3.5f, 0), new Vector3(2.8f, 7f, 2.8f), CityPalette.Wall, CityPalette.WallTop);
                    mb.Box(p + new Vector3(0, 7.3f, 0), new Vector3(3.2f, 0.6f, 3.2f), CityPalette.WallTop);
                }
            }
        }
    }
}
