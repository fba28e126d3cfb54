using BusGame.Engine;

namespace BusGame;

// The grant operations each manager offers the dispatcher. A manager implements its interface;
// until it does, its rows clear their flag and log that the grant is missing (and show no toast).

public interface IParkingRewards
{
    void GiveskipLevelReward();
    void GiveLives();
    void GiveDoubleCashReward();
}

public interface IDrivingRewards
{
    void GiveFuel();
    void GiveskipLevelReward();
    void GiveHelath();
    void GiveDoubleCashReward();
}

public interface IRacingRewards
{
    void GiveskipLevelReward();
    void GiveDoubleCashReward();
}

public interface IMenuRewards
{
    void GiveCashReward();
    void MMskippedReward();
}

/// <summary>
/// One pending-reward flag: how to read and clear it, the manager that owns it (its live
/// <c>instance</c>), the grant to call on that manager and the toast that follows the grant.
/// </summary>
public sealed class RewardRow
{
    public required string Flag { get; init; }
    public required Func<bool> IsPending { get; init; }
    public required Action Clear { get; init; }
    public required Func<Behaviour?> Owner { get; init; }

    /// <summary>Grants the reward on the owner; false when the owner has no such grant.</summary>
    public required Func<Behaviour, bool> Grant { get; init; }

    public string? Toast { get; init; }

    /// <summary>A row whose owner grants through the interface <typeparamref name="TGrants"/>.</summary>
    public static RewardRow Of<TGrants>(string flag, Func<bool> get, Action<bool> set, Func<Behaviour?> owner, Action<TGrants> grant, string? toast)
        where TGrants : class
        => new()
        {
            Flag = flag,
            IsPending = get,
            Clear = () => set(false),
            Owner = owner,
            Grant = o =>
            {
                if (o is not TGrants grants) return false;
                grant(grants);
                return true;
            },
            Toast = toast,
        };

    public override string ToString() => Flag;
}

/// <summary>
/// The pending-reward flags in the order the dispatcher tests them: parking skip, lives, double;
/// driving fuel, skip, health, double; racing skip, double; menu cash, menu unlock. Each manager
/// adds its rows at its place in this one list.
/// </summary>
public static class RewardTable
{
    public const string Skipped = "Level Skipped!";
    public const string LivesAdded = "Lives Added!";
    public const string CashDoubled = "Cash Doubled!";
    public const string Fuel = "Fuel 100%!";
    public const string Health = "Health 100%!";
    public const string CashAdded = "10000 Added!!";

    public static readonly IReadOnlyList<RewardRow> Rows = new RewardRow[]
    {
        // parking level
        RewardRow.Of<IParkingRewards>("GameManagerpk.isSkip", () => GameManagerpk.isSkip, v => GameManagerpk.isSkip = v, () => GameManagerpk.instance, m => m.GiveskipLevelReward(), Skipped),
        RewardRow.Of<IParkingRewards>("GameManagerpk.islives", () => GameManagerpk.islives, v => GameManagerpk.islives = v, () => GameManagerpk.instance, m => m.GiveLives(), LivesAdded),
        RewardRow.Of<IParkingRewards>("GameManagerpk.isDouble", () => GameManagerpk.isDouble, v => GameManagerpk.isDouble = v, () => GameManagerpk.instance, m => m.GiveDoubleCashReward(), CashDoubled),

        // driving level
        RewardRow.Of<IDrivingRewards>("GameManager.isFule", () => GameManager.isFule, v => GameManager.isFule = v, () => GameManager.instance, m => m.GiveFuel(), Fuel),
        RewardRow.Of<IDrivingRewards>("GameManager.isSkip", () => GameManager.isSkip, v => GameManager.isSkip = v, () => GameManager.instance, m => m.GiveskipLevelReward(), Skipped),
        RewardRow.Of<IDrivingRewards>("GameManager.isHealth", () => GameManager.isHealth, v => GameManager.isHealth = v, () => GameManager.instance, m => m.GiveHelath(), Health),
        RewardRow.Of<IDrivingRewards>("GameManager.isDouble", () => GameManager.isDouble, v => GameManager.isDouble = v, () => GameManager.instance, m => m.GiveDoubleCashReward(), CashDoubled),

        // racing level
        RewardRow.Of<IRacingRewards>("RacingManager.isSkip", () => RacingManager.isSkip, v => RacingManager.isSkip = v, () => RacingManager.instance, m => m.GiveskipLevelReward(), Skipped),
        RewardRow.Of<IRacingRewards>("RacingManager.isDouble", () => RacingManager.isDouble, v => RacingManager.isDouble = v, () => RacingManager.instance, m => m.GiveDoubleCashReward(), CashDoubled),

        // menu; the unlock grant shows its own toast
        RewardRow.Of<IMenuRewards>("Mainmenu.isCash", () => Mainmenu.isCash, v => Mainmenu.isCash = v, () => Mainmenu.instance, m => m.GiveCashReward(), CashAdded),
        RewardRow.Of<IMenuRewards>("Mainmenu.ismmskip", () => Mainmenu.ismmskip, v => Mainmenu.ismmskip = v, () => Mainmenu.instance, m => m.MMskippedReward(), null),
    };

