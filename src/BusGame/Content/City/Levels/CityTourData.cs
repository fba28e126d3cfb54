using System.Numerics;

namespace BusGame.Content.City;

/// <summary>The free drive through the city: 20 places to start from and coins along the streets.</summary>
public static class CityTourData
{
    public const int StartCount = 20;

    public const string Instruction = "Free drive: explore the city at your own pace and collect the coins along the streets. Each coin pays 100.";

    // spread over every quarter of the grid, in both directions of travel
    private static readonly (char Kind, int I, int J, bool Forward)[] StartStreets =
    [
        ('H', 0, 1, true), ('V', 1, 0, true), ('H', 2, 2, false), ('V', 3, 2, false), ('H', 4, 1, true),
        ('V', 5, 5, false), ('H', 5, 4, false), ('V', 6, 2, true), ('H', 1, 5, true), ('V', 0, 3, false),
        ('H', 3, 6, false), ('V', 2, 3, true), ('H', 2, 4, true), ('V', 4, 4, true), ('H', 4, 3, false),
        ('V', 6, 5, false), ('H', 0, 6, true), ('V', 1, 4, true), ('H', 5, 0, true), ('V', 3, 5, false),
    ];

    private static readonly WorldPose[] Starts = BuildStarts();
    private static readonly CoinGroupData[] Coins = BuildCoins();

    public static IReadOnlyList<WorldPose> StartPoints => Starts;
    public static IReadOnlyList<CoinGroupData> CoinGroups => Coins;

    private static WorldPose[] BuildStarts()
    {
        var map = CityMap.Instance;
        return StartStreets.Select(s => map.LanePose(map.CityStreet(s.Kind, s.I, s.J), s.Forward, 0.3f)).ToArray();
    }

    private static CoinGroupData[] BuildCoins()
    {
        // a row of five coins on every other street of the grid, alternating lanes
        var map = CityMap.Instance;
        var groups = new List<CoinGroupData>();
        for (int a = 0; a < 3; a++)
            for (int b = 0; b < 3; b++)
            {
                foreach (char kind in new[] { 'H', 'V' })
                {
                    int i = kind == 'H' ? a * 2 : a * 2 + 1;
                    int j = kind == 'H' ? b * 2 + 1 : b * 2;
                    int street = map.CityStreet(kind, i, j);
                    bool forward = (a + b) % 2 == 0;
                    var coins = new List<Vector3>();
                    for (int c = 0; c < 5; c++)
                        coins.Add(map.LanePose(street, forward, 0.45f + 0.1f * c).Position + new Vector3(0, 1.2f, 0));
                    groups.Add(new CoinGroupData(coins));
                }
            }
        return groups.ToArray();
    }
}
