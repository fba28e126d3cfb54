using BusGame.Engine;

namespace BusGame;

/// <summary>
/// The one ad controller: wraps the primary network, shows rewarded videos with the backup
/// network as the fallback, and owns the reward dispatcher. It lives on the "AdController"
/// object, kept across scene loads together with the <see cref="BackupAdNetwork"/> beside it.
/// <see cref="Instance"/> creates that object the first time anything asks for it, so every scene
/// can call it; scenes that want videos loaded before the first offer call <see cref="EnsureExists"/>
/// when they are built.
/// </summary>
public sealed class AdController : Behaviour
{
    public const string ObjectName = "AdController";
    public const string TestSceneName = "MainScene 1";

    private static AdController? current;
    private bool serving;
    private Game? subscribedGame;

    public RewardedVideoAd? rewardedAd;
    public RewardedInterstitialAd? rewardedInterstitialAd;

    /// <summary>The primary network's ad unit for the rewarded video and the rewarded interstitial ("ads.rewardedId").</summary>
    public string RewardedId = "bellway-rewarded";

    /// <summary>Devices that get test ads ("ads.testDevices"): the emulator's identifier and one phone's.</summary>
    public List<string> testDeviceIds = new();

    /// <summary>The keyword every request carries ("ads.keyword").</summary>
    public string requestKeyword = "bus";

    public readonly SceneEvent OnAdLoadedEvent = new();
    public readonly SceneEvent OnAdFailedToLoadEvent = new();
    public readonly SceneEvent OnAdOpeningEvent = new();
    public readonly SceneEvent OnAdFailedToShowEvent = new();
    public readonly SceneEvent OnAdClosedEvent = new();
    public readonly SceneEvent OnUserEarnedRewardEvent = new();

    /// <summary>The controller; created with its object on first use, so it is never missing.</summary>
    public static AdController Instance => IsLive(current) ? current! : EnsureExists();

    /// <summary>The controller if one exists, without creating it.</summary>
    public static AdController? Existing => IsLive(current) ? current : null;

    /// <summary>Creates the controller and its backup network once; later calls return the same one.</summary>
    public static AdController EnsureExists()
    {
        if (IsLive(current)) return current!;
        var go = new GameObject(ObjectName);
        var controller = go.AddComponent<AdController>();
        current = controller;
        // inside a scene build Awake comes later: count this one as live already, so no second is made meanwhile
        controller.subscribedGame ??= Game.CurrentOrNull;
        go.AddComponent<BackupAdNetwork>();
        return controller;
    }

    private static bool IsLive(AdController? c) => c != null && !c.IsDestroyed && c.subscribedGame == Game.CurrentOrNull;

    /// <summary>Whether this is the controller that serves the game (a duplicate removes itself).</summary>
    public bool IsServing => serving;

    protected override void Awake()
    {
        if (current != null && current != this && IsLive(current))
        {
            Log.Info("a second AdController removes itself; the first one keeps serving");
            GameObject.Destroy(GameObject);
            return;
        }
        current = this;
        serving = true;
        // the video's own controls click like every other button of the game
        AdVideoOverlay.ButtonClick ??= () => SoundBank.Click;
        subscribedGame = Game.Current;
        GameObject.DontDestroyOnLoad(GameObject);

        var config = Game.Current.Config;
        RewardedId = config.GetOr("ads.rewardedId", RewardedId);
        requestKeyword = config.GetOr("ads.keyword", requestKeyword);
        testDeviceIds = ReadList(config, "ads.testDevices");

        // the three bindings the offers rely on; others may add their own
        OnUserEarnedRewardEvent.AddListener(GiveRewardHere);
        OnAdClosedEvent.AddListener(Onrewardedclosed);
        Game.Current.Scenes.Loaded += SceneLoaded;

        PrimaryAdKit.SetPauseAppWhileShowing(true);
        PrimaryAdKit.SetRequestConfiguration(new RequestConfiguration
        {
            ChildDirected = ChildDirectedTreatment.Unspecified,
            TestDeviceIds = testDeviceIds,
        });
        PrimaryAdKit.Initialize(HandleInitCompleteAction);
    }

    protected override void OnDestroy()
    {
        if (subscribedGame != null) subscribedGame.Scenes.Loaded -= SceneLoaded;
        if (current == this) current = null;
    }

    private void SceneLoaded(Scene scene) => RewardDispatcher.DropOrphans(RewardTable.All);

    /// <summary>The primary network's initialisation report (any thread): the rest runs at the next frame.</summary>
    public void HandleInitCompleteAction(InitializationStatus status)
    {
        MainThreadQueue.Enqueue(() =>
        {
            if (IsDestroyed) return;
            Log.Info($"primary ad network initialised: {status}");
            // the first video is asked for here, so one is loading before the first offer
            RequestRewardedgame();
        });
    }

