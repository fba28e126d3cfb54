using System.Numerics;
using System.Runtime.CompilerServices;
using BusGame.Engine;
using Raylib_cs;
using ECamera = BusGame.Engine.Camera;
using EColor = BusGame.Engine.Color;
using EMesh = BusGame.Engine.Mesh;
using Transform = BusGame.Engine.Transform;

namespace BusGame.Desktop.Rendering;

/// <summary>
/// Shadows. Blob: a soft disc under each moving object. Shadow maps: two depth maps seen from the sun, in one
/// atlas looked up once per pixel by the main view. The scenery's (buildings, lamps, trees) covers a large patch
/// ahead of the camera and is drawn only when the view has moved well on, the sun has turned or the scenery has
/// changed; the fine one covers a small patch round the vehicle in view, moving in steps: its scenery is drawn
/// into a spare square of the atlas once a step, and each frame that square is copied in and the moving things
/// (buses, traffic, walkers) are drawn over it. So a frame pays for a copy and a few vehicles, not the city.
/// </summary>
internal sealed partial class SceneRenderer
{
    public const int ShadowSlot = 1;

    /// <summary>Sides of the two patches in metres: round the vehicle in view, and the scenery ahead.</summary>
    public const float NearExtent = 48f, FarExtent = 180f;

    /// <summary>The fine map moves in steps of this many metres, keeping the vehicle in view near its middle.</summary>
    public const float NearStep = 6f;

    /// <summary>
    /// The scenery's map is drawn again when its aim has moved this share of its side: still ahead of the
    /// view and round the fine map's patch, and a redraw (several milliseconds of issuing) every few seconds of driving.
    /// </summary>
    public const float FarRedrawShare = 0.25f;

    private readonly Dictionary<Transform, ShadowTrack> tracks = new();
    private readonly List<Transform> staleTracks = new();
    private readonly Batch blobs;
    private readonly ShadowAtlas shadowAtlas = new();
    private readonly ShadowMap nearMap = new(NearExtent);
    private readonly ShadowMap farMap = new(FarExtent);
    private readonly List<MeshRenderer> movingCasters = new(64);
    private readonly List<MeshRenderer> stillCasters = new(1024);
    private static readonly List<MeshRenderer> NoCasters = new();
    private readonly Dictionary<int, Batch> casterBatches = new();
    private readonly List<Batch> activeCasters = new(128);
    private int stillSignature, farSignature = -1, nearStillSignature = -1;
    private Vector3 nearStillCentre, nearStillSun;
    private Vector3 farAimedAt, farSun;
    private ECamera? shadowCamera;
    private bool mapsReady, mapsFailed;

    /// <summary>The frame buffer the world is drawn into (0: the window), to go back to after drawing a map.</summary>
    public uint Framebuffer { get; set; }

    /// <summary>How often the scenery's map was drawn, and the casters of the last frame's maps (figures).</summary>
    public int FarMapDraws { get; private set; }
    public int ShadowCasters { get; private set; }

    /// <summary>Time the last drawing of the scenery's map took to issue.</summary>
    public double FarMapMs { get; private set; }

    /// <summary>The shadows drawn now: the quality's, or blobs where this driver cannot keep shadow maps.</summary>
    private ShadowQuality ShadowsNow => quality.EffectiveShadows >= ShadowQuality.Medium && mapsFailed ? ShadowQuality.Blob : quality.EffectiveShadows;

