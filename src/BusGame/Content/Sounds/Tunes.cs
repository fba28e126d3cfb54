using BusGame.Engine;

namespace BusGame;

/// <summary>
/// The two music loops: a calm menu tune and a brighter driving tune, eight bars each, written as
/// note lists and rendered with wrap-around so their tails ring into the next repeat.
/// </summary>
internal static class Tunes
{
    // a note of a melody: start and length in eighths within its bar, pitch in semitones from A4
    private readonly record struct N(int At, int Len, int Pitch);

    public static AudioClip Menu()
    {
        const double beat = 60.0 / 96;
        const double bar = beat * 4;
        var s = new Synth(bar * 8, 31);
        // C, Am, F, G twice
        int[][] chords = [[-9, -5, -2], [-12, -9, -5], [-16, -12, -9], [-14, -10, -7]];
        int[] roots = [-21, -24, -28, -26];
        N[][] tune =
        [
            [new(0, 2, 7), new(2, 2, 10), new(4, 1, 7), new(5, 1, 5), new(6, 2, 3)],
            [new(0, 2, 3), new(2, 1, 7), new(3, 3, 12), new(6, 2, 10)],
            [new(0, 2, 12), new(2, 2, 10), new(4, 2, 8), new(6, 2, 7)],
            [new(0, 3, 5), new(3, 1, 7), new(4, 2, 5), new(6, 2, 2)],
            [new(0, 2, 7), new(2, 2, 10), new(4, 2, 12), new(6, 2, 10)],
            [new(0, 3, 7), new(3, 1, 5), new(4, 4, 3)],
            [new(0, 2, 8), new(2, 2, 7), new(4, 2, 5), new(6, 2, 3)],
            [new(0, 2, 5), new(2, 2, 2), new(4, 4, -2)],
        ];
        for (int b = 0; b < 8; b++)
        {
            double t0 = b * bar;
            int c = b % 4;
            foreach (int p in chords[c]) s.Tone(t0, bar * 1.02, Synth.Note(p), Synth.Note(p), 0.11f, Wave.Warm, 0.25, 0.35, wrap: true);
            s.Tone(t0, beat * 1.8, Synth.Note(roots[c]), Synth.Note(roots[c]), 0.32f, Wave.Triangle, 0.01, 0.3, wrap: true);
            s.Tone(t0 + 2 * beat, beat * 1.8, Synth.Note(roots[c] + 7), Synth.Note(roots[c] + 7), 0.26f, Wave.Triangle, 0.01, 0.3, wrap: true);
            // a soft arpeggio in eighths keeps it moving
            for (int e = 0; e < 8; e++)
            {
                int p = chords[c][e % 3] + 12;
                s.Tone(t0 + e * beat / 2, beat * 0.45, Synth.Note(p), Synth.Note(p), 0.06f, Wave.Sine, 0.005, 0.2, wrap: true);
            }
            foreach (var n in tune[b])
                s.Tone(t0 + n.At * beat / 2, n.Len * beat / 2 * 0.95, Synth.Note(n.Pitch), Synth.Note(n.Pitch), 0.2f, Wave.Triangle, 0.01, 0.12, wrap: true, vibrato: 4.5);
        }
        s.Normalize(0.4f);
        return SoundBank.ToClip("music_menu", s);
    }

    public static AudioClip Driving()
    {
        const double beat = 0.5;
        const double bar = beat * 4;
        var s = new Synth(bar * 8, 32);
        // G, D, Em, C twice
        int[][] chords = [[-14, -10, -7], [-15, -12, -7], [-17, -14, -10], [-14, -9, -5]];
        int[] roots = [-26, -31, -29, -33];
        N[][] tune =
        [
            [new(0, 2, 2), new(2, 2, 5), new(4, 3, 10)],
            [new(0, 2, 0), new(2, 2, 5), new(4, 2, 0), new(6, 2, 7)],
            [new(0, 2, -2), new(2, 2, 2), new(4, 4, 7)],
            [new(0, 1, 7), new(1, 1, 5), new(2, 2, 2), new(4, 2, -2), new(6, 2, 0)],
            [new(0, 2, 2), new(2, 2, 5), new(4, 3, 10)],
            [new(0, 2, 7), new(2, 2, 5), new(4, 2, 0), new(6, 2, 5)],
            [new(0, 2, 7), new(2, 2, 10), new(4, 4, 7)],
            [new(0, 2, 5), new(2, 2, 2), new(4, 4, 0)],
        ];
        for (int b = 0; b < 8; b++)
        {
            double t0 = b * bar;
            int c = b % 4;
            for (int e = 0; e < 8; e++)
            {
                double at = t0 + e * beat / 2;
                int root = roots[c] + (e % 4 == 3 ? 12 : 0);
                s.Tone(at, beat * 0.42, Synth.Note(root), Synth.Note(root), 0.22f, Wave.Saw, 0.004, 0.08, wrap: true);
                // off-beat hats
                if (e % 2 == 1) s.Noise(at, 0.035, 0.12f, 10000, 6000, 0.001, 0.03, wrap: true);
            }
            for (int k = 0; k < 4; k++)
            {
                double at = t0 + k * beat;
                s.Tone(at, 0.16, 120, 45, 0.55f, Wave.Sine, 0.002, 0.13, wrap: true);
                if (k % 2 == 1)
                {
                    s.Noise(at, 0.13, 0.3f, 5000, 900, 0.001, 0.12, wrap: true);
                    s.Tone(at, 0.08, 200, 170, 0.15f, Wave.Triangle, 0.001, 0.07, wrap: true);
                }
                // chord stabs on each beat
                foreach (int p in chords[c]) s.Tone(at + beat * 0.5, beat * 0.35, Synth.Note(p), Synth.Note(p), 0.07f, Wave.Square, 0.005, 0.1, wrap: true);
            }
            foreach (var n in tune[b])
                s.Tone(t0 + n.At * beat / 2, n.Len * beat / 2 * 0.9, Synth.Note(n.Pitch), Synth.Note(n.Pitch), 0.16f, Wave.Square, 0.005, 0.08, wrap: true);
        }
        s.Normalize(0.4f);
        return SoundBank.ToClip("music_driving", s);
    }
    /// <summary>The pause menu's tune: slow, soft chords and a music-box arpeggio, far under the game.</summary>
    public static AudioClip Pause()
    {
        const double beat = 60.0 / 72;
        const double bar = beat * 4;
        var s = new Synth(bar * 8, 33);
        // Fmaj7, Em7, Dm7, Cmaj7, twice
        int[][] chords = [[-16, -12, -9, -5], [-17, -14, -10, -7], [-19, -16, -12, -9], [-21, -17, -14, -10]];
        for (int b = 0; b < 8; b++)
        {
            double t0 = b * bar;
            int c = b % 4;
            foreach (int p in chords[c]) s.Tone(t0, bar * 1.05, Synth.Note(p), Synth.Note(p), 0.09f, Wave.Warm, 0.6, 0.8, wrap: true);
            s.Tone(t0, bar, Synth.Note(chords[c][0] - 12), Synth.Note(chords[c][0] - 12), 0.2f, Wave.Sine, 0.3, 0.6, wrap: true);
            for (int e = 0; e < 8; e++)
            {
                int p = chords[c][(e * 3 + b) % 4] + 24;
                s.Tone(t0 + e * beat / 2, beat * 1.2, Synth.Note(p), Synth.Note(p), 0.05f, Wave.Sine, 0.003, beat, wrap: true);
            }
        }
        s.Normalize(0.3f);
        return SoundBank.ToClip("music_pause", s);
    }
}
