/*
 * Runs the ads lab scene as a player would, by pressing its offer buttons, and checks what
 * AdsLabOwner is paid. Lab shortens videos to 2 s and waits until the networks are ready, so each
 * test can press an offer straight away.
 */
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Ads;

public sealed class AdsLabTests
{
    private static HeadlessHost Lab(Action<GameConfig>? configure = null)
    {
        var config = new GameConfig();
        config.Set("ads.videoSeconds", "2");
        // Applied last, so a test can override the values above.
        configure?.Invoke(config);
        var host = TestGame.Create(AdsLab.SceneName, config: config);
        host.RunFor(3f, 0.1f); // both networks initialised and loaded
        return host;
    }

    [Fact]
    public void A_video_watched_to_the_end_pays_the_owner_and_one_closed_early_pays_nothing()
    {
        using var host = Lab();
        var owner = AdsLabOwner.instance!;

        Assert.True(host.Press("OfferCoins"));
        Assert.True(AdVideoOverlay.IsShowing);
        // The reward is checked only after the video, its end card and half a second's margin.
        host.RunFor(2f + AdVideoOverlay.EndCardSeconds + 0.5f, 0.1f);
        Assert.Equal(500, owner.coins);
        Assert.Contains(AdsLabOwner.CoinsToast, host.Game.Ui.Toasts.History);

        host.RunFor(3f, 0.1f); // the next primary video loads
        Assert.True(host.Press("OfferGem"));
        host.RunFor(0.5f, 0.1f);
        Assert.True(host.Press("AdClose"));
        host.RunFor(3f, 0.1f);
        // Closing early pays no gem but leaves isGem set, so the offer stays pending.
        Assert.Equal(0, owner.gems);
        Assert.True(AdsLabOwner.isGem);
    }

    [Fact]
    public void With_the_primary_network_switched_off_in_the_configuration_the_backup_video_plays()
    {
        using var host = Lab(c => c.Set("ads.primary.available", "false"));
        // The primary's failed load was logged during Lab's waiting time, which leaves only the
        // backup to serve the offer.
        Assert.True(Log.Contains("rewarded video failed to load: NetworkError"));

        host.Press("OfferCoins");
        Assert.Equal("backup network", AdVideoOverlay.Showing?.Network);
        host.RunFor(2f + AdVideoOverlay.EndCardSeconds + 0.5f, 0.1f);
        Assert.Equal(500, AdsLabOwner.instance!.coins);
    }
}
