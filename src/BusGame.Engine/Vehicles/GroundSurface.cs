using System.Numerics;

namespace BusGame.Engine;

/// <summary>What a tyre stands on. Asphalt is the default of every collider.</summary>
public enum GroundSurface : byte { Asphalt, Gravel, Dirt, Grass }

/// <summary>Tells what the ground is made of at a point (a terrain with tracks on it).</summary>
public interface IGroundSurfaceMap
{
    GroundSurface SurfaceAt(Vector3 point);
}

/// <summary>
/// How a tyre behaves on each surface, relative to asphalt: the share of its grip, the rolling resistance
/// (m/s² of deceleration) and the share of sideways slip it takes out in one step. On loose ground the
/// tyre lets go gradually, so a slide builds slowly and straightens when the driver eases off.
/// </summary>
public static class SurfaceGrip
{
    public static float Grip(GroundSurface s) => s switch
    {
        GroundSurface.Gravel => 0.6f,
        GroundSurface.Dirt => 0.72f,
        GroundSurface.Grass => 0.58f,
        _ => 1f,
    };

    public static float Rolling(GroundSurface s) => s switch
    {
        GroundSurface.Gravel => 0.22f,
        GroundSurface.Dirt => 0.28f,
        GroundSurface.Grass => 0.4f,
        _ => 0.12f,
    };

    public static float SideHold(GroundSurface s) => s switch
    {
        GroundSurface.Gravel => 0.5f,
        GroundSurface.Dirt => 0.65f,
        GroundSurface.Grass => 0.55f,
        _ => 0.9f,
    };
}
