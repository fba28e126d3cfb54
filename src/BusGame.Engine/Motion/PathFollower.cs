using System.Numerics;

namespace BusGame.Engine;

/// <summary>
/// Moves its object along a <see cref="WalkPath"/> at a speed, facing the way it goes, and plays the
/// "walk" clip of an animator on the object while it moves. Enabling it starts the walk from the
/// path's first point; it raises <see cref="Arrived"/> at the last point (or loops).
/// </summary>
public sealed class PathFollower : Behaviour
{
    private WalkPath? path;
    // reused walk after walk (a passenger boards at every stop); a copy gets its own
    private List<Vector3> points = new(16);
    private int segment;
    private float along;
    private bool moving;

    /// <summary>The path; giving a new one restarts from its beginning when enabled.</summary>
    public WalkPath? Path
    {
        get => path;
        set
        {
            path = value;
            if (IsActiveAndEnabled) Begin();
        }
    }

    /// <summary>Metres per second.</summary>
    public float Speed { get; set; } = 1.4f;

    public bool Loop { get; set; }

    /// <summary>Turns to face along the path (true by default).</summary>
    public bool FacePath { get; set; } = true;

    /// <summary>Degrees per second of turning into a new direction.</summary>
    public float TurnSpeed { get; set; } = 540f;

    /// <summary>Starts walking from the path's first point (otherwise from where the object is).</summary>
    public bool StartAtFirstPoint { get; set; } = true;

    public event Action? Arrived;

    public bool IsMoving => moving;

    /// <summary>How much of the path is walked, 0..1.</summary>
    public float Progress
    {
        get
        {
            if (points.Count < 2) return moving ? 0f : 1f;
            float total = 0f, done = 0f;
            for (int i = 1; i < points.Count; i++)
            {
                float len = Vector3.Distance(points[i - 1], points[i]);
                if (i - 1 < segment) done += len;
                total += len;
            }
            done += along;
            return total > 0f ? Math.Clamp(done / total, 0f, 1f) : 1f;
        }
    }

    protected override void OnEnable() => Begin();

    protected override void OnDisable() => moving = false;

    /// <summary>Starts (or restarts) the walk along the path.</summary>
    public void Begin()
    {
        moving = false;
        if (path == null || path.IsDestroyed) return;
        path.WorldPoints(points);
        if (!StartAtFirstPoint || points.Count == 0) points.Insert(0, Transform.Position);
        else Transform.Position = points[0];
        segment = 0;
        along = 0f;
        moving = points.Count > 1;
        var anim = GetComponent<Animator>() ?? GameObject.GetComponentInChildren<Animator>();
        if (moving && anim != null && anim.HasClip("walk") && !anim.IsPlaying("walk")) anim.CrossFade("walk", 0.2f);
        if (!moving) Finish();
    }

    public void Stop() => moving = false;

    protected override void Update()
    {
        if (!moving) return;
        float step = MathF.Max(0f, Speed) * Time.DeltaTime;
        var t = Transform;
        while (step > 0f && moving)
        {
            var a = points[segment];
            var b = points[segment + 1];
            float len = Vector3.Distance(a, b);
            float left = len - along;
            if (step < left)
            {
                along += step;
                step = 0f;
            }
            else
            {
                step -= MathF.Max(0f, left);
                segment++;
                along = 0f;
                if (segment >= points.Count - 1)
                {
                    if (Loop && points.Count > 1)
                    {
                        segment = 0;
                        if (len <= 0f && step > 0f) break;
                        continue;
                    }
                    t.Position = points[^1];
                    moving = false;
                    Finish();
                    return;
                }
            }
        }
        if (!moving) return;
        var from = points[segment];
        var to = points[segment + 1];
        float segLen = Vector3.Distance(from, to);
        t.Position = segLen > 0f ? Vector3.Lerp(from, to, along / segLen) : to;
        var dir = to - from;
        dir.Y = 0f;
        if (FacePath && dir.LengthSquared() > 1e-6f)
        {
            var want = MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
            t.Rotation = MathUtil.RotateTowards(t.Rotation, want, TurnSpeed * Time.DeltaTime);
        }
    }

    private void Finish()
    {
        var anim = GetComponent<Animator>() ?? GameObject.GetComponentInChildren<Animator>();
        if (anim != null && anim.HasClip("idle") && anim.IsPlaying("walk")) anim.CrossFade("idle", 0.2f);
        Arrived?.Invoke();
    }

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        points = new List<Vector3>();
        moving = false;
        Arrived = null;
    }
}
