using System.Numerics;

namespace BusGame.Engine;

/// <summary>
/// The driving camera: a chase view that follows the target smoothly and pulls in rather than clip
/// into buildings, or the inner (cockpit) view from the target's cockpit anchor. Disable it to put
/// another camera in charge of the object.
/// </summary>
public sealed class DrivingCamera : Behaviour
{
    /// <summary>The layer of a vehicle's outer shell, which the cockpit view does not draw (it would wall the view in).</summary>
    public const int ExteriorLayer = 8;

    private Transform? target;
    private Vector3 position;
    private Vector3 look;
    private bool placed;
    private float currentDistance;

    public Transform? Target
    {
        get => target;
        set
        {
            if (target == value) return;
            target = value;
            placed = false;
        }
    }

    /// <summary>True for the cockpit view, false for the chase view.</summary>
    public bool InnerView { get; set; }

    /// <summary>The cockpit camera point of the target; found as a child named "CockpitCamera" when not set.</summary>
    public Transform? CockpitAnchor { get; set; }

    public float Distance { get; set; } = 14f;
    public float Height { get; set; } = 5.2f;
    public float LookHeight { get; set; } = 2.2f;
    public float LookAhead { get; set; } = 4f;

    /// <summary>How quickly the chase view catches up (per second).</summary>
    public float Follow { get; set; } = 5f;
    public float TurnFollow { get; set; } = 3.5f;

    /// <summary>Gap kept between the camera and a wall it would otherwise enter.</summary>
    public float WallGap { get; set; } = 0.6f;

    /// <summary>
    /// Height the chase view keeps above the ground under it (0: not checked). On hills the spot behind the
    /// bus can lie higher than the bus itself; the view rises over it instead of looking out of the hillside.
    /// </summary>
    public float GroundClearance { get; set; }

    /// <summary>Turns the chase view towards the back (looking behind).</summary>
    public bool LookBack { get; set; }

    /// <summary>Places the camera behind the target at once (after a teleport or a scene start).</summary>
    public void Snap() => placed = false;

    protected override void LateUpdate()
    {
        var t = target;
        if (t == null || t.IsDestroyed) return;
        float dt = Math.Max(0f, Time.UnscaledDeltaTime > 0f ? MathF.Min(Time.DeltaTime, 0.1f) : 0f);

        var cam = GetComponent<Camera>();
        if (InnerView)
        {
            var anchor = CockpitAnchor ??= t.FindDeep("CockpitCamera");
            if (anchor != null)
            {
                Transform.Position = anchor.Position;
                Transform.Rotation = anchor.Rotation;
                if (cam != null) cam.CullingMask &= ~(1 << ExteriorLayer);
                placed = false;
                return;
            }
        }
        if (cam != null) cam.CullingMask |= 1 << ExteriorLayer;

        var forward = Flat(t.Forward);
        if (LookBack) forward = -forward;
        var pivot = t.Position + Vector3.UnitY * LookHeight;
        var wantLook = pivot + forward * LookAhead;
        var wantPos = t.Position - forward * Distance + Vector3.UnitY * Height;

        if (!placed)
        {
            position = wantPos;
            look = wantLook;
            currentDistance = Distance;
            placed = true;
        }
        else
        {
            position = Vector3.Lerp(position, wantPos, MathUtil.Damp(Follow, dt));
            look = Vector3.Lerp(look, wantLook, MathUtil.Damp(Follow * 1.6f, dt));
            // keep the camera at its distance even while it lags in turns
            var offset = position - pivot;
            var flat = new Vector3(offset.X, 0f, offset.Z);
            float len = flat.Length();
            if (len > 0.01f)
            {
                var dir = flat / len;
                var behind = -forward;
                var turned = Vector3.Normalize(Vector3.Lerp(dir, behind, MathUtil.Damp(TurnFollow, dt)));
                position = pivot + turned * Distance + Vector3.UnitY * (Height - LookHeight);
            }
        }

        // pull in where a building stands between the bus and the camera
        var from = pivot;
        var toCam = position - from;
        float want = toCam.Length();
        float allowed = want;
        var physics = Game.Current.Physics;
        var ignore = t.GetComponentInParentOrSelf<RigidBody>();
        if (want > 0.01f && physics.Raycast(from, toCam / want, want + WallGap, out var hit, ignore))
            allowed = MathF.Max(1.5f, hit.Distance - WallGap);
        currentDistance = allowed < currentDistance ? allowed : MathUtil.Lerp(currentDistance, allowed, MathUtil.Damp(2f, dt));
        var final = want > 0.01f ? from + toCam / want * MathF.Min(want, currentDistance) : position;
        if (GroundClearance > 0f) final = AboveGround(physics, final, ignore);

        Transform.Position = final;
        var lookDir = look - final;
        if (lookDir.LengthSquared() > 1e-6f) Transform.Rotation = MathUtil.LookRotation(lookDir, Vector3.UnitY);
    }

    private Vector3 AboveGround(PhysicsWorld physics, Vector3 at, RigidBody? ignore)
    {
        const float probe = 60f;
        if (!physics.Raycast(at + Vector3.UnitY * probe, -Vector3.UnitY, probe + 20f, out var hit, ignore)) return at;
        float floor = hit.Point.Y + GroundClearance;
        return at.Y < floor ? new Vector3(at.X, floor, at.Z) : at;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(v);
    }
}

internal static class TransformLookup
{
    public static T? GetComponentInParentOrSelf<T>(this Transform t) where T : class => t.GameObject.GetComponentInParent<T>();
}
