/*
 * Assembles models from boxes, cylinders, cones and spheres added to a MeshBuilder, standing on y
 * = 0. Methods that take a position and a yaw draw through Shapes.InFrame into the caller's
 * builder, while Shelter and FuelPump add their parts in whatever frame the builder already has.
 * Prop makes a whole mesh for a kind on first request and keeps it with its size in Cache. The
 * windmill's sails and the windpump's wheel are meshes of their own, also built on first use, so
 * they can turn while the towers stand still. Apart from those House computes, returned sizes are
 * constants written beside the geometry, so change both together.
 */
using System.Numerics;
using BusGame.Content.City;
using BusGame.Engine;

namespace BusGame.Content.Countryside;

/// <summary>The countryside's low-poly models: buildings, bales, animals, rocks, windmills, shelters and the levels' props.</summary>
public static class CountryProps
{
    private static readonly Color Wood = new(0.55f, 0.4f, 0.26f);
    private static readonly Color WoodDark = new(0.4f, 0.29f, 0.2f);
    private static readonly Color Hay = new(0.88f, 0.76f, 0.4f);
    private static readonly Color Wool = new(0.94f, 0.93f, 0.88f);
    private static readonly Color Face = new(0.2f, 0.18f, 0.17f);
    private static readonly Color Barn = new(0.66f, 0.18f, 0.14f);
    private static readonly Color Slate = new(0.33f, 0.35f, 0.4f);
    private static readonly Color Tile = new(0.66f, 0.32f, 0.22f);
    private static readonly Color Thatch = new(0.72f, 0.6f, 0.36f);
    private static readonly Color Window = new(0.22f, 0.3f, 0.38f);
    private static readonly Color Stone = new(0.56f, 0.54f, 0.5f);
    /// <summary>
    /// Building picks from these by kind % Walls.Length, so adding, removing or reordering entries
    /// recolours existing cottages. The farmhouse uses entry 0.
    /// </summary>
    private static readonly Color[] Walls = [new(0.94f, 0.9f, 0.8f), new(0.86f, 0.78f, 0.64f), new(0.8f, 0.82f, 0.8f), new(0.92f, 0.84f, 0.72f), new(0.76f, 0.66f, 0.56f)];

    /// <summary>
    /// The centre height equals the radius, so the bale lies on the ground. It is 1.3 long along
    /// local X, and Bales relies on that for its spacing.
    /// </summary>
    public static void HayBale(MeshBuilder mb, Vector3 p, float yaw)
        => Shapes.InFrame(mb, p, yaw, m => m.Cylinder(new Vector3(0f, 0.75f, 0f), 0.75f, 1.3f, 8, Hay, axis: 0, capColor: Hay.Scaled(1.1f)));

    /// <summary>
    /// The signature fits Flock's animal delegate, as does Cow's; keep them alike. The head is at
    /// +Z.
    /// </summary>
    public static void Sheep(MeshBuilder mb, Vector3 p, float yaw) => Shapes.InFrame(mb, p, yaw, m =>
    {
        m.Box(new Vector3(0f, 0.65f, 0f), new Vector3(0.7f, 0.55f, 1.1f), Wool);
        m.Box(new Vector3(0f, 0.85f, 0.65f), new Vector3(0.32f, 0.32f, 0.36f), Face);
        // Legs run from 0 to 0.38 and the body's underside is at 0.375, so they just meet.
        foreach (var (x, z) in new[] { (-0.22f, -0.35f), (0.22f, -0.35f), (-0.22f, 0.35f), (0.22f, 0.35f) })
            m.Box(new Vector3(x, 0.19f, z), new Vector3(0.12f, 0.38f, 0.12f), Face);
    });

