/*
 * Holds one ray hit; its object and body are looked up through Collider, so both read null without
 * one.
 */
using System.Numerics;

namespace BusGame.Engine;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;

    public readonly GameObject? GameObject => Collider?.GameObject;
    public readonly RigidBody? RigidBody => Collider?.AttachedRigidBody;
}