    /// <summary>Rows of development scenes (the ads lab), scanned after the game's own; empty in play.</summary>
    public static readonly List<RewardRow> DevelopmentRows = new();

    /// <summary>Every row the dispatcher scans, in order.</summary>
    public static IEnumerable<RewardRow> All => Rows.Concat(DevelopmentRows);

    [ResetStatics]
    internal static void ResetStatics() => DevelopmentRows.Clear();
}

/// <summary>
/// Grants every pending reward when a video has been watched to the end. A flag whose manager is
/// not alive in the current scene is dropped rather than granted: its offer belonged to a screen
/// the player has left, and granting it later elsewhere would hand out a reward nobody asked for.
/// </summary>
public static class RewardDispatcher
{
    /// <summary>Scans every row in order; each set flag is cleared, granted on its live owner and followed by its toast.</summary>
    public static int Run(IEnumerable<RewardRow> rows)
    {
        int granted = 0;
        foreach (var row in rows)
        {
            if (!row.IsPending()) continue;
            row.Clear();
            var owner = row.Owner();
            if (!IsAlive(owner))
            {
                Log.Info($"reward for {row.Flag} dropped: its manager is not in this scene");
                continue;
            }
            bool done;
            try
            {
                done = row.Grant(owner!);
            }
            catch (Exception e)
            {
                // one failing grant must not cost the player the rewards after it
                Log.Error($"reward grant for {row.Flag} failed: {e}");
                continue;
            }
            if (!done)
            {
                Log.Error($"reward for {row.Flag} not granted: {owner!.GetType().Name} has no grant for it");
                continue;
            }
            granted++;
            if (row.Toast != null) Toast.Show(row.Toast);
        }
        return granted;
    }

    /// <summary>Clears the flags whose manager is not alive in the current scene (done after every scene load).</summary>
    public static void DropOrphans(IEnumerable<RewardRow> rows)
    {
        foreach (var row in rows)
        {
            if (!row.IsPending() || IsAlive(row.Owner())) continue;
            row.Clear();
            Log.Info($"pending reward {row.Flag} dropped: its scene was left");
        }
    }

    /// <summary>Alive in the current scene: not destroyed, on an object of the active scene (or one kept across loads).</summary>
    public static bool IsAlive(Behaviour? owner)
    {
        if (owner == null || owner.IsDestroyed || owner.GameObject.IsDestroyed) return false;
        var game = Game.CurrentOrNull;
        if (game == null) return false;
        var scene = owner.GameObject.Scene;
        return scene != null && !scene.IsUnloaded && (scene == game.Scenes.Active || scene == game.Scenes.Persistent);
    }
}
