namespace BusGame.Engine;

/// <summary>
/// Plays the mix. The engine mixes every playing source in software into interleaved stereo
/// floats with an <see cref="AudioRenderer"/>. A device back end calls the renderer from its own
/// audio thread whenever the device needs samples (<see cref="RendersOnItsOwn"/>), so the sound
/// never waits for a frame; an in-memory one renders in <see cref="Feed"/>, once a frame. A back
/// end that is not audible is never asked for samples: the voices then advance by elapsed real
/// time alone, so game logic that waits for a sound to end behaves the same with or without a device.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>A short name for the log ("raylib", "silent").</summary>
    string Name { get; }

    /// <summary>Frames per second of the mix this back end wants.</summary>
    int SampleRate { get; }

    /// <summary>False when nothing can be heard (headless, tests, no device).</summary>
    bool IsAudible { get; }

    /// <summary>True when the device pulls the mix from its own thread; <see cref="Feed"/> is then not called.</summary>
    bool RendersOnItsOwn => false;

    /// <summary>Once, when the game's audio is made: the renderer this back end plays.</summary>
    void Start(AudioRenderer audio) { }

    /// <summary>Once per frame, after the game's late update, for back ends that render in the frame.</summary>
    void Feed(AudioSystem audio, float realDelta);
}

/// <summary>No device: nothing is heard; sources still advance and end on time.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public SilentAudioBackend(int sampleRate = AudioSystem.DefaultSampleRate) => SampleRate = sampleRate;

    public string Name => "silent";
    public int SampleRate { get; }
    public bool IsAudible => false;
    public void Feed(AudioSystem audio, float realDelta) { }
    public void Dispose() { }
}

/// <summary>
/// Plays into memory: renders each frame exactly the samples its elapsed real time covers, as a
/// device would consume them, and keeps the last block and its peak levels (and, when asked,
/// everything it rendered). For tests, benchmarks and tools that need to hear what the mixer
/// makes without a sound card.
/// </summary>
public sealed class MemoryAudioBackend : IAudioBackend
{
    private float[] block = new float[2 * 4096];
    private double carry;

    public MemoryAudioBackend(int sampleRate = AudioSystem.DefaultSampleRate) => SampleRate = sampleRate;

    public string Name => "memory";
    public int SampleRate { get; }
    public bool IsAudible => true;

    /// <summary>When set, every rendered frame is appended here (interleaved stereo).</summary>
    public List<float>? Recording { get; set; }

    /// <summary>The stereo frames rendered by the last <see cref="Feed"/>, interleaved.</summary>
    public ReadOnlySpan<float> LastBlock => block.AsSpan(0, 2 * LastFrames);

    public int LastFrames { get; private set; }
    public float PeakLeft { get; private set; }
    public float PeakRight { get; private set; }
    public long FramesRendered { get; private set; }

    public void Feed(AudioSystem audio, float realDelta)
    {
        carry += Math.Max(0f, realDelta) * SampleRate;
        int frames = (int)carry;
        carry -= frames;
        if (2 * frames > block.Length) block = new float[2 * frames];
        var span = block.AsSpan(0, 2 * frames);
        audio.Render(span);
        LastFrames = frames;
        FramesRendered += frames;
        if (Recording != null)
            foreach (float x in span) Recording.Add(x);
        float pl = 0f, pr = 0f;
        for (int i = 0; i + 1 < span.Length; i += 2)
        {
            float l = Math.Abs(span[i]), r = Math.Abs(span[i + 1]);
            if (l > pl) pl = l;
            if (r > pr) pr = r;
        }
        PeakLeft = pl;
        PeakRight = pr;
    }

    public void Dispose() { }
}
