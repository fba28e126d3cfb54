using System.Diagnostics;

namespace BusGame.Engine;

/// <summary>
/// A stand-in for a sound card, in memory: its own thread pulls the mix period by period at the
/// pace of the wall clock, keeping a few periods queued like a device's buffer, and counts an
/// underrun whenever the queue runs dry before the next period is ready. It shows whether the
/// audio side keeps up whatever the game's frames do (long frames, slow frame rates, scene loads).
/// </summary>
public sealed class PacedAudioBackend : IAudioBackend
{
    private readonly object recordGate = new();
    private readonly List<float>? recording;
    private readonly Stopwatch clock = new();
    private Thread? thread;
    private volatile bool stopping;
    private AudioRenderer? renderer;
    private long underruns;
    private double worstRenderMs;

    public PacedAudioBackend(int sampleRate = AudioSystem.DefaultSampleRate, int periodFrames = 480, int queuedPeriods = 2, bool record = false)
    {
        SampleRate = sampleRate;
        PeriodFrames = Math.Max(16, periodFrames);
        QueuedPeriods = Math.Max(1, queuedPeriods);
        if (record) recording = new List<float>(sampleRate * 2 * 10);
    }

    public string Name => "paced";
    public int SampleRate { get; }
    public bool IsAudible => true;
    public bool RendersOnItsOwn => true;
    public int PeriodFrames { get; }
    public int QueuedPeriods { get; }

    /// <summary>Times the device found nothing to play.</summary>
    public long Underruns => Interlocked.Read(ref underruns);

    /// <summary>The longest the renderer took for one period, in milliseconds.</summary>
    public double WorstRenderMilliseconds => Volatile.Read(ref worstRenderMs);

    /// <summary>From the game's request to its first sample at the speaker, at worst: the queued periods and the limiter's look-ahead.</summary>
    public double LatencyMilliseconds => 1000.0 * (PeriodFrames * (QueuedPeriods + 1) + (renderer?.LatencyFrames ?? 0)) / SampleRate;

    /// <summary>Seconds of the device's clock: its first queued sample plays at 0.</summary>
    public double Now => clock.Elapsed.TotalSeconds;

    /// <summary>A copy of everything played so far (when made with record: true).</summary>
    public float[] Recorded()
    {
        if (recording == null) return [];
        lock (recordGate) return recording.ToArray();
    }

    public void Start(AudioRenderer audio)
    {
        renderer = audio;
        clock.Start();
        thread = new Thread(Run) { IsBackground = true, Name = "audio (paced)", Priority = ThreadPriority.AboveNormal };
        thread.Start();
    }

    public void Feed(AudioSystem audio, float realDelta) { }

    private void Run()
    {
        var mix = new float[2 * PeriodFrames];
        // the device starts with its queue full of silence
        long queuedUntil = (long)PeriodFrames * QueuedPeriods;
        while (!stopping)
        {
            long played = (long)(clock.Elapsed.TotalSeconds * SampleRate);
            if (played > queuedUntil)
            {
                Interlocked.Increment(ref underruns);
                queuedUntil = played;
            }
            if (queuedUntil - played < (long)PeriodFrames * QueuedPeriods)
            {
                long t0 = Stopwatch.GetTimestamp();
                renderer!.Render(mix);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (ms > worstRenderMs) Volatile.Write(ref worstRenderMs, ms);
                if (recording != null)
                    lock (recordGate) recording.AddRange(mix);
                queuedUntil += PeriodFrames;
                continue;
            }
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        stopping = true;
        thread?.Join();
    }
}
