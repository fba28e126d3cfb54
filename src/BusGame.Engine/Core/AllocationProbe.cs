using System.Globalization;
using System.Text;

namespace BusGame.Engine;

/// <summary>
/// Finds where a frame allocates: while one is attached to a game, every step of the frame and every
/// behaviour's callback is charged the bytes the calling thread allocated during it. Counts are exact and
/// repeatable, so a single run names the culprit. The probe's own book-keeping happens between readings
/// and is never charged.
/// </summary>
public sealed class AllocationProbe
{
    private readonly Dictionary<(string Step, Type? Owner), long> charged = new();
    private long mark;

    /// <summary>Frames stepped while attached.</summary>
    public int Frames { get; private set; }

    /// <summary>All bytes charged so far.</summary>
    public long Total { get; private set; }

    /// <summary>Bytes charged to each step and behaviour type, most first.</summary>
    public IEnumerable<(string Where, long Bytes)> Places =>
        charged.OrderByDescending(static p => p.Value).Select(static p => (p.Key.Owner == null ? p.Key.Step : p.Key.Step + " " + p.Key.Owner.Name, p.Value));

    public void Clear()
    {
        charged.Clear();
        Frames = 0;
        Total = 0;
    }

    internal void BeginFrame()
    {
        Frames++;
        mark = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Charges what was allocated since the last reading to a step (and the behaviour type that ran, if any).</summary>
    public void Charge(string step, Type? owner = null)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - mark;
        if (bytes > 0)
        {
            var key = (step, owner);
            charged[key] = charged.GetValueOrDefault(key) + bytes;
            Total += bytes;
        }
        mark = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>One line per place, for a person reading the figures.</summary>
    public string Report()
    {
        var sb = new StringBuilder();
        int frames = Math.Max(1, Frames);
        sb.AppendLine(CultureInfo.InvariantCulture, $"allocated over {Frames} frames: {Total} bytes ({(double)Total / frames:0.###} per frame)");
        foreach (var (where, bytes) in Places)
            sb.AppendLine(CultureInfo.InvariantCulture, $"  {bytes,10} B  {(double)bytes / frames,10:0.###} B/frame  {where}");
        return sb.ToString();
    }
}
