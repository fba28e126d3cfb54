using System.Numerics;

namespace BusGame.Traffic;

public enum SignalAspect { Green, Amber, Red }

/// <summary>
/// The lights of one junction: the two street axes take turns, with amber and an all-red pause between them,
/// so crossing directions are never green at once. When someone waits to cross, the cycle ends with a stage
/// for the walkers: every street stops while people cross on all the junction's crossings at once. Nobody
/// waiting, no such stage: the streets go straight on to the next cycle; and after a walkers' stage the
/// next cycle is the traffic's alone, so queues clear however many people come.
/// </summary>
public sealed class TrafficSignal(Vector3 position, int index)
{
    public const float GreenSeconds = 14f;
    public const float AmberSeconds = 3f;
    public const float AllRedSeconds = 2f;

    /// <summary>The walkers' stage: a green figure while people may step off, then time to finish crossing.</summary>
    public const float WalkSeconds = 5f;
    public const float ClearingSeconds = 8f;

    private const float Half = GreenSeconds + AmberSeconds + AllRedSeconds;

    /// <summary>A cycle of the two streets alone, and one that ends with the walkers' stage.</summary>
    public const float Cycle = 2f * Half;
    public const float CycleWithWalkers = Cycle + WalkSeconds + ClearingSeconds;

    public Vector3 Position { get; } = position;

    /// <summary>Neighbouring junctions start at different points of the cycle.</summary>
    public float Offset { get; } = index * 7.3f % Cycle;

    // when the current cycle began, and whether it ends with the walkers' stage
    private double cycleStart = -(index * 7.3f % Cycle);
    private bool walkersCalled;
    private bool walkedLastCycle;

    /// <summary>
    /// Moves the cycle on to a time; <paramref name="walkersWaiting"/> asks for the walkers' stage at the end of
    /// the current cycle (a request made during the stage's own time is kept for the next one).
    /// </summary>
    public void Advance(double time, bool walkersWaiting)
    {
        while (time - cycleStart >= (walkersCalled ? CycleWithWalkers : Cycle))
        {
            cycleStart += walkersCalled ? CycleWithWalkers : Cycle;
            walkedLastCycle = walkersCalled;
            walkersCalled = false;
        }
        if (walkersWaiting && !walkedLastCycle && time - cycleStart < Cycle) walkersCalled = true;
    }

    /// <summary>The light shown to traffic travelling along <paramref name="direction"/> at a time in seconds.</summary>
    public SignalAspect AspectFor(Vector3 direction, double time) => AspectFor(AxisOf(direction), time);

    /// <summary>Axis 0 is the streets along X, axis 1 those along Z.</summary>
    public SignalAspect AspectFor(int axis, double time)
    {
        double t = Into(time);
        if (t >= Cycle) return SignalAspect.Red;
        int turn = t < Half ? 0 : 1;
        double into = t < Half ? t : t - Half;
        if (axis != turn) return SignalAspect.Red;
        return into < GreenSeconds ? SignalAspect.Green : into < GreenSeconds + AmberSeconds ? SignalAspect.Amber : SignalAspect.Red;
    }

    /// <summary>Whether the walkers' green figure shows: people may step off the kerb.</summary>
    public bool WalkShown(double time)
    {
        double t = Into(time) - Cycle;
        return t >= 0.0 && t < WalkSeconds;
    }

    /// <summary>Seconds left before any street may get green again (0 outside the walkers' stage).</summary>
    public float WalkersTimeLeft(double time)
    {
        double t = Into(time) - Cycle;
        return t >= 0.0 ? (float)(WalkSeconds + ClearingSeconds - t) : 0f;
    }

    /// <summary>Seconds into the cycle at a time; past the current cycle, into plain cycles of the streets alone.</summary>
    /// <remarks>In double precision throughout: rounded to a float, the last instant of a cycle would read as its end.</remarks>
    private double Into(double time)
    {
        double t = time - cycleStart;
        double length = walkersCalled ? CycleWithWalkers : Cycle;
        if (t >= 0.0 && t < length) return t;
        double beyond = (t - length) % Cycle;
        return beyond < 0.0 ? beyond + Cycle : beyond;
    }

    public static int AxisOf(Vector3 direction) => MathF.Abs(direction.X) >= MathF.Abs(direction.Z) ? 0 : 1;
}