    public static void Cow(MeshBuilder mb, Vector3 p, float yaw) => Shapes.InFrame(mb, p, yaw, m =>
    {
        var white = new Color(0.93f, 0.92f, 0.9f);
        m.Box(new Vector3(0f, 1.05f, 0f), new Vector3(0.9f, 0.8f, 1.9f), white);
        // A dark patch on one flank only: it reaches x = 0.47, just past the body's side at 0.45.
        m.Box(new Vector3(0.3f, 1.2f, 0.2f), new Vector3(0.34f, 0.5f, 0.7f), Face);
        m.Box(new Vector3(0f, 1.25f, 1.1f), new Vector3(0.5f, 0.5f, 0.55f), white);
        foreach (var (x, z) in new[] { (-0.3f, -0.7f), (0.3f, -0.7f), (-0.3f, 0.7f), (0.3f, 0.7f) })
            m.Box(new Vector3(x, 0.33f, z), new Vector3(0.18f, 0.66f, 0.18f), Face);
    });

    public static void Rock(MeshBuilder mb, Vector3 p, float size, int seed)
    {
        // The seed alone decides shade and yaw, so a rock looks the same each time it is built.
        // Seed 5 gives red 0.55 + 0.05 * 2 = 0.65 and green 0.53 + 0.04 = 0.57.
        var grey = new Color(0.55f + 0.05f * (seed % 3), 0.53f + 0.04f * (seed % 2), 0.49f);
        Shapes.InFrame(mb, p, seed % 360, m =>
        {
            // The centre is lower than the radius, so the rock sits sunk in the ground: at size 2
            // it reaches from -0.5 to 2.3.
            m.Sphere(new Vector3(0f, size * 0.45f, 0f), size * 0.7f, 3, 5, grey);
            m.Sphere(new Vector3(size * 0.4f, size * 0.3f, size * 0.2f), size * 0.45f, 2, 5, grey.Scaled(0.92f));
        });
    }

    /// <summary>A building facing local +Z towards its yard; returns its footprint and height for its collider.</summary>
    public static Vector3 Building(MeshBuilder mb, Vector3 p, float yaw, int kind)
    {
        // Filled in by the callback below, so the value returned at the end depends on InFrame
        // having run it by then.
        Vector3 size = default;
        Shapes.InFrame(mb, p, yaw, m =>
        {
            switch (kind)
            {
                case 0: // farmhouse
                    size = House(m, 9f, 7f, 5.5f, Walls[0], Slate);
                    m.Box(new Vector3(2.8f, 7.6f, -1f), new Vector3(0.8f, 1.6f, 0.8f), Stone);
                    break;
                case 1: // barn
                    size = House(m, 12f, 10f, 6.5f, Barn, Slate.Scaled(0.9f));
                    // Lies in the same plane as House's small door and covers it. It ends at x =
                    // 2, clear of the windows, which start at 3.45.
                    m.Box(new Vector3(0f, 2.2f, 5.02f), new Vector3(4f, 4.4f, 0.05f), WoodDark);
                    break;
                case 2: // silo and shed
                    m.Cylinder(new Vector3(0f, 6f, 0f), 2.2f, 12f, 10, new Color(0.8f, 0.82f, 0.84f), capColor: new Color(0.6f, 0.62f, 0.64f));
                    m.Cone(new Vector3(0f, 12f, 0f), 2.3f, 0f, 1.6f, 10, new Color(0.6f, 0.62f, 0.64f));
                    // No House call here, so the size is given by hand: 4.4 is twice the silo's
                    // radius.
                    size = new Vector3(4.4f, 13f, 4.4f);
                    break;
                case 15: // the village church
                    size = House(m, 8f, 14f, 7f, Stone.Scaled(1.15f), Slate);
                    // The tower spans z from -10 to -6 and so overlaps the nave, which ends at -7,
                    // leaving no gap between them.
                    m.Box(new Vector3(0f, 7f, -8f), new Vector3(4f, 14f, 4f), Stone.Scaled(1.1f));
                    m.Cone(new Vector3(0f, 14f, -8f), 2.9f, 0f, 6f, 4, Slate);
                    // Replaces House's (8, 9.8, 14), which knows nothing of the tower's height or
                    // the length it adds.
                    size = new Vector3(8f, 14f, 18f);
                    break;
                default: // cottages in the village's colours
                    // Colour, width, depth, height and roof follow from remainders by 5, 3 and 2,
                    // so looks repeat only after 30 kinds. Kind 4 gives Walls[4], 8 by 6, walls
                    // 4.6 high and a tiled roof. Kinds must not be negative, as a negative
                    // remainder is no valid index.
                    int k = kind % Walls.Length;
                    float w = 7f + (kind % 3), d = 6f + (kind % 2);
                    size = House(m, w, d, 4.6f + (kind % 2) * 1.6f, Walls[k], kind % 3 == 0 ? Thatch : kind % 3 == 1 ? Tile : Slate);
                    break;
            }
        });
        return size;
    }

