using System.Numerics;
using BusGame.Engine;

namespace BusGame.Content.Racing;

/// <summary>The small meshes of a race: the place signs over the buses, a coin, a livery's stripes, the start lights.</summary>
public static class RaceMeshes
{
    private static readonly Mesh?[] Places = new Mesh?[4];
    private static Mesh? coin;
    private static Mesh? spark;
    private static readonly Dictionary<(int, uint), Mesh> Stripes = new();
    private static readonly Mesh?[] LightMeshes = new Mesh?[3];

    // which of the seven segments (top, top-left, top-right, middle, bottom-left, bottom-right, bottom) each digit lights
    private static readonly string[] Segments = ["1110111", "0010010", "1011101", "1011011", "0111010", "1101011", "1101111", "1010010", "1111111", "1111011"];

    private static readonly Color[] PlaceColors = [new(0.98f, 0.78f, 0.12f), new(0.78f, 0.8f, 0.84f), new(0.8f, 0.5f, 0.25f), new(0.3f, 0.55f, 0.9f)];

    /// <summary>The sign for place 1..4: a coloured plate with the place's number, readable from both faces.</summary>
    public static Mesh Place(int place)
    {
        int i = Math.Clamp(place, 1, Places.Length) - 1;
        return Places[i] ??= BuildPlace(i + 1);
    }

    private static Mesh BuildPlace(int place)
    {
        var mb = new MeshBuilder();
        var plate = PlaceColors[place - 1];
        mb.Box(Vector3.Zero, new Vector3(1.8f, 2.1f, 0.12f), plate);
        mb.Box(new Vector3(0f, -1.2f, 0f), new Vector3(0.5f, 0.3f, 0.1f), plate.Scaled(0.7f));
        // the digit stands proud on both faces
        foreach (float z in new[] { -0.09f, 0.09f }) Digit(mb, place, new Vector3(0f, 0f, z), z > 0f, new Color(0.08f, 0.08f, 0.1f));
        return mb.Build($"place-{place}");
    }

    /// <summary>A seven-segment digit centred at <paramref name="at"/>, 1.4 m tall; mirrored for the back face.</summary>
    public static void Digit(MeshBuilder mb, int digit, Vector3 at, bool mirrored, Color color)
    {
        string on = Segments[Math.Clamp(digit, 0, 9)];
        const float w = 0.8f, h = 0.7f, t = 0.16f, d = 0.06f;
        float m = mirrored ? -1f : 1f;
        var bars = new (Vector3 Centre, Vector3 Size)[]
        {
            (new(0f, h, 0f), new(w, t, d)),
            (new(-w / 2f * m, h / 2f, 0f), new(t, h, d)),
            (new(w / 2f * m, h / 2f, 0f), new(t, h, d)),
            (new(0f, 0f, 0f), new(w, t, d)),
            (new(-w / 2f * m, -h / 2f, 0f), new(t, h, d)),
            (new(w / 2f * m, -h / 2f, 0f), new(t, h, d)),
            (new(0f, -h, 0f), new(w, t, d)),
        };
        for (int k = 0; k < 7; k++)
            if (on[k] == '1') mb.Box(at + bars[k].Centre, bars[k].Size, color);
    }

    public static Mesh Coin => coin ??= new MeshBuilder()
        .Cylinder(Vector3.Zero, 0.8f, 0.18f, 16, new Color(0.98f, 0.78f, 0.18f), axis: 2, capColor: new Color(1f, 0.86f, 0.3f))
        .Cylinder(Vector3.Zero, 0.45f, 0.24f, 12, new Color(0.9f, 0.62f, 0.1f), axis: 2)
        .Build("race-coin");

    /// <summary>A little burst of gold bits where a coin was picked up.</summary>
    public static Mesh Spark => spark ??= BuildSpark();

    private static Mesh BuildSpark()
    {
        var mb = new MeshBuilder();
        var rng = new GameRandom(7);
        for (int k = 0; k < 14; k++)
        {
            var p = new Vector3(rng.Range(-1.2f, 1.2f), rng.Range(-0.8f, 1.2f), rng.Range(-1.2f, 1.2f));
            mb.Box(p, new Vector3(0.22f, 0.22f, 0.22f), k % 2 == 0 ? new Color(1f, 0.85f, 0.2f) : Color.White);
        }
        return mb.Build("race-coin-spark");
    }

    /// <summary>A racing livery over a bus's own paint: stripes down both sides and a roof panel in the driver's colour.</summary>
    public static Mesh Stripe(BusSpec spec, Color color)
    {
        var key = (spec.Index, (uint)(color.R * 255) << 16 | (uint)(color.G * 255) << 8 | (uint)(color.B * 255));
        lock (Stripes)
        {
            if (Stripes.TryGetValue(key, out var m)) return m;
            var mb = new MeshBuilder();
            float g = -spec.OriginHeight;
            float hw = spec.Width / 2f + 0.03f;
            float y = g + 1.15f;
            foreach (float side in new[] { -1f, 1f })
            {
                mb.Box(new Vector3(side * hw, y, 0f), new Vector3(0.04f, 0.34f, spec.Length * 0.92f), color);
                mb.Box(new Vector3(side * hw, y + 0.3f, 0f), new Vector3(0.04f, 0.1f, spec.Length * 0.92f), Color.White);
            }
            mb.Box(new Vector3(0f, g + spec.Height + 0.03f, -spec.Length * 0.1f), new Vector3(spec.Width * 0.7f, 0.05f, spec.Length * 0.5f), color);
            m = mb.Build($"livery-{spec.Index}-{key.Item2:x6}");
            Stripes[key] = m;
            return m;
        }
    }

    /// <summary>A start light: 0 off, 1 red, 2 green.</summary>
    public static Mesh Light(int state)
    {
        return LightMeshes[state] ??= new MeshBuilder()
            .Sphere(Vector3.Zero, 0.55f, 6, 10, state switch { 1 => new Color(1f, 0.12f, 0.1f), 2 => new Color(0.2f, 1f, 0.3f), _ => new Color(0.22f, 0.05f, 0.05f) })
            .Build($"start-light-{state}");
    }
}
