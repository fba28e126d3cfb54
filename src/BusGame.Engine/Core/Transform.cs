/*
 * Holds a local pose (position, rotation, scale) and derives the world matrix from it on demand.
 * Changes to the pose or the parent mark this transform and its whole subtree dirty and raise
 * their versions. The next read of LocalToWorld rebuilds the matrix, cleaning dirty parents on the
 * way up. World-space setters convert their value through the parent and store only local values.
 * Parent and the parent's child list describe the same link from both ends, and SetParent changes
 * them together.
 */
using System.Numerics;

namespace BusGame.Engine;

/// <summary>Position, rotation and scale relative to the parent, and the ordered children.</summary>
public sealed class Transform : Component
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    /// <summary>
    /// Valid only while dirty is false. A clean transform has clean parents, because rebuilding
    /// this matrix reads the parent's first.
    /// </summary>
    private Matrix4x4 world = Matrix4x4.Identity;
    private bool dirty = true;

    public Transform? Parent { get; private set; }
    /// <summary>
    /// A live view of the list, not a snapshot: reparenting a child while enumerating it makes the
    /// enumeration throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;
    /// <summary>
    /// Gives the engine the mutable list itself; edits made through it update neither Parent nor
    /// the dirty flags.
    /// </summary>
    internal List<Transform> ChildList => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    /// <summary>Bumped on every change of this transform or a parent's; renderers use it to skip unchanged objects.</summary>
    public int Version { get; private set; }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (X pitch, Y yaw, Z roll; applied Z, X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (dirty) Recompute();
            return world;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            // World to local: under an unrotated, unscaled parent at (10,0,0), setting (12,0,0)
            // stores (2,0,0).
            if (Parent == null) LocalPosition = value;
            else LocalPosition = Parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        // Multiplied up the parent chain on each read rather than cached or taken from the matrix,
        // so scale does not enter into it and the cost grows with depth.
        get => Parent == null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set
        {
            if (Parent == null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    /// <summary>
    /// Multiplies component by component and ignores rotations: parent (2,1,1) with child (3,1,1)
    /// gives (6,1,1) whichever way the child is turned.
    /// </summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>
    /// Needs an invertible matrix, so no scale from here to the root may have a zero component.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(worldPoint, inv);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 worldDir) => Vector3.Transform(worldDir, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // one pass over the children, and the parent's pose read once (objects placed every frame use this)
        if (Parent == null)
        {
            localPosition = position;
            localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            var parentWorld = Parent.LocalToWorld;
            // Under an identity parent local and world values are the same, which saves the matrix
            // inverse.
            if (parentWorld.IsIdentity)
            {
                localPosition = position;
                localRotation = Quaternion.Normalize(rotation);
            }
            else
            {
                Matrix4x4.Invert(parentWorld, out var inv);
                localPosition = Vector3.Transform(position, inv);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * rotation);
            }
        }
        // The fields were written directly, bypassing the setters, so this one call has to
        // invalidate the subtree.
        MarkDirty();
    }

    /// <summary>Sets the local position and rotation together (either may be left as it is), with one pass over the children.</summary>
    public void SetLocalPose(Vector3? position, Quaternion? rotation)
    {
        if (position is { } p) localPosition = p;
        if (rotation is { } r) localRotation = Quaternion.Normalize(r);
        // With both arguments null nothing changed, so Version stays put and renderers can go on
        // skipping the object.
        if (position.HasValue || rotation.HasValue) MarkDirty();
    }

    public void Translate(Vector3 delta, bool worldSpace = false)
    {
        // A local delta is turned by the rotation but not scaled: one unit forward is one world
        // unit even on an object scaled by 2.
        Position += worldSpace ? delta : TransformDirection(delta);
    }

    /// <summary>Rotates by Euler degrees about the local axes (or world axes).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathUtil.FromEuler(eulerDegrees);
        // The right-hand factor of a quaternion product applies first, so q on the left turns
        // about world axes and q on the right, below, about the object's own.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        // Swings the offset from the point, then the next line turns the object by the same angle.
        // About the origin and the Y axis, 90 degrees takes (0,0,1) to (1,0,0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        // Closer than 0.00001 units there is no usable direction to normalize, so the rotation is
        // kept.
        if (dir.LengthSquared() < 1e-10f) return;
        Rotation = MathUtil.LookRotation(Vector3.Normalize(dir), up);
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // Starts at the new parent itself, so parenting to oneself is refused too. A cycle would
        // make Root and the recursive matrix rebuild run forever.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("a transform cannot be parented to its own child");
        // The world pose must be read before Parent changes, since both getters go through it.
        var pos = Position;
        var rot = Rotation;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        // Only a parent that is in a scene pulls the object along; detaching to no parent leaves
        // the scene as it was.
        if (parent != null && parent.GameObject.Scene != GameObject.Scene && parent.GameObject.Scene != null)
            GameObject.MoveToScene(parent.GameObject.Scene);
        // Keeps world position and rotation only. The local scale is untouched, so the world size
        // changes if the new parent is scaled differently.
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
        }
        // Without worldPositionStays no setter has run, yet the world matrix now depends on
        // another parent.
        MarkDirty();
        GameObject.RefreshActive();
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        Parent.children.Remove(this);
        // The index counts places after the removal: in A, B, C, moving A to 5 clamps to 2 and
        // gives B, C, A.
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? 0;

    /// <summary>
    /// Looks at direct children only, with an exact, case-sensitive match; the first in sibling
    /// order wins.
    /// </summary>
    public Transform? Find(string childName)
    {
        foreach (var c in children)
            if (c.GameObject.Name == childName) return c;
        return null;
    }

    /// <summary>A direct child by name, the name given as part of a longer text (a path), so nothing is cut out of it.</summary>
    public Transform? Find(ReadOnlySpan<char> childName)
    {
        foreach (var c in children)
            if (childName.SequenceEqual(c.GameObject.Name)) return c;
        return null;
    }

    /// <summary>Depth-first search of the whole subtree by a name given as part of a longer text.</summary>
    public Transform? FindDeep(ReadOnlySpan<char> childName)
    {
        foreach (var c in children)
        {
            if (childName.SequenceEqual(c.GameObject.Name)) return c;
            var d = c.FindDeep(childName);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>Depth-first search of the whole subtree by name, active or not.</summary>
    public Transform? FindDeep(string childName)
    {
        // A child's whole subtree is searched before its next sibling, so a match nested under the
        // first child beats a direct second child of that name. This transform itself is not
        // tested.
        foreach (var c in children)
        {
            if (c.GameObject.Name == childName) return c;
            var d = c.FindDeep(childName);
            if (d != null) return d;
        }
        return null;
    }

    private void MarkDirty()
    {
        Version++;
        // Children are visited even when this one is already dirty, because their Version must
        // rise on every change.
        if (dirty) { MarkChildrenDirty(); return; }
        dirty = true;
        MarkChildrenDirty();
    }

    private void MarkChildrenDirty()
    {
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void Recompute()
    {
        // Vectors multiply from the left here, so the order reads scale, rotate, translate, and
        // then the parent's matrix.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        world = Parent == null ? local : local * Parent.LocalToWorld;
        dirty = false;
    }

    /// <summary>
    /// Copies the pose only; parent and children stay as they are.
    /// </summary>
    internal void CopyLocalFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        MarkDirty();
    }
}
