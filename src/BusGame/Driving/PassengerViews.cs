using System.Numerics;
using BusGame.Engine;

namespace BusGame;

/// <summary>
/// Where the passenger camera stands while people board and leave, in the bus's own frame (x towards the kerb,
/// z forwards, y up from the ground). A stop puts the bus 2.7 m from the street's centre, the kerb 1.8 m beyond
/// its centre line, the waiting figures from 2.7 m, the shelter from 3.4 m (roof at 2.9 m) and the stop sign's
/// board ahead of the bay. So the camera stands over the pavement's edge, above the heads and the shelter's roof,
/// and looks along the bus's side at the door from behind it (boarding) or from ahead of it (leaving): the shelter
/// is beside the view and the sign beyond the door.
/// </summary>
public static class PassengerViews
{
    /// <summary>Across from the bus's centre line: well outside its side, so its roof does not hide the door; over the figures.</summary>
    public const float Side = 3f;

    /// <summary>Above the ground: over the figures' heads and the shelter's roof.</summary>
    public const float Height = 4f;

    /// <summary>How far along the bus from its door the camera stands.</summary>
    public const float FromDoor = 7f;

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

    /// <summary>The boarding view: behind the front door, looking forward at it past the figures walking to it.</summary>
    public static (Vector3 Position, Quaternion Rotation) Front(BusSpec spec)
    {
        var door = FrontDoor(spec);
        return Looking(new Vector3(Side, Height, door.Z - FromDoor), door);
    }

    /// <summary>
    /// The leaving view: ahead of the rear door, looking back at it and the pavement behind. A bus with one door
    /// lets people out where they got in, so it keeps the boarding view (ahead of the nose the stop sign is in the way).
    /// </summary>
    public static (Vector3 Position, Quaternion Rotation) Back(BusSpec spec)
    {
        if (BusModels.DoorPositions(spec).Rear == null) return Front(spec);
        var door = RearDoor(spec);
        return Looking(new Vector3(Side, Height, door.Z + FromDoor), door);
    }

    private static (Vector3, Quaternion) Looking(Vector3 from, Vector3 at) => (from, MathUtil.LookRotation(at - from, Vector3.UnitY));
}
