using BusGame.Engine;

namespace BusGame;

/// <summary>
/// What a moving bus makes besides its engine: tyre and road noise and wind that grow with the
/// speed, brake squeal as it comes to rest, the air brake's release and the suspension's kneeling
/// hiss when it is held at a stop, and the reversing beeper. It reads the car each frame.
/// </summary>
public sealed class BusWorldSound : Behaviour
{
    public CarController? Car;
    public AudioSource? Road;
    public AudioSource? Wind;
    public AudioSource? Squeal;
    public AudioSource? Beeper;
    public AudioSource? Once;

    private float sinceMoving = float.MaxValue;
    private bool knelt = true;
    private float squealLeft;

    /// <summary>Puts the sounds on <paramref name="car"/>, flat (the player's bus) or positional (another bus).</summary>
    public static BusWorldSound Attach(CarController car, bool positional = false)
    {
        var obj = new GameObject("World Sound");
        obj.Transform.SetParent(car.Transform, false);
        var w = obj.AddComponent<BusWorldSound>();
        w.Car = car;
        w.Road = Loop(obj, SoundBank.Road, AudioCategory.Ambience, positional);
        w.Wind = Loop(obj, SoundBank.Wind, AudioCategory.Ambience, positional);
        w.Squeal = Loop(obj, SoundBank.BrakeSqueal, AudioCategory.Effects, positional);
        w.Beeper = Loop(obj, SoundBank.ReverseBeep, AudioCategory.Effects, positional);
        w.Beeper.FadeOutTime = 0.01f;
        w.Once = obj.AddComponent<AudioSource>();
        w.Once.Category = AudioCategory.Effects;
        Place(w.Once, positional);
        return w;
    }

    private static AudioSource Loop(GameObject obj, AudioClip clip, AudioCategory category, bool positional)
    {
        var s = obj.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = true;
        s.Volume = 0f;
        s.Category = category;
        s.Priority = positional ? 150 : 60;
        s.FadeOutTime = 0.08f;
        Place(s, positional);
        return s;
    }

    private static void Place(AudioSource s, bool positional)
    {
        if (!positional) return;
        s.SpatialBlend = 1f;
        s.MinDistance = 6f;
        s.MaxDistance = 80f;
    }

    protected override void Update()
    {
        if (Car == null) return;
        bool frozen = Time.TimeScale <= 0f;
        float kmh = Car.Speed;
        float top = MathF.Max(30f, Car.MaxSpeed);
        float x = Math.Clamp(kmh / top, 0f, 1.2f);
        bool grounded = false;
        foreach (var wheel in Car.Wheels) grounded |= wheel.Grounded;

        // tyres: heard from walking pace, up with the speed; wind: only at speed, with the square of it
        Set(Road, frozen || !grounded ? 0f : MathF.Min(1f, kmh / 8f) * (0.25f + 0.55f * x), 0.8f + 0.5f * x);
        Set(Wind, frozen ? 0f : 0.6f * x * x, 0.9f + 0.3f * x);

        // squeal: the last metres of a firm stop
        float brake = Car.CanControl && !Car.IsReversing ? Car.Controls.Brake : 0f;
        if (brake > 0.3f && kmh is > 1f and < 14f && Car.SignedSpeed > 0f) squealLeft = 0.4f;
        squealLeft = MathF.Max(0f, squealLeft - Time.UnscaledDeltaTime);
        Set(Squeal, frozen ? 0f : squealLeft > 0f ? 0.22f * Math.Clamp(kmh / 6f, 0.3f, 1f) : 0f, 1f);

        bool beeping = !frozen && Car.EngineRunning && Car.IsReversing && Car.Gear < 0;
        Set(Beeper, beeping ? 0.35f : 0f, 1f);

        // held at a stop: the park brake's air, then the bus kneels for its passengers
        bool parked = Car.HandbrakeButton != null && Car.HandbrakeButton.ForcedPressed;
        if (kmh > 10f)
        {
            sinceMoving = 0f;
            knelt = false;
        }
        else if (kmh < 0.5f && parked && !knelt && !frozen)
        {
            sinceMoving += Time.UnscaledDeltaTime;
            if (sinceMoving > 1.2f)
            {
                knelt = true;
                Once?.PlayOneShot(SoundBank.Kneel, 0.6f);
            }
        }
    }

    /// <summary>A loop at a level: started when it should be heard, stopped (faded) when it falls silent.</summary>
    private static void Set(AudioSource? s, float volume, float pitch)
    {
        if (s == null) return;
        s.Volume = volume;
        s.Pitch = pitch;
        if (volume > 0.001f && !s.IsPlaying && s.IsActiveAndEnabled) s.Play();
        else if (volume <= 0.001f && s.IsPlaying) s.Stop();
    }
}
