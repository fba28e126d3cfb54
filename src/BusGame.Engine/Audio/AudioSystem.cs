using System.Numerics;

namespace BusGame.Engine;

/// <summary>
/// The game's side of the audio: the mixer levels and every sound now playing. Sources ask it to
/// start, stop, pause and seek; it decides which sounds get a voice (a cap with priorities, and
/// a few voices at most for one clip), works out each voice's level, pan and pitch once a frame,
/// and hands all of it to the <see cref="AudioRenderer"/>, which mixes on the audio side. A back
/// end that renders on its own thread (the desktop's device) never waits for a frame; one that
/// renders in <see cref="Update"/> (in memory, for tests and tools) or a silent one (no device:
/// the voices only advance by real time) uses the same renderer, so the timing is the same.
/// </summary>
[SharedByCopies]
public sealed class AudioSystem : IDisposable
{
    public const int DefaultSampleRate = 48000;

    /// <summary>Voices that sound at once; more requests steal the least important or are refused.</summary>
    public const int MaxVoices = 32;

    /// <summary>Voices one clip may have at once unless the clip says otherwise (thirty horns are three horns, loudly).</summary>
    public const int MaxVoicesPerClip = 3;

    // speed of sound for the Doppler shift, and how much of the real shift is kept
    private const float SoundSpeed = 343f;
    private const float DopplerScale = 0.5f;

    private readonly List<Voice> voices = new(64);
    private readonly Stack<int> freeSlots = new(AudioRenderer.Slots);
    // handles are used again, so starting a sound in a frame makes no garbage
    private readonly Stack<Voice> pool = new(AudioRenderer.Slots);
    private readonly int[] generations = new int[AudioRenderer.Slots];
    private readonly HashSet<string> reportedRefusals = new(StringComparer.Ordinal);
    private Vector3 lastEar;
    private bool hasLastEar;
    private long order;
    private double advanceCarry;
    private bool disposed;

    internal AudioSystem(IAudioBackend backend)
    {
        Backend = backend;
        SampleRate = backend.SampleRate > 0 ? backend.SampleRate : DefaultSampleRate;
        Renderer = new AudioRenderer(SampleRate);
        for (int i = AudioRenderer.Slots - 1; i >= 0; i--)
        {
            freeSlots.Push(i);
            pool.Push(new Voice());
        }
        backend.Start(Renderer);
        Log.Info($"audio: {backend.Name} back end, {SampleRate} Hz");
    }

    public IAudioBackend Backend { get; }
    public AudioMixer Mixer { get; } = new();
    public AudioRenderer Renderer { get; }
    public int SampleRate { get; }

    /// <summary>Sounds playing, paused or fading out right now (main clips and one-shots).</summary>
    public int VoiceCount => voices.Count;

    /// <summary>Voice requests turned away because the cap was full of more important sounds.</summary>
    public int RefusedVoices { get; private set; }

    /// <summary>Called by the game once per frame after late update and destroys.</summary>
    public void Update(float realDelta)
    {
        if (disposed) return;
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        Publish(realDelta);
        try
        {
            if (Backend.RendersOnItsOwn) { }
            else if (Backend.IsAudible) Backend.Feed(this, realDelta);
            else AdvanceSilently(realDelta);
        }
        catch (Exception e)
        {
            // a broken device must not take the game down; the sounds keep their timing
            Log.Error($"audio: {Backend.Name} back end failed: {e.Message}");
            AdvanceSilently(realDelta);
        }
        CollectEnded();
    }

    /// <summary>Renders the next frames of the mix (interleaved stereo, overwritten); for back ends that render in the frame.</summary>
    public void Render(Span<float> stereo) => Renderer.Render(stereo);

    /// <summary>Moves every playing sound on by <paramref name="seconds"/> without producing samples.</summary>
    public void Advance(float seconds)
    {
        AdvanceSilently(seconds);
        CollectEnded();
    }

    private void AdvanceSilently(float seconds)
    {
        if (seconds <= 0f) return;
        advanceCarry += seconds * (double)SampleRate;
        int frames = (int)advanceCarry;
        advanceCarry -= frames;
        if (frames > 0) Renderer.Advance(frames);
    }

    // ---- starting and stopping, for AudioSource ----

