using BusGame.Engine;

namespace BusGame;

/// <summary>The game's sound effects, each a few layered tones and noises.</summary>
internal static class Sfx
{
    /// <summary>
    /// The horn's sustained sound, a one-second loop that plays for as long as the horn is held:
    /// two reeds a minor third apart, each a pair a hertz apart so the chord beats gently, from
    /// band-limited saw waves (no fizz above the reeds' own harmonics).
    /// </summary>
    public static AudioClip Horn()
    {
        var s = new Synth(1.0, 14);
        foreach (int f in new[] { 311, 370 })
        {
            foreach (int detune in new[] { 0, 1 })
            {
                s.Tone(0, 1.0, f + detune, f + detune, 0.2f, Wave.Saw, 0, 0, wrap: true);
                s.Tone(0, 1.0, f + detune, f + detune, 0.25f, Wave.Warm, 0, 0, wrap: true);
            }
        }
        s.Normalize(0.8f, 1.3f);
        return SoundBank.ToClip("horn", s);
    }

    /// <summary>One short blast of the same horn, for a horn that sounds once (another bus as it is passed).</summary>
    public static AudioClip HornBlast()
    {
        var s = new Synth(0.7, 39);
        foreach (int f in new[] { 311, 370 })
        {
            s.Tone(0, 0.7, f, f, 0.2f, Wave.Saw, 0.02, 0.12);
            s.Tone(0, 0.7, f, f, 0.25f, Wave.Warm, 0.02, 0.12);
        }
        s.Normalize(0.8f, 1.3f);
        return SoundBank.ToClip("horn_blast", s);
    }

    public static AudioClip AirBrake()
    {
        var s = new Synth(1.3, 15);
        s.Noise(0, 0.09, 0.6f, 300, 0, 0.002, 0.07);
        s.Noise(0.03, 1.25, 1.0f, 7000, 1400, 0.01, 1.0);
        s.Normalize(0.8f);
        return SoundBank.ToClip("air_brake", s);
    }

    public static AudioClip DoorOpen()
    {
        var s = new Synth(1.4, 16);
        s.Noise(0, 0.35, 0.8f, 7000, 1800, 0.005, 0.3);
        s.Tone(0.2, 1.0, 95, 115, 0.18f, Wave.Saw, 0.08, 0.15);
        s.Noise(0.2, 1.0, 0.3f, 450, 60, 0.08, 0.15);
        Thunk(s, 1.18, 0.8f);
        s.Normalize(0.75f);
        return SoundBank.ToClip("door_open", s);
    }

    public static AudioClip DoorClose()
    {
        var s = new Synth(1.3, 17);
        s.Tone(0, 0.85, 115, 95, 0.18f, Wave.Saw, 0.08, 0.1);
        s.Noise(0, 0.85, 0.3f, 450, 60, 0.08, 0.1);
        Thunk(s, 0.82, 1.0f);
        s.Noise(0.88, 0.35, 0.5f, 7000, 1800, 0.005, 0.3);
        s.Normalize(0.8f);
        return SoundBank.ToClip("door_close", s);
    }

    public static AudioClip Coin()
    {
        var s = new Synth(0.45, 18);
        s.Tone(0, 0.08, 988, 988, 0.4f, Wave.Square, 0.002, 0.01);
        s.Tone(0.075, 0.37, 1319, 1319, 0.4f, Wave.Square, 0.002, 0.3);
        s.Tone(0.075, 0.37, 2638, 2638, 0.15f, Wave.Sine, 0.002, 0.3);
        s.Normalize(0.7f);
        return SoundBank.ToClip("coin", s);
    }

    public static AudioClip Collision()
    {
        var s = new Synth(0.5, 19);
        s.Tone(0, 0.45, 95, 32, 1.0f, Wave.Sine, 0.002, 0.4);
        s.Noise(0, 0.3, 0.9f, 900, 30, 0.001, 0.27);
        s.Noise(0, 0.12, 0.35f, 3500, 700, 0.001, 0.1);
        s.Normalize(0.9f, 1.4f);
        return SoundBank.ToClip("collision", s);
    }

