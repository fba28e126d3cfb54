namespace BusGame.Engine;

/// <summary>
/// A view into the scene. Cameras draw in order of <see cref="Depth"/>; a camera with a viewport
/// smaller than the screen (the minimap) draws into that rectangle. The far clipping distance is honoured.
/// </summary>
public sealed class Camera : Component
{
    public bool Enabled { get; set; } = true;
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 600f;
    public float Depth { get; set; }

    /// <summary>Orthographic cameras (the minimap) show <see cref="OrthographicSize"/> metres from centre to top.</summary>
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 60f;

    /// <summary>Viewport in normalised screen coordinates (0..1, origin top left).</summary>
    public UiRect Viewport { get; set; } = new(0, 0, 1, 1);

    /// <summary>Clears to the sky when true; otherwise draws over what is below (overlay cameras).</summary>
    public bool ClearToSky { get; set; } = true;

    /// <summary>Objects whose layer bit is set here are drawn (all by default).</summary>
    public int CullingMask { get; set; } = -1;

    public bool Visible => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>The highest-depth enabled full-screen camera: the one the player looks through.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in Game.Current.Components.Of<Camera>())
                if (c.Visible && c.Viewport.Width >= 0.99f && (best == null || c.Depth >= best.Depth)) best = c;
            return best;
        }
    }
}
