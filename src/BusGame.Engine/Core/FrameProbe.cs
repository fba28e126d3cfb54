using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace BusGame.Engine;

/// <summary>
/// Finds where a frame goes: while one is attached to a game, every step of the frame and every behaviour's
/// callback is charged the bytes the calling thread allocated during it and the time it took. Byte counts
/// are exact and repeatable, so one run names what allocates; the probe's own book-keeping happens between
/// readings and is never charged (its timing costs a little, so frames run slower while it is attached).
/// </summary>
public sealed class FrameProbe
{
    private readonly Dictionary<(string Step, Type? Owner), (long Bytes, long Ticks, long Calls)> charged = new();
    private long mark;
    private long markTicks;

    private readonly Dictionary<string, string> stacks = new();

    /// <summary>Also keep, for each place, the call stack of the first time it allocated (slow: for finding one culprit).</summary>
    public bool RecordStacks { get; set; }

    /// <summary>With <see cref="RecordStacks"/>: each place that allocated, and the call stack when it first did.</summary>
    public IReadOnlyDictionary<string, string> FirstStacks => stacks;

    /// <summary>Frames stepped while attached.</summary>
    public int Frames { get; private set; }

    /// <summary>All bytes charged so far.</summary>
    public long Total { get; private set; }

    /// <summary>Bytes charged to each step and behaviour type, most first (places that allocated nothing are left out).</summary>
    public IEnumerable<(string Where, long Bytes)> Places =>
        charged.Where(static p => p.Value.Bytes > 0).OrderByDescending(static p => p.Value.Bytes).Select(static p => (Name(p.Key), p.Value.Bytes));

    /// <summary>Milliseconds charged to each step and behaviour type, most first.</summary>
    public IEnumerable<(string Where, double Milliseconds, long Calls)> Times =>
        charged.OrderByDescending(static p => p.Value.Ticks).Select(static p => (Name(p.Key), p.Value.Ticks * 1000.0 / Stopwatch.Frequency, p.Value.Calls));

    private static string Name((string Step, Type? Owner) key) => key.Owner == null ? key.Step : key.Step + " " + key.Owner.Name;

    public void Clear()
    {
        charged.Clear();
        stacks.Clear();
        Frames = 0;
        Total = 0;
    }

    internal void BeginFrame()
    {
        Frames++;
        mark = GC.GetAllocatedBytesForCurrentThread();
        markTicks = Stopwatch.GetTimestamp();
    }

    /// <summary>Charges what was allocated and the time since the last reading to a step (and the behaviour type that ran, if any).</summary>
    public void Charge(string step, Type? owner = null)
    {
        long ticks = Stopwatch.GetTimestamp() - markTicks;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - mark;
        var key = (step, owner);
        var (b, t, n) = charged.GetValueOrDefault(key);
        charged[key] = (b + Math.Max(0, bytes), t + ticks, n + 1);
        Total += Math.Max(0, bytes);
        if (bytes > 0 && RecordStacks && !stacks.ContainsKey(Name(key))) stacks[Name(key)] = Environment.StackTrace;
        mark = GC.GetAllocatedBytesForCurrentThread();
        markTicks = Stopwatch.GetTimestamp();
    }

    /// <summary>One line per place that allocated, for a person reading the figures.</summary>
    public string Report()
    {
        var sb = new StringBuilder();
        int frames = Math.Max(1, Frames);
        sb.AppendLine(CultureInfo.InvariantCulture, $"allocated over {Frames} frames: {Total} bytes ({(double)Total / frames:0.###} per frame)");
        foreach (var (where, bytes) in Places)
            sb.AppendLine(CultureInfo.InvariantCulture, $"  {bytes,10} B  {(double)bytes / frames,10:0.###} B/frame  {where}");
        return sb.ToString();
    }

    /// <summary>The places that took the most time, per frame.</summary>
    public string TimeReport(int places = 15)
    {
        var sb = new StringBuilder();
        int frames = Math.Max(1, Frames);
        sb.AppendLine(CultureInfo.InvariantCulture, $"time over {Frames} frames, per frame (probe attached):");
        foreach (var (where, ms, calls) in Times.Take(places))
            sb.AppendLine(CultureInfo.InvariantCulture, $"  {ms * 1000.0 / frames,8:0.0} us  {(double)calls / frames,7:0.#} calls  {where}");
        return sb.ToString();
    }
}
