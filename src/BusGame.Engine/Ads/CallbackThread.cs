using System.Collections.Concurrent;

namespace BusGame.Engine;

/// <summary>
/// The one long-lived thread the in-process ad kits deliver their worker-thread callbacks on, one at a time and
/// in the order they were handed over, as a phone kit's callback thread would; no thread is started per callback.
/// </summary>
internal static class CallbackThread
{
    private static readonly BlockingCollection<Action> Work = new();
    private static readonly object Gate = new();
    private static Thread? thread;

    /// <summary>Runs <paramref name="action"/> on the callback thread and waits for it; false when it is still running after <paramref name="timeout"/>.</summary>
    public static bool Run(Action action, TimeSpan timeout)
    {
        EnsureStarted();
        var done = new ManualResetEventSlim();
        Work.Add(() =>
        {
            try
            {
                action();
            }
            finally
            {
                done.Set();
            }
        });
        // a callback that overruns still sets its event later, so the event is kept for it
        if (!done.Wait(timeout)) return false;
        done.Dispose();
        return true;
    }

    private static void EnsureStarted()
    {
        lock (Gate)
        {
            if (thread != null) return;
            thread = new Thread(Loop) { IsBackground = true, Name = "ad network callbacks" };
            thread.Start();
        }
    }

    private static void Loop()
    {
        foreach (var action in Work.GetConsumingEnumerable()) action();
    }
}
