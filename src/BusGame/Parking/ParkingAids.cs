using System.Numerics;
using BusGame.Engine;

namespace BusGame;

/// <summary>
/// The top-down view a player can switch on while parking: a camera high over the bus looking straight
/// down, turned with the bus so that its nose points up the screen. It takes over from the driving
/// camera while it is on.
/// </summary>
public sealed class ParkingTopView : Behaviour
{
    public Camera? TopCamera;
    public Camera? DrivingView;
    public Transform? Target;
    public float Height = 30f;

    public bool On { get; private set; }

    public void Toggle() => Set(!On);

    public void Set(bool on)
    {
        On = on;
        if (TopCamera != null) TopCamera.Enabled = on;
        if (DrivingView != null) DrivingView.Enabled = !on;
        if (on) Place();
    }

    protected override void LateUpdate()
    {
        if (On) Place();
    }

    private void Place()
    {
        if (TopCamera == null || Target == null) return;
        var f = Target.Forward;
        var flat = new Vector3(f.X, 0f, f.Z);
        if (flat.LengthSquared() < 1e-6f) flat = Vector3.UnitZ;
        flat = Vector3.Normalize(flat);
        var ground = new Vector3(Target.Position.X, 0f, Target.Position.Z);
        TopCamera.Transform.SetPositionAndRotation(ground + new Vector3(0f, Height, 0f), MathUtil.LookRotation(-Vector3.UnitY, flat));
    }
}

/// <summary>
/// Guide lines behind the bus while reverse is selected: two lines of dashes from the rear corners along
/// the way they will go with the wheels turned as they are now, red close to the bus, then amber, then green.
/// </summary>
public sealed class ReversingGuide : Behaviour
{
    public const int Dashes = 10;
    public const float DashSpacing = 0.6f;

    public CarController? Car;
    public GameObject? Lines;

    private readonly Transform[] left = new Transform[Dashes];
    private readonly Transform[] right = new Transform[Dashes];
    private float wheelbase = 5.5f;
    private float rearAxle;
    private float rearBumper;
    private float halfWidth = 1.2f;

    /// <summary>Makes the dashes under <paramref name="lines"/> for the given bus.</summary>
    public void Build(CarController car, GameObject lines, BusSpec spec)
    {
        Car = car;
        Lines = lines;
        var dash = new MeshBuilder().Box(new Vector3(0f, 0.06f, 0f), new Vector3(0.14f, 0.02f, 0.42f), Color.White).Build("guide-dash");
        for (int i = 0; i < Dashes; i++)
        {
            var tint = i < 3 ? new Color(0.95f, 0.2f, 0.15f) : i < 6 ? new Color(1f, 0.75f, 0.1f) : new Color(0.25f, 0.9f, 0.35f);
            left[i] = Dash(lines, dash, tint, "L" + i);
            right[i] = Dash(lines, dash, tint, "R" + i);
        }
        var front = car.Wheels.Where(w => w.Steers).Select(w => w.Mount.Z).DefaultIfEmpty(spec.Length / 2f - 2.5f).Average();
        // the axle the bus turns about: the rear wheels that grip (a trailing axle that follows the bend counts little)
        float sum = 0f, weight = 0f;
        foreach (var w in car.Wheels.Where(w => !w.Steers))
        {
            sum += w.Mount.Z * w.SideGrip;
            weight += w.SideGrip;
        }
        rearAxle = weight > 0f ? sum / weight : -spec.Length / 2f + 2.9f;
        wheelbase = MathF.Max(1f, front - rearAxle);
        rearBumper = -spec.Length / 2f;
        halfWidth = spec.Width / 2f;
        lines.SetActive(false);
    }

    private static Transform Dash(GameObject parent, Mesh mesh, Color tint, string name)
    {
        var go = new GameObject("GuideDash" + name, parent.Transform);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Tint = tint;
        r.Unlit = true;
        r.CastShadows = false;
        return go.Transform;
    }

    protected override void LateUpdate()
    {
        if (Car == null || Lines == null) return;
        bool show = Car.ReverseSelected && GameManagerpk.instance?.Gamepaly_panel is { ActiveInHierarchy: true };
        if (Lines.ActiveSelf != show) Lines.SetActive(show);
        if (!show) return;
        float steer = 0f;
        foreach (var w in Car.Wheels)
            if (w.Steers) { steer = w.SteerAngle; break; }
        var t = Car.Transform;
        var f = t.Forward;
        float yaw = MathF.Atan2(f.X, f.Z);
        var axle = t.TransformPoint(new Vector3(0f, 0f, rearAxle));
        var p = new Vector2(axle.X, axle.Z);
        float turn = MathF.Tan(steer * MathUtil.Deg2Rad) / wheelbase;
        float back = rearAxle - rearBumper;
        for (int i = 0; i < Dashes; i++)
        {
            // the rear axle backs along its arc; the corners ride along behind it
            float s = back * 0.4f + i * DashSpacing;
            float h = yaw - s * turn;
            var axleAt = Backed(p, yaw, turn, s);
            var fwd = new Vector2(MathF.Sin(h), MathF.Cos(h));
            var side = new Vector2(fwd.Y, -fwd.X);
            var rearAt = axleAt - fwd * back;
            Place(left[i], rearAt - side * halfWidth, h);
            Place(right[i], rearAt + side * halfWidth, h);
        }
    }

    private static Vector2 Backed(Vector2 p, float yaw, float turn, float s)
    {
        if (MathF.Abs(turn) < 1e-4f) return p - new Vector2(MathF.Sin(yaw), MathF.Cos(yaw)) * s;
        // a circle of radius 1 / turn: the heading falls by s × turn as the axle backs s metres
        float r = 1f / turn;
        float h = yaw - s * turn;
        return p + new Vector2(MathF.Cos(yaw) - MathF.Cos(h), MathF.Sin(h) - MathF.Sin(yaw)) * r;
    }

    private static void Place(Transform dash, Vector2 at, float heading)
        => dash.SetPositionAndRotation(new Vector3(at.X, 0f, at.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading));
}

/// <summary>
/// The reversing camera: while reverse is selected in the driving state, a small picture at the top of
/// the screen shows what is behind the bus, guide lines included.
/// </summary>
public sealed class RearViewCamera : Behaviour
{
    public CarController? Car;
    public Camera? View;
    public GameObject? Frame;

    /// <summary>Where the camera sits on the bus (its back, high up) and how far it looks down.</summary>
    public Vector3 Mount;
    public float Pitch = 28f;

    protected override void LateUpdate()
    {
        if (Car == null || View == null) return;
        bool show = Car.ReverseSelected && GameManagerpk.instance?.Gamepaly_panel is { ActiveInHierarchy: true };
        if (View.Enabled != show) View.Enabled = show;
        if (Frame != null && Frame.ActiveSelf != show) Frame.SetActive(show);
        if (!show) return;
        var t = Car.Transform;
        View.Transform.SetPositionAndRotation(t.TransformPoint(Mount), t.Rotation * MathUtil.FromEuler(Pitch, 180f, 0f));
    }
}
