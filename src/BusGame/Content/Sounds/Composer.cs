using BusGame.Engine;

namespace BusGame;

/// <summary>A piece of music as sections and the order they play in: minutes of music from a few sections' worth of samples.</summary>
[SharedByCopies]
public sealed class MusicPiece
{
    public required string Name { get; init; }
    public required AudioClip[] Sections { get; init; }

    /// <summary>Indexes into <see cref="Sections"/>, in playing order; the piece repeats after the last.</summary>
    public required int[] Order { get; init; }

    /// <summary>The sections in playing order, for <see cref="AudioSource.PlaySequence"/>.</summary>
    public AudioClip[] Sequence => Order.Select(i => Sections[i]).ToArray();

    /// <summary>Seconds before the piece repeats.</summary>
    public float Length => Order.Sum(i => Sections[i].Length);

    /// <summary>Gives a source the piece, round and round, for its next <see cref="AudioSource.Play"/> (or its waking).</summary>
    public void SetOn(AudioSource source)
    {
        source.Loop = true;
        source.Sequence = Sequence;
    }

    /// <summary>Plays the piece on a source, round and round.</summary>
    public void PlayOn(AudioSource source)
    {
        SetOn(source);
        source.Play();
    }
}

/// <summary>
/// Writes the game's music: for a style (tempo, key, progressions, instruments, drums) it composes
/// sections of eight bars (a theme, a variation, a breakdown and a lift) with a melody drawn from
/// the chords by a seeded walk, so the same style always gives the same piece, and arranges them
/// into a few minutes before the first repeat. Sections start and end on a bar line with a few
/// milliseconds of fade, so any section can follow any other without a click.
/// </summary>
internal static class Composer
{
    // C major; chords are built on these degrees
    private static readonly int[] Scale = [0, 2, 4, 5, 7, 9, 11];

    /// <summary>How a piece goes: degrees of the chords for each section's four bars (played twice), and its band.</summary>
    public sealed record Style(
        string Name,
        double Bpm,
        int Key,
        int[][] Progressions,
        int[] Order,
        int Drums,
        Wave Lead,
        Wave Bass,
        bool BassEighths,
        float Peak,
        uint Seed);

    public static MusicPiece Compose(Style style)
    {
        var sections = new Synth[style.Progressions.Length];
        var tasks = new Task[sections.Length];
        for (int i = 0; i < sections.Length; i++)
        {
            int index = i;
            tasks[i] = Task.Run(() => sections[index] = Section(style, index));
        }
        Task.WaitAll(tasks);
        // one level for the whole piece: a quiet breakdown stays quieter than the lift
        float peak = sections.Max(s => s.Buffer.Max(MathF.Abs));
        float k = peak > 1e-9f ? style.Peak / peak : 1f;
        var clips = new AudioClip[sections.Length];
        for (int i = 0; i < sections.Length; i++)
        {
            var buffer = sections[i].Buffer;
            for (int j = 0; j < buffer.Length; j++) buffer[j] *= k;
            clips[i] = SoundBank.ToClip($"music_{style.Name}_{(char)('a' + i)}", sections[i]);
        }
        return new MusicPiece { Name = style.Name, Sections = clips, Order = style.Order };
    }

