/*
 * Builds the visible yard of one level and the colliders that decide its outcome. Build lays the
 * ground and painted lines, then adds walls, surroundings, obstacles and the target bay, all as
 * children of the level's object and in its local space, with the yard's centre at the origin and
 * its far side at +Z. Static shapes are gathered into few meshes, while colliders get objects of
 * their own so that they can carry tags. BuildBay returns the objects the scene needs afterwards.
 * Bay marking meshes are cached across levels by size.
 */
using System.Numerics;
using BusGame.Content.City;
using BusGame.Engine;

namespace BusGame.Content.Parking;

/// <summary>What the yard builder hands back to the scene: the bay's volumes, its marking and the celebration.</summary>
internal sealed class YardObjects
{
    /// <summary>
    /// Bay and Approach are the objects holding the trigger volumes, not the bay's root. Their
    /// local space is centred on the bay, with +Z pointing to its back.
    /// </summary>
    public required GameObject Bay;
    public required GameObject Approach;
    public required GameObject Marking;
    public required GameObject Celebration;
}

/// <summary>
/// Builds one level's yard under its level object: the ground and the yard's floor with painted bays,
/// the boundary walls and kerbs, what stands beyond the walls (sheds, a supermarket, shelters, old
/// houses, a quay with its ferry), the obstacles of the level (tag "hit"), and the target bay with its
/// marking, its volume (tag "parking") and its approach zone (tag "penter").
/// </summary>
internal static class ParkingYard
{
    /// <summary>
    /// Ground is the land outside, Floor the driving surface, Line the bay paint; WallTop also
    /// colours the coping, and Tints are the colours drawn at random for the buildings.
    /// </summary>
    private sealed record Style(Color Ground, Color Floor, Color Line, Color Wall, Color WallTop, Color[] Tints);

    /// <summary>
    /// The last arm serves "ferry" and any unknown kind. An unknown kind gets these colours but no
    /// quay, because BuildSurroundings tests for "ferry" by name.
    /// </summary>
    private static Style StyleOf(string kind) => kind switch
    {
        "depot" => new(CityPalette.GrassDark, new Color(0.5f, 0.5f, 0.5f), new Color(0.95f, 0.95f, 0.92f), Color.FromHex(0x9A5B45), Color.FromHex(0x7E7E7E), CityPalette.HarbourTints),
        "supermarket" => new(CityPalette.Grass, new Color(0.3f, 0.31f, 0.33f), new Color(0.96f, 0.96f, 0.94f), new Color(0.72f, 0.72f, 0.7f), new Color(0.6f, 0.6f, 0.6f), CityPalette.CityTints),
        "station" => new(CityPalette.Pavement, new Color(0.36f, 0.37f, 0.39f), CityPalette.MarkingYellow, new Color(0.78f, 0.76f, 0.72f), CityPalette.StopBlue, CityPalette.CityTints),
        "oldtown" => new(new Color(0.6f, 0.57f, 0.52f), new Color(0.56f, 0.5f, 0.44f), new Color(0.93f, 0.92f, 0.86f), Color.FromHex(0xB9A98E), Color.FromHex(0x8F826C), CityPalette.VillageTints),
        _ => new(CityPalette.Water, new Color(0.42f, 0.43f, 0.45f), CityPalette.MarkingYellow, new Color(0.66f, 0.66f, 0.66f), CityPalette.MarkingYellow, CityPalette.HarbourTints),
    };

