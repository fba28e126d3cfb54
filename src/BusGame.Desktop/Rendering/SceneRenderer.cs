using System.Numerics;
using BusGame.Engine;
using Raylib_cs;
using ECamera = BusGame.Engine.Camera;
using EColor = BusGame.Engine.Color;
using EMesh = BusGame.Engine.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace BusGame.Desktop.Rendering;

/// <summary>
/// Draws the scene's meshes for each camera: uploaded once per mesh version, grouped by mesh and tint
/// and drawn instanced, culled against the view frustum (far clip included) and, for perspective views,
/// against the buildings in front (<see cref="OcclusionBuffer"/>); large merged meshes are culled in
/// pieces (<see cref="ClusterBuilder"/>). Lit by the scene's sun with ambient light and fog, under a sky
/// dome; shadows are blobs under moving objects or shadow maps (<see cref="ShadowMap"/>), as the quality asks.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private readonly Dictionary<int, GpuMesh> gpu = new();
    private readonly Dictionary<BatchKey, Batch> batches = new();
    private readonly List<Batch> active = new(128);
    private readonly List<ECamera> cameras = new(8);
    private readonly LevelOfDetail detail = new();
    private readonly Dictionary<int, (int Version, EMesh[]? Parts)> pieces = new();
    private readonly Dictionary<int, (int Version, (Vector3 Min, Vector3 Max)? Core)> cores = new();
    private readonly List<Candidate> candidates = new(1024);
    private readonly List<Occluder> occluders = new(256);
    private static readonly Comparison<Occluder> NearestOccluder = static (a, b) => a.DistanceSquared.CompareTo(b.DistanceSquared);
    private readonly OcclusionBuffer occlusion = new();
    private float pixelsPerUnitAtOne;
    private readonly RenderQuality quality;
    private readonly EMesh sky = new("sky-dome");
    private readonly Batch skyBatch;
    private EColor skyTop, skyHorizon;
    private readonly WorldShader plain;
    private readonly WorldShader shadowed;
    private readonly WorldShader depth;

    /// <summary>The world shader in use for the batches being drawn.</summary>
    private WorldShader current;
    private readonly InstanceStream instances;

    private int frame;
    private readonly Vector4[] planes = new Vector4[6];

    private static readonly RenderSettings DefaultRender = new();

    private static readonly Comparison<ECamera> ByDepth = static (a, b) => a.Depth.CompareTo(b.Depth);

    // small things first, so that the big ground and road pieces drawn last mostly fail the depth test
    private static readonly Comparison<Batch> BySize = static (a, b) => a.Radius.CompareTo(b.Radius);

    public SceneRenderer(RenderQuality quality)
    {
        this.quality = quality;
        plain = new WorldShader(Shaders.LitVertex(false), Shaders.LitFragment(false));
        shadowed = new WorldShader(Shaders.LitVertex(true), Shaders.LitFragment(true));
        depth = new WorldShader(Shaders.DepthVertex, Shaders.DepthFragment);
        current = plain;
        // the maps' texture units never change
        shadowed.Set(WorldShader.ShadowSampler, ShadowSlot, ShaderUniformDataType.Int);
        instances = new InstanceStream(plain.Shader);
        blobs = new Batch(BlobMesh(), true, true);
        SkyDome.Fill(sky, new EColor(0.36f, 0.58f, 0.88f), new EColor(0.78f, 0.86f, 0.94f));
        skyBatch = new Batch(sky, true, false);
    }

    /// <summary>Sets a uniform of the world shader in use (which it leaves in use).</summary>
    private void Uniform<T>(int which, T value, ShaderUniformDataType type) where T : unmanaged
        => current.Set(which, value, type);

    public int DrawCalls { get; private set; }
    public int Instances { get; private set; }
    public int Culled { get; private set; }
    public int Triangles { get; private set; }
    public int Occluded { get; private set; }

    /// <summary>Time spent choosing what to draw (view tests, occlusion) in the last frame.</summary>
    public double CollectMs { get; private set; }
    public int Occluders { get; private set; }

    /// <summary>Time spent sorting the shadow casters and drawing the shadow maps in the last frame.</summary>
    public double ShadowMs { get; private set; }

    /// <summary>The part of the window, in pixels from its top left, that the interface leaves open; null for all of it.</summary>
    public (int X, int Y, int Width, int Height)? Open { get; set; }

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

        long shadowStart = System.Diagnostics.Stopwatch.GetTimestamp();
        CollectShadowCasters(game);
        PrepareShadowMaps(sun);
        ShadowMs = System.Diagnostics.Stopwatch.GetElapsedTime(shadowStart).TotalMilliseconds;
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

        // behind the interface's solid panels the world is not drawn at all
        bool cut = false;
        if (fullScreen && Open is { } open && (open.Width < w || open.Height < h))
        {
            if (open.Width <= 0 || open.Height <= 0) return;
            cut = true;
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(open.X, height - open.Y - open.Height, open.Width, open.Height);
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

        bool mapped = cam == shadowCamera && mapsReady;
        current = plain;
        SetUniforms(render, sun, eye, far, view * proj);
        if (mapped)
        {
            current = shadowed;
            SetUniforms(render, sun, eye, far, view * proj);
            BindShadowMaps();
        }
        long collectStart = System.Diagnostics.Stopwatch.GetTimestamp();
        Collect(game, cam, eye, far, view * proj);
        CollectMs += System.Diagnostics.Stopwatch.GetElapsedTime(collectStart).TotalMilliseconds;

        // the view mirrors our left-handed world into GL's right-handed one, which flips the winding
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        active.Sort(BySize);
        bool withSky = cam.ClearToSky && !cam.Orthographic && render.SkyDome;
        if (withSky) PlaceSky(render, eye, near, far);
        // every instance of the view goes to the driver before the first draw, in one upload
        instances.BeginPass();
        foreach (var b in active) Stage(b);
        if (withSky) Stage(skyBatch);
        if (blobs.Count > 0) Stage(blobs);
        instances.Upload();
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
                Rlgl.EnableShader(current.Id);
                sinceFlush = 0;
            }
        }
        if (mapped)
        {
            // the sky and see-through things take no shadow: the plain shader spares them the look-ups
            UnbindShadowMaps();
            current = plain;
            Rlgl.EnableShader(current.Id);
        }
        Rlgl.DisableDepthMask();
        if (withSky) DrawSky();
        Rlgl.EnableColorBlend();
        if (blobs.Count > 0)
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
        if (cut) Rlgl.DisableScissorTest();
    }

    private static Vector3 SunDirection(Light? sun) => sun != null ? Vector3.Normalize(sun.Transform.Forward) : Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));

    private void SetUniforms(RenderSettings render, Light? sun, Vector3 eye, float far, Matrix4x4 viewProjection)
    {
        Vector3 dir = SunDirection(sun);
        Vector3 lc = sun != null ? new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity : new Vector3(0.9f);
        var amb = new Vector3(render.Ambient.R, render.Ambient.G, render.Ambient.B);
        var fog = new Vector3(render.FogColor.R, render.FogColor.G, render.FogColor.B);
        // without scene fog, a little haze at the far clip still hides meshes popping out of range
        var range = render.Fog ? new Vector2(render.FogStart, MathF.Max(render.FogStart + 1f, render.FogEnd)) : new Vector2(far * 0.92f, far);
        if (!render.Fog) fog = new Vector3(render.SkyHorizon.R, render.SkyHorizon.G, render.SkyHorizon.B);
        Uniform(WorldShader.LightDir, dir, ShaderUniformDataType.Vec3);
        Uniform(WorldShader.LightColor, lc, ShaderUniformDataType.Vec3);
        Uniform(WorldShader.Ambient, amb, ShaderUniformDataType.Vec3);
        Uniform(WorldShader.FogColor, fog, ShaderUniformDataType.Vec3);
        Uniform(WorldShader.FogRange, range, ShaderUniformDataType.Vec2);
        Uniform(WorldShader.FogAmount, 1f, ShaderUniformDataType.Float);
        Uniform(WorldShader.FarPlane, 0f, ShaderUniformDataType.Float);
        current.SetMatrix(WorldShader.ViewProjection, viewProjection);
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
            if (occlude && pixels >= OccluderPixels && r.Tint.A >= 0.999f && Core(mesh) is { } core) occluders.Add(new Occluder(core.Min, core.Max, m, Vector3.DistanceSquared(m.Translation, eye)));
            // detailed meshes that cover only a few pixels are drawn simplified
            var drawn = detail.Choose(mesh, pixels);
            candidates.Add(new Candidate(r, drawn, m, mesh));
        }
        if (occlude)
        {
            // near ones first: a core wholly behind those already drawn would change nothing, and costs no rays
            occluders.Sort(NearestOccluder);
            foreach (var o in occluders)
                if (!occlusion.Hidden(o.Min, o.Max, o.Model)) occlusion.AddBox(o.Min, o.Max, o.Model);
            occluders.Clear();
            Occluders += occlusion.Occluders;
        }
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

    /// <summary>Meshes uploaded, cut into pieces, simplified or measured for occlusion so far: work a frame pays for once per mesh version (a figure).</summary>
    public int Prepared { get => prepared + detail.Made; private set => prepared = value; }

    private int prepared;

    private (Vector3 Min, Vector3 Max)? Core(EMesh mesh)
    {
        if (cores.TryGetValue(mesh.Id, out var cached) && cached.Version == mesh.Version) return cached.Core;
        var core = OcclusionBuffer.CoreOf(mesh);
        cores[mesh.Id] = (mesh.Version, core);
        Prepared++;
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
        Prepared++;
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
    private void DrawSky()
    {
        Uniform(WorldShader.FogAmount, 0f, ShaderUniformDataType.Float);
        Uniform(WorldShader.FarPlane, 1f, ShaderUniformDataType.Float);
        Rlgl.DisableBackfaceCulling();
        DrawBatch(skyBatch);
        Rlgl.EnableBackfaceCulling();
        Uniform(WorldShader.FogAmount, 1f, ShaderUniformDataType.Float);
        Uniform(WorldShader.FarPlane, 0f, ShaderUniformDataType.Float);
    }

    /// <summary>The dome round the eye in the scene's sky colours.</summary>
    private void PlaceSky(RenderSettings render, Vector3 eye, float near, float far)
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
    }

    /// <summary>Puts a batch's instances (near ones first) in the pass's upload.</summary>
    private void Stage(Batch b)
    {
        b.SortNearFirst();
        b.First = instances.Stage(b.Items, b.Count);
    }

    private void DrawBatch(Batch b)
    {
        var g = Upload(b.Mesh);
        if (g == null) return;
        current.SetUnlit(b.Unlit ? 1f : 0f);
        instances.Draw(g.Value.Mesh, b.First, b.Count);
        DrawCalls++;
        Instances += b.Count;
        Triangles += b.Count * g.Value.Mesh.TriangleCount;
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
        // a mesh kept at a fixed size for reuse (the route's ribbon) ends in triangles that are one point: not sent
        int used = mesh.Indices.Length / 3;
        while (used > 0 && mesh.Indices[used * 3 - 3] == mesh.Indices[used * 3 - 2] && mesh.Indices[used * 3 - 2] == mesh.Indices[used * 3 - 1]) used--;
        if (used == 0) return null;
        var rm = new RMesh { VertexCount = n, TriangleCount = used };
        rm.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        rm.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        rm.Indices = (ushort*)Raylib.MemAlloc((uint)(used * 3 * sizeof(ushort)));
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
        for (int i = 0; i < used * 3; i++) rm.Indices[i] = mesh.Indices[i];
        Raylib.UploadMesh(ref rm, false);
        var g = new GpuMesh(rm, mesh.Version);
        gpu[mesh.Id] = g;
        Prepared++;
        return g;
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

    public void Dispose()
    {
        foreach (var g in gpu.Values) Raylib.UnloadMesh(g.Mesh);
        gpu.Clear();
        instances.Dispose();
        shadowAtlas.Dispose();
        plain.Dispose();
        shadowed.Dispose();
        depth.Dispose();
    }

    /// <summary>An object that passed the view test, with the mesh to draw and the mesh whose bounds it occupies.</summary>
    private readonly record struct Candidate(MeshRenderer Renderer, EMesh Mesh, Matrix4x4 Matrix, EMesh Bounds)
    {
        /// <summary>On the first of a mesh's pieces when all of them are in view: the mesh, and how many pieces follow.</summary>
        public EMesh? Whole { get; init; }
        public int Pieces { get; init; }
    }

    /// <summary>A solid core to draw into the occlusion picture, and how far it stands from the eye.</summary>
    private readonly record struct Occluder(Vector3 Min, Vector3 Max, Matrix4x4 Model, float DistanceSquared);

    /// <summary>Tints travel with each instance; see-through tints are drawn apart, after the solid world.</summary>
    private readonly record struct BatchKey(int MeshId, bool Unlit, bool SeeThrough);

    private readonly record struct GpuMesh(RMesh Mesh, int Version);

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

        /// <summary>Where the batch's instances start in its pass's upload.</summary>
        public int First;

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
