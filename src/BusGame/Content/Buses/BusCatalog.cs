using BusGame.Engine;

namespace BusGame;

/// <summary>The body style of a bus, which decides its model.</summary>
public enum BusStyle { CitySingle, Articulated, Coach, Electric, DoubleDecker }

/// <summary>
/// The fixed data of one bus: name, price, handling figures and the showroom's bars (0..1). Its
/// shape and livery decide the model.
/// </summary>
[SharedByCopies]
public sealed record BusSpec(
    int Index,
    string Name,
    int Price,
    float TopSpeed,
    float Acceleration,
    float Braking,
    float Handling,
    float SpeedBar,
    float HandlingBar,
    float BrakesBar,
    float AccelerationBar,
    BusStyle Style,
    float Length,
    float Width,
    float Height,
    float Mass,
    Color Livery,
    Color Trim,
    Color Roof,
    float OriginHeight)
{
    /// <summary>Top speed in m/s.</summary>
    public float TopSpeedMs => TopSpeed / 3.6f;
}

/// <summary>The five buses of the game, index 0 (the slowest, free) to 4.</summary>
public static class BusCatalog
{
    public const int Count = 5;

    /// <summary>
    /// The double-decker's origin sits this far above its wheels' contact: the game lifts its parking
    /// pose by this much at pick-up stops, so it stands on the road there.
    /// </summary>
    public const float DoubleDeckerOriginHeight = 3.05f;

    private static readonly BusSpec[] Specs = Build();

    public static IReadOnlyList<BusSpec> All => Specs;

    /// <summary>The bus at an index; out-of-range indexes give bus 0.</summary>
    public static BusSpec Get(int index) => Specs[index >= 0 && index < Specs.Length ? index : 0];

    /// <summary>Showroom bars: speed, handling, brakes, acceleration, computed in integers then divided.</summary>
    private static (float Speed, float Handling, float Brakes, float Acceleration) Bars(int c)
        => ((15 * c + 15) / 100f, (19 * c + 19) / 100f, (17 * c + 17) / 100f, (18 * c + 18) / 100f);

    /// <summary>c × 100000, and 500000 for the last bus.</summary>
    private static int PriceOf(int c) => c * 100000 + (c == Count - 1 ? 100000 : 0);

    private static BusSpec[] Build()
    {
        var names = new[] { "City Hopper", "Metro Link", "Coastline Coach", "Volt E-Bus", "Skyline Double" };
        var styles = new[] { BusStyle.CitySingle, BusStyle.Articulated, BusStyle.Coach, BusStyle.Electric, BusStyle.DoubleDecker };
        var lengths = new[] { 11f, 16.5f, 12.5f, 12f, 11f };
        var heights = new[] { 3.1f, 3.1f, 3.5f, 3.2f, 4.4f };
        var masses = new[] { 11000f, 15000f, 13000f, 12500f, 12500f };
        var livery = new[] { Color.FromHex(0xD8342C), Color.FromHex(0x2E9E4F), Color.FromHex(0x5A3E9E), Color.FromHex(0x1AA7A0), Color.FromHex(0x1F5FBF) };
        var trim = new[] { Color.FromHex(0xF4F1EA), Color.FromHex(0xF2E6B8), Color.FromHex(0xC9CCD3), Color.FromHex(0xF5F7F7), Color.FromHex(0xF3C530) };
        var roof = new[] { Color.FromHex(0xF4F1EA), Color.FromHex(0xE9EDE9), Color.FromHex(0xDDDFE6), Color.FromHex(0xE6F2F1), Color.FromHex(0xF0F0F0) };
        var list = new BusSpec[Count];
        for (int c = 0; c < Count; c++)
        {
            var (sp, ha, br, ac) = Bars(c);
            list[c] = new BusSpec(
                c, names[c], PriceOf(c),
                TopSpeed: 120f + 15f * c,
                Acceleration: 1.8f + 0.3f * c,
                Braking: 5.5f + 0.7f * c,
                Handling: 0.6f + 0.1f * c,
                sp, ha, br, ac,
                styles[c], lengths[c], 2.55f, heights[c], masses[c],
                livery[c], trim[c], roof[c],
                c == 4 ? DoubleDeckerOriginHeight : 0f);
        }
        return list;
    }
}
