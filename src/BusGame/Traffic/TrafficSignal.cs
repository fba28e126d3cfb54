using System.Numerics;

namespace BusGame.Traffic;

public enum SignalAspect { Green, Amber, Red }

/// <summary>
/// The lights of one junction: the two street axes take turns, with amber and an all-red pause between them,
/// so crossing directions are never green at once. When someone waits to cross, the street stage under way
/// is followed by a stage for the walkers: every street stops while people cross on all the junction's
/// crossings at once. Nobody waiting, no such stage; and after one, the streets have three stages of their
/// own before the next, so queues clear however many people come.
/// </summary>
public sealed class TrafficSignal
{
    public const float GreenSeconds = 14f;
    public const float AmberSeconds = 3f;
    public const float AllRedSeconds = 2f;

    /// <summary>The walkers' stage: a green figure while people may step off, then time to finish crossing.</summary>
    public const float WalkSeconds = 5f;
    public const float ClearingSeconds = 8f;

    /// <summary>One street's stage: green, amber, all red.</summary>
    public const float StreetStage = GreenSeconds + AmberSeconds + AllRedSeconds;

    /// <summary>A cycle of the two streets alone, and one with a walkers' stage in it.</summary>
    public const float Cycle = 2f * StreetStage;
    public const float CycleWithWalkers = Cycle + WalkSeconds + ClearingSeconds;

    /// <summary>Street stages between two walkers' stages, at the least.</summary>
    public const int StreetStagesBetweenWalks = 3;

    public TrafficSignal(Vector3 position, int index)
    {
        Position = position;
        Offset = index * 7.3f % Cycle;
        // neighbouring junctions start at different points of the cycle
        axis = Offset < StreetStage ? 0 : 1;
        stageStart = -(Offset < StreetStage ? Offset : Offset - StreetStage);
    }

    public Vector3 Position { get; }

    /// <summary>How far into the cycle the lights stood at time 0.</summary>
    public float Offset { get; }

    // the street stage under way: which axis, when it began, whether the walkers' stage follows it
    private double stageStart;
    private int axis;
    private bool walkersNext;
    private int stagesSinceWalk = StreetStagesBetweenWalks;

    private float StageLength => StreetStage + (walkersNext ? WalkSeconds + ClearingSeconds : 0f);

    /// <summary>
    /// Moves the lights on to a time; <paramref name="walkersWaiting"/> asks for the walkers' stage after the
    /// street stage under way (too late once it has ended, or too soon after the last, it waits for a later one).
    /// </summary>
    public void Advance(double time, bool walkersWaiting)
    {
        while (time - stageStart >= StageLength)
        {
            stageStart += StageLength;
            stagesSinceWalk = walkersNext ? 0 : stagesSinceWalk + 1;
            walkersNext = false;
            axis = 1 - axis;
        }
        if (walkersWaiting && stagesSinceWalk >= StreetStagesBetweenWalks && time - stageStart < StreetStage) walkersNext = true;
    }

    /// <summary>The light shown to traffic travelling along <paramref name="direction"/> at a time in seconds.</summary>
    public SignalAspect AspectFor(Vector3 direction, double time) => AspectFor(AxisOf(direction), time);

    /// <summary>Axis 0 is the streets along X, axis 1 those along Z.</summary>
    public SignalAspect AspectFor(int axis, double time)
    {
        double t = Into(time, out int green);
        if (t >= StreetStage || axis != green) return SignalAspect.Red;
        return t < GreenSeconds ? SignalAspect.Green : t < GreenSeconds + AmberSeconds ? SignalAspect.Amber : SignalAspect.Red;
    }

    /// <summary>Whether the walkers' green figure shows: people may step off the kerb.</summary>
    public bool WalkShown(double time)
    {
        double t = Into(time, out _) - StreetStage;
        return t >= 0.0 && t < WalkSeconds;
    }

    /// <summary>Seconds left before any street may get green again (0 outside the walkers' stage).</summary>
    public float WalkersTimeLeft(double time)
    {
        double t = Into(time, out _) - StreetStage;
        return t >= 0.0 ? (float)(WalkSeconds + ClearingSeconds - t) : 0f;
    }

    /// <summary>
    /// Seconds into the stage under way at a time, and whose street stage it is; past it (the lights not yet moved
    /// on), into plain street stages taking turns. In double precision: as a float, a stage's last instant would
    /// read as its end.
    /// </summary>
    private double Into(double time, out int street)
    {
        double t = time - stageStart;
        double length = StageLength;
        street = axis;
        if (t >= 0.0 && t < length) return t;
        if (t < 0.0)
        {
            // before the stage under way: plain street stages, counted back
            double back = Math.Ceiling(-t / StreetStage);
            street = (int)((axis + (long)back) % 2);
            return t + back * StreetStage;
        }
        double beyond = t - length;
        double stages = Math.Floor(beyond / StreetStage);
        street = (int)((axis + 1 + (long)stages) % 2);
        return beyond - stages * StreetStage;
    }

    public static int AxisOf(Vector3 direction) => MathF.Abs(direction.X) >= MathF.Abs(direction.Z) ? 0 : 1;
}
