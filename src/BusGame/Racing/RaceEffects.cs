using System.Numerics;
using BusGame.Engine;

namespace BusGame;

/// <summary>The start gantry's lights: red one by one with the count images, all green at the go moment.</summary>
public sealed class StartLights : Behaviour
{
    public MeshRenderer?[] Lights = Array.Empty<MeshRenderer?>();
    public Mesh? Off;
    public Mesh? Red;
    public Mesh? Green;
    public GOAnimation? Countdown;

    protected override void LateUpdate()
    {
        var c = Countdown;
        int lit;
        bool go;
        if (c == null || c.IsDestroyed)
        {
            lit = Lights.Length;
            go = true;
        }
        else
        {
            go = c.goo is { ActiveSelf: true };
            lit = c.path3 is { ActiveSelf: true } ? 3 : c.path2 is { ActiveSelf: true } ? 2 : c.path1 is { ActiveSelf: true } ? 1 : 0;
        }
        for (int i = 0; i < Lights.Length; i++)
        {
            var r = Lights[i];
            if (r == null) continue;
            var want = go ? Green : i < lit ? Red : Off;
            if (r.Mesh != want) r.Mesh = want;
        }
    }
}

/// <summary>A picked-up coin's burst: it rises, shrinks and is gone after 0.8 s.</summary>
public sealed class CoinBurst : Behaviour
{
    public const float Seconds = 0.8f;
    private float age;

    // a burst is used again for the next coin: it hides when done and starts afresh when shown
    protected override void OnEnable()
    {
        age = 0f;
        Transform.LocalScale = Vector3.One;
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        Transform.Position += new Vector3(0f, 3f * Time.DeltaTime, 0f);
        float s = MathF.Max(0.05f, 1f - age / Seconds);
        Transform.LocalScale = new Vector3(s, s, s);
        if (age >= Seconds) GameObject.SetActive(false);
    }

    /// <summary>Bursts made before the race, hidden, for the coins picked in quick succession.</summary>
    public const int MadeAtStart = 3;

    /// <summary>Makes the bursts a race starts with, hidden until a coin shows one.</summary>
    public static void Prepare(GameObject template, List<GameObject> made)
    {
        while (made.Count < MadeAtStart)
        {
            var b = GameObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            b.SetActive(false);
            made.Add(b);
        }
    }

    /// <summary>Shows a burst at a point: one that has finished if there is one, else a new copy of the template kept for next time.</summary>
    public static void Show(GameObject template, List<GameObject> made, Vector3 at, Quaternion rotation)
    {
        for (int i = 0; i < made.Count; i++)
        {
            var b = made[i];
            if (b.IsDestroyed || b.ActiveSelf) continue;
            b.Transform.SetPositionAndRotation(at, rotation);
            b.SetActive(true);
            return;
        }
        made.Add(GameObject.Instantiate(template, at, rotation));
    }
}

/// <summary>The finish celebration: confetti that drifts down over the finish line and starts again at the top.</summary>
public sealed class FinishConfetti : Behaviour
{
    public float Height = 14f;
    private float fall;

    protected override void OnEnable() => fall = 0f;

    protected override void Update()
    {
        fall += Time.UnscaledDeltaTime * 2.5f;
        if (fall > Height) fall = 0f;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i);
            var p = c.LocalPosition;
            float y = Height - ((fall + i * 1.7f) % Height);
            c.LocalPosition = new Vector3(p.X, y, p.Z);
            c.LocalRotation = MathUtil.FromEuler(fall * 40f + i * 30f, fall * 25f + i * 50f, 0f);
        }
    }
}

/// <summary>A place sign that turns its face to the camera the player looks through.</summary>
public sealed class FaceCamera : Behaviour
{
    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var d = Transform.Position - cam.Transform.Position;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-4f) return;
        Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
    }
}
