/*
 * Plans a race track's meshes, colliders, waypoints and coins from its race data, and keeps the
 * finished plan per level. For is the way in: under a lock it returns the kept plan or runs Build,
 * which lets the road, barrier, start and scenery builders fill three shared chunk sets in turn
 * and then collects the finished meshes. The ground, water and map are built as single meshes
 * beside them. One seeded random source passes through the start and then the scenery, so the
 * order and number of draws are part of how a level looks.
 */
using System.Numerics;
using BusGame.Content.City;
using BusGame.Engine;

namespace BusGame.Content.Racing;

/// <summary>A box collider of a barrier: centre, size and yaw in degrees.</summary>
public readonly record struct BarrierBox(Vector3 Center, Vector3 Size, float Yaw);

/// <summary>
/// Everything drawn and solid of one race's track, planned once per race and kept: the road with its
/// kerbs, lines, grid and finish markings, barriers on both sides, the start gantry, grandstands,
/// the paddock, the scenery of its theme, the map's drawing, the waypoints with their racing line and
/// the coins. The scene builder turns it into objects.
/// </summary>
public sealed class RaceTrackGeometry
{
    public const float BarrierThickness = 0.8f;
    public const float BarrierHeight = 1.15f;
    /// <summary>
    /// Height of the map's drawing, far above the track itself. BuildMap stacks its background one
    /// unit below this and the finish bar 0.2 above it.
    /// </summary>
    public const float MapHeight = 300f;

    /// <summary>
    /// Keyed by level number and shared by the whole process. It also serves as the lock object, so
    /// it must be touched only while that lock is held.
    /// </summary>
    private static readonly Dictionary<int, RaceTrackGeometry> Cache = new();

    public required RaceData Data { get; init; }
    public required RaceCourse Course { get; init; }
    public List<Mesh> Road { get; } = new();
    public List<Mesh> Barriers { get; } = new();
    public List<Mesh> Scenery { get; } = new();
    /// <summary>
    /// Filled by AddBarrier together with the drawn pieces, one box for each piece and in the same
    /// frame, so that what stops a bus matches what is seen.
    /// </summary>
    public List<BarrierBox> BarrierBoxes { get; } = new();
    public Mesh? Ground { get; set; }
    /// <summary>
    /// Stays null for a theme without a sea, so a user of the plan has to check it.
    /// </summary>
    public Mesh? Water { get; set; }
    public Mesh? Map { get; set; }
    public List<Vector3> Waypoints { get; } = new();
    /// <summary>
    /// One sideways offset for each entry of Waypoints, at the same index. The waypoints themselves
    /// stay on the centre line; the racing line is a waypoint moved across the course by its
    /// offset.
    /// </summary>
    public float[] LineOffsets { get; set; } = Array.Empty<float>();
    public List<(Vector3 Position, float Yaw)> Coins { get; } = new();
    public Vector3 FinishCentre { get; set; }
    public float FinishYaw { get; set; }

    /// <summary>The three start lights over the finish line.</summary>
    public List<Vector3> Lights { get; } = new();

