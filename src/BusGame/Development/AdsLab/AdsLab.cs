/*
 * Builds a development scene for trying out rewarded videos and shows what each step does. The
 * scene builder creates the ad controller, an owner for the rewards, a status view and a column of
 * buttons. An offer button raises one of the owner's static pending flags and then asks the
 * controller for a video; the owner's reward rows tie that flag to its grant and toast. Other
 * buttons change the two networks' settings directly. The view redraws each frame from the
 * networks, flags and tallies, and from log lines it collects through an event.
 */
using System.Text;
using BusGame.Engine;

namespace BusGame;

/// <summary>
/// The ads lab's stand-in for a manager that owns offers: two pending-reward flags, their grants
/// and the coins they pay. Its rows follow the game's in the reward table while the lab is open.
/// </summary>
public sealed class AdsLabOwner : Behaviour
{
    /// <summary>
    /// The amount is spelled out by hand here and in the offer button's label, so both must change
    /// together with the 500 that GiveCoins adds.
    /// </summary>
    public const string CoinsToast = "500 Lab Coins Added!";
    public const string GemToast = "Lab Gem Added!";

    /// <summary>
    /// The reward rows look the owner up through this field when they need it, so they reach the
    /// current scene's owner and hold no reference of their own.
    /// </summary>
    public static AdsLabOwner? instance;
    public static bool isCoins;
    public static bool isGem;

    /// <summary>
    /// Both tallies live only on this component, so they start at zero with each new owner.
    /// </summary>
    public int coins;
    public int gems;

    public static readonly RewardRow[] Rows =
    {
        RewardRow.Of<AdsLabOwner>("AdsLabOwner.isCoins", () => isCoins, v => isCoins = v, () => instance, o => o.GiveCoins(), CoinsToast),
        RewardRow.Of<AdsLabOwner>("AdsLabOwner.isGem", () => isGem, v => isGem = v, () => instance, o => o.GiveGem(), GemToast),
    };

    protected override void Awake()
    {
        instance = this;
        // The flags are static and outlive a scene; clearing them keeps a reward left pending on
        // an earlier visit from carrying over.
        isCoins = isGem = false;
        // The rows are created once, so on a second opening Contains finds the same ones and
        // nothing is listed twice.
        foreach (var row in Rows)
            if (!RewardTable.DevelopmentRows.Contains(row)) RewardTable.DevelopmentRows.Add(row);
    }

    protected override void OnDestroy()
    {
        // If a newer owner has already run Awake, the field points to that one and must stay.
        if (instance == this) instance = null;
    }

    public void GiveCoins() => coins += 500;

    public void GiveGem() => gems++;

    /// <summary>An offer: this owner's flags as the offer wants them, then a video.</summary>
    public void Offer(bool coinsOffer)
    {
        // Both flags are written so that exactly one reward is pending: Offer(true) gives coins
        // yes, gem no. They are set before the video is requested, so the reward is already
        // pending when it starts.
        isCoins = coinsOffer;
        isGem = !coinsOffer;
        AdController.Instance.ShowRewardedVideoAd();
    }

    [ResetStatics]
    internal static void ResetStatics()
    {
        instance = null;
        isCoins = isGem = false;
    }
}

/// <summary>
/// A development scene ("AdsLab", also reached as "MainScene 1" by the controller's test hook):
/// ask for a reward video, watch it or close it early, see what reaches the stand-in owner, and
/// switch either network off or starve it to watch the fallback and the retries.
/// </summary>
public static class AdsLab
{
    public const string SceneName = "AdsLab";

