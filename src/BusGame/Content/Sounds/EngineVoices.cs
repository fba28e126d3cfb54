using BusGame.Engine;

namespace BusGame;

/// <summary>
/// The sounds of one bus's engine: a light-load loop and a heavy-load loop on the same
/// fundamental (the sound crossfades between them with the load, so the timbre follows the
/// throttle while the pitch follows the rpm), and start and stop sounds made from the light loop
/// itself, so the start settles exactly on the running sound and the stop begins on it.
/// </summary>
[SharedByCopies]
public sealed class EngineVoice
{
    public required AudioClip Light { get; init; }
    public required AudioClip Heavy { get; init; }
    public required AudioClip Start { get; init; }
    public required AudioClip Stop { get; init; }

    /// <summary>Seconds into <see cref="Start"/> at which the clip is the running sound at idle.</summary>
    public required float StartSettlesAt { get; init; }
}

/// <summary>Builds an <see cref="EngineVoice"/> for each style of bus: five engines, five characters.</summary>
internal static class EngineVoices
{
    // what makes each engine itself: firing rate at idle (whole hertz, so a one-second loop closes),
    // cylinders (the lope of one turn of the crank), diesel clatter, low rumble, a turbo's whistle
    private readonly record struct Character(string Name, int FiringHz, int Cylinders, float Clatter, float Rumble, float Lope, int TurboHz, bool Electric, uint Seed);

    private static Character Of(BusStyle style) => style switch
    {
        BusStyle.Articulated => new("articulated", 32, 6, 1.0f, 1.15f, 0.22f, 0, false, 41),
        BusStyle.Coach => new("coach", 40, 6, 0.35f, 0.8f, 0.08f, 3150, false, 42),
        BusStyle.Electric => new("electric", 0, 0, 0f, 0f, 0f, 0, true, 43),
        BusStyle.DoubleDecker => new("double_decker", 35, 5, 1.5f, 0.75f, 0.35f, 0, false, 44),
        _ => new("city", 37, 6, 0.7f, 1.0f, 0.15f, 0, false, 40),
    };

    public static EngineVoice Build(BusStyle style)
    {
        var c = Of(style);
        var light = c.Electric ? Whine(c, heavy: false) : Diesel(c, heavy: false);
        var heavy = c.Electric ? Whine(c, heavy: true) : Diesel(c, heavy: true);
        var lightClip = SoundBank.ToClip($"engine_{c.Name}_light", light);
        var heavyClip = SoundBank.ToClip($"engine_{c.Name}_heavy", heavy);
        var (start, settles) = c.Electric ? PowerUp(c, light) : Starter(c, light);
        var stop = c.Electric ? PowerDown(c, light) : Shutdown(c, light);
        return new EngineVoice
        {
            Light = lightClip,
            Heavy = heavyClip,
            Start = SoundBank.ToClip($"engine_{c.Name}_start", start),
            Stop = SoundBank.ToClip($"engine_{c.Name}_stop", stop),
            StartSettlesAt = settles,
        };
    }

