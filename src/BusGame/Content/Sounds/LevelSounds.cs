using BusGame.Engine;

namespace BusGame;

/// <summary>
/// The sound of a level as a whole: a click for every control of its panels (the pedals, arrows,
/// handbrake and horn make their own sound), the city around the route, and the pause: while the
/// pause panel is up the world is ducked under the pause menu's own quiet tune, and while a level
/// is frozen any other way (a failed level) the world is ducked alone. Any mode's scene can use it
/// with its own pause panel and horn.
/// </summary>
public sealed class LevelSounds : Behaviour
{
    /// <summary>How far a pause turns the world down.</summary>
    public const float PauseDuckDecibels = -18f;

    /// <summary>Seconds menu and level music take to cross over at a scene change.</summary>
    public const float MusicCrossfade = 1.5f;

    // the controls held rather than pressed: they would click at every touch of a pedal
    private static readonly HashSet<string> HeldControls = new(StringComparer.Ordinal)
    {
        "ThrottlePedal", "BrakePedal", "LeftArrow", "RightArrow", "HandBrake", "Horn",
    };

    public AudioSource? PauseMusic;
    public AudioSource? City;

    /// <summary>The scene's pause panel: while it is up the pause tune plays.</summary>
    public GameObject? PausePanel;
    private bool ducked;

    /// <summary>Makes a source the scene's music: on the music bus, crossfading with the music of the scene before and after.</summary>
    public static void AsMusic(AudioSource music)
    {
        music.Category = AudioCategory.Music;
        music.Priority = 0;
        music.FadeInTime = MusicCrossfade;
        music.FadeOutTime = MusicCrossfade;
    }

    /// <summary>
    /// Sets up a level's sound on its manager's object, after its panels are built: the pause panel,
    /// and the horn with the on-screen control that sounds it (and gates its key).
    /// </summary>
    public static LevelSounds Attach(GameObject host, GameObject? pausePanel, BusHorn? horn = null, Button? hornControl = null, bool city = true)
    {
        var sounds = host.AddComponent<LevelSounds>();
        sounds.PausePanel = pausePanel;
        if (horn != null) horn.Control = hornControl;
        foreach (var b in Game.Current.Components.Of<Button>())
            if (!HeldControls.Contains(b.GameObject.Name)) b.Clicked += GameSounds.Click;

        var pause = host.AddComponent<AudioSource>();
        pause.Clip = SoundBank.PauseMusic;
        pause.Loop = true;
        pause.Volume = 0.3f;
        pause.Category = AudioCategory.Music;
        pause.FadeInTime = 0.8f;
        pause.FadeOutTime = 0.4f;
        sounds.PauseMusic = pause;

        if (!city) return sounds;
        var bed = host.AddComponent<AudioSource>();
        bed.Clip = SoundBank.City;
        bed.Loop = true;
        bed.Volume = 0.35f;
        bed.Category = AudioCategory.Ambience;
        bed.FadeInTime = 1f;
        bed.PlayOnAwake = true;
        sounds.City = bed;
        return sounds;
    }

    protected override void Update()
    {
        bool paused = PausePanel?.ActiveInHierarchy ?? false;
        bool frozen = Time.TimeScale <= 0f;
        if (PauseMusic != null)
        {
            if (paused && !PauseMusic.IsPlaying) PauseMusic.Play();
            else if (!paused && PauseMusic.IsPlaying) PauseMusic.Stop();
        }
        bool duck = paused || frozen;
        if (duck != ducked)
        {
            ducked = duck;
            AudioMixer.Main.DuckDecibels = duck ? PauseDuckDecibels : 0f;
        }
    }

    protected override void OnDestroy()
    {
        // the next scene starts with the world at its own level
        if (ducked && Game.CurrentOrNull != null) AudioMixer.Main.DuckDecibels = 0f;
    }
}