    public static YardObjects Build(GameObject parent, ParkingLevelData level, ColorMaterial marking)
    {
        var style = StyleOf(level.Yard.Kind);
        float w = level.Yard.Width, d = level.Yard.Depth;

        // the ground under everything, with one solid floor for the wheels
        var ground = Child(parent, "Ground");
        // Ground, pavement and floor go into one mesh. Their tops step down outwards, at 0, -0.01
        // and -0.02 m, so neighbouring edges never lie at the same height.
        var gb = new MeshBuilder();
        // each ring is cut round the one inside it: on a software renderer every layer of ground drawn twice costs
        Ring(gb, 420f, 420f, w + 6f, d + 6f, -0.07f, 0.1f, style.Ground.Scaled(0.85f), style.Ground);
        // The pavement strip is 3 m wide on each side: a 60 m yard has its strip between 60 and 66
        // m, and the outer ground starts at 66.
        Ring(gb, w + 6f, d + 6f, w, d, -0.03f, 0.04f, style.Floor.Scaled(0.9f), CityPalette.Pavement);
        gb.Box(new Vector3(0f, -0.01f, 0f), new Vector3(w, 0.02f, d), style.Floor, style.Floor);
        PaintBays(gb, level, style);
        ground.AddComponent<MeshRenderer>().Mesh = gb.Build("yard-floor");
        // One box for the whole 420 m square with its top at exactly y = 0 (centre -0.5, height
        // 1). The small steps of the drawn ground are therefore not felt by the wheels.
        var floor = ground.AddComponent<BoxCollider>();
        floor.Center = new Vector3(0f, -0.5f, 0f);
        floor.Size = new Vector3(420f, 1f, 420f);
        floor.Friction = 0.9f;

        BuildWalls(parent, w, d, style);
        BuildSurroundings(parent, level.Yard.Kind, w, d, style);
        BuildObstacles(parent, level.Obstacles);
        return BuildBay(parent, level.Bay, marking);
    }

    /// <summary>A flat frame of boxes: the outer rectangle with the inner one left open.</summary>
    private static void Ring(MeshBuilder b, float outerW, float outerD, float innerW, float innerD, float y, float thickness, Color sides, Color top)
    {
        // For an outer depth of 66 and an inner one of 60 the band is 3, and its centre is at (60
        // + 3) / 2 = 31.5, covering 30 to 33.
        float band = (outerD - innerD) / 2f;
        b.Box(new Vector3(0f, y, (innerD + band) / 2f), new Vector3(outerW, thickness, band), sides, top);
        b.Box(new Vector3(0f, y, -(innerD + band) / 2f), new Vector3(outerW, thickness, band), sides, top);
        // The side pieces are only as long as the inner opening, because the front and back pieces
        // already run the full outer width. Longer ones would draw the corners twice.
        float side = (outerW - innerW) / 2f;
        b.Box(new Vector3((innerW + side) / 2f, y, 0f), new Vector3(side, thickness, innerD), sides, top);
        b.Box(new Vector3(-(innerW + side) / 2f, y, 0f), new Vector3(side, thickness, innerD), sides, top);
    }

    // ---- painted lines ----

    private static void PaintBays(MeshBuilder b, ParkingLevelData level, Style style)
    {
        // Each bay is a copy of the target shifted sideways by whole widths; k = 0 is the target
        // itself, which later gets its own marking on top.
        var bay = level.Bay;
        float bw = bay.Width, bl = bay.Length;
        var yard = ParkingLevels.YardInside(level.Yard);
        // a row of bays either side of the target, as far as the yard goes
        for (int k = -4; k <= 4; k++)
        {
            float across = k * bw;
            // The zero-sized footprint is made only to obtain the sideways direction for the bay's
            // yaw. A bay 3.5 m wide with k = 2 lands 7 m to the side.
            var centre = new Vector2(bay.X, bay.Z) + new Footprint(Vector2.Zero, 0, 0, bay.Yaw).Across * across;
            var fp = new Footprint(centre, bw, bl, bay.Yaw);
            // A bay must lie wholly inside the walls to be painted. The loop carries on instead of
            // stopping, because a target near one wall can still have room on its other side.
            if (!Footprint.Contains(yard, fp)) continue;
            Shapes.InFrame(b, new Vector3(centre.X, 0f, centre.Y), bay.Yaw, m =>
            {
                // Lines are 1 cm thick and centred at 0.005, so they rest on the floor at y = 0.
                // Only the sides and the back at +Z are painted, leaving the front open to drive
                // in; neighbouring bays paint their common side line in the same place.
                m.Box(new Vector3(-bw / 2f, 0.005f, 0f), new Vector3(0.14f, 0.01f, bl), style.Line);
                m.Box(new Vector3(bw / 2f, 0.005f, 0f), new Vector3(0.14f, 0.01f, bl), style.Line);
                m.Box(new Vector3(0f, 0.005f, bl / 2f), new Vector3(bw, 0.01f, 0.14f), style.Line);
            });
        }
        // a dashed guide line down the middle of the drive, in front of the bays
        var f = ParkingPath.Forward(bay.Yaw);
        // The bay's heading turned by 90 degrees: at yaw 0 the bay faces (0, 1) and this is (1,
        // 0), along the row of bays.
        var r = new Vector2(f.Y, -f.X);
        // The line runs 7 m in front of the open end: for a bay 13 m long that is 6.5 + 7 = 13.5 m
        // from its centre.
        var mid = new Vector2(bay.X, bay.Z) - f * (bl / 2f + 7f);
        for (int k = -12; k <= 12; k++)
        {
            var p = mid + r * (k * 3f);
            // Both points 1 m either side of the dash's centre must be inside the yard. A dash
            // reaches only 0.75 m each way, so one that passes keeps clear of the walls.
            if (!yard.Contains(p + r * 1f) || !yard.Contains(p - r * 1f)) continue;
            // The dash is long in local Z, so the extra 90 degrees lays it along the row. Dashes
            // 1.5 m long every 3 m leave equal gaps.
            Shapes.InFrame(b, new Vector3(p.X, 0f, p.Y), bay.Yaw + 90f, m => m.Box(new Vector3(0f, 0.005f, 0f), new Vector3(0.12f, 0.01f, 1.5f), style.Line.Scaled(0.92f)));
        }
    }

