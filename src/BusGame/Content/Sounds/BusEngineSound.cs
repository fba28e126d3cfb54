using BusGame.Engine;

namespace BusGame;

/// <summary>
/// The sound of a bus's engine: the start sound when the engine starts, then the running loop,
/// its pitch following the rpm and its level the throttle, and the stop sound when it stops.
/// Silent while the game is frozen (time scale 0), so a paused level is quiet whichever object
/// the bus hangs under. It polls the car each frame rather than listening to its event, so a bus
/// copied from a template sounds on its own.
/// </summary>
public sealed class BusEngineSound : Behaviour
{
    // the running loop comes in under the tail of the start sound
    private const float LoopFadeInAt = 1.1f;
    private const float LoopFadeInTime = 0.7f;

    public CarController? Car;
    public AudioSource? Running;
    public AudioSource? StartStop;
    public float IdleVolume = 0.35f;
    public float FullVolume = 0.8f;

    private bool running;
    private float sinceStart;

    /// <summary>True while the running loop sounds (the engine is on).</summary>
    public bool IsRunning => running;

    /// <summary>
    /// Puts the engine sound on <paramref name="car"/>: a child object with the loop, the start and
    /// stop sounds and this behaviour. Positional for the other buses of a race, flat for the player's.
    /// </summary>
    public static BusEngineSound Attach(CarController car, bool positional = false)
    {
        var obj = new GameObject("Engine Sound");
        obj.Transform.SetParent(car.Transform, false);
        var loop = obj.AddComponent<AudioSource>();
        loop.Clip = SoundBank.EngineLoop;
        loop.Loop = true;
        loop.Volume = 0f;
        var once = obj.AddComponent<AudioSource>();
        once.Clip = SoundBank.EngineStart;
        if (positional)
        {
            foreach (var s in new[] { loop, once })
            {
                s.SpatialBlend = 1f;
                s.MinDistance = 6f;
                s.MaxDistance = 120f;
            }
        }
        var sound = obj.AddComponent<BusEngineSound>();
        sound.Car = car;
        sound.Running = loop;
        sound.StartStop = once;
        return sound;
    }

    protected override void Start()
    {
        // a bus that starts the level with its engine on is heard running, without the starter
        if (Car != null && Car.EngineRunning)
        {
            running = true;
            sinceStart = LoopFadeInAt + LoopFadeInTime;
            Running?.Play();
        }
    }

    protected override void Update()
    {
        if (Car == null || Running == null) return;
        bool on = Car.EngineRunning;
        if (on != running)
        {
            running = on;
            if (on)
            {
                sinceStart = 0f;
                Running.Volume = 0f;
                Running.Play();
                StartStop?.PlayOneShot(SoundBank.EngineStart);
            }
            else
            {
                Running.Stop();
                StartStop?.Stop();
                StartStop?.PlayOneShot(SoundBank.EngineStop);
            }
        }
        bool frozen = Time.TimeScale <= 0f;
        Running.Mute = frozen;
        if (StartStop != null) StartStop.Mute = frozen;
        if (!running) return;
        sinceStart += Time.UnscaledDeltaTime;
        float fade = Math.Clamp((sinceStart - LoopFadeInAt) / LoopFadeInTime, 0f, 1f);
        float span = MathF.Max(1f, Car.MaxRpm - Car.IdleRpm);
        float rev = Math.Clamp((Car.EngineRpm - Car.IdleRpm) / span, 0f, 1f);
        float load = MathF.Max(Car.Controls.Throttle, rev * 0.6f);
        Running.Pitch = SoundBank.EnginePitch(Car.EngineRpm, Car.IdleRpm, Car.MaxRpm);
        Running.Volume = fade * (IdleVolume + (FullVolume - IdleVolume) * load);
    }
}