    /// <summary>Walls, a pitched roof, a door and windows on the front (+Z); returns the size.</summary>
    private static Vector3 House(MeshBuilder m, float w, float d, float h, Color walls, Color roof)
    {
        // walls start below the ground so a house on a slope never floats
        m.Box(new Vector3(0f, h / 2f - 0.5f, 0f), new Vector3(w, h + 1f, d), walls);
        // The roof rises with the width: the barn, 12 wide with walls of 6.5, gets its ridge at
        // 6.5 + 4.2 = 10.7.
        float ridge = h + w * 0.35f;
        var a = new Vector3(-w / 2f - 0.4f, h, -d / 2f - 0.3f);
        var b = new Vector3(w / 2f + 0.4f, h, -d / 2f - 0.3f);
        var c = new Vector3(w / 2f + 0.4f, h, d / 2f + 0.3f);
        var e = new Vector3(-w / 2f - 0.4f, h, d / 2f + 0.3f);
        var r0 = new Vector3(0f, ridge, -d / 2f - 0.3f);
        var r1 = new Vector3(0f, ridge, d / 2f + 0.3f);
        // Corners run counter-clockwise seen from outside, here and in the faces below, so normals
        // point outwards. Keep that order when changing the roof.
        m.Quad(e, r1, r0, a, roof);
        m.Quad(b, r0, r1, c, roof.Scaled(0.9f));
        m.Triangle(new Vector3(-w / 2f, h, d / 2f), new Vector3(w / 2f, h, d / 2f), new Vector3(0f, ridge, d / 2f), walls.Scaled(0.95f));
        // The back gable swaps its two lower corners compared with the front one, so that it faces
        // -Z.
        m.Triangle(new Vector3(w / 2f, h, -d / 2f), new Vector3(-w / 2f, h, -d / 2f), new Vector3(0f, ridge, -d / 2f), walls.Scaled(0.95f));
        // Stands 0.045 proud of the wall, with its back just inside it, so the two surfaces never
        // share a plane and flicker.
        m.Box(new Vector3(0f, 1.1f, d / 2f + 0.02f), new Vector3(1.1f, 2.2f, 0.05f), WoodDark);
        foreach (float x in new[] { -w / 3f, w / 3f })
            m.Box(new Vector3(x, h * 0.55f, d / 2f + 0.02f), new Vector3(1.1f, 1f, 0.05f), Window);
        // The height is the ridge's, not the walls', and the footprint leaves out the eaves, which
        // overhang by 0.4 at the sides and 0.3 at the ends.
        return new Vector3(w, ridge, d);
    }

    public static void WindmillTower(MeshBuilder mb, Vector3 p, float yaw) => Shapes.InFrame(mb, p, yaw, m =>
    {
        // Starts half a unit below the ground, so its top is at 10, where the cap begins.
        m.Cone(new Vector3(0f, -0.5f, 0f), 3f, 2f, 10.5f, 8, new Color(0.92f, 0.9f, 0.84f));
        m.Cone(new Vector3(0f, 10f, 0f), 2.3f, 0f, 2.6f, 8, Slate);
        // The door is 0.3 deep because the wall leans inwards: the radius shrinks from about 2.95
        // at the ground to 2.74 at the door's top.
        m.Box(new Vector3(0f, 1.1f, 2.75f), new Vector3(1.1f, 2.2f, 0.3f), WoodDark);
    });