    // ---- walls, kerbs and what lies beyond ----

    private static void BuildWalls(GameObject parent, float w, float d, Style style)
    {
        var walls = Child(parent, "Walls");
        walls.Layer = CityWorld.SceneryLayer;
        var mb = new MeshBuilder();
        // Wall centres are inset by half the thickness, which puts the outer faces on the yard's
        // edge and takes the walls out of the usable space. With a depth of 40 and a thickness of
        // 0.3, the far wall is centred at 19.85.
        float t = ObstacleKinds.WallThickness, h = ObstacleKinds.WallHeight;
        (Vector3 Centre, Vector3 Size)[] sides =
        {
            (new Vector3(0f, h / 2f, d / 2f - t / 2f), new Vector3(w, h, t)),
            (new Vector3(0f, h / 2f, -d / 2f + t / 2f), new Vector3(w, h, t)),
            (new Vector3(w / 2f - t / 2f, h / 2f, 0f), new Vector3(t, h, d)),
            (new Vector3(-w / 2f + t / 2f, h / 2f, 0f), new Vector3(t, h, d)),
        };
        foreach (var (c, s) in sides)
        {
            // Walls and copings share one mesh, but each wall has its own tagged object for its
            // collider. That object sits at the parent's origin, so the same centre and size serve
            // both the mesh and the collider.
            mb.Box(c, s, style.Wall, style.WallTop);
            // a coping along the top and a kerb at the foot, inside the yard
            mb.Box(c + new Vector3(0f, h / 2f + 0.06f, 0f), s with { Y = 0.12f } + new Vector3(0.12f, 0f, 0.12f), style.WallTop);
            var wall = Child(walls, "Wall");
            wall.Tag = "hit";
            var col = wall.AddComponent<BoxCollider>();
            col.Center = c;
            col.Size = s;
        }
        // the kerb along the foot of the walls is low enough for a wheel to climb: it is not an obstacle
        foreach (var (c, s) in sides)
        {
            // Each wall's centre is zero on one axis, where Sign also gives zero, so the result
            // points straight into the yard: a far wall at (0, h/2, 19.85) gives (0, 0, -1).
            var inward = new Vector3(-MathF.Sign(c.X), 0f, -MathF.Sign(c.Z));
            // Half the wall plus half the kerb's 0.4 m, so the kerb starts right at the wall's
            // inner face. Half its height, 0.075, stands it on the floor.
            var k = new Vector3(c.X, 0.075f, c.Z) + inward * (t / 2f + 0.2f);
            // The longer side tells which way the wall runs. Two thicknesses are taken off so that
            // the kerb ends at the inner faces of the adjoining walls.
            var size = s.X > s.Z ? new Vector3(s.X - 2f * t, 0.15f, 0.4f) : new Vector3(0.4f, 0.15f, s.Z - 2f * t);
            mb.Box(k, size, CityPalette.Kerb, CityPalette.Pavement);
        }
        walls.AddComponent<MeshRenderer>().Mesh = mb.Build("yard-walls");
    }

