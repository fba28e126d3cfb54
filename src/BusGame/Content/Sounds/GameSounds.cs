using System.Numerics;
using BusGame.Engine;

namespace BusGame;

/// <summary>
/// The one place the game's moments are heard from: a crash, a finished level, a failed one, the
/// countdown of a race and its start, the fuel pump, a click. Each plays through a source of the
/// current scene on the right bus, positional where the moment has a place in the world; the
/// sources belong to the scene and go with it.
/// </summary>
public static class GameSounds
{
    /// <summary>A crash, louder for a harder hit (0..1), heard from where it happened.</summary>
    public static void Collision(float strength, Vector3 at)
    {
        float s = float.IsFinite(strength) ? Math.Clamp(strength, 0f, 1f) : 0.5f;
        Play(SoundBank.Collision, AudioCategory.Effects, 0.45f + 0.55f * s, at, priority: 40);
    }

    public static void Celebration() => Play(SoundBank.Celebration, AudioCategory.Voice, 0.8f, priority: 20);

    public static void Fail() => Play(SoundBank.Fail, AudioCategory.Voice, 0.8f, priority: 20);

    /// <summary>One beep of a race's start countdown (3, 2, 1).</summary>
    public static void Countdown() => Play(SoundBank.CountdownBeep, AudioCategory.Voice, 0.7f, priority: 20);

    /// <summary>The start of a race.</summary>
    public static void Go() => Play(SoundBank.GoBeep, AudioCategory.Voice, 0.75f, priority: 20);

    /// <summary>The chime before the doors open, from the bus.</summary>
    public static void DoorChime(Vector3? at) => Play(SoundBank.DoorChime, AudioCategory.Effects, 0.7f, at, priority: 50);

    /// <summary>An interface control was pressed.</summary>
    public static void Click() => Play(SoundBank.Click, AudioCategory.Voice, 0.6f, priority: 30);

    /// <summary>Starts or stops the fuel pump's loop (asking twice for the same does nothing).</summary>
    public static void FuelFilling(bool on)
    {
        var player = Player(create: on);
        if (player == null) return;
        var pump = player.Pump;
        if (on && !pump.IsPlaying) pump.Play();
        else if (!on && pump.IsPlaying) pump.Stop();
    }

    /// <summary>Plays a clip once on a category, flat or from a point in the world.</summary>
    public static void Play(AudioClip? clip, AudioCategory category, float volume = 1f, Vector3? at = null, int priority = AudioSource.DefaultPriority)
    {
        if (clip == null) return;
        var player = Player(create: true);
        if (player == null) return;
        if (at is { } point) player.PlayAt(clip, category, volume, point, priority);
        else player.PlayFlat(clip, category, volume, priority);
    }

    private static SoundPlayer? Player(bool create)
    {
        var game = Game.CurrentOrNull;
        if (game == null) return null;
        var found = SoundPlayer.Current;
        if (found != null && !found.IsDestroyed && found.GameObject.Scene == game.Scenes.Active) return found;
        if (!create || game.Scenes.Active == null) return null;
        var obj = new GameObject("Game Sounds");
        return obj.AddComponent<SoundPlayer>();
    }
}

/// <summary>The sources of <see cref="GameSounds"/> in one scene: one flat source per bus, and positional ones made as needed.</summary>
public sealed class SoundPlayer : Behaviour
{
    private readonly AudioSource?[] flat = new AudioSource?[5];
    private readonly List<AudioSource> placed = new();
    private AudioSource? pump;

    internal static SoundPlayer? Current { get; private set; }

    internal AudioSource Pump
    {
        get
        {
            if (pump != null) return pump;
            pump = GameObject.AddComponent<AudioSource>();
            pump.Clip = SoundBank.FuelFill;
            pump.Loop = true;
            pump.Volume = 0.6f;
            pump.Category = AudioCategory.Effects;
            pump.FadeInTime = 0.05f;
            pump.FadeOutTime = 0.15f;
            return pump;
        }
    }

    /// <summary>Positional sources made with the player: enough for the sounds a level overlaps, so playing one makes nothing.</summary>
    public const int PlacedAtStart = 4;

    protected override void Awake()
    {
        Current = this;
        for (int i = 0; i < PlacedAtStart; i++) NewPlaced();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }

    internal void PlayFlat(AudioClip clip, AudioCategory category, float volume, int priority)
    {
        ref var s = ref flat[(int)category];
        if (s == null)
        {
            s = GameObject.AddComponent<AudioSource>();
            s.Category = category;
        }
        s.Priority = priority;
        s.PlayOneShot(clip, volume);
    }

    internal void PlayAt(AudioClip clip, AudioCategory category, float volume, Vector3 at, int priority)
    {
        // a free positional source, or a new one: a few are made over a level and used again
        AudioSource? s = null;
        foreach (var p in placed)
        {
            if (!p.IsPlaying)
            {
                s = p;
                break;
            }
        }
        s ??= NewPlaced();
        s.Category = category;
        s.Priority = priority;
        s.Transform.Position = at;
        s.PlayOneShot(clip, volume);
    }

    private AudioSource NewPlaced()
    {
        var obj = new GameObject("Placed Sound");
        obj.Transform.SetParent(Transform, false);
        var s = obj.AddComponent<AudioSource>();
        s.SpatialBlend = 1f;
        s.MinDistance = 8f;
        s.MaxDistance = 150f;
        placed.Add(s);
        return s;
    }
}
