namespace BusGame.Engine;

/// <summary>
/// Plays a clip from a scene object, through one category bus of the mixer. Audio runs in real
/// time. Disabling the source or its object fades it out and holds it, and enabling it again
/// fades back in where it was; with <see cref="PlayOnAwake"/> a source that had nothing to resume
/// starts its clip whenever it becomes enabled (so a source whose playing is driven by code, such
/// as an engine that can be switched off, leaves PlayOnAwake off). Destroying the object stops
/// it, fading out over <see cref="FadeOutTime"/>.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private float spatialBlend;
    private float minDistance = 5f;
    private float maxDistance = 150f;
    private Voice? main;
    private AudioSystem? system;
    private bool paused;
    private bool resumeOnEnable;
    private double startTime;
    private AudioCategory category = AudioCategory.Effects;
    private int priority = DefaultPriority;
    private float fadeIn;
    private float fadeOut;
    private float dopplerLevel = 1f;
    private bool loop;

    /// <summary>The priority of a source nobody ranked: the middle.</summary>
    public const int DefaultPriority = 128;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the clip that was playing.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            clip = value;
            // a clip of its own replaces the sections the source was given
            if (sequence != null && !ReferenceEquals(sequence[0], value)) sequence = null;
            if (main != null) system?.StopVoices(this, false);
        }
    }

    /// <summary>
    /// Sections <see cref="Play"/> plays one after the other without a gap (with <see cref="Loop"/>,
    /// round again after the last); null plays <see cref="Clip"/> alone. Setting it makes the first the clip.
    /// </summary>
    public AudioClip[]? Sequence
    {
        get => sequence;
        set
        {
            if (value is { Length: 0 }) value = null;
            if (value != null)
                foreach (var s in value) ArgumentNullException.ThrowIfNull(s, nameof(Sequence));
            sequence = value;
            if (value != null) Clip = value[0];
        }
    }

    private AudioClip[]? sequence;

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : volume;
    }

    /// <summary>Playback speed and pitch together (1 = as recorded), 0..4; the engine sound follows the rpm with it.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 4f) : pitch;
    }

    public bool Loop
    {
        get => loop;
        set
        {
            if (loop == value) return;
            loop = value;
            if (main != null) system?.SetLoop(main, value);
        }
    }
    public bool PlayOnAwake { get; set; }

    /// <summary>Silent, but still advancing.</summary>
    public bool Mute { get; set; }

    /// <summary>Music or sound: which slider the source follows. Setting Sound on a music source puts it on the effects bus.</summary>
    public AudioGroup Group
    {
        get => category == AudioCategory.Music ? AudioGroup.Music : AudioGroup.Sound;
        set
        {
            if (value == AudioGroup.Music) category = AudioCategory.Music;
            else if (category == AudioCategory.Music) category = AudioCategory.Effects;
        }
    }

    /// <summary>The bus the source plays through (effects unless set).</summary>
    public AudioCategory Category
    {
        get => category;
        set => category = value;
    }

    /// <summary>0 = most important, 256 = least: when every voice is taken, the least important gives way.</summary>
    public int Priority
    {
        get => priority;
        set => priority = Math.Clamp(value, 0, 256);
    }

    /// <summary>Seconds a clip takes to fade in when it starts (0: a few milliseconds, just enough not to click).</summary>
    public float FadeInTime
    {
        get => fadeIn;
        set => fadeIn = float.IsFinite(value) ? Math.Clamp(value, 0f, 30f) : fadeIn;
    }

    /// <summary>Seconds a clip takes to fade out when stopped or destroyed (0: a few milliseconds).</summary>
    public float FadeOutTime
    {
        get => fadeOut;
        set => fadeOut = float.IsFinite(value) ? Math.Clamp(value, 0f, 30f) : fadeOut;
    }

    /// <summary>How much of the Doppler shift a positional source gets (0 none, 1 the game's usual touch).</summary>
    public float DopplerLevel
    {
        get => dopplerLevel;
        set => dopplerLevel = float.IsFinite(value) ? Math.Clamp(value, 0f, 2f) : dopplerLevel;
    }

    /// <summary>0 = heard the same everywhere (UI, music); 1 = fully positional, falling off with distance from the listener.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : spatialBlend;
    }

    /// <summary>Full volume up to this distance in metres.</summary>
    public float MinDistance
    {
        get => minDistance;
        set => minDistance = float.IsFinite(value) ? Math.Max(0f, value) : minDistance;
    }

    /// <summary>Silent from this distance in metres.</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = float.IsFinite(value) ? Math.Max(0f, value) : maxDistance;
    }

    /// <summary>True while the clip or a one-shot plays (not while paused, disabled or stopped).</summary>
    public bool IsPlaying => IsActiveAndEnabled && !paused && (main != null || (system != null && system.HasLiveOneShot(this)));

    /// <summary>Playback position of the clip in seconds; set it to seek (before Play: where Play starts).</summary>
    public float Time
    {
        get
        {
            if (main != null && system != null) return (float)(system.PositionOf(main) / main.Clip.SampleRate);
            return (float)startTime;
        }
        set
        {
            double t = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            if (main != null && system != null)
            {
                double frames = t * main.Clip.SampleRate;
                system.Seek(main, Math.Min(frames, Math.Max(0, main.Clip.FrameCount - 1)));
            }
            else
            {
                startTime = t;
            }
        }
    }

    internal float EffectivePitch => pitch;

    /// <summary>Plays the clip from the start (or from a <see cref="Time"/> set before). Does nothing on a disabled source.</summary>
    public void Play() => PlayMain(sequence);

    /// <summary>
    /// Plays sections one after the other without a gap, starting with the first; with
    /// <see cref="Loop"/> the list starts again after the last. <see cref="Clip"/> becomes the first.
    /// </summary>
    public void PlaySequence(AudioClip[] sections)
    {
        ArgumentNullException.ThrowIfNull(sections);
        if (sections.Length == 0) return;
        Sequence = sections;
        PlayMain(sequence);
    }

    private void PlayMain(AudioClip[]? sections)
    {
        if (clip == null || IsDestroyed || !IsActiveAndEnabled) return;
        var audio = Audio();
        if (audio == null) return;
        if (main != null) audio.StopVoices(this, false);
        double start = Math.Min(startTime * clip.SampleRate, Math.Max(0, clip.FrameCount - 1));
        startTime = 0;
        paused = false;
        audio.SetPaused(this, false);
        main = audio.StartVoice(this, clip, 1f, false, start, sections);
    }

    /// <summary>Plays a clip once over whatever else this source plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || IsDestroyed || !IsActiveAndEnabled) return;
        var audio = Audio();
        if (audio == null) return;
        if (paused)
        {
            paused = false;
            audio.SetPaused(this, false);
        }
        audio.StartVoice(this, oneShot, float.IsFinite(volumeScale) ? Math.Clamp(volumeScale, 0f, 1f) : 1f, true, 0);
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        paused = false;
        resumeOnEnable = false;
        system?.StopVoices(this, true);
        main = null;
    }

    /// <summary>Holds everything this source plays where it is; <see cref="UnPause"/> or <see cref="Play"/> goes on.</summary>
    public void Pause()
    {
        if (system == null || !system.HasVoices(this)) return;
        paused = true;
        system.SetPaused(this, true);
    }

    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        system?.SetPaused(this, false);
    }

    /// <summary>Gain for a listener at <paramref name="distance"/>: 1 up to min, easing to 0 at max.</summary>
    public static float DistanceGain(float distance, float min, float max)
    {
        if (distance <= min) return 1f;
        if (distance >= max || max <= min) return 0f;
        float t = (max - distance) / (max - min);
        // inverse distance, pulled down linearly to zero at the far end so it never pops off
        float inverse = min > 0f ? min / distance : 1f;
        return inverse * t;
    }

    protected override void OnEnable()
    {
        bool resume = resumeOnEnable;
        resumeOnEnable = false;
        if (!resume && PlayOnAwake && !IsPlaying) Play();
    }

    protected override void OnDisable()
    {
        resumeOnEnable = system != null && system.HasVoices(this);
    }

    internal override void DestroyNow()
    {
        base.DestroyNow();
        // a source on a destroyed object never sounds again, whatever its behaviours did
        Stop();
    }

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        // a copy of a template starts silent; the original keeps its own sounds
        main = null;
        system = null;
        paused = false;
        resumeOnEnable = false;
    }

    internal void VoiceEnded(Voice voice)
    {
        if (ReferenceEquals(main, voice)) main = null;
    }

    private AudioSystem? Audio()
    {
        var game = Game.CurrentOrNull;
        if (game == null) return null;
        if (system != null && !ReferenceEquals(system, game.Audio)) Stop();
        system = game.Audio;
        return system;
    }
}
