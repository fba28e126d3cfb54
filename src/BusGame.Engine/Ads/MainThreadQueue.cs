using System.Collections.Concurrent;

namespace BusGame.Engine;

/// <summary>
/// Work handed to the game's main thread by code that may run elsewhere (the ad and analytics
/// kits report from worker threads). Anything queued runs at the start of the next frame, in the
/// order it was queued; nothing else about the queue needs a lock.
/// </summary>
public static class MainThreadQueue
{
    private static readonly ConcurrentQueue<Action> Queue = new();
    private static int mainThreadId;

    /// <summary>Actions waiting for the next frame.</summary>
    public static int Pending => Queue.Count;

    /// <summary>True on the thread that steps the game (and before the first frame, when no other is known).</summary>
    public static bool IsMainThread => mainThreadId == 0 || mainThreadId == Environment.CurrentManagedThreadId;

    /// <summary>The thread that stepped the game last; 0 before the first frame.</summary>
    public static int MainThreadId => mainThreadId;

    /// <summary>Queues an action for the next frame; safe from any thread.</summary>
    public static void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Queue.Enqueue(action);
    }

    /// <summary>Runs the action now when already on the main thread, else queues it for the next frame.</summary>
    public static void RunOrEnqueue(Action action)
    {
        if (IsMainThread) action();
        else Enqueue(action);
    }

    /// <summary>Runs what was queued before this call; work queued meanwhile waits for the next frame.</summary>
    public static int Drain()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        int count = Queue.Count;
        int ran = 0;
        for (; ran < count && Queue.TryDequeue(out var action); ran++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error($"queued main-thread work failed: {e}");
            }
        }
        return ran;
    }

    [ResetStatics]
    internal static void ResetStatics()
    {
        Queue.Clear();
        mainThreadId = 0;
    }
}
