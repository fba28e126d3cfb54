using System.Numerics;
using BusGame.Engine;

namespace BusGame;

/// <summary>The shared meshes of one bus model, built once per bus index.</summary>
internal sealed class BusMeshes
{
    public required Mesh Body { get; init; }
    public required Mesh Lights { get; init; }
    public required Mesh Glass { get; init; }
    public required Mesh DoorLeaf { get; init; }
    public required Mesh Doorway { get; init; }
    public required Mesh Interior { get; init; }
}

/// <summary>Low-poly bus bodies in five styles, built from boxes with vertex colours.</summary>
internal static class BusModels
{
    public const float Clearance = 0.35f;
    public const float WheelRadius = 0.5f;
    public const float FloorAboveGround = 0.62f;

    private static readonly BusMeshes?[] Cache = new BusMeshes?[BusCatalog.Count];
    private static Mesh? wheel;
    private static Mesh? seat;
    private static Mesh? steering;

    // tinted, see-through glass: the seated passengers show through the windows
    private static readonly Color Glass = Color.FromHex(0x25323F).WithAlpha(0.74f);
    private static readonly Color GlassLight = Color.FromHex(0x3A4C5E);
    private static readonly Color Dark = Color.FromHex(0x1C1E22);
    private static readonly Color Rubber = Color.FromHex(0x2A2C30);

    public static Mesh Wheel => wheel ??= new MeshBuilder()
        .Cylinder(Vector3.Zero, WheelRadius, 0.34f, 14, Color.FromHex(0x222326), axis: 0, capColor: Color.FromHex(0x2C2D31))
        .Cylinder(Vector3.Zero, 0.3f, 0.36f, 10, Color.FromHex(0xB9BDC4), axis: 0, capColor: Color.FromHex(0xCED2D8))
        .Box(Vector3.Zero, new Vector3(0.38f, 0.08f, 0.44f), Color.FromHex(0x8D9299))
        .Build("bus-wheel");

    public static Mesh Seat => seat ??= new MeshBuilder()
        .Box(new Vector3(0f, 0.42f, 0f), new Vector3(0.42f, 0.1f, 0.42f), Color.FromHex(0x34507A))
        .Box(new Vector3(0f, 0.78f, -0.19f), new Vector3(0.42f, 0.62f, 0.08f), Color.FromHex(0x2D4569))
        .Box(new Vector3(0f, 0.2f, 0f), new Vector3(0.08f, 0.4f, 0.08f), Color.FromHex(0x9AA0A8))
        .Build("bus-seat");

    public static Mesh SteeringWheel => steering ??= new MeshBuilder()
        .Cylinder(Vector3.Zero, 0.22f, 0.04f, 12, Color.FromHex(0x1E1F23), axis: 2)
        .Cylinder(Vector3.Zero, 0.06f, 0.06f, 8, Color.FromHex(0x55585F), axis: 2)
        .Box(new Vector3(0f, 0f, 0f), new Vector3(0.4f, 0.03f, 0.03f), Color.FromHex(0x2E3036))
        .Box(new Vector3(0f, -0.1f, 0f), new Vector3(0.03f, 0.2f, 0.03f), Color.FromHex(0x2E3036))
        .Build("bus-steering");

    public static BusMeshes For(BusSpec spec) => Cache[spec.Index] ??= Build(spec);

    /// <summary>Front door centre (z), and the rear door where the bus has one.</summary>
    public static (float Front, float? Rear) DoorPositions(BusSpec spec)
    {
        float half = spec.Length / 2f;
        return spec.Style switch
        {
            BusStyle.Coach => (half - 1.25f, null),
            BusStyle.Articulated => (half - 1.25f, -half + 5.2f),
            BusStyle.DoubleDecker => (half - 1.25f, -0.2f),
            _ => (half - 1.25f, -0.6f),
        };
    }

    /// <summary>Wheel centres (x, z) in the body; the first two steer.</summary>
    public static List<(float X, float Z, bool Steers)> WheelLayout(BusSpec spec)
    {
        float half = spec.Length / 2f;
        // the tyres stand just proud of the body side, in front of their dark arches
        float x = spec.Width / 2f - 0.12f;
        var axles = new List<(float Z, bool Steers)> { (half - 2.55f, true) };
        switch (spec.Style)
        {
            case BusStyle.Articulated:
                axles.Add((half - 8.2f, false));
                axles.Add((-half + 2.3f, false));
                break;
            case BusStyle.Coach:
                axles.Add((-half + 3.9f, false));
                axles.Add((-half + 2.55f, false));
                break;
            default:
                axles.Add((-half + 2.9f, false));
                break;
        }
        var list = new List<(float, float, bool)>();
        foreach (var (z, s) in axles)
        {
            list.Add((-x, z, s));
            list.Add((x, z, s));
        }
        return list;
    }

