namespace BusGame.Engine;

/// <summary>What a network asks of the ad it serves: keywords that describe the game.</summary>
public sealed class AdRequest
{
    public List<string> Keywords { get; } = new();

    public AdRequest AddKeyword(string keyword)
    {
        if (!string.IsNullOrWhiteSpace(keyword)) Keywords.Add(keyword);
        return this;
    }
}

public enum AdErrorCode { NotInitialized, InvalidRequest, NetworkError, NoFill, NotReady, AlreadyShowing, InternalError }

/// <summary>Why a load or a show did not happen; <see cref="ToString"/> is the network's own text for it.</summary>
public sealed class AdError
{
    public AdError(AdErrorCode code, string message)
    {
        Code = code;
        Message = message;
    }

    public AdErrorCode Code { get; }
    public string Message { get; }

    public override string ToString() => $"{Code}: {Message}";
}

/// <summary>What a watched video pays, as the network reports it (the game keeps its own offers).</summary>
public readonly record struct AdReward(string Type, double Amount);

public enum ChildDirectedTreatment { Unspecified, ChildDirected, NotChildDirected }

/// <summary>Settings every request of the primary network carries.</summary>
public sealed class RequestConfiguration
{
    public ChildDirectedTreatment ChildDirected { get; init; } = ChildDirectedTreatment.Unspecified;
    public IReadOnlyList<string> TestDeviceIds { get; init; } = Array.Empty<string>();
}

/// <summary>The primary network's answer to its initialisation.</summary>
public sealed class InitializationStatus
{
    public InitializationStatus(bool reachable, string description)
    {
        Reachable = reachable;
        Description = description;
    }

    /// <summary>False when the network could not be reached; loads will fail until it can.</summary>
    public bool Reachable { get; }
    public string Description { get; }

    public override string ToString() => Description;
}

/// <summary>
/// How one of our in-process ad networks behaves: whether it answers at all, how often a load
/// finds a video (fill rate), how long initialising and loading take in real seconds, and
/// whether it reports from a worker thread. Read from the configuration file under a prefix
/// ("ads.primary", "ads.primary.interstitial", "ads.backup") and changeable while running.
/// </summary>
public sealed class AdNetworkSettings
{
    public bool Available { get; set; } = true;

    /// <summary>Share of loads that find a video, 0 to 1.</summary>
    public float FillRate
    {
        get => fillRate;
        set => fillRate = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public float LoadSeconds
    {
        get => loadSeconds;
        set => loadSeconds = Seconds(value);
    }

    public float InitSeconds
    {
        get => initSeconds;
        set => initSeconds = Seconds(value);
    }

    /// <summary>Whether the network's callbacks arrive on a worker thread, as a phone kit's do.</summary>
    public bool WorkerThreadCallbacks { get; set; }

    private float fillRate = 1f;
    private float loadSeconds = 1.5f;
    private float initSeconds = 0.5f;

    // a network never answers in no time (a failing load retried at once would spin), nor after minutes
    private static float Seconds(float value) => float.IsFinite(value) ? Math.Clamp(value, 0.05f, 60f) : 1f;

    public static AdNetworkSettings FromConfig(GameConfig config, string prefix, AdNetworkSettings defaults)
        => new()
        {
            Available = config.GetBool(prefix + ".available", defaults.Available),
            FillRate = config.GetFloat(prefix + ".fillRate", defaults.FillRate),
            LoadSeconds = config.GetFloat(prefix + ".loadSeconds", defaults.LoadSeconds),
            InitSeconds = config.GetFloat(prefix + ".initSeconds", defaults.InitSeconds),
            WorkerThreadCallbacks = config.GetBool(prefix + ".workerThreadCallbacks", defaults.WorkerThreadCallbacks),
        };

    public override string ToString()
        => $"{(Available ? "on" : "off")}, fill {FillRate:0.##}, load {LoadSeconds:0.##} s{(WorkerThreadCallbacks ? ", worker-thread callbacks" : "")}";
}
