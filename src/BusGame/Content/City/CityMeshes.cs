using System.Numerics;
using BusGame.Engine;

namespace BusGame.Content.City;

public enum BuildingStyle
{
    Office,
    Shop,
    Tower,
    House,
    Warehouse,

    /// <summary>A glass curtain wall with mullions and floor lines.</summary>
    Glass,

    /// <summary>A brick terrace: rows of windows over shopfronts with awnings.</summary>
    Brick,

    /// <summary>A concrete block with punched windows and plant on the roof.</summary>
    Concrete,

    /// <summary>A landmark that steps back above its podium.</summary>
    Setback,
}

/// <summary>
/// Shared building meshes: a unit footprint (1 × 1, scaled per building on X and Z) and a true height per
/// floor count, so that many buildings share few meshes and the renderer draws them instanced.
/// </summary>
internal static class CityMeshes
{
    /// <summary>
    /// Storey height of offices, shops and towers; houses use 2.9 and warehouses 4.5, written out
    /// in both Height and Make.
    /// </summary>
    public const float FloorHeight = 3.2f;

    /// <summary>
    /// Filled by Building alone, under Gate, and never emptied, so a mesh stays for the life of the
    /// process.
    /// </summary>
    private static readonly Dictionary<(BuildingStyle, int), Mesh> Cache = new();
    private static readonly object Gate = new();

    // few heights per style, so that many buildings share each mesh and draw in one instanced call
    private static readonly int[] TallFloors = [3, 4, 6, 8, 10, 13, 16];
    private static readonly int[] ShopFloors = [2, 3, 4, 5];
    private static readonly int[] HouseFloors = [1, 2, 3];
    private static readonly int[] WarehouseFloors = [1, 2];

    /// <summary>The nearest floor count that has a shared mesh.</summary>
    public static int Quantize(BuildingStyle style, int floors)
    {
        var allowed = style switch
        {
            BuildingStyle.Office or BuildingStyle.Tower or BuildingStyle.Glass or BuildingStyle.Concrete or BuildingStyle.Setback => TallFloors,
            BuildingStyle.Shop or BuildingStyle.Brick => ShopFloors,
            BuildingStyle.House => HouseFloors,
            _ => WarehouseFloors,
        };
        int best = allowed[0];
        foreach (int f in allowed)
            if (Math.Abs(f - floors) < Math.Abs(best - floors)) best = f;
        return best;
    }

    /// <summary>
    /// Height up to the house or warehouse ridge, or the office parapet: 2 house floors give 2 *
    /// 2.9 + 2.4 = 8.2, and 4 office floors give 4 * 3.2 + 0.6 = 13.4. Chimneys and the tower's
    /// roof block rise above this figure.
    /// </summary>
    public static float Height(BuildingStyle style, int floors) => style switch
    {
        BuildingStyle.House => floors * 2.9f + 2.4f,
        BuildingStyle.Warehouse => floors * 4.5f + 1.5f,
        _ => floors * FloorHeight + 0.6f,
    };

    /// <summary>Where a setback building's upper part starts (floors below are the podium).</summary>
    public static int PodiumFloors(int floors) => Math.Max(2, floors * 3 / 5);

    /// <summary>The upper part of a setback building, as a share of its footprint.</summary>
    public const float SetbackShare = 0.7f;

    /// <summary>Half the width of a floor's faces in the unit footprint (narrower above a setback).</summary>
    public static float FaceHalf(BuildingStyle style, int floors, int floor)
        => style == BuildingStyle.Setback && floor >= PodiumFloors(floors) ? 0.5f * SetbackShare : 0.5f;

    public static Mesh Building(BuildingStyle style, int floors)
    {
        // The lock is held while the mesh is made, so two threads asking for the same pair cannot
        // both build it.
        lock (Gate)
        {
            if (!Cache.TryGetValue((style, floors), out var mesh))
            {
                mesh = Make(style, floors);
                Cache[(style, floors)] = mesh;
            }
            return mesh;
        }
    }

