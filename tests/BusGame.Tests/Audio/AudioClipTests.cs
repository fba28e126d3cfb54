/*
 * Checks how clips take in sample data: values are cleaned and scaled, impossible formats are
 * refused, and stereo data keeps its two sides through the mixer. The first two tests look at the
 * clip alone; the last plays one through a game on the in-memory back end.
 */
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Audio;

public sealed class AudioClipTests
{
    [Fact]
    public void FloatSamplesAreCleanedAndSixteenBitSamplesScaled()
    {
        var clip = AudioClip.Create("f", [0.5f, 2f, -3f, float.NaN, float.PositiveInfinity], 2, 8000);
        // an odd sample left over from the last stereo frame is dropped
        Assert.Equal([0.5f, 1f, -1f, 0f], clip.Data.ToArray());
        Assert.Equal(2, clip.FrameCount);
        // Two frames at 8000 per second last 0.00025 seconds.
        Assert.Equal(0.00025f, clip.Length, 6);

        // Samples are divided by 32767, so -32768 would land just below -1 and has to be clamped.
        var pcm = AudioClip.FromPcm16("p", [32767, -32768, 0, 16384], 1, 8000);
        Assert.Equal([1f, -1f, 0f, 16384f / 32767f], pcm.Data.ToArray());
    }

    /// <summary>
    /// The rows are refused for no channels, three channels, a rate of 10, one sample where a
    /// stereo frame needs two, and no samples.
    /// </summary>
    [Theory]
    [InlineData(0, 8000, 4)]
    [InlineData(3, 8000, 4)]
    [InlineData(1, 10, 4)]
    [InlineData(2, 8000, 1)]
    [InlineData(1, 8000, 0)]
    public void ImpossibleFormatsAreRefused(int channels, int rate, int samples)
    {
        Assert.ThrowsAny<ArgumentException>(() => AudioClip.Create("bad", new float[samples], channels, rate));
    }

    [Fact]
    public void StereoClipKeepsItsChannelsThroughTheMix()
    {
        var samples = new float[2 * 4000];
        for (int i = 0; i < samples.Length; i += 2)
        {
            samples[i] = 0.2f;
            samples[i + 1] = -0.1f;
        }
        var backend = new MemoryAudioBackend(AudioFixture.Rate);
        // The clip runs at half the mixing rate, so resampling is involved too. Different levels
        // with opposite signs would expose swapped or blended channels.
        using var host = AudioFixture.Game(backend, _ => AudioFixture.Source("s", AudioClip.Create("stereo", samples, 2, AudioFixture.Rate / 2), loop: true));
        host.StepFrames(3, 0.05f);
        Assert.Equal(0.2f, AudioFixture.LastLeft(backend), 4);
        Assert.Equal(-0.1f, AudioFixture.LastRight(backend), 4);
    }
}
