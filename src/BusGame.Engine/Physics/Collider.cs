using System.Numerics;

namespace BusGame.Engine;

/// <summary>
/// A shape that collides, or a sensor volume when <see cref="IsTrigger"/> is set. A collider under an
/// active <see cref="RigidBody"/> (on its object or a parent) moves with that body; any other collider is static.
/// </summary>
public abstract class Collider : PhysicsComponent
{
    private bool isTrigger;
    private bool enabled = true;
    private float friction = 0.3f;

    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; Changed(); } }
    }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Changed();
        }
    }

    /// <summary>Contact friction against other solid shapes (the larger of the two applies).</summary>
    public float Friction
    {
        get => friction;
        set { friction = Math.Max(0f, value); Changed(); }
    }

    /// <summary>What a tyre standing on this collider stands on; none means asphalt.</summary>
    public IGroundSurfaceMap? Surface { get; set; }

    /// <summary>The rigid body this collider moves with, or null when it is static.</summary>
    public RigidBody? AttachedRigidBody => Link?.Owner;

    /// <summary>The world bounds of the shape, from its transform.</summary>
    public abstract (Vector3 Min, Vector3 Max) LocalBounds { get; }

    internal bool ShouldExist => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Marks the shape for rebuilding before the next physics step.</summary>
    protected void Changed()
    {
        if (!Registered) return;
        Reshaped = true;
        Game.CurrentOrNull?.Physics.MarkDirty(this);
    }

    /// <summary>Set when the shape itself changed since the last sync (not just whether it is switched on).</summary>
    internal bool Reshaped;

    private protected override void RegisterWith(PhysicsWorld world) => world.Register(this);
    private protected override void MarkDirtyIn(PhysicsWorld world) => world.MarkDirty(this);
    private protected override void UnregisterFrom(PhysicsWorld world) => world.Unregister(this);

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        if (this is MeshCollider m) m.RayData = null;
    }
}

/// <summary>A box given by its centre and full size in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center { get => center; set { center = value; Changed(); } }
    public Vector3 Size { get => size; set { size = Vector3.Max(value, new Vector3(0.001f)); Changed(); } }

    public override (Vector3 Min, Vector3 Max) LocalBounds => (center - size / 2f, center + size / 2f);
}

/// <summary>A sphere given by its centre and radius.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    public Vector3 Center { get => center; set { center = value; Changed(); } }
    public float Radius { get => radius; set { radius = Math.Max(0.001f, value); Changed(); } }

    public override (Vector3 Min, Vector3 Max) LocalBounds => (center - new Vector3(radius), center + new Vector3(radius));
}

/// <summary>A capsule along the local Y axis (people, posts); Height includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;

    public Vector3 Center { get => center; set { center = value; Changed(); } }
    public float Radius { get => radius; set { radius = Math.Max(0.001f, value); Changed(); } }
    public float Height { get => height; set { height = Math.Max(0.002f, value); Changed(); } }

    public override (Vector3 Min, Vector3 Max) LocalBounds
    {
        get
        {
            float h = Math.Max(height / 2f, radius);
            return (center - new Vector3(radius, h, radius), center + new Vector3(radius, h, radius));
        }
    }
}

/// <summary>A triangle mesh, for static ground, ramps and kerbs. On a moving body it acts as its bounding box.</summary>
public sealed class MeshCollider : Collider
{
    private Mesh? mesh;

    public Mesh? Mesh { get => mesh; set { mesh = value; Changed(); } }

    internal MeshRayData? RayData;

    public override (Vector3 Min, Vector3 Max) LocalBounds => mesh == null ? (Vector3.Zero, Vector3.Zero) : (mesh.BoundsMin, mesh.BoundsMax);
}