    /// <summary>One section: 8 bars; the section's index sets its role (0 theme, 1 variation, 2 breakdown, 3 lift).</summary>
    private static Synth Section(Style style, int index)
    {
        double beat = 60.0 / style.Bpm, bar = 4 * beat;
        var s = new Synth(8 * bar, style.Seed + (uint)index * 977u);
        var rng = new Walk(style.Seed * 31 + (uint)index);
        var prog = style.Progressions[index];
        bool breakdown = index == 2;
        bool lift = index == 3;
        // a rhythm for the melody, kept for the whole section so the tune has a shape
        var motif = new bool[8];
        for (int e = 0; e < 8; e++) motif[e] = e == 0 || rng.Next() < (breakdown ? 0.35 : 0.6);
        int pitch = 12 + Scale[rng.Int(3)];
        for (int b = 0; b < 8; b++)
        {
            double t0 = b * bar;
            var chord = Triad(prog[b % 4], style.Key);
            // pad
            foreach (int p in chord)
                s.Tone(t0, bar * 1.02, Synth.Note(p - 9), Synth.Note(p - 9), breakdown ? 0.1f : 0.075f, Wave.Warm, 0.2, 0.3);
            // bass
            int root = chord[0] - 24;
            if (!breakdown)
            {
                int steps = style.BassEighths ? 8 : 2;
                for (int e = 0; e < steps; e++)
                {
                    double at = t0 + e * bar / steps;
                    int note = root + (style.BassEighths && e % 4 == 3 ? 12 : e % 2 == 1 && !style.BassEighths ? 7 : 0);
                    s.Tone(at, bar / steps * 0.9, Synth.Note(note - 9), Synth.Note(note - 9), style.BassEighths ? 0.2f : 0.3f, style.Bass, 0.005, 0.08);
                    // the bass's octave above keeps it heard on small speakers, over the engine
                    s.Tone(at, bar / steps * 0.9, Synth.Note(note + 3), Synth.Note(note + 3), 0.05f, Wave.Sine, 0.005, 0.08);
                }
            }
            // arpeggio in eighths (sixteenths in the lift)
            int arps = lift ? 16 : 8;
            for (int e = 0; e < arps; e++)
            {
                int p = chord[e % 3] + 12;
                s.Tone(t0 + e * bar / arps, bar / arps * 0.8, Synth.Note(p - 9), Synth.Note(p - 9), 0.045f, Wave.Sine, 0.004, 0.1);
            }
            // melody: chord tones on the strong eighths, steps of the scale between
            for (int e = 0; e < 8; e++)
            {
                if (!motif[e]) continue;
                int len = 1;
                while (e + len < 8 && !motif[e + len] && len < 3) len++;
                pitch = NextPitch(pitch, chord, e % 2 == 0, rng, style.Key);
                double at = t0 + e * beat / 2;
                s.Tone(at, len * beat / 2 * 0.92, Synth.Note(pitch - 9), Synth.Note(pitch - 9), lift ? 0.18f : 0.15f, style.Lead, 0.01, 0.1, vibrato: len > 1 ? 4.5 : 0);
            }
            if (style.Drums > 0 && !breakdown) Drums(s, t0, beat, style.Drums + (lift ? 1 : 0));
        }
        // bar-line edges: any section may follow any other without a step
        s.FadeIn(0.004);
        s.FadeOut(0.004);
        return s;
    }

    private static void Drums(Synth s, double t0, double beat, int drive)
    {
        for (int k = 0; k < 4; k++)
        {
            double at = t0 + k * beat;
            if (k % 2 == 0 || drive >= 2) s.Tone(at, 0.16, 120, 45, 0.45f, Wave.Sine, 0.002, 0.13);
            if (k % 2 == 1) s.Noise(at, 0.12, drive >= 2 ? 0.28f : 0.16f, 5000, 900, 0.001, 0.11);
            for (int h = 0; h < (drive >= 3 ? 4 : 2); h++)
            {
                double hat = at + h * beat / (drive >= 3 ? 4 : 2);
                if (h % 2 == 1 || drive >= 2) s.Noise(hat, 0.03, 0.08f, 10000, 6000, 0.001, 0.025);
            }
        }
    }

    private static int[] Triad(int degree, int key)
    {
        int Note(int d) => Scale[d % 7] + 12 * (d / 7) + key;
        return [Note(degree), Note(degree + 2), Note(degree + 4)];
    }

    /// <summary>The next melody note: a chord tone on a strong eighth, else a step of the scale, kept within an octave and a half.</summary>
    private static int NextPitch(int pitch, int[] chord, bool strong, Walk rng, int key)
    {
        var candidates = new List<int>();
        for (int p = 5; p <= 26; p++)
        {
            int pc = ((p - key) % 12 + 12) % 12;
            bool inChord = chord.Any(c => ((c - p) % 12 + 12) % 12 == 0);
            bool inScale = Scale.Contains(pc);
            if (strong ? inChord : inScale) candidates.Add(p);
        }
        // near the last note, sometimes a leap
        var near = candidates.Where(p => Math.Abs(p - pitch) <= (rng.Next() < 0.2 ? 7 : 4) && p != pitch).ToList();
        if (near.Count == 0) near = candidates;
        return near[rng.Int(near.Count)];
    }

    /// <summary>A small seeded random source: the same piece on every build.</summary>
    private sealed class Walk(uint seed)
    {
        private uint state = seed == 0 ? 1u : seed;

        public double Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / 4294967296.0;
        }

        public int Int(int n) => Math.Min(n - 1, (int)(Next() * n));
    }
}