    [SceneBuilder(SceneName)]
    [SceneBuilder(AdController.TestSceneName)]
    internal static void Build(Scene scene)
    {
        Game.Current.Ui.ArrowNavigation = true;
        AdController.EnsureExists();
        new GameObject("AnalyticsBootstrap").AddComponent<AnalyticsBootstrap>();
        new GameObject("analyticssender").AddComponent<analyticssender>();
        var owner = new GameObject("AdsLabOwner").AddComponent<AdsLabOwner>();

        var root = UiKit.Canvas("AdsLabCanvas", 10);
        UiKit.Screen(root, "Background", Theme.Backdrop);
        UiKit.Label(root, "Title", "Ads lab: rewarded videos", Theme.Heading with { Size = 36f, Bold = true }).At(Anchors.Top, 0f, 20f).Sized(900f, 50f);

        var view = root.AddComponent<AdsLabView>();
        view.Owner = owner;
        view.Status = UiKit.Label(root, "Status", "", Theme.Body.WithSize(20f), TextAlign.Left).At(Anchors.TopLeft, 40f, 90f).Sized(600f, 420f);
        // VerticalAlign takes the horizontal names: Left for this block anchored at the top, Right
        // for the log anchored at the bottom.
        view.Status.VerticalAlign = TextAlign.Left;
        view.Status.Wrap = true;
        view.LogView = UiKit.Label(root, "RecentLog", "", Theme.Caption.WithSize(15f).WithColor(Theme.Text), TextAlign.Left).At(Anchors.BottomLeft, 40f, -20f).Sized(1200f, 190f);
        view.LogView.VerticalAlign = TextAlign.Right;
        view.LogView.Wrap = true;

        // the actions in one column down the right
        var actions = UiKit.Stack(root, "Actions", FlowDirection.Column, 6f).At(Anchors.TopRight, -40f, 90f);
        void Add(string name, string label, Action action)
            => UiKit.Button(actions, name, label, Theme.Primary.WithLabelSize(20f).WithRadius(8f)).Sized(520f, 40f).OnClick(action);
        Add("OfferCoins", "Offer: 500 coins for a video", () => owner.Offer(true));
        Add("OfferGem", "Offer: a gem for a video", () => owner.Offer(false));
        // Raises the coins flag alone and leaves the gem flag as it was, unlike Offer.
        Add("BackupFirst", "Video, backup network first", () => { AdsLabOwner.isCoins = true; AdController.Instance.ShowBackupVideoElsePrimary(); });
        Add("RequestPrimary", "Request a primary video", () => AdController.Instance.RequestAndLoadRewardedAd());
        Add("LoadInterstitial", "Load a rewarded interstitial", () => AdController.Instance.RequestAndLoadRewardedInterstitialAd());
        Add("ShowInterstitial", "Offer: coins for the interstitial", () => { AdsLabOwner.isCoins = true; AdController.Instance.ShowRewardedInterstitialAd(); });
        // Flips a static setting of the kit; neither this method nor Leave puts it back.
        Add("TogglePrimary", "Primary network on / off", () => PrimaryAdKit.VideoSettings.Available = !PrimaryAdKit.VideoSettings.Available);
        Add("ToggleBackup", "Backup network on / off", () => BackupAdKit.Settings.Available = !BackupAdKit.Settings.Available);
        Add("PrimaryFill", "Primary fill rate: 1 / 0.5 / 0", () => PrimaryAdKit.VideoSettings.FillRate = Next(PrimaryAdKit.VideoSettings.FillRate));
        Add("BackupFill", "Backup fill rate: 1 / 0.5 / 0", () => BackupAdKit.Settings.FillRate = Next(BackupAdKit.Settings.FillRate));
        Add("Back", "Back to the menu", Leave);
        scene.Back = Leave;
    }

    private static void Leave()
    {
        // Without a registered main menu scene there is nowhere to return to, so leaving ends the
        // game.
        if (Game.Current.Scenes.Exists(MainmenuScene.Name)) SceneManager.LoadScene(MainmenuScene.Name);
        else Game.Current.RequestQuit();
    }

    /// <summary>
    /// Steps 1 to 0.5 to 0 and back to 1. The limits lie between those values, so no exact float
    /// comparison is needed; a rate of 0.6 would go to 0.
    /// </summary>
    private static float Next(float fill) => fill > 0.75f ? 0.5f : fill > 0.25f ? 0f : 1f;
}

