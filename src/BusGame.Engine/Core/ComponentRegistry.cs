namespace BusGame.Engine;

/// <summary>Live lists of components by type, for systems that walk all of one kind each frame (renderers, colliders, widgets).</summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<Type, System.Collections.IList> lists = new();
    private readonly List<Component> all = new(1024);

    /// <summary>Every live component of type T (including subclasses), in creation order. Kept up to date.</summary>
    public List<T> Of<T>() where T : Component
    {
        if (lists.TryGetValue(typeof(T), out var existing)) return (List<T>)existing;
        var list = new List<T>();
        foreach (var c in all)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        lists[typeof(T)] = list;
        return list;
    }

    internal void Add(Component component)
    {
        all.Add(component);
        foreach (var (type, list) in lists)
            if (type.IsInstanceOfType(component)) list.Add(component);
    }

    internal void Prune()
    {
        bool any = false;
        foreach (var c in all)
            if (c.IsDestroyed) { any = true; break; }
        if (!any) return;
        all.RemoveAll(static c => c.IsDestroyed);
        // over the pairs: the first look at a dictionary's values makes a collection object
        foreach (var (_, list) in lists)
        {
            for (int i = list.Count - 1; i >= 0; i--)
                if (((Component)list[i]!).IsDestroyed) list.RemoveAt(i);
        }
    }
}
