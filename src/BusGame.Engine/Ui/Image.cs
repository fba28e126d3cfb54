namespace BusGame.Engine;

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>
/// A coloured shape or a named picture (drawn by the renderer's icon painter). The fill amount,
/// 0 to 1, shows a bar or a dial as the quantity itself.
/// </summary>
public class Image : Widget
{
    private float fillAmount = 1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>Name of a picture the renderer knows (icons, the wheel, pedals); null draws a plain shape.</summary>
    public string? Sprite { get; set; }

    /// <summary>Colour of the picture drawn over the shape, where it has one.</summary>
    public Color SpriteColor { get; set; } = Color.White;

    public float CornerRadius { get; set; }
    public Color? Outline { get; set; }
    public float OutlineWidth { get; set; } = 2f;
    public FillMethod Fill { get; set; } = FillMethod.None;

    /// <summary>0 starts at the left (horizontal), bottom (vertical) or top (radial).</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;

    /// <summary>For a radial fill: the arc, in degrees, that a full fill covers (dials use less than 360).</summary>
    public float FillArc { get; set; } = 360f;

    /// <summary>Rotation of the drawn picture in degrees (the steering wheel, needles).</summary>
    public float Rotation { get; set; }

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }
}

/// <summary>A full-screen or boxed group background; hiding its object hides the whole group.</summary>
public sealed class Panel : Image
{
    public Panel()
    {
        Stretch = true;
        Color = Theme.Scrim;
    }
}
