using BusGame.Engine;
using BusGame.Levels;

namespace BusGame;

/// <summary>
/// The game's music: a piece for the menu and one for each mode, composed by <see cref="Composer"/>
/// from the styles below (two minutes or more before any repeat), and the pause menu's short loop.
/// </summary>
internal static class Tunes
{
    // chords are degrees of the key's scale: 0 = I, 1 = ii, 3 = IV, 4 = V, 5 = vi
    public static readonly Composer.Style MenuStyle = new(
        "menu", 96, 0,
        [[0, 5, 3, 4], [5, 3, 0, 4], [3, 4, 2, 5], [0, 4, 5, 3]],
        [0, 1, 0, 2, 1, 3, 0, 3], Drums: 1, Lead: Wave.Triangle, Bass: Wave.Triangle, BassEighths: false, Peak: 0.4f, Seed: 31);

    public static readonly Composer.Style CityStyle = new(
        "city", 120, 7,
        [[0, 4, 5, 3], [5, 3, 0, 4], [1, 4, 0, 5], [3, 4, 0, 0]],
        [0, 1, 2, 0, 3, 1, 2, 3], Drums: 2, Lead: Wave.Square, Bass: Wave.Saw, BassEighths: true, Peak: 0.4f, Seed: 32);

    public static readonly Composer.Style ParkingStyle = new(
        "parking", 100, 2,
        [[0, 3, 0, 4], [5, 1, 4, 0], [3, 2, 1, 4], [0, 5, 3, 4]],
        [0, 1, 0, 2, 3, 1, 2, 3], Drums: 1, Lead: Wave.Warm, Bass: Wave.Triangle, BassEighths: false, Peak: 0.4f, Seed: 33);

    public static readonly Composer.Style OffroadStyle = new(
        "offroad", 110, 9,
        [[0, 0, 3, 4], [5, 4, 3, 4], [3, 3, 0, 4], [0, 4, 3, 0]],
        [0, 1, 2, 0, 3, 2, 1, 3], Drums: 2, Lead: Wave.Saw, Bass: Wave.Saw, BassEighths: true, Peak: 0.4f, Seed: 34);

    public static readonly Composer.Style RacingStyle = new(
        "racing", 140, 4,
        [[5, 3, 0, 4], [0, 4, 5, 3], [3, 4, 5, 5], [5, 3, 4, 4]],
        [0, 1, 0, 2, 3, 1, 2, 3, 3, 0], Drums: 2, Lead: Wave.Square, Bass: Wave.Saw, BassEighths: true, Peak: 0.4f, Seed: 35);

    /// <summary>The style of a mode's levels (the free tour shares the city's).</summary>
    public static Composer.Style For(GameMode mode) => mode switch
    {
        GameMode.Parking => ParkingStyle,
        GameMode.Offroad => OffroadStyle,
        GameMode.Racing => RacingStyle,
        _ => CityStyle,
    };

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
