/*
 * Lays out one district as ground, buildings, trees and edges, adding meshes, solids, lamps and
 * moving pieces to the geometry of its CityPart. BuildDistrict drives it: four blocks go to
 * DistrictBlock, rows along the streets go straight to DistrictBuilding, and DistrictEdge closes
 * the rim. Places are given as u (out from the city) and v (sideways) and turned into world space
 * by DistrictFrame.ToWorld, so the layout code never deals with the district's direction. The part
 * picks the look inside each step. Boat meshes come from a locked static cache.
 */
using System.Numerics;
using BusGame.Engine;

namespace BusGame.Content.City;

internal sealed partial class CityGeometry
{
    /// <summary>
    /// Works from the city side (u = 0) outwards. The block and street positions come from CityMap,
    /// while the row spacings and the sign are fixed metres here, so a change to the street grid
    /// needs these numbers checked too.
    /// </summary>
    private void BuildDistrict(DistrictFrame d)
    {
        var part = d.Part;
        var g = parts[part];
        float depth = CityMap.DistrictDepth, half = CityMap.DistrictHalfWidth;
        var ground = part switch
        {
            CityPart.Env1 => new Color(0.78f, 0.76f, 0.7f),
            CityPart.Env2 => CityPalette.Concrete,
            _ => CityPalette.Grass,
        };
        // ground in tiles
        for (float u = 0; u < depth; u += 125f)
            for (float v = -half; v < half; v += 125f)
            {
                // Opposite corners of a 125 m square. Their midpoint chooses the ground mesh, so a
                // square is filed by its middle and not by a corner that lies on a tile border.
                // The loops take whole steps, so the ground ends exactly at the district's edge
                // only when depth and width are multiples of 125.
                var a = d.ToWorld(u, v);
                var b = d.ToWorld(u + 125f, v + 125f);
                Shapes.Flat(Ground(part, (a + b) / 2), a.X, a.Z, b.X, b.Z, GroundY, ground);
            }

        // the four blocks between the district's streets
        var us = CityMap.DistrictU;
        // Both street lists need at least three entries in rising order: blocks lie between
        // neighbours, and the rows below use the first and last.
        var vs = CityMap.DistrictV;
        for (int bu = 0; bu < 2; bu++)
            for (int bv = 0; bv < 2; bv++)
            {
                // The inset on both ends keeps a block's contents behind the pavements of the
                // streets around it.
                float u0 = us[bu] + CityMap.PavementOuter, u1 = us[bu + 1] - CityMap.PavementOuter;
                float v0 = vs[bv] + CityMap.PavementOuter, v1 = vs[bv + 1] - CityMap.PavementOuter;
                // The index counts v first, then u: 0 and 1 are the blocks nearer the city, 2 and
                // 3 the farther ones. DistrictBlock relies on this numbering.
                DistrictBlock(d, bu * 2 + bv, u0, v0, u1, v1);
            }

        // rows of buildings along the outer streets' far sides
        foreach (float sgn in new[] { -1f, 1f })
        {
            for (float u = us[0] + 6f; u < us[2] - 6f; u += 22f)
            {
                // Mirrors the last street to get the first one's far side, so DistrictV must be
                // symmetric about zero. A 20 m deep building centred 12 m behind the pavement
                // leaves 2 m in front of it.
                float v = sgn * (vs[2] + CityMap.PavementOuter + 12f);
                // The plots are 22 m apart and the centre sits 10 m in, so an 18 m wide front
                // leaves a 4 m gap to its neighbour.
                var pos = d.ToWorld(u + 10f, v);
                // Local yaw 0 faces out of the city. The quarter turns make the row on the +v side
                // look towards -v and the other row towards +v, both at their street.
                float yaw = d.Yaw(sgn > 0 ? 270f : 90f);
                DistrictBuilding(d, pos, yaw, 18f, 20f);
            }
        }

        // a row of buildings between the city side and the first cross street, facing that street
        foreach (float sgn in new[] { -1f, 1f })
            for (float v = 26f; v < half - 10f; v += 23f)
                DistrictBuilding(d, d.ToWorld(19f, sgn * v), d.Yaw(0f), 18f, 20f);

        // trees by the road into the district
        for (float u = 10f; u < us[0] - 6f; u += 8f)
            foreach (float sgn in new[] { -1f, 1f })
            {
                var p = d.ToWorld(u, sgn * 11f);
                Shapes.Tree(At(part, p), p, 1f, part == CityPart.Env3 ? 0 : 1);
            }
        // a welcome sign for the district
        var signPos = d.ToWorld(20f, 14f, 0);
        // Yaw 180 turns the sign's local +Z back to the city, so it faces those arriving. The
        // stripe sits at z = 0.07, just proud of the board's face at 0.06.
        Shapes.InFrame(At(part, signPos), signPos, d.Yaw(180f), m =>
        {
            m.Box(new Vector3(-1.6f, 1.5f, 0), new Vector3(0.15f, 3f, 0.15f), CityPalette.Metal);
            m.Box(new Vector3(1.6f, 1.5f, 0), new Vector3(0.15f, 3f, 0.15f), CityPalette.Metal);
            m.Box(new Vector3(0, 2.6f, 0), new Vector3(4f, 1.4f, 0.12f), DistrictColor(part), CityPalette.Metal);
            m.Box(new Vector3(0, 2.6f, 0.07f), new Vector3(3.4f, 0.25f, 0.02f), CityPalette.Marking);
        });

        DistrictEdge(d, g);
    }

