using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Audio;

/// <summary>One scripted city level rendered through the real mixer (the render tool's own script), shared by the checks below.</summary>
public sealed class RenderedLevel
{
    public RenderedLevel()
    {
        Log.ToStandardError = false;
        Render = SoundRender.Level(90f);
        Meter = LoudnessMeter.Measure(Render.Samples, SoundRender.Rate);
    }

    public SoundRender.Render Render { get; }
    public LoudnessMeter Meter { get; }
}

/// <summary>What a player hears over a level: never clipped, at a steady loudness, with no event far above the bed and no click at any cut.</summary>
public sealed class LevelMixTests(RenderedLevel level) : IClassFixture<RenderedLevel>
{
    [Fact]
    public void NothingReachesFullScaleAndTheLoudnessIsOnTarget()
    {
        var samples = level.Render.Samples;
        Assert.True(level.Render.Seconds > 85);
        Assert.Equal(0, SoundRender.Clipped(samples));
        Assert.InRange(SoundRender.Peak(samples), 0.2f, MasterBus.Ceiling + 1e-4f);
        Assert.InRange(level.Meter.Integrated, -17.5, -14.5);
        // the loudest moment (thirty horns, a crash, the jingles) stays within about 6 LU of the bed
        Assert.InRange(level.Meter.Momentary.Max() - level.Meter.Bed, 0.5, 6.5);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("resume")]
    [InlineData("engine stop")]
    [InlineData("engine start")]
    [InlineData("horn released")]
    [InlineData("scene load")]
    public void CutsAreFadedNotStepped(string moment)
    {
        // a cut steps the signal by about its own size: far more than the mix's own sharpest moments around it
        float ratio = SoundRender.ClickRatio(level.Render.Samples, level.Render.Moments[moment]);
        Assert.True(ratio < 1.5f, $"{moment}: {ratio:0.00} times the sharpest moment of the program around it");
    }

    [Fact]
    public void ThePauseDucksTheWorldUnderItsOwnMusic()
    {
        double pause = level.Render.Moments["pause"], resume = level.Render.Moments["resume"];
        var m = level.Meter;
        double during = m.LoudestBetween(pause + 1.5, resume);
        // well under the level's bed, but not silent: the pause tune plays
        Assert.True(during < m.Bed - 4, $"paused {during:0.0} LUFS against a bed of {m.Bed:0.0}");
        Assert.True(during > -45, $"the pause is silent ({during:0.0} LUFS)");
    }

    [Fact]
    public void GoingHomeCrossfadesIntoTheMenuMusicWithoutAGap()
    {
        double at = level.Render.Moments["scene load"];
        var m = level.Meter;
        // every 400 ms block through the load and the crossfade is heard, none drops out
        for (double t = at - 0.5; t < at + 3; t += LoudnessMeter.Hop)
        {
            double block = m.LoudestBetween(t, t + 0.55);
            Assert.True(block > m.Bed - 15, $"{block:0.0} LUFS at {t - at:+0.0;-0.0} s from the load (bed {m.Bed:0.0})");
        }
    }
}
