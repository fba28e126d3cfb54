using System.Globalization;

namespace BusGame.Desktop;

/// <summary>Collects frame times (milliseconds) without allocating per sample and reports median and p99.</summary>
public sealed class FrameStats
{
    private double[] samples;

    public FrameStats(int capacity = 4096) => samples = new double[Math.Max(16, capacity)];

    public int Count { get; private set; }

    public void Add(double milliseconds)
    {
        if (Count == samples.Length) Array.Resize(ref samples, samples.Length * 2);
        samples[Count++] = milliseconds;
    }

    /// <summary>The value below which the given fraction of samples lie (nearest rank); 0 when empty.</summary>
    public double Percentile(double fraction)
    {
        if (Count == 0) return 0;
        var sorted = samples[..Count];
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(Math.Clamp(fraction, 0, 1) * Count) - 1;
        return sorted[Math.Clamp(rank, 0, Count - 1)];
    }

    public double Median => Percentile(0.5);
    public double P99 => Percentile(0.99);

    public static string Ms(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
    public static string Num(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);
}
