using System.Numerics;
using BusGame.Engine;

namespace BusGame;

/// <summary>
/// Where the passenger camera stands while people board and leave, in the bus's own frame (x towards the kerb,
/// z forwards, y up from the ground). A stop puts the bus 2.7 m from the street's centre, the kerb 1.8 m beyond
/// its centre line, the waiting figures from 2.7 m and the shelter from 3.5 m, with the stop sign's board up to
/// 3.6 m. So the camera keeps over the kerb's edge, ahead of the nose (or behind the tail) and above the sign
/// and the heads, and looks down at the door: the shelter stays behind the people, never between them and us.
/// </summary>
public static class PassengerViews
{
    /// <summary>Across from the bus's centre line: outside its side, short of the waiting figures.</summary>
    public const float Side = 1.9f;

    /// <summary>Above the ground: over the stop sign's board and the figures' heads.</summary>
    public const float Height = 4.3f;

    /// <summary>Beyond the nose (front view) or the tail (back view).</summary>
    public const float Beyond = 6f;

    /// <summary>Height of the door's middle, where the camera looks.</summary>
    public const float DoorHeight = 1.1f;

    /// <summary>The front door, where boarding figures go: the front view looks at it.</summary>
    public static Vector3 FrontDoor(BusSpec spec) => new(spec.Width / 2f, DoorHeight, BusModels.DoorPositions(spec).Front);

    /// <summary>The door leaving figures use: the rear one where the bus has it, else the front one.</summary>
    public static Vector3 RearDoor(BusSpec spec)
    {
        var (front, rear) = BusModels.DoorPositions(spec);
        return new(spec.Width / 2f, DoorHeight, rear ?? front);
    }

    /// <summary>The front view (boarding): ahead of the bus, looking back at the front door.</summary>
    public static (Vector3 Position, Quaternion Rotation) Front(BusSpec spec)
        => Looking(new Vector3(Side, Height, spec.Length / 2f + Beyond), FrontDoor(spec));

    /// <summary>The back view (leaving): behind the bus, looking forward at the rear door.</summary>
    public static (Vector3 Position, Quaternion Rotation) Back(BusSpec spec)
        => Looking(new Vector3(Side, Height, -spec.Length / 2f - Beyond), RearDoor(spec));

    private static (Vector3, Quaternion) Looking(Vector3 from, Vector3 at) => (from, MathUtil.LookRotation(at - from, Vector3.UnitY));
}