    /// <summary>
    /// Rings the yard with rows of buildings and adds the kind's landmarks. Buildings are separate
    /// objects with shared meshes, while trees, quay and landmarks are collected in one mesh.
    /// Nothing here gets a collider.
    /// </summary>
    private static void BuildSurroundings(GameObject parent, string kind, float w, float d, Style style)
    {
        var around = Child(parent, "Surroundings");
        around.Layer = CityWorld.SceneryLayer;
        var mb = new MeshBuilder();
        // A fixed seed gives a level the same surroundings each time it is built: "depot" at 60 by
        // 40 seeds with 39595 + 1860 + 40 = 41495. The numbers are drawn in sequence, so adding or
        // removing one draw changes every building after it.
        var rng = new Random(kind.Length * 7919 + (int)w * 31 + (int)d);
        // four sides: a row of buildings set back from the wall, the style from the kind of yard
        for (int side = 0; side < 4; side++)
        {
            // Sides 0 and 1 are the far (+Z) and near (-Z) walls and run along the width; 2 and 3
            // are +X and -X and run along the depth. The building fronts stand 4 m beyond the
            // yard's edge.
            float along = side < 2 ? w : d;
            float off = (side < 2 ? d : w) / 2f + 4f;
            // Each yaw is opposite to the side's outward normal, so the buildings face the yard:
            // the far side has normal +Z and yaw 180, which looks along -Z.
            float yaw = side switch { 0 => 180f, 1 => 0f, 2 => 270f, _ => 90f };
            var normal = side switch { 0 => new Vector3(0, 0, 1), 1 => new Vector3(0, 0, -1), 2 => new Vector3(1, 0, 0), _ => new Vector3(-1, 0, 0) };
            var tangent = new Vector3(normal.Z, 0f, -normal.X);
            // The ferry yard's far side opens onto the water, so the quay takes the place of the
            // buildings there.
            if (kind == "ferry" && side == 0)
            {
                Quay(mb, around, normal * off, tangent, along);
                continue;
            }
            // x is the near edge of the next building along the wall. Starting 6 m before the
            // corner and going on until 6 m past the other one keeps the corners from looking
            // empty; the last building may reach further.
            float x = -along / 2f - 6f;
            while (x < along / 2f + 6f)
            {
                var (style2, floors, width, depth) = Pick(kind, side, rng);
                // Half the depth is added to the setback, so fronts line up however deep the
                // buildings are.
                var centre = normal * (off + depth / 2f) + tangent * (x + width / 2f);
                Building(around, centre, yaw, style2, floors, width, depth, style.Tints[rng.Next(style.Tints.Length)]);
                // Next excludes its upper bound, so gaps are 2 to 6 m, while old town houses stand
                // almost wall to wall.
                x += width + (kind == "oldtown" ? 0.3f : rng.Next(2, 7));
                // The "or" belongs to the pattern, so the one-in-three draw applies to both kinds,
                // and other kinds make no draw at all. The tree stands 1.5 m in front of the
                // building line and 1 m before the next building, inside the gap just left.
                if (kind is "depot" or "supermarket" && rng.Next(3) == 0)
                {
                    Shapes.Tree(mb, normal * (off - 1.5f) + tangent * (x - 1f), 0.9f + 0.2f * (float)rng.NextDouble(), rng.Next(3));
                }
            }
        }
        Landmarks(mb, kind, w, d);
        // An unknown kind has no trees, quay or landmarks, and then no renderer is added for an
        // empty mesh.
        if (mb.VertexCount > 0) around.AddComponent<MeshRenderer>().Mesh = mb.Build("yard-surroundings");
    }

