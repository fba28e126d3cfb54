using System.Numerics;

namespace BusGame.Engine;

/// <summary>
/// Moves or rotates its object along one axis by an amount over a time, with an easing curve, a loop
/// type and a delay (scaled time). Start one with <see cref="MoveBy"/> or <see cref="RotateBy"/>.
/// </summary>
public sealed class Tween : Behaviour
{
    private float elapsed;
    private float applied;
    private bool forward = true;
    private bool done;

    public bool Rotate { get; set; }
    public Axis Axis { get; set; }

    /// <summary>Metres to move, or degrees to turn, in one pass.</summary>
    public float Amount { get; set; }

    /// <summary>Seconds of one pass.</summary>
    public float Duration { get; set; } = 1f;
    public float Delay { get; set; }
    public EaseType Ease { get; set; } = EaseType.Linear;
    public LoopType Loop { get; set; } = LoopType.None;

    /// <summary>Moves along the world axis instead of the object's own.</summary>
    public bool WorldSpace { get; set; }

    public bool IsDone => done;

    public event Action? Completed;

    /// <summary>Moves the object by the amount along the axis over the time.</summary>
    public static Tween MoveBy(GameObject target, Axis axis, float amount, float time, EaseType ease = EaseType.Linear, LoopType loop = LoopType.None, float delay = 0f)
        => Start(target, false, axis, amount, time, ease, loop, delay);

    /// <summary>Turns the object by the degrees about the axis over the time.</summary>
    public static Tween RotateBy(GameObject target, Axis axis, float degrees, float time, EaseType ease = EaseType.Linear, LoopType loop = LoopType.None, float delay = 0f)
        => Start(target, true, axis, degrees, time, ease, loop, delay);

    /// <summary>Stops every tween on the object where they are.</summary>
    public static void StopAll(GameObject target)
    {
        foreach (var t in target.GetComponents<Tween>()) t.Stop();
    }

    private static Tween Start(GameObject target, bool rotate, Axis axis, float amount, float time, EaseType ease, LoopType loop, float delay)
    {
        var t = target.AddComponent<Tween>();
        t.Rotate = rotate;
        t.Axis = axis;
        t.Amount = float.IsFinite(amount) ? amount : 0f;
        t.Duration = float.IsFinite(time) ? MathF.Max(0f, time) : 0f;
        t.Ease = ease;
        t.Loop = loop;
        t.Delay = float.IsFinite(delay) ? MathF.Max(0f, delay) : 0f;
        return t;
    }

    public void Stop()
    {
        done = true;
        Enabled = false;
    }

    protected override void Update()
    {
        if (done) return;
        elapsed += Time.DeltaTime;
        float time = elapsed - Delay;
        if (time < 0f) return;
        if (Duration <= 0f)
        {
            SetProgress(Ease == EaseType.Punch ? 0f : 1f);
            Finish();
            return;
        }
        switch (Loop)
        {
            case LoopType.None:
                SetProgress(Easing.Evaluate(Ease, time / Duration));
                if (time >= Duration) Finish();
                break;
            case LoopType.Loop:
                {
                    // each pass starts over from the original place
                    float passes = MathF.Floor(time / Duration);
                    float u = time / Duration - passes;
                    SetProgress(Easing.Evaluate(Ease, u));
                    break;
                }
            case LoopType.PingPong:
                {
                    float passes = MathF.Floor(time / Duration);
                    float u = time / Duration - passes;
                    forward = ((long)passes & 1) == 0;
                    SetProgress(Easing.Evaluate(Ease, forward ? u : 1f - u));
                    break;
                }
        }
    }

    private void Finish()
    {
        done = true;
        Completed?.Invoke();
        Enabled = false;
    }

    // applies the change between the last progress and this one, so several tweens on one object add up
    private void SetProgress(float p)
    {
        float value = p * Amount;
        float delta = value - applied;
        applied = value;
        if (delta == 0f) return;
        var t = Transform;
        var dir = Axis switch { Axis.X => Vector3.UnitX, Axis.Y => Vector3.UnitY, _ => Vector3.UnitZ };
        if (Rotate)
        {
            var q = Quaternion.CreateFromAxisAngle(dir, delta * MathUtil.Deg2Rad);
            if (WorldSpace) t.Rotation = q * t.Rotation;
            else t.LocalRotation = t.LocalRotation * q;
        }
        else
        {
            // "move by" is in the parent's frame, as the object's own position is
            t.LocalPosition += dir * delta;
        }
    }

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        Completed = null;
    }
}
