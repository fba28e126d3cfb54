using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace BusGame.Desktop.Rendering;

/// <summary>What each drawn copy of a mesh carries to the shader: its placement and its tint.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    /// <summary>Object to world, row-vector form as System.Numerics keeps it (the shader reads its rows as columns).</summary>
    public Matrix4x4 Model;
    public Vector4 Tint;

    public const int Stride = 80;
}

/// <summary>
/// The instance data of a pass (a view, a shadow map), staged batch after batch, handed to the driver in one
/// upload into fresh storage, then drawn from at each batch's offset. Every batch (one object or hundreds, any
/// mix of tints) is a single instanced call. Writing into a buffer that draws already queued still read makes
/// software GL finish those draws first; a whole new upload per pass never waits.
/// </summary>
internal sealed unsafe class InstanceStream : IDisposable
{
    private const int GlFloat = 0x1406;
    private uint vbo;
    private int capacity;
    private InstanceData[] staged = new InstanceData[1024];
    private int count;
    private readonly uint modelLocation;
    private readonly uint tintLocation;

    public InstanceStream(Shader shader)
    {
        modelLocation = (uint)Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        tintLocation = (uint)Raylib.GetShaderLocationAttrib(shader, "instanceTint");
    }

    /// <summary>Starts a pass: nothing staged.</summary>
    public void BeginPass() => count = 0;

    /// <summary>Stages a batch's instances; returns the index of its first.</summary>
    public int Stage(InstanceData[] items, int n)
    {
        if (count + n > staged.Length) Array.Resize(ref staged, Math.Max(staged.Length * 2, count + n));
        Array.Copy(items, 0, staged, count, n);
        int first = count;
        count += n;
        return first;
    }

    /// <summary>Hands what was staged to the driver.</summary>
    public void Upload()
    {
        if (count == 0) return;
        if (vbo == 0 || (!GlExtras.CanReplaceBuffers && count > capacity))
        {
            if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
            capacity = Math.Max(1024, count * 2);
            vbo = Rlgl.LoadVertexBuffer(null, capacity * InstanceData.Stride, true);
        }
        Rlgl.EnableVertexBuffer(vbo);
        fixed (InstanceData* p = staged)
        {
            if (GlExtras.CanReplaceBuffers) GlExtras.ReplaceArrayBuffer(p, count * InstanceData.Stride);
            else Rlgl.UpdateVertexBuffer(vbo, p, count * InstanceData.Stride, 0);
        }
        Rlgl.DisableVertexBuffer();
    }

    /// <summary>Draws <paramref name="n"/> copies of an uploaded mesh from the staged instances starting at <paramref name="first"/>.</summary>
    public void Draw(in Raylib_cs.Mesh mesh, int first, int n)
    {
        if (n <= 0 || mesh.VaoId == 0 || vbo == 0) return;
        int offset = first * InstanceData.Stride;
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(vbo);
        for (uint k = 0; k < 4; k++)
        {
            Rlgl.SetVertexAttribute(modelLocation + k, 4, GlFloat, false, InstanceData.Stride, offset + (int)k * 16);
            Rlgl.EnableVertexAttribute(modelLocation + k);
            Rlgl.SetVertexAttributeDivisor(modelLocation + k, 1);
        }
        Rlgl.SetVertexAttribute(tintLocation, 4, GlFloat, false, InstanceData.Stride, offset + 64);
        Rlgl.EnableVertexAttribute(tintLocation);
        Rlgl.SetVertexAttributeDivisor(tintLocation, 1);
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, n);
    }

    public void Dispose()
    {
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        vbo = 0;
    }
}