    /// <summary>What tells the yards apart over their walls: platform canopies, a shop sign, a church tower, fuel pumps.</summary>
    private static void Landmarks(MeshBuilder mb, string kind, float w, float d)
    {
        var far = new Vector3(0f, 0f, d / 2f + 2.2f);
        // "ferry" has no case, since its quay already sets it apart.
        switch (kind)
        {
            case "station":
                // platform canopies on posts just beyond the far wall
                for (int k = -2; k <= 2; k++)
                {
                    var c = far + new Vector3(k * 12f, 0f, 0f);
                    // Canopies whose centre comes within 4 m of the yard's corner, or beyond it,
                    // are dropped. At a width of 50 the limit is 21, which keeps those at -12, 0
                    // and 12 and drops those at -24 and 24.
                    if (MathF.Abs(c.X) > w / 2f - 4f) continue;
                    foreach (float sx in new[] { -4.5f, 4.5f })
                        Shapes.Post(mb, c + new Vector3(sx, 0f, 0f), 0.22f, 3.4f, CityPalette.Metal, null);
                    mb.Box(c + new Vector3(0f, 3.5f, 0f), new Vector3(10.5f, 0.22f, 3.2f), CityPalette.StopBlue, new Color(0.85f, 0.88f, 0.92f));
                    mb.Box(c + new Vector3(0f, 2.9f, 1.4f), new Vector3(1.6f, 0.5f, 0.08f), Color.FromHex(0x1B2A3A));
                }
                break;
            case "supermarket":
                // the shop's sign and its trolley shelters face the car park
                var front = new Vector3(0f, 0f, d / 2f + 4f);
                // The shop's front is also at d / 2 + 4, so the sign, centred 0.3 m nearer and 0.5
                // m thick, hangs 5 cm clear of it. The white panel sits on the sign's yard side.
                mb.Box(front + new Vector3(0f, 5.6f, -0.3f), new Vector3(22f, 2.2f, 0.5f), Color.FromHex(0xD8342C), Color.FromHex(0xB02A22));
                mb.Box(front + new Vector3(0f, 5.6f, -0.6f), new Vector3(18f, 0.9f, 0.1f), Color.White);
                // The step of 2 skips the middle, giving one shelter on each side of it, 16 m out.
                for (int k = -1; k <= 1; k += 2)
                {
                    var c = front + new Vector3(k * 16f, 0f, -1.8f);
                    mb.Box(c + new Vector3(0f, 2.6f, 0f), new Vector3(6f, 0.12f, 2.4f), Color.FromHex(0x2E9E4F));
                    foreach (float sx in new[] { -2.8f, 2.8f }) Shapes.Post(mb, c + new Vector3(sx, 0f, -1.1f), 0.12f, 2.6f, CityPalette.Metal, null);
                }
                break;
            case "oldtown":
                // the church tower over the rooftops
                var tower = new Vector3(w / 4f, 0f, d / 2f + 14f);
                mb.Box(tower + new Vector3(0f, 9f, 0f), new Vector3(5f, 18f, 5f), Color.FromHex(0xC9B99A), Color.FromHex(0xB8A888));
                // Four segments make a pyramid roof. Its radius of 3.6 m is just over the 3.54 m
                // from the centre of the 5 m tower to its corner.
                mb.Cone(tower + new Vector3(0f, 18f, 0f), 3.6f, 0f, 8f, 4, CityPalette.RoofTile);
                mb.Box(tower + new Vector3(0f, 14f, -2.55f), new Vector3(1.8f, 1.8f, 0.1f), Color.White);
                break;
            case "depot":
                // a fuel island by the sheds
                var island = new Vector3(-w / 4f, 0f, d / 2f + 2.6f);
                mb.Box(island + new Vector3(0f, 0.1f, 0f), new Vector3(9f, 0.2f, 2.4f), CityPalette.Kerb, CityPalette.Pavement);
                // The pumps' centre height of 0.95 and height of 1.5 put their feet at 0.2, on top
                // of the island.
                for (int k = -1; k <= 1; k++) mb.Box(island + new Vector3(k * 3f, 0.95f, 0f), new Vector3(0.9f, 1.5f, 0.6f), CityPalette.FuelRed, Color.White);
                mb.Box(island + new Vector3(0f, 4.2f, 0f), new Vector3(10f, 0.3f, 4f), Color.White, CityPalette.FuelRed);
                foreach (float sx in new[] { -4.4f, 4.4f }) Shapes.Post(mb, island + new Vector3(sx, 0f, 0f), 0.25f, 4.1f, CityPalette.Metal, null);
                break;
        }
    }

