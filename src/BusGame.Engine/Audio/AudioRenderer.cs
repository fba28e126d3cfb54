using System.Runtime.CompilerServices;

namespace BusGame.Engine;

/// <summary>
/// The audio side of the mix. It owns the playing voices and renders them, through the category
/// buses and the <see cref="MasterBus"/>, on whichever thread the device calls from; the game
/// talks to it only through a lock-free command queue (start, stop, seek) and per-voice targets
/// it writes each frame (gains, pitch, hold). Every change is ramped over a few milliseconds, so
/// nothing the game does (a cut, a pause, a frame of 100 ms) reaches the speakers as a click.
/// </summary>
public sealed class AudioRenderer
{
    /// <summary>Voices that can exist at once, including those still fading out.</summary>
    public const int Slots = 64;

    // the mix is worked in pieces this long: ramps and the pitch glide are updated between them
    private const int Chunk = 128;


    private readonly AudioCommandQueue<AudioCommand> commands = new(1024);
    private readonly AudioCommandQueue<EndedVoice> ended = new(256);
    private readonly RenderVoice[] voices = new RenderVoice[Slots];
    private readonly float[] targetLeft = new float[Slots];
    private readonly float[] targetRight = new float[Slots];
    private readonly float[] targetPitch = new float[Slots];
    private readonly bool[] hold = new bool[Slots];
    private readonly double[] published = new double[Slots];
    private readonly float[] busTarget = new float[5];
    private readonly float[] busGain = new float[5];
    private readonly float rampPerFrame;
    private readonly float pitchGlide;
    private readonly int minRamp;
    private readonly int taperFrames;
    private readonly int maxRamp;
    private int rampFrames;
    private int publishCount;
    private int rampSeen;
    private int rampLeft;
    private readonly float defaultFadeStep;
    private readonly float startFadeStep;
    private readonly MasterBus master;
    private readonly List<EndedVoice> unreported = new(Slots);
    private bool busesSet;
    private float masterTarget = 1f;
    private float masterGain = 1f;
    private long framesRendered;
    private long clippedSamples;
    private int renderingThread;

    public AudioRenderer(int sampleRate)
    {
        SampleRate = Math.Max(1000, sampleRate);
        master = new MasterBus(SampleRate);
        // any level change takes at least 5 ms from silence to full: fast enough to follow, too slow to click
        rampPerFrame = 1f / (0.005f * SampleRate);
        defaultFadeStep = rampPerFrame;
        startFadeStep = 1f / (0.0015f * SampleRate);
        pitchGlide = 1f - MathF.Exp(-Chunk / (0.02f * SampleRate));
        minRamp = (int)(0.005f * SampleRate);
        taperFrames = Math.Max(1, (int)(0.003f * SampleRate));
        maxRamp = (int)(0.1f * SampleRate);
        for (int i = 0; i < busTarget.Length; i++) busTarget[i] = busGain[i] = 1f;
        for (int i = 0; i < Slots; i++) targetPitch[i] = 1f;
    }

    public int SampleRate { get; }

    /// <summary>Delay the master bus adds, in frames.</summary>
    public int LatencyFrames => master.LookAheadFrames;

    public long FramesRendered => Volatile.Read(ref framesRendered);

    /// <summary>Output samples that reached full scale (the limiter should keep this at 0).</summary>
    public long ClippedSamples => Volatile.Read(ref clippedSamples);

    // ---- the game's side ----

    internal bool Send(in AudioCommand command) => commands.TryEnqueue(command);

    internal bool TakeEnded(out EndedVoice voice) => ended.TryDequeue(out voice);

    internal void SetTargets(int slot, float left, float right, float pitch, bool held)
    {
        targetLeft[slot] = left;
        targetRight[slot] = right;
        targetPitch[slot] = pitch;
        hold[slot] = held;
    }

    /// <summary>The game has written this frame's targets; it expects to write the next ones in <paramref name="seconds"/>.</summary>
    internal void TargetsWritten(float seconds)
    {
        Volatile.Write(ref rampFrames, (int)Math.Clamp(seconds * SampleRate, minRamp, maxRamp));
        Interlocked.Increment(ref publishCount);
    }

