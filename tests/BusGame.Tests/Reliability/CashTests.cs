/*
 * Starts with a balance just under int.MaxValue, triggers each kind of gain through the game or
 * the menu, and expects the stored total to stop at the limit. Cash.Sum is also checked directly
 * at both ends of the range. A last test searches the source text for additions to the balance
 * that bypass Cash.Add.
 */
using System.Text.RegularExpressions;
using BusGame.Engine;
using BusGame.Tests.Driving;
using Xunit;
using static BusGame.Tests.Frontend.MenuFixture;

namespace BusGame.Tests.Reliability;

/// <summary>Cash stops at its largest value instead of wrapping round to a negative balance.</summary>
public sealed class CashTests
{
    /// <summary>
    /// Leaves room for 50, so each gain tested must be larger than that to reach the limit.
    /// </summary>
    private const int NearTop = int.MaxValue - 50;

    [Theory]
    [InlineData("level reward")]
    [InlineData("doubled reward")]
    [InlineData("coin")]
    public void Every_gain_in_a_level_saturates(string gain)
    {
        using var f = DrivingFixture.Create(cash: NearTop);
        f.Host.Step();
        switch (gain)
        {
            case "level reward":
                f.Gm.LevelCompleteReward();
                break;
            case "doubled reward":
                f.Gm.calculatedReward = 1000;
                f.Gm.GiveDoubleCashReward();
                // The level's own "coins" value is far from the limit and must show the full 2 ×
                // 1000; only the total is capped.
                Assert.Equal(2000, SaveStore.GetInt("coins"));
                break;
            default:
                var coin = new GameObject("Coin") { Tag = "coin" };
                f.Player.TriggerEntered(coin);
                break;
        }
        Assert.Equal(int.MaxValue, SaveStore.GetInt("totalcoins"));
    }

    [Fact]
    public void The_menu_cash_video_saturates()
    {
        using var host = Open(() => SaveStore.SetInt("totalcoins", NearTop));
        Menu.GiveCashReward();
        Assert.Equal(int.MaxValue, SaveStore.GetInt("totalcoins"));
    }

    [Theory]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(-5, 100, 95)]
    public void Sum_holds_at_the_limits(int a, int b, int expected) => Assert.Equal(expected, Cash.Sum(a, b));

    /// <summary>A gain written as "balance + amount" by hand would wrap again: every one goes through Cash.Add.</summary>
    [Fact]
    public void No_code_adds_to_the_balance_by_hand()
    {
        // Finds a SetInt on the balance key with a plus sign before the next semicolon. The search
        // goes line by line, so key and plus sign must share a line to be found.
        var byHand = new Regex(@"SetInt\(\s*(SaveKeys\.totalcoins|""totalcoins"")\s*,[^;]*\+", RegexOptions.Compiled);
        string src = Path.Combine(RepoRoot(), "src");
        var offenders = Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(p => !p.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .SelectMany(p => File.ReadLines(p).Select((line, i) => (p, i, line)))
            .Where(x => byHand.IsMatch(x.line))
            .Select(x => $"{Path.GetRelativePath(src, x.p)}:{x.i + 1}: {x.line.Trim()}")
            .ToList();
        Assert.True(offenders.Count == 0, "use Cash.Add for gains:\n" + string.Join("\n", offenders));
    }

    /// <summary>
    /// Climbs from the test's output folder until a folder holds BusGame.slnx, and throws if it
    /// reaches the top without one.
    /// </summary>
    internal static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "BusGame.slnx"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }
}
