using System.Numerics;

namespace BusGame.Engine;

/// <summary>How <see cref="RigidBody.AddForce(Vector3, ForceMode)"/> treats its argument.</summary>
public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

/// <summary>Axes a rigid body may not move along or turn about (world axes).</summary>
[Flags]
public enum LockedAxes
{
    None = 0,
    PositionX = 1, PositionY = 2, PositionZ = 4,
    RotationX = 8, RotationY = 16, RotationZ = 32,
    Position = PositionX | PositionY | PositionZ,
    Rotation = RotationX | RotationY | RotationZ,
}

/// <summary>
/// Makes its object a simulated body: the colliders on it and on its children move with it. The
/// transform follows the body after every physics step; moving the transform from code teleports the body.
/// </summary>
public sealed class RigidBody : PhysicsComponent
{
    private float mass = 1f;
    private bool isKinematic;
    private bool useGravity = true;
    private LockedAxes locked;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private Vector3? centerOfMass;
    private float linearDamping = 0.00001f;
    private float angularDamping = 0.0005f;

    /// <summary>Set when code moved the transform since the last step (cleared by whoever reacts to it).</summary>
    internal bool JustPlacedByCode;

    /// <summary>Linear velocity in metres per second, world space.</summary>
    public Vector3 Velocity
    {
        get => Link != null ? PhysicsWorld.ToNum(Link.Body.Velocity) : velocity;
        set
        {
            if (!PhysicsMath.Finite(value)) return;
            velocity = value;
            if (Link == null) return;
            Link.Body.Velocity = PhysicsWorld.ToJ(value);
            if (value.LengthSquared() > 1e-8f && !Link.Body.IsActive) Link.Body.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in radians per second, world space.</summary>
    public Vector3 AngularVelocity
    {
        get => Link != null ? PhysicsWorld.ToNum(Link.Body.AngularVelocity) : angularVelocity;
        set
        {
            if (!PhysicsMath.Finite(value)) return;
            angularVelocity = value;
            if (Link == null) return;
            Link.Body.AngularVelocity = PhysicsWorld.ToJ(value);
            if (value.LengthSquared() > 1e-8f && !Link.Body.IsActive) Link.Body.SetActivationState(true);
        }
    }

    /// <summary>A kinematic body moves only by the velocity code gives it; nothing pushes it.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set { if (isKinematic != value) { isKinematic = value; ApplySettings(); } }
    }

    public bool FreezeRotation
    {
        get => (locked & LockedAxes.Rotation) == LockedAxes.Rotation;
        set => Constraints = value ? locked | LockedAxes.Rotation : locked & ~LockedAxes.Rotation;
    }

    public LockedAxes Constraints
    {
        get => locked;
        set { if (locked != value) { locked = value; ApplySettings(); } }
    }

    /// <summary>Mass in kilograms.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) return;
            mass = value;
            if (Link != null) Game.CurrentOrNull?.Physics.MarkRebuild(Link);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { if (useGravity != value) { useGravity = value; ApplySettings(); } }
    }

