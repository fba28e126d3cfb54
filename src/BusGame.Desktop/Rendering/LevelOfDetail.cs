using EMesh = BusGame.Engine.Mesh;

namespace BusGame.Desktop.Rendering;

/// <summary>
/// Which mesh an object is drawn with at its projected size: its own, or below <see cref="SimplifyBelowPixels"/>
/// its simplified stand-in (<see cref="MeshSimplifier"/>), made once per mesh version. Never a bounding box:
/// a far coin is still a disc, a far wheel still round.
/// </summary>
internal sealed class LevelOfDetail
{
    /// <summary>Below this projected radius in pixels a detailed mesh is drawn simplified.</summary>
    public const float SimplifyBelowPixels = 48f;

    /// <summary>Meshes of this many triangles or fewer are cheap enough to draw as they are at any size.</summary>
    public const int MinTriangles = 40;

    private readonly Dictionary<int, (int Version, EMesh Far)> far = new();

    /// <summary>Stand-ins made so far (a figure).</summary>
    public int Made { get; private set; }

    /// <summary>The mesh to draw for <paramref name="mesh"/> covering a radius of <paramref name="pixels"/> on screen.</summary>
    public EMesh Choose(EMesh mesh, float pixels)
    {
        if (pixels >= SimplifyBelowPixels || mesh.TriangleCount <= MinTriangles) return mesh;
        if (far.TryGetValue(mesh.Id, out var cached) && cached.Version == mesh.Version) return cached.Far;
        var simple = MeshSimplifier.Simplify(mesh);
        far[mesh.Id] = (mesh.Version, simple);
        Made++;
        return simple;
    }
}
