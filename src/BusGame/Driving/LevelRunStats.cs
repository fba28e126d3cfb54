using System.Globalization;

namespace BusGame;

/// <summary>
/// What happened in one run of a driving level, for the level-complete screen: time, stops, passengers,
/// collisions, fuel and coins, and the stars they earn.
/// </summary>
public sealed class LevelRunStats
{
    public double StartedAt { get; private set; } = double.NaN;
    public int Collisions { get; private set; }
    public int Coins { get; private set; }
    public int Refills { get; private set; }
    public float FuelUsed { get; private set; }

    /// <summary>The run starts when the player first takes the wheel.</summary>
    public void Start(double now)
    {
        if (double.IsNaN(StartedAt)) StartedAt = now;
    }

    public void Collided() => Collisions++;
    public void CoinPicked() => Coins++;
    public void Refilled() => Refills++;

    /// <summary>Adds the fuel burnt since the last call (a share of the tank).</summary>
    public void Burnt(float share)
    {
        if (share > 0f) FuelUsed += share;
    }

    /// <summary>
    /// Three stars for a clean drive on one tank, two for a few knocks or a refill, one for a level finished the
    /// hard way.
    /// </summary>
    public int Stars => Collisions <= 2 && Refills == 0 ? 3 : Collisions <= 10 && Refills <= 1 ? 2 : 1;

    public static string Clock(double seconds)
    {
        if (double.IsNaN(seconds) || seconds < 0) seconds = 0;
        int s = (int)seconds;
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", s / 60, s % 60);
    }

    /// <summary>The figures as the level-complete screen lists them, one a line.</summary>
    public string Describe(double now, int stops, int passengers)
    {
        double time = double.IsNaN(StartedAt) ? 0 : now - StartedAt;
        return string.Format(CultureInfo.InvariantCulture,
            "Time {0}\nStops {1}\nPassengers {2}\nCollisions {3}\nFuel used {4}%\nCoins {5}",
            Clock(time), stops, passengers, Collisions, (int)MathF.Round(FuelUsed * 100f), Coins);
    }
}