    /// <summary>
    /// Gives the style, floors, width and depth of the next building. Behind the far wall a depot
    /// or supermarket gets one fixed large type, without a random draw; elsewhere sizes vary, and
    /// upper bounds are exclusive, so station offices have 3 to 6 floors and are 14 to 21 m wide.
    /// </summary>
    private static (BuildingStyle, int, float, float) Pick(string kind, int side, Random rng) => kind switch
    {
        "depot" => side == 0 ? (BuildingStyle.Warehouse, 2, 34f, 22f) : (BuildingStyle.Warehouse, 1 + rng.Next(2), 18f + rng.Next(10), 14f),
        "supermarket" => side == 0 ? (BuildingStyle.Shop, 2, 46f, 26f) : (BuildingStyle.House, 1 + rng.Next(2), 10f + rng.Next(4), 9f),
        "station" => (BuildingStyle.Office, 3 + rng.Next(4), 14f + rng.Next(8), 14f),
        "oldtown" => (BuildingStyle.House, 2 + rng.Next(2), 6f + rng.Next(4), 9f),
        _ => (BuildingStyle.Warehouse, 1 + rng.Next(2), 20f + rng.Next(10), 16f),
    };

    /// <summary>
    /// Width and depth are applied as scale and the colour as a renderer tint, so buildings of one
    /// style and floor count can use the same mesh. Height comes from the floors, which is why the
    /// vertical scale stays 1. The floor count is quantized first, as the mesh is asked for by that
    /// value.
    /// </summary>
    private static void Building(GameObject parent, Vector3 centre, float yaw, BuildingStyle style, int floors, float width, float depth, Color tint)
    {
        floors = CityMeshes.Quantize(style, floors);
        var o = Child(parent, "Building");
        o.Layer = CityWorld.SceneryLayer;
        o.Transform.LocalPosition = centre;
        o.Transform.LocalRotation = MathUtil.FromEuler(0f, yaw, 0f);
        o.Transform.LocalScale = new Vector3(width, 1f, depth);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = CityMeshes.Building(style, floors);
        r.Tint = tint;
    }

    /// <summary>The quay's edge with the water beyond and a ferry at its ramp.</summary>
    private static void Quay(MeshBuilder mb, GameObject parent, Vector3 edge, Vector3 tangent, float along)
    {
        // The outward direction is recovered from the edge point itself. This needs a point away
        // from the origin, which the 4 m setback ensures.
        var normal = Vector3.Normalize(edge);
        // Directions can have negative parts but a box's size must not, hence Abs. For a 60 m wall
        // along X the slab is 120 by 0.6 by 3 m, with its top level with the yard at y = 0.
        mb.Box(edge + normal * 1.5f + new Vector3(0f, -0.3f, 0f), Abs(tangent * (along + 60f)) + Abs(normal * 3f) + new Vector3(0f, 0.6f, 0f), CityPalette.Concrete, CityPalette.Pavement);
        for (int k = -3; k <= 3; k++)
            mb.Cylinder(edge + normal * 2.4f + tangent * (k * 9f) + new Vector3(0f, 0.35f, 0f), 0.25f, 0.7f, 8, Color.FromHex(0x2B2E33));
        // the ferry, moored beside the ramp, bobbing gently
        var ferry = Child(parent, "Ferry");
        ferry.Layer = CityWorld.SceneryLayer;
        // The hull is 16 m wide, so with its centre 14 m out its near side is 6 m from the edge.
        // The quay ends at 3 m, which leaves 3 m of water between them.
        ferry.Transform.LocalPosition = edge + normal * 14f + new Vector3(0f, -0.4f, 0f);
        // The hull is long in local Z, and looking along the tangent moors it parallel to the
        // quay.
        ferry.Transform.LocalRotation = MathUtil.LookRotation(tangent, Vector3.UnitY);
        // The ferry has a mesh and object of its own because its tween moves it while the quay
        // stays still.
        var fb = new MeshBuilder();
        fb.Box(new Vector3(0f, 1.2f, 0f), new Vector3(16f, 3.2f, 56f), Color.FromHex(0x1F3F6E), Color.FromHex(0x8A8F96));
        fb.Box(new Vector3(0f, 4.2f, -4f), new Vector3(13f, 3f, 34f), Color.White);
        fb.Box(new Vector3(0f, 4.6f, -4f), new Vector3(13.1f, 0.8f, 33f), Glass);
        fb.Box(new Vector3(0f, 7f, -14f), new Vector3(8f, 2.6f, 8f), Color.White);
        fb.Cylinder(new Vector3(0f, 9.5f, -16f), 1.2f, 3f, 10, CityPalette.FuelRed);
        ferry.AddComponent<MeshRenderer>().Mesh = fb.Build("ferry");
        ferry.AddComponent<TweenRoatate>().Configure(TweenRoatate.Axis.y, TweenRoatate.Translation.Move, 0.25f, 2.6f, 0f, EaseType.EaseInOutSine, LoopType.PingPong);
    }

