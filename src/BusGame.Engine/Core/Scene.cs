namespace BusGame.Engine;

/// <summary>Visual settings of a scene: sky, ambient light and distance fog.</summary>
public sealed class RenderSettings
{
    public Color SkyTop { get; set; } = new(0.36f, 0.58f, 0.88f);
    public Color SkyHorizon { get; set; } = new(0.78f, 0.86f, 0.94f);
    public Color Ambient { get; set; } = new(0.45f, 0.47f, 0.52f);
    public Color FogColor { get; set; } = new(0.78f, 0.86f, 0.94f);
    public bool Fog { get; set; } = true;
    public float FogStart { get; set; } = 120f;
    public float FogEnd { get; set; } = 450f;

    /// <summary>Whether the sky dome is drawn; a closed hall turns it off, since no sky shows and the dome would still be depth-tested over the whole window.</summary>
    public bool SkyDome { get; set; } = true;

    /// <summary>A menu or title screen: nothing on it moves fast, so the window may draw it less often.</summary>
    public bool Calm { get; set; }
}

/// <summary>A loaded scene: the objects it owns, in creation order.</summary>
[SharedByCopies]
public sealed class Scene
{
    private readonly List<GameObject> objects = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }
    public bool IsBuilding { get; internal set; }
    public bool IsUnloaded { get; internal set; }
    public RenderSettings Render { get; } = new();
    public IReadOnlyList<GameObject> Objects => objects;

    /// <summary>The back command of the scene (Esc on the keyboard, B on a gamepad).</summary>
    public Action? Back { get; set; }

    public List<GameObject> RootObjects()
    {
        var roots = new List<GameObject>();
        foreach (var o in objects)
            if (o.Transform.Parent == null) roots.Add(o);
        return roots;
    }

    internal void Register(GameObject obj) => objects.Add(obj);
    internal void Unregister(GameObject obj) => objects.Remove(obj);

    internal void ComponentAdded(Component component) => Game.CurrentOrNull?.ComponentAdded(component);

    internal void DestroyAll()
    {
        IsUnloaded = true;
        var roots = RootObjects();
        for (int i = roots.Count - 1; i >= 0; i--) roots[i].DestroyImmediate();
        // anything left (objects whose parent lives in another scene) goes too
        for (int i = objects.Count - 1; i >= 0; i--)
            if (i < objects.Count) objects[i].DestroyImmediate();
        objects.Clear();
    }
}