    private static Mesh Make(BuildingStyle style, int floors)
    {
        var mb = new MeshBuilder();
        var body = new Color(0.96f, 0.96f, 0.96f);
        switch (style)
        {
            case BuildingStyle.Office:
                {
                    // ribbon windows: the walls are built as alternating strips, so no pixel is drawn twice
                    float h = floors * FloorHeight;
                    var cuts = new List<float> { 0f };
                    var colors = new List<Color>();
                    // tall blocks glaze two floors at a time: half the strips, and it reads as a high-rise
                    int step = floors >= 8 ? 2 : 1;
                    for (int f = 0; f < floors; f += step)
                    {
                        cuts.Add(f * FloorHeight + 1.0f);
                        colors.Add(body);
                        cuts.Add((f + step - 1) * FloorHeight + 2.5f);
                        colors.Add(CityPalette.Window);
                    }
                    cuts.Add(h);
                    colors.Add(body);
                    Walls(mb, cuts, colors, vertical: false, h);
                    Parapet(mb, h, 0.6f, body.Scaled(0.85f), CityPalette.Roof);
                    break;
                }
            case BuildingStyle.Shop:
                {
                    // glazed shop front, an awning band, then a strip of windows on each floor above
                    float h = floors * FloorHeight;
                    var cuts = new List<float> { 0f, 0.2f, 2.6f, 3.1f };
                    var colors = new List<Color> { body, CityPalette.Glass.Scaled(0.8f), new Color(0.75f, 0.3f, 0.25f) };
                    for (int f = 1; f < floors; f++)
                    {
                        cuts.Add(f * FloorHeight + 0.9f);
                        colors.Add(body);
                        cuts.Add(f * FloorHeight + 2.3f);
                        colors.Add(CityPalette.Window.Scaled(1.15f));
                    }
                    cuts.Add(h);
                    colors.Add(body);
                    Walls(mb, cuts, colors, vertical: false, h);
                    Parapet(mb, h, 0.7f, body.Scaled(0.8f), CityPalette.Roof);
                    break;
                }
            case BuildingStyle.Tower:
                {
                    // glazing in vertical bands, built into the walls
                    float h = floors * FloorHeight;
                    var cuts = new List<float> { -0.5f };
                    var colors = new List<Color>();
                    for (int k = 0; k < 5; k++)
                    {
                        float x = -0.4f + k * 0.2f;
                        cuts.Add(x - 0.045f);
                        colors.Add(body);
                        cuts.Add(x + 0.045f);
                        colors.Add(CityPalette.Window);
                    }
                    cuts.Add(0.5f);
                    colors.Add(body);
                    Walls(mb, cuts, colors, vertical: true, h);
                    Top(mb, h, CityPalette.Roof);
                    mb.Box(new Vector3(0, h + 1.0f, 0), new Vector3(0.5f, 2.0f, 0.5f), body.Scaled(0.85f), CityPalette.Roof);
                    mb.Cylinder(new Vector3(0, h + 3.5f, 0), 0.03f, 3f, 4, CityPalette.Metal);
                    break;
                }
            case BuildingStyle.Glass:
                {
                    // one glass quad a face, then mullions and floor lines laid over it: a grid for a few triangles
                    float h = floors * FloorHeight;
                    var glass = new Color(0.42f, 0.58f, 0.7f);
                    Walls(mb, [0f, 0.4f, h], [body.Scaled(0.7f), glass], vertical: false, h);
                    for (int k = 0; k < 7; k++)
                        Column(mb, -0.45f + k * 0.15f, 0.4f, h, 0.012f, body.Scaled(0.85f));
                    int step = floors >= 8 ? 2 : 1;
                    for (int f = step; f < floors; f += step)
                        Band(mb, f * FloorHeight - 0.15f, f * FloorHeight + 0.15f, 0.504f, body.Scaled(0.85f));
                    Parapet(mb, h, 0.6f, body.Scaled(0.85f), CityPalette.Roof);
                    mb.Box(new Vector3(0.15f, h + 1.2f, -0.1f), new Vector3(0.3f, 1.2f, 0.25f), body.Scaled(0.7f), CityPalette.Roof);
                    break;
                }
            case BuildingStyle.Brick:
                {
                    // brick walls, shopfront glass and a striped awning, then rows of separate windows above
                    float h = floors * FloorHeight;
                    var brick = new Color(0.78f, 0.46f, 0.36f);
                    Walls(mb, [0f, 0.3f, 2.7f, h], [brick.Scaled(0.8f), CityPalette.Glass.Scaled(0.75f), brick], vertical: false, h);
                    Awnings(mb, 3.0f, 0.05f, new Color(0.2f, 0.45f, 0.35f));
                    for (int f = 1; f < floors; f++)
                        Windows(mb, f * FloorHeight + 0.8f, 1.6f, 3, CityPalette.Window.Scaled(1.1f));
                    // a stone cornice as deep as the awnings, so the far outline keeps them
                    Parapet(mb, h - 0.6f, 0.6f, new Color(0.9f, 0.88f, 0.82f), CityPalette.Roof, 1.1f);
                    break;
                }
            case BuildingStyle.Concrete:
                {
                    // vertical window bays crossed by a concrete floor band: punched windows for few triangles
                    float h = floors * FloorHeight;
                    var concrete = new Color(0.82f, 0.82f, 0.8f);
                    var cuts = new List<float> { -0.5f };
                    var colors = new List<Color>();
                    for (int k = 0; k < 4; k++)
                    {
                        float x = -0.375f + k * 0.25f;
                        cuts.Add(x - 0.08f);
                        colors.Add(concrete);
                        cuts.Add(x + 0.08f);
                        colors.Add(CityPalette.Window.Scaled(0.9f));
                    }
                    cuts.Add(0.5f);
                    colors.Add(concrete);
                    Walls(mb, cuts, colors, vertical: true, h);
                    int step = floors >= 10 ? 2 : 1;
                    for (int f = 0; f < floors; f += step)
                        Band(mb, f * FloorHeight, f * FloorHeight + 1.0f, 0.503f, concrete.Scaled(0.92f));
                    Top(mb, h, CityPalette.Roof);
                    // plant room and a water tank on the flat roof
                    mb.Box(new Vector3(-0.15f, h + 1.1f, 0.1f), new Vector3(0.4f, 2.2f, 0.35f), concrete.Scaled(0.8f), CityPalette.Roof);
                    mb.Cylinder(new Vector3(0.25f, h + 0.9f, -0.2f), 0.08f, 1.8f, 6, CityPalette.Metal);
                    break;
                }
            case BuildingStyle.Setback:
                {
                    // a stone podium with tall windows, then a glazed tower set back, a crown and a mast
                    int podium = PodiumFloors(floors);
                    float hp = podium * FloorHeight, h = floors * FloorHeight;
                    var stone = new Color(0.92f, 0.88f, 0.8f);
                    var cuts = new List<float> { -0.5f };
                    var colors = new List<Color>();
                    for (int k = 0; k < 6; k++)
                    {
                        float x = -0.4167f + k * 0.1667f;
                        cuts.Add(x - 0.035f);
                        colors.Add(stone);
                        cuts.Add(x + 0.035f);
                        colors.Add(CityPalette.Window);
                    }
                    cuts.Add(0.5f);
                    colors.Add(stone);
                    Walls(mb, cuts, colors, vertical: true, hp);
                    Top(mb, hp, CityPalette.Roof);
                    var save = mb.Transform;
                    mb.Transform = Matrix4x4.CreateScale(SetbackShare, 1f, SetbackShare) * Matrix4x4.CreateTranslation(0, hp, 0) * save;
                    float hu = h - hp;
                    Walls(mb, [0f, hu - 1.2f, hu], [new Color(0.4f, 0.55f, 0.66f), stone], vertical: false, hu);
                    for (int k = 0; k < 5; k++)
                        Column(mb, -0.4f + k * 0.2f, 0f, hu - 1.2f, 0.02f, stone.Scaled(0.9f));
                    Top(mb, hu, CityPalette.Roof);
                    mb.Transform = save;
                    mb.Box(new Vector3(0, h + 1.0f, 0), new Vector3(0.3f, 2.0f, 0.3f), stone.Scaled(0.9f), CityPalette.Roof);
                    mb.Cylinder(new Vector3(0, h + 4f, 0), 0.03f, 4f, 4, CityPalette.Metal);
                    break;
                }
            case BuildingStyle.House:
                {
                    float wall = floors * 2.9f;
                    mb.Box(new Vector3(0, wall / 2, 0), new Vector3(1, wall, 1), body, body);
                    for (int f = 0; f < floors; f++)
                        Windows(mb, f * 2.9f + 1.0f, 1.1f, 2, CityPalette.Window);
                    // pitched roof along X
                    float top = wall + 2.4f;
                    var a = new Vector3(-0.55f, wall, -0.55f);
                    var b = new Vector3(0.55f, wall, -0.55f);
                    var c = new Vector3(0.55f, wall, 0.55f);
                    var d = new Vector3(-0.55f, wall, 0.55f);
                    var r0 = new Vector3(-0.55f, top, 0);
                    var r1 = new Vector3(0.55f, top, 0);
                    mb.Quad(d, c, r1, r0, CityPalette.RoofTile);
                    mb.Quad(b, a, r0, r1, CityPalette.RoofTile);
                    mb.Triangle(a, d, r0, body.Scaled(0.9f));
                    mb.Triangle(c, b, r1, body.Scaled(0.9f));
                    mb.Box(new Vector3(0.3f, top - 0.2f, 0.2f), new Vector3(0.12f, 1.4f, 0.12f), new Color(0.6f, 0.35f, 0.3f), CityPalette.Metal);
                    break;
                }
            default:
                {
                    float wall = floors * 4.5f;
                    mb.Box(new Vector3(0, wall / 2, 0), new Vector3(1, wall, 1), body, CityPalette.Roof);
                    for (int k = 0; k < 9; k++)
                        Column(mb, -0.44f + k * 0.11f, 0.2f, wall - 0.2f, 0.02f, body.Scaled(0.82f));
                    var a = new Vector3(-0.5f, wall, -0.5f);
                    var b = new Vector3(0.5f, wall, -0.5f);
                    var c = new Vector3(0.5f, wall, 0.5f);
                    var d = new Vector3(-0.5f, wall, 0.5f);
                    var r0 = new Vector3(-0.5f, wall + 1.5f, 0);
                    var r1 = new Vector3(0.5f, wall + 1.5f, 0);
                    mb.Quad(d, c, r1, r0, CityPalette.Roof);
                    mb.Quad(b, a, r0, r1, CityPalette.Roof);
                    mb.Triangle(a, d, r0, body.Scaled(0.9f));
                    mb.Triangle(c, b, r1, body.Scaled(0.9f));
                    // roller door on the front
                    mb.Quad(new Vector3(-0.2f, 0.05f, 0.502f), new Vector3(0.2f, 0.05f, 0.502f), new Vector3(0.2f, MathF.Min(4.2f, wall - 0.5f), 0.502f), new Vector3(-0.2f, MathF.Min(4.2f, wall - 0.5f), 0.502f), CityPalette.Metal);
                    break;
                }
        }
        return mb.Build($"building-{style}-{floors}");
    }