    private static readonly Color Glass = new(0.35f, 0.5f, 0.62f);

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    // ---- the level's obstacles ----

    private static void BuildObstacles(GameObject parent, List<ObstacleData> obstacles)
    {
        var root = Child(parent, "Obstacles");
        for (int i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            // This size makes the collider and, for a wall, the mesh too. Other kinds take their
            // mesh from ParkingProps, so there the two agree only as long as both places are kept
            // in step.
            var size = ObstacleKinds.Size(o);
            // The index keeps names distinct when a kind occurs more than once, as in "cone3".
            var go = Child(root, o.Kind + i);
            go.Tag = "hit";
            go.Layer = CityWorld.SceneryLayer;
            go.Transform.LocalPosition = new Vector3(o.X, 0f, o.Z);
            go.Transform.LocalRotation = MathUtil.FromEuler(0f, o.Yaw, 0f);
            var r = go.AddComponent<MeshRenderer>();
            if (o.Kind == "wall")
            {
                // Walls differ in size from one obstacle to the next, so each has its own mesh
                // instead of a cached one.
                r.Mesh = new MeshBuilder().Box(new Vector3(0f, size.Y / 2f, 0f), size, CityPalette.Wall, CityPalette.WallTop).Build("yard-wall");
            }
            else
            {
                r.Mesh = ParkingProps.For(o.Kind);
                // The tint goes on this renderer and not on the mesh, which other obstacles of the
                // same kind share.
                if (ParkingProps.Painted(o.Kind)) r.Tint = ParkingProps.PaintOf(o.Kind, o.Variant);
            }
            var col = go.AddComponent<BoxCollider>();
            // The obstacle's origin is on the ground, so the box is raised by half its height to
            // stand there.
            col.Center = new Vector3(0f, size.Y / 2f, 0f);
            col.Size = size;
        }
    }

    // ---- the target bay ----

    private static YardObjects BuildBay(GameObject parent, BayData bay, ColorMaterial marking)
    {
        // The root takes the bay's place and yaw, so everything below is laid out in bay space:
        // origin at the centre, back at +Z, entrance at -Z.
        var root = Child(parent, "TargetBay");
        root.Transform.LocalPosition = new Vector3(bay.X, 0f, bay.Z);
        root.Transform.LocalRotation = MathUtil.FromEuler(0f, bay.Yaw, 0f);

        var mark = Child(root, "BayMarking");
        var r = mark.AddComponent<MeshRenderer>();
        r.Mesh = MarkingMesh(bay.Width, bay.Length);
        // This must be the instance the buses hold as ParkingMaterial, or fading it would not show
        // on this marking.
        r.Material = marking;
        r.CastShadows = false;

        // the bay's volume sits at its back: entering it means the whole bus is in
        var volume = Child(root, "Bay");
        volume.Tag = "parking";
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // The volume runs from 2 m to 0.5 m before the back edge: in a bay 13 m long, from z = 4.5
        // to 6. It starts at the centre of the painted stop line, so the two have to move
        // together.
        box.Center = new Vector3(0f, 1.5f, bay.Length / 2f - 1.25f);
        // Kept narrow so that it is met near the bay's middle: 1.2 m in a bay 3.5 m wide, and 1 m
        // in one only 2 m wide. A bay of 1 m or less would leave it no width.
        box.Size = new Vector3(MathF.Min(1.2f, bay.Width - 1f), 3f, 1.5f);

        // the approach zone: the bay and the stretch of drive in front of it
        var approach = Child(root, "Approach");
        approach.Tag = "penter";
        var zone = approach.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        var fp = ParkingLevels.ApproachFootprint(bay);
        // Moved towards the entrance by half the approach length, so the extra length lies in
        // front of the bay and not behind it. The shift relies on ApproachFootprint using the same
        // ApproachLength.
        zone.Center = new Vector3(0f, 2f, -ParkingLevels.ApproachLength / 2f);
        zone.Size = new Vector3(fp.Width, 4f, fp.Length);

        var confetti = Child(root, "Celparticles");
        confetti.Transform.LocalPosition = new Vector3(0f, 0f, 0f);
        confetti.AddComponent<Confetti>().Build(bay.Width, bay.Length);
        // Built first and then switched off; the scene hands it to the buses' PlayerParking as
        // Celparticles.
        confetti.SetActive(false);
        return new YardObjects { Bay = volume, Approach = approach, Marking = mark, Celebration = confetti };
    }