    /// <summary>
    /// A kept plan counts only if it was made from this very data object. New data for the same
    /// level, even with equal contents, is built again and replaces the old entry. Building happens
    /// inside the lock, so a second caller waits and then gets the same plan instead of making
    /// another.
    /// </summary>
    public static RaceTrackGeometry For(RaceData data)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(data.Level, out var g) && ReferenceEquals(g.Data, data)) return g;
            g = Build(data);
            Cache[data.Level] = g;
            return g;
        }
    }

    private static RaceTrackGeometry Build(RaceData data)
    {
        var course = RaceCourse.From(data);
        var g = new RaceTrackGeometry { Data = data, Course = course };
        var theme = Theme.Of(data.Theme);
        // The seed depends on the level alone, for example 1051 for level 3, so a rebuild draws
        // the same sequence again.
        var rng = new GameRandom(1000 + data.Level * 17);
        var road = new ChunkedMeshes($"race{data.Level}-road");
        var barriers = new ChunkedMeshes($"race{data.Level}-barriers");
        var scenery = new ChunkedMeshes($"race{data.Level}-scenery");
        BuildRoad(g, road, theme);
        BuildBarriers(g, barriers, theme);
        BuildStart(g, scenery, theme, rng);
        BuildScenery(g, scenery, theme, rng);
        BuildGround(g, theme);
        BuildMap(g);
        BuildWaypoints(g);
        // Coins float 1.3 above the course's surface at their place and are turned to the course's
        // direction there.
        foreach (var c in data.Coins) g.Coins.Add((course.Place(c.Along, c.Across) + new Vector3(0f, 1.3f, 0f), course.Yaw(c.Along)));
        // Collected only now, since the builders above keep adding to these chunk sets. Anything
        // added to a set after its Finish call would not be part of the lists.
        g.Road.AddRange(road.Finish());
        g.Barriers.AddRange(barriers.Finish());
        g.Scenery.AddRange(scenery.Finish());
        return g;
    }

    // ---- road ----

    private static void BuildRoad(RaceTrackGeometry g, ChunkedMeshes chunks, Theme theme)
    {
        var c = g.Course;
        float half = c.Width / 2f;
        int n = c.Samples.Count;
        // A closed course has a piece from the last sample back to the first, an open one does
        // not: 100 samples give 100 pieces or 99. The last piece of a closed course ends at n
        // steps, so the course lookups have to wrap there.
        int segments = c.Closed ? n : n - 1;
        var y = new Vector3(0f, 0.02f, 0f);
        var yLine = new Vector3(0f, 0.035f, 0f);
        for (int i = 0; i < segments; i++)
        {
            float s0 = i * RaceCourse.Step, s1 = s0 + RaceCourse.Step;
            var c0 = c.Centre(s0);
            var c1 = c.Centre(s1);
            var r0 = c.Right(s0);
            var r1 = c.Right(s1);
            var mb = chunks.At(c0, 64);
            // a strip of verge under the barriers, then the asphalt
            UpQuad(mb, c0 - r0 * (half + 2.4f) + y * 0.5f, c1 - r1 * (half + 2.4f) + y * 0.5f, c1 + r1 * (half + 2.4f) + y * 0.5f, c0 + r0 * (half + 2.4f) + y * 0.5f, theme.Verge);
            // The asphalt changes shade every six pieces: 0 to 5 are plain, 6 to 11 are 4 percent
            // lighter, and so on.
            UpQuad(mb, c0 - r0 * half + y, c1 - r1 * half + y, c1 + r1 * half + y, c0 + r0 * half + y, (i / 6) % 2 == 0 ? theme.Asphalt : theme.Asphalt.Scaled(1.04f));
            // edge lines, a dashed centre line
            foreach (float side in new[] { -1f, 1f })
            {
                float a = side * (half - 0.6f);
                Strip(mb, c0, r0, c1, r1, a, 0.22f, yLine, CityPalette.Marking);
            }
            // Two pieces with the line and two without make the dashes, so their length follows
            // the course's step.
            if (i % 4 < 2) Strip(mb, c0, r0, c1, r1, 0f, 0.16f, yLine, CityPalette.Marking);
            // kerbs where the course bends
            float turn = MathF.Abs(c.TurnAhead(s0 - 10f, 20f));
            if (turn > 14f)
            {
                var kerb = (i % 2 == 0) ? new Color(0.85f, 0.12f, 0.12f) : CityPalette.Marking;
                // The kerb runs from 0.75 inside the road's edge to 0.35 outside it. That covers
                // the edge line, which ends 0.71 inside, so the kerb has to lie higher than the
                // lines.
                foreach (float side in new[] { -1f, 1f }) Strip(mb, c0, r0, c1, r1, side * (half - 0.2f), 1.1f, new Vector3(0f, 0.05f, 0f), kerb);
            }
        }
        // the finish line: a chequered band across the course
        float f = g.Data.Finish;
        var fc = c.Centre(f);
        var fr = c.Right(f);
        var ft = c.Tangent(f);
        var fm = chunks.At(fc, 400);
        // The count is cut to a whole number and the squares are then stretched to fill the width
        // exactly. A road 14.5 wide gets 14 squares of about 1.04 each.
        int squares = (int)(c.Width / 1f);
        for (int row = 0; row < 2; row++)
            for (int k = 0; k < squares; k++)
            {
                float a0 = -half + k * c.Width / squares, a1 = a0 + c.Width / squares;
                // Row 0 covers the last unit before the line and row 1 the first unit after it, so
                // the band is centred on the finish distance.
                var p = fc + ft * (row - 1f) + new Vector3(0f, 0.04f, 0f);
                var col = (k + row) % 2 == 0 ? Color.White : new Color(0.08f, 0.08f, 0.09f);
                UpQuad(fm, p + fr * a0, p + fr * a0 + ft, p + fr * a1 + ft, p + fr * a1, col);
            }
        // grid boxes: a bar ahead of each bus and short side marks
        foreach (var gp in g.Data.Grid)
        {
            // The bar lies 6.5 ahead of the grid place, but the directions on the next lines are
            // taken at the place itself, so the box stays square to the bus even where the course
            // begins to bend.
            var gc = c.Place(gp.Along + 6.5f, gp.Across);
            var gr = c.Right(gp.Along);
            var gt = c.Tangent(gp.Along);
            var gm = chunks.At(gc, 24);
            var yy = new Vector3(0f, 0.045f, 0f);
            UpQuad(gm, gc - gr * 1.6f + yy, gc - gr * 1.6f + gt * 0.3f + yy, gc + gr * 1.6f + gt * 0.3f + yy, gc + gr * 1.6f + yy, Color.White);
            foreach (float side in new[] { -1.6f, 1.6f })
            {
                var sc = gc + gr * side;
                UpQuad(gm, sc - gr * 0.12f - gt * 2.5f + yy, sc - gr * 0.12f + yy, sc + gr * 0.12f + yy, sc + gr * 0.12f - gt * 2.5f + yy, Color.White);
            }
        }
    }

    /// <summary>
    /// Lays a band between two cross-sections of the road. The across value is the band's middle,
    /// measured along the right vectors, so negative is left: across 0 and width 0.16 cover -0.08
    /// to 0.08. Each end uses its own right vector, which lets neighbouring pieces meet without a
    /// gap in a bend.
    /// </summary>
    private static void Strip(MeshBuilder mb, Vector3 c0, Vector3 r0, Vector3 c1, Vector3 r1, float across, float width, Vector3 lift, Color color)
    {
        float w = width / 2f;
        UpQuad(mb, c0 + r0 * (across - w) + lift, c1 + r1 * (across - w) + lift, c1 + r1 * (across + w) + lift, c0 + r0 * (across + w) + lift, color);
    }

    /// <summary>A quad facing up whichever way its corners were listed.</summary>
    internal static void UpQuad(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        // The cross product of two edges shows which way the listed order faces. Corners (0,0,0),
        // (0,0,1), (1,0,1) give Y = 1 and stay as they are; a negative Y reverses the list. The
        // corners must go round the outline in order, because only the direction is corrected, not
        // a crossed shape.
        var n = Vector3.Cross(b - a, c - a);
        if (n.Y >= 0f) mb.Quad(a, b, c, d, color);
        else mb.Quad(d, c, b, a, color);
    }

    // ---- barriers ----

    private static void BuildBarriers(RaceTrackGeometry g, ChunkedMeshes chunks, Theme theme)
    {
        var c = g.Course;
        // The middle of the wall lies 1.1 outside the road's edge. With a thickness of 0.8 it
        // stands from 0.7 to 1.5 outside, on the verge strip that reaches 2.4.
        float off = c.Width / 2f + 1.1f;
        const int stride = 3;
        int n = c.Samples.Count;
        int segments = c.Closed ? n : n - 1;
        int k = 0;
        // One wall piece spans three course steps, which keeps the number of colliders down. The
        // counter k goes up once per piece and not per sample, so the two colours alternate along
        // the wall and match on both sides.
        for (int i = 0; i < segments; i += stride, k++)
        {
            float s0 = i * RaceCourse.Step;
            // On an open course the last piece is cut at the end. On a closed one it may run past
            // the seam: with 100 samples the last piece starts at sample 99 and overlaps the
            // first, which leaves no hole.
            float s1 = MathF.Min(s0 + stride * RaceCourse.Step, c.Closed ? s0 + stride * RaceCourse.Step : c.Length);
            foreach (float side in new[] { -1f, 1f })
            {
                var a = c.Place(s0, side * off);
                var b = c.Place(s1, side * off);
                AddBarrier(g, chunks, a, b, (k % 2 == 0) ? theme.BarrierA : theme.BarrierB, theme);
            }
        }
        if (!c.Closed)
        {
            // the ends of a point-to-point course are closed off
            foreach (float s in new[] { 0f, c.Length })
            {
                var r = c.Right(s);
                var t = c.Tangent(s);
                // The cross wall stands one unit beyond the end of the course, backwards at the
                // start and forwards at the finish. The extra 0.4 on each side is half a wall's
                // thickness, so it reaches the outer faces of the side walls.
                var p = c.Centre(s) + t * (s == 0f ? -1f : 1f);
                AddBarrier(g, chunks, p - r * (off + 0.4f), p + r * (off + 0.4f), theme.BarrierA, theme);
            }
        }
    }

    /// <summary>
    /// Adds one wall piece between two points, both as a collider and as a drawn shape. Only the
    /// horizontal direction counts, and the piece always stands on height 0 whatever the height of
    /// the points.
    /// </summary>
    private static void AddBarrier(RaceTrackGeometry g, ChunkedMeshes chunks, Vector3 a, Vector3 b, Color color, Theme theme)
    {
        var d = b - a;
        d.Y = 0f;
        float len = d.Length();
        // Points this close have no usable direction, so no piece is made.
        if (len < 0.1f) return;
        // With X before Z the angle is 0 along +Z and 90 along +X. That is why the length goes
        // into the Z part of the size.
        float yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
        var mid = (a + b) / 2f;
        // The extra 0.5 pushes each end 0.25 past its point, which closes the wedge between two
        // pieces that meet at an angle. The drawing below uses the same length and has to change
        // with it.
        var size = new Vector3(BarrierThickness, BarrierHeight, len + 0.5f);
        g.BarrierBoxes.Add(new BarrierBox(new Vector3(mid.X, BarrierHeight / 2f, mid.Z), size, yaw));
        var mb = chunks.At(mid, 12);
        // only the faces anyone sees: both sides and the top (the pieces overlap end to end)
        Shapes.InFrame(mb, new Vector3(mid.X, 0f, mid.Z), yaw, m =>
        {
            float h = BarrierThickness / 2f, z = (len + 0.5f) / 2f, y = BarrierHeight;
            m.Quad(new Vector3(-h, 0f, -z), new Vector3(-h, 0f, z), new Vector3(-h, y, z), new Vector3(-h, y, -z), color);
            m.Quad(new Vector3(h, 0f, z), new Vector3(h, 0f, -z), new Vector3(h, y, -z), new Vector3(h, y, z), color);
            m.Quad(new Vector3(-h, y, -z), new Vector3(-h, y, z), new Vector3(h, y, z), new Vector3(h, y, -z), theme.BarrierTop);
        });
    }

    // ---- start: gantry with lights, grandstands, paddock ----

    private static void BuildStart(RaceTrackGeometry g, ChunkedMeshes chunks, Theme theme, GameRandom rng)
    {
        var c = g.Course;
        float half = c.Width / 2f;
        float f = g.Data.Finish;
        var fc = c.Centre(f);
        var fr = c.Right(f);
        float yaw = c.Yaw(f);
        g.FinishCentre = fc;
        g.FinishYaw = yaw;
        var mb = chunks.At(fc, 4000);
        // The posts stand 2.6 outside the road's edge. Their inner faces are at 2.2, clear of the
        // barriers, which end at 1.5.
        float span = half + 2.6f;
        Shapes.InFrame(mb, fc, yaw, m =>
        {
            var post = new Color(0.2f, 0.22f, 0.25f);
            m.Box(new Vector3(-span, 3.8f, 0f), new Vector3(0.8f, 7.6f, 0.8f), post);
            m.Box(new Vector3(span, 3.8f, 0f), new Vector3(0.8f, 7.6f, 0.8f), post);
            m.Box(new Vector3(0f, 7.9f, 0f), new Vector3(2f * span + 1f, 1.4f, 1.2f), post, post.Scaled(1.2f));
            m.Box(new Vector3(0f, 9.4f, 0f), new Vector3(2f * span * 0.7f, 1.6f, 0.3f), theme.Banner);
            // the light panel hangs under the beam, facing the grid
            m.Box(new Vector3(0f, 6.6f, 0.2f), new Vector3(6.2f, 1.6f, 0.5f), new Color(0.06f, 0.06f, 0.07f));
        });
        var back = c.Tangent(f);
        // The offsets across are -1.9, 0 and 1.9. The step of 0.5 along the course brings the
        // lights just in front of the panel, whose face is at 0.45.
        for (int k = 0; k < 3; k++) g.Lights.Add(fc + fr * ((k - 1) * 1.9f) + new Vector3(0f, 6.6f, 0f) + back * 0.5f);

        // grandstands on the left of the straight, facing the course
        foreach (float at in new[] { f + 25f, f - 45f })
        {
            // Half a stand is 18 long, so a middle nearer than 20 to either end of an open course
            // would put it over the end. On a closed course the distance may be negative or beyond
            // the length.
            if (!c.Closed && (at < 20f || at > c.Length - 20f)) continue;
            var sc = c.Place(at, -(half + 9f));
            // The spot was chosen 9 outside the edge. If the centre line is found nearer than
            // that, less one unit of tolerance, another stretch of the course passes close by and
            // the stand is left out.
            if (c.DistanceToCentre(sc) < half + 8f) continue;
            float syaw = c.Yaw(at);
            var sm = chunks.At(sc, 3000);
            Shapes.InFrame(sm, sc, syaw, m => Grandstand(m, theme, rng));
        }
        // the paddock on the right, where the buses park at the end
        var pc = c.Place(f + 31f, half + 14f);
        var pm = chunks.At(pc, 200);
        Shapes.InFrame(pm, new Vector3(pc.X, 0f, pc.Z), yaw, m =>
        {
            m.Box(new Vector3(0f, 0.03f, 0f), new Vector3(14f, 0.06f, 36f), CityPalette.Concrete, new Color(0.66f, 0.66f, 0.64f));
            for (int k = 0; k < 5; k++) m.Box(new Vector3(0f, 0.07f, -15f + k * 7.5f), new Vector3(12f, 0.02f, 0.2f), Color.White);
            // the pit building stands back from the slots, clear of the end camera's circle
            m.Box(new Vector3(24f, 3f, 0f), new Vector3(6f, 6f, 30f), new Color(0.9f, 0.9f, 0.88f), theme.Banner);
            m.Box(new Vector3(20.9f, 2.5f, 0f), new Vector3(0.2f, 2.2f, 24f), CityPalette.Glass);
        });
    }

    private static void Grandstand(MeshBuilder m, Theme theme, GameRandom rng)
    {
        // stand's local +X points away from the course (it sits on the left): rows rise away from the track
        const float length = 36f;
        var seat = new Color(0.78f, 0.8f, 0.84f);
        for (int row = 0; row < 5; row++)
        {
            // The rows climb towards negative local X: row 0 is 0.6 high at x 0, row 4 is 4.2 high
            // at x -6.4. The course lies on the positive side, where the sponsor board stands.
            float x = -row * 1.6f;
            float h = 0.6f + row * 0.9f;
            m.Box(new Vector3(x, h / 2f, 0f), new Vector3(1.6f, h, length), seat.Scaled(0.9f + 0.03f * row), seat);
            // the crowd: people as small coloured blocks on each step
            for (float z = -length / 2f + 0.8f; z < length / 2f - 0.5f; z += 0.9f)
            {
                if (rng.Range(0f, 1f) < 0.18f) continue;
                // a spectator: a shirt-coloured block whose top is the head's colour
                var shirt = Crowd[rng.Range(0, Crowd.Length)];
                m.Box(new Vector3(x + 0.1f, h + 0.55f, z), new Vector3(0.45f, 1.1f, 0.5f), shirt, new Color(0.86f, 0.68f, 0.55f));
            }
        }
        var post = new Color(0.3f, 0.32f, 0.36f);
        m.Box(new Vector3(-8.2f, 4.5f, -length / 2f), new Vector3(0.4f, 9f, 0.4f), post);
        m.Box(new Vector3(-8.2f, 4.5f, length / 2f), new Vector3(0.4f, 9f, 0.4f), post);
        m.Box(new Vector3(-3.8f, 9.1f, 0f), new Vector3(9.6f, 0.3f, length + 1f), theme.Banner, theme.Banner.Scaled(0.9f));
        // a sponsor board along the front
        m.Box(new Vector3(1.2f, 0.55f, 0f), new Vector3(0.15f, 1.1f, length), theme.Banner);
    }

    private static readonly Color[] Crowd =
    [
        new(0.85f, 0.2f, 0.2f), new(0.2f, 0.45f, 0.85f), new(0.95f, 0.8f, 0.2f), new(0.25f, 0.7f, 0.35f), new(0.95f, 0.95f, 0.95f),
        new(0.6f, 0.3f, 0.75f), new(0.95f, 0.55f, 0.2f), new(0.15f, 0.15f, 0.18f),
    ];

    // ---- scenery by theme ----

    private static void BuildScenery(RaceTrackGeometry g, ChunkedMeshes chunks, Theme theme, GameRandom rng)
    {
        var c = g.Course;
        float half = c.Width / 2f;
        var finish = c.Centre(g.Data.Finish);
        // Spacing must be above zero or this loop would not end.
        for (float s = 0f; s < c.Length; s += theme.Spacing)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                float off = half + theme.Near + rng.Range(0f, theme.Depth);
                var p = c.Place(s + rng.Range(-4f, 4f), side * off);
                // A piece is dropped if it lands near another stretch of the course, as in a
                // hairpin where the outside of one leg is the inside of the next. One unit of
                // tolerance allows for the shift along the course in a bend.
                if (c.DistanceToCentre(p) < half + theme.Near - 1f) continue;
                // Keeps the surroundings of the finish free for the gantry, stands and paddock.
                // The place has been drawn by now, but a dropped piece takes no further draws, so
                // changing this radius alters all the scenery after it.
                if (Vector3.Distance(p, finish) < 70f) continue;
                // Turns the piece's local +Z away from the course on either side, so its -Z face
                // looks at the road.
                float yaw = c.Yaw(s) + (side > 0 ? 90f : -90f);
                var mb = chunks.At(p, 600);
                switch (theme.Name)
                {
                    case "city": CityPiece(mb, p, yaw, rng); break;
                    case "harbour": HarbourPiece(mb, p, yaw, rng); break;
                    case "coast": CoastPiece(mb, p, yaw, rng, side); break;
                    default: HillPiece(mb, p, rng); break;
                }
            }
            // lamps beside the barriers every so often
            if (theme.Name is "city" or "harbour" && ((int)(s / theme.Spacing)) % 3 == 0)
            {
                var lp = c.Place(s, -(half + 2.2f));
                if (c.DistanceToCentre(lp) > half + 1.8f) Shapes.Lamp(chunks.At(lp, 80), lp, c.Right(s));
            }
        }
        // far backdrop: the hills or headlands on the horizon, and the water of a harbour or coast
        var (min, max) = Bounds(c);
        var centre = (min + max) / 2f;
        // Half the diagonal of the course's bounds reaches each of its corners, and 180 more keeps
        // the middles of the hills well outside.
        float radius = Vector3.Distance(min, max) / 2f + 180f;
        for (int k = 0; k < 16; k++)
        {
            // The sixteen directions are 22.5 degrees apart and shift by less than 6, so
            // neighbours never change places.
            float a = MathF.Tau * k / 16f + rng.Range(-0.1f, 0.1f);
            var p = centre + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (radius + rng.Range(0f, 120f));
            if (theme.HasSea && p.Z < min.Z - 20f) continue;
            var mb = chunks.At(p, 200);
            float h = rng.Range(40f, 110f) * (theme.Name == "hills" ? 1.5f : 0.8f);
            mb.Cone(p, h * 1.6f, h * 0.15f, h, 9, theme.Hill.Scaled(rng.Range(0.9f, 1.1f)));
        }
    }

    private static void CityPiece(MeshBuilder mb, Vector3 p, float yaw, GameRandom rng)
    {
        float w = rng.Range(10f, 18f), d = rng.Range(10f, 16f), h = rng.Range(8f, 34f);
        var wall = CityPalette.CityTints[rng.Range(0, CityPalette.CityTints.Length)];
        Shapes.InFrame(mb, p, yaw, m =>
        {
            m.Box(new Vector3(0f, h / 2f, 0f), new Vector3(w, h, d), wall, CityPalette.Roof);
            // Window bands start at 3 and repeat every 3.2 while they stay 1.5 below the roof: a
            // building 8 high gets two, at 3 and 6.2. They are wider than the walls but not as
            // deep, so they show on the two X faces.
            for (float y = 3f; y < h - 1.5f; y += 3.2f)
                m.Box(new Vector3(0f, y, 0f), new Vector3(w + 0.08f, 1.3f, d * 0.8f), CityPalette.Window);
            m.Box(new Vector3(0f, h + 0.6f, 0f), new Vector3(w * 0.4f, 1.2f, d * 0.4f), CityPalette.Metal);
        });
        // Half of the buildings get a tree, 3 in front of the wall that looks at the road and
        // shifted by up to 3 each way. The offset is turned by the yaw by hand because the tree is
        // placed outside the frame.
        if (rng.Range(0f, 1f) < 0.5f) Shapes.Tree(mb, p + new Vector3(rng.Range(-3f, 3f), 0f, rng.Range(-3f, 3f)) - Vector3.Transform(new Vector3(0f, 0f, d / 2f + 3f), MathUtil.FromEuler(0f, yaw, 0f)), 1f, rng.Range(0, 6));
    }

    private static readonly Color[] ContainerColors =
    [
        new(0.75f, 0.2f, 0.16f), new(0.16f, 0.4f, 0.7f), new(0.2f, 0.55f, 0.3f), new(0.9f, 0.62f, 0.12f), new(0.55f, 0.55f, 0.58f), new(0.62f, 0.3f, 0.55f),
    ];

    private static void HarbourPiece(MeshBuilder mb, Vector3 p, float yaw, GameRandom rng)
    {
        // The one draw splits the pieces: below 0.55 containers, up to 0.85 a warehouse, the rest
        // a crane.
        float pick = rng.Range(0f, 1f);
        Shapes.InFrame(mb, p, yaw, m =>
        {
            if (pick < 0.55f)
            {
                // a stack of containers
                int cols = rng.Range(2, 5);
                for (int cx = 0; cx < cols; cx++)
                {
                    int height = rng.Range(1, 4);
                    // Two to four columns stand side by side, each with its own height of one to
                    // three. Three columns lie at x -4.05, -1.35 and 1.35, and the pitch of 2.6
                    // leaves 0.1 between containers 2.5 high.
                    for (int h = 0; h < height; h++)
                        m.Box(new Vector3(cx * 2.7f - cols * 1.35f, 1.3f + h * 2.6f, 0f), new Vector3(2.5f, 2.5f, 12f), ContainerColors[rng.Range(0, ContainerColors.Length)]);
                }
            }
            else if (pick < 0.85f)
            {
                // a warehouse with a ridged roof
                m.Box(new Vector3(0f, 5f, 0f), new Vector3(26f, 10f, 18f), CityPalette.HarbourTints[rng.Range(0, CityPalette.HarbourTints.Length)], CityPalette.Roof);
                m.Box(new Vector3(0f, 3f, 9.05f), new Vector3(8f, 6f, 0.1f), CityPalette.Metal);
            }
            else
            {
                // a quay crane
                var crane = new Color(0.92f, 0.68f, 0.12f);
                foreach (float x in new[] { -5f, 5f })
                    foreach (float z in new[] { -4f, 4f })
                        m.Box(new Vector3(x, 11f, z), new Vector3(0.8f, 22f, 0.8f), crane);
                m.Box(new Vector3(0f, 22.5f, 6f), new Vector3(2f, 2f, 40f), crane);
                m.Box(new Vector3(0f, 25f, 0f), new Vector3(8f, 3f, 6f), crane.Scaled(0.9f));
            }
        });
    }

    private static void CoastPiece(MeshBuilder mb, Vector3 p, float yaw, GameRandom rng, float side)
    {
        float pick = rng.Range(0f, 1f);
        if (pick < 0.5f)
        {
            // a palm: a leaning trunk and a crown of fronds
            float h = rng.Range(6f, 9f);
            Shapes.Post(mb, p, 0.45f, h, new Color(0.55f, 0.42f, 0.28f), null);
            var top = p + new Vector3(0f, h, 0f);
            for (int k = 0; k < 6; k++)
            {
                float a = MathF.Tau * k / 6f;
                var tip = top + new Vector3(MathF.Cos(a) * 3.6f, -1.4f, MathF.Sin(a) * 3.6f);
                var sideV = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a)) * 0.7f;
                // Each frond is drawn twice with opposite corner order, so it can be seen from
                // above and from below, in a shade for each side.
                mb.Triangle(top, top + sideV, tip, CityPalette.LeavesLight);
                mb.Triangle(top, tip, top + sideV, CityPalette.Leaves);
            }
        }
        else if (pick < 0.8f)
        {
            mb.Cone(p, rng.Range(2f, 5f), 0.4f, rng.Range(1.5f, 4f), 6, CityPalette.Rock.Scaled(rng.Range(0.85f, 1.15f)));
        }
        else
        {
            // a beach hut on stilts
            Shapes.InFrame(mb, p, yaw, m =>
            {
                var wall = CityPalette.WatersideTints[rng.Range(0, CityPalette.WatersideTints.Length)];
                m.Box(new Vector3(0f, 2.4f, 0f), new Vector3(4f, 3f, 4f), wall, new Color(0.3f, 0.55f, 0.75f));
                m.Box(new Vector3(0f, 0.45f, 0f), new Vector3(4.4f, 0.9f, 4.4f), CityPalette.Wood);
            });
        }
        _ = side;
    }

    private static void HillPiece(MeshBuilder mb, Vector3 p, GameRandom rng)
    {
        float pick = rng.Range(0f, 1f);
        if (pick < 0.6f)
        {
            // pines in a small group
            int count = rng.Range(1, 4);
            for (int k = 0; k < count; k++)
            {
                var q = p + new Vector3(rng.Range(-5f, 5f), 0f, rng.Range(-5f, 5f));
                // One factor scales trunk and crown together. At 1 the trunk is 2 high and the
                // crown starts at 1.5, so they overlap and no gap shows.
                float s = rng.Range(0.9f, 1.6f);
                Shapes.Post(mb, q, 0.35f * s, 2f * s, CityPalette.Trunk, null);
                mb.Cone(q + new Vector3(0f, 1.5f * s, 0f), 2.2f * s, 0f, 6f * s, 7, CityPalette.LeavesDark);
            }
        }
        else if (pick < 0.85f)
        {
            // a grassy knoll
            float r = rng.Range(8f, 16f);
            mb.Cone(p, r, r * 0.35f, rng.Range(3f, 7f), 8, CityPalette.GrassDark.Scaled(rng.Range(0.9f, 1.1f)));
        }
        else
        {
            mb.Cone(p, rng.Range(1.5f, 3.5f), 0.3f, rng.Range(1.2f, 2.8f), 5, CityPalette.Rock);
        }
    }

    // ---- ground, water, map ----

    private static (Vector3 Min, Vector3 Max) Bounds(RaceCourse c)
    {
        // X and Z start at the far extremes so the first sample replaces them. Y starts at 0, so
        // the range always includes ground level.
        var min = new Vector3(float.MaxValue, 0f, float.MaxValue);
        var max = new Vector3(float.MinValue, 0f, float.MinValue);
        foreach (var s in c.Samples)
        {
            min = Vector3.Min(min, s);
            max = Vector3.Max(max, s);
        }
        return (min, max);
    }

    private static void BuildGround(RaceTrackGeometry g, Theme theme)
    {
        var (min, max) = Bounds(g.Course);
        var centre = (min + max) / 2f;
        const float size = 2400f;
        var mb = new MeshBuilder();
        Shapes.Flat(mb, centre.X - size / 2f, centre.Z - size / 2f, centre.X + size / 2f, centre.Z + size / 2f, 0f, theme.Ground);
        g.Ground = mb.Build($"race{g.Data.Level}-ground");
        if (!theme.HasSea) return;
        // the sea beyond the course's southern edge, with a strip of sand or a quay along its shore
        float shore = min.Z - 45f;
        var wm = new MeshBuilder();
        Shapes.Flat(wm, centre.X - size / 2f, centre.Z - size / 2f, centre.X + size / 2f, shore, 0.05f, CityPalette.Water);
        Shapes.Flat(wm, centre.X - size / 2f, shore, centre.X + size / 2f, shore + 12f, 0.04f, theme.Name == "coast" ? CityPalette.Sand : CityPalette.Concrete);
        // a few boats at anchor
        var rng = new GameRandom(g.Data.Level * 5 + 1);
        for (int k = 0; k < 8; k++)
        {
            var p = new Vector3(rng.Range(min.X, max.X), 0f, shore - rng.Range(25f, 160f));
            Shapes.InFrame(wm, p, rng.Range(0f, 360f), m =>
            {
                m.Box(new Vector3(0f, 0.6f, 0f), new Vector3(3.5f, 1.4f, 10f), Color.White, new Color(0.6f, 0.45f, 0.3f));
                m.Box(new Vector3(0f, 1.9f, -1f), new Vector3(2.4f, 1.4f, 3.5f), new Color(0.2f, 0.35f, 0.6f));
            });
        }
        g.Water = wm.Build($"race{g.Data.Level}-water");
    }

    private static void BuildMap(RaceTrackGeometry g)
    {
        var c = g.Course;
        var mb = new MeshBuilder();
        var (min, max) = Bounds(c);
        Shapes.Flat(mb, min.X - 300f, min.Z - 300f, max.X + 300f, max.Z + 300f, MapHeight - 1f, new Color(0.14f, 0.2f, 0.16f));
        // Used as the half width, so the course is drawn 2.4 times as wide as it is and stays
        // readable on a small map.
        float w = c.Width * 1.2f;
        int n = c.Samples.Count;
        int segments = c.Closed ? n : n - 1;
        var y = new Vector3(0f, MapHeight, 0f);
        for (int i = 0; i < segments; i++)
        {
            // Each piece is a fifth longer than a step, so it overlaps the next and no wedge stays
            // open in a bend.
            float s0 = i * RaceCourse.Step, s1 = s0 + RaceCourse.Step * 1.2f;
            var a = c.Centre(s0) with { Y = 0f };
            var b = c.Centre(s1) with { Y = 0f };
            UpQuad(mb, a - c.Right(s0) * w + y, b - c.Right(s1) * w + y, b + c.Right(s1) * w + y, a + c.Right(s0) * w + y, new Color(0.85f, 0.86f, 0.88f));
        }
        var f = c.Centre(g.Data.Finish) with { Y = 0f };
        var fr = c.Right(g.Data.Finish);
        var ft = c.Tangent(g.Data.Finish);
        UpQuad(mb, f - fr * w * 1.6f - ft * 2f + y + Vector3.UnitY * 0.2f, f - fr * w * 1.6f + ft * 2f + y + Vector3.UnitY * 0.2f, f + fr * w * 1.6f + ft * 2f + y + Vector3.UnitY * 0.2f, f + fr * w * 1.6f - ft * 2f + y + Vector3.UnitY * 0.2f, new Color(0.95f, 0.25f, 0.2f));
        g.Map = mb.Build($"race{g.Data.Level}-map");
    }

    // ---- waypoints and the racing line ----

    private static void BuildWaypoints(RaceTrackGeometry g)
    {
        var c = g.Course;
        var distances = c.WaypointDistances();
        float limit = c.Width / 2f - 2.6f;
        var offsets = new float[distances.Count];
        for (int i = 0; i < distances.Count; i++)
        {
            float s = distances[i];
            g.Waypoints.Add(c.Centre(s) + new Vector3(0f, 0.5f, 0f));
            // towards the inside of the bend at its apex, out wide before it
            float here = c.TurnAhead(s - 10f, 20f);
            float coming = c.TurnAhead(s + 15f, 20f);
            // On a road 14 wide the limit is 4.4. A turn of 30 here with none coming gives 3.6
            // towards the inside; none here with 30 coming gives -2.1, out to the other side; 60
            // here gives 7.2 and is cut to 4.4.
            float o = 0.12f * here - 0.07f * coming;
            offsets[i] = Math.Clamp(o, -limit, limit);
        }
        g.LineOffsets = offsets;
    }

    /// <summary>Colours and scenery density of a theme.</summary>
    private sealed record Theme(string Name, Color Asphalt, Color Verge, Color Ground, Color BarrierA, Color BarrierB, Color BarrierTop, Color Banner, Color Hill, bool HasSea, float Spacing, float Near, float Depth)
    {
        /// <summary>
        /// An unknown name gives the hills theme under its own name "hills", so the later name
        /// tests treat it as such.
        /// </summary>
        public static Theme Of(string name) => name switch
        {
            "city" => new("city", CityPalette.Asphalt, CityPalette.Pavement, CityPalette.CityGround, new Color(0.82f, 0.82f, 0.8f), new Color(0.8f, 0.16f, 0.14f), Color.White, new Color(0.15f, 0.35f, 0.75f), new Color(0.55f, 0.6f, 0.62f), false, 26f, 14f, 14f),
            "harbour" => new("harbour", CityPalette.AsphaltDistrict, CityPalette.Concrete, new Color(0.55f, 0.55f, 0.53f), new Color(0.95f, 0.78f, 0.1f), new Color(0.14f, 0.14f, 0.15f), new Color(0.95f, 0.78f, 0.1f), new Color(0.85f, 0.3f, 0.15f), new Color(0.5f, 0.58f, 0.55f), true, 30f, 14f, 18f),
            "coast" => new("coast", CityPalette.Asphalt, CityPalette.Sand, new Color(0.62f, 0.7f, 0.42f), Color.White, new Color(0.16f, 0.42f, 0.78f), new Color(0.16f, 0.42f, 0.78f), new Color(0.1f, 0.55f, 0.65f), new Color(0.45f, 0.58f, 0.38f), true, 22f, 10f, 16f),
            _ => new("hills", CityPalette.Asphalt, CityPalette.GrassDark, CityPalette.Grass, new Color(0.75f, 0.76f, 0.78f), new Color(0.86f, 0.2f, 0.16f), new Color(0.9f, 0.9f, 0.92f), new Color(0.2f, 0.5f, 0.25f), new Color(0.36f, 0.55f, 0.3f), false, 18f, 9f, 20f),
        };
    }
}
