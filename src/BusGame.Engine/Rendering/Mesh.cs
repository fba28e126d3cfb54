/*
 * Keeps a mesh's vertex arrays, triangle indices and bounding box together with an identity and a
 * change counter. A new mesh is empty at version 0 until Set replaces all the arrays in one go.
 * The arrays are kept by reference, so writing into one afterwards changes neither the bounds nor
 * Version.
 */
using System.Numerics;

namespace BusGame.Engine;

/// <summary>
/// Triangle mesh with per-vertex colours (our low-poly look needs no textures). Built once and drawn
/// by reference: the renderer uploads it on first use and again only when <see cref="Version"/> changes.
/// </summary>
[SharedByCopies]
public sealed class Mesh
{
    private static int nextId;

    public Mesh(string name = "mesh")
    {
        Name = name;
        // The atomic increment gives meshes created on different threads distinct ids, starting at
        // 1.
        Id = Interlocked.Increment(ref nextId);
    }

    public string Name { get; }
    public int Id { get; }
    public int Version { get; private set; }
    public Vector3[] Positions { get; private set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; private set; } = Array.Empty<Vector3>();
    public Color[] Colors { get; private set; } = Array.Empty<Color>();
    public ushort[] Indices { get; private set; } = Array.Empty<ushort>();
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    public void Set(Vector3[] positions, Vector3[] normals, Color[] colors, ushort[] indices)
    {
        // Both checks run before any assignment, so a rejected call leaves the old contents and
        // Version intact. Indices are not checked here; the caller must keep them below
        // positions.Length.
        if (positions.Length != normals.Length || positions.Length != colors.Length)
            throw new ArgumentException("positions, normals and colours must have the same length");
        if (positions.Length > ushort.MaxValue) throw new ArgumentException("a mesh holds at most 65535 vertices");
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        // Without vertices, min and max still hold their inverted start values, so zero is stored
        // instead.
        BoundsMin = positions.Length > 0 ? min : Vector3.Zero;
        BoundsMax = positions.Length > 0 ? max : Vector3.Zero;
        Version++;
    }
}