    /// <summary>
    /// Keyed by the exact width and length, so bays of the same size share a mesh across levels.
    /// The dictionary is also its own lock.
    /// </summary>
    private static readonly Dictionary<(float, float), Mesh> MarkingMeshes = new();

    /// <summary>The bay's paint: a bright frame, a see-through fill and chevrons pointing to the back.</summary>
    private static Mesh MarkingMesh(float width, float length)
    {
        lock (MarkingMeshes)
        {
            if (MarkingMeshes.TryGetValue((width, length), out var m)) return m;
            var b = new MeshBuilder();
            var edge = new Color(1f, 0.86f, 0.15f);
            var fill = new Color(0.25f, 0.85f, 0.45f, 0.45f);
            // The base height lies above the ordinary bay lines, which end at 0.01. The layers are
            // offset by a few millimetres so that they do not flicker: the fill's top is at 0.025,
            // the chevrons at 0.028, the frame's top at 0.03 and the stop line's at 0.031.
            float y = 0.02f;
            b.Box(new Vector3(0f, y, 0f), new Vector3(width - 0.3f, 0.01f, length - 0.3f), fill);
            b.Box(new Vector3(-width / 2f + 0.1f, y + 0.005f, 0f), new Vector3(0.22f, 0.01f, length), edge);
            b.Box(new Vector3(width / 2f - 0.1f, y + 0.005f, 0f), new Vector3(0.22f, 0.01f, length), edge);
            b.Box(new Vector3(0f, y + 0.005f, length / 2f - 0.1f), new Vector3(width, 0.01f, 0.22f), edge);
            for (int k = 0; k < 3; k++)
            {
                // The first chevron starts 3 m inside the entrance and the others follow every 2.2
                // m: in a 13 m bay, at z = -3.5, -1.3 and 0.9. Their number is fixed, so a much
                // shorter bay would push them over the stop line.
                float z = -length / 2f + 3f + k * 2.2f;
                Chevron(b, z, MathF.Min(1.2f, width / 2f - 0.5f), y + 0.008f, Color.White);
            }
            // the stop line at the back, where the bay's volume begins
            b.Box(new Vector3(0f, y + 0.006f, length / 2f - 2f), new Vector3(width - 0.6f, 0.01f, 0.3f), Color.White);
            m = b.Build("bay-marking");
            MarkingMeshes[(width, length)] = m;
            return m;
        }
    }

    /// <summary>
    /// Draws a flat V pointing to +Z from two quads that meet in the middle. With a half width of
    /// 1.2 the tip is 0.96 m ahead of the outer ends, and the band measures 0.45 m along Z.
    /// </summary>
    private static void Chevron(MeshBuilder b, float z, float half, float y, Color c)
    {
        var tip = new Vector3(0f, y, z + half * 0.8f);
        var l = new Vector3(-half, y, z);
        var rr = new Vector3(half, y, z);
        var inner = new Vector3(0f, y, z + half * 0.8f - 0.45f);
        var l2 = new Vector3(-half, y, z - 0.45f);
        var r2 = new Vector3(half, y, z - 0.45f);
        // Both quads go round their corners in the same direction, so both face upwards; reversing
        // one would turn it to the ground.
        b.Quad(l, tip, inner, l2, c);
        b.Quad(tip, rr, r2, inner, c);
    }

    /// <summary>
    /// Parenting makes positions local to the yard and lets the level's object switch all of it on
    /// or off together.
    /// </summary>
    private static GameObject Child(GameObject parent, string name) => new(name, parent.Transform);
}
