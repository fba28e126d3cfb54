/*
 * Turns an obstacle's kind, a lower-case string, into a mesh and, for vehicles, a tint. For looks
 * the kind up in a cache under a lock and runs the matching builder on the first request; each
 * builder fills a fresh MeshBuilder with the ground at y = 0. ParkingYard calls For, then asks
 * Painted whether to put the colour from PaintOf on its own renderer. The collider there is sized
 * by ObstacleKinds, not by these meshes, so a change of dimensions here has to be matched there.
 */
using System.Numerics;
using BusGame.Content.City;
using BusGame.Engine;

namespace BusGame.Content.Parking;

/// <summary>
/// The meshes of the yards' obstacles and props, built once and shared: every cone of a yard is one
/// mesh drawn instanced. Vehicles are near white where their paint goes, so a tint gives each its colour.
/// Every mesh stands on its origin and faces +Z.
/// </summary>
internal static class ParkingProps
{
    /// <summary>
    /// Keyed by the exact kind string. Nothing in this class removes an entry, and callers get the
    /// cached instance itself, so changing a returned mesh would change that prop wherever it
    /// stands.
    /// </summary>
    private static readonly Dictionary<string, Mesh> Cache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    public static readonly Color[] Paints =
    [
        Color.FromHex(0xC8392F), Color.FromHex(0x2F6FC8), Color.FromHex(0xE8E6E0), Color.FromHex(0x5A6270),
        Color.FromHex(0x3F9A55), Color.FromHex(0xE0A92E),
    ];

    /// <summary>Parked buses wear the fleet's liveries rather than a car's paint.</summary>
    public static readonly Color[] Liveries =
    [
        Color.FromHex(0xD8342C), Color.FromHex(0x2E9E4F), Color.FromHex(0x1F5FBF), Color.FromHex(0x1AA7A0), Color.FromHex(0xF3C530), Color.FromHex(0x5A3E9E),
    ];

    /// <summary>The tint of a painted obstacle by its kind and variant.</summary>
    public static Color PaintOf(string kind, int variant)
    {
        // Only "bus" takes the liveries; any other kind falls to the car paints, even one that
        // Painted rejects.
        var set = kind == "bus" ? Liveries : Paints;
        // The remainder is taken twice because % keeps the sign in C#: with 6 colours, variant 8
        // gives 2, and variant -1 gives -1, then 5, then 5. A single % would index below zero for
        // negative variants.
        return set[((variant % set.Length) + set.Length) % set.Length];
    }

    private static readonly Color Tyre = Color.FromHex(0x1E1F22);
    private static readonly Color Glass = Color.FromHex(0x2C3A48);
    private static readonly Color Body = new(0.97f, 0.97f, 0.97f);

    /// <summary>The mesh of an obstacle kind (walls are built per yard, not here).</summary>
    public static Mesh For(string kind)
    {
        // The lock covers the build as well as the lookup, so two threads asking for a new kind at
        // once cannot both build it. A builder must therefore not wait on another thread that
        // calls For.
        lock (Gate)
        {
            // The match is case-sensitive here and in the switch: "Car" would miss the car and
            // become the one-metre grey cube of the last arm, cached under its own name.
            if (Cache.TryGetValue(kind, out var m)) return m;
            m = kind switch
            {
                "cone" => Cone(),
                "bollard" => Bollard(),
                "barrier" => Barrier(),
                "car" => Car(),
                "van" => Van(),
                "bus" => ParkedBus(),
                "lamp" => Lamp(),
                "planter" => Planter(),
                "crate" => Crate(),
                "bin" => Bin(),
                _ => new MeshBuilder().Box(new Vector3(0f, 0.5f, 0f), Vector3.One, Color.Gray).Build(kind),
            };
            Cache[kind] = m;
            return m;
        }
    }

    /// <summary>Whether the kind's mesh takes a paint tint (vehicles) or keeps its own colours.</summary>
    public static bool Painted(string kind) => kind is "car" or "van" or "bus";

    // the small props keep to 40 triangles: the renderer draws anything bigger as its bounding box when it is small on screen

    private static Mesh Cone()
    {
        // a little larger than life and in bright paint, so that it reads from the driver's seat
        var b = new MeshBuilder();
        var orange = new Color(1f, 0.42f, 0.05f);
        // A dark square base just above the ground, then three tapering bands. Each band starts at
        // the height and radius where the one below ends: 0.01 + 0.3 = 0.31, + 0.16 = 0.47, + 0.28
        // = 0.75 m at the tip. Changing one band means moving those above it.
        b.Quad(new Vector3(-0.28f, 0.01f, 0.28f), new Vector3(0.28f, 0.01f, 0.28f), new Vector3(0.28f, 0.01f, -0.28f), new Vector3(-0.28f, 0.01f, -0.28f), Color.FromHex(0x2A2A2A));
        b.Cone(new Vector3(0f, 0.01f, 0f), 0.26f, 0.17f, 0.3f, 6, orange);
        b.Cone(new Vector3(0f, 0.31f, 0f), 0.17f, 0.12f, 0.16f, 6, Color.White);
        b.Cone(new Vector3(0f, 0.47f, 0f), 0.12f, 0f, 0.28f, 6, orange);
        return b.Build("parking-cone");
    }

