/*
 * Checks the promotion strip, which shows one button at a time, and the fixed promotion methods of
 * the menu. Configured addresses decide which strip buttons exist; a strip without them is hidden.
 * Pressing a button opens its page through the platform and then logs an event, so the tests
 * compare the headless platform's opened addresses with the event log.
 */
using BusGame.Engine;
using Xunit;
using static BusGame.Tests.Frontend.MenuFixture;

namespace BusGame.Tests.Frontend;

public sealed class PromotionTests
{
    /// <summary>
    /// The key keeps the spelling of the target while the address is lower case: Shooting gives
    /// promotion.Shooting and a path ending in shooting.
    /// </summary>
    private static GameConfig Targets(params string[] targets)
        => Config(targets.Select(t => ("promotion." + t, "https://example.org/" + t.ToLowerInvariant())).ToArray());

    [Fact]
    public void The_strip_swaps_its_button_every_two_real_seconds_while_time_is_frozen()
    {
        using var host = Open(config: Targets("Shooting", "traffic", "sniper", "bike"));
        var strip = host.FindObjectOfType<PromotionAdCalling>()!;
        Assert.Equal(4, strip.PromotionlButtons.Length);
        // With the time scale at zero, scaled game time stands still, so a change of button can
        // only come from unscaled time.
        Time.TimeScale = 0f;
        var changes = new List<double>();
        int shown = Array.FindIndex(strip.PromotionlButtons, b => b.ActiveSelf);
        // 400 frames of 0.05 s make 20 s, which spans about ten of the two-second marks.
        for (int frame = 0; frame < 20 * 20; frame++)
        {
            host.Step(0.05f);
            Assert.Single(strip.PromotionlButtons, b => b.ActiveSelf);
            int now = Array.FindIndex(strip.PromotionlButtons, b => b.ActiveSelf);
            // temp1 must equal the index of the active button. On a mismatch the expected index is
            // compared with -1, which can never match because one button is active.
            Assert.Equal(now, strip.temp1 == now ? now : -1);
            if (now != shown) changes.Add(host.Game.Clock.UnscaledTime);
            shown = now;
        }
        // Needed because the next check passes on an empty list. Its tolerance of 0.06 s is just
        // over one 0.05 s frame, since a change lands on the first frame at or after a mark.
        Assert.NotEmpty(changes);
        // a change only ever happens on a two-second mark of real time
        Assert.All(changes, t => Assert.True(t % 2.0 < 0.06 || t % 2.0 > 1.94, $"changed at {t:0.00} s"));
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void A_single_button_stays_and_a_strip_without_addresses_is_hidden()
    {
        using (var host = Open(config: Targets("traffic")))
        {
            var strip = host.FindObjectOfType<PromotionAdCalling>()!;
            // Seven seconds pass three change marks, and the lone button must not be switched off
            // at any of them.
            host.RunFor(7f, 0.1f);
            Assert.Single(strip.PromotionlButtons);
            Assert.True(strip.PromotionlButtons[0].ActiveSelf);
        }
        using (var host = Open())
        {
            Assert.False(host.FindObjectOfType<PromotionAdCalling>()!.GameObject.ActiveSelf);
        }
    }

    /// <summary>
    /// Parking, stunt and bike share one event name, so the log alone does not tell these three
    /// apart.
    /// </summary>
    [Theory]
    [InlineData("Shooting", "shooting_cpclicked")]
    [InlineData("Parking", "carparking_cpclicked")]
    [InlineData("stunt", "carparking_cpclicked")]
    [InlineData("bike", "carparking_cpclicked")]
    [InlineData("traffic", "traffic_cpclicked")]
    [InlineData("sniper", "sniper_cpclicked")]
    public void Each_strip_button_opens_its_page_then_logs_one_event(string target, string eventName)
    {
        var platform = new HeadlessPlatform();
        // Starts at -1, so an event that was never written cannot be mistaken for one written
        // before the page opened.
        int eventsWhenOpened = -1;
        using var host = Open(config: Targets(target), platform: platform);
        // Subscribed after Open, so events of the menu's own start do not reach the handler.
        EventLog.Written += Opened;
        try
        {
            Assert.True(host.Press("Promo" + target));
        }
        finally
        {
            // The event is static; a handler left on it would keep running during later tests.
            EventLog.Written -= Opened;
        }
        Assert.Equal(new[] { "https://example.org/" + target.ToLowerInvariant() }, platform.OpenedUrls);
        Assert.Equal(new[] { eventName }, Events());
        Assert.Equal(1, eventsWhenOpened);

        // Records how many pages were open when the event was written; 1 proves that the page came
        // first.
        void Opened(EventRow row) => eventsWhenOpened = platform.OpenedUrls.Count;
    }

    /// <summary>
    /// These names put the prefix first, unlike those of the strip. Here stunt has a name of its
    /// own, while bike still shares that of Parking.
    /// </summary>
    [Theory]
    [InlineData("Shooting", "cpclicked_shooting")]
    [InlineData("Parking", "cpclicked_carparking")]
    [InlineData("stunt", "cpclicked_carstunt")]
    [InlineData("bike", "cpclicked_carparking")]
    [InlineData("carparking", "cpclicked_carparking_home")]
    public void The_menus_fixed_promotions_log_their_own_events(string operation, string eventName)
    {
        var platform = new HeadlessPlatform();
        using var host = Open(config: Targets("Shooting", "Parking", "stunt", "bike"), platform: platform);
        switch (operation)
        {
            case "Shooting": Menu.Shooting(); break;
            case "Parking": Menu.Parking(); break;
            case "stunt": Menu.stunt(); break;
            case "bike": Menu.bike(); break;
            default: Menu.carparking("home"); break;
        }
        Assert.Single(platform.OpenedUrls);
        Assert.Equal(new[] { eventName }, Events());
    }
}
