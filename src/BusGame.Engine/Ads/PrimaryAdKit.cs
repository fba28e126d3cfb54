namespace BusGame.Engine;

/// <summary>
/// Our primary in-process ad network: rewarded videos and rewarded interstitials played by the
/// video overlay. Whether it answers, how often a load finds a video and how long loading takes
/// come from the configuration ("ads.primary.*", "ads.primary.interstitial.*") and can be changed
/// while running. It reports on a worker thread by default, as a phone kit does: whoever listens
/// must hand game work to <see cref="MainThreadQueue"/>.
/// </summary>
public static class PrimaryAdKit
{
    public const string ConfigPrefix = "ads.primary";
    public const string InterstitialConfigPrefix = "ads.primary.interstitial";

    private static AdNetworkSettings? videoSettings;
    private static AdNetworkSettings? interstitialSettings;
    private static Random random = new(1);

    public static readonly AdNetworkSettings VideoDefaults = new() { Available = true, FillRate = 0.9f, LoadSeconds = 1.5f, InitSeconds = 0.5f, WorkerThreadCallbacks = true };
    public static readonly AdNetworkSettings InterstitialDefaults = new() { Available = true, FillRate = 0.9f, LoadSeconds = 2f, InitSeconds = 0.5f, WorkerThreadCallbacks = true };

    /// <summary>Rewarded videos (and initialisation): read from the configuration on first use.</summary>
    public static AdNetworkSettings VideoSettings => videoSettings ??= FromConfig(ConfigPrefix, VideoDefaults);

    public static AdNetworkSettings InterstitialSettings => interstitialSettings ??= FromConfig(InterstitialConfigPrefix, InterstitialDefaults);

    public static bool IsInitialized { get; private set; }
    public static bool IsInitializing { get; private set; }
    public static bool PauseAppWhileShowing { get; private set; }
    public static RequestConfiguration RequestConfiguration { get; private set; } = new();

    /// <summary>Loads asked of the network since the program started (videos, interstitials).</summary>
    public static int VideoLoadCount { get; private set; }
    public static int InterstitialLoadCount { get; private set; }

    /// <summary>Asks the phone to pause the game in the background while an ad shows; nothing to pause on the desktop.</summary>
    public static void SetPauseAppWhileShowing(bool pause) => PauseAppWhileShowing = pause;

    public static void SetRequestConfiguration(RequestConfiguration configuration) => RequestConfiguration = configuration ?? new RequestConfiguration();

    /// <summary>Starts the network; the callback comes once, after a short real-time delay.</summary>
    public static void Initialize(Action<InitializationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var s = VideoSettings;
        IsInitializing = true;
        AdKitClock.After(s.InitSeconds, "primary initialisation", () =>
        {
            IsInitialized = true;
            IsInitializing = false;
            var status = s.Available
                ? new InitializationStatus(true, "primary network ready")
                : new InitializationStatus(false, "primary network cannot be reached");
            AdKitClock.Deliver(s.WorkerThreadCallbacks, "primary initialisation", () => onComplete(status));
        });
    }

    /// <summary>Decides a load by the settings: the network must answer and have a video to give.</summary>
    internal static AdError? DrawLoad(AdNetworkSettings s, string adUnitId)
    {
        if (!IsInitialized) return new AdError(AdErrorCode.NotInitialized, "the primary network is not initialised");
        if (string.IsNullOrWhiteSpace(adUnitId)) return new AdError(AdErrorCode.InvalidRequest, "no ad unit given");
        if (!s.Available) return new AdError(AdErrorCode.NetworkError, "the primary network cannot be reached");
        return random.NextDouble() < s.FillRate ? null : new AdError(AdErrorCode.NoFill, "no video to show right now");
    }

    internal static void CountVideoLoad() => VideoLoadCount++;
    internal static void CountInterstitialLoad() => InterstitialLoadCount++;

    private static AdNetworkSettings FromConfig(string prefix, AdNetworkSettings defaults)
    {
        var config = Game.CurrentOrNull?.Config;
        return config == null ? Copy(defaults) : AdNetworkSettings.FromConfig(config, prefix, defaults);
    }

    private static AdNetworkSettings Copy(AdNetworkSettings d)
        => new() { Available = d.Available, FillRate = d.FillRate, LoadSeconds = d.LoadSeconds, InitSeconds = d.InitSeconds, WorkerThreadCallbacks = d.WorkerThreadCallbacks };

    [ResetStatics]
    internal static void ResetStatics()
    {
        videoSettings = null;
        interstitialSettings = null;
        random = new Random(1);
        IsInitialized = IsInitializing = false;
        PauseAppWhileShowing = false;
        RequestConfiguration = new RequestConfiguration();
        VideoLoadCount = InterstitialLoadCount = 0;
    }
}

/// <summary>A rewarded video of the primary network for one ad unit: load it, check it, show it once.</summary>
[SharedByCopies]
public sealed class RewardedVideoAd
{
    private bool loading;

    public RewardedVideoAd(string adUnitId) => AdUnitId = adUnitId ?? "";