    /// <summary>Shows the primary network's video if one is loaded, else the backup network's if ready, else nothing.</summary>
    public void ShowRewardedVideoAd()
    {
        if (AdVideoOverlay.IsShowing) return;
        if (rewardedAd != null && rewardedAd.IsLoaded())
        {
            rewardedAd.Show();
            return;
        }
        var backup = BackupAdNetwork.instance;
        if (backup != null && backup.isrewardedReady)
        {
            backup.ShowBackupRewardedAd();
            return;
        }
        Log.Info("no rewarded video is ready on either network");
    }

    /// <summary>The same fallback, backup network first.</summary>
    public void ShowBackupVideoElsePrimary()
    {
        if (AdVideoOverlay.IsShowing) return;
        var backup = BackupAdNetwork.instance;
        if (backup != null && backup.isrewardedReady)
        {
            backup.ShowBackupRewardedAd();
            return;
        }
        if (rewardedAd != null && rewardedAd.IsLoaded()) rewardedAd.Show();
    }

    /// <summary>Shows the current primary video without looking at whether it has loaded.</summary>
    public void ShowRewardedAd() => rewardedAd?.Show();

    public void RequestRewardedgame() => RequestAndLoadRewardedAd();

    public void Onrewardedclosed() => RequestAndLoadRewardedAd();

    /// <summary>Replaces the primary video with a new one and loads it.</summary>
    public void RequestAndLoadRewardedAd()
    {
        var ad = new RewardedVideoAd(RewardedId);
        rewardedAd = ad;
        // the network reports on its own thread: every notification is raised on the main thread
        ad.Loaded += () => Raise(OnAdLoadedEvent, null, "rewarded video loaded");
        ad.LoadFailed += error => Raise(OnAdFailedToLoadEvent, "rewarded video failed to load: " + error);
        ad.Opening += () => Raise(OnAdOpeningEvent);
        ad.ShowFailed += error => Raise(OnAdFailedToShowEvent, "rewarded video failed to show: " + error);
        ad.Closed += () => Raise(OnAdClosedEvent);
        ad.UserEarnedReward += _ => Raise(OnUserEarnedRewardEvent);
        ad.LoadAd(CreateAdRequest());
    }

    public void RequestAndLoadRewardedInterstitialAd()
    {
        RewardedInterstitialAd.Load(RewardedId, CreateAdRequest(), (ad, error) =>
        {
            if (ad == null)
            {
                MainThreadQueue.Enqueue(() => Log.Warning("RewardedInterstitialAd load failed, error: " + (error?.ToString() ?? "unknown")));
                return;
            }
            ad.Presented += () => MainThreadQueue.Enqueue(() => Log.Info("Rewarded Interstitial presented."));
            ad.Dismissed += () => MainThreadQueue.Enqueue(() =>
            {
                Log.Info("Rewarded Interstitial dismissed.");
                if (rewardedInterstitialAd == ad) rewardedInterstitialAd = null;
            });
            ad.FailedToPresent += _ => MainThreadQueue.Enqueue(() =>
            {
                Log.Warning("Rewarded Interstitial failed to present.");
                if (rewardedInterstitialAd == ad) rewardedInterstitialAd = null;
            });
            MainThreadQueue.Enqueue(() =>
            {
                rewardedInterstitialAd = ad;
                Log.Info("RewardedInterstitialAd loaded");
            });
        });
    }

    public void ShowRewardedInterstitialAd()
    {
        var ad = rewardedInterstitialAd;
        if (ad == null)
        {
            Log.Info("Rewarded ad is not ready yet.");
            return;
        }
        ad.Show(_ => MainThreadQueue.Enqueue(GiveRewardHere));
    }

    public AdRequest CreateAdRequest() => new AdRequest().AddKeyword(requestKeyword);

    /// <summary>The reward dispatcher: grants every pending offer (see <see cref="RewardTable"/>).</summary>
    public void GiveRewardHere()
    {
        // grants change scenes and saved keys: never from a network's thread
        if (!MainThreadQueue.IsMainThread)
        {
            MainThreadQueue.Enqueue(GiveRewardHere);
            return;
        }
        RewardDispatcher.Run(RewardTable.All);
    }

    /// <summary>Loads the ads test scene.</summary>
    public void LoadTest() => SceneManager.LoadScene(TestSceneName);

    private static void Raise(SceneEvent notification, string? failure = null, string? note = null)
        => MainThreadQueue.Enqueue(() =>
        {
            if (failure != null) Log.Warning(failure);
            if (note != null) Log.Info(note);
            notification.Invoke();
        });

    private static List<string> ReadList(GameConfig config, string key)
    {
        var list = new List<string>();
        for (int i = 0; config.Get($"{key}.{i}") is { } v; i++) list.Add(v);
        if (list.Count == 0 && config.Get(key) is { } single)
            list.AddRange(single.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        return list;
    }

    [ResetStatics]
    internal static void ResetStatics() => current = null;
}
