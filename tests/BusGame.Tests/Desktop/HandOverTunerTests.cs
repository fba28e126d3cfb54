using System.Diagnostics;
using BusGame.Desktop.Rendering;
using Xunit;

namespace BusGame.Tests.Desktop;

public class HandOverTunerTests
{
    /// <summary>Plays frames whose length depends on the way the frame is handed over; returns the way chosen at the end.</summary>
    private static HandOver Settle(HandOverTuner tuner, ref long clock, double[] msByWay, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            tuner.FrameStarted(clock);
            clock += (long)(msByWay[(int)tuner.Way] * Stopwatch.Frequency / 1000.0);
        }
        return tuner.Way;
    }

    [Theory]
    [InlineData(5.0, 6.0, 7.0, (int)HandOver.InParts)]     // a quiet machine: rasterising alongside issuing wins
    [InlineData(6.0, 5.0, 5.5, (int)HandOver.WorldFirst)]  // a heavy world: it rasterises while the interface is issued
    [InlineData(16.0, 13.0, 12.0, (int)HandOver.Whole)]    // busy cores or a light world: one pass over the tiles wins
    public void The_fastest_way_is_kept_after_trying_each(double partsMs, double firstMs, double wholeMs, int fastest)
    {
        var expected = (HandOver)fastest;
        var tuner = new HandOverTuner();
        long clock = 1;
        int ways = Enum.GetValues<HandOver>().Length;
        Assert.Equal(HandOver.InParts, tuner.Way);
        double[] times = [partsMs, firstMs, wholeMs];
        Assert.Equal(expected, Settle(tuner, ref clock, times, HandOverTuner.TrialFrames * ways + 5));
        // it stays settled for a long stretch, then tries again and follows a machine whose load has changed
        Assert.Equal(expected, Settle(tuner, ref clock, times, HandOverTuner.SettledFrames - 10));
        double[] changed = [.. times.Select(t => t == times.Min() ? t + 10.0 : t)];
        var next = Settle(tuner, ref clock, changed, HandOverTuner.TrialFrames * ways + 20);
        Assert.NotEqual(expected, next);
        Assert.Equal(changed.Min(), changed[(int)next]);
    }
}
