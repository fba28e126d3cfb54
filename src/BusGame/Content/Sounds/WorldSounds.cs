using BusGame.Engine;

namespace BusGame;

/// <summary>Sounds that belong to places in the world, heard from where they are and fading with distance.</summary>
public static class WorldSounds
{
    /// <summary>
    /// A positional loop on <paramref name="obj"/>: by default a world's bed, playing whenever the object is
    /// active and the first to give up its voice; a voice that follows moving things starts when told.
    /// </summary>
    public static AudioSource Loop(GameObject obj, AudioClip clip, float volume, float minDistance, float maxDistance, AudioCategory category = AudioCategory.Ambience,
        int priority = 200, float fade = 0.5f, bool playOnAwake = true)
    {
        var s = obj.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = true;
        s.Volume = volume;
        s.Category = category;
        s.SpatialBlend = 1f;
        s.MinDistance = minDistance;
        s.MaxDistance = maxDistance;
        s.Priority = priority;
        s.FadeInTime = fade;
        s.FadeOutTime = fade;
        s.PlayOnAwake = playOnAwake;
        return s;
    }

    /// <summary>A child object of <paramref name="parent"/> holding a positional loop that starts when told: one voice of a pool that follows moving things.</summary>
    public static AudioSource Voice(Transform parent, string name, AudioClip clip, float volume, float minDistance, float maxDistance, int priority, float fade)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent, false);
        return Loop(obj, clip, volume, minDistance, maxDistance, AudioCategory.Ambience, priority, fade, playOnAwake: false);
    }

    /// <summary>People chatting while they wait at a stop.</summary>
    public static AudioSource Murmur(GameObject stop) => Loop(stop, SoundBank.Murmur, 0.5f, 4f, 45f);

    /// <summary>Water lapping, for a harbour's water.</summary>
    public static AudioSource Water(GameObject water) => Loop(water, SoundBank.Water, 0.6f, 25f, 160f);
}

/// <summary>Footsteps for a walking figure: they sound while its path follower moves it.</summary>
public sealed class FootstepSound : Behaviour
{
    private PathFollower? follower;
    private AudioSource? steps;

    protected override void Awake()
    {
        follower = GetComponent<PathFollower>();
        steps = GameObject.AddComponent<AudioSource>();
        steps.Clip = SoundBank.Footsteps;
        steps.Loop = true;
        steps.Volume = 0.5f;
        steps.Category = AudioCategory.Effects;
        steps.SpatialBlend = 1f;
        steps.MinDistance = 3f;
        steps.MaxDistance = 30f;
        steps.Priority = 180;
        steps.FadeOutTime = 0.1f;
    }

    protected override void Update()
    {
        if (steps == null) return;
        bool walking = follower != null && follower.IsMoving && Time.TimeScale > 0f;
        if (walking && !steps.IsPlaying) steps.Play();
        else if (!walking && steps.IsPlaying) steps.Stop();
    }
}
