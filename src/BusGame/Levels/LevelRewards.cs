using BusGame.Engine;

namespace BusGame;

/// <summary>
/// The cash of a level's end and of its refills, the same for every level manager (city and offroad,
/// parking, race): the completion reward, the double-cash and skip grants, the refill's price.
/// </summary>
internal static class LevelRewards
{
    /// <summary>What a full tank or a full repair costs in cash.</summary>
    public const int RefillPrice = 5000;

    public const string CannotAfford = "You Need 5000 Cash!";

    /// <summary>How far above a level's base reward the paid reward may land.</summary>
    public const int RewardSpread = 1000;

    public static bool CanAffordRefill => Cash.Balance >= RefillPrice;

    /// <summary>Takes the refill's price from the balance; with too little cash it says so and takes nothing.</summary>
    public static bool PayForRefill()
    {
        if (!CanAffordRefill)
        {
            Toast.Show(CannotAfford);
            return false;
        }
        Cash.Add(-RefillPrice);
        return true;
    }

    /// <summary>
    /// The completion reward of level <paramref name="level"/> (from 1): its base from the table and up to
    /// <see cref="RewardSpread"/> more, shown on the label and paid into the balance. A level without a table
    /// entry pays nothing rather than failing the completion.
    /// </summary>
    public static int PayCompletion(int[] table, int level, Text? label)
    {
        int i = level - 1;
        int b = i >= 0 && i < table.Length ? table[i] : 0;
        int reward = GameRandom.Shared.Range(b, b + RewardSpread);
        GameManager.ShowInt(label, reward);
        SaveStore.SetInt(SaveKeys.coins, reward);
        Cash.Add(reward);
        return reward;
    }

    /// <summary>The double-cash video's grant: the label shows twice the reward, that much more is paid, and the offer goes.</summary>
    public static void PayDouble(int reward, Text? label, GameObject[] offers)
    {
        GameManager.ShowInt(label, 2 * reward);
        SaveStore.SetInt(SaveKeys.coins, 2 * reward);
        Cash.Add(2 * reward);
        foreach (var o in offers) o?.SetActive(false);
    }

    /// <summary>
    /// The skip video's grant, up to leaving: the skip flag the menu reads set, the failed panel traded for the
    /// loading screen. The manager then unlocks the next level and goes to the menu.
    /// </summary>
    public static void BeginSkip(string skipKey, GameObject? failPanel, GameObject? loading, GameObject? driving)
    {
        Time.TimeScale = 1f;
        SaveStore.SetInt(skipKey, 1);
        failPanel?.SetActive(false);
        loading?.SetActive(true);
        driving?.SetActive(false);
    }
}