    internal void SetBusLevel(AudioCategory category, float gain)
    {
        busTarget[(int)category] = gain;
        // the levels the game starts with are where the buses start, not a swell from full
        if (!busesSet) busGain[(int)category] = gain;
    }

    /// <summary>After the game's first levels: later changes glide.</summary>
    internal void BusesSet() => busesSet = true;

    internal void SetMasterLevel(float gain) => masterTarget = gain;

    /// <summary>Where a voice's clip is, in source frames (written by the audio side).</summary>
    internal double PositionOf(int slot) => Volatile.Read(ref published[slot]);

    internal void PublishPosition(int slot, double frames) => Volatile.Write(ref published[slot], frames);

    // ---- the audio side ----

    /// <summary>Renders the next frames of the mix into interleaved stereo (overwritten).</summary>
    public void Render(Span<float> stereo) => Run(stereo, stereo.Length / 2, true);

    /// <summary>Moves every voice on by <paramref name="frames"/> output frames without making sound (no device).</summary>
    public void Advance(int frames) => Run(default, frames, false);

    private void Run(Span<float> stereo, int frames, bool produce)
    {
        // one audio side at a time: a second caller would corrupt the voices
        int me = Environment.CurrentManagedThreadId;
        int other = Interlocked.CompareExchange(ref renderingThread, me, 0);
        if (other != 0 && other != me) throw new InvalidOperationException("the mix is rendered from two threads at once");
        try
        {
            if (produce) stereo.Clear();
            Drain();
            int seen = Volatile.Read(ref publishCount);
            if (seen != rampSeen)
            {
                rampSeen = seen;
                rampLeft = Math.Max(1, Volatile.Read(ref rampFrames));
            }
            int done = 0;
            while (done < frames)
            {
                int n = Math.Min(Chunk, frames - done);
                var block = produce ? stereo.Slice(2 * done, 2 * n) : default;
                // the buses glide (60 ms): a duck or a slider move is a swell, not a step
                float busGlide = 1f - MathF.Exp(-n / (0.06f * SampleRate));
                for (int i = 0; i < Slots; i++)
                    if (voices[i].Active) MixVoice(ref voices[i], i, block, n, produce, busGlide);
                for (int b = 0; b < busGain.Length; b++) busGain[b] = Glide(busGain[b], busTarget[b], busGlide);
                if (produce) Finish(block, n);
                rampLeft = Math.Max(0, rampLeft - n);
                done += n;
            }
            for (int i = 0; i < Slots; i++)
                if (voices[i].Active) PublishPosition(i, voices[i].Position);
            Flush();
            Volatile.Write(ref framesRendered, framesRendered + frames);
        }
        finally
        {
            if (other == 0) Volatile.Write(ref renderingThread, 0);
        }
    }

    private void Finish(Span<float> block, int n)
    {
        float g0 = masterGain;
        // the focus level swells over a fifth of a second or so
        masterGain = Glide(masterGain, masterTarget, 1f - MathF.Exp(-n / (0.08f * SampleRate)));
        float dg = (masterGain - g0) / n;
        float g = g0;
        for (int f = 0; f < n; f++)
        {
            g += dg;
            block[2 * f] *= g;
            block[2 * f + 1] *= g;
        }
        master.Process(block);
        long clipped = 0;
        for (int i = 0; i < block.Length; i++)
            if (MathF.Abs(block[i]) >= 1f) clipped++;
        if (clipped > 0) Interlocked.Add(ref clippedSamples, clipped);
    }

