using System.Numerics;

namespace BusGame.Content.City;

/// <summary>The free drive through the city: 20 places to start from and coins along the streets.</summary>
public static class CityTourData
{
    public const int StartCount = 20;

    public const string Instruction = "Free drive: explore the city at your own pace and collect the coins along the streets. Each coin pays 100.";

    private static readonly WorldPose[] Starts = BuildStarts();
    private static readonly CoinGroupData[] Coins = BuildCoins();

    public static IReadOnlyList<WorldPose> StartPoints => Starts;
    public static IReadOnlyList<CoinGroupData> CoinGroups => Coins;

    private static WorldPose[] BuildStarts()
    {
        var map = CityMap.Instance;
        var result = new WorldPose[StartCount];
        for (int k = 0; k < StartCount; k++)
        {
            // spread over the grid: alternate street directions, skip around the lines
            char kind = k % 2 == 0 ? 'H' : 'V';
            int i = (k * 5 + 1) % 6;
            int j = (k * 3 + k / 7) % 7;
            int street = kind == 'H' ? map.CityStreet('H', i, j) : map.CityStreet('V', j, i);
            result[k] = map.LanePose(street, k % 3 != 0, 0.3f);
        }
        return result;
    }

    private static CoinGroupData[] BuildCoins()
    {
        var map = CityMap.Instance;
        var groups = new List<CoinGroupData>();
        for (int line = 0; line < 7; line++)
        {
            for (int seg = line % 2; seg < 6; seg += 3)
            {
                bool horizontal = (line + seg) % 2 == 0;
                int street = horizontal ? map.CityStreet('H', seg, line) : map.CityStreet('V', line, seg);
                bool forward = (line + seg) % 3 != 0;
                var coins = new List<Vector3>();
                for (int c = 0; c < 5; c++)
                    coins.Add(map.LanePose(street, forward, 0.3f + 0.1f * c).Position + new Vector3(0, 1.2f, 0));
                groups.Add(new CoinGroupData(coins));
            }
        }
        return groups.ToArray();
    }
}