    internal Voice? StartVoice(AudioSource owner, AudioClip clip, float volumeScale, bool oneShot, double startFrame, AudioClip[]? sequence = null)
    {
        if (disposed) return null;
        if (!MakeRoom(owner, clip)) return null;
        if (freeSlots.Count == 0)
        {
            Refuse(clip, "every voice is still fading out");
            return null;
        }
        int slot = freeSlots.Pop();
        int generation = ++generations[slot];
        var v = pool.Count > 0 ? pool.Pop() : new Voice();
        v.Owner = owner;
        v.Clip = clip;
        v.Slot = slot;
        v.Generation = generation;
        v.VolumeScale = volumeScale;
        v.OneShot = oneShot;
        v.Order = ++order;
        v.Priority = owner.Priority;
        v.Paused = false;
        v.Stopping = false;
        v.HasLastPosition = false;
        Targets(v, 0f, out float l, out float r, out float pitch, out bool held);
        Renderer.SetTargets(slot, l, r, pitch, held);
        Renderer.PublishPosition(slot, startFrame);
        var command = new AudioCommand
        {
            Kind = AudioCommandKind.Start,
            Slot = slot,
            Generation = generation,
            Clip = sequence is { Length: > 0 } ? sequence[0] : clip,
            Sequence = sequence,
            StartFrame = startFrame,
            FadeSeconds = owner.FadeInTime,
            Loop = !oneShot && owner.Loop,
            Category = owner.Category,
        };
        if (!Renderer.Send(command))
        {
            freeSlots.Push(slot);
            v.Owner = null!;
            pool.Push(v);
            Refuse(clip, "the audio side is not keeping up");
            return null;
        }
        voices.Add(v);
        return v;
    }

