using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace BusGame.Engine;

/// <summary>
/// The game's audio: the mixer levels and every sound now playing. Each frame the back end pulls
/// the software mix of all playing sources (or, without a device, the sources only advance by the
/// frame's real time). Audio runs in real time: a time scale of 0 does not stop it; pausing the
/// game silences sources by disabling their objects.
/// </summary>
[SharedByCopies]
public sealed class AudioSystem : IDisposable
{
    public const int DefaultSampleRate = 44100;

    private readonly List<Voice> voices = new(64);
    private readonly Stack<Voice> pool = new(64);
    private float masterVolume = 1f;
    private bool disposed;

    internal AudioSystem(IAudioBackend backend)
    {
        Backend = backend;
        SampleRate = backend.SampleRate > 0 ? backend.SampleRate : DefaultSampleRate;
        Log.Info($"audio: {backend.Name} back end, {SampleRate} Hz");
    }

    public IAudioBackend Backend { get; }
    public AudioMixer Mixer { get; } = new();
    public int SampleRate { get; }

    /// <summary>Overall level after the mixer groups, 0..1 (a host may lower it when the window loses focus).</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Sounds playing or paused right now (main clips and one-shots).</summary>
    public int VoiceCount => voices.Count;

    /// <summary>Called by the game once per frame after late update and destroys.</summary>
    public void Update(float realDelta)
    {
        if (disposed) return;
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        if (Backend.IsAudible)
        {
            try
            {
                Backend.Feed(this, realDelta);
            }
            catch (Exception e)
            {
                // a broken device must not take the game down; the sounds keep their timing
                Log.Error($"audio: {Backend.Name} back end failed: {e.Message}");
                Advance(realDelta);
            }
        }
        else
        {
            Advance(realDelta);
        }
    }