    /// <summary>Sorts the frame's shadow casters into moving and still ones; for blobs, places one under each moving object.</summary>
    private void CollectShadowCasters(Game game)
    {
        blobs.Count = 0;
        movingCasters.Clear();
        stillCasters.Clear();
        var mode = ShadowsNow;
        if (mode == ShadowQuality.Off) return;
        bool maps = mode >= ShadowQuality.Medium;
        int signature = 17;
        foreach (var r in game.Components.Of<MeshRenderer>())
        {
            if (!r.Visible || !r.CastShadows || r.Unlit) continue;
            var owner = ShadowOwner(r.Transform);
            ShadowTrack? tr = null;
            if (owner != null)
            {
                if (!tracks.TryGetValue(owner, out tr))
                {
                    // vehicles and other bodies count as moving from the start, parked or not
                    tr = new ShadowTrack { LastPosition = owner.Position, LastRotation = owner.Rotation, Dynamic = owner.GameObject.GetComponent<RigidBody>() != null };
                    tracks[owner] = tr;
                }
                if (tr.Frame != frame)
                {
                    tr.Frame = frame;
                    var pos = owner.Position;
                    // turning in place (a bus on the showroom's turntable) counts as moving: its cached shadow would stay behind
                    var rot = owner.Rotation;
                    if (Vector3.DistanceSquared(pos, tr.LastPosition) > 1e-6f || MathF.Abs(Quaternion.Dot(rot, tr.LastRotation)) < 0.999999f) tr.Dynamic = true;
                    tr.LastPosition = pos;
                    tr.LastRotation = rot;
                    tr.Min = new Vector3(float.MaxValue);
                    tr.Max = new Vector3(float.MinValue);
                    tr.Ground = float.MaxValue;
                    // only moving things get a blob or a place among the moving casters: the scenery's hundreds need no inverse
                    if (tr.Dynamic) Matrix4x4.Invert(owner.LocalToWorld, out tr.Inverse);
                }
            }
            if (tr == null || !tr.Dynamic)
            {
                if (maps && r.Tint.A >= 0.999f)
                {
                    stillCasters.Add(r);
                    signature = unchecked(signature * 31 + RuntimeHelpers.GetHashCode(r) + r.Mesh!.Version);
                }
                continue;
            }
            if (maps) movingCasters.Add(r);
            var mesh = r.Mesh!;
            var m = r.Transform.LocalToWorld;
            var a = mesh.BoundsMin;
            var b = mesh.BoundsMax;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? a.X : b.X, (i & 2) == 0 ? a.Y : b.Y, (i & 4) == 0 ? a.Z : b.Z);
                var world = Vector3.Transform(corner, m);
                var local = Vector3.Transform(world, tr.Inverse);
                tr.Min = Vector3.Min(tr.Min, local);
                tr.Max = Vector3.Max(tr.Max, local);
                tr.Ground = MathF.Min(tr.Ground, world.Y);
            }
        }
        stillSignature = unchecked(signature * 31 + stillCasters.Count);
        if (mode != ShadowQuality.Blob) return;
        foreach (var (owner, tr) in tracks)
        {
            if (tr.Frame != frame || !tr.Dynamic || tr.Ground == float.MaxValue) continue;
            var size = tr.Max - tr.Min;
            if (size.X <= 0 || size.Z <= 0 || size.X > 40 || size.Z > 40) continue;
            var centreLocal = (tr.Min + tr.Max) * 0.5f;
            var centre = Vector3.Transform(centreLocal, owner.LocalToWorld);
            var fwd = owner.Forward;
            float yaw = MathF.Atan2(fwd.X, fwd.Z);
            var mat = Matrix4x4.CreateScale(size.X * 0.62f, 1f, size.Z * 0.6f)
                      * Matrix4x4.CreateRotationY(yaw)
                      * Matrix4x4.CreateTranslation(centre.X, tr.Ground + 0.04f, centre.Z);
            blobs.Add(mat, Vector4.One, 0f);
        }
    }

    /// <summary>
    /// Aims and draws the maps for the main view (the widest perspective camera on top): the moving
    /// things' every frame, the scenery's when it is out of date.
    /// </summary>
    private void PrepareShadowMaps(Light? sun)
    {
        mapsReady = false;
        shadowCamera = null;
        ShadowCasters = 0;
        var mode = ShadowsNow;
        if (mode < ShadowQuality.Medium) return;
        foreach (var c in cameras)
            if (!c.Orthographic && c.ClearToSky && c.Viewport.Width >= 0.99f && c.Viewport.Height >= 0.99f) shadowCamera = c;
        if (shadowCamera == null) return;
        int scale = mode == ShadowQuality.High ? 2 : 1;
        int nearSize = 512 * scale, farSize = 1024 * scale;
        bool resized = shadowAtlas.Width != farSize + nearSize;
        if (!shadowAtlas.Ensure(farSize + nearSize, farSize))
        {
            Log.Warning("shadow maps are not available with this graphics driver; using blob shadows");
            mapsFailed = true;
            return;
        }
        if (resized)
        {
            farMap.Place(shadowAtlas, 0, farSize);
            nearMap.Place(shadowAtlas, farSize, nearSize);
            farSignature = nearStillSignature = -1;
        }
        var dir = SunDirection(sun);
        // a sun at the horizon would stretch every shadow across the map: hold it a little above
        if (dir.Y > -0.2f) dir = Vector3.Normalize(new Vector3(dir.X, 0f, dir.Z) * 0.98f + new Vector3(0f, -0.2f, 0f));

        var eye = shadowCamera.Transform.Position;
        var flat = shadowCamera.Transform.Forward with { Y = 0f };
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var focus = eye + flat * 12f;
        focus.Y = NearestGround(focus, eye.Y - 2.5f);

        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        depth.UnlitNow = -1f;
        nearMap.Aim(focus, dir, NearStep);
        // the scenery of the fine map's patch, in the square above it, once a step
        if (nearStillSignature != stillSignature || nearMap.Centre != nearStillCentre || dir != nearStillSun)
        {
            DrawCasters(nearMap, still: true, moving: false, bottom: nearSize, clear: true);
            nearStillSignature = stillSignature;
            nearStillCentre = nearMap.Centre;
            nearStillSun = dir;
        }
        nearMap.CopyFrom(nearSize);
        DrawCasters(nearMap, still: false, moving: true, bottom: 0, clear: false);

        var farPoint = focus + flat * (FarExtent * 0.3f);
        bool stale = farSignature != stillSignature || Vector3.DistanceSquared(farPoint, farAimedAt) > MathF.Pow(FarExtent * FarRedrawShare, 2) || Vector3.Dot(dir, farSun) < 0.9999f;
        if (stale)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            farMap.Aim(farPoint, dir);
            farAimedAt = farPoint;
            farSun = dir;
            farSignature = stillSignature;
            DrawCasters(farMap, still: true, moving: false, bottom: 0, clear: true);
            FarMapDraws++;
            FarMapMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        mapsReady = true;
    }

    /// <summary>The ground height under the moving object nearest the point, else the fallback.</summary>
    private float NearestGround(Vector3 point, float fallback)
    {
        float best = float.MaxValue, ground = fallback;
        foreach (var (_, tr) in tracks)
        {
            if (tr.Frame != frame || !tr.Dynamic || tr.Ground == float.MaxValue) continue;
            float d = Vector2.DistanceSquared(new Vector2(tr.LastPosition.X, tr.LastPosition.Z), new Vector2(point.X, point.Z));
            if (d < best && d < NearExtent * NearExtent * 0.25f)
            {
                best = d;
                ground = tr.Ground;
            }
        }
        return ground;
    }

    /// <summary>Draws the scenery, the moving things or both that fall in the map's patch into its square of the atlas (or the one above).</summary>
    private void DrawCasters(ShadowMap map, bool still, bool moving, int bottom, bool clear)
    {
        foreach (var b in activeCasters) b.Count = 0;
        activeCasters.Clear();
        foreach (var r in still ? stillCasters : NoCasters)
        {
            var mesh = r.Mesh!;
            var m = r.Transform.LocalToWorld;
            if (!CastsInto(map, mesh, m)) continue;
            var parts = Pieces(mesh);
            if (parts == null)
            {
                AddCaster(mesh, m);
                continue;
            }
            foreach (var part in parts)
                if (CastsInto(map, part, m)) AddCaster(part, m);
        }
        if (moving)
            foreach (var r in movingCasters)
                if (CastsInto(map, r.Mesh!, r.Transform.LocalToWorld)) AddCaster(r.Mesh!, r.Transform.LocalToWorld);
        instances.BeginPass();
        foreach (var b in activeCasters) Stage(b);
        instances.Upload();
        map.Begin(bottom, clear);
        current = depth;
        current.SetMatrix(WorldShader.ViewProjection, map.ViewProjection);
        foreach (var b in activeCasters)
        {
            DrawBatch(b);
            ShadowCasters += b.Count;
        }
        ShadowMap.End(Framebuffer);
        current = plain;
    }

    private static bool CastsInto(ShadowMap map, EMesh mesh, Matrix4x4 m)
    {
        var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, m);
        float scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        return map.Covers(centre, (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * scale);
    }

    private void AddCaster(EMesh mesh, Matrix4x4 m)
    {
        if (!casterBatches.TryGetValue(mesh.Id, out var batch) || batch.Mesh != mesh)
        {
            batch = new Batch(mesh, false, false);
            casterBatches[mesh.Id] = batch;
        }
        if (batch.Count == 0) activeCasters.Add(batch);
        batch.Add(m, Vector4.One, 0f);
    }

    /// <summary>Puts the maps and their matrices at the shadowed shader's disposal for the main view.</summary>
    private void BindShadowMaps()
    {
        shadowed.SetMatrix(WorldShader.ShadowNear, nearMap.Lookup);
        // both maps look along the same sun, so the scenery's coordinates are the fine map's scaled and moved
        Matrix4x4.Invert(nearMap.Lookup, out var fromNear);
        var nearToFar = fromNear * farMap.Lookup;
        shadowed.Set(WorldShader.FarScale, new Vector3(nearToFar.M11, nearToFar.M22, nearToFar.M33), ShaderUniformDataType.Vec3);
        // its coarser texels want more bias than the fine map's lift gives
        float extra = (farMap.Texel - nearMap.Texel) * 2f / (2f * ShadowMap.Reach);
        shadowed.Set(WorldShader.FarOffset, new Vector3(nearToFar.M41, nearToFar.M42, nearToFar.M43 - extra), ShaderUniformDataType.Vec3);
        shadowed.Set(WorldShader.ShadowTexel, nearMap.Texel, ShaderUniformDataType.Float);
        // the fine map's square a texel in from its edges, so filtered look-ups never read the scenery's map beside it
        float w = shadowAtlas.Width, h = shadowAtlas.Height;
        var box = new Vector4((nearMap.Left + 1f) / w, 1f / h, (nearMap.Left + nearMap.Size - 1f) / w, (nearMap.Size - 1f) / h);
        shadowed.Set(WorldShader.NearBox, box, ShaderUniformDataType.Vec4);
        shadowed.Set(WorldShader.FarRight, (farMap.Left + farMap.Size - 1f) / w, ShaderUniformDataType.Float);
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(shadowAtlas.Texture);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>The maps are drawn into next frame: none stays bound for reading.</summary>
    private static void UnbindShadowMaps()
    {
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>The object a shadow belongs to: the root, or the first child of a root that is a plain container at the origin.</summary>
    private static Transform? ShadowOwner(Transform t)
    {
        var root = t.Root;
        if (root == t && t.ChildCount == 0 && t.Parent == null) return t;
        bool container = root.LocalPosition == Vector3.Zero && root.LocalRotation == Quaternion.Identity;
        if (!container) return root;
        var u = t;
        while (u.Parent != null && u.Parent != root) u = u.Parent;
        return u == root ? null : u;
    }

    private void PruneTracks()
    {
        if (frame % 300 != 0) return;
        staleTracks.Clear();
        foreach (var (owner, tr) in tracks)
            if (frame - tr.Frame > 300 || owner.IsDestroyed) staleTracks.Add(owner);
        foreach (var o in staleTracks) tracks.Remove(o);
    }

    /// <summary>A disc, dark in the middle and clear at the rim: a soft contact shadow.</summary>
    private static EMesh BlobMesh()
    {
        const int segments = 20;
        var pos = new Vector3[segments + 1];
        var nor = new Vector3[segments + 1];
        var col = new EColor[segments + 1];
        var idx = new ushort[segments * 3];
        pos[0] = Vector3.Zero;
        col[0] = new EColor(0, 0, 0, 0.42f);
        for (int i = 0; i <= segments; i++) nor[i] = Vector3.UnitY;
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            pos[i + 1] = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            col[i + 1] = new EColor(0, 0, 0, 0f);
            idx[i * 3] = 0;
            idx[i * 3 + 1] = (ushort)(i + 1);
            idx[i * 3 + 2] = (ushort)(i + 1 == segments ? 1 : i + 2);
        }
        var mesh = new EMesh("shadow-blob");
        mesh.Set(pos, nor, col, idx);
        return mesh;
    }

    private sealed class ShadowTrack
    {
        public Vector3 LastPosition;
        public Quaternion LastRotation;
        public bool Dynamic;
        public int Frame = -1;
        public Vector3 Min;
        public Vector3 Max;
        public float Ground;
        public Matrix4x4 Inverse;
    }

}