    public string AdUnitId { get; }
    public bool IsShowing { get; private set; }
    public bool WasShown { get; private set; }

    public event Action? Loaded;
    public event Action<AdError>? LoadFailed;
    public event Action? Opening;
    public event Action<AdError>? ShowFailed;
    public event Action? Closed;
    public event Action<AdReward>? UserEarnedReward;

    private bool loaded;

    public bool IsLoaded() => loaded;

    public void LoadAd(AdRequest _)
    {
        if (loading || loaded || WasShown) return;
        loading = true;
        PrimaryAdKit.CountVideoLoad();
        var s = PrimaryAdKit.VideoSettings;
        AdKitClock.After(s.LoadSeconds, "primary video load", () =>
        {
            loading = false;
            var error = PrimaryAdKit.DrawLoad(s, AdUnitId);
            if (error == null) loaded = true;
            AdKitClock.Deliver(s.WorkerThreadCallbacks, "primary video load", () =>
            {
                if (error == null) Loaded?.Invoke();
                else LoadFailed?.Invoke(error);
            });
        });
    }

    /// <summary>Plays the video; a video is shown once, and only once it has loaded.</summary>
    public void Show()
    {
        var s = PrimaryAdKit.VideoSettings;
        AdError? error = !loaded ? new AdError(AdErrorCode.NotReady, "the video has not loaded")
            : AdVideoOverlay.IsShowing ? new AdError(AdErrorCode.AlreadyShowing, "another video is on screen")
            : null;
        if (error != null)
        {
            AdKitClock.Deliver(s.WorkerThreadCallbacks, "primary video show", () => ShowFailed?.Invoke(error));
            return;
        }
        loaded = false;
        WasShown = true;
        IsShowing = true;
        bool started = AdVideoOverlay.Play(new AdVideoRequest
        {
            Network = "primary network",
            Started = () => AdKitClock.Deliver(s.WorkerThreadCallbacks, "primary video opening", () => Opening?.Invoke()),
            ReachedEnd = () => AdKitClock.Deliver(s.WorkerThreadCallbacks, "primary video reward", () => UserEarnedReward?.Invoke(new AdReward("reward", 1))),
            Closed = _ =>
            {
                IsShowing = false;
                AdKitClock.Deliver(s.WorkerThreadCallbacks, "primary video closed", () => Closed?.Invoke());
            },
        });
        if (!started)
        {
            IsShowing = false;
            AdKitClock.Deliver(s.WorkerThreadCallbacks, "primary video show", () => ShowFailed?.Invoke(new AdError(AdErrorCode.InternalError, "the video could not be put on screen")));
        }
    }
}

/// <summary>A rewarded interstitial of the primary network: loaded through <see cref="Load"/>, shown once.</summary>
[SharedByCopies]
public sealed class RewardedInterstitialAd
{
    private bool used;

    private RewardedInterstitialAd(string adUnitId) => AdUnitId = adUnitId;

    public string AdUnitId { get; }

    public event Action? Presented;
    public event Action? Dismissed;
    public event Action<AdError>? FailedToPresent;

    /// <summary>Loads one; the completion gets the ad, or null and the error.</summary>
    public static void Load(string adUnitId, AdRequest _, Action<RewardedInterstitialAd?, AdError?> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        PrimaryAdKit.CountInterstitialLoad();
        var s = PrimaryAdKit.InterstitialSettings;
        string unit = adUnitId ?? "";
        AdKitClock.After(s.LoadSeconds, "primary interstitial load", () =>
        {
            var error = PrimaryAdKit.DrawLoad(s, unit);
            var ad = error == null ? new RewardedInterstitialAd(unit) : null;
            AdKitClock.Deliver(s.WorkerThreadCallbacks, "primary interstitial load", () => completion(ad, error));
        });
    }

    /// <summary>Plays it; watched to the end, <paramref name="onUserEarnedReward"/> is called.</summary>
    public void Show(Action<AdReward> onUserEarnedReward)
    {
        var s = PrimaryAdKit.InterstitialSettings;
        AdError? error = used ? new AdError(AdErrorCode.NotReady, "this interstitial was already shown")
            : AdVideoOverlay.IsShowing ? new AdError(AdErrorCode.AlreadyShowing, "another video is on screen")
            : null;
        if (error != null)
        {
            AdKitClock.Deliver(s.WorkerThreadCallbacks, "primary interstitial present", () => FailedToPresent?.Invoke(error));
            return;
        }
        used = true;
        AdVideoOverlay.Play(new AdVideoRequest
        {
            Network = "primary network, interstitial",
            Started = () => AdKitClock.Deliver(s.WorkerThreadCallbacks, "primary interstitial presented", () => Presented?.Invoke()),
            ReachedEnd = () => AdKitClock.Deliver(s.WorkerThreadCallbacks, "primary interstitial reward", () => onUserEarnedReward?.Invoke(new AdReward("reward", 1))),
            Closed = _ => AdKitClock.Deliver(s.WorkerThreadCallbacks, "primary interstitial dismissed", () => Dismissed?.Invoke()),
        });
    }
}
