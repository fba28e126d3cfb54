/*
 * Builds the countryside's scenery once, in a private constructor that runs a fixed chain of Build
 * methods over CountryTerrain, and hands out the finished lists through Get. Ground and river
 * water become meshes directly, while tracks and scenery are written into two chunked builders
 * that turn into lists only after the last Build method has run. Boxes to collide with gather in
 * Solids, Houses and Decks as the matching shapes are drawn. The order of the chain matters:
 * fields, settlements and forests draw from one seeded random sequence, and settlements test new
 * buildings against the Solids already there.
 */
using System.Numerics;
using BusGame.Content.City;
using BusGame.Engine;

namespace BusGame.Content.Countryside;

/// <summary>A solid box of the world: centre, full size and rotation.</summary>
public readonly record struct SolidBox(Vector3 Center, Vector3 Size, Quaternion Rotation);

/// <summary>A moving piece of scenery: its mesh, where it stands and how it moves.</summary>
public readonly record struct MovingPiece(string Name, Mesh Mesh, Vector3 Position, Quaternion Rotation, bool Water);

/// <summary>
/// Everything the countryside draws and collides with, worked out once per process as plain data: ground
/// tiles (coloured by grass, rock, heath and crops) with their collision meshes, the track ribbons and yards,
/// the rivers' water, bridges with decks and rails, fords, forests, rocks, fenced fields, farms, villages and
/// windmills.
/// </summary>
public sealed class CountrysideGeometry
{
    /// <summary>Side of a drawn ground tile (the renderer skips tiles out of view).</summary>
    public const float DrawTile = 64f;

    /// <summary>Side of a collision tile of the ground.</summary>
    public const float SolidTile = 128f;

    private static CountrysideGeometry? instance;
    private static readonly object Gate = new();

    /// <summary>
    /// The first test lets later callers return without taking the lock. Threads that arrive during
    /// the first build wait at the lock, and ??= tests again, so they receive the finished object
    /// instead of building a second one. If the constructor throws, instance stays null and the
    /// next call tries again.
    /// </summary>
    public static CountrysideGeometry Get()
    {
        if (instance != null) return instance;
        lock (Gate) return instance ??= new CountrysideGeometry(CountryTerrain.Instance);
    }

    public List<Mesh> Ground { get; } = new();
    public List<Mesh> GroundSolids { get; } = new();
    /// <summary>
    /// Tracks and Scenery have no initialiser because their lists exist only once the builders are
    /// finished at the end of the constructor.
    /// </summary>
    public List<Mesh> Tracks { get; }
    public List<Mesh> Scenery { get; }
    public List<SolidBox> Solids { get; } = new();

    /// <summary>The buildings of the farms and villages (also among <see cref="Solids"/>), for the people who live there.</summary>
    public List<SolidBox> Houses { get; } = new();
    /// <summary>
    /// Holds the river water, with Water set to true, and the windmill sails, with Water set to
    /// false. Their meshes are placed by Position and Rotation, not merged into the scenery chunks.
    /// </summary>
    public List<MovingPiece> Moving { get; } = new();

    /// <summary>Bridge decks and rails: solid, and what a tyre on them stands on (planks count as asphalt).</summary>
    public List<SolidBox> Decks { get; } = new();

    private readonly CountryTerrain terrain;
    /// <summary>
    /// The fixed seed makes the layout repeat from run to run. Every draw moves the sequence on, so
    /// adding, removing or reordering one shifts all that is placed after it, in later Build
    /// methods too.
    /// </summary>
    private readonly Random rng = new(4242);
    private readonly ChunkedMeshes tracks = new("country-tracks", 128f);
    private readonly ChunkedMeshes scenery = new("country-scenery", 128f);

    private CountrysideGeometry(CountryTerrain terrain)
    {
        this.terrain = terrain;
        BuildGround();
        BuildTracks();
        BuildWater();
        BuildBridgesAndFords();
        BuildFields();
        BuildSettlements();
        BuildForestsAndRocks();
        BuildWindmills();
        // Finish has to come after every Build method, since bridges, fences, houses, trees and
        // windmill towers all write into the scenery builder.
        Tracks = tracks.Finish();
        Scenery = scenery.Finish();
    }

    // ---- palette ----