    /// <summary>
    /// A diesel at idle speed, one second long: the firing harmonics, a lope once a turn of the
    /// crank, a knock at every firing (the part small speakers carry) and combustion noise. The
    /// heavy version has the upper harmonics, the exhaust's roar and the turbo of an engine under load.
    /// </summary>
    private static Synth Diesel(Character c, bool heavy)
    {
        int f0 = c.FiringHz;
        var tone = new Synth(1.0, c.Seed + (heavy ? 100u : 0u));
        int partials = heavy ? 26 : 14;
        for (int h = 1; h <= partials; h++)
        {
            // light load: the energy sits in the first few harmonics; heavy: the spectrum opens up
            float amp = heavy ? 0.5f / MathF.Pow(h, 0.55f) : 0.55f / MathF.Pow(h, 0.85f);
            if (h == 1) amp *= c.Rumble;
            // a five-cylinder has strong half orders: the uneven beat of one
            tone.Tone(0, 1.0, f0 * h, f0 * h, amp, Wave.Sine, 0, 0, wrap: true);
        }
        int turn = Math.Max(1, f0 * 2 / Math.Max(1, c.Cylinders));
        tone.Tone(0, 1.0, turn, turn, 0.25f * c.Rumble, Wave.Sine, 0, 0, wrap: true);
        tone.Modulate(t =>
        {
            double firing = 0.5 + 0.5 * Math.Cos(2 * Math.PI * f0 * t);
            double lope = 1 + c.Lope * Math.Sin(2 * Math.PI * turn * t);
            return (float)((0.55 + 0.45 * firing * firing) * lope);
        });

        // the knock of each firing: short bursts of mid-band noise, what makes an idle heard on a laptop
        var knock = new Synth(1.0, c.Seed + 7);
        knock.Noise(0, 1.06, 1f, heavy ? 4200 : 3000, 500, 0.02, 0.02, wrap: true);
        knock.Modulate(t =>
        {
            double phase = (t * f0) % 1.0;
            // a sharp rise over a millisecond or so, then the ring dies away before the next firing
            double burst = (1 - Math.Exp(-phase * 40)) * Math.Exp(-phase * (heavy ? 9 : 14));
            return (float)(burst * (1 + 0.3 * Math.Sin(2 * Math.PI * turn * t)));
        });
        Add(tone, knock, (heavy ? 0.55f : 0.9f) * c.Clatter);

        // combustion and exhaust noise, pulsing with the firing
        var exhaust = new Synth(1.0, c.Seed + 13);
        exhaust.Noise(0, 1.06, 1f, heavy ? 1400 : 600, 60, 0.02, 0.02, wrap: true);
        exhaust.Modulate(t =>
        {
            double firing = 0.5 + 0.5 * Math.Cos(2 * Math.PI * f0 * t);
            return (float)(0.4 + 0.6 * firing * firing * firing);
        });
        Add(tone, exhaust, heavy ? 0.9f : 0.45f);

        if (heavy && c.TurboHz > 0)
        {
            tone.Tone(0, 1.0, c.TurboHz, c.TurboHz, 0.05f, Wave.Sine, 0, 0, wrap: true);
            tone.Tone(0, 1.0, c.TurboHz * 2 + 7, c.TurboHz * 2 + 7, 0.015f, Wave.Sine, 0, 0, wrap: true);
        }
        // the heavy loop carries more energy than the light one at the same setting: the load is heard as weight
        NormalizeRms(tone, heavy ? 0.2f : 0.15f, 0.85f);
        return tone;
    }

    /// <summary>An electric drive: the motor's whine and its orders, the inverter's high tone and a little hiss; no firing.</summary>
    private static Synth Whine(Character c, bool heavy)
    {
        var s = new Synth(1.0, c.Seed + (heavy ? 100u : 0u));
        // 120 Hz at "idle": heard, not felt; the pitch rises with the road speed as the rpm does
        s.Tone(0, 1.0, 120, 120, 0.35f, Wave.Sine, 0, 0, wrap: true);
        s.Tone(0, 1.0, 240, 240, 0.18f, Wave.Sine, 0, 0, wrap: true);
        s.Tone(0, 1.0, 720, 720, heavy ? 0.3f : 0.12f, Wave.Sine, 0, 0, wrap: true);
        s.Tone(0, 1.0, 1440, 1440, heavy ? 0.16f : 0.05f, Wave.Sine, 0, 0, wrap: true);
        // the inverter's switching tone, with a slow warble (whole hertz so the loop closes)
        s.Tone(0, 1.0, heavy ? 2900 : 2400, heavy ? 2900 : 2400, heavy ? 0.08f : 0.04f, Wave.Triangle, 0, 0, wrap: true);
        s.Noise(0, 1.06, heavy ? 0.25f : 0.1f, 6000, 1500, 0.02, 0.02, wrap: true);
        s.Tone(0, 1.0, 60, 60, 0.1f, Wave.Sine, 0, 0, wrap: true);
        s.Modulate(t => (float)(1 + 0.06 * Math.Sin(2 * Math.PI * 3 * t)));
        NormalizeRms(s, heavy ? 0.2f : 0.15f, 0.8f);
        return s;
    }

    /// <summary>Scales a sound to an RMS level, or lower if its peak would pass <paramref name="maxPeak"/>.</summary>
    private static void NormalizeRms(Synth s, float rms, float maxPeak)
    {
        double sum = 0;
        float peak = 0f;
        foreach (float x in s.Buffer)
        {
            sum += x * x;
            peak = MathF.Max(peak, MathF.Abs(x));
        }
        double now = Math.Sqrt(sum / s.Length);
        if (now <= 1e-9) return;
        float k = (float)Math.Min(rms / now, maxPeak / peak);
        for (int i = 0; i < s.Length; i++) s.Buffer[i] *= k;
    }

