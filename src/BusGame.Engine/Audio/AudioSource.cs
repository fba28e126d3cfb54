namespace BusGame.Engine;

/// <summary>
/// Plays a clip from a scene object, through the Music or Sound group of the mixer. Audio runs
/// in real time. Disabling the source or its object silences it and enabling it again resumes
/// what was playing; with <see cref="PlayOnAwake"/> a source that had nothing to resume starts
/// its clip whenever it becomes enabled (so a source whose playing is driven by code, such as an
/// engine that can be switched off, leaves PlayOnAwake off). Destroying the object stops it.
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

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the clip that was playing.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            clip = value;
            if (main != null) system?.StopVoices(this, false);
        }
    }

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

    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }

    /// <summary>Silent, but still advancing.</summary>
    public bool Mute { get; set; }

    public AudioGroup Group { get; set; } = AudioGroup.Sound;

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
            if (main != null) return (float)(main.Position / main.Clip.SampleRate);
            return (float)startTime;
        }
        set
        {
            double t = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            if (main != null)
            {
                double frames = t * main.Clip.SampleRate;
                main.Position = Math.Min(frames, Math.Max(0, main.Clip.FrameCount - 1));
            }
            else
            {
                startTime = t;
            }
        }
    }

    internal float EffectivePitch => pitch;

    /// <summary>Plays the clip from the start (or from a <see cref="Time"/> set before). Does nothing on a disabled source.</summary>
    public void Play()
    {
        if (clip == null || IsDestroyed || !IsActiveAndEnabled) return;
        var audio = Audio();
        if (audio == null) return;
        if (main != null) audio.StopVoices(this, false);
        double start = Math.Min(startTime * clip.SampleRate, Math.Max(0, clip.FrameCount - 1));
        startTime = 0;
        paused = false;
        audio.SetPaused(this, false);
        main = audio.StartVoice(this, clip, 1f, false, start);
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
