/*
 * Builds the things that stand at set places on the map: bus stops, filling stations, and the
 * gates and fences of the districts, plus the grass under the whole world. Stops and stations go
 * into the geometry of the district they belong to, drawn from a street's midpoint with a forward
 * and a right vector. BuildGates and BuildBase write to separate sets instead, Entrances, Fences
 * and Base, so these are kept apart from the district parts. Both add to Fences, one the fence
 * itself and the other the grass that goes with it.
 */
using System.Numerics;
using BusGame.Engine;

namespace BusGame.Content.City;

internal sealed partial class CityGeometry
{
    /// <summary>
    /// Builds the painted bay, shelter, sign, bench and bin for each stop. Road paint goes to the
    /// ground mesh and the rest to the object mesh, both picked by the street's midpoint.
    /// </summary>
    private void BuildStops()
    {
        foreach (var st in map.StopSites)
        {
            var part = st.District;
            var g = parts[part];
            var dir = st.Pose.Forward;
            var right = RoadGraph.RightOf(dir);
            var s = map.Roads.Streets[st.Street];
            var centre = s.PointAt(0.5f);
            var mb = At(part, centre, 2000);
            var paint = Ground(part, centre, 200);

            // the painted bay: a yellow frame on the road by the kerb, with cross-hatching at its ends
            float inner = 1.1f, outer = RoadGraph.HalfWidth - 0.2f, len = 8f;
            var bayMid = centre + right * ((inner + outer) / 2);
            Strip(paint, centre + right * inner - dir * len, dir, 2 * len, 0.22f, CityPalette.MarkingYellow);
            Strip(paint, centre + right * outer - dir * len, dir, 2 * len, 0.22f, CityPalette.MarkingYellow);
            // The end strokes are placed by their centre line. Starting at -8 and 7.78 and adding
            // half the stroke width gives -7.89 and 7.89, so the paint ends flush with the long
            // lines at 8 m.
            foreach (float e in new[] { -len, len - 0.22f })
                Strip(paint, centre + right * inner + dir * e + dir * 0.11f - right * 0.0f, right, outer - inner, 0.22f, CityPalette.MarkingYellow);
            for (int k = 0; k < 3; k++)
                Strip(paint, bayMid - right * 1.2f + dir * (-len + 1.2f + k * 0.9f), Vector3.Normalize(right + dir * 0.35f), 2.4f, 0.14f, CityPalette.MarkingYellow);

            // shelter on the pavement, facing the road
            var shelter = st.Shelter;
            // The shelter is drawn in its own frame with local +Z towards the road: the back pane
            // is at negative z and the front is left open.
            Shapes.InFrame(mb, shelter.Position + new Vector3(0, PaveY, 0), shelter.Yaw, m =>
            {
                m.Box(new Vector3(0, 2.65f, 0.1f), new Vector3(4.4f, 0.14f, 2f), CityPalette.StopBlue, CityPalette.StopBlue.Scaled(0.8f));
                m.Box(new Vector3(0, 1.35f, -0.7f), new Vector3(4.2f, 2.4f, 0.06f), CityPalette.Glass);
                m.Box(new Vector3(-2.1f, 1.35f, 0.05f), new Vector3(0.06f, 2.4f, 1.5f), CityPalette.Glass);
                m.Box(new Vector3(2.1f, 1.35f, 0.05f), new Vector3(0.06f, 2.4f, 1.5f), CityPalette.Glass);
                foreach (float x in new[] { -2.15f, 2.15f })
                    foreach (float z in new[] { -0.75f, 0.9f })
                        m.Box(new Vector3(x, 1.3f, z), new Vector3(0.1f, 2.6f, 0.1f), CityPalette.Metal);
                m.Box(new Vector3(0, 0.48f, -0.4f), new Vector3(3f, 0.08f, 0.45f), CityPalette.Wood);
                m.Box(new Vector3(-1.3f, 0.24f, -0.4f), new Vector3(0.08f, 0.48f, 0.4f), CityPalette.Metal);
                m.Box(new Vector3(1.3f, 0.24f, -0.4f), new Vector3(0.08f, 0.48f, 0.4f), CityPalette.Metal);
            });
            var sFront = shelter.Forward;
            var sRight = RoadGraph.RightOf(sFront);
            var sc = shelter.Position + sFront * 0.1f + new Vector3(0, 1.4f, 0);
            // Adding the two scaled axes and dropping the signs gives the box's size in world
            // axes. Facing (0, 0, -1) this is 4.4 by 1.8, and the height is added last. It holds
            // only for shelters turned in quarter turns, as a solid has no yaw.
            var sSize = Vector3.Abs(sRight * 4.4f + sFront * 1.8f) + new Vector3(0, 2.8f, 0);
            // One box fills the whole shelter, so the space under its roof is closed to collision
            // as well.
            g.Solids.Add(new SolidBox(sc, sSize));

            // stop sign at the front end of the bay
            var signPos = centre + right * (RoadGraph.HalfWidth + 0.6f) + dir * (len + 1f) + new Vector3(0, PaveY, 0);
            mb.Box(signPos + new Vector3(0, 1.6f, 0), new Vector3(0.1f, 3.2f, 0.1f), CityPalette.Metal);
            g.Solids.Add(Post(signPos, 0.2f, 3.2f));
            // Turned against the driving direction, so an arriving driver sees the front. The
            // plates lie on that +Z side only.
            Shapes.InFrame(mb, signPos + new Vector3(0, 3.1f, 0), RoadGraph.DirectionToYaw(-dir), m =>
            {
                m.Box(Vector3.Zero, new Vector3(0.9f, 0.9f, 0.06f), CityPalette.StopBlue);
                m.Box(new Vector3(0, 0.05f, 0.035f), new Vector3(0.6f, 0.34f, 0.01f), CityPalette.Marking);
                m.Box(new Vector3(0, -0.28f, 0.035f), new Vector3(0.6f, 0.1f, 0.01f), CityPalette.MarkingYellow);
            });
            // a bench and a bin beside the shelter
            Shapes.Bench(mb, shelter.Position - RoadGraph.RightOf(shelter.Forward) * 3.6f + new Vector3(0, PaveY, 0), shelter.Yaw);
            // The height given is the cylinder's middle, so half of 0.9 is added to rest it on the
            // pavement. Neither the bin nor the bench gets a solid here.
            mb.Cylinder(shelter.Position + RoadGraph.RightOf(shelter.Forward) * 3.2f + new Vector3(0, PaveY + 0.45f, 0), 0.3f, 0.9f, 6, new Color(0.2f, 0.45f, 0.25f));
        }
    }

