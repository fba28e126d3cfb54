using System.Diagnostics;

namespace BusGame.Desktop.Rendering;

/// <summary>
/// Chooses, by trying, whether the world goes to the driver in parts or in one piece (handed over as soon
/// as it is issued, before the interface, either way). In parts, software
/// GL rasterises early parts on idle cores while the rest is issued, which wins on a quiet machine; but
/// every part is a pass of all rasteriser threads over the screen's tiles, which costs processor time and
/// loses when other programs keep the cores busy. So the renderer plays a short stretch of frames each
/// way, keeps the faster for a long stretch, and tries again, following the machine as its load changes.
/// </summary>
internal sealed class HandOverTuner
{
    public const int TrialFrames = 90;
    public const int SettledFrames = 1200;

    private readonly double[] trial = new double[TrialFrames];
    private readonly double[] medians = new double[2];
    private long lastStart;
    private int frameInStretch;
    private int stretch; // 0 and 1: trying in parts, then whole; 2: settled
    private int sampled;

    /// <summary>True while the world is handed over in parts.</summary>
    public bool InParts { get; private set; } = true;

    /// <summary>Call at the start of every frame's drawing: the time since the last call is a frame's length.</summary>
    public void FrameStarted() => FrameStarted(Stopwatch.GetTimestamp());

    internal void FrameStarted(long now)
    {
        if (lastStart != 0 && stretch < 2 && frameInStretch >= 10)
        {
            // the first frames after a switch still carry the last way's work
            if (sampled < trial.Length) trial[sampled++] = Stopwatch.GetElapsedTime(lastStart, now).TotalMilliseconds;
        }
        lastStart = now;
        frameInStretch++;
        if (stretch < 2 && frameInStretch >= TrialFrames)
        {
            medians[stretch] = Median();
            stretch++;
            frameInStretch = 0;
            sampled = 0;
            if (stretch == 1) InParts = false;
            else InParts = medians[0] <= medians[1];
        }
        else if (stretch == 2 && frameInStretch >= SettledFrames)
        {
            stretch = 0;
            frameInStretch = 0;
            sampled = 0;
            InParts = true;
        }
    }

    private double Median()
    {
        if (sampled == 0) return double.MaxValue;
        Array.Sort(trial, 0, sampled);
        return trial[sampled / 2];
    }
}
