using System.Numerics;
using BusGame.Engine;

namespace BusGame;

/// <summary>
/// An orbit view that swings back and forth around a target between -<see cref="RotateAngle"/> and
/// +<see cref="RotateAngle"/> of yaw, and can be turned by dragging the mouse over the 3D view.
/// </summary>
public sealed class RG_RotateAround : Behaviour
{
    public Transform? target;
    public float distance = 10f;
    public float xSpeed = 250f;
    public float ySpeed = 120f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;
    public float rotationSpeed = 1f;
    public int RotateAngle = 40;

    public float x = 0.5f;
    public float y = 0.5f;
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;

    // one drag state for every orbit view
    public static bool isDrag;
    public static bool rotate;
    public static bool rotate180;

    public float counter;
    public Vector2 mouseDownPosition;
    public Vector2 mouseUpPosition;
    public float xMouseMoved;
    public float yMouseMoved;

    /// <summary>Pointer travel in reference units is scaled by this to give the mouse axes.</summary>
    public const float MouseAxisScale = 0.1f;

    private bool pointerDown;
    private Vector2 lastPointer;
    private Vector2 mouseAxes;

    [ResetStatics]
    internal static void ResetStatics() => isDrag = rotate = rotate180 = false;

    protected override void Awake()
    {
        isDrag = false;
        rotate = false;
        rotate180 = false;
        var e = Transform.EulerAngles;
        // signed angles, so a camera set slightly below or left of the target starts near 0
        x = MathUtil.Wrap180(e.Y);
        y = MathUtil.Wrap180(e.X);
        if (target != null) Place();
    }

    /// <summary>The pointer as an event stream: down over the 3D view, drag, up.</summary>
    protected override void Update()
    {
        var input = Game.Current.Input;
        var p = input.Pointer;
        mouseAxes = Vector2.Zero;
        if (input.GetMouseDown(MouseButton.Left) && input.PointerPresent && Game.Current.Ui.HitTest(p) == null)
        {
            pointerDown = true;
            mouseDownPosition = p;
            lastPointer = p;
        }
        else if (pointerDown && input.GetMouse(MouseButton.Left))
        {
            var delta = p - lastPointer;
            lastPointer = p;
            if (delta != Vector2.Zero)
            {
                CancelInvoke(nameof(StartCounting));
                counter = 0f;
                isDrag = true;
                // screen y grows downwards; the mouse axis grows upwards
                mouseAxes = new Vector2(delta.X, -delta.Y) * MouseAxisScale;
            }
        }
        else if (pointerDown && !input.GetMouse(MouseButton.Left))
        {
            pointerDown = false;
            mouseUpPosition = p;
            xMouseMoved = MathF.Abs(mouseUpPosition.X - mouseDownPosition.X);
            yMouseMoved = MathF.Abs(mouseUpPosition.Y - mouseDownPosition.Y);
            if (xMouseMoved < 5f || yMouseMoved < 5f) isDrag = false;
            else InvokeRepeating(nameof(StartCounting), 0.02f, 0.02f);
        }
    }

    protected override void LateUpdate()
    {
        if (target == null) return;
        if (isDrag)
        {
            if (!(x > -RotateAngle && x < RotateAngle)) return;
            x += mouseAxes.X * xSpeed * 0.02f;
            y -= mouseAxes.Y * ySpeed * 0.02f;
            y = ClampAngle(y, yMinLimit, yMaxLimit);
            Place();
            return;
        }
        float step = rotationSpeed * Time.DeltaTime * xSpeed * 0.02f;
        if (!rotate)
        {
            x += step;
            if (x > RotateAngle)
            {
                rotate = true;
                rotate180 = true;
            }
        }
        if (rotate)
        {
            if (rotate180)
            {
                x -= step;
                if (x < -RotateAngle) rotate180 = false;
            }
            if (!rotate180)
            {
                x += step;
                if (x > RotateAngle) rotate180 = true;
            }
        }
        y = ClampAngle(y, yMinLimit, yMaxLimit);
        Place();
    }

    public void StartCounting()
    {
        counter += Time.DeltaTime;
        if (counter > 0.01f) isDrag = false;
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    private void Place()
    {
        rotation = MathUtil.FromEuler(y, x, 0f);
        position = Vector3.Transform(new Vector3(0f, 0f, -distance), rotation) + (target?.Position ?? Vector3.Zero);
        Transform.Rotation = rotation;
        Transform.Position = position;
    }
}
