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
    public void MixingTenSourcesAndBuildingTheSoundBank()
    {
        output.WriteLine($"sound bank: {SoundBank.All.Count} clips generated in {SoundBank.BuildMilliseconds:0.0} ms (first use, includes code warm-up)");

        var backend = new MemoryAudioBackend(44100);
        using var host = AudioFixture.Game(backend, _ =>
        {
            new GameObject("ear").AddComponent<AudioListener>();
            for (int i = 0; i < 10; i++)
            {
                var s = AudioFixture.Source("s" + i, SoundBank.All[i], loop: true);
                s.SpatialBlend = i % 2;
                s.Pitch = 0.8f + i * 0.1f;
            }
        });
        var audio = host.Game.Audio;
        for (int i = 0; i < 200; i++) audio.Update(1f / 60f);
        var times = new double[2000];
        var watch = new Stopwatch();
        for (int i = 0; i < times.Length; i++)
        {
            watch.Restart();
            audio.Update(1f / 60f);
            times[i] = watch.Elapsed.TotalMicroseconds;
        }
        Array.Sort(times);
        output.WriteLine($"mixing 10 sources, {backend.LastFrames} frames at 44.1 kHz per 60 Hz frame: median {times[times.Length / 2]:0.0} us, p99 {times[times.Length * 99 / 100]:0.0} us");
    }
}
