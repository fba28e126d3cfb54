using System.Runtime.CompilerServices;

namespace BusGame;

/// <summary>Waveforms of the sound generator.</summary>
internal enum Wave
{
    Sine,
    Triangle,
    Square,
    Saw,
    /// <summary>Sine with a touch of its second and third harmonic: a soft organ-like voice.</summary>
    Warm,
}

/// <summary>
/// A small mono sound generator writing into float buffers: enveloped tones with a glide, filtered
/// noise, and helpers to fade and normalise. Loops are written with wrap-around, so a note that
/// rings over the end of a loop continues at its start and the loop joins without a click.
/// </summary>
internal sealed class Synth
{
    // the output rate of the mix: nothing is resampled on the way out, and the top octave is real
    public const int Rate = BusGame.Engine.AudioSystem.DefaultSampleRate;
    private const int TableSize = 4096;

    // one sine cycle, read with linear interpolation: far cheaper than a sine call per partial per sample
    private static readonly float[] SineTable = MakeSineTable();
    private uint noiseState;

    public Synth(double seconds, uint seed = 0x9E3779B9u)
    {
        Buffer = new float[Math.Max(1, (int)Math.Round(seconds * Rate))];
        noiseState = seed == 0 ? 1u : seed;
    }

    public float[] Buffer { get; }
    public int Length => Buffer.Length;
    public float Seconds => (float)Length / Rate;

    // the generator's loops run for every sample of every sound: optimised from the first call
    /// <summary>Adds a tone from <paramref name="start"/> for <paramref name="duration"/> seconds, gliding from f0 to f1 Hz.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Tone(double start, double duration, double f0, double f1, float amp, Wave wave, double attack = 0.005, double release = 0.05, bool wrap = false, double vibrato = 0)
    {
        int begin = (int)(start * Rate);
        int count = (int)(duration * Rate);
        if (count <= 0) return;
        int attackN = Ramp(attack);
        int releaseN = Ramp(release);
        double phase = 0;
        double f = f0 / Rate;
        double df = (f1 - f0) / Rate / count;
        double vibPhase = 0;
        double vibStep = vibrato / Rate;
        float[] buffer = Buffer;
        int length = buffer.Length;
        int at = begin;
        if (wrap)
            while (at >= length) at -= length;
        for (int i = 0; i < count; i++, at++)
        {
            if (at >= length)
            {
                if (!wrap) break;
                at -= length;
            }
            double step = f;
            if (vibStep > 0)
            {
                step *= 1 + 0.006 * Sin(vibPhase);
                vibPhase += vibStep;
            }
            f += df;
            phase += step;
            if (phase >= 1) phase -= 1;
            if (at < 0) continue;
            buffer[at] += amp * Envelope(i, count, attackN, releaseN) * Shape(wave, phase, step);
        }
    }

    /// <summary>Adds noise, band-limited by a two-pole low pass (Hz) and a one-pole high pass (Hz), with an attack and a release.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Noise(double start, double duration, float amp, double lowPass, double highPass = 0, double attack = 0.005, double release = 0.1, bool wrap = false)
    {
        int begin = (int)(start * Rate);
        int count = (int)(duration * Rate);
        if (count <= 0) return;
        float lp = OnePole(lowPass);
        float hp = highPass > 0 ? OnePole(highPass) : 0f;
        float low = 0f, low2 = 0f, lowOfHigh = 0f;
        int attackN = Ramp(attack);
        int releaseN = Ramp(release);
        for (int i = 0; i < count; i++)
        {
            int at = begin + i;
            if (wrap) at %= Length;
            else if (at >= Length) break;
            if (at < 0) continue;
            float white = NextNoise();
            // two poles: a roll-off steep enough that a rumble does not turn into hiss
            low += lp * (white - low);
            low2 += lp * (low - low2);
            float x = low2 * 1.4f;
            if (hp > 0f)
            {
                lowOfHigh += hp * (x - lowOfHigh);
                x -= lowOfHigh;
            }
            Buffer[at] += amp * Envelope(i, count, attackN, releaseN) * x;
        }
    }

