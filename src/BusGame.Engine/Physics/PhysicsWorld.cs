using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace BusGame.Engine;

/// <summary>Something that pushes bodies once per physics step, after every FixedUpdate and before the solver.</summary>
public interface IPhysicsStepListener
{
    /// <summary>
    /// Receives a positive, finite dt, after bodies have taken the poses set by code, so a velocity
    /// changed here acts in the solver step that follows. An exception is logged and the remaining
    /// listeners still run.
    /// </summary>
    void BeforePhysicsStep(float dt);
}

/// <summary>One simulated body: a rigid body component with its colliders, or a single static collider.</summary>
[SharedByCopies]
internal sealed class PhysicsBodyLink
{
    public PhysicsBodyLink(int id, JBody body, RigidBody? owner, Transform poseSource)
    {
        Id = id;
        Body = body;
        Owner = owner;
        PoseSource = poseSource;
    }

    /// <summary>
    /// Drawn from the same counter as the component ids; contact pairs are keyed by it.
    /// </summary>
    public int Id { get; }
    public JBody Body { get; }
    /// <summary>
    /// Null for a static collider or a sensor, whose link then holds a single collider.
    /// </summary>
    public RigidBody? Owner { get; }
    /// <summary>
    /// Under a rigid body the list is kept in order of collider Id, so shapes are built in the same
    /// order however the colliders were marked.
    /// </summary>
    public List<Collider> Colliders { get; } = new(2);

    /// <summary>The pose source's version when the body and its transform last agreed (read every step for every body).</summary>
    public int SeenVersion = -1;
    /// <summary>
    /// The shapes of the last rebuild, kept so that their ids can be taken out of the owner look-up
    /// when they are replaced.
    /// </summary>
    public List<RigidBodyShape> Shapes { get; } = new(2);
    /// <summary>
    /// In the owner's local units, before scale; CenterOffset is the same kind of point after
    /// scale, still in the owner's rotated frame.
    /// </summary>
    public Vector3 ComputedCenter { get; set; }
    public Vector3 CenterOffset { get; set; }
    /// <summary>
    /// Set through MarkRebuild, which also raises the world's pending flag; without that flag Sync
    /// would not look at it.
    /// </summary>
    public bool NeedsRebuild { get; set; }
    /// <summary>
    /// Makes a second removal harmless and tells event delivery to skip a pair whose body has gone.
    /// </summary>
    public bool Removed { get; set; }

    /// <summary>A sensor switched off: its body stays in the solver but reports nothing and stops no ray.</summary>
    public bool Parked { get; set; }

    /// <summary>The body was sent to sleep at once; its normal wait comes back once it rests.</summary>
    public bool SleepForced { get; set; }

    /// <summary>The object whose pose the body follows: the rigid body's, or the static collider's (kept: every step reads it for every body).</summary>
    public Transform PoseSource { get; }

    /// <summary>The collider that stands for the whole body in collision reports.</summary>
    public Collider? MainCollider
    {
        // Prefers a solid collider on the rigid body's own object, then any solid one, then the
        // first collider; null when there are none.
        get
        {
            if (Owner != null)
                foreach (var c in Colliders)
                    if (!c.IsTrigger && c.GameObject == Owner.GameObject) return c;
            foreach (var c in Colliders)
                if (!c.IsTrigger) return c;
            return Colliders.Count > 0 ? Colliders[0] : null;
        }
    }
}

/// <summary>
/// The scene's rigid bodies, colliders and sensor volumes, stepped at a fixed rate on one thread with
/// the deterministic solver. After each step, sensor enter and exit and collision enter reach the behaviours.
/// </summary>
[SharedByCopies]
public sealed class PhysicsWorld : IDisposable
{
    // a new contact within this many steps of the last one between the same two bodies is the same knock
    private const int CollisionDebounceSteps = 8;

    private readonly Game game;
    private readonly World world;
    private readonly BroadPhasePairTable pairTable;
    private readonly List<RigidBody> bodies = new();
    private readonly List<Collider> colliders = new();
    // room for a whole stop or yard switched on at once (its figures, props and volumes), so that never grows a list
    private const int DirtyRoom = 2048;
    private readonly List<RigidBody> dirtyBodies = new(DirtyRoom);
    private readonly List<Collider> dirtyColliders = new(DirtyRoom);
    private readonly List<RigidBody> syncBodies = new(DirtyRoom);
    private readonly List<Arbiter> goneArbiters = new();
    private readonly List<Collider> syncColliders = new(DirtyRoom);
    private readonly List<PhysicsBodyLink> links = new();
    private readonly List<PhysicsBodyLink> staticLinks = new();
    private readonly List<PhysicsBodyLink> sensorLinks = new();
    private readonly List<MeshCollider> meshColliders = new();
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    private readonly Dictionary<int, Collider> collidersById = new();
    private readonly Dictionary<int, PhysicsBodyLink> linksById = new();

    // sensor overlaps of this step and the last, as ordered lists with sets for look-ups
    private List<long> pairs = new(PairRoom);
    // contact and sensor books sized for a busy level up front, so a new touch does not grow them mid-play
    private const int PairRoom = 1024;
    private HashSet<long> pairSet = new(PairRoom);
    private List<long> lastPairs = new(PairRoom);
    private HashSet<long> lastPairSet = new(PairRoom);
    private readonly Dictionary<long, int> missing = new(PairRoom);

    // solid contacts: live arbiters, count per body pair, and contact starts to report
    private readonly HashSet<Arbiter> liveArbiters = new(PairRoom);
    private readonly Dictionary<long, int> contactCounts = new(PairRoom);
    private readonly Dictionary<long, long> lastContactEnd = new(PairRoom);
    private readonly List<(Arbiter Arbiter, long Key)> contactStarts = new(256);
    private readonly List<(Arbiter Arbiter, long Key)> startsToRaise = new(256);
    private static readonly Comparison<(Arbiter Arbiter, long Key)> ByPairKey = static (x, y) => x.Key.CompareTo(y.Key);

    // refilled for each contact event; behaviours read them during the callback
    private readonly Collision collisionFor1 = new(null!, default, default, default);
    private readonly Collision collisionFor2 = new(null!, default, default, default);

    // one array of receivers per nesting depth of event delivery, reused from event to event
    private static readonly List<Behaviour[]> DeliveryLists = new();
    /// <summary>
    /// The index of the array in use. A callback that sets off another delivery takes the next
    /// array, so the outer list of receivers stays intact.
    /// </summary>
    private static int deliveryDepth;