    public static AudioClip Click()
    {
        var s = new Synth(0.06, 20);
        s.Tone(0, 0.05, 1900, 1200, 0.8f, Wave.Sine, 0.001, 0.045);
        s.Noise(0, 0.012, 0.4f, 6000, 500, 0.0005, 0.01);
        s.Normalize(0.6f);
        return SoundBank.ToClip("click", s);
    }

    public static AudioClip Beep(string name, double seconds, double hz, float peak)
    {
        var s = new Synth(seconds, 21);
        s.Tone(0, seconds, hz, hz, 0.7f, Wave.Warm, 0.005, seconds * 0.3);
        s.Tone(0, seconds, hz * 2, hz * 2, 0.12f, Wave.Sine, 0.005, seconds * 0.3);
        s.Normalize(peak);
        return SoundBank.ToClip(name, s);
    }

    public static AudioClip Celebration()
    {
        var s = new Synth(2.5, 22);
        // G4 G4 then a rising C major arpeggio to a held chord
        (double At, double Len, int Note)[] melody =
        [
            (0.00, 0.11, -2), (0.12, 0.11, -2), (0.24, 0.19, 3), (0.44, 0.19, 7), (0.64, 0.19, 10), (0.84, 1.5, 15),
        ];
        foreach (var (at, len, note) in melody) Brass(s, at, len, Synth.Note(note), 0.5f);
        foreach (int note in new[] { 3, 7, 10 }) Brass(s, 0.84, 1.5, Synth.Note(note), 0.22f);
        Brass(s, 0.84, 1.5, Synth.Note(-21), 0.3f);
        s.Noise(0.84, 1.4, 0.15f, 9000, 4000, 0.002, 1.3);
        s.Normalize(0.8f);
        return SoundBank.ToClip("celebration", s);
    }

    public static AudioClip Fail()
    {
        var s = new Synth(1.7, 23);
        // a falling "wah, wah, wah, waaah"
        int[] notes = [-2, -3, -4];
        for (int i = 0; i < notes.Length; i++) Brass(s, i * 0.32, 0.3, Synth.Note(notes[i]), 0.5f);
        double f = Synth.Note(-5);
        s.Tone(0.96, 0.72, f, f * 0.94, 0.3f, Wave.Saw, 0.02, 0.3, vibrato: 6);
        s.Tone(0.96, 0.72, f, f * 0.94, 0.45f, Wave.Warm, 0.02, 0.3, vibrato: 6);
        s.Normalize(0.75f);
        return SoundBank.ToClip("fail", s);
    }

    public static AudioClip FuelFill()
    {
        var s = new Synth(1.0, 24);
        s.Noise(0, 1.06, 0.7f, 900, 140, 0.06, 0.06, wrap: true);
        s.Tone(0, 1.0, 100, 100, 0.12f, Wave.Triangle, 0, 0, wrap: true);
        // bubbles: short rising chirps at fixed, irregular moments
        double[] at = [0.03, 0.11, 0.16, 0.27, 0.33, 0.41, 0.52, 0.58, 0.66, 0.74, 0.83, 0.91];
        for (int i = 0; i < at.Length; i++)
        {
            double f0 = 280 + (i * 137 % 300);
            s.Tone(at[i], 0.035, f0, f0 * 1.6, 0.35f, Wave.Sine, 0.003, 0.02, wrap: true);
        }
        s.Normalize(0.6f);
        return SoundBank.ToClip("fuel_fill", s);
    }

    /// <summary>Tyres on tarmac: a two-second bed of rough mid-band noise, played louder and higher with speed.</summary>
    public static AudioClip Road()
    {
        var s = new Synth(2.0, 25);
        s.Noise(0, 2.12, 0.8f, 1800, 120, 0.06, 0.06, wrap: true);
        s.Noise(0, 2.12, 0.4f, 260, 35, 0.06, 0.06, wrap: true);
        // the joints of the road, felt through the tyres
        s.Modulate(t => (float)(0.85 + 0.15 * Math.Sin(2 * Math.PI * 3 * t)));
        s.Normalize(0.7f);
        return SoundBank.ToClip("road", s);
    }

    /// <summary>Wind round the body at speed: a soft, slowly swelling rush.</summary>
    public static AudioClip Wind()
    {
        var s = new Synth(3.0, 26);
        s.Noise(0, 3.18, 1f, 900, 150, 0.1, 0.1, wrap: true);
        s.Noise(0, 3.18, 0.3f, 4000, 1500, 0.1, 0.1, wrap: true);
        s.Modulate(t => (float)(0.75 + 0.25 * Math.Sin(2 * Math.PI * t / 3.0)));
        s.Normalize(0.6f);
        return SoundBank.ToClip("wind", s);
    }