    private static readonly Color Grass = new(0.45f, 0.63f, 0.32f);
    private static readonly Color GrassDeep = new(0.34f, 0.52f, 0.27f);
    private static readonly Color Heath = new(0.52f, 0.55f, 0.32f);
    private static readonly Color RockFace = new(0.55f, 0.52f, 0.47f);
    private static readonly Color Bank = new(0.5f, 0.43f, 0.3f);
    private static readonly Color Gravel = new(0.7f, 0.65f, 0.55f);
    private static readonly Color Dirt = new(0.55f, 0.42f, 0.28f);
    private static readonly Color Asphalt = new(0.3f, 0.31f, 0.33f);
    private static readonly Color Marking = new(0.95f, 0.93f, 0.85f);
    /// <summary>
    /// Indexed by the crop number from FieldAt. Slot 0 stands for no field and is not read, because
    /// GroundColour looks here only when the number is above zero; a new crop number needs an entry
    /// of its own. BuildFields puts hay bales on crop 1 and sheep on crop 3.
    /// </summary>
    private static readonly Color[] Crops = [default, new(0.86f, 0.74f, 0.34f), new(0.5f, 0.36f, 0.24f), new(0.5f, 0.72f, 0.34f), new(0.93f, 0.85f, 0.25f)];

    /// <summary>
    /// Two crossing sine waves of 0.25 around 0.5 keep the result between 0 and 1, so it can serve
    /// directly as a blend factor. It depends only on position and takes nothing from rng, so
    /// changing it recolours the ground without moving any scenery.
    /// </summary>
    private float Noise(float x, float z) => 0.5f + 0.25f * MathF.Sin(x * 0.05f + z * 0.031f) + 0.25f * MathF.Sin(x * -0.023f + z * 0.067f + 1.7f);

    // ---- ground ----

