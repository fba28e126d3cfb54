using BusGame.Engine;

namespace BusGame;

/// <summary>Starts an endless or one-shot movement or rotation of a scenery object through the tween facility.</summary>
public sealed class TweenRoatate : Behaviour
{
    public enum Axis { x, y, z }

    public enum Translation { Move = 0, Rotate = 1 }

    public Axis selectAxis = Axis.y;
    public Translation selectTranslation = Translation.Rotate;
    public float movementValue = 360f;
    public float animateTime = 2f;
    public float delayTime;
    public EaseType easeType = EaseType.Linear;
    public LoopType loopType = LoopType.Loop;

    private bool started;
    private Tween? tween;

    /// <summary>Sets every editor value at once (the scene builder's way to fill the fields).</summary>
    public TweenRoatate Configure(Axis axis, Translation what, float value, float time, float delay, EaseType ease, LoopType loop)
    {
        selectAxis = axis;
        selectTranslation = what;
        movementValue = value;
        animateTime = time;
        delayTime = delay;
        easeType = ease;
        loopType = loop;
        // the movement is made with the scenery, held until the object first shows: a stop's beacon coming on
        // in the middle of a level then makes nothing
        if (tween == null && !started)
        {
            tween = Begin();
            tween.Enabled = false;
        }
        return this;
    }

    protected override void OnEnable()
    {
        if (started) return;
        started = true;
        if (tween is { IsDestroyed: false }) tween.Enabled = true;
        else tween = Begin();
    }

    private Tween Begin()
    {
        var axis = selectAxis switch { Axis.x => BusGame.Engine.Axis.X, Axis.z => BusGame.Engine.Axis.Z, _ => BusGame.Engine.Axis.Y };
        return selectTranslation == Translation.Move
            ? Tween.MoveBy(GameObject, axis, movementValue, animateTime, easeType, loopType, delayTime)
            : Tween.RotateBy(GameObject, axis, movementValue, animateTime, easeType, loopType, delayTime);
    }
}
