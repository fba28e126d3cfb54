/*
 * Covers two separate guards: network settings read from configuration text always end up usable,
 * and a playing video keeps clicks from the screen below it.
 */
using System.Numerics;
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Ads;

public sealed class AdSettingsTests
{
    /// <summary>
    /// Text that is unreadable or not finite gives the defaults, 0.9 and 1.5. Readable numbers are
    /// clamped instead, the fill rate to 0 to 1 and the load time to 0.05 to 60 s, so a load time
    /// of -5 becomes 0.05.
    /// </summary>
    [Theory]
    [InlineData("0.25", "3", 0.25f, 3f)]
    [InlineData("abc", "soon", 0.9f, 1.5f)]
    [InlineData("-1", "-5", 0f, 0.05f)]
    [InlineData("1e9", "1e9", 1f, 60f)]
    [InlineData("NaN", "Infinity", 0.9f, 1.5f)]
    public void Configured_network_values_out_of_range_or_unreadable_fall_back_to_sound_ones(string fill, string load, float expectedFill, float expectedLoad)
    {
        var config = new GameConfig();
        config.Set("ads.primary.fillRate", fill);
        config.Set("ads.primary.loadSeconds", load);
        config.Set("ads.primary.available", "maybe");

        var s = AdNetworkSettings.FromConfig(config, PrimaryAdKit.ConfigPrefix, PrimaryAdKit.VideoDefaults);

        Assert.Equal(expectedFill, s.FillRate);
        Assert.Equal(expectedLoad, s.LoadSeconds);
        Assert.False(s.Available); // anything but "true" or "1" switches a network off
    }

    [Fact]
    public void While_a_video_plays_a_click_never_reaches_the_screen_beneath()
    {
        using var host = AdsFixture.Create();
        int presses = 0;
        var canvas = new GameObject("Screen");
        canvas.AddComponent<Canvas>();
        var under = new GameObject("Under");
        under.Transform.SetParent(canvas.Transform, false);
        // The button is centred on the point clicked below; the click after the video lands on it,
        // which shows that the earlier one was blocked and did not miss.
        under.AddComponent<Button>().OnClick(() => presses++).Place(0.5f, 0.5f, 0, 0, 300, 120);
        AdsFixture.Settle(host);

        AdController.Instance.ShowRewardedVideoAd();
        host.ClickAt(new Vector2(640, 360));
        Assert.Equal(0, presses);
        Assert.True(AdVideoOverlay.IsShowing);

        AdsFixture.WatchToEnd(host);
        host.ClickAt(new Vector2(640, 360));
        Assert.Equal(1, presses);
    }
}