    private void Drain()
    {
        while (commands.TryDequeue(out var c))
        {
            ref var v = ref voices[c.Slot];
            switch (c.Kind)
            {
                case AudioCommandKind.Start:
                    if (v.Active) End(ref v, c.Slot);
                    v = default;
                    v.Active = true;
                    v.Generation = c.Generation;
                    v.Clip = c.Clip;
                    v.Sequence = c.Sequence;
                    v.Position = c.StartFrame;
                    v.Loop = c.Loop;
                    v.Category = c.Category;
                    v.Pitch = targetPitch[c.Slot];
                    v.Left = targetLeft[c.Slot];
                    v.Right = targetRight[c.Slot];
                    // even a sound that starts at full level comes in over a millisecond and a half: no clip starts with a step
                    v.Fade = 0f;
                    v.FadeStep = c.FadeSeconds > 0f ? FadeStep(c.FadeSeconds) : startFadeStep;
                    v.FadeTarget = 1f;
                    break;
                case AudioCommandKind.Stop:
                    if (!v.Active || v.Generation != c.Generation) break;
                    v.Stopping = true;
                    v.FadeTarget = 0f;
                    v.FadeStep = FadeStep(c.FadeSeconds);
                    break;
                case AudioCommandKind.Seek:
                    if (!v.Active || v.Generation != c.Generation || v.Clip == null) break;
                    v.Position = Math.Clamp(c.StartFrame, 0, Math.Max(0, v.Clip.FrameCount - 1));
                    break;
                case AudioCommandKind.SetLoop:
                    if (v.Active && v.Generation == c.Generation) v.Loop = c.Loop;
                    break;
            }
        }
    }

    private float FadeStep(float seconds) => seconds > 0f ? 1f / (seconds * SampleRate) : defaultFadeStep;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MixVoice(ref RenderVoice v, int slot, Span<float> block, int n, bool produce, float busGlide)
    {
        var clip = v.Clip!;
        bool held = hold[slot] && !v.Stopping;
        // a held voice (paused, its object inactive) fades out and keeps its place; a stopped one fades and ends
        float fadeGoal = held || v.Stopping ? 0f : v.FadeTarget;
        float fadeStep = held ? defaultFadeStep : v.FadeStep;
        float fade0 = v.Fade;
        float fade1 = Toward(fade0, fadeGoal, fadeStep * n);
        // levels and pan move in a straight line to the game's new targets over the time the game
        // takes to send the next ones: what it sets once a frame is heard as a smooth curve, at any frame rate
        float share = rampLeft > n ? (float)n / rampLeft : 1f;
        float l0 = v.Left, r0 = v.Right;
        float l1 = l0 + (targetLeft[slot] - l0) * share;
        float r1 = r0 + (targetRight[slot] - r0) * share;
        v.Pitch += (targetPitch[slot] - v.Pitch) * pitchGlide;
        v.Fade = fade1;
        v.Left = l1;
        v.Right = r1;

        if (fade0 <= 0f && fade1 <= 0f)
        {
            if (v.Stopping)
            {
                End(ref v, slot);
                return;
            }
            // held in silence: the clip waits where it is
            if (held) return;
        }
        double step = (double)clip.SampleRate / SampleRate * v.Pitch;
        int frames = clip.FrameCount;
        double pos = v.Position;
        if (!produce)
        {
            // nobody hears it: the clip moves on by whole runs up to each end of a pass, not sample by sample
            for (int left = n; left > 0;)
            {
                if (pos >= frames)
                {
                    if (!NextPass(ref v, ref clip, ref pos))
                    {
                        End(ref v, slot);
                        return;
                    }
                    frames = clip.FrameCount;
                    step = (double)clip.SampleRate / SampleRate * v.Pitch;
                }
                int run = step > 0 ? (int)Math.Min(left, Math.Max(1.0, Math.Ceiling((frames - pos) / step))) : left;
                pos += step * run;
                left -= run;
            }
            if (pos >= frames && !NextPass(ref v, ref clip, ref pos))
            {
                End(ref v, slot);
                return;
            }
            v.Position = pos;
            return;
        }
        float bus0 = busGain[(int)v.Category];
        float bus1 = Glide(bus0, busTarget[(int)v.Category], busGlide);
        float gl = fade0 * l0 * bus0, gr = fade0 * r0 * bus0;
        float dl = (fade1 * l1 * bus1 - gl) / n, dr = (fade1 * r1 * bus1 - gr) / n;
        bool silent = gl == 0f && gr == 0f && dl == 0f && dr == 0f;
        float[] s = clip.Samples;
        bool stereoClip = clip.Channels == 2;
        // the last 3 ms of a clip that ends here taper to silence, whatever the clip holds there
        bool ending = !v.Loop && v.Sequence == null && pos + step * (n + taperFrames) >= frames;
        double taper = taperFrames * step;
        for (int f = 0; f < n; f++)
        {
            if (pos >= frames)
            {
                if (!NextPass(ref v, ref clip, ref pos))
                {
                    End(ref v, slot);
                    return;
                }
                s = clip.Samples;
                frames = clip.FrameCount;
                stereoClip = clip.Channels == 2;
                step = (double)clip.SampleRate / SampleRate * v.Pitch;
            }
            if (!silent)
            {
                int i0 = (int)pos;
                float t = (float)(pos - i0);
                // the last frame leads into the loop's start, or holds
                int i1 = i0 + 1 < frames ? i0 + 1 : v.Loop ? 0 : i0;
                gl += dl;
                gr += dr;
                float end = 1f;
                if (ending && frames - pos < taper) end = (float)((frames - pos) / taper);
                if (stereoClip)
                {
                    float a = s[2 * i0], b = s[2 * i0 + 1];
                    block[2 * f] += (a + (s[2 * i1] - a) * t) * gl * end;
                    block[2 * f + 1] += (b + (s[2 * i1 + 1] - b) * t) * gr * end;
                }
                else
                {
                    float a = s[i0];
                    float x = (a + (s[i1] - a) * t) * end;
                    block[2 * f] += x * gl;
                    block[2 * f + 1] += x * gr;
                }
            }
            pos += step;
        }
        if (pos >= frames && !NextPass(ref v, ref clip, ref pos))
        {
            End(ref v, slot);
            return;
        }
        v.Position = pos;
    }