    private void BuildGround()
    {
        // DrawTile should be a whole multiple of Cell, and Cells a whole multiple of perDraw,
        // because both divisions drop the remainder and only full tiles are drawn.
        int perDraw = (int)(DrawTile / CountryTerrain.Cell);
        int tiles = CountryTerrain.Cells / perDraw;
        for (int tz = 0; tz < tiles; tz++)
            for (int tx = 0; tx < tiles; tx++)
            {
                var mb = new MeshBuilder();
                for (int cz = tz * perDraw; cz < (tz + 1) * perDraw; cz++)
                    for (int cx = tx * perDraw; cx < (tx + 1) * perDraw; cx++)
                    {
                        var p00 = Vertex(cx, cz);
                        var p10 = Vertex(cx + 1, cz);
                        var p01 = Vertex(cx, cz + 1);
                        var p11 = Vertex(cx + 1, cz + 1);
                        // Both triangles share the diagonal from p00 to p11 and are wound to face
                        // up. The collision mesh below splits its cells the same way, so wheels
                        // rest on the surface that is drawn; change the two together.
                        mb.Triangle(p00, p01, p11, GroundColour(cx, cz, p00, p01, p11, 0));
                        mb.Triangle(p00, p11, p10, GroundColour(cx, cz, p00, p11, p10, 1));
                    }
                Ground.Add(mb.Build($"country-ground-{tx}-{tz}"));
            }

        int perSolid = (int)(SolidTile / CountryTerrain.Cell);
        // Rounds up, so a last strip narrower than a full tile still gets collision. With 100
        // cells and 32 to a tile this gives (100 + 31) / 32 = 4 tiles, the last one 4 cells wide.
        int solids = (CountryTerrain.Cells + perSolid - 1) / perSolid;
        for (int tz = 0; tz < solids; tz++)
            for (int tx = 0; tx < solids; tx++)
            {
                int x0 = tx * perSolid, z0 = tz * perSolid;
                int x1 = Math.Min(CountryTerrain.Cells, x0 + perSolid), z1 = Math.Min(CountryTerrain.Cells, z0 + perSolid);
                // One more vertex than cells in each direction. Neighbouring tiles repeat the
                // vertices along their common edge, which leaves no gap between them.
                int w = x1 - x0 + 1;
                var positions = new Vector3[w * (z1 - z0 + 1)];
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++) positions[(z - z0) * w + (x - x0)] = Vertex(x, z);
                var indices = new List<ushort>();
                for (int z = 0; z < z1 - z0; z++)
                    for (int x = 0; x < x1 - x0; x++)
                    {
                        // Indices are 16 bits wide, so a tile may hold at most 65536 vertices.
                        // That allows 255 cells a side, as 256 * 256 = 65536; a finer Cell or a
                        // larger SolidTile must stay within it.
                        ushort a = (ushort)(z * w + x), b = (ushort)(z * w + x + 1), c = (ushort)((z + 1) * w + x), d = (ushort)((z + 1) * w + x + 1);
                        indices.AddRange([a, c, d, a, d, b]);
                    }
                var mesh = new Mesh($"country-ground-solid-{tx}-{tz}");
                // Set also takes normals and colours, so each vertex gets a plain upward normal
                // and white; the real slope is in the positions alone.
                mesh.Set(positions, positions.Select(_ => Vector3.UnitY).ToArray(), positions.Select(_ => Color.White).ToArray(), indices.ToArray());
                GroundSolids.Add(mesh);
            }
    }

    /// <summary>
    /// Turns grid indices into world space, with vertex (0, 0) at the corner where x and z are both
    /// -Extent. Drawn and solid ground both come through here, which keeps their heights equal.
    /// </summary>
    private Vector3 Vertex(int x, int z) => new(-CountrysideMap.Extent + x * CountryTerrain.Cell, terrain.VertexHeight(x, z), -CountrysideMap.Extent + z * CountryTerrain.Cell);

    /// <summary>
    /// The first matching rule wins: crops on nearly level ground, then river bank, then bare rock,
    /// then grass. n.Y is 1 on level ground and falls as it steepens, so 0.9 is a slope of about 26
    /// degrees and 0.82 about 35. A steep cell inside a field therefore shows bank, rock or grass
    /// instead of its crop. The half number gives a cell's two triangles slightly different shades.
    /// </summary>
    private Color GroundColour(int cx, int cz, Vector3 a, Vector3 b, Vector3 c, int half)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var mid = (a + b + c) / 3f;
        int crop = terrain.FieldAt(cx, cz);
        if (crop > 0 && n.Y > 0.9f) return Crops[crop].Scaled(0.98f + 0.03f * half);
        float river = terrain.RiverDistanceAt(mid.X, mid.Z);
        if (river < 12f && mid.Y < terrain.HeightAt(mid.X, mid.Z) + 1f && n.Y < 0.93f) return Bank;
        if (n.Y < 0.82f) return RockFace.Scaled(0.94f + 0.08f * Noise(mid.X, mid.Z));
        float k = Noise(mid.X, mid.Z);
        var grass = Lerp(Grass, GrassDeep, k);
        // Heath starts to mix in above height 30 and stops at 80 percent, reached at 41.2. At
        // height 37 the share is (37 - 30) / 14 = 0.5.
        if (mid.Y > 30f) grass = Lerp(grass, Heath, Math.Clamp((mid.Y - 30f) / 14f, 0f, 0.8f));
        return grass.Scaled(0.985f + 0.025f * half);
    }

    /// <summary>
    /// Does not clamp t; the callers pass values that already lie between 0 and 1.
    /// </summary>
    private static Color Lerp(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);

    // ---- tracks and yards ----

    /// <summary>The ribbons lie this far above the ground they are pressed into.</summary>
    public const float RibbonLift = 0.1f;

    private void BuildTracks()
    {
        foreach (var e in terrain.Map.Edges)
        {
            var colour = e.Surface switch { TrackSurface.Asphalt => Asphalt, TrackSurface.Gravel => Gravel, _ => Dirt };
            var pts = e.Points;
            var bridge = e.Crossing is { Kind: CrossingKind.Bridge } ? e.Crossing : null;
            for (int i = 0; i < pts.Length - 1; i++)
            {
                // Takes the points to lie Spacing apart along the track, so that index i matches
                // distance s. Right and the crossing's Start and End are measured by that
                // distance.
                float s = i * CountrysideMap.Spacing;
                // Leaves out each segment that overlaps the bridge, where the deck takes over.
                // With a spacing of 2 and a bridge from 9 to 15, the segments starting at 8, 10,
                // 12 and 14 are skipped, while those at 6 and 16 stay. Fords keep their ribbon.
                if (bridge != null && s + CountrysideMap.Spacing > bridge.Start && s < bridge.End) continue;
                var a = pts[i];
                var b = pts[i + 1];
                var ra = Right(e, s) * e.HalfWidth;
                var rb = Right(e, s + CountrysideMap.Spacing) * e.HalfWidth;
                var up = new Vector3(0f, RibbonLift, 0f);
                var mb = tracks.At(a, 64);
                var shade = colour.Scaled(0.97f + 0.05f * (i % 2));
                Lay(mb, a - ra + up, a + ra + up, b + rb + up, b - rb + up, shade);
                // Raises markings and grass strips a further 0.01 so they do not flicker against
                // the ribbon beneath.
                var up2 = up + new Vector3(0f, 0.01f, 0f);
                // Two segments painted and two left bare make a dashed centre line, reaching 3
                // percent of the half width to each side.
                if (e.Surface == TrackSurface.Asphalt && i % 4 < 2)
                    Lay(mb, a - ra * 0.03f + up2, a + ra * 0.03f + up2, b + rb * 0.03f + up2, b - rb * 0.03f + up2, Marking);
                else if (e.Surface == TrackSurface.Dirt)
                    // a strip of grass between the wheel ruts
                    Lay(mb, a - ra * 0.16f + up2, a + ra * 0.16f + up2, b + rb * 0.16f + up2, b - rb * 0.16f + up2, GrassDeep.Scaled(1.05f));
            }
        }
        foreach (var site in terrain.Map.Sites)
        {
            bool paved = terrain.Map.EdgesAt(site.Id).Any(e => e.Surface == TrackSurface.Asphalt);
            // The yard disc lies 0.01 below ribbon height, so tracks that run into it at site
            // height show on top. It counts as paved as soon as one asphalt track meets the site.
            var c = new Vector3(site.At.X, site.Height + RibbonLift - 0.01f, site.At.Y);
            var mb = tracks.At(c, 128);
            const int n = 20;
            for (int k = 0; k < n; k++)
            {
                float a0 = MathF.Tau * k / n, a1 = MathF.Tau * (k + 1) / n;
                var p0 = c + new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0)) * CountrysideMap.YardRadius;
                var p1 = c + new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1)) * CountrysideMap.YardRadius;
                mb.Triangle(c, p1, p0, paved ? Asphalt.Scaled(1.08f) : Gravel.Scaled(0.95f));
            }
        }
    }

    /// <summary>A quad lying on the ground, facing up whichever way round its corners come.</summary>
    private static void Lay(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color colour)
    {
        // The sign of the cross product's Y tells which way the first three corners wind; if they
        // face down, the order is reversed. The corners must still follow the outline of the quad,
        // not cross over.
        if (Vector3.Cross(b - a, c - a).Y >= 0f) mb.Quad(a, b, c, d, colour);
        else mb.Quad(d, c, b, a, colour);
    }

    /// <summary>
    /// The horizontal direction at a quarter turn from the track: heading along +Z gives +X. Its
    /// length is that of the heading's horizontal part.
    /// </summary>
    private static Vector3 Right(TrackEdge e, float s)
    {
        var f = e.Direction(s);
        return new Vector3(f.Z, 0f, -f.X);
    }

    // ---- water ----

    private void BuildWater()
    {
        var deep = new Color(0.2f, 0.45f, 0.62f);
        var light = new Color(0.36f, 0.62f, 0.78f);
        foreach (var river in terrain.Map.Rivers)
        {
            var pts = river.Points;
            const int chunk = 48;
            // Water reaches 3 beyond half the river's width on each side, to run in under the
            // banks. A width of 10 gives a half of 8, with the light middle band covering 2.8 to
            // each side.
            float half = river.Width / 2f + 3f;
            for (int start = 0; start < pts.Length - 1; start += chunk)
            {
                // Each piece covers up to 49 segments while start moves on by 48, so neighbouring
                // pieces overlap by one segment and no seam opens between them.
                int end = Math.Min(pts.Length - 1, start + chunk + 1);
                var mb = new MeshBuilder();
                var origin = pts[start];
                for (int i = start; i < end; i++)
                {
                    // The mesh is built relative to the piece's first point, which becomes its
                    // Position below. Two successive points must differ in x or z, or the
                    // direction cannot be normalised.
                    var a = pts[i] - origin;
                    var b = pts[i + 1] - origin;
                    var d = Vector3.Normalize(new Vector3(b.X - a.X, 0f, b.Z - a.Z));
                    var r = new Vector3(d.Z, 0f, -d.X);
                    Lay(mb, a - r * half, a - r * half * 0.35f, b - r * half * 0.35f, b - r * half, deep);
                    Lay(mb, a - r * half * 0.35f, a + r * half * 0.35f, b + r * half * 0.35f, b - r * half * 0.35f, light);
                    Lay(mb, a + r * half * 0.35f, a + r * half, b + r * half, b + r * half * 0.35f, deep);
                }
                Moving.Add(new MovingPiece($"{river.Name}-water-{start}", mb.Build($"water-{river.Name}-{start}"), origin, Quaternion.Identity, true));
            }
        }
    }

    // ---- bridges and fords ----

    private void BuildBridgesAndFords()
    {
        var plank = new Color(0.55f, 0.4f, 0.27f);
        var stone = new Color(0.62f, 0.6f, 0.56f);
        var rail = new Color(0.42f, 0.3f, 0.2f);
        foreach (var e in terrain.Map.Edges)
        {
            if (e.Crossing is not TrackCrossing c) continue;
            if (c.Kind == CrossingKind.Ford)
            {
                // depth posts at both edges of the ford, white with a red top
                foreach (float s in new[] { c.Start, c.End })
                    foreach (float side in new[] { -1f, 1f })
                    {
                        var p = e.At(s) + Right(e, s) * (e.HalfWidth + 0.8f) * side;
                        // The post stands beside the track, so it takes the ground height at its
                        // own spot, not the height of the track.
                        p.Y = terrain.HeightAt(p.X, p.Z);
                        var mb = scenery.At(p, 64);
                        Shapes.Post(mb, p, 0.18f, 1.4f, Color.White, null);
                        Shapes.Post(mb, p + new Vector3(0f, 1.4f, 0f), 0.2f, 0.3f, new Color(0.85f, 0.15f, 0.12f), new Color(0.85f, 0.15f, 0.12f));
                    }
                continue;
            }
            // The deck runs 1 past each end of the crossing, so it overlaps the ground at both
            // banks.
            var a = e.At(c.Start - 1f);
            var b = e.At(c.End + 1f);
            var along = b - a;
            float length = along.Length();
            var dir = along / length;
            var rot = MathUtil.LookRotation(dir, Vector3.UnitY);
            var mid = (a + b) / 2f;
            float w = c.DeckWidth;
            // Half the deck's thickness down, along the deck's own tilt, so that its upper face
            // runs exactly through a and b. The box drawn further down uses the same numbers; keep
            // the two in step.
            var deckCentre = mid - Vector3.Transform(new Vector3(0f, 0.25f, 0f), rot);
            Decks.Add(new SolidBox(deckCentre, new Vector3(w, 0.5f, length), rot));
            foreach (float side in new[] { -1f, 1f })
            {
                // The solid rail is 0.24 thick and centred 0.12 outside the deck edge, so its
                // inner face meets the edge and the full deck width stays free. Centre 0.55 and
                // height 1.1 put its foot on the deck.
                var railCentre = mid + Vector3.Transform(new Vector3(side * (w / 2f + 0.12f), 0.55f, 0f), rot);
                Decks.Add(new SolidBox(railCentre, new Vector3(0.24f, 1.1f, length), rot));
            }
            var mbb = scenery.At(mid, 2048);
            var old = mbb.Transform;
            // The boxes below are given in bridge space, with z along the deck. They are rotated,
            // then moved to mid, then passed through the builder's earlier transform. That
            // transform has to be restored afterwards, because other scenery writes into the same
            // builder.
            mbb.Transform = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(mid) * old;
            mbb.Box(new Vector3(0f, -0.25f, 0f), new Vector3(w, 0.5f, length), plank.Scaled(0.8f), plank);
            // Planks 0.9 long at steps of 1.2 leave gaps of 0.3 and stand 0.015 proud of the deck.
            // They are only drawn; the solid deck stays smooth.
            for (float z = -length / 2f + 0.5f; z < length / 2f; z += 1.2f)
                mbb.Box(new Vector3(0f, 0.005f, z), new Vector3(w - 0.1f, 0.02f, 0.9f), plank.Scaled(1.08f));
            foreach (float side in new[] { -1f, 1f })
            {
                float x = side * (w / 2f + 0.12f);
                mbb.Box(new Vector3(x, 1.0f, 0f), new Vector3(0.2f, 0.14f, length), rail);
                mbb.Box(new Vector3(x, 0.5f, 0f), new Vector3(0.12f, 0.1f, length), rail);
                // The extra 0.01 keeps rounding from dropping the last post when the length is a
                // multiple of 2.
                for (float z = -length / 2f; z <= length / 2f + 0.01f; z += 2f)
                    mbb.Box(new Vector3(x, 0.55f, z), new Vector3(0.2f, 1.1f, 0.2f), rail.Scaled(0.85f));
            }
            mbb.Transform = old;
            // stone piers from the deck down to the river bed
            foreach (float t in new[] { 0.08f, 0.5f, 0.92f })
            {
                var p = Vector3.Lerp(a, b, t);
                float bed = terrain.HeightAt(p.X, p.Z) - 0.5f;
                float top = p.Y - 0.5f;
                // Where the deck is close to the ground, as it may be near the banks, a pier would
                // be too short to show. Otherwise, with the deck at 6 and the ground at 1, bed is
                // 0.5 and top is 5.5, giving a pier 5 high. Piers turn with the bridge but stay
                // upright.
                if (top - bed < 0.3f) continue;
                var mbp = scenery.At(p, 64);
                Shapes.InFrame(mbp, new Vector3(p.X, bed, p.Z), MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg,
                    m => m.Box(new Vector3(0f, (top - bed) / 2f, 0f), new Vector3(w + 0.6f, top - bed, 1.2f), stone, stone));
            }
        }
    }

    // ---- fields and fences ----

    private void BuildFields()
    {
        var wood = new Color(0.5f, 0.38f, 0.25f);
        foreach (var f in terrain.Fields)
        {
            var min = f.Min - new Vector2(1f);
            var max = f.Max + new Vector2(1f);
            Vector2[] corners = [min, new(max.X, min.Y), max, new(min.X, max.Y)];
            for (int k = 0; k < 4; k++)
            {
                var p = corners[k];
                var q = corners[(k + 1) % 4];
                float len = Vector2.Distance(p, q);
                // This counts the spans, and the loop sets one post more. A side of 50 gives 16
                // spans of 3.125 and 17 posts, and even a short side gets two spans.
                int posts = Math.Max(2, (int)(len / 3f));
                Vector3 prev = default;
                for (int i = 0; i <= posts; i++)
                {
                    var at2 = Vector2.Lerp(p, q, i / (float)posts);
                    var at = new Vector3(at2.X, terrain.HeightAt(at2.X, at2.Y), at2.Y);
                    var mb = scenery.At(at, 96);
                    Shapes.Post(mb, at, 0.14f, 1.2f, wood, wood);
                    if (i > 0)
                    {
                        RailBetween(mb, prev + new Vector3(0, 1.0f, 0), at + new Vector3(0, 1.0f, 0), wood);
                        RailBetween(mb, prev + new Vector3(0, 0.55f, 0), at + new Vector3(0, 0.55f, 0), wood);
                    }
                    prev = at;
                }
                // the fence stops a bus that leaves the track
                var c = (p + q) / 2f;
                var ch = terrain.HeightAt(c.X, c.Y);
                var d = q - p;
                // Turns the box's long z axis onto the side; d.Y is a distance along world z. One
                // box serves the whole side, level and standing at the ground height of the
                // middle.
                var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Y));
                Solids.Add(new SolidBox(new Vector3(c.X, ch + 0.6f, c.Y), new Vector3(0.2f, 1.2f, len), rot));
            }
            // hay bales on the wheat and a few sheep on the pasture
            int extras = f.Crop is 1 or 3 ? 3 + rng.Next(4) : 0;
            for (int i = 0; i < extras; i++)
            {
                // Stays 4 inside the field's edges to keep bales and sheep away from the fence.
                var at2 = new Vector2(Range(f.Min.X + 4f, f.Max.X - 4f), Range(f.Min.Y + 4f, f.Max.Y - 4f));
                var at = new Vector3(at2.X, terrain.HeightAt(at2.X, at2.Y), at2.Y);
                var mb = scenery.At(at, 256);
                if (f.Crop == 1) CountryProps.HayBale(mb, at, Range(0f, 180f));
                else CountryProps.Sheep(mb, at, Range(0f, 360f));
            }
        }
    }

    /// <summary>
    /// Draws the two sides and the top of a bar 0.08 wide and 0.1 high; the underside is left open.
    /// The ends must differ in x or z for the sideways direction to exist.
    /// </summary>
    private static void RailBetween(MeshBuilder mb, Vector3 a, Vector3 b, Color colour)
    {
        var d = b - a;
        var side = Vector3.Normalize(new Vector3(d.Z, 0f, -d.X)) * 0.04f;
        var up = new Vector3(0f, 0.1f, 0f);
        mb.Quad(a - side, b - side, b - side + up, a - side + up, colour);
        mb.Quad(b + side, a + side, a + side + up, b + side + up, colour);
        mb.Quad(a - side + up, b - side + up, b + side + up, a + side + up, colour);
    }

    // ---- farms and villages ----

    private void BuildSettlements()
    {
        foreach (var site in terrain.Map.Sites)
        {
            var centre = new Vector3(site.At.X, site.Height, site.At.Y);
            // These are upper limits: after 60 attempts a crowded site simply stays with fewer
            // buildings. A site that is neither village nor farm gets up to 3, numbered from 10
            // like a village's.
            int wanted = site.Kind == SiteKind.Village ? 6 : 3;
            int placed = 0;
            for (int attempt = 0; attempt < 60 && placed < wanted; attempt++)
            {
                float angle = Range(0f, MathF.Tau);
                float dist = Range(CountrysideMap.YardRadius + 9f, CountrysideMap.YardRadius + 34f);
                var p = centre + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * dist;
                if (terrain.TrackDistanceAt(p.X, p.Z) < 11f || terrain.RiverDistanceAt(p.X, p.Z) < 20f) continue;
                if (!terrain.Inside(p.X, p.Z)) continue;
                // Compares centres only, at the site's height, with everything solid so far: fence
                // sides and earlier buildings. Trees, rocks and windmills come later and keep away
                // from the sites through Clear.
                if (Solids.Any(s => Vector3.Distance(s.Center, p) < 13f)) continue;
                // face the yard
                float yaw = MathF.Atan2(centre.X - p.X, centre.Z - p.Z) * MathUtil.Rad2Deg;
                // Uses the lowest ground nearby, so that on a slope no side of the building hangs
                // in the air. This comes after the distance test, which used the site's height.
                p.Y = MinHeightAround(p, 5f);
                int kind = site.Kind == SiteKind.Farm ? placed : 10 + placed;
                var size = CountryProps.Building(scenery.At(p, 1024), p, yaw, kind);
                var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
                Solids.Add(new SolidBox(p + new Vector3(0f, size.Y / 2f, 0f), size, rot));
                Houses.Add(Solids[^1]);
                placed++;
            }
        }
    }

    /// <summary>
    /// Samples a three by three grid with r between its points, so ground between the samples can
    /// be lower still.
    /// </summary>
    private float MinHeightAround(Vector3 p, float r)
    {
        float h = float.MaxValue;
        for (int i = -1; i <= 1; i++)
            for (int j = -1; j <= 1; j++) h = MathF.Min(h, terrain.HeightAt(p.X + i * r, p.Z + j * r));
        return h;
    }

    // ---- forests and rocks ----

    private void BuildForestsAndRocks()
    {
        int trees = 0;
        // Most attempts may fail, so the number of tries is capped; the loop ends with fewer trees
        // if too few spots pass.
        for (int attempt = 0; attempt < 26000 && trees < 2600; attempt++)
        {
            float x = Range(-CountrysideMap.Extent + 8f, CountrysideMap.Extent - 8f), z = Range(-CountrysideMap.Extent + 8f, CountrysideMap.Extent - 8f);
            // woods gather in patches, thicker in the hills
            float wood = 0.5f + 0.5f * MathF.Sin(x * 0.013f + 0.4f) * MathF.Sin(z * 0.017f + 1.1f);
            float hills = CountryTerrain.SmoothStep(-100f, 400f, z);
            // The chance of a tree is the patch value times a hill factor that grows from 0.35 at
            // z = -100 to 1 at z = 400. A patch value of 0.8 gives 0.28 in the south and 0.8 in
            // the hills.
            if (rng.NextSingle() > wood * (0.35f + 0.65f * hills)) continue;
            if (!Clear(x, z, 9f, 12f)) continue;
            // Converts the position to a ground cell. Adding Extent makes it positive, so the cast
            // rounds down: two and a half cells in from the edge is cell 2.
            float cell = terrain.FieldAt((int)((x + CountrysideMap.Extent) / CountryTerrain.Cell), (int)((z + CountrysideMap.Extent) / CountryTerrain.Cell));
            if (cell > 0) continue;
            var p = new Vector3(x, terrain.HeightAt(x, z) - 0.2f, z);
            // Beyond z = 250 only kinds 0 and 2 occur, kind 2 one time in three; elsewhere kinds 0
            // to 3 are equally likely.
            int kind = z > 250f ? (rng.Next(3) == 0 ? 1 : 0) * 2 : rng.Next(4);
            Shapes.Tree(scenery.At(p, 96), p, Range(0.9f, 1.5f), kind);
            // trunks near a track stop the bus; deep in the woods nobody reaches them
            if (terrain.TrackDistanceAt(x, z) < 30f) Solids.Add(new SolidBox(p + new Vector3(0f, 2f, 0f), new Vector3(0.6f, 4f, 0.6f), Quaternion.Identity));
            trees++;
        }
        int rocks = 0;
        for (int attempt = 0; attempt < 6000 && rocks < 260; attempt++)
        {
            float x = Range(-CountrysideMap.Extent + 8f, CountrysideMap.Extent - 8f), z = Range(-200f, CountrysideMap.Extent - 8f);
            if (!Clear(x, z, 8f, 6f)) continue;
            if (terrain.FieldAt((int)((x + CountrysideMap.Extent) / CountryTerrain.Cell), (int)((z + CountrysideMap.Extent) / CountryTerrain.Cell)) > 0) continue;
            float size = Range(0.6f, 2.2f) * (z > 250f ? 1.4f : 1f);
            // Sinks the rock by 30 percent of its size, and the solid box allows for that. At size
            // 2, p lies 0.6 below the ground and the box reaches 1.2 above it.
            var p = new Vector3(x, terrain.HeightAt(x, z) - size * 0.3f, z);
            CountryProps.Rock(scenery.At(p, 128), p, size, rng.Next(1000));
            if (terrain.TrackDistanceAt(x, z) < 30f) Solids.Add(new SolidBox(p + new Vector3(0f, size * 0.4f, 0f), new Vector3(size * 1.4f, size, size * 1.4f), Quaternion.Identity));
            rocks++;
        }
    }

    /// <summary>Far enough from tracks, yards, rivers and buildings to put something down.</summary>
    private bool Clear(float x, float z, float fromTrack, float fromRiver)
    {
        if (!terrain.Inside(x, z)) return false;
        // The distances passed in get a further margin, here 4 and for rivers 8, so a tree asking
        // for 9 and 12 really keeps 13 and 20.
        if (terrain.TrackDistanceAt(x, z) < fromTrack + 4f) return false;
        if (terrain.RiverDistanceAt(x, z) < fromRiver + 8f) return false;
        // Buildings stand at most 34 beyond the yard radius, so the 40 used here keeps clear of
        // them without searching Solids.
        foreach (var s in terrain.Map.Sites)
            if (Vector2.Distance(s.At, new Vector2(x, z)) < CountrysideMap.YardRadius + 40f) return false;
        return true;
    }

    // ---- windmills ----

    private void BuildWindmills()
    {
        Vector2[] spots = [new(-300f, -330f), new(260f, -320f), new(-260f, 300f), new(300f, 560f), new(-560f, -40f)];
        foreach (var s in spots)
        {
            float x = s.X, z = s.Y;
            // A spot that fails the test is left without a windmill; no other place is tried.
            if (!Clear(x, z, 10f, 10f)) continue;
            var p = new Vector3(x, MinHeightAround(new Vector3(x, 0f, z), 3f), z);
            // Turns the mill towards the middle of the map, at x = 0 and z = 0.
            float yaw = MathF.Atan2(-x, -z) * MathUtil.Rad2Deg;
            var tower = scenery.At(p, 512);
            CountryProps.WindmillTower(tower, p, yaw);
            Solids.Add(new SolidBox(p + new Vector3(0f, 5f, 0f), new Vector3(5f, 10f, 5f), Quaternion.Identity));
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
            // The sails sit 10.5 up and 2.9 in front of the tower's axis. The offset is rotated by
            // the same yaw as the tower, so they stay on its front.
            var hub = p + Vector3.Transform(new Vector3(0f, 10.5f, 2.9f), rot);
            Moving.Add(new MovingPiece("WindmillSails", CountryProps.SailsMesh, hub, rot, false));
        }
    }

    /// <summary>
    /// Takes one draw from the shared sequence and scales it from a up to b.
    /// </summary>
    private float Range(float a, float b) => a + (b - a) * rng.NextSingle();
}