    /// <summary>Brake squeal as a heavy bus comes to rest: a thin, wavering high tone (a loop, faded in and out by the brake).</summary>
    public static AudioClip BrakeSqueal()
    {
        var s = new Synth(1.0, 27);
        s.Tone(0, 1.0, 2350, 2350, 0.3f, Wave.Sine, 0, 0, wrap: true);
        s.Tone(0, 1.0, 4700, 4700, 0.06f, Wave.Sine, 0, 0, wrap: true);
        s.Tone(0, 1.0, 2353, 2353, 0.15f, Wave.Triangle, 0, 0, wrap: true);
        s.Modulate(t => (float)(0.7 + 0.3 * Math.Sin(2 * Math.PI * 7 * t)));
        s.Normalize(0.5f);
        return SoundBank.ToClip("brake_squeal", s);
    }

    /// <summary>The suspension lowering at a stop: a hiss that falls away, with the valve's click.</summary>
    public static AudioClip Kneel()
    {
        var s = new Synth(1.6, 28);
        s.Noise(0, 0.02, 0.4f, 3000, 300, 0.001, 0.015);
        s.Noise(0.02, 1.5, 0.8f, 5500, 900, 0.02, 1.2);
        s.Tone(0.05, 1.3, 70, 55, 0.12f, Wave.Sine, 0.05, 0.6);
        s.Normalize(0.6f);
        return SoundBank.ToClip("kneel", s);
    }

    /// <summary>The reversing warning: one beep and one gap per second, as a loop.</summary>
    public static AudioClip ReverseBeep()
    {
        var s = new Synth(1.0, 29);
        s.Tone(0, 0.5, 1000, 1000, 0.5f, Wave.Warm, 0.008, 0.015);
        s.Tone(0, 0.5, 3000, 3000, 0.08f, Wave.Sine, 0.008, 0.015);
        s.Normalize(0.5f);
        return SoundBank.ToClip("reverse_beep", s);
    }

    /// <summary>The door chime before the doors move: a falling two-note bell.</summary>
    public static AudioClip DoorChime()
    {
        var s = new Synth(1.1, 30);
        foreach (var (at, hz) in new[] { (0.0, 880.0), (0.32, 698.5) })
        {
            s.Tone(at, 0.75, hz, hz, 0.4f, Wave.Sine, 0.002, 0.7);
            s.Tone(at, 0.5, hz * 2.76, hz * 2.76, 0.08f, Wave.Sine, 0.002, 0.45);
            s.Tone(at, 0.3, hz * 5.4, hz * 5.4, 0.03f, Wave.Sine, 0.002, 0.28);
        }
        s.Normalize(0.55f);
        return SoundBank.ToClip("door_chime", s);
    }

    /// <summary>People waiting at a stop: voices in the speech band, rising and falling, as a four-second loop.</summary>
    public static AudioClip Murmur()
    {
        var s = new Synth(4.0, 34);
        // each "voice" is a formant-band noise that swells for a syllable or two
        double[] at = [0.0, 0.35, 0.8, 1.1, 1.6, 1.9, 2.4, 2.75, 3.2, 3.5];
        for (int i = 0; i < at.Length; i++)
        {
            double low = 1800 + (i * 373 % 900), high = 250 + (i * 97 % 200);
            s.Noise(at[i], 0.45 + (i % 3) * 0.15, 0.5f, low, high, 0.08, 0.2, wrap: true);
            double f = 140 + (i * 53 % 90);
            s.Tone(at[i], 0.35, f, f * 1.1, 0.06f, Wave.Warm, 0.05, 0.2, wrap: true);
        }
        s.Normalize(0.5f);
        return SoundBank.ToClip("murmur", s);
    }

    /// <summary>Footsteps on paving: two steps a second, each a soft thud and a scuff (a loop while someone walks).</summary>
    public static AudioClip Footsteps()
    {
        var s = new Synth(1.0, 35);
        foreach (double at in new[] { 0.05, 0.55 })
        {
            s.Tone(at, 0.06, 110, 70, 0.5f, Wave.Sine, 0.002, 0.05);
            s.Noise(at, 0.07, 0.45f, 2500, 300, 0.002, 0.06);
        }
        s.Normalize(0.5f);
        return SoundBank.ToClip("footsteps", s);
    }

