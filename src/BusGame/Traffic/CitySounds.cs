using System.Numerics;
using BusGame.Engine;

namespace BusGame.Traffic;

/// <summary>
/// The sound of the city through the mixer's sound group: horns of the vehicles that wait behind the bus,
/// quiet engines on the few vehicles nearest the listener, and the rain when it rains. Positional, so a
/// horn behind the bus is heard behind it.
/// </summary>
public sealed class CitySounds : Behaviour
{
    /// <summary>How many of the nearest vehicles are heard at once.</summary>
    public const int EngineVoices = 3;

    public TrafficSystem? Traffic;
    public Transform? Listener;
    public readonly AudioSource[] Horns = new AudioSource[2];
    public readonly AudioSource[] Engines = new AudioSource[EngineVoices];
    public AudioSource? Rain;

    private readonly TrafficVehicle?[] nearest = new TrafficVehicle?[EngineVoices];
    private int nextHorn;

    public static CitySounds Build(TrafficSystem? traffic, Transform listener, bool rain)
    {
        var root = new GameObject("CitySounds");
        var sounds = root.AddComponent<CitySounds>();
        sounds.Traffic = traffic;
        sounds.Listener = listener;
        if (traffic != null)
        {
            for (int i = 0; i < sounds.Horns.Length; i++)
            {
                var horn = Positional(root, "TrafficHorn" + i, SoundBank.Horn, 0.8f, 10f, 90f);
                // a car's horn sits higher than the bus's
                horn.Pitch = 1.3f + 0.15f * i;
                sounds.Horns[i] = horn;
            }
            for (int i = 0; i < EngineVoices; i++)
            {
                var engine = Positional(root, "TrafficEngine" + i, SoundBank.EngineLoop, 0.22f, 3f, 35f);
                engine.Loop = true;
                sounds.Engines[i] = engine;
            }
            traffic.Honked += sounds.Honk;
        }
        if (rain)
        {
            sounds.Rain = SoundBank.AddSource(root, "Rain", RainSound.Clip, volume: 0.45f, loop: true, playOnAwake: true);
        }
        return sounds;
    }

    private static AudioSource Positional(GameObject root, string name, AudioClip clip, float volume, float min, float max)
    {
        var s = SoundBank.AddSource(root, name, clip, volume: volume);
        s.SpatialBlend = 1f;
        s.MinDistance = min;
        s.MaxDistance = max;
        return s;
    }

    protected override void OnDestroy()
    {
        if (Traffic != null) Traffic.Honked -= Honk;
    }

    /// <summary>A horn from where the vehicle stands; two can sound at once, the older one gives way.</summary>
    public void Honk(Vector3 at)
    {
        var horn = Horns[nextHorn];
        if (horn == null) return;
        nextHorn = (nextHorn + 1) % Horns.Length;
        horn.Transform.Position = at + new Vector3(0f, 1f, 0f);
        horn.Play();
    }

    protected override void LateUpdate()
    {
        if (Traffic == null || Listener == null) return;
        FindNearest(Listener.Position);
        for (int i = 0; i < EngineVoices; i++)
        {
            var source = Engines[i];
            var v = nearest[i];
            if (v == null)
            {
                if (source.IsPlaying) source.Stop();
                continue;
            }
            source.Transform.Position = v.Position + new Vector3(0f, 0.6f, 0f);
            // a car's engine runs faster than the bus's diesel, and more so as it pulls away
            source.Pitch = (v.Kind == TrafficKind.Bus ? 0.95f : 1.45f) + v.Speed * 0.05f;
            if (!source.IsPlaying) source.Play();
        }
    }

    /// <summary>The few vehicles nearest the listener within hearing, nearest first; no allocation.</summary>
    private void FindNearest(Vector3 at)
    {
        Span<float> best = stackalloc float[EngineVoices];
        for (int i = 0; i < EngineVoices; i++)
        {
            nearest[i] = null;
            best[i] = Engines[0]?.MaxDistance * Engines[0]?.MaxDistance ?? 0f;
        }
        var vehicles = Traffic!.Vehicles;
        for (int k = 0; k < vehicles.Count; k++)
        {
            var v = vehicles[k];
            float d = Vector3.DistanceSquared(v.Position, at);
            for (int i = 0; i < EngineVoices; i++)
            {
                if (d >= best[i]) continue;
                for (int j = EngineVoices - 1; j > i; j--)
                {
                    best[j] = best[j - 1];
                    nearest[j] = nearest[j - 1];
                }
                best[i] = d;
                nearest[i] = v;
                break;
            }
        }
    }

    /// <summary>The vehicles whose engines are heard now, for the tests.</summary>
    public IReadOnlyList<TrafficVehicle?> Heard => nearest;
}

/// <summary>A steady rain: a wide hiss with soft patter, looping without a seam.</summary>
internal static class RainSound
{
    private static readonly Lazy<AudioClip> Built = new(Make);

    public static AudioClip Clip => Built.Value;

    private static AudioClip Make()
    {
        var s = new Synth(2.0, 31);
        s.Noise(0, 2.0, 0.5f, 5200, 700, attack: 0.1, release: 0.1, wrap: true);
        s.Noise(0, 2.0, 0.35f, 1400, 200, attack: 0.1, release: 0.1, wrap: true);
        // a slow swell so the loop does not sound like a tape hiss
        s.Modulate(t => (float)(0.85 + 0.15 * Math.Sin(2 * Math.PI * 0.5 * t)));
        s.Normalize(0.6f);
        return SoundBank.ToClip("rain_loop", s);
    }
}
