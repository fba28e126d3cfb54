namespace BusGame.Engine;

/// <summary>
/// Scenes registered by name and built by code. A load requested during a frame happens at the
/// start of the next one; it destroys every object of the old scene (with its pending calls) and
/// keeps statics and objects marked to survive loads.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> aliases = new(StringComparer.Ordinal);
    private string? pending;

    internal SceneManager()
    {
        Persistent = new Scene("DontDestroyOnLoad");
    }

    /// <summary>Objects that survive scene loads.</summary>
    public Scene Persistent { get; }
    public Scene? Active { get; private set; }
    internal Scene? Building { get; private set; }
    public string? PendingLoad => pending;
    public int LoadCount { get; private set; }

    /// <summary>Raised after a scene has been built and its objects woken.</summary>
    public event Action<Scene>? Loaded;

    public void Register(string name, Action<Scene> builder) => builders[name] = builder;

    /// <summary>Every registered scene name (without the aliases).</summary>
    public IEnumerable<string> Names => builders.Keys;

    /// <summary>Makes another spelling reach the same scene ("MainMenu" for "Mainmenu").</summary>
    public void Alias(string alias, string name) => aliases[alias] = name;

    public bool Exists(string name) => builders.ContainsKey(Resolve(name));

    public string Resolve(string name) => aliases.TryGetValue(name, out var real) ? real : name;

    /// <summary>Requests a load after the current frame; an unknown name is logged and ignored.</summary>
    public bool RequestLoad(string name)
    {
        string real = Resolve(name ?? "");
        if (!builders.ContainsKey(real))
        {
            Log.Error($"scene \"{name}\" is not a scene of this game; staying in \"{Active?.Name ?? "(none)"}\"");
            return false;
        }
        Log.Info($"scene \"{real}\" requested");
        pending = real;
        return true;
    }

    /// <summary>The game's way to load a scene: after the current frame ends.</summary>
    public static void LoadScene(string name) => Game.Current.Scenes.RequestLoad(name);

    internal bool ApplyPendingLoad(Game game)
    {
        if (pending == null) return false;
        string name = pending;
        pending = null;
        LoadNow(game, name);
        return true;
    }

    internal void LoadNow(Game game, string name)
    {
        var builder = builders[name];
        if (Active != null)
        {
            Active.DestroyAll();
            game.FlushDestroyed();
        }
        var scene = new Scene(name) { IsBuilding = true };
        Active = scene;
        Building = scene;
        try
        {
            builder(scene);
        }
        catch (Exception e)
        {
            Log.Error($"building scene \"{name}\" failed: {e}");
        }
        finally
        {
            Building = null;
            scene.IsBuilding = false;
        }
        LoadCount++;
        // creation callbacks of every object, in creation order, before any start
        var snapshot = scene.Objects.ToArray();
        foreach (var obj in snapshot)
        {
            if (obj.IsDestroyed) continue;
            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b) b.AwakeAfterBuild();
        }
        Log.Info($"scene \"{name}\" loaded ({scene.Objects.Count} objects)");
        Loaded?.Invoke(scene);
    }

    internal static Scene? SceneForNewObjects()
    {
        var game = Game.CurrentOrNull;
        if (game == null) return null;
        return game.Scenes.Building ?? game.Scenes.Active ?? game.Scenes.Persistent;
    }

    internal static void MoveToPersistent(GameObject root)
    {
        var game = Game.CurrentOrNull;
        if (game == null) return;
        root.MoveToScene(game.Scenes.Persistent);
    }

    public GameObject? FindByName(string name)
    {
        var hit = FindIn(Active, o => o.Name == name);
        return hit ?? FindIn(Persistent, o => o.Name == name);
    }

    public GameObject? FindByTag(string tag)
    {
        var hit = FindIn(Active, o => o.CompareTag(tag));
        return hit ?? FindIn(Persistent, o => o.CompareTag(tag));
    }

    public List<GameObject> FindAllByTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var scene in LoadedScenes())
            foreach (var o in scene.Objects)
                if (o.ActiveInHierarchy && o.CompareTag(tag)) list.Add(o);
        return list;
    }

    public T? FindOfType<T>(bool includeInactive) where T : class
    {
        foreach (var scene in LoadedScenes())
            foreach (var o in scene.Objects)
            {
                if (!includeInactive && !o.ActiveInHierarchy) continue;
                var c = o.GetComponent<T>();
                if (c != null) return c;
            }
        return null;
    }

    public List<T> FindAllOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var scene in LoadedScenes())
            foreach (var o in scene.Objects)
                if (includeInactive || o.ActiveInHierarchy) o.GetComponents(list);
        return list;
    }

    private IEnumerable<Scene> LoadedScenes()
    {
        if (Active != null) yield return Active;
        yield return Persistent;
    }

    private static GameObject? FindIn(Scene? scene, Func<GameObject, bool> match)
    {
        if (scene == null) return null;
        foreach (var o in scene.Objects)
            if (o.ActiveInHierarchy && match(o)) return o;
        return null;
    }
}