    /// <summary>
    /// Mixes the next frames of every playing source into <paramref name="stereo"/> (interleaved
    /// left, right; overwritten) and advances them by that many frames. Output stays within [-1, 1].
    /// </summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        if (frames == 0 || voices.Count == 0) return;
        var ear = FindEar();
        float musicGain = Mixer.Gain(AudioGroup.Music) * masterVolume;
        float soundGain = Mixer.Gain(AudioGroup.Sound) * masterVolume;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.Ended || !v.Owner.IsActiveAndEnabled || v.Paused) continue;
            var source = v.Owner;
            float gain = source.Mute ? 0f : source.Volume * v.VolumeScale * (source.Group == AudioGroup.Music ? musicGain : soundGain);
            Spatialise(source, ear, out float left, out float right);
            MixVoice(v, stereo, frames, source.EffectivePitch, gain * left, gain * right);
        }
        for (int i = 0; i < stereo.Length; i++)
        {
            float s = stereo[i];
            stereo[i] = s > 1f ? 1f : s < -1f ? -1f : s;
        }
        RemoveEnded();
    }

    /// <summary>Moves every playing sound on by <paramref name="seconds"/> without producing samples.</summary>
    public void Advance(float seconds)
    {
        if (seconds <= 0f || voices.Count == 0) return;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.Ended || !v.Owner.IsActiveAndEnabled || v.Paused) continue;
            var clip = v.Clip;
            v.Position += seconds * clip.SampleRate * (double)v.Owner.EffectivePitch;
            int n = clip.FrameCount;
            if (v.Position >= n)
            {
                if (v.Looping) v.Position %= n;
                else v.Ended = true;
            }
        }
        RemoveEnded();
    }

    internal Voice StartVoice(AudioSource owner, AudioClip clip, float volumeScale, bool oneShot, double startFrame)
    {
        var v = pool.Count > 0 ? pool.Pop() : new Voice();
        v.Owner = owner;
        v.Clip = clip;
        v.VolumeScale = volumeScale;
        v.OneShot = oneShot;
        v.Position = startFrame;
        v.Paused = false;
        v.Ended = false;
        v.HasLastGain = false;
        voices.Add(v);
        return v;
    }

    /// <summary>Ends every sound of a source (it stopped or its object is gone).</summary>
    internal void StopVoices(AudioSource owner, bool oneShotsToo)
    {
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.Owner == owner && (oneShotsToo || !v.OneShot)) v.Ended = true;
        }
        RemoveEnded();
    }

    internal void SetPaused(AudioSource owner, bool paused)
    {
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].Owner == owner) voices[i].Paused = paused;
    }

    internal bool HasLiveOneShot(AudioSource owner)
    {
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.Owner == owner && v.OneShot && !v.Ended && !v.Paused) return true;
        }
        return false;
    }

    internal bool HasVoices(AudioSource owner)
    {
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].Owner == owner && !voices[i].Ended) return true;
        return false;
    }

    private void RemoveEnded()
    {
        int write = 0;
        for (int read = 0; read < voices.Count; read++)
        {
            var v = voices[read];
            if (v.Ended)
            {
                v.Owner.VoiceEnded(v);
                v.Owner = null!;
                v.Clip = null!;
                pool.Push(v);
                continue;
            }
            voices[write++] = v;
        }
        if (write < voices.Count) voices.RemoveRange(write, voices.Count - write);
    }

    // the hot loop of the mix: compiled fully optimised from the first call, so the first seconds never stutter
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MixVoice(Voice v, Span<float> output, int frames, float pitch, float targetLeft, float targetRight)
    {
        var clip = v.Clip;
        float[] s = clip.Samples;
        int n = clip.FrameCount;
        bool stereoClip = clip.Channels == 2;
        bool loop = v.Looping;
        double step = (double)clip.SampleRate / SampleRate * pitch;
        double pos = v.Position;

        // ramp the gain across the block so volume and pan changes never click
        float gl = v.HasLastGain ? v.LastLeft : targetLeft;
        float gr = v.HasLastGain ? v.LastRight : targetRight;
        float dl = (targetLeft - gl) / frames;
        float dr = (targetRight - gr) / frames;
        bool silent = gl == 0f && gr == 0f && targetLeft == 0f && targetRight == 0f;

        if (silent)
        {
            pos += step * frames;
            if (pos >= n)
            {
                if (loop) pos %= n;
                else v.Ended = true;
            }
        }
        else
        {
            int f = 0;
            while (f < frames)
            {
                if (pos >= n)
                {
                    if (!loop)
                    {
                        v.Ended = true;
                        break;
                    }
                    pos %= n;
                }
                // frames that read two neighbouring samples without reaching the clip's last one
                double room = n - 1 - pos;
                int run = frames - f;
                if (room <= 0) run = 0;
                else if (step > 0) run = (int)Math.Min(run, room / step);
                if (run > 0)
                {
                    // fixed point 32.32 and unchecked reads: the run above keeps every index inside the clip
                    long fx = (long)((pos - Math.Floor(pos)) * 4294967296.0);
                    long stepFx = (long)(step * 4294967296.0);
                    int basis = (int)pos;
                    ref float src = ref MemoryMarshal.GetArrayDataReference(s);
                    ref float dst = ref MemoryMarshal.GetReference(output);
                    int end = f + run;
                    if (stereoClip)
                    {
                        for (; f < end; f++)
                        {
                            int j = 2 * (basis + (int)(fx >> 32));
                            float t = (fx & 0xFFFFFFFFL) * (1f / 4294967296f);
                            float a0 = Unsafe.Add(ref src, j), b0 = Unsafe.Add(ref src, j + 1);
                            gl += dl;
                            gr += dr;
                            Unsafe.Add(ref dst, 2 * f) += (a0 + (Unsafe.Add(ref src, j + 2) - a0) * t) * gl;
                            Unsafe.Add(ref dst, 2 * f + 1) += (b0 + (Unsafe.Add(ref src, j + 3) - b0) * t) * gr;
                            fx += stepFx;
                        }
                    }
                    else
                    {
                        for (; f < end; f++)
                        {
                            int i0 = basis + (int)(fx >> 32);
                            float t = (fx & 0xFFFFFFFFL) * (1f / 4294967296f);
                            float a0 = Unsafe.Add(ref src, i0);
                            float x = a0 + (Unsafe.Add(ref src, i0 + 1) - a0) * t;
                            gl += dl;
                            gr += dr;
                            Unsafe.Add(ref dst, 2 * f) += x * gl;
                            Unsafe.Add(ref dst, 2 * f + 1) += x * gr;
                            fx += stepFx;
                        }
                    }
                    pos = basis + fx / 4294967296.0;
                    continue;
                }
                // the last sample: it leads into the loop's start, or holds
                {
                    int i0 = Math.Min((int)pos, n - 1);
                    float t = (float)(pos - i0);
                    int i1 = i0 + 1 < n ? i0 + 1 : loop ? 0 : i0;
                    gl += dl;
                    gr += dr;
                    if (stereoClip)
                    {
                        float a0 = s[2 * i0], b0 = s[2 * i0 + 1];
                        output[2 * f] += (a0 + (s[2 * i1] - a0) * t) * gl;
                        output[2 * f + 1] += (b0 + (s[2 * i1 + 1] - b0) * t) * gr;
                    }
                    else
                    {
                        float a0 = s[i0];
                        float x = a0 + (s[i1] - a0) * t;
                        output[2 * f] += x * gl;
                        output[2 * f + 1] += x * gr;
                    }
                    pos += step;
                    f++;
                }
            }
            if (!v.Ended && pos >= n)
            {
                if (loop) pos %= n;
                else v.Ended = true;
            }
        }
        v.Position = pos;
        v.LastLeft = targetLeft;
        v.LastRight = targetRight;
        v.HasLastGain = true;
    }

    private readonly struct Ear
    {
        public Ear(Vector3 position, Vector3 right)
        {
            Position = position;
            Right = right;
            Present = true;
        }

        public Vector3 Position { get; }
        public Vector3 Right { get; }
        public bool Present { get; }
    }

    private static Ear FindEar()
    {
        var game = Game.CurrentOrNull;
        if (game == null) return default;
        var listeners = game.Components.Of<AudioListener>();
        for (int i = listeners.Count - 1; i >= 0; i--)
        {
            var l = listeners[i];
            if (l.IsActiveAndEnabled) return new Ear(l.Transform.Position, l.Transform.Right);
        }
        var cam = Camera.Main;
        return cam == null ? default : new Ear(cam.Transform.Position, cam.Transform.Right);
    }

    /// <summary>Distance fall-off and a gentle constant-power pan for positional sources.</summary>
    private static void Spatialise(AudioSource source, in Ear ear, out float left, out float right)
    {
        left = 1f;
        right = 1f;
        float blend = source.SpatialBlend;
        if (blend <= 0f || !ear.Present) return;
        Vector3 offset = source.Transform.Position - ear.Position;
        float distance = offset.Length();
        float attenuation = AudioSource.DistanceGain(distance, source.MinDistance, source.MaxDistance);
        float pan = 0f;
        if (distance > 1e-3f) pan = Math.Clamp(Vector3.Dot(offset / distance, ear.Right), -1f, 1f) * 0.7f * blend;
        float angle = (pan + 1f) * MathF.PI / 4f;
        float gain = 1f + (attenuation - 1f) * blend;
        left = gain * MathF.Min(1f, MathF.Sqrt(2f) * MathF.Cos(angle));
        right = gain * MathF.Min(1f, MathF.Sqrt(2f) * MathF.Sin(angle));
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        for (int i = 0; i < voices.Count; i++) voices[i].Ended = true;
        RemoveEnded();
        Backend.Dispose();
    }
}

/// <summary>One sound playing on a source: its main clip or a one-shot.</summary>
[SharedByCopies]
internal sealed class Voice
{
    public AudioSource Owner = null!;
    public AudioClip Clip = null!;
    public double Position;
    public float VolumeScale = 1f;
    public bool OneShot;
    public bool Paused;
    public bool Ended;
    public bool HasLastGain;
    public float LastLeft;
    public float LastRight;

    public bool Looping => !OneShot && Owner.Loop;
}
