using System.Numerics;
using BusGame.Content.Countryside;

namespace BusGame;

/// <summary>
/// How fast a careful driver takes each part of the tracks, in km/h: slowly onto and over a bridge, a
/// little slower on the narrow highland tracks. The autopilot reads it; a coarse grid keeps it cheap.
/// </summary>
internal sealed class OffroadPace
{
    private const float Cell = 8f;
    private const float Open = 999f;
    public const float Bridge = 11f;
    public const float Narrow = 24f;
    private readonly int side;
    private readonly float[] limits;

    private static OffroadPace? instance;

    public static OffroadPace For(CountrysideMap map) => instance ??= new OffroadPace(map);

    private OffroadPace(CountrysideMap map)
    {
        side = (int)(2 * CountrysideMap.Extent / Cell);
        limits = new float[side * side];
        Array.Fill(limits, Open);
        foreach (var e in map.Edges)
        {
            if (e.Width < 5f)
                foreach (var p in e.Points) Mark(p, e.HalfWidth + 6f, Narrow);
            if (e.Crossing is { Kind: CrossingKind.Bridge } c)
                for (float s = c.Start - 30f; s <= c.End + 12f; s += CountrysideMap.Spacing)
                {
                    Mark(e.At(s), e.HalfWidth + 6f, Bridge);
                    Mark(e.At(c.Start + c.End - s), e.HalfWidth + 6f, Bridge);
                }
        }
    }

    private void Mark(Vector3 p, float radius, float limit)
    {
        int x0 = Index(p.X - radius), x1 = Index(p.X + radius), z0 = Index(p.Z - radius), z1 = Index(p.Z + radius);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++) limits[z * side + x] = MathF.Min(limits[z * side + x], limit);
    }

    private int Index(float v) => Math.Clamp((int)((v + CountrysideMap.Extent) / Cell), 0, side - 1);

    public float At(Vector3 p) => limits[Index(p.Z) * side + Index(p.X)];
}
