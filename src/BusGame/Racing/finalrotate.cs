/*
 * Circles a camera round a target found once by tag in Awake. Awake takes the starting angles from
 * the camera's own rotation, LateUpdate advances the yaw x and limits the pitch y, and both use
 * PlaceOnOrbit to turn the angles into a pose.
 */
#pragma warning disable CS8981 // the game's own lower-case behaviour names
using System.Numerics;
using BusGame.Engine;

namespace BusGame;

/// <summary>An orbit camera that circles the object tagged "rotationpoint" at a fixed distance (the race's end view).</summary>
public sealed class finalrotate : Behaviour
{
    public Transform? target;
    public float distance = 13f;
    public float xSpeed = 250f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;
    public float rotationSpeed = 1f;
    public float x = 0.5f;
    public float y = 0.5f;
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;

    protected override void Awake()
    {
        target = GameObject.FindWithTag("rotationpoint")?.Transform;
        var e = Transform.EulerAngles;
        // Wrapping matters for the pitch limits: a camera tilted to 350 degrees becomes -10, which
        // lies inside -20 to 80, where 350 would be clamped to 80.
        x = MathUtil.Wrap180(e.Y);
        y = MathUtil.Wrap180(e.X);
        if (GetComponent<RigidBody>() is { } body) body.FreezeRotation = true;
        if (target != null) PlaceOnOrbit();
    }

    protected override void LateUpdate()
    {
        if (target == null || target.IsDestroyed) return;
        // With the default values this is 1 * 250 * 0.02 = 5 degrees per second of game time, a
        // full circle in 72 s.
        x += rotationSpeed * (Time.DeltaTime * xSpeed * 0.02f);
        y = ClampAngle(y, yMinLimit, yMaxLimit);
        PlaceOnOrbit();
    }

    /// <summary>
    /// Needs a non-null target. The offset of -distance along z is turned by the same rotation the
    /// camera gets, which keeps the target on its z axis at any angle.
    /// </summary>
    private void PlaceOnOrbit()
    {
        rotation = MathUtil.FromEuler(y, x, 0f);
        position = Vector3.Transform(new Vector3(0f, 0f, -distance), rotation) + target!.Position;
        Transform.SetPositionAndRotation(position, rotation);
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        // Takes off at most one turn before clamping: 370 becomes 10, and -400 becomes -40 and
        // then, with the default limits, -20.
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }
}
