using System.Numerics;

namespace BusGame.Traffic;

public enum SignalAspect { Green, Amber, Red }

/// <summary>
/// The lights of one junction: the two street axes take turns, with amber and an all-red pause between them,
/// so crossing directions are never green at once.
/// </summary>
public sealed class TrafficSignal(Vector3 position, int index)
{
    public const float GreenSeconds = 14f;
    public const float AmberSeconds = 3f;
    public const float AllRedSeconds = 2f;
    public const float Cycle = 2f * (GreenSeconds + AmberSeconds + AllRedSeconds);

    public Vector3 Position { get; } = position;

    /// <summary>Neighbouring junctions start at different points of the cycle.</summary>
    public float Offset { get; } = index * 7.3f % Cycle;

    /// <summary>The light shown to traffic travelling along <paramref name="direction"/> at a time in seconds.</summary>
    public SignalAspect AspectFor(Vector3 direction, double time) => AspectFor(AxisOf(direction), time);

    /// <summary>Axis 0 is the streets along X, axis 1 those along Z.</summary>
    public SignalAspect AspectFor(int axis, double time)
    {
        float t = (float)((time + Offset) % Cycle);
        const float half = GreenSeconds + AmberSeconds + AllRedSeconds;
        int turn = t < half ? 0 : 1;
        float into = t < half ? t : t - half;
        if (axis != turn) return SignalAspect.Red;
        return into < GreenSeconds ? SignalAspect.Green : into < GreenSeconds + AmberSeconds ? SignalAspect.Amber : SignalAspect.Red;
    }

    public static int AxisOf(Vector3 direction) => MathF.Abs(direction.X) >= MathF.Abs(direction.Z) ? 0 : 1;
}
