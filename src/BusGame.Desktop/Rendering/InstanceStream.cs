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
/// One vertex buffer of instance data, written batch after batch through a frame and drawn from at an
/// offset. Every batch (one object or hundreds, any mix of tints) is a single instanced call with no
/// buffer made or freed per call, and the same mesh in different tints is one batch.
/// </summary>
internal sealed unsafe class InstanceStream : IDisposable
{
    private const int GlFloat = 0x1406;
    private uint vbo;
    private int capacity;
    private int used;
    private readonly uint modelLocation;
    private readonly uint tintLocation;

    public InstanceStream(Shader shader)
    {
        modelLocation = (uint)Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        tintLocation = (uint)Raylib.GetShaderLocationAttrib(shader, "instanceTint");
    }

    /// <summary>Starts a frame: the buffer is written from its start again.</summary>
    public void BeginFrame() => used = 0;

    /// <summary>Draws <paramref name="count"/> copies of an uploaded mesh with the given instance data.</summary>
    public void Draw(in Raylib_cs.Mesh mesh, InstanceData[] data, int count)
    {
        if (count <= 0 || mesh.VaoId == 0) return;
        Reserve(count);
        int offset = used * InstanceData.Stride;
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(vbo);
        fixed (InstanceData* p = data) Rlgl.UpdateVertexBuffer(vbo, p, count * InstanceData.Stride, offset);
        for (uint k = 0; k < 4; k++)
        {
            Rlgl.SetVertexAttribute(modelLocation + k, 4, GlFloat, false, InstanceData.Stride, offset + (int)k * 16);
            Rlgl.EnableVertexAttribute(modelLocation + k);
            Rlgl.SetVertexAttributeDivisor(modelLocation + k, 1);
        }
        Rlgl.SetVertexAttribute(tintLocation, 4, GlFloat, false, InstanceData.Stride, offset + 64);
        Rlgl.EnableVertexAttribute(tintLocation);
        Rlgl.SetVertexAttributeDivisor(tintLocation, 1);
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        used += count;
    }

    /// <summary>Room for more instances; a full buffer is replaced by one twice the size (the old one stays valid for what was drawn from it).</summary>
    private void Reserve(int count)
    {
        if (vbo != 0 && used + count <= capacity) return;
        int size = Math.Max(1024, capacity * 2);
        while (size < count) size *= 2;
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        vbo = Rlgl.LoadVertexBuffer(null, size * InstanceData.Stride, true);
        capacity = size;
        used = 0;
    }

    public void Dispose()
    {
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        vbo = 0;
    }
}