    private static BusMeshes Build(BusSpec spec)
    {
        float g = -spec.OriginHeight;
        float w = spec.Width, l = spec.Length, h = spec.Height;
        float hw = w / 2f, hl = l / 2f;
        float bottom = g + Clearance;
        var livery = spec.Livery;
        var trim = spec.Trim;
        var roof = spec.Roof;
        var b = new MeshBuilder();
        var gb = new MeshBuilder();

        // skirt and lower panels
        float skirtTop = spec.Style == BusStyle.Coach ? bottom + 1.35f : bottom + 0.95f;
        b.Box(new Vector3(0f, (bottom + skirtTop) / 2f, 0f), new Vector3(w, skirtTop - bottom, l), livery);
        b.Box(new Vector3(0f, bottom + 0.12f, 0f), new Vector3(w + 0.03f, 0.24f, l + 0.02f), livery.Scaled(0.72f));
        // a trim stripe along both sides
        b.Box(new Vector3(0f, skirtTop - 0.12f, 0f), new Vector3(w + 0.025f, 0.12f, l - 0.1f), trim);

        // wheel arches
        foreach (var (x, z, _) in WheelLayout(spec))
            b.Box(new Vector3(MathF.Sign(x) * (hw + 0.006f), g + WheelRadius + 0.08f, z), new Vector3(0.02f, 1.1f, 1.3f), Dark);

        float windowBottom = skirtTop;
        float windowTop = spec.Style switch
        {
            BusStyle.Coach => bottom + 2.55f,
            BusStyle.DoubleDecker => bottom + 1.95f,
            _ => bottom + 2.1f,
        };
        AddWindowBand(b, gb, spec, windowBottom, windowTop);

        if (spec.Style == BusStyle.DoubleDecker)
        {
            // between the decks, then the upper deck's windows and a rounded roof
            float mid = windowTop + 0.42f;
            b.Box(new Vector3(0f, (windowTop + mid) / 2f, 0f), new Vector3(w, mid - windowTop, l), livery);
            b.Box(new Vector3(0f, mid - 0.1f, 0f), new Vector3(w + 0.025f, 0.1f, l - 0.1f), trim);
            float upperTop = mid + 1.05f;
            AddWindowBand(b, gb, spec, mid, upperTop, upper: true);
            b.Box(new Vector3(0f, (upperTop + h + g - 0.1f) / 2f, 0f), new Vector3(w, g + h - 0.1f - upperTop, l), livery);
            b.Box(new Vector3(0f, g + h - 0.05f, 0f), new Vector3(w - 0.3f, 0.1f, l - 0.3f), roof);
        }
        else
        {
            float roofBase = windowTop;
            b.Box(new Vector3(0f, (roofBase + g + h - 0.08f) / 2f, 0f), new Vector3(w, g + h - 0.08f - roofBase, l), livery, roof);
            b.Box(new Vector3(0f, g + h - 0.04f, 0f), new Vector3(w - 0.25f, 0.08f, l - 0.25f), roof);
        }

        // front: windscreen, bumper, sign; rear: window and bumper
        float front = hl + 0.01f;
        float screenBottom = spec.Style == BusStyle.Coach ? bottom + 1.2f : bottom + 0.85f;
        float screenTop = spec.Style == BusStyle.DoubleDecker ? windowTop : windowTop - 0.05f;
        gb.Quad(new Vector3(-hw + 0.1f, screenBottom, front), new Vector3(hw - 0.1f, screenBottom, front), new Vector3(hw - 0.1f, screenTop, front), new Vector3(-hw + 0.1f, screenTop, front), Glass);
        b.Box(new Vector3(0f, bottom + 0.2f, hl + 0.05f), new Vector3(w + 0.04f, 0.34f, 0.14f), Rubber);
        b.Box(new Vector3(0f, bottom + 0.52f, hl + 0.03f), new Vector3(w - 0.6f, 0.16f, 0.06f), livery.Scaled(0.6f));
        b.Quad(new Vector3(hw - 0.1f, bottom + 0.85f, -hl - 0.01f), new Vector3(-hw + 0.1f, bottom + 0.85f, -hl - 0.01f), new Vector3(-hw + 0.1f, bottom + 1.25f, -hl - 0.01f), new Vector3(hw - 0.1f, bottom + 1.25f, -hl - 0.01f), livery.Scaled(0.8f));
        b.Quad(new Vector3(hw - 0.25f, windowBottom + 0.35f, -hl - 0.012f), new Vector3(-hw + 0.25f, windowBottom + 0.35f, -hl - 0.012f), new Vector3(-hw + 0.25f, windowTop - 0.1f, -hl - 0.012f), new Vector3(hw - 0.25f, windowTop - 0.1f, -hl - 0.012f), GlassLight);
        b.Box(new Vector3(0f, bottom + 0.2f, -hl - 0.05f), new Vector3(w + 0.04f, 0.34f, 0.14f), Rubber);
        // mirrors
        foreach (float s in new[] { -1f, 1f })
        {
            b.Box(new Vector3(s * (hw + 0.25f), screenTop - 0.1f, hl - 0.2f), new Vector3(0.06f, 0.06f, 0.5f), Dark);
            b.Box(new Vector3(s * (hw + 0.42f), screenTop - 0.45f, hl + 0.02f), new Vector3(0.08f, 0.42f, 0.2f), Dark);
        }

        switch (spec.Style)
        {
            case BusStyle.Articulated:
                // the turntable bellows between the two sections
                float jz = hl - 10.2f;
                b.Box(new Vector3(0f, (bottom + g + h - 0.2f) / 2f, jz), new Vector3(w + 0.04f, g + h - 0.2f - bottom, 1.0f), Dark);
                for (int i = 0; i < 5; i++)
                    b.Box(new Vector3(0f, (bottom + g + h - 0.2f) / 2f, jz - 0.4f + i * 0.2f), new Vector3(w + 0.08f, g + h - 0.3f - bottom, 0.06f), Color.FromHex(0x3A3D44));
                break;
            case BusStyle.Coach:
                // luggage bays and a roof air unit
                for (int i = 0; i < 3; i++)
                {
                    float z = -hl + 4.9f + i * 1.9f;
                    foreach (float s in new[] { -1f, 1f })
                        b.Box(new Vector3(s * (hw + 0.012f), bottom + 0.62f, z), new Vector3(0.02f, 0.8f, 1.6f), livery.Scaled(0.85f));
                }
                b.Box(new Vector3(0f, g + h + 0.12f, -1f), new Vector3(1.5f, 0.24f, 3.2f), roof.Scaled(0.85f));
                break;
            case BusStyle.Electric:
                // battery pods on the roof and a bright charge stripe
                foreach (float s in new[] { -0.55f, 0.55f })
                    b.Box(new Vector3(s, g + h + 0.14f, -0.5f), new Vector3(0.9f, 0.28f, l * 0.55f), Color.FromHex(0xD7E2E1), Color.FromHex(0xEEF4F3));
                b.Box(new Vector3(0f, bottom + 0.55f, 0f), new Vector3(w + 0.03f, 0.16f, l - 1.2f), Color.FromHex(0xB6E33B));
                b.Box(new Vector3(0f, g + h + 0.06f, hl - 1.6f), new Vector3(0.6f, 0.12f, 0.9f), Dark);
                break;
            case BusStyle.DoubleDecker:
                b.Box(new Vector3(0f, windowTop + 0.2f, hl + 0.02f), new Vector3(w - 0.3f, 0.3f, 0.05f), trim);
                break;
            default:
                b.Box(new Vector3(0f, g + h + 0.1f, -hl + 2.2f), new Vector3(1.3f, 0.2f, 2f), roof.Scaled(0.85f));
                break;
        }

        // lights and the destination sign glow (drawn unlit)
        var lb = new MeshBuilder();
        var head = Color.FromHex(0xFFF6D8);
        var tail = Color.FromHex(0xE8342A);
        var sign = Color.FromHex(0xFFA726);
        foreach (float s in new[] { -1f, 1f })
        {
            lb.Box(new Vector3(s * (hw - 0.35f), bottom + 0.55f, hl + 0.035f), new Vector3(0.42f, 0.18f, 0.04f), head);
            lb.Box(new Vector3(s * (hw - 0.3f), bottom + 0.6f, -hl - 0.035f), new Vector3(0.3f, 0.32f, 0.04f), tail);
            lb.Box(new Vector3(s * (hw - 0.1f), bottom + 0.8f, hl + 0.035f), new Vector3(0.14f, 0.1f, 0.04f), Color.FromHex(0xFFB22E));
        }
        float signY = spec.Style == BusStyle.DoubleDecker ? windowTop + 0.2f : windowTop + 0.22f;
        lb.Box(new Vector3(0f, signY, hl + 0.03f), new Vector3(w - 0.6f, 0.3f, 0.04f), sign);

        // doors: a dark doorway behind sliding leaves
        var doorHeight = windowTop - bottom - 0.1f;
        var leaf = new MeshBuilder()
            .Box(new Vector3(0f, 0f, 0f), new Vector3(0.05f, doorHeight, 0.56f), trim.Scaled(0.9f))
            .Box(new Vector3(0.01f, 0.25f, 0f), new Vector3(0.06f, doorHeight * 0.55f, 0.42f), GlassLight)
            .Build($"bus{spec.Index}-door");
        var doorway = new MeshBuilder().Box(Vector3.Zero, new Vector3(0.03f, doorHeight, 1.16f), Color.FromHex(0x15171B)).Build($"bus{spec.Index}-doorway");

        // the cabin as seen from the driver's seat: floor, walls below the windows, pillars, ceiling,
        // the panel under the windscreen and the dashboard (the outer shell is hidden in that view)
        var ib = new MeshBuilder();
        float floor = g + FloorAboveGround;
        var wall = Color.FromHex(0xC9CDD2);
        var pillar = Color.FromHex(0x3A3F47);
        ib.Box(new Vector3(0f, floor - 0.03f, 0f), new Vector3(w - 0.2f, 0.06f, l - 0.4f), Color.FromHex(0x5C5F66));
        foreach (float sx in new[] { -1f, 1f })
        {
            ib.Box(new Vector3(sx * (hw - 0.06f), (floor + windowBottom) / 2f, 0f), new Vector3(0.04f, windowBottom - floor, l - 0.3f), wall);
            float pitchIn = spec.Style == BusStyle.Coach ? 1.9f : 1.55f;
            for (float z = -hl + 0.6f; z <= hl - 0.4f; z += pitchIn)
                ib.Box(new Vector3(sx * (hw - 0.06f), (windowBottom + windowTop) / 2f, z), new Vector3(0.05f, windowTop - windowBottom, 0.1f), pillar);
            ib.Box(new Vector3(sx * (hw - 0.15f), (screenBottom + screenTop) / 2f, hl - 0.12f), new Vector3(0.18f, screenTop - screenBottom, 0.1f), pillar);
        }
        ib.Box(new Vector3(0f, windowTop + 0.03f, 0f), new Vector3(w - 0.1f, 0.06f, l - 0.3f), Color.FromHex(0xE4E6E9));
        ib.Box(new Vector3(0f, (floor + screenBottom) / 2f, hl - 0.08f), new Vector3(w - 0.1f, screenBottom - floor, 0.06f), wall.Scaled(0.8f));
        ib.Box(new Vector3(0f, screenTop + 0.08f, hl - 0.1f), new Vector3(w - 0.1f, 0.16f, 0.1f), pillar);
        ib.Box(new Vector3(-hw + 0.75f, floor + 0.85f, hl - 0.55f), new Vector3(1.1f, 0.3f, 0.5f), Color.FromHex(0x2B2E34));
        ib.Box(new Vector3(-hw + 0.75f, floor + 1.01f, hl - 0.42f), new Vector3(0.3f, 0.02f, 0.1f), Color.FromHex(0x6FD38A));
        ib.Box(new Vector3(0f, windowTop - 0.25f, -0.5f), new Vector3(0.04f, 0.04f, l - 3f), Color.FromHex(0xE8C33A));

        return new BusMeshes
        {
            Body = b.Build($"bus{spec.Index}-body"),
            Lights = lb.Build($"bus{spec.Index}-lights"),
            Glass = gb.Build($"bus{spec.Index}-glass"),
            DoorLeaf = leaf,
            Doorway = doorway,
            Interior = ib.Build($"bus{spec.Index}-interior"),
        };
    }

    private static void AddWindowBand(MeshBuilder b, MeshBuilder glass, BusSpec spec, float bottom, float top, bool upper = false)
    {
        float w = spec.Width, l = spec.Length;
        float hl = l / 2f;
        float hgt = top - bottom;
        float y = (bottom + top) / 2f;
        glass.Box(new Vector3(0f, y, 0f), new Vector3(w + 0.01f, hgt, l - 0.25f), Glass);
        // pillars between the panes
        float pitch = spec.Style == BusStyle.Coach ? 1.9f : 1.55f;
        for (float z = -hl + 0.6f; z <= hl - 0.4f; z += pitch)
            b.Box(new Vector3(0f, y, z), new Vector3(w + 0.03f, hgt, 0.12f), upper ? spec.Livery : spec.Trim.Scaled(0.95f));
        // the pillar band at the front corners
        b.Box(new Vector3(0f, y, hl - 0.1f), new Vector3(w + 0.02f, hgt, 0.2f), spec.Livery);
    }
}