    // the four walls of the unit footprint, each seen from outside as strips between the cuts:
    // horizontal strips at heights, or vertical strips across the face (-0.5..0.5)
    private static void Walls(MeshBuilder mb, List<float> cuts, List<Color> colors, bool vertical, float height)
    {
        (Vector3 N, Vector3 T)[] faces =
        [
            (Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitZ, -Vector3.UnitX),
            (Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ),
        ];
        // T points to the right as seen from outside, so p0 to p3 run bottom left, bottom right,
        // top right, top left on each face. Reversing a T would turn that face's winding inward.
        foreach (var (n, t) in faces)
        {
            var c = n * 0.5f;
            for (int i = 0; i + 1 < cuts.Count; i++)
            {
                float a = cuts[i], b = cuts[i + 1];
                // Skips a strip whose end is not beyond its start; the colour index still
                // advances, so the other strips keep their colours.
                if (b - a < 1e-4f) continue;
                Vector3 p0, p1, p2, p3;
                if (vertical)
                {
                    p0 = c + t * a;
                    p1 = c + t * b;
                    p2 = p1 + new Vector3(0, height, 0);
                    p3 = p0 + new Vector3(0, height, 0);
                }
                else
                {
                    p0 = c - t * 0.5f + new Vector3(0, a, 0);
                    p1 = c + t * 0.5f + new Vector3(0, a, 0);
                    p2 = c + t * 0.5f + new Vector3(0, b, 0);
                    p3 = c - t * 0.5f + new Vector3(0, b, 0);
                }
                mb.Quad(p0, p1, p2, p3, colors[i]);
            }
        }
    }