    /// <summary>Multiplies the whole buffer by a function of time in seconds (tremolo, swells).</summary>
    public void Modulate(Func<double, float> gain)
    {
        for (int i = 0; i < Length; i++) Buffer[i] *= gain((double)i / Rate);
    }

    public void FadeIn(double seconds)
    {
        int n = Math.Min(Length, (int)(seconds * Rate));
        for (int i = 0; i < n; i++) Buffer[i] *= (float)i / n;
    }

    public void FadeOut(double seconds)
    {
        int n = Math.Min(Length, (int)(seconds * Rate));
        for (int i = 0; i < n; i++) Buffer[Length - 1 - i] *= (float)i / n;
    }

    /// <summary>Soft-saturates, then scales so the loudest sample sits at <paramref name="peak"/>.</summary>
    public void Normalize(float peak, float drive = 1f)
    {
        float max = 0f;
        for (int i = 0; i < Length; i++)
        {
            float x = Buffer[i] * drive;
            // a gentle saturation keeps sums of loud partials from sounding harsh
            x = x / (1f + MathF.Abs(x) * 0.25f);
            Buffer[i] = x;
            max = MathF.Max(max, MathF.Abs(x));
        }
        if (max <= 1e-9f) return;
        float k = peak / max;
        for (int i = 0; i < Length; i++) Buffer[i] *= k;
    }

    public static double Note(int semitonesFromA4) => 440.0 * Math.Pow(2, semitonesFromA4 / 12.0);

    /// <summary>Samples of an attack or release; 0 means none (a loop-long tone starts at full level).</summary>
    private static int Ramp(double seconds) => seconds <= 0 ? 0 : Math.Max(1, (int)(seconds * Rate));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Envelope(int i, int count, int attackN, int releaseN)
    {
        float env = 1f;
        if (i < attackN) env = (float)i / attackN;
        int left = count - i;
        if (left < releaseN) env *= (float)left / releaseN;
        return env;
    }

    /// <summary>One sample of a waveform; saw and square are band-limited (polyBLEP) for a phase step of <paramref name="dt"/> cycles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Shape(Wave wave, double phase, double dt)
    {
        switch (wave)
        {
            case Wave.Sine:
                return Sin(phase);
            case Wave.Triangle:
                return (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase);
            case Wave.Square:
                return (float)((phase < 0.5 ? 1 : -1) + Blep(phase, dt) - Blep(phase < 0.5 ? phase + 0.5 : phase - 0.5, dt)) * 0.7f;
            case Wave.Saw:
                return (float)(2 * phase - 1 - Blep(phase, dt)) * 0.8f;
            default:
                return Sin(phase) * 0.75f + Sin(2 * phase) * 0.18f + Sin(3 * phase) * 0.07f;
        }
    }

    // the polynomial correction that rounds a waveform's jump over one sample each side, so its
    // harmonics stop at the Nyquist frequency instead of folding back as fizz
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    /// <summary>sin(2*pi*cycles) from the table, for cycles of 0 or more.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Sin(double cycles)
    {
        double x = cycles * TableSize;
        long whole = (long)x;
        float t = (float)(x - whole);
        int i = (int)(whole & (TableSize - 1));
        float a = SineTable[i];
        return a + (SineTable[i + 1] - a) * t;
    }

    private static float[] MakeSineTable()
    {
        var table = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) table[i] = MathF.Sin(2f * MathF.PI * i / TableSize);
        return table;
    }

    private static float OnePole(double cutoff) => (float)(1 - Math.Exp(-2 * Math.PI * Math.Min(cutoff, Rate * 0.45) / Rate));

    private float NextNoise()
    {
        // xorshift: the same noise on every build, so the sounds never change between runs
        uint x = noiseState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        noiseState = x;
        return (x / 2147483648f) - 1f;
    }
}