    /// <summary>
    /// Built on the first read of SailsMesh, then shared by all its users.
    /// </summary>
    private static Mesh? sails;

    /// <summary>Four sails about the hub, turning about local Z.</summary>
    public static Mesh SailsMesh => sails ??= BuildSails();

    private static Mesh BuildSails()
    {
        var m = new MeshBuilder();
        m.Cylinder(Vector3.Zero, 0.5f, 0.8f, 8, WoodDark, axis: 2);
        for (int k = 0; k < 4; k++)
        {
            // Assigned afresh, not multiplied on, so each sail has its full angle from the start:
            // 0, 90, 180 and 270 degrees. The hub is added before the loop, in the builder's
            // initial frame.
            m.Transform = Matrix4x4.CreateRotationZ(k * MathF.PI / 2f);
            m.Box(new Vector3(0f, 4.2f, 0.35f), new Vector3(0.25f, 8f, 0.15f), WoodDark);
            // The cloth lies to one side of its spar, from x = 0.1 to 1.4, and rotation carries
            // that same side round to each sail.
            m.Box(new Vector3(0.75f, 4.8f, 0.4f), new Vector3(1.3f, 6f, 0.05f), new Color(0.95f, 0.93f, 0.88f));
        }
        return m.Build("windmill-sails");
    }

    /// <summary>A wooden bus shelter facing local +Z (the track), with a bench and a stop sign.</summary>
    public static void Shelter(MeshBuilder m)
    {
        m.Box(new Vector3(0f, 0.1f, 0f), new Vector3(4.4f, 0.2f, 2.2f), Stone);
        // The back and side walls start at 0.1, inside the floor slab, and end at 2.6, where the
        // roof begins; the +Z side stays open.
        m.Box(new Vector3(0f, 1.35f, -1f), new Vector3(4.2f, 2.5f, 0.15f), Wood);
        m.Box(new Vector3(-2.05f, 1.35f, 0f), new Vector3(0.15f, 2.5f, 2f), Wood);
        m.Box(new Vector3(2.05f, 1.35f, 0f), new Vector3(0.15f, 2.5f, 2f), Wood);
        m.Box(new Vector3(0f, 2.7f, 0.1f), new Vector3(4.8f, 0.2f, 2.6f), WoodDark, Tile);
        m.Box(new Vector3(0f, 0.55f, -0.6f), new Vector3(3.4f, 0.1f, 0.5f), WoodDark);
        // At x = 3.2 the sign stands clear of the roof, whose edge is at 2.4.
        Shapes.Post(m, new Vector3(3.2f, 0f, 0.9f), 0.12f, 2.6f, new Color(0.35f, 0.37f, 0.4f), null);
        m.Box(new Vector3(3.2f, 2.7f, 0.9f), new Vector3(0.7f, 0.7f, 0.06f), CityPalette.StopBlue);
    }

    /// <summary>A fuel pump island facing local +Z.</summary>
    public static void FuelPump(MeshBuilder m)
    {
        m.Box(new Vector3(0f, 0.1f, 0f), new Vector3(2.4f, 0.2f, 4f), Stone);
        m.Box(new Vector3(0f, 0.95f, 0f), new Vector3(0.8f, 1.7f, 0.6f), CityPalette.FuelRed);
        m.Box(new Vector3(0f, 1.3f, 0.31f), new Vector3(0.5f, 0.4f, 0.02f), Window);
        m.Box(new Vector3(0f, 3.2f, 0f), new Vector3(2.6f, 0.25f, 4.4f), new Color(0.92f, 0.92f, 0.9f), CityPalette.FuelRed);
        // The posts end at 3.1, just inside the canopy, whose underside is at 3.075.
        Shapes.Post(m, new Vector3(0f, 0f, 1.7f), 0.16f, 3.1f, new Color(0.8f, 0.8f, 0.8f), null);
        Shapes.Post(m, new Vector3(0f, 0f, -1.7f), 0.16f, 3.1f, new Color(0.8f, 0.8f, 0.8f), null);
    }

