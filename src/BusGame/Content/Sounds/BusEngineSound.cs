using BusGame.Engine;

namespace BusGame;

/// <summary>
/// The sound of a bus's engine: the start sound when the engine starts, then two running loops
/// on one pitch that follows the rpm, crossfaded by the load (the throttle, smoothed over tens of
/// milliseconds, so a press swells rather than switches), and the stop sound, begun at the pitch
/// the engine was running at. Silent while the game is frozen (time scale 0), so a paused level
/// is quiet whichever object the bus hangs under. It polls the car each frame rather than
/// listening to its event, so a bus copied from a template sounds on its own.
/// </summary>
public sealed class BusEngineSound : Behaviour
{
    // the running loops fade in over the start sound's settled tail, which is the same sound
    private const float LoopFadeInTime = 0.3f;

    // how quickly the heard load follows the pedal
    private const float LoadSmoothing = 0.08f;

    public CarController? Car;

    /// <summary>When set, the sound follows this instead of <see cref="Car"/> (engine sweeps, a revving showroom bus).</summary>
    public EngineSoundInput? Manual;
    public AudioSource? Running;
    public AudioSource? Loaded;
    public AudioSource? StartStop;
    public EngineVoice? Voice;
    public float IdleVolume = 0.45f;
    public float FullVolume = 0.9f;

    private bool running;
    private float sinceStart;
    private float load;

    /// <summary>True while the running loops sound (the engine is on).</summary>
    public bool IsRunning => running;

    /// <summary>The load the sound follows now, 0..1 (the smoothed throttle).</summary>
    public float Load => load;

    /// <summary>
    /// Puts the engine sound on <paramref name="car"/>: a child object with the two loops, the
    /// start and stop sounds and this behaviour. Positional for the other buses of a race, flat
    /// for the player's.
    /// </summary>
    public static BusEngineSound Attach(CarController car, BusStyle style = BusStyle.CitySingle, bool positional = false)
    {
        var voice = SoundBank.Engine(style);
        var obj = new GameObject("Engine Sound");
        obj.Transform.SetParent(car.Transform, false);
        var light = Source(obj, voice.Light, true, positional);
        var heavy = Source(obj, voice.Heavy, true, positional);
        var once = Source(obj, voice.Start, false, positional);
        var sound = obj.AddComponent<BusEngineSound>();
        sound.Car = car;
        sound.Running = light;
        sound.Loaded = heavy;
        sound.StartStop = once;
        sound.Voice = voice;
        return sound;
    }

    /// <summary>An engine sound driven by hand through <see cref="Manual"/>, on a new object under <paramref name="parent"/>.</summary>
    public static BusEngineSound AttachManual(GameObject? parent, BusStyle style)
    {
        var voice = SoundBank.Engine(style);
        var obj = new GameObject("Engine Sound");
        if (parent != null) obj.Transform.SetParent(parent.Transform, false);
        var sound = obj.AddComponent<BusEngineSound>();
        sound.Running = Source(obj, voice.Light, true, false);
        sound.Loaded = Source(obj, voice.Heavy, true, false);
        sound.StartStop = Source(obj, voice.Start, false, false);
        sound.Voice = voice;
        sound.Manual = new EngineSoundInput();
        return sound;
    }

    private static AudioSource Source(GameObject obj, AudioClip clip, bool loop, bool positional)
    {
        var s = obj.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        s.Volume = 0f;
        s.Category = AudioCategory.Engine;
        // the player's own engine is the last thing to lose its voice
        s.Priority = positional ? 90 : 10;
        s.FadeOutTime = 0.04f;
        if (positional)
        {
            s.SpatialBlend = 1f;
            s.MinDistance = 6f;
            s.MaxDistance = 120f;
        }
        return s;
    }

    protected override void Start()
    {
        // a bus that starts the level with its engine on is heard running, without the starter
        if (Manual?.Running ?? Car?.EngineRunning ?? false)
        {
            running = true;
            sinceStart = float.MaxValue;
            PlayLoops();
        }
    }

    private void PlayLoops()
    {
        Running?.Play();
        Loaded?.Play();
    }

    protected override void Update()
    {
        if ((Car == null && Manual == null) || Running == null || Voice == null) return;
        bool on = Manual?.Running ?? Car!.EngineRunning;
        float rpm = Manual?.Rpm ?? Car!.EngineRpm;
        float idle = Manual?.IdleRpm ?? Car!.IdleRpm;
        float max = Manual?.MaxRpm ?? Car!.MaxRpm;
        float pitch = SoundBank.EnginePitch(rpm, idle, max);
        if (on != running)
        {
            running = on;
            if (on)
            {
                sinceStart = 0f;
                load = 0f;
                Running.Volume = 0f;
                if (Loaded != null) Loaded.Volume = 0f;
                PlayLoops();
                if (StartStop != null)
                {
                    StartStop.Stop();
                    StartStop.Pitch = 1f;
                    StartStop.Volume = 1f;
                    StartStop.PlayOneShot(Voice.Start);
                }
            }
            else
            {
                Running.Stop();
                Loaded?.Stop();
                if (StartStop != null)
                {
                    StartStop.Stop();
                    // the stop sound begins where the running sound was
                    StartStop.Pitch = Running.Pitch;
                    StartStop.Volume = Running.Volume + (Loaded?.Volume ?? 0f) * 0.5f;
                    StartStop.PlayOneShot(Voice.Stop);
                }
            }
        }
        bool frozen = Time.TimeScale <= 0f;
        Running.Mute = frozen;
        if (Loaded != null) Loaded.Mute = frozen;
        if (StartStop != null) StartStop.Mute = frozen;
        if (!running) return;

        float dt = Time.UnscaledDeltaTime;
        if (sinceStart < float.MaxValue) sinceStart += dt;
        float fade = Math.Clamp((sinceStart - Voice.StartSettlesAt) / LoopFadeInTime, 0f, 1f);
        // the pedal that drives the bus now: the throttle, or the brake pedal while reversing
        float demand = Manual?.Demand ?? (Car!.CanControl ? (Car.IsReversing ? Car.Controls.Brake : Car.Controls.Throttle) : 0f);
        load += (Math.Clamp(demand, 0f, 1f) - load) * (1f - MathF.Exp(-dt / LoadSmoothing));
        float rev = Math.Clamp((rpm - idle) / MathF.Max(1f, max - idle), 0f, 1f);
        float level = fade * (IdleVolume + (FullVolume - IdleVolume) * (0.65f * load + 0.35f * rev));
        // equal-power crossfade from the light to the heavy timbre
        float angle = load * MathF.PI / 2f;
        Running.Pitch = pitch;
        Running.Volume = level * MathF.Cos(angle);
        if (Loaded != null)
        {
            Loaded.Pitch = pitch;
            Loaded.Volume = level * MathF.Sin(angle);
        }
    }
}

/// <summary>An engine's state set by hand: on or off, its speed and the load asked of it.</summary>
public sealed class EngineSoundInput
{
    public bool Running = true;
    public float Rpm = 750f;
    public float IdleRpm = 750f;
    public float MaxRpm = 2600f;

    /// <summary>The pedal, 0..1.</summary>
    public float Demand;
}
