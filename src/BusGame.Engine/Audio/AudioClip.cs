namespace BusGame.Engine;

/// <summary>
/// A sound held in memory: interleaved PCM frames (mono or stereo) at a sample rate. Clips are
/// immutable once built, so one clip can be shared by any number of sources and scenes.
/// </summary>
[SharedByCopies]
public sealed class AudioClip
{
    private AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        FrameCount = samples.Length / channels;
    }

    public string Name { get; }

    /// <summary>1 (mono) or 2 (stereo, left then right).</summary>
    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int FrameCount { get; }

    /// <summary>
    /// Voices this clip may have at once (<see cref="AudioSystem.MaxVoicesPerClip"/> unless set): a horn
    /// pressed by thirty buses is three horns, but the traffic's hum may follow as many cars as it has voices for.
    /// </summary>
    public int VoiceLimit
    {
        get => voiceLimit;
        set => voiceLimit = Math.Clamp(value, 1, AudioSystem.MaxVoices);
    }

    private int voiceLimit = AudioSystem.MaxVoicesPerClip;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>The interleaved samples, each in [-1, 1]. Read only: the mixer shares it.</summary>
    public ReadOnlySpan<float> Data => Samples;

    internal float[] Samples { get; }

    /// <summary>A clip from float samples; values are clamped into [-1, 1] and NaN becomes silence.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        Validate(name, samples.Length, channels, sampleRate);
        var copy = new float[samples.Length - samples.Length % channels];
        for (int i = 0; i < copy.Length; i++)
        {
            float s = samples[i];
            copy[i] = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
        }
        return new AudioClip(name, copy, channels, sampleRate);
    }

    /// <summary>A clip from signed 16-bit samples.</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> samples, int channels, int sampleRate)
    {
        Validate(name, samples.Length, channels, sampleRate);
        var copy = new float[samples.Length - samples.Length % channels];
        for (int i = 0; i < copy.Length; i++) copy[i] = Math.Max(samples[i] / 32767f, -1f);
        return new AudioClip(name, copy, channels, sampleRate);
    }

    private static void Validate(string name, int length, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip is mono or stereo");
        if (sampleRate is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate out of range");
        if (length < channels) throw new ArgumentException($"clip \"{name}\" has no sample frames", nameof(length));
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