    /// <summary>
    /// Also serves as the lock object for its own contents, so touch it only while holding that
    /// lock.
    /// </summary>
    private static readonly Dictionary<string, (Mesh Mesh, Vector3 Size)> Cache = new();

    /// <summary>A level prop of one of the kinds the level files name; its collider size comes with it.</summary>
    public static (Mesh Mesh, Vector3 Size) Prop(string kind)
    {
        // Held during the build too, so two threads asking for the same new kind get one mesh
        // between them.
        lock (Cache)
        {
            if (Cache.TryGetValue(kind, out var made)) return made;
            var m = new MeshBuilder();
            // Each arm adds its parts to m and returns the size, so this must run before m.Build.
            // An unknown kind becomes a market stall, cached under the name that was asked for.
            var size = kind switch
            {
                "haybales" => Bales(m),
                "tractor" => Tractor(m),
                "sheep" => Flock(m, Sheep, 5),
                "cows" => Flock(m, Cow, 3),
                "logs" => Logs(m),
                "windpump" => WindpumpTower(m),
                "scarecrow" => Scarecrow(m),
                _ => Stall(m),
            };
            return Cache[kind] = (m.Build("prop-" + kind), size);
        }
    }

    private static Vector3 Bales(MeshBuilder m)
    {
        for (int i = 0; i < 3; i++) HayBale(m, new Vector3(-1.6f + 1.6f * i, 0f, 0f), 0f);
        // The upper two sit above the gaps of the lower three, at 1.4 and not the full 1.5, so
        // they sink in slightly. The top is then at 1.4 + 1.5 = 2.9, the height returned.
        HayBale(m, new Vector3(-0.8f, 1.4f, 0f), 0f);
        HayBale(m, new Vector3(0.8f, 1.4f, 0f), 0f);
        return new Vector3(4.6f, 2.9f, 1.6f);
    }

    private static Vector3 Tractor(MeshBuilder m)
    {
        var green = new Color(0.2f, 0.55f, 0.25f);
        m.Box(new Vector3(0f, 1.2f, 0.6f), new Vector3(1.3f, 1f, 2.2f), green);
        m.Box(new Vector3(0f, 2f, -0.6f), new Vector3(1.5f, 1.6f, 1.4f), green.Scaled(0.9f), Face);
        // Wider than the cab by 0.01 a side but shorter along Z, so the glass shows only on the
        // flanks.
        m.Box(new Vector3(0f, 2.1f, -0.6f), new Vector3(1.52f, 0.8f, 1.2f), Window);
        foreach (float x in new[] { -0.95f, 0.95f })
        {
            // Each wheel's centre height equals its radius, so large and small wheels both touch
            // the ground.
            m.Cylinder(new Vector3(x, 0.9f, -0.7f), 0.9f, 0.5f, 10, Face, axis: 0);
            m.Cylinder(new Vector3(x, 0.5f, 1.2f), 0.5f, 0.35f, 8, Face, axis: 0);
        }
        return new Vector3(2.4f, 2.8f, 3.6f);
    }

    private static Vector3 Flock(MeshBuilder m, Action<MeshBuilder, Vector3, float> animal, int count)
    {
        // Steps of 2.4 radians, about 137.5 degrees, scatter the animals round a ring of radius
        // 2.5 without randomness: the first stands at (2.5, 0), the second near (-1.84, 1.69). The
        // size below is fixed, whatever the count or animal.
        for (int i = 0; i < count; i++) animal(m, new Vector3(MathF.Cos(i * 2.4f) * 2.5f, 0f, MathF.Sin(i * 2.4f) * 2.5f), i * 73f);
        return new Vector3(6f, 1.6f, 6f);
    }

