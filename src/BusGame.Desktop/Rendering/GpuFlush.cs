using System.Runtime.InteropServices;
using Raylib_cs;

namespace BusGame.Desktop.Rendering;

/// <summary>
/// Hands the drawing issued so far to the driver. Software GL rasterises a handed-over part on its worker
/// threads while the game goes on issuing the rest of the frame, instead of doing all of it at the swap.
/// Found through the GL loader inside the raylib library; where that is not exported, flushing does nothing.
/// </summary>
internal static unsafe class GpuFlush
{
    private static delegate* unmanaged<void> flush;
    private static bool looked;

    /// <summary>Call with the window open: the loader fills in its functions when the window's GL context is made.</summary>
    public static void Now()
    {
        if (!looked)
        {
            looked = true;
            flush = Find();
        }
        if (flush == null) return;
        Rlgl.DrawRenderBatchActive();
        flush();
    }

    private static delegate* unmanaged<void> Find()
    {
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return null;
            if (!NativeLibrary.TryGetExport(lib, "glad_glFlush", out var slot) || slot == 0) return null;
            // the export is the loader's pointer to the function, filled in when the window opened
            return (delegate* unmanaged<void>)*(nint*)slot;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
