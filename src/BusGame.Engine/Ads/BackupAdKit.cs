/*
 * Simulates an ad network inside the process: a caller initialises it, loads a video for an ad
 * unit, then shows it, and hears each result through a listener. Initialising and loading wait out
 * a configured delay on AdKitClock before they decide the outcome, while showing decides at once
 * and hands the video to AdVideoOverlay. The three steps share static state: the initialised flag
 * gates loading and showing, and the set of loaded units links a successful load to a later show.
 * Outcomes pass through one helper, which applies the worker-thread setting.
 */
namespace BusGame.Engine;

public enum BackupInitializationError { InternalError, InvalidArgument, NetworkUnavailable }
public enum BackupLoadError { NotInitialized, InvalidArgument, NetworkUnavailable, NoFill }
public enum BackupShowError { NotInitialized, NotReady, AlreadyShowing, InvalidArgument }
public enum BackupCompletionState { Skipped, Completed, Unknown }

public interface IBackupInitializationListener
{
    void InitializationCompleted();
    void InitializationFailed(BackupInitializationError failure, string message);
}

/// <summary>
/// One load ends in one of these two calls, with a null unit id passed back as an empty string.
/// </summary>
public interface IBackupLoadListener
{
    void AdLoaded(string adUnitId);
    void AdLoadFailed(string adUnitId, BackupLoadError failure, string message);
}

/// <summary>
/// A refused show gets only AdShowFailed; one that reaches the screen gets AdShowStarted, a click
/// report per press, then AdShowCompleted when the overlay goes away.
/// </summary>
public interface IBackupShowListener
{
    void AdShowFailed(string adUnitId, BackupShowError failure, string message);
    void AdShowStarted(string adUnitId);
    void AdShowClicked(string adUnitId);
    void AdShowCompleted(string adUnitId, BackupCompletionState state);
}

/// <summary>
/// Our backup in-process ad network: rewarded videos by ad unit, played by the video overlay.
/// Its settings come from "ads.backup.*". It reports on the main thread. A video watched to the
/// end is used up; one closed early stays loaded and can be shown again.
/// </summary>
public static class BackupAdKit
{
    public const string ConfigPrefix = "ads.backup";

    public static readonly AdNetworkSettings Defaults = new() { Available = true, FillRate = 1f, LoadSeconds = 2f, InitSeconds = 0.5f, WorkerThreadCallbacks = false };

    /// <summary>
    /// Ordinal comparison makes unit ids case-sensitive: "Video" and "video" are loaded and used up
    /// separately.
    /// </summary>
    private static readonly HashSet<string> LoadedUnits = new(StringComparer.Ordinal);
    private static AdNetworkSettings? settings;
    private static Random random = new(2);

    /// <summary>
    /// Built on first use and then kept, so the configuration is not read again until ResetStatics.
    /// Without a game a fresh object is made rather than handing out Defaults, because callers may
    /// change what they get.
    /// </summary>
    public static AdNetworkSettings Settings => settings ??= Game.CurrentOrNull?.Config is { } c ? AdNetworkSettings.FromConfig(c, ConfigPrefix, Defaults) : new AdNetworkSettings { FillRate = Defaults.FillRate, LoadSeconds = Defaults.LoadSeconds };

    public static bool IsInitialized { get; private set; }
    public static string GameId { get; private set; } = "";
    public static bool TestMode { get; private set; }

    /// <summary>Loads asked of the network since the program started.</summary>
    public static int LoadCount { get; private set; }
    public static int ShowCount { get; private set; }

    /// <summary>
    /// Null becomes the empty string, which is never in the set because a blank unit fails to load.
    /// </summary>
    public static bool IsLoaded(string adUnitId) => LoadedUnits.Contains(adUnitId ?? "");

