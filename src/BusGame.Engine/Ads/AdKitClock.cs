namespace BusGame.Engine;

/// <summary>
/// Time and threads of our in-process ad networks: their loads and initialisations finish after a
/// number of real seconds (the time scale never holds them up, so a video loads while the game is
/// paused), and their callbacks can be delivered on a worker thread as a phone kit's are.
/// </summary>
public static class AdKitClock
{
    private sealed class Timer
    {
        public required double Due;
        public required long Order;
        public required Action Action;
        public required string What;
    }

    private static readonly object Gate = new();
    private static readonly List<Timer> Timers = new();
    private static readonly List<Timer> DueNow = new();
    private static long order;
    private static AdKitRunner? runner;
    private static Game? runnerGame;

    /// <summary>Loads and initialisations still under way.</summary>
    public static int PendingCount
    {
        get
        {
            lock (Gate) return Timers.Count;
        }
    }

    /// <summary>Runs <paramref name="action"/> on the main thread once <paramref name="seconds"/> of real time have passed.</summary>
    public static void After(float seconds, string what, Action action)
    {
        if (!MainThreadQueue.IsMainThread)
        {
            MainThreadQueue.Enqueue(() => After(seconds, what, action));
            return;
        }
        var game = Game.CurrentOrNull;
        if (game == null)
        {
            Log.Warning($"ad network: {what} dropped, no game is running");
            return;
        }
        EnsureRunner();
        lock (Gate)
            Timers.Add(new Timer { Due = game.Clock.UnscaledTime + MathF.Max(0f, seconds), Order = order++, Action = action, What = what });
    }

    /// <summary>
    /// Delivers a network callback: on the calling thread, or on the kits' one callback thread while the caller
    /// waits, so reports keep their order while still arriving off the main thread.
    /// </summary>
    public static void Deliver(bool onWorkerThread, string what, Action callback)
    {
        if (!onWorkerThread)
        {
            Safe(what, callback);
            return;
        }
        if (!CallbackThread.Run(() => Safe(what, callback), TimeSpan.FromSeconds(5)))
            Log.Warning($"ad network: the {what} callback is still running after 5 s");
    }

    internal static void Tick()
    {
        var game = Game.CurrentOrNull;
        if (game == null) return;
        double now = game.Clock.UnscaledTime;
        lock (Gate)
        {
            DueNow.Clear();
            for (int i = Timers.Count - 1; i >= 0; i--)
                if (Timers[i].Due <= now + 1e-6)
                {
                    DueNow.Add(Timers[i]);
                    Timers.RemoveAt(i);
                }
            DueNow.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        }
        // work added while these run waits for a later frame, so a failing load retried at once cannot spin
        var batch = DueNow.ToArray();
        foreach (var t in batch) Safe(t.What, t.Action);
    }

    private static void EnsureRunner()
    {
        var game = Game.CurrentOrNull;
        if (runner != null && !runner.IsDestroyed && runnerGame == game) return;
        var go = new GameObject("AdNetworks");
        runner = go.AddComponent<AdKitRunner>();
        runnerGame = game;
        GameObject.DontDestroyOnLoad(go);
    }

    private static void Safe(string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"ad network: {what} failed: {e}");
        }
    }

    [ResetStatics]
    internal static void ResetStatics()
    {
        lock (Gate) Timers.Clear();
        order = 0;
        runner = null;
        runnerGame = null;
    }
}

/// <summary>Ticks the ad networks' clock once a frame from an object that survives scene loads.</summary>
public sealed class AdKitRunner : Behaviour
{
    protected override void Update() => AdKitClock.Tick();
}