    /// <summary>
    /// Builds each station about two anchors: the street's midpoint for forecourt, kiosk and pylon,
    /// and the site's pose for lane, pumps and canopy. Sizes written as right and dir sums with Abs
    /// are world-axis boxes, so the street must run along a world axis.
    /// </summary>
    private void BuildFuelStations()
    {
        foreach (var f in map.FuelSites)
        {
            var part = f.District;
            var g = parts[part];
            var dir = f.Pose.Forward;
            var right = RoadGraph.RightOf(dir);
            var s = map.Roads.Streets[f.Street];
            var centre = s.PointAt(0.5f);
            var mb = At(part, centre, 4000);
            float half = CityMap.FuelFrontage / 2;

            // forecourt and the drive-ins from the road
            var a = centre + right * RoadGraph.HalfWidth - dir * half;
            var b = centre + right * CityMap.FuelDepth + dir * half;
            var ground = Ground(part, centre, 200);
            // Its top is 0.01 above the road, so the two asphalt surfaces do not lie in one plane
            // where they meet.
            Shapes.Block(ground, a, b, GroundY, RoadY + 0.01f, CityPalette.Asphalt, CityPalette.Asphalt.Scaled(1.12f));
            // painted lane through the forecourt
            Strip(ground, f.Pose.Position - dir * 9f - right * 2.1f + new Vector3(0, 0.02f, 0), dir, 18f, 0.2f, CityPalette.Marking);
            Strip(ground, f.Pose.Position - dir * 9f + right * 2.1f + new Vector3(0, 0.02f, 0), dir, 18f, 0.2f, CityPalette.Marking);

            // pump islands either side of the lane, the canopy above, the kiosk behind
            foreach (float o in new[] { -3.6f, 3.6f })
            {
                // The islands lie 3.6 m either side of the lane and are 1.4 m wide, which leaves
                // 5.8 m between their inner edges for a bus.
                var island = f.Pose.Position + right * o;
                Shapes.Block(mb, island - dir * 5f - right * 0.7f, island + dir * 5f + right * 0.7f, RoadY, 0.3f, CityPalette.Concrete, CityPalette.FuelRed);
                foreach (float z in new[] { -2.5f, 2.5f })
                {
                    var p = island + dir * z;
                    // Spans 0.3 to 1.9, so the pump stands on top of the island.
                    mb.Box(p + new Vector3(0, 1.1f, 0), new Vector3(0.7f, 1.6f, 0.9f), CityPalette.Marking, CityPalette.FuelRed);
                    // The sign of o puts the panel on the lane side of its pump: o = 3.6 shifts it
                    // by -0.36 along right, and o = -3.6 by 0.36.
                    mb.Box(p + new Vector3(0, 1.5f, 0) + right * (-MathF.Sign(o) * 0.36f), Vector3.Abs(right * 0.02f + dir * 0.5f) + new Vector3(0, 0.4f, 0), CityPalette.Window);
                }
                var colliderCentre = island + new Vector3(0, 1f, 0);
                // One box as long as the island takes in its pumps and both canopy posts, so these
                // need no solids of their own.
                g.Solids.Add(new SolidBox(colliderCentre, Vector3.Abs(right * 1.4f + dir * 10f) + new Vector3(0, 2f, 0)));
                foreach (float z in new[] { -4.5f, 4.5f })
                    mb.Box(island + dir * z + new Vector3(0, 3.2f, 0), new Vector3(0.35f, 6f, 0.35f), CityPalette.Marking);
            }
            var canopy = f.Pose.Position + new Vector3(0, 6.3f, 0);
            mb.Box(canopy, Vector3.Abs(right * 10f + dir * 14f) + new Vector3(0, 0.6f, 0), CityPalette.Marking, CityPalette.Marking.Scaled(0.9f));
            // Slightly wider than the canopy but thinner, so it shows as a red band round the rim.
            // The posts end at 6.2, inside the canopy, which begins at 6.0.
            mb.Box(canopy - new Vector3(0, 0.05f, 0), Vector3.Abs(right * 10.1f + dir * 14.1f) + new Vector3(0, 0.3f, 0), CityPalette.FuelRed);

            // With a depth of 7 m the kiosk's back wall stays 1 m inside the forecourt.
            var kiosk = centre + right * (CityMap.FuelDepth - 4.5f) + dir * 4f;
            mb.Box(kiosk + new Vector3(0, 1.8f, 0), Vector3.Abs(right * 7f + dir * 11f) + new Vector3(0, 3.6f, 0), CityPalette.Marking, CityPalette.Roof);
            // The glass is 0.02 m in front of the wall, which is 3.5 m from the kiosk's centre, on
            // the side towards the pumps.
            mb.Box(kiosk + new Vector3(0, 1.5f, 0) - right * 3.52f, Vector3.Abs(right * 0.02f + dir * 8f) + new Vector3(0, 1.8f, 0), CityPalette.Glass);
            g.Solids.Add(new SolidBox(kiosk + new Vector3(0, 1.8f, 0), Vector3.Abs(right * 7f + dir * 11f) + new Vector3(0, 3.6f, 0)));

            // price pylon by the road
            var pylon = centre + right * (RoadGraph.HalfWidth + 2f) - dir * (half - 1.5f);
            mb.Box(pylon + new Vector3(0, 2.5f, 0), Vector3.Abs(right * 0.4f + dir * 1.6f) + new Vector3(0, 5f, 0), CityPalette.FuelRed, CityPalette.Marking);
            // A little thicker than the pylon, so the white panel stands out on both faces.
            mb.Box(pylon + new Vector3(0, 4.2f, 0), Vector3.Abs(right * 0.45f + dir * 1.2f) + new Vector3(0, 0.8f, 0), CityPalette.Marking);
            g.Solids.Add(new SolidBox(pylon + new Vector3(0, 2.5f, 0), Vector3.Abs(right * 0.4f + dir * 1.6f) + new Vector3(0, 5f, 0)));
        }
    }

