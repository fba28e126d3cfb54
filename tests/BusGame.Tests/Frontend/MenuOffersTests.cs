/*
 * Checks the two rewarded video offers of the menu, extra cash and the next level. Pressing an
 * offer raises a static pending flag, Mainmenu.isCash or Mainmenu.ismmskip, and the end of a video
 * pays out whatever is pending, so one video can settle both. As the flags outlive the scene, a
 * new menu visit has to clear them.
 */
using BusGame.Engine;
using Xunit;
using static BusGame.Tests.Frontend.MenuFixture;

namespace BusGame.Tests.Frontend;

public sealed class MenuOffersTests
{
    /// <summary>
    /// Shortens the ad timings and sets the fill rate to 1, so that a video is ready soon and
    /// without chance.
    /// </summary>
    private static GameConfig QuickAds()
    {
        var config = new GameConfig();
        config.Set("ads.videoSeconds", "1");
        foreach (var prefix in new[] { "ads.primary", "ads.primary.interstitial", "ads.backup" })
        {
            config.Set(prefix + ".loadSeconds", "0.2");
            config.Set(prefix + ".initSeconds", "0.1");
            config.Set(prefix + ".fillRate", "1");
        }
        return config;
    }

    /// <summary>
    /// Runs for the one second set in QuickAds, then the end card, then a 0.3 s margin; a longer
    /// videoSeconds needs a longer run here.
    /// </summary>
    private static void WatchToEnd(HeadlessHost host) => host.RunFor(1f + AdVideoOverlay.EndCardSeconds + 0.3f, 0.05f);

    [Fact]
    public void One_video_grants_both_menu_offers_in_table_order()
    {
        using var host = Open(() =>
        {
            SaveStore.SetInt("totalcoins", 500);
            SaveStore.SetInt("levels", 4);
        }, QuickAds());
        // no video is loaded yet: the cash offer stays pending
        host.Press("CashVideo");
        Assert.True(Mainmenu.isCash);
        // Long enough for the 0.1 s start and the 0.2 s load. The coins stay at 500 because a
        // loaded video pays nothing until it is watched.
        host.RunFor(0.6f, 0.05f);
        Assert.Equal(500, SaveStore.GetInt("totalcoins"));

        host.Press("playmenu");
        host.Press("carselectionplay");
        Menu.ModesButtons(1);
        host.Press("ModeSelect");
        host.Step();
        host.Press("UnlockNextLevel");
        Assert.True(Mainmenu.ismmskip);
        WatchToEnd(host);

        Assert.False(Mainmenu.isCash || Mainmenu.ismmskip);
        // 500 coins plus the 10000 reward.
        Assert.Equal(10500, SaveStore.GetInt("totalcoins"));
        Assert.Equal("10500", Menu.coins!.Value);
        Assert.Equal("10500", Menu.coins2!.Value);
        // The counter goes from 4 to 5, which makes level 6 the newest open one, as the toast
        // says.
        Assert.Equal(5, SaveStore.GetInt("levels"));
        Assert.Equal(new[] { RewardTable.CashAdded, "Level 6 Unlocked" }, host.Game.Ui.Toasts.History);
        // The cash offer was pressed before the mode card, yet its event comes later: offer events
        // are logged when the reward is granted.
        Assert.Equal(new[] { "mode_city_clicked", "vwforcash", "vWforlevelskipm" }, Events());
        Assert.Equal(0.3212174f, CurrentLevelOnDisplay.instance!.GetComponent<Scrollbar>()!.Value, 5);
    }

    [Fact]
    public void A_pending_menu_offer_is_cleared_by_the_next_menu_visit()
    {
        using var host = Open();
        Menu.wvtogetcash();
        Menu.WvToUnlockNextLevel();
        host.Game.Scenes.RequestLoad("MainMenu");
        host.Step();
        Assert.False(Mainmenu.isCash);
        Assert.False(Mainmenu.ismmskip);
    }
}
