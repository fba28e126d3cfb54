using BusGame.Engine;

namespace BusGame;

/// <summary>
/// The player's cash, the saved "totalcoins". Every gain goes through <see cref="Add"/>, which stops at
/// the largest balance instead of wrapping round to a negative one.
/// </summary>
public static class Cash
{
    public static int Balance => SaveStore.GetInt(SaveKeys.totalcoins);

    /// <summary>Adds <paramref name="amount"/> to the saved balance, saturating at the 32-bit limits; returns the new balance.</summary>
    public static int Add(int amount)
    {
        int now = Sum(SaveStore.GetInt(SaveKeys.totalcoins), amount);
        SaveStore.SetInt(SaveKeys.totalcoins, now);
        return now;
    }

    /// <summary>a + b, held at int.MaxValue or int.MinValue where it would wrap.</summary>
    public static int Sum(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
