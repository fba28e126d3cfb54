using BusGame.Engine;

namespace BusGame;

/// <summary>
/// Wraps the backup ad network: keeps one rewarded video of one ad unit loaded, shows it and
/// reports a video watched to the end to the reward dispatcher. It sits on the controller's
/// object and so lives as long as the controller, across scene loads.
/// </summary>
public sealed class BackupAdNetwork : Behaviour, IBackupInitializationListener, IBackupLoadListener, IBackupShowListener
{
    public const string NetworkName = "BackupAdNetwork";

    public static BackupAdNetwork? instance;

    /// <summary>The game's identifier at the backup network ("ads.backup.gameId").</summary>
    public string _gameId = "bellway-buses";

    /// <summary>Asks for test videos ("ads.backup.testMode").</summary>
    public bool _testMode = true;

    /// <summary>The rewarded ad unit ("ads.backup.adUnitId").</summary>
    public string _androidAdUnitId = "Rewarded_Android";

    public string _adUnitId = "";
    public bool isrewardedReady;

    protected override void Awake()
    {
        // one beside a controller that removed itself stands down with it
        var controller = GetComponent<AdController>();
        var serving = AdController.Existing;
        if (controller != null && serving != null && serving != controller) return;

        var config = Game.Current.Config;
        _gameId = config.GetOr("ads.backup.gameId", _gameId);
        _testMode = config.GetBool("ads.backup.testMode", _testMode);
        _androidAdUnitId = config.GetOr("ads.backup.adUnitId", _androidAdUnitId);
        if (controller == null) GameObject.DontDestroyOnLoad(GameObject);

        instance = this;
        InitializeAds();
        _adUnitId = _androidAdUnitId;
        isrewardedReady = false;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void InitializeAds() => BackupAdKit.Initialize(_gameId, _testMode, this);

    public void LoadAd() => BackupAdKit.Load(_adUnitId, this);

    public void ShowBackupRewardedAd() => BackupAdKit.Show(_adUnitId, this);

    public void InitializationCompleted() => LoadAd();

    public void InitializationFailed(BackupInitializationError failure, string message)
        => Log.Error($"{NetworkName} Initialization Failed: {failure} - {message}");

    public void AdLoaded(string adUnitId)
    {
        if (adUnitId != _adUnitId) return;
        isrewardedReady = true;
        Log.Info($"{NetworkName}: {adUnitId} loaded");
    }

    public void AdLoadFailed(string adUnitId, BackupLoadError failure, string message)
    {
        isrewardedReady = false;
        BackupAdKit.Load(_adUnitId, this);
        Log.Warning($"Error loading Ad Unit {adUnitId}: {failure} - {message}");
    }

    public void AdShowFailed(string adUnitId, BackupShowError failure, string message)
        => Log.Warning($"Error showing Ad Unit {adUnitId}: {failure} - {message}");

    public void AdShowStarted(string adUnitId) { }

    public void AdShowClicked(string adUnitId) { }

    public void AdShowCompleted(string adUnitId, BackupCompletionState state)
    {
        if (adUnitId != _adUnitId || state != BackupCompletionState.Completed) return;
        AdController.Instance.GiveRewardHere();
        BackupAdKit.Load(_adUnitId, this);
    }

    [ResetStatics]
    internal static void ResetStatics() => instance = null;
}
