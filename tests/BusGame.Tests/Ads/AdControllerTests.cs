/*
 * Exercises rewarded ads end to end: an offer flag is raised on TestOwner, AdController picks a
 * network, the overlay plays the video, and the grant shows up in TestOwner.Granted. Most tests
 * start with AdsFixture.Create and Settle, so the networks have finished loading before an offer
 * is made, and use WatchToEnd to pass the video and its end card. The kits' load and show counters
 * are read before and after to tell whether a new video was requested.
 */
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Ads;

public sealed class AdControllerTests
{
    /// <summary>
    /// Create runs its configure callback before it builds the game, so a network switched off here
    /// is already unavailable when it initialises.
    /// </summary>
    private static void Off(GameConfig c, string prefix) => c.Set(prefix + ".available", "false");

    [Fact]
    public void The_primary_video_is_preferred_when_both_networks_are_ready_and_a_new_one_is_requested_after_it()
    {
        using var host = AdsFixture.Create();
        AdsFixture.Settle(host);
        var controller = AdController.Instance;
        Assert.True(controller.rewardedAd!.IsLoaded());
        Assert.True(BackupAdNetwork.instance!.isrewardedReady);
        // Read after settling, so the one extra load expected below can only be the request that
        // follows the shown video.
        int primaryLoads = PrimaryAdKit.VideoLoadCount;

        // The flag is the pending offer: the video's end grants whichever flags are set, so
        // without it nothing would be paid.
        TestOwner.isA = true;
        controller.ShowRewardedVideoAd();
        Assert.Equal("primary network", AdVideoOverlay.Showing?.Network);
        AdsFixture.WatchToEnd(host);

        Assert.False(AdVideoOverlay.IsShowing);
        Assert.Equal(new[] { "A" }, TestOwner.Granted);
        Assert.Equal(new[] { "A granted!" }, AdsFixture.Toasts(host));
        Assert.Equal(0, BackupAdKit.ShowCount);
        Assert.Equal(primaryLoads + 1, PrimaryAdKit.VideoLoadCount);
    }

    [Fact]
    public void A_skipped_backup_video_grants_and_requests_nothing_and_a_later_completed_one_grants_the_pending_offer()
    {
        using var host = AdsFixture.Create(c => Off(c, "ads.primary"));
        AdsFixture.Settle(host);
        var backup = BackupAdNetwork.instance!;
        Assert.True(backup.isrewardedReady);
        int loads = BackupAdKit.LoadCount;

        TestOwner.isA = true;
        AdController.Instance.ShowRewardedVideoAd();
        Assert.Equal("backup network", AdVideoOverlay.Showing?.Network);
        // Closing at half the video's length counts as a skip, and the further half second leaves
        // time for a late grant or load to show itself.
        host.RunFor(AdsFixture.Video / 2, 0.05f);
        host.Press("AdClose");
        host.RunFor(0.5f, 0.05f);

        Assert.Empty(TestOwner.Granted);
        Assert.Empty(AdsFixture.Toasts(host));
        // The skip leaves both the offer and the loaded video in place, which is why the next show
        // needs neither a new flag nor a new load.
        Assert.True(TestOwner.isA);
        Assert.True(backup.isrewardedReady);
        Assert.Equal(loads, BackupAdKit.LoadCount);

        AdController.Instance.ShowRewardedVideoAd();
        AdsFixture.WatchToEnd(host);

        Assert.Equal(new[] { "A" }, TestOwner.Granted);
        Assert.Equal(new[] { "A granted!" }, AdsFixture.Toasts(host));
        // Only the completed showing uses up the video, so two showings cost one load.
        Assert.Equal(loads + 1, BackupAdKit.LoadCount);
    }