    // a low box on the roof edge, open underneath (it sits on the roof)
    private static void Parapet(MeshBuilder mb, float h, float height, Color sides, Color top, float scale = 1.02f)
    {
        var save = mb.Transform;
        mb.Transform = Matrix4x4.CreateScale(scale, 1f, scale) * Matrix4x4.CreateTranslation(0, h, 0) * save;
        Walls(mb, [0f, height], [sides], vertical: false, height);
        Top(mb, height, top);
        mb.Transform = save;
    }

    /// <summary>
    /// Corners run counter-clockwise seen from above, so the face points up.
    /// </summary>
    private static void Top(MeshBuilder mb, float h, Color color)
        => mb.Quad(new Vector3(-0.5f, h, 0.5f), new Vector3(0.5f, h, 0.5f), new Vector3(0.5f, h, -0.5f), new Vector3(-0.5f, h, -0.5f), color);

    // separate windows on every face, evenly spread
    private static void Windows(MeshBuilder mb, float y, float height, int count, Color color)
    {
        // Just outside the wall at 0.5, so that glass and wall do not share a plane and flicker.
        const float half = 0.503f;
        float y1 = y + height;
        // Each window fills half of its slot: a count of 2 gives width 0.25 around -0.25 and 0.25.
        float w = 0.5f / count;
        for (int k = 0; k < count; k++)
        {
            float c = -0.5f + (k + 0.5f) / count;
            float x0 = c - w / 2, x1 = c + w / 2;
            mb.Quad(new Vector3(x0, y, half), new Vector3(x1, y, half), new Vector3(x1, y1, half), new Vector3(x0, y1, half), color);
            mb.Quad(new Vector3(x1, y, -half), new Vector3(x0, y, -half), new Vector3(x0, y1, -half), new Vector3(x1, y1, -half), color);
            // On the X faces the span runs along Z. The +X face starts from x1 because Z decreases
            // to the right when seen from outside.
            mb.Quad(new Vector3(half, y, x1), new Vector3(half, y, x0), new Vector3(half, y1, x0), new Vector3(half, y1, x1), color);
            mb.Quad(new Vector3(-half, y, x0), new Vector3(-half, y, x1), new Vector3(-half, y1, x1), new Vector3(-half, y1, x0), color);
        }
    }

