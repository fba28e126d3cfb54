using BusGame.Engine;
using Raylib_cs;

namespace BusGame.Desktop.Audio;

/// <summary>
/// Plays the engine's software mix through one raylib audio stream (stereo, 32-bit float). The
/// stream holds two sub-buffers; each frame every sub-buffer the device has finished with is
/// refilled from the mixer, so about two sub-buffers of sound are always queued ahead.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    public const int DefaultRate = 48000;

    // 32 ms per sub-buffer: two of them ride out a frame of up to ~60 ms without a gap
    public const int ChunkFrames = 1536;

    private readonly float[] chunk = new float[ChunkFrames * 2];
    private AudioStream stream;
    private bool disposed;

    private RaylibAudioBackend(AudioStream stream, int sampleRate)
    {
        this.stream = stream;
        SampleRate = sampleRate;
    }

    public string Name => "raylib";
    public int SampleRate { get; }
    public bool IsAudible => !disposed;

    /// <summary>
    /// Opens the audio device and a stream on it. Without a device (a virtual X screen, a server)
    /// or without the native library, it logs why and returns a silent back end instead.
    /// </summary>
    /// <summary>Linux with neither a kernel sound driver nor a sound server socket (containers, CI under Xvfb).</summary>
    private static bool NoSoundSystem()
    {
        if (!OperatingSystem.IsLinux() || Directory.Exists("/proc/asound")) return false;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return false;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return false;
        return true;
    }

    public static IAudioBackend Create(int sampleRate = DefaultRate)
    {
        if (NoSoundSystem())
        {
            // probing would only fill the terminal with the sound library's complaints
            Log.Warning("audio: no sound card or sound server on this machine; the game plays silently");
            return new SilentAudioBackend(sampleRate);
        }
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warning("audio: no audio device; the game plays silently");
                return new SilentAudioBackend(sampleRate);
            }
            Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
            var stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                Log.Warning("audio: the device refused an output stream; the game plays silently");
                return new SilentAudioBackend(sampleRate);
            }
            var backend = new RaylibAudioBackend(stream, sampleRate);
            // queue silence first so the device starts from full buffers
            backend.QueueSilence();
            Raylib.PlayAudioStream(stream);
            return backend;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"audio: native audio unavailable ({e.GetType().Name}: {e.Message}); the game plays silently");
            return new SilentAudioBackend(sampleRate);
        }
    }

    public void Feed(AudioSystem audio, float realDelta)
    {
        if (disposed) return;
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            audio.Render(chunk);
            Submit();
        }
    }

    private void QueueSilence()
    {
        Array.Clear(chunk);
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++) Submit();
    }

    private void Submit()
    {
        fixed (float* p = chunk) Raylib.UpdateAudioStream(stream, p, ChunkFrames);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        stream = default;
        Raylib.CloseAudioDevice();
    }
}
