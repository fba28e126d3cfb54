using System.Diagnostics;

namespace BusGame.Desktop.Rendering;

/// <summary>How the frame's drawing goes to the driver.</summary>
internal enum HandOver
{
    /// <summary>The world in parts as it is issued, then the interface: rasterising overlaps issuing, each part a pass over the screen's tiles.</summary>
    InParts,

    /// <summary>The world in one piece as soon as it is issued, so it rasterises while the interface is issued.</summary>
    WorldFirst,

    /// <summary>Everything at the swap: one pass over the tiles, which wins when the world is light (the menus) or the cores are busy.</summary>
    Whole,
}

/// <summary>
/// Chooses, by trying, how the frame goes to the driver (<see cref="HandOver"/>). Software GL rasterises a
/// handed-over part on idle cores while the rest is issued, which wins when there is much to issue; but every
/// part is a pass of all rasteriser threads over the screen's tiles, which costs processor time and loses
/// when the world is light or other programs keep the cores busy. So the renderer plays a short stretch of
/// frames each way, keeps the fastest for a long stretch, and tries again, following the scene and the
/// machine's load as they change.
/// </summary>
internal sealed class HandOverTuner
{
    public const int TrialFrames = 60;
    public const int SettledFrames = 2400;

    private static readonly HandOver[] Ways = Enum.GetValues<HandOver>();

    private readonly double[] trial = new double[TrialFrames];
    private readonly double[] medians = new double[Ways.Length];
    private long lastStart;
    private int frameInStretch;
    private int stretch; // below the number of ways: trying that way; at it: settled
    private int sampled;

    /// <summary>The way the frame is handed over now.</summary>
    public HandOver Way { get; private set; } = Ways[0];

    /// <summary>True while the world is handed over in parts.</summary>
    public bool InParts => Way == HandOver.InParts;

    /// <summary>Call at the start of every frame's drawing: the time since the last call is a frame's length.</summary>
    public void FrameStarted() => FrameStarted(Stopwatch.GetTimestamp());

    internal void FrameStarted(long now)
    {
        bool trying = stretch < Ways.Length;
        if (lastStart != 0 && trying && frameInStretch >= 10)
        {
            // the first frames after a switch still carry the last way's work
            if (sampled < trial.Length) trial[sampled++] = Stopwatch.GetElapsedTime(lastStart, now).TotalMilliseconds;
        }
        lastStart = now;
        frameInStretch++;
        if (trying && frameInStretch >= TrialFrames)
        {
            medians[stretch] = Median();
            stretch++;
            frameInStretch = 0;
            sampled = 0;
            Way = stretch < Ways.Length ? Ways[stretch] : Fastest();
        }
        else if (!trying && frameInStretch >= SettledFrames)
        {
            stretch = 0;
            frameInStretch = 0;
            sampled = 0;
            Way = Ways[0];
        }
    }

    private HandOver Fastest()
    {
        int best = 0;
        for (int i = 1; i < medians.Length; i++)
            if (medians[i] < medians[best]) best = i;
        return Ways[best];
    }

    private double Median()
    {
        if (sampled == 0) return double.MaxValue;
        Array.Sort(trial, 0, sampled);
        return trial[sampled / 2];
    }
}