    // a horizontal band across every face, laid just in front of the wall
    private static void Band(MeshBuilder mb, float y0, float y1, float half, Color color)
    {
        float h0 = -half, h1 = half;
        mb.Quad(new Vector3(h0, y0, half), new Vector3(h1, y0, half), new Vector3(h1, y1, half), new Vector3(h0, y1, half), color);
        mb.Quad(new Vector3(h1, y0, -half), new Vector3(h0, y0, -half), new Vector3(h0, y1, -half), new Vector3(h1, y1, -half), color);
        mb.Quad(new Vector3(half, y0, h1), new Vector3(half, y0, h0), new Vector3(half, y1, h0), new Vector3(half, y1, h1), color);
        mb.Quad(new Vector3(-half, y0, h0), new Vector3(-half, y0, h1), new Vector3(-half, y1, h1), new Vector3(-half, y1, h0), color);
    }

    // a sloped awning over the ground floor of every face, reaching out by `reach` of the footprint
    private static void Awnings(MeshBuilder mb, float y, float reach, Color color)
    {
        const float drop = 0.5f;
        float o = 0.5f + reach;
        for (int face = 0; face < 4; face++)
        {
            var rot = Matrix4x4.CreateRotationY(face * MathF.PI / 2f);
            Vector3 P(float x, float yy, float z) => Vector3.Transform(new Vector3(x, yy, z), rot);
            // the sloped top, then its front valance
            mb.Quad(P(-0.46f, y - drop, o), P(0.46f, y - drop, o), P(0.46f, y, 0.5f), P(-0.46f, y, 0.5f), color);
            mb.Quad(P(-0.46f, y - drop - 0.25f, o), P(0.46f, y - drop - 0.25f, o), P(0.46f, y - drop, o), P(-0.46f, y - drop, o), color.Scaled(0.8f));
        }
    }

    // a vertical stripe on every face at position x (tower glazing, warehouse ribs)
    private static void Column(MeshBuilder mb, float x, float y0, float y1, float width, Color color)
    {
        // Further out than the warehouse door at 0.502, so ribs that cross the door are drawn in
        // front of it. The tower gets its glass bands from Walls instead.
        const float half = 0.504f;
        float x0 = x - width / 2, x1 = x + width / 2;
        mb.Quad(new Vector3(x0, y0, half), new Vector3(x1, y0, half), new Vector3(x1, y1, half), new Vector3(x0, y1, half), color);
        mb.Quad(new Vector3(x1, y0, -half), new Vector3(x0, y0, -half), new Vector3(x0, y1, -half), new Vector3(x1, y1, -half), color);
        mb.Quad(new Vector3(half, y0, x1), new Vector3(half, y0, x0), new Vector3(half, y1, x0), new Vector3(half, y1, x1), color);
        mb.Quad(new Vector3(-half, y0, x0), new Vector3(-half, y0, x1), new Vector3(-half, y1, x1), new Vector3(-half, y1, x0), color);
    }
}