    private static Mesh Bollard()
    {
        var b = new MeshBuilder();
        var dark = Color.FromHex(0x2B2E33);
        // The post, the yellow band and the cap stack to exactly 1 m (0.8 + 0.13 + 0.07). The band
        // is 5 mm wider in radius than the post, so it stands out from it.
        b.Cone(Vector3.Zero, 0.15f, 0.15f, 0.8f, 8, dark);
        b.Cone(new Vector3(0f, 0.8f, 0f), 0.155f, 0.155f, 0.13f, 8, Color.FromHex(0xF2C230));
        b.Cone(new Vector3(0f, 0.93f, 0f), 0.155f, 0f, 0.07f, 8, dark);
        return b.Build("parking-bollard");
    }

    private static Mesh Barrier()
    {
        // two striped planks on two legs, as few faces as read as a barrier
        var b = new MeshBuilder();
        var leg = Color.FromHex(0x3A3C40);
        foreach (float x in new[] { -0.95f, 0.95f })
        {
            // Each leg is two flat quads crossed at right angles, so it shows some width from the
            // front and from the side for two faces instead of a box's six.
            b.Quad(new Vector3(x - 0.05f, 0f, 0f), new Vector3(x + 0.05f, 0f, 0f), new Vector3(x + 0.05f, 1.05f, 0f), new Vector3(x - 0.05f, 1.05f, 0f), leg);
            b.Quad(new Vector3(x, 0f, 0.05f), new Vector3(x, 0f, -0.05f), new Vector3(x, 1.05f, -0.05f), new Vector3(x, 1.05f, 0.05f), leg);
        }
        foreach (float y in new[] { 0.5f, 0.85f })
        {
            float y0 = y - 0.11f, y1 = y + 0.11f, z = 0.04f;
            // Front, back and top faces only; the ends and underside are left out to save
            // triangles. The back quad runs its corners from +X to -X, the reverse of the front,
            // so that it faces -Z.
            b.Quad(new Vector3(-1.1f, y0, z), new Vector3(1.1f, y0, z), new Vector3(1.1f, y1, z), new Vector3(-1.1f, y1, z), CityPalette.BarrierRed);
            b.Quad(new Vector3(1.1f, y0, -z), new Vector3(-1.1f, y0, -z), new Vector3(-1.1f, y1, -z), new Vector3(1.1f, y1, -z), CityPalette.BarrierRed);
            b.Quad(new Vector3(-1.1f, y1, z), new Vector3(1.1f, y1, z), new Vector3(1.1f, y1, -z), new Vector3(-1.1f, y1, -z), CityPalette.BarrierRed);
            foreach (float x in new[] { -0.45f, 0.45f })
            {
                // The white stripes lie 5 mm in front of the plank, because at the same depth the
                // two colours would flicker. They are on the +Z side only.
                b.Quad(new Vector3(x - 0.2f, y0, z + 0.005f), new Vector3(x + 0.2f, y0, z + 0.005f), new Vector3(x + 0.2f, y1, z + 0.005f), new Vector3(x - 0.2f, y1, z + 0.005f), Color.White);
            }
        }
        return b.Build("parking-barrier");
    }

    /// <summary>
    /// Adds four wheels whose centres are one radius above the ground, so the tyres touch y = 0.
    /// Each is 0.24 m thick and centred 0.1 m inside the body's side, which leaves 2 cm showing
    /// outside it: for the car, 0.93 - 0.1 + 0.12 = 0.95 m.
    /// </summary>
    private static void Wheels(MeshBuilder b, float halfWidth, float front, float rear, float radius)
    {
        foreach (float z in new[] { front, rear })
            foreach (float s in new[] { -1f, 1f })
                b.Cylinder(new Vector3(s * (halfWidth - 0.1f), radius, z), radius, 0.24f, 10, Tyre, axis: 0, capColor: Color.FromHex(0x55585E));
    }

