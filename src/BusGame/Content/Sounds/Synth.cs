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
    public const int Rate = 22050;
    private uint noiseState;

    public Synth(double seconds, uint seed = 0x9E3779B9u)
    {
        Buffer = new float[Math.Max(1, (int)Math.Round(seconds * Rate))];
        noiseState = seed == 0 ? 1u : seed;
    }

    public float[] Buffer { get; }
    public int Length => Buffer.Length;
    public float Seconds => (float)Length / Rate;

    /// <summary>Adds a tone from <paramref name="start"/> for <paramref name="duration"/> seconds, gliding from f0 to f1 Hz.</summary>
    public void Tone(double start, double duration, double f0, double f1, float amp, Wave wave, double attack = 0.005, double release = 0.05, bool wrap = false, double vibrato = 0)
    {
        int begin = (int)(start * Rate);
        int count = (int)(duration * Rate);
        if (count <= 0) return;
        double phase = 0;
        int attackN = Math.Max(1, (int)(attack * Rate));
        int releaseN = Math.Max(1, (int)(release * Rate));
        for (int i = 0; i < count; i++)
        {
            int at = begin + i;
            if (wrap) at %= Length;
            else if (at >= Length) break;
            if (at < 0) continue;
            double u = (double)i / count;
            double f = f0 + (f1 - f0) * u;
            if (vibrato > 0) f *= 1 + 0.006 * Math.Sin(2 * Math.PI * vibrato * i / Rate);
            phase += f / Rate;
            phase -= Math.Floor(phase);
            float env = Envelope(i, count, attackN, releaseN);
            Buffer[at] += amp * env * Shape(wave, phase);
        }
    }

    /// <summary>Adds noise, band-limited by a one-pole low pass (Hz) and high pass (Hz), with an attack and a release.</summary>
    public void Noise(double start, double duration, float amp, double lowPass, double highPass = 0, double attack = 0.005, double release = 0.1, bool wrap = false)
    {
        int begin = (int)(start * Rate);
        int count = (int)(duration * Rate);
        if (count <= 0) return;
        float lp = OnePole(lowPass);
        float hp = highPass > 0 ? OnePole(highPass) : 0f;
        float low = 0f, lowOfHigh = 0f;
        int attackN = Math.Max(1, (int)(attack * Rate));
        int releaseN = Math.Max(1, (int)(release * Rate));
        for (int i = 0; i < count; i++)
        {
            int at = begin + i;
            if (wrap) at %= Length;
            else if (at >= Length) break;
            if (at < 0) continue;
            float white = NextNoise();
            low += lp * (white - low);
            float x = low;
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

    private static float Envelope(int i, int count, int attackN, int releaseN)
    {
        float env = 1f;
        if (i < attackN) env = (float)i / attackN;
        int left = count - i;
        if (left < releaseN) env *= (float)left / releaseN;
        return env;
    }

    private static float Shape(Wave wave, double phase)
    {
        switch (wave)
        {
            case Wave.Sine:
                return MathF.Sin((float)(2 * Math.PI * phase));
            case Wave.Triangle:
                return (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase);
            case Wave.Square:
                return phase < 0.5 ? 0.7f : -0.7f;
            case Wave.Saw:
                return (float)(2 * phase - 1) * 0.8f;
            default:
                float a = (float)(2 * Math.PI * phase);
                return MathF.Sin(a) * 0.75f + MathF.Sin(2 * a) * 0.18f + MathF.Sin(3 * a) * 0.07f;
        }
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
