namespace BusGame.Engine;

/// <summary>
/// Loudness of rendered stereo as broadcast meters measure it: K-weighted (a high shelf for the
/// head and a high pass below the bass), in 400 ms blocks every 100 ms; integrated loudness with
/// the absolute (-70 LUFS) and relative (-10 LU) gates, momentary (400 ms) and short-term (3 s)
/// loudness over time. Used by the tests and the rendering tool to hold the mix to its targets.
/// </summary>
public sealed class LoudnessMeter
{
    private LoudnessMeter(double[] blockPower, int sampleRate)
    {
        BlockPower = blockPower;
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>Mean K-weighted power (both channels summed) of each 400 ms block, blocks 100 ms apart.</summary>
    public double[] BlockPower { get; }

    /// <summary>Seconds from one block to the next.</summary>
    public const double Hop = 0.1;

    /// <summary>Measures interleaved stereo at a sample rate.</summary>
    public static LoudnessMeter Measure(ReadOnlySpan<float> stereo, int sampleRate)
    {
        int frames = stereo.Length / 2;
        var weighted = new double[frames];
        var l = new KWeighting(sampleRate);
        var r = new KWeighting(sampleRate);
        for (int i = 0; i < frames; i++)
        {
            double a = l.Next(stereo[2 * i]), b = r.Next(stereo[2 * i + 1]);
            weighted[i] = a * a + b * b;
        }
        int block = (int)(0.4 * sampleRate), hop = (int)(Hop * sampleRate);
        var powers = new List<double>();
        // a running sum over the block
        double sum = 0;
        for (int i = 0; i < Math.Min(block, frames); i++) sum += weighted[i];
        for (int start = 0; start + block <= frames; start += hop)
        {
            powers.Add(sum / block);
            for (int i = 0; i < hop && start + block + i < frames; i++) sum += weighted[start + block + i] - weighted[start + i];
            if (start + hop + block > frames) break;
        }
        return new LoudnessMeter(powers.ToArray(), sampleRate);
    }

    public static double ToLufs(double power) => power <= 0 ? double.NegativeInfinity : -0.691 + 10 * Math.Log10(power);

    /// <summary>Integrated loudness in LUFS (gated), or negative infinity for silence.</summary>
    public double Integrated
    {
        get
        {
            var gated = BlockPower.Where(p => ToLufs(p) > -70).ToArray();
            if (gated.Length == 0) return double.NegativeInfinity;
            double relative = ToLufs(gated.Average()) - 10;
            var kept = gated.Where(p => ToLufs(p) > relative).ToArray();
            return kept.Length == 0 ? double.NegativeInfinity : ToLufs(kept.Average());
        }
    }

    /// <summary>Momentary loudness (400 ms) of each block, in LUFS.</summary>
    public double[] Momentary => BlockPower.Select(ToLufs).ToArray();

    /// <summary>Short-term loudness (3 s) every 100 ms, in LUFS.</summary>
    public double[] ShortTerm
    {
        get
        {
            // 3 s is the mean of the 400 ms blocks it covers, taken every 100 ms
            int span = 27;
            var result = new List<double>();
            for (int i = 0; i + span <= BlockPower.Length; i++)
            {
                double s = 0;
                for (int j = i; j < i + span; j++) s += BlockPower[j];
                result.Add(ToLufs(s / span));
            }
            return result.ToArray();
        }
    }

    /// <summary>Momentary loudness between two times (seconds), the loudest block.</summary>
    public double LoudestBetween(double from, double to)
    {
        double best = double.NegativeInfinity;
        for (int i = 0; i < BlockPower.Length; i++)
        {
            double t = i * Hop;
            if (t >= from && t + 0.4 <= to + 1e-9) best = Math.Max(best, ToLufs(BlockPower[i]));
        }
        return best;
    }

    /// <summary>
    /// The bed: the median momentary loudness of the blocks that pass the gates, what the
    /// listener hears most of the time; events are measured against it.
    /// </summary>
    public double Bed
    {
        get
        {
            double integrated = Integrated;
            var m = Momentary.Where(x => x > -70 && x > integrated - 20).OrderBy(x => x).ToArray();
            return m.Length == 0 ? double.NegativeInfinity : m[m.Length / 2];
        }
    }

    /// <summary>The K-weighting pre-filter (head shelf) and RLB high pass, for any sample rate.</summary>
    private sealed class KWeighting
    {
        private readonly Biquad shelf;
        private readonly Biquad highPass;

        public KWeighting(int rate)
        {
            double f0 = 1681.974450955533, g = 3.999843853973347, q = 0.7071752369554196;
            double k = Math.Tan(Math.PI * f0 / rate);
            double vh = Math.Pow(10, g / 20), vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1 + k / q + k * k;
            shelf = new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
            f0 = 38.13547087602444;
            q = 0.5003270373238773;
            k = Math.Tan(Math.PI * f0 / rate);
            a0 = 1 + k / q + k * k;
            highPass = new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        }

        public double Next(double x) => highPass.Next(shelf.Next(x));
    }

    private sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double x1, x2, y1, y2;

        public double Next(double x)
        {
            double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            return y;
        }
    }
}
