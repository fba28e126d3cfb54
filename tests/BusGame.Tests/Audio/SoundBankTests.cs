/*
 * Checks the generated clips and music as raw data, without running a game. Every clip in the bank
 * is tested by name for length, level and clean ends, where a loop is judged by its seam and a
 * one-off by its first and last samples. Other tests cover lookup by name, repeatable generation,
 * the mapping from rpm to pitch, and how each mode's music is put together.
 */
using BusGame.Engine;
using BusGame.Levels;
using Xunit;

namespace BusGame.Tests.Audio;

public sealed class SoundBankTests
{
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var clip in SoundBank.All) data.Add(clip.Name);
        return data;
    }

    /// <summary>
    /// Clips that are played round and round. A new loop has to be listed here, or carry one of the
    /// suffixes below, or it is held to the rule that one-off sounds start and end near silence.
    /// </summary>
    private static readonly HashSet<string> Loops = ["horn", "fuel_fill", "road", "wind", "brake_squeal", "reverse_beep", "city", "murmur", "footsteps", "water", "traffic_car", "music_pause"];

    private static bool IsLoop(string name) => Loops.Contains(name) || name.EndsWith("_light", StringComparison.Ordinal) || name.EndsWith("_heavy", StringComparison.Ordinal);

    [Theory]
    [MemberData(nameof(Names))]
    public void EveryClipIsAudibleFiniteAndWithinFullScale(string name)
    {
        var clip = SoundBank.Get(name)!;
        Assert.InRange(clip.Length, 0.04f, 30f);
        var data = clip.Data;
        float peak = 0f;
        foreach (float s in data)
        {
            Assert.True(float.IsFinite(s), $"{name} has a non-finite sample");
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        // a piece's sections share one level, so its breakdown peaks lower than its lift
        Assert.InRange(peak, name.StartsWith("music", StringComparison.Ordinal) ? 0.1f : 0.3f, name.StartsWith("music", StringComparison.Ordinal) ? 0.45f : 0.95f);
        if (IsLoop(name))
        {
            // a loop joins without a click: the seam steps no further than the sound does anywhere inside
            float inside = 0f;
            // The largest step inside the clip sets the allowance for the seam: with 0.1 inside,
            // the jump from last sample to first may be 0.115.
            for (int i = 1; i < data.Length; i++) inside = MathF.Max(inside, MathF.Abs(data[i] - data[i - 1]));
            Assert.True(MathF.Abs(data[^1] - data[0]) <= inside * 1.05f + 0.01f, $"{name} jumps {data[^1]} -> {data[0]} at its loop point (at most {inside} inside)");
        }
        else
        {
            // a one-off sound starts and ends near silence
            Assert.True(MathF.Abs(data[0]) < 0.05f && MathF.Abs(data[^1]) < 0.05f, $"{name} starts at {data[0]} and ends at {data[^1]}");
        }
    }

    [Fact]
    public void NamesAreUniqueAndUnknownNamesAreReported()
    {
        Log.ToStandardError = false;
        Assert.Equal(SoundBank.All.Count, SoundBank.All.Select(c => c.Name).Distinct().Count());
        Assert.Null(SoundBank.Get("trumpet"));
        Assert.True(Log.Contains("no sound named \"trumpet\""));
    }

    [Fact]
    public void GenerationIsRepeatable()
    {
        // A freshly generated clip is compared sample for sample with the bank's, so any
        // randomness in the generators has to give the same sequence on each run.
        Assert.Equal(Sfx.Horn().Data.ToArray(), SoundBank.Horn.Data.ToArray());
        Assert.Equal(Composer.Compose(Tunes.MenuStyle).Sections[1].Data.ToArray(), SoundBank.MenuMusic.Sections[1].Data.ToArray());
    }

    /// <summary>
    /// The pitch rises in a straight line from 1 at 700 rpm to 2.6 at 2400, and is held at those
    /// ends outside the range. Halfway, 1550 rpm gives 1 + 1.6 * 850 / 1700 = 1.8. NaN falls back
    /// to 1.
    /// </summary>
    [Theory]
    [InlineData(700f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(1550f, 1.8f)]
    [InlineData(2400f, 2.6f)]
    [InlineData(9000f, 2.6f)]
    [InlineData(float.NaN, 1f)]
    public void EnginePitchFollowsTheRpm(float rpm, float pitch)
    {
        Assert.Equal(pitch, SoundBank.EnginePitch(rpm), 4);
    }

    [Theory]
    [InlineData(GameMode.City)]
    [InlineData(GameMode.Parking)]
    [InlineData(GameMode.Offroad)]
    [InlineData(GameMode.Racing)]
    public void EveryModeHasAPieceOfTwoMinutesOrMoreInSectionsThatJoinCleanly(GameMode mode)
    {
        var pieces = new[] { SoundBank.MenuMusic, SoundBank.Music(mode) };
        foreach (var piece in pieces)
        {
            // Besides the length, a piece needs at least three sections, and its playing order
            // must use each of them at least once; repeats are allowed.
            Assert.True(piece.Length >= 120f, $"{piece.Name} repeats after {piece.Length:0} s");
            Assert.True(piece.Sections.Length >= 3 && piece.Order.Distinct().Count() == piece.Sections.Length, piece.Name);
            // every section starts and ends at silence, so any may follow any other
            foreach (var section in piece.Sections)
                Assert.True(MathF.Abs(section.Data[0]) < 1e-3f && MathF.Abs(section.Data[^1]) < 1e-3f, section.Name);
        }
        Assert.NotEqual(SoundBank.MenuMusic.Sections[0].Data.ToArray(), SoundBank.Music(mode).Sections[0].Data.ToArray());
    }
}
