namespace BusGame.Engine;

/// <summary>Draws a mesh at its object's transform, tinted; objects sharing a mesh are drawn instanced.</summary>
public sealed class MeshRenderer : Component
{
    private Color tint = Color.White;

    public Mesh? Mesh { get; set; }

    /// <summary>The colour the mesh is multiplied by: the material's colour when one is set.</summary>
    public Color Tint { get => Material?.Color ?? tint; set => tint = value; }

    /// <summary>A shared colour that overrides <see cref="Tint"/> while it is set.</summary>
    public ColorMaterial? Material { get; set; }

    public bool Enabled { get; set; } = true;
    public bool CastShadows { get; set; } = true;

    /// <summary>Unlit meshes ignore the light (sky bits, glowing signs, markers).</summary>
    public bool Unlit { get; set; }

    public bool Visible => Enabled && Mesh != null && !IsDestroyed && GameObject.ActiveInHierarchy;
}

/// <summary>The directional light of a scene (the sun); its transform's forward is the light direction.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = new(1f, 0.97f, 0.9f);
    public float Intensity { get; set; } = 1f;
    public bool Enabled { get; set; } = true;
}
