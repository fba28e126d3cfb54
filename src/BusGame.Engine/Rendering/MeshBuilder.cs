using System.Numerics;

namespace BusGame.Engine;

/// <summary>Builds flat-shaded low-poly meshes from boxes, prisms, cylinders and quads.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions;
    private readonly List<Vector3> normals;
    private readonly List<Color> colors;
    private readonly List<ushort> indices;

    /// <param name="vertexCapacity">Room made at once, for a builder reused for a mesh of about that size.</param>
    public MeshBuilder(int vertexCapacity = 0)
    {
        positions = new(vertexCapacity);
        normals = new(vertexCapacity);
        colors = new(vertexCapacity);
        indices = new(vertexCapacity * 3 / 2);
    }

    public int VertexCount => positions.Count;

    /// <summary>Optional transform applied to everything added after it is set.</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;

    /// <summary>
    /// Copies the lists without clearing them, so later additions leave this mesh alone, but a
    /// second Build contains everything added so far.
    /// </summary>
    public Mesh Build(string name = "mesh")
    {
        var mesh = new Mesh(name);
        mesh.Set(positions.ToArray(), normals.ToArray(), colors.ToArray(), indices.ToArray());
        return mesh;
    }

    /// <summary>Forgets what was added, keeping the room it took, so one builder serves a mesh rebuilt again and again.</summary>
    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        colors.Clear();
        indices.Clear();
    }

    /// <summary>
    /// Writes what was added into <paramref name="mesh"/>, reusing its arrays while they are big enough: the mesh
    /// keeps its size (in steps of powers of two), the unused end collapsed onto one point so it draws nothing.
    /// A mesh rebuilt while playing (a planned route) then allocates only when it outgrows every earlier build.
    /// </summary>
    public void BuildInto(Mesh mesh, int minimumVertices = 256)
    {
        int vertices = Math.Max(minimumVertices, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, positions.Count)));
        int triangleIndices = Math.Max(vertices * 3 / 2, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, indices.Count)));
        var p = mesh.Positions.Length >= vertices && mesh.Positions.Length <= ushort.MaxValue ? mesh.Positions : new Vector3[Math.Min(vertices, ushort.MaxValue)];
        var n = mesh.Normals.Length == p.Length ? mesh.Normals : new Vector3[p.Length];
        var c = mesh.Colors.Length == p.Length ? mesh.Colors : new Color[p.Length];
        var i = mesh.Indices.Length >= triangleIndices ? mesh.Indices : new ushort[triangleIndices];
        positions.CopyTo(p);
        normals.CopyTo(n);
        colors.CopyTo(c);
        indices.CopyTo(i);
        var rest = positions.Count > 0 ? positions[0] : Vector3.Zero;
        Array.Fill(p, rest, positions.Count, p.Length - positions.Count);
        Array.Fill(n, Vector3.UnitY, normals.Count, n.Length - normals.Count);
        Array.Fill(c, default, colors.Count, c.Length - colors.Count);
        Array.Fill(i, (ushort)0, indices.Count, i.Length - indices.Count);
        mesh.Set(p, n, c, i);
    }

    /// <summary>A flat quad a, b, c, d (counter-clockwise seen from the front).</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        a = Vector3.Transform(a, Transform);
        b = Vector3.Transform(b, Transform);
        c = Vector3.Transform(c, Transform);
        d = Vector3.Transform(d, Transform);
        // Taking the normal from the transformed corners keeps it perpendicular even under
        // non-uniform scaling. Only a, b and c count, so d should lie in their plane. A mirroring
        // Transform reverses the facing.
        var n = Vector3.Cross(b - a, c - a);
        // A zero-area face has no direction and normalising it would give NaN, so it gets the up
        // vector.
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        // This must come before the first Add: if it throws, the lists still match in length.
        Check(4);
        ushort i = (ushort)positions.Count;
        positions.Add(a); positions.Add(b); positions.Add(c); positions.Add(d);
        for (int k = 0; k < 4; k++) { normals.Add(n); colors.Add(color); }
        // The quad is split along the diagonal from a to c. With 8 vertices already present, the
        // indices are 8, 9, 10 and 8, 10, 11.
        indices.Add(i); indices.Add((ushort)(i + 1)); indices.Add((ushort)(i + 2));
        indices.Add(i); indices.Add((ushort)(i + 2)); indices.Add((ushort)(i + 3));
        return this;
    }

    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        a = Vector3.Transform(a, Transform);
        b = Vector3.Transform(b, Transform);
        c = Vector3.Transform(c, Transform);
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        Check(3);
        ushort i = (ushort)positions.Count;
        positions.Add(a); positions.Add(b); positions.Add(c);
        for (int k = 0; k < 3; k++) { normals.Add(n); colors.Add(color); }
        indices.Add(i); indices.Add((ushort)(i + 1)); indices.Add((ushort)(i + 2));
        return this;
    }

    /// <summary>An axis-aligned box given by its centre and full size.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color color) => Box(center, size, color, color);

    /// <summary>A box with a different colour on its top face (roofs, road kerbs).</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color sides, Color top)
    {
        var h = size / 2f;
        // Corners 0 to 3 lie on the -Z side and 4 to 7 on the +Z side, in the same order, so
        // corner k + 4 is opposite corner k. They stay untransformed because Quad applies
        // Transform. The six quads below take 24 vertices.
        var p = new[]
        {
            center + new Vector3(-h.X, -h.Y, -h.Z), center + new Vector3(h.X, -h.Y, -h.Z),
            center + new Vector3(h.X, h.Y, -h.Z), center + new Vector3(-h.X, h.Y, -h.Z),
            center + new Vector3(-h.X, -h.Y, h.Z), center + new Vector3(h.X, -h.Y, h.Z),
            center + new Vector3(h.X, h.Y, h.Z), center + new Vector3(-h.X, h.Y, h.Z),
        };
        Quad(p[1], p[0], p[3], p[2], sides); // back (-Z)
        Quad(p[4], p[5], p[6], p[7], sides); // front (+Z)
        Quad(p[0], p[4], p[7], p[3], sides); // left (-X)
        Quad(p[5], p[1], p[2], p[6], sides); // right (+X)
        Quad(p[3], p[7], p[6], p[2], top);   // top
        Quad(p[0], p[1], p[5], p[4], sides.Scaled(0.6f)); // bottom
        return this;
    }

    /// <summary>A cylinder along the given axis (X, Y or Z) with flat caps.</summary>
    public MeshBuilder Cylinder(Vector3 center, float radius, float length, int segments, Color color, int axis = 1, Color? capColor = null)
    {
        segments = Math.Max(3, segments);
        var cap = capColor ?? color;
        // Maps a distance along the cylinder and a point on its circle to x, y and z. An axis
        // other than 0 or 2 is treated as Y.
        Vector3 Axis(float along, float a, float b) => axis switch
        {
            0 => center + new Vector3(along, a, b),
            2 => center + new Vector3(a, b, along),
            _ => center + new Vector3(a, along, b),
        };
        float h = length / 2f;
        for (int i = 0; i < segments; i++)
        {
            // With 12 segments, i = 0 covers 0 to 30 degrees. Each pass adds one wall quad and two
            // cap triangles, 10 vertices, so 12 segments take 120.
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            float c0 = MathF.Cos(a0) * radius, s0 = MathF.Sin(a0) * radius;
            float c1 = MathF.Cos(a1) * radius, s1 = MathF.Sin(a1) * radius;
            var b0 = Axis(-h, c0, s0); var b1 = Axis(-h, c1, s1);
            var t0 = Axis(h, c0, s0); var t1 = Axis(h, c1, s1);
            // Placing the length in the middle coordinate for Y swaps the handedness compared with
            // X and Z, so the wall corners need the opposite order to keep facing outwards.
            if (axis == 1) Quad(b1, b0, t0, t1, color);
            else Quad(b0, b1, t1, t0, color);
            var bc = Axis(-h, 0, 0); var tc = Axis(h, 0, 0);
            if (axis == 1) { Triangle(tc, t0, t1, cap); Triangle(bc, b1, b0, cap); }
            else { Triangle(tc, t1, t0, cap); Triangle(bc, b0, b1, cap); }
        }
        return this;
    }

    /// <summary>A cone or tapered cylinder upright on Y (trees, cones).</summary>
    public MeshBuilder Cone(Vector3 baseCenter, float baseRadius, float topRadius, float height, int segments, Color color)
    {
        // Fewer than three segments cannot enclose a volume, so smaller values are raised. Only
        // the sloping wall is built; both ends stay open.
        segments = Math.Max(3, segments);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var b0 = baseCenter + new Vector3(MathF.Cos(a0) * baseRadius, 0, MathF.Sin(a0) * baseRadius);
            var b1 = baseCenter + new Vector3(MathF.Cos(a1) * baseRadius, 0, MathF.Sin(a1) * baseRadius);
            var t0 = baseCenter + new Vector3(MathF.Cos(a0) * topRadius, height, MathF.Sin(a0) * topRadius);
            var t1 = baseCenter + new Vector3(MathF.Cos(a1) * topRadius, height, MathF.Sin(a1) * topRadius);
            // At a pointed top t0 and t1 practically coincide, so one triangle is enough and the
            // quad's second, empty one is avoided.
            if (topRadius <= 0.0001f) Triangle(b1, b0, t0, color);
            else Quad(b1, b0, t0, t1, color);
        }
        return this;
    }

    /// <summary>A low-poly sphere (heads, lamps, coins' rims).</summary>
    public MeshBuilder Sphere(Vector3 center, float radius, int rings, int segments, Color color)
    {
        rings = Math.Max(2, rings);
        segments = Math.Max(3, segments);
        for (int r = 0; r < rings; r++)
        {
            // Latitude runs from -90 degrees at the bottom to +90 at the top. With 4 rings, r = 1
            // spans -45 to 0 degrees.
            float p0 = MathF.PI * r / rings - MathF.PI / 2, p1 = MathF.PI * (r + 1) / rings - MathF.PI / 2;
            for (int s = 0; s < segments; s++)
            {
                float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
                Vector3 P(float p, float a) => center + radius * new Vector3(MathF.Cos(p) * MathF.Cos(a), MathF.Sin(p), MathF.Cos(p) * MathF.Sin(a));
                Quad(P(p0, a1), P(p0, a0), P(p1, a0), P(p1, a1), color);
            }
        }
        return this;
    }

    private void Check(int more)
    {
        // Exactly 65535 vertices are allowed, the same limit as in Mesh.Set, so the highest index
        // is 65534 and the ushort casts cannot wrap. A shape that fails midway leaves its earlier
        // faces in the builder.
        if (positions.Count + more > ushort.MaxValue) throw new InvalidOperationException("mesh too large: split it");
    }
}