    /// <summary>The barriers that close each district's road, and the fences that close a district's city side.</summary>
    private void BuildGates()
    {
        // Districts, Entrances and Fences are matched by index, so the three must keep the same
        // order.
        for (int k = 0; k < 3; k++)
        {
            var d = map.Districts[k];
            var e = Entrances[k];
            var mb = new MeshBuilder();
            var origin = d.ToWorld(0f, 0f);
            float yaw = d.Yaw(0f);
            // Drawn round the origin without a turn. The moving piece below supplies the place and
            // yaw, so the barrier can be moved as a whole.
            Shapes.InFrame(mb, Vector3.Zero, 0f, m =>
            {
                // posts, the striped boom, a no-entry sign and cones, in the gate's frame (local +Z = out of the city)
                foreach (float x in new[] { -7.2f, 7.2f })
                    m.Box(new Vector3(x, 0.7f, 0), new Vector3(0.5f, 1.4f, 0.5f), CityPalette.Marking, CityPalette.BarrierRed);
                // Fourteen 1 m pieces cover -7 to 7 between the posts, with even ones red and odd
                // ones white.
                for (int s = 0; s < 14; s++)
                {
                    float x = -7f + s;
                    m.Box(new Vector3(x + 0.5f, 1.1f, 0), new Vector3(1f, 0.3f, 0.2f), s % 2 == 0 ? CityPalette.BarrierRed : CityPalette.Marking);
                }
                m.Box(new Vector3(0, 1.5f, 0.05f), new Vector3(0.12f, 3f, 0.12f), CityPalette.Metal);
                // Axis 2 lays the disc upright, facing along Z. A white bar on each face makes the
                // sign readable from both sides of the gate.
                m.Cylinder(new Vector3(0, 3.1f, 0), 0.6f, 0.08f, 12, CityPalette.BarrierRed, axis: 2);
                m.Box(new Vector3(0, 3.1f, -0.05f), new Vector3(0.8f, 0.2f, 0.02f), CityPalette.Marking);
                m.Box(new Vector3(0, 3.1f, 0.05f), new Vector3(0.8f, 0.2f, 0.02f), CityPalette.Marking);
                foreach (float z in new[] { -2.5f, 2.5f })
                    for (float x = -6f; x <= 6f; x += 2f)
                    {
                        // Seven cones in each row, 2 m apart, one row on either side of the boom.
                        m.Cone(new Vector3(x, 0.05f, z), 0.28f, 0.04f, 0.75f, 6, CityPalette.Cone);
                        m.Box(new Vector3(x, 0.05f, z), new Vector3(0.5f, 0.05f, 0.5f), CityPalette.Cone.Scaled(0.7f));
                    }
                // a board either side: white with red bands
                foreach (float z in new[] { -4f, 4f })
                {
                    m.Box(new Vector3(-3f, 0.9f, z), new Vector3(0.1f, 1.8f, 0.1f), CityPalette.Metal);
                    m.Box(new Vector3(3f, 0.9f, z), new Vector3(0.1f, 1.8f, 0.1f), CityPalette.Metal);
                    m.Box(new Vector3(0, 1.5f, z), new Vector3(6.4f, 0.9f, 0.08f), CityPalette.Marking);
                    // Thicker than the white board by 0.01 on each face, so the red band shows
                    // from front and back.
                    m.Box(new Vector3(0, 1.5f, z), new Vector3(6.5f, 0.25f, 0.1f), CityPalette.BarrierRed);
                }
            });
            e.Moving.Add(new MovingPiece("Barrier", mb.Build($"barrier-{k + 1}"), origin, yaw, -1));
            // The solid fills the full gate width up to 3 m and not just the boom, so nothing can
            // pass under it or beside the posts.
            var across = Vector3.Abs(d.Side * (2 * CityMap.GateHalf) + d.Out * 1.2f);
            e.Solids.Add(new SolidBox(origin + new Vector3(0, 1.5f, 0), across + new Vector3(0, 3f, 0)));

            // the fence on the district's city side, either side of the gate
            var fence = Fences[k];
            var fm = new MeshBuilder();
            float half = CityMap.DistrictHalfWidth;
            foreach (float sgn in new[] { -1f, 1f })
            {
                // Begins where the gate's solid ends and runs to the outer face of the district's
                // side wall, which leaves no opening at either end.
                float v0 = sgn * CityMap.GateHalf, v1 = sgn * (half + 1.5f);
                var a = d.ToWorld(0.3f, v0);
                var b = d.ToWorld(1.1f, v1);
                // On the negative side v1 is below v0, so the loop has to sort them or it would
                // place no posts there.
                for (float v = MathF.Min(v0, v1); v <= MathF.Max(v0, v1); v += 3f)
                {
                    var p = d.ToWorld(0.7f, v);
                    fm.Box(p + new Vector3(0, 1.2f, 0), new Vector3(0.15f, 2.4f, 0.15f), CityPalette.Metal);
                }
                Shapes.Block(fm, d.ToWorld(0.65f, v0), d.ToWorld(0.75f, v1), 0.2f, 2.2f, new Color(0.45f, 0.55f, 0.45f), CityPalette.Metal);
                var min = Vector3.Min(a, b);
                var max = Vector3.Max(a, b);
                // The solid is 0.8 m deep although the panel is only 0.1 m, and it covers the
                // posts as well.
                fence.Solids.Add(new SolidBox(new Vector3((min.X + max.X) / 2, 1.25f, (min.Z + max.Z) / 2), new Vector3(max.X - min.X, 2.5f, max.Z - min.Z)));
            }
            // a line of trees beyond the fence, where the city would stand
            for (float v = -half + 4f; v <= half - 4f; v += 7f)
            {
                // Keeps the view through the gate free by leaving out trees up to 6 m beyond
                // either end of it.
                if (MathF.Abs(v) < CityMap.GateHalf + 6f) continue;
                var p = d.ToWorld(-6f - (Pick(3) * 2.5f), v + Range(-1.5f, 1.5f));
                // Drawn into the fence's own mesh, so the trees come and go with the fence.
                Shapes.Tree(fm, p, Range(1f, 1.5f), Pick(4));
            }
            // The vertices are already in world space, so the piece sits at zero with no yaw,
            // unlike the barrier.
            fence.Moving.Add(new MovingPiece("Fence", fm.Build($"fence-{k + 1}"), Vector3.Zero, 0f, -1));
        }
    }

