/*
 * Checks that audio output does not depend on the pace of game frames. One test runs the paced
 * device through SoundRender.Stress and looks at underruns and latency; the other exercises the
 * bounded queue with one writing and one reading thread.
 */
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Audio;

/// <summary>The audio side on a paced stand-in device: it keeps the device fed whatever the game's frames do.</summary>
public sealed class AudioThreadTests
{
    /// <summary>
    /// Frames of 100 and 50 ms are longer than the 30 ms latency limit, so feeding the device once
    /// per frame could not pass.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.05f, false)]
    [InlineData(1f / 60f, true)]
    public void TheDeviceNeverRunsDry(float frameSeconds, bool sceneLoad)
    {
        Log.ToStandardError = false;
        var result = SoundRender.Stress(frameSeconds, 2f, sceneLoad);
        Assert.Equal(0, result.Underruns);
        Assert.InRange(result.MeasuredLatencyMs, 0, 30);
        Assert.True(result.LatencyMs < 30, $"at most {result.LatencyMs} ms");
    }

    [Fact]
    public void TheQueueHandsOverInOrderAndRefusesWhenFull()
    {
        var q = new AudioCommandQueue<int>(4);
        for (int i = 0; i < 4; i++) Assert.True(q.TryEnqueue(i));
        Assert.False(q.TryEnqueue(99));
        var got = new List<int>();
        var reader = new Thread(() =>
        {
            while (got.Count < 1004)
                if (q.TryDequeue(out int x)) got.Add(x);
        });
        reader.Start();
        // The writer retries while the queue is full, so no number is lost. The list belongs to
        // the reader until Join returns.
        for (int i = 4; i < 1004; i++)
            while (!q.TryEnqueue(i)) Thread.Yield();
        reader.Join();
        Assert.Equal(Enumerable.Range(0, 1004), got);
    }
}