/// <summary>Shows the state of both networks, the pending flags, what the owner got and the recent ad log lines.</summary>
public sealed class AdsLabView : Behaviour
{
    public AdsLabOwner? Owner;
    public Text? Status;
    public Text? LogView;

    private readonly StringBuilder sb = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> incoming = new();
    private readonly Queue<string> recent = new();

    protected override void Awake() => Log.Written += Collect;

    /// <summary>
    /// The event's reference would otherwise keep a destroyed view alive and still collecting
    /// lines.
    /// </summary>
    protected override void OnDestroy() => Log.Written -= Collect;

    // log lines can come from any thread: collected here, shown on the main thread
    private void Collect(LogLevel level, string message)
    {
        if (IsAdLine(message)) incoming.Enqueue(level == LogLevel.Info ? message : $"[{level.ToString().ToLowerInvariant()}] {message}");
    }

    protected override void LateUpdate()
    {
        // Lines that arrive before both labels are assigned wait in the queue.
        if (Status == null || LogView == null) return;
        var c = AdController.Existing;
        var backup = BackupAdNetwork.instance;
        var overlay = AdVideoOverlay.Showing;
        sb.Clear();
        sb.Append("Primary network: ").Append(PrimaryAdKit.VideoSettings).Append('\n');
        // A missing controller and a missing ad both read "none requested"; a loaded ad is
        // reported before the shown state is checked.
        sb.Append("  initialised: ").Append(PrimaryAdKit.IsInitialized ? "yes" : "no")
          .Append(", video: ").Append(c?.rewardedAd == null ? "none requested" : c.rewardedAd.IsLoaded() ? "loaded" : c.rewardedAd.WasShown ? "shown" : "not loaded").Append('\n');
        sb.Append("  interstitial: ").Append(c?.rewardedInterstitialAd == null ? "none" : "loaded").Append('\n');
        sb.Append("Backup network: ").Append(BackupAdKit.Settings).Append('\n');
        sb.Append("  initialised: ").Append(BackupAdKit.IsInitialized ? "yes" : "no")
          .Append(", ready: ").Append(backup?.isrewardedReady == true ? "yes" : "no").Append('\n');
        sb.Append("Video: ").Append(overlay == null ? "none playing" : $"{overlay.Network}, {overlay.Remaining:0.0} s left").Append('\n');
        sb.Append('\n');
        sb.Append("Pending: coins ").Append(AdsLabOwner.isCoins ? "yes" : "no").Append(", gem ").Append(AdsLabOwner.isGem ? "yes" : "no").Append('\n');
        sb.Append("Granted: ").Append(Owner?.coins ?? 0).Append(" coins, ").Append(Owner?.gems ?? 0).Append(" gems").Append('\n');
        // The invariant culture keeps a decimal point everywhere: 1 shows as "1", 0.25 as "0.25".
        sb.Append("Time scale: ").Append(Time.TimeScale.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));
        Status.Value = sb.ToString();

        while (incoming.TryDequeue(out var line))
        {
            // One line in, at most one out: the ninth line pushes out the first, leaving eight
            // with the newest last.
            recent.Enqueue(line);
            if (recent.Count > 8) recent.Dequeue();
        }
        LogView.Value = string.Join("\n", recent);
    }

    /// <summary>
    /// Lines are picked by their wording, so a reworded message can drop out of the view.
    /// "Rewarded" and "reward" are both listed because those tests are case-sensitive.
    /// </summary>
    private static bool IsAdLine(string line)
        => line.Contains("ad network", StringComparison.OrdinalIgnoreCase) || line.Contains("Ad Unit", StringComparison.Ordinal)
           || line.Contains("Rewarded", StringComparison.Ordinal) || line.Contains("reward", StringComparison.Ordinal)
           || line.StartsWith("toast:", StringComparison.Ordinal) || line.Contains(BackupAdNetwork.NetworkName, StringComparison.Ordinal);
}
