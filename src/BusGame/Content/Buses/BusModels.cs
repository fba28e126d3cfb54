using System.Numerics;
using BusGame.Engine;

namespace BusGame;

/// <summary>The shared meshes of one bus model, built once per bus index.</summary>
internal sealed class BusMeshes
{
    public required Mesh Body { get; init; }
    /// <summary>Lamps that are always lit: headlamps and marker lamps.</summary>
    public required Mesh Lights { get; init; }
    public required Mesh BrakeLamps { get; init; }
    public required Mesh ReverseLamps { get; init; }
    public required Mesh IndicatorLeft { get; init; }
    public required Mesh IndicatorRight { get; init; }
    /// <summary>Dents and scratches, one mesh per spot on the body (hidden until a hard hit there).</summary>
    public required (Vector3 Spot, Mesh Mesh)[] Dents { get; init; }
    /// <summary>Centre and size of the destination display's glowing face, on the front.</summary>
    public required (Vector3 Centre, Vector2 Size) Sign { get; init; }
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

    public static Mesh Wheel => wheel ??= BuildWheel();

    // a round tyre, a rim with a raised hub and wheel nuts, and dark slots in the rim so the turning shows
    private static Mesh BuildWheel()
    {
        var b = new MeshBuilder()
            .Cylinder(Vector3.Zero, WheelRadius, 0.34f, 32, Color.FromHex(0x222326), axis: 0, capColor: Color.FromHex(0x2C2D31))
            .Cylinder(Vector3.Zero, WheelRadius - 0.04f, 0.345f, 32, Color.FromHex(0x1A1B1E), axis: 0, capColor: Color.FromHex(0x26272A))
            .Cylinder(Vector3.Zero, 0.31f, 0.355f, 24, Color.FromHex(0xB9BDC4), axis: 0, capColor: Color.FromHex(0xC9CDD4))
            .Cylinder(Vector3.Zero, 0.13f, 0.42f, 16, Color.FromHex(0x8D9299), axis: 0, capColor: Color.FromHex(0xA4A9B0));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var (sin, cos) = MathF.SinCos(a);
            // the nuts on the hub, and the slots between the rim's spokes
            if (i % 2 == 0)
                b.Box(new Vector3(0f, sin * 0.18f, cos * 0.18f), new Vector3(0.39f, 0.045f, 0.045f), Color.FromHex(0x6E737A));
            b.Box(new Vector3(0f, sin * 0.25f, cos * 0.25f), new Vector3(0.36f, 0.06f, 0.06f), Color.FromHex(0x3A3D42));
        }
        return b.Build("bus-wheel");
    }

    public static Mesh Seat => seat ??= new MeshBuilder()
        .Box(new Vector3(0f, 0.42f, 0f), new Vector3(0.42f, 0.1f, 0.42f), Color.FromHex(0x34507A))
        .Box(new Vector3(0f, 0.78f, -0.19f), new Vector3(0.42f, 0.62f, 0.08f), Color.FromHex(0x2D4569))
        .Box(new Vector3(0f, 0.2f, 0f), new Vector3(0.08f, 0.4f, 0.08f), Color.FromHex(0x9AA0A8))
        .Build("bus-seat");

    // a rim, a hub and three spokes, with a bright mark at the top so the turning reads from the seat
    public static Mesh SteeringWheel => steering ??= BuildSteeringWheel();

    private static Mesh BuildSteeringWheel()
    {
        var b = new MeshBuilder();
        // an open rim of short segments, so the road shows through the wheel
        const int segments = 24;
        for (int i = 0; i < segments; i++)
        {
            b.Transform = Matrix4x4.CreateRotationZ(i * MathF.Tau / segments);
            b.Box(new Vector3(0.2f, 0f, 0f), new Vector3(0.04f, 0.056f, 0.045f), Color.FromHex(0x3B3E45));
        }
        b.Transform = Matrix4x4.Identity;
        return b
            .Cylinder(Vector3.Zero, 0.06f, 0.07f, 12, Color.FromHex(0x8A8F98), axis: 2)
            .Box(new Vector3(0f, 0f, 0f), new Vector3(0.38f, 0.035f, 0.03f), Color.FromHex(0x6E737C))
            .Box(new Vector3(0f, -0.1f, 0f), new Vector3(0.035f, 0.2f, 0.03f), Color.FromHex(0x6E737C))
            .Box(new Vector3(0f, 0.2f, 0f), new Vector3(0.06f, 0.05f, 0.06f), Color.FromHex(0xE8B830))
            .Build("bus-steering");
    }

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

        // round wheel arches: a dark well behind the tyre and a rubber lip around it
        foreach (var (x, z, _) in WheelLayout(spec))
            AddArch(b, MathF.Sign(x) * (hw + 0.006f), g + WheelRadius, z, bottom);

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

        // front: windscreen, bumper with a grille and number plate; rear: window, engine grille, bumper
        float front = hl + 0.01f;
        float screenBottom = spec.Style == BusStyle.Coach ? bottom + 1.2f : bottom + 0.85f;
        // the coach's panoramic windscreen runs up to the roof, with the display inside its top
        float screenTop = spec.Style switch
        {
            BusStyle.DoubleDecker => windowTop,
            BusStyle.Coach => g + h - 0.22f,
            _ => windowTop - 0.05f,
        };
        gb.Quad(new Vector3(-hw + 0.1f, screenBottom, front), new Vector3(hw - 0.1f, screenBottom, front), new Vector3(hw - 0.1f, screenTop, front), new Vector3(-hw + 0.1f, screenTop, front), Glass);
        b.Box(new Vector3(0f, bottom + 0.2f, hl + 0.07f), new Vector3(w + 0.04f, 0.34f, 0.16f), Rubber);
        b.Box(new Vector3(0f, bottom + 0.38f, hl + 0.1f), new Vector3(w - 0.1f, 0.05f, 0.12f), Color.FromHex(0x3C3F45));
        for (int i = 0; i < 4; i++)
            b.Box(new Vector3(0f, bottom + 0.48f + i * 0.08f, hl + 0.03f), new Vector3(w - 1.3f, 0.04f, 0.04f), Dark);
        b.Box(new Vector3(0f, bottom + 0.2f, hl + 0.155f), new Vector3(0.52f, 0.12f, 0.01f), Color.FromHex(0xF2F2EE));
        // lamp housings at the front corners
        foreach (float s in new[] { -1f, 1f })
            b.Box(new Vector3(s * (hw - 0.35f), bottom + 0.55f, hl + 0.02f), new Vector3(0.56f, 0.3f, 0.04f), Dark);
        // the rear: a window, a louvred engine grille, lamp clusters on black and a bumper
        b.Quad(new Vector3(hw - 0.25f, windowBottom + 0.35f, -hl - 0.012f), new Vector3(-hw + 0.25f, windowBottom + 0.35f, -hl - 0.012f), new Vector3(-hw + 0.25f, windowTop - 0.1f, -hl - 0.012f), new Vector3(hw - 0.25f, windowTop - 0.1f, -hl - 0.012f), GlassLight);
        b.Box(new Vector3(0f, bottom + 0.85f, -hl - 0.02f), new Vector3(w - 1.0f, 0.62f, 0.03f), Dark);
        for (int i = 0; i < 6; i++)
            b.Box(new Vector3(0f, bottom + 0.6f + i * 0.1f, -hl - 0.04f), new Vector3(w - 1.1f, 0.035f, 0.03f), livery.Scaled(0.55f));
        foreach (float s in new[] { -1f, 1f })
            b.Box(new Vector3(s * (hw - 0.2f), bottom + 0.8f, -hl - 0.02f), new Vector3(0.36f, 0.84f, 0.04f), Dark);
        b.Box(new Vector3(0f, bottom + 0.2f, -hl - 0.07f), new Vector3(w + 0.04f, 0.34f, 0.16f), Rubber);
        b.Box(new Vector3(0f, bottom + 0.2f, -hl - 0.155f), new Vector3(0.52f, 0.12f, 0.01f), Color.FromHex(0xF2D23A));
        // mirrors on arms that leave the body's front corners, reaching forward and out
        foreach (float s in new[] { -1f, 1f })
        {
            float armY = screenTop - 0.12f;
            b.Box(new Vector3(s * (hw + 0.02f), armY, hl - 0.12f), new Vector3(0.08f, 0.14f, 0.14f), Dark);
            b.Box(new Vector3(s * (hw + 0.24f), armY, hl + 0.02f), new Vector3(0.44f, 0.05f, 0.05f), Dark);
            b.Box(new Vector3(s * (hw + 0.44f), armY - 0.16f, hl + 0.04f), new Vector3(0.04f, 0.32f, 0.04f), Dark);
            b.Box(new Vector3(s * (hw + 0.44f), armY - 0.42f, hl + 0.04f), new Vector3(0.1f, 0.4f, 0.2f), Dark);
            b.Box(new Vector3(s * (hw + 0.44f), armY - 0.42f, hl - 0.065f), new Vector3(0.08f, 0.34f, 0.01f), GlassLight.Scaled(1.6f));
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
                // a visor over the windscreen and a sweep of trim rising towards the front along each side
                b.Box(new Vector3(0f, g + h - 0.07f, hl + 0.1f), new Vector3(w, 0.14f, 0.26f), roof);
                foreach (float s in new[] { -1f, 1f })
                {
                    float sx = s * (hw + 0.03f);
                    Vector3 P(float z, float y) => new(sx, y, z);
                    float z0 = -hl + 0.4f, z1 = hl - 3.2f;
                    DoubleQuad(b, P(z0, bottom + 0.3f), P(z1, windowBottom - 0.45f), P(z1, windowBottom - 0.2f), P(z0, bottom + 0.55f), trim);
                }
                break;
            case BusStyle.Electric:
                // battery pods on the roof and a bright charge stripe
                foreach (float s in new[] { -0.6f, 0.6f })
                {
                    b.Box(new Vector3(s, g + h + 0.22f, -0.8f), new Vector3(0.85f, 0.44f, l * 0.5f), Color.FromHex(0x8FA3A8), Color.FromHex(0xC3D1D4));
                    b.Box(new Vector3(s, g + h + 0.22f, -0.8f), new Vector3(0.87f, 0.06f, l * 0.5f - 0.2f), Color.FromHex(0xB6E33B));
                }
                // the charging pantograph over the front axle: two posts, folded arms and a contact bar
                foreach (float s in new[] { -0.4f, 0.4f })
                    b.Box(new Vector3(s, g + h + 0.2f, hl - 2.4f), new Vector3(0.08f, 0.4f, 0.08f), Dark);
                b.Box(new Vector3(0f, g + h + 0.42f, hl - 2.1f), new Vector3(0.9f, 0.06f, 0.7f), Color.FromHex(0x3A3D44));
                b.Box(new Vector3(0f, g + h + 0.5f, hl - 1.8f), new Vector3(1.5f, 0.08f, 0.12f), Color.FromHex(0xB8BCC2));
                b.Box(new Vector3(0f, bottom + 0.55f, 0f), new Vector3(w + 0.03f, 0.16f, l - 1.2f), Color.FromHex(0xB6E33B));
                b.Box(new Vector3(0f, g + h + 0.06f, hl - 1.6f), new Vector3(0.6f, 0.12f, 0.9f), Dark);
                break;
            case BusStyle.DoubleDecker:
                b.Box(new Vector3(0f, windowTop + 0.2f, hl + 0.005f), new Vector3(w - 0.3f, 0.3f, 0.04f), trim);
                break;
            default:
                b.Box(new Vector3(0f, g + h + 0.1f, -hl + 2.2f), new Vector3(1.3f, 0.2f, 2f), roof.Scaled(0.85f));
                break;
        }

        // lamps, drawn unlit: the headlamps always glow, the others are tinted on and off by BusLamps
        var lb = new MeshBuilder();
        var brake = new MeshBuilder();
        var reverse = new MeshBuilder();
        var left = new MeshBuilder();
        var right = new MeshBuilder();
        var head = Color.FromHex(0xFFF6D8);
        var red = Color.FromHex(0xFF3424);
        var amber = Color.FromHex(0xFFA51E);
        foreach (float s in new[] { -1f, 1f })
        {
            lb.Box(new Vector3(s * (hw - 0.42f), bottom + 0.58f, hl + 0.045f), new Vector3(0.3f, 0.16f, 0.04f), head);
            lb.Box(new Vector3(s * (hw - 0.42f), bottom + 0.6f, hl + 0.045f), new Vector3(0.1f, 0.1f, 0.05f), head);
            // the tail lamps glow whenever the bus is out; the brake lamps below them are brighter and larger
            lb.Box(new Vector3(s * (hw - 0.2f), bottom + 1.07f, -hl - 0.045f), new Vector3(0.28f, 0.24f, 0.04f), red.Scaled(0.86f));
            brake.Box(new Vector3(s * (hw - 0.2f), bottom + 0.82f, -hl - 0.045f), new Vector3(0.24f, 0.22f, 0.04f), red);
            reverse.Box(new Vector3(s * (hw - 0.2f), bottom + 0.48f, -hl - 0.045f), new Vector3(0.22f, 0.12f, 0.04f), Color.FromHex(0xF4F7FF));
            var side = s < 0 ? left : right;
            side.Box(new Vector3(s * (hw - 0.12f), bottom + 0.58f, hl + 0.045f), new Vector3(0.12f, 0.16f, 0.04f), amber);
            side.Box(new Vector3(s * (hw - 0.2f), bottom + 0.64f, -hl - 0.045f), new Vector3(0.22f, 0.12f, 0.04f), amber);
            side.Box(new Vector3(s * (hw + 0.02f), bottom + 0.75f, hl - 1.9f), new Vector3(0.03f, 0.08f, 0.22f), amber);
        }
        // a high brake lamp
        brake.Box(new Vector3(0f, g + h - 0.25f, -hl - 0.035f), new Vector3(0.5f, 0.07f, 0.04f), red);
        // the destination display: a dark strip over the windscreen; its dots are built from the route's text
        float signY = spec.Style == BusStyle.DoubleDecker ? windowTop + 0.2f : windowTop + 0.22f;
        var signSize = new Vector2(w - 0.6f, 0.3f);
        b.Box(new Vector3(0f, signY, hl + 0.02f), new Vector3(signSize.X + 0.08f, signSize.Y + 0.06f, 0.04f), Color.FromHex(0x101114));

        // dents and scratches: darker creased patches at the places a bus is most often struck
        var dents = new List<(Vector3, Mesh)>();
        var dentColour = livery.Scaled(0.45f);
        var scratch = Color.FromHex(0xB8BCC2);
        int d = 0;
        foreach (float s in new[] { -1f, 1f })
            foreach (float fz in new[] { 0.42f, 0f, -0.42f })
                dents.Add(Dent(new Vector3(s * (hw + 0.015f), bottom + 0.6f, fz * l), new Vector3(s, 0f, 0f), dentColour, scratch, d++, spec.Index));
        dents.Add(Dent(new Vector3(hw - 0.5f, bottom + 0.75f, hl + 0.04f), Vector3.UnitZ, dentColour, scratch, d++, spec.Index));
        dents.Add(Dent(new Vector3(-hw + 0.5f, bottom + 0.75f, hl + 0.04f), Vector3.UnitZ, dentColour, scratch, d++, spec.Index));
        dents.Add(Dent(new Vector3(0.5f, bottom + 1.2f, -hl - 0.04f), -Vector3.UnitZ, dentColour, scratch, d++, spec.Index));
        dents.Add(Dent(new Vector3(-0.6f, bottom + 1.2f, -hl - 0.04f), -Vector3.UnitZ, dentColour, scratch, d, spec.Index));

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
            BrakeLamps = brake.Build($"bus{spec.Index}-brake-lamps"),
            ReverseLamps = reverse.Build($"bus{spec.Index}-reverse-lamps"),
            IndicatorLeft = left.Build($"bus{spec.Index}-indicator-left"),
            IndicatorRight = right.Build($"bus{spec.Index}-indicator-right"),
            Dents = dents.ToArray(),
            Sign = (new Vector3(0f, signY, hl + 0.045f), signSize),
            Glass = gb.Build($"bus{spec.Index}-glass"),
            DoorLeaf = leaf,
            Doorway = doorway,
            Interior = ib.Build($"bus{spec.Index}-interior"),
        };
    }

    // the well and the lip, as half rings in the plane of the body side at x
    private static void AddArch(MeshBuilder b, float x, float cy, float cz, float bottom)
    {
        const int segments = 14;
        const float well = WheelRadius + 0.1f, lip = WheelRadius + 0.2f;
        float dx = MathF.Sign(x) * 0.012f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.PI * i / segments, a1 = MathF.PI * (i + 1) / segments;
            var (s0, c0) = MathF.SinCos(a0);
            var (s1, c1) = MathF.SinCos(a1);
            // clip the half rings at the bottom of the body
            Vector3 P(float r, float s, float c, float off) => new(x + off, MathF.Max(bottom - 0.02f, cy + s * r), cz + c * r);
            DoubleQuad(b, P(0f, s0, c0, 0f), P(well, s0, c0, 0f), P(well, s1, c1, 0f), P(0f, s1, c1, 0f), Dark);
            DoubleQuad(b, P(well, s0, c0, dx), P(lip, s0, c0, dx), P(lip, s1, c1, dx), P(well, s1, c1, dx), Rubber);
        }
    }

    private static void DoubleQuad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Color c)
    {
        b.Quad(p0, p1, p2, p3, c);
        b.Quad(p3, p2, p1, p0, c);
    }

    // a dark crease with a few bright scratches across it, flat on the body facing along normal
    private static (Vector3, Mesh) Dent(Vector3 spot, Vector3 normal, Color dent, Color scratch, int n, int bus)
    {
        var db = new MeshBuilder();
        var u = MathF.Abs(normal.X) > 0.5f ? Vector3.UnitZ : Vector3.UnitX;
        var v = Vector3.UnitY;
        void Patch(Vector3 c, float su, float sv, float skew, Color col, float off)
        {
            var o = spot + c + normal * off;
            DoubleQuad(db, o - u * su - v * sv + u * skew, o + u * su - v * sv + u * skew, o + u * su + v * sv - u * skew, o - u * su + v * sv - u * skew, col);
        }
        Patch(Vector3.Zero, 0.42f, 0.2f, 0.06f, dent, 0.004f);
        Patch(u * 0.1f - v * 0.04f, 0.25f, 0.1f, -0.05f, dent.Scaled(0.7f), 0.007f);
        for (int i = 0; i < 3; i++)
        {
            float t = (i - 1) * 0.09f;
            Patch(u * t + v * (t * 0.5f), 0.34f, 0.008f, 0.1f, scratch, 0.01f);
        }
        return (spot, db.Build($"bus{bus}-dent{n}"));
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
