/*
 * Turns a building style and a floor count into a mesh, made on first request and handed out again
 * afterwards. Quantize snaps a wanted floor count to one of a few per style; Building looks the
 * pair up in a locked cache and calls Make on a miss. Building does not round by itself, so a
 * caller that skips Quantize can add meshes for further counts. Make assembles each style from
 * boxes, quads and the helpers Walls, Parapet, Top, Windows and Column. Height repeats Make's
 * floor and roof sizes as formulas, so the two must change together.
 */
using System.Numerics;
using BusGame.Engine;

namespace BusGame.Content.City;

/// <summary>
/// A style selects a floor list in Quantize, a formula in Height and a case in Make. A new member
/// without its own arms would get the warehouse's floor list and shape, but the height formula of
/// the office.
/// </summary>
public enum BuildingStyle
{
    Office,
    Shop,
    Tower,
    House,
    Warehouse,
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
            BuildingStyle.Office or BuildingStyle.Tower => TallFloors,
            BuildingStyle.Shop => ShopFloors,
            BuildingStyle.House => HouseFloors,
            _ => WarehouseFloors,
        };
        // The strict comparison below keeps the earlier entry on a tie, and the lists ascend, so
        // ties round down: an office of 5 floors gets 4, not 6. Counts outside the list clamp to
        // its ends, as an office of 20 gets 16.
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
                    // Strip i lies between cuts[i] and cuts[i + 1] and takes colors[i], so each
                    // further cut is added together with one colour. Three floors give cuts 0,
                    // 1.0, 2.5, 4.2, 5.7, 7.4, 8.9 and 9.6, with seven colours starting and ending
                    // on body.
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
                    // Walls leaves the top open; the parapet's own top face serves as the roof
                    // here.
                    Parapet(mb, h, 0.6f, body.Scaled(0.85f), CityPalette.Roof);
                    break;
                }
            case BuildingStyle.Shop:
                {
                    // glazed shop front, an awning band, then a strip of windows on each floor above
                    float h = floors * FloorHeight;
                    // Four cuts and three colours cover the ground floor. With 2 floors the loop
                    // adds wall to 4.1 and windows to 5.5, and the last strip is wall up to 6.4.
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
                        // Band centres run from -0.4 to 0.4, each band 0.09 wide, so the first
                        // glass spans -0.445 to -0.355. These are fractions of the footprint and
                        // widen with the building.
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
                    // Centred 1.0 above the roof and 2.0 high, so the block's base rests on the
                    // roof.
                    mb.Box(new Vector3(0, h + 1.0f, 0), new Vector3(0.5f, 2.0f, 0.5f), body.Scaled(0.85f), CityPalette.Roof);
                    mb.Cylinder(new Vector3(0, h + 3.5f, 0), 0.03f, 3f, 4, CityPalette.Metal);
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
                    // The eaves stand 0.05 outside the walls on each side, and the ridge runs
                    // along X at z = 0.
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
                    // One floor gives a wall of 4.5, so the door below ends at 4.0; two floors
                    // give 9, and the door is capped at 4.2.
                    float wall = floors * 4.5f;
                    mb.Box(new Vector3(0, wall / 2, 0), new Vector3(1, wall, 1), body, CityPalette.Roof);
                    for (int k = 0; k < 9; k++)
                        Column(mb, -0.44f + k * 0.11f, 0.2f, wall - 0.2f, 0.02f, body.Scaled(0.82f));
                    var a = new Vector3(-0.5f, wall, -0.5f);
                    var b = new Vector3(0.5f, wall, -0.5f);
                    var c = new Vector3(0.5f, wall, 0.5f);
                    var d = new Vector3(-0.5f, wall, 0.5f);
                    // The gable ends are flush with the walls, without the house's overhang; the
                    // 1.5 rise matches Height.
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
    private static void Parapet(MeshBuilder mb, float h, float height, Color sides, Color top)
    {
        // With row vectors the leftmost matrix applies first: widen by 2 percent, lift to the
        // roof, then the caller's transform. The saved transform is put back so that later shapes
        // are not moved too.
        var save = mb.Transform;
        mb.Transform = Matrix4x4.CreateScale(1.02f, 1f, 1.02f) * Matrix4x4.CreateTranslation(0, h, 0) * save;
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
