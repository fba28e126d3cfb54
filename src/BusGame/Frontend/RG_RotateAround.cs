using System.Numerics;
using BusGame.Engine;

namespace BusGame;

/// <summary>
/// The showroom's orbit view: it circles the target all the way round and zooms between two distances.
/// The player turns it by dragging over the 3D view, with the arrow keys (or A/D/W/S) while the showroom is up,
/// or with the gamepad's right stick, and zooms with the mouse wheel or + and -; left
/// alone for a few seconds it turns slowly by itself.
/// </summary>
public sealed class RG_RotateAround : Behaviour
{
    public Transform? target;
    public float distance = 10f;
    public float minDistance = 8f;
    public float maxDistance = 40f;
    public float xSpeed = 250f;
    public float ySpeed = 120f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;

    /// <summary>The idle turn, degrees a second.</summary>
    public float idleSpeed = 9f;

    /// <summary>Seconds after the player's last turn or zoom before the idle turn resumes.</summary>
    public float idleDelay = 3f;

    /// <summary>Key and stick turning, degrees a second.</summary>
    public float keySpeed = 100f;

    /// <summary>Share of the distance one wheel notch or key press zooms.</summary>
    public float zoomStep = 0.1f;

    /// <summary>Sideways shift of the view (metres, to the camera's right), so the target sits left of a card on the right.</summary>
    public float screenShift;

    /// <summary>While this panel is shown the arrow keys turn the view rather than move the menu's focus.</summary>
    public GameObject? keyPanel;

    /// <summary>Yaw (unbounded: it keeps counting past a full turn) and pitch, degrees.</summary>
    public float x;
    public float y;
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;

    // one drag state for every orbit view
    public static bool isDrag;

    /// <summary>Pointer travel in reference units is scaled by this to give the mouse axes.</summary>
    public const float MouseAxisScale = 0.1f;

    private bool pointerDown;
    private Vector2 lastPointer;
    private float sinceInput = float.MaxValue;
    private bool keysTaken;

    [ResetStatics]
    internal static void ResetStatics() => isDrag = false;

    protected override void Awake()
    {
        isDrag = false;
        var e = Transform.EulerAngles;
        // signed angles, so a camera set slightly below or left of the target starts near 0
        x = MathUtil.Wrap180(e.Y);
        y = MathUtil.Wrap180(e.X);
        if (target != null) Place();
    }

    protected override void OnDestroy() => TakeKeys(false);

    protected override void Update()
    {
        var input = Game.Current.Input;
        float dt = Time.UnscaledDeltaTime;
        Vector2 turn = Vector2.Zero;
        float zoom = 0f;

        // the pointer: down over the 3D view, drag, up
        var p = input.Pointer;
        if (input.GetMouseDown(MouseButton.Left) && input.PointerPresent && Game.Current.Ui.HitTest(p) == null)
        {
            pointerDown = true;
            lastPointer = p;
        }
        else if (pointerDown && input.GetMouse(MouseButton.Left))
        {
            var delta = p - lastPointer;
            lastPointer = p;
            if (delta != Vector2.Zero)
            {
                isDrag = true;
                // screen y grows downwards; pitching up follows the pointer up
                turn += new Vector2(delta.X * xSpeed, delta.Y * ySpeed) * MouseAxisScale * 0.02f;
            }
        }
        else if (pointerDown)
        {
            pointerDown = false;
            isDrag = false;
        }
        if (input.PointerPresent && input.Wheel != 0f && Game.Current.Ui.HitTest(p) == null) zoom -= input.Wheel;

        // keys while the showroom is up, and the gamepad's right stick
        bool keys = keyPanel == null || keyPanel.ActiveInHierarchy;
        TakeKeys(keys && keyPanel != null);
        if (keys)
        {
            float k = keySpeed * dt;
            if (input.GetKey(Key.Left) || input.GetKey(Key.A)) turn.X += k;
            if (input.GetKey(Key.Right) || input.GetKey(Key.D)) turn.X -= k;
            if (input.GetKey(Key.Up) || input.GetKey(Key.W)) turn.Y += k * 0.5f;
            if (input.GetKey(Key.Down) || input.GetKey(Key.S)) turn.Y -= k * 0.5f;
            if (input.GetKeyDown(Key.Equal)) zoom -= 1f;
            if (input.GetKeyDown(Key.Minus)) zoom += 1f;
        }
        var stick = new Vector2(input.GetAxis(GamepadAxis.RightX), input.GetAxis(GamepadAxis.RightY));
        if (stick.Length() > 0.2f) turn += new Vector2(-stick.X, -stick.Y * 0.5f) * keySpeed * dt;

        if (turn != Vector2.Zero || zoom != 0f) sinceInput = 0f;
        else if (sinceInput < float.MaxValue) sinceInput += dt;
        x += turn.X;
        y += turn.Y;
        if (zoom != 0f) distance *= MathF.Pow(1f + zoomStep, zoom);
        if (sinceInput >= idleDelay) x += idleSpeed * dt;
    }

    protected override void LateUpdate()
    {
        if (target == null) return;
        y = ClampAngle(y, yMinLimit, yMaxLimit);
        distance = Math.Clamp(distance, minDistance, maxDistance);
        Place();
    }

    /// <summary>The yaw turned since the start, 0..360.</summary>
    public float Yaw => ((x % 360f) + 360f) % 360f;

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    // the menu's arrow-key focus and the orbit would both answer the arrows: the orbit has them while its panel is up
    private void TakeKeys(bool take)
    {
        if (take == keysTaken || Game.CurrentOrNull == null) return;
        keysTaken = take;
        Game.Current.Ui.ArrowNavigation = !take;
    }

    private void Place()
    {
        rotation = MathUtil.FromEuler(y, x, 0f);
        position = Vector3.Transform(new Vector3(screenShift, 0f, -distance), rotation) + (target?.Position ?? Vector3.Zero);
        Transform.Rotation = rotation;
        Transform.Position = position;
    }
}