    private static Color DistrictColor(CityPart part) => part switch
    {
        CityPart.Env1 => new Color(0.16f, 0.5f, 0.7f),
        CityPart.Env2 => new Color(0.75f, 0.45f, 0.1f),
        _ => new Color(0.25f, 0.55f, 0.25f),
    };

    /// <summary>
    /// Takes the size of the plot, not of the building: each part shrinks it in its own way, so
    /// callers can space plots alike for all of them. An 18 by 20 plot gives a warehouse of 18 by
    /// 20 but a village house of 10.8 by 11.
    /// </summary>
    private void DistrictBuilding(DistrictFrame d, Vector3 pos, float yaw, float width, float depth)
    {
        var g = parts[d.Part];
        switch (d.Part)
        {
            case CityPart.Env1:
                AddBuilding(g, Pick(2) == 0 ? BuildingStyle.Shop : BuildingStyle.House, 2 + Pick(2), pos, yaw, width, depth * 0.8f, CityPalette.WatersideTints);
                break;
            case CityPart.Env2:
                AddBuilding(g, BuildingStyle.Warehouse, 1 + Pick(2), pos, yaw, width, depth, CityPalette.HarbourTints);
                break;
            default:
                AddBuilding(g, BuildingStyle.House, 1 + Pick(2), pos, yaw, width * 0.6f, depth * 0.55f, CityPalette.VillageTints);
                // The tree goes beside the house within the same plot. With width 18 it stands 8.1
                // m from the centre, and the house wall is at 5.4 m.
                var p = pos + RoadGraph.YawToDirection(yaw + 90f) * (width * 0.45f);
                Shapes.Tree(At(d.Part, p), p, Range(0.8f, 1.2f), Pick(4));
                break;
        }
    }

