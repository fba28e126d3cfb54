using System.Numerics;
using BusGame.Engine;

namespace BusGame;

/// <summary>
/// The celebration over a parked bus: paper pieces shot up over the bay that flutter down and start
/// again, for as long as the object is shown. Each piece moves on its own fixed curve, so no frame
/// allocates anything.
/// </summary>
public sealed class Confetti : Behaviour
{
    public const int Pieces = 36;

    private static Mesh? paper;
    private static readonly Color[] Colours =
    {
        Color.FromHex(0xF2C230), Color.FromHex(0xE0533D), Color.FromHex(0x3D7FE0), Color.FromHex(0x46B06A), Color.FromHex(0xE57FB0), Color.White,
    };

    private readonly Transform[] pieces = new Transform[Pieces];
    private readonly Vector3[] from = new Vector3[Pieces];
    private readonly Vector3[] drift = new Vector3[Pieces];
    private readonly float[] phase = new float[Pieces];
    private float elapsed;

    /// <summary>Makes the pieces over a bay of the given size (the object sits at the bay's middle).</summary>
    public void Build(float width, float length)
    {
        paper ??= new MeshBuilder().Box(Vector3.Zero, new Vector3(0.22f, 0.02f, 0.14f), Color.White).Build("confetti");
        var rng = new Random(7);
        for (int i = 0; i < Pieces; i++)
        {
            var go = new GameObject("Piece" + i, Transform);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = paper;
            r.Tint = Colours[i % Colours.Length];
            r.Unlit = true;
            r.CastShadows = false;
            pieces[i] = go.Transform;
            from[i] = new Vector3((float)(rng.NextDouble() - 0.5) * width, 0f, (float)(rng.NextDouble() - 0.5) * length);
            drift[i] = new Vector3((float)(rng.NextDouble() - 0.5) * 3f, 7f + (float)rng.NextDouble() * 4f, (float)(rng.NextDouble() - 0.5) * 3f);
            phase[i] = (float)rng.NextDouble() * 2.4f;
        }
    }

    protected override void OnEnable() => elapsed = 0f;

    protected override void LateUpdate()
    {
        elapsed += Time.UnscaledDeltaTime;
        for (int i = 0; i < Pieces; i++)
        {
            var t = pieces[i];
            if (t == null) continue;
            // up fast, then a slow fall with a sideways sway, every 2.4 s
            float u = (elapsed + phase[i]) % 2.4f;
            float rise = MathF.Min(u, 0.5f);
            float fall = MathF.Max(0f, u - 0.5f);
            float y = 3.5f + drift[i].Y * rise - 0.5f * 9.81f * rise * rise * 0.6f - 1.6f * fall;
            var sway = new Vector3(MathF.Sin(u * 5f + i), 0f, MathF.Cos(u * 4f + i)) * 0.4f;
            t.LocalPosition = from[i] + new Vector3(drift[i].X * u * 0.4f, y, drift[i].Z * u * 0.4f) + sway;
            t.LocalRotation = Quaternion.CreateFromYawPitchRoll(u * 6f + i, u * 9f, u * 4f);
        }
    }
}