    /// <summary>
    /// Lays the grass as six by six tiles of 300 m with the city's square cut out, then prepares
    /// the grass that fills this hole for each district's fence set.
    /// </summary>
    private void BuildBase()
    {
        // grassland around the city; it stays when every part is hidden
        var mb = new MeshBuilder();
        const float size = 900f;
        float w = CityMap.WallHalf;
        for (float x = -size; x < size; x += 300f)
            for (float z = -size; z < size; z += 300f)
            {
                // the city's own ground covers its square; the square is cut out below
                float x1 = x + 300f, z1 = z + 300f;
                // The tile lies wholly outside the square. One that only touches its edge counts
                // as outside too, so no strip of zero width is made below.
                if (x1 <= -w || x >= w || z1 <= -w || z >= w)
                {
                    Shapes.Flat(mb, x, z, x1, z1, BaseY, CityPalette.GrassDark);
                    continue;
                }
                // split the tile round the city's square
                if (x < -w) Shapes.Flat(mb, x, z, -w, z1, BaseY, CityPalette.GrassDark);
                if (x1 > w) Shapes.Flat(mb, w, z, x1, z1, BaseY, CityPalette.GrassDark);
                // The side strips took the full z length of the tile, so the front and back strips
                // are held to the square's x range, or the corners would be covered twice. If w
                // were 290, the tile from 0 to 300 on both axes would give a side strip over x 290
                // to 300, then a strip over z 290 to 300 with x from 0 to 290.
                float cx0 = MathF.Max(x, -w), cx1 = MathF.Min(x1, w);
                if (z < -w) Shapes.Flat(mb, cx0, z, cx1, -w, BaseY, CityPalette.GrassDark);
                if (z1 > w) Shapes.Flat(mb, cx0, w, cx1, z1, BaseY, CityPalette.GrassDark);
            }
        Base.Static.Add(mb.Build("base-ground"));
        // Centred 1 m below the road with a height of 2, so its top is at RoadY. It has no hole
        // and carries the city's square as well.
        Base.Solids.Add(new SolidBox(new Vector3(0, RoadY - 1f, 0), new Vector3(2 * size, 2f, 2 * size)));

        // while a district stands alone its fence is up: grass then fills the city's empty square
        for (int k = 0; k < 3; k++)
        {
            var grass = new MeshBuilder();
            // The far edge is clamped to w, so the last tile is cut short if w does not suit the
            // 145 m steps.
            for (float x = -w; x < w; x += 145f)
                for (float z = -w; z < w; z += 145f)
                    Shapes.Flat(grass, x, z, MathF.Min(w, x + 145f), MathF.Min(w, z + 145f), BaseY, CityPalette.GrassDark);
            // Each fence set gets its own copy, at the height of the grass outside, so the two
            // join without a step.
            Fences[k].Static.Add(grass.Build($"city-square-grass-{k + 1}"));
        }
    }
}