    /// <summary>
    /// Fills one block. The special blocks return early, and what is left gets a 3 by 3 grid with a
    /// green in the middle and buildings round it.
    /// </summary>
    private void DistrictBlock(DistrictFrame d, int index, float u0, float v0, float u1, float v1)
    {
        var part = d.Part;
        var g = parts[part];
        // Taken from the u extent alone but used for v as well, so the grid fits a block that is
        // square.
        float cell = (u1 - u0) / 3f;
        var centre = d.ToWorld((u0 + u1) / 2, (v0 + v1) / 2);

        // True for indexes 0 and 3, two blocks diagonally across from each other; 1 and 2 get
        // warehouses.
        if (part == CityPart.Env2 && index % 3 == 0)
        {
            ContainerYard(d, u0, v0, u1, v1);
            return;
        }
        // Index 3 is the block farthest out on the +v side.
        if (part == CityPart.Env3 && index == 3)
        {
            Church(d, centre);
            return;
        }
        if (part == CityPart.Env2)
        {
            // two long warehouses; shorter ones where a filling station takes the far end of the block
            bool station = FuelOccupies(d.ToWorld(u1 - 10f, (v0 + v1) / 2), 10f);
            // With a station the warehouses stop at the middle of the block. For u0 = 0 and u1 =
            // 90 their length drops from 84 to 39 m, after the 6 m taken off for clearance.
            float uEnd = station ? (u0 + u1) / 2 : u1;
            for (int k = 0; k < 2; k++)
            {
                // Centres lie at a quarter and three quarters of the block's v extent, and the two
                // turn their backs to each other. Their quarter turns lay the building's width
                // along u, which is why the length is passed as width.
                var pos = d.ToWorld((u0 + uEnd) / 2, v0 + (k + 0.5f) * (v1 - v0) / 2);
                AddBuilding(g, BuildingStyle.Warehouse, 2, pos, d.Yaw(k == 0 ? 270f : 90f), uEnd - u0 - 6f, (v1 - v0) / 2 - 6f, CityPalette.HarbourTints);
            }
            return;
        }

        for (int cu = 0; cu < 3; cu++)
            for (int cv = 0; cv < 3; cv++)
            {
                var c = d.ToWorld(u0 + (cu + 0.5f) * cell, v0 + (cv + 0.5f) * cell);
                // The middle cell has no street side, so it becomes a green. Its patch is raised
                // 0.02 above the ground so that the two surfaces do not flicker through each
                // other.
                if (cu == 1 && cv == 1)
                {
                    var a = d.ToWorld(u0 + cell + 2, v0 + cell + 2);
                    var b = d.ToWorld(u0 + 2 * cell - 2, v0 + 2 * cell - 2);
                    Shapes.Flat(Ground(part, c), a.X, a.Z, b.X, b.Z, GroundY + 0.02f, part == CityPart.Env3 ? CityPalette.Field : CityPalette.Grass);
                    for (int k = 0; k < 4; k++)
                        Shapes.Tree(At(part, c), c + new Vector3(Range(-7, 7), 0, Range(-7, 7)), Range(0.8f, 1.3f), Pick(4));
                    continue;
                }
                // Leaves the cell empty where a filling station stands, testing a reach of half a
                // cell round its centre.
                if (FuelOccupies(c, cell / 2)) continue;
                // Turns each building outwards to a street. The cv tests come first, so corner
                // cells face the v sides: (0, 0) gets 270, while the side cells (0, 1) and (2, 1)
                // get 180 and 0.
                float localYaw = cv == 0 ? 270f : cv == 2 ? 90f : cu == 0 ? 180f : 0f;
                DistrictBuilding(d, c, d.Yaw(localYaw), cell - 3f, cell - 3f);
            }
    }