    /// <summary>Water lapping at the harbour's edge: slow, soft swells of filtered noise.</summary>
    public static AudioClip Water()
    {
        var s = new Synth(6.0, 36);
        s.Noise(0, 6.3, 1f, 1200, 100, 0.15, 0.15, wrap: true);
        s.Modulate(t => (float)(0.45 + 0.3 * Math.Sin(2 * Math.PI * t / 2.0) + 0.25 * Math.Sin(2 * Math.PI * t / 3.0)));
        s.Normalize(0.5f);
        return SoundBank.ToClip("water", s);
    }

    /// <summary>A passing car: a small engine's hum over tyre roar, as a one-second loop pitched by its speed.</summary>
    public static AudioClip TrafficCar()
    {
        var s = new Synth(1.0, 37);
        float[] partials = [0.5f, 0.8f, 0.35f, 0.4f, 0.2f, 0.15f, 0.1f];
        for (int h = 0; h < partials.Length; h++)
            s.Tone(0, 1.0, 55 * (h + 1), 55 * (h + 1), partials[h] * 0.3f, Wave.Sine, 0, 0, wrap: true);
        s.Noise(0, 1.06, 0.7f, 1400, 150, 0.03, 0.03, wrap: true);
        s.Modulate(t => (float)(0.85 + 0.15 * Math.Sin(2 * Math.PI * 55 * t)));
        s.Normalize(0.6f);
        return SoundBank.ToClip("traffic_car", s);
    }

    /// <summary>A car's horn, two short toots: what a driver held up behind the bus says.</summary>
    public static AudioClip CarHorn()
    {
        var s = new Synth(0.55, 38);
        foreach (double at in new[] { 0.0, 0.28 })
        {
            s.Tone(at, 0.2, 415, 415, 0.3f, Wave.Saw, 0.01, 0.03);
            s.Tone(at, 0.2, 523, 523, 0.25f, Wave.Saw, 0.01, 0.03);
        }
        s.Normalize(0.7f);
        return SoundBank.ToClip("car_horn", s);
    }

    /// <summary>The city around the route: far traffic, a hum, and now and then a bird, as an eight-second loop.</summary>
    public static AudioClip City()
    {
        var s = new Synth(8.0, 33);
        s.Noise(0, 8.5, 0.9f, 380, 30, 0.25, 0.25, wrap: true);
        s.Noise(0, 8.5, 0.25f, 2500, 600, 0.25, 0.25, wrap: true);
        s.Modulate(t => (float)(0.8 + 0.2 * Math.Sin(2 * Math.PI * t / 8.0) * Math.Sin(2 * Math.PI * 3 * t / 8.0)));
        // a passing car far off, and birds
        s.Noise(2.0, 2.5, 0.35f, 900, 120, 1.1, 1.3, wrap: true);
        double[] chirps = [0.6, 0.72, 0.81, 4.3, 4.38, 6.9, 7.02];
        for (int i = 0; i < chirps.Length; i++)
        {
            double f = 3200 + (i * 431 % 900);
            s.Tone(chirps[i], 0.06, f, f * 1.25, 0.09f, Wave.Sine, 0.004, 0.04, wrap: true);
        }
        s.Normalize(0.5f);
        return SoundBank.ToClip("city", s);
    }

    private static void Thunk(Synth s, double at, float amp)
    {
        s.Tone(at, 0.16, 80, 40, amp, Wave.Sine, 0.002, 0.14);
        s.Noise(at, 0.07, amp * 0.6f, 500, 0, 0.001, 0.06);
    }

    private static void Brass(Synth s, double at, double len, double hz, float amp)
    {
        s.Tone(at, len, hz, hz, amp * 0.5f, Wave.Saw, 0.015, Math.Min(0.12, len * 0.5), vibrato: len > 0.5 ? 5 : 0);
        s.Tone(at, len, hz, hz, amp * 0.6f, Wave.Warm, 0.015, Math.Min(0.12, len * 0.5), vibrato: len > 0.5 ? 5 : 0);
    }
}