    /// <summary>Velocity lost per second as a fraction (0 keeps a coasting body rolling).</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set { linearDamping = Math.Clamp(value, 0f, 1f); ApplySettings(); }
    }

    public float AngularDamping
    {
        get => angularDamping;
        set { angularDamping = Math.Clamp(value, 0f, 1f); ApplySettings(); }
    }

    /// <summary>Centre of mass in the object's local space; by default the middle of its solid colliders.</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass ?? Link?.ComputedCenter ?? Vector3.Zero;
        set
        {
            if (!PhysicsMath.Finite(value)) return;
            centerOfMass = value;
            if (Link != null) Game.CurrentOrNull?.Physics.MarkRebuild(Link);
        }
    }

    internal Vector3? ExplicitCenterOfMass => centerOfMass;

    /// <summary>True while the body rests and the solver leaves it alone.</summary>
    public bool IsSleeping => Link != null && !Link.Body.IsActive;

    /// <summary>The world position of the centre of mass.</summary>
    public Vector3 WorldCenterOfMass => Link != null ? PhysicsWorld.ToNum(Link.Body.Position) : Transform.TransformPoint(CenterOfMass);

    internal bool ShouldExist => !IsDestroyed && GameObject.ActiveInHierarchy;

    public void WakeUp() => Link?.Body.SetActivationState(true);

    /// <summary>Puts the body to rest at the next step (the solver would wait for a second of stillness first).</summary>
    public void Sleep()
    {
        if (Link == null || Link.Body.MotionType == Jitter2.Dynamics.MotionType.Static) return;
        Link.Body.DeactivationTime = TimeSpan.Zero;
        Link.Body.Velocity = Jitter2.LinearMath.JVector.Zero;
        Link.Body.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
        Link.SleepForced = true;
        Link.Body.SetActivationState(false);
    }

    /// <summary>Pushes the body; a force acts over one physics step.</summary>
    public void AddForce(Vector3 force) => AddForce(force, ForceMode.Force);

    public void AddForce(Vector3 force, ForceMode mode) => AddForce(force, mode, true);

    public void AddForce(Vector3 force, ForceMode mode, bool wakeUp)
    {
        if (Link == null || isKinematic || !PhysicsMath.Finite(force)) return;
        var impulse = ToImpulse(force, mode);
        if (impulse.LengthSquared() == 0f) return;
        var j = PhysicsWorld.ToJ(impulse);
        Link.Body.ApplyImpulse(in j, wakeUp);
    }

    internal Vector3 PendingVelocity => velocity;
    internal Vector3 PendingAngularVelocity => angularVelocity;

    /// <summary>Pushes the body at a world point, which also turns it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force) => AddForceAtPosition(force, position, mode, true);

    /// <summary>As above; with <paramref name="wakeUp"/> false a resting body is left asleep (and ignores the push).</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode, bool wakeUp)
    {
        if (Link == null || isKinematic || !PhysicsMath.Finite(force) || !PhysicsMath.Finite(position)) return;
        var impulse = ToImpulse(force, mode);
        if (impulse.LengthSquared() == 0f) return;
        var j = PhysicsWorld.ToJ(impulse);
        var p = PhysicsWorld.ToJ(position);
        Link.Body.ApplyImpulse(in j, in p, wakeUp);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Link == null || isKinematic || !PhysicsMath.Finite(torque)) return;
        float dt = FixedStep;
        // an angular impulse as a couple of two opposite linear impulses
        var w = mode switch
        {
            ForceMode.Force => torque * dt,
            ForceMode.Impulse => torque,
            ForceMode.Acceleration => torque * dt * mass,
            _ => torque * mass,
        };
        float len = w.Length();
        if (len < 1e-9f) return;
        var axis = w / len;
        var u = Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        u = Vector3.Normalize(u);
        var p = Vector3.Cross(w, u) / 2f;
        var centre = PhysicsWorld.ToNum(Link.Body.Position);
        var jp = PhysicsWorld.ToJ(p);
        var jn = PhysicsWorld.ToJ(-p);
        var at1 = PhysicsWorld.ToJ(centre + u);
        var at2 = PhysicsWorld.ToJ(centre - u);
        Link.Body.ApplyImpulse(in jp, in at1, true);
        Link.Body.ApplyImpulse(in jn, in at2, true);
    }


    /// <summary>Moves the body there at once and stops it.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        if (!PhysicsMath.Finite(position)) return;
        Transform.Position = position;
        Transform.Rotation = rotation;
        velocity = Vector3.Zero;
        angularVelocity = Vector3.Zero;
        Game.CurrentOrNull?.Physics.SyncBodyPose(this, zeroVelocity: true);
    }

    /// <summary>Places the body (and stops it), as game code does to reset a bus to a start point.</summary>
    public void MovePosition(Vector3 position, Quaternion rotation) => Teleport(position, rotation);

    public void MovePosition(Vector3 position) => Teleport(position, Transform.Rotation);

    private Vector3 ToImpulse(Vector3 force, ForceMode mode) => mode switch
    {
        ForceMode.Force => force * FixedStep,
        ForceMode.Acceleration => force * FixedStep * mass,
        ForceMode.Impulse => force,
        _ => force * mass,
    };

    private static float FixedStep => Game.CurrentOrNull?.Clock.FixedDeltaTime ?? 1f / 60f;

    private void ApplySettings()
    {
        if (Link != null) PhysicsWorld.ApplySettings(Link);
    }

    private protected override void RegisterWith(PhysicsWorld world) => world.Register(this);
    private protected override void MarkDirtyIn(PhysicsWorld world) => world.MarkDirty(this);
    private protected override void UnregisterFrom(PhysicsWorld world) => world.Unregister(this);

    protected override void OnCloned(Component original)
    {
        // a copy starts with the template's motion but its own body
        if (original is RigidBody rb)
        {
            velocity = rb.Velocity;
            angularVelocity = rb.AngularVelocity;
        }
    }
}