    /// <summary>
    /// Stacks containers of 2.5 by 12 m on an 8 by 14 m grid, which leaves lanes between them, and
    /// sets a crane over the lot. All of it is drawn into the mesh at the yard's centre.
    /// </summary>
    private void ContainerYard(DistrictFrame d, float u0, float v0, float u1, float v1)
    {
        var part = d.Part;
        var g = parts[part];
        var centre = d.ToWorld((u0 + u1) / 2, (v0 + v1) / 2);
        var mb = At(part, centre, 30000);
        // The limits count the container's own size: the last one ends at least 5.5 m before u1
        // and 2 m before v1, clear of the crane's far legs.
        for (float u = u0 + 6f; u < u1 - 8f; u += 8f)
            for (float v = v0 + 4f; v < v1 - 14f; v += 14f)
            {
                // A zero leaves the slot empty, and no solid is added for it.
                if (Pick(5) == 0) continue;
                int high = 1 + Pick(3);
                var a = d.ToWorld(u, v);
                var b = d.ToWorld(u + 2.5f, v + 12f);
                for (int k = 0; k < high; k++)
                {
                    var col = CityPalette.ContainerColors[Pick(CityPalette.ContainerColors.Length)];
                    // Layers are 2.6 m apart but 2.5 m high, so a thin gap shows between them. A
                    // stack of three tops out at 7.7 m.
                    Shapes.Block(mb, a, b, k * 2.6f, k * 2.6f + 2.5f, col, col.Scaled(0.85f));
                }
                // ToWorld may turn the axes so that a lies beyond b. Sorting the corners keeps the
                // solid's size positive.
                var min = Vector3.Min(a, b);
                var max = Vector3.Max(a, b);
                // One solid covers the whole stack, not one for each container.
                g.Solids.Add(new SolidBox(new Vector3((min.X + max.X) / 2, high * 1.3f, (min.Z + max.Z) / 2), new Vector3(max.X - min.X, high * 2.6f, max.Z - min.Z)));
            }
        // a gantry crane over the stacks
        var c0 = d.ToWorld(u0 + 4f, (v0 + v1) / 2);
        var c1 = d.ToWorld(u1 - 4f, (v0 + v1) / 2);
        // The span is 4 m less than the block, which puts the legs 2 m inside its v edges.
        Crane(mb, c0, c1, 22f, v1 - v0 - 4f, d);
    }

    /// <summary>
    /// Draws only, and adds no solids. The legs stand half a span to either side of legA and legB
    /// along Side, beams join the two ends, and a bridge lies across the beams.
    /// </summary>
    private static void Crane(MeshBuilder mb, Vector3 legA, Vector3 legB, float height, float span, DistrictFrame d)
    {
        var side = d.Side;
        var yellow = new Color(0.95f, 0.72f, 0.1f);
        foreach (var leg in new[] { legA, legB })
            foreach (float sgn in new[] { -1f, 1f })
            {
                var p = leg + side * (sgn * span / 2);
                mb.Box(p + new Vector3(0, height / 2, 0), new Vector3(1.2f, height, 1.2f), yellow);
            }
        foreach (float sgn in new[] { -1f, 1f })
        {
            var a = legA + side * (sgn * span / 2);
            var b = legB + side * (sgn * span / 2);
            Shapes.Block(mb, a - new Vector3(0.6f, 0, 0.6f), b + new Vector3(0.6f, 0, 0.6f), height, height + 1.4f, yellow, yellow);
        }
        var m = (legA + legB) / 2;
        // The bridge rests on the beams: with height 22 they fill 22 to 23.4 and it fills 23.4 to
        // 24.4.
        Shapes.Block(mb, m - side * (span / 2) - d.Out * 1.5f, m + side * (span / 2) + d.Out * 1.5f, height + 1.4f, height + 2.4f, yellow, yellow);
        // The trolley's top is level with the underside of the beams.
        mb.Box(m + new Vector3(0, height - 1f, 0), new Vector3(3f, 2f, 3f), CityPalette.Metal);
    }

