using System.Numerics;
using BusGame.Engine;
using BusGame.Traffic;

namespace BusGame;

/// <summary>
/// The steps of the people walking nearest the bus: a few positional voices follow the closest walkers on the
/// move, so a passer-by on the pavement or a crossing is heard going past. A voice moves to another walker only
/// by stopping and starting afresh where that one is.
/// </summary>
public sealed class WalkerSounds : Behaviour
{
    /// <summary>Walkers heard at once.</summary>
    public const int Voices = 3;

    /// <summary>Walkers farther than this from the bus are not heard.</summary>
    public const float HearingDistance = 22f;

    private readonly AudioSource[] sources = new AudioSource[Voices];
    private readonly int[] following = [-1, -1, -1];
    private readonly int[] nearest = new int[Voices];
    private int nearestCount;
    private Walkers? walkers;

    public static WalkerSounds Attach(GameObject host) => host.AddComponent<WalkerSounds>();

    protected override void Awake()
    {
        for (int i = 0; i < Voices; i++)
            sources[i] = WorldSounds.Voice(Transform, "Walker Steps " + i, SoundBank.Footsteps, 0.35f, 2f, HearingDistance, priority: 190, fade: 0.15f);
    }

    protected override void Start() => walkers = GameObject.FindObjectOfType<Walkers>();

    protected override void LateUpdate()
    {
        var bus = walkers?.Bus;
        if (walkers == null || bus == null) return;
        FindNearest(bus.Position);
        for (int slot = 0; slot < Voices; slot++)
        {
            if (following[slot] >= 0 && Array.IndexOf(nearest, following[slot], 0, nearestCount) < 0)
            {
                following[slot] = -1;
                sources[slot].Stop();
            }
        }
        for (int k = 0; k < nearestCount; k++)
        {
            int w = nearest[k];
            int slot = Array.IndexOf(following, w);
            if (slot < 0)
            {
                slot = Array.IndexOf(following, -1);
                if (slot < 0) continue;
                following[slot] = w;
                sources[slot].Transform.Position = walkers.PositionOf(w);
                sources[slot].Play();
                continue;
            }
            sources[slot].Transform.Position = walkers.PositionOf(w);
        }
        bool frozen = Time.TimeScale <= 0f;
        foreach (var s in sources) s.Mute = frozen;
    }

    private void FindNearest(Vector3 ear)
    {
        nearestCount = 0;
        float limit = HearingDistance * HearingDistance;
        for (int i = 0; i < walkers!.Count; i++)
        {
            if (!walkers.IsMoving(i)) continue;
            float d = Vector3.DistanceSquared(walkers.PositionOf(i), ear);
            if (d > limit) continue;
            // a short list kept in order of distance
            int at = nearestCount;
            while (at > 0 && Vector3.DistanceSquared(walkers.PositionOf(nearest[at - 1]), ear) > d) at--;
            if (at >= Voices) continue;
            for (int j = Math.Min(nearestCount, Voices - 1); j > at; j--) nearest[j] = nearest[j - 1];
            nearest[at] = i;
            if (nearestCount < Voices) nearestCount++;
        }
    }
}