    /// <summary>The starter cranks, the engine catches, flares and settles into the light loop at idle.</summary>
    private static (Synth Sound, float SettlesAt) Starter(Character c, Synth idle)
    {
        const double crank = 0.9, flare = 0.7, settled = 0.8;
        var s = new Synth(crank + flare + settled, c.Seed + 21);
        // starter motor: a band-limited whine and the compression strokes it drags round
        s.Tone(0, crank + 0.05, 170, 230, 0.1f, Wave.Saw, 0.03, 0.05);
        for (int i = 0; i < 8; i++)
        {
            double at = i * 0.112;
            s.Noise(at, 0.08, 0.5f, 1500, 40, 0.004, 0.06);
            s.Tone(at, 0.08, 55, 40, 0.45f, Wave.Sine, 0.004, 0.06);
        }
        // it catches: the running sound itself, sped up and falling back to idle
        var body = Resample(idle, crank + flare + settled - crank, u => u < 0.15 ? 0.6 + u / 0.15 * 1.0 : u < 0.5 ? 1.6 - (u - 0.15) / 0.35 * 0.6 : 1.0);
        Add(s, body, 1f, (int)(crank * Synth.Rate), attack: 0.03, releaseAtEnd: 0.25);
        s.Normalize(0.8f);
        return (s, (float)(crank + 0.5 * flare + 0.15));
    }

    private static Synth Shutdown(Character c, Synth idle)
    {
        var s = new Synth(1.3, c.Seed + 22);
        var body = Resample(idle, 1.0, u => 1.0 - 0.75 * u * u);
        Add(s, body, 1f, 0, attack: 0.004, releaseAtEnd: 0.6);
        // the last shudder as the engine comes to rest
        s.Tone(0.95, 0.2, 60, 35, 0.45f, Wave.Sine, 0.005, 0.18);
        s.Noise(0.95, 0.15, 0.3f, 400, 0, 0.005, 0.12);
        s.Normalize(0.75f);
        return s;
    }

    private static (Synth Sound, float SettlesAt) PowerUp(Character c, Synth idle)
    {
        var s = new Synth(1.6, c.Seed + 23);
        // the contactor's clunk, then the drive winds up to its idle note
        s.Noise(0, 0.04, 0.5f, 3000, 200, 0.001, 0.03);
        s.Tone(0, 0.06, 140, 90, 0.4f, Wave.Sine, 0.001, 0.05);
        var body = Resample(idle, 1.45, u => u < 0.6 ? 0.3 + u / 0.6 * 0.7 : 1.0);
        Add(s, body, 0.9f, (int)(0.15 * Synth.Rate), attack: 0.3, releaseAtEnd: 0.3);
        s.Normalize(0.7f);
        return (s, 1.0f);
    }

    private static Synth PowerDown(Character c, Synth idle)
    {
        var s = new Synth(1.2, c.Seed + 24);
        var body = Resample(idle, 1.1, u => 1.0 - 0.8 * u);
        Add(s, body, 1f, 0, attack: 0.004, releaseAtEnd: 0.7);
        s.Noise(1.0, 0.04, 0.3f, 3000, 200, 0.001, 0.03);
        s.Normalize(0.65f);
        return s;
    }

    /// <summary>Reads a loop at a pitch that changes over time (pitch as a function of 0..1 through the result).</summary>
    private static Synth Resample(Synth loop, double seconds, Func<double, double> pitch)
    {
        var r = new Synth(seconds);
        var src = loop.Buffer;
        double pos = 0;
        for (int i = 0; i < r.Length; i++)
        {
            int i0 = (int)pos % src.Length;
            int i1 = (i0 + 1) % src.Length;
            float t = (float)(pos - Math.Floor(pos));
            r.Buffer[i] = src[i0] + (src[i1] - src[i0]) * t;
            pos += pitch((double)i / r.Length);
        }
        return r;
    }

    /// <summary>Adds <paramref name="part"/> into <paramref name="into"/> at a level, optionally from a frame and with its own fades.</summary>
    private static void Add(Synth into, Synth part, float gain, int at = 0, double attack = 0, double releaseAtEnd = 0)
    {
        int attackN = (int)(attack * Synth.Rate), releaseN = (int)(releaseAtEnd * Synth.Rate);
        int n = Math.Min(part.Length, into.Length - at);
        for (int i = 0; i < n; i++)
        {
            float env = 1f;
            if (i < attackN) env = (float)i / attackN;
            int left = n - i;
            if (left < releaseN) env *= (float)left / releaseN;
            into.Buffer[at + i] += part.Buffer[i] * gain * env;
        }
    }
}