    private void Church(DistrictFrame d, Vector3 centre)
    {
        var part = d.Part;
        var g = parts[part];
        var mb = At(part, centre, 20000);
        // The lawn is a 70 m square about the centre, so plain world offsets give the same patch
        // for any quarter turn of the district.
        var a = centre - new Vector3(35, 0, 35);
        var b = centre + new Vector3(35, 0, 35);
        Shapes.Flat(Ground(part, centre), a.X, a.Z, b.X, b.Z, GroundY + 0.02f, CityPalette.GrassDark);
        AddBuilding(g, BuildingStyle.House, 3, centre, d.Yaw(0f), 12f, 26f, new Color(0.9f, 0.88f, 0.82f));
        // The nave reaches 13 m out and the tower starts at 12 m, so they overlap by a metre and
        // no gap shows.
        var tower = centre + d.Out * 15f;
        mb.Box(tower + new Vector3(0, 8f, 0), new Vector3(6f, 16f, 6f), new Color(0.88f, 0.86f, 0.8f), CityPalette.Roof);
        // A four-sided spire; 4.2 is about half the diagonal of the 6 m tower, so its corners meet
        // the tower's.
        mb.Cone(tower + new Vector3(0, 16f, 0), 4.2f, 0f, 10f, 4, CityPalette.RoofTile);
        g.Solids.Add(new SolidBox(tower + new Vector3(0, 8f, 0), new Vector3(6f, 16f, 6f)));
        for (int k = 0; k < 12; k++)
        {
            var p = centre + new Vector3(Range(-30, 30), 0, Range(-30, 30));
            // A tree that would land on the church or its tower is dropped and not placed again,
            // so there are at most 12.
            if (Vector3.Distance(p, centre) < 18f || Vector3.Distance(p, tower) < 8f) continue;
            Shapes.Tree(mb, p, Range(0.9f, 1.3f), Pick(4));
        }
    }

