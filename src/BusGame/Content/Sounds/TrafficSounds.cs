using System.Numerics;
using BusGame.Engine;
using BusGame.Traffic;

namespace BusGame;

/// <summary>
/// The city's traffic heard: a few positional voices follow the vehicles nearest the bus (hum and tyres,
/// pitched and louder with their speed, a touch of Doppler as they pass), and a driver held up behind the
/// bus toots from where he is. A voice moves to another vehicle only by fading out and starting afresh,
/// so no vehicle is heard jumping from one place to another.
/// </summary>
public sealed class TrafficSounds : Behaviour
{
    /// <summary>Vehicles heard at once.</summary>
    public const int Voices = 6;

    /// <summary>Vehicles farther than this from the bus are not heard.</summary>
    public const float HearingDistance = 70f;

    private readonly AudioSource[] sources = new AudioSource[Voices];
    private readonly TrafficVehicle?[] following = new TrafficVehicle?[Voices];
    private readonly List<TrafficVehicle> nearest = new(Voices + 1);
    private TrafficSystem? traffic;

    public static TrafficSounds Attach(GameObject host) => host.AddComponent<TrafficSounds>();

    protected override void Awake()
    {
        // the volume follows each vehicle's speed as it is heard
        for (int i = 0; i < Voices; i++)
            sources[i] = WorldSounds.Voice(Transform, "Traffic Voice " + i, SoundBank.TrafficCar, 1f, 5f, HearingDistance, priority: 160, fade: 0.25f);
    }

    protected override void Start()
    {
        traffic = TrafficSystem.instance;
        if (traffic != null) traffic.Honked += Honk;
    }

    protected override void OnDestroy()
    {
        if (traffic != null) traffic.Honked -= Honk;
    }

    private static void Honk(Vector3 at) => GameSounds.Play(SoundBank.CarHorn, AudioCategory.Effects, 0.6f, at, priority: 120);

    protected override void LateUpdate()
    {
        if (traffic?.Bus == null) return;
        var ear = traffic.Bus.Position;
        FindNearest(ear);
        // let go of vehicles that are no longer among the nearest
        for (int i = 0; i < Voices; i++)
        {
            if (following[i] != null && !nearest.Contains(following[i]!))
            {
                following[i] = null;
                sources[i].Stop();
            }
        }
        foreach (var v in nearest)
        {
            int slot = Array.IndexOf(following, v);
            if (slot < 0)
            {
                slot = Array.IndexOf(following, null);
                if (slot < 0) continue;
                following[slot] = v;
                // placed first, then started: the new voice starts where the vehicle is
                sources[slot].Transform.Position = v.Position;
                Tune(sources[slot], v);
                sources[slot].Play();
                continue;
            }
            sources[slot].Transform.Position = v.Position;
            Tune(sources[slot], v);
        }
        bool frozen = Time.TimeScale <= 0f;
        foreach (var s in sources) s.Mute = frozen;
    }

    private static void Tune(AudioSource s, TrafficVehicle v)
    {
        float x = Math.Clamp(v.Speed / 14f, 0f, 1.3f);
        float deep = v.Kind is TrafficKind.Bus or TrafficKind.Van or TrafficKind.Tractor ? 0.75f : 1f;
        s.Pitch = deep * (0.75f + 0.5f * x);
        s.Volume = (v.Kind == TrafficKind.Bus ? 0.5f : 0.35f) * (0.35f + 0.65f * MathF.Min(1f, x));
    }

    private void FindNearest(Vector3 ear)
    {
        nearest.Clear();
        float limit = HearingDistance * HearingDistance;
        foreach (var v in traffic!.Vehicles)
        {
            float d = Vector3.DistanceSquared(v.Position, ear);
            if (d > limit) continue;
            // a short list kept in order of distance
            int at = nearest.Count;
            while (at > 0 && Vector3.DistanceSquared(nearest[at - 1].Position, ear) > d) at--;
            if (at >= Voices) continue;
            nearest.Insert(at, v);
            if (nearest.Count > Voices) nearest.RemoveAt(Voices);
        }
    }
}
