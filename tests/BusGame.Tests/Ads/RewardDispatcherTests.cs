/*
 * Checks how pending offer flags become grants. RewardDispatcher walks the reward rows in order;
 * for each set flag it clears the flag, grants to the row's owner if that owner is alive, and
 * shows the row's toast if it has one. Some tests call the dispatcher directly, without a
 * controller, and others go through AdController.GiveRewardHere. The last test pins the order and
 * toasts of the game's own table.
 */
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Ads;

public sealed class RewardDispatcherTests
{
    /// <summary>
    /// Row order decides, not the order in which flags are named: "C,A" is granted as A, then C.
    /// Row B has no toast, so "A,B,C" gives three grants but two toasts.
    /// </summary>
    [Theory]
    [InlineData("", "", "")]
    [InlineData("A", "A", "A granted!")]
    [InlineData("B", "B", "")]
    [InlineData("C,A", "A,C", "A granted!,C granted!")]
    [InlineData("A,B,C", "A,B,C", "A granted!,C granted!")]
    public void Every_set_flag_is_granted_in_table_order_with_its_toast(string set, string granted, string toasts)
    {
        using var host = AdsFixture.Create(controller: false);
        TestOwner.isA = set.Contains('A');
        TestOwner.isB = set.Contains('B');
        TestOwner.isC = set.Contains('C');

        // The table includes the fixture's TestOwner rows, which Create adds as development rows.
        RewardDispatcher.Run(RewardTable.All);

        Assert.Equal(granted, string.Join(",", TestOwner.Granted));
        Assert.Equal(toasts, string.Join(",", AdsFixture.Toasts(host)));
        // Clearing the flags is what keeps the second run below from paying twice.
        Assert.False(TestOwner.isA || TestOwner.isB || TestOwner.isC);

        // a second report with nothing pending changes nothing
        RewardDispatcher.Run(RewardTable.All);
        Assert.Equal(granted, string.Join(",", TestOwner.Granted));
        Assert.Equal(toasts, string.Join(",", AdsFixture.Toasts(host)));
    }

    [ExpectsErrorLog("the failing grant is logged")]
    [Fact]
    public void A_failing_grant_does_not_stop_the_rows_after_it()
    {
        using var host = AdsFixture.Create(controller: false);
        // This row always reads as pending and its grant throws; its toast "never" must not
        // appear, because the grant did not succeed.
        var throwing = RewardRow.Of<TestOwner>("boom", () => true, _ => { }, () => TestOwner.instance, _ => throw new InvalidOperationException("grant broke"), "never");
        TestOwner.isC = true;

        // The failing row goes first, so C being granted proves that the scan carried on past the
        // exception.
        RewardDispatcher.Run(new[] { throwing, TestOwner.Rows[2] });

        Assert.Equal(new[] { "C" }, TestOwner.Granted);
        Assert.Equal(new[] { "C granted!" }, AdsFixture.Toasts(host));
        Assert.True(Log.Contains("reward grant for boom failed"));
    }

    [Fact]
    public void A_grant_never_reaches_an_owner_whose_scene_is_gone()
    {
        // The controller is needed here, since it outlives the scene change and makes the later
        // report.
        using var host = AdsFixture.Create();
        var owner = TestOwner.instance!;
        TestOwner.isA = true;
        host.Game.Scenes.RequestLoad("Other");
        host.Step();
        Assert.True(owner.IsDestroyed);

        // the load dropped the pending offer; a report set up by hand is dropped by the scan as well
        Assert.False(TestOwner.isA);
        // TestOwner.instance still refers to the destroyed owner, so the drop depends on
        // recognising a destroyed object and not just a null one.
        TestOwner.isC = true;
        AdController.Instance.GiveRewardHere();

        Assert.Empty(TestOwner.Granted);
        Assert.Empty(AdsFixture.Toasts(host));
        Assert.False(TestOwner.isC);
    }

    [Fact]
    public void The_game_table_tests_its_flags_in_the_fixed_order_and_skips_managers_that_are_absent()
    {
        // The sequence of this array is the expected order of the table, and each entry pairs a
        // flag's name with ways to set and read it. A row added to or moved in the game's table
        // must be matched here and in the toast list.
        var driving = new (string Flag, Action Set, Func<bool> Get)[]
        {
            ("GameManagerpk.isSkip", () => GameManagerpk.isSkip = true, () => GameManagerpk.isSkip),
            ("GameManagerpk.islives", () => GameManagerpk.islives = true, () => GameManagerpk.islives),
            ("GameManagerpk.isDouble", () => GameManagerpk.isDouble = true, () => GameManagerpk.isDouble),
            ("GameManager.isFule", () => GameManager.isFule = true, () => GameManager.isFule),
            ("GameManager.isSkip", () => GameManager.isSkip = true, () => GameManager.isSkip),
            ("GameManager.isHealth", () => GameManager.isHealth = true, () => GameManager.isHealth),
            ("GameManager.isDouble", () => GameManager.isDouble = true, () => GameManager.isDouble),
            ("RacingManager.isSkip", () => RacingManager.isSkip = true, () => RacingManager.isSkip),
            ("RacingManager.isDouble", () => RacingManager.isDouble = true, () => RacingManager.isDouble),
            ("Mainmenu.isCash", () => Mainmenu.isCash = true, () => Mainmenu.isCash),
            ("Mainmenu.ismmskip", () => Mainmenu.ismmskip = true, () => Mainmenu.ismmskip),
        };
        using var host = AdsFixture.Create();
        Assert.Equal(driving.Select(d => d.Flag), RewardTable.Rows.Select(r => r.Flag));
        // The null at the end belongs to Mainmenu.ismmskip, which is granted without a toast.
        Assert.Equal(new[] { "Level Skipped!", "Lives Added!", "Cash Doubled!", "Fuel 100%!", "Level Skipped!", "Health 100%!", "Cash Doubled!", "Level Skipped!", "Cash Doubled!", "10000 Added!!", null }, RewardTable.Rows.Select(r => r.Toast));

        foreach (var d in driving) d.Set();
        AdController.Instance.GiveRewardHere();

        // no parking or driving level or menu is open: every flag is dropped, nothing is granted or toasted
        Assert.All(driving, d => Assert.False(d.Get(), d.Flag));
        Assert.Empty(AdsFixture.Toasts(host));
    }
}
