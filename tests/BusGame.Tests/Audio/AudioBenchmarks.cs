/*
 * Measures what the audio layer costs and prints the figures to the test output. It reports the
 * build time of the sound bank, then fills a game on the in-memory back end with as many looping
 * sources as the voice cap allows. After a warm-up, Measure times the whole audio update and the
 * bare mixing call separately, so the two can be compared.
 */
using System.Diagnostics;
using BusGame.Engine;
using Xunit;
using Xunit.Abstractions;

namespace BusGame.Tests.Audio;

/// <summary>Prints the cost figures of the audio layer; asserts nothing about speed.</summary>
[Trait("Category", "Benchmark")]
public sealed class AudioBenchmarks(ITestOutputHelper output)
{
    [Fact]
    public void MixingAFullVoiceCapAndBuildingTheSoundBank()
    {
        output.WriteLine($"sound bank: {SoundBank.All.Count} clips generated in {SoundBank.BuildMilliseconds:0.0} ms (first use, includes code warm-up)");

        var backend = new MemoryAudioBackend(AudioSystem.DefaultSampleRate);
        using var host = AudioFixture.Game(backend, _ =>
        {
            new GameObject("ear").AddComponent<AudioListener>();
            // every voice the cap allows, half of them positional, all pitched
            for (int i = 0; i < AudioSystem.MaxVoices; i++)
            {
                // Looping keeps the voices alive for the thousands of updates below; clips repeat
                // when the bank holds fewer than the cap.
                var s = AudioFixture.Source("s" + i, SoundBank.All[i % SoundBank.All.Count], loop: true);
                s.SpatialBlend = i % 2;
                s.Pitch = 0.8f + (i % 10) * 0.1f;
            }
        });
        var audio = host.Game.Audio;
        // Warms up the code and lets the gains settle before timing; it also gives the back end a
        // last block, whose length sizes the buffer below at two floats per stereo frame.
        for (int i = 0; i < 1000; i++) audio.Update(1f / 60f);
        var block = new float[2 * backend.LastFrames];
        var update = Measure(() => audio.Update(1f / 60f));
        var render = Measure(() => audio.Render(block));
        output.WriteLine($"mixing {AudioSystem.MaxVoices} voices through the buses and the master into {block.Length / 2} stereo frames at 48 kHz (one 60 Hz frame): median {render.Median:0.0} us, p99 {render.P99:0.0} us");
        output.WriteLine($"whole audio update with the in-memory back end: median {update.Median:0.0} us, p99 {update.P99:0.0} us");
    }

    /// <summary>
    /// Times 5000 single runs and sorts them, so the median is entry 2500 and p99 is entry 4950.
    /// Percentiles keep a few slow runs from distorting the result as a mean would.
    /// </summary>
    private static (double Median, double P99) Measure(Action step)
    {
        var times = new double[5000];
        var watch = new Stopwatch();
        for (int i = 0; i < times.Length; i++)
        {
            watch.Restart();
            step();
            times[i] = watch.Elapsed.TotalMicroseconds;
        }
        Array.Sort(times);
        return (times[times.Length / 2], times[times.Length * 99 / 100]);
    }
}
