using BusGame.Engine;

namespace BusGame;

/// <summary>The game's sound effects, each a few layered tones and noises.</summary>
internal static class Sfx
{
    // firing rate of the idling six-cylinder diesel; whole hertz so a one-second loop closes exactly
    private const int IdleFiringHz = 36;

    public static AudioClip EngineLoop()
    {
        var s = new Synth(1.0, 11);
        float[] partials = [1f, 0.7f, 0.45f, 0.5f, 0.22f, 0.3f, 0.12f, 0.1f];
        for (int h = 0; h < partials.Length; h++)
            s.Tone(0, 1.0, IdleFiringHz * (h + 1), IdleFiringHz * (h + 1), partials[h] * 0.4f, Wave.Sine, 0, 0, wrap: true);
        // combustion rumble, cross-faded over the loop point so the noise has no seam
        s.Noise(0, 1.08, 0.6f, 500, 60, attack: 0.08, release: 0.08, wrap: true);
        s.Modulate(t =>
        {
            double firing = Math.Sin(2 * Math.PI * IdleFiringHz * t);
            double lump = 0.9 + 0.1 * Math.Sin(2 * Math.PI * 3 * t);
            return (float)((0.55 + 0.45 * firing * firing) * lump);
        });
        s.Normalize(0.8f);
        return SoundBank.ToClip("engine_loop", s);
    }

    public static AudioClip EngineStart()
    {
        var s = new Synth(1.9, 12);
        // starter motor: a whine with the compression strokes of the cranking engine
        s.Tone(0, 0.95, 170, 230, 0.12f, Wave.Saw, 0.03, 0.05);
        for (int i = 0; i < 8; i++)
        {
            double at = i * 0.115;
            s.Noise(at, 0.08, 0.7f, 500, 40, 0.004, 0.06);
            s.Tone(at, 0.08, 55, 40, 0.5f, Wave.Sine, 0.004, 0.06);
        }
        // the engine catches, revs up and settles towards idle
        Rumble(s, 0.88, 0.45, 18, 52, 1.0f, 0.03, 0.04);
        Rumble(s, 1.31, 0.59, 52, IdleFiringHz, 0.8f, 0.04, 0.25);
        s.Noise(0.88, 1.0, 0.6f, 700, 60, 0.03, 0.4);
        s.Normalize(0.85f);
        return SoundBank.ToClip("engine_start", s);
    }

    public static AudioClip EngineStop()
    {
        var s = new Synth(1.3, 13);
        Rumble(s, 0, 1.0, IdleFiringHz, 9, 1.0f, 0.005, 0.9);
        s.Noise(0, 0.9, 0.6f, 600, 50, 0.005, 0.8);
        // the last shudder as the engine comes to rest
        s.Tone(0.95, 0.2, 60, 35, 0.6f, Wave.Sine, 0.005, 0.18);
        s.Noise(0.95, 0.15, 0.4f, 400, 0, 0.005, 0.12);
        s.Normalize(0.8f);
        return SoundBank.ToClip("engine_stop", s);
    }

    public static AudioClip Horn()
    {
        var s = new Synth(0.85, 14);
        // two reed tones a minor third apart: the classic city-bus chord
        foreach (double f in new[] { 311.0, 370.0 })
        {
            s.Tone(0, 0.85, f, f, 0.35f, Wave.Saw, 0.02, 0.09, vibrato: 5);
            s.Tone(0, 0.85, f, f, 0.45f, Wave.Warm, 0.02, 0.09, vibrato: 5);
        }
        s.Normalize(0.85f, 1.5f);
        return SoundBank.ToClip("horn", s);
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

    private static void Rumble(Synth s, double at, double len, double f0, double f1, float amp, double attack, double release)
    {
        float[] partials = [1f, 0.7f, 0.45f, 0.5f, 0.22f, 0.3f];
        for (int h = 0; h < partials.Length; h++)
            s.Tone(at, len, f0 * (h + 1), f1 * (h + 1), partials[h] * 0.4f * amp, Wave.Sine, attack, release);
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