    /// <summary>At the end of a clip: the next section of a sequence, the loop's start, or the end.</summary>
    private static bool NextPass(ref RenderVoice v, ref AudioClip clip, ref double pos)
    {
        if (v.Sequence is { Length: > 0 } seq)
        {
            pos -= clip.FrameCount;
            v.SequenceIndex = (v.SequenceIndex + 1) % seq.Length;
            if (v.SequenceIndex == 0 && !v.Loop) return false;
            clip = seq[v.SequenceIndex];
            v.Clip = clip;
            if (pos >= clip.FrameCount) pos = 0;
            return true;
        }
        if (!v.Loop) return false;
        pos %= clip.FrameCount;
        return true;
    }

    private void End(ref RenderVoice v, int slot)
    {
        if (!v.Active) return;
        v.Active = false;
        v.Clip = null;
        v.Sequence = null;
        unreported.Add(new EndedVoice(slot, v.Generation));
    }

    private void Flush()
    {
        // a game that has stopped reading (a benchmark rendering on its own) leaves reports waiting here
        int sent = 0;
        while (sent < unreported.Count && ended.TryEnqueue(unreported[sent])) sent++;
        if (sent > 0) unreported.RemoveRange(0, sent);
    }

    private static float Glide(float from, float to, float k)
    {
        float next = from + (to - from) * k;
        // -80 dB from the goal is the goal: a glide to silence ends in silence
        return MathF.Abs(to - next) < 1e-4f ? to : next;
    }

    private static float Toward(float from, float to, float maxStep)
    {
        if (from < to) return MathF.Min(to, from + maxStep);
        return MathF.Max(to, from - maxStep);
    }

    private struct RenderVoice
    {
        public bool Active;
        public bool Stopping;
        public bool Loop;
        public int Generation;
        public AudioClip? Clip;
        public AudioClip[]? Sequence;
        public int SequenceIndex;
        public double Position;
        public AudioCategory Category;
        public float Pitch;
        public float Left;
        public float Right;
        public float Fade;
        public float FadeStep;
        public float FadeTarget;
    }
}

internal enum AudioCommandKind : byte
{
    Start,
    Stop,
    Seek,
    SetLoop,
}

/// <summary>One structural change from the game to the audio side.</summary>
internal struct AudioCommand
{
    public AudioCommandKind Kind;
    public int Slot;
    public int Generation;
    public AudioClip? Clip;
    public AudioClip[]? Sequence;
    public double StartFrame;
    public float FadeSeconds;
    public bool Loop;
    public AudioCategory Category;
}

internal readonly record struct EndedVoice(int Slot, int Generation);