    [Fact]
    public void A_backup_load_failure_is_retried_at_once_and_logged()
    {
        using var host = AdsFixture.Create(c => c.Set("ads.backup.fillRate", "0"));
        host.RunFor(0.35f, 0.05f); // initialised and the first load has failed
        int loads = BackupAdKit.LoadCount;
        Assert.True(Log.Contains("Error loading Ad Unit Rewarded_Android: NoFill - "));
        // With 0.1 s to initialise and 0.2 s to load, the first failure comes at about 0.3 s, and
        // the immediate retry is already counted at 0.35 s.
        Assert.True(loads >= 2);
        Assert.False(BackupAdNetwork.instance!.isrewardedReady);

        // Another 0.2 s spans one load time, so exactly one more failure and retry fit in.
        host.RunFor(0.2f, 0.05f);
        Assert.Equal(loads + 1, BackupAdKit.LoadCount);

        // The retry loop is still running, so the raised fill rate is enough for a video to become
        // ready without the test asking for one.
        BackupAdKit.Settings.FillRate = 1f;
        host.RunFor(0.3f, 0.05f);
        Assert.True(BackupAdNetwork.instance.isrewardedReady);
    }

    /// <summary>
    /// A grant needs both the right unit and the Completed state; each row breaks just one of the
    /// two.
    /// </summary>
    [Theory]
    [InlineData("Rewarded_Android", BackupCompletionState.Skipped)]
    [InlineData("Rewarded_Android", BackupCompletionState.Unknown)]
    [InlineData("Other_Unit", BackupCompletionState.Completed)]
    public void A_backup_report_that_is_not_a_completed_video_of_its_unit_does_nothing(string unit, BackupCompletionState state)
    {
        using var host = AdsFixture.Create();
        AdsFixture.Settle(host);
        int loads = BackupAdKit.LoadCount;
        TestOwner.isA = true;

        // The report is handed in directly, with no video shown, and the step after it lets any
        // queued handling run before the checks.
        BackupAdNetwork.instance!.AdShowCompleted(unit, state);
        host.Step();

        Assert.Empty(TestOwner.Granted);
        Assert.True(TestOwner.isA);
        Assert.Equal(loads, BackupAdKit.LoadCount);
    }

    [ExpectsErrorLog("the networks' failures to load are logged")]
    [Fact]
    public void With_neither_network_answering_an_offer_does_nothing_and_stays_pending()
    {
        using var host = AdsFixture.Create(c =>
        {
            Off(c, "ads.primary");
            Off(c, "ads.backup");
        });
        AdsFixture.Settle(host);
        Assert.True(Log.Contains("BackupAdNetwork Initialization Failed: NetworkUnavailable - "));

        TestOwner.isA = true;
        AdController.Instance.ShowRewardedVideoAd();
        // No video is showing, but the same time is allowed to pass so that a late grant would be
        // caught.
        AdsFixture.WatchToEnd(host);

        Assert.False(AdVideoOverlay.IsShowing);
        Assert.True(TestOwner.isA);
        Assert.Empty(TestOwner.Granted);
    }

    [Fact]
    public void A_second_controller_removes_itself_and_the_first_keeps_serving()
    {
        using var host = AdsFixture.Create();
        AdsFixture.Settle(host);
        var first = AdController.Instance;
        var firstBackup = BackupAdNetwork.instance;
        // The new scene carries its own controller and backup network, as well as a TestOwner,
        // because the first owner goes with its scene and a grant needs a live one.
        host.Game.Scenes.Register("WithAnother", _ =>
        {
            var go = new GameObject(AdController.ObjectName);
            go.AddComponent<AdController>();
            go.AddComponent<BackupAdNetwork>();
            new GameObject("TestOwner").AddComponent<TestOwner>();
        });
        host.Game.Scenes.RequestLoad("WithAnother");
        host.StepFrames(2);

        Assert.Same(first, AdController.Instance);
        Assert.Same(firstBackup, BackupAdNetwork.instance);
        Assert.False(first.IsDestroyed);
        Assert.Single(host.Game.Components.Of<AdController>());

        // Raised only after the load, since changing scene drops pending offers.
        TestOwner.isA = true;
        first.ShowRewardedVideoAd();
        AdsFixture.WatchToEnd(host);
        Assert.Equal(new[] { "A" }, TestOwner.Granted);
    }