    /// <summary>The district's far edges: quay and water, or rock and hills; walls along its sides.</summary>
    private void DistrictEdge(DistrictFrame d, PartGeometry g)
    {
        var part = d.Part;
        float depth = CityMap.DistrictDepth, half = CityMap.DistrictHalfWidth;

        // side walls (both sides) and the far wall
        var wallColor = part == CityPart.Env3 ? CityPalette.Rock : part == CityPart.Env2 ? CityPalette.Concrete.Scaled(0.85f) : CityPalette.Wall;
        float sideHeight = part == CityPart.Env3 ? 5f : 2.5f;
        foreach (float sgn in new[] { -1f, 1f })
            AddWall(part, g, d.ToWorld(0, sgn * half), d.ToWorld(depth, sgn * (half + 1.5f)), sideHeight, wallColor);

        if (part == CityPart.Env3)
        {
            // Runs 1.5 m past both sides to close the corners with the side walls.
            AddWall(part, g, d.ToWorld(depth, -half - 1.5f), d.ToWorld(depth + 2f, half + 1.5f), 6f, CityPalette.Rock);
            // hills beyond the village
            for (int k = 0; k < 14; k++)
            {
                var p = d.ToWorld(depth + Range(30f, 120f), Range(-half - 60f, half + 60f));
                // Hills are scenery without solids; the rock walls are what stops a vehicle.
                At(part, p, 200).Cone(p, Range(35f, 70f), Range(4f, 12f), Range(25f, 60f), 9, Pick(2) == 0 ? CityPalette.GrassDark : CityPalette.Grass.Scaled(0.9f));
            }
            foreach (float sgn in new[] { -1f, 1f })
                for (int k = 0; k < 5; k++)
                {
                    var p = d.ToWorld(Range(20f, depth), sgn * (half + Range(40f, 90f)));
                    At(part, p, 200).Cone(p, Range(30f, 50f), Range(3f, 8f), Range(18f, 40f), 9, CityPalette.GrassDark);
                }
            // scattered trees between the houses and the hills
            for (int k = 0; k < 30; k++)
            {
                // This band is in fixed metres, so it does not follow a change of DistrictDepth.
                var p = d.ToWorld(Range(228f, 246f), Range(-half + 4, half - 4));
                Shapes.Tree(At(part, p), p, Range(0.9f, 1.4f), 0);
            }
            return;
        }

        // quay: a stone edge with railings, the water beyond, boats on it
        AddWall(part, g, d.ToWorld(depth, -half - 1.5f), d.ToWorld(depth + 1.5f, half + 1.5f), 1.1f, CityPalette.Concrete);
        var quayTop = d.ToWorld(depth + 0.75f, 0);
        for (float v = -half; v <= half; v += 6f)
        {
            var p = d.ToWorld(depth + 0.75f, v);
            // Posts stand from 1.1, the top of the quay wall, to 2.1, level with the rail's top.
            At(part, p, 100).Box(p + new Vector3(0, 1.6f, 0), new Vector3(0.12f, 1f, 0.12f), CityPalette.Metal);
        }
        var r0 = d.ToWorld(depth + 0.7f, -half);
        var r1 = d.ToWorld(depth + 0.8f, half);
        Shapes.Block(At(part, quayTop, 100), r0, r1, 2.0f, 2.1f, CityPalette.Metal, CityPalette.Metal);
        // promenade: lamps and benches along the quay
        for (float v = -half + 10; v < half - 10; v += 24f)
        {
            var p = d.ToWorld(depth - 3f, v, PaveY);
            Shapes.Lamp(At(part, p, 200), p, -d.Out);
            // NightLights reads this list, so a lamp that is drawn but not added here would stay
            // dark at night.
            parts[part].Lamps.Add(new LampPlacement(p, -d.Out));
            var bp = d.ToWorld(depth - 4f, v + 12f);
            Shapes.Bench(At(part, bp), bp, d.Yaw(0f));
        }
        // X runs out to sea and Y along the quay, with 120 m to spare past each side of the
        // district. The mesh is built round its own origin and placed by the moving piece.
        var waterSize = new Vector2(200f, 2f * half + 240f);
        var water = new MeshBuilder();
        Shapes.Flat(water, -waterSize.X / 2, -waterSize.Y / 2, waterSize.X / 2, waterSize.Y / 2, 0f, CityPalette.Water);
        // lighter ripples on the surface
        for (int k = 0; k < 60; k++)
        {
            // The margin of 10 leaves room for a ripple up to 8 m long, so none sticks out past
            // the surface.
            float x = Range(-waterSize.X / 2 + 4, waterSize.X / 2 - 10), z = Range(-waterSize.Y / 2 + 4, waterSize.Y / 2 - 4);
            Shapes.Flat(water, x, z, x + Range(3f, 8f), z + 0.4f, 0.02f, CityPalette.WaterLight);
        }
        // the surface reaches a few metres under the quay, so its sway never opens a gap at the edge
        var waterCentre = d.ToWorld(depth - 3f + waterSize.X / 2, 0, -0.04f);
        g.Moving.Add(new MovingPiece("Water", water.Build($"water-{part}"), waterCentre, d.Yaw(90f), 0));
        // the quay face down to the water
        var f0 = d.ToWorld(depth + 1.5f, -half - 120f);
        var f1 = d.ToWorld(depth + 1.6f, half + 120f);
        Shapes.Block(At(part, quayTop, 100), f0, f1, -3f, 0f, CityPalette.Concrete.Scaled(0.8f), CityPalette.Concrete);

        var boat = BoatMesh(part == CityPart.Env2);
        int boats = part == CityPart.Env2 ? 2 : 5;
        for (int k = 0; k < boats; k++)
        {
            // Divides the shore into equal lanes with one boat in each, which spreads them out:
            // with half = 150 two ships lie at v = -75 and 75. The negative height sinks the hull
            // into the water.
            var p = d.ToWorld(depth + Range(20f, 90f), -half + (k + 0.5f) * (2 * half / boats), -0.45f);
            // The heading stays within 30 degrees of the quay's line. Numbers start at 1, as the
            // water took 0.
            g.Moving.Add(new MovingPiece("Boat", boat, p, d.Yaw(Range(60f, 120f)), 1 + k));
        }
        if (part == CityPart.Env2)
        {
            // cranes on the quay
            for (int k = 0; k < 2; k++)
            {
                var c = d.ToWorld(depth - 8f, -60f + k * 120f);
                var mb = At(part, c, 2000);
                Crane(mb, c - d.Side * 6f, c + d.Side * 6f, 26f, 10f, d);
            }
        }
    }

    /// <summary>
    /// Static, so the meshes are shared between instances; read and written only under its own
    /// lock.
    /// </summary>
    private static readonly Dictionary<bool, Mesh> Boats = new();

