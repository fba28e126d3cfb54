using System.Runtime.InteropServices;
using Raylib_cs;

namespace BusGame.Desktop.Rendering;

/// <summary>
/// The few GL calls raylib does not wrap that the shadow maps need (depth comparison when sampling, a
/// frame buffer without colour). Found through the GL loader inside the raylib library, like
/// <see cref="GpuFlush"/>; <see cref="Available"/> is false where the loader's slots are not exported.
/// </summary>
internal static unsafe class GlExtras
{
    public const int Texture2D = 0x0DE1;
    public const int TextureMinFilter = 0x2801;
    public const int TextureMagFilter = 0x2800;
    public const int TextureWrapS = 0x2802;
    public const int TextureWrapT = 0x2803;
    public const int TextureBorderColor = 0x1004;
    public const int TextureCompareMode = 0x884C;
    public const int TextureCompareFunc = 0x884D;
    public const int CompareRefToTexture = 0x884E;
    public const int Lequal = 0x0203;
    public const int Linear = 0x2601;
    public const int Nearest = 0x2600;
    public const int ClampToBorder = 0x812D;
    public const int None = 0;

    private static delegate* unmanaged<int, int, int, void> texParameteri;
    private static delegate* unmanaged<int, int, float*, void> texParameterfv;
    private static delegate* unmanaged<int, void> drawBuffer;
    private static delegate* unmanaged<int, void> readBuffer;
    private static delegate* unmanaged<int, byte*> getString;
    private static delegate* unmanaged<int, nint, void*, int, void> bufferData;
    private const int ArrayBuffer = 0x8892, StreamDraw = 0x88E0;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> blitFramebuffer;
    private const int DepthBufferBit = 0x100;
    private const int Renderer = 0x1F01;
    private static bool looked;

    /// <summary>Call with the window open: the loader fills in its slots when the window's GL context is made.</summary>
    public static bool Available
    {
        get
        {
            if (!looked)
            {
                looked = true;
                Find();
            }
            return texParameteri != null && texParameterfv != null && drawBuffer != null && readBuffer != null && blitFramebuffer != null;
        }
    }

    /// <summary>Makes the bound depth texture a shadow map: filtered depth comparison, fully lit outside its edges.</summary>
    public static void MakeShadowSampler(uint texture)
    {
        Rlgl.EnableTexture(texture);
        texParameteri(Texture2D, TextureMinFilter, Linear);
        texParameteri(Texture2D, TextureMagFilter, Linear);
        texParameteri(Texture2D, TextureWrapS, ClampToBorder);
        texParameteri(Texture2D, TextureWrapT, ClampToBorder);
        float* border = stackalloc float[4] { 1f, 1f, 1f, 1f };
        texParameterfv(Texture2D, TextureBorderColor, border);
        texParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
        texParameteri(Texture2D, TextureCompareFunc, Lequal);
        Rlgl.DisableTexture();
    }

    /// <summary>Whether <see cref="ReplaceArrayBuffer"/> is there (call with the window open).</summary>
    public static bool CanReplaceBuffers
    {
        get
        {
            _ = Available;
            return bufferData != null;
        }
    }

    /// <summary>Gives the bound vertex buffer new storage holding these bytes; draws queued from the old storage keep it.</summary>
    public static void ReplaceArrayBuffer(void* data, int bytes) => bufferData(ArrayBuffer, bytes, data, StreamDraw);

    /// <summary>Copies a square of depth within the bound frame buffer (the squares must not overlap).</summary>
    public static void BlitDepth(int fromX, int fromY, int toX, int toY, int size)
        => blitFramebuffer(fromX, fromY, fromX + size, fromY + size, toX, toY, toX + size, toY + size, DepthBufferBit, Nearest);

    /// <summary>The bound frame buffer writes no colour (a depth-only target).</summary>
    public static void NoColourBuffer()
    {
        drawBuffer(None);
        readBuffer(None);
    }

    /// <summary>The driver's name for the renderer ("llvmpipe (LLVM 15.0.6, 256 bits)"); empty where unknown.</summary>
    public static string RendererName()
    {
        _ = Available;
        if (getString == null) return "";
        var p = getString(Renderer);
        return p == null ? "" : Marshal.PtrToStringUTF8((nint)p) ?? "";
    }

    /// <summary>Whether the renderer draws on the processor.</summary>
    public static bool IsSoftware(string renderer)
        => renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
           || renderer.Contains("swiftshader", StringComparison.OrdinalIgnoreCase) || renderer.Contains("software", StringComparison.OrdinalIgnoreCase)
           || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase);

    private static void Find()
    {
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return;
            texParameteri = (delegate* unmanaged<int, int, int, void>)Slot(lib, "glad_glTexParameteri");
            texParameterfv = (delegate* unmanaged<int, int, float*, void>)Slot(lib, "glad_glTexParameterfv");
            drawBuffer = (delegate* unmanaged<int, void>)Slot(lib, "glad_glDrawBuffer");
            readBuffer = (delegate* unmanaged<int, void>)Slot(lib, "glad_glReadBuffer");
            getString = (delegate* unmanaged<int, byte*>)Slot(lib, "glad_glGetString");
            bufferData = (delegate* unmanaged<int, nint, void*, int, void>)Slot(lib, "glad_glBufferData");
            blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Slot(lib, "glad_glBlitFramebuffer");
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            texParameteri = null;
        }
    }

    // the export is the loader's pointer to the function, filled in when the window opened
    private static nint Slot(nint lib, string name) => NativeLibrary.TryGetExport(lib, name, out var slot) && slot != 0 ? *(nint*)slot : 0;
}
