using System.Numerics;
using Raylib_cs;

namespace BusGame.Desktop.Rendering;

/// <summary>
/// One square depth map seen from the sun over a patch of the world, in a square of the <see cref="ShadowAtlas"/>:
/// where it is aimed and the matrices that draw into it and look it up. Its centre moves in whole texels of the map, so
/// shadow edges stay put as the view moves instead of crawling.
/// </summary>
internal sealed class ShadowMap
{
    /// <summary>How far up the sun's ray the map's eye sits from its centre: above the tallest tower, with room to spare.</summary>
    public const float Reach = 220f;

    /// <summary>Depth bias in world metres, on top of the receivers' lift along their normals.</summary>
    public const float Bias = 0.1f;

    public ShadowMap(float extent) => Extent = extent;

    /// <summary>Side of the patch covered, in metres.</summary>
    public float Extent { get; }
    /// <summary>The map's square in the atlas: its side and left edge in texels.</summary>
    public int Size { get; private set; }
    public int Left { get; private set; }
    private ShadowAtlas? atlas;

    public float Texel => Extent / Math.Max(1, Size);

    /// <summary>World to the sun's clip space, row-vector form.</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>World to the map's texture coordinates and compared depth (0..1 each), row-vector form.</summary>
    public Matrix4x4 Lookup { get; private set; }

    /// <summary>Where the map was last aimed (snapped), and along which sun ray.</summary>
    public Vector3 Centre { get; private set; }
    public Vector3 SunDirection { get; private set; }

    private Vector3 right, up;

    /// <summary>Places the map in a square of the atlas.</summary>
    public void Place(ShadowAtlas target, int left, int size) => Place(target, target.Width, target.Height, left, size);

    /// <summary>Places the map in a square of an atlas of the given size (drawing needs the atlas itself).</summary>
    internal void Place(ShadowAtlas? target, int atlasWidth, int atlasHeight, int left, int size)
    {
        atlas = target;
        AtlasWidth = atlasWidth;
        AtlasHeight = atlasHeight;
        Left = left;
        Size = size;
    }

    private int AtlasWidth { get; set; } = 1;
    private int AtlasHeight { get; set; } = 1;

    /// <summary>
    /// Aims the map at a point of the world for a sun shining along <paramref name="sunDirection"/>; with a
    /// <paramref name="step"/>, only in steps of about that many metres, so what was drawn for one aim stays usable a while.
    /// </summary>
    public void Aim(Vector3 point, Vector3 sunDirection, float step = 0f)
    {
        var f = Vector3.Normalize(sunDirection);
        var helper = MathF.Abs(f.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        right = Vector3.Normalize(Vector3.Cross(helper, f));
        up = Vector3.Cross(f, right);
        // whole texels across the sun's view; along the ray the position does not change the picture
        float texel = Texel;
        float grid = step > 0f ? MathF.Max(1f, MathF.Round(step / texel)) * texel : texel;
        float x = MathF.Round(Vector3.Dot(point, right) / grid) * grid;
        float y = MathF.Round(Vector3.Dot(point, up) / grid) * grid;
        float z = Vector3.Dot(point, f);
        if (step > 0f) z = MathF.Round(z / step) * step;
        Centre = right * x + up * y + f * z;
        SunDirection = f;

        var eye = Centre - f * Reach;
        var view = new Matrix4x4(
            right.X, up.X, -f.X, 0,
            right.Y, up.Y, -f.Y, 0,
            right.Z, up.Z, -f.Z, 0,
            -Vector3.Dot(eye, right), -Vector3.Dot(eye, up), Vector3.Dot(eye, f), 1);
        float near = 1f, far = Reach * 2f;
        var proj = SceneRenderer.Ortho(Extent * 0.5f, 1f, near, far);
        ViewProjection = view * proj;
        float bias = Bias * 2f / (far - near) * 0.5f;
        // clip space to this map's square of the atlas
        float sx = 0.5f * Size / AtlasWidth, sy = 0.5f * Size / AtlasHeight;
        var toTexture = new Matrix4x4(
            sx, 0, 0, 0,
            0, sy, 0, 0,
            0, 0, 0.5f, 0,
            sx + (float)Left / AtlasWidth, sy, 0.5f - bias, 1);
        Lookup = ViewProjection * toTexture;
    }

    /// <summary>Whether a sphere's shadow can fall in the patch (its position across the sun's view only).</summary>
    public bool Covers(Vector3 centre, float radius)
    {
        var d = centre - Centre;
        float half = Extent * 0.5f + radius;
        return MathF.Abs(Vector3.Dot(d, right)) <= half && MathF.Abs(Vector3.Dot(d, up)) <= half;
    }

    /// <summary>
    /// Starts drawing casters into the map's square of the atlas (depth cleared), or into the square
    /// <paramref name="bottom"/> texels above it; without <paramref name="clear"/>, over what is there.
    /// </summary>
    public void Begin(int bottom = 0, bool clear = true)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(atlas!.Framebuffer);
        Rlgl.Viewport(Left, bottom, Size, Size);
        // depth is only written with the test on
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        if (!clear) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(Left, bottom, Size, Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();
    }

    /// <summary>Copies the depth of the square <paramref name="bottom"/> texels above the map's into the map's own.</summary>
    public void CopyFrom(int bottom)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(atlas!.Framebuffer);
        GlExtras.BlitDepth(Left, bottom, Left, 0, Size);
    }

    /// <summary>Back to the frame buffer the world is drawn into (0: the window).</summary>
    public static void End(uint framebuffer)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        if (framebuffer != 0) Rlgl.EnableFramebuffer(framebuffer);
        else Rlgl.DisableFramebuffer();
    }
}
