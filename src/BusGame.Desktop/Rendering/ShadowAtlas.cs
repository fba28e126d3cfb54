using Raylib_cs;

namespace BusGame.Desktop.Rendering;

/// <summary>
/// One depth texture holding both shadow maps side by side, so the world's shader needs a single
/// look-up a pixel (software GL pays per look-up, far more than per texel read): the scenery's map on the
/// left, the moving things' in the lower right.
/// </summary>
internal sealed class ShadowAtlas : IDisposable
{
    private uint fbo;
    private uint texture;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public uint Texture => texture;
    public uint Framebuffer => fbo;
    public bool Ready => fbo != 0;

    /// <summary>Makes the texture <paramref name="width"/> by <paramref name="height"/>; false where the driver cannot.</summary>
    public bool Ensure(int width, int height)
    {
        if (Ready && Width == width && Height == height) return true;
        Release();
        if (!GlExtras.Available) return false;
        texture = Rlgl.LoadTextureDepth(width, height, false);
        fbo = Rlgl.LoadFramebuffer();
        if (texture == 0 || fbo == 0)
        {
            Release();
            return false;
        }
        Rlgl.EnableFramebuffer(fbo);
        GlExtras.NoColourBuffer();
        Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Release();
            return false;
        }
        GlExtras.MakeShadowSampler(texture);
        Width = width;
        Height = height;
        return true;
    }

    private void Release()
    {
        if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
        if (texture != 0) Rlgl.UnloadTexture(texture);
        fbo = texture = 0;
        Width = Height = 0;
    }

    public void Dispose() => Release();
}
