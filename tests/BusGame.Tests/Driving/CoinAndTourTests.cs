/*
 * Covers the coins' payout and timed return, and the guided tour of the controls. Everything runs
 * in a game built by DrivingFixture, whose Run advances game time in steps, so two-minute waits
 * need no real waiting. The coin tests start from Driving and build their coins with Group. The
 * tour tests choose the saved Help flag themselves, since it decides whether the tour starts.
 */
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Driving;

public sealed class CoinAndTourTests
{
    /// <summary>
    /// Each coin hangs under a holder of its own, so the coin behaviour sits two levels above it
    /// and a look at the direct parent would miss it.
    /// </summary>
    private static (coin Group, GameObject[] Coins) Group(int count)
    {
        var group = new GameObject("CoinGroup");
        var behaviour = group.AddComponent<coin>();
        var coins = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            var holder = new GameObject("Holder" + i);
            holder.Transform.SetParent(group.Transform, false);
            coins[i] = new GameObject("Coin") { Tag = "coin" };
            coins[i].Transform.SetParent(holder.Transform, false);
        }
        return (behaviour, coins);
    }

    /// <summary>
    /// Steps once and closes the instructions, so the tests begin in play with 50 in cash.
    /// </summary>
    private static DrivingFixture Driving()
    {
        var f = DrivingFixture.Create(cash: 50);
        f.Host.Step();
        f.Host.Press("InstructionOK");
        return f;
    }

    [Fact]
    public void CoinsPayAndTheirGroupComesBackTwoMinutesAfterTheFirstPickUp()
    {
        using var f = Driving();
        var (group, coins) = Group(4);
        f.Player.TriggerEntered(coins[0]);
        f.Run(30f, 0.25f);
        f.Player.TriggerEntered(coins[1]);
        f.Player.TriggerEntered(coins[2]);
        // The starting 50 plus three coins at 100 each makes 350, both saved and shown.
        Assert.Equal(350, SaveStore.GetInt("totalcoins"));
        Assert.Equal("350", f.Gm.cashtext!.Value);
        Assert.True(group.isReactivate);
        Assert.False(coins[0].ActiveSelf || coins[1].ActiveSelf || coins[2].ActiveSelf);
        Assert.True(coins[3].ActiveSelf);
        // The later pick-ups do not restart the timer: 30 + 89.5 is 119.5 s after the first coin,
        // still short of 120. The next second crosses it and the whole group returns.
        f.Run(89.5f, 0.25f);
        Assert.False(coins[0].ActiveSelf);
        f.Run(1f, 0.25f);
        Assert.All(coins, c => Assert.True(c.ActiveSelf));
        Assert.False(group.isReactivate);
    }

    [Fact]
    public void APauseDelaysTheRespawnByItsLength()
    {
        using var f = Driving();
        var (group, coins) = Group(2);
        f.Player.TriggerEntered(coins[0]);
        f.Run(60f, 0.25f);
        f.Gm.Gameplay_Buttons("pause");
        // These 60 s are paused and must not count. Play time is 60 + 59.5 = 119.5 s at the first
        // check below, although 179.5 s have been run in all.
        f.Run(60f, 0.25f);
        f.Gm.Gameplay_Buttons("resume");
        f.Run(59.5f, 0.25f);
        Assert.False(coins[0].ActiveSelf);
        f.Run(1f, 0.25f);
        Assert.True(coins[0].ActiveSelf);
        Assert.False(group.isReactivate);
    }

    [Fact]
    public void AGroupNobodyTouchedNeverRespawns()
    {
        using var f = Driving();
        var (group, _) = Group(2);
        f.Run(130f, 0.25f);
        Assert.False(group.isReactivate);
        // A respawn belongs to a pick-up, so none may pile up here; the bound leaves room for
        // calls the scene itself has pending.
        Assert.False(f.Game.Scheduler.PendingCallCount > 5);
    }

    [Fact]
    public void TheTourShowsOneStepAtATimeAndTheThirteenthPressHandsOver()
    {
        using var f = DrivingFixture.Create(help: 0);
        f.Host.Step();
        Assert.True(f.Tour.Running);
        Assert.False(f.Gm.Instaruction_Panel!.ActiveSelf);
        Assert.True(f.Gm.Gamepaly_panel!.ActiveSelf && f.Gm.MapItems!.ActiveSelf);
        Assert.False(f.Gm.Startbhand!.ActiveSelf);
        var texts = f.Tour.helptext!.Transform;
        // The tour opens on step 0, so twelve presses lead to step 12, the last of thirteen.
        for (int press = 1; press <= 12; press++)
        {
            Assert.True(f.Host.Press("TourNext"));
            f.Host.Step();
        }
        Assert.Equal(12, f.Tour.Counter);
        Assert.True(f.Tour.hand[12]!.ActiveSelf);
        // Collecting every active index and comparing with 12 alone proves that no earlier text or
        // hand was left showing.
        Assert.Equal(new[] { 12 }, Enumerable.Range(0, 13).Where(i => texts.GetChild(i).GameObject.ActiveSelf));
        Assert.Equal(new[] { 12 }, Enumerable.Range(0, 13).Where(i => f.Tour.hand[i]!.ActiveSelf));
        Assert.Equal(0, SaveStore.GetInt("Help"));

        // The thirteenth press comes from the keyboard, so Enter must work like the button. Only
        // now is Help saved; it was still 0 on the last step.
        f.Host.TapKey(Key.Enter);
        Assert.False(f.Tour.Running);
        Assert.True(f.Gm.Instaruction_Panel.ActiveSelf);
        Assert.True(f.Gm.Startbhand.ActiveSelf);
        Assert.False(f.Gm.MapItems.ActiveSelf);
        Assert.Equal(1, SaveStore.GetInt("Help"));
        Assert.All(Enumerable.Range(0, 13), i => Assert.False(texts.GetChild(i).GameObject.ActiveSelf));
        // A further press after the end must change nothing, so the counter stays at 13.
        f.Tour.Okey();
        Assert.Equal(13, f.Tour.Counter);
    }

    [Fact]
    public void AFinishedTourStaysAway()
    {
        using var f = DrivingFixture.Create(help: 1);
        f.Host.Step();
        Assert.False(f.Tour.Running);
        Assert.True(f.Gm.Instaruction_Panel!.ActiveSelf);
    }

    [Fact]
    public void TheTourPointersSitBesideTheirControls()
    {
        using var f = DrivingFixture.Create(help: 0);
        f.Host.StepFrames(3);
        var hand = f.Tour.hand[0]!.GetComponent<Image>()!;
        var throttle = f.Game.Ui.FindButton("ThrottlePedal")!;
        float gap = System.Numerics.Vector2.Distance(hand.Rect.Center, throttle.Rect.Center);
        // The lower bound keeps the hand from covering the pedal's centre, the upper one keeps it
        // close enough to point at it.
        Assert.InRange(gap, 40f, 200f);
    }
}
