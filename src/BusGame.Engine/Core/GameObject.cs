/*
 * Implements the scene-graph node that owns a list of components and, through its Transform, a set
 * of child objects. Effective activity is cached per object: SetActive changes the object's own
 * switch, and RefreshActive recomputes the cached flag, tells the components and walks down to the
 * children. Components are attached and reported to the scene before they hear whether they are
 * active. Destroy only queues while a game is running; Game.FlushDestroyed later calls
 * DestroyImmediate, which takes down children first, then components, then the object's links to
 * its parent and scene. Component searches read the same list and skip entries marked destroyed.
 */
namespace BusGame.Engine;

/// <summary>A scene object: name, tag, active flag, transform and components, in a hierarchy.</summary>
public sealed class GameObject
{
    /// <summary>
    /// Kept in the order added, with the Transform at index 0; lookups return the first match and
    /// destruction runs backwards, so both depend on this order.
    /// </summary>
    private readonly List<Component> components = new(4);
    private bool activeSelf = true;
    /// <summary>
    /// Cached result of activeSelf combined with the parent's cached flag. Only RefreshActive and
    /// DestroyImmediate write it, so reading it needs no walk up the hierarchy.
    /// </summary>
    private bool activeInHierarchy = true;

    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform();
        // The Transform is inserted directly and not through AddComponent, because it must exist
        // before the scene is told about the object.
        Transform.Attach(this);
        components.Add(Transform);
        Scene = SceneManager.SceneForNewObjects();
        Scene?.Register(this);
    }

    /// <summary>A new object placed under a parent (keeping its local pose), optionally created inactive.</summary>
    public GameObject(string name, Transform? parent, bool active = true)
        : this(name)
    {
        // Switching off comes before parenting, so the object is never active under its new
        // parent, and components added later are told they are inactive from the start.
        if (!active) SetActive(false);
        if (parent != null) Transform.SetParent(parent, false);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    /// <summary>
    /// Null when no scene was available at construction, which is why uses of it here are
    /// null-conditional.
    /// </summary>
    public Scene? Scene { get; internal set; }
    public bool IsDestroyed { get; private set; }
    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and all its parents are active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>
    /// Ordinal comparison is case-sensitive: "Bus" does not match "bus".
    /// </summary>
    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        // a destroyed object stays inactive: detaching it from its parent must not wake its components
        if (IsDestroyed) return;
        var parent = Transform.Parent;
        // Reads the parent's cached flag, so a parent must update its own before its children
        // refresh. With a parent switched off, a child keeps ActiveSelf true but gets false here,
        // and comes back when the parent does.
        bool now = activeSelf && (parent == null || parent.GameObject.activeInHierarchy);
        // An unchanged result ends the walk: nothing below depends on anything else up here, and
        // components hear only real transitions.
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        // An index loop tolerates a callback that adds a component, where foreach would throw.
        for (int i = 0; i < components.Count; i++) components[i].ActiveChanged(now);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"{Name} is destroyed");
        // Attach must come first, since Component.GameObject throws until an owner is set and
        // ActiveChanged may use it.
        component.Attach(this);
        components.Add(component);
        Scene?.ComponentAdded(component);
        component.ActiveChanged(activeInHierarchy);
        return component;
    }

    /// <summary>
    /// T may be an interface as well as a component class. Entries marked destroyed are skipped, so
    /// an object already destroyed yields null, while a component merely queued for destruction is
    /// still found.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The out value is null when the method returns false, despite its non-nullable type.
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends without clearing, which lets CollectInChildren gather a whole tree into one list; a
    /// caller reusing a list must clear it first.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) into.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>
    /// Depth-first search that checks this object before its children. Without includeInactive, an
    /// inactive object cuts off its whole subtree, as its descendants are inactive too.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(into);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>
    /// Starts at this object and climbs to the root, ignoring active state.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    /// <summary>
    /// Moves the whole subtree so that children share their parent's scene. Scene is updated before
    /// Register, so the target sees the object as already its own.
    /// </summary>
    internal void MoveToScene(Scene target)
    {
        if (Scene == target) return;
        Scene?.Unregister(this);
        Scene = target;
        target.Register(this);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.MoveToScene(target);
    }

    /// <summary>Destroys the object and its children at the end of the current frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        // Only queued here: until the flush the object stays active, can be found, and reports
        // IsDestroyed as false.
        Game.CurrentOrNull?.QueueDestroy(obj);
        if (Game.CurrentOrNull == null) obj.DestroyImmediate();
    }

    /// <summary>Destroys a single component at the end of the current frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        // An object cannot exist without its Transform, so destroying that destroys the entire
        // object.
        if (component is Transform) { Destroy(component.GameObject); return; }
        var game = Game.CurrentOrNull;
        if (game != null) game.QueueDestroy(component);
        else component.DestroyNow();
    }

    internal void DestroyImmediate()
    {
        if (IsDestroyed) return;
        var children = Transform.ChildList;
        // Runs backwards because each child detaches itself at the end of its own destruction,
        // which shrinks this list.
        for (int i = children.Count - 1; i >= 0; i--) children[i].GameObject.DestroyImmediate();
        if (activeInHierarchy)
        {
            // Components are switched off while the object is not yet marked destroyed, so their
            // deactivation comes before DestroyNow.
            for (int i = 0; i < components.Count; i++) components[i].ActiveChanged(false);
        }
        activeInHierarchy = false;
        // Must be set before the detach below, as it makes RefreshActive return early.
        IsDestroyed = true;
        // Backwards order leaves the Transform at index 0 until last, so other components can
        // still reach it while they are destroyed.
        for (int i = components.Count - 1; i >= 0; i--) components[i].DestroyNow();
        Transform.SetParent(null, false);
        Scene?.Unregister(this);
    }

    /// <summary>Copies a template object with its children and components; references inside the copied tree point to the copies.</summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null, bool worldPositionStays = false)
        => ObjectCloner.Clone(template, parent, worldPositionStays);

    public static GameObject Instantiate(GameObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        // Activation is held back until position and rotation are set, so the copy does not become
        // active at the template's pose.
        var copy = ObjectCloner.Clone(template, parent, false, activate: false);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        ObjectCloner.Activate(copy, template);
        return copy;
    }

    /// <summary>Keeps the object (a root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        // Passing a child keeps its whole tree, because the topmost ancestor is what moves.
        var root = obj.Transform.Root.GameObject;
        SceneManager.MoveToPersistent(root);
    }

    /// <summary>The first active object with this name in the loaded scenes.</summary>
    public static GameObject? Find(string name) => Game.Current.Scenes.FindByName(name);

    /// <summary>
    /// Like the other static searches here, this goes through Game.Current and throws when no game
    /// is running, whereas Destroy works without one.
    /// </summary>
    public static GameObject? FindWithTag(string tag) => Game.Current.Scenes.FindByTag(tag);

    public static List<GameObject> FindGameObjectsWithTag(string tag) => Game.Current.Scenes.FindAllByTag(tag);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Game.Current.Scenes.FindOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => Game.Current.Scenes.FindAllOfType<T>(includeInactive);

    public override string ToString() => Name;
}
