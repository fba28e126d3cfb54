/*
 * Tells whether a vector is free of NaN and infinite components.
 */
using System.Numerics;

namespace BusGame.Engine;

internal static class PhysicsMath
{
    public static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
