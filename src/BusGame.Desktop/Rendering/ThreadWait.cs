using Microsoft.Win32.SafeHandles;

namespace BusGame.Desktop.Rendering;

/// <summary>
/// The calling thread's time spent ready but waiting for a core (Linux's scheduler figures), read without
/// allocating so the benchmark can take it every frame: a slow frame that mostly waited was the machine's
/// load, not the game's work. Reads 0 where the figures are not available.
/// </summary>
internal sealed class ThreadWait : IDisposable
{
    private readonly SafeFileHandle? handle;
    private readonly byte[] buffer = new byte[96];

    /// <summary>Opens the figures of the calling thread: make it on the thread to be watched.</summary>
    public ThreadWait()
    {
        try
        {
            handle = File.OpenHandle("/proc/thread-self/schedstat");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            handle = null;
        }
    }

    /// <summary>Milliseconds waited for a core so far, and spent running.</summary>
    public double Milliseconds() => Read(out _);

    public double Read(out double runningMs)
    {
        runningMs = 0;
        if (handle == null) return 0;
        int n;
        try
        {
            n = RandomAccess.Read(handle, buffer, 0);
        }
        catch (IOException)
        {
            return 0;
        }
        // "run-ns wait-ns slices"
        int i = 0;
        long run = 0;
        for (; i < n && buffer[i] >= (byte)'0' && buffer[i] <= (byte)'9'; i++) run = run * 10 + (buffer[i] - '0');
        runningMs = run / 1e6;
        i++;
        long ns = 0;
        for (; i < n && buffer[i] >= (byte)'0' && buffer[i] <= (byte)'9'; i++) ns = ns * 10 + (buffer[i] - '0');
        return ns / 1e6;
    }

    public void Dispose() => handle?.Dispose();
}
