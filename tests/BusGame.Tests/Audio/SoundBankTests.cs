using BusGame.Engine;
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

    private static readonly HashSet<string> Loops = ["engine_loop", "fuel_fill", "music_menu", "music_driving"];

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
        Assert.InRange(peak, 0.3f, name.StartsWith("music", StringComparison.Ordinal) ? 0.45f : 0.95f);
        if (Loops.Contains(name))
        {
            // a loop joins without a click
            Assert.True(MathF.Abs(data[^1] - data[0]) < 0.05f, $"{name} jumps {data[^1]} -> {data[0]} at its loop point");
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
        Assert.Equal(Sfx.Horn().Data.ToArray(), SoundBank.Horn.Data.ToArray());
        Assert.Equal(Tunes.Menu().Data.ToArray(), SoundBank.MenuMusic.Data.ToArray());
    }

    [Theory]
    [InlineData(700f, 0.85f)]
    [InlineData(0f, 0.85f)]
    [InlineData(1550f, 1.625f)]
    [InlineData(2400f, 2.4f)]
    [InlineData(9000f, 2.4f)]
    [InlineData(float.NaN, 0.85f)]
    public void EnginePitchFollowsTheRpm(float rpm, float pitch)
    {
        Assert.Equal(pitch, SoundBank.EnginePitch(rpm), 4);
    }
}