    public static void Initialize(string gameId, bool testMode, IBackupInitializationListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var s = Settings;
        AdKitClock.After(s.InitSeconds, "backup initialisation", () =>
        {
            if (string.IsNullOrWhiteSpace(gameId))
                Report(s, "backup initialisation", () => listener.InitializationFailed(BackupInitializationError.InvalidArgument, "no game id given"));
            else if (!s.Available)
                Report(s, "backup initialisation", () => listener.InitializationFailed(BackupInitializationError.NetworkUnavailable, "the backup network cannot be reached"));
            else
            {
                // State is set before the report, so a listener can rely on it inside
                // InitializationCompleted.
                IsInitialized = true;
                GameId = gameId;
                TestMode = testMode;
                Report(s, "backup initialisation", listener.InitializationCompleted);
            }
        });
    }

    public static void Load(string adUnitId, IBackupLoadListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var s = Settings;
        string unit = adUnitId ?? "";
        LoadCount++;
        // The checks run after the delay, not at the call: with the default 0.5 s and 2 s, a load
        // asked right after Initialize can still succeed. NextDouble stays below 1, so a fill rate
        // of 1 never gives NoFill and 0 always does.
        AdKitClock.After(s.LoadSeconds, "backup load", () =>
        {
            (BackupLoadError, string)? failure =
                !IsInitialized ? (BackupLoadError.NotInitialized, "the backup network is not initialised")
                : string.IsNullOrWhiteSpace(unit) ? (BackupLoadError.InvalidArgument, "no ad unit given")
                : !s.Available ? (BackupLoadError.NetworkUnavailable, "the backup network cannot be reached")
                : random.NextDouble() >= s.FillRate ? (BackupLoadError.NoFill, "no video to show right now")
                : null;
            // The pattern matches only a non-null failure; null means the load succeeded.
            if (failure is var (error, message))
            {
                // A failed reload also drops a video loaded earlier for this unit.
                LoadedUnits.Remove(unit);
                Report(s, "backup load", () => listener.AdLoadFailed(unit, error, message));
                return;
            }
            LoadedUnits.Add(unit);
            Report(s, "backup load", () => listener.AdLoaded(unit));
        });
    }

    public static void Show(string adUnitId, IBackupShowListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var s = Settings;
        string unit = adUnitId ?? "";
        (BackupShowError, string)? failure =
            !IsInitialized ? (BackupShowError.NotInitialized, "the backup network is not initialised")
            : !LoadedUnits.Contains(unit) ? (BackupShowError.NotReady, $"no video of {unit} is loaded")
            : AdVideoOverlay.IsShowing ? (BackupShowError.AlreadyShowing, "another video is on screen")
            : null;
        if (failure is var (error, message))
        {
            Report(s, "backup show", () => listener.AdShowFailed(unit, error, message));
            return;
        }
        // Counts shows that pass the checks above, even if the overlay then refuses.
        ShowCount++;
        bool started = AdVideoOverlay.Play(new AdVideoRequest
        {
            Network = "backup network",
            Started = () => Report(s, "backup show", () => listener.AdShowStarted(unit)),
            Clicked = () => Report(s, "backup click", () => listener.AdShowClicked(unit)),
            Closed = watched =>
            {
                if (watched) LoadedUnits.Remove(unit);
                // An unwatched video counts as skipped only while a game is current; closed by the
                // game's teardown, it is Unknown.
                var state = watched ? BackupCompletionState.Completed
                    : Game.CurrentOrNull == null ? BackupCompletionState.Unknown
                    : BackupCompletionState.Skipped;
                Report(s, "backup show", () => listener.AdShowCompleted(unit, state));
            },
        });
        // When Play refuses, none of the request's callbacks run, so this is the only report, and
        // the unit stays loaded.
        if (!started) Report(s, "backup show", () => listener.AdShowFailed(unit, BackupShowError.AlreadyShowing, "the video could not be put on screen"));
    }

    private static void Report(AdNetworkSettings s, string what, Action callback) => AdKitClock.Deliver(s.WorkerThreadCallbacks, what, callback);

    [ResetStatics]
    internal static void ResetStatics()
    {
        settings = null;
        // The fixed seed makes the fill draws repeat in the same sequence after a reset.
        random = new Random(2);
        LoadedUnits.Clear();
        IsInitialized = false;
        GameId = "";
        TestMode = false;
        LoadCount = ShowCount = 0;
    }
}
