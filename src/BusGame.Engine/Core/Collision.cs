using System.Numerics;

namespace BusGame.Engine;

/// <summary>
/// What a behaviour learns about a contact that has just started. The physics world hands the same
/// object to every contact's callback, refilled each time (contacts then cost no garbage): read it
/// during the callback and copy what is to be kept.
/// </summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
        => Set(collider, point, normal, relativeVelocity);

    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; private set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Vector3 Point { get; private set; }
    public Vector3 Normal { get; private set; }
    public Vector3 RelativeVelocity { get; private set; }

    internal Collision Set(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
        return this;
    }
}