    [Fact]
    public void Network_reports_from_a_worker_thread_reach_the_game_on_the_main_thread()
    {
        using var host = AdsFixture.Create(c => c.Set("ads.primary.workerThreadCallbacks", "true"));
        int main = Environment.CurrentManagedThreadId;
        int kitThread = 0, notificationThread = 0;
        // The handlers below must be attached after initialisation at 0.1 s, when rewardedAd
        // exists, and before the load ends at about 0.3 s, or they would miss the first Loaded
        // event.
        host.RunFor(0.15f, 0.05f); // initialised: the first video is being requested
        var controller = AdController.Instance;
        controller.rewardedAd!.Loaded += () => kitThread = Environment.CurrentManagedThreadId;
        controller.OnAdLoadedEvent.AddListener(() => notificationThread = Environment.CurrentManagedThreadId);
        AdsFixture.Settle(host);

        // Zero is the starting value, so this proves the handler ran before the threads are
        // compared.
        Assert.NotEqual(0, kitThread);
        Assert.NotEqual(main, kitThread);
        Assert.Equal(main, notificationThread);

        // every report comes from the kits' one callback thread, not a thread of its own
        int openingThread = 0;
        controller.rewardedAd!.Opening += () => openingThread = Environment.CurrentManagedThreadId;
        TestOwner.isA = true;
        controller.ShowRewardedVideoAd();
        AdsFixture.WatchToEnd(host);
        Assert.Equal(new[] { "A" }, TestOwner.Granted);
        // The kit raises its events on its own thread, yet the grant must run on the main one,
        // where game objects are handled.
        Assert.Equal(main, TestOwner.GrantThread);
        Assert.Equal(kitThread, openingThread);
    }

    [Fact]
    public void Rewarded_interstitial_is_shown_only_once_loaded_and_grants_when_watched()
    {
        using var host = AdsFixture.Create();
        AdsFixture.Settle(host);
        var controller = AdController.Instance;
        TestOwner.isA = true;

        // Start-up does not load this kind of ad, so showing it now only logs a message and keeps
        // the offer pending until it is requested explicitly.
        controller.ShowRewardedInterstitialAd();
        host.StepFrames(3);
        Assert.True(Log.Contains("Rewarded ad is not ready yet."));
        Assert.False(AdVideoOverlay.IsShowing);
        Assert.True(TestOwner.isA);

        controller.RequestAndLoadRewardedInterstitialAd();
        AdsFixture.Settle(host);
        Assert.True(Log.Contains("RewardedInterstitialAd loaded"));
        controller.ShowRewardedInterstitialAd();
        AdsFixture.WatchToEnd(host);

        Assert.Equal(new[] { "A" }, TestOwner.Granted);
        Assert.True(Log.Contains("Rewarded Interstitial presented."));
        Assert.True(Log.Contains("Rewarded Interstitial dismissed."));
        // The shown ad is let go, so another showing needs another request.
        Assert.Null(controller.rewardedInterstitialAd);
    }

    [Fact]
    public void The_video_plays_in_real_time_while_the_game_is_frozen()
    {
        using var host = AdsFixture.Create();
        AdsFixture.Settle(host);
        // If the overlay counted scaled time, the video would never end and the grant below would
        // not come.
        Time.TimeScale = 0f;
        TestOwner.isA = true;

        AdController.Instance.ShowRewardedVideoAd();
        AdsFixture.WatchToEnd(host);

        Assert.Equal(new[] { "A" }, TestOwner.Granted);
        // The ad must leave the freeze as it found it and not set the scale back to 1.
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Escape_closes_the_video_early_and_gives_the_scene_its_back_command_again()
    {
        using var host = AdsFixture.Create();
        AdsFixture.Settle(host);
        int backs = 0;
        host.Scene!.Back = () => backs++;
        TestOwner.isA = true;

        AdController.Instance.ShowRewardedVideoAd();
        // The overlay takes this key press, so the video closes and the scene's back handler is
        // not called.
        host.TapKey(Key.Escape);
        Assert.False(AdVideoOverlay.IsShowing);
        Assert.Equal(0, backs);
        // Time passes after the early close to show that no reward arrives late.
        AdsFixture.WatchToEnd(host);
        Assert.Empty(TestOwner.Granted);

        host.TapKey(Key.Escape);
        Assert.Equal(1, backs);
    }
}
