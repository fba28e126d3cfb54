using System.Runtime.InteropServices;
using Raylib_cs;

namespace BusGame.Desktop.Rendering;

/// <summary>
/// raylib's drawing batch (the interface, the smoothing pass) with many vertex buffers in a ring instead of one.
/// Each hand-over writes the next buffer, so a write never lands in a buffer that draws queued earlier in the
/// frame still read, which would make software GL finish all of them (the world included) first.
/// </summary>
internal sealed unsafe class InterfaceBatch : IDisposable
{
    public const int Buffers = 16;
    public const int QuadsPerBuffer = 4096;

    private RenderBatch* batch;

    /// <summary>Call with the window open; from now on raylib draws through this batch.</summary>
    public InterfaceBatch()
    {
        batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(Buffers, QuadsPerBuffer);
        Rlgl.SetRenderBatchActive(batch);
    }

    public void Dispose()
    {
        if (batch == null) return;
        // back to raylib's own batch before this one goes
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*batch);
        NativeMemory.Free(batch);
        batch = null;
    }
}