    /// <summary>
    /// Builds at most one mesh of each kind and hands the same object to later callers, so a change
    /// to it would show on all boats of that kind.
    /// </summary>
    private static Mesh BoatMesh(bool ship)
    {
        lock (Boats)
        {
            if (Boats.TryGetValue(ship, out var m)) return m;
            var mb = new MeshBuilder();
            if (ship)
            {
                mb.Box(new Vector3(0, 2f, 0), new Vector3(12f, 4f, 60f), new Color(0.3f, 0.3f, 0.36f), new Color(0.5f, 0.2f, 0.18f));
                mb.Box(new Vector3(0, 6f, -22f), new Vector3(10f, 4f, 10f), CityPalette.Marking, CityPalette.Roof);
                mb.Cylinder(new Vector3(0, 10f, -22f), 1.2f, 4f, 8, CityPalette.FuelRed);
                // Uses the first four container colours, so the palette needs at least that many.
                // The boxes start at 4.0, the deck's height.
                for (int k = 0; k < 4; k++)
                    mb.Box(new Vector3(0, 5.3f, -8f + k * 8f), new Vector3(10f, 2.6f, 6.5f), CityPalette.ContainerColors[k], CityPalette.ContainerColors[k].Scaled(0.85f));
            }
            else
            {
                var hull = new Color(0.16f, 0.3f, 0.55f);
                mb.Box(new Vector3(0, 0.3f, 0), new Vector3(2.6f, 0.6f, 7f), hull, hull);
                mb.Box(new Vector3(0, 0.9f, 0), new Vector3(2.6f, 0.6f, 7f), CityPalette.Marking, CityPalette.Wood);
                // The bow is at +Z, which is the way a boat points at yaw 0.
                mb.Box(new Vector3(0, 0.6f, 3.9f), new Vector3(1.6f, 1.2f, 1f), CityPalette.Marking, CityPalette.Wood);
                mb.Box(new Vector3(0, 1.8f, -0.8f), new Vector3(1.8f, 1.2f, 2.2f), CityPalette.Glass, CityPalette.StopBlue);
                mb.Cylinder(new Vector3(0, 3.5f, 1.2f), 0.06f, 5f, 4, CityPalette.Metal);
            }
            m = mb.Build(ship ? "ship" : "boat");
            Boats[ship] = m;
            return m;
        }
    }

    /// <summary>
    /// Takes any two opposite corners of a wall that runs along a world axis. The drawing is cut up
    /// by length, while collision gets one box for the whole wall.
    /// </summary>
    private void AddWall(CityPart part, PartGeometry g, Vector3 a, Vector3 b, float height, Color color)
    {
        var min = Vector3.Min(a, b);
        var max = Vector3.Max(a, b);
        var size = max - min;
        // split long walls so each piece sits in one tile
        bool alongX = size.X >= size.Z;
        float length = alongX ? size.X : size.Z;
        // Rounds up so that no piece is longer than 100 m: 250 m gives three of about 83. The
        // minimum of one keeps a wall of zero length from dividing by zero below.
        int pieces = Math.Max(1, (int)MathF.Ceiling(length / 100f));
        for (int k = 0; k < pieces; k++)
        {
            float t0 = k / (float)pieces, t1 = (k + 1) / (float)pieces;
            var p0 = alongX ? new Vector3(min.X + size.X * t0, 0, min.Z) : new Vector3(min.X, 0, min.Z + size.Z * t0);
            var p1 = alongX ? new Vector3(min.X + size.X * t1, 0, max.Z) : new Vector3(max.X, 0, min.Z + size.Z * t1);
            // The piece's own midpoint picks the tile.
            Shapes.Block(At(part, (p0 + p1) / 2, 100), p0, p1, 0f, height, color, color.Scaled(0.9f));
        }
        g.Solids.Add(new SolidBox(new Vector3((min.X + max.X) / 2, height / 2, (min.Z + max.Z) / 2), new Vector3(size.X, height, size.Z)));
    }
}
