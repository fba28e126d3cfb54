using System.Numerics;
using BusGame.Engine;

namespace BusGame.Content.City;

/// <summary>
/// Falling rain round the camera: one merged mesh of thin streaks filling a box, drawn as a 2 x 2 x 2 block of
/// copies that follows the camera in whole box steps and slides down, wrapping, so the rain never runs out.
/// </summary>
public sealed class RainStreaks : Behaviour
{
    public const float Box = 24f;
    public const float Height = 16f;
    public const float FallSpeed = 14f;
    public const int StreaksPerBox = 420;

    private readonly List<Transform> copies = new();
    private readonly List<Camera> cameras = new();
    private float fall;

    public static RainStreaks Build(bool night)
    {
        var root = new GameObject("Rain");
        var rain = root.AddComponent<RainStreaks>();
        var mesh = Mesh(night);
        for (int k = 0; k < 8; k++)
        {
            var o = new GameObject("RainBox" + k);
            o.Transform.SetParent(root.Transform, false);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Unlit = true;
            r.CastShadows = false;
            rain.copies.Add(o.Transform);
        }
        return rain;
    }

    private static readonly Mesh?[] Meshes = new Mesh?[2];

    private static Mesh Mesh(bool night)
    {
        lock (Meshes)
        {
            return Meshes[night ? 1 : 0] ??= BuildMesh(night);
        }
    }

    private static Mesh BuildMesh(bool night)
    {
        var random = new Random(4242);
        var color = night ? new Color(0.32f, 0.35f, 0.42f) : new Color(0.72f, 0.76f, 0.82f);
        var mb = new MeshBuilder();
        for (int i = 0; i < StreaksPerBox; i++)
        {
            var p = new Vector3((float)random.NextDouble() * Box, (float)random.NextDouble() * Height, (float)random.NextDouble() * Box);
            float length = 0.6f + (float)random.NextDouble() * 0.5f;
            const float w = 0.012f;
            // two crossed quads, each seen from both sides, so a streak shows from any direction
            var top = p + new Vector3(0.04f, length, 0.02f);
            mb.Quad(p + new Vector3(-w, 0, 0), p + new Vector3(w, 0, 0), top + new Vector3(w, 0, 0), top + new Vector3(-w, 0, 0), color);
            mb.Quad(p + new Vector3(w, 0, 0), p + new Vector3(-w, 0, 0), top + new Vector3(-w, 0, 0), top + new Vector3(w, 0, 0), color);
            mb.Quad(p + new Vector3(0, 0, -w), p + new Vector3(0, 0, w), top + new Vector3(0, 0, w), top + new Vector3(0, 0, -w), color);
            mb.Quad(p + new Vector3(0, 0, w), p + new Vector3(0, 0, -w), top + new Vector3(0, 0, -w), top + new Vector3(0, 0, w), color);
        }
        return mb.Build("RainStreaks" + (night ? "Night" : "Day"));
    }

    protected override void Start()
    {
        foreach (var c in GameObject.FindObjectsOfType<Camera>(true))
            if (c.CullingMask == -1 || (c.CullingMask & 1) != 0) cameras.Add(c);
    }

    protected override void LateUpdate()
    {
        fall = (fall + FallSpeed * Time.DeltaTime) % Height;
        Camera? eye = null;
        foreach (var c in cameras)
            if (c.Enabled && c.GameObject.ActiveInHierarchy && (eye == null || c.Depth > eye.Depth)) eye = c;
        if (eye == null) return;
        var at = eye.Transform.Position;
        // the corner of the 2 x 2 block whose middle is nearest the camera
        float x0 = MathF.Floor((at.X - Box * 0.5f) / Box) * Box;
        float z0 = MathF.Floor((at.Z - Box * 0.5f) / Box) * Box;
        float y0 = MathF.Floor((at.Y - Height * 0.5f) / Height) * Height - fall;
        for (int k = 0; k < copies.Count; k++)
            copies[k].Position = new Vector3(x0 + (k & 1) * Box, y0 + ((k >> 2) & 1) * Height, z0 + ((k >> 1) & 1) * Box);
    }
}
