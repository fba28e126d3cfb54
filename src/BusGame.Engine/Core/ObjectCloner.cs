using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace BusGame.Engine;

/// <summary>
/// Copies a template object tree so that the copy owns its state. A component's fields are copied as follows:
/// <list type="bullet">
/// <item>references to objects or components inside the template point at their copies; those outside stay;</item>
/// <item>arrays, lists, dictionaries, sets, queues and stacks are new collections whose items are copied the same way;</item>
/// <item>helper objects of the game's own classes (a car's wheels, its controls) are copied, once each, so two fields
/// that shared one helper in the template share one copy; classes marked <see cref="SharedByCopiesAttribute"/>
/// (resources, services, read-only data) and classes from other libraries are shared;</item>
/// <item>a handler bound to a component inside the template is bound to that component's copy.</item>
/// </list>
/// The copy wakes only after every field is in place.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly ConcurrentDictionary<Type, Func<object, Copier, object>?> CollectionCopiers = new();
    private static readonly ConcurrentDictionary<Type, bool> OwnedTypes = new();
    private static readonly ConcurrentDictionary<Type, bool> StructsWithReferences = new();
    private static readonly Func<object, object> MemberwiseCopy =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Func<object, object>>();

    public static GameObject Clone(GameObject template, Transform? parent, bool worldPositionStays, bool activate = true)
    {
        var copier = new Copier();
        var components = new List<(Component Original, Component Copy)>();
        var root = CopyTree(template, parent, copier.Map, components);
        if (parent != null && worldPositionStays)
        {
            root.Transform.Position = template.Transform.Position;
            root.Transform.Rotation = template.Transform.Rotation;
        }
        foreach (var (_, copy) in components) copier.CopyFields(copy);
        foreach (var (original, copy) in components) copy.RunCloned(original);
        if (activate) Activate(root, template);
        return root;
    }

    public static void Activate(GameObject copy, GameObject template) => copy.SetActive(template.ActiveSelf);

    private static GameObject CopyTree(GameObject source, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> components)
    {
        var copy = new GameObject(source.Name) { Tag = source.Tag, Layer = source.Layer };
        copy.SetActive(false);
        copy.Transform.SetParent(parent, false);
        copy.Transform.CopyLocalFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var clone = c.ShallowCopy();
            map[c] = clone;
            components.Add((c, clone));
            copy.AddComponent(clone);
        }
        foreach (var child in source.Transform.Children)
        {
            var childCopy = CopyTree(child.GameObject, copy.Transform, map, components);
            childCopy.SetActive(child.GameObject.ActiveSelf);
        }
        return copy;
    }

    /// <summary>One copy operation: what has been copied so far, original to copy.</summary>
    internal sealed class Copier
    {
        public Dictionary<object, object> Map { get; } = new(ReferenceEqualityComparer.Instance);

        /// <summary>Replaces every field of <paramref name="target"/> (already a field-by-field copy) with its own copy.</summary>
        public void CopyFields(object target)
        {
            foreach (var f in Fields(target.GetType()))
            {
                var value = f.GetValue(target);
                if (value == null) continue;
                var copy = Copy(value);
                if (!ReferenceEquals(copy, value) || value.GetType().IsValueType) f.SetValue(target, copy);
            }
        }

        public T Copy<T>(T value) => value == null || !ReferenceInfo<T>.Holds ? value : (T)Copy((object)value);

        public object Copy(object value)
        {
            var type = value.GetType();
            if (value is GameObject or Component) return Map.TryGetValue(value, out var mapped) ? mapped : value;
            if (type.IsValueType)
            {
                // a boxed struct is already a fresh copy: only references inside it need mending
                if (HoldsReferences(type)) CopyFields(value);
                return value;
            }
            if (value is string || value is Type) return value;
            if (Map.TryGetValue(value, out var done)) return done;
            if (value is Delegate d) return Rebind(d);
            if (value is Array array) return CopyArray(array);
            var collection = CollectionCopiers.GetOrAdd(type, CollectionCopierFor);
            if (collection != null) return collection(value, this);
            if (!IsOwned(type)) return value;
            var helper = MemberwiseCopy(value);
            Map[value] = helper;
            CopyFields(helper);
            return helper;
        }

        private Array CopyArray(Array array)
        {
            var copy = (Array)array.Clone();
            Map[array] = copy;
            var element = array.GetType().GetElementType()!;
            if (!HoldsReferences(element) || element == typeof(string)) return copy;
            for (int i = 0; i < copy.Length; i++)
            {
                var e = copy.GetValue(i);
                if (e != null) copy.SetValue(Copy(e), i);
            }
            return copy;
        }

        private Delegate Rebind(Delegate d)
        {
            var calls = d.GetInvocationList();
            bool changed = false;
            for (int i = 0; i < calls.Length; i++)
            {
                if (calls[i].Target is Component target && Map.TryGetValue(target, out var mapped))
                {
                    calls[i] = Delegate.CreateDelegate(calls[i].GetType(), mapped, calls[i].Method);
                    changed = true;
                }
            }
            return changed ? Delegate.Combine(calls)! : d;
        }

        internal List<T> CopyList<T>(List<T> source)
        {
            var copy = new List<T>(source.Count);
            Map[source] = copy;
            foreach (var item in source) copy.Add(Copy(item));
            return copy;
        }

        internal Dictionary<TKey, TValue> CopyDictionary<TKey, TValue>(Dictionary<TKey, TValue> source) where TKey : notnull
        {
            var copy = new Dictionary<TKey, TValue>(source.Count, source.Comparer);
            Map[source] = copy;
            foreach (var (k, v) in source) copy[Copy(k)] = Copy(v);
            return copy;
        }

        internal HashSet<T> CopySet<T>(HashSet<T> source)
        {
            var copy = new HashSet<T>(source.Comparer);
            Map[source] = copy;
            foreach (var item in source) copy.Add(Copy(item));
            return copy;
        }

        internal Queue<T> CopyQueue<T>(Queue<T> source)
        {
            var copy = new Queue<T>(source.Count);
            Map[source] = copy;
            foreach (var item in source) copy.Enqueue(Copy(item));
            return copy;
        }

        internal Stack<T> CopyStack<T>(Stack<T> source)
        {
            var items = source.ToArray();
            var copy = new Stack<T>(items.Length);
            Map[source] = copy;
            for (int i = items.Length - 1; i >= 0; i--) copy.Push(Copy(items[i]));
            return copy;
        }
    }

    private static Func<object, Copier, object>? CollectionCopierFor(Type type)
    {
        if (!type.IsGenericType) return null;
        var definition = type.GetGenericTypeDefinition();
        string? method =
            definition == typeof(List<>) ? nameof(Copier.CopyList) :
            definition == typeof(Dictionary<,>) ? nameof(Copier.CopyDictionary) :
            definition == typeof(HashSet<>) ? nameof(Copier.CopySet) :
            definition == typeof(Queue<>) ? nameof(Copier.CopyQueue) :
            definition == typeof(Stack<>) ? nameof(Copier.CopyStack) : null;
        if (method == null) return null;
        var generic = typeof(Copier).GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic)!.MakeGenericMethod(type.GetGenericArguments());
        return (source, copier) => generic.Invoke(copier, [source])!;
    }

    /// <summary>A helper class of the game's own, neither shared by design nor compiler-made (a handler's captured state).</summary>
    private static bool IsOwned(Type type) => OwnedTypes.GetOrAdd(type, static t =>
        t.IsClass
        && IsGameAssembly(t.Assembly)
        && t.GetCustomAttribute<SharedByCopiesAttribute>(inherit: true) == null
        && t.GetCustomAttribute<CompilerGeneratedAttribute>() == null);

    private static bool IsGameAssembly(Assembly assembly)
    {
        var engine = typeof(Component).Assembly;
        if (assembly == engine) return true;
        string? name = engine.GetName().Name;
        return assembly.GetReferencedAssemblies().Any(a => a.Name == name);
    }

    /// <summary>False for types whose values can be copied bit for bit (numbers, enums, plain structs).</summary>
    private static bool HoldsReferences(Type type) => !type.IsPrimitive && !type.IsEnum && (!type.IsValueType || StructsWithReferences.GetOrAdd(type, static t =>
        (bool)typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!.MakeGenericMethod(t).Invoke(null, null)!));

    private static class ReferenceInfo<T>
    {
        public static readonly bool Holds = HoldsReferences(typeof(T)) && typeof(T) != typeof(string);
    }

    /// <summary>The instance fields that can hold a reference, up to (not including) the engine's own base classes' bookkeeping.</summary>
    private static FieldInfo[] Fields(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var b = t; b != null && b != typeof(Component) && b != typeof(object); b = b.BaseType)
        {
            foreach (var f in b.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (HoldsReferences(f.FieldType) && f.FieldType != typeof(string)) list.Add(f);
        }
        return list.ToArray();
    });
}
