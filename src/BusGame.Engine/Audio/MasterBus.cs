namespace BusGame.Engine;

/// <summary>
/// The last stage of the mix: a gentle soft-knee compressor that keeps loud moments close to the
/// bed, then a look-ahead peak limiter that holds every sample under the ceiling without the
/// crunch of a hard clamp. Stereo-linked, so the image never shifts. Adds
/// <see cref="LookAheadFrames"/> of delay.
/// </summary>
public sealed class MasterBus
{
    /// <summary>Highest sample the limiter lets through: -1 dBFS.</summary>
    public const float Ceiling = 0.8913f;

    private const float CompressorThresholdDb = -10f;
    private const float CompressorRatio = 2.5f;
    private const float CompressorKneeDb = 6f;

    private readonly int lookAhead;
    private readonly float[] delay;
    private readonly float[] required;
    private readonly long[] minQueue;
    private readonly float attackCoef;
    private readonly float releaseCoef;
    private readonly float detectAttack;
    private readonly float detectRelease;
    private int writeAt;
    private long sampleIndex;
    private int queueHead;
    private int queueCount;
    private float limiterGain = 1f;
    private float detector;

    public MasterBus(int sampleRate)
    {
        int rate = Math.Max(1000, sampleRate);
        // 2 ms: long enough to turn a peak down smoothly, short enough to count nothing in latency
        lookAhead = Math.Max(8, rate / 500);
        delay = new float[2 * lookAhead];
        required = new float[lookAhead + 1];
        minQueue = new long[lookAhead + 1];
        attackCoef = 1f - MathF.Exp(-5f / lookAhead);
        releaseCoef = 1f - MathF.Exp(-1f / (0.15f * rate));
        detectAttack = 1f - MathF.Exp(-1f / (0.005f * rate));
        detectRelease = 1f - MathF.Exp(-1f / (0.2f * rate));
    }

    public int LookAheadFrames => lookAhead;

    /// <summary>Gain reduction of the limiter right now, in decibels (0 = untouched).</summary>
    public float LimiterReductionDb => 20f * MathF.Log10(MathF.Max(1e-6f, limiterGain));

    /// <summary>Compresses and limits interleaved stereo in place.</summary>
    public void Process(Span<float> stereo)
    {
        int frames = stereo.Length / 2;
        int window = lookAhead + 1;
        for (int f = 0; f < frames; f++)
        {
            float l = stereo[2 * f], r = stereo[2 * f + 1];
            if (!float.IsFinite(l)) l = 0f;
            if (!float.IsFinite(r)) r = 0f;

            // compressor: a peak follower with a soft knee
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            detector += (peak > detector ? detectAttack : detectRelease) * (peak - detector);
            float comp = CompressorGain(detector);
            l *= comp;
            r *= comp;

            // limiter: the gain each incoming frame needs, and the least of the window ahead
            float p = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float need = p > Ceiling ? Ceiling / p : 1f;
            // drop what has left the window first, so no entry points at the slot about to be reused
            while (queueCount > 0 && minQueue[queueHead] < sampleIndex - lookAhead)
            {
                queueHead = (queueHead + 1) % window;
                queueCount--;
            }
            required[(int)(sampleIndex % window)] = need;
            while (queueCount > 0 && required[(int)(minQueue[(queueHead + queueCount - 1) % window] % window)] >= need) queueCount--;
            minQueue[(queueHead + queueCount) % window] = sampleIndex;
            queueCount++;
            float target = required[(int)(minQueue[queueHead] % window)];
            limiterGain += (target < limiterGain ? attackCoef : releaseCoef) * (target - limiterGain);

            // out goes the frame that came in lookAhead frames ago
            float dl = delay[2 * writeAt], dr = delay[2 * writeAt + 1];
            delay[2 * writeAt] = l;
            delay[2 * writeAt + 1] = r;
            writeAt = (writeAt + 1) % lookAhead;
            float ol = dl * limiterGain, or = dr * limiterGain;
            // the smoothed gain can lag a sudden peak by a hair: never let one through
            stereo[2 * f] = Math.Clamp(ol, -Ceiling, Ceiling);
            stereo[2 * f + 1] = Math.Clamp(or, -Ceiling, Ceiling);
            sampleIndex++;
        }
    }

    private static float CompressorGain(float level)
    {
        if (level <= 1e-5f) return 1f;
        float db = 20f * MathF.Log10(level);
        float over = db - CompressorThresholdDb;
        float half = CompressorKneeDb / 2f;
        float reduction;
        if (over <= -half) reduction = 0f;
        else if (over >= half) reduction = over * (1f - 1f / CompressorRatio);
        else
        {
            float x = over + half;
            reduction = (1f - 1f / CompressorRatio) * x * x / (2f * CompressorKneeDb);
        }
        return MathF.Pow(10f, -reduction / 20f);
    }
}
