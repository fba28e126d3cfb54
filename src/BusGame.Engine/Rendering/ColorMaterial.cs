namespace BusGame.Engine;

/// <summary>
/// A colour shared by every renderer that draws with it: changing it (its alpha, say) changes all of
/// them at once, and it keeps the last colour written to it for as long as it lives.
/// </summary>
public sealed class ColorMaterial
{
    public ColorMaterial(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; }
    public Color Color { get; set; }
}
