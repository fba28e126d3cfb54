using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BusGame.Engine;
using Raylib_cs;

namespace BusGame.Desktop.Audio;

/// <summary>
/// Plays the engine's software mix through one raylib audio stream (stereo, 32-bit float) whose
/// samples come from a callback: the sound library's own audio thread asks for each period as the
/// device needs it, and the renderer mixes it there and then. Nothing waits for the game's frame,
/// so a long frame, a scene load or a low frame rate never leaves a gap; what the game asks for is
/// heard within one device period plus the limiter's look-ahead.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    public const int DefaultRate = 48000;

    // the callback has no user pointer: the one open stream is reached through here
    private static RaylibAudioBackend? playing;

    private AudioStream stream;
    private AudioRenderer? renderer;
    private float[] scratch = new float[2 * 4096];
    private long failures;
    private bool disposed;

    private RaylibAudioBackend(AudioStream stream, int sampleRate)
    {
        this.stream = stream;
        SampleRate = sampleRate;
    }

    public string Name => "raylib";
    public int SampleRate { get; }
    public bool IsAudible => !disposed;
    public bool RendersOnItsOwn => true;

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

    /// <summary>
    /// Opens the audio device and a stream on it. Without a device (a virtual X screen, a server)
    /// or without the native library, it logs why and returns a silent back end instead.
    /// </summary>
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
            // 10 ms periods: the callback is asked little and often
            Raylib.SetAudioStreamBufferSizeDefault(sampleRate / 100);
            var stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                Log.Warning("audio: the device refused an output stream; the game plays silently");
                return new SilentAudioBackend(sampleRate);
            }
            return new RaylibAudioBackend(stream, sampleRate);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"audio: native audio unavailable ({e.GetType().Name}: {e.Message}); the game plays silently");
            return new SilentAudioBackend(sampleRate);
        }
    }

    public void Start(AudioRenderer audio)
    {
        if (disposed) return;
        renderer = audio;
        playing = this;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
    }

    public void Feed(AudioSystem audio, float realDelta) { }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var self = playing;
        var output = new Span<float>(buffer, (int)frames * 2);
        if (self == null || self.renderer == null || self.disposed)
        {
            output.Clear();
            return;
        }
        try
        {
            // the scratch buffer only grows, on the rare period longer than any before
            if (self.scratch.Length < output.Length) self.scratch = new float[output.Length];
            var mix = self.scratch.AsSpan(0, output.Length);
            self.renderer.Render(mix);
            mix.CopyTo(output);
        }
        catch (Exception e)
        {
            // an exception must never cross into the sound library's thread: play silence and say so once
            output.Clear();
            if (Interlocked.Increment(ref self.failures) == 1) Log.Error($"audio: mixing failed: {e.Message}");
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        stream = default;
        Raylib.CloseAudioDevice();
        if (ReferenceEquals(playing, this)) playing = null;
    }
}