    private static Mesh Car()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0f, 0.62f, 0f), new Vector3(1.86f, 0.56f, 4.4f), Body);
        b.Box(new Vector3(0f, 1.12f, -0.2f), new Vector3(1.64f, 0.46f, 2.3f), Glass);
        b.Box(new Vector3(0f, 1.37f, -0.2f), new Vector3(1.6f, 0.06f, 2.1f), Body);
        // The body ends at z = 2.2, so parts centred at 2.205 and 2 cm thick stand 1.5 cm proud of
        // it. The grille and pale lamps are at +Z and the red lamps at -Z, which shows which way
        // the car faces.
        b.Box(new Vector3(0f, 0.72f, 2.205f), new Vector3(1.5f, 0.16f, 0.02f), Color.FromHex(0x30333A));
        foreach (float s in new[] { -1f, 1f })
        {
            b.Box(new Vector3(s * 0.7f, 0.78f, 2.205f), new Vector3(0.3f, 0.12f, 0.02f), Color.FromHex(0xFFF6D0));
            b.Box(new Vector3(s * 0.7f, 0.78f, -2.205f), new Vector3(0.3f, 0.12f, 0.02f), Color.FromHex(0xD02A22));
        }
        Wheels(b, 0.93f, 1.35f, -1.35f, 0.32f);
        return b.Build("parking-car");
    }

    private static Mesh Van()
    {
        var b = new MeshBuilder();
        // The tall load box runs from z = -2.55 to 1.85 and the low nose from 1.8 to 2.6. They
        // overlap by 5 cm so no gap shows, and together they stay nearly centred on the origin.
        b.Box(new Vector3(0f, 1.35f, -0.35f), new Vector3(2.06f, 1.9f, 4.4f), Body);
        b.Box(new Vector3(0f, 0.8f, 2.2f), new Vector3(2.0f, 0.8f, 0.8f), Body);
        b.Box(new Vector3(0f, 1.6f, 1.9f), new Vector3(1.9f, 0.7f, 0.06f), Glass);
        foreach (float s in new[] { -1f, 1f }) b.Box(new Vector3(s * 1.04f, 1.7f, 1.3f), new Vector3(0.02f, 0.55f, 0.9f), Glass);
        Wheels(b, 1.03f, 1.8f, -1.7f, 0.36f);
        return b.Build("parking-van");
    }

    private static Mesh ParkedBus()
    {
        var b = new MeshBuilder();
        var white = new Color(0.96f, 0.96f, 0.94f);
        b.Box(new Vector3(0f, 1.25f, 0f), new Vector3(2.55f, 1.7f, 11f), Body);
        // The upper half starts at 2.1 m, where the lower body ends. The panes drawn over it are
        // 1.4 m long at a spacing of 1.65 m, leaving 0.25 m of it visible as each pillar, and they
        // are 2 cm wider than the body so they cover it on both sides.
        b.Box(new Vector3(0f, 2.55f, 0f), new Vector3(2.55f, 0.9f, 11f), white.Scaled(0.72f), white.Scaled(0.72f));
        // a window band, split into panes by the pillars
        for (int k = 0; k < 6; k++)
            b.Box(new Vector3(0f, 2.5f, -4.3f + k * 1.65f), new Vector3(2.57f, 0.78f, 1.4f), Glass);
        b.Box(new Vector3(0f, 2.3f, 5.505f), new Vector3(2.3f, 1.2f, 0.02f), Glass);
        b.Box(new Vector3(0f, 3.05f, 0f), new Vector3(2.45f, 0.1f, 10.8f), white.Scaled(0.8f));
        b.Box(new Vector3(0f, 0.5f, 0f), new Vector3(2.5f, 0.2f, 10.9f), Color.FromHex(0x3A3D44));
        Wheels(b, 1.25f, 2.95f, -2.6f, 0.5f);
        return b.Build("parking-bus");
    }

    private static Mesh Lamp()
    {
        var b = new MeshBuilder();
        b.Cone(Vector3.Zero, 0.22f, 0.16f, 0.3f, 6, Color.FromHex(0x3A3D42));
        Shapes.Lamp(b, Vector3.Zero, new Vector3(0f, 0f, 1f));
        return b.Build("parking-lamp");
    }

    private static Mesh Planter()
    {
        var b = new MeshBuilder();
        // The box's top is at 0.6 m, which is also where the tree is planted; the second colour is
        // the soil on the top face.
        b.Box(new Vector3(0f, 0.3f, 0f), new Vector3(1.6f, 0.6f, 1.6f), Color.FromHex(0x9C8E7A), Color.FromHex(0x5B4430));
        Shapes.Tree(b, new Vector3(0f, 0.6f, 0f), 0.75f, 1);
        return b.Build("parking-planter");
    }

    private static Mesh Crate()
    {
        var b = new MeshBuilder();
        // The battens below are 2 cm wider than the crate, so they stand 1 cm out of each side
        // instead of sharing its faces.
        b.Box(new Vector3(0f, 0.6f, 0f), new Vector3(1.2f, 1.2f, 1.2f), CityPalette.Wood, CityPalette.Wood.Scaled(1.1f));
        foreach (float y in new[] { 0.25f, 0.95f })
            b.Box(new Vector3(0f, y, 0f), new Vector3(1.22f, 0.1f, 1.22f), CityPalette.Wood.Scaled(0.75f));
        return b.Build("parking-crate");
    }

    private static Mesh Bin()
    {
        var b = new MeshBuilder();
        var green = Color.FromHex(0x2F8A45);
        b.Box(new Vector3(0f, 0.55f, 0f), new Vector3(0.7f, 1.0f, 0.7f), green);
        b.Box(new Vector3(0f, 1.1f, 0f), new Vector3(0.78f, 0.1f, 0.8f), green.Scaled(0.75f));
        return b.Build("parking-bin");
    }
}
