using System.Text.Json;
using BusGame.Content.City;
using BusGame.Content.Parking;
using BusGame.Content.Racing;
using BusGame.Levels;
using Xunit;

namespace BusGame.Tests.Economy;

/// <summary>
/// The level rewards against the showroom: finishing every level of every mode once, without a video, should buy
/// every bus, and later levels of a mode never pay less than earlier ones.
/// </summary>
public sealed class RewardBudgetTests
{
    /// <summary>
    /// What each offroad level pays until offroad.json carries its own rewards: 6,000 for the first level and 600
    /// more for each one after it (the table in assets/levels/README.md).
    /// </summary>
    private static int PlannedOffroadReward(int level) => 6000 + 600 * (level - 1);

    private static List<int> BaseRewards(GameMode mode) => mode switch
    {
        GameMode.City => CityLevels.All.Select(l => l.BaseReward).ToList(),
        GameMode.Parking => ParkingLevels.All.Select(l => l.Reward).ToList(),
        GameMode.Racing => RacingLevels.All.Select(r => r.Reward).ToList(),
        GameMode.Offroad => OffroadRewards(),
        _ => [],
    };

    private static List<int> OffroadRewards()
    {
        string path = Path.Combine(LevelFile.Folder, GameMode.Offroad.FileName());
        var planned = Enumerable.Range(1, LevelCounts.Of(GameMode.Offroad)).Select(PlannedOffroadReward).ToList();
        if (!File.Exists(path)) return planned;
        using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (!doc.RootElement.TryGetProperty("levels", out var list) || list.ValueKind != JsonValueKind.Array) return planned;
        var levels = list.EnumerateArray().ToList();
        // a file without rewards yet is budgeted at the plan
        if (levels.Count == 0 || !levels.All(l => l.ValueKind == JsonValueKind.Object && l.TryGetProperty("reward", out var r) && r.ValueKind == JsonValueKind.Number)) return planned;
        return levels.Select(l => l.GetProperty("reward").GetInt32()).ToList();
    }

    private static readonly GameMode[] PayingModes = [GameMode.City, GameMode.Parking, GameMode.Offroad, GameMode.Racing];

    [Fact]
    public void EveryLevelOnceBuysTheShowroom()
    {
        long busesTotal = Enumerable.Range(0, BusCatalog.Count).Sum(b => (long)BusCatalog.Get(b).Price);
        var perMode = PayingModes.ToDictionary(m => m, m => BaseRewards(m).Sum(r => (long)r));
        long total = perMode.Values.Sum();
        string figures = string.Join(", ", perMode.Select(p => $"{p.Key} {p.Value}")) + $"; total {total}, buses {busesTotal}";
        Assert.True(busesTotal > 0, "the showroom sells nothing");
        Assert.InRange(total, (long)(busesTotal * 0.85), (long)(busesTotal * 1.15));
        // no single mode is the only way to the showroom, and each pays its share
        Assert.All(perMode, p => Assert.True(p.Value is > 0 && p.Value < busesTotal / 2, $"{p.Key} pays {p.Value} of {figures}"));
    }

    [Theory]
    [InlineData(GameMode.City)]
    [InlineData(GameMode.Parking)]
    [InlineData(GameMode.Offroad)]
    [InlineData(GameMode.Racing)]
    public void LaterLevelsPayMore(GameMode mode)
    {
        var rewards = BaseRewards(mode);
        Assert.Equal(LevelCounts.Of(mode), rewards.Count);
        for (int i = 1; i < rewards.Count; i++)
            Assert.True(rewards[i] >= rewards[i - 1], $"{mode} level {i + 1} pays {rewards[i]}, less than level {i}'s {rewards[i - 1]}");
        Assert.True(rewards[^1] >= 2 * rewards[0], $"{mode}: the last level pays {rewards[^1]}, the first {rewards[0]}");
    }
}
