using System.Numerics;
using BusGame.Engine;
using Raylib_cs;
using ECamera = BusGame.Engine.Camera;
using EColor = BusGame.Engine.Color;
using EMesh = BusGame.Engine.Mesh;
using RMesh = Raylib_cs.Mesh;
using Transform = BusGame.Engine.Transform;

namespace BusGame.Desktop.Rendering;

/// <summary>
/// Draws the scene's meshes for each camera: uploaded once per mesh version, grouped by mesh and tint
/// and drawn instanced, culled against the view frustum (far clip included) and, for perspective views,
/// against the buildings in front (<see cref="OcclusionBuffer"/>); large merged meshes are culled in
/// pieces (<see cref="ClusterBuilder"/>). Lit by the scene's sun with ambient light and fog, under a sky
/// dome; moving objects get a soft blob shadow.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly Dictionary<int, GpuMesh> gpu = new();
    private readonly Dictionary<BatchKey, Batch> batches = new();
    private readonly List<Batch> active = new(128);
    private readonly List<ECamera> cameras = new(8);
    private readonly Dictionary<Transform, ShadowTrack> tracks = new();
    private readonly LevelOfDetail detail = new();
    private readonly Dictionary<int, (int Version, EMesh[]? Parts)> pieces = new();
    private readonly Dictionary<int, (int Version, (Vector3 Min, Vector3 Max)? Core)> cores = new();
    private readonly List<Candidate> candidates = new(1024);
    private readonly OcclusionBuffer occlusion = new();
    private float pixelsPerUnitAtOne;
    private readonly List<Transform> staleTracks = new();
    private readonly Batch blobs;
    private readonly RenderQuality quality;
    private readonly EMesh sky = new("sky-dome");
    private readonly Batch skyBatch;
    private EColor skyTop, skyHorizon;
    private Shader shader;
    private readonly InstanceStream instances;
    private readonly int viewProjectionLocation;
    private readonly int[] locs = new int[UniformNames.Length];
    private float unlitNow = -1f;

    private static readonly string[] UniformNames = { "lightDir", "lightColor", "ambient", "viewPos", "fogColor", "fogRange", "unlit", "fogAmount", "atFarPlane" };
    private const int ULightDir = 0, ULightColor = 1, UAmbient = 2, UViewPos = 3, UFogColor = 4, UFogRange = 5, UUnlit = 6, UFogAmount = 7, UFarPlane = 8;

    private int frame;
    private readonly Vector4[] planes = new Vector4[6];

    private static readonly RenderSettings DefaultRender = new();

    private static readonly Comparison<ECamera> ByDepth = static (a, b) => a.Depth.CompareTo(b.Depth);

    // small things first, so that the big ground and road pieces drawn last mostly fail the depth test
    private static readonly Comparison<Batch> BySize = static (a, b) => a.Radius.CompareTo(b.Radius);

    public SceneRenderer(RenderQuality quality)
    {
        this.quality = quality;
        shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        for (int i = 0; i < UniformNames.Length; i++) locs[i] = Raylib.GetShaderLocation(shader, UniformNames[i]);
        viewProjectionLocation = Raylib.GetShaderLocation(shader, "viewProjection");
        instances = new InstanceStream(shader);
        blobs = new Batch(BlobMesh(), true, true);
        SkyDome.Fill(sky, new EColor(0.36f, 0.58f, 0.88f), new EColor(0.78f, 0.86f, 0.94f));
        skyBatch = new Batch(sky, true, false);
    }

    /// <summary>Sets a uniform of the world shader (which it leaves in use).</summary>
    private void Uniform<T>(int which, T value, ShaderUniformDataType type) where T : unmanaged
        => Raylib.SetShaderValue(shader, locs[which], value, type);

    public int DrawCalls { get; private set; }
    public int Instances { get; private set; }
    public int Culled { get; private set; }
    public int Triangles { get; private set; }
    public int Occluded { get; private set; }

    /// <summary>Time spent choosing what to draw (view tests, occlusion) in the last frame.</summary>
    public double CollectMs { get; private set; }
    public int Occluders { get; private set; }

    /// <summary>Draws every enabled camera in depth order; false when the scene has none.</summary>
    public bool Draw(Game game, int width, int height)
    {
        frame++;
        DrawCalls = Instances = Culled = Triangles = Occluded = Occluders = 0;
        CollectMs = 0;
        cameras.Clear();
        foreach (var c in game.Components.Of<ECamera>())
            if (c.Visible) cameras.Add(c);
        if (cameras.Count == 0) return false;
        cameras.Sort(ByDepth);
        var scene = game.Scenes.Active;
        var render = scene?.Render ?? DefaultRender;
        Light? sun = null;
        foreach (var l in game.Components.Of<Light>())
            if (l.Enabled && !l.IsDestroyed && l.GameObject.ActiveInHierarchy) { sun = l; break; }

        CollectShadowCasters(game);
        instances.BeginFrame();
        foreach (var cam in cameras) DrawCamera(game, cam, render, sun, width, height);
        PruneTracks();
        return true;
    }

    private void DrawCamera(Game game, ECamera cam, RenderSettings render, Light? sun, int width, int height)
    {
        var vp = cam.Viewport;
        int x = (int)MathF.Round(Math.Clamp(vp.X, 0f, 1f) * width);
        int y = (int)MathF.Round(Math.Clamp(vp.Y, 0f, 1f) * height);
        int w = Math.Min(width - x, (int)MathF.Round(Math.Clamp(vp.Width, 0f, 1f) * width));
        int h = Math.Min(height - y, (int)MathF.Round(Math.Clamp(vp.Height, 0f, 1f) * height));
        if (w <= 0 || h <= 0) return;
        int glY = height - y - h;

        Rlgl.DrawRenderBatchActive();
        bool fullScreen = x == 0 && y == 0 && w == width && h == height;
        if (cam.ClearToSky)
        {
            // a whole-window clear is a fast path on software GL; a scissored one is not, so only the minimap pays for it
            if (!fullScreen)
            {
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(x, glY, w, h);
            }
            Raylib.ClearBackground(render.SkyHorizon.ToRaylib());
            if (!fullScreen) Rlgl.DisableScissorTest();
        }
        else
        {
            // an overlay camera keeps what is below but starts with fresh depth, so its view draws on top
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, glY, w, h);
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
            Rlgl.DisableScissorTest();
        }

        var t = cam.Transform;
        Vector3 eye = t.Position;
        var rot = t.Rotation;
        float near = MathF.Max(0.01f, cam.NearClip);
        float far = MathF.Max(near + 0.1f, cam.FarClip);
        float aspect = (float)w / h;
        var view = ViewMatrix(eye, rot);
        var proj = cam.Orthographic ? Ortho(MathF.Max(0.1f, cam.OrthographicSize), aspect, near, far) : Perspective(Math.Clamp(cam.FieldOfView, 1f, 170f), aspect, near, far);
        ExtractPlanes(view * proj);
        pixelsPerUnitAtOne = cam.Orthographic ? 0f : h / (2f * MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 170f) * MathF.PI / 360f));

        var dummy = new Camera3D(eye, eye + Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective);
        Raylib.BeginMode3D(dummy);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.Viewport(x, glY, w, h);

        SetUniforms(render, sun, eye, far);
        Rlgl.SetUniformMatrix(viewProjectionLocation, Matrix4x4.Transpose(view * proj));
        long collectStart = System.Diagnostics.Stopwatch.GetTimestamp();
        Collect(game, cam, eye, far, view * proj);
        CollectMs += System.Diagnostics.Stopwatch.GetElapsedTime(collectStart).TotalMilliseconds;

        // the view mirrors our left-handed world into GL's right-handed one, which flips the winding
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        active.Sort(BySize);
        // solid things overwrite what is behind: without blending, software GL skips reading every covered pixel back
        Rlgl.DisableColorBlend();
        // hand the world over in parts: software GL rasterises each part while the next is being issued
        int sinceFlush = 0;
        foreach (var b in active)
        {
            if (b.Transparent) continue;
            DrawBatch(b);
            sinceFlush += b.Count * b.Mesh.TriangleCount;
            if (HandOverInParts && sinceFlush >= FlushTriangles)
            {
                GpuFlush.Now();
                // handing over ends raylib's own drawing state: the world's shader goes back in use
                Rlgl.EnableShader(shader.Id);
                sinceFlush = 0;
            }
        }
        Rlgl.DisableDepthMask();
        if (cam.ClearToSky && !cam.Orthographic) DrawSky(render, eye, near, far);
        Rlgl.EnableColorBlend();
        if (quality.Shadows && blobs.Count > 0)
        {
            Rlgl.DisableBackfaceCulling();
            DrawBatch(blobs);
            Rlgl.EnableBackfaceCulling();
        }
        foreach (var b in active)
            if (b.Transparent) DrawBatch(b);
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();

        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, width, height);
    }

    private void SetUniforms(RenderSettings render, Light? sun, Vector3 eye, float far)
    {
        Vector3 dir = sun != null ? Vector3.Normalize(sun.Transform.Forward) : Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
        Vector3 lc = sun != null ? new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity : new Vector3(0.9f);
        var amb = new Vector3(render.Ambient.R, render.Ambient.G, render.Ambient.B);
        var fog = new Vector3(render.FogColor.R, render.FogColor.G, render.FogColor.B);
        // without scene fog, a little haze at the far clip still hides meshes popping out of range
        var range = render.Fog ? new Vector2(render.FogStart, MathF.Max(render.FogStart + 1f, render.FogEnd)) : new Vector2(far * 0.92f, far);
        if (!render.Fog) fog = new Vector3(render.SkyHorizon.R, render.SkyHorizon.G, render.SkyHorizon.B);
        Uniform(ULightDir, dir, ShaderUniformDataType.Vec3);
        Uniform(ULightColor, lc, ShaderUniformDataType.Vec3);
        Uniform(UAmbient, amb, ShaderUniformDataType.Vec3);
        Uniform(UViewPos, eye, ShaderUniformDataType.Vec3);
        Uniform(UFogColor, fog, ShaderUniformDataType.Vec3);
        Uniform(UFogRange, range, ShaderUniformDataType.Vec2);
        Uniform(UFogAmount, 1f, ShaderUniformDataType.Float);
        Uniform(UFarPlane, 0f, ShaderUniformDataType.Float);
    }

    private void Collect(Game game, ECamera cam, Vector3 eye, float farClip, Matrix4x4 viewProj)
    {
        foreach (var b in active) b.Count = 0;
        active.Clear();
        candidates.Clear();
        bool occlude = Occlusion && !cam.Orthographic;
        if (occlude) occlusion.Begin(viewProj, eye, cam.Transform.Forward);
        int mask = cam.CullingMask;
        foreach (var r in game.Components.Of<MeshRenderer>())
        {
            if (!r.Visible) continue;
            var go = r.GameObject;
            if ((mask & (1 << (go.Layer & 31))) == 0) continue;
            var mesh = r.Mesh!;
            if (mesh.VertexCount == 0 || mesh.Indices.Length == 0) continue;
            var m = r.Transform.LocalToWorld;
            var parts = Pieces(mesh);
            if (parts != null)
            {
                if (!InView(mesh, m, eye, farClip, out _)) { Culled += parts.Length; continue; }
                int first = candidates.Count;
                foreach (var part in parts)
                {
                    if (InView(part, m, eye, farClip, out _)) candidates.Add(new Candidate(r, part, m, part));
                    else Culled++;
                }
                // wholly in view (a showroom floor): drawn whole unless some piece turns out hidden
                if (candidates.Count - first == parts.Length) candidates[first] = candidates[first] with { Whole = mesh, Pieces = parts.Length };
                continue;
            }
            if (!InView(mesh, m, eye, farClip, out float pixels)) { Culled++; continue; }
            if (occlude && pixels >= OccluderPixels && r.Tint.A >= 0.999f && Core(mesh) is { } core) occlusion.AddBox(core.Min, core.Max, m);
            // detailed meshes that cover only a few pixels are drawn simplified
            var drawn = detail.Choose(mesh, pixels);
            candidates.Add(new Candidate(r, drawn, m, mesh));
        }
        if (occlude) Occluders += occlusion.Occluders;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c.Whole != null)
            {
                bool anyHidden = false;
                for (int k = i; k < i + c.Pieces && !anyHidden; k++)
                    anyHidden = occlude && occlusion.Hidden(candidates[k].Bounds.BoundsMin, candidates[k].Bounds.BoundsMax, c.Matrix);
                if (!anyHidden)
                {
                    Add(c.Whole, c.Renderer, c.Matrix, eye);
                    i += c.Pieces - 1;
                    continue;
                }
            }
            if (occlude && occlusion.Hidden(c.Bounds.BoundsMin, c.Bounds.BoundsMax, c.Matrix)) { Occluded++; continue; }
            Add(c.Mesh, c.Renderer, c.Matrix, eye);
        }
    }

    /// <summary>Above this projected radius in pixels an object with a solid core hides what is behind it.</summary>
    public const float OccluderPixels = 24f;

    /// <summary>Triangles issued between hand-overs to the driver (see <see cref="GpuFlush"/>).</summary>
    public const int FlushTriangles = 3000;

    /// <summary>Whether the world goes to the driver in parts (see <see cref="HandOverTuner"/>).</summary>
    public bool HandOverInParts { get; set; } = true;

    /// <summary>Hiding what stands behind buildings; off only to compare pictures and figures.</summary>
    public bool Occlusion { get; set; } = true;

    private (Vector3 Min, Vector3 Max)? Core(EMesh mesh)
    {
        if (cores.TryGetValue(mesh.Id, out var cached) && cached.Version == mesh.Version) return cached.Core;
        var core = OcclusionBuffer.CoreOf(mesh);
        cores[mesh.Id] = (mesh.Version, core);
        return core;
    }

    private void Add(EMesh mesh, MeshRenderer r, Matrix4x4 m, Vector3 eye)
    {
        var tint = r.Tint;
        var key = new BatchKey(mesh.Id, r.Unlit, tint.A < 0.999f);
        if (!batches.TryGetValue(key, out var batch))
        {
            batch = new Batch(mesh, r.Unlit, key.SeeThrough);
            batches[key] = batch;
        }
        batch.Mesh = mesh;
        if (batch.Count == 0) active.Add(batch);
        batch.Add(m, new Vector4(tint.R, tint.G, tint.B, tint.A), Vector3.DistanceSquared(m.Translation, eye));
    }

    /// <summary>A large merged mesh's pieces, cut once per mesh version; null for a mesh drawn whole.</summary>
    private EMesh[]? Pieces(EMesh mesh)
    {
        if (pieces.TryGetValue(mesh.Id, out var cached) && cached.Version == mesh.Version) return cached.Parts;
        var parts = ClusterBuilder.Worth(mesh) ? ClusterBuilder.SplitForDrawing(mesh) : null;
        if (parts is { Length: < 2 }) parts = null;
        pieces[mesh.Id] = (mesh.Version, parts);
        return parts;
    }

    private bool InView(EMesh mesh, Matrix4x4 m, Vector3 eye, float far, out float pixels)
    {
        pixels = float.MaxValue;
        var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, m);
        float scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        float radius = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * scale;
        float distance = Vector3.Distance(centre, eye);
        if (distance - radius > far) return false;
        if (pixelsPerUnitAtOne > 0f && distance > radius) pixels = radius * pixelsPerUnitAtOne / distance;
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return false;
        }
        return true;
    }

    /// <summary>The sky dome goes after the opaque world, so the depth test skips every pixel a building already covers.</summary>
    private void DrawSky(RenderSettings render, Vector3 eye, float near, float far)
    {
        if (render.SkyTop != skyTop || render.SkyHorizon != skyHorizon)
        {
            skyTop = render.SkyTop;
            skyHorizon = render.SkyHorizon;
            SkyDome.Fill(sky, skyTop, skyHorizon);
        }
        float radius = MathF.Max(near * 4f, far * 0.5f);
        skyBatch.Count = 0;
        skyBatch.Add(Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(eye), Vector4.One, 0f);
        Uniform(UFogAmount, 0f, ShaderUniformDataType.Float);
        Uniform(UFarPlane, 1f, ShaderUniformDataType.Float);
        Rlgl.DisableBackfaceCulling();
        DrawBatch(skyBatch);
        Rlgl.EnableBackfaceCulling();
        Uniform(UFogAmount, 1f, ShaderUniformDataType.Float);
        Uniform(UFarPlane, 0f, ShaderUniformDataType.Float);
    }

    private void DrawBatch(Batch b)
    {
        var g = Upload(b.Mesh);
        if (g == null) return;
        b.SortNearFirst();
        float unlit = b.Unlit ? 1f : 0f;
        if (unlit != unlitNow)
        {
            unlitNow = unlit;
            Rlgl.SetUniform(locs[UUnlit], &unlit, (int)ShaderUniformDataType.Float, 1);
        }
        instances.Draw(g.Value.Mesh, b.Items, b.Count);
        DrawCalls++;
        Instances += b.Count;
        Triangles += b.Count * b.Mesh.TriangleCount;
    }

    private GpuMesh? Upload(EMesh mesh)
    {
        if (gpu.TryGetValue(mesh.Id, out var existing))
        {
            if (existing.Version == mesh.Version) return existing;
            Raylib.UnloadMesh(existing.Mesh);
            gpu.Remove(mesh.Id);
        }
        int n = mesh.VertexCount;
        if (n == 0) return null;
        var rm = new RMesh { VertexCount = n, TriangleCount = mesh.Indices.Length / 3 };
        rm.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        rm.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        rm.Indices = (ushort*)Raylib.MemAlloc((uint)(mesh.Indices.Length * sizeof(ushort)));
        for (int i = 0; i < n; i++)
        {
            var p = mesh.Positions[i];
            var nn = mesh.Normals[i];
            rm.Vertices[i * 3] = p.X; rm.Vertices[i * 3 + 1] = p.Y; rm.Vertices[i * 3 + 2] = p.Z;
            rm.Normals[i * 3] = nn.X; rm.Normals[i * 3 + 1] = nn.Y; rm.Normals[i * 3 + 2] = nn.Z;
            rm.TexCoords[i * 2] = 0; rm.TexCoords[i * 2 + 1] = 0;
            var c = mesh.Colors[i].ToRaylib();
            rm.Colors[i * 4] = c.R; rm.Colors[i * 4 + 1] = c.G; rm.Colors[i * 4 + 2] = c.B; rm.Colors[i * 4 + 3] = c.A;
        }
        for (int i = 0; i < mesh.Indices.Length; i++) rm.Indices[i] = mesh.Indices[i];
        Raylib.UploadMesh(ref rm, false);
        var g = new GpuMesh(rm, mesh.Version);
        gpu[mesh.Id] = g;
        return g;
    }

    /// <summary>Groups moving renderers by their vehicle (or figure) and places one soft shadow under each.</summary>
    private void CollectShadowCasters(Game game)
    {
        blobs.Count = 0;
        if (!quality.Shadows) return;
        foreach (var r in game.Components.Of<MeshRenderer>())
        {
            if (!r.Visible || !r.CastShadows || r.Unlit) continue;
            var owner = ShadowOwner(r.Transform);
            if (owner == null) continue;
            if (!tracks.TryGetValue(owner, out var tr))
            {
                // vehicles and other bodies have a shadow from the start, parked or not
                tr = new ShadowTrack { LastPosition = owner.Position, Dynamic = owner.GameObject.GetComponent<RigidBody>() != null };
                tracks[owner] = tr;
            }
            if (tr.Frame != frame)
            {
                tr.Frame = frame;
                var pos = owner.Position;
                if (Vector3.DistanceSquared(pos, tr.LastPosition) > 1e-6f) tr.Dynamic = true;
                tr.LastPosition = pos;
                tr.Min = new Vector3(float.MaxValue);
                tr.Max = new Vector3(float.MinValue);
                tr.Ground = float.MaxValue;
                Matrix4x4.Invert(owner.LocalToWorld, out tr.Inverse);
            }
            // only bodies and things that have moved: still scenery keeps the frame cheap
            if (!tr.Dynamic) continue;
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

    /// <summary>World to GL eye space: our camera looks along +Z with +X to its right; GL's looks along -Z.</summary>
    internal static Matrix4x4 ViewMatrix(Vector3 eye, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(world, out var inv);
        return inv * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    /// <summary>GL perspective (clip depth -1..1) in row-vector form.</summary>
    internal static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    internal static Matrix4x4 Ortho(float halfHeight, float aspect, float near, float far)
        => new(
            1f / (halfHeight * aspect), 0, 0, 0,
            0, 1f / halfHeight, 0, 0,
            0, 0, -2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);

    private void ExtractPlanes(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Norm(c4 + c1);
        planes[1] = Norm(c4 - c1);
        planes[2] = Norm(c4 + c2);
        planes[3] = Norm(c4 - c2);
        planes[4] = Norm(c4 + c3);
        planes[5] = Norm(c4 - c3);
    }

    private static Vector4 Norm(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 0 ? p / len : p;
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

    public void Dispose()
    {
        foreach (var g in gpu.Values) Raylib.UnloadMesh(g.Mesh);
        gpu.Clear();
        instances.Dispose();
        Raylib.UnloadShader(shader);
    }

    /// <summary>An object that passed the view test, with the mesh to draw and the mesh whose bounds it occupies.</summary>
    private readonly record struct Candidate(MeshRenderer Renderer, EMesh Mesh, Matrix4x4 Matrix, EMesh Bounds)
    {
        /// <summary>On the first of a mesh's pieces when all of them are in view: the mesh, and how many pieces follow.</summary>
        public EMesh? Whole { get; init; }
        public int Pieces { get; init; }
    }

    /// <summary>Tints travel with each instance; see-through tints are drawn apart, after the solid world.</summary>
    private readonly record struct BatchKey(int MeshId, bool Unlit, bool SeeThrough);

    private readonly record struct GpuMesh(RMesh Mesh, int Version);

    private sealed class ShadowTrack
    {
        public Vector3 LastPosition;
        public bool Dynamic;
        public int Frame = -1;
        public Vector3 Min;
        public Vector3 Max;
        public float Ground;
        public Matrix4x4 Inverse;
    }

    private sealed class Batch
    {
        public Batch(EMesh mesh, bool unlit, bool seeThroughTint)
        {
            Mesh = mesh;
            Unlit = unlit;
            Transparent = seeThroughTint || HasTransparentVertices(mesh);
            Radius = (mesh.BoundsMax - mesh.BoundsMin).Length();
        }

        public readonly float Radius;
        public float[] Distances = new float[16];

        public EMesh Mesh;
        public readonly bool Unlit;
        public readonly bool Transparent;
        public InstanceData[] Items = new InstanceData[16];
        public int Count;

        public void Add(Matrix4x4 m, Vector4 tint, float distanceSquared)
        {
            if (Count == Items.Length)
            {
                Array.Resize(ref Items, Items.Length * 2);
                Array.Resize(ref Distances, Distances.Length * 2);
            }
            Distances[Count] = distanceSquared;
            Items[Count++] = new InstanceData { Model = m, Tint = tint };
        }

        /// <summary>Near instances first: what they hide is then skipped by the depth test.</summary>
        public void SortNearFirst()
        {
            if (Count > 1) Array.Sort(Distances, Items, 0, Count);
        }

        private static bool HasTransparentVertices(EMesh mesh)
        {
            foreach (var c in mesh.Colors)
                if (c.A < 0.999f) return true;
            return false;
        }
    }
}