    private readonly List<IPhysicsStepListener> stepListeners = new();
    // listeners may add or remove themselves while being called: walk a copy kept between steps
    private readonly List<IPhysicsStepListener> listenerSnapshot = new();
    // sensor events of one step, kept between steps so a bus waiting in a stop makes no garbage
    private readonly List<(Collider, Collider)> sensorExits = new(256);
    private readonly List<(Collider, Collider)> sensorEnters = new(256);
    private readonly Action<Arbiter> beginCollide;
    private readonly Action<Arbiter> endCollide;
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private JBody? rayIgnore;
    private bool rayTriggers;
    private int nextId;
    private long stepIndex;
    private bool rebuildPending;

    internal PhysicsWorld(Game game)
    {
        this.game = game;
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        world.NarrowPhaseFilter = new SensorFilter(this, world.NarrowPhaseFilter);
        pairTable = new BroadPhasePairTable(world.DynamicTree);
        beginCollide = OnBeginCollide;
        endCollide = OnEndCollide;
        rayPre = RayPre;
        rayPost = RayPost;
        game.Scenes.Loaded += PrepareSensors;
    }

    /// <summary>
    /// Gives every sensor volume of a new scene that stands on its own (no rigid body above it) its body now,
    /// parked while it is switched off: the stops, coins and checkpoints a level switches on one by one then
    /// make nothing when they come on.
    /// </summary>
    private void PrepareSensors(Scene scene)
    {
        foreach (var obj in scene.Objects)
        {
            if (obj.IsDestroyed || obj.ActiveInHierarchy) continue;
            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Collider { IsTrigger: true, Registered: false, IsDestroyed: false } c || c is MeshCollider || UnderRigidBody(c)) continue;
                Register(c);
                var link = CreateStaticLink(c);
                c.Link = link;
                link.Parked = true;
                MarkRebuild(link);
            }
        }
    }

    private static bool UnderRigidBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<RigidBody>() != null) return true;
        return false;
    }

    public Vector3 Gravity
    {
        get => ToNum(world.Gravity);
        // A vector with a NaN or infinite component is ignored and the old gravity stays.
        set { if (PhysicsMath.Finite(value)) world.Gravity = ToJ(value); }
    }

    /// <summary>The underlying solver's world, for the vehicle kit's ray casts.</summary>
    internal World Native => world;

    /// <summary>Frees the solver's native buffers; the game does this when it ends, after its scenes are gone.</summary>
    public void Dispose() => world.Dispose();

    /// <summary>
    /// Counts solver bodies, static colliders and sensors included.
    /// </summary>
    public int BodyCount => links.Count;

    /// <summary>Colliders registered with the world, active or not (a scene load must give them all back).</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Slots of the solver's table of candidate pairs, which it walks every step.</summary>
    internal int PairTableSlots => pairTable.Slots;

    /// <summary>Time the solver itself took in the last step (for benchmarks).</summary>
    public double LastSolverMilliseconds { get; private set; }

    /// <summary>Time the step listeners (the cars' wheels) took in the last step.</summary>
    public double LastListenerMilliseconds { get; private set; }

    /// <summary>Steps simulated since the game started.</summary>
    public long StepCount => stepIndex;

    // Registration.

    internal void Register(RigidBody body)
    {
        // Gives out an id and joins the list; the solver body comes later, when the component has
        // been marked dirty and Sync runs.
        if (body.Registered) return;
        body.Registered = true;
        body.Id = ++nextId;
        bodies.Add(body);
    }

    internal void Register(Collider collider)
    {
        if (collider.Registered) return;
        collider.Registered = true;
        collider.Id = ++nextId;
        colliders.Add(collider);
        collidersById[collider.Id] = collider;
    }

    internal void MarkDirty(RigidBody body)
    {
        // The flag stops duplicates, and an unregistered component is ignored, so the queue holds
        // registered ones.
        if (body.Dirty || !body.Registered) return;
        body.Dirty = true;
        dirtyBodies.Add(body);
    }

    internal void MarkDirty(Collider collider)
    {
        if (collider.Dirty || !collider.Registered) return;
        collider.Dirty = true;
        dirtyColliders.Add(collider);
    }

    /// <summary>
    /// Puts the work off until Sync, so several changes to one body cost one rebuild.
    /// </summary>
    internal void MarkRebuild(PhysicsBodyLink link)
    {
        link.NeedsRebuild = true;
        rebuildPending = true;
    }

    internal void Unregister(RigidBody body)
    {
        if (!body.Registered) return;
        if (body.Link != null) RemoveLink(body.Link);
        body.Link = null;
        body.Registered = false;
        body.Dirty = false;
        bodies.Remove(body);
        dirtyBodies.Remove(body);
    }

    internal void Unregister(Collider collider)
    {
        if (!collider.Registered) return;
        // Detached while still registered, so the link and its solver shapes let go of the
        // collider before its id is forgotten.
        Detach(collider);
        collider.Registered = false;
        collider.Dirty = false;
        colliders.Remove(collider);
        dirtyColliders.Remove(collider);
        collidersById.Remove(collider.Id);
    }

    // Keeping the solver's bodies in line with the scene.

    /// <summary>Creates, moves and removes solver bodies for every change since the last step.</summary>
    internal void Sync()
    {
        if (dirtyBodies.Count > 0)
        {
            // worked from a copy (a change may mark more dirty), kept from sync to sync
            var list = syncBodies;
            list.Clear();
            list.AddRange(dirtyBodies);
            dirtyBodies.Clear();
            foreach (var b in list)
            {
                b.Dirty = false;
                if (b.ShouldExist && b.Link == null) CreateLink(b);
                else if (!b.ShouldExist && b.Link != null)
                {
                    var link = b.Link;
                    b.Link = null;
                    for (int i = 0; i < link.Colliders.Count; i++) MarkDirty(link.Colliders[i]);
                    RemoveLink(link);
                }
            }
        }
        if (dirtyColliders.Count > 0)
        {
            var list = syncColliders;
            list.Clear();
            list.AddRange(dirtyColliders);
            dirtyColliders.Clear();
            foreach (var c in list)
            {
                c.Dirty = false;
                bool reshaped = c.Reshaped;
                c.Reshaped = false;
                // a sensor volume with a body of its own (a stop's, a coin's) switched off or on again is parked or
                // woken: stops and coins come and go all through a level, and making bodies each time is garbage
                if (!reshaped && c.IsTrigger && c is not MeshCollider && c.Link is { Owner: null, Removed: false } own
                    && own.Colliders.Count == 1 && own.Colliders[0] == c && OwnerOf(c) == null)
                {
                    own.Parked = !c.ShouldExist;
                    continue;
                }
                Detach(c);
                if (!c.ShouldExist) continue;
                var owner = OwnerOf(c);
                if (owner?.Link != null)
                {
                    var link = owner.Link;
                    int at = -1;
                    for (int i = 0; i < link.Colliders.Count && at < 0; i++)
                        if (link.Colliders[i].Id > c.Id) at = i;
                    if (at < 0) link.Colliders.Add(c);
                    else link.Colliders.Insert(at, c);
                    c.Link = link;
                    MarkRebuild(link);
                }
                else
                {
                    var link = CreateStaticLink(c);
                    c.Link = link;
                    MarkRebuild(link);
                }
            }
        }
        if (!rebuildPending) return;
        rebuildPending = false;
        for (int i = 0; i < links.Count; i++)
            if (links[i].NeedsRebuild) Rebuild(links[i]);
    }

    /// <summary>
    /// Walks from the collider's own object up to the root and takes the nearest rigid body that
    /// should exist; one that should not is passed over. Null means the collider is static.
    /// </summary>
    private static RigidBody? OwnerOf(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<RigidBody>();
            if (rb != null && rb.ShouldExist) return rb;
        }
        return null;
    }

    private void CreateLink(RigidBody rb)
    {
        var body = world.CreateRigidBody();
        var link = new PhysicsBodyLink(++nextId, body, rb, rb.Transform);
        body.Tag = link;
        rb.Link = link;
        body.BeginCollide += beginCollide;
        body.EndCollide += endCollide;
        links.Add(link);
        linksById[link.Id] = link;
        ApplySettings(link);
        MarkRebuild(link);
        // colliders below it now move with it instead of standing still
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider>(true))
            if (c.Registered) MarkDirty(c);
        // the velocity given before the body existed (a copied template's motion)
        if (rb.PendingVelocity != Vector3.Zero) body.Velocity = ToJ(rb.PendingVelocity);
        if (rb.PendingAngularVelocity != Vector3.Zero) body.AngularVelocity = ToJ(rb.PendingAngularVelocity);
    }

    private PhysicsBodyLink CreateStaticLink(Collider c)
    {
        var body = world.CreateRigidBody();
        var link = new PhysicsBodyLink(++nextId, body, null, c.Transform);
        body.Tag = link;
        link.Colliders.Add(c);
        if (c.IsTrigger)
        {
            // sensors are never tested against static shapes by the solver: a sleeping, unmovable
            // dynamic body whose contacts are always dropped is tested against everything that moves
            body.MotionType = MotionType.Dynamic;
            body.AffectedByGravity = false;
            body.AllowedMotion = MotionAxes.None;
            // a sensor sleeps for good: moving bodies are still tested against it, and a resting bus beside it stays asleep
            body.DeactivationTime = TimeSpan.Zero;
            body.SetActivationState(false);
            sensorLinks.Add(link);
        }
        else
        {
            body.MotionType = MotionType.Static;
            body.BeginCollide += beginCollide;
            body.EndCollide += endCollide;
        }
        links.Add(link);
        staticLinks.Add(link);
        linksById[link.Id] = link;
        return link;
    }

    private void Detach(Collider c)
    {
        if (c is MeshCollider mc)
        {
            // The triangles are held in world space, so they are dropped here and built again by
            // MakeShapes if the collider returns as a static mesh.
            mc.RayData = null;
            meshColliders.Remove(mc);
        }
        var link = c.Link;
        if (link == null) return;
        c.Link = null;
        if (link.Owner == null)
        {
            // A link without an owner exists for this one collider, so the solver body goes with
            // it.
            link.Colliders.Clear();
            RemoveLink(link);
            return;
        }
        // A rigid body lives on without the collider; its shapes, centre and mass follow in the
        // next rebuild.
        link.Colliders.Remove(c);
        MarkRebuild(link);
    }

    private void RemoveLink(PhysicsBodyLink link)
    {
        if (link.Removed) return;
        link.Removed = true;
        foreach (var s in link.Shapes) shapeOwners.Remove(s.ShapeId);
        link.Shapes.Clear();
        foreach (var c in link.Colliders)
            if (c.Link == link) c.Link = null;
        link.Body.BeginCollide -= beginCollide;
        link.Body.EndCollide -= endCollide;
        if (liveArbiters.Count > 0)
        {
            var gone = goneArbiters;
            gone.Clear();
            foreach (var a in liveArbiters)
                if (a.Body1 == link.Body || a.Body2 == link.Body) gone.Add(a);
            foreach (var a in gone) OnEndCollide(a);
            gone.Clear();
        }
        world.Remove(link.Body);
        links.Remove(link);
        staticLinks.Remove(link);
        sensorLinks.Remove(link);
        linksById.Remove(link.Id);
    }

    /// <summary>
    /// Copies the component's settings to the solver body. A link without an owner returns early
    /// and keeps what CreateStaticLink gave it.
    /// </summary>
    internal static void ApplySettings(PhysicsBodyLink link)
    {
        var rb = link.Owner;
        if (rb == null) return;
        var body = link.Body;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // A kinematic body takes no gravity, whatever UseGravity says.
        body.AffectedByGravity = rb.UseGravity && !rb.IsKinematic;
        body.Damping = (rb.LinearDamping, rb.AngularDamping);
        // Starts with all axes free and clears the locked ones: locking RotationX and RotationZ
        // leaves turning about Y, which keeps a figure upright.
        var allowed = MotionAxes.All;
        var l = rb.Constraints;
        if ((l & LockedAxes.PositionX) != 0) allowed &= ~MotionAxes.LinearX;
        if ((l & LockedAxes.PositionY) != 0) allowed &= ~MotionAxes.LinearY;
        if ((l & LockedAxes.PositionZ) != 0) allowed &= ~MotionAxes.LinearZ;
        if ((l & LockedAxes.RotationX) != 0) allowed &= ~MotionAxes.AngularX;
        if ((l & LockedAxes.RotationY) != 0) allowed &= ~MotionAxes.AngularY;
        if ((l & LockedAxes.RotationZ) != 0) allowed &= ~MotionAxes.AngularZ;
        body.AllowedMotion = allowed;
    }

    /// <summary>Rebuilds a body's shapes from its colliders, in the frame of its centre of mass.</summary>
    private void Rebuild(PhysicsBodyLink link)
    {
        link.NeedsRebuild = false;
        var body = link.Body;
        // The old ids leave the look-up before the shapes are replaced, so it does not fill up
        // with dead entries.
        foreach (var s in link.Shapes) shapeOwners.Remove(s.ShapeId);
        if (link.Shapes.Count > 0) body.ClearShapes(MassInertiaUpdateMode.Preserve);
        link.Shapes.Clear();
        // A body that lost its last collider stays in the world without shapes.
        if (link.Colliders.Count == 0) return;

        var source = link.PoseSource;
        var rot = source.Rotation;
        var origin = source.Position;
        // Brings world offsets into the body's unrotated frame, in which the shapes are placed.
        var invRot = Quaternion.Inverse(rot);
        var scaleRoot = source.LossyScale;

        // centre of mass: given, or the volume-weighted middle of the solid colliders
        Vector3 com = Vector3.Zero;
        if (link.Owner != null)
        {
            float total = 0f;
            var sum = Vector3.Zero;
            foreach (var c in link.Colliders)
            {
                // Sensors under a rigid body do not shift its centre of mass.
                if (c.IsTrigger) continue;
                var (min, max) = c.LocalBounds;
                // Goes through world space, because the collider may sit on a child with its own
                // offset, turn and scale.
                var centreWorld = c.Transform.TransformPoint((min + max) / 2f);
                var local = Vector3.Transform(centreWorld - origin, invRot);
                var size = (max - min) * c.Transform.LossyScale;
                // The floor gives a flat shape some weight and keeps the total above zero. A box
                // of volume 3 at x = 0 and one of volume 1 at x = 2 give (0 + 2) / 4 = 0.5.
                float vol = MathF.Max(1e-4f, MathF.Abs(size.X * size.Y * size.Z));
                sum += local * vol;
                total += vol;
            }
            // Divided by the scale to be stored in local units; the next line multiplies it back,
            // so a centre given by hand and a computed one are scaled alike.
            link.ComputedCenter = total > 0f ? sum / total / Safe(scaleRoot) : Vector3.Zero;
            com = (link.Owner.ExplicitCenterOfMass ?? link.ComputedCenter) * scaleRoot;
        }
        // Stays zero without an owner, so a static body sits exactly at its collider's transform.
        link.CenterOffset = com;

        var built = new List<RigidBodyShape>();
        foreach (var c in link.Colliders)
        {
            var ct = c.Transform;
            var scale = ct.LossyScale;
            var localRot = invRot * ct.Rotation;
            // Measured from the centre of mass, because the solver turns a body about its own
            // position.
            var localPos = Vector3.Transform(ct.Position - origin, invRot) - com;
            foreach (var s in MakeShapes(c, scale, localPos, localRot))
            {
                built.Add(s);
                link.Shapes.Add(s);
            }
        }
        // Happens when, for instance, the link's mesh colliders have no mesh; the pose is then
        // left as it is.
        if (built.Count == 0)
        {
            building.Clear();
            return;
        }
        // static and sensor bodies need no mass (and triangles have none)
        body.AddShapes(built, link.Owner != null ? MassInertiaUpdateMode.Update : MassInertiaUpdateMode.Preserve);
        // From here on contacts, sensors and rays can find the collider by shape id.
        foreach (var s in built) shapeOwners[s.ShapeId] = ColliderOf(link, s);
        // only this build's shapes: kept longer, it would hold every collider of every scene ever loaded
        building.Clear();
        // Replaces the mass worked out from the shapes with the component's own.
        if (link.Owner != null && body.MotionType != MotionType.Static)
            body.SetMassInertia(link.Owner.Mass);
        foreach (var c in link.Colliders)
        {
            // A solver body has one friction, so the largest collider value wins. A body value of
            // exactly 0.2 counts as not set, which lets a smaller one in: a body at 0.2 with a
            // single collider of 0.1 ends at 0.1.
            body.Friction = MathF.Max(body.Friction == 0.2f ? 0f : body.Friction, c.Friction);
        }
        // Last, because a new centre of mass moves the point at which the solver holds the body.
        SetPose(link, keepVelocity: true);
    }

    // the collider behind each shape of the body being rebuilt, emptied after every rebuild
    private readonly Dictionary<RigidBodyShape, Collider> building = new();

    private Collider ColliderOf(PhysicsBodyLink link, RigidBodyShape shape)
        => building.TryGetValue(shape, out var c) ? c : link.Colliders[0];

    /// <summary>
    /// Replaces zero components by 1, so that a flattened object does not cause a division by zero.
    /// </summary>
    private static Vector3 Safe(Vector3 v) => new(v.X == 0 ? 1 : v.X, v.Y == 0 ? 1 : v.Y, v.Z == 0 ? 1 : v.Z);

    private List<RigidBodyShape> MakeShapes(Collider c, Vector3 scale, Vector3 pos, Quaternion rot)
    {
        var result = new List<RigidBodyShape>(1);
        scale = Vector3.Abs(scale);
        switch (c)
        {
            case BoxCollider box:
                {
                    var size = Vector3.Max(box.Size * scale, new Vector3(0.01f));
                    result.Add(Place(new BoxShape(size.X, size.Y, size.Z), pos + Vector3.Transform(box.Center * scale, rot), rot));
                    break;
                }
            case SphereCollider sphere:
                {
                    float r = MathF.Max(0.005f, sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
                    result.Add(Place(new SphereShape(r), pos + Vector3.Transform(sphere.Center * scale, rot), rot));
                    break;
                }
            case CapsuleCollider cap:
                {
                    float r = MathF.Max(0.005f, cap.Radius * MathF.Max(scale.X, scale.Z));
                    float length = MathF.Max(0f, cap.Height * scale.Y - 2f * r);
                    result.Add(Place(new CapsuleShape(r, length), pos + Vector3.Transform(cap.Center * scale, rot), rot));
                    break;
                }
            case MeshCollider mc when mc.Mesh != null && mc.Mesh.TriangleCount > 0:
                {
                    var mesh = mc.Mesh;
                    if (c.Link?.Owner != null)
                    {
                        // a moving triangle soup is unstable: stand in its bounding box
                        var size = Vector3.Max((mesh.BoundsMax - mesh.BoundsMin) * scale, new Vector3(0.01f));
                        var centre = (mesh.BoundsMin + mesh.BoundsMax) / 2f * scale;
                        result.Add(Place(new BoxShape(size.X, size.Y, size.Z), pos + Vector3.Transform(centre, rot), rot));
                        break;
                    }
                    var bodyPose = c.Transform;
                    var key = (mesh.Id, mesh.Version, pos, rot, scale, bodyPose.Position, bodyPose.Rotation);
                    try
                    {
                        if (!SoupCache.TryGetValue(key, out var soup))
                        {
                            var verts = new JVector[mesh.Positions.Length];
                            for (int i = 0; i < verts.Length; i++) verts[i] = ToJ(pos + Vector3.Transform(mesh.Positions[i] * scale, rot));
                            var indices = new int[mesh.Indices.Length - mesh.Indices.Length % 3];
                            for (int i = 0; i < indices.Length; i++) indices[i] = mesh.Indices[i];
                            var tm = new TriangleMesh(verts, indices, true);
                            // the solver's triangles collide but do not answer rays: keep them for our own ray test
                            var world = new Vector3[verts.Length];
                            for (int i = 0; i < verts.Length; i++) world[i] = bodyPose.Position + Vector3.Transform(ToNum(verts[i]), bodyPose.Rotation);
                            soup = (tm, new MeshRayData(world, indices));
                            if (SoupCache.Count >= SoupCacheSize) SoupCache.Clear();
                            SoupCache[key] = soup;
                        }
                        result.AddRange(TriangleShape.CreateAllShapes(soup.Triangles));
                        mc.RayData = soup.Rays;
                        if (!meshColliders.Contains(mc)) meshColliders.Add(mc);
                    }
                    catch (ArgumentException e)
                    {
                        Log.Warning($"mesh collider on {c.GameObject.Name} has no usable triangles: {e.Message}");
                    }
                    break;
                }
        }
        foreach (var s in result) building[s] = c;
        return result;
    }

    // a still triangle soup placed just as before (a level loaded again, a ground tile streamed in again) reuses
    // the solver's triangle mesh and the ray grid made for it, which are most of what a tile costs to build;
    // only the main thread builds shapes, so the cache needs no lock
    private static readonly Dictionary<(int Mesh, int Version, Vector3 Pos, Quaternion Rot, Vector3 Scale, Vector3 BodyPos, Quaternion BodyRot), (TriangleMesh Triangles, MeshRayData Rays)> SoupCache = new();
    private const int SoupCacheSize = 2048;

    /// <summary>
    /// Wraps a shape when it is offset or turned within its body. A |W| of 0.99999 is a turn of
    /// about half a degree; a smaller one without an offset is left out, which saves the wrapper.
    /// </summary>
    private static RigidBodyShape Place(RigidBodyShape shape, Vector3 pos, Quaternion rot)
    {
        bool turned = MathF.Abs(rot.W) < 0.99999f;
        if (!turned && pos.LengthSquared() < 1e-12f) return shape;
        var m = JMatrix.CreateFromQuaternion(ToJ(rot));
        return new TransformedShape(shape, ToJ(pos), m);
    }

    /// <summary>
    /// Moves the solver body to its transform, the opposite of what Step does after solving. With
    /// keepVelocity false the body also comes to rest.
    /// </summary>
    private void SetPose(PhysicsBodyLink link, bool keepVelocity)
    {
        var source = link.PoseSource;
        var rot = source.Rotation;
        // The solver holds the centre of mass, so the turned offset is added to the object's
        // position.
        var pos = source.Position + Vector3.Transform(link.CenterOffset, rot);
        var body = link.Body;
        var v = body.Velocity;
        var w = body.AngularVelocity;
        body.Position = ToJ(pos);
        body.Orientation = ToJ(rot);
        if (body.MotionType == MotionType.Static) { }
        else if (keepVelocity)
        {
            body.Velocity = v;
            body.AngularVelocity = w;
        }
        else
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        if (link.Owner != null) link.Owner.LastTransformVersion = source.Version;
        else link.Colliders[0].LastTransformVersion = source.Version;
        // Records that body and transform agree, so the next step does not take this pose for a
        // new move by code.
        link.SeenVersion = source.Version;
    }

    internal void SyncBodyPose(RigidBody rb, bool zeroVelocity)
    {
        // Makes sure the body exists and has its current shapes before it is placed; an object
        // without a link has nothing to move.
        Sync();
        if (rb.Link == null) return;
        SetPose(rb.Link, keepVelocity: !zeroVelocity);
        rb.JustPlacedByCode = true;
        // A sleeping body would otherwise hang where it was put until something touched it.
        if (rb.Link.Body.MotionType != MotionType.Static) rb.Link.Body.SetActivationState(true);
    }

    // Stepping.

    /// <summary>Steps the physics alone, without the frame around it (benchmarks and tools).</summary>
    public void Simulate(float dt) => Step(dt);

    internal void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        Sync();
        // poses moved by code since the last step teleport their bodies
        for (int i = 0; i < links.Count; i++)
        {
            var link = links[i];
            var source = link.PoseSource;
            if (source.Version != link.SeenVersion)
            {
                SetPose(link, keepVelocity: true);
                // a moved mesh rebuilds the triangles its rays are tested against
                if (link.Owner == null && link.Colliders[0] is MeshCollider moved) MarkDirty(moved);
                if (link.Owner != null)
                {
                    link.Owner.JustPlacedByCode = true;
                    if (link.Body.MotionType != MotionType.Static) link.Body.SetActivationState(true);
                }
            }
        }

        var probe = game.Probe;
        probe?.Charge("physics sync");
        // vehicle kits and other controllers push their bodies after every behaviour's FixedUpdate
        long listenStart = System.Diagnostics.Stopwatch.GetTimestamp();
        if (stepListeners.Count > 0)
        {
            listenerSnapshot.Clear();
            listenerSnapshot.AddRange(stepListeners);
            foreach (var l in listenerSnapshot)
            {
                try
                {
                    l.BeforePhysicsStep(dt);
                }
                catch (Exception e)
                {
                    Log.Error($"{l.GetType().Name} physics step failed: {e}");
                }
                probe?.Charge("physics listener", l.GetType());
            }
        }

        LastListenerMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(listenStart).TotalMilliseconds;
        stepIndex++;
        pairs.Clear();
        pairSet.Clear();
        contactStarts.Clear();
        pairTable.Trim();
        long solveStart = System.Diagnostics.Stopwatch.GetTimestamp();
        world.Step(dt, false);
        LastSolverMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(solveStart).TotalMilliseconds;
        probe?.Charge("physics solver");

        // transforms follow the bodies that moved (only rigid bodies move: static shapes are skipped)
        for (int i = 0; i < bodies.Count; i++)
        {
            var link = bodies[i].Link;
            if (link == null) continue;
            var rb = link.Owner;
            if (link.SleepForced && !link.Body.IsActive)
            {
                link.SleepForced = false;
                link.Body.DeactivationTime = TimeSpan.FromSeconds(1);
            }
            if (rb == null || !link.Body.IsActive) continue;
            var rot = ToNum(link.Body.Orientation);
            var pos = ToNum(link.Body.Position) - Vector3.Transform(link.CenterOffset, rot);
            if (!PhysicsMath.Finite(pos) || !float.IsFinite(rot.W))
            {
                Log.Warning($"{rb.GameObject.Name} left the simulation with an invalid pose: placed back");
                SetPose(link, keepVelocity: false);
                continue;
            }
            var t = rb.Transform;
            // one pass over the object's children when it both moved and turned (a car in traffic)
            bool moved = t.Position != pos, turned = t.Rotation != rot;
            if (moved && turned) t.SetPositionAndRotation(pos, rot);
            else if (moved) t.Position = pos;
            else if (turned) t.Rotation = rot;
            rb.LastTransformVersion = t.Version;
            link.SeenVersion = t.Version;
        }

        for (int i = 0; i < sensorLinks.Count; i++)
            if (sensorLinks[i].Body.IsActive) sensorLinks[i].Body.SetActivationState(false);

        probe?.Charge("physics poses");
        RaiseSensorEvents();
        probe?.Charge("physics trigger events");
        RaiseCollisionEvents();
    }

    /// <summary>Adds a controller that pushes bodies just before each solver step (in registration order).</summary>
    public void AddStepListener(IPhysicsStepListener listener)
    {
        // Adding a listener twice has no effect, so it is called once per step.
        if (!stepListeners.Contains(listener)) stepListeners.Add(listener);
    }

    public void RemoveStepListener(IPhysicsStepListener listener) => stepListeners.Remove(listener);

    // Sensors.

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    internal bool SensorPair(RigidBodyShape a, RigidBodyShape b, float penetration)
    {
        if (!shapeOwners.TryGetValue(a.ShapeId, out var ca) || !shapeOwners.TryGetValue(b.ShapeId, out var cb)) return false;
        if (!ca.IsTrigger && !cb.IsTrigger) return false;
        if (ca.Link?.Parked == true || cb.Link?.Parked == true) return true;
        // a predicted contact is not an overlap yet; two static things never report
        if (penetration >= 0f && (ca.Link?.Owner != null || cb.Link?.Owner != null) && ca.Link != cb.Link)
        {
            long key = PairKey(ca.Id, cb.Id);
            if (pairSet.Add(key)) pairs.Add(key);
        }
        return true;
    }

    /// <summary>
    /// Compares this step's overlaps with the last: pairs that vanished become exits and new ones
    /// enters, except that some vanished pairs are carried over as still inside. The lists are
    /// swapped before any callback runs, so AreTouching already gives the new state there.
    /// </summary>
    private void RaiseSensorEvents()
    {
        if (pairs.Count == 0 && lastPairs.Count == 0) return;
        // Sorted by id, so events come in the same order whatever order the solver found the pairs
        // in.
        pairs.Sort();
        // A pair that is seen again starts with a clean count of misses.
        if (missing.Count > 0)
            foreach (var key in pairs) missing.Remove(key);
        var exits = sensorExits;
        exits.Clear();
        foreach (var key in lastPairs)
        {
            if (pairSet.Contains(key)) continue;
            // The upper half of a key holds the smaller id and the lower half the larger: ids 7
            // and 3 pack as 3, then 7.
            var a = collidersById.GetValueOrDefault((int)(key >> 32));
            var b = collidersById.GetValueOrDefault((int)(uint)key);
            // A pair with a removed or destroyed collider is dropped without an exit event.
            if (a == null || b == null || a.IsDestroyed || b.IsDestroyed) continue;
            // False when a collider was disabled or its object made inactive; such a pair skips
            // both exceptions below and exits at once.
            bool bothPresent = a.ShouldExist && b.ShouldExist && a.Link != null && b.Link != null;
            // the solver skips pairs whose bodies all sleep: a parked bus stays inside
            if (bothPresent && !a.Link!.Body.IsActive && !b.Link!.Body.IsActive)
            {
                pairSet.Add(key);
                pairs.Add(key);
                continue;
            }
            // a body that has just woken is not tested at once: one step's absence is not an exit yet
            if (bothPresent && missing.GetValueOrDefault(key) < 1)
            {
                // A pair last seen in step 10 is carried over in step 11 with a count of 1; if it
                // is still absent in step 12, it exits.
                missing[key] = missing.GetValueOrDefault(key) + 1;
                pairSet.Add(key);
                pairs.Add(key);
                continue;
            }
            missing.Remove(key);
            exits.Add((a, b));
        }
        var enters = sensorEnters;
        enters.Clear();
        foreach (var key in pairs)
        {
            // Pairs carried over above were in the last set as well, so they do not enter a second
            // time.
            if (lastPairSet.Contains(key)) continue;
            var a = collidersById.GetValueOrDefault((int)(key >> 32));
            var b = collidersById.GetValueOrDefault((int)(uint)key);
            if (a != null && b != null) enters.Add((a, b));
        }
        // Sorted again because the carried pairs were added at the end, and this list gives the
        // order of the next step's exits.
        pairs.Sort();
        (lastPairs, pairs) = (pairs, lastPairs);
        (lastPairSet, pairSet) = (pairSet, lastPairSet);
        // After the swap these are the old step's collections, emptied for reuse.
        pairs.Clear();
        pairSet.Clear();

        // Exits go out before enters, so a collider that passes from one sensor to the next hears
        // of leaving first.
        foreach (var (a, b) in exits)
        {
            Deliver(a, static (beh, other) => beh.RaiseTriggerExit(other), b);
            Deliver(b, static (beh, other) => beh.RaiseTriggerExit(other), a);
        }
        foreach (var (a, b) in enters)
        {
            // An earlier callback in this loop may have destroyed either one.
            if (a.IsDestroyed || b.IsDestroyed) continue;
            Deliver(a, static (beh, other) => beh.RaiseTriggerEnter(other), b);
            Deliver(b, static (beh, other) => beh.RaiseTriggerEnter(other), a);
        }
    }

    /// <summary>True while the two colliders overlap (as last reported).</summary>
    public bool AreTouching(Collider a, Collider b) => a.Registered && b.Registered && lastPairSet.Contains(PairKey(a.Id, b.Id));

    // Solid contacts.

    private void OnBeginCollide(Arbiter arbiter)
    {
        // Runs inside the solver step, so it just records the start; the callbacks wait for
        // RaiseCollisionEvents. An arbiter reported by both of its bodies is counted once.
        if (!liveArbiters.Add(arbiter)) return;
        if (arbiter.Body1.Tag is not PhysicsBodyLink l1 || arbiter.Body2.Tag is not PhysicsBodyLink l2) return;
        long key = PairKey(l1.Id, l2.Id);
        int count = contactCounts.GetValueOrDefault(key) + 1;
        contactCounts[key] = count;
        // The bodies already touch through another pair of shapes, so this is no new knock.
        if (count != 1) return;
        // With a contact that ended in step 100, a new one in step 108 is still the same knock and
        // one in step 109 is reported. The count above has been raised either way, so the end is
        // tracked correctly.
        if (lastContactEnd.TryGetValue(key, out long ended) && stepIndex - ended <= CollisionDebounceSteps) return;
        contactStarts.Add((arbiter, key));
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        // Also called by RemoveLink; an arbiter that has already ended is ignored, so the count
        // falls once for each.
        if (!liveArbiters.Remove(arbiter)) return;
        if (arbiter.Body1.Tag is not PhysicsBodyLink l1 || arbiter.Body2.Tag is not PhysicsBodyLink l2) return;
        long key = PairKey(l1.Id, l2.Id);
        int count = contactCounts.GetValueOrDefault(key) - 1;
        if (count <= 0)
        {
            contactCounts.Remove(key);
            // Noted when the last arbiter of the pair ends, which is where the debounce span
            // begins.
            lastContactEnd[key] = stepIndex;
        }
        else contactCounts[key] = count;
    }

    private void RaiseCollisionEvents()
    {
        if (contactStarts.Count == 0) return;
        // copied out: a callback that removes bodies may touch the contact lists
        var starts = startsToRaise;
        starts.Clear();
        starts.AddRange(contactStarts);
        contactStarts.Clear();
        // Gives delivery an order by body ids and puts equal keys side by side, so the check
        // against lastKey leaves one event per pair.
        starts.Sort(ByPairKey);
        long lastKey = long.MinValue;
        foreach (var (arbiter, key) in starts)
        {
            if (key == lastKey) continue;
            lastKey = key;
            if (arbiter.Body1.Tag is not PhysicsBodyLink l1 || arbiter.Body2.Tag is not PhysicsBodyLink l2) continue;
            // A callback for an earlier pair may have removed one of the bodies.
            if (l1.Removed || l2.Removed) continue;
            var c1 = l1.MainCollider;
            var c2 = l2.MainCollider;
            // A stand-by for a contact that has already ended: the midpoint between the bodies and
            // the direction from one to the other. The tiny Y term keeps the normal defined when
            // both centres coincide.
            var point = (ToNum(l1.Body.Position) + ToNum(l2.Body.Position)) / 2f;
            var normal = Vector3.Normalize(ToNum(l2.Body.Position) - ToNum(l1.Body.Position) + new Vector3(0, 1e-6f, 0));
            // The contact data behind the handle is read just while the arbiter is live.
            if (liveArbiters.Contains(arbiter))
            {
                ref var data = ref arbiter.Handle.Data;
                // The mask tells whether the first contact slot is filled; if not, the midpoint
                // and direction from above stay.
                if ((data.UsageMask & ContactData.MaskContact0) != 0)
                {
                    // The stored point is relative to the first body's centre, so that position is
                    // added to get a world point.
                    point = ToNum(data.Contact0.RelativePosition1 + l1.Body.Position);
                    normal = ToNum(data.Contact0.Normal);
                }
                // Names the collider that was really hit instead of the main one. Both keys are
                // tried for each side, because a key counts for a body just when its collider is
                // on that body's link.
                if (shapeOwners.TryGetValue(data.Key.Key1, out var s1) && s1.Link == l1) c1 = s1;
                else if (shapeOwners.TryGetValue(data.Key.Key2, out var s1b) && s1b.Link == l1) c1 = s1b;
                if (shapeOwners.TryGetValue(data.Key.Key2, out var s2) && s2.Link == l2) c2 = s2;
                else if (shapeOwners.TryGetValue(data.Key.Key1, out var s2b) && s2b.Link == l2) c2 = s2b;
            }
            if (c1 == null || c2 == null) continue;
            // The motion of the first body as seen from the second, taken after the solver has
            // acted on the contact.
            var rel = ToNum(l1.Body.Velocity - l2.Body.Velocity);
            Deliver(c1, static (beh, col) => beh.RaiseCollisionEnter(col), collisionFor1.Set(c2, point, normal, rel));
            // The second side receives the same event mirrored, with normal and velocity reversed.
            Deliver(c2, static (beh, col) => beh.RaiseCollisionEnter(col), collisionFor2.Set(c1, point, -normal, -rel));
        }
    }

    /// <summary>Hands an event to every behaviour on the collider's object and on its rigid body's object.</summary>
    private static void Deliver<T>(Collider target, Action<Behaviour, T> call, T arg)
    {
        if (target.IsDestroyed) return;
        var first = target.GameObject;
        DeliverTo(first, call, arg);
        // Null for a static collider. When the body sits on the collider's own object, that object
        // is not told twice.
        var rbObject = target.AttachedRigidBody?.GameObject;
        if (rbObject != null && rbObject != first) DeliverTo(rbObject, call, arg);
    }

    private static void DeliverTo<T>(GameObject obj, Action<Behaviour, T> call, T arg)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        // the receivers are listed first: a callback may add or remove components
        if (DeliveryLists.Count == deliveryDepth) DeliveryLists.Add(new Behaviour[8]);
        var list = DeliveryLists[deliveryDepth];
        if (list.Length < comps.Count) DeliveryLists[deliveryDepth] = list = new Behaviour[Math.Max(comps.Count, list.Length * 2)];
        int n = 0;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b.IsDestroyed) list[n++] = b;
        deliveryDepth++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var b = list[i];
                if (b.IsDestroyed) continue;
                try
                {
                    var probe = Game.CurrentOrNull?.Probe;
                    probe?.Charge("physics event");
                    call(b, arg);
                    probe?.Charge("physics event", b.GetType());
                }
                catch (Exception e)
                {
                    Log.Error($"{b.GetType().Name} on {obj.Name} physics callback failed: {e}");
                }
            }
        }
        finally
        {
            deliveryDepth--;
            Array.Clear(list, 0, n);
        }
    }

    // Ray casts.

    /// <summary>The nearest solid collider along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
        => Raycast(origin, direction, maxDistance, out hit, null, false);

    /// <summary>A ray cast that can skip one body (the caster's own) and can see sensor volumes.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, RigidBody? ignore, bool hitTriggers = false)
    {
        hit = default;
        // Finite input and a positive distance are required; a NaN distance fails too.
        if (!PhysicsMath.Finite(origin) || !PhysicsMath.Finite(direction) || !(maxDistance > 0f)) return false;
        float len = direction.Length();
        if (len < 1e-9f) return false;
        // With a unit direction, lambda is a distance in world units, for the solver and for the
        // mesh test alike.
        var dir = direction / len;
        Sync();
        // Stays null when there is nothing to ignore or the body is not in the solver, and then
        // nothing is skipped.
        rayIgnore = ignore?.Link?.Body;
        rayTriggers = hitTriggers;
        // The cap makes an infinite maxDistance usable, since the mesh test multiplies the
        // direction by it.
        float reach = MathF.Min(maxDistance, 1e7f);
        bool found = world.DynamicTree.RayCast(ToJ(origin), ToJ(dir), reach, rayPre, rayPost, out var proxy, out var normal, out float lambda);
        rayIgnore = null;
        Collider? collider = null;
        if (found && proxy is RigidBodyShape shape) shapeOwners.TryGetValue(shape.ShapeId, out collider);
        var n = ToNum(normal);
        // Without a known collider the mesh test starts from the full reach, not from the solver's
        // value.
        if (collider == null) lambda = reach;
        // triangle meshes answer rays themselves
        foreach (var mc in meshColliders)
        {
            if (mc.RayData == null || (ignore != null && mc.AttachedRigidBody == ignore)) continue;
            // The nearest hit so far is the limit, so a mesh must beat it: a box at 12 and a mesh
            // at 9 give 9, and the next mesh is searched up to 9.
            if (mc.RayData.Raycast(origin, dir, lambda, out float d, out var mn) && d < lambda)
            {
                lambda = d;
                n = mn;
                collider = mc;
            }
        }
        if (collider == null) return false;
        hit = new RaycastHit
        {
            Point = origin + dir * lambda,
            Normal = n,
            Distance = lambda,
            Collider = collider,
        };
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || shape is TriangleShape) return false;
        if (rayIgnore != null && shape.RigidBody == rayIgnore) return false;
        if (!shapeOwners.TryGetValue(shape.ShapeId, out var c) || c.Link?.Parked == true) return false;
        return rayTriggers || !c.IsTrigger;
    }

    /// <summary>
    /// Refuses a result with no distance and no normal, so that a ray starting inside a shape does
    /// not end there.
    /// </summary>
    private static bool RayPost(DynamicTree.RayCastResult result)
        => !(result.Lambda <= 0f && result.Normal.LengthSquared() < 1e-12f);

    /// <summary>Every solid and sensor collider whose bounds overlap a sphere, in creation order.</summary>
    public List<Collider> OverlapSphere(Vector3 centre, float radius, bool includeTriggers = true)
    {
        Sync();
        var result = new List<Collider>();
        foreach (var c in colliders)
        {
            if (c.Link == null || c.Link.Parked || (!includeTriggers && c.IsTrigger)) continue;
            var (min, max) = c.LocalBounds;
            var t = c.Transform;
            var localCentre = t.InverseTransformPoint(centre);
            var scale = Vector3.Abs(Safe(t.LossyScale));
            var closest = Vector3.Clamp(localCentre, min, max);
            var d = (localCentre - closest) * scale;
            if (d.LengthSquared() <= radius * radius) result.Add(c);
        }
        return result;
    }

    /// <summary>A hash of every body's pose and velocity, for checking that a replay is identical.</summary>
    public ulong StateHash()
    {
        ulong h = 1469598103934665603UL;
        // Goes through the links in order of creation, so two runs match only if they created
        // their bodies in the same order. Static colliders and sensors are skipped.
        foreach (var link in links)
        {
            if (link.Owner == null) continue;
            var b = link.Body;
            Mix(ref h, b.Position.X); Mix(ref h, b.Position.Y); Mix(ref h, b.Position.Z);
            Mix(ref h, b.Orientation.X); Mix(ref h, b.Orientation.Y); Mix(ref h, b.Orientation.Z); Mix(ref h, b.Orientation.W);
            Mix(ref h, b.Velocity.X); Mix(ref h, b.Velocity.Y); Mix(ref h, b.Velocity.Z);
        }
        return h;
    }

    private static void Mix(ref ulong h, float v)
    {
        // Uses the raw bits, so the smallest rounding difference shows, and 0 differs from -0. The
        // multiplication after each value makes the result depend on their order.
        h ^= BitConverter.SingleToUInt32Bits(v);
        h *= 1099511628211UL;
    }

    internal Game Game => game;

    // Conversions.

    internal static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 ToNum(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    /// <summary>
    /// Normalised because the solver's rotation can drift from unit length; a NaN passes through
    /// and is caught in Step.
    /// </summary>
    internal static Quaternion ToNum(JQuaternion q) => Quaternion.Normalize(new Quaternion(q.X, q.Y, q.Z, q.W));

    /// <summary>Turns overlaps with sensor volumes into reports and drops their contacts.</summary>
    private sealed class SensorFilter : INarrowPhaseFilter
    {
        private readonly PhysicsWorld owner;
        private readonly INarrowPhaseFilter? previous;

        public SensorFilter(PhysicsWorld owner, INarrowPhaseFilter? previous)
        {
            this.owner = owner;
            this.previous = previous;
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            // False tells the solver to drop the contact, so a sensor notes an overlap but does
            // not push.
            if (owner.SensorPair(shapeA, shapeB, penetration)) return false;
            return previous == null || previous.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }
}


