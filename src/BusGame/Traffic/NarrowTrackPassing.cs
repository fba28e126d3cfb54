using System.Numerics;

namespace BusGame.Traffic;

/// <summary>
/// Meeting the bus on a track with room for one: an oncoming vehicle slows, pulls onto the verge on its side
/// and stands there until the bus is by; a slow one the bus catches up with does the same to let it pass.
/// Then each pulls back onto its lane and drives on. Nobody pulls over on a bridge: a vehicle meeting the
/// bus short of one waits beside the track before it.
/// </summary>
public sealed class NarrowTrackPassing
{
    /// <summary>Room kept between the side of the bus, driving the middle, and the side of a vehicle pulled over.</summary>
    public const float Clearance = 0.8f;

    /// <summary>How far off the bus has to be for an oncoming vehicle to start pulling over.</summary>
    public const float MeetDistance = 60f;

    /// <summary>A vehicle slower than this pulls over for a bus catching up with it.</summary>
    public const float SlowCruise = 7f;

    private const float PullRate = 1.2f;
    private const float MaxExtraAside = 2f;

    /// <summary>Closer than this the bus is met whatever it is doing: coming out of a yard, turning, backing.</summary>
    private const float CloseDistance = 40f;
    private const float PullSpeed = 2.5f;

    /// <summary>For each lane (by index), the stretches where nobody can pull over, as pairs of distances along it.</summary>
    private readonly float[][] narrows;

    public NarrowTrackPassing(float[][] narrows) => this.narrows = narrows;

    /// <summary>Whether a vehicle is making room for the bus now (pulling over, standing aside or pulling back).</summary>
    public static bool Aside(TrafficVehicle v) => v.Aside > 0.05f;

    internal void Plan(TrafficSystem traffic, TrafficVehicle v, float dt, ref float desired, ref float gap, ref float leadSpeed)
    {
        var bus = traffic.Bus;
        var lane = v.Lane;
        float target = 0f;
        if (bus != null && bus.GameObject.ActiveInHierarchy && lane != null)
        {
            var rel = TrafficSystem.Flat(bus.Position - v.Position);
            var fwd = v.Direction;
            var right = new Vector3(fwd.Z, 0f, -fwd.X);
            float ahead = Vector3.Dot(rel, fwd);
            float reach = traffic.BusHalfLength + v.HalfLength;
            float facing = Vector3.Dot(TrafficSystem.Flat(bus.Forward), fwd);
            float busSpeed = traffic.BusCar != null ? MathF.Abs(traffic.BusCar.Speed) / 3.6f : 0f;
            float distance = rel.Length();
            bool close = distance < CloseDistance;
            bool near = distance < MeetDistance && (close || MathF.Abs(Vector3.Dot(rel, right)) < 12f);
            // oncoming until its tail is past mine, or close by and turning out of a yard towards me;
            // a bus from behind until it is past my front
            bool meeting = near && ahead > -reach - 1f && (facing < -0.3f || (close && facing < 0.3f));
            bool overtaken = near && facing > 0.3f && ahead < reach + 3f && ahead > -30f
                && (v.Cruise < SlowCruise || busSpeed > v.Speed + 1f || Aside(v)) && (busSpeed > 1f || ahead > -reach - 2f);
            if (meeting || overtaken)
            {
                // the bus's half-width across my way, wider when it stands at an angle to it
                var busFwd = TrafficSystem.Flat(bus.Forward);
                float across = traffic.BusHalfWidth * MathF.Abs(Vector3.Dot(busFwd, fwd)) + traffic.BusHalfLength * MathF.Abs(Vector3.Dot(busFwd, right));
                float apart = MathF.Max(traffic.BusHalfWidth, across) + Clearance + v.Width * 0.5f;
                float full = MathF.Max(0f, apart - lane.Offset);
                // close by, wherever the bus really is across the track (off the middle in a bend or at a stop)
                if (MathF.Abs(ahead) < reach + 15f) full = Math.Clamp(apart + Vector3.Dot(rel, right) + v.Aside, full, full + MaxExtraAside);
                float narrowFrom = NarrowAhead(lane, v.S - v.HalfLength);
                // already on a bridge: it drives off it, and the bus waits for a vehicle coming at it
                bool onBridge = narrowFrom <= v.S + v.HalfLength && !Aside(v);
                if (!onBridge)
                {
                    target = full;
                    v.YieldingToBus = true;
                    // wait short of a bridge, and stand once over on the verge
                    float room = narrowFrom - v.S - v.HalfLength - 2f;
                    if (room < gap)
                    {
                        gap = MathF.Max(0f, room);
                        leadSpeed = 0f;
                    }
                    desired = MathF.Min(desired, v.Aside >= full - 0.05f ? 0f : PullSpeed);
                }
            }
        }
        float step = PullRate * dt;
        v.Aside = v.Aside < target ? MathF.Min(target, v.Aside + step) : MathF.Max(target, v.Aside - step);
    }

    /// <summary>Whether a distance along a lane is on a bridge, where nobody is put down.</summary>
    public bool IsNarrow(TrafficLane lane, float s, float halfLength)
    {
        var spans = lane.Index < narrows.Length ? narrows[lane.Index] : null;
        if (spans == null) return false;
        for (int i = 0; i + 1 < spans.Length; i += 2)
            if (s + halfLength > spans[i] && s - halfLength < spans[i + 1]) return true;
        return false;
    }

    /// <summary>Where the next stretch without a verge starts at or after <paramref name="s"/> on a lane, or ends past it when s is inside one.</summary>
    private float NarrowAhead(TrafficLane lane, float s)
    {
        var spans = lane.Index < narrows.Length ? narrows[lane.Index] : null;
        if (spans == null) return float.MaxValue;
        float best = float.MaxValue;
        for (int i = 0; i + 1 < spans.Length; i += 2)
        {
            if (spans[i + 1] < s) continue;
            best = MathF.Min(best, spans[i]);
        }
        return best;
    }
}
