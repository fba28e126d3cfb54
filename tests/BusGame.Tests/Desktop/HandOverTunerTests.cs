using System.Diagnostics;
using BusGame.Desktop.Rendering;
using Xunit;

namespace BusGame.Tests.Desktop;

public class HandOverTunerTests
{
    /// <summary>Plays frames whose length depends on the way the world is handed over; returns the way chosen after the trials.</summary>
    private static bool Settle(HandOverTuner tuner, ref long clock, double partsMs, double wholeMs, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            tuner.FrameStarted(clock);
            clock += (long)((tuner.InParts ? partsMs : wholeMs) * Stopwatch.Frequency / 1000.0);
        }
        return tuner.InParts;
    }

    [Theory]
    [InlineData(5.0, 7.0, true)]   // a quiet machine: rasterising alongside issuing wins
    [InlineData(16.0, 12.0, false)] // busy cores: one pass over the tiles wins
    public void The_faster_way_is_kept_after_trying_both(double partsMs, double wholeMs, bool inParts)
    {
        var tuner = new HandOverTuner();
        long clock = 1;
        Assert.True(tuner.InParts);
        Assert.Equal(inParts, Settle(tuner, ref clock, partsMs, wholeMs, HandOverTuner.TrialFrames * 2 + 5));
        // it stays settled for a long stretch, then tries again and follows a machine whose load has changed
        Assert.Equal(inParts, Settle(tuner, ref clock, partsMs, wholeMs, HandOverTuner.SettledFrames - 10));
        Assert.Equal(!inParts, Settle(tuner, ref clock, wholeMs, partsMs, HandOverTuner.TrialFrames * 2 + 20));
    }
}
