using BusGame.Engine;

namespace BusGame;

/// <summary>Sounds that belong to places in the world, heard from where they are and fading with distance.</summary>
public static class WorldSounds
{
    /// <summary>A positional loop on <paramref name="obj"/>, playing whenever the object is active.</summary>
    public static AudioSource Loop(GameObject obj, AudioClip clip, float volume, float minDistance, float maxDistance, AudioCategory category = AudioCategory.Ambience)
    {
        var s = obj.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = true;
        s.Volume = volume;
        s.Category = category;
        s.SpatialBlend = 1f;
        s.MinDistance = minDistance;
        s.MaxDistance = maxDistance;
        // the world's beds are the first to give up their voice
        s.Priority = 200;
        s.FadeInTime = 0.5f;
        s.FadeOutTime = 0.5f;
        s.PlayOnAwake = true;
        return s;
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