    private static Vector3 Logs(MeshBuilder m)
    {
        // Rows of 3, 2 and 1, each centred: x is -1, 0, 1, then -0.5, 0.5, then 0. Rows rise by
        // 0.8, less than the 0.9 diameter, so logs rest in the hollows below.
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < 3 - row; i++)
                m.Cylinder(new Vector3(-0.5f * (2 - row) + i * 1f, 0.45f + row * 0.8f, 0f), 0.45f, 4f, 8, Wood, axis: 2, capColor: Hay.Scaled(0.9f));
        return new Vector3(3f, 2.4f, 4f);
    }

    /// <summary>
    /// Only the standing part; the wheel is PumpWheel, which has to be drawn separately at the top.
    /// </summary>
    private static Vector3 WindpumpTower(MeshBuilder m)
    {
        var steel = new Color(0.6f, 0.62f, 0.64f);
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            m.Box(new Vector3(x * 0.6f, 3.5f, z * 0.6f), new Vector3(0.15f, 7f, 0.15f), steel);
        m.Box(new Vector3(0f, 7.2f, 0f), new Vector3(0.6f, 0.4f, 1.6f), steel);
        return new Vector3(2f, 7.5f, 2f);
    }

    private static Mesh? pumpWheel;

    /// <summary>The windpump's wheel, turning about local Z at the top of its tower.</summary>
    public static Mesh PumpWheel => pumpWheel ??= BuildPumpWheel();

    private static Mesh BuildPumpWheel()
    {
        var m = new MeshBuilder();
        for (int k = 0; k < 12; k++)
        {
            m.Transform = Matrix4x4.CreateRotationZ(k * MathF.Tau / 12f);
            // Blades reach from 0.3 to 1.9 from the axis, which leaves the middle open; the twelve
            // stand 30 degrees apart.
            m.Box(new Vector3(0f, 1.1f, 0f), new Vector3(0.45f, 1.6f, 0.04f), new Color(0.85f, 0.85f, 0.82f));
        }
        return m.Build("windpump-wheel");
    }

    private static Vector3 Scarecrow(MeshBuilder m)
    {
        Shapes.Post(m, Vector3.Zero, 0.12f, 2.4f, Wood, null);
        m.Box(new Vector3(0f, 1.8f, 0f), new Vector3(1.8f, 0.12f, 0.12f), Wood);
        m.Box(new Vector3(0f, 1.6f, 0f), new Vector3(0.7f, 0.8f, 0.35f), new Color(0.3f, 0.45f, 0.7f));
        m.Sphere(new Vector3(0f, 2.3f, 0f), 0.28f, 3, 6, Hay);
        m.Cone(new Vector3(0f, 2.5f, 0f), 0.45f, 0.15f, 0.35f, 8, WoodDark);
        // The footprint fits the post, not the arms, which span 1.8.
        return new Vector3(0.5f, 2.8f, 0.5f);
    }

    private static Vector3 Stall(MeshBuilder m)
    {
        m.Box(new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 1.4f), Wood);
        foreach (var (x, z) in new[] { (-1.4f, -0.6f), (1.4f, -0.6f), (-1.4f, 0.6f), (1.4f, 0.6f) })
            Shapes.Post(m, new Vector3(x, 0f, z), 0.1f, 2.4f, WoodDark, null);
        m.Box(new Vector3(0f, 2.45f, 0f), new Vector3(3.4f, 0.1f, 1.9f), new Color(0.85f, 0.25f, 0.2f), new Color(0.95f, 0.95f, 0.9f));
        // The balls' undersides are at 0.93, a little below the counter's top at 1, so they appear
        // to rest in it. Colours alternate by index.
        for (int i = 0; i < 4; i++) m.Sphere(new Vector3(-1f + i * 0.66f, 1.15f, 0f), 0.22f, 3, 6, i % 2 == 0 ? new Color(0.9f, 0.5f, 0.1f) : new Color(0.5f, 0.7f, 0.2f));
        return new Vector3(3.2f, 2.5f, 1.6f);
    }
}