    /// <summary>Frees a voice for a new sound if the caps call for it; false when the new one must give way.</summary>
    private bool MakeRoom(AudioSource owner, AudioClip clip)
    {
        int sameClip = 0, live = 0;
        Voice? oldestSame = null;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.Stopping) continue;
            live++;
            if (!ReferenceEquals(v.Clip, clip)) continue;
            sameClip++;
            if (oldestSame == null || v.Order < oldestSame.Order) oldestSame = v;
        }
        if (sameClip >= clip.VoiceLimit && oldestSame != null)
        {
            // the newest press of a sound is the one the player expects to hear
            StopVoice(oldestSame, 0.03f);
            return true;
        }
        if (live < MaxVoices) return true;
        Voice? victim = null;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.Stopping) continue;
            // the least important (highest number), and of those the oldest
            if (victim == null || v.Priority > victim.Priority || (v.Priority == victim.Priority && v.Order < victim.Order)) victim = v;
        }
        if (victim == null || victim.Priority < owner.Priority)
        {
            Refuse(clip, "the voices are taken by more important sounds");
            return false;
        }
        StopVoice(victim, 0.03f);
        return true;
    }

    private void Refuse(AudioClip clip, string why)
    {
        RefusedVoices++;
        if (reportedRefusals.Add(clip.Name)) Log.Info($"audio: \"{clip.Name}\" not played: {why}");
    }

    /// <summary>Fades a voice out and lets it go; it leaves the list when the audio side says it ended.</summary>
    private void StopVoice(Voice v, float fadeSeconds)
    {
        if (v.Stopping) return;
        v.Stopping = true;
        v.Owner.VoiceEnded(v);
        Renderer.Send(new AudioCommand { Kind = AudioCommandKind.Stop, Slot = v.Slot, Generation = v.Generation, FadeSeconds = fadeSeconds });
    }

    /// <summary>Ends every sound of a source (it stopped or its object is gone), fading each out.</summary>
    internal void StopVoices(AudioSource owner, bool oneShotsToo)
    {
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.Owner == owner && !v.Stopping && (oneShotsToo || !v.OneShot)) StopVoice(v, owner.FadeOutTime);
        }
    }

    internal void SetPaused(AudioSource owner, bool paused)
    {
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].Owner == owner && !voices[i].Stopping) voices[i].Paused = paused;
    }

    internal void Seek(Voice v, double frames)
    {
        if (v.Stopping) return;
        Renderer.PublishPosition(v.Slot, frames);
        Renderer.Send(new AudioCommand { Kind = AudioCommandKind.Seek, Slot = v.Slot, Generation = v.Generation, StartFrame = frames });
    }

    internal void SetLoop(Voice v, bool loop)
    {
        if (!v.Stopping) Renderer.Send(new AudioCommand { Kind = AudioCommandKind.SetLoop, Slot = v.Slot, Generation = v.Generation, Loop = loop });
    }

    internal double PositionOf(Voice v) => Renderer.PositionOf(v.Slot);

    /// <summary>True while <paramref name="clip"/> sounds from any source (not paused, not fading out).</summary>
    public bool IsPlaying(AudioClip clip)
    {
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (ReferenceEquals(v.Clip, clip) && !v.Stopping && !v.Paused && v.Owner.IsActiveAndEnabled) return true;
        }
        return false;
    }

    internal bool HasLiveOneShot(AudioSource owner)
    {
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.Owner == owner && v.OneShot && !v.Stopping && !v.Paused) return true;
        }
        return false;
    }

    internal bool HasVoices(AudioSource owner)
    {
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].Owner == owner && !voices[i].Stopping) return true;
        return false;
    }

    // ---- once a frame ----

    private void Publish(float realDelta)
    {
        for (int c = 0; c <= (int)AudioCategory.Music; c++) Renderer.SetBusLevel((AudioCategory)c, Mixer.Gain((AudioCategory)c));
        Renderer.SetMasterLevel(Mixer.FocusLevel);
        Renderer.BusesSet();
        var ear = FindEar();
        Vector3 earVelocity = Vector3.Zero;
        if (ear.Present)
        {
            if (hasLastEar && realDelta > 0f) earVelocity = (ear.Position - lastEar) / realDelta;
            lastEar = ear.Position;
            hasLastEar = true;
        }
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.Stopping) continue;
            Targets(v, realDelta, ear, earVelocity, out float l, out float r, out float pitch, out bool held);
            Renderer.SetTargets(v.Slot, l, r, pitch, held);
        }
        Renderer.TargetsWritten(realDelta);
    }

    private void Targets(Voice v, float realDelta, out float left, out float right, out float pitch, out bool held)
        => Targets(v, realDelta, FindEar(), Vector3.Zero, out left, out right, out pitch, out held);

    private static void Targets(Voice v, float realDelta, in Ear ear, Vector3 earVelocity, out float left, out float right, out float pitch, out bool held)
    {
        var source = v.Owner;
        held = v.Paused || source.IsDestroyed || !source.IsActiveAndEnabled;
        float gain = source.Mute ? 0f : source.Volume * v.VolumeScale;
        Spatialise(source, ear, out float pl, out float pr);
        left = gain * pl;
        right = gain * pr;
        pitch = source.EffectivePitch * Doppler(v, source, realDelta, ear, earVelocity);
    }

    /// <summary>A touch of the pitch shift of a sound moving towards or away from the listener.</summary>
    private static float Doppler(Voice v, AudioSource source, float realDelta, in Ear ear, Vector3 earVelocity)
    {
        if (source.SpatialBlend <= 0f || source.DopplerLevel <= 0f || !ear.Present) return 1f;
        var at = source.Transform.Position;
        Vector3 velocity = Vector3.Zero;
        if (v.HasLastPosition && realDelta > 0f) velocity = (at - v.LastPosition) / realDelta;
        v.LastPosition = at;
        v.HasLastPosition = true;
        var toEar = ear.Position - at;
        float d = toEar.Length();
        if (d < 1e-3f) return 1f;
        var dir = toEar / d;
        // speeds towards each other, kept well under the speed of sound (a teleport is not a sonic boom)
        float sourceTowards = Math.Clamp(Vector3.Dot(velocity, dir), -60f, 60f);
        float earTowards = Math.Clamp(-Vector3.Dot(earVelocity, dir), -60f, 60f);
        float shift = (SoundSpeed + earTowards) / (SoundSpeed - sourceTowards);
        return 1f + (shift - 1f) * DopplerScale * source.DopplerLevel * source.SpatialBlend;
    }

    private void CollectEnded()
    {
        while (Renderer.TakeEnded(out var e))
        {
            for (int i = 0; i < voices.Count; i++)
            {
                var v = voices[i];
                if (v.Slot != e.Slot || v.Generation != e.Generation) continue;
                voices.RemoveAt(i);
                if (!v.Stopping) v.Owner.VoiceEnded(v);
                v.Stopping = true;
                freeSlots.Push(v.Slot);
                v.Owner = null!;
                v.Clip = null!;
                pool.Push(v);
                break;
            }
        }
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
        if (blend <= 0f || !ear.Present || source.IsDestroyed) return;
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
        for (int i = 0; i < voices.Count; i++)
            if (!voices[i].Stopping) voices[i].Owner.VoiceEnded(voices[i]);
        voices.Clear();
        Backend.Dispose();
    }
}

/// <summary>The game's handle on one sound playing on a source: its main clip or a one-shot.</summary>
[SharedByCopies]
internal sealed class Voice
{
    public AudioSource Owner = null!;
    public AudioClip Clip = null!;
    public int Slot;
    public int Generation;
    public long Order;
    public int Priority;
    public float VolumeScale = 1f;
    public bool OneShot;
    public bool Paused;

    /// <summary>Asked to stop: fading out on the audio side, no longer the source's.</summary>
    public bool Stopping;

    public Vector3 LastPosition;
    public bool HasLastPosition;
}
